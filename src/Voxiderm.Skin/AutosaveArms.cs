
namespace Voxiderm.Skin
{
    /// <summary>
    /// The arms the autosave was written with, in a small text file beside autosave.png: "classic"
    /// or "slim", then the fingerprint of the skin they belong to (see <see cref="AutosaveHistory.Fingerprint"/>),
    /// so that arms left by a write that did not finish are never put on another skin's texels.
    /// </summary>
    public static class AutosaveArms
    {
        public const string FileName = "autosave-arms.txt";

        public static byte[] Encode(ArmVariant arms, byte[] fingerprint) =>
            System.Text.Encoding.ASCII.GetBytes($"{Word(arms)}\n{Convert.ToHexStringLower(fingerprint)}\n");

        private static string Word(ArmVariant arms) => arms == ArmVariant.Slim ? "slim" : "classic";

        /// <summary>
        /// The arms kept in <paramref name="folder"/> for <paramref name="skin"/>, the autosave just read; null,
        /// with a line in the log, when there is no such file, it cannot be read, says something else, or
        /// belongs to another skin (a crash between the autosave's writes). The caller then tells the
        /// arms from the texels.
        /// </summary>
        public static ArmVariant? Read(string folder, IPixels skin, ILog log)
        {
            string file = Path.Combine(folder, FileName);
            if (!File.Exists(file)) return null;
            // A few bytes say it; anything longer is not this file's text and is not read whole.
            if (BoundedFile.TryReadAll(file, 256, out var bytes) is not FileRead.Read and var problem)
            {
                log.Error($"{file} cannot be read ({problem}); the autosave's arms are told from its texels.");
                return null;
            }
            var lines = System.Text.Encoding.UTF8.GetString(bytes).Split('\n');
            foreach (var arms in Enum.GetValues<ArmVariant>())
            {
                if (lines[0].Trim() != Word(arms)) continue;
                if (lines.Length > 1 && AutosaveHistory.Matches(lines[1].Trim(), AutosaveHistory.Fingerprint(skin, arms))) return arms;
                log.Info($"{file} belongs to another skin than the autosave; its arms are told from its texels.");
                return null;
            }
            log.Error($"{file} says neither classic nor slim; the autosave's arms are told from its texels.");
            return null;
        }
    }
}
