using Voxiderm.Engine;

namespace Voxiderm.Platform;

/// <summary>
/// The drawn creatives of an ad network that leaves the drawing to the app: the bottom banner and
/// the cards over the whole window. They are drawn by the app's user interface, which reports the
/// user's clicks back to the network (<see cref="IAdCardEvents"/>).
/// </summary>
public interface IAdCreatives
{
    bool fullWindowOpen { get; }
    void ShowBanner();
    void HideBanner();
    void OpenInterstitial();
    void OpenRewarded();
    void CloseInterstitialQuietly();
}

/// <summary>What the drawn creatives tell their network: clicks (with the promoted app's store id, if any), closes and a finished reward.</summary>
public interface IAdCardEvents
{
    /// <summary>The app is in the background: a rewarded card's countdown waits.</summary>
    bool paused { get; }
    void BannerClicked(string? storeId);
    void InterstitialClicked(string? storeId);
    void InterstitialClosed();
    void RewardedClicked(string? storeId);
    void RewardedFinished();
    void RewardedClosed();
}

/// <summary>Makes the drawn creatives of a world's ad network, at its first initialisation.</summary>
public delegate IAdCreatives AdCreativesMaker(World world, IAdCardEvents network);
