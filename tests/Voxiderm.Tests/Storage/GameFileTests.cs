using Main.Model;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Tests.Editor;
using static Voxiderm.Tests.Storage.Fixtures;

namespace Voxiderm.Tests.Storage;

public sealed class GameFileTests : IDisposable
{
    private readonly StorageHarness s = new();

    public void Dispose() => s.Dispose();

    [Fact]
    public void OnlyTheGameFolderBelowTheStorageRootIsReadAndWrittenNotOneInItsParent()
    {
        // A game folder with a skin in the storage root's parent, and an empty one below the root.
        string parentFolder = Path.Combine(s.root, "games", "com.mojang", "minecraftpe");
        Directory.CreateDirectory(parentFolder);
        byte[] parentSkin = Png(64, 64, Blue);
        File.WriteAllBytes(Path.Combine(parentFolder, "custom.png"), parentSkin);
        Directory.CreateDirectory(s.gameFolder);
        var h = s.Start();
        var error = h.editor.view.errorCanvas;

        h.character.LoadMCPE();
        Assert.Equal(("Can't Locate MCPE Skin", "Please import from Gallery instead."), (error.title.text, error.info.text));
        Assert.NotEqual(Blue, h.character.skin.GetPixel32(20, 32));
        error.Hide();

        h.character.SaveMCPE();
        Assert.True(h.editor.view.infoCanvas.gameObject.activeSelf);
        Assert.True(File.Exists(s.customSkin));
        Assert.Equal(parentSkin, File.ReadAllBytes(Path.Combine(parentFolder, "custom.png")));

        // Without the folder below the root, the parent's is not used either.
        Directory.Delete(s.gameFolder, recursive: true);
        h.character.SaveMCPE();
        Assert.Equal("Can't Save MCPE Skin", error.title.text);
        Assert.Equal(parentSkin, File.ReadAllBytes(Path.Combine(parentFolder, "custom.png")));
    }

    [Fact]
    public void WithTheFolderButNoFileImportIsRefusedWhileExportCreatesTheFile()
    {
        Directory.CreateDirectory(s.gameFolder);
        var h = s.Start();
        var error = h.editor.view.errorCanvas;

        h.character.LoadMCPE();
        Assert.Equal(("Can't Locate MCPE Skin", "Please import from Gallery instead."), (error.title.text, error.info.text));
        error.Hide();

        h.Face("body", false, FaceSide.Front).SetPixelColor(0, 0, Red.ToColor());
        h.character.SaveMCPE();
        var info = h.editor.view.infoCanvas;
        Assert.Equal(("Success!", "Please restart MCPE :D"), (info.title.text, info.info.text));
        Assert.True(info.gameObject.activeSelf);
        Assert.False(error.gameObject.activeSelf);
        Assert.Equal(Red, StorageHarness.Decode(s.customSkin).GetPixel32(20, 32));
        // Not rated yet: the prompt opens after the export.
        Assert.True(h.editor.rating.rateCanvas.gameObject.activeSelf);

        // What was exported comes back in.
        var next = s.Start();
        next.character.LoadMCPE();
        Assert.Equal(Red, next.character.skin.GetPixel32(20, 32));
        var (face, i, j) = next.CellOf(20, 32);
        Assert.Equal(Red.ToColor(), face.GetPixelColor(i, j));
    }

    [Fact]
    public void TheExportWritesTheCellsNotTheLastLoadedImage()
    {
        Directory.CreateDirectory(s.gameFolder);
        var h = s.Start();
        h.Load(Image(64, 64, Red)); // every texel red, also those no face shows
        h.editor.controller.clothing.ToggleClothing();
        var hat = h.Face("head", true, FaceSide.Front);
        hat.GetPixel(2, 3).Erase();

        h.character.SaveMCPE();

        var saved = StorageHarness.Decode(s.customSkin);
        Assert.Equal(Clear, saved.GetPixel32(hat.skinX + 2, hat.skinY + 3));
        Assert.Equal(Clear, saved.GetPixel32(0, 63)); // no face shows the top-left corner
        Assert.Equal(Red, saved.GetPixel32(20, 40));
    }

    [Fact]
    public void WithoutTheGameFolderExportIsRefusedAndThePromptOpensOnceTheMessageIsClosed()
    {
        var h = s.Start();
        h.character.SaveMCPE();
        h.Step();
        var error = h.editor.view.errorCanvas;
        Assert.Equal("Can't Save MCPE Skin", error.title.text);
        // The message names the folder looked for, where, and how it comes to be there.
        Assert.StartsWith("Please export to Gallery instead. There is no folder games/com.mojang/minecraftpe in " + s.storageRoot + " ", error.info.text);
        Assert.Contains("The game makes it on its first start", error.info.text);
        Assert.Contains("--storage-root", error.info.text);
        // The rating prompt follows the export, but not beside its message.
        Assert.False(h.editor.rating.rateCanvas.gameObject.activeSelf);
        error.Dismiss();
        h.Step();
        h.Step();
        Assert.True(h.editor.rating.rateCanvas.gameObject.activeSelf);
        Assert.False(Directory.Exists(Path.Combine(s.storageRoot, "games")));
        Assert.Contains(h.world.Log.Recent, l => l.text == "path :" + s.storageRoot + "/games/com.mojang/minecraftpe");
    }

    [Theory]
    [InlineData(false, "To the gallery")]
    [InlineData(true, "To the game (MCPE)")]
    public void TheExportOpensOnTheGalleryWhileTheGameFolderIsNotThere(bool gameFolder, string focused)
    {
        if (gameFolder) Directory.CreateDirectory(s.gameFolder);
        var h = s.Start();

        h.Keys("Ctrl+E");
        Assert.Equal(focused, h.FocusedLabel());

        // Asked again each time the dialog opens: the folder made (or removed) meanwhile counts.
        h.Keys("Escape");
        if (gameFolder) Directory.Delete(s.gameFolder, recursive: true);
        else Directory.CreateDirectory(s.gameFolder);
        h.Keys("Ctrl+E");
        Assert.Equal(gameFolder ? "To the gallery" : "To the game (MCPE)", h.FocusedLabel());
    }

    [SkippableFact]
    public void AnUnwritableGameFolderIsReportedAndTheGamesFileStays()
    {
        Directory.CreateDirectory(s.gameFolder);
        var old = Png(64, 64, Blue);
        File.WriteAllBytes(s.customSkin, old);
        Skip.IfNot(ReadOnlyFolder.TryMake(s.gameFolder), "no way to make a folder read-only here");
        var h = s.Start();

        h.character.SaveMCPE();

        var error = h.editor.view.errorCanvas;
        Assert.True(error.gameObject.activeSelf);
        Assert.Equal(("Can't Save Skin", "custom.png could not be written: the folder is not writable. The file that was there is unchanged."),
            (error.title.text, error.info.text));
        Assert.False(h.editor.view.infoCanvas.gameObject.activeSelf);
        Assert.Equal(old, File.ReadAllBytes(s.customSkin));
        Assert.Equal(new[] { "custom.png" }, Directory.GetFiles(s.gameFolder).Select(Path.GetFileName));
    }
}
