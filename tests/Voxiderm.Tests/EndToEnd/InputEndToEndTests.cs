using System.Diagnostics;
using System.Numerics;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.EndToEnd;

/// <summary>The real window driven by xdotool: a quick click on a control, and a dialog answered from the keyboard.</summary>
public sealed class InputEndToEndTests(Display display) : IClassFixture<Display>
{
    [SkippableFact]
    public void AQuickClickMovedOntoTheColourButtonOpensTheColourScreen()
    {
        using var app = Start();
        // Where the editor lays out the colour button and the card it opens, in a window of this size.
        var layout = new EditorHarness();
        var button = layout.editor.view.masterCavas.buttonColor.gameObject.GetComponent<RectLayout>()!.screenRect.center;
        layout.Click(layout.editor.view.masterCavas.buttonColor);
        layout.Step();
        var card = layout.editor.view.colorOptionCanvas.transform.GetChild(0).gameObject.GetComponent<RectLayout>()!.screenRect;
        var inCard = new Vector2(card.x + card.width / 2, card.y + 8);
        var open = new Vector2(layout.host.ScreenWidth - 20, layout.host.ScreenHeight - 20);

        var before = app.Screenshot();
        Assert.NotEqual(Look.Panel.ToColor32(), Pixel(before, inCard));

        // One xdotool call: the pointer jumps onto the button, pressed and let go at once.
        app.Xdotool("mousemove", "--window", app.window, $"{button.X:0}", $"{button.Y:0}", "click", "1");
        Texture2D? after = null;
        bool opened = Eventually(() => Near(Pixel(after = app.Screenshot(), inCard), Look.Panel.ToColor32()), TimeSpan.FromSeconds(10));
        Assert.True(opened, $"no colour card at {inCard}: {Pixel(after!, inCard)}");
        // The view behind it is dimmed.
        Assert.True(Brightness(Pixel(after!, open)) < 0.8f * Brightness(Pixel(before, open)), "the view behind the colour screen is not dimmed");
    }

    [SkippableFact]
    public void CtrlNArrowsAndEnterChooseTheDefaultSkin()
    {
        // The app opens a skin that is magenta all over; the default skin replaces it.
        using var app = Start(EditorHarness.Filled(new Color32(255, 0, 255, 255)));
        app.Xdotool("windowfocus", "--sync", app.window);
        foreach (var key in new[] { "ctrl+n", "Down", "Down", "Up", "Up", "Return" })
        {
            Thread.Sleep(400);
            app.Xdotool("key", key);
        }

        AssertAutosaveHoldsTheDefaultSkin(app);
    }

    [SkippableFact]
    public void AClickOnDefaultSkinOverTheModelPaintsNothingWithThePencil()
    {
        using var app = Start(EditorHarness.Filled(new Color32(255, 0, 255, 255)));
        // A point of the "Default skin" choice with a cell of the model behind it whose colour is not the paint colour.
        var layout = new EditorHarness();
        var choice = layout.editor.view.newCharacter.gameObject.GetComponentsInChildren<Button>(includeInactive: true)
            .Single(b => b.gameObject.name == "Button Default skin");
        layout.Keys("Ctrl+N");
        var rect = choice.GetComponent<RectLayout>()!.screenRect;
        var paint = layout.editor.controller.color.currentColor;
        var over = Enumerable.Range(1, 19).SelectMany(i => Enumerable.Range(1, 3).Select(j => new Vector2(rect.x + rect.width * i / 20, rect.y + rect.height * j / 4)))
            .First(p => layout.editor.controller.edits.TryPick(p, out var t) && layout.character.cells.Get(t.x, t.y) != paint);

        app.Xdotool("windowfocus", "--sync", app.window);
        foreach (var key in new[] { "b", "ctrl+n" })
        {
            Thread.Sleep(400);
            app.Xdotool("key", key);
        }
        Thread.Sleep(600);
        app.Xdotool("mousemove", "--window", app.window, $"{over.X:0}", $"{over.Y:0}", "click", "1");

        AssertAutosaveHoldsTheDefaultSkin(app);
    }

