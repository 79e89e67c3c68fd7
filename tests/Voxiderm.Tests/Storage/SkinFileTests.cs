using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Tests.Editor;
using Voxiderm.Tests.Engine;
using Voxiderm.Tests.Tools;

namespace Voxiderm.Tests.Storage;

/// <summary>
/// The skin's file as a desktop user meets it, through keys and the pointer: the title names it and
/// marks changes not in it, Open, Save and Save As write it, and the new-skin dialog lists the recent files.
/// </summary>
public sealed class SkinFileTests : IDisposable
{
    private readonly StorageHarness s = new();

    public void Dispose() => s.Dispose();

    private string SkinFile(string relative, Color32 fill) => s.Write(relative, Fixtures.Png(64, 64, fill));

    private static string Title(EditorHarness h) => h.host.windowTitle;

    private void Open(EditorHarness h, string path) => s.Open(h, path);

    private static void Paint(EditorHarness h, int i) => SkinFileDriver.PaintHead(h, i);

    private static Color32 HeadTexel(Texture2D skin, int i)
    {
        var face = SkinLayout.Faces(SkinLayout.Parts.Single(p => p.name == "head"), clothing: false).Single(f => f.side == FaceSide.Front);
        return skin.GetPixel32(face.skinX + i, face.skinY + 3);
    }

    [Fact]
    public void TheTitleNamesTheFileAndMarksWhatIsNotInItAcrossOpenPaintSaveUndoAndRestart()
    {
        string file = SkinFile("skins/blue.png", Fixtures.Blue);
        var h = s.Start();
        Assert.Equal("Untitled - Voxiderm", Title(h));

        Open(h, file);
        Assert.Equal("blue.png - Voxiderm", Title(h));
        Paint(h, 2);
        Assert.Equal("*blue.png - Voxiderm", Title(h));
        h.Keys("Ctrl+Z");
        Assert.Equal("blue.png - Voxiderm", Title(h));
        h.Keys("Ctrl+Y");
        Assert.Equal("*blue.png - Voxiderm", Title(h));

        h.Keys("Ctrl+S");
        Assert.Equal("blue.png - Voxiderm", Title(h));
        var saved = StorageHarness.Decode(file);
        Assert.NotEqual(Fixtures.Blue, HeadTexel(saved, 2));
        // Back before the save differs from the file; forward again is what it holds.
        h.Keys("Ctrl+Z");
        Assert.Equal("*blue.png - Voxiderm", Title(h));
        h.Keys("Ctrl+Y");
        Assert.Equal("blue.png - Voxiderm", Title(h));

        // Painted again and left: the next start shows the work, its file, and the mark.
        Paint(h, 5);
        h.character.autoSave.SaveOnExit();
        var again = s.Start();
        again.Step();
        Assert.Equal("*blue.png - Voxiderm", Title(again));
        Assert.Equal(Path.GetFullPath(file), again.character.file.path);
        again.Keys("Ctrl+S");
        Assert.Equal("blue.png - Voxiderm", Title(again));
        Assert.NotEqual(Fixtures.Blue, HeadTexel(StorageHarness.Decode(file), 5));

        // A skin without a file is untitled again.
        again.Keys("Ctrl+N");
        again.Click(SkinDialogTests.Choice(again.editor.view.newCharacter, "Default skin"));
        Assert.Equal("Untitled - Voxiderm", Title(again));
    }

    [Theory]
    [InlineData(128, 128, "Unsupported Skin Size.")]
    [InlineData(0, 0, "Can't Open Image")]
    public void OpenIsAnImportWithItsRefusalsAndItsUndoStep(int width, int height, string refusal)
    {
        string blue = SkinFile("skins/blue.png", Fixtures.Blue);
        string refused = width > 0 ? s.Write("skins/big.png", Fixtures.Png(width, height, Fixtures.Red)) : s.Write("skins/notes.png", "not an image"u8.ToArray());
        var h = s.Start();
        var before = h.character.cells.Get(8, 8);
        Open(h, blue);
        Assert.Equal(Fixtures.Blue, h.character.cells.Get(8, 8).ToColor32());

        Open(h, refused);
        Assert.Equal(refusal, h.editor.view.errorCanvas.title.text);
        Assert.Equal(Fixtures.Blue, h.character.cells.Get(8, 8).ToColor32());
        Assert.Equal("blue.png - Voxiderm", Title(h));

        // The open is one step: undone, the skin before it is back with the file it had (none),
        // and redone, the file opened is the skin's again.
        h.Keys("Escape");
        h.Keys("Ctrl+Z");
        Assert.Equal(before, h.character.cells.Get(8, 8));
        Assert.Equal("Untitled - Voxiderm", Title(h));
        Assert.Null(h.character.file.path);
        h.Keys("Ctrl+Y");
        Assert.Equal(Fixtures.Blue, h.character.cells.Get(8, 8).ToColor32());
        Assert.Equal("blue.png - Voxiderm", Title(h));
    }

