using System.Numerics;
using Voxiderm.Engine;

namespace Voxiderm.Tests.Engine;

/// <summary>
/// See-through slots are drawn after every opaque one, the farthest batch first, so that none hides
/// what lies behind it; a batch stays one draw call per part.
/// </summary>
public class SeeThroughPassTests
{
    private static readonly Color Half = new(1, 0, 0, 0.5f);

    [Fact]
    public void SeeThroughSlotsAreDrawnAfterEveryOpaqueOneFarthestBatchFirst()
    {
        var w = new TestWorld();
        var camera = w.Add(new SceneObject("camera"));
        camera.AddComponent<Camera>();
        // Three batches of two quads in a row ahead of the camera; the nearest and the farthest each have one see-through quad.
        var batches = new List<MeshBatch>();
        var quads = new List<MeshRenderer>();
        foreach (float z in new[] { 5f, 10f, 15f })
        {
            var root = new SceneObject($"batch at {z}");
            root.transform.LocalPosition = new Vector3(0, 0, z);
            batches.Add(root.AddComponent<MeshBatch>());
            for (int k = 0; k < 2; k++)
            {
                var o = new SceneObject($"quad {k}", root.transform);
                o.transform.LocalPosition = new Vector3(k * 2, 0, 0);
                var r = o.AddComponent<MeshRenderer>();
                r.sharedMesh = Mesh.Quad();
                quads.Add(r);
            }
            w.Add(root);
        }
        var (near, middle, far) = (batches[0], batches[1], batches[2]);
        quads[0].mesh!.colors = [Half, Half, Half, Half];
        quads[5].mesh!.colors = [Half, Half, Half, Half];
        List<(MeshBatch, BatchPart)> Drawn()
        {
            w.Step();
            return w.host.HeadlessRenderer.BatchDraws.ToList();
        }

        Assert.Equal(
            [(near, BatchPart.Opaque), (middle, BatchPart.Opaque), (far, BatchPart.Opaque), (far, BatchPart.SeeThrough), (near, BatchPart.SeeThrough)],
            Drawn());
        // The opaque quad's triangles come first (its slot is the second), the see-through quad's after them.
        Assert.Equal(6, near.OpaqueIndexCount);
        Assert.Equal(6, near.SeeThroughIndexCount);
        Assert.All(near.Indices[..6].ToArray(), i => Assert.InRange(i, 4, 7));
        Assert.All(near.Indices[6..].ToArray(), i => Assert.InRange(i, 0, 3));

        // From the other end of the row the order of the see-through parts turns round.
        camera.transform.Position = new Vector3(0, 0, 30);
        camera.transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Assert.Equal([(near, BatchPart.SeeThrough), (far, BatchPart.SeeThrough)], Drawn().Where(d => d.Item2 == BatchPart.SeeThrough));

        // A quad made opaque again is drawn with the opaque ones.
        quads[0].mesh!.colors = [Color.White, Color.White, Color.White, Color.White];
        Assert.Equal([(far, BatchPart.SeeThrough)], Drawn().Where(d => d.Item2 == BatchPart.SeeThrough));
        Assert.Equal((12, 0), (near.OpaqueIndexCount, near.SeeThroughIndexCount));
    }
}
