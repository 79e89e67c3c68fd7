using Main.Controller;
using Voxiderm.Authoring;
using Voxiderm.Engine;

namespace Voxiderm.Bench;

/// <summary>
/// The undo history kept beside the autosave (no window needed): what a tick does for it on the
/// main thread (the steps taken, with painting under way), what its write adds on the background
/// thread, and what taking it up at the next start adds (the file read, checked and decoded, and the
/// steps handed to a history), for a hundred strokes and for a file full of whole-skin steps.
/// </summary>
public static class HistoryFileBench
{
    private const int Warmup = 20, Samples = 200;

    private static double MedianMs(Action a) => Timing.MedianMs(a, Warmup, Samples);

    public static int Run()
    {
        string dir = Directory.CreateTempSubdirectory("voxiderm-bench-history-").FullName;
        try
        {
            Console.WriteLine("the undo history beside the autosave:");
            Measure(dir, "100 strokes of 100 cells", wholeSkin: false);
            Measure(dir, "whole-skin steps, the file full", wholeSkin: true);
            return 0;
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static void Measure(string dir, string what, bool wholeSkin)
    {
        var host = new HeadlessHost();
        var world = new World(host, new Logger { WriteToStandardError = false }) { Resources = BuiltInResources.Create() };
        world.Services.Set(new DeviceSettings { noAds = true });
        var editor = EditorScene.Build(world);
        host.Step(world, 2);
        editor.controller.clothing.ToggleClothing(); // both layers built and shown
        host.Step(world);
        var character = editor.character;
        var cells = character.cells;
        var history = editor.controller.undoRedo.History;
        history.Begin();
        var random = new Random(3);
        for (int step = 0; step < AutosaveHistory.MaxSteps; step++)
        {
            if (wholeSkin)
            {
                var noise = new Texture2D(64, 64);
                for (int t = 0; t < 64 * 64; t++) noise.SetPixel32(t % 64, t / 64, new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 255));
                character.HandleTexture(noise);
            }
            else
            {
                character.document.Change("Pencil", () =>
                {
                    for (int k = 0; k < 100; k++) cells.Set(8 + k % 32, 20 + k / 32, new Color(random.NextSingle(), random.NextSingle(), random.NextSingle(), 1));
                });
            }
        }
        // A stroke under way at the tick: painting not yet a step is kept as one.
        character.document.Hold("Pencil");
        using (cells.Edit())
            for (int k = 0; k < 100; k++) cells.Set(40 + k % 16, 20 + k / 16, Color.White);

        var pending = character.document.Pending();
        double take = MedianMs(() => AutosaveHistory.Take(history, character.document.Pending()));
        var kept = AutosaveHistory.Take(history, pending);
        var copy = character.document.ToPicture();
        var arms = character.document.arms;
        byte[] bytes = AutosaveHistory.Encode(kept, AutosaveHistory.Fingerprint(copy, arms));
        double encode = MedianMs(() => AutosaveHistory.Encode(kept, AutosaveHistory.Fingerprint(copy, arms)));
        string file = Path.Combine(dir, AutosaveHistory.FileName);
        File.WriteAllBytes(file, bytes);
        var log = new Logger { WriteToStandardError = false };
        double restore = MedianMs(() =>
        {
            var read = AutosaveHistory.Read(dir, AutosaveHistory.Fingerprint(copy, arms), log)
                ?? throw new InvalidOperationException("the history written was not taken up: " + log.Recent.LastOrDefault().text);
            new SkinHistory().Resume(read);
        });

        static void Line(string label, double ms, string note = "") => Console.WriteLine($"  {label,-52} {ms,8:0.000} ms {note}");
        Console.WriteLine($"  {what}: {kept.Count} steps kept, {bytes.Length / 1024.0:0} KiB");
        Line("its share of an autosave tick on the main thread", take, "(target under 0.5 ms)");
        Line("its encoding and fingerprint (background thread)", encode);
        Line("taking it up at the next start", restore, "(target under 30 ms)");
    }
}
