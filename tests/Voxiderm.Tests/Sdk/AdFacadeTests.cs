using OrvantaSdk;
using Voxiderm.Engine;
using Voxiderm.Platform;
using Voxiderm.Tests.Storage;

namespace Voxiderm.Tests.Sdk;

/// <summary>The ad facade's interstitials: the pacing on the play clock, the callbacks, the clock held while a card is open, the retries.</summary>
public sealed class AdFacadeTests
{
    /// <summary>Each way of asking for an interstitial; true when it showed one.</summary>
    private static bool Ask(AdEditor a, string how)
    {
        bool before = a.cardOpen;
        switch (how)
        {
            case "WithFunction": a.ad.ShowInterstitialWithFunction(() => { }); break;
            case "IfReady(f)": a.ad.ShowInterstitialIfReady(() => { }); break;
            case "IfReady()": a.ad.ShowInterstitialIfReady(); break;
            case "WithTime": a.ad.ShowInterstitialIfReadyWithTime(); break;
            case "MoreTime": a.ad.ShowInterstitialIfReadyWithMoreTime(); break;
            case "Triggered": a.ad.ShowTriggeredAd(); break;
            default: throw new ArgumentException(how);
        }
        return !before && a.cardOpen;
    }

    [Theory]
    [InlineData("WithTime", 49f, "WithTime", false)]
    [InlineData("WithTime", 50f, "WithTime", false)]
    [InlineData("WithTime", 50.1f, "WithTime", true)]
    [InlineData("WithTime", 60f, "MoreTime", false)]
    [InlineData("WithTime", 60f, "WithTime", true)]
    [InlineData("MoreTime", 100f, "MoreTime", false)]
    [InlineData("MoreTime", 100.1f, "MoreTime", true)]
    [InlineData("IfReady(f)", 49f, "IfReady(f)", false)]
    [InlineData("IfReady(f)", 50.1f, "IfReady(f)", true)]
    [InlineData("WithFunction", 1f, "WithFunction", true)]
    [InlineData("WithFunction", 1f, "WithTime", false)]
    [InlineData("Triggered", 1f, "Triggered", true)]
    [InlineData("Triggered", 1f, "WithTime", true)]
    [InlineData("IfReady()", 1f, "IfReady(f)", true)]
    public void APacedAdWaitsForItsGapOnThePlayClockAfterAStampedOne(string first, float secondsAfter, string second, bool shows)
    {
        using var a = new AdEditor();
        a.UntilReady();
        float shownAt = a.clock;
        Assert.True(Ask(a, first), $"{first} showed nothing right after start");
        // The time in the ad does not count: the play clock stands still until the card closes.
        a.Wait(3);
        Assert.Equal(shownAt, a.clock);
        a.CloseCard();
        a.Wait(shownAt + secondsAfter - a.clock);
        Assert.True(a.network.IsInterstitialReady(), "the next interstitial did not load in time");
        Assert.Equal(shows, Ask(a, second));
    }

    [Theory]
    [InlineData("ready", 0, 1)]
    [InlineData("no fill", 1, 1)]
    [InlineData("show fails", 1, 1)]
    public void TheCallerActionRunsOnceAfterTheAdOrAtOnceWithoutOne(string network, int runsAtOnce, int runsInAll)
    {
        using var a = new AdEditor(noFill: network == "no fill", showFails: network == "show fails");
        a.Wait(1);
        int runs = 0;
        Assert.Equal(network == "ready", a.ad.ShowInterstitialIfReady(() => runs++) && a.cardOpen);
        Assert.Equal(runsAtOnce, runs);
        if (a.cardOpen)
        {
            a.Wait(2);
            Assert.Equal(0, runs);
            a.CloseCard();
        }
        // Later ads, shown by calls that bring no callback of their own, run nothing more.
        a.Wait(60);
        a.ad.ShowInterstitialIfReadyWithTime();
        if (a.cardOpen) a.CloseCard();
        Assert.Equal(runsInAll, runs);
    }

    [Fact]
    public void ACallWhileACardIsOpenRunsAtOnceAndTheOpenCardKeepsItsOwn()
    {
        using var a = new AdEditor();
        a.UntilReady();
        var runs = new List<string>();
        a.ad.ShowInterstitial(() => runs.Add("first"));
        Assert.True(a.cardOpen);
        a.ad.ShowInterstitial(() => runs.Add("second"));
        a.ad.ShowInterstitialWithFunction(() => runs.Add("third"));
        Assert.Equal(["second", "third"], runs);
        a.CloseCard();
        Assert.Equal(["second", "third", "first"], runs);
        Assert.Null(a.ad.MethodAction);

        // With none ready the action is not held back for a later ad, and a load is asked for a second later.
        int requests = a.network.interstitialLoadRequests.Count;
        a.ad.ShowInterstitial(() => runs.Add("fourth"));
        Assert.Equal("fourth", runs[^1]);
        a.UntilReady();
        a.ad.ShowTriggeredAd();
        a.CloseCard();
        Assert.Equal(4, runs.Count);
        Assert.True(a.network.interstitialLoadRequests.Count > requests);
    }

