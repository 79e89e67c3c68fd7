using System.Numerics;

namespace Voxiderm.Engine;

public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

public readonly record struct RaycastHit(Collider collider, Vector3 point, float distance)
{
    public Transform transform => collider.transform;
    public SceneObject gameObject => collider.gameObject;
}

/// <summary>A shape that rays can hit, while its object is active and it is enabled.</summary>
public abstract class Collider : Component, ITransformListener
{
    internal ColliderGroup? group;

    protected internal override void OnEnable() => Join();
    protected internal override void OnDisable() => Leave();

    protected internal override void OnTransformParentChanged()
    {
        if (!enabledActive) return;
        Leave();
        Join();
    }

    private void Join()
    {
        group = gameObject.GetComponentInParent<ColliderGroup>();
        if (group != null) group.Add(this);
        else world.Physics.Add(this);
    }

    private void Leave()
    {
        if (group != null) group.Remove(this);
        else world.Physics.Remove(this);
        group = null;
    }

    // A move of the group itself or above it carries the whole group along: its box follows without
    // asking the members again.
    void ITransformListener.OnTransformChanged(Transform origin)
    {
        if (group != null && origin != group.transform && origin.IsChildOf(group.transform)) group.MarkDirty();
    }

    /// <summary>Distance along the ray to the nearest hit, or null.</summary>
    public abstract float? Intersect(in Ray ray);

    /// <summary>A box in world space that holds the whole shape.</summary>
    public abstract (Vector3 min, Vector3 max) WorldBounds();
}

/// <summary>
/// Gathers the colliders below its object behind one bounding box, so that a ray that misses the
/// box skips them all. The box is taken from the members when one of them moves within the group;
/// when the group moves as a whole (it or an object above it), the box is carried along instead.
/// </summary>
public sealed class ColliderGroup : Component, ITransformListener
{
    internal readonly List<Collider> members = new();
    // The box as the members gave it, and the group's placement then; the box in the world now.
    private Vector3 takenMin, takenMax, min, max;
    private Matrix4x4 takenAt;
    private bool dirty = true, moved;

    public int Count => members.Count;

    protected internal override void OnEnable() => world.Physics.AddGroup(this);
    protected internal override void OnDisable() => world.Physics.RemoveGroup(this);

    internal void Add(Collider c) { members.Add(c); dirty = true; }
    internal void Remove(Collider c) { members.Remove(c); dirty = true; }
    internal void MarkDirty() => dirty = true;
    void ITransformListener.OnTransformChanged(Transform origin) => moved = true;

    /// <summary>The box in the world: the members' own, or the one they gave carried along by the group's move since.</summary>
    private void Refresh()
    {
        if (dirty)
        {
            takenMin = new Vector3(float.MaxValue);
            takenMax = new Vector3(float.MinValue);
            foreach (var c in members)
            {
                var (a, b) = c.WorldBounds();
                takenMin = Vector3.Min(takenMin, a);
                takenMax = Vector3.Max(takenMax, b);
            }
            // A hair of room, so that flat groups keep a thickness.
            takenMin -= new Vector3(1e-3f);
            takenMax += new Vector3(1e-3f);
            takenAt = transform.LocalToWorldMatrix;
            (min, max) = (takenMin, takenMax);
            dirty = moved = false;
        }
        else if (moved)
        {
            // From the world then to the world now, through the group's own space: the box of the carried corners holds the members.
            if (!Matrix4x4.Invert(takenAt, out var back)) { dirty = true; Refresh(); return; }
            var carry = back * transform.LocalToWorldMatrix;
            min = new Vector3(float.MaxValue);
            max = new Vector3(float.MinValue);
            for (int k = 0; k < 8; k++)
            {
                var corner = new Vector3((k & 1) == 0 ? takenMin.X : takenMax.X, (k & 2) == 0 ? takenMin.Y : takenMax.Y, (k & 4) == 0 ? takenMin.Z : takenMax.Z);
                var w = Vector3.Transform(corner, carry);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            moved = false;
        }
    }

    /// <summary>Whether the ray enters the box before <paramref name="maxDistance"/>.</summary>
    internal bool MayHit(in Ray ray, float maxDistance)
    {
        Refresh();
        float t0 = 0, t1 = maxDistance;
        for (int i = 0; i < 3; i++)
        {
            float o = i == 0 ? ray.origin.X : i == 1 ? ray.origin.Y : ray.origin.Z;
            float d = i == 0 ? ray.direction.X : i == 1 ? ray.direction.Y : ray.direction.Z;
            float lo = i == 0 ? min.X : i == 1 ? min.Y : min.Z, hi = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
            if (MathF.Abs(d) < 1e-12f) { if (o < lo || o > hi) return false; continue; }
            float a = (lo - o) / d, b = (hi - o) / d;
            if (a > b) (a, b) = (b, a);
            t0 = Math.Max(t0, a);
            t1 = Math.Min(t1, b);
            if (t0 > t1) return false;
        }
        return true;
    }
}

/// <summary>The unit square of <see cref="Mesh.Quad"/>, hit from either side.</summary>
public sealed class QuadCollider : Collider
{
    private int cachedVersion = -1;
    private Vector3 centre, axisX, axisY, normal;
    private float lenX2, lenY2;
    // A hair of tolerance, so that a ray through the seam of two neighbouring quads hits one of them.
    private const float EdgeTolerance = 1.0001f;

