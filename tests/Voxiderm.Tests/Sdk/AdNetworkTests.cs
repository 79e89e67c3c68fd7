using Main.Controller;
using Main.View;
using Voxiderm.Authoring;
using OrvantaSdk;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Platform;
using Voxiderm.Tests.Editor;
using Voxiderm.Tests.Storage;
using Voxiderm.Tests.Tools;

namespace Voxiderm.Tests.Sdk;

/// <summary>What the simulated ad network shows: the banner, the interstitial card over everything, the rewarded card.</summary>
public sealed class AdNetworkTests
{
    [Fact]
    public void TheBannerComesAtStartAndGoes35SecondsAfterItLoadedWithoutCoveringAControl()
    {
        using var a = new AdEditor(loadDelay: 2);
        var backdrop = a.ad.bannerImage!;
        Assert.False(backdrop.activeSelf);
        a.Wait(2);
        Assert.True(a.cards.bannerShown);
        Assert.True(backdrop.activeSelf);
        Assert.Equal(1, a.Logged("RefreshBanner"));
        float loadedAt = a.clock;

        var strip = a.cards.banner.GetComponent<RectLayout>()!.screenRect;
        var covered = a.h.editor.view.masterCavas.gameObject.GetComponentsInChildren<Button>()
            .Where(b => b.GetComponent<RectLayout>()!.screenRect.Intersect(strip) is { width: > 0, height: > 0 })
            .Select(b => b.gameObject.name).ToList();
        Assert.Empty(covered);

        a.Wait(loadedAt + OrvantaAd.BannerSeconds - 0.25f - a.clock);
        Assert.True(a.cards.bannerShown);
        a.Wait(0.25f);
        Assert.False(a.cards.bannerShown);
        Assert.False(backdrop.activeSelf);
        Assert.Equal(1, a.Logged("Hide Banner Ad"));
        a.Wait(60);
        Assert.False(a.cards.bannerShown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheRewardedVideoCountsDownRewardsAndLogsWhatItWasFor(bool closedEarly)
    {
        using var a = new AdEditor();
        a.Wait(1);
        a.ad.ShowRewardVideo("first");
        a.ad.ShowRewardVideo("a hint");
        var card = a.cards;
        Assert.True(card.rewarded.activeSelf);
        Assert.Equal("Ends in 5 s", card.countdown.text);
        a.Wait(2);
        Assert.Equal("Ends in 3 s", card.countdown.text);
        Assert.Equal("Skip", KeyDriver.Label(card.rewardedButton));
        if (!closedEarly)
        {
            a.Wait(3);
            Assert.Equal("Thanks for watching", card.countdown.text);
            Assert.Equal("Close", KeyDriver.Label(card.rewardedButton));
        }
        a.h.Click(card.rewardedButton);

        Assert.False(card.rewarded.activeSelf);
        var log = a.world.Log.Recent;
        Assert.Equal(closedEarly ? 0 : 1, log.Count(l => l.text == $"RewardedVideoAdRewardedEvent, amount: {SimulatedAdNetwork.Reward.rewardAmount}, name: {SimulatedAdNetwork.Reward.rewardName}"));
        Assert.Equal((LogLevel.Error, "watch video comepleted:a hint"), log.Single(l => l.text.StartsWith("watch video")));
        var order = log.Select(l => l.text).Where(t => t.StartsWith("RewardedVideoAd")).Select(t => t.Split(',')[0]).ToList();
        Assert.Equal(closedEarly
            ? ["RewardedVideoAdOpenedEvent", "RewardedVideoAdStartedEvent", "RewardedVideoAdClosedEvent"]
            : ["RewardedVideoAdOpenedEvent", "RewardedVideoAdStartedEvent", "RewardedVideoAdEndedEvent", "RewardedVideoAdRewardedEvent", "RewardedVideoAdClosedEvent"], order);
    }

    /// <summary>A minimized window pauses the app: the facade hears it once, tells the network, and the rewarded countdown waits.</summary>
    [Fact]
    public void APauseIsForwardedToTheNetworkAndHoldsTheCountdown()
    {
        using var a = new AdEditor();
        a.Wait(1);
        a.ad.ShowRewardVideo("pause");
        a.Wait(1);
        Assert.Equal("Ends in 4 s", a.cards.countdown.text);

        a.h.host.IsPaused = true;
        a.Wait(3);
        Assert.True(a.network.paused);
        Assert.Equal("Ends in 4 s", a.cards.countdown.text);
        a.h.host.IsPaused = false;
        a.Wait(1);

        Assert.False(a.network.paused);
        Assert.Equal("Ends in 3 s", a.cards.countdown.text);
        Assert.Equal(new[] { "OnApplicationPause True", "OnApplicationPause False" },
            a.world.Log.Recent.Select(l => l.text).Where(t => t.StartsWith("OnApplicationPause")));
    }

    /// <summary>A promoted app whose clip is cached: the rewarded card plays it (shown once its first frame is in), and closing it ends ffmpeg.</summary>
    [SkippableFact]
    public void TheRewardedCardPlaysAPromotedAppsCachedClip()
    {
        Skip.If(VideoClips.Unavailable != null, VideoClips.Unavailable);
        using var clips = new VideoClips();
        using var a = new AdEditor();
        var manager = OrvantaSdkManager.InstanceIn(a.world)!;
        manager.dataFolder = a.folders.dataDir;
        Directory.CreateDirectory(a.folders.dataDir);
        var app = new OrvantaCrossPromoAsset { Appname = "Foo", AppVideoName = "clip", AppStoreId = "app.foo", isVideoDownloaded = true };
        string clip = clips.CopyOf("lime-long", "Fooclip.mp4", a.folders.dataDir);
        Assert.Equal(clip, manager.VideoPath(app));
        manager.crossPromoAssetsRoot = new OrvantaCrossPromoAssetRoot { crossPromoAssets = { app } };
        a.Wait(1);

        a.ad.ShowRewardVideo("a clip");
        var card = a.cards;
        Assert.Equal("Foo", card.rewardedName.text);
        Assert.False(card.rewardedVideo.gameObject.activeSelf);
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!(card.rewardedVideo.gameObject.activeSelf && VideoClips.AllNear(card.rewardedVideo.texture!, VideoClips.Colours["lime"])))
        {
            Assert.True(DateTime.UtcNow < deadline, "the clip never showed on the rewarded card");
            Thread.Sleep(5);
            a.h.host.Step(a.world, 1, 0.02f);
        }
        Assert.NotEmpty(VideoClips.DecodersOf(clip));

        a.h.Click(card.rewardedButton);
        Assert.False(card.rewarded.activeSelf);
        Assert.True(SpinWait.SpinUntil(() => VideoClips.DecodersOf(clip).Count == 0, TimeSpan.FromSeconds(10)), "ffmpeg still runs after the card closed");
    }

    [Theory]
    [InlineData("close button")]
    [InlineData("Escape")]
    [InlineData("Enter")]
    public void TheCardTakesEveryClickAndKeyUntilItIsClosed(string closeBy)
    {
        using var a = new AdEditor();
        var h = a.h;
        h.editor.view.masterCavas.ClickButtonPencil();
        var cell = h.Cell("body", FaceSide.Front, 3, 5);
        var before = cell.GetColor();
        a.UntilReady();
        a.ad.ShowTriggeredAd();
        h.Step();

        h.Stroke(cell);
        h.Keys("E");
        h.Keys("Ctrl+Z");
        h.Keys("F1");
        Assert.Equal(before, cell.GetColor());
        var help = h.editor.scene.gameObject.GetComponentsInChildren<ShortcutController>(includeInactive: true).Single().helpPanel;
        Assert.False(help.activeSelf, "the help list opened under the card");
        Assert.True(h.editor.controller.pencil.gameObject.activeSelf);
        Assert.False(h.editor.controller.eraser.gameObject.activeSelf);
        Assert.True(a.cardOpen);

        if (closeBy == "close button") h.Click(a.cards.interstitialClose);
        else h.Keys(closeBy);
        Assert.False(a.cardOpen);
        Assert.Equal(1, a.Logged("InterstitialAdClosedEvent"));
        h.Stroke(cell);
        Assert.NotEqual(before, cell.GetColor());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACardShowsACachedPromotedAppWhoseClickOpensItsStorePageElseOurHouseCard(bool cached)
    {
        var app = new OrvantaCrossPromoAsset { Appname = "Pixel Farm", AppDescription = "Grow a farm one block at a time", AppStoreId = "app.pixelfarm", AppBannerName = "wide" };
        using var a = new AdEditor(beforeFirstFrame: e =>
        {
            var manager = OrvantaSdkManager.InstanceIn(e.world)!;
            manager.dataFolder = e.settings.dataFolder;
            manager.crossPromoAssetsRoot.crossPromoAssets.Add(app);
            if (!cached) return;
            File.WriteAllBytes(manager.BannerPath(app), Fixtures.Png(64, 32, Fixtures.Red));
            app.isBannerDownloaded = true;
        });
        a.UntilReady();
        a.ad.ShowTriggeredAd();
        a.h.Step();
        Assert.Equal(cached ? "Pixel Farm" : AdCards.HouseName, a.cards.interstitialName.text);
        Assert.Equal(cached ? app.AppDescription : AdCards.HouseLine, a.cards.interstitialLine.text);

        a.h.ClickAt(a.cards.interstitialName.GetComponent<RectLayout>()!.screenRect.center);
        var web = a.h.web.Opened;
        Assert.Equal(cached ? [a.device.StoreAppPage("app.pixelfarm")] : [], web);
        Assert.Equal(1, a.Logged("InterstitialAdClickedEvent"));
        Assert.True(a.cardOpen);
        // The banner that loaded at start shows the same app, and opens the same page.
        a.CloseCard();
        a.h.Click(a.cards.banner);
        Assert.Equal(cached ? 2 : 0, web.Count);
    }
}
