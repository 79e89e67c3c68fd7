using System.Numerics;
using Main.Model;
using Main.View;
using Voxiderm.Engine;

namespace Voxiderm.Tools
{
    /// <summary>
    /// For every cell, the cells that share one of its edges on the surface of its body part's box,
    /// as the eye sees the model: its neighbours on its face and, at a face's rim, the cells of the
    /// next face across the box's edge (which lie apart on the flat sheet). Each layer of a part is
    /// a box of its own, and two parts never join, even where their faces touch. Found from where
    /// the faces' rims are in their part's own space, so it holds in any pose; built when first
    /// asked for and again after <see cref="Invalidate"/>.
    /// </summary>
    public sealed class SurfaceMap
    {
        private const int Size = SkinCells.Size;
        /// <summary>Up to four neighbours a texel; -1 where an edge has none.</summary>
        public const int MaxNeighbours = 4;
        // Edge midpoints on a part lie on a grid of half a cell (0.1): rounding to a twentieth keeps them apart.
        private const float Grid = 20f;

        private short[]? map;

        public void Invalidate() => map = null;

        /// <summary>The neighbours of texel <paramref name="t"/>: four entries, each x + 64 y, or -1 for none.</summary>
        public ReadOnlySpan<short> NeighboursOf(SkinCells cells, Texel t)
        {
            map ??= Build(cells);
            return new ReadOnlySpan<short>(map, (t.x + t.y * Size) * MaxNeighbours, MaxNeighbours);
        }

        private static short[] Build(SkinCells cells)
        {
            var result = new short[Size * Size * MaxNeighbours];
            Array.Fill(result, (short)-1);
            var parts = new Dictionary<Transform, int>();
            var byEdge = new Dictionary<(int part, int x, int y, int z), short>();
            const float half = BodyPart.CellScale / 2;
            foreach (var face in cells.Faces)
            {
                var part = face.transform.parent;
                if (part == null || !face.HasPixelsData()) continue;
                if (!parts.TryGetValue(part, out int partId)) parts[part] = partId = parts.Count;
                var toPart = face.transform.LocalToWorldMatrix * part.WorldToLocalMatrix;
                for (int i = 0; i < face.width; i++)
                    for (int j = 0; j < face.height; j++)
                    {
                        short self = (short)(face.skinX + i + (face.skinY + j) * Size);
                        // Within the face the grid says it; at its rim, the edge's midpoint finds the next face's cell.
                        if (i + 1 < face.width) { Link(result, self, (short)(self + 1)); Link(result, (short)(self + 1), self); }
                        if (j + 1 < face.height) { Link(result, self, (short)(self + Size)); Link(result, (short)(self + Size), self); }
                        var centre = new Vector3(BodyPart.CellSpacing * i, BodyPart.CellSpacing * j, 0);
                        if (i == 0) Rim(centre - new Vector3(half, 0, 0));
                        if (i == face.width - 1) Rim(centre + new Vector3(half, 0, 0));
                        if (j == 0) Rim(centre - new Vector3(0, half, 0));
                        if (j == face.height - 1) Rim(centre + new Vector3(0, half, 0));

                        void Rim(Vector3 edge)
                        {
                            var mid = Vector3.Transform(edge, toPart);
                            var key = (partId, (int)MathF.Round(mid.X * Grid), (int)MathF.Round(mid.Y * Grid), (int)MathF.Round(mid.Z * Grid));
                            if (byEdge.Remove(key, out var other)) { Link(result, self, other); Link(result, other, self); }
                            else byEdge[key] = self;
                        }
                    }
            }
            return result;
        }

        private static void Link(short[] map, short from, short to)
        {
            int at = from * MaxNeighbours;
            for (int k = 0; k < MaxNeighbours; k++)
                if (map[at + k] < 0) { map[at + k] = to; return; }
        }
    }

    /// <summary>The colour a fill compares: the bytes the skin file keeps, every see-through texel alike.</summary>
    public static class FillColour
    {
        public static uint Of(Color c)
        {
            var b = c.ToColor32();
            return b.a == 0 ? 0u : (uint)(b.r | b.g << 8 | b.b << 16 | b.a << 24);
        }
    }

    /// <summary>
    /// The cells of the hit cell's colour joined to it over the surface of its body part (<see cref="SurfaceMap"/>),
    /// on its layer: across the edges between the part's faces.
    /// </summary>
    public sealed class SameColourFill(Func<SurfaceMap> surface) : IStrokeShape
    {
        private readonly bool[] reached = new bool[SkinCells.Size * SkinCells.Size];
        private readonly Stack<short> open = new();

        public void Collect(Texel hit, SkinCells cells, List<Texel> into)
        {
            if (cells.CellAt(hit.x, hit.y) == null) return;
            var map = surface();
            uint colour = FillColour.Of(cells.Get(hit.x, hit.y));
            int start = into.Count;
            Array.Clear(reached);
            open.Push((short)(hit.x + hit.y * SkinCells.Size));
            reached[open.Peek()] = true;
            while (open.TryPop(out short t))
            {
                var texel = new Texel(t % SkinCells.Size, t / SkinCells.Size);
                into.Add(texel);
                foreach (short n in map.NeighboursOf(cells, texel))
                {
                    if (n < 0 || reached[n]) continue;
                    if (FillColour.Of(cells.Get(n % SkinCells.Size, n / SkinCells.Size)) != colour) continue;
                    reached[n] = true;
                    open.Push(n);
                }
            }
        }

        public void EndStroke() { }
    }

    /// <summary>Every cell of the hit cell's colour on its layer (inner or clothing), on every body part.</summary>
    public sealed class ColourReplace : IStrokeShape
    {
        public void Collect(Texel hit, SkinCells cells, List<Texel> into)
        {
            var cell = cells.CellAt(hit.x, hit.y);
            if (cell == null) return;
            uint colour = FillColour.Of(cell.GetColor());
            foreach (var face in cells.Faces)
            {
                if (face.isClothing != cell.isClothing || !face.HasPixelsData()) continue;
                for (int i = 0; i < face.width; i++)
                    for (int j = 0; j < face.height; j++)
                        if (FillColour.Of(face.GetPixelColor(i, j)) == colour) into.Add(new Texel(face.skinX + i, face.skinY + j));
            }
        }

        public void EndStroke() { }
    }
}
