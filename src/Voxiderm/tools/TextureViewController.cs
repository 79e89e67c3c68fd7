using System.Numerics;
using Main.View;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Tools
{
    /// <summary>
    /// Shows and hides the flat texture view, hidden at the first start and then as the user left it
    /// (kept in the stored settings), and lets the painting tools paint on it through a picker of
    /// its own.
    /// </summary>
    public sealed class TextureViewController : SceneElement
    {
        /// <summary>The stored settings: 1 while the texture view is shown; its zoom (window pixels a texel, 0: fit); its view's width (reference units).</summary>
        public const string SettingKey = "TextureViewShown", ZoomSetting = "TextureViewZoom", WidthSetting = "TextureViewWidth";

        /// <summary>The narrowest view, and how far the edge that widens it reaches out of the panel.</summary>
        public const float MinWidth = 192, EdgeOutside = 6;

        /// <summary>The margin round the view inside its panel, and between the panel and the window's edge.</summary>
        public const float TexturePanelMargin = 14;

        /// <summary>The path of the tools' changes, their gate and the click, assigned in the scene.</summary>
        public CellEdits edits = null!;
        public ToolGate gate = null!;
        public SoundController sound = null!;

        /// <summary>The panel's left edge, which a drag moves.</summary>
        public Image edge = null!;

        private enum Drag { None, Pan, Resize }
        private Drag drag;
        private int dragButton;
        private float resizeFromX, resizeFromWidth;
        private int keptWidth;

        /// <summary>The panel over the right side of the window, and the skin's picture in it.</summary>
        public SceneObject panel = null!;
        public TextureViewImage image = null!;
        /// <summary>The command bar's button, whose ring shows that the view is shown.</summary>
        public CircleButton button = null!;

        public bool isShown => panel.activeSelf;

        private Settings store => world.Settings ??= new Settings(null, Log);

        // The view's picker is asked before the model's: the model lies behind the panel, and a
        // ray through the picture must not paint the cell it meets there.
        protected override void Awake() => edits.pickers.Insert(0, new TextureViewPicker(image));

        // Read on the first frame, so a test may hand the world its settings before it.
        protected override void Start()
        {
            image.view.zoom = Math.Clamp(store.GetInt(ZoomSetting), 0, SheetView.Zooms[^1]);
            if (image.view.zoom > 0 && image.view.zoom < SheetView.Zooms[0]) image.view.zoom = SheetView.Zooms[0];
            // Set once the panel is laid out, when the canvas's scale is known.
            keptWidth = store.GetInt(WidthSetting);
            Show(store.GetInt(SettingKey) == 1);
        }

        /// <summary>
        /// Whether a point belongs to the view: on its picture, or beside the picture within the
        /// view, with nothing over it. The wheel and the pan there are the view's, not the model's.
        /// </summary>
        public bool Owns(Vector2 screenPoint) =>
            isShown && image.view.viewport.Contains(screenPoint) && world.UI.Raycast(screenPoint) is null or PanelBacking;

        /// <summary>The width of the view in reference units (what the panel's size is laid out in).</summary>
        public float width => image.layout.sizeDelta.X;

        /// <summary>
        /// The view's width, kept between <see cref="MinWidth"/> and what makes the panel half the
        /// window wide; the panel grows to the left.
        /// </summary>
        public void SetWidth(float wanted)
        {
            var panelLayout = panel.GetComponent<RectLayout>()!;
            float w = Math.Clamp(wanted, MinWidth, MaxWidth);
            if (w == width) return;
            float margins = panelLayout.sizeDelta.X - width;
            image.layout.sizeDelta = new Vector2(w, image.layout.sizeDelta.Y);
            panelLayout.sizeDelta = new Vector2(w + margins, panelLayout.sizeDelta.Y);
        }

        /// <summary>The widest view: its panel half the window wide.</summary>
        private float MaxWidth
        {
            get
            {
                float margins = panel.GetComponent<RectLayout>()!.sizeDelta.X - width;
                return Math.Max(MinWidth, CanvasWidth / 2 - margins - TexturePanelMargin);
            }
        }

        /// <summary>The window's width in reference units, as the canvas lays it out.</summary>
        private float CanvasWidth => world.Host.ScreenWidth / Math.Max(0.01f, Scale);

        /// <summary>Window pixels a reference unit, as the canvas lays the panel out.</summary>
        private float Scale
        {
            get
            {
                var panelLayout = panel.GetComponent<RectLayout>()!;
                return panelLayout.screenRect.height > 0 ? panelLayout.screenRect.height / panelLayout.sizeDelta.Y : 1;
            }
        }

        protected override void Update()
        {
            if (!isShown)
            {
                drag = Drag.None;
                return;
            }
            var input = Input;
            var p = input.mousePosition;
            if (drag != Drag.None)
            {
                if (!input.GetMouseButton(dragButton))
                {
                    if (drag == Drag.Resize) store.SetInt(WidthSetting, (int)MathF.Round(width));
                    drag = Drag.None;
                }
                else if (drag == Drag.Pan) image.view.PanByPixels(input.mouseDelta);
                else SetWidth(resizeFromWidth + (resizeFromX - p.X) / Scale);
                return;
            }
            if (keptWidth > 0 && panel.GetComponent<RectLayout>()!.screenRect.height > 0)
            {
                SetWidth(keptWidth);
                keptWidth = 0;
            }
            // A window made narrower keeps the panel within half of it.
            else if (width > MinWidth && width > MaxWidth) SetWidth(width);
            if (!gate.AllowAction()) return;
            if (input.GetMouseButtonDown(0) && world.UI.Raycast(p) == edge)
                (drag, dragButton, resizeFromX, resizeFromWidth) = (Drag.Resize, 0, p.X, width);
            else if ((input.GetMouseButtonDown(OrbitDrag.PanButton) || (input.GetMouseButtonDown(OrbitDrag.Button) && input.Shift)
                || (input.GetMouseButtonDown(0) && SpaceHand.Held(input))) && Owns(p))
                (drag, dragButton) = (Drag.Pan, input.GetMouseButtonDown(OrbitDrag.PanButton) ? OrbitDrag.PanButton
                    : input.GetMouseButtonDown(OrbitDrag.Button) ? OrbitDrag.Button : 0);
            else if (input.mouseScrollDelta != 0 && Owns(p))
            {
                image.view.ZoomAt(p, MathF.Sign(input.mouseScrollDelta));
                store.SetInt(ZoomSetting, (int)image.view.zoom);
            }
        }

        /// <summary>The command bar's button and the V key.</summary>
        public void ClickButton()
        {
            sound.PlayClickSound();
            Toggle();
        }

        public void Toggle()
        {
            Show(!panel.activeSelf);
            store.SetInt(SettingKey, panel.activeSelf ? 1 : 0);
        }

        private void Show(bool shown)
        {
            panel.SetActive(shown);
            if (shown) button.MarkSelected();
            else button.MarkDeselected();
        }
    }

    /// <summary>
    /// The texel of the texture view under a screen point. It answers for every point over the
    /// picture, texels that no face covers included (the tools do nothing there), so that no other
    /// view answers through it; and nothing while the view is hidden.
    /// </summary>
    public sealed class TextureViewPicker(TextureViewImage image) : ITexelPicker
    {
        public bool showsSheet => true;

        public bool TryPick(Vector2 screenPoint, out Texel texel)
        {
            texel = default;
            if (!image.gameObject.activeInHierarchy || image.view.TexelAt(screenPoint) is not { } t) return false;
            texel = t;
            return true;
        }
    }
}
