using OrvantaSdk;
using Voxiderm.Engine;
using Voxiderm.Platform;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.Sdk;

/// <summary>
/// The promoted app's video card of the editor: when it shows, which video it chooses, the store page
/// a click opens, and what a player error does. The data service's list is filled here and its clips
/// written into the data folder, as its downloads leave them.
/// </summary>
public sealed class VideoPanelTests(VideoClips clips) : IClassFixture<VideoClips>
{
    private sealed class Stage : IDisposable
    {
        public EditorHarness h { get; }
        public string dataDir { get; } = Directory.CreateTempSubdirectory("voxiderm-promo-").FullName;
        public OrvantaSdkManager manager { get; }
        public OrvantaCrosspromo panel { get; }
        private readonly VideoClips clips;

        public Stage(VideoClips clips, Action<World>? before)
        {
            Skip.If(VideoClips.Unavailable is not null, VideoClips.Unavailable);
            this.clips = clips;
            h = new EditorHarness(beforeFirstFrame: e => before?.Invoke(e.world));
            manager = OrvantaSdkManager.InstanceIn(h.world)!;
            manager.dataFolder = dataDir;
            panel = h.world.FindObjectOfType<OrvantaCrosspromo>()!;
            panel.random = new Random(7);
        }

        public Log log => new(h.world.Log);

        /// <summary>An app whose video (of <paramref name="type"/>) is the clip <paramref name="clip"/>; null: none on disk.</summary>
        public OrvantaCrossPromoAsset App(string name, string? clip, int type = 0)
        {
            var a = new OrvantaCrossPromoAsset { Appname = name, AppVideoName = "clip1", AppStoreId = $"app.{name.ToLowerInvariant()}", AppVideoType = type };
            if (clip == "text") File.WriteAllText(manager.VideoPath(a), "no video here\n");
            else if (clip != null) clips.CopyOf(clip, Path.GetFileName(manager.VideoPath(a)), dataDir);
            a.isVideoDownloaded = clip != null;
            return a;
        }

        /// <summary>The service's list arrives and its notification is raised, as its fetch does.</summary>
        public void Arrive(params OrvantaCrossPromoAsset?[] apps) => Arrive(new OrvantaCrossPromoAssetRoot { crossPromoAssets = apps.ToList()! });

        public void Arrive(OrvantaCrossPromoAssetRoot? root)
        {
            manager.crossPromoAssetsRoot = root!;
            manager.isCrossPromoDataArrived = true;
            h.world.Call(manager.RaiseDataArrive);
            h.Step();
        }

        public void EnableAgain()
        {
            h.world.Call(() =>
            {
                panel.gameObject.SetActive(false);
                panel.gameObject.SetActive(true);
            });
            h.Step();
        }

        public bool CardShown => panel._container.activeInHierarchy;
        public bool PictureShown => panel._videoContent.gameObject.activeInHierarchy;

        /// <summary>Ends the player's ffmpeg and removes the data folder.</summary>
        public void Dispose()
        {
            panel._videoPlayer?.Stop();
            TestFolders.Remove(dataDir);
        }

        public void Until(Func<bool> done, string what)
        {
            var until = DateTime.UtcNow.AddSeconds(20);
            while (!done())
            {
                Assert.True(DateTime.UtcNow < until, $"{what} did not happen");
                Thread.Sleep(2);
                h.Step();
            }
        }
    }

    private sealed record Log(Logger logger)
    {
        public int Errors(string text) => logger.Recent.Count(l => l.level == LogLevel.Error && l.text == text);
        /// <summary>The panel's own steps, which are no failure: debug lines.</summary>
        public int Steps(string text) => logger.Recent.Count(l => l.level == LogLevel.Debug && l.text == text);
        public int Infos(string prefix) => logger.Recent.Count(l => l.level == LogLevel.Info && l.text.StartsWith(prefix));
    }

