using System.Numerics;
using Voxiderm.Engine;

namespace Voxiderm.Tests.Engine;

public class DrawingTests
{
    /// <summary>A camera, a batch of three unit quads at x = 0, 2, 4 sharing one mesh (the last one a grandchild), and a loose quad.</summary>
    private sealed class Stage
    {
        public readonly TestWorld w = new();
        public readonly Mesh shared = Mesh.Quad();
        public readonly MeshBatch batch;
        public readonly MeshRenderer[] members;
        public readonly MeshRenderer loose;

        public Stage()
        {
            w.Add(new SceneObject("camera")).AddComponent<Camera>();
            var root = new SceneObject("batch");
            batch = root.AddComponent<MeshBatch>();
            var holder = new SceneObject("holder", root.transform);
            members = new[]
            {
                Renderer("q0", root.transform, 0),
                Renderer("q1", root.transform, 2),
                Renderer("q2", holder.transform, 4),
            };
            w.Add(root);
            loose = Renderer("loose", null, -5);
            w.Add(loose.gameObject);
        }

        private MeshRenderer Renderer(string name, Transform? parent, float x)
        {
            var o = new SceneObject(name, parent);
            o.transform.LocalPosition = new Vector3(x, 0, 0);
            var r = o.AddComponent<MeshRenderer>();
            r.sharedMesh = shared;
            return r;
        }

        public int DrawCalls()
        {
            w.Step();
            return w.host.HeadlessRenderer.DrawCalls;
        }
    }

    private static float Area(MeshBatch b)
    {
        var p = b.Positions.ToArray();
        var ix = b.Indices.ToArray();
        float area = 0;
        for (int i = 0; i < ix.Length; i += 3)
            area += Vector3.Cross(p[ix[i + 1]] - p[ix[i]], p[ix[i + 2]] - p[ix[i]]).Length() / 2;
        return area;
    }

    /// <summary>The largest x among the vertices that drawn triangles use.</summary>
    private static float MaxX(MeshBatch b)
    {
        var p = b.Positions.ToArray();
        return b.Indices.ToArray().Max(i => p[i].X);
    }

