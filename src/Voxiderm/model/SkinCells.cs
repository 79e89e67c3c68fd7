using Main.View;

namespace Voxiderm.Model
{
    /// <summary>
    /// The model's cells as a view of the skin's document: which face shows texel (x, y), and the
    /// texel's colour read, written and erased there through the document. The document holds the
    /// colours; this holds the table from texel to face and tells each face which of its cells to
    /// show again when the document says texels changed.
    /// </summary>
    public sealed class SkinCells
    {
        public const int Size = SkinDocument.Size;

        private readonly BodyPart[] faces;
        private readonly short[] faceAt = new short[Size * Size];

        /// <summary>The document the cells show.</summary>
        public SkinDocument document { get; }

        /// <summary>
        /// Raised when an edit scope of the document ends that changed texels, once every cell shows them:
        /// the texels whose colour changed (valid during the call), or none when only the layout changed.
        /// </summary>
        public event Action<IReadOnlyList<Texel>>? Changed;

        /// <summary>Raised after faces took other rectangles of the skin (the arms changed shape) and the table from texel to face was built again.</summary>
        public event Action? LayoutChanged;

        /// <summary>The arms the faces are laid out for.</summary>
        public ArmVariant arms => document.arms;

        public SkinCells(BodyPart[] faces, SkinDocument document)
        {
            this.faces = faces;
            this.document = document;
            Index();
            document.Changed += OnChanged;
            // Each built cell remembers the colour of the skin last loaded; the cells it changed are shown when its scope ends.
            document.Loaded += () =>
            {
                foreach (var face in faces) face.RememberLoadedColours();
            };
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

        private void OnChanged(IReadOnlyList<Texel> texels)
        {
            foreach (var t in texels)
                if (FaceAt(t.x, t.y) is { } face) face.Show(t.x - face.skinX, t.y - face.skinY);
            Changed?.Invoke(texels);
        }

        /// <summary>Opens an edit scope of the document: the views hear of its changes once, when the outermost one ends.</summary>
        public SkinDocument.Scope Edit() => document.Edit();

        /// <summary>Whether an edit scope is open.</summary>
        public bool Editing => document.Editing;

        /// <summary>Builds the table from texel to face again, after faces took other rectangles, and says so.</summary>
        public void Rebuild()
        {
            // A preview laid out for the old faces would show on the wrong cells.
            ShowPreview(null);
            Index();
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

        /// <summary>The colour of texel (x, y); transparent black where no face shows one.</summary>
        public Color Get(int x, int y) => FaceAt(x, y) == null ? Color.Clear : document.Get(x, y);

        /// <summary>Gives texel (x, y) a colour in the document; nothing where no face shows it.</summary>
        public void Set(int x, int y, Color color)
        {
            if (FaceAt(x, y) != null) document.Set(x, y, color);
        }

        /// <summary>Erases texel (x, y): white on the inner layer, nothing on the clothing; on a work layer, nothing.</summary>
        public void Erase(int x, int y)
        {
            if (ErasedColourAt(x, y) is { } c) document.Set(x, y, c);
        }

        /// <summary>
        /// What erasing texel (x, y) writes on the layer painted on: on the skin's own, white on the inner
        /// layer (the game shows a see-through inner texel black) and nothing on the clothing; on a work
        /// layer, nothing, so the layers below show through. Null where no face shows the texel.
        /// </summary>
        public Color? ErasedColourAt(int x, int y) =>
            FaceAt(x, y) is { } face ? document.paintLayer != null ? Color.Clear : Pixel.ErasedColourOf(face) : null;

        // ------------------------------------------------------------ the preview

        // The colour each texel of the preview shows; the last preview's, to tell which texels change.
        private readonly Color[] previewColour = new Color[Size * Size], wasColour = new Color[Size * Size];
        private readonly bool[] previewed = new bool[Size * Size], wasPreviewed = new bool[Size * Size];
        private readonly List<int> previewTexels = new(), lastPreview = new();
        private readonly List<Texel> previewChanged = new();

        /// <summary>Raised when the preview changed: the texels whose shown colour changed (valid during the call).</summary>
        public event Action<IReadOnlyList<Texel>>? PreviewChanged;

        /// <summary>Whether some texel is shown in a colour of a preview.</summary>
        public bool Previewing => previewTexels.Count > 0;

        /// <summary>The texels a preview shows now.</summary>
        public IEnumerable<Texel> PreviewTexels => previewTexels.Select(t => new Texel(t % Size, t / Size));

        /// <summary>
        /// Shows <paramref name="shown"/> over the document (a tool's live preview): the cells and the
        /// sheet draw those texels in those colours while the document keeps its own, so nothing of it
        /// changes and no step is made. Null or empty: every texel shows the document again.
        /// </summary>
        public void ShowPreview(IReadOnlyList<(Texel texel, Color colour)>? shown)
        {
            if ((shown == null || shown.Count == 0) && previewTexels.Count == 0) return;
            lastPreview.Clear();
            lastPreview.AddRange(previewTexels);
            foreach (int t in lastPreview) (wasPreviewed[t], wasColour[t], previewed[t]) = (true, previewColour[t], false);
            previewTexels.Clear();
            if (shown != null)
                foreach (var (texel, colour) in shown)
                {
                    if (FaceAt(texel.x, texel.y) == null) continue;
                    int t = texel.x + texel.y * Size;
                    if (!previewed[t]) previewTexels.Add(t);
                    previewed[t] = true;
                    previewColour[t] = colour;
                }
            previewChanged.Clear();
            foreach (int t in lastPreview)
                if (!previewed[t] || !CellChange.SameBits(wasColour[t], previewColour[t])) previewChanged.Add(new Texel(t % Size, t / Size));
            foreach (int t in previewTexels)
                if (!wasPreviewed[t]) previewChanged.Add(new Texel(t % Size, t / Size));
            foreach (int t in lastPreview) wasPreviewed[t] = false;
            if (previewChanged.Count == 0) return;
            foreach (var t in previewChanged)
                if (FaceAt(t.x, t.y) is { } face) face.Show(t.x - face.skinX, t.y - face.skinY);
            PreviewChanged?.Invoke(previewChanged);
        }

        /// <summary>The colour shown at texel (x, y): a preview's there, else the document's.</summary>
        public Color Shown(int x, int y) =>
            (uint)x < Size && (uint)y < Size && previewed[x + y * Size] ? previewColour[x + y * Size] : Get(x, y);

        /// <summary>A snapshot of the skin, indexed [x, y]; texels no face shows give (0, 0, 0, 0).</summary>
        public Color[,] Snapshot() => document.Snapshot();

        /// <summary>Gives every shown texel the colour of its entry in <paramref name="snapshot"/>.</summary>
        public void Restore(Color[,] snapshot)
        {
            using var scope = document.Edit();
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                    Set(x, y, snapshot[x, y]);
        }
    }
}
