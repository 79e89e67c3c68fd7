using System.Diagnostics;
using System.Numerics;
using Voxiderm.Engine;
using Voxiderm.Tests.Editor;
using Voxiderm.Tests.Tools;

namespace Voxiderm.Tests.EndToEnd;

/// <summary>
/// The selection and the desktop's clipboard in the real window: the head's front copied onto its
/// back with Ctrl+C and Ctrl+V, and a picture another program put on the clipboard pasted, each
/// found in the autosave.
/// </summary>
public sealed class SelectionEndToEndTests(Display display) : IClassFixture<Display>, IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("voxiderm-select-").FullName;

    public void Dispose() => TestFolders.Remove(dir);

    /// <summary>The screen point of texel (x, y)'s cell in a window of the editor's size, seen from the front or, with <paramref name="back"/>, from behind.</summary>
    private static (int x, int y) CellOnScreen(int x, int y, bool back = false)
    {
        var layout = new EditorHarness();
        if (back) layout.Keys("Ctrl+Keypad1");
        var p = layout.ScreenOf(layout.character.cells.CellAt(x, y)!);
        return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
    }

    /// <summary>A drag with the left button, a step at a time, as a hand makes it.</summary>
    private static void Drag(RunningApp app, (int x, int y) from, (int x, int y) to)
    {
        app.MoveTo(from.x, from.y);
        Thread.Sleep(300);
        app.Xdotool("mousedown", "1");
        Thread.Sleep(300);
        for (int k = 1; k <= 4; k++)
        {
            app.MoveTo(from.x + (to.x - from.x) * k / 4, from.y + (to.y - from.y) * k / 4);
            Thread.Sleep(150);
        }
        Thread.Sleep(300);
        app.Xdotool("mouseup", "1");
        Thread.Sleep(300);
    }

    private static void Keys(RunningApp app, params string[] keys)
    {
        foreach (var key in keys)
        {
            app.Key(key);
            Thread.Sleep(400);
        }
    }

    /// <summary>The autosave written after <paramref name="since"/> once it satisfies <paramref name="holds"/>, or null.</summary>
    private static Texture2D? AutosaveOnce(RunningApp app, DateTime since, Func<Texture2D, bool> holds)
    {
        Texture2D? found = null;
        SpinWait.SpinUntil(() =>
        {
            if (!File.Exists(app.autosave) || File.GetLastWriteTimeUtc(app.autosave) <= since) return false;
            if (ImageDecoder.TryLoadFile(app.autosave, out var saved) != ImageError.None || !holds(saved!)) return false;
            found = saved;
            return true;
        }, TimeSpan.FromSeconds(45));
        return found;
    }

    [SkippableFact]
    public void TheHeadsFrontCopiedWithCtrlCAndPastedOnItsBackWithCtrlVIsInTheAutosave()
    {
        using var app = RunningApp.Shown(display, dir);
        var skin = new EditorHarness().character.skin;
        var front = Enumerable.Range(8, 8).SelectMany(x => Enumerable.Range(48, 8).Select(y => (x, y))).ToList();
        Assert.Contains(front, t => skin.GetPixel32(t.x, t.y) != skin.GetPixel32(t.x + 16, t.y));

        app.Shortcut("s");
        Drag(app, CellOnScreen(8, 55), CellOnScreen(15, 48));
        Keys(app, "ctrl+c");
        if (Display.FindOnPath("xclip") != null)
        {
            // The desktop's clipboard holds the piece as a picture other programs paste.
            var types = RunningApp.Run(display.name!, "xclip", "-selection", "clipboard", "-o", "-t", "TARGETS");
            Assert.Contains("image/png", types.Split('\n'));
        }
        Keys(app, "ctrl+KP_1");
        var back = CellOnScreen(28, 51, back: true);
        app.MoveTo(back.x, back.y);
        Thread.Sleep(300);
        var pasted = DateTime.UtcNow;
        Keys(app, "ctrl+v", "Return");

        var saved = AutosaveOnce(app, pasted, s => front.All(t => s.GetPixel32(t.x + 16, t.y) == skin.GetPixel32(t.x, t.y)));
        Assert.False(app.HasExited, "the app ended on its own");
        Assert.True(saved != null, "no autosave with the head's front on its back was written");
        // The front is as it was, and nothing else changed.
        var changed = RunningApp.ChangedTexels(app.autosave);
        Assert.All(changed, t => Assert.True(t.x is >= 24 and < 32 && t.y is >= 8 and < 16, $"texel {t} is not on the head's back"));
    }

    [SkippableFact]
    public void APictureAnotherProgramPutOnTheClipboardPastesOntoTheBodysFront()
    {
        Skip.If(display.name == null, display.whyMissing);
        Skip.If(Display.FindOnPath("xclip") == null, "xclip is not installed");
        using var app = RunningApp.Shown(display, dir);
        var magenta = new Color32(255, 0, 255, 255);
        var psi = new ProcessStartInfo("xclip") { RedirectStandardInput = true, RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-selection", "clipboard", "-t", "image/png", "-i" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.name;
        using (var xclip = Process.Start(psi)!)
        {
            xclip.StandardInput.BaseStream.Write(EditorHarness.Filled(magenta, 16, 16).EncodeToPNG());
            xclip.StandardInput.Close();
            Assert.True(xclip.WaitForExit(10_000));
        }

        var (x, y) = RunningApp.BodyFront;
        app.MoveTo(x, y);
        Thread.Sleep(300);
        var pasted = DateTime.UtcNow;
        Keys(app, "ctrl+v", "Return");

        var saved = AutosaveOnce(app, pasted, _ => RunningApp.ChangedTexels(app.autosave).Count > 0);
        Assert.True(saved != null, "no autosave with the picture was written");
        // Reduced to fit the body's front (8 wide): a square of 8 by 8 texels on it.
        var changed = RunningApp.ChangedTexels(app.autosave);
        Assert.Equal(64, changed.Count);
        Assert.All(changed, t => Assert.Equal(magenta, t.colour));
        Assert.Equal(Enumerable.Range(20, 8), changed.Select(t => t.x).Distinct().Order());
        Assert.Equal(8, changed.Select(t => t.y).Distinct().Count());
    }
}
