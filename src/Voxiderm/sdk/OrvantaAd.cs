using Voxiderm.Engine;
using Voxiderm.Platform;

namespace OrvantaSdk
{
    /// <summary>
    /// The app's one entry to advertising, over the ad network's agent: interstitials before or after
    /// the app's actions with their pacing, the bottom banner for a while after start, the rewarded
    /// video. The play clock (<see cref="EngineTime.time"/>) stands still while an interstitial is open.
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
        /// <summary>The time stamp of a world's interstitials.</summary>
        private sealed class Pacing { public float last = -1000f; }

        public static OrvantaAd Instance => FirstInstance.Current<OrvantaAd>()!;
        public static OrvantaAd? InstanceIn(World w) => FirstInstance.Of<OrvantaAd>(w);

        /// <summary>Play-clock seconds of the last time-stamped interstitial.</summary>
        public static float lastInterstitial
        {
            get => World.CurrentServices.GetOrAdd(() => new Pacing()).last;
            set => World.CurrentServices.GetOrAdd(() => new Pacing()).last = value;
        }

        public Action? MethodAction;
        /// <summary>The backdrop of the banner area, shown while a banner is on screen.</summary>
        public SceneObject? bannerImage;
        public string VideoFor = "";

        /// <summary>Seconds of the play clock a paced interstitial waits after the last one.</summary>
        public const float Gap = 50, LongGap = 100;
        public const float BannerSeconds = 35;
        /// <summary>The first retry after a failed interstitial load, and the longest wait between retries.</summary>
        public const float FirstRetry = 1, LongestRetry = 60;
        /// <summary>Unscaled seconds after which an interstitial whose close never came is closed by the facade.</summary>
        public const float WatchdogSeconds = 120;

        private IAdNetwork? agent;
        private bool subscribed, interstitialOpen;
        private float retry = FirstRetry;
        private Voxiderm.Engine.Timer? reload, watchdog;

        private IAdNetwork Agent => agent ??= world.Services.Require<IAdNetwork>();

        /// <summary>With ads off no ad is ever asked for: nothing loads, and every action goes ahead at once.</summary>
        private bool adsOff => world.Services.GetOrAdd(() => new DeviceSettings()).noAds;

        // This world's stamp, also when a call comes from outside a frame.
        private float stamp
        {
            get => world.Services.GetOrAdd(() => new Pacing()).last;
            set => world.Services.GetOrAdd(() => new Pacing()).last = value;
        }

        protected override void Awake() => FirstInstance.Claim(this);

        protected override void OnEnable() => Subscribe(true);

        // Unsubscribed, so that a copy switched off or destroyed handles no more events.
        protected override void OnDisable() => Subscribe(false);

        protected override void Start()
        {
            // A later copy (another scene's) stays idle: the first one serves the whole run.
            if (!FirstInstance.Holds(this)) return;
            if (adsOff)
            {
                bannerImage?.SetActive(false);
                Log.Info("Ads are off: no ad is asked for");
                return;
            }
            string appKey = OrvantaSdkManager.InstanceIn(world)?.Settings.AndroidAppKey ?? "";
            Agent.ValidateIntegration();
            Log.Info("Ad network version " + Agent.GetVersion());
            Log.Info("Initialising the ad network");
            Agent.Init(appKey);
            bannerImage?.SetActive(false);
            stamp = -1000;
            ShowBannerAd();
            LoadInterstitialAd();
        }

        // ---------------------------------------------------------------- interstitials

        /// <summary>Shows an interstitial if one is ready, whatever the time since the last, and runs <paramref name="f"/> when it closes; else at once.</summary>
        public void ShowInterstitialWithFunction(Action f)
        {
            if (!Agent.IsInterstitialReady())
            {
                f();
                return;
            }
            ShowInterstitial(f);
            stamp = Time.time;
        }

