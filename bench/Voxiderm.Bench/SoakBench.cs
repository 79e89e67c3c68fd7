using System.Diagnostics;
using System.Net;
using System.Numerics;
using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Platform;

namespace Voxiderm.Bench;

/// <summary>
/// A long session, in simulated frames of 1/60 s, on the headless host or in a real window: scripted
/// painting (pointer strokes of the pencil and the eraser on the headless host; in a window, whose
/// pointer cannot be scripted, the same rows changed as one history step each), undo and redo, a catalogue skin applied, the export check, the theme chooser, a theme change and
/// the catalogue paged from a loopback service, over and over. Resident memory at the end against
/// that after the first minute, and the renderer's texture and mesh counts once every screen is
/// closed against those before the first was opened.
/// </summary>
internal static class SoakBench
{
    private const int Fps = 60, RoundFrames = 10 * Fps;

    public static int Run(IHost host, bool quick)
    {
        int minutes = quick ? 2 : 10;
        using var service = new LoopbackSkins();
        var headless = host as HeadlessHost;
        var world = new World(host, new Logger { WriteToStandardError = false }) { Resources = BuiltInResources.Create() };
        world.Services.Set(new DeviceSettings { noAds = true });
        var editor = EditorScene.Build(world);
        editor.settings.skinServiceAddress = service.address;
        int frames = 0;
        void Step(int n = 1)
        {
            if (headless != null) headless.Step(world, n);
            else for (int i = 0; i < n; i++) world.Frame(1f / Fps);
            frames += n;
        }
        // The pointer rests off the model and off the controls between strokes and at both counts.
        var rest = new Vector2(640, 760);
        Rest();
        Step(10);
        var renderer = host.Renderer!;
        var start = renderer.Resident;

        void Rest()
        {
            if (headless != null) headless.MoveMouse(rest);
            else Raylib_cs.Raylib.SetMousePosition((int)rest.X, (int)rest.Y);
        }
        var view = editor.view;
        var master = view.masterCavas;
        var themes = ThemeManager.InstanceIn(world)!;
        int startTheme = themes.ThemeIndex;
        var catalog = view.newCharacter.catalogCanvas;
        var body = editor.character.bodyParts.Single(b => !b.isClothing && b.skinX == 20 && b.width == 8 && b.height == 12);
        Vector2 Screen(Pixel p) { var s = editor.camera.WorldToScreenPoint(p.transform.Position); return new(s.X, s.Y); }

        void Stroke(int row)
        {
            if (headless == null)
            {
                var cells = editor.character.cells;
                var colour = editor.controller.color.currentColor;
                // A stroke of the pencil, as the edit path sees one: its start, one edit, its end.
                var edits = editor.controller.edits;
                edits.BeginStroke(ToolTable.Pencil);
                using (cells.Edit())
                    for (int x = 0; x < 8; x++) cells.Set(body.skinX + x, body.skinY + row, colour);
                edits.EndStroke(ToolTable.Pencil);
                Step(24);
                return;
            }
            var host = headless;
            host.MoveMouse(Screen(body.GetPixel(0, row)));
            host.Press();
            Step();
            for (int x = 1; x < 8; x++)
            {
                host.MoveMouse(Screen(body.GetPixel(x, row)));
                Step(3);
            }
            host.Release();
            Step(2);
        }
        void WaitForPage()
        {
            var until = DateTime.UtcNow.AddSeconds(30);
            while (catalog.pageTask is not { IsCompleted: true })
            {
                if (DateTime.UtcNow > until) throw new TimeoutException("the loopback catalogue did not answer");
                Step();
                Thread.Sleep(1);
            }
            Step();
        }

        var minuteMarks = new List<long>();
        var heapMarks = new List<long>();
        var historyMarks = new List<long>();
        int outlinedShown = 0;
        var peak = start;
        void NotePeak()
        {
            var r = renderer.Resident;
            peak = new GpuCounts(Math.Max(peak.textures, r.textures), Math.Max(peak.meshes, r.meshes));
        }
        // Held two frames after a screen closed beyond what was held just before it opened, before
        // anything is collected or idle long enough to go: what the screen itself failed to let go of.
        var beforeOpening = start;
        var leftBehind = new GpuCounts(0, 0);
        void Opening() => beforeOpening = renderer.Resident;
        void Closed()
        {
            Step(2);
            var r = renderer.Resident;
            leftBehind = new GpuCounts(Math.Max(leftBehind.textures, r.textures - beforeOpening.textures), Math.Max(leftBehind.meshes, r.meshes - beforeOpening.meshes));
        }
        var clock = Stopwatch.StartNew();
        for (int round = 0; frames < minutes * 60 * Fps; round++)
        {
            int roundStart = frames;
            // A catalogue skin applied: its face has a few see-through texels for the export check.
            Opening();
            view.newCharacter.ClickCatalogButton();
            WaitForPage();
            catalog.NextPage();
            WaitForPage();
            catalog.RandomPage();
            WaitForPage();
            NotePeak();
            catalog.ApplySkin(round % CatalogCanvas.PageSize);
            Closed();

            master.ClickButtonPencil();
            editor.controller.color.SetColor(new Color((round % 7) / 7f, 0.5f, 1 - (round % 5) / 5f, 1));
            for (int row = 0; row < 4; row++) Stroke((round + row) % 12);
            for (int k = 0; k < 3; k++) { master.ClickButtonUndo(); Step(5); }
            for (int k = 0; k < 2; k++) { master.ClickButtonRedo(); Step(5); }
            master.ClickButtonEraser();
            Stroke((round + 5) % 12);
            Rest();

            Opening();
            view.exportCheck.ExportChecked(() => { });
            Step(30);
            if (view.exportCheck.gameObject.activeSelf)
            {
                outlinedShown++;
                NotePeak();
                view.exportCheck.ClickCancel();
                Closed();
            }

            Opening();
            master.OnClickSelectThemeButton();
            Step(30);
            NotePeak();
            master.selectThemePanel!.SetActive(false);
            Closed();
            themes.ChangeTheThemeWithIndex(round % themes.colorThemes.Length);
            Step(5);


            if (frames - roundStart < RoundFrames) Step(RoundFrames - (frames - roundStart));
            if (frames >= (minuteMarks.Count + 1) * 60 * Fps)
            {
                minuteMarks.Add(Resident());
                heapMarks.Add(GC.GetTotalMemory(false));
                historyMarks.Add(editor.controller.undoRedo.History.Bytes);
            }
        }
        // The theme of the start again: a patterned one keeps its picture of the window drawn.
        themes.ChangeTheThemeWithIndex(startTheme);
        Rest();
        Step(2);
        // Counted before any collection: what the app itself let go of.
        var closed = renderer.Resident;
        long end = Resident(), firstMinute = minuteMarks[0];
        Step(GpuCopies<Texture2D, object>.DefaultIdleFrames + 60);
        var settled = renderer.Resident;

        Console.WriteLine($"soak {(headless != null ? "on the headless host" : "in a window")}: {minutes} simulated minutes ({frames} frames) in {clock.Elapsed.TotalSeconds:0} s; export check shown {outlinedShown} times");
        Console.WriteLine($"  resident memory after the first minute   {firstMinute / 1048576.0,8:0.0} MiB");
        Console.WriteLine($"  resident memory at the end               {end / 1048576.0,8:0.0} MiB   {end / (double)firstMinute:0.00}x   (target at most 1.1x)");
        // The undo history keeps every step (up to its capacity): a whole applied skin is about 140 KiB of it.
        Console.WriteLine("  at each minute, MiB: resident / managed heap / of which the undo history");
        Console.WriteLine("    " + string.Join("  ", minuteMarks.Select((r, k) => $"{r / 1048576.0:0}/{heapMarks[k] / 1048576.0:0.0}/{historyMarks[k] / 1048576.0:0.0}")));
        Console.WriteLine($"  managed heap less the history, last / first minute  {(heapMarks[^1] - historyMarks[^1]) / (double)(heapMarks[0] - historyMarks[0]):0.00}x");
        Console.WriteLine($"  renderer textures, meshes at the start   {start.textures,5} {start.meshes,5}");
        Console.WriteLine($"  most with a screen open                  {peak.textures,5} {peak.meshes,5}");
        Console.WriteLine($"  most left two frames after a screen closed, more than before it opened   {leftBehind.textures} {leftBehind.meshes}   (target 0 0)");
        Console.WriteLine($"  at the end, every screen closed          {closed.textures,5} {closed.meshes,5}   (target: as at the start)");
        Console.WriteLine($"  and after {GpuCopies<Texture2D, object>.DefaultIdleFrames + 60} idle frames              {settled.textures,5} {settled.meshes,5}");
        return 0;
    }

