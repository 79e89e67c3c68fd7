/*
 * Runs the promotion service against a local server and checks what it requests, accepts, caches,
 * announces and logs. A test gives the server a document and usually media, then steps an SdkWorld
 * until it settles, mostly through Run, and reads the manager, the log lines, the notifications
 * and the requests received. Runs within one test share the server and the data folder, so a
 * second run stands for the next start of the program. Flag strings have the letters v, b and i
 * for each app's video, banner and icon, in capitals once marked as downloaded: "vbi Vbi" means
 * only the second app's video is there.
 */
using System.Net;
using OrvantaSdk;
using Voxiderm.Platform;
using Voxiderm.Tests.Online;

namespace Voxiderm.Tests.Sdk;

/// <summary>The promoted apps: asked of the cross-promotion server once a run, their media cached in the data folder.</summary>
public sealed class DataServiceTests : IDisposable
{
    private readonly PromoServer server = new();
    private readonly string root = Directory.CreateTempSubdirectory("voxiderm-promo-").FullName;
    /// <summary>
    /// A child of the temporary root that is not created here, so tests can tell whether a run made
    /// it and whether anything was written beside it.
    /// </summary>
    private string data => Path.Combine(root, "data");

    /// <summary>
    /// The three contents differ, so a medium saved under another's name fails the byte comparison.
    /// </summary>
    private static readonly byte[] VideoBytes = "video of our own"u8.ToArray(), BannerBytes = "banner picture"u8.ToArray(), IconBytes = "icon picture"u8.ToArray();

    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts with its own server and
    /// empty folder, and both go away here.
    /// </summary>
    public void Dispose()
    {
        server.Dispose();
        TestFolders.Remove(root);
    }

    /// <summary>
    /// A null endpoint means the test server, while an empty string passes through unchanged and
    /// stands for no endpoint at all. The world comes back settled, so callers can assert at once
    /// without stepping it further.
    /// </summary>
    private SdkWorld Run(Action<OrvantaSdkManager>? configure = null, string? endpoint = null, bool dataFolder = true, TimeSpan? timeout = null)
    {
        var w = new SdkWorld(new DeviceSettings
        {
            dataFolder = dataFolder ? data : null,
            promoServiceAddress = endpoint ?? server.endpoint,
            webTimeout = timeout ?? OnlineTests.TestTimeout,
        }, configure);
        w.RunUntilSettled();
        return w;
    }

    /// <summary>
    /// With the three kinds of media off, a run makes no request beyond the document, so tests of
    /// the document need no media served.
    /// </summary>
    private static void MediaOff(OrvantaSdkManager m) => m.isCrossPromoOn = m.isNativeBannerOn = m.isNativeBannerCollectionOn = false;

    /// <summary>
    /// File names are the app's name, the part and the extension with nothing between them: "Foo"
    /// and "clip" give Fooclip.mp4. Banner and icon share the extension, so giving both the same
    /// part makes them one file.
    /// </summary>
    private void ServeMedia(string app, string video = "clip", string banner = "banner", string icon = "icon")
    {
        server.Media(app + video + ".mp4", VideoBytes);
        server.Media(app + banner + ".jpg", BannerBytes);
        server.Media(app + icon + ".jpg", IconBytes);
    }

    /// <summary>
    /// A run that caches nothing may leave the folder uncreated, which counts as no files.
    /// </summary>
    private string[] CachedFiles() => Directory.Exists(data) ? Directory.GetFiles(data).Select(Path.GetFileName).Order().ToArray()! : [];

    [Fact]
    public void TheAppsIdIsPostedAsAFormAndTheAnswerIsReadAndLogged()
    {
        string doc = PromoServer.DocumentOf(server.App("Foo"));
        server.Document(doc);

        var w = Run(m =>
        {
            // The space and the ampersand need escaping in a form; a raw ampersand would split the
            // body into two fields and fail the single-field check below.
            m.Settings.AndroidGameId = "app.voxiderm & friends";
            MediaOff(m);
        });

        var post = Assert.Single(server.received);
        Assert.Equal("POST", post.method);
        Assert.Equal("/promo", post.path);
        Assert.StartsWith("application/x-www-form-urlencoded", post.contentType);
        var field = Assert.Single(post.body.Split('&'));
        Assert.Equal("AppStoreId", WebUtility.UrlDecode(field.Split('=')[0]));
        Assert.Equal("app.voxiderm & friends", WebUtility.UrlDecode(field.Split('=')[1]));

        Assert.True(w.manager.isCrossPromoDataArrived);
        Assert.Equal("Foo", Assert.Single(w.manager.crossPromoAssetsRoot.crossPromoAssets).Appname);
        Assert.Equal(["vbi"], w.notified);
        // The filter keeps just the lines with these three beginnings, so this checks their order
        // and number whatever else is logged between them. The bare "data " comes last, after the
        // document's own line.
        string[] expected = ["IEGetCrossPromoData ", "data " + doc, "All Data arrives sucessfully", "data "];
        Assert.Equal(expected, w.lines.Where(l => l.StartsWith("IEGet") || l.StartsWith("data") || l.StartsWith("All Data")));
    }

