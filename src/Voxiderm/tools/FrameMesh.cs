using System.Numerics;
using Voxiderm.Engine;

namespace Voxiderm.Tools
{
    /// <summary>
    /// Builds one mesh of rectangular frames: rings of four quads around rectangles placed anywhere,
    /// seen from both sides. Many frames in one mesh are one draw call.
    /// </summary>
    public sealed class FrameMesh
    {
        private readonly List<Vector3> verts = new();
        private readonly List<Color> cols = new();
        private readonly List<int> tris = new();

        /// <summary>Vertices so far: eight per ring.</summary>
        public int VertexCount => verts.Count;

        /// <summary>
        /// A ring around the rectangle centred at <paramref name="centre"/>, of half size
        /// (<paramref name="halfW"/> along <paramref name="right"/>, <paramref name="halfH"/> along
        /// <paramref name="up"/>, both unit vectors); <paramref name="ring"/> gives its outer and inner
        /// edges as offsets from the rectangle's edge.
        /// </summary>
        public void Ring(Vector3 centre, Vector3 right, Vector3 up, float halfW, float halfH, (float outer, float inner) ring, Color c)
        {
            int b = verts.Count;
            float ow = halfW + ring.outer, oh = halfH + ring.outer, iw = halfW + ring.inner, ih = halfH + ring.inner;
            Vector3 At(float x, float y) => centre + right * x + up * y;
            verts.Add(At(-ow, -oh)); verts.Add(At(ow, -oh)); verts.Add(At(ow, oh)); verts.Add(At(-ow, oh));
            verts.Add(At(-iw, -ih)); verts.Add(At(iw, -ih)); verts.Add(At(iw, ih)); verts.Add(At(-iw, ih));
            for (int i = 0; i < 8; i++) cols.Add(c);
            for (int side = 0; side < 4; side++)
            {
                int o0 = b + side, o1 = b + (side + 1) % 4, i0 = b + 4 + side, i1 = b + 4 + (side + 1) % 4;
                // Both windings, so the frame shows from either side.
                tris.AddRange(new[] { o0, i1, o1, o0, i0, i1, o0, o1, i1, o0, i1, i0 });
            }
        }

        public Mesh ToMesh() => new() { vertices = verts.ToArray(), colors = cols.ToArray(), triangles = tris.ToArray() };
    }
}
