using Main.Controller;
using Main.View;
using Voxiderm.Engine;

namespace Main.Model
{
    /// <summary>
    /// The one way to reach the skin's cells by texel: which face shows texel (x, y), its colour
    /// read, written and erased there, the whole skin snapshotted from the cells and restored into
    /// them, and every face refreshed from the skin image. The cells stay the only holders of the
    /// painted colours; this keeps nothing but a table from texel to face.
    /// </summary>
    /// <remarks>
    /// Every change of a cell happens inside an edit scope (<see cref="Begin"/> ... <see cref="End"/>;
    /// a write outside one is a scope of its own). The scope keeps each written texel's colour from
    /// before its first write; a scope that changes cells beyond its writes (a restore, a refresh, a
    /// new layout) compares the whole skin instead. When the outermost scope ends, the texels whose
    /// colour changed are announced once (<see cref="Changed"/>) and the record of the change, with
    /// the reason, goes to <see cref="Edited"/>.
    /// </remarks>
    public sealed class SkinCells
    {
        public const int Size = Character.SkinSize;

        private readonly BodyPart[] faces;
        private readonly short[] faceAt = new short[Size * Size];

        // The open scope: its depth, reason and arms at the start, and each written texel's first colour.
        private int depth;
        private EditReason reason;
        private ArmVariant armsAtBegin;
        private FileState? fileAtBegin;
        private bool layoutChanged;
        private readonly bool[] touched = new bool[Size * Size];
        private readonly Color[] firstColour = new Color[Size * Size];
        private readonly List<ushort> written = new();
        private Color[,]? wholeBefore;
        private readonly List<Texel> changedTexels = new();

        /// <summary>
        /// Raised when an edit scope ends that changed cells: the texels whose colour changed (valid
        /// during the call), or none when only the faces' layout changed.
        /// </summary>
        public event Action<IReadOnlyList<Texel>>? Changed;

        /// <summary>Raised when an edit scope ends, with what it changed and why (also when it changed nothing).</summary>
        public event Action<CellChange>? Edited;

        /// <summary>
        /// Raised after faces took other rectangles of the skin (the arms changed shape) and the table
        /// from texel to face was built again; <see cref="Changed"/> follows when the scope ends.
        /// </summary>
        public event Action? LayoutChanged;

        /// <summary>Which file the skin belongs to, read at a scope's start and end, so that a change of file is part of the record.</summary>
        public Func<FileState>? fileState;

        /// <summary>The arms the faces are laid out for.</summary>
        public ArmVariant arms { get; private set; } = ArmVariant.Classic;

        public SkinCells(BodyPart[] faces)
        {
            this.faces = faces;
            Index();
        }

        private void Index()
        {
            Array.Fill(faceAt, (short)-1);
            for (int f = 0; f < faces.Length; f++)
            {
                var face = faces[f];
                for (int i = 0; i < face.width; i++)
                    for (int j = 0; j < face.height; j++)
                        faceAt[face.skinX + i + (face.skinY + j) * Size] = (short)f;
            }
        }

        // ------------------------------------------------------------ the edit scope

        /// <summary>An open edit scope; ending it (or disposing it) ends the scope.</summary>
        public readonly struct Scope(SkinCells cells) : IDisposable
        {
            public void End() => cells.End();
            public void Dispose() => cells.End();
        }

        /// <summary>Whether an edit scope is open.</summary>
        public bool Editing => depth > 0;

        /// <summary>
        /// Opens an edit scope for <paramref name="why"/>; a scope opened inside another joins it
        /// (the outer one's reason stands).
        /// </summary>
        public Scope Begin(EditReason why)
        {
            if (depth++ == 0)
            {
                reason = why;
                armsAtBegin = arms;
                fileAtBegin = fileState?.Invoke();
                layoutChanged = false;
            }
            return new Scope(this);
        }

        /// <summary>
        /// The open scope is about to change cells beyond its writes (every face at once, or the
        /// faces' layout): its record compares the whole skin from here.
        /// </summary>
        public void WholeSkin()
        {
            if (depth == 0 || wholeBefore != null) return;
            wholeBefore = Snapshot();
            foreach (var t in written) wholeBefore[t % Size, t / Size] = firstColour[t];
        }

        /// <summary>Ends the scope; the outermost end announces what changed.</summary>
        public void End()
        {
            if (depth == 0) throw new InvalidOperationException("No edit scope is open.");
            if (--depth > 0) return;
            var texels = new List<ushort>();
            var before = new List<Color>();
            var after = new List<Color>();
            changedTexels.Clear();
            if (wholeBefore is { } was)
            {
                var now = Snapshot();
                for (int y = 0; y < Size; y++)
                    for (int x = 0; x < Size; x++)
                        if (!CellChange.SameBits(was[x, y], now[x, y])) Add(x, y, was[x, y], now[x, y]);
            }
            else
                foreach (var t in written)
                {
                    int x = t % Size, y = t / Size;
                    var now = Get(x, y);
                    if (!CellChange.SameBits(firstColour[t], now)) Add(x, y, firstColour[t], now);
                }
            foreach (var t in written) touched[t] = false;
            written.Clear();
            wholeBefore = null;
            var fileNow = fileState?.Invoke();
            bool otherFile = fileAtBegin != null && fileNow != null && fileAtBegin != fileNow;
            var change = new CellChange(reason, texels.ToArray(), before.ToArray(), after.ToArray(), armsAtBegin, arms,
                otherFile ? fileAtBegin : null, otherFile ? fileNow : null);
            fileAtBegin = null;
            if (changedTexels.Count > 0 || layoutChanged) Changed?.Invoke(changedTexels);
            Edited?.Invoke(change);

            void Add(int x, int y, Color b, Color a)
            {
                texels.Add((ushort)(x + y * Size));
                before.Add(b);
                after.Add(a);
                changedTexels.Add(new Texel(x, y));
            }
        }