    private void Refresh()
    {
        if (cachedVersion == transform.version) return;
        var m = transform.LocalToWorldMatrix;
        centre = m.Translation;
        axisX = Vector3.TransformNormal(Vector3.UnitX, m) * 0.5f;
        axisY = Vector3.TransformNormal(Vector3.UnitY, m) * 0.5f;
        normal = Vector3.Cross(axisX, axisY);
        lenX2 = axisX.LengthSquared();
        lenY2 = axisY.LengthSquared();
        cachedVersion = transform.version;
    }

    public override (Vector3 min, Vector3 max) WorldBounds()
    {
        Refresh();
        var ex = Vector3.Abs(axisX) + Vector3.Abs(axisY);
        return (centre - ex, centre + ex);
    }

    public override float? Intersect(in Ray ray)
    {
        Refresh();
        float denom = Vector3.Dot(normal, ray.direction);
        if (MathF.Abs(denom) < 1e-12f) return null;
        float t = Vector3.Dot(normal, centre - ray.origin) / denom;
        if (t < 0) return null;
        var d = ray.origin + ray.direction * t - centre;
        if (MathF.Abs(Vector3.Dot(d, axisX)) > lenX2 * EdgeTolerance || MathF.Abs(Vector3.Dot(d, axisY)) > lenY2 * EdgeTolerance) return null;
        return t;
    }
}

/// <summary>An axis-aligned box in the object's own space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    public override (Vector3 min, Vector3 max) WorldBounds()
    {
        var m = transform.LocalToWorldMatrix;
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        for (int k = 0; k < 8; k++)
        {
            var corner = center + new Vector3((k & 1) == 0 ? -0.5f : 0.5f, (k & 2) == 0 ? -0.5f : 0.5f, (k & 4) == 0 ? -0.5f : 0.5f) * size;
            var w = Vector3.Transform(corner, m);
            lo = Vector3.Min(lo, w);
            hi = Vector3.Max(hi, w);
        }
        return (lo, hi);
    }

    public override float? Intersect(in Ray ray)
    {
        var inv = transform.WorldToLocalMatrix;
        var o = Vector3.Transform(ray.origin, inv);
        var d = Vector3.TransformNormal(ray.direction, inv);
        var min = center - size / 2; var max = center + size / 2;
        float tmin = 0, tmax = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z, di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float lo = i == 0 ? min.X : i == 1 ? min.Y : min.Z, hi = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
            if (MathF.Abs(di) < 1e-12f) { if (oi < lo || oi > hi) return null; continue; }
            float t1 = (lo - oi) / di, t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = Math.Max(tmin, t1); tmax = Math.Min(tmax, t2);
            if (tmin > tmax) return null;
        }
        var hit = Vector3.Transform(o + d * tmin, transform.LocalToWorldMatrix);
        return Vector3.Distance(ray.origin, hit);
    }
}

/// <summary>Ray casts against the active colliders of a world.</summary>
public sealed class Physics
{
    private readonly HashSet<Collider> colliders = new();
    private readonly List<ColliderGroup> groups = new();
    private readonly World world;

    internal Physics(World world) { this.world = world; }

    internal void Add(Collider c) => colliders.Add(c);
    internal void Remove(Collider c) => colliders.Remove(c);
    internal void AddGroup(ColliderGroup g) { if (!groups.Contains(g)) groups.Add(g); }
    internal void RemoveGroup(ColliderGroup g) => groups.Remove(g);

    /// <summary>Active colliders, grouped or not.</summary>
    public int ColliderCount => colliders.Count + groups.Where(g => g.isActiveAndEnabled).Sum(g => g.Count);

    /// <summary>The nearest hit among active colliders, if any.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity) => Raycast(ray, out hit, null, maxDistance);

    /// <summary>The nearest hit among the active colliders that <paramref name="accept"/> takes (all when null).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, Func<Collider, bool>? accept, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        float best = maxDistance;
        Collider? found = null;
        foreach (var c in colliders)
        {
            var t = c.Intersect(ray);
            if (t is { } d && d < best && (accept == null || accept(c))) { best = d; found = c; }
        }
        foreach (var g in groups)
        {
            if (g.members.Count == 0 || !g.MayHit(ray, best)) continue;
            foreach (var c in g.members)
            {
                var t = c.Intersect(ray);
                if (t is { } d && d < best && (accept == null || accept(c))) { best = d; found = c; }
            }
        }
        if (found == null) return false;
        hit = new RaycastHit(found, ray.GetPoint(best), best);
        return true;
    }

    /// <summary>The nearest hit from the main camera through a screen point.</summary>
    public bool RaycastFromScreen(Vector2 screenPoint, out RaycastHit hit)
    {
        hit = default;
        var cam = world.Graphics.MainCamera;
        return cam != null && Raycast(cam.ScreenPointToRay(screenPoint), out hit);
    }
}
