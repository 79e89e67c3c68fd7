using System.Numerics;

namespace Voxiderm.Engine;

/// <summary>What a backend is asked to draw each frame.</summary>
public interface IRenderer
{
    void BeginFrame(Color background);
    void Begin3D(in CameraView view);
    void DrawBatch(MeshBatch batch, in Matrix4x4 world);
    void DrawMesh(Mesh mesh, in Matrix4x4 world);
    void End3D();
    /// <summary>Lets the UI draw over the 3D view; the canvas layer calls it.</summary>
    void EndFrame();
}

public readonly record struct CameraView(Vector3 position, Quaternion rotation, float fieldOfView, float near, float far);

/// <summary>Cameras, batches and loose renderers of a world, drawn once a frame.</summary>
public sealed class Graphics
{
    private readonly World world;
    private readonly List<Camera> cameras = new();
    private readonly List<MeshBatch> batches = new();
    private readonly HashSet<MeshRenderer> loose = new();

    internal Graphics(World world) { this.world = world; }

    /// <summary>Drawing done after the 3D view (the UI layer hooks in here).</summary>
    public event Action<IRenderer>? Overlay;

    public int DrawCallsLastFrame { get; private set; }

    /// <summary>The first active camera tagged "MainCamera", else the first active camera.</summary>
    public Camera? MainCamera =>
        cameras.FirstOrDefault(c => c.tag == "MainCamera" && c.isActiveAndEnabled) ?? cameras.FirstOrDefault(c => c.isActiveAndEnabled);

    internal void AddCamera(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void RemoveCamera(Camera c) => cameras.Remove(c);
    internal void AddBatch(MeshBatch b) { if (!batches.Contains(b)) batches.Add(b); }
    internal void RemoveBatch(MeshBatch b) => batches.Remove(b);
    internal void AddRenderer(MeshRenderer r) => loose.Add(r);
    internal void RemoveRenderer(MeshRenderer r) => loose.Remove(r);

    public IReadOnlyList<MeshBatch> Batches => batches;

    internal void Draw()
    {
        var r = world.Host.Renderer;
        if (r == null) return;
        var cam = MainCamera;
        int calls = 0;
        r.BeginFrame(cam?.backgroundColor ?? Color.Black);
        if (cam != null)
        {
            r.Begin3D(new CameraView(cam.transform.Position, cam.transform.Rotation, cam.fieldOfView, cam.nearClipPlane, cam.farClipPlane));
            foreach (var b in batches)
            {
                if (!b.isActiveAndEnabled || b.MemberCount == 0) continue;
                r.DrawBatch(b, b.transform.LocalToWorldMatrix);
                calls++;
            }
            foreach (var m in loose)
            {
                if (!m.visible) continue;
                r.DrawMesh(m.DrawnMesh!, m.transform.LocalToWorldMatrix);
                calls++;
            }
            r.End3D();
        }
        Overlay?.Invoke(r);
        r.EndFrame();
        DrawCallsLastFrame = calls;
    }
}