    public static TheoryData<string, string> FetchFailures => new()
    {
        // what goes wrong, the error text logged before the failure line
        { "404", "the server answered 404 Not Found" },
        { "500", "the server answered 500 Internal Server Error" },
        { "no server", "the connection failed" },
        { "slower than the time limit", "no answer within 1 seconds" },
        { "cut off", "the connection broke off" },
        { "over the cap", "the answer is larger than 1 MiB" },
    };

    [Theory]
    [MemberData(nameof(FetchFailures))]
    public void AFailedFetchIsLoggedWithTheServersWordsAndBringsNoData(string failure, string error)
    {
        string doc = PromoServer.DocumentOf(server.App("Foo"));
        // Media are on offer, so the empty list of requests below shows that the service asked for
        // none after the failure.
        ServeMedia("Foo");
        server.Document(failure switch
        {
            "404" => new Answer(404, "no such app"u8.ToArray()),
            "500" => new Answer(500, "database down"u8.ToArray()),
            "slower than the time limit" => new Answer(200, System.Text.Encoding.UTF8.GetBytes(doc), delay: TimeSpan.FromSeconds(4)),
            "cut off" => new Answer(200, System.Text.Encoding.UTF8.GetBytes(doc + new string(' ', 4096)), resetMidBody: true),
            "over the cap" => new Answer(200, new byte[OrvantaSdkManager.DocumentBodyCap + 1]),
            _ => new Answer(200),
        });

        var w = Run(endpoint: failure == "no server" ? $"http://127.0.0.1:{SkinServer.RefusingPort()}/promo" : null,
            timeout: failure == "slower than the time limit" ? OnlineTests.ShortTimeout : null);

        var lines = w.lines;
        int at = lines.FindIndex(l => l.StartsWith("USer Craetion failed : "));
        // Index 0 is refused along with -1, because the next check reads the line before this one.
        Assert.True(at > 0, "no failure line");
        Assert.StartsWith(error, lines[at - 1]);
        // Only the two error statuses carry words from the server; the other failures end the line
        // with nothing after the colon.
        string body = failure switch { "404" => "no such app", "500" => "database down", _ => "" };
        Assert.Equal("USer Craetion failed : " + body, lines[at]);
        Assert.Equal("data ", lines[at + 1]);
        Assert.False(w.manager.isCrossPromoDataArrived);
        Assert.Empty(w.manager.crossPromoAssetsRoot.crossPromoAssets);
        Assert.Empty(w.notified);
        Assert.Empty(server.gets);
        Assert.Empty(CachedFiles());
    }

