using System.Numerics;
using Main.Model;
using Voxiderm.Authoring;
using Voxiderm.Engine;

namespace Main.View
{
    /// <summary>One rectangular face of the model: a grid of cells showing the texels of its rectangle.</summary>
    // Faces build their cells before any other first-frame hook runs, so nothing (the clothing
    // toggle above all) can hide a face before its cells exist: a save never sees unbuilt faces.
    [ExecutionOrder(-100)]
    public sealed class BodyPart : SceneElement
    {
        /// <summary>The light of the game's look on a face, by the way it faces: the top brightest, the bottom darkest.</summary>
        public static readonly DirectionalShade FaceLight = new(up: 1f, down: 0.6f, alongZ: 0.9f, alongX: 0.8f);

        public const float CellSpacing = 0.2f;
        public const float CellScale = 0.2f;

        public int width;
        public int height;
        public int skinX;
        public int skinY;
        public bool isClothing;
        // Bottom faces run their texels as the top face does and so are seen from their back.
        private bool seenFromBack;
        private Character character = null!;
        private Pixel[,]? pixels;

        protected override void Start()
        {
            character = gameObject.GetComponentInParent<Character>()!;
            InitPixels();
            RefreshSkinData();
        }

        public void InitPixels()
        {
            pixels = new Pixel[width, height];
            for (int i = 0; i < width; i++)
                for (int j = 0; j < height; j++)
                    pixels[i, j] = NewCell(i, j);
        }

        /// <summary>
        /// Cell [i, j]: a unit quad with vertex colours (its own mesh, none copied), a collider, tagged
        /// "Pixel", built in place (thousands are made when the model is built, so no template is copied).
        /// Quads are drawn from their front side only; the cells of a face seen from its back face the other way.
        /// </summary>
        private Pixel NewCell(int i, int j)
        {
            var cell = new SceneObject("Pixel") { tag = "Pixel" };
            cell.transform.LocalPosition = new Vector3(CellSpacing * i, CellSpacing * j, 0);
            cell.transform.LocalScale = new Vector3(CellScale, CellScale, 1);
            cell.AddComponent<MeshRenderer>().mesh = CellQuad(seenFromBack);
            cell.AddComponent<QuadCollider>();
            var p = cell.AddComponent<Pixel>();
            p.i = i;
            p.j = j;
            p.parent = this;
            p.isClothing = isClothing;
            // Its creation hooks run at once, even on a face hidden now: such a cell is made in the world before
            // it joins the face. A shown face takes it straight away, so that it joins the face's batch and
            // collider group without first being drawn and hit on its own.
            if (!gameObject.activeInHierarchy) world.Add(cell);
            cell.transform.SetParent(transform, false);
            return p;
        }

        private static Mesh CellQuad(bool mirrored)
        {
            var quad = Mesh.Quad();
            if (mirrored) quad.triangles = MirroredTriangles;
            return quad;
        }

        private static readonly int[] MirroredTriangles = Mesh.Quad().triangles.Reverse().ToArray();

        /// <summary>Gives the face the rectangle of <paramref name="f"/> and its place on the box of <paramref name="p"/>.</summary>
        public void Place(PartLayout p, FaceLayout f)
        {
            width = f.width;
            height = f.height;
            skinX = f.skinX;
            skinY = f.skinY;
            seenFromBack = f.side == FaceSide.Bottom;
            (transform.LocalPosition, transform.LocalRotation) = SkinLayout.FacePlacement(p, f.side);
        }

        /// <summary>Puts a body part's object where the box of <paramref name="p"/> sits on the character.</summary>
        public static void PlacePart(Transform part, PartLayout p, bool clothing) =>
            (part.LocalPosition, part.LocalScale) = SkinLayout.PartPlacement(p, clothing);

        /// <summary>
        /// Moves the face to the rectangle of <paramref name="f"/> on the box of <paramref name="p"/>
        /// and, once its cells are built, gives it a cell for each texel there: the cells both sizes
        /// share stay (their place on the face is the same), cells beyond the new size leave the
        /// pick and the drawing at once and are destroyed at the end of the frame, and every cell
        /// shows its texel of the document.
        /// </summary>
        public void Reshape(PartLayout p, FaceLayout f)
        {
            Place(p, f);
            if (pixels == null) return;
            var old = pixels;
            int oldW = old.GetLength(0), oldH = old.GetLength(1);
            pixels = new Pixel[width, height];
            for (int i = 0; i < Math.Max(oldW, width); i++)
                for (int j = 0; j < Math.Max(oldH, height); j++)
                {
                    bool kept = i < width && j < height, had = i < oldW && j < oldH;
                    if (kept) pixels[i, j] = had ? old[i, j] : NewCell(i, j);
                    else if (had)
                    {
                        old[i, j].gameObject.SetActive(false);
                        world.Destroy(old[i, j].gameObject);
                    }
                }
            RefreshSkinData();
        }

        public bool HasPixelsData() => pixels != null;

        /// <summary>Every cell shows its texel of the document (as the cells are built, or laid out again).</summary>
        internal void RefreshSkinData()
        {
            if (pixels == null) return;
            for (int i = 0; i < width; i++)
                for (int j = 0; j < height; j++)
                {
                    var c = ColorOf(i, j);
                    pixels[i, j].Show(c);
                    pixels[i, j].SetDefaultColor(c);
                }
        }

        /// <summary>Every built cell keeps the colour its texel has in the document now, as that of the skin last loaded.</summary>
        internal void RememberLoadedColours()
        {
            if (pixels == null) return;
            for (int i = 0; i < width; i++)
                for (int j = 0; j < height; j++)
                    pixels[i, j].SetDefaultColor(ColorOf(i, j));
        }

        /// <summary>The colour of the texel cell [i, j] shows, in the document; transparent black outside the face.</summary>
        public Color ColorOf(int i, int j) =>
            (uint)i >= (uint)width || (uint)j >= (uint)height ? Color.Clear : Document.Get(skinX + i, skinY + j);

        private SkinDocument Document => (character ??= gameObject.GetComponentInParent<Character>()!).document;
        private SkinCells Cells => (character ??= gameObject.GetComponentInParent<Character>()!).cells;

        /// <summary>Gives every cell of the face one colour, as one edit of the document.</summary>
        public void PainAllPixels(Color color)
        {
            if (pixels == null) return;
            using var scope = Document.Edit();
            for (int i = 0; i < width; i++)
                for (int j = 0; j < height; j++)
                    SetPixelColor(i, j, color);
        }

        /// <summary>Gives cell [i, j] a colour through the skin's edit path; nothing outside the face or before its cells are built.</summary>
        public void SetPixelColor(int i, int j, Color color)
        {
            if (pixels == null || (uint)i >= (uint)width || (uint)j >= (uint)height) return;
            character.cells.Set(skinX + i, skinY + j, color);
        }

        /// <summary>Cell [i, j] shows its texel again (the document said it changed, or a preview came or went over it).</summary>
        internal void Show(int i, int j)
        {
            if (pixels == null || (uint)i >= (uint)width || (uint)j >= (uint)height) return;
            var p = pixels[i, j];
            if (p == null || p.isDestroyed) return;
            p.Show(Cells.Shown(skinX + i, skinY + j));
        }

        /// <summary>Cell [i, j], unchecked.</summary>
        public Pixel GetPixel(int i, int j) => pixels![i, j];

        /// <summary>The colour cell [i, j] shows; transparent black outside the face or before its cells are built.</summary>
        public Color GetPixelColor(int i, int j) => pixels == null ? Color.Clear : ColorOf(i, j);
    }
}
