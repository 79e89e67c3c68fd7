using System.Numerics;
using Main.Controller;
using Main.Model;
using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;

namespace Voxiderm.Bench;

/// <summary>
/// Painting and history costs on the headless host (no window needed):
/// a painting frame (UI hit test, cell pick, pencil with a gap line) against a plain pick over
/// every collider, and a history step (the edit path's record of a stroke kept) against a history
/// that copies the whole skin.
/// </summary>
public static class ToolsBench
{
    private const int Warmup = 200, Samples = 2000;

    private static double MedianMicros(Action a) => 1000 * Timing.MedianMs(a, Warmup, Samples);

    public static int Run()
    {
        var host = new HeadlessHost();
        var world = new World(host, new Logger { WriteToStandardError = false }) { Resources = BuiltInResources.Create() };
        var editor = EditorScene.Build(world);
        host.Step(world, 2);
        editor.controller.clothing.ToggleClothing(); // both layers: every collider active
        editor.view.masterCavas.ClickButtonPencil();
        host.Step(world, 2);

        var face = editor.character.bodyParts.Single(b => !b.isClothing && b.skinX == 20 && b.width == 8 && b.height == 12);
        Vector2 Screen(Pixel p) { var s = editor.camera.WorldToScreenPoint(p.transform.Position); return new(s.X, s.Y); }
        var a = Screen(face.GetPixel(0, 0));
        var b = Screen(face.GetPixel(7, 11));
        var colliders = world.FindObjectsOfType<Collider>().Where(c => c.isActiveAndEnabled).ToList();

        // One painting frame: the pointer jumps across the face while held, so the pencil draws a line.
        host.MoveMouse(a);
        host.Press();
        host.Step(world);
        bool flip = false;
        double frame = MedianMicros(() =>
        {
            flip = !flip;
            host.MoveMouse(flip ? b : a);
            world.Frame(1 / 60f);
        });
        host.Release();
        host.Step(world);

        // The same frame with the noise brush and mirror painting: every cell of the line and its
        // mirror changed; the brush's once-a-stroke memory is cleared between the timed frames.
        editor.view.masterCavas.ClickButtonNoise();
        editor.view.masterCavas.ClickButtonMirror();
        host.Step(world, 2);
        host.MoveMouse(a);
        host.Press();
        host.Step(world);
        double mirrorNoise = 1000 * Timing.MedianMs(() =>
        {
            flip = !flip;
            host.MoveMouse(flip ? b : a);
            world.Frame(1 / 60f);
        }, Warmup, Samples, between: () => editor.controller.noise.ink.BeginStroke());
        host.Release();
        host.Step(world);
        editor.view.masterCavas.ClickButtonMirror();
        editor.view.masterCavas.ClickButtonPencil();
        host.MoveMouse(new Vector2(1150, 700));
        host.Step(world, 2);
        double idle = MedianMicros(() => world.Frame(1 / 60f));
        host.MoveMouse(a);
        host.Press();
        host.Step(world);
        double pickOnly = MedianMicros(() =>
        {
            world.UI.IsPointerOverUI(b);
            CellPick.Under(world, b);
        });
        double uiOnly = MedianMicros(() => world.UI.IsPointerOverUI(b));
        double cellOnly = MedianMicros(() => CellPick.Under(world, b));
        var ray = editor.camera.ScreenPointToRay(b);
        double brute = MedianMicros(() =>
        {
            float best = float.MaxValue;
            Collider? found = null;
            foreach (var c in colliders)
                if (c.Intersect(ray) is { } d && d < best) { best = d; found = c; }
            GC.KeepAlive(found);
        });
        host.Release();
        host.Step(world);

        // History: strokes of 100 cells. A transaction records each changed texel's colours before
        // and after, and the history keeps that record as its step. Two records alternate (there
        // and back), so every step is a change.
        var history = new SkinHistory();
        history.Begin();
        var plain = new List<Color[,]>();
        var cells = editor.character.cells;
        var s0 = editor.character.CurrentPixelColors();
        var s1 = (Color[,])s0.Clone();
        var stroke = Enumerable.Range(0, 100).Select(k => (x: k % 8 + 20, y: 20 + k / 8)).ToArray();
        foreach (var (x, y) in stroke) s1[x, y] = new Color(0.9f, x / 255f, y / 255f, 1);
        CellChange Record(Color[,] from, Color[,] to) => new("Pencil",
            stroke.Select(t => (ushort)(t.x + 64 * t.y)).ToArray(), stroke.Select(t => from[t.x, t.y]).ToArray(),
            stroke.Select(t => to[t.x, t.y]).ToArray(), ArmVariant.Classic, ArmVariant.Classic);
        var there = Record(s0, s1);
        var back = Record(s1, s0);
        plain.Add(s0);
        long bytesBefore = history.Bytes;
        history.Keep(there);
        long strokeBytes = history.Bytes - bytesBefore;
        bool odd = false;
        double snapshotAndStore = MedianMicros(() =>
        {
            odd = !odd;
            history.Keep(odd ? back : there);
        });
        // The document's own part of the stroke: one transaction around the 100 writes, its record
        // made (the history of the editor listening), against the same writes each alone.
        double scoped = MedianMicros(() =>
        {
            odd = !odd;
            var to = odd ? s0 : s1;
            editor.character.document.Change("Pencil", () =>
            {
                using var scope = cells.Edit();
                foreach (var (x, y) in stroke) cells.Set(x, y, to[x, y]);
            });
        });
        double plainStep = MedianMicros(() =>
        {
            var fromCells = editor.character.CurrentPixelColors();
            odd = !odd;
            var next = (Color[,])(odd ? s0 : s1).Clone();
            if (!plain[^1].Cast<Color>().SequenceEqual(next.Cast<Color>())) plain.Add(next);
            if (plain.Count > 64) plain.RemoveAt(1);
            GC.KeepAlive(fromCells);
        });
        const long plainBytes = 64 * 64 * 16;

        // Fills through the edit path: a same-colour fill over the whole body (every face of its
        // inner layer one colour), and a replace over a skin of one colour on every part; each timed
        // fill turns the cells to the other of two colours, so every cell changes every time.
        var (fillMs, fillCells) = FillMs(editor, new SameColourFill(() => editor.controller.edits.surface), face.GetPixel(3, 3));
        var (replaceMs, replaceCells) = FillMs(editor, new ColourReplace(), face.GetPixel(3, 3));
        // The table of neighbours over the surface, built at the first fill and after the arms change.
        var surface = editor.controller.edits.surface;
        double surfaceMs = Timing.MedianMs(() => surface.NeighboursOf(cells, new Texel(0, 0)), 2, 20, between: surface.Invalidate);

        Console.WriteLine($"active colliders: {colliders.Count}");
        Console.WriteLine($"painting frame: a whole headless frame with the pencil drawing a line across a face");
        Console.WriteLine($"  (every hook, UI layout and hit test, pick, line; no GPU)  median {frame,8:0.0} µs   (target under 50 µs)");
        Console.WriteLine($"  the same with the noise brush and mirroring median {mirrorNoise,8:0.0} µs   (target under 100 µs)");
        Console.WriteLine($"  the same frame at rest                      median {idle,8:0.0} µs   (painting / rest: {frame / idle:0.00}x, target at most 1.5x)");
        Console.WriteLine($"  UI test + cell pick                         median {pickOnly,8:0.0} µs");
        Console.WriteLine($"    of which the UI test {uiOnly:0.0} µs, the cell pick {cellOnly:0.0} µs");
        Console.WriteLine($"  plain pick over every collider             median {brute,8:0.0} µs   (pick / plain: {pickOnly / brute:0.00}x)");
        Console.WriteLine($"history step (a 100-cell record kept)        median {snapshotAndStore,8:0.0} µs   (target under 200 µs)");
        Console.WriteLine($"  whole-skin copy history step               median {plainStep,8:0.0} µs   (ours / copy: {snapshotAndStore / plainStep:0.00}x, target at most 0.3x)");
        Console.WriteLine($"  100 writes in one edit scope, record made  median {scoped,8:0.0} µs");
        Console.WriteLine($"same-colour fill over the body, {fillCells} cells  median {fillMs * 1000,8:0.0} µs   (target under 1000 µs)");
        Console.WriteLine($"replace over the whole skin, {replaceCells} cells  median {replaceMs * 1000,8:0.0} µs   (target under 2000 µs)");
        Console.WriteLine($"  the surface's neighbours found again       median {surfaceMs * 1000,8:0.0} µs   (once, at the first fill after the arms change)");
        Console.WriteLine($"bytes kept for a 100-cell stroke             {strokeBytes,8} B   (target under 4096 B; a whole copy: {plainBytes} B, ratio {strokeBytes / (double)plainBytes:0.000})");
        var (wholeSteps, wholeBytes) = WholeSkinReplacements(1000);
        Console.WriteLine($"after 1000 whole-skin replacements           {wholeBytes / (1024.0 * 1024),8:0.0} MiB in {wholeSteps} steps (bound 64 MiB)");
        return 0;
    }

