namespace Voxiderm.Skin
{
    /// <summary>
    /// The file the skin was opened from or last saved as, if any, and whether the document differs
    /// from what that file holds; without a file, whether it differs from what it started as (the
    /// default, downloaded or catalogue skin it was). Each announced change compares only the texels
    /// it names, so painting costs a few comparisons, and undoing back to the file's state leaves
    /// nothing differing. Texels that no face shows are not compared: the skin never holds them. The
    /// arms count too: the same texels on other arms are another skin.
    /// </summary>
    public sealed class CurrentFile
    {
        private const int Size = SkinLayout.Size;

        private readonly SkinDocument document;
        private readonly bool[] differs = new bool[Size * Size];
        private int differing;
        private bool relaidOut;
        private string? shownPath;
        // One contents object per file for the run, so that the history's steps and the file agree.
        private readonly Dictionary<string, FileContents> known = new();

        /// <summary>Which file the skin belongs to now (the document's).</summary>
        public FileState state => document.file;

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
                if ((path != null && c.olderLayout) || differing > 0 || c.arms != document.arms) return true;
                // Drawn the same: a layered file may still differ in its layers (worked out once a change).
                if (c.layers == null) return false;
                if (layersStale)
                {
                    layersDiffer = !FileContents.LayersOf(document.ToLayered()).AsSpan().SequenceEqual(c.layers);
                    layersStale = false;
                }
                return layersDiffer;
            }
        }

        private bool layersStale = true, layersDiffer;

        /// <summary>Raised when the skin took another file or none (not when it only came to differ from it).</summary>
        public event Action? PathChanged;

        /// <summary>Raised when the skin took another file state (a path, or the contents it is compared with).</summary>
        public event Action? StateChanged;

        public CurrentFile(SkinDocument document)
        {
            this.document = document;
            document.Changed += OnChanged;
            document.ArmsChanged += _ => relaidOut = true;
            document.FileChanged += OnFileChanged;
            document.LayersChanged += () => layersStale = true;
            document.LayerTexelsChanged += _ => layersStale = true;
            document.Changed += _ => layersStale = true;
        }

        /// <summary>The skin is now the layered file <paramref name="file"/>'s, which holds <paramref name="skin"/>; otherwise as <see cref="Set"/>.</summary>
        public void SetLayered(string file, LayeredSkin skin, bool olderLayout = false, bool recorded = true) =>
            Take(Path.GetFullPath(file), FileContents.Of(skin, olderLayout), recorded);

        /// <summary>
        /// The skin is now <paramref name="file"/>'s, which holds <paramref name="contents"/> (a 64x64 image, as read
        /// or as written) painted for <paramref name="arms"/>. A file in the 64x32 layout (<paramref name="olderLayout"/>,
        /// converted as it was read) differs from the skin whatever its texels, until the skin is saved over it.
        /// </summary>
        /// <remarks>
        /// Which file the skin belongs to is part of the open transaction's step when <paramref name="recorded"/>
        /// (an Open: its undo brings the file before it back); a save, or the file named beside the autosave, is not.
        /// </remarks>
        public void Set(string file, IPixels contents, ArmVariant arms, bool olderLayout = false, bool recorded = true) =>
            Take(Path.GetFullPath(file), FileContents.Of(contents, arms, olderLayout), recorded);

        /// <summary>The skin is <paramref name="file"/>'s, whose texels cannot be read now: it counts as differing.</summary>
        public void SetUnread(string file, bool recorded = true) => Take(Path.GetFullPath(file), FileContents.Unread(), recorded);

        /// <summary>The skin has no file; it is compared with what it is now, the skin it starts as.</summary>
        public void Clear(bool recorded = true) => Clear(FileContents.Of(document), recorded);

        /// <summary>The skin has no file; it is compared with <paramref name="startedAs"/>.</summary>
        public void Clear(FileContents startedAs, bool recorded = true)
        {
            // Already without a file and started as the same skin: nothing changes (the default skin over itself).
            if (state.path == null && state.contents.Same(startedAs)) return;
            document.SetFile(new FileState(null, startedAs), recorded);
        }

        private void Take(string full, FileContents contents, bool recorded)
        {
            bool same = known.TryGetValue(full, out var kept) && state.path == full;
            var shared = Shared(full, contents, update: true);
            if (same && ReferenceEquals(state.contents, kept))
            {
                // The same file read or written again: what it holds changed, not which file it is.
                Recount();
                StateChanged?.Invoke();
                return;
            }
            document.SetFile(new FileState(full, shared), recorded);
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

        private void OnFileChanged()
        {
            layersStale = true;
            // A step of an earlier run names a file by its own contents: this run's stand for it.
            if (state.path is { } p && Shared(p, state.contents, update: false) is var shared && !ReferenceEquals(shared, state.contents))
            {
                document.SetFile(state with { contents = shared }, recorded: false);
                return;
            }
            Recount();
            bool pathChanged = state.path != shownPath;
            shownPath = state.path;
            StateChanged?.Invoke();
            if (pathChanged) PathChanged?.Invoke();
        }

        private void OnChanged(IReadOnlyList<Texel> texels)
        {
            if (state.contents.texels == null) return;
            // Faces that took other rectangles change which texels are shown: every texel is compared.
            if (relaidOut || texels.Count == 0)
            {
                Recount();
                return;
            }
            foreach (var t in texels) Compare(t.x + t.y * Size);
        }

        private void Recount()
        {
            relaidOut = false;
            layersStale = true;
            for (int t = 0; t < Size * Size; t++) Compare(t);
        }

        private void Compare(int t)
        {
            var inFile = state.contents.texels;
            int x = t % Size, y = t / Size;
            bool now = inFile != null && document.Shows(x, y) && document.Get(x, y).ToColor32() != inFile[t];
            if (now == differs[t]) return;
            differs[t] = now;
            differing += now ? 1 : -1;
        }
    }
}
