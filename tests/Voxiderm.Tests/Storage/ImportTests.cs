using Voxiderm.Engine;
using Voxiderm.Tests.Editor;
using static Voxiderm.Tests.Storage.Fixtures;

namespace Voxiderm.Tests.Storage;

public class ImportTests
{
    [Fact]
    public void A64x32SkinIsConvertedAndTheModelShowsIt()
    {
        var h = new EditorHarness();
        var legacy = Image(64, 32, Clear);
        legacy.SetPixel32(5, 3, Red);
        legacy.SetPixel32(45, 14, Blue);

        Assert.True(h.character.HandleTexture(legacy));

        var expected = new Dictionary<(int, int), Color32> { [(5, 35)] = Red, [(22, 3)] = Red, [(45, 46)] = Blue, [(38, 14)] = Blue };
        for (int x = 0; x < 64; x++)
            for (int y = 0; y < 64; y++)
                Assert.Equal(expected.GetValueOrDefault((x, y), Clear), h.character.skin.GetPixel32(x, y));
        var (face, i, j) = h.CellOf(22, 3);
        Assert.Equal(Red.ToColor(), face.GetPixelColor(i, j));
        Assert.Equal(1, h.world.Log.Count("New Skin Loaded: 64x32"));
    }

    /// <summary>Where single texels of the old layout land: strips mirrored, the side strips swapped, some texels dropped.</summary>
    [Theory]
    [InlineData(0, 5, 27, 5)]    // leg, first side strip
    [InlineData(11, 5, 16, 5)]   // leg, second side strip
    [InlineData(4, 15, 23, 15)]  // leg, top face
    [InlineData(12, 0, 31, 0)]   // leg, back strip
    [InlineData(8, 12, 27, 12)]  // leg, bottom face (over nothing else)
    [InlineData(52, 11, 47, 11)] // arm, back strip
    [InlineData(48, 15, 43, 15)] // arm, bottom face
    [InlineData(20, 20, 20, 52)] // the body, upper half only
    public void LegacyTexelsLandWhereThe64x64LayoutKeepsThem(int sx, int sy, int dx, int dy)
    {
        var h = new EditorHarness();
        var legacy = Image(64, 32, Clear);
        legacy.SetPixel32(sx, sy, Red);
        h.character.Paint64x32TextureOnSkin(legacy);

        var red = Enumerable.Range(0, 64 * 64).Select(k => (x: k % 64, y: k / 64)).Where(p => h.character.skin.GetPixel32(p.x, p.y) == Red).ToList();
        var mirrored = red.Where(p => p != (sx, sy + 32)).ToList();
        if (sy < 16) Assert.Equal(new[] { (dx, dy) }, mirrored);
        else Assert.Equal(new[] { (dx, dy) }, red);
    }

    [Fact]
    public void DroppedCornersOfTheOldLayoutAreNotCopied()
    {
        var h = new EditorHarness();
        var legacy = Image(64, 32, Clear);
        foreach (var (x, y) in new[] { (0, 12), (15, 15), (40, 13), (55, 14) }) legacy.SetPixel32(x, y, Red);
        h.character.Paint64x32TextureOnSkin(legacy);
        for (int x = 0; x < 64; x++)
            for (int y = 0; y < 32; y++)
                Assert.Equal(Clear, h.character.skin.GetPixel32(x, y));
    }

    [Fact]
    public void TransparencyOfA64x64SkinIsKept()
    {
        var h = new EditorHarness();
        var image = Image(64, 64, Red);
        var half = new Color32(10, 200, 10, 128);
        var (face, i, j) = h.CellOf(20, 40);
        image.SetPixel32(20, 40, half);
        image.SetPixel32(0, 0, Clear);

        Assert.True(h.character.HandleTexture(image));

        Assert.Equal(half, h.character.skin.GetPixel32(20, 40));
        Assert.Equal(Clear, h.character.skin.GetPixel32(0, 0));
        Assert.False(face.GetPixel(i, j).IsRendered);
        Assert.Equal(half.ToColor(), face.GetPixelColor(i, j));
        Assert.Equal(1, h.world.Log.Count("New Skin Loaded: 64x64"));
    }

    [Theory]
    [InlineData(64, 63)]
    [InlineData(65, 64)]
    [InlineData(32, 64)]
    [InlineData(64, 48)]
    [InlineData(128, 128)]
    public void OtherSizesAreRefusedAndTheModelKeepsItsSkin(int w, int height)
    {
        var h = new EditorHarness();
        var before = StorageHarness.Texels(h.character.skin);
        var (face, i, j) = h.CellOf(20, 40);
        var cellBefore = face.GetPixelColor(i, j);

        Assert.False(h.character.HandleTexture(Image(w, height, Red)));
        Assert.False(h.character.HandleTexture(Image(w, height, Blue)));

        var error = h.editor.view.errorCanvas;
        Assert.True(error.gameObject.activeSelf);
        Assert.Equal(("Unsupported Skin Size.", "We only support 64x32 or 64x64 skin."), (error.title.text, error.info.text));
        Assert.Equal(before, StorageHarness.Texels(h.character.skin));
        Assert.Equal(cellBefore, face.GetPixelColor(i, j));
        Assert.Equal(2, h.world.Log.Count("Incorrect Size"));
    }

    [Fact]
    public void EachPaintOperationIgnoresTheOtherSize()
    {
        var h = new EditorHarness();
        var before = StorageHarness.Texels(h.character.skin);
        h.character.Paint64x64TextureOnSkin(Image(64, 32, Red));
        h.character.Paint64x32TextureOnSkin(Image(64, 64, Red));
        Assert.Equal(before, StorageHarness.Texels(h.character.skin));
    }

    [Fact]
    public void TheBlankSkinIsTheConvertedBuiltInImage()
    {
        var h = new EditorHarness();
        var blank = h.world.Resources.LoadImage("Skins/blank");
        h.character.LoadBlankSkin();
        for (int x = 0; x < 64; x++)
            for (int y = 0; y < 32; y++)
                Assert.Equal(blank.GetPixel32(x, y), h.character.skin.GetPixel32(x, y + 32));
        Assert.Equal(h.character.skin.GetPixel(8, 40), h.character.GetColor(8, 40));
    }
}
