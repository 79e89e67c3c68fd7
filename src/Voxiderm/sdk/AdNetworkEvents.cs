using Voxiderm.Platform;

namespace Voxiderm.Sdk;

/// <summary>
/// The facade's handlers of the ad network's 21 events, in one table from which they are both
/// subscribed and unsubscribed. Each handler logs its event and hands the rest to the part it concerns.
/// </summary>
public sealed class AdNetworkEvents
{
    private readonly AdContext ad;
    private readonly InterstitialCard card;
    private readonly InterstitialLoads loads;
    private readonly AdBanner banner;
    private readonly RewardedVideo rewarded;
    private readonly (Action<IAdNetwork> on, Action<IAdNetwork> off)[] table;
    private bool subscribed;

    public AdNetworkEvents(AdContext ad, InterstitialCard card, InterstitialLoads loads, AdBanner banner, RewardedVideo rewarded)
    {
        (this.ad, this.card, this.loads, this.banner, this.rewarded) = (ad, card, loads, banner, rewarded);
        table =
        [
            (a => a.RewardedVideoAvailabilityChanged += RewardedVideoAvailabilityChangedEvent, a => a.RewardedVideoAvailabilityChanged -= RewardedVideoAvailabilityChangedEvent),
            (a => a.RewardedVideoAdOpened += RewardedVideoAdOpenedEvent, a => a.RewardedVideoAdOpened -= RewardedVideoAdOpenedEvent),
            (a => a.RewardedVideoAdRewarded += RewardedVideoAdRewardedEvent, a => a.RewardedVideoAdRewarded -= RewardedVideoAdRewardedEvent),
            (a => a.RewardedVideoAdClosed += RewardedVideoAdClosedEvent, a => a.RewardedVideoAdClosed -= RewardedVideoAdClosedEvent),
            (a => a.RewardedVideoAdStarted += RewardedVideoAdStartedEvent, a => a.RewardedVideoAdStarted -= RewardedVideoAdStartedEvent),
            (a => a.RewardedVideoAdEnded += RewardedVideoAdEndedEvent, a => a.RewardedVideoAdEnded -= RewardedVideoAdEndedEvent),
            (a => a.RewardedVideoAdShowFailed += RewardedVideoAdShowFailedEvent, a => a.RewardedVideoAdShowFailed -= RewardedVideoAdShowFailedEvent),
            (a => a.RewardedVideoAdClicked += RewardedVideoAdClickedEvent, a => a.RewardedVideoAdClicked -= RewardedVideoAdClickedEvent),
            (a => a.InterstitialAdReady += InterstitialAdReadyEvent, a => a.InterstitialAdReady -= InterstitialAdReadyEvent),
            (a => a.InterstitialAdLoadFailed += InterstitialAdLoadFailedEvent, a => a.InterstitialAdLoadFailed -= InterstitialAdLoadFailedEvent),
            (a => a.InterstitialAdShowSucceeded += InterstitialAdShowSucceededEvent, a => a.InterstitialAdShowSucceeded -= InterstitialAdShowSucceededEvent),
            (a => a.InterstitialAdShowFailed += InterstitialAdShowFailedEvent, a => a.InterstitialAdShowFailed -= InterstitialAdShowFailedEvent),
            (a => a.InterstitialAdClicked += InterstitialAdClickedEvent, a => a.InterstitialAdClicked -= InterstitialAdClickedEvent),
            (a => a.InterstitialAdOpened += InterstitialAdOpenedEvent, a => a.InterstitialAdOpened -= InterstitialAdOpenedEvent),
            (a => a.InterstitialAdClosed += InterstitialAdClosedEvent, a => a.InterstitialAdClosed -= InterstitialAdClosedEvent),
            (a => a.BannerAdLoaded += BannerAdLoadedEvent, a => a.BannerAdLoaded -= BannerAdLoadedEvent),
            (a => a.BannerAdLoadFailed += BannerAdLoadFailedEvent, a => a.BannerAdLoadFailed -= BannerAdLoadFailedEvent),
            (a => a.BannerAdClicked += BannerAdClickedEvent, a => a.BannerAdClicked -= BannerAdClickedEvent),
            (a => a.BannerAdScreenPresented += BannerAdScreenPresentedEvent, a => a.BannerAdScreenPresented -= BannerAdScreenPresentedEvent),
            (a => a.BannerAdScreenDismissed += BannerAdScreenDismissedEvent, a => a.BannerAdScreenDismissed -= BannerAdScreenDismissedEvent),
            (a => a.BannerAdLeftApplication += BannerAdLeftApplicationEvent, a => a.BannerAdLeftApplication -= BannerAdLeftApplicationEvent),
        ];
    }

    /// <summary>Subscribes every handler, or unsubscribes them all, so that a facade switched off or destroyed handles no more events.</summary>
    public void Subscribe(bool on)
    {
        if (subscribed == on) return;
        subscribed = on;
        var agent = ad.Agent;
        foreach (var (subscribe, unsubscribe) in table) (on ? subscribe : unsubscribe)(agent);
    }

    private void Log(string line) => ad.Log.Info(line);

    private void RewardedVideoAvailabilityChangedEvent(bool canShowAd) => Log("RewardedVideoAvailabilityChangedEvent, available: " + canShowAd);
    private void RewardedVideoAdOpenedEvent() => Log("RewardedVideoAdOpenedEvent");
    private void RewardedVideoAdRewardedEvent(AdPlacement placement) =>
        Log($"RewardedVideoAdRewardedEvent, amount: {placement.rewardAmount}, name: {placement.rewardName}");
    private void RewardedVideoAdClosedEvent() => rewarded.Closed();
    private void RewardedVideoAdStartedEvent() => Log("RewardedVideoAdStartedEvent");
    private void RewardedVideoAdEndedEvent() => Log("RewardedVideoAdEndedEvent");
    private void RewardedVideoAdShowFailedEvent(AdError error) => rewarded.ShowFailed(error);
    private void RewardedVideoAdClickedEvent(AdPlacement placement) => Log("RewardedVideoAdClickedEvent, name: " + placement.rewardName);

    private void InterstitialAdReadyEvent()
    {
        loads.Filled();
        Log("InterstitialAdReadyEvent");
    }

    private void InterstitialAdLoadFailedEvent(AdError error)
    {
        ad.Time.timeScale = 1;
        Log("InterstitialAdLoadFailedEvent, " + AdContext.Describe(error));
        loads.Failed();
    }

    private void InterstitialAdShowSucceededEvent() => Log("InterstitialAdShowSucceededEvent");
    private void InterstitialAdShowFailedEvent(AdError error) => card.ShowFailed(error);
    private void InterstitialAdClickedEvent() => Log("InterstitialAdClickedEvent");
    private void InterstitialAdOpenedEvent() => card.Opened();
    private void InterstitialAdClosedEvent() => card.Closed();

    private void BannerAdLoadedEvent() => banner.Loaded();
    private void BannerAdLoadFailedEvent(AdError error) => Log("BannerAdLoadFailedEvent, " + AdContext.Describe(error));
    private void BannerAdClickedEvent() => Log("BannerAdClickedEvent");
    private void BannerAdScreenPresentedEvent() => Log("BannerAdScreenPresentedEvent");
    private void BannerAdScreenDismissedEvent() => Log("BannerAdScreenDismissedEvent");
    private void BannerAdLeftApplicationEvent() => Log("BannerAdLeftApplicationEvent");
}
