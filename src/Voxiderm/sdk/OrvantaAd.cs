using Voxiderm.Engine;
using Voxiderm.Sdk;

namespace OrvantaSdk
{
    /// <summary>
    /// The app's one entry to advertising, over the ad network's agent: interstitials before or after
    /// the app's actions with their pacing, the bottom banner for a while after start, the rewarded
    /// video. The play clock (<see cref="EngineTime.time"/>) stands still while an interstitial is open.
    /// The work is done by its parts: <see cref="InterstitialPacing"/>, <see cref="InterstitialCard"/>
    /// (the caller's action, kept for the open card's close), <see cref="InterstitialLoads"/> (the
    /// back-off), <see cref="InterstitialWatchdog"/>, <see cref="AdBanner"/>, <see cref="RewardedVideo"/>,
    /// <see cref="AdNetworkEvents"/> (the handlers of the network's events) and <see cref="AdNetworkSetUp"/>.
    /// </summary>
    /// <remarks>
    /// The caller's action is never lost. A callback is kept in <see cref="MethodAction"/> only while
    /// the interstitial it came with is open, and runs once, when that card closes (or the watchdog
    /// gives up on it). With no ad to show, or when the show fails, it runs at once. A call that comes
    /// while a card is open runs its own action at once and leaves the open card's callback alone; a
    /// callback left stored by any other way runs before a newer one takes its place.
    /// </remarks>
    public sealed class OrvantaAd : Component
    {
        public static OrvantaAd Instance => FirstInstance.Current<OrvantaAd>()!;
        public static OrvantaAd? InstanceIn(World w) => FirstInstance.Of<OrvantaAd>(w);

        /// <summary>Play-clock seconds of the last time-stamped interstitial.</summary>
        public static float lastInterstitial
        {
            get => InterstitialPacing.LastIn(World.CurrentServices);
            set => InterstitialPacing.SetLastIn(World.CurrentServices, value);
        }

        public Action? MethodAction { get => card.stored; set => card.stored = value; }
        /// <summary>The backdrop of the banner area, shown while a banner is on screen.</summary>
        public SceneObject? bannerImage { get => banner.image; set => banner.image = value; }
        public string VideoFor { get => rewarded.videoFor; set => rewarded.videoFor = value; }

        /// <summary>Seconds of the play clock a paced interstitial waits after the last one.</summary>
        public const float Gap = InterstitialPacing.Gap, LongGap = InterstitialPacing.LongGap;
        public const float BannerSeconds = AdBanner.Seconds;
        /// <summary>The first retry after a failed interstitial load, and the longest wait between retries.</summary>
        public const float FirstRetry = InterstitialLoads.FirstRetry, LongestRetry = InterstitialLoads.LongestRetry;
        /// <summary>Unscaled seconds after which an interstitial whose close never came is closed by the facade.</summary>
        public const float WatchdogSeconds = InterstitialWatchdog.Seconds;

        private readonly InterstitialPacing pacing;
        private readonly InterstitialCard card;
        private readonly InterstitialLoads loads;
        private readonly AdBanner banner;
        private readonly RewardedVideo rewarded;
        private readonly AdNetworkEvents events;
        private readonly AdNetworkSetUp setUp;

        public OrvantaAd()
        {
            var ad = new AdContext(this);
            loads = new InterstitialLoads(ad);
            card = new InterstitialCard(ad, loads, new InterstitialWatchdog(ad));
            pacing = new InterstitialPacing(ad, card);
            banner = new AdBanner(ad);
            rewarded = new RewardedVideo(ad);
            events = new AdNetworkEvents(ad, card, loads, banner, rewarded);
            setUp = new AdNetworkSetUp(ad, banner, pacing, loads);
        }

        protected override void Awake() => FirstInstance.Claim(this);

        protected override void OnEnable() => events.Subscribe(true);

        // Unsubscribed, so that a copy switched off or destroyed handles no more events.
        protected override void OnDisable() => events.Subscribe(false);

        // A later copy (another scene's) stays idle: the first one serves the whole run.
        protected override void Start()
        {
            if (FirstInstance.Holds(this)) setUp.Start();
        }

        /// <summary>Shows an interstitial if one is ready, whatever the time since the last, and runs <paramref name="f"/> when it closes; else at once.</summary>
        public void ShowInterstitialWithFunction(Action f) => pacing.ShowAnyReady(f);

        /// <summary>Shows an interstitial and defers <paramref name="f"/> to its close when one is ready and the last is over 50 s old; else runs it at once.</summary>
        public bool ShowInterstitialIfReady(Action f) => pacing.ShowIfDue(f);

        /// <summary>Shows an interstitial if one is ready: no pacing, no time stamp, no callback.</summary>
        public void ShowInterstitialIfReady() => pacing.ShowIfReady();

        /// <summary>Shows an interstitial if the last is over 50 s old and one is ready, and stamps it.</summary>
        public void ShowInterstitialIfReadyWithTime() => pacing.ShowPaced(Gap);

        /// <summary>As <see cref="ShowInterstitialIfReadyWithTime"/>, over 100 s.</summary>
        public void ShowInterstitialIfReadyWithMoreTime() => pacing.ShowPaced(LongGap);

        /// <summary>Shows an interstitial if one is ready, with no callback; no pacing, no time stamp.</summary>
        public void ShowTriggeredAd() => pacing.ShowTriggered();

        /// <summary>
        /// Stores <paramref name="act"/> for the close of the interstitial shown now. With none ready it
        /// runs at once and a load is asked for 1 s later.
        /// </summary>
        public void ShowInterstitial(Action? act) => card.Show(act);

        public void LoadInterstitialAd() => loads.Load();

        public void ShowBannerAd() => banner.Show();

        public void HideBannerAd() => banner.Hide();

        public void ShowRewardVideo(string rewardFor) => rewarded.Show(rewardFor);

        public void GiveRewardToUser() => rewarded.GiveReward();

        /// <summary>The app paused (its window minimized) or resumed, forwarded to the network.</summary>
        protected override void OnApplicationPause(bool isPaused) => setUp.Pause(isPaused);
    }
}
