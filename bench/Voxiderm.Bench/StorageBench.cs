using Main.Model;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Platform;

namespace Voxiderm.Bench;

/// <summary>
/// Local-storage costs on the headless host (no window needed): one autosave tick, split into the
/// part the main thread does (cells to image, a copy of the image handed over) and the PNG encoding
/// and atomic write that run in the background, and a tick with nothing changed; importing a 64x64
/// PNG file onto the model; and the check of the inner layer before an export; a log line and a
/// settings change as the main thread makes them.
/// </summary>
public static class StorageBench
{
    private const int Warmup = 30, Samples = 300;
    private const double FrameMs = 1000.0 / 60;

    private static double MedianMs(Action a, Action? between = null) => Timing.MedianMs(a, Warmup, Samples, between);

    public static int Run()
    {
        string dir = Directory.CreateTempSubdirectory("voxiderm-bench-").FullName;
        try
        {
            var host = new HeadlessHost();
            var world = new World(host, new Logger { WriteToStandardError = false }) { Resources = BuiltInResources.Create() };
            var editor = EditorScene.Build(world);
            editor.settings.dataFolder = dir;
            host.Step(world, 2);
            editor.controller.clothing.ToggleClothing(); // both layers built and shown
            host.Step(world);
            var character = editor.character;
            character.UpdateSkinFromPixels();
            byte[] png = character.skin.EncodeToPNG();
            string file = Path.Combine(dir, "autosave.png");

            double cells = MedianMs(character.UpdateSkinFromPixels);
            double encode = MedianMs(() => character.skin.EncodeToPNG());
            double write = MedianMs(() => SkinFiles.TryWrite(file, png));
            double faces = MedianMs(editor.view.newCharacter.ReloadBodyPartsData);
            // The tick as the timer runs it; between samples its background write is waited for and
            // reported, and a cell is painted, so that each tick has something new to write.
            int painted = 0;
            double tick = MedianMs(() => character.AutoSaveCallBack(dir), () =>
            {
                character.autoSave.write!.Wait();
                host.Step(world);
                character.cells.Set(20, 20, (++painted % 2 == 0) ? Color.Black : Color.White);
            });
            // A tick with nothing changed since the last write: nothing is captured nor written.
            character.autoSave.write!.Wait();
            host.Step(world);
            character.AutoSaveCallBack(dir); // the last painted cell, if the timing ended on it
            character.autoSave.write!.Wait();
            host.Step(world);
            var lastWrite = character.autoSave.write;
            double idleTick = MedianMs(() => character.AutoSaveCallBack(dir));
            bool idleWrote = character.autoSave.write != lastWrite;

            string skinFile = Path.Combine(dir, "skin.png");
            File.WriteAllBytes(skinFile, png);
            double import = MedianMs(() => character.OpenSkinFile(skinFile));
            double decode = MedianMs(() => ImageDecoder.TryLoadFile(skinFile, out _));

            // The check before an export, on the default skin and on one whose every inner texel is transparent.
            double checkClean = MedianMs(() => TransparentTexels.Find(character));
            foreach (var face in character.cells.Faces)
                if (!face.isClothing) face.PainAllPixels(new Color(0.5f, 0.5f, 0.5f, 0));
            var transparent = TransparentTexels.Find(character);
            double checkFull = MedianMs(() => TransparentTexels.Find(character));
            double outline = MedianMs(() => editor.view.exportCheck.outlines.Show(transparent.Texels, character.cells, clothingShown: true));
            // A log line and a settings change as the main thread makes them; between samples the
            // background writer is waited for, so every sample starts with nothing queued.
            var log = new Logger { WriteToStandardError = false };
            log.SetFile(Path.Combine(dir, "voxiderm.log"));
            double logLine = MedianMs(() => log.Info("The skin is autosaved to /home/user/.local/share/Voxiderm/autosave.png on the way out."),
                () => log.Flush());
            var settings = new Settings(Path.Combine(dir, "settings.json"), log);
            // A settings file as a user's grows: the theme, recent colours, counters and addresses.
            settings.SetInts(Enumerable.Range(0, 24).Select(i => KeyValuePair.Create($"RecentColor{i}", i * 1000)));
            settings.SetString("PromoServiceAddress", "https://promo.example/data");
            int change = 0;
            double settingsChange = MedianMs(() => settings.SetInt("ThemeIndex", change++ % 12), () => settings.Flush());

            Console.WriteLine("medians, and their share of one 16.7 ms frame:");
            void Line(string what, double ms, string note = "") =>
                Console.WriteLine($"  {what,-44} {ms,8:0.000} ms  {ms / FrameMs,6:0.000}x {note}");
            Line("autosave: cells to image", cells);
            Line("autosave: PNG encoding (background thread)", encode);
            Line("autosave: atomic write (background thread)", write);
            Line("autosave tick on the main thread", tick, "(target under 2 ms)");
            Line("autosave tick, nothing changed", idleTick, idleWrote ? "(WROTE a file)" : "(nothing written)");
            Line("import a 64x64 PNG onto the model", import, "(target under 1 ms)");
            Line("  of which reading and decoding", decode);
            Line("  of which refreshing every built cell", faces);
            Line("export check, a clean skin", checkClean, "(target under 1 ms)");
            Line($"export check, {transparent.Count} inner texels transparent", checkFull, "(target under 1 ms)");
            Line("  outlining them all in one mesh", outline);
            Line("a log line on the main thread", logLine);
            Line("a settings change on the main thread", settingsChange);
            return 0;
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
