using Voxiderm.Engine;
using Voxiderm.Tests.Sdk;
using static Voxiderm.Tests.Storage.Fixtures;

namespace Voxiderm.Tests.EndToEnd;

/// <summary>
/// The in-house promotion in the real window, against a promo server on this machine: the first run
/// caches a promoted app's clip, banner and icon; the second plays the clip in its card, and an export
/// shows the app's card first and writes the skin only once that card is closed.
/// </summary>
public sealed class PromoEndToEndTests(Display display) : IClassFixture<Display>, IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("voxiderm-promo-").FullName;
    private readonly PromoServer server = new();
    private readonly VideoClips clips = new();

    public void Dispose()
    {
        server.Dispose();
        clips.Dispose();
        TestFolders.Remove(dir);
    }

    // The promoted video's picture in the bottom right corner, and the middle of an ad card's picture.
    private static readonly (int x, int y) VideoCentre = (1128, 704), CardPicture = (640, 344);

    private static bool Near(Color32 a, Color32 b) => Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) < 60;

    [SkippableFact]
    public void APromotedAppIsCachedThenPlayedAndItsCardComesBeforeTheExport()
    {
        Skip.If(display.name == null, display.whyMissing);
        foreach (var program in new[] { "xdotool", "import" })
            Skip.If(Display.FindOnPath(program) == null, $"{program} is not installed");
        Skip.If(VideoClips.Unavailable != null, VideoClips.Unavailable);
        server.Document(PromoServer.DocumentOf(server.App("Foo")));
        server.Media("Fooclip.mp4", File.ReadAllBytes(clips.Clip("lime-long")));
        server.Media("Foobanner.jpg", Png(640, 200, Blue));
        server.Media("Fooicon.jpg", Png(64, 64, Red));
        string data = Path.Combine(dir, "data"), game = Path.Combine(dir, "storage", "games", "com.mojang", "minecraftpe");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(game);
        File.WriteAllText(Path.Combine(data, "settings.json"), """{ "AdLoadDelay": "0.5" }""");
        string[] cached = ["Fooclip.mp4", "Foobanner.jpg", "Fooicon.jpg"];

        // The first run asks for the promoted apps and caches their media.
        using (var first = new RunningApp(display.name!, dir, ads: true, "--promo-service", server.endpoint))
        {
            first.WaitForWindow();
            Assert.True(SpinWait.SpinUntil(() => cached.All(f => File.Exists(Path.Combine(data, f))), TimeSpan.FromSeconds(45)), "the media were not cached");
            first.Signal("TERM");
            Assert.Equal(0, first.WaitForExit());
        }
        int gets = server.gets.Count;

        using var app = new RunningApp(display.name!, dir, ads: true, "--promo-service", server.endpoint);
        app.WaitForWindow();
        app.WaitForScreen(s => Near(s[VideoCentre.x, VideoCentre.y], Lime), "the promoted app's clip in its card");
        Assert.Equal(gets, server.gets.Count); // the second run sent no GET for what is on disk

        // The toolbar's export button shows the app's card first (the first ad of the run) ...
        app.Key("ctrl+e");
        app.WaitForScreen(s => Near(s[CardPicture.x, CardPicture.y], Blue), "the promoted app's card before the export dialog");
        app.Key("Escape");
        Thread.Sleep(1500); // the next ad loads in half a second
        // ... and the export itself, with an ad ready, shows one and writes the skin once it closes.
        app.Key("Return");
        app.WaitForScreen(s => Near(s[CardPicture.x, CardPicture.y], Blue), "the card before the skin is written");
        string skin = Path.Combine(game, "custom.png");
        Thread.Sleep(1000);
        Assert.False(File.Exists(skin), "the skin was written while the card was open");
        app.Key("Escape");
        Assert.True(SpinWait.SpinUntil(() => File.Exists(skin), TimeSpan.FromSeconds(20)), "the skin was not written after the card closed");
    }

    [SkippableFact]
    public void ACachedClipThatIsNotAnMp4ClipLeavesTheAppRunningAndIsFetchedAgainNextRun()
    {
        Skip.If(display.name == null, display.whyMissing);
        Skip.If(Display.FindOnPath("xdotool") == null, "xdotool is not installed");
        Skip.If(VideoClips.Unavailable != null, VideoClips.Unavailable);
        // A transport stream under the clip's .mp4 name: ffprobe lists its stream twice.
        server.Document(PromoServer.DocumentOf(server.App("Foo")));
        server.Media("Fooclip.mp4", File.ReadAllBytes(clips.Clip("lime-ts")));
        string data = Path.Combine(dir, "data"), clip = Path.Combine(data, "Fooclip.mp4");
        Directory.CreateDirectory(data);

        using (var first = new RunningApp(display.name!, dir, ads: true, "--promo-service", server.endpoint))
        {
            first.WaitForWindow();
            Assert.True(SpinWait.SpinUntil(() => File.Exists(clip), TimeSpan.FromSeconds(45)), "the clip was not cached");
            first.Signal("TERM");
            Assert.Equal(0, first.WaitForExit());
        }
        int clipGets = server.gets.Count(g => g.EndsWith("Fooclip.mp4"));

        // The next start finds the clip on disk, cannot play it, removes it and goes on.
        using (var second = new RunningApp(display.name!, dir, ads: true, "--promo-service", server.endpoint))
        {
            second.WaitForWindow();
            Assert.True(SpinWait.SpinUntil(() => !File.Exists(clip), TimeSpan.FromSeconds(30)), "the unplayable clip stays in the cache");
            Thread.Sleep(2000);
            if (second.HasExited) Assert.Fail($"the app ended: {second.Stderr}");
            second.Signal("TERM");
            Assert.Equal(0, second.WaitForExit());
        }
        Assert.Equal(clipGets, server.gets.Count(g => g.EndsWith("Fooclip.mp4")));

        using var third = new RunningApp(display.name!, dir, ads: true, "--promo-service", server.endpoint);
        third.WaitForWindow();
        Assert.True(SpinWait.SpinUntil(() => server.gets.Count(g => g.EndsWith("Fooclip.mp4")) > clipGets, TimeSpan.FromSeconds(45)), "the clip was not fetched again");
    }

    private static readonly Color32 Lime = VideoClips.Colours["lime"];
}