    [Theory]
    [InlineData("", 2, 1)]
    [InlineData("batch inactive", 1, 0)]
    [InlineData("loose disabled", 1, 1)]
    [InlineData("loose inactive", 1, 1)]
    [InlineData("member disabled", 2, 1)]
    public void ABatchDrawsItsRenderersInOneCallAndALooseRendererTakesItsOwn(string change, int calls, int batchCalls)
    {
        var s = new Stage();
        Assert.Equal(3, s.batch.MemberCount);
        Assert.Same(s.batch, s.members[2].Batch);
        Assert.Null(s.loose.Batch);
        Assert.Equal(12, s.batch.VertexCount);
        Assert.Equal(18, s.batch.IndexCount);

        switch (change)
        {
            case "batch inactive": s.batch.gameObject.SetActive(false); break;
            case "loose disabled": s.loose.enabled = false; break;
            case "loose inactive": s.loose.gameObject.SetActive(false); break;
            case "member disabled": s.members[1].enabled = false; break;
        }
        Assert.Equal(calls, s.DrawCalls());
        Assert.Equal(batchCalls, s.w.host.HeadlessRenderer.BatchCalls);
        Assert.Equal(calls, s.w.world.Graphics.DrawCallsLastFrame);

        // Undoing the change brings the drawing back.
        s.batch.gameObject.SetActive(true);
        s.loose.enabled = true;
        s.loose.gameObject.SetActive(true);
        foreach (var m in s.members) m.enabled = true;
        Assert.Equal(2, s.DrawCalls());
        Assert.Equal(3, s.batch.VisibleCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AHiddenRenderersTrianglesLeaveTheBatchAndComeBackWhereTheyBelong(bool byObject)
    {
        var s = new Stage();
        s.DrawCalls();
        Assert.Equal(3f, Area(s.batch), 4);
        Assert.Equal(4.5f, MaxX(s.batch), 4);
        Assert.Equal((0, 0), s.batch.TakeDirtyRange());

        var last = s.members[2];
        if (byObject) last.gameObject.SetActive(false); else last.enabled = false;
        Assert.Equal(2, s.batch.VisibleCount);
        Assert.Equal(3, s.batch.MemberCount);
        Assert.Equal(2f, Area(s.batch), 4);
        Assert.Equal(2.5f, MaxX(s.batch), 4);
        // Only the index list changes: no vertex is uploaded again.
        Assert.Equal(0, s.batch.TakeDirtyRange().count);
        Assert.Equal(2, s.DrawCalls());

        if (byObject) last.gameObject.SetActive(true); else last.enabled = true;
        Assert.Equal(3, s.batch.VisibleCount);
        Assert.Equal(3f, Area(s.batch), 4);
        Assert.Equal(4.5f, MaxX(s.batch), 4);

        // Moving a member moves its slot; moving the batch itself is left to the draw matrix.
        last.transform.Position = new Vector3(10, 0, 0);
        Assert.Equal(10.5f, MaxX(s.batch), 4);
        s.batch.transform.LocalPosition = new Vector3(100, 0, 0);
        Assert.Equal(10.5f, MaxX(s.batch), 4);
        Assert.Equal(3f, Area(s.batch), 4);
    }

    [Fact]
    public void NewColoursOnOneRendererMarkOnlyItsSlotAndLeaveTheSharedMeshAlone()
    {
        var s = new Stage();
        s.DrawCalls();
        var red = new Color32(255, 0, 0, 255);
        var white = new Color32(255, 255, 255, 255);

        var middle = s.members[1];
        middle.mesh!.colors = Enumerable.Repeat(Color.Red, 4).ToArray();
        var (from, count) = s.batch.TakeDirtyRange();
        Assert.Equal(4, count);
        var colours = s.batch.Colors.ToArray();
        for (int v = 0; v < colours.Length; v++)
            Assert.Equal(v >= from && v < from + count ? red : white, colours[v]);
        Assert.Equal((0, 0), s.batch.TakeDirtyRange());

        Assert.All(s.shared.colors, c => Assert.True(c == Color.White));
        Assert.Same(s.shared, s.members[0].sharedMesh);
        Assert.NotSame(s.shared, middle.mesh);
        Assert.Equal(3f, Area(s.batch), 4);
    }

    [Fact]
    public void AChangeToASharedMeshReachesEveryRendererStillDrawingItAndNoneThatLeft()
    {
        var s = new Stage();
        s.DrawCalls();
        var red = new Color32(255, 0, 0, 255);
        var blue = new Color32(0, 0, 255, 255);

        s.shared.FillColors(Color.Red);
        Assert.All(s.members, m => Assert.All(s.batch.ColorsOf(m).ToArray(), c => Assert.Equal(red, c)));

        // The first to draw the mesh leaves it, then the middle one takes a copy of its own.
        var other = Mesh.Quad();
        s.members[0].sharedMesh = other;
        var copy = s.members[1].mesh!;
        s.shared.FillColors(new Color(0, 0, 1, 1));
        Assert.All(s.batch.ColorsOf(s.members[2]).ToArray(), c => Assert.Equal(blue, c));
        Assert.All(s.batch.ColorsOf(s.members[1]).ToArray(), c => Assert.Equal(red, c));
        Assert.All(s.batch.ColorsOf(s.members[0]).ToArray(), c => Assert.Equal(new Color32(255, 255, 255, 255), c));

        copy.FillColors(Color.Green);
        other.FillColors(Color.Green);
        var green = new Color32(0, 255, 0, 255);
        Assert.All(s.batch.ColorsOf(s.members[1]).ToArray(), c => Assert.Equal(green, c));
        Assert.All(s.batch.ColorsOf(s.members[0]).ToArray(), c => Assert.Equal(green, c));
        Assert.All(s.batch.ColorsOf(s.members[2]).ToArray(), c => Assert.Equal(blue, c));
    }

    [Fact]
    public void AMeshGivenToARendererIsItsOwnWithoutACopyAndGoesWithIt()
    {
        var s = new Stage();
        s.DrawCalls();
        var own = Mesh.Quad();
        var r = s.members[1];

        r.mesh = own;
        Assert.Same(own, r.mesh);
        own.FillColors(Color.Red);
        Assert.All(s.batch.ColorsOf(r).ToArray(), c => Assert.Equal(new Color32(255, 0, 0, 255), c));
        Assert.All(s.shared.colors, c => Assert.True(c == Color.White));

        s.w.world.Destroy(r.gameObject);
        s.DrawCalls();
        Assert.True(own.isDestroyed);
        Assert.False(s.shared.isDestroyed);
        Assert.Equal(2f, Area(s.batch), 4);
    }
}
