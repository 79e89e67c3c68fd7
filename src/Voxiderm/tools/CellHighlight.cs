using System.Numerics;
using Main.Model;
using Main.View;
using Voxiderm.Engine;

namespace Voxiderm.Tools
{
    /// <summary>
    /// Outlines on the model what a painting tool would act on under the pointer, on the model or
    /// on the texture view: the cell for the dropper, the brush's square for the pencil, eraser and
    /// noise brush (on the sheet it may cross faces of the layer: one frame on each), the whole face
    /// for the bucket. Nothing is outlined over the controls, while a blocking panel is open, in orbit
    /// mode, or where the cells are hidden. Also keeps the texel pointed at, which the texture view
    /// frames and reads out (while it is shown, in orbit mode too).
    /// </summary>
    // After the camera has been placed for this frame.
    [ExecutionOrder(100)]
    public sealed class CellHighlight : SceneElement
    {
        // A small square on the sheet meets at most four faces (where four corners touch); a larger one gets more frames as it needs them.
        private const int MostFaces = 4;

        private MeshRenderer outline = null!;
        private readonly List<MeshRenderer> outlines = new();
        /// <summary>The tools, their gate and path, the texture view, the character and the camera, assigned in the scene.</summary>
        public ToolSet tools = null!;
        public ToolGate gate = null!;
        public CellEdits edits = null!;
        public TextureViewController textureView = null!;
        public Character character = null!;
        public Transform mainCamera = null!;
        private readonly List<Texel> square = new();
        private readonly HashSet<Texel> squareSeen = new();
        private readonly List<BodyPart> faceOrder = new();

        /// <summary>The face or cell outlined now, or null.</summary>
        public Pixel? target { get; private set; }

        /// <summary>The texel under the pointer on the model or the texture view, or null.</summary>
        public Texel? pointed { get; private set; }

        /// <summary>With a brush tool, the texels of its square under the pointer (without their mirrors); else empty.</summary>
        public IReadOnlyList<Texel> brushed => square;

        protected override void Start()
        {
            outline = GetComponent<MeshRenderer>()!;
            outline.enabled = false;
            outlines.Add(outline);
            while (outlines.Count < MostFaces) AddFrame();
        }

        private void AddFrame()
        {
            var more = new SceneObject($"{gameObject.name} {outlines.Count + 1}", transform.parent);
            var frame = more.AddComponent<MeshRenderer>();
            frame.enabled = false;
            outlines.Add(frame);
        }

        protected override void LateUpdate()
        {
            int placed = Outline();
            // Only a frame whose state differs is switched: switching one on or off changes the world's
            // structure, which lays the user interface out again for every later hit test of the frame.
            for (int k = 0; k < outlines.Count; k++)
                if (outlines[k].enabled != k < placed) outlines[k].enabled = k < placed;
        }

        /// <summary>Finds what is under the pointer and places the frames round it; returns how many frames it placed.</summary>
        private int Outline()
        {
            target = null;
            pointed = null;
            square.Clear();
            // Space held, a press moves the view: nothing is outlined as if it would be painted.
            var outlineKind = SpaceHand.Held(Input) ? ToolOutline.None : ToolTable.Active(tools)?.outline ?? ToolOutline.None;
            bool wanted = outlineKind != ToolOutline.None || textureView.isShown;
            if (!wanted || !gate.AllowAction() || world.UI.pressOnUI || world.UI.IsPointerOverUI(Input.mousePosition)
                || !edits.TryPick(Input.mousePosition, out var texel, out bool onSheet))
                return 0;
            pointed = texel;
            var cells = character.cells;
            if (outlineKind == ToolOutline.Brush)
            {
                squareSeen.Clear();
                edits.CollectBrush(cells, texel, onSheet, square, squareSeen);
            }
            var cell = outlineKind == ToolOutline.None ? null : cells.CellAt(texel.x, texel.y);
            if (cell == null || !cell.gameObject.activeInHierarchy) return 0;
            target = cell;
            var face = cell.parent;
            if (outlineKind == ToolOutline.Face) Place(outline, face, 0, 0, face.width - 1, face.height - 1, aroundFace: true);
            else if (outlineKind == ToolOutline.Cell || square.Count == 0) Place(outline, face, cell.i, cell.j, cell.i, cell.j, aroundFace: false);
            else return PlaceSquare(cells);
            return 1;
        }

