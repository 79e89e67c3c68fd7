using Voxiderm.Engine;

namespace Voxiderm.Sdk;

/// <summary>
/// When an interstitial is asked for, whether it shows: each way of asking tests readiness, some the
/// time on the play clock since the world's last time-stamped interstitial, and some stamp it.
/// </summary>
public sealed class InterstitialPacing(AdContext ad, InterstitialCard card)
{
    /// <summary>Seconds of the play clock a paced interstitial waits after the last one.</summary>
    public const float Gap = 50, LongGap = 100;

    /// <summary>The time stamp of a world's interstitials.</summary>
    private sealed class Stamp { public float last = -1000f; }

    /// <summary>Play-clock seconds of the last time-stamped interstitial in the world of <paramref name="services"/>.</summary>
    public static float LastIn(ServiceBag services) => services.GetOrAdd(() => new Stamp()).last;

    public static void SetLastIn(ServiceBag services, float seconds) => services.GetOrAdd(() => new Stamp()).last = seconds;

    // This world's stamp, also when a call comes from outside a frame.
    private float stamp
    {
        get => LastIn(ad.world.Services);
        set => SetLastIn(ad.world.Services, value);
    }

    /// <summary>No interstitial yet: the first paced one passes its time test.</summary>
    public void Reset() => stamp = -1000;

    private bool ready => ad.Agent.IsInterstitialReady();

    /// <summary>Shows an interstitial if one is ready, whatever the time since the last, and runs <paramref name="f"/> when it closes; else at once.</summary>
    public void ShowAnyReady(Action f)
    {
        if (!ready)
        {
            f();
            return;
        }
        card.Show(f);
        stamp = ad.Time.time;
    }

    /// <summary>Shows an interstitial and defers <paramref name="f"/> to its close when one is ready and the last is over 50 s old; else runs it at once.</summary>
    public bool ShowIfDue(Action f)
    {
        if (ready && ad.Time.time - stamp > Gap)
        {
            stamp = ad.Time.time;
            card.Show(f);
            return true;
        }
        f();
        return false;
    }

    /// <summary>Shows an interstitial if one is ready: no pacing, no time stamp, no callback.</summary>
    public void ShowIfReady()
    {
        if (ready) ad.Agent.ShowInterstitial();
    }

    /// <summary>Shows an interstitial if the last is over <paramref name="gap"/> seconds old and one is ready, and stamps it.</summary>
    public void ShowPaced(float gap)
    {
        if (ad.Time.time - stamp > gap && ready)
        {
            ad.Agent.ShowInterstitial();
            stamp = ad.Time.time;
        }
    }

    /// <summary>Shows an interstitial if one is ready, with no callback; no pacing, no time stamp.</summary>
    public void ShowTriggered()
    {
        if (ready) card.Show(null);
    }
}
