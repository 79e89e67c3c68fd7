using System.Numerics;

namespace Voxiderm.Engine;

/// <summary>
/// A host without a window: a clock that advances only when told, a pointer, keys and touches
/// driven by the caller, and a renderer that counts what it would draw.
/// </summary>
public sealed class HeadlessHost : IHost
{
    private Vector2 pointer;
    private readonly bool[] buttons = new bool[3];
    private readonly HashSet<KeyCode> keys = new();
    private readonly List<Touch> touches = new();
    private float wheel;
    private readonly List<string> dropped = new();
    private string? clipboard;

    public int ScreenWidth { get; set; } = 1280;
    /// <summary>As a minimized window would be; tests set it.</summary>
    public bool IsPaused { get; set; }
    public int ScreenHeight { get; set; } = 800;
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.LinuxDesktop;
    public double RealTime { get; private set; }
    public HeadlessRenderer HeadlessRenderer { get; } = new();
    public IRenderer? Renderer => HeadlessRenderer;
    public RecordingAudio RecordedAudio { get; } = new();
    public IAudio Audio => RecordedAudio;

    /// <summary>The title the app last gave its window.</summary>
    public string windowTitle { get; private set; } = "";
    public void SetWindowTitle(string title) => windowTitle = title;

    /// <summary>What the app last made the pointer look like.</summary>
    public PointerShape pointerShape { get; private set; }
    public void SetPointerShape(PointerShape shape) => pointerShape = shape;

