using System.Numerics;
using Main.View;
using Voxiderm.Engine;

namespace Main.Controller
{
    /// <summary>
    /// Shows and hides the flat texture view, hidden at the first start and then as the user left it
    /// (kept in the stored settings), and lets the painting tools paint on it through a picker of
    /// its own.
    /// </summary>
    public sealed class TextureViewController : SceneElement
    {
        /// <summary>The stored setting: 1 while the texture view is shown.</summary>
        public const string SettingKey = "TextureViewShown";

        /// <summary>The panel over the right side of the window, and the skin's picture in it.</summary>
        public SceneObject panel = null!;
        public TextureViewImage image = null!;
        /// <summary>The command bar's button, whose ring shows that the view is shown.</summary>
        public CircleButton button = null!;

        public bool isShown => panel.activeSelf;

        private Settings store => world.Settings ??= new Settings(null, Log);

        // The view's picker is asked before the model's: the model lies behind the panel, and a
        // ray through the picture must not paint the cell it meets there.
        protected override void Awake() => scene.controller.edits.pickers.Insert(0, new TextureViewPicker(image));

        // Read on the first frame, so a test may hand the world its settings before it.
        protected override void Start() => Show(store.GetInt(SettingKey) == 1);

        /// <summary>The command bar's button and the V key.</summary>
        public void ClickButton()
        {
            scene.controller.sound.PlayClickSound();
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
        public bool TryPick(Vector2 screenPoint, out Texel texel)
        {
            texel = default;
            if (!image.gameObject.activeInHierarchy) return false;
            var s = image.layout.screenRect;
            if (!s.Contains(screenPoint)) return false;
            int size = Main.Model.SkinCells.Size;
            int x = Math.Clamp((int)((screenPoint.X - s.x) / s.width * size), 0, size - 1);
            int row = Math.Clamp((int)((screenPoint.Y - s.y) / s.height * size), 0, size - 1);
            // Rows of the picture run from the top, texel y from the bottom.
            texel = new Texel(x, size - 1 - row);
            return true;
        }
    }
}
