using System.Numerics;

namespace Voxiderm.Engine;

/// <summary>The batch's two looks: shading by facing, and a rim inside every quad.</summary>
public sealed partial class MeshBatch
{
    private DirectionalShade? shade;
    private QuadRim? rim;

    // A rimmed quad: its inner square (corners 0..3, the quad's colour), then the band between the
    // outer corners (4..7) and a second copy of the inner ones (8..11), both in the rim's colour.
    private const int RimVertices = 12, RimIndices = 30;

    /// <summary>Scales every slot's drawn colours by the direction it faces; null draws the colours as they are.</summary>
    public DirectionalShade? shading
    {
        get => shade;
        set
        {
            if (Equals(shade, value)) return;
            shade = value;
            if (layoutDirty) return;
            for (int s = 0; s < members.Count; s++) WriteSlotColors(s);
        }
    }

    /// <summary>
    /// Draws each slot whose mesh is one quad (four corners in order around it, two triangles) with a
    /// darker band inside its edge; null draws the quads plain. Switching it lays the batch out again.
    /// </summary>
    public QuadRim? quadRims
    {
        get => rim;
        set
        {
            if (Equals(rim, value)) return;
            rim = value;
            layoutDirty = true;
        }
    }

    private bool Rimmed(Mesh? m) => rim != null && m is { vertexCount: 4 } && m.TriangleSpan.Length == 6;
    private int DrawnVertices(Mesh? m) => m == null ? 0 : Rimmed(m) ? RimVertices : m.vertexCount;
    private int DrawnIndices(Mesh? m) => m == null ? 0 : Rimmed(m) ? RimIndices : m.TriangleSpan.Length;

    /// <summary>
    /// The rimmed quad's triangles from index <paramref name="at"/>, turned the same way as the quad's
    /// own: its first triangle shows whether the front sees the corners in order or backwards.
    /// </summary>
    private int WriteRimTriangles(ReadOnlySpan<int> quad, int start, int at)
    {
        int a = quad[0], b = quad[1], c = quad[2];
        // Read around the triangle, corners in order go down exactly once.
        bool inOrder = (b < a ? 1 : 0) + (c < b ? 1 : 0) + (a < c ? 1 : 0) == 1;
        void Tri(int p, int q, int r)
        {
            indices[at++] = start + p;
            indices[at++] = start + (inOrder ? q : r);
            indices[at++] = start + (inOrder ? r : q);
        }
        Tri(0, 1, 2);
        Tri(0, 2, 3);
        for (int k = 0; k < 4; k++)
        {
            int k1 = (k + 1) % 4;
            Tri(4 + k, 4 + k1, 8 + k1);
            Tri(4 + k, 8 + k1, 8 + k);
        }
        return at;
    }

    private void WriteRimPositions(ReadOnlySpan<Vector3> quad, int start, in Matrix4x4 mat)
    {
        Span<Vector3> corner = stackalloc Vector3[4];
        var centre = Vector3.Zero;
        for (int k = 0; k < 4; k++)
        {
            corner[k] = Vector3.Transform(quad[k], mat);
            centre += corner[k] / 4;
        }
        float keep = 1 - 2 * rim!.width;
        for (int k = 0; k < 4; k++)
        {
            var inner = centre + (corner[k] - centre) * keep;
            positions[start + k] = inner;
            positions[start + 4 + k] = corner[k];
            positions[start + 8 + k] = inner;
        }
    }

    private void WriteRimColors(Mesh m, int start, float light)
    {
        var src = m.ColorSpan;
        for (int k = 0; k < 4; k++)
        {
            var c = k < src.Length ? src[k] : Color.White;
            colors[start + k] = Lit(c, light);
            colors[start + 4 + k] = colors[start + 8 + k] = Lit(c, light * rim!.brightness);
        }
        MarkDirty(start, start + RimVertices - 1);
    }
}
