namespace Voxiderm.Sdk;

/// <summary>
/// The interstitial loads and their back-off: one pending load at a time; each failure asks again
/// once, 1 s later at first and twice as long each time after, up to a minute; a fill starts the
/// waits again from a second.
/// </summary>
public sealed class InterstitialLoads(AdContext ad)
{
    /// <summary>The first retry after a failed interstitial load, and the longest wait between retries.</summary>
    public const float FirstRetry = 1, LongestRetry = 60;

    private float retry = FirstRetry;
    private Voxiderm.Engine.Timer? reload;

    public void Load()
    {
        if (ad.adsOff) return;
        reload?.Cancel();
        reload = null;
        ad.Log.Info("Load Interstitial AD");
        ad.Agent.LoadInterstitial();
    }

    /// <summary>One pending load at a time: a request while one waits keeps the earlier.</summary>
    public void Schedule(float delay)
    {
        if (reload is { cancelled: false }) return;
        reload = ad.Invoke(Load, delay);
    }

    public void Filled() => retry = FirstRetry;

    public void Failed()
    {
        Schedule(retry);
        retry = Math.Min(retry * 2, LongestRetry);
    }
}
