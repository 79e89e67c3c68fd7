using System.IO.Compression;
using Main.Controller;
using Voxiderm.Engine;
using Voxiderm.Tests.Editor;
using Voxiderm.Tests.Tools;

namespace Voxiderm.Tests.Storage;

/// <summary>
/// A skin with work layers in the app's files: Save As and Ctrl+S of a layered file (.ora) keep them,
/// Open brings them back with the title, the unsaved mark and the recent files; a PNG is written
/// flattened, and its check tells of hidden layers it leaves out; the autosave keeps the layers.
/// </summary>
public sealed class LayeredFileTests : IDisposable
{
    private readonly StorageHarness s = new();
    public void Dispose() => s.Dispose();

    private static readonly Color Red = Color.FromBytes(230, 25, 25), Blue = Color.FromBytes(25, 50, 230, 160);

    private static string Title(EditorHarness h) => h.host.windowTitle;
    private static SkinDocument Document(EditorHarness h) => h.character.document;
    private static (int x, int y) Texel(EditorHarness h) => SkinCells.TexelOf(h.Cell("head", FaceSide.Front, 3, 3));

    /// <summary>A skin with two layers: "Base" with red, "Light" (screen, half opaque) with half-clear blue, on the head's front.</summary>
    private static EditorHarness Layered(EditorHarness h)
    {
        var d = Document(h);
        var (x, y) = Texel(h);
        var base_ = d.AddLayer("Base");
        d.Change("Paint", () => d.Set(x, y, Red));
        var light = d.AddLayer("Light");
        d.Change("Paint", () => d.Set(x, y, Blue));
        d.SetLayerBlend(light, LayerBlend.Screen);
        d.SetLayerOpacity(light, 0.5f);
        Assert.Equal(base_, d.layers[0]);
        h.Step();
        return h;
    }

    private static string Stack(SkinDocument d, (int x, int y) t) =>
        string.Join("|", d.layers.Select(l => $"{l.name}:{l.visible}:{l.opacity}:{l.blend}:{l.Get(t.x, t.y).ToColor32()}")) + $" drawn={d.Get(t.x, t.y).ToColor32()}";

    private static void SaveAs(EditorHarness h, string name)
    {
        h.Keys("Ctrl+Shift+S");
        var browser = h.editor.fileBrowser;
        Assert.True(browser.gameObject.activeSelf && browser.isSaving);
        h.Keys("End");
        for (int k = browser.nameField.text.Length; k > 0; k--) h.Keys("Backspace");
        h.host.Type(name);
        h.Step();
        h.Keys("Enter");
    }

    [Fact]
    public void SaveAsAndOpenOfALayeredFileKeepTheLayersTheTitleTheMarkAndTheRecentFiles()
    {
        var h = Layered(s.Start());
        Directory.CreateDirectory(s.pictures);
        var seen = Stack(Document(h), Texel(h));
        // A skin with layers is proposed as a layered file.
        h.Keys("Ctrl+S");
        Assert.Equal(FileCommands.UntitledLayeredName, h.editor.fileBrowser.nameField.text);
        h.Keys("Escape");
        SaveAs(h, "work.ora");
        string file = Path.Combine(s.pictures, "work.ora");
        Assert.Equal("work.ora - Voxiderm", Title(h));
        var read = OraFile.Read(file);
        Assert.True(read.loaded, read.reason);
        Assert.Equal(new[] { "Base", "Light" }, read.skin!.layers.Select(l => l.properties.name));

        // Another skin, then the file opened again: its layers are back, nothing differs from it.
        h.Load(EditorHarness.Filled(Fixtures.Blue));
        h.Step();
        Assert.Empty(Document(h).layers);
        s.Open(h, file);
        Assert.Equal(seen, Stack(Document(h), Texel(h)));
        Assert.Equal("work.ora - Voxiderm", Title(h));
        Assert.Equal(Path.GetFullPath(file), h.character.recent.Files[0]);

        // Changes that draw nothing different still differ from the file; Ctrl+S saves them layered.
        var d = Document(h);
        var (x, y) = Texel(h);
        d.RenameLayer(d.layers[1], "Glow");
        h.Step();
        Assert.Equal("*work.ora - Voxiderm", Title(h));
        h.Keys("Ctrl+S");
        Assert.Equal("work.ora - Voxiderm", Title(h));
        Assert.Equal("Glow", OraFile.Read(file).skin!.layers[1].properties.name);
        d.SetLayerVisible(d.layers[0], false);
        d.SetLayerVisible(d.layers[0], true);
        h.Step();
        Assert.Equal("work.ora - Voxiderm", Title(h));
        d.SetLayerVisible(d.layers[1], false);
        d.Change("Paint", () => d.Set(x, y, Red));
        d.SetLayerVisible(d.layers[1], true);
        d.SetLayerVisible(d.layers[1], false);
        h.Step();
        Assert.Equal("*work.ora - Voxiderm", Title(h));
    }

