using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;

namespace Main.Model
{
    /// <summary>
    /// The faces of the two arms, inner and clothing, and the shape they have now: classic or slim.
    /// Laying them out again moves each arm's box, gives every arm face its rectangle of the other
    /// unwrap with a cell for each of its texels, and builds the cells' table from texel to face
    /// again. The body-part and clothing toggles keep working, since the arms stay the same objects.
    /// </summary>
    public sealed class ArmFaces
    {
        private sealed record Arm(Transform part, string name, bool clothing, Dictionary<FaceSide, BodyPart> faces);

        private readonly Character character;
        private readonly Arm[] arms;

        /// <summary>The arms shown now.</summary>
        public ArmVariant variant { get; private set; } = ArmVariant.Classic;

        /// <param name="faces">Every face of the model, as the scene built it (with classic arms).</param>
        public ArmFaces(Character character, IReadOnlyList<BodyPart> faces)
        {
            this.character = character;
            // Each arm face is known by the corner of its rectangle in the classic unwrap: no two faces share a texel.
            var list = new List<Arm>();
            foreach (var p in SkinLayout.Parts.Where(p => SkinLayout.IsArm(p.name)))
                foreach (bool clothing in new[] { false, true })
                {
                    var bySide = SkinLayout.Faces(p, clothing).ToDictionary(f => f.side,
                        f => faces.Single(b => b.isClothing == clothing && b.skinX == f.skinX && b.skinY == f.skinY));
                    list.Add(new Arm(bySide[FaceSide.Front].transform.parent!, p.name, clothing, bySide));
                }
            arms = list.ToArray();
        }

        /// <summary>
        /// Shows the arms as <paramref name="to"/>; nothing when they already have that shape. The
        /// cells of the arms show their texels of <paramref name="colours"/> (a snapshot, indexed
        /// [x, y]), or of the character's colour map without one; every other cell stays.
        /// </summary>
        public void LayOut(ArmVariant to, Color[,]? colours = null)
        {
            if (to == variant) return;
            var cells = character.cells;
            using var scope = cells.Begin(EditReason.Paint);
            cells.WholeSkin();
            variant = to;
            var parts = SkinLayout.ModelWith(to);
            foreach (var arm in arms)
            {
                var p = parts.Single(x => x.name == arm.name);
                BodyPart.PlacePart(arm.part, p, arm.clothing);
                foreach (var f in SkinLayout.Faces(p, arm.clothing)) arm.faces[f.side].Reshape(p, f, colours);
            }
            cells.Rebuild(to);
        }

        /// <summary>The arms detected for a 64x64 skin image (see <see cref="ArmDetection"/>).</summary>
        public void LayOutFor(Texture2D image) => LayOut(ArmDetection.Detect(image));

        /// <summary>
        /// Switches the arms to the other shape from the skin as it stands: a snapshot of the cells,
        /// exact to the last bit (a texel no face of the old shape covers is transparent in it). The
        /// switch is an edit of its own, which the history keeps as one step.
        /// </summary>
        public void Toggle()
        {
            using var scope = character.cells.Begin(EditReason.Arms);
            LayOut(variant == ArmVariant.Classic ? ArmVariant.Slim : ArmVariant.Classic, character.cells.Snapshot());
        }
    }
}
