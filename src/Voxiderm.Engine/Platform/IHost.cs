namespace Voxiderm.Engine;

public enum RuntimePlatform { LinuxDesktop, Android }

/// <summary>What the pointer looks like over the window: the system's arrow, or a hand (the view is moved by dragging).</summary>
public enum PointerShape { Arrow, Hand }

/// <summary>What a world needs from the machine it runs on: a window (or none), input, drawing, sound.</summary>
public interface IHost
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    RuntimePlatform Platform { get; }
    /// <summary>Seconds since the host started, from its own clock.</summary>
    double RealTime { get; }
    /// <summary>Fills the input of the coming frame.</summary>
    void PollInput(Input.FrameState state);
    /// <summary>Null when nothing is drawn.</summary>
    IRenderer? Renderer { get; }
    IAudio Audio { get; }
    string? GetClipboardText();
    void SetClipboardText(string text);
    /// <summary>
    /// True once the user asked the app to leave from outside it: the window's close request, or
    /// SIGTERM, SIGINT or SIGHUP. Seen at the next frame, so the app keeps the user's work before it goes.
    /// </summary>
    bool CloseRequested => false;
    /// <summary>
    /// The window's icon, in as many sizes as are given (square RGBA images); the window system
    /// picks the one that fits each place. A host without a window ignores it.
    /// </summary>
    void SetWindowIcon(IReadOnlyList<Texture2D> sizes) { }
    /// <summary>The window's title, as the window system shows it; a host without a window keeps it only.</summary>
    void SetWindowTitle(string title) { }
    /// <summary>What the pointer looks like over the window; a host without a window keeps it only.</summary>
    void SetPointerShape(PointerShape shape) { }
    /// <summary>The app is paused: its window is minimized, out of the user's sight. Components hear of a change through their pause hook.</summary>
    bool IsPaused => false;
    /// <summary>
    /// Told once a frame, before the frame is shown, when the next one is due (see <see cref="FramePacing"/>):
    /// a window's loop sleeps until then or until an event comes. A host without a loop of its own ignores it.
    /// </summary>
    void ScheduleNextFrame(FrameDue due) { }
    /// <summary>From any thread: a frame runs soon, also when the loop sleeps waiting for an event (work was posted to the main thread, a quit was asked).</summary>
    void Wake() { }
}
