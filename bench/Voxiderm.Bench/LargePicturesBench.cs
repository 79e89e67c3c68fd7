using System.Diagnostics;
using System.Net;
using System.Text.Json;
using SkiaSharp;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Engine.RaylibBackend;
using Voxiderm.Platform;

namespace Voxiderm.Bench;

/// <summary>
/// Servers that answer huge pictures, on 127.0.0.1: the resident memory they leave and the longest
/// frame while they arrive.
///   catalog-large   20 catalogue pages whose every answer is a 4096x4096 PNG
///   promo-large     five promoted apps with 4096x4096 icons and banners, against the same with small
///                   ones, each in a fresh process and data folder, from start to the games panel shown
/// </summary>
internal static class LargePicturesBench
{
    private const int Huge = 4096;

    public static int Catalog(RaylibHost host)
    {
        var huge = Picture(Huge, Huge, new SKColor(200, 60, 40), SKEncodedImageFormat.Png);
        using var server = new LoopbackServer(_ => Task.FromResult<byte[]?>(huge));
        var world = new World(host, new Logger { WriteToStandardError = false }) { Resources = BuiltInResources.Create() };
        world.Services.Set(new DeviceSettings { noAds = true });
        var editor = EditorScene.Build(world);
        editor.settings.skinServiceAddress = server.address;
        for (int i = 0; i < 10; i++) world.Frame(1 / 60f);
        var catalog = editor.view.newCharacter.catalogCanvas;
        var frames = new Frames(world);
        editor.view.newCharacter.ClickCatalogButton();
        long first = 0, last = 0;
        for (int page = 1; page <= 20; page++)
        {
            if (page > 1) catalog.NextPage();
            while (catalog.pageTask is not { IsCompleted: true }) frames.Run();
            for (int i = 0; i < 30; i++) frames.Run();
            long rss = Resident();
            if (page == 1) first = rss;
            last = rss;
        }
        Console.WriteLine($"catalogue: 20 pages whose answers are {Huge}x{Huge} PNGs of {huge.Length / 1024} KiB");
        Console.WriteLine($"  resident after the first page   {first / 1e6,8:0.0} MB");
        Console.WriteLine($"  resident after the 20th page    {last / 1e6,8:0.0} MB   {last / (double)first:0.00}x   (target at most 1.2x)");
        Console.WriteLine($"  longest frame                   {frames.worst,8:0.0} ms   (target at most 50 ms)");
        return 0;
    }

    /// <summary>Runs the promoted apps once with small pictures and once with huge ones, each in its own process.</summary>
    public static int Promotions()
    {
        var small = Child("small");
        var large = Child("large");
        if (small == null || large == null) return 1;
        Console.WriteLine($"promotions: five apps, icons and banners of {Huge}x{Huge} JPEGs against 64x64 ones, from start to the games panel shown");
        Console.WriteLine($"  small pictures   resident {small.Value.rss / 1e6,8:0.0} MB   longest frame {small.Value.worst,6:0.0} ms   (the editor's first {Frames.WarmUp} frames: {small.Value.first:0.0} ms)");
        Console.WriteLine($"  huge pictures    resident {large.Value.rss / 1e6,8:0.0} MB   longest frame {large.Value.worst,6:0.0} ms   (the editor's first {Frames.WarmUp} frames: {large.Value.first:0.0} ms; target at most 50 ms)");
        Console.WriteLine($"  huge / small, resident        {large.Value.rss / (double)small.Value.rss,8:0.00}x   (target at most 1.3x)");
        return 0;
    }

