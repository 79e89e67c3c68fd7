using System.Globalization;
using Voxiderm.Engine;

namespace Main.Controller
{
    /// <summary>
    /// The paint colour the pencil and the bucket use. Every change goes through
    /// <see cref="UpdateCurrentColor"/>, so the toolbar's colour button always shows it.
    /// </summary>
    public sealed class ColorController : SceneElement
    {
        public Color currentColor;

        protected override void Start()
        {
            UpdateCurrentColor(HexToColor("3B99D8"));
            scene.view.colorPickerNew.SyncOutsideColor(currentColor);
        }

        public void UpdateCurrentColor(Color color)
        {
            currentColor = color;
            scene.view.masterCavas.UpdateButtonColor(currentColor);
        }

        public void SetColor(Color color) => UpdateCurrentColor(color);

        public void OpenColorPicker() => scene.view.colorPickerNew.gameObject.SetActive(true);

        /// <summary>Closes the picker; the paint colour stays, the picker keeps what the user left in it.</summary>
        public void CancelColorPicker()
        {
            scene.controller.sound.PlayClickSound();
            scene.view.colorPickerNew.gameObject.SetActive(false);
        }

        /// <summary>Closes the picker and paints with its colour from now on.</summary>
        public void ConfirmColorPicker()
        {
            var picker = scene.view.colorPickerNew;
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