        /// <summary>
        /// The square's cells on each face are a rectangle of it: one frame round each shown face, in
        /// the order the square first meets the faces. Returns how many frames it placed.
        /// </summary>
        private int PlaceSquare(SkinCells cells)
        {
            int placed = 0;
            faceOrder.Clear();
            foreach (var t in square)
                if (cells.CellAt(t.x, t.y) is { } c && !faceOrder.Contains(c.parent)) faceOrder.Add(c.parent);
            foreach (var face in faceOrder)
            {
                if (!face.gameObject.activeInHierarchy) continue;
                if (placed == outlines.Count) AddFrame();
                int i0 = int.MaxValue, j0 = int.MaxValue, i1 = int.MinValue, j1 = int.MinValue;
                foreach (var t in square)
                    if (cells.CellAt(t.x, t.y) is { } c && c.parent == face)
                        (i0, j0, i1, j1) = (Math.Min(i0, c.i), Math.Min(j0, c.j), Math.Max(i1, c.i), Math.Max(j1, c.j));
                Place(outlines[placed++], face, i0, j0, i1, j1, aroundFace: false);
            }
            return placed;
        }

        /// <summary>Frames the cells (<paramref name="i0"/>, <paramref name="j0"/>) to (<paramref name="i1"/>, <paramref name="j1"/>) of <paramref name="face"/> with <paramref name="frame"/>.</summary>
        private void Place(MeshRenderer frame, BodyPart face, int i0, int j0, int i1, int j1, bool aroundFace)
        {
            // World size of one cell along the face's axes (the clothing layer is scaled out).
            var m = face.transform.LocalToWorldMatrix;
            float sx = Vector3.TransformNormal(Vector3.UnitX, m).Length() * BodyPart.CellSpacing;
            float sy = Vector3.TransformNormal(Vector3.UnitY, m).Length() * BodyPart.CellSpacing;
            var centre = face.transform.TransformPoint(new Vector3((i0 + i1) * BodyPart.CellSpacing / 2, (j0 + j1) * BodyPart.CellSpacing / 2, 0));
            var mesh = FrameFor((i1 - i0 + 1) * sx / 2, (j1 - j0 + 1) * sy / 2, aroundFace);
            if (frame.sharedMesh != mesh) frame.sharedMesh = mesh;
            // Lifted a little towards the camera, so it is not hidden in the cells' own plane.
            frame.transform.Position = centre - mainCamera.Forward * 0.02f;
            frame.transform.Rotation = face.transform.Rotation;
        }

        private readonly Dictionary<(int, int, bool), Mesh> frames = new();

        /// <summary>A frame along the edge of a cell or of a face, in world units.</summary>
        private Mesh FrameFor(float halfW, float halfH, bool aroundFace)
        {
            var key = ((int)MathF.Round(halfW * 1000), (int)MathF.Round(halfH * 1000), aroundFace);
            if (frames.TryGetValue(key, out var mesh)) return mesh;
            const float light = 0.03f, dark = 0.012f;
            // A light ring just outside the edge and a dark one just inside: visible on any colour.
            mesh = Frame(halfW, halfH, (light, 0), (0, aroundFace ? -dark : -dark * 1.2f));
            frames[key] = mesh;
            return mesh;
        }

        /// <summary>
        /// A rectangular frame of half size (<paramref name="halfW"/>, <paramref name="halfH"/>): a light
        /// ring and a dark ring, each given as (outer, inner) offsets from the edge, seen from both sides.
        /// </summary>
        private static Mesh Frame(float halfW, float halfH, (float outer, float inner) lightRing, (float outer, float inner) darkRing)
        {
            var frame = new FrameMesh();
            frame.Ring(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, halfW, halfH, lightRing, Color.White);
            frame.Ring(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, halfW, halfH, darkRing, new Color(0.1f, 0.1f, 0.12f, 1));
            return frame.ToMesh();
        }
    }
}
