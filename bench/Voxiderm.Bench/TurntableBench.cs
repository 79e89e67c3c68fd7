using System.Diagnostics;
using System.Globalization;
using Voxiderm.Engine.RaylibBackend;

namespace Voxiderm.Bench;

/// <summary>
/// A 36-frame 512 pixel turntable GIF, as <c>--render OUT.gif --turntable 36 --size 512</c> and the
/// menu's "A turntable" make it. In this process's window: drawing the frames into their folder and
/// ffmpeg writing the GIF, each the median of a few. Then the whole command as a process of its own,
/// against a plain <c>--render</c> of one 512 pixel picture in the same run (alternating, medians):
/// wall time and peak resident memory (GNU time's, which is the larger of the app's and ffmpeg's).
/// </summary>
internal static class TurntableBench
{
    private const int Samples = 5, Runs = 5;

    public static int Run(RaylibHost host)
    {
        string dir = Directory.CreateTempSubdirectory("voxiderm-turntable-bench-").FullName;
        try
        {
            string skin = Path.Combine(dir, "skin.png");
            File.WriteAllBytes(skin, BuiltInResources.Create().LoadImage("Skins/steve").EncodeToPNG());
            InWindow(host, dir);
            Whole(skin, dir);
            return 0;
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    private static void InWindow(RaylibHost host, string dir)
    {
        var (world, editor) = Program.NewEditor(host);
        for (int i = 0; i < 3; i++) world.Frame(1 / 60f);
        editor.controller.clothing.ToggleClothing();
        world.Frame(1 / 60f);
        var encoder = world.Services.Require<IAnimationEncoder>();
        if (encoder.Unavailable() is { } missing) throw new InvalidOperationException(missing);
        var shot = new TurntableShot(Turntable.DefaultFrames, Turntable.DefaultSize, 0, 10, walk: false, AnimationFormat.Gif);
        var draws = new List<double>();
        var encodes = new List<double>();
        for (int k = 0; k <= Samples; k++)
        {
            var sw = Stopwatch.StartNew();
            using var turn = Turntable.Draw(editor.controller.modelLook, editor.camera, editor.character, editor.controller.pose, shot, out var failure)
                             ?? throw new InvalidOperationException(failure);
            double draw = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            if (turn.Encode(encoder, Path.Combine(dir, $"turn{k}.gif")) is { } why) throw new InvalidOperationException(why);
            double encode = sw.Elapsed.TotalMilliseconds;
            world.Frame(1 / 60f);
            // The first of them makes the render target and starts ffmpeg's files cold: not counted.
            if (k == 0) continue;
            draws.Add(draw);
            encodes.Add(encode);
        }
        Console.WriteLine($"a {shot.frames}-frame {shot.size}x{shot.size} turntable GIF in this window, median of {Samples}:");
        Console.WriteLine($"{"drawing the frames into their folder",-44}{Median(draws),8:0} ms");
        Console.WriteLine($"{"ffmpeg writing the GIF (palette, then frames)",-44}{Median(encodes),8:0} ms");
    }

    private static void Whole(string skin, string dir)
    {
        string app = Path.Combine(AppContext.BaseDirectory, "Voxiderm.dll");
        string[] Args(string output, bool turn) => turn
            ? ["--data-dir", Path.Combine(dir, "data"), "--render", output, "--turntable", "36", "--size", "512", skin]
            : ["--data-dir", Path.Combine(dir, "data"), "--render", output, "--size", "512", skin];
        // One of each first, unmeasured: the files are in the page cache for both.
        Measure(app, Args(Path.Combine(dir, "warm.gif"), true));
        Measure(app, Args(Path.Combine(dir, "warm.png"), false));
        var turns = new List<(double s, long kb)>();
        var plains = new List<(double s, long kb)>();
        for (int k = 0; k < Runs; k++)
        {
            turns.Add(Measure(app, Args(Path.Combine(dir, $"out{k}.gif"), true)));
            plains.Add(Measure(app, Args(Path.Combine(dir, $"out{k}.png"), false)));
        }
        var (turnS, turnKb) = (Median(turns.Select(r => r.s)), Median(turns.Select(r => (double)r.kb)));
        var (plainS, plainKb) = (Median(plains.Select(r => r.s)), Median(plains.Select(r => (double)r.kb)));
        Console.WriteLine($"as a process, median of {Runs}:");
        Console.WriteLine($"{"--render OUT.gif --turntable 36 --size 512",-44}{turnS,8:0.00} s {turnKb / 1024,8:0.0} MB peak   (target under 3 s, at most 150 MB)");
        Console.WriteLine($"{"--render OUT.png --size 512 (one picture)",-44}{plainS,8:0.00} s {plainKb / 1024,8:0.0} MB peak");
        Console.WriteLine($"{"the turntable's own share",-44}{turnS - plainS,8:0.00} s {(turnKb - plainKb) / 1024,8:0.0} MB   ratio {turnS / plainS:0.00}x time, {turnKb / plainKb:0.00}x memory");
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    /// <summary>One run of <c>dotnet DLL ARGS</c> under GNU time: its wall seconds and its peak resident kilobytes.</summary>
    private static (double s, long kb) Measure(string dll, string[] args)
    {
        var psi = new ProcessStartInfo("/usr/bin/time") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-f", "TIME %e %M", "dotnet", dll }.Concat(args)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        _ = p.StandardOutput.ReadToEndAsync();
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"the app exited with {p.ExitCode}: {err}");
        var line = err.Split('\n').Last(l => l.StartsWith("TIME ", StringComparison.Ordinal)).Split(' ');
        return (double.Parse(line[1], CultureInfo.InvariantCulture), long.Parse(line[2], CultureInfo.InvariantCulture));
    }
}
