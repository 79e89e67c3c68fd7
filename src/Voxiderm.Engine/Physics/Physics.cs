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
public abstract class Collider : Component
{
    protected internal override void OnEnable() => world.Physics.Add(this);
    protected internal override void OnDisable() => world.Physics.Remove(this);

    /// <summary>Distance along the ray to the nearest hit, or null.</summary>
    public abstract float? Intersect(in Ray ray);
}

/// <summary>The unit square of <see cref="Mesh.Quad"/>, hit from either side.</summary>
public sealed class QuadCollider : Collider
{
    private int cachedVersion = -1;
    private Vector3 centre, axisX, axisY, normal;
    private float lenX2, lenY2;
    private const float EdgeTolerance = 1.0001f;

    public override float? Intersect(in Ray ray)
    {
        if (cachedVersion != transform.version)
        {
            var m = transform.LocalToWorldMatrix;
            centre = m.Translation;
            axisX = Vector3.TransformNormal(Vector3.UnitX, m) * 0.5f;
            axisY = Vector3.TransformNormal(Vector3.UnitY, m) * 0.5f;
            normal = Vector3.Cross(axisX, axisY);
            lenX2 = axisX.LengthSquared();
            lenY2 = axisY.LengthSquared();
            cachedVersion = transform.version;
        }
        float denom = Vector3.Dot(normal, ray.direction);
        if (MathF.Abs(denom) < 1e-12f) return null;
        float t = Vector3.Dot(normal, centre - ray.origin) / denom;
        if (t < 0) return null;
        var d = ray.origin + ray.direction * t - centre;
        // A hair of tolerance, so that a ray through the seam of two neighbouring quads hits one of them.
        if (MathF.Abs(Vector3.Dot(d, axisX)) > lenX2 * EdgeTolerance || MathF.Abs(Vector3.Dot(d, axisY)) > lenY2 * EdgeTolerance) return null;
        return t;
    }
}

/// <summary>An axis-aligned box in the object's own space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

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
    private readonly World world;

    internal Physics(World world) { this.world = world; }

    internal void Add(Collider c) => colliders.Add(c);
    internal void Remove(Collider c) => colliders.Remove(c);
    public int ColliderCount => colliders.Count;

    /// <summary>The nearest hit among active colliders, if any.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        float best = maxDistance;
        Collider? found = null;
        foreach (var c in colliders)
        {
            var t = c.Intersect(ray);
            if (t is { } d && d < best) { best = d; found = c; }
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
