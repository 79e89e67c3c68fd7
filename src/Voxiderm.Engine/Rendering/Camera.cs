using System.Numerics;

namespace Voxiderm.Engine;

/// <summary>A perspective camera looking along its transform's +z, with +y up.</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;   // vertical, degrees
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.2f, 0.22f, 0.26f, 1f);

    /// <summary>
    /// The part of the window the view is framed in, in screen pixels (null: the whole window): the
    /// field of view spans its height and the view's axis meets its middle. The picture still
    /// reaches every edge of the window, so a part of the window beside it (under a panel) shows what
    /// lies that way.
    /// </summary>
    public Func<RectF>? frame;

    protected internal override void OnEnable() => world.Graphics.AddCamera(this);
    protected internal override void OnDisable() => world.Graphics.RemoveCamera(this);

    private (float w, float h) Screen => (Math.Max(1, world.Host.ScreenWidth), Math.Max(1, world.Host.ScreenHeight));

    /// <summary>The frame the view is fitted to now (see <see cref="frame"/>), never empty.</summary>
    public RectF Frame
    {
        get
        {
            var (w, h) = Screen;
            var f = frame?.Invoke() ?? new RectF(0, 0, w, h);
            return f.width >= 1 && f.height >= 1 ? f : new RectF(0, 0, w, h);
        }
    }

    /// <summary>The middle of the frame, and the tangent of the view's angle to the axis for each screen pixel from it.</summary>
    private (Vector2 centre, float perPixel) Lens()
    {
        var f = Frame;
        return (f.center, MathF.Tan(fieldOfView * MathF.PI / 360f) / (f.height / 2));
    }

    /// <summary>Where the window's edges lie, as tangents of their angles to the view's axis (left and bottom negative).</summary>
    public FrustumTangents Tangents
    {
        get
        {
            var (w, h) = Screen;
            var (c, k) = Lens();
            return new FrustumTangents(-c.X * k, (w - c.X) * k, -(h - c.Y) * k, c.Y * k);
        }
    }

    /// <summary>A ray from the camera through a screen point (pixels, origin top-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var (c, k) = Lens();
        var local = Vector3.Normalize(new Vector3((screen.X - c.X) * k, (c.Y - screen.Y) * k, 1f));
        return new Ray(transform.Position, Vector3.Normalize(Vector3.Transform(local, transform.Rotation)));
    }

    /// <summary>Screen point (pixels, origin top-left) of a world point; z is the depth along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var (c, k) = Lens();
        var local = Vector3.Transform(worldPoint - transform.Position, Quaternion.Inverse(transform.Rotation));
        return new Vector3(c.X + local.X / (local.Z * k), c.Y - local.Y / (local.Z * k), local.Z);
    }
}
