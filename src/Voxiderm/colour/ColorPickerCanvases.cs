using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Main.View
{
    /// <summary>
    /// The colour picker screen. Its colour survives closing and reopening; it becomes the paint
    /// colour only on OK. Beside it, the colour painted with now. While the clothing layer is the one
    /// painted, an opacity slider sets how see-through the colour is; otherwise a note in its place
    /// says the inner layer is painted opaque.
    /// </summary>
    public sealed class ColorPickerNewCanvas : SceneElement
    {
        public ColorPickerControl colorPicker = null!;
        public Color currentColor;
        public Image colorImage = null!;
        public InputField colorInput = null!;
        /// <summary>Shows the paint colour while the screen is open; optional.</summary>
        public Image? paintImage;
        /// <summary>The opacity slider with its label and field, shown while the clothing layer is painted; optional.</summary>
        public SceneObject? opacityRow;
        /// <summary>Shown instead of the opacity row on the inner layer; optional.</summary>
        public SceneObject? opacityNote;
        public OpacitySlider? opacitySlider;
        /// <summary>The paint colour, the click and the layer painted now, assigned in the scene.</summary>
        public ColorController color = null!;
        public SoundController sound = null!;
        public Func<PaintLayer> paintedLayer = () => PaintLayer.Inner;

        protected override void OnEnable()
        {
            if (paintImage != null) paintImage.color = color.currentColor;
            bool clothing = paintedLayer() == PaintLayer.Clothing;
            colorPicker.opacityAllowed = clothing;
            opacityRow?.SetActive(clothing);
            opacityNote?.SetActive(!clothing);
        }

        /// <summary>The paint colour's swatch: the picker goes back to that colour.</summary>
        public void ClickPaintColour()
        {
            sound.PlayClickSound();
            SyncOutsideColor(color.currentColor);
        }

        /// <summary>Follows a colour chosen elsewhere (start, palette, dropper): swatch, hex text and the control.</summary>
        public void SyncOutsideColor(Color c)
        {
            colorImage.color = c;
            colorInput.text = "#" + ColorToHex(c);
            currentColor = c;
            colorPicker.SetColor(c);
            colorPicker.Redraw();
            opacitySlider?.ShowPercent();
        }

        /// <summary>The control's colour-changed handler: the control already shows <paramref name="c"/>.</summary>
        public void SetColor(Color c)
        {
            colorImage.color = c;
            colorInput.text = "#" + ColorToHex(c);
            currentColor = c;
            opacitySlider?.ShowPercent();
        }

        private static string ColorToHex(Color color) => HexCode.Format(color);

        public void ClickButtonOk() => color.ConfirmColorPicker();
        public void ClickButtonCancel() => color.CancelColorPicker();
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
        /// <summary>The paint colour, assigned in the scene.</summary>
        public ColorController color = null!;

        protected override void Start() => UpdateColor(currentColor);

        public void UpdateColor(Color color)
        {
            currentColor = color;
            if (colorImage != null) colorImage.color = color;
            if (colorInput != null) colorInput.text = ColorToHex(color);
        }

        private static string ColorToHex(Color color) => HexCode.Format(color);

        public void ClickButtonCancel() => color.CancelColorPicker();
        public void ClickButtonOk() => color.ConfirmColorPicker();
    }
}