    /// <summary>Resident memory after a full collection, so garbage not yet collected is not counted.</summary>
    private static long Resident()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var p = Process.GetCurrentProcess();
        p.Refresh();
        return p.WorkingSet64;
    }

    /// <summary>A skin service on 127.0.0.1 answering every name with a skin of its own colours, a few texels of the face see-through.</summary>
    private sealed class LoopbackSkins : IDisposable
    {
        private readonly HttpListener listener = new();
        public readonly string address;

        public LoopbackSkins()
        {
            var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
            l.Start();
            int port = ((IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            listener.Start();
            address = $"http://127.0.0.1:{port}";
            _ = Task.Run(Serve);
        }

        private async Task Serve()
        {
            while (listener.IsListening)
            {
                HttpListenerContext ctx;
                try { ctx = await listener.GetContextAsync(); } catch (Exception) { return; }
                byte[] png = Skin(ctx.Request.Url?.AbsolutePath.GetHashCode() ?? 0);
                ctx.Response.ContentLength64 = png.Length;
                await ctx.Response.OutputStream.WriteAsync(png);
                ctx.Response.Close();
            }
        }

        private static byte[] Skin(int seed)
        {
            var t = new Texture2D(64, 64);
            for (int x = 0; x < 64; x++)
                for (int y = 0; y < 64; y++)
                    t.SetPixel32(x, y, new Color32((byte)(x * 4 + seed), (byte)(y * 4), (byte)((x ^ y) * 4 + (seed >> 8)), x is 9 or 10 && y is 50 or 51 ? (byte)0 : (byte)255));
            return t.EncodeToPNG();
        }

        public void Dispose() => listener.Stop();
    }
}
