using System.Numerics;
using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;

namespace Voxiderm.Bench;

/// <summary>
/// The work layers (no window): opening and saving a layered file of eight layers, from and to a
/// file on disk as the editor does, against a 50 ms target each, and what an autosave takes of them
/// on the main thread; and composing the whole skin
/// again, as a frame does when a layer's look changes (its opacity dragged), with eight visible
/// layers against one, as a ratio from the same run; and a painting frame of the editor (headless)
/// on the top of eight visible work layers, the layers panel shown, against one (target at most 1.2x).
/// </summary>
public static class LayersBench
{
    private const int Warmup = 20, Samples = 200;

    public static int Run()
    {
        string dir = Directory.CreateTempSubdirectory("voxiderm-bench-layers-").FullName;
        try
        {
            var eight = Layered(8);
            string file = Path.Combine(dir, "eight.ora");
            File.WriteAllBytes(file, OraFile.Encode(eight.ToLayered()));
            double open = Timing.MedianMs(() =>
            {
                var read = OraFile.Read(file);
                new SkinDocument().Replace(read.skin ?? throw new InvalidOperationException(read.reason));
            }, Warmup, Samples);
            double save = Timing.MedianMs(() =>
            {
                if (SkinFiles.TryWrite(file, OraFile.Encode(eight.ToLayered())) is { } failure) throw new IOException(failure);
            }, Warmup, Samples);

            // What an autosave tick takes of the layers on the main thread; the encoding runs on its background thread.
            double capture = Timing.MedianMs(() => eight.CaptureLayered(), Warmup, Samples);

            var one = Layered(1);
            var medians = Timing.MedianMsInTurns([Dragged(eight), Dragged(one)], Warmup, Samples * 5);
            Console.WriteLine($"layered files of 8 layers ({new FileInfo(file).Length / 1024.0:0} KiB):");
            Console.WriteLine($"  open (read, check, decode, into a document) {open,8:0.000} ms (target under 50 ms)");
            Console.WriteLine($"  save (flatten, encode, write)               {save,8:0.000} ms (target under 50 ms)");
            Console.WriteLine($"  taken for an autosave, on the main thread   {capture,8:0.000} ms (an autosave tick stalls a frame by at most 2 ms)");
            Console.WriteLine("the whole skin composed again, a layer's opacity dragged:");
            Console.WriteLine($"  8 visible layers                            {medians[0],8:0.000} ms");
            Console.WriteLine($"  1 visible layer                             {medians[1],8:0.000} ms");
            Console.WriteLine($"  8 against 1                                 {medians[0] / medians[1],8:0.00}x");
            foreach (bool panel in new[] { false, true })
            {
                var frames = Timing.MedianMsInTurns([PaintingFrame(8, panel), PaintingFrame(1, panel)], Warmup, Samples * 5);
                Console.WriteLine($"a painting frame of the editor (headless) on the top work layer, the layers panel {(panel ? "shown, a row a layer" : "hidden")}:");
                Console.WriteLine($"  8 visible layers                            {frames[0] * 1000,8:0.0} µs");
                Console.WriteLine($"  1 visible layer                             {frames[1] * 1000,8:0.0} µs");
                Console.WriteLine($"  8 against 1                                 {frames[0] / frames[1],8:0.00}x (target at most 1.2x)");
            }
            return 0;
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>A skin with <paramref name="count"/> visible layers of noise, in each blend by turns, at a few opacities.</summary>
    private static SkinDocument Layered(int count)
    {
        var random = new Random(11);
        var d = new SkinDocument();
        var skin = new Picture(64, 64);
        for (int t = 0; t < 64 * 64; t++) skin.SetPixel32(t % 64, t / 64, new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 255));
        d.Replace(skin, ArmVariant.Classic);
        for (int k = 0; k < count; k++)
        {
            var layer = d.AddLayer();
            d.Change("Noise", () =>
            {
                for (int t = 0; t < 64 * 64; t++) d.Set(t % 64, t / 64, new Color(random.NextSingle(), random.NextSingle(), random.NextSingle(), random.NextSingle()));
            });
            d.SetLayerBlend(layer, (LayerBlend)(k % 3));
            d.SetLayerOpacity(layer, 0.4f + 0.15f * (k % 4));
        }
        d.Commit();
        return d;
    }

    /// <summary>
    /// An editor whose skin has <paramref name="count"/> visible layers of noise, the layers panel shown
    /// when <paramref name="panel"/> (a row each), and the pencil held on the body's front: each call is one frame with the pointer jumped across
    /// the face, so the pencil draws a line on the top layer.
    /// </summary>
    private static Action PaintingFrame(int count, bool panel)
    {
        var host = new HeadlessHost();
        var world = new World(host, new Logger { WriteToStandardError = false }) { Resources = BuiltInResources.Create() };
        var editor = EditorScene.Build(world);
        host.Step(world, 2);
        editor.character.document.Replace(Layered(count).ToLayered());
        editor.character.document.Commit();
        if (panel) editor.layers.Toggle();
        editor.view.masterCavas.ClickButtonPencil();
        host.Step(world, 2);
        var face = editor.character.bodyParts.Single(b => !b.isClothing && b.skinX == 20 && b.width == 8 && b.height == 12);
        Vector2 Screen(Pixel p) { var s = editor.camera.WorldToScreenPoint(p.transform.Position); return new(s.X, s.Y); }
        var a = Screen(face.GetPixel(0, 0));
        var b = Screen(face.GetPixel(7, 11));
        host.MoveMouse(a);
        host.Press();
        host.Step(world);
        bool flip = false;
        return () =>
        {
            flip = !flip;
            host.MoveMouse(flip ? b : a);
            world.Frame(1 / 60f);
        };
    }

    /// <summary>One move of a drag of the top layer's opacity, held open as the slider holds it.</summary>
    private static Action Dragged(SkinDocument d)
    {
        var top = d.layers[^1];
        d.Hold(SkinDocument.LayerOpacityLabel);
        bool up = false;
        return () => d.SetLayerOpacity(top, (up = !up) ? 0.7f : 0.3f);
    }
}
