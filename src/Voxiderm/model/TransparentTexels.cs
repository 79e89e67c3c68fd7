using Main.Controller;
using Main.View;
using Voxiderm.Engine;

namespace Voxiderm.Model
{
    /// <summary>
    /// The inner-layer texels that are not fully opaque, and the body parts that hold them. The game
    /// draws the inner layer opaque, so these come out black (or in a stale colour) there, unlike in
    /// the editor. The faces are read from the skin's cells as they are built, not from a fixed table.
    /// </summary>
    public sealed class TransparentTexels
    {
        /// <summary>The body parts in the order the message names them.</summary>
        private static readonly string[] BodyPartNames = { "head", "body", "right arm", "left arm", "right leg", "left leg" };

        private readonly List<Texel> texels = new();
        private readonly bool[] inPart = new bool[BodyPartNames.Length];

        public IReadOnlyList<Texel> Texels => texels;
        public int Count => texels.Count;

        /// <summary>The names of the body parts that hold any, head first.</summary>
        public IEnumerable<string> BodyParts => BodyPartNames.Where((_, k) => inPart[k]);

        /// <summary>Every built inner-layer cell whose alpha is below 1.</summary>
        public static TransparentTexels Find(Character character)
        {
            var found = new TransparentTexels();
            var parts = new[] { character.head, character.body, character.rightArm, character.leftArm, character.rightLeg, character.leftLeg };
            foreach (var face in character.cells.Faces)
            {
                if (face.isClothing || !face.HasPixelsData()) continue;
                int part = Array.FindIndex(parts, p => p != null && face.transform.IsChildOf(p));
                for (int j = 0; j < face.height; j++)
                    for (int i = 0; i < face.width; i++)
                    {
                        if (face.GetPixelColor(i, j).a >= 1f) continue;
                        found.texels.Add(new Texel(face.skinX + i, face.skinY + j));
                        if (part >= 0) found.inPart[part] = true;
                    }
            }
            return found;
        }

        /// <summary>"12 texels of the head and the body are transparent on the inner layer; the game shows them black."</summary>
        public string Message()
        {
            bool one = Count == 1;
            var names = BodyParts.Select(n => "the " + n).ToList();
            string where = names.Count switch
            {
                0 => "",
                1 => " of " + names[0],
                _ => " of " + string.Join(", ", names.Take(names.Count - 1)) + " and " + names[^1],
            };
            return $"{Count} texel{(one ? "" : "s")}{where} {(one ? "is" : "are")} transparent on the inner layer; the game shows {(one ? "it" : "them")} black.";
        }

        /// <summary>
        /// Gives each of these texels full alpha on the skin's own layer, its colour kept, whichever layer
        /// is painted on (the work layers over it stay as they are): one edit, which the history keeps as one step.
        /// </summary>
        public void MakeOpaque(SkinCells cells) => cells.document.Change(MakeOpaqueLabel, () =>
        {
            var document = cells.document;
            using var scope = cells.Edit();
            foreach (var t in texels)
            {
                var c = document.GetSkin(t.x, t.y);
                document.SetOn(null, t.x, t.y, new Color(c.r, c.g, c.b, 1f));
            }
        });

        public const string MakeOpaqueLabel = "Make opaque";
    }
}
