using System.Diagnostics;
using System.Globalization;

namespace Voxiderm.Bench;

/// <summary>
/// The whole app in its window, under an Xvfb of its own when no display is set: the processor time
/// it takes (user and system, from /proc) over ten seconds with the editor left alone, against ten
/// seconds with the walk preview playing, the two in one run; and its resident memory idle.
/// </summary>
public static class IdleBench
{
    private const double Seconds = 10;

    public static int Run()
    {
        string dir = Directory.CreateTempSubdirectory("voxiderm-idle-bench-").FullName;
        Process? xvfb = null;
        Process? app = null;
        try
        {
            string? display = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(display)) (xvfb, display) = StartXvfb();
            if (display == null)
            {
                Console.Error.WriteLine("idle: no DISPLAY, and Xvfb could not be started");
                return 1;
            }
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Voxiderm.dll"), "--skip-start", "--no-ads",
                         "--data-dir", Path.Combine(dir, "data"), "--storage-root", Path.Combine(dir, "storage") })
                psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            psi.Environment["HOME"] = dir;
            app = Process.Start(psi)!;
            _ = app.StandardOutput.ReadToEndAsync();
            _ = app.StandardError.ReadToEndAsync();
            string window = WaitForWindow(display, app);
            // The editor is built, its first autosave tick has come and gone.
            Thread.Sleep(TimeSpan.FromSeconds(6));

            double idle = CoreShare(app.Id);
            long rssKb = ResidentKb(app.Id);
            Xdotool(display, "windowfocus", "--sync", window);
            Xdotool(display, "key", "--window", window, "w");
            Thread.Sleep(TimeSpan.FromSeconds(1));
            double walking = CoreShare(app.Id);

            Console.WriteLine($"processor time over {Seconds:0} s, in per cent of one core (user and system):");
            Console.WriteLine($"  editor idle          {idle * 100,7:0.00} %   (target at most 3 %)");
            Console.WriteLine($"  walk preview playing {walking * 100,7:0.00} %");
            Console.WriteLine($"  idle / walking       {idle / walking,7:0.000}x");
            Console.WriteLine($"resident memory idle   {rssKb / 1024.0,7:0.0} MB");
            return 0;
        }
        finally
        {
            if (app is { HasExited: false })
            {
                // As a logout does: the app leaves its own way.
                Process.Start("kill", ["-TERM", app.Id.ToString(CultureInfo.InvariantCulture)])?.WaitForExit();
                if (!app.WaitForExit(20_000)) app.Kill(true);
            }
            if (xvfb is { HasExited: false }) xvfb.Kill();
            app?.Dispose();
            xvfb?.Dispose();
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Share of one core the process used over <see cref="Seconds"/> from now.</summary>
    private static double CoreShare(int pid)
    {
        var clock = Stopwatch.StartNew();
        double before = CpuSeconds(pid);
        Thread.Sleep(TimeSpan.FromSeconds(Seconds));
        return (CpuSeconds(pid) - before) / clock.Elapsed.TotalSeconds;
    }

    /// <summary>utime + stime of /proc/PID/stat, in seconds (the fields after the name, which may hold spaces, counted from its closing parenthesis).</summary>
    private static double CpuSeconds(int pid)
    {
        string stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // Fields 14 and 15 of the line; the state, field 3, is the first after the name.
        long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return ticks / (double)ClockTicks;
    }

    // USER_HZ, 100 on every Linux build that matters here; getconf says for certain.
    private static readonly long ClockTicks = long.TryParse(Output("getconf", "CLK_TCK"), out long hz) && hz > 0 ? hz : 100;

    private static long ResidentKb(int pid) =>
        long.Parse(File.ReadLines($"/proc/{pid}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal))
            .Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);

    private static string WaitForWindow(string display, Process app)
    {
        for (int i = 0; i < 300 && !app.HasExited; i++)
        {
            string found = Xdotool(display, "search", "--name", "Voxiderm$").Split('\n')[0];
            if (found.Length > 0) return found;
            Thread.Sleep(100);
        }
        throw new InvalidOperationException("the app showed no window");
    }

    private static (Process?, string?) StartXvfb()
    {
        var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1600x1000x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        try
        {
            var p = Process.Start(psi)!;
            _ = p.StandardError.ReadToEndAsync();
            var line = p.StandardOutput.ReadLineAsync();
            if (line.Wait(TimeSpan.FromSeconds(20)) && int.TryParse(line.Result, out int n)) return (p, $":{n}");
            p.Kill();
        }
        catch (System.ComponentModel.Win32Exception) { }
        return (null, null);
    }

    private static string Xdotool(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        _ = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return output.Trim();
    }

    private static string Output(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return output.Trim();
        }
        catch (System.ComponentModel.Win32Exception) { return ""; }
    }
}