    [SkippableFact]
    public void Enabled_before_the_data_it_stays_hidden_then_sets_itself_up_and_shows_the_picture_once_prepared()
    {
        using var s = new Stage(clips, null);
        Assert.True(s.log.Steps("on enable called") >= 1);
        Assert.False(s.CardShown);
        Assert.False(s.PictureShown);

        var app = s.App("Foo", "red");
        s.Arrive(app);
        Assert.Equal(1, s.log.Steps("SetUpCrosspromo"));
        Assert.Equal(1, s.log.Steps("Load video" + s.dataDir + "/Fooclip1.mp4"));
        Assert.True(s.CardShown);
        Assert.Equal("Foo", s.panel._gameName.text);

        // The picture waits for the player: shown exactly when it said the video is prepared.
        s.Until(() =>
        {
            Assert.Equal(s.log.Steps("Video Prepared") == 1, s.PictureShown);
            return s.PictureShown;
        }, "the picture");
        s.Until(() => VideoClips.AllNear(s.panel._renderTexture!, VideoClips.Colours["red"]), "a red frame in the card's texture");
        Assert.Same(s.panel._renderTexture, s.panel._videoContent.texture);
        Assert.True(s.panel._videoPlayer!.isPlaying);
        Assert.True(s.panel.DidLoad);
    }

    public static TheoryData<string> Unsuitable => new() { "no apps", "no list", "no document", "another kind", "not on disk", "an empty entry" };

    [SkippableTheory]
    [MemberData(nameof(Unsuitable))]
    public void Without_a_video_of_its_kind_on_disk_it_says_so_and_stays_hidden(string what)
    {
        using var s = new Stage(clips, null);
        switch (what)
        {
            case "no apps": s.Arrive(); break;
            case "no list": s.Arrive(new OrvantaCrossPromoAssetRoot { crossPromoAssets = null! }); break;
            case "no document": s.Arrive((OrvantaCrossPromoAssetRoot?)null); break;
            case "another kind": s.Arrive(s.App("Foo", "red", type: 1)); break;
            case "not on disk": s.Arrive(s.App("Foo", null)); break;
            default: s.Arrive((OrvantaCrossPromoAsset?)null); break;
        }
        Assert.Equal(1, s.log.Infos("No video Prepared"));
        s.EnableAgain();
        Assert.Equal(2, s.log.Infos("No video Prepared"));
        Assert.False(s.CardShown);
        Assert.False(s.PictureShown);
        Assert.Equal(0, s.log.Steps("SetUpCrosspromo"));
    }

    [SkippableTheory]
    [InlineData(2)]
    [InlineData(3)]
    public void Enabled_again_and_again_it_never_shows_the_same_video_twice_in_a_row(int count)
    {
        using var s = new Stage(clips, null);
        var colours = new[] { "red", "blue", "lime" };
        var apps = Enumerable.Range(0, count).Select(i => s.App($"App{i}", colours[i])).ToList();
        // Neither of these may ever be chosen.
        s.Arrive(apps.Append(s.App("Other", "red", type: 2)).Append(s.App("Later", null)).ToArray());
        var texture = s.panel._renderTexture;

        var shown = new List<string> { s.panel._gameName.text };
        for (int i = 0; i < 30; i++)
        {
            s.EnableAgain();
            Assert.True(s.CardShown);
            shown.Add(s.panel._gameName.text);
            Assert.Equal(s.log.Steps("SetUpCrosspromo"), shown.Count);
        }
        for (int i = 1; i < shown.Count; i++) Assert.NotEqual(shown[i - 1], shown[i]);
        Assert.Equal(apps.Select(a => a.Appname).OrderBy(n => n), shown.Distinct().OrderBy(n => n));
        // One texture serves every set-up.
        Assert.Same(texture, s.panel._videoContent.texture);
        Assert.Same(texture, s.panel._videoPlayer!.targetTexture);
    }

