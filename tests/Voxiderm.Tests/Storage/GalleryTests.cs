using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Tests.Editor;
using static Voxiderm.Tests.Storage.Fixtures;

namespace Voxiderm.Tests.Storage;

public sealed class GalleryTests : IDisposable
{
    private readonly StorageHarness s = new();

    public void Dispose() => s.Dispose();

    /// <summary>Picked images are reduced to at most 64 on a side, proportions kept, before the size check.</summary>
    [Theory]
    [InlineData(64, 48, false)]
    [InlineData(128, 128, true)]
    [InlineData(256, 128, true)]  // reduced to 64x32 and converted
    [InlineData(130, 60, false)]  // reduced to 64x30
    public void APickedImageIsReducedThenCheckedLikeAnyImport(int w, int h, bool accepted)
    {
        string picked = s.Write("picked.png", Png(w, h, Blue));
        s.pickAnswer = picked;
        var e = s.Start();
        var before = StorageHarness.Texels(e.character.skin);

        e.character.LoadSkinGallery();

        Assert.Equal(new[] { "Select a PNG image (image/png)" }, s.pickTitles);
        var error = e.editor.view.errorCanvas;
        Assert.Equal(!accepted, error.gameObject.activeSelf);
        if (accepted) Assert.Equal(Blue, e.character.skin.GetPixel32(20, 40));
        else
        {
            Assert.Equal("Unsupported Skin Size.", error.title.text);
            Assert.Equal(before, StorageHarness.Texels(e.character.skin));
        }
        Assert.Contains(e.world.Log.Recent, l => l.text == "Image path: " + picked);
    }

    [Fact]
    public void ReducingAveragesTheTexelsEachNewTexelCovers()
    {
        var big = Image(128, 128, Clear);
        for (int x = 0; x < 128; x++)
            for (int y = 0; y < 128; y++)
                big.SetPixel32(x, y, (x / 2 + y / 2) % 2 == 0 ? Red : Blue);
        big.SetPixel32(0, 0, Clear); // a quarter transparent: alpha falls, the colour stays
        var small = Gallery.Reduce(big, 64);
        Assert.Equal((64, 64), (small.width, small.height));
        Assert.Equal(Blue, small.GetPixel32(1, 0));
        Assert.Equal(Red, small.GetPixel32(1, 1));
        Assert.Equal(Red with { a = 191 }, small.GetPixel32(0, 0));
    }

    [Fact]
    public void ACancelledOrUnloadablePickChangesNothing()
    {
        var e = s.Start();
        var before = StorageHarness.Texels(e.character.skin);
        s.pickAnswer = null;
        e.character.LoadSkinGallery();
        Assert.False(e.editor.view.errorCanvas.gameObject.activeSelf);

        s.pickAnswer = s.Write("broken.png", Truncated(Png(64, 64, Red)));
        e.character.LoadSkinGallery();
        Assert.Contains(e.world.Log.Recent, l => l.text == "Couldn't load texture from " + s.pickAnswer);
        Assert.Equal("Can't Open Image", e.editor.view.errorCanvas.title.text);
        Assert.Equal(before, StorageHarness.Texels(e.character.skin));
    }

    [Fact]
    public void APngDroppedOnTheWindowIsAGalleryPick()
    {
        var e = s.Start();
        e.host.Drop(s.Write("notes.txt", "hello"u8.ToArray()));
        e.Step();
        Assert.Equal("Can't Open Image", e.editor.view.errorCanvas.title.text);

        e.host.Drop(s.Write("notes.txt", "hello"u8.ToArray()));
        e.host.Drop(s.Write("Dropped.PNG", Png(64, 64, Blue)));
        e.Step();
        Assert.Equal(Blue, e.character.skin.GetPixel32(20, 40));
    }

