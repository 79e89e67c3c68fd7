using System.Numerics;

namespace Voxiderm.Engine;

/// <summary>Triangles with a colour per vertex.</summary>
/// <remarks>
/// The vertex and triangle arrays are replaced, never written in place, so copies share them (a model
/// has thousands of quads); only the colours are filled in place.
/// </remarks>
public sealed class Mesh : GpuResource
{
    private Vector3[] vertexArray = Array.Empty<Vector3>();
    private Color[] colorArray = Array.Empty<Color>();
    private int[] triangleArray = Array.Empty<int>();

    /// <summary>Grows on every change, so that drawing knows what to upload.</summary>
    public int version { get; private set; }
    // The renderers drawing this mesh, told of each change: nearly always one, so no list for it.
    private MeshRenderer? drawer;
    private List<MeshRenderer>? moreDrawers;

    internal void AddDrawer(MeshRenderer r)
    {
        if (drawer == null) drawer = r;
        else (moreDrawers ??= new()).Add(r);
    }

    internal void RemoveDrawer(MeshRenderer r)
    {
        if (moreDrawers?.Remove(r) == true) return;
        if (drawer != r) return;
        drawer = null;
        if (moreDrawers is not { Count: > 0 }) return;
        drawer = moreDrawers[0];
        moreDrawers.RemoveAt(0);
    }

    public Vector3[] vertices
    {
        get => (Vector3[])vertexArray.Clone();
        set { vertexArray = (Vector3[])value.Clone(); Touch(true); }
    }

    public Color[] colors
    {
        get => (Color[])colorArray.Clone();
        set
        {
            // The mesh keeps its own copy; one of the same length is filled in place.
            if (value.Length == colorArray.Length) value.CopyTo(colorArray, 0);
            else colorArray = (Color[])value.Clone();
            Touch(false);
        }
    }

    /// <summary>Gives every vertex the colour <paramref name="c"/>, in place: no array is made for it.</summary>
    public void FillColors(Color c)
    {
        if (colorArray.Length != vertexArray.Length) colorArray = new Color[vertexArray.Length];
        Array.Fill(colorArray, c);
        Touch(false);
    }

    public int[] triangles
    {
        get => (int[])triangleArray.Clone();
        set { triangleArray = (int[])value.Clone(); Touch(true); }
    }

    public int vertexCount => vertexArray.Length;
    internal ReadOnlySpan<Vector3> VertexSpan => vertexArray;
    internal ReadOnlySpan<Color> ColorSpan => colorArray;
    internal ReadOnlySpan<int> TriangleSpan => triangleArray;

    /// <summary>The mesh's own arrays, to read without a copy (the vertices and triangles may be shared with other meshes).</summary>
    public Vector3[] RawVertices => vertexArray;
    public Color[] RawColors => colorArray;
    public int[] RawTriangles => triangleArray;

    /// <summary>The colour of vertex <paramref name="i"/>, or white when the mesh has no colours.</summary>
    public Color ColorAt(int i) => i < colorArray.Length ? colorArray[i] : Color.White;

    private void Touch(bool geometry)
    {
        version++;
        drawer?.OnMeshChanged(geometry);
        if (moreDrawers != null)
            foreach (var r in moreDrawers.ToArray()) r.OnMeshChanged(geometry);
    }

    public Mesh Clone() => new()
    {
        vertexArray = vertexArray,
        colorArray = (Color[])colorArray.Clone(),
        triangleArray = triangleArray,
    };

    private static readonly Vector3[] QuadVertices = { new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0) };
    private static readonly int[] QuadTriangles = { 0, 2, 1, 0, 3, 2 };

    /// <summary>A square one unit wide in the xy plane, centred on the origin, seen from −z; vertex colours white.</summary>
    public static Mesh Quad() => new()
    {
        vertexArray = QuadVertices,
        colorArray = new[] { Color.White, Color.White, Color.White, Color.White },
        triangleArray = QuadTriangles,
    };
}
