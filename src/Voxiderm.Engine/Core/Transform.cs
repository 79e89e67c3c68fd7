using System.Numerics;

namespace Voxiderm.Engine;

/// <summary>
/// Position, rotation and scale relative to a parent. World values are composed from the
/// chain of parents and cached until a local value above or at this transform changes.
/// Angles follow the usual game-engine convention: x right, y up, z forward, Euler angles
/// in degrees applied roll (z), then pitch (x), then yaw (y).
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool worldDirty = true;
    internal readonly List<Transform> children = new();

    internal Transform(SceneObject owner) { gameObject = owner; }

    public SceneObject gameObject { get; }
    public Transform? parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int childCount => children.Count;

    /// <summary>Grows every time the world placement of this transform may have changed.</summary>
    public int version { get; private set; }

    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Invalidate(this); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); Invalidate(this); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Invalidate(this); }
    }

    public Vector3 LocalEulerAngles
    {
        get => ToEuler(localRotation);
        set => LocalRotation = FromEuler(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get { UpdateWorld(); return localToWorld; }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 Position
    {
        get { UpdateWorld(); return localToWorld.Translation; }
        set
        {
            if (parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(parent.LocalToWorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>World rotation, ignoring any scale of the parents.</summary>
    public Quaternion Rotation
    {
        get { UpdateWorld(); return worldRotation; }
        set
        {
            if (parent == null) { LocalRotation = value; return; }
            LocalRotation = Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = FromEuler(value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>Makes this a child of <paramref name="newParent"/> (null: a root of the world).</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("a transform cannot become its own descendant");

        // Only kept places are read: reading one works out the world placement.
        Vector3 pos = worldPositionStays ? Position : default;
        Quaternion rot = worldPositionStays ? Rotation : default;
        bool wasActive = gameObject.activeInHierarchy;
        var world = gameObject.world;

        if (parent != null) parent.children.Remove(this);
        else world?.RemoveRoot(gameObject);
        parent = newParent;
        if (parent != null)
        {
            parent.children.Add(this);
            if (parent.gameObject.world != world && parent.gameObject.world != null)
                gameObject.AttachToWorld(parent.gameObject.world);
        }
        else world?.AddRoot(gameObject);

        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
        }
        Invalidate(this);
        gameObject.world?.HierarchyChanged();
        gameObject.NotifyParentChanged();
        gameObject.OnActiveChanged(wasActive);
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (var p = this; p != null; p = p.parent)
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>Moves this transform to the end of its parent's children: drawn after its siblings, and visited after them.</summary>
    public void SetAsLastSibling()
    {
        if (parent == null || parent.children[^1] == this) return;
        parent.children.Remove(this);
        parent.children.Add(this);
        gameObject.world?.HierarchyChanged();
    }

    public int GetSiblingIndex() =>
        parent != null ? parent.children.IndexOf(this) : gameObject.world?.RootIndex(gameObject) ?? 0;

    private void UpdateWorld()
    {
        if (!worldDirty) return;
        var local = Matrix4x4.CreateScale(localScale)
                    * Matrix4x4.CreateFromQuaternion(localRotation)
                    * Matrix4x4.CreateTranslation(localPosition);
        if (parent == null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorldMatrix;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        worldDirty = false;
    }

    private void Invalidate(Transform origin)
    {
        worldDirty = true;
        version++;
        gameObject.NotifyTransformChanged(origin);
        foreach (var c in children) c.Invalidate(origin);
    }

    /// <summary>Rotation from Euler angles in degrees (roll about z, then pitch about x, then yaw about y).</summary>
    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float k = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * k, degrees.X * k, degrees.Z * k);
    }

    /// <summary>Euler angles in degrees, each in 0..360, of a rotation made as <see cref="FromEuler"/> makes it.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix terms of R = Ry * Rx * Rz (column-vector form).
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        sinPitch = Math.Clamp(sinPitch, -1f, 1f);
        float pitch = MathF.Asin(sinPitch);
        float yaw, roll;
        if (MathF.Abs(sinPitch) < 0.99999f)
        {
            yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        else
        {
            // Looking straight up or down: the yaw takes the whole turn about the vertical.
            yaw = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            roll = 0f;
        }
        const float d = 180f / MathF.PI;
        return new Vector3(Wrap360(pitch * d), Wrap360(yaw * d), Wrap360(roll * d));
    }

    private static float Wrap360(float deg)
    {
        float r = deg % 360f;
        if (r < 0) r += 360f;
        if (r >= 360f) r -= 360f;
        return r;
    }
}
