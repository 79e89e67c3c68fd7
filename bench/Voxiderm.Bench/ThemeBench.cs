using System.Diagnostics;
using System.Numerics;
using Voxiderm.Engine;
using Voxiderm.Engine.RaylibBackend;

namespace Voxiderm.Bench;

/// <summary>
/// Editor frames (both layers, the user interface on) with the theme's background against the same
/// frames on the camera's clear colour alone, taking turns; and the frame in which a new theme is
/// chosen and the frames until its picture, painted for the window, is shown.
/// </summary>
internal static class ThemeBench
{
    public static int Run(RaylibHost host)
    {
        var (world, editor) = Program.NewEditor(host, new Vector3(15, 25, 0));
        void Frame() => world.Frame(1 / 60f);
        var themes = ThemeManager.InstanceIn(world)!;
        var background = themes.BGMR.gameObject;
        Frame();
        // Both layers shown, as the other editor frames are measured.
        editor.controller.clothing.ToggleClothing();
        Frame();
        bool on = true;
        void Switch()
        {
            on = !on;
            background.SetActive(on);
        }
        // The first start's theme (a gradient alone), then one with a pattern and darkened corners.
        var plain = Timing.MedianMsInTurns([Frame, Frame], warmup: 60, samples: 240, Switch);
        string plainName = themes.colorThemes[themes.ThemeIndex].GridMaterial.name;
        themes.ChangeTheThemeWithIndex(1);
        world.Frame(1 / 60f);
        var patterned = Timing.MedianMsInTurns([Frame, Frame], warmup: 60, samples: 240, Switch);
        string patternedName = themes.colorThemes[1].GridMaterial.name;

        // A theme chosen as the chooser does (the choice stored in a settings file), and the frames
        // until its picture is on the window: the frame of the choice and the slowest of them all.
        string settings = Path.Combine(Directory.CreateTempSubdirectory("voxiderm-bench-").FullName, "settings.json");
        world.Settings = new Settings(settings, world.Log);
        // The app has written its settings (its start counter) long before a theme is chosen: the
        // first write's one-off costs are not the choice's.
        world.Settings.SetInt("ThemeIndex", themes.ThemeIndex);
        world.Settings.Flush();
        var renderer = (RaylibRenderer)host.Renderer!;
        var choose = new double[themes.colorThemes.Length];
        var slowest = new double[choose.Length];
        var framesUntilShown = new int[choose.Length];
        var sw = new Stopwatch();
        for (int k = 0; k < choose.Length; k++)
        {
            sw.Restart();
            themes.ChangeTheThemeWithIndex(k);
            world.Frame(1 / 60f);
            choose[k] = slowest[k] = sw.Elapsed.TotalMilliseconds;
            framesUntilShown[k] = 1;
            var wanted = themes.colorThemes[k].GridMaterial;
            while (!ReferenceEquals(renderer.backgroundShown, wanted) && framesUntilShown[k] < 600)
            {
                sw.Restart();
                world.Frame(1 / 60f);
                slowest[k] = Math.Max(slowest[k], sw.Elapsed.TotalMilliseconds);
                framesUntilShown[k]++;
            }
        }
        world.Settings.Flush();
        Directory.Delete(Path.GetDirectoryName(settings)!, true);
        Array.Sort(choose);
        Array.Sort(slowest);
        Array.Sort(framesUntilShown);

        Console.WriteLine("medians of whole editor frames (both layers, user interface on):");
        foreach (var (name, ms) in new[] { (plainName, plain), (patternedName, patterned) })
        {
            Console.WriteLine($"  {name + " background",-28}  {ms[0],8:0.000} ms");
            Console.WriteLine($"  clear colour only             {ms[1],8:0.000} ms");
            Console.WriteLine($"  background / clear colour     {ms[0] / ms[1],8:0.00}x");
        }
        double idle = patterned[0];
        Console.WriteLine($"choosing each of the {choose.Length} themes, against the {patternedName} frame {idle:0.000} ms:");
        Console.WriteLine($"  the frame of the choice       {choose[choose.Length / 2],8:0.000} ms median, {choose[^1]:0.000} ms the slowest ({choose[^1] / idle:0.00}x)");
        Console.WriteLine($"  slowest frame until shown     {slowest[slowest.Length / 2],8:0.000} ms median, {slowest[^1]:0.000} ms the slowest ({slowest[^1] / idle:0.00}x)");
        Console.WriteLine($"  frames until shown            {framesUntilShown[framesUntilShown.Length / 2],8} median, {framesUntilShown[^1]} at most");
        return 0;
    }
}
