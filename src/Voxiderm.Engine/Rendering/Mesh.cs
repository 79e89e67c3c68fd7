using System.Numerics;

namespace Voxiderm.Engine;

/// <summary>Triangles with a colour per vertex.</summary>
public sealed class Mesh : GpuResource
{
    private Vector3[] vertexArray = Array.Empty<Vector3>();
    private Color[] colorArray = Array.Empty<Color>();
    private int[] triangleArray = Array.Empty<int>();

    /// <summary>Grows on every change, so that drawing knows what to upload.</summary>
    public int version { get; private set; }
    internal event Action<Mesh, bool>? Changed; // (mesh, geometry changed)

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

    public int[] triangles
    {
        get => (int[])triangleArray.Clone();
        set { triangleArray = (int[])value.Clone(); Touch(true); }
    }

    public int vertexCount => vertexArray.Length;
    internal ReadOnlySpan<Vector3> VertexSpan => vertexArray;
    internal ReadOnlySpan<Color> ColorSpan => colorArray;
    internal ReadOnlySpan<int> TriangleSpan => triangleArray;

    public Vector3[] RawVertices => vertexArray;
    public Color[] RawColors => colorArray;
    public int[] RawTriangles => triangleArray;

    /// <summary>The colour of vertex <paramref name="i"/>, or white when the mesh has no colours.</summary>
    public Color ColorAt(int i) => i < colorArray.Length ? colorArray[i] : Color.White;

    private void Touch(bool geometry)
    {
        version++;
        Changed?.Invoke(this, geometry);
    }

    public Mesh Clone() => new()
    {
        vertexArray = (Vector3[])vertexArray.Clone(),
        colorArray = (Color[])colorArray.Clone(),
        triangleArray = (int[])triangleArray.Clone(),
    };

    /// <summary>A square one unit wide in the xy plane, centred on the origin, seen from −z; vertex colours white.</summary>
    public static Mesh Quad() => new()
    {
        vertexArray = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0) },
        colorArray = new[] { Color.White, Color.White, Color.White, Color.White },
        triangleArray = new[] { 0, 2, 1, 0, 3, 2 },
    };
}
