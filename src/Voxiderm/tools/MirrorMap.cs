using System.Numerics;
using Main.Model;
using Main.View;
using Voxiderm.Engine;

namespace Main.Controller
{
    /// <summary>
    /// For every cell, the cell of the same layer whose centre is its centre reflected in the
    /// model's vertical centre plane: the right arm and the left arm, the right leg and the left
    /// leg, the two halves of the head and the body, a right side face and the left one. Found
    /// from where the cells are, so it holds for any arrangement of the faces; built when first
    /// asked for and again after <see cref="Invalidate"/>.
    /// </summary>
    public sealed class MirrorMap
    {
        private const int Size = SkinCells.Size;
        // Half a clothing cell at most apart: the limbs' clothing stands out a hair more on one side.
        private const float Tolerance = 0.06f, Bucket = 0.1f;

        private short[]? map;

        public void Invalidate() => map = null;

        /// <summary>The mirrored texel of <paramref name="t"/>; false where there is none (a cell not built yet).</summary>
        public bool TryMirror(SkinCells cells, Transform model, Texel t, out Texel mirrored)
        {
            map ??= Build(cells, model);
            short m = map[t.x + t.y * Size];
            mirrored = m < 0 ? default : new Texel(m % Size, m / Size);
            return m >= 0;
        }

        private static short[] Build(SkinCells cells, Transform model)
        {
            var result = new short[Size * Size];
            Array.Fill(result, (short)-1);
            var toModel = model.WorldToLocalMatrix;
            var found = new List<(int texel, bool clothing, Vector3 at)>();
            var buckets = new Dictionary<(int, int, int, bool), List<int>>();
            for (int x = 0; x < Size; x++)
                for (int y = 0; y < Size; y++)
                {
                    var cell = cells.CellAt(x, y);
                    if (cell == null) continue;
                    var at = Vector3.Transform(cell.transform.Position, toModel);
                    found.Add((x + y * Size, cell.isClothing, at));
                    var key = Key(at, cell.isClothing);
                    if (!buckets.TryGetValue(key, out var list)) buckets[key] = list = new List<int>();
                    list.Add(found.Count - 1);
                }
            foreach (var (texel, clothing, at) in found)
            {
                var reflected = new Vector3(-at.X, at.Y, at.Z);
                var (bx, by, bz, _) = Key(reflected, clothing);
                float best = Tolerance;
                int match = -1;
                for (int dx = -1; dx <= 1; dx++)
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dz = -1; dz <= 1; dz++)
                        {
                            if (!buckets.TryGetValue((bx + dx, by + dy, bz + dz, clothing), out var list)) continue;
                            foreach (int k in list)
                            {
                                float d = Vector3.Distance(found[k].at, reflected);
                                if (d < best) { best = d; match = found[k].texel; }
                            }
                        }
                result[texel] = (short)match;
            }
            return result;
        }

        private static (int, int, int, bool) Key(Vector3 p, bool clothing) =>
            ((int)MathF.Floor(p.X / Bucket), (int)MathF.Floor(p.Y / Bucket), (int)MathF.Floor(p.Z / Bucket), clothing);
    }
}
