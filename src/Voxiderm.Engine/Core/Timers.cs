namespace Voxiderm.Engine;

public sealed class Timer
{
    internal Component? owner;
    internal float due;
    internal float interval; // below 0: one-shot
    internal bool unscaled;
    internal Action action = () => { };
    public bool cancelled { get; private set; }
    public void Cancel() => cancelled = true;
}

/// <summary>
/// Repeating and one-shot calls on the main thread, on the world's scaled clock, or on its
/// unscaled clock for work that must go on while the time scale is 0 (keeping the user's work).
/// </summary>
public sealed class Timers
{
    private readonly World world;
    private readonly List<Timer> timers = new();

    internal Timers(World world) { this.world = world; }

    public int Count => timers.Count(t => !t.cancelled);

    public Timer Once(Component? owner, float delay, Action action, bool unscaled = false) =>
        Add(new Timer { owner = owner, unscaled = unscaled, due = Now(unscaled) + Math.Max(0, delay), interval = -1, action = action });

    public Timer Repeat(Component? owner, float delay, float interval, Action action, bool unscaled = false) =>
        Add(new Timer { owner = owner, unscaled = unscaled, due = Now(unscaled) + Math.Max(0, delay), interval = Math.Max(1e-4f, interval), action = action });

    private float Now(bool unscaled) => unscaled ? world.Time.unscaledTime : world.Time.time;

    /// <summary>The unscaled time at which the first timer is due; infinity when none is (the scaled ones while the time scale is 0).</summary>
    internal float NextDue()
    {
        float next = float.PositiveInfinity;
        foreach (var t in timers)
            if (!t.cancelled) next = Math.Min(next, t.unscaled ? t.due : world.Time.UnscaledAt(t.due));
        return next;
    }

    public void CancelAll(Component owner)
    {
        foreach (var t in timers)
            if (t.owner == owner) t.Cancel();
    }

    private Timer Add(Timer t)
    {
        timers.Add(t);
        return t;
    }

    /// <summary>Each due timer fires at most once a frame; a repeating one that fell behind catches up over the next frames.</summary>
    internal void Run()
    {
        foreach (var t in timers.ToArray())
        {
            if (t.cancelled) continue;
            if (t.owner != null && t.owner.destroyed) { t.Cancel(); continue; }
            if (t.due > Now(t.unscaled)) continue;
            if (t.interval < 0) t.Cancel();
            else t.due += t.interval;
            world.Guard(t.action, "timer");
        }
        timers.RemoveAll(t => t.cancelled);
    }
}
