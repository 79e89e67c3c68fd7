using Voxiderm.Engine;

namespace Voxiderm.Platform.Desktop;

/// <summary>
/// The ad network on the desktop: an in-process stand-in of an ad-mediation SDK whose creatives are
/// our own cross-promotion cards (<see cref="IAdCreatives"/>, drawn by the app). One agent per world. Loads complete after
/// <see cref="DeviceSettings.adLoadDelay"/> seconds of unscaled time; with
/// <see cref="DeviceSettings.noAds"/> nothing ever fills and every load fails at once;
/// <see cref="DeviceSettings.adNoFill"/> and <see cref="DeviceSettings.adShowFails"/> inject the
/// failures. Every event is raised on the main thread: from a load's timer, from a show request, or
/// from the user's click on a card.
/// </summary>
public sealed class SimulatedAdNetwork : IAdNetwork, IAdCardEvents
{
    public const int NoFillCode = 509, NotReadyCode = 520, ShowFailedCode = 521, NotInitialisedCode = 508;
    public const string Version = "1.0 (Voxiderm desktop)";
    public static readonly AdPlacement Reward = new("Bonus colours", 1);

    private readonly World world;
    private IAdCreatives? cards;
    private bool interstitialLoading, interstitialReady, rewardedLoading, rewardedReady;

    public SimulatedAdNetwork(World world) { this.world = world; }

    private DeviceSettings settings => world.Services.Require<DeviceSettings>();

    public string? appKey { get; private set; }
    public bool initialised { get; private set; }
    public bool paused { get; private set; }

    /// <summary>Unscaled times at which an interstitial load was asked for (tests read the rhythm of retries).</summary>
    public List<float> interstitialLoadRequests { get; } = new();

    /// <summary>An injected fault for tests: the card closes but the close is never reported.</summary>
    public bool losesCloseEvent;

    /// <summary>The drawn creatives; made at the first initialisation.</summary>
    public IAdCreatives? Cards => cards;

    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoAdOpened, RewardedVideoAdStarted, RewardedVideoAdEnded, RewardedVideoAdClosed;
    public event Action<AdPlacement>? RewardedVideoAdRewarded, RewardedVideoAdClicked;
    public event Action<AdError>? RewardedVideoAdShowFailed;
    public event Action? InterstitialAdReady, InterstitialAdShowSucceeded, InterstitialAdClicked, InterstitialAdOpened, InterstitialAdClosed;
    public event Action<AdError>? InterstitialAdLoadFailed, InterstitialAdShowFailed;
    public event Action? BannerAdLoaded, BannerAdClicked, BannerAdScreenPresented, BannerAdScreenDismissed, BannerAdLeftApplication;
    public event Action<AdError>? BannerAdLoadFailed;

    /// <summary>Checks the set-up; logs what is missing.</summary>
    public void ValidateIntegration() =>
        world.Log.Info(settings.noAds ? "ad network: ads are off, nothing will fill" : "ad network: integration complete");

    public string GetVersion() => Version;

    public void Init(string key)
    {
        appKey = key;
        if (initialised) return;
        initialised = true;
        // Drawn by the world's maker of creatives (the app's user interface); without one nothing is drawn and nothing fills a card.
        cards = world.Services.Get<AdCreativesMaker>()?.Invoke(world, this);
        LoadRewardedVideo();
    }

    public void OnApplicationPause(bool isPaused)
    {
        paused = isPaused;
        world.Log.Info(isPaused ? "ad network: paused" : "ad network: resumed");
    }

    // ---------------------------------------------------------------- loading

    private static readonly AdError NoFill = new(NoFillCode, "No fill: no ad to show");

    /// <summary>
    /// Completes a load: at once when ads are off or the delay is nothing, else after the load delay, when it fills or fails as
    /// the settings say.
    /// </summary>
    private void Load(Action filled, Action<AdError> failed)
    {
        if (!initialised)
        {
            failed(new AdError(NotInitialisedCode, "The ad network is not initialised"));
            return;
        }
        if (settings.noAds || settings.adLoadDelay <= 0)
        {
            // No delay: the load completes at once.
            if (settings.noAds || settings.adNoFill) failed(NoFill);
            else filled();
            return;
        }
        world.Timers.Once(null, settings.adLoadDelay, () =>
        {
            if (settings.noAds || settings.adNoFill) failed(NoFill);
            else filled();
        }, unscaled: true);
    }

