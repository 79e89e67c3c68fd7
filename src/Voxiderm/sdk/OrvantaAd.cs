using Voxiderm.Engine;

namespace OrvantaSdk
{
    /// <summary>The app's one entry to advertising: interstitials with pacing, the banner, the rewarded video.</summary>
    public sealed class OrvantaAd : Component
    {
        private static readonly ClassWide<OrvantaAd?> instance = new();
        private static readonly ClassWide<float> last = new(-1000f);

        public static OrvantaAd Instance => instance.Value!;
        public static OrvantaAd? InstanceIn(World w) => instance.In(w);

        /// <summary>Play-clock seconds of the last time-stamped interstitial.</summary>
        public static float lastInterstitial { get => last.Value; set => last.Value = value; }

        public Action? MethodAction;
        public SceneObject? bannerImage;
        public string VideoFor = "";

        protected override void Awake()
        {
            if (instance.Value == null || instance.Value.isDestroyed) instance.Value = this;
        }

        public void ShowInterstitialWithFunction(Action f) => f();
        public bool ShowInterstitialIfReady(Action f) { f(); return false; }
        public void ShowInterstitialIfReady() { }
        public void ShowInterstitialIfReadyWithTime() { }
        public void ShowInterstitialIfReadyWithMoreTime() { }
        public void ShowTriggeredAd() { }
        public void ShowRewardVideo(string rewardFor) => VideoFor = rewardFor;
    }
}
