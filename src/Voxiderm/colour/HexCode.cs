using System.Globalization;
using Voxiderm.Engine;

namespace Voxiderm.Colour
{
    /// <summary>Colours as hex text: written as six upper-case digits red, green, blue (alpha never written).</summary>
    public static class HexCode
    {
        /// <summary>"RRGGBB" from the channels' bytes (clamped, nearest, halves to even).</summary>
        public static string Format(Color c) =>
            string.Create(CultureInfo.InvariantCulture, $"{Color.ToByte(c.r):X2}{Color.ToByte(c.g):X2}{Color.ToByte(c.b):X2}");

        /// <summary>
        /// Reads "RGB" (each digit doubled), "RRGGBB" or "RRGGBBAA", in either case, with or without a
        /// leading "#", blanks around allowed; without the alpha digits the colour is opaque. Anything
        /// else is refused.
        /// </summary>
        public static bool TryParse(string? text, out Color color)
        {
            color = default;
            var t = (text ?? "").Trim();
            if (t.StartsWith('#')) t = t[1..];
            if (t.Length is not (3 or 6 or 8) || !t.All(char.IsAsciiHexDigit)) return false;
            if (t.Length == 3) t = string.Concat(t.Select(d => $"{d}{d}"));
            if (t.Length == 6) t += "FF";
            uint v = uint.Parse(t, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
    }
}
