using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Engine.RaylibBackend;

namespace Voxiderm.Bench;

/// <summary>
/// Switching the arms between classic and slim as the toolbar button does (one history step, the
/// arm faces laid out again, the cells' table rebuilt), alone and with the window frame that
/// follows it (the end-of-frame destroys, the four arm batches rebuilt and uploaded), against an
/// idle frame of the same editor. Both layers are shown, so every arm batch is drawn.
/// </summary>
internal static class ArmsBench
{
    private const int Warmup = 40, Samples = 400;

    public static int Run(RaylibHost host)
    {
        var world = new World(host, new Logger { WriteToStandardError = false }) { Resources = BuiltInResources.Create() };
        var editor = EditorScene.Build(world);
        for (int i = 0; i < 3; i++) world.Frame(1 / 60f);
        editor.controller.clothing.ToggleClothing();
        world.Frame(1 / 60f);
        var arms = editor.character.arms;
        void Switch() => arms.Toggle();
        void Frame() => world.Frame(1 / 60f);

        // Each timed switch is followed by an untimed frame, so its cells are gone before the next one.
        double switchMs = Timing.MedianMs(Switch, Warmup, Samples, between: Frame);
        var medians = Timing.MedianMsInTurns(new Action[] { () => { Switch(); Frame(); }, Frame }, Warmup, Samples);
        double withFrameMs = medians[0], idleMs = medians[1];
        Console.WriteLine($"arms now {arms.variant}, {world.FindObjectsOfType<Main.View.Pixel>(true).Count} cells; medians:");
        const string Target = "   (target under 5 ms)";
        foreach (var (what, ms, target) in new[]
        {
            ("switching the arms (history step, layout, table)", switchMs, Target),
            ("  a switch and the frame that follows", withFrameMs, ""),
            ("  an idle frame", idleMs, ""),
            ("  the switch with its frame, less an idle frame", withFrameMs - idleMs, Target),
        })
            Console.WriteLine($"{what,-52}{ms,8:0.000} ms{target}");
        return 0;
    }
}
