using System.Numerics;
using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Engine.RaylibBackend;

namespace Voxiderm.Bench;

/// <summary>
/// Benchmarks that need a real window (run under Xvfb when there is no display), and a tool
/// that renders the model from six sides.
///   frame        a frame of the editor with both layers shown, against one static mesh and
///                against one draw call per cell (default)
///   views DIR [flat] [grid]
///                front, back, right, left, top and bottom views as PNG files in DIR, shaded
///                unless "flat" is given, with the cell grid when "grid" is
///   tools        painting and history costs (no window)
///   storage      the autosave (and the undo history kept beside it), importing, the export check (no window)
///   build        building the editor as a test case does (no window)
///   convert      --convert of a skin as a whole process, against a few-line SkiaSharp program (no window)
///   idle         the app's processor time with the editor left alone, against the walk preview playing,
///                and its resident memory, as a process in its window (an Xvfb of its own without a display)
///   native [PROGRAM]
///                the native release program (dist/linux-x64/Voxiderm unless named): its start to the
///                first frame against an empty raylib window (in an Xvfb of its own), and its --convert
///                against the SkiaSharp program
///   layers       opening and saving a layered file of eight layers, and composing eight layers against one (no window)
///   catalog      a catalogue page arriving from a loopback service, against idle frames
///   shading      editor frames of the shaded model against the flat one, and with the cell grid
///   pose         editor frames in the painting pose and walking, against frames standing still
///   arms         switching the arms between classic and slim, alone and with its frame
///   texview      editor frames with the texture view shown, against frames with it hidden
///   select       a floating piece moved a texel with its frame, against a frame at rest; a 64x64
///                picture pasted from the clipboard onto the sheet
///   history      editor frames with 10,000 steps and the history panel open and scrolling, against it closed
///   video [PNG]  editor frames with the promoted app's video card playing, against frames without it;
///                a screenshot of it to PNG when given
///   themes       editor frames with the theme's background, against the clear colour alone
///   render       a 1024x1024 picture of the model, as --render and "Save a picture" draw it
///   turntable    a 36-frame 512 pixel turntable GIF: drawing and encoding in the window, then the whole
///                --render --turntable as a process against a plain --render (time and peak memory; ffmpeg)
///   soak [quick] [window]
///                ten simulated minutes (two with "quick") of painting, undo and redo, dialogs,
///                theme changes and catalogue pages, on the headless host or with "window" in a
///                real one: resident memory and the renderer's texture and mesh counts
///   catalog-large, promo-large
///                servers answering 4096x4096 pictures: resident memory and the longest frame
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "frame";
        if (mode == "tools") return ToolsBench.Run();
        if (mode == "storage") return StorageBench.Run() | HistoryFileBench.Run();
        if (mode == "build") return BuildBench.Run();
        if (mode == "convert") return ConvertBench.Run();
        if (mode == "idle") return IdleBench.Run();
        if (mode == "native") return NativeBench.Run(args.Length > 1 ? args[1] : null);
        if (mode == "layers") return LayersBench.Run();
        if (mode == "soak" && !args.Contains("window")) return SoakBench.Run(new HeadlessHost(), quick: args.Contains("quick"));
        if (mode == "promo-large") return LargePicturesBench.Promotions();
        using var host = new RaylibHost("Voxiderm bench", 1280, 800, resizable: false, targetFps: 0);
        return mode switch
        {
            "views" => Views(host, args.Length > 1 ? args[1] : "views", flat: args.Contains("flat"), grid: args.Contains("grid")),
            "frame" => FrameBench(host),
            "catalog" => CatalogBench.Run(host),
            "shading" => ShadingBench.Run(host),
            "pose" => PoseBench.Run(host),
            "arms" => ArmsBench.Run(host),
            "texview" => TextureViewBench.Run(host),
            "select" => SelectionBench.Run(host),
            "history" => HistoryPanelBench.Run(host),
            "video" => VideoBench.Run(host, args.Length > 1 ? args[1] : null),
            "themes" => ThemeBench.Run(host),
            "render" => RenderBench.Run(host),
            "turntable" => TurntableBench.Run(host),
            "soak" => SoakBench.Run(host, quick: args.Contains("quick")),
            "catalog-large" => LargePicturesBench.Catalog(host),
            "promo-run" => LargePicturesBench.PromotionsRun(host, args.Length > 1 ? args[1] : "small"),
            _ => Usage(),
        };
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: Voxiderm.Bench [frame | views DIR [flat] [grid] | tools | storage | build | convert | idle | native [PROGRAM] | layers | catalog | shading | pose | arms | texview | select | history | video [PNG] | themes | render | turntable | soak [quick] [window] | catalog-large | promo-large]");
        return 2;
    }

    internal static (World world, EditorScene editor) NewEditor(RaylibHost host, Vector3? cameraAngles = null)
    {
        var world = new World(host, new Logger { WriteToStandardError = false }) { Resources = BuiltInResources.Create() };
        // No ads: a banner or a card appearing part way would fall on some frames of a measurement and not others.
        world.Services.Set(new DeviceSettings { noAds = true });
        var editor = EditorScene.Build(world);
        if (cameraAngles is { } a) editor.camera.transform.EulerAngles = a;
        return (world, editor);
    }

    private static int Views(RaylibHost host, string dir, bool flat, bool grid)
    {
        Directory.CreateDirectory(dir);
        var views = new (string name, Vector3 angles)[]
        {
            ("front", new(0, 0, 0)), ("back", new(0, 180, 0)), ("right", new(0, 90, 0)),
            ("left", new(0, 270, 0)), ("top", new(89.9f, 0, 0)), ("bottom", new(-89.9f, 0, 0)),
            ("front-clothing", new(20, 30, 0)),
        };
        foreach (var (name, angles) in views)
        {
            var (world, editor) = NewEditor(host, angles);
            for (int i = 0; i < 3; i++) world.Frame(1 / 60f);
            if (name.EndsWith("clothing", StringComparison.Ordinal)) editor.controller.clothing.ToggleClothing();
            if (flat) editor.controller.modelLook.ToggleShading();
            if (grid) editor.controller.modelLook.ToggleGrid();
            Texture2D? shot = null;
            world.Frame(1 / 60f);
            host.Renderer!.CaptureNextFrame(t => shot = t);
            world.Frame(1 / 60f);
            File.WriteAllBytes(Path.Combine(dir, name + ".png"), shot!.EncodeToPNG());
        }
        Console.WriteLine($"views written to {Path.GetFullPath(dir)}");
        return 0;
    }

    private const int Warmup = 60, Samples = 240;

    private static int FrameBench(RaylibHost host)
    {
        var (world, editor) = NewEditor(host, new Vector3(15, 25, 0));
        for (int i = 0; i < 3; i++) world.Frame(1 / 60f);
        editor.controller.clothing.ToggleClothing(); // both layers shown
        // The user interface and the theme's background are switched off here, so that all three frames draw only the cells.
        editor.view.masterCavas.transform.parent!.gameObject.SetActive(false);
        ThemeManager.InstanceIn(world)!.BGMR.gameObject.SetActive(false);
        world.Frame(1 / 60f);

        var cells = world.FindObjectsOfType<Pixel>().Where(p => p.IsRendered).ToList();
        var renderers = cells.Select(p => p.GetComponent<MeshRenderer>()!).ToList();
        var cam = editor.camera;
        var view = new CameraView(cam.transform.Position, cam.transform.Rotation, cam.fieldOfView, cam.nearClipPlane, cam.farClipPlane);
        var r = host.Renderer!;
        var background = cam.backgroundColor;

        // The same visible quads in world space as one mesh that never changes.
        var verts = new List<Vector3>();
        var cols = new List<Color>();
        var tris = new List<int>();
        foreach (var m in renderers)
        {
            var mesh = m.mesh!;
            int b = verts.Count;
            foreach (var v in mesh.RawVertices) verts.Add(m.transform.TransformPoint(v));
            cols.AddRange(mesh.RawColors);
            tris.AddRange(mesh.RawTriangles.Select(t => t + b));
        }
        var staticMesh = new Mesh { vertices = verts.ToArray(), colors = cols.ToArray(), triangles = tris.ToArray() };

        void Static()
        {
            r.BeginFrame(background);
            r.Begin3D(view);
            r.DrawMesh(staticMesh, Matrix4x4.Identity);
            r.End3D();
            r.EndFrame();
        }
        void PerCell()
        {
            r.BeginFrame(background);
            r.Begin3D(view);
            foreach (var m in renderers) r.DrawMesh(m.mesh!, m.transform.LocalToWorldMatrix);
            r.End3D();
            r.EndFrame();
        }
        void Empty()
        {
            r.BeginFrame(background);
            r.Begin3D(view);
            r.End3D();
            r.EndFrame();
        }
        // The four kinds of frame take turns, so that a busy moment of the machine falls on all of them alike.
        var kinds = new Action[] { () => world.Frame(1 / 60f), Static, PerCell, Empty };
        var medians = Timing.MedianMsInTurns(kinds, Warmup, Samples);
        double editorMs = medians[0], staticMs = medians[1], perCellMs = medians[2], emptyMs = medians[3];
        Console.WriteLine($"cells drawn: {cells.Count} of {world.FindObjectsOfType<Pixel>(true).Count}, in {world.Graphics.DrawCallsLastFrame} batched draw calls");
        Console.WriteLine("medians of whole frames (clear, draw, present):");
        Console.WriteLine($"  empty frame                   {emptyMs,8:0.000} ms");
        Console.WriteLine($"  editor frame (both layers)    {editorMs,8:0.000} ms");
        Console.WriteLine($"  one static mesh               {staticMs,8:0.000} ms");
        Console.WriteLine($"  one draw call per cell        {perCellMs,8:0.000} ms");
        Console.WriteLine($"  editor / static mesh          {editorMs / staticMs,8:0.00}x   (target at most 1.3x)");
        Console.WriteLine($"  per-cell / editor             {perCellMs / editorMs,8:0.00}x   (target at least 8x)");
        // The window's own cost (clearing and presenting the frame) is the same in all three.
        double e = editorMs - emptyMs, st = staticMs - emptyMs, pc = perCellMs - emptyMs;
        Console.WriteLine("drawing alone (frame minus the empty frame):");
        Console.WriteLine($"  editor {e:0.000} ms, static mesh {st:0.000} ms, per cell {pc:0.000} ms");
        Console.WriteLine($"  editor / static mesh          {e / st,8:0.00}x");
        Console.WriteLine($"  per-cell / editor             {pc / e,8:0.00}x");
        return 0;
    }
}