        /// <summary>Shows an interstitial and defers <paramref name="f"/> to its close when one is ready and the last is over 50 s old; else runs it at once.</summary>
        public bool ShowInterstitialIfReady(Action f)
        {
            if (Agent.IsInterstitialReady() && Time.time - stamp > Gap)
            {
                stamp = Time.time;
                ShowInterstitial(f);
                return true;
            }
            f();
            return false;
        }

        /// <summary>Shows an interstitial if one is ready: no pacing, no time stamp, no callback.</summary>
        public void ShowInterstitialIfReady()
        {
            if (Agent.IsInterstitialReady()) ShowReady();
        }

        /// <summary>Shows an interstitial if the last is over 50 s old and one is ready, and stamps it.</summary>
        public void ShowInterstitialIfReadyWithTime() => ShowPaced(Gap);

        /// <summary>As <see cref="ShowInterstitialIfReadyWithTime"/>, over 100 s.</summary>
        public void ShowInterstitialIfReadyWithMoreTime() => ShowPaced(LongGap);

        private void ShowPaced(float gap)
        {
            if (Time.time - stamp > gap && Agent.IsInterstitialReady())
            {
                ShowReady();
                stamp = Time.time;
            }
        }

        /// <summary>Shows an interstitial if one is ready, with no callback; no pacing, no time stamp.</summary>
        public void ShowTriggeredAd()
        {
            if (Agent.IsInterstitialReady()) ShowInterstitial(null);
        }

        /// <summary>
        /// Stores <paramref name="act"/> for the close of the interstitial shown now. With none ready it
        /// runs at once and a load is asked for 1 s later.
        /// </summary>
        public void ShowInterstitial(Action? act)
        {
            if (interstitialOpen || adsOff)
            {
                // One card at a time (none with ads off): the open card keeps its callback, this action does not wait.
                act?.Invoke();
                return;
            }
            RunStoredAction();
            MethodAction = act;
            Log.Info("Show Intrestitial Ad");
            if (Agent.IsInterstitialReady())
            {
                ShowReady();
                return;
            }
            RunStoredAction();
            ScheduleLoad(FirstRetry);
        }

        private void ShowReady() => Agent.ShowInterstitial();

        /// <summary>Takes the stored callback out and runs it, if there was one.</summary>
        private void RunStoredAction()
        {
            var act = MethodAction;
            MethodAction = null;
            act?.Invoke();
        }

        public void LoadInterstitialAd()
        {
            if (adsOff) return;
            reload?.Cancel();
            reload = null;
            Log.Info("Load Interstitial AD");
            Agent.LoadInterstitial();
        }

        /// <summary>One pending load at a time: a request while one waits keeps the earlier.</summary>
        private void ScheduleLoad(float delay)
        {
            if (reload is { cancelled: false }) return;
            reload = Invoke(LoadInterstitialAd, delay);
        }

        // ---------------------------------------------------------------- banner and rewarded video

        public void ShowBannerAd()
        {
            if (adsOff) return;
            Log.Info("Banner ad load");
            Agent.LoadBanner();
        }

        public void HideBannerAd()
        {
            Log.Info("Hide Banner Ad");
            Agent.DestroyBanner();
            bannerImage?.SetActive(false);
        }

        public void ShowRewardVideo(string rewardFor)
        {
            Log.Info("Show Reward video Ad");
            VideoFor = rewardFor;
            if (!adsOff && Agent.IsRewardedVideoAvailable()) Agent.ShowRewardedVideo();
        }

        public void GiveRewardToUser() => Log.Error("watch video comepleted:" + VideoFor);

        /// <summary>The app paused (its window minimized) or resumed, forwarded to the network.</summary>
        protected override void OnApplicationPause(bool isPaused)
        {
            Log.Info("OnApplicationPause " + isPaused);
            Agent.OnApplicationPause(isPaused);
        }

        // ---------------------------------------------------------------- the network's events

