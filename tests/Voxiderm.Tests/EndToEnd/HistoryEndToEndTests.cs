using Voxiderm.Engine.UI;
using Voxiderm.Shell;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.EndToEnd;

/// <summary>The history panel in the real window: opened by its key, it marks the newest stroke, and a click on its first row takes the strokes back.</summary>
public sealed class HistoryEndToEndTests(Display display) : IClassFixture<Display>, IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("voxiderm-history-").FullName;
    public void Dispose() => TestFolders.Remove(dir);

    private static bool Near(Color32 a, Color32 b) => Math.Abs(a.r - b.r) <= 6 && Math.Abs(a.g - b.g) <= 6 && Math.Abs(a.b - b.b) <= 6;

    [SkippableFact]
    public void TheKeyShowsTheStepsAndAClickOnTheFirstRowTakesThemBack()
    {
        using var app = RunningApp.Shown(display, dir);
        // Where the panel lays its rows out in a window of this size, with three rows.
        var layout = new EditorHarness();
        layout.Keys("Ctrl+H");
        var rows = layout.world.FindObjectOfType<HistoryPanel>()!.rows.Select(r => r.GetComponent<RectLayout>()!.screenRect).ToArray();
        (int x, int y) Edge(int row) => ((int)rows[row].x + 4, (int)rows[row].center.Y);
        var (bx, by) = RunningApp.BodyFront;
        var start = app.Shot();

        app.Shortcut("b");
        app.Paint((bx, by), (bx + 24, by));
        app.Paint((bx, by + 40), (bx + 24, by + 40));
        app.Shortcut("ctrl+h");
        // The newest stroke is the state marked; the first row, the skin before them, is not.
        var shown = app.WaitForScreen(s => Near(s[Edge(2).x, Edge(2).y], Look.Accent.ToColor32()), "the last stroke marked in the history");
        Assert.False(Near(shown[Edge(0).x, Edge(0).y], Look.Accent.ToColor32()));

        app.Xdotool("mousemove", "--window", app.window, $"{Edge(0).x + 60}", $"{Edge(0).y}", "click", "1");
        var back = app.WaitForScreen(s => Near(s[Edge(0).x, Edge(0).y], Look.Accent.ToColor32()), "the first row marked");
        Assert.Equal(start[bx, by], back[bx, by]);
        Assert.Equal(start[bx, by + 40], back[bx, by + 40]);
    }
}
