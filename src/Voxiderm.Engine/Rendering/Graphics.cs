using System.Numerics;

namespace Voxiderm.Engine;

/// <summary>What a backend is asked to draw each frame.</summary>
public interface IRenderer
{
    void BeginFrame(Color background);
    /// <summary>Covers the whole window with <paramref name="material"/>'s picture, behind what follows.</summary>
    void DrawBackground(BackgroundMaterial material);
    void Begin3D(in CameraView view);
    /// <summary>Draws one part of the batch's triangles (see <see cref="BatchPasses"/>): the see-through part without writing depth.</summary>
    void DrawBatch(MeshBatch batch, in Matrix4x4 world, BatchPart part);
    void DrawMesh(Mesh mesh, in Matrix4x4 world);
    void End3D();

    // Flat drawing in screen pixels (origin top-left), for the user interface.
    void FillRect(in RectF r, Color c, float radius = 0);
    void StrokeRect(in RectF r, Color c, float thickness, float radius = 0);
    /// <summary>A disc, or the part of it from <paramref name="fromDeg"/> to <paramref name="toDeg"/> (clockwise from the top).</summary>
    void FillCircle(Vector2 centre, float radius, Color c, float fromDeg = 0, float toDeg = 360);
    void Ring(Vector2 centre, float innerRadius, float outerRadius, Color c);
    /// <summary>A rectangle whose colour blends between its four corners.</summary>
    void FillGradient(in RectF r, Color topLeft, Color bottomLeft, Color bottomRight, Color topRight);
    /// <summary>The texture, or the part of it in <paramref name="source"/> (texels, from its top-left corner), stretched over <paramref name="dst"/>.</summary>
    void DrawTexture(Texture2D texture, in RectF dst, Color tint, RectF? source = null);
    void DrawText(string text, Vector2 topLeft, float size, Color c);
    Vector2 MeasureText(string text, float size);
    void PushClip(in RectF r);
    void PopClip();

    void EndFrame();

    /// <summary>
    /// Hands the next frame, read back as drawn, to <paramref name="done"/> before it is shown. A
    /// renderer that keeps no pixels (the headless one) never calls back.
    /// </summary>
    void CaptureNextFrame(Action<Texture2D> done) { }

    /// <summary>
    /// Draws <paramref name="batches"/> from <paramref name="view"/> into a picture of its own, off
    /// the window, on a transparent background, and reads it back (unpremultiplied, top row first).
    /// Null from a renderer that keeps no pixels (the headless one).
    /// </summary>
    Texture2D? RenderPicture(int width, int height, in CameraView view, IReadOnlyList<(MeshBatch batch, Matrix4x4 world)> batches) => null;

    /// <summary>
    /// Runs <paramref name="draw"/>'s flat drawing (shapes and text, in the picture's pixels from its
    /// top-left corner) into a picture of its own, off the window, on a transparent background, read
    /// back as <see cref="RenderPicture"/> is. Null from a renderer that keeps no pixels.
    /// </summary>
    Texture2D? RenderFlatPicture(int width, int height, Action<IRenderer> draw) => null;

    /// <summary>
    /// The textures and meshes this renderer holds on the GPU now. A copy is freed at the frame
    /// after its object is destroyed or found unreferenced, or once it has gone undrawn for
    /// <see cref="GpuCopies{TKey, TCopy}.DefaultIdleFrames"/> frames.
    /// </summary>
    GpuCounts Resident { get; }
}

/// <summary>A rectangle: x, y of its top-left corner, width and height.</summary>
public readonly record struct RectF(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    public Vector2 size => new(width, height);
    public bool Contains(Vector2 p) => p.X >= x && p.X < xMax && p.Y >= y && p.Y < yMax;
    public RectF Inset(float d) => new(x + d, y + d, Math.Max(0, width - 2 * d), Math.Max(0, height - 2 * d));
    public RectF Intersect(RectF o)
    {
        float x0 = Math.Max(x, o.x), y0 = Math.Max(y, o.y), x1 = Math.Min(xMax, o.xMax), y1 = Math.Min(yMax, o.yMax);
        return new RectF(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}

/// <summary>
/// A view to draw from. Without <paramref name="frustum"/> the field of view spans the window's
/// height around its middle; with it, the window's edges lie where it says.
/// </summary>
public readonly record struct CameraView(Vector3 position, Quaternion rotation, float fieldOfView, float near, float far, FrustumTangents? frustum = null);

/// <summary>The edges of a view, as the tangents of their angles to its axis: left and bottom negative.</summary>
public readonly record struct FrustumTangents(float left, float right, float bottom, float top);

/// <summary>Cameras, batches and loose renderers of a world, drawn once a frame.</summary>
public sealed partial class Graphics
{
    private readonly World world;
    private readonly List<Camera> cameras = new();
    private readonly List<MeshBatch> batches = new();
    private readonly HashSet<MeshRenderer> loose = new();
    private readonly List<(MeshBatch batch, Matrix4x4 world)> drawn = new();

    internal Graphics(World world) { this.world = world; }

    /// <summary>Drawing done after the 3D view (the UI layer hooks in here).</summary>
    public event Action<IRenderer>? Overlay;

    public int DrawCallsLastFrame { get; private set; }

    /// <summary>The first active camera tagged "MainCamera", else the first active camera.</summary>
    public Camera? MainCamera =>
        cameras.FirstOrDefault(c => c.tag == "MainCamera" && c.isActiveAndEnabled) ?? cameras.FirstOrDefault(c => c.isActiveAndEnabled);

    internal void AddCamera(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void RemoveCamera(Camera c) => cameras.Remove(c);
    /// <summary>Keeps the batches in their draw order; those of one order in the order they were enabled.</summary>
    internal void AddBatch(MeshBatch b)
    {
        if (batches.Contains(b)) return;
        int at = batches.Count;
        while (at > 0 && batches[at - 1].drawOrder > b.drawOrder) at--;
        batches.Insert(at, b);
    }
    internal void RemoveBatch(MeshBatch b) => batches.Remove(b);
    internal void AddRenderer(MeshRenderer r) => loose.Add(r);
    internal void RemoveRenderer(MeshRenderer r) => loose.Remove(r);

    public IReadOnlyList<MeshBatch> Batches => batches;

    internal void Draw()
    {
        var r = world.Host.Renderer;
        if (r == null)
        {
            world.ScheduleNextFrame();
            return;
        }
        var cam = MainCamera;
        int calls = 0;
        r.BeginFrame(cam?.backgroundColor ?? Color.Black);
        DrawBackground(r);
        if (cam != null)
        {
            r.Begin3D(new CameraView(cam.transform.Position, cam.transform.Rotation, cam.fieldOfView, cam.nearClipPlane, cam.farClipPlane, cam.Tangents));
            drawn.Clear();
            foreach (var b in batches)
                if (b.isActiveAndEnabled && b.MemberCount > 0) drawn.Add((b, b.transform.LocalToWorldMatrix));
            calls += BatchPasses.DrawOpaque(r, drawn);
            foreach (var m in loose)
            {
                if (!m.visible) continue;
                r.DrawMesh(m.DrawnMesh!, m.transform.LocalToWorldMatrix);
                calls++;
            }
            calls += BatchPasses.DrawSeeThrough(r, drawn, cam.transform.Position);
            r.End3D();
        }
        world.UI.Draw(r);
        Overlay?.Invoke(r);
        // Once all of the frame has asked (drawing too: a caret's blink), before the window shows it and may sleep.
        world.ScheduleNextFrame();
        r.EndFrame();
        DrawCallsLastFrame = calls;
    }
}
