using System.Diagnostics;
using Main.View;
using Voxiderm.Engine.RaylibBackend;

namespace Voxiderm.Bench;

/// <summary>
/// A picture of the model as "Save a picture" and --render draw it, once the window is up and the
/// editor has drawn its first frames: the first picture (the render target made for the first
/// time), then the median of more, each alone and with its PNG encoding.
/// </summary>
internal static class RenderBench
{
    private const int Samples = 15;

    public static int Run(RaylibHost host)
    {
        var (world, editor) = Program.NewEditor(host);
        for (int i = 0; i < 3; i++) world.Frame(1 / 60f);
        editor.controller.clothing.ToggleClothing();
        world.Frame(1 / 60f);
        var camera = editor.controller.camera;
        Main.Model.Character character = editor.character;
        double Once(bool encode)
        {
            var sw = Stopwatch.StartNew();
            var picture = ModelPicture.Render(editor.controller.modelLook, editor.camera, character, ModelPicture.DefaultSize, camera.Yaw + 30, 20)
                          ?? throw new InvalidOperationException("the window drew no picture");
            if (encode) picture.EncodeToPNG();
            double ms = sw.Elapsed.TotalMilliseconds;
            world.Frame(1 / 60f);
            return ms;
        }
        double first = Once(encode: false);
        double Median(bool encode)
        {
            var t = Enumerable.Range(0, Samples).Select(_ => Once(encode)).Order().ToArray();
            return t[t.Length / 2];
        }
        double render = Median(false), withPng = Median(true);
        const string Target = "   (target under 200 ms)";
        Console.WriteLine($"a {ModelPicture.DefaultSize}x{ModelPicture.DefaultSize} picture of the model, both layers shown:");
        foreach (var (what, ms, target) in new[]
        {
            ("the first picture", first, Target),
            ("a picture, median", render, Target),
            ("a picture and its PNG, median", withPng, Target),
        })
            Console.WriteLine($"{what,-40}{ms,8:0.0} ms{target}");
        return 0;
    }
}
