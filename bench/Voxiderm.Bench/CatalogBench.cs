using System.Diagnostics;
using System.Net;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Engine.RaylibBackend;
using Voxiderm.Platform;

namespace Voxiderm.Bench;

/// <summary>
/// A catalogue page arriving from a skin service on 127.0.0.1: the time from the page request to
/// all eight previews shown, and the longest editor frame while they arrive, against idle frames
/// of the same open catalogue.
/// </summary>
internal static class CatalogBench
{
    public static int Run(RaylibHost host)
    {
        var skin = Skin();
        // A little network delay, spread, so the answers arrive over several frames.
        using var server = new LoopbackServer(async _ =>
        {
            await Task.Delay(20 + Random.Shared.Next(60));
            return skin;
        });

        var world = new World(host, new Logger { WriteToStandardError = false }) { Resources = BuiltInResources.Create() };
        var editor = EditorScene.Build(world);
        editor.settings.skinServiceAddress = server.address;
        editor.controller.clothing.ToggleClothing();
        for (int i = 0; i < 10; i++) world.Frame(1 / 60f);
        var catalog = editor.view.newCharacter.catalogCanvas;
        editor.view.newCharacter.ClickCatalogButton();
        WaitForPage(world, catalog);

        var sw = new Stopwatch();
        double Frame()
        {
            sw.Restart();
            world.Frame(1 / 60f);
            return sw.Elapsed.TotalMilliseconds;
        }
        var idle = new List<double>();
        var arriving = new List<double>();
        var pageTimes = new List<double>();
        for (int round = 0; round < 12; round++)
        {
            for (int i = 0; i < 60; i++) idle.Add(Frame());
            var page = Stopwatch.StartNew();
            catalog.NextPage();
            while (catalog.pageTask is not { IsCompleted: true }) arriving.Add(Frame());
            arriving.Add(Frame()); // the frame that shows the last preview
            pageTimes.Add(page.Elapsed.TotalMilliseconds);
        }
        // The longest of as many idle frames as there were arriving ones: the machine's own jitter.
        double idleWorstOfSame = idle.Chunk(Math.Max(1, arriving.Count)).Where(c => c.Length == Math.Max(1, arriving.Count)).Select(c => c.Max()).DefaultIfEmpty(idle.Max()).Min();
        idle.Sort();
        arriving.Sort();
        pageTimes.Sort();
        double idleMedian = idle[idle.Count / 2], idleHigh = idle[(int)(idle.Count * 0.99)];
        double worst = arriving[^1], arrivingMedian = arriving[arriving.Count / 2], arrivingHigh = arriving[(int)(arriving.Count * 0.99)];
        Console.WriteLine("catalogue page from a loopback service (12 pages, answers delayed 20-80 ms)");
        Console.WriteLine($"  page request to all eight previews shown   median {pageTimes[pageTimes.Count / 2],7:0.0} ms");
        Console.WriteLine($"  idle frame                                 median {idleMedian,7:0.00} ms   99th percentile {idleHigh:0.00} ms");
        Console.WriteLine($"  frames while the previews arrive           median {arrivingMedian,7:0.00} ms   99th percentile {arrivingHigh:0.00} ms   longest {worst:0.00} ms");
        Console.WriteLine($"  arriving / idle, medians                   {arrivingMedian / idleMedian,7:0.00}x");
        Console.WriteLine($"  arriving / idle, 99th percentiles          {arrivingHigh / idleHigh,7:0.00}x   (target at most 1.5x)");
        Console.WriteLine($"  longest arriving / longest of {arriving.Count} idle     {worst / idleWorstOfSame,7:0.00}x");
        return 0;
    }

    private static void WaitForPage(World world, Main.View.CatalogCanvas catalog)
    {
        while (catalog.pageTask is not { IsCompleted: true }) world.Frame(1 / 60f);
        world.Frame(1 / 60f);
    }

    private static byte[] Skin()
    {
        var t = new Texture2D(64, 64);
        for (int x = 0; x < 64; x++)
            for (int y = 0; y < 64; y++)
                t.SetPixel32(x, y, new Color32((byte)(x * 4), (byte)(y * 4), (byte)((x ^ y) * 4), 255));
        return t.EncodeToPNG();
    }
}
