using System.Diagnostics;

namespace Voxiderm.Bench;

/// <summary>Medians of repeated runs, after a warm-up.</summary>
internal static class Timing
{
    /// <summary>
    /// The median milliseconds of each action. The actions take turns, so that a busy moment of the
    /// machine falls on all of them alike; <paramref name="between"/> runs untimed after every timed call.
    /// </summary>
    public static double[] MedianMsInTurns(Action[] actions, int warmup, int samples, Action? between = null)
    {
        for (int i = 0; i < warmup; i++)
            foreach (var a in actions) { a(); between?.Invoke(); }
        var times = actions.Select(_ => new double[samples]).ToArray();
        var sw = new Stopwatch();
        for (int i = 0; i < samples; i++)
            for (int k = 0; k < actions.Length; k++)
            {
                sw.Restart();
                actions[k]();
                times[k][i] = sw.Elapsed.TotalMilliseconds;
                between?.Invoke();
            }
        return times.Select(t => { Array.Sort(t); return t[t.Length / 2]; }).ToArray();
    }

    public static double MedianMs(Action action, int warmup, int samples, Action? between = null) =>
        MedianMsInTurns(new[] { action }, warmup, samples, between)[0];
}