    /// <summary>A document's history after <paramref name="count"/> replacements of the whole skin: its steps and its bytes.</summary>
    private static (int steps, long bytes) WholeSkinReplacements(int count)
    {
        var document = new SkinDocument();
        var history = new SkinHistory();
        history.Follow(document);
        var pictures = new[] { new Picture(64, 64), new Picture(64, 64) };
        for (int t = 0; t < 64 * 64; t++)
        {
            pictures[0].SetPixel32(t % 64, t / 64, new Color32(60, 60, 60, 255));
            pictures[1].SetPixel32(t % 64, t / 64, new Color32(200, 200, 200, 255));
        }
        for (int k = 0; k < count; k++) document.Change("Default skin", () => document.Replace(pictures[k % 2], ArmVariant.Classic));
        return (history.UndoCount - 1, history.Bytes);
    }

    /// <summary>The median of one fill from <paramref name="at"/>, found and painted through the edit path, and how many cells it painted.</summary>
    private static (double ms, int cells) FillMs(EditorScene editor, IStrokeShape shape, Pixel at)
    {
        var cells = editor.character.cells;
        var colours = new[] { new Color(0.2f, 0.4f, 0.6f, 1), new Color(0.6f, 0.4f, 0.2f, 1) };
        var one = new Color[64, 64];
        for (int x = 0; x < 64; x++)
            for (int y = 0; y < 64; y++) one[x, y] = colours[0];
        cells.Restore(one);
        var (tx, ty) = SkinCells.TexelOf(at);
        var hit = new Texel(tx, ty);
        var texels = new List<Texel>();
        var ink = new PaintInk();
        int next = 1;
        double ms = Timing.MedianMs(() =>
        {
            editor.controller.color.currentColor = colours[next];
            next = 1 - next;
            texels.Clear();
            shape.Collect(hit, cells, texels);
            editor.controller.edits.Apply(texels, ink);
        }, 20, 400);
        return (ms, texels.Count);
    }
}
