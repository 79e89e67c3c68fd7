using System.Numerics;
using Main.Controller;
using Main.Model;
using Voxiderm.Engine;

namespace Voxiderm.Tools
{
    /// <summary>
    /// Frames around a set of cells of the model, all in one mesh (one draw call however many there
    /// are), in world space. The frames are made when shown; the view does not move while the dialog
    /// that shows them is open.
    /// </summary>
    public sealed class TexelOutlines : SceneElement
    {
        /// <summary>The frame's ring just outside the cell's edge, and the one just inside it.</summary>
        public Color outerColor = Color.White, innerColor = new(0.85f, 0.29f, 0.24f, 1);

        // A hair above the cells; with the clothing shown, clear of it too (it stands out half a
        // texel at most), so a frame is seen where clothing covers its cell.
        private const float Lift = 0.01f, LiftOverClothing = 0.12f;
        private const float Outer = 0.02f, Inner = -0.025f;

        private MeshRenderer outline = null!;

        /// <summary>How many cells are framed now.</summary>
        public int Framed { get; private set; }

        protected override void Awake()
        {
            outline = GetComponent<MeshRenderer>()!;
            outline.enabled = false;
        }

        /// <summary>Frames the built cells of <paramref name="texels"/> on faces that are shown.</summary>
        public void Show(IEnumerable<Texel> texels, SkinCells cells, bool clothingShown)
        {
            var frames = new FrameMesh();
            float lift = clothingShown ? LiftOverClothing : Lift;
            int framed = 0;
            foreach (var t in texels)
            {
                var cell = cells.CellAt(t.x, t.y);
                if (cell == null || !cell.parent.gameObject.activeInHierarchy) continue;
                AddFrame(frames, cell, lift);
                framed++;
            }
            Framed = framed;
            transform.Position = Vector3.Zero;
            transform.Rotation = Quaternion.Identity;
            var shown = outline.sharedMesh;
            outline.sharedMesh = frames.ToMesh();
            shown?.Destroy();
            outline.enabled = framed > 0;
        }

        /// <summary>Takes the frames away; their mesh, made for one showing, is freed.</summary>
        public void Hide()
        {
            Framed = 0;
            outline.enabled = false;
            outline.sharedMesh?.Destroy();
            outline.sharedMesh = null;
        }

        protected override void OnDestroy() => outline.sharedMesh?.Destroy();

        private void AddFrame(FrameMesh frames, Pixel cell, float lift)
        {
            var face = cell.parent.transform;
            var m = face.LocalToWorldMatrix;
            var right = Vector3.TransformNormal(Vector3.UnitX, m);
            var up = Vector3.TransformNormal(Vector3.UnitY, m);
            float halfW = right.Length() * BodyPart.CellSpacing / 2, halfH = up.Length() * BodyPart.CellSpacing / 2;
            right = Vector3.Normalize(right);
            up = Vector3.Normalize(up);
            // Out of the box the face belongs to, whichever way its cells are turned.
            var normal = Vector3.Normalize(Vector3.Cross(right, up));
            var box = face.parent?.Position ?? Vector3.Zero;
            if (Vector3.Dot(normal, cell.transform.Position - box) < 0) normal = -normal;
            var centre = cell.transform.Position + normal * lift;
            frames.Ring(centre, right, up, halfW, halfH, (Outer, 0), outerColor);
            frames.Ring(centre, right, up, halfW, halfH, (0, Inner), innerColor);
        }
    }
}
