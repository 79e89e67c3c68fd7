using Main.View;
using Voxiderm.Engine;
using Voxiderm.Tests.Editor;
using Voxiderm.Tests.Storage;
using static Voxiderm.Tests.Storage.Fixtures;

namespace Voxiderm.Tests.Online;

/// <summary>The skin catalogue against a skin service on 127.0.0.1.</summary>
public sealed class CatalogTests : IDisposable
{
    private readonly StorageHarness s = new();
    private readonly SkinServer server = new();

    public void Dispose()
    {
        server.Dispose();
        s.Dispose();
    }

    private static string Names(int count) => string.Join("\n", Enumerable.Range(1, count).Select(k => $"N{k}")) + "\n";

    /// <summary>The catalogue opened from the new-skin dialog on a list of <paramref name="names"/>; with <paramref name="settle"/>, once its first page has arrived.</summary>
    private (EditorHarness h, CatalogCanvas catalog) Open(int names, bool settle = true)
    {
        var h = s.Start(e =>
        {
            server.Serve(e, OnlineTests.TestTimeout);
            e.world.Resources.Register("catalog", () => Names(names));
        });
        h.editor.view.newCharacter.ClickCatalogButton();
        var catalog = h.editor.view.newCharacter.catalogCanvas;
        if (settle) Settle(h, catalog);
        return (h, catalog);
    }

    private static void Settle(EditorHarness h, CatalogCanvas catalog) =>
        OnlineTests.StepUntil(h, () => catalog.pageTask is { IsCompleted: true });

    [Fact]
    public void PagesOfEightWrapBothWaysAndALastPartialPageShowsTheRest()
    {
        var (h, catalog) = Open(20);
        Assert.True(catalog.gameObject.activeSelf);
        Assert.False(h.editor.view.newCharacter.gameObject.activeSelf);
        Assert.Equal(("1", "Skin 1 - 8"), (catalog.pageInput.text, catalog.skinInfo.text));
        Assert.Equal(Enumerable.Range(1, 8).Select(k => $"/skin/N{k}.png").Order(), server.requested.Order());

        catalog.PreviousPage();
        Assert.Equal((3, "Skin 17 - 20"), (catalog.Page, catalog.skinInfo.text));
        Settle(h, catalog);
        Assert.Equal(new[] { "", "", "", "" }, catalog.cellStatus.Skip(4).Select(t => t.text));
        catalog.NextPage();
        Assert.Equal(1, catalog.Page);
        catalog.NextPage();
        Assert.Equal((2, "2", "Skin 9 - 16"), (catalog.Page, catalog.pageInput.text, catalog.skinInfo.text));
    }

