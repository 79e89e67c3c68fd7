using Main.Model;
using Main.View;
using Voxiderm.Engine;

namespace Voxiderm.Tools
{
    /// <summary>The texel under the pointer alone.</summary>
    public sealed class SingleCell : IStrokeShape
    {
        public void Collect(Texel hit, SkinCells cells, List<Texel> into) => into.Add(hit);
        public void EndStroke() { }
    }

    /// <summary>Every texel of the face under the pointer.</summary>
    public sealed class WholeFace : IStrokeShape
    {
        public void Collect(Texel hit, SkinCells cells, List<Texel> into)
        {
            var face = cells.FaceAt(hit.x, hit.y);
            if (face == null) return;
            for (int i = 0; i < face.width; i++)
                for (int j = 0; j < face.height; j++)
                    into.Add(new Texel(face.skinX + i, face.skinY + j));
        }

        public void EndStroke() { }
    }
}

namespace Voxiderm.Tools
{
    /// <summary>The shapes the shape tool draws.</summary>
    public enum ShapeKind { Rectangle, Ellipse }

    /// <summary>The texels of a rectangle or an ellipse in the box between two corner texels, outlined or filled.</summary>
    public static class ShapeTexels
    {
        /// <summary>
        /// The corner that makes the box from <paramref name="from"/> square (Shift): its longer side
        /// in both directions, toward <paramref name="to"/>.
        /// </summary>
        public static Texel Square(Texel from, Texel to)
        {
            int dx = to.x - from.x, dy = to.y - from.y;
            int side = Math.Max(Math.Abs(dx), Math.Abs(dy));
            return new Texel(from.x + (dx < 0 ? -side : side), from.y + (dy < 0 ? -side : side));
        }

        /// <summary>
        /// Adds the texels of <paramref name="kind"/> in the box from <paramref name="a"/> to <paramref name="b"/>
        /// (both included), row by row: every texel inside when <paramref name="filled"/>, else those inside
        /// with a side on the outside (an unbroken outline, one texel thick).
        /// </summary>
        public static void Collect(ShapeKind kind, bool filled, Texel a, Texel b, List<Texel> into)
        {
            int x0 = Math.Min(a.x, b.x), x1 = Math.Max(a.x, b.x), y0 = Math.Min(a.y, b.y), y1 = Math.Max(a.y, b.y);
            var box = (x0, x1, y0, y1);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    if (!Inside(kind, box, x, y)) continue;
                    if (filled || !Inside(kind, box, x - 1, y) || !Inside(kind, box, x + 1, y) || !Inside(kind, box, x, y - 1) || !Inside(kind, box, x, y + 1))
                        into.Add(new Texel(x, y));
                }
        }

        private static bool Inside(ShapeKind kind, (int x0, int x1, int y0, int y1) box, int x, int y)
        {
            if (x < box.x0 || x > box.x1 || y < box.y0 || y > box.y1) return false;
            if (kind == ShapeKind.Rectangle) return true;
            // The texels whose middles lie in the ellipse of the box, drawn a little inside its edge so
            // that a small circle loses its corners (3 by 3 is a plus, not a square).
            float rx = (box.x1 - box.x0 + 1) / 2f - 0.1f, ry = (box.y1 - box.y0 + 1) / 2f - 0.1f;
            float dx = (x - (box.x0 + box.x1) / 2f) / rx, dy = (y - (box.y0 + box.y1) / 2f) / ry;
            return dx * dx + dy * dy <= 1f;
        }
    }
}
