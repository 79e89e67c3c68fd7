namespace Voxiderm.Platform;

/// <summary>Why an ad did not load or show.</summary>
public sealed record AdError(int code, string description);

/// <summary>The reward a rewarded video gives.</summary>
public sealed record AdPlacement(string rewardName, int rewardAmount);

/// <summary>
/// The ad-mediation SDK: banner, interstitial and rewarded-video ads with their 21 events, all
/// raised on the main thread. The app reaches it only through the ad facade.
/// </summary>
public interface IAdNetwork
{
    event Action<bool>? RewardedVideoAvailabilityChanged;
    event Action? RewardedVideoAdOpened, RewardedVideoAdStarted, RewardedVideoAdEnded, RewardedVideoAdClosed;
    event Action<AdPlacement>? RewardedVideoAdRewarded, RewardedVideoAdClicked;
    event Action<AdError>? RewardedVideoAdShowFailed;
    event Action? InterstitialAdReady, InterstitialAdShowSucceeded, InterstitialAdClicked, InterstitialAdOpened, InterstitialAdClosed;
    event Action<AdError>? InterstitialAdLoadFailed, InterstitialAdShowFailed;
    event Action? BannerAdLoaded, BannerAdClicked, BannerAdScreenPresented, BannerAdScreenDismissed, BannerAdLeftApplication;
    event Action<AdError>? BannerAdLoadFailed;

    /// <summary>Checks the set-up; logs what is missing.</summary>
    void ValidateIntegration();
    string GetVersion();
    void Init(string appKey);
    void OnApplicationPause(bool isPaused);

    /// <summary>Loads the strip along the bottom edge of the window.</summary>
    void LoadBanner();
    void DestroyBanner();
    void LoadInterstitial();
    bool IsInterstitialReady();
    void ShowInterstitial();
    /// <summary>Closes an interstitial the app gave up on, without an event.</summary>
    void DismissInterstitial();
    bool IsRewardedVideoAvailable();
    void ShowRewardedVideo();
}