    /// <summary>
    /// In the last column an empty string means the answer was read and lists no apps, while null
    /// means it was refused. Absent texts print as nothing and an absent type as 0, so an app with
    /// just a name reads "Foo|||0||". One bad value refuses the whole answer, but null entries are
    /// merely dropped.
    /// </summary>
    public static TheoryData<string, string, string?> Documents => new()
    {
        // what the server says, its answer, the apps read (null: no data) as Appname|AppVideoUrl|AppDescription|AppVideoType|AppDownloads|id
        { "a plain document", """{"crossPromoAssets":[{"Appname":"Foo","AppVideoUrl":"https://promo.example/v/1.mp4"}]}""", "Foo|https://promo.example/v/1.mp4||0||" },
        { "escaped slashes", """{"crossPromoAssets":[{"Appname":"Foo","AppVideoUrl":"https:\/\/promo.example\/v\/1.mp4"}]}""", "Foo|https://promo.example/v/1.mp4||0||" },
        { "an escaped answer", """{\"crossPromoAssets\":[{\"Appname\":\"Foo\",\"AppVideoUrl\":\"https:\/\/promo.example\/v\/1.mp4\"}]}""", "Foo|https://promo.example/v/1.mp4||0||" },
        { "an escaped quote in a text", """{"crossPromoAssets":[{"Appname":"Foo","AppDescription":"the \"best\" C:\\ app"}]}""", "Foo||the \"best\" C:\\ app|0||" },
        { "no list", """{"status":"ok"}""", "" },
        { "the literal null", "null", "" },
        { "a null list", """{"crossPromoAssets":null}""", "" },
        { "null entries", """{"crossPromoAssets":[null,{"Appname":"Foo"},null]}""", "Foo|||0||" },
        { "quoted numbers and flags", """{"crossPromoAssets":[{"Appname":"Foo","AppVideoType":"3","isVideoDownloaded":"true","isIconDownloaded":false}]}""", "Foo|||3||" },
        { "numbers for texts", """{"crossPromoAssets":[{"Appname":"Foo","id":17,"AppDownloads":12000.5,"AppDescription":null}]}""", "Foo|||0|12000.5|17" },
        { "keys in other letter cases and unknown keys", """{"CROSSPROMOASSETS":[{"appname":"Foo","appvideotype":2,"rating":{"stars":5}}],"more":[1]}""", "Foo|||2||" },
        { "a type that is no number", """{"crossPromoAssets":[{"Appname":"Foo","AppVideoType":"three"}]}""", null },
        { "a fraction for the type", """{"crossPromoAssets":[{"Appname":"Foo","AppVideoType":2.5}]}""", null },
        { "a flag that is no flag", """{"crossPromoAssets":[{"Appname":"Foo","isBannerDownloaded":"yes"}]}""", null },
        { "a list that is a text", """{"crossPromoAssets":"Foo"}""", null },
        { "a list at the top", """[{"Appname":"Foo"}]""", null },
        { "a web page", "<html><body>Bad gateway</body></html>", null },
        { "an escape that means nothing", """{\"crossPromoAssets\":[{\"Appname\":\"F\qoo\"}]}""", null },
        { "an empty answer", "", null },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void TheAnswerIsReadAsTheServerMeansItOrNotAtAll(string what, string answer, string? apps)
    {
        server.Document(answer);
        var w = Run(MediaOff);

        var read = w.manager.crossPromoAssetsRoot.crossPromoAssets;
        // Arrival is checked first, since an empty list alone would look the same for a refused
        // answer and for one without apps.
        Assert.Equal(apps, w.manager.isCrossPromoDataArrived
            ? string.Join(" ", read.Select(a => $"{a.Appname}|{a.AppVideoUrl}|{a.AppDescription}|{a.AppVideoType}|{a.AppDownloads}|{a.id}"))
            : null);
        // An answer that is read is announced once even when it lists no apps.
        Assert.Equal(apps == null ? 0 : 1, w.notified.Count);
        // Flags are the routines' to set, whatever the document says.
        Assert.All(read, a => Assert.False(a.isVideoDownloaded || a.isBannerDownloaded || a.isIconDownloaded));
        // An unreadable answer ends the fetch where it fails; an empty one runs to the last line.
        var lines = w.lines;
        // For an empty answer the document's own line is also a bare "data ", so it and the
        // closing line make two. A refused answer never reaches the closing line, and one that is
        // read logs it once.
        Assert.Equal(what == "an empty answer" ? 2 : apps == null ? 0 : 1, lines.Count(l => l == "data "));
        // The document is logged once, as it came.
        Assert.Equal(what == "an empty answer" ? 0 : 1, lines.Count(l => l.StartsWith("data ") && l.Length > "data ".Length));
    }

    /// <summary>
    /// Joined as text because the result is compared with logged paths, character for character.
    /// </summary>
    private string Cached(string fileName) => data + "/" + fileName;

    [Fact]
    public void TheFirstRunDownloadsEveryMediumAndTheNextFindsThemAllCachedWithoutAsking()
    {
        server.Document(PromoServer.DocumentOf(server.App("Foo", "clip1"), server.App("Bar")));
        ServeMedia("Foo", "clip1");
        ServeMedia("Bar");

        // Built directly because Run returns only after everything has settled, and this test must
        // stop between the writing of the video and its marking.
        var first = new SdkWorld(new DeviceSettings { dataFolder = data, promoServiceAddress = server.endpoint, webTimeout = OnlineTests.TestTimeout });
        // The deadline turns a video that never arrives into a failed test instead of an endless
        // loop.
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!File.Exists(Cached("Fooclip1.mp4")))
        {
            Assert.True(DateTime.UtcNow < until, "the video did not arrive");
            first.Step();
            Thread.Sleep(1);
        }
        // A video counts a second after it was written.
        Assert.False(first.manager.crossPromoAssetsRoot.crossPromoAssets[0].isVideoDownloaded);
        first.RunUntilSettled();

        // The list is announced before the downloads, so the notification shows nothing marked
        // although all six flags are set by the end.
        Assert.Equal(["vbi vbi"], first.notified);
        Assert.Equal("VBI VBI", first.Flags());
        Assert.Equal(["Barbanner.jpg", "Barclip.mp4", "Baricon.jpg", "Foobanner.jpg", "Fooclip1.mp4", "Fooicon.jpg"], CachedFiles());
        Assert.Equal(VideoBytes, File.ReadAllBytes(Cached("Fooclip1.mp4")));
        Assert.Equal(BannerBytes, File.ReadAllBytes(Cached("Barbanner.jpg")));
        Assert.Equal(IconBytes, File.ReadAllBytes(Cached("Fooicon.jpg")));
        Assert.Equal(6, server.gets.Count);
        var lines = first.lines;
        int video = lines.IndexOf("video is downloading" + server.MediaUrl("Fooclip1.mp4"));
        Assert.True(video >= 0);
        // The first path logged after the start of this video must be its own, which ties the two
        // lines to the same download.
        Assert.Equal(" video Path : " + Cached("Fooclip1.mp4"), lines.Skip(video + 1).First(l => l.Contains(" video Path : ")));
        Assert.Contains(" Banner Path : " + Cached("Foobanner.jpg"), lines);
        Assert.Contains(" Banner Path : " + Cached("Baricon.jpg"), lines);
        // Icons are logged with the banner's words, so two apps with a banner and an icon each
        // give four lines.
        Assert.Equal(4, lines.Count(l => l == "Banner is downloading"));
        Assert.Equal(2, lines.Count(l => l == "video is downloaded"));

        var second = Run();
        Assert.Equal(["VBI VBI"], second.notified);
        // The second run posts for the document again but adds no media request to the first run's
        // six.
        Assert.Equal(6, server.gets.Count);
        Assert.Equal(2, server.posts);
        Assert.Contains("video is available " + Cached("Barclip.mp4"), second.lines);
        Assert.Contains("Banner is available " + Cached("Fooicon.jpg"), second.lines);
    }

