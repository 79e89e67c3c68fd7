using System.Diagnostics;

namespace Voxiderm.Tests.EndToEnd;

/// <summary>
/// An X display for the tests of one class that open the real window: an Xvfb started here and
/// stopped when the class ends, so that the classes run side by side, each on a screen of its own.
/// Without Xvfb, the display in DISPLAY, which the classes take in turn (two windows on one screen
/// would take each other's pointer and keys). Null when neither is available.
/// </summary>
public class Display : IAsyncLifetime
{
    private static readonly SemaphoreSlim sharedTurn = new(1, 1);
    private readonly Process? xvfb;
    private readonly bool shared;
    private bool holdsTurn;

    public string? name { get; }
    public string? whyMissing { get; }

    public Display() : this(ownServer: false) { }

    /// <param name="ownServer">Never the shared display, for tests that change the display for everyone on it (the keyboard layout).</param>
    protected Display(bool ownServer)
    {
        string? exe = FindOnPath("Xvfb");
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (exe == null)
        {
            if (ownServer || string.IsNullOrEmpty(existing)) whyMissing = ownServer ? "no Xvfb on PATH" : "no DISPLAY and no Xvfb on PATH";
            else (name, shared) = (existing, true);
            return;
        }
        // Xvfb picks a free display number itself and writes it to its standard output once it is ready;
        // -noreset keeps what a test sets (the keyboard layout) when its last client leaves.
        var psi = new ProcessStartInfo(exe) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-noreset", "-screen", "0", "1600x1000x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        _ = p.StandardError.ReadToEndAsync();
        var line = p.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(20)) && int.TryParse(line.Result, out int n))
        {
            xvfb = p;
            name = $":{n}";
            return;
        }
        if (!p.HasExited) p.Kill();
        whyMissing = "Xvfb could not be started";
    }

    public static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);

    public async Task InitializeAsync()
    {
        if (!shared) return;
        await sharedTurn.WaitAsync();
        holdsTurn = true;
    }

    public Task DisposeAsync()
    {
        if (holdsTurn) sharedTurn.Release();
        holdsTurn = false;
        if (xvfb is { HasExited: false })
        {
            xvfb.Kill();
            xvfb.WaitForExit(2000);
        }
        xvfb?.Dispose();
        return Task.CompletedTask;
    }
}

/// <summary>An Xvfb of its own always, never the shared display: for a class that changes the whole display.</summary>
public sealed class OwnDisplay() : Display(ownServer: true);

/// <summary>Runs the built app as a user would start it.</summary>
public static class AppProcess
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Voxiderm.dll");

    public sealed record Result(int exitCode, string stdout, string stderr);

    /// <summary>The app with these arguments, its output read by the caller; the display is this process's unless set.</summary>
    public static ProcessStartInfo StartInfo(string? display, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display != null) psi.Environment["DISPLAY"] = display;
        return psi;
    }

    public static Result Run(string? display, TimeSpan timeout, params string[] args) => Run(StartInfo(display, args), timeout);

    /// <summary>Runs the app to its end.</summary>
    public static Result Run(ProcessStartInfo psi, TimeSpan timeout)
    {
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(true);
            throw new TimeoutException($"the app did not finish within {timeout}: {stderr.Result}");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>Runs xdotool on a display: moves the pointer, clicks, types and finds windows as a user would.</summary>
public static class Xdotool
{
    /// <summary>Its standard output, trimmed.</summary>
    public static string Run(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return output.Trim();
    }
}
