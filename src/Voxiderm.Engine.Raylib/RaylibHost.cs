using System.Numerics;
using Raylib_cs;

namespace Voxiderm.Engine.RaylibBackend;

/// <summary>A resizable native window drawn with raylib, with mouse, keyboard, clipboard and dropped files.</summary>
public sealed class RaylibHost : IHost, IDisposable
{
    private readonly RaylibRenderer renderer = new();
    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    private bool open;
    private readonly RaylibAudio audio;
    public IAudio Audio => audio;

    public RaylibHost(string title, int width, int height, bool resizable = true, int targetFps = 60, Logger? log = null)
    {
        audio = new RaylibAudio(log ?? new Logger());
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (resizable) Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is a display available?)");
        open = true;
        // Escape belongs to the app, not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (targetFps > 0) Raylib.SetTargetFPS(targetFps);
        if (MouseButtonEvents.Install() is { } why)
            (log ?? new Logger()).Info($"quick clicks between two frames may go unseen: {why}");
    }

    public int ScreenWidth => Raylib.GetScreenWidth();
    public int ScreenHeight => Raylib.GetScreenHeight();
    public RuntimePlatform Platform => RuntimePlatform.LinuxDesktop;
    public double RealTime => clock.Elapsed.TotalSeconds;
    public IRenderer? Renderer => renderer;
    public RaylibRenderer RaylibRenderer => renderer;
    public bool CloseRequested => Raylib.WindowShouldClose();
    public float FrameTime => Raylib.GetFrameTime();

    public string? GetClipboardText() => Raylib.GetClipboardText_();
    public void SetClipboardText(string text) => Raylib.SetClipboardText(text);

    public void PollInput(Input.FrameState s)
    {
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
        s.keys.Clear();
        s.keysPressed.Clear();
        foreach (var (key, code) in KeyMap)
            if (Raylib.IsKeyDown(key)) s.keys.Add(code);
        // The queue keeps presses that were let go again before this frame.
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
            if (KeyLookup.TryGetValue(k, out var code)) s.keysPressed.Add(code);
        var typed = new System.Text.StringBuilder();
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            typed.Append(char.ConvertFromUtf32(ch));
        s.typed = typed.ToString();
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

    /// <summary>Runs frames until the window is closed or the world asks to quit.</summary>
    public void Run(World world, Action? afterFrame = null)
    {
        while (!Raylib.WindowShouldClose() && !world.QuitRequested)
        {
            world.Frame(Raylib.GetFrameTime());
            afterFrame?.Invoke();
        }
    }

    private static readonly (KeyboardKey, KeyCode)[] KeyMap = BuildKeyMap();
    private static readonly Dictionary<KeyboardKey, KeyCode> KeyLookup = KeyMap.ToDictionary(p => p.Item1, p => p.Item2);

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
        });
        return list.ToArray();
    }

    public void Dispose()
    {
        if (!open) return;
        renderer.Dispose();
        audio.Dispose();
        Raylib.CloseWindow();
        open = false;
    }
}
