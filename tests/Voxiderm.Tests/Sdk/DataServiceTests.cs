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
    private string data => Path.Combine(root, "data");

    private static readonly byte[] VideoBytes = "video of our own"u8.ToArray(), BannerBytes = "banner picture"u8.ToArray(), IconBytes = "icon picture"u8.ToArray();

    public void Dispose()
    {
        server.Dispose();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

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

    private static void MediaOff(OrvantaSdkManager m) => m.isCrossPromoOn = m.isNativeBannerOn = m.isNativeBannerCollectionOn = false;

    private void ServeMedia(string app, string video = "clip", string banner = "banner", string icon = "icon")
    {
        server.Media(app + video + ".mp4", VideoBytes);
        server.Media(app + banner + ".jpg", BannerBytes);
        server.Media(app + icon + ".jpg", IconBytes);
    }

    private string[] CachedFiles() => Directory.Exists(data) ? Directory.GetFiles(data).Select(Path.GetFileName).Order().ToArray()! : [];

    [Fact]
    public void TheAppsIdIsPostedAsAFormAndTheAnswerIsReadAndLogged()
    {
        string doc = PromoServer.DocumentOf(server.App("Foo"));
        server.Document(doc);

        var w = Run(m =>
        {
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
        string[] expected = ["IEGetCrossPromoData ", "data " + doc, "data1 " + doc, "All Data arrives sucessfully", "data "];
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

        var w = Run(endpoint: failure == "no server" ? $"http://127.0.0.1:{SkinServer.FreePort()}/promo" : null,
            timeout: failure == "slower than the time limit" ? OnlineTests.ShortTimeout : null);

        var lines = w.lines;
        int at = lines.FindIndex(l => l.StartsWith("USer Craetion failed : "));
        Assert.True(at > 0, "no failure line");
        Assert.StartsWith(error, lines[at - 1]);
        string body = failure switch { "404" => "no such app", "500" => "database down", _ => "" };
        Assert.Equal("USer Craetion failed : " + body, lines[at]);
        Assert.Equal("data ", lines[at + 1]);
        Assert.False(w.manager.isCrossPromoDataArrived);
        Assert.Empty(w.manager.crossPromoAssetsRoot.crossPromoAssets);
        Assert.Empty(w.notified);
        Assert.Empty(server.gets);
        Assert.Empty(CachedFiles());
    }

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
        Assert.Equal(apps, w.manager.isCrossPromoDataArrived
            ? string.Join(" ", read.Select(a => $"{a.Appname}|{a.AppVideoUrl}|{a.AppDescription}|{a.AppVideoType}|{a.AppDownloads}|{a.id}"))
            : null);
        Assert.Equal(apps == null ? 0 : 1, w.notified.Count);
        // Flags are the routines' to set, whatever the document says.
        Assert.All(read, a => Assert.False(a.isVideoDownloaded || a.isBannerDownloaded || a.isIconDownloaded));
        // An unreadable answer ends the fetch where it fails; an empty one runs to the last line.
        var lines = w.lines;
        Assert.Equal(what == "an empty answer" ? 2 : apps == null ? 0 : 1, lines.Count(l => l == "data "));
        Assert.Equal(what is not ("an escape that means nothing" or "an empty answer"), lines.Any(l => l.StartsWith("data1 ")));
    }
}
