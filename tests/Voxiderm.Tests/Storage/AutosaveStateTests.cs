using Main.Controller;
using Main.Model;
using Main.View;
using Voxiderm.Engine;
using Voxiderm.Platform;
using Voxiderm.Tests.Editor;
using Voxiderm.Tests.Tools;
using static Voxiderm.Tests.Storage.Fixtures;

namespace Voxiderm.Tests.Storage;

/// <summary>
/// What an autosave restores is one state: each record beside autosave.png names the skin it
/// belongs to, so a crash between the renames never puts one state's file, arms or history on
/// another's texels; and what is said of a failing autosave is so.
/// </summary>
public sealed class AutosaveStateTests : IDisposable
{
    private readonly StorageHarness s = new();
    public void Dispose() => s.Dispose();

    private static readonly string[] SideRecords = { AutosaveArms.FileName, AutosaveFile.FileName, AutosaveHistory.FileName };

    private static void Tick(EditorHarness h)
    {
        if (h.character.autoSave.write != null) StorageHarness.FinishAutosave(h);
        h.host.Advance(h.world, AutoSaveController.Interval + 0.1f);
        StorageHarness.FinishAutosave(h);
    }

    private Dictionary<string, byte[]> Files() => new[] { AutoSaveController.FileName }.Concat(SideRecords)
        .ToDictionary(f => f, f => File.ReadAllBytes(Path.Combine(s.dataDir, f)));

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ACrashBetweenTheRenamesRestoresOneStateAndSaveNeverWritesItIntoTheOtherStatesFile(int landed)
    {
        string a = s.Write("skins/A.png", ArmSkins.For(ArmVariant.Classic).EncodeToPNG());
        byte[] aBytes = File.ReadAllBytes(a);
        var h = s.Start();
        s.pickAnswer = a;
        h.Keys("Ctrl+O");
        Tick(h);
        var stateA = Files();
        // State B: another skin, slim and without a file.
        var b = ArmSkins.For(ArmVariant.Slim);
        h.character.ImportImage(b, SkinSource.Picture);
        h.Step();
        Tick(h);
        var stateB = Files();
        h.character.autoSave.SaveOnExit();

        // As a kill after B's PNG and the first records of B were renamed into place leaves them.
        foreach (var (file, bytes) in stateA) File.WriteAllBytes(Path.Combine(s.dataDir, file), bytes);
        File.WriteAllBytes(s.autosave, stateB[AutoSaveController.FileName]);
        foreach (var file in SideRecords.Take(landed)) File.WriteAllBytes(Path.Combine(s.dataDir, file), stateB[file]);

        var chooser = new RecordingSaveChooser();
        var next = s.Start(e => e.world.Services.Set<ISaveChooser>(chooser));
        Assert.Equal(ArmVariant.Slim, next.character.arms.variant);
        Assert.Equal(ArmSkins.Shown(b, ArmVariant.Slim), next.character.CurrentPixelColors());
        Assert.Equal("Untitled - Voxiderm", next.host.windowTitle);
        // Only B's own history is taken up: A's steps lead to another skin.
        Assert.Equal(landed == 3 ? 3 : 0, next.editor.controller.undoRedo.UndoCount);
        next.Keys("Ctrl+S");
        Assert.Single(chooser.asked);
        Assert.Equal(aBytes, File.ReadAllBytes(a));
    }

    [Theory]
    [InlineData("victim.txt", true, "Untitled - Voxiderm")]
    [InlineData("skins/own.png", false, "Untitled - Voxiderm")]
    [InlineData("skins/own.png", true, "*own.png - Voxiderm")]
    public void TheFileNamedBesideTheAutosaveIsTrustedOnlyWhenItIsAPngTiedToTheRestoredSkin(string named, bool fingerprinted, string title)
    {
        string victim = s.Write("victim.txt", "the user's notes"u8.ToArray());
        s.Write("skins/own.png", Png(64, 64, Red));
        var skin = Image(64, 64, Blue);
        File.WriteAllBytes(s.autosave, skin.EncodeToPNG());
        var fingerprint = AutosaveHistory.Fingerprint(fingerprinted ? skin : Image(64, 64, Red), ArmVariant.Classic);
        File.WriteAllText(Path.Combine(s.dataDir, AutosaveFile.FileName), $"{Path.Combine(s.root, named)}\n{Convert.ToHexStringLower(fingerprint)}\n");

        var h = s.Start(e => e.world.Services.Set<ISaveChooser>(new RecordingSaveChooser()));
        Assert.Equal(title, h.host.windowTitle);
        h.Keys("Ctrl+S");
        Assert.Equal("the user's notes", File.ReadAllText(victim));
    }

    [Fact]
    public void AFailingAutosaveNamesTheFileThatFailedAndTheLeavePromptSaysSo()
    {
        // A folder stands where the history file goes: autosave.png is written, the history is not.
        string history = Path.Combine(s.dataDir, AutosaveHistory.FileName);
        Directory.CreateDirectory(history);
        var h = s.Start();
        SkinFileDriver.PaintHead(h, 2);
        Tick(h);
        var error = h.editor.view.errorCanvas;
        Assert.True(error.gameObject.activeSelf);
        Assert.Equal("Autosave Failed", error.title.text);
        Assert.Contains(AutosaveHistory.FileName, error.info.text);
        Assert.DoesNotContain(AutoSaveController.FileName, error.info.text);

        h.Keys("Escape");
        h.Keys("Escape");
        var m = h.editor.view.masterCavas;
        Assert.True(m.exitPopup.activeSelf);
        Assert.Equal(MasterCanvas.ExitNotKeptText, m.exitInfo.text);
        Assert.True(m.exitSaveAs.gameObject.activeInHierarchy);
        h.Keys("Escape");

        // Once an autosave is written again, the prompt says the skin is kept.
        Directory.Delete(history);
        SkinFileDriver.PaintHead(h, 4);
        Tick(h);
        h.Keys("Escape");
        Assert.Equal(MasterCanvas.ExitKeptText, m.exitInfo.text);
        Assert.False(m.exitSaveAs.gameObject.activeInHierarchy);
    }

    [Fact]
    public void RedoKeptByATapThatChangedNothingIsTheRedoOfTheNextStart()
    {
        var h = s.Start();
        var undo = h.editor.controller.undoRedo;
        SkinFileDriver.PaintHead(h, 2);
        h.Keys("Ctrl+Z");
        Tick(h);
        // A tap on the background: nothing painted.
        h.host.MoveMouse(new System.Numerics.Vector2(1100, 650));
        h.Step();
        h.host.Press(); h.Step(); h.host.Release(); h.Step();
        Tick(h);
        Assert.Equal(1, undo.RedoCount);
        h.character.autoSave.SaveOnExit();

        var next = s.Start();
        Assert.Equal(1, next.editor.controller.undoRedo.RedoCount);
    }
}
