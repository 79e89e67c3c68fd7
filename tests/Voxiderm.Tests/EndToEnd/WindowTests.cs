using Voxiderm.Engine;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.EndToEnd;

public sealed class WindowTests(Display display) : IClassFixture<Display>, IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("voxiderm-win-").FullName;

    public void Dispose() => TestFolders.Remove(dir);

    [SkippableFact]
    public void TheWindowIsTitledSizedAndEscapeDoesNotCloseIt()
    {
        using var app = RunningApp.Shown(display, dir);
        Assert.Contains("1280x800", app.Xdotool("getwindowgeometry", app.window));

        app.Xdotool("key", "--window", app.window, "Escape");
        Assert.False(app.EndsWithin(TimeSpan.FromMilliseconds(1500)), "Escape closed the window");

        // The exit question's No clicks, so the sound device is asked for: without one, the terminal
        // gets one line of ours and nothing of the sound library's.
        app.Xdotool("key", "--window", app.window, "Escape");
        Thread.Sleep(1000);
        app.RequestClose();
        Assert.Equal(0, app.WaitForExit());
        Assert.DoesNotContain("ALSA lib", app.Stderr);
        Assert.DoesNotContain("AUDIO", app.Stdout);
        Assert.True(app.Stderr.Split('\n').Count(l => l.Contains("sound")) <= 1, app.Stderr);
    }

    [SkippableFact]
    public void TheWindowIsNotMadeSmallerThanItsMinimum()
    {
        using var app = RunningApp.Shown(display, dir);
        // No window manager runs on the test's display to hold the minimum: the app keeps it itself.
        app.Xdotool("windowsize", app.window, "700", "500");
        string minimum = $"{Look.MinWindowWidth}x{Look.MinWindowHeight}", geometry = "";
        Assert.True(SpinWait.SpinUntil(() => (geometry = app.Xdotool("getwindowgeometry", app.window)).Contains(minimum), TimeSpan.FromSeconds(10)), geometry);
        Assert.False(app.EndsWithin(TimeSpan.FromMilliseconds(300)), "the app ended");
    }

    public static TheoryData<string[], int, string> WithoutADisplay => new()
    {
        { [], 1, "needs a graphical display" },
        { ["--screenshot", "shot.png"], 1, "--convert IN OUT" },
        { ["--help"], 0, "Usage: Voxiderm" },
        { ["--convert", "legacy.png", "converted.png"], 0, "" },
    };

    [Theory]
    [MemberData(nameof(WithoutADisplay))]
    public void WithoutADisplayOnlyTheWorkWithoutAWindowRuns(string[] args, int exitCode, string says)
    {
        File.WriteAllBytes(Path.Combine(dir, "legacy.png"), EditorHarness.Filled(new Color32(200, 30, 40, 255), 64, 32).EncodeToPNG());
        string data = Path.Combine(dir, "data");
        var psi = AppProcess.StartInfo(null, ["--data-dir", data, .. args]);
        psi.WorkingDirectory = dir;
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");

        var r = AppProcess.Run(psi, TimeSpan.FromSeconds(60));

        Assert.True(r.exitCode == exitCode, $"exit code {r.exitCode}: {r.stderr}");
        Assert.Contains(says, r.stdout + r.stderr);
        Assert.DoesNotContain("GLFW", r.stderr);
        if (exitCode == 1)
        {
            Assert.Contains("--help", r.stderr);
            // Nothing was begun: no data folder, no screenshot.
            Assert.False(Directory.Exists(data));
            Assert.False(File.Exists(Path.Combine(dir, "shot.png")));
        }
        if (args.Contains("--convert")) Assert.True(File.Exists(Path.Combine(dir, "converted.png")));
    }
}
