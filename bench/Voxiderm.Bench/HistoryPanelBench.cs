using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Engine.RaylibBackend;
using Voxiderm.Shell;

namespace Voxiderm.Bench;

/// <summary>
/// Whole editor frames (user interface included) with a history of 10,000 steps, the history panel
/// open and scrolled every frame (three rows, as a notch of the wheel, back and forth over the whole
/// list), against the same frames with it closed, from two editors in one window taking turns.
/// </summary>
internal static class HistoryPanelBench
{
    private const int Warmup = 60, Samples = 1000, Steps = 10_000;

    public static int Run(RaylibHost host)
    {
        var closed = NewEditor(host);
        var open = NewEditor(host);
        var panel = open.world.FindObjectOfType<HistoryPanel>(includeInactive: true)!;
        open.world.Call(panel.Open);
        open.world.Frame(1 / 60f);
        int direction = -HistoryPanel.WheelRows;
        var kinds = new Action[]
        {
            () => closed.world.Frame(1 / 60f),
            () => open.world.Frame(1 / 60f),
            () =>
            {
                if (panel.firstShown == 0 || panel.firstShown == panel.RowCount - HistoryPanelBuilder.Rows) direction = -direction;
                open.world.Call(() => panel.ScrollBy(direction));
                open.world.Frame(1 / 60f);
            },
        };
        var m = Timing.MedianMsInTurns(kinds, Warmup, Samples);
        Console.WriteLine($"medians of whole editor frames at 1280x800 with {Steps:N0} steps kept (clear, update, draw, present):");
        Console.WriteLine($"  history panel closed              {m[0],8:0.000} ms");
        Console.WriteLine($"  open, still                       {m[1],8:0.000} ms");
        Console.WriteLine($"  open, scrolled every frame        {m[2],8:0.000} ms");
        Console.WriteLine($"  scrolled / closed                 {m[2] / m[0],8:0.00}x   (target at most 1.1x)");
        Console.WriteLine($"  rows made for the list            {panel.rows.Length,8}");
        return 0;
    }

    private static (World world, EditorScene editor) NewEditor(RaylibHost host)
    {
        var world = new World(host, new Logger { WriteToStandardError = false }) { Resources = BuiltInResources.Create() };
        // No ads: a banner appearing part way would fall on some frames and not others.
        world.Services.Set(new DeviceSettings { noAds = true });
        var editor = EditorScene.Build(world);
        world.Settings = new Settings(null, world.Log);
        for (int i = 0; i < 3; i++) world.Frame(1 / 60f);
        var document = editor.character.document;
        world.Call(() =>
        {
            for (int n = 1; n <= Steps; n++)
                document.Change(n % 3 == 0 ? "Fill" : "Pencil", () => document.Set(20 + n % 8, 32 + n / 8 % 12, new Color(n % 251 / 251f, 0.4f, 0.6f, 1)));
        });
        world.Frame(1 / 60f);
        return (world, editor);
    }
}
