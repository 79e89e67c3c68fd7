using Voxiderm.Platform;

namespace Voxiderm.Sdk;

/// <summary>
/// The interstitial on screen, one at a time, and the caller's action that waits for its close.
/// The play clock stands still while the card is open. The action is kept only while the card it
/// came with is open and runs once, when that card closes (or the watchdog gives up on it); with
/// no ad to show, or when the show fails, it runs at once.
/// </summary>
public sealed class InterstitialCard(AdContext ad, InterstitialLoads loads, InterstitialWatchdog watchdog)
{
    /// <summary>The action waiting for the open card's close.</summary>
    public Action? stored;

    public bool open { get; private set; }

    /// <summary>
    /// Stores <paramref name="act"/> for the close of the interstitial shown now. With none ready it
    /// runs at once and a load is asked for 1 s later.
    /// </summary>
    public void Show(Action? act)
    {
        if (open || ad.adsOff)
        {
            // One card at a time (none with ads off): the open card keeps its callback, this action does not wait.
            act?.Invoke();
            return;
        }
        RunStored();
        stored = act;
        ad.Log.Info("Show Intrestitial Ad");
        if (ad.Agent.IsInterstitialReady())
        {
            ad.Agent.ShowInterstitial();
            return;
        }
        RunStored();
        loads.Schedule(InterstitialLoads.FirstRetry);
    }

    public void Opened()
    {
        open = true;
        ad.Time.timeScale = 0;
        ad.Log.Info("InterstitialAdOpenedEvent");
        watchdog.Arm(CloseOverdue);
    }

    public void Closed()
    {
        watchdog.Disarm();
        open = false;
        ad.Time.timeScale = 1;
        ad.Log.Info("InterstitialAdClosedEvent");
        RunStored();
        ad.Log.Info("heheheheheh");
        loads.Load();
    }

    public void ShowFailed(AdError error)
    {
        ad.Time.timeScale = 1;
        ad.Log.Info("InterstitialAdShowFailedEvent, " + AdContext.Describe(error));
        // The caller's action does not wait for an ad that never came.
        if (!open) RunStored();
    }

    /// <summary>Takes the stored callback out and runs it, if there was one.</summary>
    private void RunStored()
    {
        var act = stored;
        stored = null;
        act?.Invoke();
    }

    /// <summary>The card stayed open past the watchdog's bound: it is closed here as its close would have.</summary>
    private void CloseOverdue()
    {
        if (!open) return;
        ad.Log.Error($"the interstitial was not closed within {InterstitialWatchdog.Seconds:0} s; closing it");
        ad.Agent.DismissInterstitial();
        Closed();
    }
}