    private static (long rss, double worst, double first)? Child(string size)
    {
        string self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(LargePicturesBench).Assembly.Location);
        start.ArgumentList.Add("promo-run");
        start.ArgumentList.Add(size);
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("result "));
        if (line == null)
        {
            Console.Error.WriteLine($"the {size} run gave no result: {output}");
            return null;
        }
        var parts = line.Split(' ');
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        return (long.Parse(parts[1]), double.Parse(parts[2], invariant), double.Parse(parts[3], invariant));
    }

    /// <summary>One run of the editor against a promo service whose pictures are <paramref name="size"/>: prints its figures on a result line.</summary>
    public static int PromotionsRun(RaylibHost host, string size)
    {
        int side = size == "large" ? Huge : 64;
        var apps = Enumerable.Range(1, 5).Select(k => $"Game{k}").ToArray();
        var icon = Picture(side, side, new SKColor(40, 90, 200), SKEncodedImageFormat.Jpeg);
        var banner = Picture(side, side, new SKColor(230, 120, 40), SKEncodedImageFormat.Jpeg);
        LoopbackServer? server = null;
        server = new LoopbackServer(path => Task.FromResult(path switch
        {
            "/promo" => JsonSerializer.SerializeToUtf8Bytes(new
            {
                crossPromoAssets = apps.Select(a => new Dictionary<string, object>
                {
                    ["Appname"] = a, ["AppStoreId"] = "app." + a, ["AppDescription"] = "A game", ["AppDownloads"] = "1M+",
                    ["AppIconName"] = "icon", ["AppIconUrl"] = server!.address + "/icon/" + a,
                    ["AppBannerName"] = "banner", ["AppBannerUrl"] = server.address + "/banner/" + a,
                    ["AppVideoName"] = "clip", ["AppVideoUrl"] = server.address + "/none/" + a,
                }),
            }),
            _ when path.StartsWith("/icon/") => icon,
            _ when path.StartsWith("/banner/") => banner,
            _ => null,
        }));
        string data = Directory.CreateTempSubdirectory("voxiderm-bench-promo-").FullName;
        try
        {
            var world = new World(host, new Logger { WriteToStandardError = false }) { Resources = BuiltInResources.Create() };
            world.Services.Set(new DeviceSettings { noAds = true, dataFolder = data, promoServiceAddress = server.address + "/promo" });
            var editor = EditorScene.Build(world);
            var frames = new Frames(world);
            var manager = OrvantaSdk.OrvantaSdkManager.InstanceIn(world)!;
            var until = DateTime.UtcNow.AddSeconds(60);
            while (!(manager.fetchRoutine is { IsCompleted: true } && manager.mediaRoutines.All(t => t.IsCompleted)) && DateTime.UtcNow < until) frames.Run();
            var games = editor.view.masterCavas.GetOrvantaBannerCollection!;
            // The games panel opened as the games button opens it, after its rows were built again.
            games.gameObject.SetActive(false);
            games.gameObject.SetActive(true);
            games.BannerParent.gameObject.SetActive(true);
            for (int i = 0; i < 60; i++) frames.Run();
            Console.WriteLine(FormattableString.Invariant($"result {Resident()} {frames.worst:0.00} {frames.firstFrames:0.00}"));
            return 0;
        }
        finally
        {
            server.Dispose();
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Frames of a world, each timed. The first <see cref="WarmUp"/> frames of a new editor build its
    /// scene and upload its textures, in every run alike: they are counted apart.
    /// </summary>
    private sealed class Frames(World world)
    {
        public const int WarmUp = 10;
        private readonly Stopwatch sw = new();
        private readonly List<double> times = new();
        public double worst => times.Skip(WarmUp).DefaultIfEmpty(0).Max();
        public double firstFrames => times.Take(WarmUp).DefaultIfEmpty(0).Max();

        public void Run()
        {
            sw.Restart();
            world.Frame(1 / 60f);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
    }

    /// <summary>The resident memory of this process, once the collector has given back what it can.</summary>
    private static long Resident()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return self.WorkingSet64;
    }

    private static byte[] Picture(int w, int h, SKColor colour, SKEncodedImageFormat format)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.Erase(colour);
        // A little texture, so that the files are not trivially small.
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = new SKColor(255, 255, 255, 80) })
            for (int k = 0; k < 64; k++) canvas.DrawCircle(w * (k % 8 + 0.5f) / 8, h * (k / 8 + 0.5f) / 8, Math.Min(w, h) / 20f, paint);
        using var data = bitmap.Encode(format, 90);
        return data.ToArray();
    }
}
