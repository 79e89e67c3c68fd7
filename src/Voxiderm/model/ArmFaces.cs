using Main.View;
using Voxiderm.Engine;

namespace Voxiderm.Model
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
        /// Lays the document out for <paramref name="to"/>, in the transaction open (or one of its own):
        /// the arm faces take the rectangles of those arms, and the texels the new arms do not cover
        /// become transparent. Nothing when the arms already have that shape.
        /// </summary>
        public void LayOut(ArmVariant to) => character.document.SetArms(to);

        /// <summary>The faces follow the document's arms: each arm's box moves, its faces take their rectangles and show the document.</summary>
        internal void Follow(SkinDocument document) => document.ArmsChanged += Reshape;

        private void Reshape(ArmVariant to)
        {
            variant = to;
            var parts = SkinLayout.ModelWith(to);
            foreach (var arm in arms)
            {
                var p = parts.Single(x => x.name == arm.name);
                BodyPart.PlacePart(arm.part, p, arm.clothing);
                foreach (var f in SkinLayout.Faces(p, arm.clothing)) arm.faces[f.side].Reshape(p, f);
            }
            character.cells.Rebuild();
        }

        /// <summary>The arms detected for a 64x64 skin image (see <see cref="ArmDetection"/>).</summary>
        public void LayOutFor(IPixels image) => LayOut(ArmDetection.Detect(image));

        /// <summary>How the history names the arms switched to <paramref name="to"/>: "Arms: slim", "Arms: classic".</summary>
        public static string SwitchLabel(ArmVariant to) => to == ArmVariant.Slim ? "Arms: slim" : "Arms: classic";

        /// <summary>
        /// Switches the arms to the other shape, the skin as it stands (exact to the last bit): one
        /// transaction, which the history keeps as one step.
        /// </summary>
        public void Toggle()
        {
            var to = variant == ArmVariant.Classic ? ArmVariant.Slim : ArmVariant.Classic;
            character.document.Change(SwitchLabel(to), () => LayOut(to));
        }
    }
}