        private void Subscribe(bool on)
        {
            if (subscribed == on) return;
            subscribed = on;
            var a = Agent;
            if (on)
            {
                a.RewardedVideoAvailabilityChanged += RewardedVideoAvailabilityChangedEvent;
                a.RewardedVideoAdOpened += RewardedVideoAdOpenedEvent;
                a.RewardedVideoAdRewarded += RewardedVideoAdRewardedEvent;
                a.RewardedVideoAdClosed += RewardedVideoAdClosedEvent;
                a.RewardedVideoAdStarted += RewardedVideoAdStartedEvent;
                a.RewardedVideoAdEnded += RewardedVideoAdEndedEvent;
                a.RewardedVideoAdShowFailed += RewardedVideoAdShowFailedEvent;
                a.RewardedVideoAdClicked += RewardedVideoAdClickedEvent;
                a.InterstitialAdReady += InterstitialAdReadyEvent;
                a.InterstitialAdLoadFailed += InterstitialAdLoadFailedEvent;
                a.InterstitialAdShowSucceeded += InterstitialAdShowSucceededEvent;
                a.InterstitialAdShowFailed += InterstitialAdShowFailedEvent;
                a.InterstitialAdClicked += InterstitialAdClickedEvent;
                a.InterstitialAdOpened += InterstitialAdOpenedEvent;
                a.InterstitialAdClosed += InterstitialAdClosedEvent;
                a.BannerAdLoaded += BannerAdLoadedEvent;
                a.BannerAdLoadFailed += BannerAdLoadFailedEvent;
                a.BannerAdClicked += BannerAdClickedEvent;
                a.BannerAdScreenPresented += BannerAdScreenPresentedEvent;
                a.BannerAdScreenDismissed += BannerAdScreenDismissedEvent;
                a.BannerAdLeftApplication += BannerAdLeftApplicationEvent;
            }
            else
            {
                a.RewardedVideoAvailabilityChanged -= RewardedVideoAvailabilityChangedEvent;
                a.RewardedVideoAdOpened -= RewardedVideoAdOpenedEvent;
                a.RewardedVideoAdRewarded -= RewardedVideoAdRewardedEvent;
                a.RewardedVideoAdClosed -= RewardedVideoAdClosedEvent;
                a.RewardedVideoAdStarted -= RewardedVideoAdStartedEvent;
                a.RewardedVideoAdEnded -= RewardedVideoAdEndedEvent;
                a.RewardedVideoAdShowFailed -= RewardedVideoAdShowFailedEvent;
                a.RewardedVideoAdClicked -= RewardedVideoAdClickedEvent;
                a.InterstitialAdReady -= InterstitialAdReadyEvent;
                a.InterstitialAdLoadFailed -= InterstitialAdLoadFailedEvent;
                a.InterstitialAdShowSucceeded -= InterstitialAdShowSucceededEvent;
                a.InterstitialAdShowFailed -= InterstitialAdShowFailedEvent;
                a.InterstitialAdClicked -= InterstitialAdClickedEvent;
                a.InterstitialAdOpened -= InterstitialAdOpenedEvent;
                a.InterstitialAdClosed -= InterstitialAdClosedEvent;
                a.BannerAdLoaded -= BannerAdLoadedEvent;
                a.BannerAdLoadFailed -= BannerAdLoadFailedEvent;
                a.BannerAdClicked -= BannerAdClickedEvent;
                a.BannerAdScreenPresented -= BannerAdScreenPresentedEvent;
                a.BannerAdScreenDismissed -= BannerAdScreenDismissedEvent;
                a.BannerAdLeftApplication -= BannerAdLeftApplicationEvent;
            }
        }

        private static string Describe(AdError e) => $"code: {e.code}, description: {e.description}";