    /// <summary>
    /// The first app's medium fails on every run, the second's was cached by the first run: the
    /// second run announces the list with the cached one already marked, before the failing download.
    /// </summary>
    [Theory]
    [InlineData("video", 404)]
    [InlineData("video", 200)]
    [InlineData("icon", 404)]
    [InlineData("banner", 500)]
    public void WhatIsOnDiskIsMarkedBeforeTheListIsAnnouncedWhateverFailsAfter(string medium, int status)
    {
        server.Document(PromoServer.DocumentOf(server.App("Foo"), server.App("Bar")));
        // Each switch setting leaves one kind of medium on, so a request or a flag can come from
        // that kind alone.
        var (file, bytes, only) = medium switch
        {
            "video" => ("clip.mp4", VideoBytes, (Action<OrvantaSdkManager>)(m => m.isNativeBannerOn = m.isNativeBannerCollectionOn = false)),
            "icon" => ("icon.jpg", IconBytes, m => m.isCrossPromoOn = m.isNativeBannerOn = false),
            _ => ("banner.jpg", BannerBytes, m => m.isCrossPromoOn = m.isNativeBannerCollectionOn = false),
        };
        char flag = char.ToUpperInvariant(medium[0]);
        string Marked(bool foo, bool bar) => $"{Flag(foo)} {Flag(bar)}";
        // Capitalises only the letter of the medium under test. For "video", Marked(false, true)
        // gives "vbi Vbi".
        string Flag(bool on) => string.Concat("vbi".Select(c => on && char.ToUpperInvariant(c) == flag ? flag : c));
        server.Media("Foo" + file, new Answer(status, bytes));
        server.Media("Bar" + file, bytes);

        var first = Run(only);
        Assert.Equal([Marked(false, false)], first.notified);
        Assert.Equal(Marked(status == 200, true), first.Flags());
        // With status 200 the first run caches both files, so nothing is left to fail and the
        // second run has no case to show.
        if (status == 200) return;

        var second = Run(only);
        Assert.Equal([Marked(false, true)], second.notified);
        // The first run asks for both files, the second only for the one that failed.
        Assert.Equal(["/media/Foo" + file, "/media/Bar" + file, "/media/Foo" + file], server.gets);
        var lines = second.lines;
        string label = medium == "video" ? "video" : "Banner";
        Assert.True(lines.IndexOf(label + " is available " + Cached("Bar" + file)) < lines.FindIndex(l => l.StartsWith(label + " is downloading")));
    }

