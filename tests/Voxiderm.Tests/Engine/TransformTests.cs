using System.Numerics;
using Voxiderm.Engine;

namespace Voxiderm.Tests.Engine;

public class TransformTests
{
    private static readonly Quaternion ParentTurn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 2, 3)), 0.7f);
    private static readonly Quaternion ChildTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -1.1f);

    /// <summary>A parent moved, turned and scaled, with a child moved, turned and scaled unevenly inside it.</summary>
    private static (Transform parent, Transform child) Pair()
    {
        var parent = new SceneObject("parent").transform;
        parent.LocalPosition = new Vector3(1, 2, 3);
        parent.LocalRotation = ParentTurn;
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child", parent).transform;
        child.LocalPosition = new Vector3(0.5f, -1, 2);
        child.LocalRotation = ChildTurn;
        child.LocalScale = new Vector3(1, 2, 3);
        return (parent, child);
    }

    // Scale, then turn, then move: first the child's own, then the parent's.
    private static Vector3 Place(Vector3 p, Vector3 scale, Quaternion turn, Vector3 move) => Vector3.Transform(p * scale, turn) + move;

    [Fact]
    public void AChildComposesItsPlacementInsideItsParents()
    {
        var (parent, child) = Pair();
        foreach (var p in new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(-2, 3, 0.5f) })
        {
            var expected = Place(Place(p, new Vector3(1, 2, 3), ChildTurn, new Vector3(0.5f, -1, 2)), new Vector3(2), ParentTurn, new Vector3(1, 2, 3));
            Near.Equal(expected, child.TransformPoint(p));
            Near.Equal(p, child.InverseTransformPoint(expected));
        }
        Near.Equal(Place(new Vector3(0.5f, -1, 2), new Vector3(2), ParentTurn, new Vector3(1, 2, 3)), child.Position);
        Near.Equal(ParentTurn * ChildTurn, child.Rotation);
        Near.Equal(Vector3.Transform(Vector3.UnitZ, ParentTurn * ChildTurn), child.Forward);

        // A later change above the child moves it.
        parent.LocalPosition = new Vector3(-4, 0, 0);
        Near.Equal(Place(new Vector3(0.5f, -1, 2), new Vector3(2), ParentTurn, new Vector3(-4, 0, 0)), child.Position);
    }

    [Fact]
    public void WorldPlacementSetUnderAParentLandsWhereAsked()
    {
        var (parent, child) = Pair();
        var target = new Vector3(7, -3, 4);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(-1, 0, 2)), 2.1f);
        child.Position = target;
        child.Rotation = turn;
        Near.Equal(target, child.Position);
        Near.Equal(turn, child.Rotation);
        Near.Equal(target, parent.TransformPoint(child.LocalPosition));

        // Moving to another parent keeps the world placement unless asked otherwise.
        var other = new SceneObject("other").transform;
        other.LocalPosition = new Vector3(0, 10, 0);
        other.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        child.SetParent(other);
        Near.Equal(target, child.Position);
        Near.Equal(turn, child.Rotation);
        var local = child.LocalPosition;
        child.SetParent(parent, worldPositionStays: false);
        Near.Equal(local, child.LocalPosition);
        Near.Equal(parent.TransformPoint(local), child.Position);
    }

    [Theory]
    [InlineData(350f, 270f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(10f, 180f, 350f)]
    [InlineData(300f, 10f, 200f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(89f, 120f, 5f)]
    [InlineData(90f, 30f, 0f)]
    [InlineData(270f, 200f, 0f)]
    public void EulerAnglesComeBackAsSet(float pitch, float yaw, float roll)
    {
        var parent = new SceneObject("parent").transform;
        parent.LocalRotation = ParentTurn;
        var child = new SceneObject("child", parent).transform;

        child.LocalEulerAngles = new Vector3(pitch, yaw, roll);
        AssertAngles(pitch, yaw, roll, child.LocalEulerAngles);
        child.EulerAngles = new Vector3(pitch, yaw, roll);
        AssertAngles(pitch, yaw, roll, child.EulerAngles);
        Near.Equal(Transform.FromEuler(new Vector3(pitch, yaw, roll)), child.Rotation);
    }

    private static void AssertAngles(float pitch, float yaw, float roll, Vector3 got)
    {
        Assert.InRange(got.X, 0f, 360f);
        Assert.InRange(got.Y, 0f, 360f);
        Assert.InRange(got.Z, 0f, 360f);
        Near.Angle(pitch, got.X);
        Near.Angle(yaw, got.Y);
        Near.Angle(roll, got.Z);
    }

    // Pitch, yaw, roll in degrees; a vector; where the rotation takes it.
    [Theory]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]
    [InlineData(90, 90, 0, 1, 0, 0, 0, 0, -1)]   // pitch before yaw
    [InlineData(90, 0, 90, 1, 0, 0, 0, 0, 1)]    // roll before pitch
    [InlineData(0, 90, 90, 1, 0, 0, 0, 1, 0)]    // roll before yaw
    public void EulerAnglesApplyRollThenPitchThenYaw(float pitch, float yaw, float roll, float x, float y, float z, float ex, float ey, float ez)
    {
        var o = new SceneObject("o").transform;
        o.LocalEulerAngles = new Vector3(pitch, yaw, roll);
        Near.Equal(new Vector3(ex, ey, ez), o.TransformPoint(new Vector3(x, y, z)));
        Near.Equal(new Vector3(ex, ey, ez), Vector3.Transform(new Vector3(x, y, z), Transform.FromEuler(new Vector3(pitch, yaw, roll))));
    }

    [Theory]
    [InlineData(0, 90, 1, 0, 0)]
    [InlineData(0, 180, 0, 0, -1)]
    [InlineData(0, 270, -1, 0, 0)]
    [InlineData(90, 0, 0, -1, 0)]
    [InlineData(-90, 0, 0, 1, 0)]
    public void ForwardLooksAlongTheTurnedZAxis(float pitch, float yaw, float fx, float fy, float fz)
    {
        var o = new SceneObject("o").transform;
        o.EulerAngles = new Vector3(pitch, yaw, 0);
        Near.Equal(new Vector3(fx, fy, fz), o.Forward);
        Near.Equal(Vector3.Cross(o.Up, o.Forward), o.Right);
    }
}
