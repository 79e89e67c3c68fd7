using Main.Model;

namespace Voxiderm.Tools
{
    /// <summary>A rectangle of skin texels: its lower-left texel (y from the bottom) and its size.</summary>
    public readonly record struct TexelRect(int x, int y, int width, int height)
    {
        public static readonly TexelRect Sheet = new(0, 0, SkinCells.Size, SkinCells.Size);

        public int xMax => x + width;
        public int yMax => y + height;

        public bool Contains(int tx, int ty) => tx >= x && tx < xMax && ty >= y && ty < yMax;

        public bool Contains(TexelRect r) => r.x >= x && r.y >= y && r.xMax <= xMax && r.yMax <= yMax;

        public static TexelRect Of(BodyPart face) => new(face.skinX, face.skinY, face.width, face.height);

        /// <summary>The rectangle from one texel to another, both included, in either order.</summary>
        public static TexelRect Between(Texel a, Texel b) =>
            new(Math.Min(a.x, b.x), Math.Min(a.y, b.y), Math.Abs(a.x - b.x) + 1, Math.Abs(a.y - b.y) + 1);
    }

    /// <summary>
    /// The texels a selection holds, on the flat sheet of the skin: a rectangle, or any set of them
    /// (every face of a layer). Never changed once made; an empty one is never made.
    /// </summary>
    public sealed class SelectionArea
    {
        private const int Size = SkinCells.Size;
        private readonly bool[] mask;

        /// <summary>The smallest rectangle round the texels.</summary>
        public TexelRect bounds { get; }

        /// <summary>How many texels it holds.</summary>
        public int count { get; }

        private SelectionArea(bool[] mask, TexelRect bounds, int count) => (this.mask, this.bounds, this.count) = (mask, bounds, count);

        /// <summary>Whether it is a whole rectangle.</summary>
        public bool isRectangle => count == bounds.width * bounds.height;

        public bool Contains(int x, int y) => (uint)x < Size && (uint)y < Size && mask[x + y * Size];

        public bool Contains(Texel t) => Contains(t.x, t.y);

        /// <summary>The texels of <paramref name="r"/> on the sheet; null when none is.</summary>
        public static SelectionArea? Rect(TexelRect r) => Where(r, (_, _) => true);

        /// <summary>The texels of <paramref name="within"/> on the sheet that <paramref name="holds"/> takes; null when it takes none.</summary>
        public static SelectionArea? Where(TexelRect within, Func<int, int, bool> holds)
        {
            var mask = new bool[Size * Size];
            int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue, n = 0;
            for (int y = Math.Max(0, within.y); y < Math.Min(Size, within.yMax); y++)
                for (int x = Math.Max(0, within.x); x < Math.Min(Size, within.xMax); x++)
                {
                    if (!holds(x, y)) continue;
                    mask[x + y * Size] = true;
                    (x0, y0, x1, y1, n) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y), n + 1);
                }
            return n == 0 ? null : new SelectionArea(mask, new TexelRect(x0, y0, x1 - x0 + 1, y1 - y0 + 1), n);
        }

        /// <summary>Every texel held, row by row from the bottom.</summary>
        public IEnumerable<Texel> Texels()
        {
            var b = bounds;
            for (int y = b.y; y < b.yMax; y++)
                for (int x = b.x; x < b.xMax; x++)
                    if (mask[x + y * Size]) yield return new Texel(x, y);
        }
    }
}