    /// <summary>
    /// The length limit counts UTF-8 bytes with the extension included. 240 letters and "clip.mp4"
    /// make 248, which fits. 126 accented letters take 252 bytes, and "x.jpg" brings that to 257,
    /// which is refused although the name has only 131 characters.
    /// </summary>
    public static TheoryData<string, string, bool> MediaNames => new()
    {
        // Appname, the name part of each medium, whether it is a file name the media are cached under
        { "Foo", "clip1", true },
        { "Foo Bar", "-clip_2", true },
        { "Foo", "/../../evil", false },
        { "Foo", "\\evil", false },
        { "..", "evil", false },
        { "Foo", "..", false },
        { "C:", "evil", false },
        { "", ".profile", false },
        { ".", "hidden", false },
        { "", "", false },
        { "Fo\no", "clip", false },
        { "Foo", "clip\u0000", false },
        // The file system takes 255 bytes in a name: the cached file's name is what counts, never its temporary one.
        { new string('a', 240), "clip", true },
        { new string('a', 300), "clip", false },
        { new string('\u00e9', 126), "x", false },
    };

    [Theory]
    [MemberData(nameof(MediaNames))]
    public void OnlyAPlainFileNameFromTheServerIsDownloadedAndMarked(string appname, string part, bool cached)
    {
        server.Document(PromoServer.DocumentOf(server.App(appname, part, part, part)));
        // Refused names are served too, so an absent request is the service's own refusal and not
        // a missing file.
        ServeMedia(appname, part, part, part);

        var w = Run();

        Assert.Equal(cached ? "VBI" : "vbi", w.Flags());
        // Banner and icon have the same name here, so three media leave two files.
        Assert.Equal(cached ? [appname + part + ".jpg", appname + part + ".mp4"] : [], CachedFiles());
        // The shared name does not save a request: banner and icon are each asked for.
        Assert.Equal(cached ? 3 : 0, server.gets.Count);
        Assert.Equal(cached ? 0 : 3, w.lines.Count(l => l.Contains("' is not downloaded: its file name")));
        // Looks for files that escaped the data folder. Joined to it unchecked,
        // "Foo/../../evil.mp4" would land as evil.mp4 directly in the root.
        Assert.Equal([], Directory.GetFileSystemEntries(root).Select(Path.GetFileName).Where(n => n != "data"));
    }

    /// <summary>The first twenty apps are taken and their media asked for; the document is logged once, cut to a few KiB.</summary>
    [Theory]
    [InlineData(20)]
    [InlineData(21)]
    public void TwentyAppsAreTakenAndTheDocumentIsLoggedOnceAndCut(int count)
    {
        var apps = Enumerable.Range(1, count).Select(k =>
        {
            var app = server.App($"App{k}");
            // Twenty descriptions alone make 6000 characters, so the document outgrows the logged
            // part; the slice below would throw on a shorter one.
            app["AppDescription"] = new string('d', 300);
            return (object)app;
        }).ToArray();
        string doc = PromoServer.DocumentOf(apps);
        server.Document(doc);

        // Only icons stay on, giving one request per app in list order. None is served, as the
        // requests themselves are what is checked.
        var w = Run(m => m.isCrossPromoOn = m.isNativeBannerOn = false);

        Assert.Equal(Enumerable.Range(1, 20).Select(k => $"App{k}"), w.manager.crossPromoAssetsRoot.crossPromoAssets.Select(a => a.Appname));
        Assert.Equal(Enumerable.Range(1, 20).Select(k => $"/media/App{k}icon.jpg"), server.gets);
        string logged = Assert.Single(w.lines, l => l.StartsWith("data {"));
        Assert.StartsWith("data " + doc[..OrvantaSdkManager.LoggedDocumentChars], logged);
        // The 100 characters leave room for the "data " prefix and whatever marks the cut.
        Assert.True(logged.Length < OrvantaSdkManager.LoggedDocumentChars + 100, $"{logged.Length} characters logged");
        // Exactly twenty apps must not bring the line about leaving some out.
        Assert.Equal(count > 20, w.lines.Contains($"The cross-promotion answer lists {count} apps; the first 20 are taken"));
    }