    [SkippableFact]
    public void With_one_video_it_shows_that_one_again()
    {
        using var s = new Stage(clips, null);
        s.Arrive(s.App("Solo", "blue"), s.App("Other", "red", type: 1));
        for (int i = 0; i < 3; i++)
        {
            s.EnableAgain();
            Assert.True(s.CardShown);
            Assert.Equal("Solo", s.panel._gameName.text);
            Assert.Equal(0, s.panel.CurrentVideoIndex);
        }
        Assert.Equal(4, s.log.Steps("SetUpCrosspromo"));
        s.Until(() => s.PictureShown, "the picture");
    }

    [SkippableFact]
    public void A_click_on_the_video_or_on_the_play_button_opens_the_apps_store_page_once()
    {
        using var s = new Stage(clips, null);
        s.Arrive(s.App("Foo", "red"), s.App("Bar", "blue"));
        s.EnableAgain();
        s.EnableAgain(); // three set-ups so far
        s.Until(() => s.PictureShown, "the picture");
        var web = s.h.web;
        string page = s.h.editor.settings.StoreAppPage(s.panel._currentCrossPromoAsset!.AppStoreId);
        Assert.EndsWith("id=app." + s.panel._gameName.text.ToLowerInvariant(), page);

        s.h.Click(s.panel._videoContent);
        Assert.Equal(new[] { page }, web.Opened);
        s.h.Click(s.panel._playButton);
        Assert.Equal(new[] { page, page }, web.Opened);
    }

    public static TheoryData<string> PlayerErrors => new() { "no ffmpeg", "a file that is not a video", "a transport stream" };

    [SkippableTheory]
    [MemberData(nameof(PlayerErrors))]
    public void A_player_error_is_logged_and_the_card_stays_as_it_is_a_file_that_cannot_be_played_leaves_the_cache(string what)
    {
        using var s = new Stage(clips, w => { if (what == "no ffmpeg") w.Services.Set<IVideoSource>(new VideoPrograms { ffmpeg = "/nonexistent/ffmpeg" }); });
        var app = s.App("Foo", what switch { "no ffmpeg" => "red", "a transport stream" => "red-ts", _ => "text" });
        s.Arrive(app);
        s.Until(() => s.log.Errors("Error recieved ") > 0, "the error");
        // No video was ever prepared here, so it is not tried again.
        for (int i = 0; i < 60; i++) { Thread.Sleep(1); s.h.Step(); }
        Assert.Equal(1, s.log.Errors("Error recieved "));
        Assert.Equal(1, s.log.Infos("video: "));
        // Waiting for a video that may never be prepared asks for no frame: the window's loop sleeps.
        Assert.False(s.h.host.nextFrame.atOnce, $"the card waiting after the error asks {s.h.host.nextFrame}");
        Assert.True(s.CardShown);
        Assert.Equal("Foo", s.panel._gameName.text);
        Assert.False(s.PictureShown);
        Assert.False(s.panel.DidLoad);
        // A file ffmpeg cannot play is downloaded again at the next start; without ffmpeg the file is kept.
        bool kept = what == "no ffmpeg";
        Assert.Equal(kept, File.Exists(s.manager.VideoPath(app)));
        Assert.Equal(kept, app.isVideoDownloaded);
    }

    [SkippableFact]
    public void After_a_video_was_prepared_a_failing_one_is_prepared_again_once()
    {
        using var s = new Stage(clips, null);
        var broken = s.App("Broken", "text");
        broken.isVideoDownloaded = false; // its download has not ended yet
        s.Arrive(s.App("Good", "red"), broken);
        s.Until(() => s.PictureShown, "the good video");
        Assert.True(s.panel.DidLoad);

        broken.isVideoDownloaded = true;
        s.EnableAgain();
        Assert.Equal("Broken", s.panel._gameName.text);
        s.Until(() => s.log.Errors("Error recieved ") == 2, "the second try");
        for (int i = 0; i < 60; i++) { Thread.Sleep(1); s.h.Step(); }
        Assert.Equal(2, s.log.Errors("Error recieved "));
        Assert.Equal(2, s.log.Infos("video: "));
        Assert.Equal(1, s.log.Steps("Load video" + s.dataDir + "/Brokenclip1.mp4"));
        Assert.True(s.CardShown);
        Assert.False(s.PictureShown);
    }
}
