using System.Numerics;

namespace Voxiderm.Engine;

/// <summary>
/// Give direction length one: a quad reports multiples of direction and a box reports world
/// distance, and Raycast compares the two directly.
/// </summary>
public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

public readonly record struct RaycastHit(Collider collider, Vector3 point, float distance)
{
    /// <summary>
    /// Valid only after a cast returned true; a default hit has a null collider, so this would
    /// throw.
    /// </summary>
    public Transform transform => collider.transform;
    public SceneObject gameObject => collider.gameObject;
}

/// <summary>A shape that rays can hit, while its object is active and it is enabled.</summary>
public abstract class Collider : Component, ITransformListener
{
    /// <summary>
    /// The group joined last, kept so that Leave undoes that registration even after the parents
    /// have changed; null while ungrouped or disabled.
    /// </summary>
    internal ColliderGroup? group;

    protected internal override void OnEnable() => Join();
    protected internal override void OnDisable() => Leave();

    protected internal override void OnTransformParentChanged()
    {
        // A disabled collider is registered nowhere, and OnEnable will look up its group afresh.
        if (!enabledActive) return;
        // Leave comes first because Join overwrites the group field, which would strand this
        // collider in its old group.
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

    // The members' quads as they are placed now, side by side, and a box round each run of
    // ChunkSize of them: a ray tests a face of cells by reading the runs it meets, rather than
    // visiting each collider and its transform. Taken again after any change of the members or of
    // where they are.
    private const int ChunkSize = 8;
    private QuadCollider.Plane[] planes = Array.Empty<QuadCollider.Plane>();
    private Box[] chunks = Array.Empty<Box>();
    private bool planesStale = true;

    internal void Add(Collider c) { members.Add(c); dirty = planesStale = true; }
    internal void Remove(Collider c) { members.Remove(c); dirty = planesStale = true; }
    internal void MarkDirty() => dirty = planesStale = true;
    void ITransformListener.OnTransformChanged(Transform origin) => moved = planesStale = true;

    /// <summary>
    /// The nearest hit among the members that <paramref name="accept"/> takes, nearer than
    /// <paramref name="best"/> (or as near, when <paramref name="winsTies"/>); the first such member
    /// in their order wins among equally near ones.
    /// </summary>
    internal void Nearest(in Ray ray, Func<Collider, bool>? accept, ref float best, ref Collider? found, bool winsTies)
    {
        if (planesStale) TakePlanes();
        bool tie = winsTies;
        var quads = planes.AsSpan(0, members.Count);
        for (int chunk = 0; chunk < chunks.Length; chunk++)
        {
            // A member is hit within its run's box, so a run whose box the ray enters beyond the
            // nearest hit so far holds none as near.
            if (chunks[chunk].Entry(ray, best) == null) continue;
            for (int k = chunk * ChunkSize; k < Math.Min(quads.Length, (chunk + 1) * ChunkSize); k++)
            {
                float d;
                if (quads[k].quad) { if (!QuadCollider.Hit(quads[k], ray, out d)) continue; }
                else if (members[k].Intersect(ray) is { } t) d = t;
                else continue;
                if ((d < best || tie && d == best) && (accept == null || accept(members[k]))) { best = d; found = members[k]; tie = false; }
            }
        }
    }

    private void TakePlanes()
    {
        if (planes.Length != members.Count)
        {
            planes = new QuadCollider.Plane[members.Count];
            chunks = new Box[(members.Count + ChunkSize - 1) / ChunkSize];
        }
        for (int chunk = 0; chunk < chunks.Length; chunk++)
        {
            Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
            for (int k = chunk * ChunkSize; k < Math.Min(members.Count, (chunk + 1) * ChunkSize); k++)
            {
                planes[k] = members[k] is QuadCollider q ? q.CurrentPlane() : default;
                var (a, b) = members[k].WorldBounds();
                lo = Vector3.Min(lo, a);
                hi = Vector3.Max(hi, b);
            }
            // The same hair of room as the group's own box.
            chunks[chunk] = new Box(lo - new Vector3(1e-3f), hi + new Vector3(1e-3f));
        }
        planesStale = false;
    }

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

    /// <summary>Where the ray enters the group's box, when it does before <paramref name="maxDistance"/>; else null.</summary>
    internal float? Entry(in Ray ray, float maxDistance)
    {
        Refresh();
        return new Box(min, max).Entry(ray, maxDistance);
    }
}

/// <summary>An axis-aligned box in the world.</summary>
internal readonly record struct Box(Vector3 min, Vector3 max)
{
    /// <summary>Where the ray enters the box, when it does before <paramref name="maxDistance"/>; else null.</summary>
    public float? Entry(in Ray ray, float maxDistance)
    {
        float t0 = 0, t1 = maxDistance;
        if (!Slab(ray.origin.X, ray.direction.X, min.X, max.X, ref t0, ref t1)
            || !Slab(ray.origin.Y, ray.direction.Y, min.Y, max.Y, ref t0, ref t1)
            || !Slab(ray.origin.Z, ray.direction.Z, min.Z, max.Z, ref t0, ref t1)) return null;
        return t0;
    }

    /// <summary>Narrows (<paramref name="t0"/>, <paramref name="t1"/>) to where the ray is between the box's sides along one axis; false when nothing is left.</summary>
    private static bool Slab(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return !(o < lo || o > hi);
        float a = (lo - o) / d, b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        t0 = Math.Max(t0, a);
        t1 = Math.Min(t1, b);
        return !(t0 > t1);
    }
}

/// <summary>The unit square of <see cref="Mesh.Quad"/>, hit from either side.</summary>
public sealed class QuadCollider : Collider
{
    private int cachedVersion = -1;
    private Plane plane;
    // A hair of tolerance, so that a ray through the seam of two neighbouring quads hits one of them.
    private const float EdgeTolerance = 1.0001f;