    [Fact]
    public void SavingNeverReplacesAnEarlierPictureAndThePopupAndPromptFollow()
    {
        Directory.CreateDirectory(s.album);
        File.WriteAllBytes(Path.Combine(s.album, "Skin.png"), "the user's own"u8.ToArray());
        var e = s.Start();
        e.Face("body", false, FaceSide.Front).SetPixelColor(0, 0, Red.ToColor());

        e.character.SaveGallery();
        e.character.SaveGallery();

        Assert.Equal("the user's own"u8.ToArray(), File.ReadAllBytes(Path.Combine(s.album, "Skin.png")));
        Assert.Equal(new[] { "Skin 2.png", "Skin 3.png", "Skin.png" }, Directory.GetFiles(s.album).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(Red, StorageHarness.Decode(Path.Combine(s.album, "Skin 3.png")).GetPixel32(20, 32));
        Assert.True(e.editor.rating.succesfullPooup.activeSelf);
        Assert.True(e.editor.rating.rateCanvas.gameObject.activeSelf);
        Assert.False(e.editor.view.errorCanvas.gameObject.activeSelf);
    }

    [SkippableTheory]
    [InlineData("a file for the pictures folder")]
    [InlineData("a file for the album")]
    [InlineData("a read-only album")]
    public void AFailedSaveSaysWhyByTheErrorAloneWithoutTheSuccessPopup(string what)
    {
        string reason;
        switch (what)
        {
            case "a file for the pictures folder":
                File.WriteAllBytes(s.pictures, "a file where the pictures folder should be"u8.ToArray());
                reason = $"a file stands where the folder {s.pictures} should be";
                break;
            case "a file for the album":
                Directory.CreateDirectory(s.pictures);
                File.WriteAllBytes(s.album, "a file where the album should be"u8.ToArray());
                reason = $"a file stands where the folder {s.album} should be";
                break;
            default:
                Directory.CreateDirectory(s.album);
                Skip.IfNot(ReadOnlyFolder.TryMake(s.album), "the album cannot be made read-only here");
                reason = "the folder is not writable";
                break;
        }
        var e = s.Start();
        e.character.SaveGallery();
        var error = e.editor.view.errorCanvas;
        Assert.Equal(("Error", $"Can't save skin to gallery: {reason}."), (error.title.text, error.info.text));
        Assert.True(error.gameObject.activeSelf);
        Assert.False(e.editor.rating.succesfullPooup.activeSelf);
        // The rating prompt still follows the export attempt, once its message is closed.
        e.Step();
        Assert.False(e.editor.rating.rateCanvas.gameObject.activeSelf);
        e.Keys("Enter");
        e.Step();
        Assert.False(error.gameObject.activeSelf);
        Assert.True(e.editor.rating.rateCanvas.gameObject.activeSelf);
    }

    [Fact]
    public void AfterRatingTheExportsNoLongerOpenThePrompt()
    {
        var e = s.Start();
        e.editor.rating.ConfirmRate();
        e.character.SaveGallery();
        e.character.SaveMCPE();
        Assert.False(e.editor.rating.rateCanvas.gameObject.activeSelf);
        Assert.True(e.editor.rating.succesfullPooup.activeSelf);
    }

    [Fact]
    public void TheBuiltInBrowserListsFoldersAndPngsAndOpensThePickedOne()
    {
        s.Write("pictures/Skins/steve-blue.png", Png(64, 64, Blue));
        s.Write("pictures/Skins/readme.txt", "x"u8.ToArray());
        s.Write("pictures/Skins/.hidden.png", Png(64, 64, Red));
        Directory.CreateDirectory(Path.Combine(s.pictures, "Skins", "Old"));
        var e = s.Start(scriptedPicker: false);
        var browser = e.editor.fileBrowser;

        e.character.LoadSkinGallery();
        e.Step();
        Assert.True(browser.gameObject.activeSelf);
        Assert.Equal("Select a PNG image", browser.titleText.text);
        Assert.Equal(new[] { "Skins" }, browser.Entries.Select(x => Path.GetFileName(x.path)));

        e.Click(browser.rows[0]);
        Assert.Equal(Path.Combine(s.pictures, "Skins"), browser.currentFolder);
        Assert.Equal(new[] { ("Old", true), ("steve-blue.png", false) }, browser.Entries.Select(x => (Path.GetFileName(x.path), x.folder)));

        e.Click(browser.upButton);
        Assert.Equal(s.pictures, browser.currentFolder);
        e.Click(browser.rows[0]);
        e.Click(browser.rows[1]);
        Assert.Equal(Path.Combine(s.pictures, "Skins", "steve-blue.png"), browser.Selected);
        Assert.NotEqual(Blue, e.character.skin.GetPixel32(20, 40));

        e.Click(browser.openButton);
        Assert.False(browser.gameObject.activeSelf);
        Assert.Equal(Blue, e.character.skin.GetPixel32(20, 40));
    }

    [Fact]
    public void CancellingTheBuiltInBrowserKeepsTheSkin()
    {
        s.Write("pictures/a.png", Png(64, 64, Blue));
        var e = s.Start(scriptedPicker: false);
        var before = StorageHarness.Texels(e.character.skin);
        e.character.LoadSkinGallery();
        e.Step();
        var cancel = BrowserButton(e, "Button Cancel");
        e.Click(cancel);
        Assert.False(e.editor.fileBrowser.gameObject.activeSelf);
        Assert.Equal(before, StorageHarness.Texels(e.character.skin));
        Assert.Contains(e.world.Log.Recent, l => l.text == "Image path: ");
    }

    private static Component BrowserButton(EditorHarness e, string name) =>
        e.editor.fileBrowser.gameObject.GetComponentsInChildren<Voxiderm.Engine.UI.Button>().Single(b => b.gameObject.name == name);
}
