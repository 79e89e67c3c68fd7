using Main.Model;

namespace Voxiderm.Tools
{
    /// <summary>
    /// Texels lifted from a skin or brought from a picture: a rectangle of colours, and which of them
    /// belong to the piece (a selection of a whole layer leaves the other layer's texels out). Texel
    /// (i, j) has j from the bottom, as on the sheet. Never changed once made: a flip or a turn makes
    /// another.
    /// </summary>
    public sealed class SkinPiece
    {
        private readonly Color[] colours;
        private readonly bool[] holds;

        public int width { get; }
        public int height { get; }

        private SkinPiece(int width, int height, Color[] colours, bool[] holds) =>
            (this.width, this.height, this.colours, this.holds) = (width, height, colours, holds);

        public Color this[int i, int j] => colours[i + j * width];

        public bool Holds(int i, int j) => holds[i + j * width];

        /// <summary>
        /// The colours of <paramref name="area"/>'s texels in <paramref name="cells"/>, in its bounding
        /// rectangle; the sheet's bare ground a rectangle crosses is none of the piece's.
        /// </summary>
        public static SkinPiece Take(SkinCells cells, SelectionArea area)
        {
            var b = area.bounds;
            var colours = new Color[b.width * b.height];
            var holds = new bool[colours.Length];
            for (int j = 0; j < b.height; j++)
                for (int i = 0; i < b.width; i++)
                {
                    int k = i + j * b.width;
                    holds[k] = area.Contains(b.x + i, b.y + j) && cells.FaceAt(b.x + i, b.y + j) != null;
                    if (holds[k]) colours[k] = cells.Get(b.x + i, b.y + j);
                }
            return new SkinPiece(b.width, b.height, colours, holds);
        }

        /// <summary>A picture's texels; <paramref name="which"/> says which belong to the piece (null: all).</summary>
        public static SkinPiece Of(IPixels picture, bool[]? which = null)
        {
            int w = picture.width, h = picture.height;
            var colours = new Color[w * h];
            for (int j = 0; j < h; j++)
                for (int i = 0; i < w; i++)
                    colours[i + j * w] = picture.GetPixel32(i, j).ToColor();
            return new SkinPiece(w, h, colours, which is { } given && given.Length == w * h ? (bool[])given.Clone() : Enumerable.Repeat(true, w * h).ToArray());
        }

        /// <summary>The piece as the clipboard's PNG, copied from skin texel (<paramref name="x"/>, <paramref name="y"/>).</summary>
        public byte[] ToPng(int x, int y)
        {
            var picture = new Picture(width, height);
            for (int j = 0; j < height; j++)
                for (int i = 0; i < width; i++)
                    picture.SetPixel32(i, j, holds[i + j * width] ? colours[i + j * width].ToColor32() : default);
            return PieceFile.Encode(picture, x, y, holds);
        }

        /// <summary>Left and right swapped.</summary>
        public SkinPiece FlippedHorizontally() => Remapped(width, height, (i, j) => (width - 1 - i, j));

        /// <summary>Top and bottom swapped.</summary>
        public SkinPiece FlippedVertically() => Remapped(width, height, (i, j) => (i, height - 1 - j));

        /// <summary>A quarter turn clockwise, as the sheet shows it: the top row becomes the right column.</summary>
        public SkinPiece Turned() => Remapped(height, width, (i, j) => (width - 1 - j, i));

        /// <summary>A piece of <paramref name="w"/> by <paramref name="h"/> whose texel (i, j) is this one's at <paramref name="from"/>(i, j).</summary>
        private SkinPiece Remapped(int w, int h, Func<int, int, (int i, int j)> from)
        {
            var c = new Color[w * h];
            var held = new bool[w * h];
            for (int j = 0; j < h; j++)
                for (int i = 0; i < w; i++)
                {
                    var (si, sj) = from(i, j);
                    c[i + j * w] = colours[si + sj * width];
                    held[i + j * w] = holds[si + sj * width];
                }
            return new SkinPiece(w, h, c, held);
        }
    }
}
