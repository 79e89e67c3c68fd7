using Main.Controller;
using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Platform;
using Voxiderm.Tests.Editor;
using Voxiderm.Tests.Tools;
using static Voxiderm.Tests.Storage.Fixtures;

namespace Voxiderm.Tests.Storage;

/// <summary>
/// Which file the skin belongs to is part of each step: undoing an Open brings back the file (or
/// none) the skin had, so a Save after it never writes another skin into the file opened; the
/// mark follows the arms and, without a file, the skin it started as.
/// </summary>
public sealed class FileInHistoryTests : IDisposable
{
    private readonly StorageHarness s = new();
    public void Dispose() => s.Dispose();

    private readonly RecordingSaveChooser chooser = new();

    private EditorHarness Start() => s.Start(e => e.world.Services.Set<ISaveChooser>(chooser));

    private static string Title(EditorHarness h) => h.host.windowTitle;

    private void Open(EditorHarness h, string path) => s.Open(h, path);

    private static void Paint(EditorHarness h, int i) => SkinFileDriver.PaintHead(h, i);

    [Theory]
    [InlineData("untitled")]
    [InlineData("another file")]
    public void UndoingAnOpenBringsBackTheFileBeforeItAndSaveNeverWritesIntoTheOneOpened(string before)
    {
        string work1 = s.Write("skins/work1.png", Png(64, 64, Blue));
        string work0 = s.Write("skins/work0.png", Png(64, 64, Red));
        byte[] work1Bytes = File.ReadAllBytes(work1);
        var h = Start();
        if (before == "another file") Open(h, work0);
        string titleBefore = before == "another file" ? "work0.png - Voxiderm" : "Untitled - Voxiderm";
        Assert.Equal(titleBefore, Title(h));

        Open(h, work1);
        Assert.Equal("work1.png - Voxiderm", Title(h));
        h.Keys("Ctrl+Z");
        Assert.Equal(titleBefore, Title(h));

        h.Keys("Ctrl+S");
        // Untitled asks for a name; the other file is written with what it holds; work1.png is never touched.
        Assert.Equal(before == "untitled" ? 1 : 0, chooser.asked.Count);
        Assert.Equal(work1Bytes, File.ReadAllBytes(work1));
        if (before == "another file") Assert.Equal(Red, StorageHarness.Decode(work0).GetPixel32(8, 8));

        h.Keys("Ctrl+Y");
        Assert.Equal("work1.png - Voxiderm", Title(h));
        Assert.Equal(Blue, h.character.cells.Get(8, 8).ToColor32());
    }

    [Fact]
    public void TheFileOfEachStepIsKeptAcrossARestart()
    {
        string work1 = s.Write("skins/work1.png", Png(64, 64, Blue));
        var h = Start();
        Paint(h, 2);
        Assert.Equal("*Untitled - Voxiderm", Title(h));
        Open(h, work1);
        Paint(h, 4);
        Assert.Equal("*work1.png - Voxiderm", Title(h));
        h.character.autoSave.SaveOnExit();

        var again = Start();
        again.Step();
        Assert.Equal("*work1.png - Voxiderm", Title(again));
        again.Keys("Ctrl+Z");
        Assert.Equal("work1.png - Voxiderm", Title(again));
        again.Keys("Ctrl+Z");
        // Before the open: the painted default skin, untitled, marked as differing from what it started as.
        Assert.Equal("*Untitled - Voxiderm", Title(again));
        Assert.Null(again.character.file.path);
        again.Keys("Ctrl+Z");
        Assert.Equal("Untitled - Voxiderm", Title(again));
        again.Keys("Ctrl+Y");
        again.Keys("Ctrl+Y");
        Assert.Equal("work1.png - Voxiderm", Title(again));
    }

    [Fact]
    public void AfterASaveARedoneOpenIsComparedWithWhatTheFileHoldsNow()
    {
        string work1 = s.Write("skins/work1.png", Png(64, 64, Blue));
        var h = Start();
        Open(h, work1);
        Paint(h, 2);
        h.Keys("Ctrl+S");
        Assert.Equal("work1.png - Voxiderm", Title(h));
        h.Keys("Ctrl+Z");
        h.Keys("Ctrl+Z");
        Assert.Equal("Untitled - Voxiderm", Title(h));
        // The open made again shows the skin as it was opened, which the file no longer holds.
        h.Keys("Ctrl+Y");
        Assert.Equal("*work1.png - Voxiderm", Title(h));
        h.Keys("Ctrl+Y");
        Assert.Equal("work1.png - Voxiderm", Title(h));
    }

    [Theory]
    [InlineData("untitled")]
    [InlineData("a file")]
    public void AnArmsSwitchMarksTheTitleAndItsUndoTakesTheMarkAway(string what)
    {
        var h = Start();
        string name = "Untitled";
        if (what == "a file")
        {
            Open(h, s.Write("skins/classic.png", Png(64, 64, Blue)));
            name = "classic.png";
        }
        Assert.Equal($"{name} - Voxiderm", Title(h));
        h.host.Tap(KeyCode.A);
        h.Step();
        Assert.Equal($"*{name} - Voxiderm", Title(h));
        h.Keys("Ctrl+Z");
        Assert.Equal($"{name} - Voxiderm", Title(h));
    }

    [Fact]
    public void TheDefaultSkinOverItselfKeepsRedo()
    {
        var h = Start();
        var undo = h.editor.controller.undoRedo;
        Paint(h, 2);
        h.Keys("Ctrl+Z");
        Assert.Equal(1, undo.RedoCount);
        h.character.LoadDefaultSkin();
        h.Step();
        Assert.Equal(1, undo.RedoCount);
        Assert.Equal("Untitled - Voxiderm", Title(h));
        // A replacement that changes the skin is a step, and empties redo.
        h.character.ImportImage(Image(64, 64, Blue), SkinSource.Picture);
        h.Step();
        Assert.Equal(0, undo.RedoCount);
    }
}
