using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Voxiderm.Engine;

/// <summary>
/// Continuations of routines are posted here from any thread and run on the main thread
/// when the world pumps it, once a frame.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback cb, object? state)> queue = new();
    private readonly World world;

    internal MainThreadContext(World world) { this.world = world; }

    /// <summary>Queues <paramref name="d"/> for the next pump and wakes a loop that sleeps waiting for an event.</summary>
    public override void Post(SendOrPostCallback d, object? state)
    {
        queue.Enqueue((d, state));
        world.Host.Wake();
    }

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("synchronous calls onto the main thread are not allowed");

    public override SynchronizationContext CreateCopy() => this;

    public int Pending => queue.Count;

    /// <summary>Runs what was posted before this call; what those post in turn runs next frame.</summary>
    internal void Pump()
    {
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out var item); i++)
        {
            var (cb, state) = item;
            world.Guard(() => cb(state), "routine");
        }
    }
}

/// <summary>Awaitable that resumes on the main thread when the world decides.</summary>
public sealed class FrameAwaitable : INotifyCompletion
{
    private readonly Func<bool> ready;
    private readonly Func<float> dueAt;
    private readonly World world;
    private Action? continuation;

    /// <param name="dueAt">The unscaled time by which a frame must run for it (below the present time: at once; infinity: when a frame runs for something else).</param>
    internal FrameAwaitable(World world, Func<bool> ready, Func<float> dueAt)
    {
        this.world = world;
        this.ready = ready;
        this.dueAt = dueAt;
    }

    internal float DueAt => dueAt();

    public FrameAwaitable GetAwaiter() => this;
    public bool IsCompleted => false;
    public void GetResult() { }

    public void OnCompleted(Action c)
    {
        continuation = c;
        world.AddWaiter(this);
    }

    internal bool TryRun()
    {
        if (!ready()) return false;
        var c = continuation;
        continuation = null;
        if (c != null) world.Guard(c, "routine");
        return true;
    }
}
