using System.Diagnostics;

namespace Voxiderm.Engine;

/// <summary>
/// Writes that must not hold up a frame (log lines, settings), done on the thread pool one at a
/// time in the order they were handed over. No thread waits while there is nothing to write.
/// <see cref="Flush"/> waits until everything handed over so far is done, as the way out does.
/// </summary>
public sealed class BackgroundWriter
{
    /// <summary>How long <see cref="Flush"/> waits unless told otherwise: a disk that hangs must not keep the app from ending.</summary>
    public static readonly TimeSpan FlushWait = TimeSpan.FromSeconds(10);

    private readonly object gate = new();
    private readonly Queue<Action> work = new();
    private bool draining;

    /// <summary>Queues <paramref name="write"/>, which catches its own expected failures; it runs after every write queued before it.</summary>
    public void Post(Action write)
    {
        lock (gate)
        {
            work.Enqueue(write);
            if (draining) return;
            draining = true;
        }
        Task.Run(Drain);
    }

    /// <summary>Waits until every write queued so far has run; false when <paramref name="timeout"/> (else <see cref="FlushWait"/>) passed first.</summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        var clock = Stopwatch.StartNew();
        var limit = timeout ?? FlushWait;
        lock (gate)
        {
            while (draining)
            {
                var left = limit - clock.Elapsed;
                if (left <= TimeSpan.Zero || !Monitor.Wait(gate, left)) return !draining;
            }
            return true;
        }
    }

    private void Drain()
    {
        while (true)
        {
            Action write;
            lock (gate)
            {
                if (work.Count == 0)
                {
                    draining = false;
                    Monitor.PulseAll(gate);
                    return;
                }
                write = work.Dequeue();
            }
            try { write(); }
            catch (Exception e)
            {
                // A fault the write did not expect must not stop the writes queued after it.
                Console.Error.WriteLine($"a background write failed: {e}");
            }
        }
    }
}