    [Fact]
    public void WhileACardIsOpenThePlayClockStandsStillAndTheAutosaveGoesOn()
    {
        using var a = new AdEditor();
        a.UntilReady();
        var autosave = a.folders.autosave;
        if (File.Exists(autosave)) File.Delete(autosave);
        a.ad.ShowTriggeredAd();
        Assert.Equal(0, a.world.Time.timeScale);
        float clock = a.clock;

        a.Wait(6);
        StorageHarness.FinishAutosave(a.h);
        Assert.True(File.Exists(autosave), "the autosave stopped while the card held the clock");
        Assert.Equal(clock, a.clock);
        Assert.Equal(0, a.world.Time.timeScale);

        a.CloseCard();
        Assert.Equal(1, a.world.Time.timeScale);
        a.Wait(1);
        Assert.True(a.clock > clock);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACardLeftOpenOrWhoseCloseIsLostIsClosedByTheWatchdog(bool closeLost)
    {
        using var a = new AdEditor();
        a.UntilReady();
        int runs = 0;
        a.ad.ShowInterstitialWithFunction(() => runs++);
        float openedAt = a.world.Time.unscaledTime;
        if (closeLost)
        {
            a.network.losesCloseEvent = true;
            a.CloseCard();
        }
        a.Wait(OrvantaAd.WatchdogSeconds - 1);
        Assert.Equal(0, a.world.Time.timeScale);
        Assert.Equal(0, runs);
        a.Wait(openedAt + OrvantaAd.WatchdogSeconds + 1 - a.world.Time.unscaledTime);
        Assert.False(a.cardOpen);
        Assert.Equal(1, a.world.Time.timeScale);
        Assert.Equal(1, runs);
        Assert.Equal(1, a.Logged("heheheheheh"));
    }

    [Fact]
    public void AFailedLoadIsTriedAgainAfterWaitsThatDoubleUpToAMinuteUntilOneLoads()
    {
        // With no fill and no delay every load fails at once, so the requests show the waits alone.
        using var a = new AdEditor(loadDelay: 0, noFill: true);
        a.Wait(1 + 2 + 4 + 8 + 16 + 32 + 60 + 60 + 1);
        var at = a.network.interstitialLoadRequests;
        var waits = at.Zip(at.Skip(1), (x, y) => MathF.Round(y - x, 1)).ToArray();
        Assert.Equal([1f, 2f, 4f, 8f, 16f, 32f, 60f, 60f], waits);

        // A load that fills starts the waits again from one second.
        a.device.adNoFill = false;
        a.Wait(61);
        Assert.True(a.network.IsInterstitialReady());
        a.device.adNoFill = true;
        a.ad.ShowTriggeredAd();
        a.CloseCard();
        float closedAt = a.world.Time.unscaledTime;
        a.Wait(4);
        Assert.Equal([0f, 1f, 3f], a.network.interstitialLoadRequests.Where(t => t >= closedAt - 0.01f).Select(t => MathF.Round(t - closedAt, 2)).ToArray());
    }

    [Fact]
    public void WithoutAdsEveryCallTakesItsNoAdPathAtOnce()
    {
        using var a = new AdEditor(noAds: true);
        // Nothing is asked of the network, so nothing fails either.
        Assert.DoesNotContain(a.world.Log.Recent, l => l.text.StartsWith("BannerAdLoad") || l.text.StartsWith("InterstitialAdLoad") || l.text.StartsWith("Banner ad load"));
        int runs = 0;
        a.ad.ShowInterstitialWithFunction(() => runs++);
        Assert.False(a.ad.ShowInterstitialIfReady(() => runs++));
        a.ad.ShowInterstitial(() => runs++);
        foreach (var how in new[] { "IfReady()", "WithTime", "MoreTime", "Triggered" }) Assert.False(Ask(a, how));
        a.ad.ShowRewardVideo("more colours");
        Assert.Equal(3, runs);
        Assert.Equal("more colours", a.ad.VideoFor);
        a.Wait(40);
        // The network is never set up: no card, no banner, no load.
        Assert.False(a.network.initialised);
        Assert.Null(a.network.Cards);
        Assert.Equal(1, a.world.Time.timeScale);
        Assert.Empty(a.network.interstitialLoadRequests);
    }

    [Fact]
    public void ASecondFacadeStaysIdleAndHandlesNoEventsOnceDestroyed()
    {
        using var a = new AdEditor();
        var first = a.ad;
        var second = SdkServices.Add(a.world);
        a.Wait(1);
        Assert.True(second.destroyed);
        Assert.Same(first, a.ad);
        int ready = a.Logged("InterstitialAdReadyEvent");
        a.ad.ShowTriggeredAd();
        a.CloseCard();
        a.UntilReady();
        Assert.Equal(ready + 1, a.Logged("InterstitialAdReadyEvent"));
        Assert.Equal(1, a.Logged("heheheheheh"));
    }
}
