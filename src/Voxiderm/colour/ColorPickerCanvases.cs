using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Main.View
{
    /// <summary>
    /// The colour picker screen. Its colour survives closing and reopening; it becomes the paint
    /// colour only on OK. Beside it, the colour painted with now.
    /// </summary>
    public sealed class ColorPickerNewCanvas : SceneElement
    {
        public ColorPickerControl colorPicker = null!;
        public Color currentColor;
        public Image colorImage = null!;
        public InputField colorInput = null!;
        /// <summary>Shows the paint colour while the screen is open; optional.</summary>
        public Image? paintImage;

        protected override void OnEnable()
        {
            if (paintImage != null) paintImage.color = scene.controller.color.currentColor;
        }

        /// <summary>The paint colour's swatch: the picker goes back to that colour.</summary>
        public void ClickPaintColour()
        {
            scene.controller.sound.PlayClickSound();
            SyncOutsideColor(scene.controller.color.currentColor);
        }

        /// <summary>Follows a colour chosen elsewhere (start, palette, dropper): swatch, hex text and the control.</summary>
        public void SyncOutsideColor(Color c)
        {
            colorImage.color = c;
            colorInput.text = "#" + ColorToHex(c);
            currentColor = c;
            colorPicker.SetColor(c);
            colorPicker.Redraw();
        }

        /// <summary>The control's colour-changed handler: the control already shows <paramref name="c"/>.</summary>
        public void SetColor(Color c)
        {
            colorImage.color = c;
            colorInput.text = "#" + ColorToHex(c);
            currentColor = c;
        }

        private static string ColorToHex(Color color) => HexCode.Format(color);

        public void ClickButtonOk() => scene.controller.color.ConfirmColorPicker();
        public void ClickButtonCancel() => scene.controller.color.CancelColorPicker();
    }

    /// <summary>
    /// A plainer picker screen with the same OK and cancel; OK confirms the colour of
    /// <see cref="ColorPickerNewCanvas"/>. Its swatch and hex field are optional.
    /// </summary>
    public sealed class ColorPickerCanvas : SceneElement
    {
        public Color currentColor = Color.White;
        public Image? colorImage;
        public InputField? colorInput;

        protected override void Start() => UpdateColor(currentColor);

        public void UpdateColor(Color color)
        {
            currentColor = color;
            if (colorImage != null) colorImage.color = color;
            if (colorInput != null) colorInput.text = ColorToHex(color);
        }

        private static string ColorToHex(Color color) => HexCode.Format(color);

        public void ClickButtonCancel() => scene.controller.color.CancelColorPicker();
        public void ClickButtonOk() => scene.controller.color.ConfirmColorPicker();
    }
}