        private void RewardedVideoAvailabilityChangedEvent(bool canShowAd) => Log.Info("RewardedVideoAvailabilityChangedEvent, available: " + canShowAd);
        private void RewardedVideoAdOpenedEvent() => Log.Info("RewardedVideoAdOpenedEvent");
        private void RewardedVideoAdRewardedEvent(AdPlacement placement) =>
            Log.Info($"RewardedVideoAdRewardedEvent, amount: {placement.rewardAmount}, name: {placement.rewardName}");

        private void RewardedVideoAdClosedEvent()
        {
            Time.timeScale = 1;
            GiveRewardToUser();
            Log.Info("RewardedVideoAdClosedEvent");
        }

        private void RewardedVideoAdStartedEvent() => Log.Info("RewardedVideoAdStartedEvent");
        private void RewardedVideoAdEndedEvent() => Log.Info("RewardedVideoAdEndedEvent");

        private void RewardedVideoAdShowFailedEvent(AdError error)
        {
            Time.timeScale = 1;
            Log.Info("RewardedVideoAdShowFailedEvent, " + Describe(error));
        }

        private void RewardedVideoAdClickedEvent(AdPlacement placement) => Log.Info("RewardedVideoAdClickedEvent, name: " + placement.rewardName);

        private void InterstitialAdReadyEvent()
        {
            retry = FirstRetry;
            Log.Info("InterstitialAdReadyEvent");
        }

        private void InterstitialAdLoadFailedEvent(AdError error)
        {
            Time.timeScale = 1;
            Log.Info("InterstitialAdLoadFailedEvent, " + Describe(error));
            // Each failure asks again once, 1 s later at first and twice as long each time after, up to a minute.
            ScheduleLoad(retry);
            retry = Math.Min(retry * 2, LongestRetry);
        }

        private void InterstitialAdShowSucceededEvent() => Log.Info("InterstitialAdShowSucceededEvent");

        private void InterstitialAdShowFailedEvent(AdError error)
        {
            Time.timeScale = 1;
            Log.Info("InterstitialAdShowFailedEvent, " + Describe(error));
            // The caller's action does not wait for an ad that never came.
            if (!interstitialOpen) RunStoredAction();
        }

        private void InterstitialAdClickedEvent() => Log.Info("InterstitialAdClickedEvent");

        private void InterstitialAdOpenedEvent()
        {
            interstitialOpen = true;
            Time.timeScale = 0;
            Log.Info("InterstitialAdOpenedEvent");
            watchdog?.Cancel();
            watchdog = InvokeUnscaled(CloseOverdueInterstitial, WatchdogSeconds);
        }

        private void InterstitialAdClosedEvent()
        {
            watchdog?.Cancel();
            watchdog = null;
            interstitialOpen = false;
            Time.timeScale = 1;
            Log.Info("InterstitialAdClosedEvent");
            RunStoredAction();
            Log.Info("heheheheheh");
            LoadInterstitialAd();
        }

        /// <summary>The card stayed open past the watchdog's bound: it is closed here as its close would have.</summary>
        private void CloseOverdueInterstitial()
        {
            watchdog = null;
            if (!interstitialOpen) return;
            Log.Error($"the interstitial was not closed within {WatchdogSeconds:0} s; closing it");
            Agent.DismissInterstitial();
            InterstitialAdClosedEvent();
        }

        private void BannerAdLoadedEvent()
        {
            bannerImage?.SetActive(true);
            Log.Info("RefreshBanner");
            Invoke(HideBannerAd, BannerSeconds);
        }

        private void BannerAdLoadFailedEvent(AdError error) => Log.Info("BannerAdLoadFailedEvent, " + Describe(error));
        private void BannerAdClickedEvent() => Log.Info("BannerAdClickedEvent");
        private void BannerAdScreenPresentedEvent() => Log.Info("BannerAdScreenPresentedEvent");
        private void BannerAdScreenDismissedEvent() => Log.Info("BannerAdScreenDismissedEvent");
        private void BannerAdLeftApplicationEvent() => Log.Info("BannerAdLeftApplicationEvent");
    }
}