    /// <summary>The autosave, rewritten every few seconds, comes to hold the default skin.</summary>
    private static void AssertAutosaveHoldsTheDefaultSkin(RunningApp app)
    {
        var expected = new EditorHarness();
        expected.character.UpdateSkinFromPixels();
        var want = Storage.StorageHarness.Texels(expected.character.skin);
        Color32[]? saved = null;
        bool replaced = Eventually(() =>
        {
            saved = File.Exists(app.autosave) && ImageDecoder.TryLoadFile(app.autosave, out var image) == ImageError.None ? Storage.StorageHarness.Texels(image!) : null;
            return saved != null && saved.SequenceEqual(want);
        }, TimeSpan.FromSeconds(40));
        Assert.True(replaced, saved == null ? "no autosave was written" : $"the autosave differs from the default skin in {saved.Zip(want).Count(p => p.First != p.Second)} texels");
    }

    /// <summary>Asks every fifth of a second until the answer is yes or the time is up.</summary>
    private static bool Eventually(Func<bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > timeout) return false;
            Thread.Sleep(200);
        }
        return true;
    }

    private static Color32 Pixel(Texture2D shot, Vector2 p) => shot.GetPixel32((int)p.X, shot.height - 1 - (int)p.Y);

    private static bool Near(Color32 a, Color32 b) => Math.Abs(a.r - b.r) <= 4 && Math.Abs(a.g - b.g) <= 4 && Math.Abs(a.b - b.b) <= 4;

    private static float Brightness(Color32 c) => (c.r + c.g + c.b) / 3f;

    /// <summary>The app in its window, opening <paramref name="skin"/> when given.</summary>
    private RunningApp Start(Texture2D? skin = null)
    {
        Skip.If(display.name == null, display.whyMissing);
        Skip.If(Display.FindOnPath("xdotool") == null || Display.FindOnPath("import") == null, "xdotool or imagemagick is not installed");
        return new RunningApp(display.name!, skin);
    }

    /// <summary>The app in its window, with folders of its own; ended, and its folders removed, when disposed.</summary>
    private sealed class RunningApp : IDisposable
    {
        private readonly Process process;
        private readonly string display, dir, shots;
        private int shotCount;
        public string window { get; } = "";
        public string autosave { get; }

        public RunningApp(string display, Texture2D? skin)
        {
            this.display = display;
            dir = Directory.CreateTempSubdirectory("voxiderm-input-").FullName;
            string data = Path.Combine(dir, "data");
            autosave = Path.Combine(data, "autosave.png");
            shots = Path.Combine(dir, "shots");
            Directory.CreateDirectory(shots);
            var args = new List<string> { AppProcess.Dll, "--skip-start", "--data-dir", data, "--storage-root", Path.Combine(dir, "storage"), "--no-ads" };
            if (skin != null)
            {
                args.Add(Path.Combine(dir, "skin.png"));
                File.WriteAllBytes(args[^1], skin.EncodeToPNG());
            }
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            psi.Environment["HOME"] = dir;
            process = Process.Start(psi)!;
            _ = process.StandardError.ReadToEndAsync();
            _ = process.StandardOutput.ReadToEndAsync();
            try
            {
                string found = "";
                Eventually(() => (found = Xdotool("search", "--name", "^Voxiderm$").Split('\n')[0]) != "" || process.HasExited, TimeSpan.FromSeconds(30));
                Assert.True(found != "", "the window did not open");
                window = found;
                // Its first frames are drawn once it has looked for an autosave to restore.
                string log = Path.Combine(data, "voxiderm.log");
                Assert.True(Eventually(() => File.Exists(log) && File.ReadAllText(log).Contains("autosave"), TimeSpan.FromSeconds(30)), "the editor did not start");
                Thread.Sleep(500);
            }
            catch
            {
                Dispose();
                throw;
            }
        }

        public string Xdotool(params string[] args) => EndToEnd.Xdotool.Run(display, args);

        /// <summary>The window as it is on screen now.</summary>
        public Texture2D Screenshot()
        {
            string file = Path.Combine(shots, $"{shotCount++}.png");
            var psi = new ProcessStartInfo("import") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { "-window", window, file }) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            using (var p = Process.Start(psi)!) p.WaitForExit(20_000);
            Assert.Equal(ImageError.None, ImageDecoder.TryLoadFile(file, out var shot));
            return shot!;
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill(true);
            process.WaitForExit(10_000);
            process.Dispose();
            TestFolders.Remove(dir);
        }
    }
}