    /// <summary>A quad in the world: its centre, half axes, normal and the axes' squared lengths.</summary>
    internal readonly record struct Plane(Vector3 centre, Vector3 axisX, Vector3 axisY, Vector3 normal, float lenX2, float lenY2, bool quad = true);

    private void Refresh()
    {
        if (cachedVersion == transform.version) return;
        var m = transform.LocalToWorldMatrix;
        var axisX = Vector3.TransformNormal(Vector3.UnitX, m) * 0.5f;
        var axisY = Vector3.TransformNormal(Vector3.UnitY, m) * 0.5f;
        plane = new Plane(m.Translation, axisX, axisY, Vector3.Cross(axisX, axisY), axisX.LengthSquared(), axisY.LengthSquared());
        cachedVersion = transform.version;
    }

    internal Plane CurrentPlane()
    {
        Refresh();
        return plane;
    }

    public override (Vector3 min, Vector3 max) WorldBounds()
    {
        Refresh();
        var ex = Vector3.Abs(plane.axisX) + Vector3.Abs(plane.axisY);
        return (plane.centre - ex, plane.centre + ex);
    }

    public override float? Intersect(in Ray ray)
    {
        Refresh();
        return Hit(plane, ray, out float t) ? t : null;
    }

    /// <summary>Whether the ray meets the quad <paramref name="p"/>, and how far along it.</summary>
    // Inlined: it runs for every quad a ray is tested against.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static bool Hit(in Plane p, in Ray ray, out float t)
    {
        t = 0;
        float denom = Vector3.Dot(p.normal, ray.direction);
        if (MathF.Abs(denom) < 1e-12f) return false;
        t = Vector3.Dot(p.normal, p.centre - ray.origin) / denom;
        if (t < 0) return false;
        var d = ray.origin + ray.direction * t - p.centre;
        return !(MathF.Abs(Vector3.Dot(d, p.axisX)) > p.lenX2 * EdgeTolerance || MathF.Abs(Vector3.Dot(d, p.axisY)) > p.lenY2 * EdgeTolerance);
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
            // The low three bits of k choose the sides: 5 is +X, -Y, +Z. All eight corners are
            // needed because rotation can make any of them the extreme.
            var corner = center + new Vector3((k & 1) == 0 ? -0.5f : 0.5f, (k & 2) == 0 ? -0.5f : 0.5f, (k & 4) == 0 ? -0.5f : 0.5f) * size;
            var w = Vector3.Transform(corner, m);
            lo = Vector3.Min(lo, w);
            hi = Vector3.Max(hi, w);
        }
        return (lo, hi);
    }

    public override float? Intersect(in Ray ray)
    {
        // In local space the box is axis-aligned, so the slab test works under any rotation. The
        // direction is not renormalised, as only the resulting point is used.
        var inv = transform.WorldToLocalMatrix;
        var o = Vector3.Transform(ray.origin, inv);
        var d = Vector3.TransformNormal(ray.direction, inv);
        var min = center - size / 2; var max = center + size / 2;
        // Starting at 0 rejects boxes behind the origin and makes a ray that starts inside hit at
        // distance 0.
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
        // Local lengths differ from world ones under scale, so the hit point is taken back to
        // world space and measured there.
        var hit = Vector3.Transform(o + d * tmin, transform.LocalToWorldMatrix);
        return Vector3.Distance(ray.origin, hit);
    }
}

/// <summary>Ray casts against the active colliders of a world.</summary>
public sealed class Physics
{
    private readonly HashSet<Collider> colliders = new();
    private readonly List<ColliderGroup> groups = new();
    // Kept between casts; a cast made from within a filter takes a list of its own.
    private List<(float entry, int index)>? spare = new();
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
        // The groups the ray enters, nearest first: once one is entered beyond the nearest hit so far,
        // it and every later one hold nothing nearer, so the far side of the model is not tested.
        // A hit as near as the one found wins when its group comes earlier in the list, as when the
        // groups were tested in their list's order.
        var entered = spare ?? new();
        spare = null;
        for (int k = 0; k < groups.Count; k++)
            if (groups[k].members.Count > 0 && groups[k].Entry(ray, best) is { } t0) entered.Add((t0, k));
        entered.Sort();
        int foundGroup = -1;
        foreach (var (t0, k) in entered)
        {
            if (t0 > best) break;
            var before = found;
            groups[k].Nearest(ray, accept, ref best, ref found, winsTies: k < foundGroup);
            if (found != before) foundGroup = k;
        }
        entered.Clear();
        spare = entered;
        if (found == null) return false;
        hit = new RaycastHit(found, ray.GetPoint(best), best);
        return true;
    }

    /// <summary>The nearest hit from the main camera through a screen point.</summary>
    public bool RaycastFromScreen(Vector2 screenPoint, out RaycastHit hit)
    {
        hit = default;
        var cam = world.Graphics.MainCamera;
        // Without a main camera there is no ray to cast, so the answer is false with a default
        // hit.
        return cam != null && Raycast(cam.ScreenPointToRay(screenPoint), out hit);
    }
}