    /// <summary>A medium may take longer than the time limit in all as long as its bytes keep coming; one that stops for the limit fails.</summary>
    [Theory]
    // The pauses are far from the limit either way (a loaded machine stretches a pause by far less than a second).
    [InlineData(250, true)]
    [InlineData(3500, false)]
    public void AMediumIsCutOffOnlyWhenItStopsArriving(int pauseMs, bool completes)
    {
        var video = new byte[64 * 1024];
        // Random content makes a lost, repeated or misplaced part show in the comparison, and the
        // fixed seed keeps it the same on every run.
        new Random(5).NextBytes(video);
        server.Document(PromoServer.DocumentOf(server.App("Foo")));
        // Completing takes 12 pauses, well past the limit in all.
        server.Media("Fooclip.mp4", new Answer(200, video, parts: completes ? 13 : 2, pause: TimeSpan.FromMilliseconds(pauseMs)));

        var w = Run(m => m.isNativeBannerOn = m.isNativeBannerCollectionOn = false, timeout: TimeSpan.FromSeconds(2));

        Assert.Equal(completes ? "Vbi" : "vbi", w.Flags());
        // A download that stops halfway must leave no file under the final name.
        Assert.Equal(completes ? [video] : [], File.Exists(Cached("Fooclip.mp4")) ? [File.ReadAllBytes(Cached("Fooclip.mp4"))] : Array.Empty<byte[]>());
        Assert.Equal(!completes, w.lines.Contains("nothing arrived for 2 seconds"));
    }