    public string? GetClipboardText() => clipboard;
    public void SetClipboardText(string text) => clipboard = text;

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void Step(World world, int frames = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            RealTime += dt;
            world.Frame(dt);
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void Advance(World world, float seconds, float dt = 1f / 60f)
    {
        int n = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Step(world, n, dt);
    }

    /// <summary>When the last frame said the next is due.</summary>
    public FrameDue nextFrame { get; private set; } = FrameDue.AtOnce;
    public void ScheduleNextFrame(FrameDue due) => nextFrame = due;

    private int wakes;
    /// <summary>How many times a wake was asked, from any thread.</summary>
    public int Wakes => Volatile.Read(ref wakes);
    public void Wake() => Interlocked.Increment(ref wakes);

    /// <summary>
    /// Runs <paramref name="seconds"/> of the clock as a window's loop does: a frame every
    /// <paramref name="dt"/> while the world asks for frames at once, else a sleep until the frame
    /// it asked for (none when only an event would bring it; a wake asked in a frame brings the next at once).
    /// The frames run, each with the unscaled time it began at.
    /// </summary>
    public List<float> RunPaced(World world, float seconds, float dt = 1f / 60f)
    {
        var frames = new List<float>();
        double end = RealTime + seconds;
        float step = dt;
        while (RealTime + step <= end + 1e-6)
        {
            int wakesBefore = Wakes;
            Step(world, 1, step);
            frames.Add(world.Time.unscaledTime);
            var due = nextFrame;
            if (due.atOnce || Wakes != wakesBefore) step = dt;
            else if (due.waitsForEvent) break;
            // A window shows at most one frame a refresh, and its sleep ends a millisecond late rather than early.
            else step = (float)Math.Max(dt, due.seconds + 1e-3);
        }
        return frames;
    }

    public void MoveMouse(Vector2 p) => pointer = p;
    public void Press(int button = 0) => buttons[button] = true;
    public void Release(int button = 0) => buttons[button] = false;

    /// <summary>
    /// A press and its release before the next frame, as a quick click or a touchpad tap gives them:
    /// pressed where the pointer is now (or at <paramref name="pressAt"/>), released where it is when the
    /// next frame reads the input.
    /// </summary>
    public void Click(int button = 0, Vector2? pressAt = null) => clicks.Add((button, pressAt ?? pointer));
    private readonly List<(int button, Vector2 at)> clicks = new();

    // The keyboard between two frames reaches the next one in the order of these calls:
    // Type("err500") then Tap(KeyCode.Return) is the name typed, then Enter, inside one frame.
    public void KeyDown(KeyCode k)
    {
        if (keys.Add(k)) keyboard.Add(new KeyboardEvent(k));
    }

    /// <summary>Keys pressed and let go again before the next frame, as a quick tap, in the order given.</summary>
    public void Tap(params KeyCode[] k)
    {
        tapped.UnionWith(k);
        keyboard.AddRange(k.Select(key => new KeyboardEvent(key)));
    }
    private readonly HashSet<KeyCode> tapped = new();
    private readonly List<KeyboardEvent> keyboard = new();
    public void KeyUp(KeyCode k) => keys.Remove(k);
    public void Type(string text) => keyboard.Add(new KeyboardEvent(KeyCode.None, text));
    public void Scroll(float amount) => wheel += amount;
    public void Drop(string path) => dropped.Add(path);

    /// <summary>Sets the touches of the next frame (the phone variant of pointer handling).</summary>
    public void SetTouches(params Touch[] t)
    {
        touches.Clear();
        touches.AddRange(t);
    }

    public void PollInput(Input.FrameState s)
    {
        s.mousePosition = pointer;
        Array.Copy(buttons, s.buttons, 3);
        for (int i = 0; i < 3; i++)
        {
            s.pressed[i] = s.released[i] = false;
            s.pressedAt[i] = s.releasedAt[i] = null;
        }
        foreach (var (button, at) in clicks)
        {
            s.pressed[button] = s.released[button] = true;
            s.pressedAt[button] ??= at;
            s.releasedAt[button] = pointer;
        }
        clicks.Clear();
        s.keys.Clear();
        s.keys.UnionWith(keys);
        s.ClearKeyboard();
        foreach (var e in keyboard)
        {
            if (e.isText) s.Typed(e.text);
            else if (tapped.Contains(e.key)) s.Pressed(e.key);
            // A key held down: the held state says it went down; the event says when.
            else if (keys.Contains(e.key)) s.keyEvents.Add(e);
        }
        keyboard.Clear();
        tapped.Clear();
        s.wheel = wheel;
        wheel = 0;
        s.touches.Clear();
        s.touches.AddRange(touches);
        s.droppedFiles.Clear();
        s.droppedFiles.AddRange(dropped);
        dropped.Clear();
    }
}

/// <summary>
/// Counts draw calls and the quads each batch would show, and keeps a token for every texture, mesh
/// and batch drawn, freed as a window's renderer frees its GPU copies, so tests can count them.
/// </summary>
public sealed class HeadlessRenderer : IRenderer
{
    private readonly GpuCopies<Texture2D, object> textures = new(_ => { });
    private readonly GpuCopies<Mesh, object> meshes = new(_ => { });
    private readonly GpuCopies<MeshBatch, object> batches = new(_ => { });

    public GpuCounts Resident => new(textures.Count, meshes.Count + batches.Count);

    private static void Hold<T>(GpuCopies<T, object> copies, T drawn) where T : class, IGpuResource
    {
        if (copies.Drawn(drawn) == null) copies.Keep(drawn, new object());
    }

    public int Frames { get; private set; }
    public int DrawCalls { get; private set; }
    public int BatchCalls { get; private set; }
    public CameraView LastView { get; private set; }

    public void BeginFrame(Color background)
    {
        textures.BeginFrame();
        meshes.BeginFrame();
        batches.BeginFrame();
        Frames++;
        Background = null;
        Texts.Clear();
        TextLines.Clear();
        ShownTextLines.Clear();
        clips.Clear();
        Outlines.Clear();
        Fills.Clear();
        DrawCalls = 0;
        BatchCalls = 0;
        BatchDraws.Clear();
    }

    public void Begin3D(in CameraView view) => LastView = view;

    /// <summary>The material the last frame's background was drawn with; null when it showed the clear colour.</summary>
    public BackgroundMaterial? Background { get; private set; }
    public void DrawBackground(BackgroundMaterial material) => Background = material;

    public void DrawBatch(MeshBatch batch, in Matrix4x4 world, BatchPart part)
    {
        batch.TakeDirtyRange();
        Hold(batches, batch);
        DrawCalls++;
        BatchCalls++;
        BatchDraws.Add((batch, part));
    }