    /// <summary>Loads the strip along the bottom edge of the window.</summary>
    public void LoadBanner() => Load(() =>
    {
        cards?.ShowBanner();
        BannerAdLoaded?.Invoke();
    }, e => BannerAdLoadFailed?.Invoke(e));

    public void DestroyBanner() => cards?.HideBanner();

    /// <summary>Asks for an interstitial; a request while one loads or is ready adds nothing.</summary>
    public void LoadInterstitial()
    {
        interstitialLoadRequests.Add(world.Time.unscaledTime);
        if (interstitialLoading || interstitialReady) return;
        interstitialLoading = true;
        Load(() =>
        {
            interstitialLoading = false;
            interstitialReady = true;
            InterstitialAdReady?.Invoke();
        }, e =>
        {
            interstitialLoading = false;
            InterstitialAdLoadFailed?.Invoke(e);
        });
    }

    public bool IsInterstitialReady() => interstitialReady && cards is { fullWindowOpen: false };

    /// <summary>Why a show fails: nothing ready, or a failure injected by the settings; null when it can go ahead.</summary>
    private AdError? WhyNotShown(bool ready, string notReady, string failed) =>
        !ready ? new AdError(NotReadyCode, notReady) : settings.adShowFails ? new AdError(ShowFailedCode, failed) : null;

    /// <summary>Opens the interstitial card: opened, then show succeeded; or show failed, with nothing drawn.</summary>
    public void ShowInterstitial()
    {
        if (WhyNotShown(IsInterstitialReady(), "No interstitial is ready", "The interstitial could not be shown") is { } why)
        {
            InterstitialAdShowFailed?.Invoke(why);
            return;
        }
        interstitialReady = false;
        cards!.OpenInterstitial();
        InterstitialAdOpened?.Invoke();
        InterstitialAdShowSucceeded?.Invoke();
    }

    private void LoadRewardedVideo()
    {
        if (rewardedLoading || rewardedReady) return;
        rewardedLoading = true;
        Load(() =>
        {
            rewardedLoading = false;
            rewardedReady = true;
            RewardedVideoAvailabilityChanged?.Invoke(true);
        }, _ => rewardedLoading = false);
    }

    public bool IsRewardedVideoAvailable() => rewardedReady && cards is { fullWindowOpen: false };

    /// <summary>Opens the rewarded card: opened, started; its countdown ends with ended and rewarded.</summary>
    public void ShowRewardedVideo()
    {
        if (WhyNotShown(IsRewardedVideoAvailable(), "No rewarded video is available", "The rewarded video could not be shown") is { } why)
        {
            RewardedVideoAdShowFailed?.Invoke(why);
            return;
        }
        rewardedReady = false;
        RewardedVideoAvailabilityChanged?.Invoke(false);
        cards!.OpenRewarded();
        RewardedVideoAdOpened?.Invoke();
        RewardedVideoAdStarted?.Invoke();
    }

    // ---------------------------------------------------------------- from the cards (the app draws them)

    /// <summary>The store page of a promoted app, the landing page of a click on its card.</summary>
    private void OpenStorePage(string storeId) => world.Services.Require<IWebOpener>().Open(settings.StoreAppPage(storeId));

    public void InterstitialClicked(string? storeId)
    {
        InterstitialAdClicked?.Invoke();
        if (storeId != null) OpenStorePage(storeId);
    }

    public void InterstitialClosed()
    {
        if (!losesCloseEvent) InterstitialAdClosed?.Invoke();
    }

    public void RewardedFinished()
    {
        RewardedVideoAdEnded?.Invoke();
        RewardedVideoAdRewarded?.Invoke(Reward);
    }

    public void RewardedClicked(string? storeId)
    {
        RewardedVideoAdClicked?.Invoke(Reward);
        if (storeId != null) OpenStorePage(storeId);
    }

    public void RewardedClosed()
    {
        RewardedVideoAdClosed?.Invoke();
        LoadRewardedVideo();
    }

    public void BannerClicked(string? storeId)
    {
        BannerAdClicked?.Invoke();
        if (storeId == null) return;
        // The store page stands for the banner's landing screen; the browser takes the user out of the app.
        BannerAdScreenPresented?.Invoke();
        OpenStorePage(storeId);
        BannerAdLeftApplication?.Invoke();
        BannerAdScreenDismissed?.Invoke();
    }

    /// <summary>Closes an interstitial card the app gave up on, without an event.</summary>
    public void DismissInterstitial() => cards?.CloseInterstitialQuietly();
}
