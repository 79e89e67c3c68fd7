namespace Voxiderm.Bench;

/// <summary>
/// The work layers (no window): opening and saving a layered file of eight layers, from and to a
/// file on disk as the editor does, against a 50 ms target each, and what an autosave takes of them
/// on the main thread; and composing the whole skin
/// again, as a frame does when a layer's look changes (its opacity dragged), with eight visible
/// layers against one, as a ratio from the same run.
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
            double capture = Timing.MedianMs(() => eight.ToLayered(), Warmup, Samples);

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

    /// <summary>One move of a drag of the top layer's opacity, held open as the slider holds it.</summary>
    private static Action Dragged(SkinDocument d)
    {
        var top = d.layers[^1];
        d.Hold(SkinDocument.LayerOpacityLabel);
        bool up = false;
        return () => d.SetLayerOpacity(top, (up = !up) ? 0.7f : 0.3f);
    }
}
