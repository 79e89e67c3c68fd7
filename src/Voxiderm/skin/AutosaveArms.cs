using Main.Model;
using Voxiderm.Engine;

namespace Main.Controller
{
    /// <summary>
    /// The arms the autosave was written with, in a small text file beside autosave.png
    /// ("classic" or "slim"), written just after it, so a restart shows the same arms.
    /// </summary>
    public static class AutosaveArms
    {
        public const string FileName = "autosave-arms.txt";

        public static byte[] Encode(ArmVariant arms) => System.Text.Encoding.ASCII.GetBytes(Word(arms) + "\n");

        private static string Word(ArmVariant arms) => arms == ArmVariant.Slim ? "slim" : "classic";

        /// <summary>
        /// The arms kept in <paramref name="folder"/>: classic when there is no such file (an autosave
        /// written before the arms were kept had classic arms), and classic, with a line in the log,
        /// when the file cannot be read or says something else.
        /// </summary>
        public static ArmVariant Read(string folder, Logger log)
        {
            string file = Path.Combine(folder, FileName);
            if (!File.Exists(file)) return ArmVariant.Classic;
            string text;
            // A few bytes say it; anything longer is not this file's text and is not read whole.
            switch (BoundedFile.TryReadAll(file, 64, out var bytes))
            {
                case FileRead.Read: text = System.Text.Encoding.UTF8.GetString(bytes).Trim(); break;
                case FileRead.TooLarge: text = "(a long text)"; break;
                case var problem:
                    log.Error($"{file} cannot be read ({problem}); the autosave is shown with classic arms.");
                    return ArmVariant.Classic;
            }
            foreach (var arms in Enum.GetValues<ArmVariant>())
                if (text == Word(arms)) return arms;
            log.Error($"{file} says \"{text}\", neither classic nor slim; the autosave is shown with classic arms.");
            return ArmVariant.Classic;
        }
    }
}