    /// <summary>
    /// The banner's limit is inclusive: exactly 4 MiB is taken and one byte more is not. The video
    /// of that refused size is taken, which shows that videos have a larger cap of their own.
    /// </summary>
    public static TheoryData<string, int, bool> Sizes => new()
    {
        // the medium, the size of its file, whether it is taken
        { "banner", 4 * 1024 * 1024, true },
        { "banner", 4 * 1024 * 1024 + 1, false },
        { "icon", 4 * 1024 * 1024 + 1, false },
        { "video", 4 * 1024 * 1024 + 1, true },
        { "video", 50 * 1024 * 1024 + 1, false },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void AMediumOverItsSizeCapIsAFailedDownload(string medium, int size, bool taken)
    {
        var bytes = new byte[size];
        // A last byte that is not zero lets the comparison show that the end of the content
        // arrived, not merely a file of the right length.
        bytes[^1] = 7;
        server.Document(PromoServer.DocumentOf(server.App("Foo")));
        string file = medium switch { "video" => "Fooclip.mp4", "banner" => "Foobanner.jpg", _ => "Fooicon.jpg" };
        server.Media(file, bytes);

        var w = Run(m =>
        {
            m.isCrossPromoOn = medium == "video";
            m.isNativeBannerOn = medium == "banner";
            m.isNativeBannerCollectionOn = medium == "icon";
        });

        var asset = w.manager.crossPromoAssetsRoot.crossPromoAssets[0];
        Assert.Equal(taken, medium switch { "video" => asset.isVideoDownloaded, "banner" => asset.isBannerDownloaded, _ => asset.isIconDownloaded });
        Assert.Equal(taken ? [file] : [], CachedFiles());
        if (taken) Assert.Equal(bytes, File.ReadAllBytes(Cached(file)));
        else
        {
            var lines = w.lines;
            int at = lines.FindIndex(l => l.StartsWith("the answer is larger than"));
            // The "is downloaded" line follows a failed download as well, so in the log it marks
            // the end of the attempt, not success; the flag and the file tell that.
            Assert.Equal(medium == "video" ? "video is downloaded" : "Banner is downloaded", lines[at + 1]);
        }
    }

    public static TheoryData<string> MediaFailures => new() { "cut off", "404", "no server", "an address not asked" };

    [Theory]
    [MemberData(nameof(MediaFailures))]
    public void AFailedDownloadLeavesNoFileAndIsTriedAgainNextRun(string failure)
    {
        var app = server.App("Foo");
        // The document's own flags say nothing of the disk.
        app["isVideoDownloaded"] = true;
        // One flag is a boolean and one a quoted text. The reader accepts both forms, so it is not
        // a parse failure that keeps them from counting.
        app["isBannerDownloaded"] = "true";
        string down = $"http://127.0.0.1:{SkinServer.RefusingPort()}";
        if (failure == "no server")
            foreach (var key in new[] { "AppVideoUrl", "AppBannerUrl", "AppIconUrl" }) app[key] = ((string)app[key]).Replace(server.address, down);
        // Only the host changes and the paths stay, so the test server sees none of these
        // requests.
        if (failure == "an address not asked")
            foreach (var key in new[] { "AppVideoUrl", "AppBannerUrl", "AppIconUrl" }) app[key] = ((string)app[key]).Replace(server.address, "http://promo.example");
        server.Document(PromoServer.DocumentOf(app));
        var broken = failure == "cut off" ? new Answer(200, new byte[64 * 1024], resetMidBody: true) : new Answer(404);
        foreach (var file in new[] { "Fooclip.mp4", "Foobanner.jpg", "Fooicon.jpg" }) server.Media(file, broken);

        var w = Run();

        Assert.Equal(["vbi"], w.notified);
        Assert.Equal("vbi", w.Flags());
        Assert.Empty(CachedFiles());
        var lines = w.lines;
        Assert.Equal(1, lines.Count(l => l == "video is downloaded"));
        Assert.Equal(2, lines.Count(l => l == "Banner is downloaded"));
        // The path lines are written for successful downloads only.
        Assert.DoesNotContain(lines, l => l.Contains(" Path : "));
        int gets = server.gets.Count;
        // Requests that fail at the test server are counted too; in the other two cases nothing
        // reaches it.
        Assert.Equal(failure is "cut off" or "404" ? 3 : 0, gets);

        // The document stays as it was, so only the cases whose addresses lead to this server can
        // recover. They make three more requests, six in all.
        ServeMedia("Foo");
        var next = Run();
        Assert.Equal(failure is "cut off" or "404" ? "VBI" : "vbi", next.Flags());
        Assert.Equal(failure is "cut off" or "404" ? 6 : 0, server.gets.Count);
    }

    [Fact]
    public void ASecondSceneWithTheServiceKeepsTheFirstAndAsksNoMore()
    {
        server.Document(PromoServer.DocumentOf(server.App("Foo")));
        ServeMedia("Foo");
        var w = Run();
        var first = w.manager;

        // Loading the scene again brings a second copy of the service into a world that already
        // has one. The sixty steps give that copy time to ask or announce, so the unchanged counts
        // below mean something.
        w.world.LoadScene(0);
        w.Step(60);

        Assert.Same(first, w.manager);
        Assert.False(first.isDestroyed);
        Assert.Single(w.world.Roots, r => r.name == "Orvanta SDK");
        Assert.Equal(1, server.posts);
        Assert.Equal(1, w.lines.Count(l => l == "IEGetCrossPromoData "));
        Assert.Equal(["vbi"], w.notified);
        Assert.True(first.isCrossPromoDataArrived);
        Assert.Equal("VBI", w.Flags());
    }

    [Theory]
    [InlineData("no endpoint", "No cross-promotion endpoint is configured: no promoted apps are asked for")]
    [InlineData("no data folder", "No data folder: the promoted apps' media are not downloaded")]
    public void WithoutAnEndpointNothingIsAskedAndWithoutADataFolderNothingIsDownloaded(string missing, string line)
    {
        server.Document(PromoServer.DocumentOf(server.App("Foo")));
        ServeMedia("Foo");

        var w = Run(endpoint: missing == "no endpoint" ? "" : null, dataFolder: missing != "no data folder");

        Assert.Contains(line, w.lines);
        Assert.Equal(missing == "no endpoint" ? 0 : 1, server.posts);
        Assert.Empty(server.gets);
        Assert.Equal(missing != "no endpoint", w.manager.isCrossPromoDataArrived);
        // Without a data folder the list is still fetched and announced, with nothing marked.
        Assert.Equal(missing == "no endpoint" ? [] : ["vbi"], w.notified);
        // Neither case may create the data folder, so the root stays empty.
        Assert.Empty(Directory.GetFileSystemEntries(root));
    }
}
