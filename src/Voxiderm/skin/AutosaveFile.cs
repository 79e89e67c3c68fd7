using Voxiderm.Engine;

namespace Main.Controller
{
    /// <summary>
    /// The file the autosaved skin belongs to, in a small text file beside autosave.png (its full
    /// path, or nothing when the skin has none), written with it, so a restart names the same file.
    /// </summary>
    public static class AutosaveFile
    {
        public const string FileName = "autosave-file.txt";

        /// <summary>A path is at most this long on Linux; a longer text is not this file's.</summary>
        private const int MaxBytes = 4096;

        public static byte[] Encode(string? path) => System.Text.Encoding.UTF8.GetBytes((path ?? "") + "\n");

        /// <summary>The file kept in <paramref name="folder"/>, or null (none kept, or a text that is not an absolute path, logged).</summary>
        public static string? Read(string folder, Logger log)
        {
            string file = Path.Combine(folder, FileName);
            if (!File.Exists(file)) return null;
            switch (BoundedFile.TryReadAll(file, MaxBytes, out var bytes))
            {
                case FileRead.Read:
                    string text = System.Text.Encoding.UTF8.GetString(bytes).TrimEnd('\n');
                    if (text.Length == 0) return null;
                    if (Path.IsPathFullyQualified(text) && !text.Contains('\n') && !text.Contains('\0')) return text;
                    log.Error($"{file} does not name a file; the autosaved skin is shown without one.");
                    return null;
                case var problem:
                    log.Error($"{file} cannot be read ({problem}); the autosaved skin is shown without a file.");
                    return null;
            }
        }
    }
}
