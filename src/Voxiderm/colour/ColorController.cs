using System.Globalization;
using Main.Model;
using Voxiderm.Engine;

namespace Main.Controller
{
    /// <summary>
    /// The paint colour the pencil and the bucket use. Every change goes through
    /// <see cref="UpdateCurrentColor"/>, which tells the toolbar's colour button. Also keeps
    /// the colours recently painted with and the user's palette.
    /// </summary>
    public sealed class ColorController : SceneElement
    {
        public Color currentColor;
        /// <summary>The colour picker and the click, assigned in the scene.</summary>
        public ColorPickerNewCanvas colorPickerNew = null!;
        public SoundController sound = null!;
        /// <summary>Raised with the paint colour whenever it is set (the toolbar's colour button shows it).</summary>
        public event Action<Color>? CurrentColorChanged;
        /// <summary>Raised with the second colour when a swap changed it.</summary>
        public event Action<Color>? SecondColorChanged;
        /// <summary>The second colour, shown under the paint colour on the colour button; a swap makes it the paint colour.</summary>
        public Color secondColor { get; private set; } = Color.White;
        private RecentColorList? recent;
        private UserPalette? palette;

        /// <summary>Raised when the recent colours changed.</summary>
        public event Action? onRecentColorsChanged;

        protected override void Start() => ChooseColor(HexToColor("3B99D8"));

        public void UpdateCurrentColor(Color color)
        {
            currentColor = color;
            CurrentColorChanged?.Invoke(currentColor);
        }

        public void SetColor(Color color) => UpdateCurrentColor(color);

        /// <summary>
        /// The paint colour as a cell of a layer takes it: the clothing takes its opacity, the inner
        /// layer is always painted opaque.
        /// </summary>
        public Color PaintFor(bool clothing) =>
            clothing ? currentColor : new Color(currentColor.r, currentColor.g, currentColor.b, 1f);

        /// <summary>The X key and a click on the second colour: it becomes the paint colour, and the paint colour the second one.</summary>
        public void SwapColors()
        {
            var second = secondColor;
            secondColor = currentColor;
            SecondColorChanged?.Invoke(secondColor);
            ChooseColor(second);
        }

        /// <summary>Paints with <paramref name="color"/> from now on, and the colour picker shows it.</summary>
        public void ChooseColor(Color color)
        {
            UpdateCurrentColor(color);
            colorPickerNew.SyncOutsideColor(color);
        }

        // Read from the stored settings when first wanted, so a test may hand the world its settings before the first frame.
        private RecentColorList Recent => recent ??= new RecentColorList(world.Settings ??= new Settings(null, Log));

        /// <summary>The user's palette, which the palette panel and the palette screen show; read from the stored settings when first wanted.</summary>
        public UserPalette Palette => palette ??= new UserPalette(world.Settings ??= new Settings(null, Log));

        /// <summary>The colours last painted with, most recent first.</summary>
        public IReadOnlyList<Color32> RecentColors => Recent.Colors;

        /// <summary>
        /// Called where a stroke of the pencil or a fill of the bucket put <paramref name="color"/> on
        /// the skin: it moves to the front of the recent colours. Cheap when it is there already, so it
        /// may be called on every painting frame.
        /// </summary>
        public void RememberPaintedColor(Color color)
        {
            if (Recent.Remember(color)) onRecentColorsChanged?.Invoke();
        }

        public void OpenColorPicker() => colorPickerNew.gameObject.SetActive(true);

        /// <summary>Closes the picker; the paint colour stays, the picker keeps what the user left in it.</summary>
        public void CancelColorPicker()
        {
            sound.PlayClickSound();
            colorPickerNew.gameObject.SetActive(false);
        }

        /// <summary>
        /// Closes the picker and paints with its colour from now on. A code typed in its hex field and
        /// not yet applied is applied first; one that cannot be read keeps the picker open with a hint.
        /// </summary>
        public void ConfirmColorPicker()
        {
            var picker = colorPickerNew;
            if (!picker.colorPicker.TakeTypedCode()) return;
            picker.gameObject.SetActive(false);
            UpdateCurrentColor(picker.currentColor);
        }

        /// <summary>The two-digit pieces at 0, 2 and 4 as red, green and blue bytes; opaque.</summary>
        private static Color HexToColor(string hex)
        {
            byte Piece(int at) => byte.Parse(hex.Substring(at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            return Color.FromBytes(Piece(0), Piece(2), Piece(4), 255);
        }
    }
}
