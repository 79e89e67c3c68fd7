using System.Diagnostics;
using System.Numerics;
using Voxiderm.Engine;
using Voxiderm.Engine.RaylibBackend;

namespace Voxiderm.Bench;

/// <summary>
/// Editor frames (both layers, the user interface on) with the theme's background against the same
/// frames on the camera's clear colour alone, taking turns; and the frame in which a new theme is
/// chosen, whose background is painted anew for the window.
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

        var choose = new double[themes.colorThemes.Length];
        var sw = new Stopwatch();
        for (int k = 0; k < choose.Length; k++)
        {
            themes.ChangeTheThemeWithIndex(k);
            sw.Restart();
            world.Frame(1 / 60f);
            choose[k] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(choose);

        Console.WriteLine("medians of whole editor frames (both layers, user interface on):");
        foreach (var (name, ms) in new[] { (plainName, plain), (patternedName, patterned) })
        {
            Console.WriteLine($"  {name + " background",-28}  {ms[0],8:0.000} ms");
            Console.WriteLine($"  clear colour only             {ms[1],8:0.000} ms");
            Console.WriteLine($"  background / clear colour     {ms[0] / ms[1],8:0.00}x");
        }
        Console.WriteLine($"  frame choosing a theme        {choose[choose.Length / 2],8:0.000} ms (median of {choose.Length}), the slowest {choose[^1]:0.000} ms");
        return 0;
    }
}
