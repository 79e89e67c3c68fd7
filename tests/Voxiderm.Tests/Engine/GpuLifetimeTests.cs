using System.Numerics;
using System.Runtime.CompilerServices;
using Voxiderm.Engine;

namespace Voxiderm.Tests.Engine;

/// <summary>The renderer holds a GPU copy of what it draws only as long as the copy's object is live and drawn.</summary>
public class GpuLifetimeTests
{
    private static readonly RectF Somewhere = new(0, 0, 8, 8);

    private static GpuCounts Resident(TestWorld w) => w.host.HeadlessRenderer.Resident;

    [Fact]
    public void ADestroyedTextureOrMeshIsFreedAtTheNextFrameAndNeverDrawnAgain()
    {
        var w = new TestWorld();
        var r = w.host.HeadlessRenderer;
        var texture = new Texture2D(4, 4);
        var mesh = Mesh.Quad();
        r.DrawTexture(texture, Somewhere, Color.White);
        r.DrawMesh(mesh, Matrix4x4.Identity);
        Assert.Equal(new GpuCounts(1, 1), Resident(w));

        texture.Destroy();
        // Drawing may still use it in the frame it was destroyed in.
        Assert.Equal(new GpuCounts(1, 1), Resident(w));
        w.Step();
        Assert.Equal(new GpuCounts(0, 1), Resident(w));

        mesh.Destroy();
        w.Step();
        r.DrawTexture(texture, Somewhere, Color.White);
        r.DrawMesh(mesh, Matrix4x4.Identity);
        Assert.Equal(new GpuCounts(0, 0), Resident(w));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DrawAndDrop(HeadlessRenderer r, int count)
    {
        for (int i = 0; i < count; i++)
        {
            r.DrawTexture(new Texture2D(4, 4), Somewhere, Color.White);
            r.DrawMesh(Mesh.Quad(), Matrix4x4.Identity);
        }
    }

    [Fact]
    public void CopiesOfObjectsNoLongerReferencedAreFreedOnceCollected()
    {
        var w = new TestWorld();
        DrawAndDrop(w.host.HeadlessRenderer, 10);
        Assert.Equal(new GpuCounts(10, 10), Resident(w));

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        w.Step();
        Assert.Equal(new GpuCounts(0, 0), Resident(w));
    }

    [Fact]
    public void ACopyLeftUndrawnIsFreedAndMadeAgainWhenDrawn()
    {
        var w = new TestWorld();
        var r = w.host.HeadlessRenderer;
        var kept = new Texture2D(4, 4);
        var shown = new Texture2D(4, 4);
        r.DrawTexture(kept, Somewhere, Color.White);
        for (int f = 0; f < GpuCopies<Texture2D, object>.DefaultIdleFrames + 60; f++)
        {
            w.Step();
            r.DrawTexture(shown, Somewhere, Color.White);
        }
        Assert.Equal(1, Resident(w).textures);

        r.DrawTexture(kept, Somewhere, Color.White);
        Assert.Equal(2, Resident(w).textures);
    }

    [Fact]
    public void ABatchAndARenderersOwnMeshAreFreedWhenTheirObjectsAreDestroyed()
    {
        var w = new TestWorld();
        w.Add(new SceneObject("camera")).AddComponent<Camera>();
        var shared = Mesh.Quad();
        var batchRoot = new SceneObject("batch");
        batchRoot.AddComponent<MeshBatch>();
        new SceneObject("member", batchRoot.transform).AddComponent<MeshRenderer>().sharedMesh = shared;
        w.Add(batchRoot);
        var loose = new SceneObject("loose").AddComponent<MeshRenderer>();
        loose.sharedMesh = shared;
        loose.mesh!.colors = new[] { Color.Red, Color.Red, Color.Red, Color.Red };
        w.Add(loose.gameObject);
        w.Step();
        Assert.Equal(2, Resident(w).meshes);

        w.world.Destroy(batchRoot);
        w.world.Destroy(loose.gameObject);
        w.Step(2);
        Assert.Equal(0, Resident(w).meshes);
        Assert.False(shared.isDestroyed, "the shared mesh belongs to whoever made it");
    }

    [Fact]
    public void AReplacedCopyIsFreedAtTheNextFrameAndEachCopyOnce()
    {
        var freed = new List<string>();
        var copies = new GpuCopies<Texture2D, string>(freed.Add);
        var texture = new Texture2D(4, 4);
        copies.Keep(texture, "first upload");
        copies.Keep(texture, "resized");
        Assert.Empty(freed);
        Assert.Equal(2, copies.Count);

        copies.BeginFrame();
        Assert.Equal(["first upload"], freed);
        Assert.Equal("resized", copies.Drawn(texture));

        texture.Destroy();
        texture.Destroy();
        copies.Release(texture);
        copies.BeginFrame();
        copies.FreeAll();
        Assert.Equal(["first upload", "resized"], freed);
        Assert.Equal(0, copies.Count);
        Assert.Null(copies.Drawn(texture));
    }
}
