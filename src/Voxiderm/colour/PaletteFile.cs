using System.Globalization;
using System.Text;
using Voxiderm.Engine;
using Voxiderm.Platform;

namespace Voxiderm.Colour
{
    /// <summary>The palette files painters trade, told apart by their names' endings.</summary>
    public enum PaletteFormat
    {
        /// <summary>GIMP's ".gpl": "GIMP Palette", then "R G B name" lines of decimal bytes; "#" begins a comment.</summary>
        Gimp,
        /// <summary>".hex": one "RRGGBB" a line.</summary>
        Hex,
        /// <summary>Paint.NET's ".txt": one "AARRGGBB" a line; ";" begins a comment.</summary>
        PaintNet,
    }

    /// <summary>
    /// Reads and writes palette files. A read is bounded: at most <see cref="MaxBytes"/> are read and
    /// at most <see cref="MaxColours"/> colours taken; a file that breaks a bound, or is not a palette
    /// of its kind, gives no colours and a sentence that says what is wrong with it.
    /// </summary>
    public static class PaletteFile
    {
        public const int MaxColours = 1024;
        public const long MaxBytes = 1024 * 1024;

        /// <summary>The kinds of file the chooser offers for a palette; a name typed without an ending is saved as GIMP's.</summary>
        public static readonly FileType Kind = new("palette files", "application/x-gimp-palette", ".gpl", ".hex", ".txt");

        public const string GimpHeader = "GIMP Palette";

        /// <summary>The format a file of that name is read and written in: by its ending, GIMP's for any other.</summary>
        public static PaletteFormat FormatOf(string path) => Path.GetExtension(path).ToLowerInvariant() switch
        {
            ".hex" => PaletteFormat.Hex,
            ".txt" => PaletteFormat.PaintNet,
            _ => PaletteFormat.Gimp,
        };

        /// <summary>The colours of the palette file at <paramref name="path"/>; null, with <paramref name="problem"/> saying why, when it gives none.</summary>
        public static List<Color32>? Read(string path, out string problem)
        {
            problem = BoundedFile.TryReadAll(path, MaxBytes, out var bytes) switch
            {
                FileRead.Missing => "it is not there any more.",
                FileRead.NotARegularFile => "it is not a regular file.",
                FileRead.TooLarge => $"it is larger than {MaxBytes / (1024 * 1024)} MiB, more than a palette of {MaxColours:N0} colours takes.",
                FileRead.Unreadable => "it cannot be opened.",
                _ => "",
            };
            return problem.Length > 0 ? null : Parse(bytes, FormatOf(path), out problem);
        }

        /// <summary>
        /// The colours of a palette file's bytes, read as <paramref name="format"/> (a file that begins
        /// "GIMP Palette" is read as GIMP's whatever its name says); null, with <paramref name="problem"/>, when not a palette.
        /// </summary>
        public static List<Color32>? Parse(ReadOnlySpan<byte> bytes, PaletteFormat format, out string problem)
        {
            problem = "";
            if (bytes.Length > MaxBytes)
            {
                problem = $"it is larger than {MaxBytes / (1024 * 1024)} MiB, more than a palette of {MaxColours:N0} colours takes.";
                return null;
            }
            string text;
            try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
            catch (DecoderFallbackException) { text = "\0"; }
            if (text.Contains('\0'))
            {
                problem = "it is not a text file.";
                return null;
            }
            var lines = text.TrimStart('\uFEFF').Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
            bool gimp = lines.Length > 0 && lines[0].Trim() == GimpHeader;
            if (format == PaletteFormat.Gimp && !gimp)
            {
                problem = $"it does not begin with \"{GimpHeader}\", as a GIMP palette does.";
                return null;
            }
            var colours = new List<Color32>();
            for (int n = gimp ? 1 : 0; n < lines.Length; n++)
            {
                string line = lines[n].Trim();
                if (line.Length == 0) continue;
                Color32? c = gimp ? GimpLine(line, out bool skip) : CodeLine(line, format, out skip);
                if (skip) continue;
                if (c == null)
                {
                    string shown = line.Length > 40 ? line[..40] + "…" : line;
                    problem = $"line {n + 1} reads \"{shown}\", which is not {(gimp ? "three numbers from 0 to 255" : format == PaletteFormat.Hex ? "a colour code RRGGBB" : "a colour code AARRGGBB")}.";
                    return null;
                }
                if (colours.Count == MaxColours)
                {
                    problem = $"it holds more than {MaxColours:N0} colours, the most a palette here holds.";
                    return null;
                }
                colours.Add(c.Value);
            }
            if (colours.Count == 0)
            {
                problem = "it holds no colours.";
                return null;
            }
            return colours;
        }

