using OrvantaSdk;
using Voxiderm.Engine.UI;
using Voxiderm.Platform;
using Voxiderm.Tests.Editor;
using Voxiderm.Tests.Online;
using Voxiderm.Tests.Sdk;

namespace Voxiderm.Tests.Shell;

/// <summary>The bottom left corner shows only what can work: the games while a promotion service is set, the ad while ads are on.</summary>
public sealed class GamesCornerTests : IDisposable
{
    private readonly PromoServer server = new();
    private readonly string data = Directory.CreateTempSubdirectory("voxiderm-corner-").FullName;

    public void Dispose()
    {
        server.Dispose();
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    private SimulatedAdNetwork? network;

    private EditorHarness Editor(bool endpoint, bool noAds) => new(
        beforeBuild: w => w.Services.Set<IAdNetwork>(network = new SimulatedAdNetwork(w)),
        beforeFirstFrame: e =>
        {
            var manager = OrvantaSdkManager.InstanceIn(e.world)!;
            manager.dataFolder = data;
            manager.APIDataSettings.CrossPromoDataURL = endpoint ? server.endpoint : "";
        },
        device: new DeviceSettings { noAds = noAds, adLoadDelay = 0.5f, webTimeout = OnlineTests.TestTimeout });

    private static bool Shown(Button b) => b.gameObject.activeInHierarchy;

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void TheCornerHoldsOnlyWhatCanWork(bool endpoint, bool noAds)
    {
        // The list never comes: the games wait for it.
        server.Document(new Answer(200, "{}"u8.ToArray(), delay: TimeSpan.FromSeconds(30)));
        var h = Editor(endpoint, noAds);
        // Two minutes of the run, in which the ad network would have retried many times.
        h.frameSeconds = 0.5f;
        h.Step(240);

        var games = h.ToolbarButton("Button Games");
        var ad = h.ToolbarButton("Button Ad");
        Assert.Equal(endpoint, Shown(games));
        Assert.Equal(!noAds, Shown(ad));
        Assert.Equal(endpoint || !noAds, h.ToolbarButton("Button Games").transform.parent!.parent!.gameObject.activeSelf);
        var watch = h.Toolbar().buttonWatchVideo!;
        Assert.Equal(!noAds, watch.gameObject.activeSelf);
        if (endpoint)
        {
            Assert.Equal("More games: they show once they have arrived over the network", games.tooltip);
            h.frameSeconds = 1f / 60;
            h.Click(games);
            Assert.False(h.Toolbar().fennimoPanel.gameObject.activeSelf);
            Assert.Contains("data is not loded", h.LogLines());
        }
        if (endpoint && !noAds)
            Assert.True(games.gameObject.GetComponent<RectLayout>()!.screenRect.xMax < ad.gameObject.GetComponent<RectLayout>()!.screenRect.x);
        if (!endpoint && !noAds)
            // The ad button alone takes the corner's first place.
            Assert.True(Math.Abs(ad.gameObject.GetComponent<RectLayout>()!.screenRect.x - games.transform.parent!.parent!.gameObject.GetComponent<RectLayout>()!.screenRect.x) < 20);

        Assert.Equal(noAds, network!.interstitialLoadRequests.Count == 0);
        Assert.Equal(noAds, !h.LogLines().Any(l => l.Contains("No fill") || l.Contains("Banner ad load") || l.Contains("Load Interstitial AD")));
        Assert.Equal(noAds, h.LogLines().Contains("Ads are off: no ad is asked for"));
        // Nor is the strip's backdrop left on screen.
        if (noAds) Assert.False(OrvantaAd.InstanceIn(h.world)!.bannerImage!.activeInHierarchy);
    }

    [Fact]
    public void GamesWhoseIconsArriveInTheRunOpenFromTheButtonInThatRun()
    {
        server.Document(PromoServer.DocumentOf(server.App("Foo")));
        server.Media("Fooicon.jpg", EditorHarness.Filled(new(20, 90, 200, 255), 8, 8).EncodeToPNG());
        var h = Editor(endpoint: true, noAds: true);
        var games = h.ToolbarButton("Button Games");
        var manager = OrvantaSdkManager.InstanceIn(h.world)!;
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!(manager.fetchRoutine is { IsCompleted: true } && manager.mediaRoutines.All(t => t.IsCompleted)))
        {
            Assert.True(DateTime.UtcNow < until, "the promoted apps did not settle");
            h.Step();
            Thread.Sleep(1);
        }
        h.Step(2);

        Assert.Equal("More games", games.tooltip);
        h.Click(games);
        var panel = h.Toolbar().fennimoPanel.gameObject;
        Assert.True(panel.activeSelf);
        Assert.Contains(panel.GetComponentsInChildren<OrvantaBannerDetails>(), r => r.gameNameText.text == "Foo");
    }

    [Fact]
    public void AListThatCannotBeFetchedIsSaidSo()
    {
        server.Document(new Answer(500));
        var h = Editor(endpoint: true, noAds: true);
        var manager = OrvantaSdkManager.InstanceIn(h.world)!;
        var until = DateTime.UtcNow.AddSeconds(30);
        while (manager.fetchRoutine is not { IsCompleted: true })
        {
            Assert.True(DateTime.UtcNow < until, "the fetch did not end");
            h.Step();
            Thread.Sleep(1);
        }
        h.Step();
        Assert.Equal("More games: the list could not be fetched", h.ToolbarButton("Button Games").tooltip);
    }
}
