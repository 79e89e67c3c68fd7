using Main.View;
using SkiaSharp;
using Voxiderm.Engine;
using Voxiderm.Tests.Editor;
using Voxiderm.Tests.Online;
using static Voxiderm.Tests.Storage.Fixtures;

namespace Voxiderm.Tests.Storage;

/// <summary>
/// Skins from every way in, judged by the size their header announces. The fixture declares its
/// size and holds no texels: decoding it would find it unreadable, so the size message shows that
/// it was refused from the header, before a texel was allocated.
/// </summary>
public sealed class PictureSizeTests : IDisposable
{
    private readonly StorageHarness s = new();
    private readonly SkinServer server = new();

    public void Dispose()
    {
        server.Dispose();
        s.Dispose();
    }

    private EditorHarness Start() => s.Start(e =>
    {
        server.Serve(e, OnlineTests.TestTimeout);
        e.world.Resources.Register("catalog", () => "Big\n");
    });

    [Theory]
    [InlineData("by name", 65)]
    [InlineData("by name", 4096)]
    [InlineData("command line", 65)]
    [InlineData("command line", 4096)]
    [InlineData("catalogue", 4096)]
    public void ASkinLargerThanASkinIsRefusedFromItsHeader(string path, int side)
    {
        var declared = PngHeader(side, side);
        server.Answer("/skin/Big.png", new(200, declared));
        var h = Start();
        var before = h.character.CurrentPixelColors();
        var error = h.editor.view.errorCanvas;
        switch (path)
        {
            case "by name":
                h.world.Call(() => h.character.LoadSkinOnine("Big"));
                OnlineTests.StepUntil(h, () => h.character.onlineLoadTask is { IsCompleted: true });
                break;
            case "command line":
                Assert.False(h.character.OpenSkinFile(s.Write("big.png", declared)));
                break;
            case "catalogue":
                h.editor.view.newCharacter.ClickCatalogButton();
                var catalog = h.editor.view.newCharacter.catalogCanvas;
                OnlineTests.StepUntil(h, () => catalog.pageTask is { IsCompleted: true });
                Assert.Equal(CatalogCanvas.Failed, catalog.cellStatus[0].text);
                Assert.Null(catalog.images[0].sprite);
                Assert.Contains(h.world.Log.Recent, l => l.text == "The catalogue's Big is not shown: the picture announces more than 64 texels on a side");
                return;
        }
        Assert.True(error.gameObject.activeSelf);
        Assert.Equal(ErrorCanvas.SkinWrongSize, (error.title.text, error.info.text));
        Assert.Equal(before, h.character.CurrentPixelColors());
    }

    /// <summary>
    /// A picked picture is reduced to a skin's size, a huge JPEG or PNG too; anything beyond any
    /// image is refused from the header.
    /// </summary>
    [Theory]
    [InlineData("jpeg", 4096, true)]
    [InlineData("png", 1024, true)]
    [InlineData("png", 4096, true)]
    [InlineData("png", ImageDecoder.MaxSide + 8, false)]
    [InlineData("jpeg", ImageDecoder.MaxSide + 8, false)]
    public void AHugePickedPictureIsScaledOrRefusedFromItsHeader(string format, int side, bool accepted)
    {
        s.pickAnswer = s.Write("huge." + format, Encoded(side, side, Blue, format == "png" ? SKEncodedImageFormat.Png : SKEncodedImageFormat.Jpeg));
        var h = Start();
        var before = h.character.CurrentPixelColors();

        h.character.LoadSkinGallery();

        var error = h.editor.view.errorCanvas;
        Assert.Equal(!accepted, error.gameObject.activeSelf);
        if (accepted)
        {
            var c = h.character.skin.GetPixel32(20, 40);
            Assert.True(Math.Abs(c.r - Blue.r) + Math.Abs(c.g - Blue.g) + Math.Abs(c.b - Blue.b) <= 12, $"{c} is not {Blue}");
        }
        else
        {
            Assert.Equal(ErrorCanvas.SkinWrongSize, (error.title.text, error.info.text));
            Assert.Equal(before, h.character.CurrentPixelColors());
        }
    }
}