        // "R G B" in decimal, a name may follow; a comment, a name or the column count is skipped.
        private static Color32? GimpLine(string line, out bool skip)
        {
            skip = line.StartsWith('#') || line.StartsWith("Name:", StringComparison.OrdinalIgnoreCase) || line.StartsWith("Columns:", StringComparison.OrdinalIgnoreCase);
            if (skip) return null;
            var parts = line.Split((char[]?)null, 4, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 3) return null;
            var bytes = new byte[3];
            for (int k = 0; k < 3; k++)
                if (!byte.TryParse(parts[k], NumberStyles.None, CultureInfo.InvariantCulture, out bytes[k])) return null;
            return new Color32(bytes[0], bytes[1], bytes[2], 255);
        }

        // "RRGGBB" (a "#" before it allowed), or in Paint.NET's files "AARRGGBB"; ";" begins a comment there.
        private static Color32? CodeLine(string line, PaletteFormat format, out bool skip)
        {
            skip = format == PaletteFormat.PaintNet && line.StartsWith(';');
            if (skip) return null;
            string t = line.StartsWith('#') ? line[1..] : line;
            bool argb = format == PaletteFormat.PaintNet && t.Length == 8;
            if (!(t.Length == 6 || argb) || !t.All(char.IsAsciiHexDigit)) return null;
            uint v = uint.Parse(t, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            return new Color32((byte)(v >> 16), (byte)(v >> 8), (byte)v, argb ? (byte)(v >> 24) : (byte)255);
        }

        /// <summary>
        /// The text of a palette file of <paramref name="colours"/> in <paramref name="format"/>, named
        /// <paramref name="name"/> where the format names palettes. GIMP's and the hex format keep no
        /// opacity: their colours are opaque.
        /// </summary>
        public static string Write(IReadOnlyList<Color32> colours, PaletteFormat format, string name)
        {
            var s = new StringBuilder();
            switch (format)
            {
                case PaletteFormat.Gimp:
                    s.Append(GimpHeader).Append('\n');
                    s.Append("Name: ").Append(name.Replace('\n', ' ').Replace('\r', ' ')).Append('\n');
                    s.Append("Columns: 8\n#\n");
                    foreach (var c in colours) s.Append(CultureInfo.InvariantCulture, $"{c.r,3} {c.g,3} {c.b,3}\t#{c.r:X2}{c.g:X2}{c.b:X2}\n");
                    break;
                case PaletteFormat.Hex:
                    foreach (var c in colours) s.Append(CultureInfo.InvariantCulture, $"{c.r:x2}{c.g:x2}{c.b:x2}\n");
                    break;
                default:
                    s.Append("; paint.net Palette File\n; Lines that start with a semicolon are comments\n; Colors are written as 8-digit hexadecimal numbers: aarrggbb\n");
                    s.Append("; ").Append(name.Replace('\n', ' ').Replace('\r', ' ')).Append('\n');
                    foreach (var c in colours) s.Append(CultureInfo.InvariantCulture, $"{c.a:X2}{c.r:X2}{c.g:X2}{c.b:X2}\n");
                    break;
            }
            return s.ToString();
        }
    }
}
