using System.Globalization;
using Main.Controller;
using Main.Model;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Tools
{
    /// <summary>
    /// The line under the texture view: where the texel pointed at lies (image coordinates, y from
    /// the top, as paint programs count) and its colour, with a swatch; or a hint while nothing is.
    /// </summary>
    // After the highlight has found this frame's texel.
    [ExecutionOrder(110)]
    public sealed class TextureViewReadout : SceneElement
    {
        public const string Hint = "Point at a texel";

        public Text label = null!;
        public Image swatch = null!;
        public CellHighlight highlight = null!;
        /// <summary>The character whose texels it reads, assigned in the scene.</summary>
        public Character character = null!;

        protected override void LateUpdate()
        {
            var cells = character.cells;
            if (highlight.pointed is not { } t)
            {
                Show(Hint, null);
                return;
            }
            string where = string.Create(CultureInfo.InvariantCulture, $"x {t.x}, y {SkinCells.Size - 1 - t.y}");
            var face = cells.FaceAt(t.x, t.y);
            if (face == null)
            {
                Show(where + "   no face", null);
                return;
            }
            var c = cells.Get(t.x, t.y);
            Show($"{where}   {Describe(c)}   {(face.isClothing ? "clothing" : "inner")}", c);
        }

        private void Show(string text, Color? colour)
        {
            if (label.text != text) label.text = text;
            // The swatch's place holds the checks behind it too.
            swatch.transform.parent!.gameObject.SetActive(colour != null);
            if (colour is { } c) swatch.color = c;
        }

        /// <summary>"#RRGGBB", with how opaque it is when not fully, or "transparent".</summary>
        public static string Describe(Color c)
        {
            byte a = Color.ToByte(c.a);
            if (a == 0) return "transparent";
            string hex = "#" + HexCode.Format(c);
            return a == 255 ? hex : string.Create(CultureInfo.InvariantCulture, $"{hex} at {Math.Round(a / 2.55)}%");
        }
    }
}
