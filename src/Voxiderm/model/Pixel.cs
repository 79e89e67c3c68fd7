using Voxiderm.Engine;

namespace Main.View
{
    /// <summary>
    /// One cell: one texel of a face, a view of the skin's document. An inner cell is drawn only while
    /// its alpha is 1; a clothing cell is drawn with its alpha, blended over what lies behind it, as
    /// the game draws the clothing.
    /// </summary>
    public sealed class Pixel : SceneElement
    {
        /// <summary>The channels of the colour the cell shows: its texel's in the document.</summary>
        public float r => GetColor().r;
        public float g => GetColor().g;
        public float b => GetColor().b;
        public float a => GetColor().a;
        public float r0, g0, b0, a0;
        public int i, j;
        public BodyPart parent = null!;
        public bool isClothing;
        private Mesh myMesh = null!;
        private MeshRenderer myRenderer = null!;

        protected override void Awake()
        {
            myRenderer = GetComponent<MeshRenderer>()!;
            myMesh = myRenderer.mesh!;
        }

        /// <summary>The colour of the cell's texel in the document.</summary>
        public Color GetColor() => parent.ColorOf(i, j);

        /// <summary>Gives the cell a colour through the skin's document.</summary>
        public void ChangeColor(Color color) => parent.SetPixelColor(i, j, color);

        /// <summary>Shows <paramref name="color"/>, its texel's: the drawing of the view alone.</summary>
        internal void Show(Color color)
        {
            myMesh.FillColors(color);
            // An inner cell with any transparency is not drawn, a clothing cell only when fully
            // transparent; either keeps its colour and collider.
            myRenderer.enabled = isClothing ? color.a > 0f : color.a >= 1f;
        }

        public void SetDefaultColor(Color color)
        {
            r0 = color.r; g0 = color.g; b0 = color.b; a0 = color.a;
        }

        /// <summary>Opaque white on the inner layer; transparent (hidden) on the clothing layer.</summary>
        public void Erase() => ChangeColor(ErasedColour);

        internal Color ErasedColour => ErasedColourOf(parent);

        /// <summary>What an erased cell of <paramref name="face"/> holds: opaque white on the inner layer, nothing on the clothing.</summary>
        internal static Color ErasedColourOf(BodyPart face) => face.isClothing ? Color.Clear : Color.White;

        /// <summary>A random opaque colour; kept as the system names it, though nothing in the app calls it.</summary>
        public void RandomColor() =>
            ChangeColor(new Color(Random.Shared.NextSingle(), Random.Shared.NextSingle(), Random.Shared.NextSingle(), 1f));

        public bool IsRendered => myRenderer.enabled;
    }
}
