using System.Diagnostics;
using System.Numerics;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Engine.RaylibBackend;
using Voxiderm.Platform;
using Voxiderm.Platform.Desktop;

namespace Voxiderm.Bench;

/// <summary>
/// The selection in a real window: a floating 16x16 piece moved by a texel with the frame that shows
/// it, against a frame at rest with the piece floating (its outline shown on the model and the
/// sheet); and a 64x64 picture another program put on the clipboard pasted onto the sheet, decoded,
/// placed and committed, from the app's own clipboard, and read through xclip where it runs.
/// </summary>
internal static class SelectionBench
{
    private const int Warmup = 60, Samples = 600;

    public static int Run(RaylibHost host)
    {
        var (world, editor) = Program.NewEditor(host);
        world.Settings = new Settings(null, world.Log);
        world.Settings.SetInt(TextureViewController.SettingKey, 1);
        for (int i = 0; i < 3; i++) world.Frame(1 / 60f);
        var selection = editor.controller.selection;
        var view = editor.controller.textureView.image.view;
        Vector2 OnSheet(int x, int y)
        {
            var s = view.pictureRect;
            return new Vector2(s.x + (x + 0.5f) * s.width / 64, s.y + (63 - y + 0.5f) * s.height / 64);
        }

        // A 16x16 piece of the body and the legs, pasted floating onto the sheet beside where it came from.
        selection.SelectBetween(new Texel(16, 16), new Texel(31, 31), null, madeOnSheet: true);
        selection.Copy();
        selection.Paste(OnSheet(40, 24));
        world.Frame(1 / 60f);
        if (!selection.isFloating) throw new InvalidOperationException("the piece does not float");
        int step = 1;
        var kinds = new Action[]
        {
            () => world.Frame(1 / 60f),
            () =>
            {
                selection.MoveBy(step, 0);
                step = -step;
                world.Frame(1 / 60f);
            },
        };
        var m = Timing.MedianMsInTurns(kinds, Warmup, Samples);
        selection.Place();

        // A 64x64 picture of another program's (no piece of ours: it is decoded and fitted), two in turn so every paste changes every texel.
        var pictures = new[] { Picture(30), Picture(200) };
        var clipboard = world.Services.Require<IClipboard>();
        int next = 0;
        var paste = Timing.MedianMs(() =>
        {
            clipboard.SetPicture(pictures[next ^= 1]);
            selection.Paste(OnSheet(32, 32));
            selection.Place();
        }, 20, 200);

        Console.WriteLine("medians of whole editor frames at 1280x800, the texture view shown (clear, update, draw, present):");
        Console.WriteLine($"  at rest, a 16x16 piece floating     {m[0],8:0.000} ms");
        Console.WriteLine($"  the piece moved a texel, its frame   {m[1],8:0.000} ms");
        Console.WriteLine($"  moved / at rest                      {m[1] / m[0],8:0.00}x   (target at most 1.2x)");
        Console.WriteLine($"a 64x64 picture pasted onto the sheet, decoded, placed and committed (the app's own clipboard)");
        Console.WriteLine($"                                       {paste,8:0.000} ms   (target under 20 ms)");
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } && ClipboardProgram.Find() is { carriesPictures: true } program)
        {
            var desktop = new DesktopClipboard(host, () => true, world.Log, program);
            world.Services.Set<IClipboard>(desktop);
            var through = Timing.MedianMs(() =>
            {
                desktop.SetPicture(pictures[next ^= 1]);
                selection.Paste(OnSheet(32, 32));
                var sw = Stopwatch.StartNew();
                while (!selection.isFloating && sw.ElapsedMilliseconds < 5000) world.Frame(0);
                selection.Place();
            }, 3, 30);
            Console.WriteLine($"  the same through {program.name} (its copy, the paste's read, frames until it floats)");
            Console.WriteLine($"                                       {through,8:0.000} ms");
        }
        return 0;
    }

    /// <summary>A 64x64 PNG of one grey, as an image editor would copy it.</summary>
    private static byte[] Picture(byte grey)
    {
        var p = new Picture(64, 64);
        for (int x = 0; x < 64; x++)
            for (int y = 0; y < 64; y++)
                p.SetPixel32(x, y, new Color32(grey, (byte)(x * 4), (byte)(y * 4), 255));
        return p.EncodeToPng();
    }
}
