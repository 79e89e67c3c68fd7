using Voxiderm.Authoring;
using Voxiderm.Engine;

namespace Voxiderm.Tests.Engine;

/// <summary>Backgrounds painted from their material: the gradient, the pattern over it, the darkened corners; and drawn first.</summary>
public sealed class BackgroundTests
{
    private static readonly Color Grey = Color.FromBytes(80, 80, 80);

    // Pixels as the window shows them: rows from the top.
    private static Color32 At(Texture2D t, int x, int y) => t.GetPixel32(x, t.height - 1 - y);

    [Fact]
    public void TheGradientRunsFromTheTopColourToTheBottomColour()
    {
        var top = Color.FromBytes(200, 40, 10);
        var bottom = Color.FromBytes(10, 60, 220);
        var picture = new BackgroundMaterial("test", top, bottom).Paint(30, 50);

        Assert.Equal(top.ToColor32(), At(picture, 7, 0));
        Assert.Equal(bottom.ToColor32(), At(picture, 7, 49));
        var middle = At(picture, 7, 25);
        Assert.InRange(middle.r, 95, 115);
        Assert.InRange(middle.b, 105, 125);
    }

    /// <summary>A pattern, the distance (in pixels, across and down) after which it repeats.</summary>
    public static TheoryData<BackgroundPattern, int> Patterns => new()
    {
        { BackgroundPattern.Dots, 24 },
        { BackgroundPattern.Grid, 24 },
        { BackgroundPattern.Checks, 48 },
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void APatternMarksSomePixelsInThePatternColourAndRepeats(BackgroundPattern pattern, int period)
    {
        var plain = new BackgroundMaterial("plain", Grey, Grey).Paint(96, 96);
        var look = new BackgroundMaterial("patterned", Grey, Grey) { pattern = pattern, patternColor = new Color(1, 1, 1, 0.5f), spacing = 24 };
        var picture = look.Paint(96, 96);

        int marked = 0;
        for (int x = 0; x < 96; x++)
            for (int y = 0; y < 96; y++)
            {
                var c = At(picture, x, y);
                if (c != At(plain, x, y)) marked++;
                // Lighter, never more than half way to white.
                Assert.InRange(c.r, 80, 168);
                if (x + period < 96 && y + period < 96) Assert.Equal(c, At(picture, x + period, y + period));
            }
        Assert.InRange(marked, 96 * 96 / 100, 96 * 96 * 6 / 10);
    }

    [Fact]
    public void DiagonalStripesRunAcrossTheRowsAndPreviewsShrinkThePattern()
    {
        var look = new BackgroundMaterial("stripes", Grey, Grey) { pattern = BackgroundPattern.Stripes, patternColor = new Color(1, 1, 1, 0.5f), spacing = 24 };
        var full = look.Paint(96, 96);
        // One step right and one up stays on a stripe rising to the right.
        for (int x = 1; x < 95; x++)
            for (int y = 1; y < 95; y++)
                Assert.Equal(At(full, x, y), At(full, x + 1, y - 1));

        static int Bands(Texture2D t) => Enumerable.Range(1, t.width - 1).Count(x => At(t, x, 0).r > 100 && At(t, x - 1, 0).r <= 100);
        Assert.Equal(2 * Bands(full), Bands(look.Paint(96, 96, scale: 0.5f)));
    }

    [Fact]
    public void TheCornersDarkenAndTheMiddleDoesNot()
    {
        var picture = new BackgroundMaterial("vignette", Grey, Grey) { vignette = 0.5f }.Paint(200, 120);

        Assert.Equal(Grey.ToColor32(), At(picture, 100, 60));
        foreach (var (x, y) in new[] { (0, 0), (199, 0), (0, 119), (199, 119) })
            Assert.InRange(At(picture, x, y).r, 38, 45);
        Assert.True(At(picture, 40, 25).r < At(picture, 70, 45).r, "the darkening does not grow towards the corner");
    }

    [Fact]
    public void TheFirstStartsThemeHasRowsOfOneColour()
    {
        // The window's tests tell the model from the background along a row.
        var picture = Themes.Looks[ThemeManager.DefaultThemeIndex].Paint(1280, 800);
        for (int y = 0; y < 800; y++)
            Assert.Equal(At(picture, 0, y), At(picture, 1279, y));
        Assert.NotEqual(At(picture, 0, 0), At(picture, 0, 799));
    }

    [Fact]
    public void TheBackgroundIsDrawnWhenItsRendererIsOnAndTheClearColourOtherwise()
    {
        var host = new HeadlessHost();
        var world = new World(host);
        var o = new SceneObject("Background");
        var background = o.AddComponent<BackgroundRenderer>();
        world.Add(o);
        host.Step(world);
        Assert.Null(host.HeadlessRenderer.Background);

        var look = new BackgroundMaterial("look", Grey, Color.Black);
        background.material = look;
        host.Step(world);
        Assert.Same(look, host.HeadlessRenderer.Background);

        o.SetActive(false);
        host.Step(world);
        Assert.Null(host.HeadlessRenderer.Background);
    }
}
