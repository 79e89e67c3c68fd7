using System.Numerics;
using Main.View;
using Voxiderm.Engine;

namespace Main.Controller
{
    /// <summary>
    /// Outlines on the model what a painting tool would act on under the pointer, on the model or
    /// on the texture view: the cell for the pencil, eraser and dropper, the whole face for the
    /// bucket. Nothing is outlined over the controls, while a blocking panel is open, in orbit mode,
    /// or where the cell is hidden. Also keeps the texel pointed at, which the texture view frames
    /// and reads out (while it is shown, in orbit mode too).
    /// </summary>
    // After the camera has been placed for this frame.
    [ExecutionOrder(100)]
    public sealed class CellHighlight : SceneElement
    {
        private MeshRenderer outline = null!;
        private RootController root = null!;

        /// <summary>The face or cell outlined now, or null.</summary>
        public Pixel? target { get; private set; }

        /// <summary>The texel under the pointer on the model or the texture view, or null.</summary>
        public Texel? pointed { get; private set; }

        protected override void Start()
        {
            root = scene.controller;
            outline = GetComponent<MeshRenderer>()!;
            outline.enabled = false;
        }

        protected override void LateUpdate()
        {
            target = null;
            pointed = null;
            var outlineKind = ToolTable.Active(root)?.outline ?? ToolOutline.None;
            bool wanted = outlineKind != ToolOutline.None || root.textureView.isShown;
            if (!wanted || !root.AllowAction() || world.UI.pressOnUI || world.UI.IsPointerOverUI(Input.mousePosition)
                || !root.edits.TryPick(Input.mousePosition, out var texel))
            {
                outline.enabled = false;
                return;
            }
            pointed = texel;
            var cell = outlineKind == ToolOutline.None ? null : scene.view.character.cells.CellAt(texel.x, texel.y);
            if (cell == null || !cell.gameObject.activeInHierarchy)
            {
                outline.enabled = false;
                return;
            }
            target = cell;
            var face = cell.parent;
            bool wholeFace = outlineKind == ToolOutline.Face;
            // World size of one cell along the face's axes (the clothing layer is scaled out).
            var m = face.transform.LocalToWorldMatrix;
            float sx = Vector3.TransformNormal(Vector3.UnitX, m).Length() * BodyPart.CellSpacing;
            float sy = Vector3.TransformNormal(Vector3.UnitY, m).Length() * BodyPart.CellSpacing;
            var centre = wholeFace
                ? face.transform.TransformPoint(new Vector3((face.width - 1) * BodyPart.CellSpacing / 2, (face.height - 1) * BodyPart.CellSpacing / 2, 0))
                : cell.transform.Position;
            float halfW = (wholeFace ? face.width : 1) * sx / 2, halfH = (wholeFace ? face.height : 1) * sy / 2;
            var frame = FrameFor(halfW, halfH, wholeFace);
            if (outline.sharedMesh != frame) outline.sharedMesh = frame;
            // Lifted a little towards the camera, so it is not hidden in the cells' own plane.
            transform.Position = centre - scene.view.camera.Forward * 0.02f;
            transform.Rotation = face.transform.Rotation;
            outline.enabled = true;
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