    // Each row, on page 2 of 3: what is typed over the page number the click on the field selects
    // (a letter is not taken), the key then pressed, and the page shown after it, which the field shows.
    [Theory]
    [InlineData("3", "Return", 3)]
    [InlineData("1", "Return", 1)]
    [InlineData("9", "Return", 3)]
    [InlineData("999999999", "Return", 3)]
    [InlineData("0", "Return", 1)]
    [InlineData("-1", "Return", 1)]
    [InlineData("x", "Return", 2)]
    [InlineData("2", "Return", 2)]
    [InlineData("", "Backspace Return", 2)]
    [InlineData("3", "Escape", 2)]
    public void APageNumberTypedTurnsToThatPageWithinThePagesThereAre(string typed, string keys, int shown)
    {
        var (h, catalog) = Open(20);
        catalog.NextPage();
        Settle(h, catalog);
        server.requested.Clear();
        h.Click(catalog.pageInput);
        Assert.Equal("2", catalog.pageInput.SelectedText);

        h.host.Type(typed);
        h.Step();
        foreach (var key in keys.Split(' '))
        {
            h.host.Tap(Enum.Parse<KeyCode>(key));
            h.Step();
        }
        Settle(h, catalog);

        Assert.Equal((shown, shown.ToString()), (catalog.Page, catalog.pageInput.text));
        Assert.Null(h.world.UI.focused);
        var names = shown == 2 ? [] : Enumerable.Range(8 * shown - 7, Math.Min(8, 20 - 8 * (shown - 1))).Select(k => $"/skin/N{k}.png");
        Assert.Equal(names.Order(), server.requested.Order());
        Assert.True(catalog.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(5, 1)]
    [InlineData(16, 2)]
    [InlineData(160, 20)]
    public void ARandomPageIsAnyOfThePages(int names, int pages)
    {
        var (h, catalog) = Open(names);
        Assert.Equal(pages, catalog.totalPage());
        var seen = new HashSet<int>();
        for (int k = 0; k < 400; k++)
        {
            catalog.RandomPage();
            seen.Add(catalog.Page);
        }
        Assert.Equal(Enumerable.Range(1, pages), seen.Order());
        Settle(h, catalog);
    }

    [Fact]
    public void ACellShowsItsSkinAndAppliesIt()
    {
        server.Answer("/skin/N3.png", new(200, Png(64, 32, Red)));
        var (h, catalog) = Open(8);
        Assert.NotNull(catalog.images[2].sprite);
        Assert.Equal("", catalog.cellStatus[2].text);
        Assert.Equal(CatalogCanvas.Failed, catalog.cellStatus[0].text);
        var before = h.character.CurrentPixelColors();

        // A waiting or failed cell shows no empty (white) preview, only its words.
        Assert.False(catalog.images[0].gameObject.activeInHierarchy);
        Assert.True(catalog.images[2].gameObject.activeInHierarchy);

        catalog.ApplySkin(2);
        Assert.False(catalog.gameObject.activeSelf);
        Assert.Equal(Red.ToColor(), h.character.cells.Get(22, 3)); // the 64x32 skin was converted
        h.editor.controller.undoRedo.Undo();
        Assert.Equal(before, h.character.CurrentPixelColors());
    }

    [Fact]
    public void AClickOnAFailedCellTriesItsDownloadAgain()
    {
        var (h, catalog) = Open(8);
        Assert.Equal(CatalogCanvas.Failed, catalog.cellStatus[0].text);
        var cell = h.editor.view.newCharacter.catalogCanvas.gameObject.GetComponentsInChildren<Voxiderm.Engine.UI.Button>().Single(b => b.gameObject.name == "Catalog Cell 1");
        Assert.Equal("Try this skin's download again", cell.tooltip);
        var before = h.character.CurrentPixelColors();
        // The service has the skin now.
        server.Answer("/skin/N1.png", new(200, Png(64, 64, Red)));

        h.Click(cell);
        Settle(h, catalog);
        Assert.Equal("Apply this skin", cell.tooltip);

        Assert.Equal(2, server.requested.Count(p => p == "/skin/N1.png"));
        Assert.Equal("", catalog.cellStatus[0].text);
        Assert.True(catalog.images[0].gameObject.activeInHierarchy);
        Assert.True(catalog.gameObject.activeSelf);
        Assert.Equal(before, h.character.CurrentPixelColors());
        // Now it applies as any cell does.
        catalog.ApplySkin(0);
        Assert.Equal(Red.ToColor(), h.character.cells.Get(5, 35));
    }

    [Fact]
    public void PagingKeepsTheRenderersTexturesFlatAndClosingFreesThePreviews()
    {
        server.fallback = new(200, Png(64, 64, Red));
        var (h, catalog) = Open(40);
        var renderer = h.world.Host.Renderer!;
        int firstPage = renderer.Resident.textures;

        var seen = new List<int>();
        for (int turn = 0; turn < 12; turn++)
        {
            if (turn % 3 == 2) catalog.PreviousPage(); else catalog.NextPage();
            Settle(h, catalog);
            Assert.All(catalog.images, i => Assert.NotNull(i.sprite));
            seen.Add(renderer.Resident.textures);
        }
        Assert.All(seen, n => Assert.Equal(firstPage, n));

        catalog.ButtonCancelClicked();
        h.Step(2);
        Assert.True(renderer.Resident.textures <= firstPage - CatalogCanvas.PageSize,
            $"{renderer.Resident.textures} textures held after closing, {firstPage} with a page shown");
    }

    [Fact]
    public void AnAnswerForAnEarlierPageNeverFillsACellOfTheCurrentOne()
    {
        server.Answer("/skin/N1.png", new(200, Png(64, 64, Red), delay: TimeSpan.FromMilliseconds(700)));
        server.Answer("/skin/N9.png", new(404));
        var (h, catalog) = Open(16, settle: false);
        var firstPage = catalog.pageTask!;
        catalog.NextPage();
        // Both pages' downloads over, the earlier page's however they ended (given up, or come and dropped).
        OnlineTests.StepUntil(h, () => firstPage.IsCompleted && catalog.pageTask is { IsCompleted: true });
        h.Step(3);
        Assert.Equal(CatalogCanvas.Failed, catalog.cellStatus[0].text);
        Assert.Null(catalog.images[0].sprite);
        var before = h.character.CurrentPixelColors();
        catalog.ApplySkin(0);
        Assert.Equal(before, h.character.CurrentPixelColors());
    }

    [Fact]
    public void CancelClosesTheCatalogueAndTheNewSkinDialog()
    {
        var (h, catalog) = Open(8);
        catalog.ButtonCancelClicked();
        Assert.False(catalog.gameObject.activeSelf);
        Assert.False(h.editor.view.newCharacter.gameObject.activeSelf);
    }

    [Fact]
    public void APreviewShowsTheFrontAndALegacySkinPreviewsAsItsConversion()
    {
        var legacy = Image(64, 32, Clear);
        for (int x = 0; x < 64; x++)
            for (int y = 0; y < 32; y++)
                legacy.SetPixel32(x, y, new Color32((byte)(x * 4), (byte)(y * 8), 90, 255));
        var preview = CatalogCanvas.formattedSkin(legacy)!;
        var converted = CatalogCanvas.formattedSkin(Texture2D.Of(LegacySkin.Convert(legacy)!))!;
        Assert.Equal((160, 320), (preview.width, preview.height));
        Assert.Equal(StorageHarness.Texels(converted), StorageHarness.Texels(preview));
        // The head's front face, texel (8, 16) of the old layout, fills the block at (40, 240).
        Assert.Equal(legacy.GetPixel32(8, 16), preview.GetPixel32(45, 245));
        // Between the legs and beside the head, nothing.
        Assert.Equal(Clear, preview.GetPixel32(5, 300));

        Assert.Null(CatalogCanvas.formattedSkin(Image(32, 32, Red)));
        Assert.Null(CatalogCanvas.formattedSkin(Image(64, 16, Red)));
    }
}
