using Main.Controller;
using Voxiderm.Engine;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.EndToEnd;

/// <summary>
/// The file the skin belongs to, as the real app keeps it: across a kill between the autosave's
/// writes, and through the undo of an Open followed by Ctrl+S.
/// </summary>
public sealed class FileStateEndToEndTests(Display display) : IClassFixture<Display>, IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("voxiderm-filestate-").FullName;

    public void Dispose() => TestFolders.Remove(dir);

    private string Skin(string name, Texture2D image)
    {
        string path = Path.Combine(dir, name);
        File.WriteAllBytes(path, image.EncodeToPNG());
        return path;
    }

    private string Title(RunningApp app) => app.Xdotool("getwindowname", app.window);

    private static bool WaitFor(Func<bool> done, string what, RunningApp app)
    {
        bool ok = SpinWait.SpinUntil(done, TimeSpan.FromSeconds(45));
        Assert.False(app.HasExited, $"the app ended on its own while waiting for {what}");
        Assert.True(ok, $"no {what}");
        return ok;
    }

    [SkippableFact]
    public void AKillBetweenTheAutosavesWritesNeverTitlesOneSkinWithAnothersFileNorPutsItOnOtherArms()
    {
        Skip.If(display.name == null, display.whyMissing);
        Skip.If(Display.FindOnPath("xdotool") == null, "xdotool is not installed");
        string a = Skin("A.png", ArmSkins.For(ArmVariant.Classic));
        string b = Skin("B.png", ArmSkins.For(ArmVariant.Slim));
        byte[] aBytes = File.ReadAllBytes(a);
        string data = Path.Combine(dir, "data");
        string fileRecord = Path.Combine(data, AutosaveFile.FileName), history = Path.Combine(data, AutosaveHistory.FileName);

        // A run that keeps A.png, classic, wholly.
        using (var first = new RunningApp(display.name!, dir, a))
        {
            WaitFor(() => File.Exists(history) && File.Exists(fileRecord) && File.ReadAllText(fileRecord).StartsWith(a, StringComparison.Ordinal), "autosave of A.png", first);
            first.Kill();
        }

        // A run that opens B.png (slim) and is killed once the tick has renamed the PNG, before the records beside it.
        var pause = new Dictionary<string, string> { ["VOXIDERM_WRITE_PAUSE_MS"] = "4000" };
        var written = File.GetLastWriteTimeUtc(Path.Combine(data, AutoSaveController.FileName));
        using (var second = new RunningApp(display.name!, dir, pause, b))
        {
            WaitFor(() => File.GetLastWriteTimeUtc(Path.Combine(data, AutoSaveController.FileName)) > written, "autosave of B.png's skin", second);
            second.Kill();
        }
        Assert.StartsWith(a, File.ReadAllText(fileRecord));

        // The next start shows B's texels on the arms they were painted for, and not as A.png's.
        using (var third = RunningApp.Shown(display, dir))
        {
            Assert.Equal("Untitled - Voxiderm", Title(third));
            third.RequestClose();
            Assert.Equal(0, third.WaitForExit());
        }
        Assert.Equal("slim", File.ReadAllLines(Path.Combine(data, AutosaveArms.FileName))[0]);
        Assert.Equal(aBytes, File.ReadAllBytes(a));
    }

    [SkippableFact]
    public void UndoingAnOpenThenSavingAsksForANameAndLeavesTheOpenedFileAlone()
    {
        string work1 = Skin("work1.png", ArmSkins.For(ArmVariant.Classic));
        byte[] before = File.ReadAllBytes(work1);
        Skip.If(display.name == null, display.whyMissing);
        Skip.If(Display.FindOnPath("xdotool") == null || Display.FindOnPath("import") == null, "xdotool or import is not installed");
        using var app = new RunningApp(display.name!, dir, work1);
        app.WaitForWindow();
        WaitFor(() => Title(app) == "work1.png - Voxiderm", "title naming work1.png", app);

        app.Key("ctrl+z");
        WaitFor(() => Title(app) == "Untitled - Voxiderm", "untitled title after the undo", app);
        var shown = app.Shot();
        app.Key("ctrl+s");
        // Save As opens (the app's own browser here): the window changes, and work1.png stays as it was.
        app.WaitForScreen(s => s.Differs(shown, 0, 0, s.width, s.height), "the Save As dialog");
        Thread.Sleep(500);
        Assert.Equal(before, File.ReadAllBytes(work1));
        app.Key("Escape");
        app.Key("ctrl+y");
        WaitFor(() => Title(app) == "work1.png - Voxiderm", "title naming work1.png after the redo", app);
        app.RequestClose();
        Assert.Equal(0, app.WaitForExit());
        Assert.Equal(before, File.ReadAllBytes(work1));
    }
}
