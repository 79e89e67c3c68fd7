using System.Numerics;
using Raylib_cs;

namespace Voxiderm.Engine.RaylibBackend;

/// <summary>A resizable native window drawn with raylib, with mouse, keyboard, clipboard and dropped files.</summary>
public sealed partial class RaylibHost : IHost, IDisposable
{
    private readonly RaylibRenderer renderer;
    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    private bool open;
    private readonly RaylibAudio audio;
    private readonly Logger log;
    private readonly QuitSignals signals;
    private readonly KeyboardLayout? layout;
    private readonly int minWidth, minHeight;
    public IAudio Audio => audio;

    /// <summary>
    /// Opens the window, resizable down to <paramref name="minWidth"/> by <paramref name="minHeight"/> when they are given.
    /// Check <see cref="WhyNoDisplay"/> first: without a display raylib's window
    /// library ends the process instead of failing.
    /// </summary>
    /// <param name="hidden">A window that is not shown: for drawing off the screen, or until <see cref="Place"/> shows it.</param>
    public RaylibHost(string title, int width, int height, bool resizable = true, int targetFps = 60, Logger? log = null, int minWidth = 0, int minHeight = 0, bool hidden = false)
    {
        this.log = log ?? new Logger();
        // From here on SIGTERM, SIGINT and SIGHUP end the loop instead of the process; they wake a loop that sleeps.
        signals = new QuitSignals(Wake);
        renderer = new RaylibRenderer(Wake);
        audio = new RaylibAudio(this.log);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Found while the window opens.
        RaylibRenderer.LookUpFontSoon();
        var flags = (resizable ? ConfigFlags.ResizableWindow : 0) | (hidden ? ConfigFlags.HiddenWindow : 0);
        if (flags != 0) Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            signals.Dispose();
            throw new InvalidOperationException("the window could not be opened (is a display available?)");
        }
        open = true;
        X11.CatchErrors();
        X11.CatchConnectionLoss(Lost);
        if (resizable && minWidth > 0 && minHeight > 0)
        {
            (this.minWidth, this.minHeight) = (minWidth, minHeight);
            Raylib.SetWindowMinSize(minWidth, minHeight);
        }
        // Escape belongs to the app, not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (targetFps > 0) Raylib.SetTargetFPS(targetFps);
        layout = KeyboardLayout.Open();
        if (layout == null) this.log.Info("the keyboard layout cannot be read: keys are named by their place on a US keyboard");
        if (MouseButtonEvents.Install() is { } why)
            this.log.Info($"quick clicks between two frames may go unseen: {why}");
        FindWake();
    }

    private Action? keepOnConnectionLost;

    /// <summary>
    /// What the app does when the connection to the display is lost (the window destroyed by
    /// <c>xkill</c>, the display server gone): <paramref name="keep"/> runs on the main thread,
    /// inside the window library, and must neither draw nor touch the window; the process then ends
    /// with 0 when the display is still there, else with 1, as the window library would have ended
    /// it at once.
    /// </summary>
    public void OnConnectionLost(Action keep) => keepOnConnectionLost = keep;

    private void Lost(bool displayStillThere)
    {
        log.Info(displayStillThere ? "Leaving: the window's connection to the display was closed from outside."
            : "Leaving: the display is gone.");
        keepOnConnectionLost?.Invoke();
        log.Flush();
    }

    /// <summary>Brings the window to the front with the keyboard's focus, restored first when it is minimized (a window manager may refuse).</summary>
    public void BringToFront()
    {
        if (Raylib.IsWindowMinimized()) Raylib.RestoreWindow();
        Raylib.SetWindowFocused();
    }

    /// <summary>Null when the window can be opened, else why not, in words for the user; raylib is not touched.</summary>
    public static string? WhyNoDisplay() => X11.WhyNoDisplay();

    public int ScreenWidth => Raylib.GetScreenWidth();
    public int ScreenHeight => Raylib.GetScreenHeight();
    public RuntimePlatform Platform => RuntimePlatform.LinuxDesktop;
    public double RealTime => clock.Elapsed.TotalSeconds;
    public IRenderer? Renderer => renderer;
    public bool CloseRequested => signals.Requested || X11.FirstError != null || Raylib.WindowShouldClose();
    public bool IsPaused => Raylib.IsWindowMinimized();
    public float FrameTime => Raylib.GetFrameTime();

    public void SetWindowTitle(string title) => Raylib.SetWindowTitle(title);

    private PointerShape pointer;

    /// <summary>The window system's own pointers: the hand is the one it gives links and grips.</summary>
    public void SetPointerShape(PointerShape shape)
    {
        if (shape == pointer) return;
        pointer = shape;
        Raylib.SetMouseCursor(shape == PointerShape.Hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    public unsafe void SetWindowIcon(IReadOnlyList<Texture2D> sizes)
    {
        // raylib hands the images to the window toolkit, which copies them before returning.
        var pixels = sizes.Select(t => t.ToRgbaTopDown()).ToArray();
        var handles = pixels.Select(p => System.Runtime.InteropServices.GCHandle.Alloc(p, System.Runtime.InteropServices.GCHandleType.Pinned)).ToArray();
        try
        {
            var images = new Image[sizes.Count];
            for (int i = 0; i < images.Length; i++)
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(), Width = sizes[i].width, Height = sizes[i].height,
                    Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
                };
            fixed (Image* first = images) Raylib.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var h in handles) h.Free();
        }
    }

    public string? GetClipboardText() => Raylib.GetClipboardText_();
    public void SetClipboardText(string text) => Raylib.SetClipboardText(text);

    public void PollInput(Input.FrameState s)
    {
        KeepMinimumSize();
        s.mousePosition = Raylib.GetMousePosition();
        s.buttons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        s.buttons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        s.buttons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        var buttons = new[] { MouseButton.Left, MouseButton.Right, MouseButton.Middle };
        for (int i = 0; i < 3; i++)
        {
            s.pressed[i] = Raylib.IsMouseButtonPressed(buttons[i]);
            s.released[i] = Raylib.IsMouseButtonReleased(buttons[i]);
            s.pressedAt[i] = s.releasedAt[i] = null;
        }
        // A click quicker than a frame shows only in the events, as a press and a release.
        foreach (var e in MouseButtonEvents.Take())
        {
            if (e.down)
            {
                s.pressed[e.button] = true;
                s.pressedAt[e.button] ??= e.position;
            }
            else
            {
                s.released[e.button] = true;
                s.releasedAt[e.button] = e.position;
            }
        }
        s.wheel = Raylib.GetMouseWheelMove();
        PollKeyboard(s);
        s.touches.Clear();
        s.droppedFiles.Clear();
        if (Raylib.IsFileDropped())
        {
            var list = Raylib.LoadDroppedFiles();
            unsafe
            {
                for (uint i = 0; i < list.Count; i++)
                    s.droppedFiles.Add(new string((sbyte*)list.Paths[i]));
            }
            Raylib.UnloadDroppedFiles(list);
        }
    }

    /// <summary>Without a window manager to honour the minimum, a window made smaller is given it back.</summary>
    private void KeepMinimumSize()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (minWidth == 0 || Raylib.IsWindowMinimized() || (w >= minWidth && h >= minHeight)) return;
        Raylib.SetWindowSize(Math.Max(w, minWidth), Math.Max(h, minHeight));
    }

    /// <summary>
    /// Runs frames until the window is asked to close or is lost, SIGTERM, SIGINT or SIGHUP comes, or the
    /// world asks to quit; the frame under way is finished first. Between frames the loop sleeps for as
    /// long as the world lets it (see <see cref="ScheduleNextFrame"/>).
    /// </summary>
    public void Run(World world, Action? afterFrame = null)
    {
        pacing = true;
        double last = RealTime;
        try
        {
            while (!CloseRequested && !world.QuitRequested)
            {
                // The time since the last frame began, a sleep included, so that timers keep their times.
                frameStart = RealTime;
                world.Frame((float)(frameStart - last));
                last = frameStart;
                afterFrame?.Invoke();
            }
        }
        finally
        {
            pacing = false;
            Raylib.DisableEventWaiting();
        }
        string why = signals.Name ?? (X11.FirstError is { } error ? $"the window was lost (X {error})"
            : world.QuitRequested ? "the app asked to quit" : "the window was asked to close");
        log.Info($"Leaving: {why}.");
    }

    /// <summary>The engine's code of a key: by what it types in the layout, else by raylib's name; None for neither.</summary>
    private KeyCode CodeOf(KeyboardKey key)
    {
        if (layout != null && layout.TryGetCode(key, out var code)) return code;
        return KeyLookup.GetValueOrDefault(key, KeyCode.None);
    }

    /// <summary>A digit key of the main row by its place: raylib names those keys by where they sit, as a US keyboard has them.</summary>
    private static KeyCode MainRowOf(KeyboardKey key) =>
        key is >= KeyboardKey.Zero and <= KeyboardKey.Nine ? KeyCode.MainRow0 + (key - KeyboardKey.Zero) : KeyCode.None;

    private static readonly (KeyboardKey, KeyCode)[] KeyMap = BuildKeyMap();
    private static readonly Dictionary<KeyboardKey, KeyCode> KeyLookup = KeyMap.ToDictionary(p => p.Item1, p => p.Item2);
    /// <summary>The keys whose held state is read each frame: those with a code, and every key that can type one.</summary>
    private static readonly KeyboardKey[] PolledKeys = KeyMap.Select(p => p.Item1).Union(KeyboardLayout.TypingKeys).ToArray();

    private static (KeyboardKey, KeyCode)[] BuildKeyMap()
    {
        var list = new List<(KeyboardKey, KeyCode)>();
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        list.AddRange(new[]
        {
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.KpEnter, KeyCode.KeypadEnter),
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Delete, KeyCode.Delete), (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.Home, KeyCode.Home),
            (KeyboardKey.End, KeyCode.End), (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.Equal, KeyCode.Equals), (KeyboardKey.Minus, KeyCode.Minus),
            (KeyboardKey.KpAdd, KeyCode.KeypadPlus), (KeyboardKey.KpSubtract, KeyCode.KeypadMinus),
            (KeyboardKey.Slash, KeyCode.Slash), (KeyboardKey.F1, KeyCode.F1),
            (KeyboardKey.Kp1, KeyCode.Keypad1), (KeyboardKey.Kp3, KeyCode.Keypad3), (KeyboardKey.Kp7, KeyCode.Keypad7),
        });
        return list.ToArray();
    }

    public void Dispose()
    {
        if (!open) return;
        StopWaking();
        renderer.Dispose();
        audio.Dispose();
        layout?.Dispose();
        Raylib.CloseWindow();
        signals.Dispose();
    }
}