        /// <summary>Keeps texel (x, y)'s colour from before the scope's first write to it.</summary>
        private void Touch(int x, int y)
        {
            int t = x + y * Size;
            if (wholeBefore != null || touched[t]) return;
            touched[t] = true;
            firstColour[t] = Get(x, y);
            written.Add((ushort)t);
        }

        /// <summary>
        /// Writes each texel of <paramref name="change"/> back as it was before it, or forward as it
        /// was after (the arms are the caller's), in the open scope or one of its own.
        /// </summary>
        public void Apply(CellChange change, bool forward, EditReason why)
        {
            using var scope = Begin(why);
            for (int k = 0; k < change.Count; k++)
            {
                var t = change.TexelAt(k);
                Set(t.x, t.y, forward ? change.After(k) : change.Before(k));
            }
        }

        // ------------------------------------------------------------ reading and writing

        /// <summary>Builds the table from texel to face again, after faces took other rectangles for <paramref name="to"/>, and says so.</summary>
        public void Rebuild(ArmVariant to)
        {
            using var scope = Begin(EditReason.Paint);
            WholeSkin();
            arms = to;
            Index();
            layoutChanged = true;
            LayoutChanged?.Invoke();
        }

        /// <summary>Every face, in the order the model's hierarchy lists them.</summary>
        public IReadOnlyList<BodyPart> Faces => faces;

        /// <summary>The face that shows texel (x, y), or null where no face covers it.</summary>
        public BodyPart? FaceAt(int x, int y) =>
            (uint)x < Size && (uint)y < Size && faceAt[x + y * Size] is var f and >= 0 ? faces[f] : null;

        /// <summary>The built cell that shows texel (x, y), or null (no face there, or its cells not built yet).</summary>
        public Pixel? CellAt(int x, int y)
        {
            var face = FaceAt(x, y);
            if (face == null || !face.HasPixelsData()) return null;
            var p = face.GetPixel(x - face.skinX, y - face.skinY);
            return p == null || p.isDestroyed ? null : p;
        }

        /// <summary>The texel a cell shows.</summary>
        public static (int x, int y) TexelOf(Pixel cell) => (cell.parent.skinX + cell.i, cell.parent.skinY + cell.j);

        /// <summary>The colour of the cell at texel (x, y); transparent black where there is none.</summary>
        public Color Get(int x, int y)
        {
            var face = FaceAt(x, y);
            return face == null ? Color.Clear : face.GetPixelColor(x - face.skinX, y - face.skinY);
        }

        /// <summary>Gives the cell at texel (x, y) a colour; nothing where there is no built cell.</summary>
        public void Set(int x, int y, Color color)
        {
            var face = FaceAt(x, y);
            if (face == null) return;
            if (depth == 0)
            {
                using var scope = Begin(EditReason.Paint);
                Set(x, y, color);
                return;
            }
            Touch(x, y);
            face.Write(x - face.skinX, y - face.skinY, color);
        }

        /// <summary>Erases the cell at texel (x, y): white on the inner layer, nothing on the clothing.</summary>
        public void Erase(int x, int y)
        {
            var cell = CellAt(x, y);
            if (cell == null) return;
            using var scope = Begin(EditReason.Paint);
            Touch(x, y);
            cell.Show(cell.ErasedColour);
        }

        /// <summary>
        /// A snapshot of the skin from the cells, indexed [x, y]; texels no built face covers, and cells
        /// that are transparent black, give (0, 0, 0, 0).
        /// </summary>
        public Color[,] Snapshot()
        {
            var snapshot = new Color[Size, Size];
            // Each face copies its cells: transparent black leaves the entry alone, a later face wins.
            foreach (var face in faces) face.CopyInto(snapshot);
            return snapshot;
        }

        /// <summary>Gives every built cell the colour of its texel in <paramref name="snapshot"/>.</summary>
        public void Restore(Color[,] snapshot)
        {
            using var scope = Begin(EditReason.Paint);
            WholeSkin();
            foreach (var face in faces) face.ShowSnapshot(snapshot);
        }

        /// <summary>
        /// Every face with built cells shows the character's colour map again; faces without cells
        /// read it when they build.
        /// </summary>
        public void Refresh()
        {
            using var scope = Begin(EditReason.Paint);
            WholeSkin();
            foreach (var face in faces)
                if (face.HasPixelsData()) face.RefreshSkinData();
        }
    }
}
