namespace Voxiderm.Sdk;

/// <summary>Gives up on an open interstitial whose close never came, after a bound of unscaled time.</summary>
public sealed class InterstitialWatchdog(AdContext ad)
{
    /// <summary>Unscaled seconds after which an interstitial whose close never came is closed by the facade.</summary>
    public const float Seconds = 120;

    private Voxiderm.Engine.Timer? timer;

    /// <summary>Calls <paramref name="overdue"/> <see cref="Seconds"/> from now unless disarmed first; an earlier arming is dropped.</summary>
    public void Arm(Action overdue)
    {
        timer?.Cancel();
        timer = ad.InvokeUnscaled(() =>
        {
            timer = null;
            overdue();
        }, Seconds);
    }

    public void Disarm()
    {
        timer?.Cancel();
        timer = null;
    }
}
