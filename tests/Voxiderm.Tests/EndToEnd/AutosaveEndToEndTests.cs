using Voxiderm.Engine;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.EndToEnd;

public sealed class AutosaveEndToEndTests(Display display) : IClassFixture<Display>, IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("voxiderm-autosave-").FullName;

    public void Dispose() => TestFolders.Remove(dir);

    /// <summary>The paint colour the editor starts with.</summary>
    public static readonly Color32 StartColour = new(0x3B, 0x99, 0xD8, 255);

    /// <summary>Whether a texel (rows from the top) is on the body's front: the inner layer or the jacket over it.</summary>
    private static bool OnBodyFront((int x, int y, Color32 colour) t) => t.x is >= 20 and < 28 && t.y is (>= 20 and < 32) or (>= 36 and < 48);

    [SkippableFact]
    public void TheAppLeftAloneAutosavesTheDefaultSkin()
    {
        Skip.If(display.name == null, display.whyMissing);
        using var app = new RunningApp(display.name!, dir);
        // The first tick comes 5 seconds after the first frame; give a slow machine time to start.
        bool written = SpinWait.SpinUntil(() => File.Exists(app.autosave), TimeSpan.FromSeconds(45));
        Assert.False(app.HasExited, "the app ended on its own");
        Assert.True(written, "no autosave was written");
        // Killed, so the file is the tick's, not the one written on the way out.
        app.Kill();

        // What the editor writes for the default skin: the cells, texels no face shows transparent.
        Assert.Empty(RunningApp.ChangedTexels(app.autosave));
        Assert.Contains("Can't find autosaved file.", app.Stderr);
    }

    [SkippableFact]
    public void AStrokeIsInTheNextPeriodicAutosave()
    {
        using var app = RunningApp.Shown(display, dir);
        app.Shortcut("b");
        // Across the body's front, left to right, along one row of cells.
        var (x, y) = RunningApp.BodyFront;
        app.Paint((x - 44, y), (x, y), (x + 44, y));
        // A tick may fall in the middle of the stroke; the one that counts is the first after it.
        var strokeEnded = DateTime.UtcNow;

        List<(int x, int y, Color32 colour)> changed = [];
        bool written = SpinWait.SpinUntil(() =>
        {
            if (File.Exists(app.autosave) && File.GetLastWriteTimeUtc(app.autosave) > strokeEnded) changed = RunningApp.ChangedTexels(app.autosave);
            return changed.Count > 0;
        }, TimeSpan.FromSeconds(45));
        Assert.False(app.HasExited, "the app ended on its own");
        Assert.True(written, "no autosave with the stroke was written");

        // One unbroken row of cells in the paint colour: the moves between the points are filled in.
        Assert.All(changed, t => Assert.Equal(StartColour, t.colour));
        Assert.All(changed, t => Assert.True(OnBodyFront(t), $"texel {t} is not on the body's front"));
        Assert.Single(changed.Select(t => t.y).Distinct());
        var xs = changed.Select(t => t.x).Order().ToList();
        Assert.True(xs.Count >= 5, $"only {xs.Count} texels painted");
        Assert.Equal(Enumerable.Range(xs[0], xs.Count), xs);
    }

    [SkippableFact]
    public void AStrokeKeptByTheLastAutosaveBeforeAKillIsUndoneAfterTheNextStart()
    {
        var (x, y) = RunningApp.BodyFront;
        using (var app = RunningApp.Shown(display, dir))
        {
            app.Shortcut("b");
            app.Paint((x - 44, y), (x, y), (x + 44, y));
            var strokeEnded = DateTime.UtcNow;
            // The history is the tick's last file: once it is newer than the stroke, the tick has landed.
            string history = Path.Combine(app.dataDir, AutosaveHistory.FileName);
            bool written = SpinWait.SpinUntil(() => File.Exists(history) && File.GetLastWriteTimeUtc(history) > strokeEnded
                && RunningApp.ChangedTexels(app.autosave).Count > 0, TimeSpan.FromSeconds(45));
            Assert.False(app.HasExited, "the app ended on its own");
            Assert.True(written, "no autosave with the stroke was written");
            app.Kill();
        }

        using var again = RunningApp.Shown(display, dir);
        var undone = DateTime.UtcNow;
        again.Key("ctrl+z");
        bool back = SpinWait.SpinUntil(() => File.Exists(again.autosave) && File.GetLastWriteTimeUtc(again.autosave) > undone
            && RunningApp.ChangedTexels(again.autosave).Count == 0, TimeSpan.FromSeconds(45));
        Assert.False(again.HasExited, "the app ended on its own");
        Assert.True(back, "no autosave without the stroke was written after the undo");
    }

    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")] // the terminal the app was started from closes
    [InlineData("close request")]
    [InlineData("window destroyed")] // from outside, as xdotool windowclose or xkill do
    [InlineData("Ctrl+Q")]
    public void LeavingRightAfterAStrokeKeepsItInTheAutosave(string how)
    {
        // What a kill in the middle of an earlier run's write left; the start removes it.
        Directory.CreateDirectory(Path.Combine(dir, "data"));
        File.WriteAllBytes(Path.Combine(dir, "data", ".99999999.0123456789abcdef0123456789abcdef.tmp"), [1, 2]);
        using var app = RunningApp.Shown(display, dir);
        app.Shortcut("b");
        app.Paint(RunningApp.BodyFront);
        // Long before the first 5-second tick: the only write to come is the one on the way out.
        Assert.False(File.Exists(app.autosave), "the periodic autosave came first");

        if (how == "close request") app.RequestClose();
        else if (how == "window destroyed") app.Xdotool("windowclose", app.window);
        else if (how == "Ctrl+Q") app.Key("ctrl+q");
        else app.Signal(how);

        Assert.Equal(0, app.WaitForExit());
        var changed = RunningApp.ChangedTexels(app.autosave);
        Assert.Single(changed);
        Assert.Equal(StartColour, changed[0].colour);
        Assert.True(OnBodyFront(changed[0]), $"texel {changed[0]} is not on the body's front");
        Assert.Empty(Directory.GetFiles(app.dataDir, "*.tmp"));
        // The log's last line, logged after the window has gone, is in the file: the writer was flushed on the way out.
        Assert.Contains("on the way out", File.ReadLines(Path.Combine(app.dataDir, "voxiderm.log")).Last());
    }

    [Fact]
    public void ConvertWritesALegacySkinInTheNewLayoutAndRefusesAnotherSize()
    {
        var legacy = EditorHarness.Filled(new Color32(200, 30, 40, 255), 64, 32);
        string input = Path.Combine(dir, "legacy.png");
        File.WriteAllBytes(input, legacy.EncodeToPNG());
        string output = Path.Combine(dir, "converted.png");

        var ok = AppProcess.Run(null, TimeSpan.FromSeconds(60), "--convert", input, output);
        Assert.True(ok.exitCode == 0, ok.stderr);
        Assert.Equal(ImageError.None, ImageDecoder.TryLoadFile(output, out var skin));
        Assert.Equal((64, 64), (skin!.width, skin.height));
        Assert.Equal(new Color32(200, 30, 40, 255), skin.GetPixel32(22, 3));
        Assert.Equal(new Color32(0, 0, 0, 0), skin.GetPixel32(0, 0));

        string wrong = Path.Combine(dir, "wide.png");
        File.WriteAllBytes(wrong, EditorHarness.Filled(new Color32(1, 2, 3, 255), 64, 48).EncodeToPNG());
        string refusedOutput = Path.Combine(dir, "never.png");
        var refused = AppProcess.Run(null, TimeSpan.FromSeconds(60), "--convert", wrong, refusedOutput);
        Assert.Equal(2, refused.exitCode);
        Assert.Contains("Unsupported Skin Size.", refused.stderr);
        Assert.Contains("We only support 64x32 or 64x64 skin.", refused.stderr);
        Assert.False(File.Exists(refusedOutput));
    }
}
