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
    public sealed class SkinCells
    {
        public const int Size = Character.SkinSize;

        private readonly BodyPart[] faces;
        private readonly short[] faceAt = new short[Size * Size];

        /// <summary>Raised after cells changed through this object (an edit, a restore, a refresh or a new layout).</summary>
        public event Action? Changed;

        /// <summary>
        /// Raised after faces took other rectangles of the skin (the arms changed shape) and the table
        /// from texel to face was built again; <see cref="Changed"/> follows.
        /// </summary>
        public event Action? LayoutChanged;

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

        /// <summary>Builds the table from texel to face again, after faces took other rectangles, and says so.</summary>
        public void Rebuild()
        {
            Index();
            LayoutChanged?.Invoke();
            Changed?.Invoke();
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
            face.SetPixelColor(x - face.skinX, y - face.skinY, color);
            Changed?.Invoke();
        }

        /// <summary>Erases the cell at texel (x, y): white on the inner layer, nothing on the clothing.</summary>
        public void Erase(int x, int y)
        {
            var cell = CellAt(x, y);
            if (cell == null) return;
            cell.Erase();
            Changed?.Invoke();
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
            foreach (var face in faces) face.ShowSnapshot(snapshot);
            Changed?.Invoke();
        }

        /// <summary>
        /// Every face with built cells shows the character's colour map again; faces without cells
        /// read it when they build.
        /// </summary>
        public void Refresh()
        {
            foreach (var face in faces)
                if (face.HasPixelsData()) face.RefreshSkinData();
            Changed?.Invoke();
        }
    }
}
