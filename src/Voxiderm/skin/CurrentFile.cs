using Main.Controller;
using Voxiderm.Engine;

namespace Main.Model
{
    /// <summary>
    /// The file the skin was opened from or last saved as, if any, and whether the skin on the model
    /// differs from what that file holds; without a file, whether it differs from what it started as
    /// (the default, downloaded or catalogue skin it was). Each announced change of the cells compares
    /// only the texels it names, so painting costs a few comparisons, and undoing back to the file's
    /// state leaves nothing differing. Texels that no face shows are not compared: the skin never
    /// holds them. The arms count too: the same texels on other arms are another skin.
    /// </summary>
    public sealed class CurrentFile
    {
        private const int Size = SkinCells.Size;

        private readonly SkinCells cells;
        private readonly bool[] differs = new bool[Size * Size];
        private int differing;
        private bool relaidOut;
        // One contents object per file for the run, so that the history's steps and the file agree.
        private readonly Dictionary<string, FileContents> known = new();

        /// <summary>Which file the skin belongs to now.</summary>
        public FileState state { get; private set; }

        /// <summary>The file's full path, or null when the skin has none (a default, downloaded or catalogue skin).</summary>
        public string? path => state.path;

        /// <summary>The file's name, or null.</summary>
        public string? name => state.name;

        /// <summary>
        /// Whether the skin differs from what its file holds (a file that cannot be read, or one in
        /// the 64x32 layout, always does), or, without a file, from what it started as.
        /// </summary>
        public bool modified
        {
            get
            {
                var c = state.contents;
                if (c.texels == null) return path != null;
                return (path != null && c.olderLayout) || differing > 0 || c.arms != cells.arms;
            }
        }

        /// <summary>Raised when the skin took another file or none (not when it only came to differ from it).</summary>
        public event Action? PathChanged;

        /// <summary>Raised when the skin took another file state (a path, or the contents it is compared with).</summary>
        public event Action? StateChanged;

        public CurrentFile(SkinCells cells)
        {
            this.cells = cells;
            // Until the skin is first set, an untitled skin with nothing to differ from.
            state = new FileState(null, FileContents.Unread());
            cells.Changed += OnCellsChanged;
            cells.LayoutChanged += () => relaidOut = true;
        }

        /// <summary>What the cells show now, as a file would hold it, with their arms.</summary>
        private static FileContents OfCells(SkinCells cells)
        {
            const int Size = FileContents.Size;
            var texels = new Color32[Size * Size];
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                    texels[x + y * Size] = cells.Get(x, y).ToColor32();
            return new FileContents(texels, cells.arms, false);
        }

        /// <summary>
        /// The skin is now <paramref name="file"/>'s, which holds <paramref name="contents"/> (a 64x64 image, as read
        /// or as written) painted for <paramref name="arms"/>. A file in the 64x32 layout (<paramref name="olderLayout"/>,
        /// converted as it was read) differs from the skin whatever its texels, until the skin is saved over it.
        /// </summary>
        public void Set(string file, Texture2D contents, ArmVariant arms, bool olderLayout = false) =>
            Take(Path.GetFullPath(file), FileContents.Of(contents, arms, olderLayout));

        /// <summary>The skin is <paramref name="file"/>'s, whose texels cannot be read now: it counts as differing.</summary>
        public void SetUnread(string file) => Take(Path.GetFullPath(file), FileContents.Unread());

        /// <summary>The skin has no file; it is compared with what it is now, the skin it starts as.</summary>
        public void Clear() => Clear(OfCells(cells));

        /// <summary>The skin has no file; it is compared with <paramref name="startedAs"/>.</summary>
        public void Clear(FileContents startedAs)
        {
            // Already without a file and started as the same skin: nothing changes (the default skin over itself).
            if (state.path == null && state.contents.Same(startedAs)) return;
            Restore(new FileState(null, startedAs));
        }

        /// <summary>Takes <paramref name="to"/> back as the skin's file state (an undo, a redo, a restart).</summary>
        public void Restore(FileState to)
        {
            if (to.path != null) to = to with { contents = Shared(to.path, to.contents, update: false) };
            bool pathChanged = to.path != state.path;
            bool changed = !ReferenceEquals(to, state) && to != state;
            state = to;
            Recount();
            if (changed) StateChanged?.Invoke();
            if (pathChanged) PathChanged?.Invoke();
        }

        /// <summary>
        /// The contents object that stands for <paramref name="path"/> in this run: the first one seen,
        /// updated with <paramref name="contents"/> when they were just read or written.
        /// </summary>
        private FileContents Shared(string path, FileContents contents, bool update)
        {
            if (!known.TryGetValue(path, out var kept))
            {
                known[path] = contents;
                return contents;
            }
            if (update && !ReferenceEquals(kept, contents)) kept.Update(contents);
            return kept;
        }

        private void Take(string full, FileContents contents)
        {
            var shared = Shared(full, contents, update: true);
            var was = state;
            state = new FileState(full, shared);
            Recount();
            StateChanged?.Invoke();
            if (was.path != full) PathChanged?.Invoke();
        }

        private void OnCellsChanged(IReadOnlyList<Texel> texels)
        {
            if (state.contents.texels == null) return;
            // Faces that took other rectangles change which texels are shown: every texel is compared.
            if (relaidOut || texels.Count == 0)
            {
                relaidOut = false;
                Recount();
                return;
            }
            foreach (var t in texels) Compare(t.x + t.y * Size);
        }

        private void Recount()
        {
            relaidOut = false;
            for (int t = 0; t < Size * Size; t++) Compare(t);
        }

        private void Compare(int t)
        {
            var inFile = state.contents.texels;
            int x = t % Size, y = t / Size;
            bool now = inFile != null && cells.FaceAt(x, y) != null && cells.Get(x, y).ToColor32() != inFile[t];
            if (now == differs[t]) return;
            differs[t] = now;
            differing += now ? 1 : -1;
        }
    }
}
