using Main.Controller;
using Voxiderm.Engine;

namespace Main.Model
{
    /// <summary>
    /// The file the skin was opened from or last saved as, if any, and whether the skin on the model
    /// differs from what that file holds. The file's texels are kept as they were read or written;
    /// each announced change of the cells compares only the texels it names, so painting costs a
    /// few comparisons, and undoing back to the file's state leaves nothing differing. Texels that
    /// no face shows are not compared: the skin never holds them.
    /// </summary>
    public sealed class CurrentFile
    {
        private const int Size = SkinCells.Size;

        private readonly SkinCells cells;
        private readonly Color32[] inFile = new Color32[Size * Size];
        private readonly bool[] differs = new bool[Size * Size];
        private int differing;
        // The file's texels are not known (it could not be read when the autosave named it).
        private bool unread;
        // The file holds the older 64x32 layout, which a save writes as 64x64.
        private bool olderLayout;
        private bool relaidOut;

        /// <summary>The file's full path, or null when the skin has none (a default, downloaded or catalogue skin).</summary>
        public string? path { get; private set; }

        /// <summary>The file's name, or null.</summary>
        public string? name => path == null ? null : Path.GetFileName(path);

        /// <summary>Whether the skin has a file and differs from what it holds.</summary>
        public bool modified => path != null && (unread || olderLayout || differing > 0);

        /// <summary>Raised when the skin took another file or none (not when it only came to differ from it).</summary>
        public event Action? PathChanged;

        public CurrentFile(SkinCells cells)
        {
            this.cells = cells;
            cells.Changed += OnCellsChanged;
            cells.LayoutChanged += () => relaidOut = true;
        }

        /// <summary>
        /// The skin is now <paramref name="file"/>'s, which holds <paramref name="contents"/> (a 64x64 image, as read
        /// or as written). A file in the 64x32 layout (<paramref name="olderLayout"/>, converted as it was read)
        /// differs from the skin whatever its texels, until the skin is saved over it.
        /// </summary>
        public void Set(string file, Texture2D contents, bool olderLayout = false)
        {
            this.olderLayout = olderLayout;
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                    inFile[x + y * Size] = contents.GetPixel32(x, y);
            unread = false;
            Take(file);
            Recount();
        }

        /// <summary>The skin is <paramref name="file"/>'s, whose texels cannot be read now: it counts as differing.</summary>
        public void SetUnread(string file)
        {
            unread = true;
            olderLayout = false;
            Take(file);
        }

        /// <summary>The skin has no file.</summary>
        public void Clear()
        {
            unread = olderLayout = false;
            if (path == null) return;
            path = null;
            PathChanged?.Invoke();
        }

        private void Take(string file)
        {
            string full = Path.GetFullPath(file);
            bool changed = full != path;
            path = full;
            if (changed) PathChanged?.Invoke();
        }

        private void OnCellsChanged(IReadOnlyList<Texel> texels)
        {
            if (path == null || unread) return;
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
            for (int t = 0; t < Size * Size; t++) Compare(t);
        }

        private void Compare(int t)
        {
            int x = t % Size, y = t / Size;
            bool now = cells.FaceAt(x, y) != null && cells.Get(x, y).ToColor32() != inFile[t];
            if (now == differs[t]) return;
            differs[t] = now;
            differing += now ? 1 : -1;
        }
    }
}
