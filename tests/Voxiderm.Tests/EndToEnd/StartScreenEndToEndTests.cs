using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.EndToEnd;

/// <summary>The real app started plainly: the start screen first, Enter after "SUCCESS" into the editor; and the themed background in the window.</summary>
public sealed class StartScreenEndToEndTests(Display display) : IClassFixture<Display>, IDisposable
{
    // Where the start screen draws its progress bar's right end and its continue button, in the 1280 x 800 window.
    private static readonly (int x, int y) BarEnd = (830, 474), ContinueButton = (560, 626);
    private static readonly Color32 Accent = Look.Accent.ToColor32();

    private readonly string dir = Directory.CreateTempSubdirectory("voxiderm-start-e2e-").FullName;

    public void Dispose() => TestFolders.Remove(dir);

    [SkippableFact]
    public void APlainStartShowsTheStartScreenAndEnterAfterItOpensTheEditor()
    {
        Skip.If(display.name == null, display.whyMissing);
        foreach (var program in new[] { "xdotool", "import" })
            Skip.If(Display.FindOnPath(program) == null, $"{program} is not installed");
        string data = Path.Combine(dir, "data"), log = Path.Combine(data, "voxiderm.log");
        var psi = AppProcess.StartInfo(display.name, "--data-dir", data, "--storage-root", Path.Combine(dir, "storage"));
        psi.Environment["HOME"] = dir;
        using var process = System.Diagnostics.Process.Start(psi)!;
        _ = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        try
        {
            string window = "";
            for (int i = 0; i < 300 && window == "" && !process.HasExited; i++, Thread.Sleep(100))
                window = Xdotool.Run(display.name!, "search", "--name", "^Voxiderm$").Split('\n')[0];
            Assert.True(window != "", "no window was shown");
            Xdotool.Run(display.name!, "windowfocus", "--sync", window);

            // The bar full and the continue button: the wait is over, and the editor has not begun.
            var done = WaitFor(window, s => s[BarEnd.x, BarEnd.y] == Accent && s[ContinueButton.x, ContinueButton.y] == Accent, "the start screen's full bar and its continue button");
            Assert.NotEqual(done[640, 400], done[1275, 400]);
            Assert.DoesNotContain("autosave", File.ReadAllText(log));
            Assert.False(File.Exists(Path.Combine(data, "autosave.png")));

            Xdotool.Run(display.name!, "key", "--window", window, "Return");

            var editor = WaitFor(window, s => s[BarEnd.x, BarEnd.y] != Accent && s[640, 400] != s[1275, 400], "the editor's model");
            Assert.NotEqual(Accent, editor[ContinueButton.x, ContinueButton.y]);
            // The editor's first frames may come a little after its first picture (an interstitial may open over it).
            Assert.True(SpinWait.SpinUntil(() => File.ReadAllText(log).Contains("Can't find autosaved file."), TimeSpan.FromSeconds(20)),
                "the editor never looked for its autosave");
            Assert.True(SpinWait.SpinUntil(() => File.Exists(Path.Combine(data, "autosave.png")), TimeSpan.FromSeconds(45)), "the editor wrote no autosave");
            Assert.Empty(RunningApp.ChangedTexels(Path.Combine(data, "autosave.png")));
        }
        finally
        {
            if (!process.HasExited) process.Kill(true);
            process.WaitForExit(10_000);
        }
    }

    private RunningApp.Screen WaitFor(string window, Func<RunningApp.Screen, bool> seen, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(40);
        for (;;)
        {
            if (RunningApp.Capture(display.name!, window, dir) is { } shot && seen(shot)) return shot;
            Assert.True(DateTime.UtcNow < deadline, $"the window never showed {what}");
            Thread.Sleep(100);
        }
    }

    [SkippableTheory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(10)]
    public void TheStoredThemeIsPaintedBehindTheModel(int theme)
    {
        Skip.If(display.name == null, display.whyMissing);
        string data = Directory.CreateDirectory(Path.Combine(dir, "data")).FullName, shotPath = Path.Combine(dir, "shot.png");
        var stored = new Settings(Path.Combine(data, "settings.json"), new Logger { WriteToStandardError = false });
        stored.SetInt("ThemeIndex", theme);
        Assert.True(stored.Flush());

        var r = AppProcess.Run(display.name, TimeSpan.FromSeconds(90), "--data-dir", data, "--screenshot", shotPath);

        Assert.True(r.exitCode == 0, r.stderr);
        Assert.Equal(ImageError.None, ImageDecoder.TryLoadFile(shotPath, out var shot));
        var expected = Themes.Looks[theme].Paint(shot!.width, shot.height);
        // Away from the model and the toolbars, pixel for pixel; rows of both images run from the bottom.
        foreach (var (x0, y0) in new[] { (900, 60), (1150, 300), (300, 500) })
            for (int x = x0; x < x0 + 60; x++)
                for (int y = y0; y < y0 + 60; y++)
                    Assert.Equal(expected.GetPixel32(x, y), shot.GetPixel32(x, y));
    }

    [SkippableFact]
    public void AThemeChosenInTheChooserIsPaintedBehindTheModel()
    {
        using var app = RunningApp.Shown(display, dir);
        // Where the editor lays out the theme button and a patterned theme's swatch, in a window of this size.
        var layout = new EditorHarness();
        var master = layout.editor.view.masterCavas;
        var button = master.buttonTheme.gameObject.GetComponent<RectLayout>()!.screenRect.center;
        master.selectThemePanel!.SetActive(true);
        layout.Step();
        const int ocean = 4;
        var swatch = master.selectThemePanel.GetComponent<ThemePanel>()!.swatches.Single(s => s.index == ocean);
        var swatchAt = swatch.gameObject.GetComponent<RectLayout>()!.screenRect.center;
        Assert.NotEqual(ocean, ThemeManager.DefaultThemeIndex);

        var before = app.Shot();
        app.Xdotool("mousemove", "--window", app.window, $"{button.X:0}", $"{button.Y:0}", "click", "1");
        var open = app.WaitForScreen(s => s[(int)swatchAt.X, (int)swatchAt.Y] != before[(int)swatchAt.X, (int)swatchAt.Y], "the theme chooser");
        app.Xdotool("mousemove", "--window", app.window, $"{swatchAt.X:0}", $"{swatchAt.Y:0}", "click", "1");
        app.WaitForScreen(s => s.Differs(open, 1100, 300, 1160, 360), "another background behind the chooser");
        app.Key("Escape");

        // Away from the model and the toolbars, once the chooser (which dims the window) is closed: the chosen theme's picture, pixel for pixel.
        var expected = Themes.Looks[ocean].Paint(before.width, before.height);
        bool Painted(RunningApp.Screen s)
        {
            for (int x = 1100; x < 1160; x++)
                for (int y = 300; y < 360; y++)
                    if (s[x, y] != expected.GetPixel32(x, expected.height - 1 - y)) return false;
            return true;
        }
        app.WaitForScreen(Painted, $"the {Themes.Looks[ocean].name} background");
    }
}
