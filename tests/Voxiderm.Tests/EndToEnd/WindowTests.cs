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

    /// <summary>
    /// The window kept in the settings comes back onto the screen there is (this display's 1600x1000),
    /// and its new size and place are kept when it is resized and when it is closed.
    /// </summary>
    [SkippableFact]
    public void TheWindowIsKeptAndComesBackOntoTheScreen()
    {
        Skip.If(display.name == null, display.whyMissing);
        string data = Path.Combine(dir, "data"), settings = Path.Combine(data, "settings.json");
        Directory.CreateDirectory(data);
        // Kept on a larger screen, at a place off this one.
        File.WriteAllText(settings, """{ "WindowX": 3000, "WindowY": 2000, "WindowWidth": 1920, "WindowHeight": 1080, "WindowMaximized": 0 }""");
        int Kept(string key) => new Settings(settings, new Logger { WriteToStandardError = false }).GetInt(key);

        using (var app = new RunningApp(display.name!, dir))
        {
            string window = WindowShowing(app, "Position: 32,32", "Geometry: 1536x936");
            app.Xdotool("windowsize", window, "1100", "700");
            Assert.True(SpinWait.SpinUntil(() => Kept("WindowWidth") == 1100 && Kept("WindowHeight") == 700, TimeSpan.FromSeconds(10)),
                "the size was not kept when the window was resized");
            app.Xdotool("windowmove", window, "50", "60");
            Thread.Sleep(500);
            // A way out: the last place is kept on it.
            app.Signal("TERM");
            Assert.Equal(0, app.WaitForExit());
        }
        Assert.Equal((50, 60, 1100, 700, 0), (Kept("WindowX"), Kept("WindowY"), Kept("WindowWidth"), Kept("WindowHeight"), Kept("WindowMaximized")));

        using var again = new RunningApp(display.name!, dir);
        WindowShowing(again, "Position: 50,60", "Geometry: 1100x700");
    }

    /// <summary>Waits until the app's window is shown with both parts of its geometry; its id.</summary>
    private static string WindowShowing(RunningApp app, string position, string size)
    {
        string window = "", geometry = "";
        bool shown = SpinWait.SpinUntil(() =>
        {
            window = app.Xdotool("search", "--onlyvisible", "--name", "Voxiderm").Split('\n')[0];
            geometry = window == "" ? "" : app.Xdotool("getwindowgeometry", window);
            return geometry.Contains(position) && geometry.Contains(size);
        }, TimeSpan.FromSeconds(30));
        Assert.True(shown, $"the window shows as \"{geometry}\", not at {position} with {size}");
        return window;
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
