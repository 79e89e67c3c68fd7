using System.Text;
using System.Text.Json;
using OrvantaSdk;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Platform;
using Voxiderm.Tests.Online;

namespace Voxiderm.Tests.Sdk;

/// <summary>
/// A cross-promotion server on 127.0.0.1 for one test: answers the POST to <see cref="endpoint"/>
/// with a given document, serves media files by name under "/media/", and records every request.
/// Every answer can be an error status, slow, or cut off mid-body (<see cref="Answer"/>).
/// </summary>
public sealed class PromoServer : IDisposable
{
    private const string DocumentPath = "/promo";
    private readonly SkinServer server = new();

    public string address => server.address;
    public string endpoint => address + DocumentPath;

    public void Document(string json) => Document(new Answer(200, Encoding.UTF8.GetBytes(json)));
    public void Document(Answer answer) => server.Answer(DocumentPath, answer);

    /// <summary>Serves <paramref name="fileName"/> at <see cref="MediaUrl"/>.</summary>
    public void Media(string fileName, byte[] bytes) => Media(fileName, new Answer(200, bytes));
    public void Media(string fileName, Answer answer) => server.Answer(MediaPath(fileName), answer);

    public string MediaUrl(string fileName) => address + MediaPath(fileName);
    private static string MediaPath(string fileName) => "/media/" + Uri.EscapeDataString(fileName);

    public IReadOnlyList<Received> received => server.received.ToList();
    public int posts => received.Count(r => r.method == "POST");
    public List<string> gets => received.Where(r => r.method == "GET").Select(r => r.path).ToList();

    /// <summary>A document listing <paramref name="apps"/>.</summary>
    public static string DocumentOf(params object[] apps) => JsonSerializer.Serialize(new { crossPromoAssets = apps }, Writing);

    // The tests' documents are written by reflection, which this process otherwise has off as the native app has.
    private static readonly JsonSerializerOptions Writing = new() { TypeInfoResolver = new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver() };

    /// <summary>One promoted app whose three media are asked at this server under the names they are cached with.</summary>
    public Dictionary<string, object> App(string appname, string video = "clip", string banner = "banner", string icon = "icon") => new()
    {
        ["id"] = appname + "-id",
        ["Appname"] = appname,
        ["AppStoreId"] = "app." + appname,
        ["AppVideoName"] = video,
        ["AppVideoUrl"] = MediaUrl(appname + video + ".mp4"),
        ["AppBannerName"] = banner,
        ["AppBannerUrl"] = MediaUrl(appname + banner + ".jpg"),
        ["AppIconName"] = icon,
        ["AppIconUrl"] = MediaUrl(appname + icon + ".jpg"),
    };

    public void Dispose() => server.Dispose();
}

/// <summary>
/// A world holding the SDK's objects as every scene of the app does, built from device settings,
/// on the headless host with a stepped clock. Notes what each data notification found.
/// </summary>
public sealed class SdkWorld
{
    public HeadlessHost host { get; } = new();
    public World world { get; }
    public OrvantaSdkManager manager => OrvantaSdkManager.InstanceIn(world)!;

    /// <summary>For each notification, every asset's flags as <see cref="Flags"/> gives them.</summary>
    public List<string> notified { get; } = new();

    public SdkWorld(DeviceSettings settings, Action<OrvantaSdkManager>? configure = null)
    {
        world = new World(host, new Logger { WriteToStandardError = false }) { RethrowHookErrors = true };
        world.Services.Set(settings);
        world.RegisterScene(0, w => SdkServices.Add(w));
        world.LoadScene(0);
        configure?.Invoke(manager);
        world.Call(() => OrvantaSdkManager.OnDataArrive += () => notified.Add(Flags()));
    }

    /// <summary>Each asset's video, banner and icon flags: upper case when on disk ("Vbi" = only the video).</summary>
    public string Flags() => string.Join(" ", manager.crossPromoAssetsRoot.crossPromoAssets.Select(a =>
        $"{(a.isVideoDownloaded ? 'V' : 'v')}{(a.isBannerDownloaded ? 'B' : 'b')}{(a.isIconDownloaded ? 'I' : 'i')}"));

    public List<string> lines => world.Log.Recent.Select(l => l.text).ToList();

    public void Step(int frames = 1) => host.Step(world, frames);

    /// <summary>Runs frames, as the window would, until the fetch and every download it started have ended.</summary>
    public void RunUntilSettled()
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!(manager.fetchRoutine is { IsCompleted: true } && manager.mediaRoutines.All(t => t.IsCompleted)))
        {
            Assert.True(DateTime.UtcNow < until, "the promoted apps did not settle");
            Step();
            Thread.Sleep(1);
        }
        Step();
    }
}
