using System.Numerics;
using Main.View;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Tools
{
    /// <summary>
    /// Shows and hides the flat texture view, docked along the right side of the window (the model is
    /// framed in the room left of it), hidden at the first start and then as the user left it: shown,
    /// its width, its full height and its zoom are kept in the stored settings. It lays the panel out
    /// for its width and the room under the top bar, and lets the painting tools paint on it through a
    /// picker of its own.
    /// </summary>
    public sealed class TextureViewController : SceneElement
    {
        /// <summary>The stored settings: 1 while the texture view is shown; its zoom (window pixels a texel, 0: fit); its view's width (reference units); 1 while it is at full height.</summary>
        public const string SettingKey = "TextureViewShown", ZoomSetting = "TextureViewZoom", WidthSetting = "TextureViewWidth", FullHeightSetting = "TextureViewFullHeight";

        /// <summary>The narrowest view, and how far the edge that widens it reaches out of the panel.</summary>
        public const float MinWidth = 192, EdgeOutside = 6;

        /// <summary>
        /// The panel in reference units: its margin to the window's edge and around the picture, the
        /// title row above the picture, the read-out line and the margin below it, and the gap it keeps
        /// above a piece at the window's foot.
        /// </summary>
        public const float Margin = 14, Header = 40, Footer = 48, Gap = 10;

        /// <summary>The view's width at the first start; the narrowest beside which the title row holds the key to the outline colours.</summary>
        public const float StartWidth = 384, LegendWidth = 368;

        /// <summary>The lowest the picture is made, however little room the window leaves.</summary>
        private const float MinPictureHeight = 64;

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

        /// <summary>The panel over the right side of the window, and the skin's picture in it.</summary>
        public SceneObject panel = null!;
        public TextureViewImage image = null!;
        /// <summary>The command bar's button, whose ring shows that the view is shown.</summary>
        public CircleButton button = null!;
        /// <summary>The panel's full-height button, drawn in its second colour while the panel is at full height.</summary>
        public Image fullHeightButton = null!;
        public Color fullHeightOff, fullHeightOn;
        /// <summary>The key to the outline colours in the title row, hidden while the panel is too narrow for it.</summary>
        public SceneObject[] legend = Array.Empty<SceneObject>();

        /// <summary>
        /// Pieces at the window's foot (their screen rectangles; null while not shown) that the panel
        /// ends above where it would reach them.
        /// </summary>
        public readonly List<Func<RectF?>> keepAbove = new();

        public bool isShown => panel.activeSelf;

        /// <summary>Whether the panel runs from under the top bar to the window's foot, the sheet fitted to it.</summary>
        public bool fullHeight { get; private set; }

        /// <summary>The width of the view in reference units (what the panel's size is laid out in).</summary>
        public float width { get; private set; } = StartWidth;

        private Settings store => world.Settings ??= new Settings(null, Log);

        private RectLayout panelLayout => panel.GetComponent<RectLayout>()!;

        // The view's picker is asked before the model's: the model lies behind the panel, and a
        // ray through the picture must not paint the cell it meets there.
        protected override void Awake() => edits.pickers.Insert(0, new TextureViewPicker(image));

        // Read on the first frame, so a test may hand the world its settings before it.
        protected override void Start()
        {
            image.view.zoom = Math.Clamp(store.GetInt(ZoomSetting), 0, SheetView.Zooms[^1]);
            if (image.view.zoom > 0 && image.view.zoom < SheetView.Zooms[0]) image.view.zoom = SheetView.Zooms[0];
            if (store.GetInt(WidthSetting) is > 0 and var kept) width = kept;
            fullHeight = store.GetInt(FullHeightSetting) == 1;
            MarkFullHeight();
            Show(store.GetInt(SettingKey) == 1);
        }

        /// <summary>
        /// Whether a point belongs to the view: on its picture, or beside the picture within the
        /// view, with nothing over it. The wheel and the pan there are the view's, not the model's.
        /// </summary>
        public bool Owns(Vector2 screenPoint) =>
            isShown && image.view.viewport.Contains(screenPoint) && world.UI.Raycast(screenPoint) is null or PanelBacking;

        /// <summary>
        /// Where the panel's column begins on the screen (x, pixels) while it is shown, as the user
        /// interface is laid out now; null while it is hidden. The model's room ends there.
        /// </summary>
        public float? dockedLeft => isShown && panelLayout.screenRect.height > 0 ? panelLayout.screenRect.x : null;

        /// <summary>
        /// The view's width, kept between <see cref="MinWidth"/> and what makes the panel half the
        /// window wide, so the model keeps the other half; the panel grows to the left.
        /// </summary>
        public void SetWidth(float wanted)
        {
            width = Math.Clamp(wanted, MinWidth, MaxWidth);
            LayOut();
        }

        /// <summary>
        /// How far from the window's left edge (pixels) the panels that stand left of the view reach
        /// (the palette beside the tools, the history left of the view), assigned in the scene: the view
        /// is never widened into them, nor into a panel docked against it (<see cref="besideWidth"/>).
        /// </summary>
        public Func<float> besideLeft = () => 0;

        /// <summary>The widest view: its panel half the window wide, and clear of the panels left of it.</summary>
        private float MaxWidth => Math.Max(MinWidth, Math.Min(world.Host.ScreenWidth / Scale / 2, (world.Host.ScreenWidth - besideLeft()) / Scale - besideWidth) - 3 * Margin);

        /// <summary>The room a panel docked against the view's left (the layers panel) takes, in reference units; 0 without one.</summary>
        public float besideWidth { get; private set; }

        /// <summary>Keeps <paramref name="units"/> beside the view for a panel docked there; the view narrows when it must.</summary>
        public void KeepBeside(float units)
        {
            besideWidth = units;
            SetWidth(width);
        }

        /// <summary>Window pixels a reference unit, as the canvas lays the panel out at the window's size now.</summary>
        private float Scale
        {
            get
            {
                var canvas = panel.GetComponentInParent<Canvas>();
                float w = Math.Max(1, world.Host.ScreenWidth), h = Math.Max(1, world.Host.ScreenHeight);
                return canvas == null ? 1 : Math.Min(w / canvas.referenceWidth, h / canvas.referenceHeight);
            }
        }

        /// <summary>
        /// Sizes the panel: as wide as the view and its margins; the picture as high as it is wide, or
        /// at full height as high as the room allows, down to the window's foot or the top of a piece
        /// there that the panel would reach (<see cref="keepAbove"/>). A window made narrower keeps the
        /// panel within half of it.
        /// </summary>
        private void LayOut()
        {
            float scale = Scale;
            width = Math.Clamp(width, MinWidth, MaxWidth);
            float canvasWidth = world.Host.ScreenWidth / scale, panelWidth = width + 2 * Margin;
            float left = canvasWidth - Margin - panelWidth, bottom = world.Host.ScreenHeight / scale - Margin;
            foreach (var piece in keepAbove)
                if (piece() is { width: > 0 } p && p.xMax / scale + Gap > left && p.x / scale - Gap < canvasWidth)
                    bottom = Math.Min(bottom, p.y / scale - Gap);
            var layout = panelLayout;
            float room = Math.Max(MinPictureHeight, bottom - layout.anchoredPosition.Y - Header - Footer);
            float picture = fullHeight ? room : Math.Min(width, room);
            layout.sizeDelta = new Vector2(panelWidth, Header + picture + Footer);
            bool legendFits = width >= LegendWidth;
            foreach (var part in legend)
                if (part.activeSelf != legendFits) part.SetActive(legendFits);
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
            }
            else if (gate.AllowAction())
            {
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
            LayOut();
        }

        /// <summary>
        /// The sheet fitted to the view (0) or at <paramref name="pixels"/> window pixels a texel: around
        /// the texel under the pointer while the pointer is over the picture, else around the view's middle.
        /// </summary>
        public void ZoomTo(int pixels)
        {
            if (!isShown) return;
            var view = image.view;
            var p = Input.mousePosition;
            view.ZoomTo(pixels, view.TexelAt(p) != null ? p : view.viewport.center);
            store.SetInt(ZoomSetting, pixels);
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

        /// <summary>The panel's full-height button.</summary>
        public void ClickFullHeight()
        {
            sound.PlayClickSound();
            ToggleFullHeight();
        }

        /// <summary>Full height on or off; while the view is hidden, it is shown at full height.</summary>
        public void ToggleFullHeight()
        {
            fullHeight = !isShown || !fullHeight;
            store.SetInt(FullHeightSetting, fullHeight ? 1 : 0);
            MarkFullHeight();
            if (!isShown) Toggle();
            else LayOut();
        }

        private void MarkFullHeight() => fullHeightButton.color = fullHeight ? fullHeightOn : fullHeightOff;

        private void Show(bool shown)
        {
            panel.SetActive(shown);
            if (shown) LayOut();
            button.Mark(shown);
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
