
namespace Voxiderm.Skin
{
    /// <summary>
    /// Which file the autosaved skin belongs to, in a small text file beside autosave.png: its full
    /// path (an empty line when it has none), the fingerprint of the skin it belongs to (see
    /// <see cref="AutosaveHistory.Fingerprint"/>), and for a skin without a file what it started as
    /// (its arms and texels), so a restart names the same file and shows the same mark.
    /// </summary>
    public static class AutosaveFile
    {
        public const string FileName = "autosave-file.txt";

        /// <summary>A path (at most 4096 bytes on Linux), a fingerprint and a skin's texels in base64 fit well within it.</summary>
        private const int MaxBytes = 32 * 1024;

        public static byte[] Encode(FileState state, byte[] fingerprint)
        {
            var text = new System.Text.StringBuilder();
            text.Append(state.path ?? "").Append('\n');
            text.Append(Convert.ToHexStringLower(fingerprint)).Append('\n');
            if (state.path == null && state.contents.texels is { } texels)
                text.Append(state.contents.arms == ArmVariant.Slim ? "slim " : "classic ").Append(Convert.ToBase64String(ToBytes(texels))).Append('\n');
            return System.Text.Encoding.UTF8.GetBytes(text.ToString());
        }

        /// <summary>What the file kept in <paramref name="folder"/> says of the autosave <paramref name="skin"/> restored with <paramref name="arms"/>.</summary>
        public sealed record Kept(string? path, FileContents? startedAs);

        /// <summary>
        /// The record kept in <paramref name="folder"/>, or null, with a line in the log, when there is
        /// none, it cannot be read, it belongs to another skin (a crash between the autosave's writes),
        /// or it names something other than the absolute path of a PNG or layered (.ora) file. The skin is then shown
        /// without a file.
        /// </summary>
        public static Kept? Read(string folder, IPixels skin, ArmVariant arms, ILog log)
        {
            string file = Path.Combine(folder, FileName);
            if (!File.Exists(file)) return null;
            if (BoundedFile.TryReadAll(file, MaxBytes, out var bytes) is not FileRead.Read and var problem)
            {
                log.Error($"{file} cannot be read ({problem}); the autosaved skin is shown without a file.");
                return null;
            }
            string[] lines;
            try { lines = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes).Split('\n'); }
            catch (System.Text.DecoderFallbackException)
            {
                log.Error($"{file} is not text; the autosaved skin is shown without a file.");
                return null;
            }
            if (lines.Length < 2 || !AutosaveHistory.Matches(lines[1], AutosaveHistory.Fingerprint(skin, arms)))
            {
                log.Info($"{file} belongs to another skin than the autosave; the autosaved skin is shown without a file.");
                return null;
            }
            string path = lines[0];
            if (path.Length == 0) return new Kept(null, lines.Length > 2 ? StartedAs(lines[2]) : null);
            if (Path.IsPathFullyQualified(path) && !path.Contains('\0') && (path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || OraFile.IsLayered(path)))
                return new Kept(path, null);
            log.Error($"{file} does not name a PNG or layered file; the autosaved skin is shown without one.");
            return null;
        }

        /// <summary>"ARMS BASE64" read back; null when malformed (the skin is then compared with what it is).</summary>
        private static FileContents? StartedAs(string line)
        {
            int space = line.IndexOf(' ');
            if (space < 0) return null;
            var arms = line[..space] switch { "slim" => ArmVariant.Slim, "classic" => ArmVariant.Classic, _ => (ArmVariant?)null };
            var bytes = new byte[FileContents.Size * FileContents.Size * 4];
            if (arms == null || !Convert.TryFromBase64String(line[(space + 1)..], bytes, out int n) || n != bytes.Length) return null;
            var texels = new Color32[FileContents.Size * FileContents.Size];
            for (int t = 0; t < texels.Length; t++) texels[t] = new Color32(bytes[4 * t], bytes[4 * t + 1], bytes[4 * t + 2], bytes[4 * t + 3]);
            return new FileContents(texels, arms.Value, false);
        }

        internal static byte[] ToBytes(Color32[] texels)
        {
            var bytes = new byte[texels.Length * 4];
            for (int t = 0; t < texels.Length; t++)
            {
                bytes[4 * t] = texels[t].r;
                bytes[4 * t + 1] = texels[t].g;
                bytes[4 * t + 2] = texels[t].b;
                bytes[4 * t + 3] = texels[t].a;
            }
            return bytes;
        }
    }
}