    public static TheoryData<string> Refused => new() { "garbage", "no stack", "missing" };

    [Theory]
    [MemberData(nameof(Refused))]
    public void ARefusedLayeredFileChangesNothingAndSaysWhy(string kind)
    {
        var h = Layered(s.Start());
        string path = Path.Combine(s.root, "bad.ora");
        if (kind == "garbage") File.WriteAllBytes(path, "not a zip"u8.ToArray());
        if (kind == "no stack")
        {
            using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
            using var entry = new StreamWriter(zip.CreateEntry("mimetype").Open());
            entry.Write(OraFile.MimeType);
        }
        var before = (Stack(Document(h), Texel(h)), Title(h), h.editor.controller.undoRedo.History.nextUndo);
        s.Open(h, path);
        var (title, text) = OraFile.Wording(OraFile.Read(path), "bad.ora");
        Assert.Equal(title, h.editor.view.errorCanvas.title.text);
        Assert.Equal(text, h.editor.view.errorCanvas.info.text);
        Assert.Equal(before, (Stack(Document(h), Texel(h)), Title(h), h.editor.controller.undoRedo.History.nextUndo));
        Assert.DoesNotContain(Path.GetFullPath(path), h.character.recent.Files);
    }

    public static TheoryData<string, bool> Saves => new()
    {
        // The file's name, whether the check warns of the hidden layer.
        { "flat.png", true },
        { "kept.ora", false },
    };

    [Theory]
    [MemberData(nameof(Saves))]
    public void APngIsSavedFlattenedAndItsCheckTellsOfAHiddenLayerItLeavesOut(string name, bool warns)
    {
        var h = Layered(s.Start());
        var d = Document(h);
        var (x, y) = Texel(h);
        var drawn = d.Get(x, y).ToColor32();
        // A third layer, hidden, with a texel of its own.
        var hidden = d.AddLayer("Later");
        d.Change("Paint", () => d.Set(x + 1, y, Red));
        d.SetLayerVisible(hidden, false);
        h.Step();
        Directory.CreateDirectory(s.pictures);
        SaveAs(h, name);
        string file = Path.Combine(s.pictures, name);
        var check = h.editor.view.exportCheck;
        Assert.Equal(warns, check.gameObject.activeSelf);
        if (warns)
        {
            Assert.Equal(ExportCheckCanvas.HiddenTitle, check.title.text);
            Assert.Equal("The hidden layer \"Later\" holds 1 texel; the saved PNG leaves it out.", check.message.text);
            Assert.False(check.makeOpaque.gameObject.activeSelf);
            Assert.False(File.Exists(file));
            h.Click(SkinDialogTests.Choice(check, "Export anyway"));
            var png = StorageHarness.Decode(file);
            Assert.Equal(drawn, png.GetPixel32(x, y));
            Assert.Equal(d.GetSkin(x + 1, y).ToColor32(), png.GetPixel32(x + 1, y));
        }
        else Assert.Equal(3, OraFile.Read(file).skin!.layers.Count);
        Assert.Equal($"{name} - Voxiderm", Title(h));
    }

    [Fact]
    public void MakeOpaqueWritesTheSkinsOwnLayerWhateverLayerIsChosen()
    {
        var h = s.Start();
        var d = Document(h);
        var (x, y) = Texel(h);
        d.Change("Paint", () => d.Set(x, y, new Color(0.2f, 0.4f, 0.6f, 0.5f)));
        d.AddLayer("Over");
        h.Step();
        h.Keys("Ctrl+E");
        h.Click(SkinDialogTests.Choice(h.editor.view.saveCharacter, "To the gallery"));
        var check = h.editor.view.exportCheck;
        Assert.Equal(ExportCheckCanvas.TransparentTitle, check.title.text);
        h.Click(SkinDialogTests.Choice(check, "Make them opaque"));
        Assert.Equal(1f, d.GetSkin(x, y).a);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f).ToColor32(), d.GetSkin(x, y).ToColor32());
        Assert.Equal(Color.Clear, d.layers[0].Get(x, y));
    }

    [Fact]
    public void TheAutosaveKeepsTheLayersAndLeavesNoLayersFileWithoutThem()
    {
        string layersFile = Path.Combine(s.dataDir, AutosaveLayers.FileName);
        var h = Layered(s.Start());
        var seen = Stack(Document(h), Texel(h));
        Tick(h);
        Assert.True(File.Exists(layersFile));
        var next = s.Start();
        Assert.Equal(seen, Stack(Document(next), Texel(next)));

        foreach (var layer in Document(next).layers.ToList()) Document(next).DeleteLayer(layer);
        Tick(next);
        Assert.False(File.Exists(layersFile));
        Assert.Empty(s.Start().character.document.layers);
    }

    private static void Tick(EditorHarness h)
    {
        if (h.character.autoSave.write != null) StorageHarness.FinishAutosave(h);
        h.host.Advance(h.world, AutoSaveController.Interval + 0.1f);
        StorageHarness.FinishAutosave(h);
    }
}
