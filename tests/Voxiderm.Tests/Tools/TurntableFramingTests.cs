using System.Numerics;
using Voxiderm.Engine;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.Tools;

/// <summary>The views of a turntable: one framing for every frame, each a step of the turn, the model inside all of them.</summary>
public sealed class TurntableFramingTests
{
    private const float FieldOfView = 60;

    /// <summary>Where a point falls in a view's square picture: -1 to 1 across and up, edge to edge.</summary>
    private static Vector2 Project(CameraView view, Vector3 point)
    {
        var local = Vector3.Transform(point - view.position, Quaternion.Inverse(view.rotation));
        float tan = MathF.Tan(view.fieldOfView * MathF.PI / 360);
        return new Vector2(local.X, local.Y) / (local.Z * tan);
    }

    [Theory]
    [InlineData(8, 0, 0, false)]
    [InlineData(12, 30, 25, false)]
    [InlineData(12, -45, -10, true)]
    public void EveryFrameLooksAtOneCentreFromOneDistanceAndHoldsTheWholeModel(int frames, float yaw, float pitch, bool walk)
    {
        var h = new EditorHarness();
        var pose = h.editor.controller.pose;
        var views = new List<(float, float, IReadOnlyList<Vector3>)>();
        for (int i = 0; i < frames; i++)
        {
            if (walk) pose.HoldWalkAt((float)i / frames);
            views.Add((yaw + 360f * i / frames, pitch, ModelPicture.ShownCells(h.character)));
        }
        pose.Release();

        var cameras = ModelPicture.FrameTurn(views, FieldOfView);

        Assert.Equal(frames, cameras.Length);
        var all = views.SelectMany(v => v.Item3).ToList();
        var centre = (new Vector3(all.Min(p => p.X), all.Min(p => p.Y), all.Min(p => p.Z)) + new Vector3(all.Max(p => p.X), all.Max(p => p.Y), all.Max(p => p.Z))) / 2;
        float distance = Vector3.Distance(cameras[0].position, centre);
        float widest = 0;
        for (int i = 0; i < frames; i++)
        {
            var view = cameras[i];
            // The same distance from the centre, which lies in the middle of the picture: the model neither jumps nor changes size.
            Assert.Equal(distance, Vector3.Distance(view.position, centre), 3);
            Assert.True(Project(view, centre).Length() < 1e-4f, $"frame {i} does not look at the centre");
            // A step of 360/N degrees round, at the pitch asked for.
            Assert.Equal(Transform.FromEuler(new Vector3(pitch, yaw + 360f * i / frames, 0)), view.rotation);
            // Every cell shown in that frame, inside the margin.
            foreach (var cell in views[i].Item3)
            {
                var p = Project(view, cell);
                float reach = Math.Max(MathF.Abs(p.X), MathF.Abs(p.Y));
                Assert.True(reach <= ModelPicture.Fill + 1e-3f, $"frame {i}: a cell at {p} is outside the picture's margin");
                widest = Math.Max(widest, reach);
            }
        }
        // No more room than the margin: in the frame that needs it most, the model reaches it.
        Assert.Equal(ModelPicture.Fill, widest, 2);
    }
}
