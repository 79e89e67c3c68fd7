using System.Numerics;
using Main.Model;
using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;

namespace Voxiderm.Tools
{
    /// <summary>
    /// For every cell, the cell of the twin part (of the same layer) whose centre is its centre
    /// reflected in the model's vertical centre plane: the right arm and the left arm, the right leg
    /// and the left leg, the two halves of the head and the body, a right side face and the left
    /// one. Only the twin part is searched: standing, the body's sides lie on the arms' inner sides
    /// and the legs' inner sides on each other, and those belong to other parts. Found
    /// from where the cells are, so it holds for any arrangement of the faces; built when first
    /// asked for and again after <see cref="Invalidate"/>. A limb's cells are placed as they stand,
    /// in the frame of the joint it hangs from, so a pose or the walk leaves the mirrors alone.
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
            // Each part's frame as the model stands: its joint's, or the model's own.
            var frames = new Dictionary<Transform, Matrix4x4>();
            Matrix4x4 Standing(Transform part)
            {
                var holder = part.parent ?? model;
                if (holder != model && !holder.IsChildOf(model)) holder = model;
                if (!frames.TryGetValue(holder, out var m)) frames[holder] = m = holder.WorldToLocalMatrix;
                return m;
            }
            var found = new List<(int texel, string part, Vector3 at)>();
            var buckets = new Dictionary<(int, int, int, string), List<int>>();
            for (int x = 0; x < Size; x++)
                for (int y = 0; y < Size; y++)
                {
                    var cell = cells.CellAt(x, y);
                    if (cell == null) continue;
                    var part = cell.parent.transform.parent ?? model;
                    var at = Vector3.Transform(cell.transform.Position, Standing(part));
                    // The part's name tells its layer too ("rightArm", "rightArmCloth").
                    string name = part.gameObject.name;
                    found.Add((x + y * Size, name, at));
                    var key = Key(at, name);
                    if (!buckets.TryGetValue(key, out var list)) buckets[key] = list = new List<int>();
                    list.Add(found.Count - 1);
                }
            foreach (var (texel, part, at) in found)
            {
                var reflected = new Vector3(-at.X, at.Y, at.Z);
                var (bx, by, bz, twin) = Key(reflected, SkinLayout.TwinOf(part));
                float best = Tolerance;
                int match = -1;
                for (int dx = -1; dx <= 1; dx++)
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dz = -1; dz <= 1; dz++)
                        {
                            if (!buckets.TryGetValue((bx + dx, by + dy, bz + dz, twin), out var list)) continue;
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

        private static (int, int, int, string) Key(Vector3 p, string part) =>
            ((int)MathF.Floor(p.X / Bucket), (int)MathF.Floor(p.Y / Bucket), (int)MathF.Floor(p.Z / Bucket), part);
    }
}
