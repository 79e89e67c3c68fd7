using System.Numerics;
using Voxiderm.Engine;

namespace Voxiderm.Tests.Engine;

public class PickingTests
{
    private static readonly Ray AlongZ = new(Vector3.Zero, Vector3.UnitZ);

    private static T Place<T>(TestWorld w, string name, float z, Transform? parent = null) where T : Collider, new()
    {
        var o = new SceneObject(name, parent);
        o.transform.LocalPosition = new Vector3(0, 0, z);
        var c = o.AddComponent<T>();
        if (parent == null) w.Add(o);
        return c;
    }

    private static SceneObject Group(TestWorld w, string name)
    {
        var o = new SceneObject(name);
        o.AddComponent<ColliderGroup>();
        w.Add(o);
        return o;
    }

    /// <summary>The name of what a ray along +z from (x, y, 0) hits first, or null, and how far.</summary>
    private static string? PickAlongZ(TestWorld w, float x, float y, out float distance)
    {
        bool hit = w.world.Physics.Raycast(new Ray(new Vector3(x, y, 0), Vector3.UnitZ), out var h);
        distance = h.distance;
        return hit ? h.gameObject.name : null;
    }

    // Along +z from the origin: a box whose front face is at 1.5, a quad at 4 held by "holder", a quad at 6.
    [Theory]
    [InlineData("", "", "box", 1.5f)]
    [InlineData("box", "", "near", 4f)]
    [InlineData("", "box", "near", 4f)]
    [InlineData("holder", "box", "far", 6f)]
    [InlineData("box", "near", "far", 6f)]
    [InlineData("far", "box near", null, 0f)]
    public void RaycastHitsTheNearestShownEnabledCollider(string hidden, string disabled, string? expected, float distance)
    {
        var w = new TestWorld();
        // Added far first, so that the first collider found is not the answer by luck.
        var colliders = new List<Collider> { Place<QuadCollider>(w, "far", 6) };
        var holder = new SceneObject("holder");
        w.Add(holder);
        colliders.Add(Place<QuadCollider>(w, "near", 4, holder.transform));
        colliders.Add(Place<BoxCollider>(w, "box", 2));

        var objects = colliders.Select(c => c.gameObject).Append(holder).ToList();
        foreach (var name in hidden.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            objects.Single(o => o.name == name).SetActive(false);
        foreach (var name in disabled.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            colliders.Single(c => c.name == name).enabled = false;

        bool hit = w.world.Physics.Raycast(AlongZ, out var h);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.gameObject.name);
        Assert.Equal(distance, h.distance, 4);
        Near.Equal(new Vector3(0, 0, distance), h.point);
        Assert.False(w.world.Physics.Raycast(AlongZ, out _, maxDistance: distance - 0.01f));
    }

    // A quad stretched to 2 × 1 at z = 5: edges at x = ±1 and y = ±0.5.
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, true)]
    [InlineData(0f, 0f, 10f, -1f, true)]
    [InlineData(0.99f, 0f, 0f, 1f, true)]
    [InlineData(1.01f, 0f, 0f, 1f, false)]
    [InlineData(-1.01f, 0.3f, 10f, -1f, false)]
    [InlineData(0.5f, 0.49f, 10f, -1f, true)]
    [InlineData(0f, -0.51f, 0f, 1f, false)]
    [InlineData(0f, 0f, 6f, 1f, false)]   // the quad lies behind the ray
    public void AQuadIsHitFromEitherSideAndMissedJustPastItsEdge(float x, float y, float z, float dz, bool expected)
    {
        var w = new TestWorld();
        var quad = Place<QuadCollider>(w, "quad", 5);
        quad.transform.LocalScale = new Vector3(2, 1, 1);

        bool hit = w.world.Physics.Raycast(new Ray(new Vector3(x, y, z), new Vector3(0, 0, dz)), out var h);
        Assert.Equal(expected, hit);
        if (hit) Assert.Equal(5f, h.distance, 4);
    }

    [Fact]
    public void MovingAColliderOrItsParentMovesWhereItIsHit()
    {
        var w = new TestWorld();
        var parent = new SceneObject("parent");
        w.Add(parent);
        var quad = Place<QuadCollider>(w, "quad", 5, parent.transform);
        Assert.True(w.world.Physics.Raycast(AlongZ, out var h));
        Assert.Equal(5f, h.distance, 4);

        parent.transform.LocalPosition = new Vector3(0, 0, 2);
        Assert.True(w.world.Physics.Raycast(AlongZ, out h));
        Assert.Equal(7f, h.distance, 4);

        quad.transform.LocalPosition = new Vector3(3, 0, 5);
        Assert.False(w.world.Physics.Raycast(AlongZ, out _));
        Assert.True(w.world.Physics.Raycast(new Ray(new Vector3(3, 0, 0), Vector3.UnitZ), out h));
        Assert.Equal(7f, h.distance, 4);

        // A box scaled by its object is hit on its scaled face.
        var box = Place<BoxCollider>(w, "box", 20);
        box.transform.LocalScale = new Vector3(4, 4, 4);
        quad.gameObject.SetActive(false);
        Assert.True(w.world.Physics.Raycast(new Ray(new Vector3(1.5f, 0, 0), Vector3.UnitZ), out h));
        Assert.Equal(18f, h.distance, 4);
    }

    [Fact]
    public void GroupedCollidersAreHitLikeLooseOnesAndTheGroupFollowsTheirMoves()
    {
        var w = new TestWorld();
        var face = Group(w, "face");
        var left = Place<QuadCollider>(w, "left", 5, face.transform);
        var right = Place<QuadCollider>(w, "right", 5, face.transform);
        right.transform.LocalPosition = new Vector3(2, 0, 5);
        Place<QuadCollider>(w, "loose", 3);
        Assert.Equal(3, w.world.Physics.ColliderCount);
        string? Pick(float x, out float distance) => PickAlongZ(w, x, 0, out distance);

        Assert.Equal("loose", Pick(0, out var d));
        Assert.Equal(3f, d, 4);
        Assert.Equal("right", Pick(2, out d));
        Assert.Equal(5f, d, 4);
        Assert.Null(Pick(10, out _));

        // A member moved out of the group's old bounds, then the whole group moved.
        right.transform.LocalPosition = new Vector3(10, 0, 5);
        Assert.Equal("right", Pick(10, out _));
        face.transform.LocalPosition = new Vector3(0, 0, 1);
        Assert.Equal("right", Pick(10, out d));
        Assert.Equal(6f, d, 4);

        right.enabled = false;
        Assert.Null(Pick(10, out _));
        left.gameObject.SetActive(false);
        Assert.False(w.world.Physics.Raycast(new Ray(new Vector3(0, 0, 4), Vector3.UnitZ), out _));
        Assert.Equal(1, w.world.Physics.ColliderCount);
    }

    // Two groups along +z, "first" made first: each holds a quad at the given depth and a "lid" quad
    // nearer than it (at 3, and at 2 for the second group) which the filter passes over, so that the
    // second group's box is entered first. The nearest hit wins; of two as near, the one of the group made first.
    [Theory]
    [InlineData(6f, 4f, "", "second")]
    [InlineData(4f, 6f, "", "first")]
    [InlineData(4f, 4f, "", "first")]
    [InlineData(4f, 4f, "first", "second")]
    [InlineData(4f, 6f, "first", "second")]
    [InlineData(4f, 6f, "first second", null)]
    public void GroupsGiveTheNearestHitTheFilterTakesAndTiesGoToTheGroupMadeFirst(float first, float second, string passedOver, string? expected)
    {
        var w = new TestWorld();
        foreach (var (name, z, lid) in new[] { ("first", first, 3f), ("second", second, 2f) })
        {
            var group = Group(w, name + " group");
            Place<QuadCollider>(w, name + " lid", lid, group.transform);
            Place<QuadCollider>(w, name, z, group.transform);
        }
        var skip = passedOver.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        bool hit = w.world.Physics.Raycast(AlongZ, out var h, c => !c.name.EndsWith(" lid", StringComparison.Ordinal) && !skip.Contains(c.name));
        Assert.Equal(expected, hit ? h.gameObject.name : null);
        if (hit) Assert.Equal(expected == "first" ? first : second, h.distance, 4);
    }

    // A face of cells is many quads behind one box, tested in runs: every cell answers for itself,
    // also once one of them, or the whole face, has moved.
    [Fact]
    public void EachCellOfALargeGroupIsHitWhereItIsAfterMoves()
    {
        var w = new TestWorld();
        var face = Group(w, "face");
        var cells = Enumerable.Range(0, 20).Select(k =>
        {
            var c = Place<QuadCollider>(w, $"cell {k}", 5, face.transform);
            c.transform.LocalPosition = new Vector3(k, 0, 5);
            return c;
        }).ToList();
        string? Pick(float x, out float distance) => PickAlongZ(w, x, 0.2f, out distance);

        for (int k = 0; k < 20; k++) Assert.Equal($"cell {k}", Pick(k + 0.3f, out _));
        cells[13].transform.LocalPosition = new Vector3(40, 0, 5);
        Assert.Null(Pick(13.3f, out _));
        Assert.Equal("cell 13", Pick(40.3f, out var d));
        Assert.Equal(5f, d, 4);
        Assert.Equal("cell 14", Pick(14.3f, out _));
        face.transform.LocalPosition = new Vector3(-2, 0, 1);
        Assert.Equal("cell 13", Pick(38.3f, out d));
        Assert.Equal(6f, d, 4);
        Assert.Equal("cell 19", Pick(17.3f, out _));
    }

    // A limb's joint turns its faces without moving a cell within them: the group's box is carried along.
    [Fact]
    public void AGroupTurnedByAnObjectAboveItIsHitWhereItWasTurnedTo()
    {
        var w = new TestWorld();
        var joint = new SceneObject("joint");
        w.Add(joint);
        var face = new SceneObject("face", joint.transform);
        face.AddComponent<ColliderGroup>();
        var cell = Place<QuadCollider>(w, "cell", 5, face.transform);
        cell.transform.LocalPosition = new Vector3(3, 0, 5);
        bool Hit(float x, float y) => w.world.Physics.Raycast(new Ray(new Vector3(x, y, 0), Vector3.UnitZ), out _);
        Assert.True(Hit(3, 0));

        joint.transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Assert.False(Hit(3, 0));
        Assert.True(Hit(0, 3));
        joint.transform.LocalPosition = new Vector3(-6, 0, 0);
        Assert.True(Hit(-6, 3));
        joint.transform.LocalRotation = Quaternion.Identity;
        Assert.True(Hit(-3, 0));
        Assert.False(Hit(0, 3));
    }

    private static Camera MakeCamera(TestWorld w)
    {
        var o = new SceneObject("camera");
        o.transform.LocalPosition = new Vector3(1, 2, -10);
        o.transform.LocalEulerAngles = new Vector3(10, 20, 0);
        var cam = o.AddComponent<Camera>();
        w.Add(o);
        return cam;
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3f, -1f, 5f)]
    [InlineData(-4f, 5f, 20f)]
    [InlineData(6f, 3f, -4f)]
    public void AScreenPointAndTheRayThroughItAreInverse(float x, float y, float z)
    {
        var w = new TestWorld();
        var cam = MakeCamera(w);
        var p = new Vector3(x, y, z);

        var s = cam.WorldToScreenPoint(p);
        var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        var toPoint = p - ray.origin;
        Near.Equal(cam.transform.Position, ray.origin);
        Assert.Equal(1f, ray.direction.Length(), 4);
        Assert.True(Vector3.Cross(toPoint, ray.direction).Length() < 1e-3f, $"the ray misses {p} by {Vector3.Cross(toPoint, ray.direction).Length()}");
        Assert.True(Vector3.Dot(toPoint, ray.direction) > 0);
        Assert.Equal(Vector3.Dot(toPoint, cam.transform.Forward), s.Z, 3);
    }

    [Fact]
    public void TheScreenCentreLooksForwardAndScreenYGrowsDownwards()
    {
        var w = new TestWorld();
        var cam = MakeCamera(w);
        var t = cam.transform;
        float wpx = w.host.ScreenWidth, hpx = w.host.ScreenHeight;

        Near.Equal(t.Forward, cam.ScreenPointToRay(new Vector2(wpx / 2, hpx / 2)).direction);
        var ahead = t.Position + t.Forward * 10;
        var above = cam.WorldToScreenPoint(ahead + t.Up);
        var right = cam.WorldToScreenPoint(ahead + t.Right);
        Assert.True(above.Y < hpx / 2 && MathF.Abs(above.X - wpx / 2) < 0.01f, $"above the view centre: {above}");
        Assert.True(right.X > wpx / 2 && MathF.Abs(right.Y - hpx / 2) < 0.01f, $"right of the view centre: {right}");

        // The top edge of the screen is half the vertical field of view above the centre.
        var top = cam.ScreenPointToRay(new Vector2(wpx / 2, 0)).direction;
        Assert.Equal(cam.fieldOfView / 2, MathF.Acos(Vector3.Dot(top, t.Forward)) * 180f / MathF.PI, 2);
        Assert.True(Vector3.Dot(top, t.Up) > 0);
    }
}
