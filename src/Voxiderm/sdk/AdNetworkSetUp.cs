using OrvantaSdk;

namespace Voxiderm.Sdk;

/// <summary>The ad network's set-up on the facade's first frame, and the app's pause and resume handed to it.</summary>
public sealed class AdNetworkSetUp(AdContext ad, AdBanner banner, InterstitialPacing pacing, InterstitialLoads loads)
{
    public void Start()
    {
        if (ad.adsOff)
        {
            banner.image?.SetActive(false);
            ad.Log.Info("Ads are off: no ad is asked for");
            return;
        }
        string appKey = OrvantaSdkManager.InstanceIn(ad.world)?.Settings.AndroidAppKey ?? "";
        ad.Agent.ValidateIntegration();
        ad.Log.Info("Ad network version " + ad.Agent.GetVersion());
        ad.Log.Info("Initialising the ad network");
        ad.Agent.Init(appKey);
        banner.image?.SetActive(false);
        pacing.Reset();
        banner.Show();
        loads.Load();
    }

    /// <summary>The app paused (its window minimized) or resumed, forwarded to the network.</summary>
    public void Pause(bool isPaused)
    {
        ad.Log.Info("OnApplicationPause " + isPaused);
        ad.Agent.OnApplicationPause(isPaused);
    }
}
