using System.Numerics;

namespace Voxiderm.Engine;

/// <summary>A perspective camera looking along its transform's +z, with +y up.</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;   // vertical, degrees
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.2f, 0.22f, 0.26f, 1f);

    protected internal override void OnEnable() => world.Graphics.AddCamera(this);
    protected internal override void OnDisable() => world.Graphics.RemoveCamera(this);

    private (float w, float h) Screen => (Math.Max(1, world.Host.ScreenWidth), Math.Max(1, world.Host.ScreenHeight));

    /// <summary>A ray from the camera through a screen point (pixels, origin top-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var (w, h) = Screen;
        float tanHalf = MathF.Tan(fieldOfView * MathF.PI / 360f);
        float nx = 2f * screen.X / w - 1f, ny = 1f - 2f * screen.Y / h;
        var local = Vector3.Normalize(new Vector3(nx * tanHalf * (w / h), ny * tanHalf, 1f));
        return new Ray(transform.Position, Vector3.Normalize(Vector3.Transform(local, transform.Rotation)));
    }

    /// <summary>Screen point (pixels, origin top-left) of a world point; z is the depth along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var (w, h) = Screen;
        float tanHalf = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var local = Vector3.Transform(worldPoint - transform.Position, Quaternion.Inverse(transform.Rotation));
        float sx = (local.X / (local.Z * tanHalf * (w / h)) + 1f) * 0.5f * w;
        float sy = (1f - local.Y / (local.Z * tanHalf)) * 0.5f * h;
        return new Vector3(sx, sy, local.Z);
    }
}
