using System.Numerics;
using Main.Controller;
using Main.View;
using Voxiderm.Engine;
using Voxiderm.Engine.RaylibBackend;

namespace Voxiderm.Bench;

/// <summary>
/// Editor frames (both layers, the user interface on) with the model shaded against the same frames
/// flat, and shaded with the cell grid: idle frames, and frames in which a stroke repaints a row of
/// cells (their colours are shaded as they are written). All run in one editor, taking turns; the
/// look is switched between timed frames and its one-off upload done in an untimed frame.
/// </summary>
internal static class ShadingBench
{
    private const int Warmup = 60, Samples = 240;

    private static readonly (string name, bool shaded, bool grid)[] Looks = { ("shaded", true, false), ("flat", false, false), ("shaded, grid", true, true) };

    public static int Run(RaylibHost host)
    {
        var (world, editor) = Program.NewEditor(host, new Vector3(15, 25, 0));
        for (int i = 0; i < 3; i++) world.Frame(1 / 60f);
        editor.controller.clothing.ToggleClothing();
        world.Frame(1 / 60f);
        var look = editor.controller.modelLook;
        var front = editor.character.bodyParts.First(b => !b.isClothing && b.skinX == 20 && b.skinY == 32);
        int n = 0;
        void Idle() => world.Frame(1 / 60f);
        void Painting()
        {
            // A new colour along one row of the body's front every frame, as a pencil stroke gives.
            var c = (++n & 1) == 0 ? new Color(0.9f, 0.2f, 0.3f, 1) : new Color(0.2f, 0.5f, 0.9f, 1);
            for (int i = 0; i < front.width; i++) front.SetPixelColor(i, n % front.height, c);
            world.Frame(1 / 60f);
        }
        // Action k is frame kind k / 3 (idle, painting) in look k % 3.
        var actions = Enumerable.Range(0, 2 * Looks.Length).Select(k => k < Looks.Length ? (Action)Idle : Painting).ToArray();
        int next = 0;
        void SwitchLook()
        {
            next = (next + 1) % actions.Length;
            Set(look, Looks[next % Looks.Length]);
            world.Frame(1 / 60f);
        }
        var ms = Timing.MedianMsInTurns(actions, Warmup, Samples, SwitchLook);

        Console.WriteLine("medians of whole editor frames (both layers, user interface on):");
        for (int k = 0; k < actions.Length; k++)
            Console.WriteLine($"  {(k < Looks.Length ? "idle" : "painting a row"),-15} {Looks[k % Looks.Length].name,-14} {ms[k],8:0.000} ms");
        Console.WriteLine($"  shaded / flat, idle             {ms[0] / ms[1],8:0.00}x   (target at most 1.15x)");
        Console.WriteLine($"  shaded / flat, painting         {ms[3] / ms[4],8:0.00}x   (target at most 1.15x)");
        Console.WriteLine($"  grid / no grid, idle            {ms[2] / ms[0],8:0.00}x");
        Console.WriteLine($"  grid / no grid, painting        {ms[5] / ms[3],8:0.00}x");
        return 0;
    }

    private static void Set(ModelLookController look, (string name, bool shaded, bool grid) wanted)
    {
        if (look.shaded != wanted.shaded) look.ToggleShading();
        if (look.gridShown != wanted.grid) look.ToggleGrid();
    }
}
