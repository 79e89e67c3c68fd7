using Voxiderm.Authoring;

namespace Voxiderm.Model
{
    /// <summary>
    /// Copies an arm or a leg onto its twin on the other side, both layers, in one edit: as it is
    /// (each face onto the twin's face of the same side, texel for texel, as the skin image shows
    /// it) or mirrored (the twin becomes the limb's reflection: the outer side onto the outer side,
    /// every face read the other way round, as in a mirror). The arms copy in the shape they have
    /// now, classic or slim; the two always share it.
    /// </summary>
    public static class LimbCopy
    {
        public static readonly string[] Limbs = { "rightArm", "leftArm", "rightLeg", "leftLeg" };

        /// <summary>How the history names the copy: "Copy right arm to left", "Mirror left leg to right".</summary>
        public static string Label(string limb, bool mirrored) =>
            $"{(mirrored ? "Mirror" : "Copy")} {Spoken(limb)} to {(limb.StartsWith("right", StringComparison.Ordinal) ? "left" : "right")}";

        // "rightArm" as a user reads it: "right arm".
        private static string Spoken(string limb) => string.Concat(limb.Select(c => char.IsUpper(c) ? " " + char.ToLowerInvariant(c) : c.ToString()));

        /// <summary>Copies <paramref name="limb"/> onto its twin, mirrored or not, as one edit (one undo step).</summary>
        public static void Copy(SkinCells cells, string limb, bool mirrored)
        {
            if (Array.IndexOf(Limbs, limb) < 0) throw new ArgumentException($"{limb} is not an arm or a leg", nameof(limb));
            var parts = SkinLayout.ModelWith(cells.arms);
            PartLayout Part(string name) => parts.Single(p => p.name == name);
            var from = Part(limb);
            var to = Part(SkinLayout.TwinOf(limb));
            cells.document.Change(Label(limb, mirrored), () =>
            {
                using var scope = cells.Edit();
                foreach (bool clothing in new[] { false, true })
                {
                    var targets = SkinLayout.Faces(to, clothing).ToDictionary(f => f.side);
                    foreach (var f in SkinLayout.Faces(from, clothing))
                    {
                        // In a mirror the right side of a box shows on the left and every face reads backwards.
                        var t = targets[mirrored ? Opposite(f.side) : f.side];
                        for (int i = 0; i < f.width; i++)
                            for (int j = 0; j < f.height; j++)
                                cells.Set(t.skinX + (mirrored ? f.width - 1 - i : i), t.skinY + j, cells.Get(f.skinX + i, f.skinY + j));
                    }
                }
            });
        }

        private static FaceSide Opposite(FaceSide side) => side switch
        {
            FaceSide.Right => FaceSide.Left,
            FaceSide.Left => FaceSide.Right,
            _ => side,
        };
    }
}
