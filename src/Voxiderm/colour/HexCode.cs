using System.Globalization;
using Voxiderm.Engine;

namespace Voxiderm.Colour
{
    /// <summary>Colours as hex text: six upper-case digits red, green, blue; alpha is never written.</summary>
    public static class HexCode
    {
        /// <summary>"RRGGBB" from the channels' bytes (clamped, nearest, halves to even).</summary>
        public static string Format(Color c) =>
            string.Create(CultureInfo.InvariantCulture, $"{Color.ToByte(c.r):X2}{Color.ToByte(c.g):X2}{Color.ToByte(c.b):X2}");

        /// <summary>
        /// Reads six hex digits in either case, with or without a leading "#", blanks around allowed,
        /// as an opaque colour. Anything else is refused.
        /// </summary>
        public static bool TryParse(string? text, out Color color)
        {
            color = default;
            var t = (text ?? "").Trim();
            if (t.StartsWith('#')) t = t[1..];
            if (t.Length != 6 || !t.All(char.IsAsciiHexDigit)) return false;
            int v = int.Parse(t, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            color = Color.FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
    }
}
