using System.Numerics;
using Main.Controller;
using Voxiderm.Engine;
using Voxiderm.Engine.RaylibBackend;

namespace Voxiderm.Bench;

/// <summary>
/// Editor frames (both layers, the user interface on, the pencil chosen so the cell under the
/// pointer is picked every frame) standing still, in the painting pose, walking, and walking in
/// the pose. All run in one editor, taking turns; the pose and the walk are switched between timed
/// frames, in an untimed frame.
/// </summary>
internal static class PoseBench
{
    private const int Warmup = 60, Samples = 240;

    private static readonly (string name, bool painting, bool walking)[] States =
        { ("still", false, false), ("painting pose", true, false), ("walking", false, true), ("walking, posed", true, true) };

    public static int Run(RaylibHost host)
    {
        var (world, editor) = Program.NewEditor(host, new Vector3(15, 25, 0));
        for (int i = 0; i < 3; i++) world.Frame(1 / 60f);
        editor.controller.clothing.ToggleClothing();
        editor.view.masterCavas.ClickButtonPencil();
        world.Frame(1 / 60f);
        var pose = editor.controller.pose;
        void Frame() => world.Frame(1 / 60f);
        var actions = States.Select(_ => (Action)Frame).ToArray();
        int next = 0;
        void Switch()
        {
            next = (next + 1) % actions.Length;
            var (_, painting, walking) = States[next];
            if (pose.painting != painting) pose.TogglePose();
            if (pose.walking != walking) pose.ToggleWalk();
            world.Frame(1 / 60f);
        }
        var ms = Timing.MedianMsInTurns(actions, Warmup, Samples, Switch);

        Console.WriteLine("medians of whole editor frames (both layers, user interface on, pencil):");
        for (int k = 0; k < actions.Length; k++) Console.WriteLine($"  {States[k].name,-16} {ms[k],8:0.000} ms");
        for (int k = 1; k < actions.Length; k++)
            Console.WriteLine($"  {States[k].name + " / still",-26} {ms[k] / ms[0],6:0.00}x   (target at most 1.1x)");
        return 0;
    }
}
