using Voxiderm.Platform;

namespace Voxiderm.Sdk;

/// <summary>The rewarded video: what it is asked for, and the reward when it closes.</summary>
public sealed class RewardedVideo(AdContext ad)
{
    /// <summary>What the last requested rewarded video is for.</summary>
    public string videoFor = "";

    public void Show(string rewardFor)
    {
        ad.Log.Info("Show Reward video Ad");
        videoFor = rewardFor;
        if (!ad.adsOff && ad.Agent.IsRewardedVideoAvailable()) ad.Agent.ShowRewardedVideo();
    }

    public void GiveReward() => ad.Log.Error("watch video comepleted:" + videoFor);

    public void Closed()
    {
        ad.Time.timeScale = 1;
        GiveReward();
        ad.Log.Info("RewardedVideoAdClosedEvent");
    }

    public void ShowFailed(AdError error)
    {
        ad.Time.timeScale = 1;
        ad.Log.Info("RewardedVideoAdShowFailedEvent, " + AdContext.Describe(error));
    }
}
