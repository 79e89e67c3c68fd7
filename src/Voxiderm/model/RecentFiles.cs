using Voxiderm.Engine;

namespace Voxiderm.Model
{
    /// <summary>
    /// The last files opened or saved, newest first, at most <see cref="Capacity"/>, kept in the
    /// settings (one full path a line). Without settings there are none.
    /// </summary>
    public sealed class RecentFiles(Func<Settings?> settings)
    {
        public const int Capacity = 8;
        public const string Key = "RecentFiles";

        /// <summary>The files, newest first.</summary>
        public IReadOnlyList<string> Files =>
            settings() is { } s ? s.GetString(Key).Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(Path.IsPathFullyQualified).Distinct().Take(Capacity).ToArray() : [];

        /// <summary>Puts <paramref name="path"/> first; the oldest beyond the capacity drops off.</summary>
        public void Add(string path)
        {
            string full = Path.GetFullPath(path);
            Store(Files.Where(f => f != full).Prepend(full));
        }

        /// <summary>Drops <paramref name="path"/> from the list.</summary>
        public void Remove(string path) => Store(Files.Where(f => f != path));

        private void Store(IEnumerable<string> files)
        {
            var s = settings();
            if (s == null) return;
            string text = string.Join('\n', files.Take(Capacity));
            if (text != s.GetString(Key)) s.SetString(Key, text);
        }
    }
}
