using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Engine.RaylibBackend;

namespace Voxiderm.Bench;

/// <summary>
/// Whole editor frames (user interface included) with the texture view shown against the same
/// frames with it hidden, from two editors in one window taking turns: frames in which nothing
/// changed, and frames in which a cell was painted (the view's picture is rewritten and sent to the
/// screen only then); and the same with the view zoomed to its nearest, 24 pixels a texel, on the
/// painted cells.
/// </summary>
internal static class TextureViewBench
{
    private const int Warmup = 60, Samples = 600;

    public static int Run(RaylibHost host)
    {
        var hidden = NewEditor(host, shown: false);
        var shown = NewEditor(host, shown: true);
        var zoomed = NewEditor(host, shown: true);
        var view = zoomed.editor.controller.textureView.image.view;
        // The body's front in the middle of the view (picture coordinates run from the top-left).
        (view.zoom, view.centre) = (Voxiderm.Tools.SheetView.Zooms[^1], new System.Numerics.Vector2(24, 64 - 38));
        zoomed.world.Frame(1 / 60f);
        int tick = 0;
        // A cell of the body's front changes colour, as under a pencil.
        Action Painting((World world, EditorScene editor) e) => () =>
        {
            tick++;
            e.editor.character.cells.Set(20 + tick % 8, 32 + tick / 8 % 12, Color.FromBytes((byte)(tick * 37), (byte)(tick * 11), 90));
            e.world.Frame(1 / 60f);
        };
        var kinds = new[]
        {
            () => hidden.world.Frame(1 / 60f), () => shown.world.Frame(1 / 60f),
            Painting(hidden), Painting(shown),
            () => zoomed.world.Frame(1 / 60f), Painting(zoomed),
        };
        var m = Timing.MedianMsInTurns(kinds, Warmup, Samples);
        int before = shown.editor.controller.textureView.image.sheet.picture.version;
        shown.world.Frame(1 / 60f);
        bool idleRewrites = shown.editor.controller.textureView.image.sheet.picture.version != before;
        Console.WriteLine("medians of whole editor frames at 1280x800 (clear, update, draw, present):");
        Console.WriteLine($"  idle, texture view hidden         {m[0],8:0.000} ms");
        Console.WriteLine($"  idle, texture view shown          {m[1],8:0.000} ms");
        Console.WriteLine($"  painting, texture view hidden     {m[2],8:0.000} ms");
        Console.WriteLine($"  painting, texture view shown      {m[3],8:0.000} ms");
        Console.WriteLine($"  shown / hidden, idle              {m[1] / m[0],8:0.00}x   (target at most 1.15x with shading)");
        Console.WriteLine($"  shown / hidden, painting          {m[3] / m[2],8:0.00}x");
        Console.WriteLine($"  idle, shown at 24 px a texel      {m[4],8:0.000} ms");
        Console.WriteLine($"  painting, shown at 24 px a texel  {m[5],8:0.000} ms");
        Console.WriteLine($"  24 px / hidden, painting          {m[5] / m[2],8:0.00}x   (target at most 1.10x)");
        Console.WriteLine($"  picture rewritten in an idle frame: {(idleRewrites ? "yes" : "no")}");
        return 0;
    }

    private static (World world, EditorScene editor) NewEditor(RaylibHost host, bool shown)
    {
        var world = new World(host, new Logger { WriteToStandardError = false }) { Resources = BuiltInResources.Create() };
        var editor = EditorScene.Build(world);
        world.Settings = new Settings(null, world.Log);
        world.Settings.SetInt(TextureViewController.SettingKey, shown ? 1 : 0);
        for (int i = 0; i < 3; i++) world.Frame(1 / 60f);
        return (world, editor);
    }
}
