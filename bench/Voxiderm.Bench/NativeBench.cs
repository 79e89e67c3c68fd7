using System.Diagnostics;
using System.Globalization;

namespace Voxiderm.Bench;

/// <summary>
/// The native Linux release program (publish.sh) as whole processes, against floor programs run as
/// ordinary .NET programs, side by side in one run (taking turns, the median of each): its start to
/// the first frame (<c>--screenshot</c> of the editor, in an Xvfb of its own) against an empty raylib
/// window that draws one frame and writes it as PNG, and <c>--convert</c> of a skin against the few
/// lines of SkiaSharp that decode and re-encode it. Wall time and peak resident memory, and their ratios.
/// </summary>
public static class NativeBench
{
    private const int Rounds = 9;

    public static int Run(string? program)
    {
        program ??= Path.Combine(RepoRoot(), "dist", "linux-x64", "Voxiderm");
        if (!File.Exists(program))
        {
            Console.Error.WriteLine($"{program} is missing: build it with ./publish.sh linux-x64, or name the native program after \"native\"");
            return 2;
        }
        string here = AppContext.BaseDirectory;
        string startFloor = Path.Combine(here, "Voxiderm.StartFloor.dll"), convertFloor = Path.Combine(here, "Voxiderm.ConvertFloor.dll");
        string dir = Directory.CreateTempSubdirectory("voxiderm-native-bench-").FullName;
        using var display = XvfbDisplay.Start();
        try
        {
            Console.WriteLine($"native program: {program}");
            string skin = Path.Combine(dir, "skin.png");
            File.WriteAllBytes(skin, RandomSkin(new Random(7)).EncodeToPng());
            var convert = Compare(
                k => [program, "--convert", skin, Path.Combine(dir, $"out{k}.png")],
                k => ["dotnet", convertFloor, skin, Path.Combine(dir, $"floor{k}.png")], null);
            Report("--convert of a skin", "SkiaSharp floor", convert, 0.5);
            if (display.name == null)
            {
                Console.WriteLine($"start to the first frame: not measured, {display.whyMissing}");
                return 0;
            }
            var start = Compare(
                k => [program, "--data-dir", Path.Combine(dir, $"data{k}"), "--screenshot", Path.Combine(dir, $"shot{k}.png")],
                k => ["dotnet", startFloor, Path.Combine(dir, $"floor-shot{k}.png")], display.name);
            Report("start to the first frame (--screenshot)", "empty raylib window", start, 1.0);
            return 0;
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>A 64x64 skin of opaque noise, as the convert bench uses (the floor decodes at that size).</summary>
    private static Picture RandomSkin(Random random)
    {
        var skin = new Picture(64, 64);
        for (int t = 0; t < 64 * 64; t++) skin.SetPixel32(t % 64, t / 64, new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 255));
        return skin;
    }

    private readonly record struct Medians(double appS, long appKb, double floorS, long floorKb);

    /// <summary>One unmeasured run of each (the files come into the page cache), then rounds of one run each, taking turns.</summary>
    private static Medians Compare(Func<int, string[]> app, Func<int, string[]> floor, string? display)
    {
        Measure(app(-1), display);
        Measure(floor(-1), display);
        var appRuns = new List<(double s, long kb)>();
        var floorRuns = new List<(double s, long kb)>();
        for (int k = 0; k < Rounds; k++)
        {
            appRuns.Add(Measure(app(k), display));
            floorRuns.Add(Measure(floor(k), display));
        }
        static T Median<T>(IEnumerable<T> values) => values.Order().ElementAt(Rounds / 2);
        return new Medians(Median(appRuns.Select(r => r.s)), Median(appRuns.Select(r => r.kb)),
            Median(floorRuns.Select(r => r.s)), Median(floorRuns.Select(r => r.kb)));
    }

    private static void Report(string what, string floorName, Medians m, double target)
    {
        Console.WriteLine($"{what}: {m.appS * 1000:0} ms, {m.appKb / 1024.0:0.0} MB peak; {floorName}: {m.floorS * 1000:0} ms, {m.floorKb / 1024.0:0.0} MB peak");
        Console.WriteLine($"  ratio: time {m.appS / m.floorS:0.00}x, peak memory {(double)m.appKb / m.floorKb:0.00}x (target at most {target:0.0}x each)");
    }

    /// <summary>One run of the command under GNU time: its wall seconds (timed here) and its peak resident kilobytes.</summary>
    private static (double s, long kb) Measure(string[] command, string? display)
    {
        var psi = new ProcessStartInfo("/usr/bin/time") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-f", "TIME %M" }.Concat(command)) psi.ArgumentList.Add(a);
        if (display != null) psi.Environment["DISPLAY"] = display;
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        double seconds = clock.Elapsed.TotalSeconds;
        output.Wait();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{string.Join(' ', command)} exited with {p.ExitCode}: {err}");
        var line = err.Split('\n').Last(l => l.StartsWith("TIME ", StringComparison.Ordinal));
        return (seconds, long.Parse(line["TIME ".Length..], CultureInfo.InvariantCulture));
    }

    /// <summary>The folder holding publish.sh, found upwards from the bench's own folder.</summary>
    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "publish.sh"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }

    /// <summary>An Xvfb of the bench's own, so that both programs draw on the same kind of screen whatever display the caller has.</summary>
    private sealed class XvfbDisplay : IDisposable
    {
        private Process? server;
        public string? name { get; private set; }
        public string? whyMissing { get; private set; }

        public static XvfbDisplay Start()
        {
            var d = new XvfbDisplay();
            var psi = new ProcessStartInfo("Xvfb") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1600x1000x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            try { d.server = Process.Start(psi)!; }
            catch (System.ComponentModel.Win32Exception) { d.whyMissing = "Xvfb is not installed"; return d; }
            _ = d.server.StandardError.ReadToEndAsync();
            var line = d.server.StandardOutput.ReadLineAsync();
            if (line.Wait(TimeSpan.FromSeconds(20)) && int.TryParse(line.Result, out int n)) d.name = $":{n}";
            else d.whyMissing = "Xvfb did not start";
            return d;
        }

        public void Dispose()
        {
            if (server is { HasExited: false })
            {
                server.Kill();
                server.WaitForExit(2000);
            }
            server?.Dispose();
        }
    }
}
