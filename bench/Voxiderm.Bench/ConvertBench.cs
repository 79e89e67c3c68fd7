using System.Diagnostics;
using System.Globalization;

namespace Voxiderm.Bench;

/// <summary>
/// <c>--convert</c> of a 64x64 skin as a whole process, against the floor program beside it that
/// decodes and re-encodes the same PNG with SkiaSharp: wall time and peak resident memory of each,
/// side by side in one run (alternating, the median of each), and the two ratios.
/// </summary>
public static class ConvertBench
{
    private const int Runs = 9;

    public static int Run()
    {
        string here = AppContext.BaseDirectory;
        string app = Path.Combine(here, "Voxiderm.dll"), floor = Path.Combine(here, "Voxiderm.ConvertFloor.dll");
        string dir = Directory.CreateTempSubdirectory("voxiderm-convert-bench-").FullName;
        try
        {
            string input = Path.Combine(dir, "skin.png");
            var skin = new Picture(64, 64);
            var random = new Random(7);
            for (int t = 0; t < 64 * 64; t++) skin.SetPixel32(t % 64, t / 64, new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 255));
            File.WriteAllBytes(input, skin.EncodeToPng());
            var appRuns = new List<(double s, long kb)>();
            var floorRuns = new List<(double s, long kb)>();
            // One of each first, unmeasured: the files are in the page cache for both.
            Measure(app, "--convert", input, Path.Combine(dir, "warm.png"));
            Measure(floor, input, Path.Combine(dir, "warm-floor.png"));
            for (int k = 0; k < Runs; k++)
            {
                appRuns.Add(Measure(app, "--convert", input, Path.Combine(dir, $"out{k}.png")));
                floorRuns.Add(Measure(floor, input, Path.Combine(dir, $"floor{k}.png")));
            }
            var (appS, appKb) = Median(appRuns);
            var (floorS, floorKb) = Median(floorRuns);
            Console.WriteLine($"--convert: {appS:0.000} s, {appKb / 1024.0:0.0} MB peak; floor: {floorS:0.000} s, {floorKb / 1024.0:0.0} MB peak");
            Console.WriteLine($"ratio: time {appS / floorS:0.00}x, peak memory {(double)appKb / floorKb:0.00}x (target at most 1.3x each)");
            return 0;
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    private static (double, long) Median(List<(double s, long kb)> runs) =>
        (runs.Select(r => r.s).Order().ElementAt(runs.Count / 2), runs.Select(r => r.kb).Order().ElementAt(runs.Count / 2));

    /// <summary>One run of <c>dotnet DLL ARGS</c> under GNU time: its wall seconds and its peak resident kilobytes.</summary>
    private static (double s, long kb) Measure(string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("/usr/bin/time") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-f", "TIME %e %M", "dotnet", dll }.Concat(args)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        _ = p.StandardOutput.ReadToEndAsync();
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        var line = err.Split('\n').Last(l => l.StartsWith("TIME ", StringComparison.Ordinal)).Split(' ');
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(dll)} exited with {p.ExitCode}: {err}");
        return (double.Parse(line[1], CultureInfo.InvariantCulture), long.Parse(line[2], CultureInfo.InvariantCulture));
    }
}
