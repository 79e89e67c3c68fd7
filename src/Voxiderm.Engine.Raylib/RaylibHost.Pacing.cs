using Raylib_cs;

namespace Voxiderm.Engine.RaylibBackend;

/// <summary>
/// The loop's sleep. raylib reads the window's events at the end of each frame, once it is shown;
/// with its event waiting on, it waits there until an event comes instead. That wait is switched on
/// for the frames after which the world asks for no frame at once, and ended when the frame it asked
/// for is due, or when another thread has work for the main thread, by an empty event posted to the
/// window toolkit (the one call of the toolkit that any thread may make).
/// </summary>
public sealed partial class RaylibHost
{
    private readonly object wakeGate = new();
    private unsafe delegate* unmanaged[Cdecl]<void> postEmptyEvent;
    private System.Threading.Timer? waker;
    // Only Run's loop sleeps: --screenshot, --render and the benches run their frames back to back.
    private bool pacing;
    private double frameStart;

    /// <summary>Finds the toolkit's empty-event call; without it the loop never sleeps, as before.</summary>
    private unsafe void FindWake()
    {
        if (WindowHandlers.Find("glfwPostEmptyEvent", out var post) is { } why)
        {
            log.Info($"the frame loop draws every frame, also when nothing moves: {why}");
            return;
        }
        postEmptyEvent = (delegate* unmanaged[Cdecl]<void>)post;
        waker = new System.Threading.Timer(_ => Wake());
    }

    /// <summary>Is the loop able to sleep between frames?</summary>
    public unsafe bool CanSleep => postEmptyEvent != null;

    public void ScheduleNextFrame(FrameDue due)
    {
        if (!pacing || !CanSleep || due.atOnce)
        {
            Raylib.DisableEventWaiting();
            waker?.Change(Timeout.Infinite, Timeout.Infinite);
            return;
        }
        Raylib.EnableEventWaiting();
        if (due.waitsForEvent) waker!.Change(Timeout.Infinite, Timeout.Infinite);
        else
        {
            // A millisecond late rather than early: the frame woken finds what it was woken for due.
            double ms = (frameStart + due.seconds - RealTime) * 1000 + 1;
            waker!.Change((long)Math.Clamp(Math.Ceiling(ms), 0, int.MaxValue - 1), Timeout.Infinite);
        }
    }

    public unsafe void Wake()
    {
        lock (wakeGate)
            if (open && postEmptyEvent != null) postEmptyEvent();
    }

    private void StopWaking()
    {
        lock (wakeGate)
        {
            waker?.Dispose();
            waker = null;
            open = false;
        }
    }
}
