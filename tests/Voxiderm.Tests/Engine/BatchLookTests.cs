using System.Numerics;
using Voxiderm.Engine;

namespace Voxiderm.Tests.Engine;

/// <summary>A batch's looks: colours shaded by the way each slot faces, and quads drawn with a rim.</summary>
public class BatchLookTests
{
    private static readonly DirectionalShade Shade = new(up: 1f, down: 0.2f, alongZ: 0.8f, alongX: 0.4f);

    /// <summary>A batch holding one white unit quad, seen from −z, or from +z when <paramref name="mirrored"/>.</summary>
    private static (TestWorld w, MeshBatch batch, MeshRenderer quad) OneQuad(bool mirrored, Quaternion turn)
    {
        var w = new TestWorld();
        w.Add(new SceneObject("camera")).AddComponent<Camera>();
        var root = new SceneObject("batch");
        var batch = root.AddComponent<MeshBatch>();
        var o = new SceneObject("quad", root.transform);
        o.transform.LocalRotation = turn;
        var mesh = Mesh.Quad();
        if (mirrored) mesh.triangles = mesh.triangles.Reverse().ToArray();
        var quad = o.AddComponent<MeshRenderer>();
        quad.sharedMesh = mesh;
        w.Add(root);
        w.Step();
        return (w, batch, quad);
    }

    private static Quaternion Turn(Vector3 axis, float degrees) =>
        degrees == 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180);

    /// <summary>Rows differ only in how the quad is turned and the grey it is then drawn in.</summary>
    [Theory]
    [InlineData(false, 0f, 0f, 204)]   // facing −z
    [InlineData(true, 0f, 0f, 204)]    // facing +z
    [InlineData(false, 0f, 90f, 102)]  // turned about y: facing along x
    [InlineData(false, 0f, 45f, 153)]  // half way between z and x
    [InlineData(false, 90f, 0f, 255)]  // turned about x: facing up
    [InlineData(true, 90f, 0f, 51)]    // the same turn seen from its other side: facing down
    public void ASlotIsDrawnInTheLightOfTheWayItsFrontFaces(bool mirrored, float aboutX, float aboutY, byte grey)
    {
        var (w, batch, quad) = OneQuad(mirrored, Turn(Vector3.UnitY, aboutY) * Turn(Vector3.UnitX, aboutX));
        Assert.All(batch.ColorsOf(quad).ToArray(), c => Assert.Equal(new Color32(255, 255, 255, 255), c));

        batch.shading = Shade;
        Assert.All(batch.ColorsOf(quad).ToArray(), c => Assert.Equal(new Color32(grey, grey, grey, 255), c));
        // A new colour is shaded as it is written; the mesh keeps the colour it was given.
        var half = new Color(0.5f, 0.25f, 1f, 0.5f);
        quad.mesh!.colors = new[] { half, half, half, half };
        var drawn = batch.ColorsOf(quad)[0];
        Assert.Equal(grey * 0.5, drawn.r, 1.0);
        Assert.Equal(grey * 0.25, drawn.g, 1.0);
        Assert.Equal(grey, drawn.b, 1.0);
        Assert.Equal(128, drawn.a);
        Assert.Equal(half, quad.mesh.colors[0]);

        batch.shading = null;
        Assert.Equal(half.ToColor32(), batch.ColorsOf(quad)[3]);
        w.Step();
    }

    [Fact]
    public void ATurnedSlotIsLitAgainByItsNewFacing()
    {
        var (w, batch, quad) = OneQuad(false, Quaternion.Identity);
        batch.shading = Shade;
        Assert.Equal(204, batch.ColorsOf(quad)[0].r);
        quad.transform.LocalRotation = Turn(Vector3.UnitX, 90);
        w.Step();
        Assert.All(batch.ColorsOf(quad).ToArray(), c => Assert.Equal(255, c.r));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARimmedQuadCoversItsOwnSquareFromItsOwnFrontWithADarkerBand(bool mirrored)
    {
        var (w, batch, quad) = OneQuad(mirrored, Quaternion.Identity);
        var front = new Vector3(0, 0, mirrored ? 1 : -1);
        var grey = new Color(0.8f, 0.6f, 0.4f, 1);
        quad.mesh!.colors = new[] { grey, grey, grey, grey };

        batch.quadRims = new QuadRim(width: 0.1f, brightness: 0.5f);
        w.Step();
        var p = batch.Positions.ToArray();
        var ix = batch.Indices.ToArray();
        Assert.True(ix.Length > 6);
        float area = 0;
        for (int i = 0; i < ix.Length; i += 3)
        {
            var n = Vector3.Cross(p[ix[i + 1]] - p[ix[i]], p[ix[i + 2]] - p[ix[i]]);
            Assert.True(Vector3.Dot(n, front) > 0, $"triangle {i / 3} faces away from the quad's front");
            area += n.Length() / 2;
        }
        Assert.Equal(1f, area, 4);
        Assert.Equal(0.5f, p.Max(v => v.X), 4);

        // The middle keeps the colour; the band, 0.1 of the side wide, has half of it.
        var colours = batch.ColorsOf(quad).ToArray();
        var middle = ix.Where(i => colours[i] == grey.ToColor32()).Select(i => p[i]).ToArray();
        Assert.Equal(0.4f, middle.Max(v => v.X), 4);
        Assert.Equal(0.4f, middle.Max(v => v.Y), 4);
        Assert.All(ix.Where(i => colours[i] != grey.ToColor32()), i => Assert.Equal(new Color(0.4f, 0.3f, 0.2f, 1).ToColor32(), colours[i]));

        batch.quadRims = null;
        Assert.Equal(4, batch.VertexCount);
        Assert.Equal(6, batch.IndexCount);
        Assert.Equal(grey.ToColor32(), batch.ColorsOf(quad)[0]);
    }

    [Fact]
    public void OnlyQuadsGetARim()
    {
        var (w, batch, _) = OneQuad(false, Quaternion.Identity);
        var o = new SceneObject("triangle", batch.transform);
        var triangle = o.AddComponent<MeshRenderer>();
        triangle.sharedMesh = new Mesh { vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, triangles = new[] { 0, 2, 1 } };
        w.Step();
        batch.quadRims = new QuadRim(0.1f, 0.5f);
        w.Step();
        Assert.Equal(3, batch.ColorsOf(triangle).Length);
        Assert.Equal(12 + 3, batch.VertexCount);
    }
}