    /// <summary>The batch draw calls of the last frame, in drawing order.</summary>
    public List<(MeshBatch batch, BatchPart part)> BatchDraws { get; } = new();

    public void DrawMesh(Mesh mesh, in Matrix4x4 world)
    {
        if (!mesh.isDestroyed) Hold(meshes, mesh);
        DrawCalls++;
    }
    public void End3D() { }

    /// <summary>
    /// Stands in for the pictures a window draws off the screen, where a test sets it: what
    /// <see cref="RenderPicture"/> returns. Null (as it starts) keeps no pixels, as the headless host has none;
    /// then <see cref="RenderFlatPicture"/> gives none either, else a transparent picture of its size.
    /// </summary>
    public Func<int, int, CameraView, IReadOnlyList<(MeshBatch batch, Matrix4x4 world)>, Texture2D?>? pictures;

    /// <summary>The texts drawn into flat pictures, in drawing order.</summary>
    public List<string> PictureTexts { get; } = new();

    public Texture2D? RenderPicture(int width, int height, in CameraView view, IReadOnlyList<(MeshBatch batch, Matrix4x4 world)> batches) =>
        pictures?.Invoke(width, height, view, batches);

    public Texture2D? RenderFlatPicture(int width, int height, Action<IRenderer> draw)
    {
        if (pictures == null) return null;
        int before = Texts.Count;
        draw(this);
        PictureTexts.AddRange(Texts.Skip(before));
        return new Texture2D(width, height);
    }

    /// <summary>Texts drawn in the last frame, in drawing order.</summary>
    public List<string> Texts { get; } = new();
    /// <summary>The same texts with the rectangles they cover.</summary>
    public List<(string text, RectF bounds)> TextLines { get; } = new();
    /// <summary>The outer bounds of the outlines and rings drawn in the last frame, in drawing order.</summary>
    public List<(RectF bounds, Color colour)> Outlines { get; } = new();
    /// <summary>The square-cornered rectangles filled in the last frame, in drawing order.</summary>
    public List<(RectF bounds, Color colour)> Fills { get; } = new();
    public void FillRect(in RectF r, Color c, float radius = 0)
    {
        if (radius <= 0) Fills.Add((r, c));
    }
    public void StrokeRect(in RectF r, Color c, float thickness, float radius = 0) => Outlines.Add((r, c));
    public void FillCircle(Vector2 centre, float radius, Color c, float fromDeg = 0, float toDeg = 360) { }
    public void Ring(Vector2 centre, float innerRadius, float outerRadius, Color c) =>
        Outlines.Add((new RectF(centre.X - outerRadius, centre.Y - outerRadius, 2 * outerRadius, 2 * outerRadius), c));
    public void FillGradient(in RectF r, Color topLeft, Color bottomLeft, Color bottomRight, Color topRight) { }
    public void DrawTexture(Texture2D texture, in RectF dst, Color tint, RectF? source = null)
    {
        if (!texture.isDestroyed) Hold(textures, texture);
    }
    public void DrawText(string text, Vector2 topLeft, float size, Color c)
    {
        Texts.Add(text);
        var m = MeasureText(text, size);
        var bounds = new RectF(topLeft.X, topLeft.Y, m.X, m.Y);
        TextLines.Add((text, bounds));
        ShownTextLines.Add((text, clips.Count > 0 ? clips[^1].Intersect(bounds) : bounds));
    }
    /// <summary>The same texts with the part of each inside the clip it was drawn in (empty when wholly clipped away).</summary>
    public List<(string text, RectF shown)> ShownTextLines { get; } = new();
    private readonly List<RectF> clips = new();
    /// <summary>A fixed advance of half the size per character, so layouts are repeatable.</summary>
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);
    public void PushClip(in RectF r) => clips.Add(clips.Count > 0 ? clips[^1].Intersect(r) : r);
    public void PopClip() { if (clips.Count > 0) clips.RemoveAt(clips.Count - 1); }
    public void EndFrame() { }
}
