namespace Voxiderm.Engine;

/// <summary>
/// When the frame after this one is due, in seconds after this frame began: 0 for at once, a time
/// for a wait (the next timer, a caret's blink), infinity when only an event (input, a wake from
/// another thread) should bring it.
/// </summary>
public readonly record struct FrameDue(double seconds)
{
    public static readonly FrameDue AtOnce = new(0);
    public static readonly FrameDue OnEvent = new(double.PositiveInfinity);

    public bool atOnce => seconds <= 0;
    public bool waitsForEvent => double.IsPositiveInfinity(seconds);

    public override string ToString() => atOnce ? "at once" : waitsForEvent ? "on the next event" : $"in {seconds:0.###} s";
}

/// <summary>
/// Whether the frame loop may sleep after a frame, and until when. Whatever moves asks for the next
/// frame while it moves (<see cref="RequestFrame"/>) or for a frame at a time of its own
/// (<see cref="WakeAt"/>); input, a change to the objects, work posted to the main thread, a routine
/// due and the world's timers bring frames without being asked. The host is told after each frame
/// (<see cref="IHost.ScheduleNextFrame"/>): a window's loop sleeps until the due time or the next
/// event; the headless host notes what was asked.
/// </summary>
public sealed class FramePacing
{
    /// <summary>Frames drawn after the last input or change, so that what lags a frame behind them (a layout measured in the frame before) settles.</summary>
    public const int SettleFrames = 2;

    private readonly World world;
    private bool requested;
    private float wakeAt = float.PositiveInfinity;
    private int settling;
    private int structureSeen = -1;
    private (int w, int h) screenSeen;

    internal FramePacing(World world) { this.world = world; }

    /// <summary>Something moves this frame (a walk, a clip, a spinner): the next frame follows at once. Asked again each frame while it moves.</summary>
    public void RequestFrame() => requested = true;

    /// <summary>A frame is due by <paramref name="unscaledTime"/> (the world's unscaled clock), even when nothing else moves.</summary>
    public void WakeAt(float unscaledTime)
    {
        if (!float.IsNaN(unscaledTime) && unscaledTime < wakeAt) wakeAt = unscaledTime;
    }

    /// <summary>Input or a pause or resume this frame: the next few frames are drawn (a change of the objects or of the window size is seen here too).</summary>
    internal void Settle() => settling = SettleFrames;

    /// <summary>Decides, at the end of a frame's work and before it is shown, when the next frame is due; the asks of this frame are spent.</summary>
    internal FrameDue Decide(bool workWaiting, float earliestDue)
    {
        var screen = (world.Host.ScreenWidth, world.Host.ScreenHeight);
        if (world.structureVersion != structureSeen || screen != screenSeen) settling = SettleFrames;
        structureSeen = world.structureVersion;
        screenSeen = screen;

        // Nothing that only moves is drawn while the window is out of sight.
        bool moving = requested && !world.Host.IsPaused;
        float due = Math.Min(wakeAt, earliestDue);
        requested = false;
        wakeAt = float.PositiveInfinity;
        if (moving || workWaiting || settling > 0)
        {
            if (settling > 0) settling--;
            return FrameDue.AtOnce;
        }
        return float.IsPositiveInfinity(due) ? FrameDue.OnEvent : new FrameDue(Math.Max(0, (double)due - world.Time.unscaledTime));
    }
}