    [SkippableFact]
    public void ASaveThatCannotBeWrittenKeepsTheOldFileAndSaysSo()
    {
        string file = SkinFile("locked/blue.png", Fixtures.Blue);
        byte[] before = File.ReadAllBytes(file);
        var h = s.Start();
        Open(h, file);
        Paint(h, 2);
        Skip.IfNot(ReadOnlyFolder.TryMake(Path.GetDirectoryName(file)!), "no way to make a folder read-only here");

        h.Keys("Ctrl+S");

        var error = h.editor.view.errorCanvas;
        Assert.True(error.gameObject.activeSelf);
        Assert.Equal(ErrorCanvas.CantSaveFile("blue.png", "the folder is not writable"), (error.title.text, error.info.text));
        Assert.Equal(before, File.ReadAllBytes(file));
        Assert.Equal(new[] { "blue.png" }, Directory.GetFiles(Path.GetDirectoryName(file)!).Select(Path.GetFileName));
        Assert.Equal("*blue.png - Voxiderm", Title(h));
    }

    /// <summary>Entries of <paramref name="folder"/> that are temporary files of a write.</summary>
    private static string[] Temporaries(string folder) => Directory.GetFiles(folder, "*.tmp").Select(Path.GetFileName).ToArray()!;

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void CtrlSThroughALinkWritesTheFileItNamesAndTheLinkStays(bool chain)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "symbolic links as Linux makes them");
        string real = SkinFile("art/blue.png", Fixtures.Blue);
        Directory.CreateDirectory(Path.Combine(s.root, "skins"));
        string link = Path.Combine(s.root, "skins", "current.png");
        if (chain)
        {
            File.CreateSymbolicLink(Path.Combine(s.root, "skins", "middle.png"), "../art/blue.png");
            File.CreateSymbolicLink(link, "middle.png");
        }
        else File.CreateSymbolicLink(link, "../art/blue.png");
        var h = s.Start();
        Open(h, link);
        Paint(h, 2);

        h.Keys("Ctrl+S");

        Assert.False(h.editor.view.errorCanvas.gameObject.activeSelf);
        Assert.Equal("current.png - Voxiderm", Title(h));
        Assert.Equal(chain ? "middle.png" : "../art/blue.png", new FileInfo(link).LinkTarget);
        Assert.NotEqual(Fixtures.Blue, HeadTexel(StorageHarness.Decode(real), 2));
        Assert.Equal(Fixtures.Blue, HeadTexel(StorageHarness.Decode(real), 3));
        Assert.Empty(Temporaries(Path.GetDirectoryName(real)!).Concat(Temporaries(Path.GetDirectoryName(link)!)));
    }

    [SkippableTheory]
    [InlineData("fifo")]
    [InlineData("directory")]
    public void CtrlSOntoWhatIsNoLongerAFileIsRefusedAndSaysSo(string becomes)
    {
        string file = SkinFile("skins/blue.png", Fixtures.Blue);
        var h = s.Start();
        Open(h, file);
        Paint(h, 2);
        File.Delete(file);
        if (becomes == "directory") Directory.CreateDirectory(file);
        else
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [file]);
            mkfifo.WaitForExit();
            Skip.If(mkfifo.ExitCode != 0, "a FIFO cannot be made here");
        }

        h.Keys("Ctrl+S");

        var error = h.editor.view.errorCanvas;
        Assert.True(error.gameObject.activeSelf);
        Assert.Equal(("Can't Save Skin", "blue.png is not a picture file: it is a folder, a pipe or a device."), (error.title.text, error.info.text));
        Assert.Equal(becomes, FileKind.Of(file));
        Assert.Equal("*blue.png - Voxiderm", Title(h));
        Assert.Empty(Temporaries(Path.GetDirectoryName(file)!));
    }

    [Fact]
    public void CtrlSRemovesTheTemporaryFilesThatKilledWritesLeftBesideTheSkinAndNoOther()
    {
        string file = SkinFile("skins/blue.png", Fixtures.Blue);
        string folder = Path.GetDirectoryName(file)!;
        const string Hex = "0123456789abcdef0123456789abcdef";
        string dead = $".99999999.{Hex}.tmp";
        // A write of this process under way, a file of the user's, and a name that only looks like ours.
        string[] kept = [$".{Environment.ProcessId}.{Hex}.tmp", ".notes.tmp", $".99999999.{Hex[..^1]}.tmp", "blue.png"];
        foreach (var name in kept.SkipLast(1).Append(dead)) File.WriteAllText(Path.Combine(folder, name), "x");
        var h = s.Start();
        Open(h, file);
        Paint(h, 2);

        h.Keys("Ctrl+S");

        Assert.Equal("blue.png - Voxiderm", Title(h));
        Assert.Equal(kept.Order(StringComparer.Ordinal), Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>Save As through the in-app browser: a name typed, then Enter; another file of that name is replaced only when the user says so.</summary>
    [Theory]
    [InlineData(false, null, true)]
    [InlineData(true, "Cancel", false)]
    [InlineData(true, "Escape", false)]
    [InlineData(true, "Replace", true)]
    public void SaveAsAsksBeforeItReplacesAnotherFile(bool exists, string? answer, bool written)
    {
        string target = Path.Combine(s.pictures, "mine.png");
        if (exists) SkinFile("pictures/mine.png", Fixtures.Red);
        byte[]? before = exists ? File.ReadAllBytes(target) : null;
        var h = s.Start();
        h.Load(EditorHarness.Filled(Fixtures.Blue));
        Directory.CreateDirectory(s.pictures);

        // Without a file, Save is Save As: the browser proposes a name in the start folder.
        h.Keys("Ctrl+S");
        var browser = h.editor.fileBrowser;
        Assert.True(browser.gameObject.activeSelf && browser.isSaving);
        Assert.Equal(FileCommands.UntitledName, browser.nameField.text);
        Assert.Equal(Path.GetFullPath(s.pictures), browser.currentFolder);
        h.Keys("End");
        for (int k = 0; k < FileCommands.UntitledName.Length; k++) h.Keys("Backspace");
        h.host.Type("mine");
        h.Step();
        h.Keys("Enter");

        var question = h.world.FindObjectOfType<ReplaceQuestion>(includeInactive: true)!;
        Assert.Equal(exists, question.gameObject.activeSelf);
        if (exists)
        {
            Assert.Equal(ReplaceQuestion.Wording(target).title, question.title.text);
            if (answer == "Escape") h.Keys("Escape");
            else h.Click(Ui.ButtonNamed(question, "Button " + answer)!);
            Assert.False(question.gameObject.activeSelf);
        }

        if (written)
        {
            Assert.Equal(Fixtures.Blue, HeadTexel(StorageHarness.Decode(target), 2));
            Assert.Equal("mine.png - Voxiderm", Title(h));
        }
        else
        {
            Assert.Equal(before, File.ReadAllBytes(target));
            Assert.Equal("Untitled - Voxiderm", Title(h));
        }
    }

    /// <summary>
    /// A path typed in the in-app browser's name field is read from the folder shown, as desktop save
    /// dialogs read it: a file in another folder is written there, a folder is entered, and a folder
    /// that does not exist is said, with nothing written anywhere.
    /// </summary>
    [Theory]
    [InlineData("sub/inner", "sub/inner.png", null)]
    [InlineData("{root}/sub/abs.png", "sub/abs.png", null)]
    [InlineData("sub/", null, "sub")]
    [InlineData("missing/x.png", null, null)]
    public void ATypedPathSavesWhereItSays(string typed, string? written, string? entered)
    {
        var h = s.Start();
        h.Load(EditorHarness.Filled(Fixtures.Blue));
        string root = Path.GetFullPath(s.pictures);
        Directory.CreateDirectory(Path.Combine(root, "sub"));

        h.Keys("Ctrl+S");
        var browser = h.editor.fileBrowser;
        h.Keys("End");
        for (int k = 0; k < FileCommands.UntitledName.Length; k++) h.Keys("Backspace");
        h.host.Type(typed.Replace("{root}", root));
        h.Step();
        h.Keys("Enter");

        var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(root, f)).ToList();
        Assert.Equal(written == null ? [] : [written], files);
        if (written != null)
        {
            Assert.Equal(Fixtures.Blue, HeadTexel(StorageHarness.Decode(Path.Combine(root, written)), 2));
            Assert.False(browser.gameObject.activeSelf);
            return;
        }
        Assert.True(browser.gameObject.activeSelf);
        var error = h.editor.view.errorCanvas;
        if (entered != null)
        {
            Assert.Equal(Path.Combine(root, entered), browser.currentFolder);
            Assert.False(error.gameObject.activeSelf);
        }
        else
        {
            Assert.True(error.gameObject.activeSelf);
            Assert.Equal(("Can't Save There", $"The folder {Path.Combine(root, "missing")} does not exist."), (error.title.text, error.info.text));
        }
    }

    // The file on disk is in the older layout, which Save writes as 64x64: the skin differs from it until then.
    [Fact]
    public void A64x32FileIsMarkedAsDifferingUntilSavedAs64x64()
    {
        string file = s.Write("skins/old.png", Fixtures.Png(64, 32, Fixtures.Blue));
        var h = s.Start();
        Open(h, file);
        Assert.Equal("*old.png - Voxiderm", Title(h));
        Paint(h, 2);
        h.Keys("Ctrl+Z");
        Assert.Equal("*old.png - Voxiderm", Title(h));

        // Left before the save, the restored skin still differs from the file.
        h.character.autoSave.SaveOnExit();
        var again = s.Start();
        again.Step();
        Assert.Equal("*old.png - Voxiderm", Title(again));

        again.Keys("Ctrl+S");
        Assert.Equal("old.png - Voxiderm", Title(again));
        var saved = StorageHarness.Decode(file);
        Assert.Equal((64, 64), (saved.width, saved.height));
        again.character.autoSave.SaveOnExit();
        var third = s.Start();
        third.Step();
        Assert.Equal("old.png - Voxiderm", Title(third));
    }

    /// <summary>Escape closes the in-app browser, to open or to save, and is not then taken as the editor's own (which asks whether to leave).</summary>
    [Theory]
    [InlineData("Ctrl+O")]
    [InlineData("Ctrl+Shift+S")]
    public void EscapeClosesTheBrowserAndNothingElse(string keys)
    {
        var h = s.Start(scriptedPicker: false);
        h.Keys(keys);
        Assert.Equal("file browser", h.OpenPanels());
        // Saving, the name field has the focus: its Escape closes the browser as well.
        h.Keys("Escape");
        Assert.Equal("", h.OpenPanels());
        Assert.False(h.editor.view.masterCavas.exitPopup.activeSelf);
    }

    [Fact]
    public void RecentFilesAreListedNewestFirstAndOneThatIsGoneIsDimmedSaidAndDropped()
    {
        string red = SkinFile("a/red.png", Fixtures.Red), blue = SkinFile("b/blue.png", Fixtures.Blue), gone = SkinFile("c/gone.png", Fixtures.Red);
        var h = s.Start();
        Open(h, gone);
        Open(h, red);
        Open(h, blue);
        // The same file again moves up rather than taking two rows.
        Open(h, red);
        File.Delete(gone);

        // Kept in the settings: a restart lists them.
        var again = s.Start();
        again.Keys("Ctrl+N");
        var list = again.world.FindObjectOfType<RecentFilesList>(includeInactive: true)!;
        Assert.Equal(new[] { red, blue, gone }, list.Shown);
        Assert.Equal(new[] { false, false, true }, Enumerable.Range(0, 3).Select(list.IsDimmed));

        again.Click(list.rows[2]);
        var error = again.editor.view.errorCanvas;
        Assert.True(error.gameObject.activeSelf);
        Assert.Equal(ErrorCanvas.RecentFileGone(gone), (error.title.text, error.info.text));
        Assert.Equal(new[] { red, blue }, list.Shown);
        Assert.False(list.rows[2].gameObject.activeSelf);

        again.Click(list.rows[1]);
        Assert.False(again.editor.view.newCharacter.gameObject.activeSelf);
        Assert.Equal("blue.png - Voxiderm", Title(again));
        Assert.Equal(Fixtures.Blue, again.character.cells.Get(8, 8).ToColor32());
        Assert.Equal(new[] { blue, red }, again.character.recent.Files);
    }
}
