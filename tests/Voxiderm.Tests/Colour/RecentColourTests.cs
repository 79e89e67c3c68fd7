using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Tests.Editor;
using Voxiderm.Tests.Storage;
using Voxiderm.Tests.Tools;

namespace Voxiderm.Tests.Colour;

public class RecentColourTests
{
    /// <summary>
    /// Runs steps as a user does them: "p3" takes palette colour 3 and paints a pencil stroke with
    /// it, "b3" fills a face with it, "c3" only takes it, "e" erases a cell.
    /// </summary>
    private static void Run(EditorHarness h, string steps)
    {
        var m = h.editor.view.masterCavas;
        int k = 0;
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step.Length > 1) h.Go($"Palette > #{step[1..]}");
            if (step[0] == 'c') continue;
            h.Click(step[0] switch { 'p' => m.buttonPencil, 'b' => m.buttonBucket, _ => m.buttonEraser });
            var face = step[0] == 'b' ? "head" : "body";
            h.Stroke(h.Cell(face, FaceSide.Front, k % 8, 1 + k / 8 % 8));
            k++;
        }
    }

    private static List<Color32> Palette(string numbers) =>
        numbers.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(n => ColourDriver.PaletteColour(int.Parse(n))).ToList();

    [Theory]
    [InlineData("", "")]
    [InlineData("p1", "1")]
    [InlineData("p1 p2 p3", "3 2 1")]
    [InlineData("p1 p2 p1", "1 2")]
    [InlineData("p1 p2 p3 p2 p2", "2 3 1")]
    [InlineData("p1 p2 p3 p4 p5 p6 p7 p8 p9 p10", "10 9 8 7 6 5 4 3")]
    [InlineData("p1 p2 p3 p4 p5 p6 p7 p8 p4", "4 8 7 6 5 3 2 1")]
    [InlineData("p1 c2 e b3 c4", "3 1")]
    public void TheStripShowsTheColoursLastPaintedWithMostRecentFirst(string steps, string expected)
    {
        var h = new EditorHarness();
        Run(h, steps);
        Assert.Equal(Palette(expected), h.RecentOnScreen());

        // The bar is there only with colours in it; it sits below the tool bar, holds every swatch and fits the window.
        var strip = h.RecentStrip();
        Assert.Equal(expected.Length > 0, strip.gameObject.activeInHierarchy);
        if (expected.Length == 0) return;
        var bar = strip.GetComponent<RectLayout>()!.screenRect;
        var tools = h.editor.view.masterCavas.buttonColor.transform.parent!.parent!.gameObject.GetComponent<RectLayout>()!.screenRect;
        Assert.True(bar.y > tools.yMax && bar.yMax <= h.host.ScreenHeight, $"{bar} below {tools}");
        Assert.All(h.RecentSwatches(), s =>
        {
            var r = s.GetComponent<RectLayout>()!.screenRect;
            Assert.True(bar.Intersect(r) == r && r.width > 0, $"{r} inside {bar}");
        });
    }

    [Fact]
    public void AClickOnASwatchPaintsWithItsColourAndThePickerFollows()
    {
        var h = new EditorHarness();
        Run(h, "p5 p9");
        int sounds = h.Sounds();
        h.Click(h.RecentSwatches()[1]);
        var five = ColourDriver.PaletteColour(5);
        Assert.Equal(five, h.Paint().Bytes());
        Assert.Equal(h.Paint(), h.ButtonFace());
        Assert.Equal("#" + ColorGrid.Codes[4].ToUpperInvariant(), h.Picker().colorInput.text);
        Assert.Equal(h.Paint(), h.Picker().colorPicker.currentColor);
        Assert.Equal(sounds, h.Sounds());
        // Taking a colour does not reorder the strip; painting with it does.
        Assert.Equal(Palette("9 5"), h.RecentOnScreen());
        h.Click(h.editor.view.masterCavas.buttonPencil);
        h.Stroke(h.Cell("body", FaceSide.Front, 6, 6));
        Assert.Equal(Palette("5 9"), h.RecentOnScreen());
    }

    [Fact]
    public void TheRecentColoursAreThereAfterARestart()
    {
        using var s = new StorageHarness();
        var first = s.Start();
        Run(first, "p5 p9 p12");
        // A see-through colour from the dropper, painted with, is kept with its alpha.
        var m = first.editor.view.masterCavas;
        first.Click(m.buttonClothing);
        var cloth = first.Face("body", true, FaceSide.Front);
        cloth.SetPixelColor(4, 6, Color.FromBytes(10, 20, 30, 128));
        first.Click(m.buttonDropper);
        first.Stroke(cloth.GetPixel(4, 6));
        first.Click(m.buttonPencil);
        first.Stroke(cloth.GetPixel(5, 6));
        var expected = new[] { new Color32(10, 20, 30, 128) }.Concat(Palette("12 9 5")).ToList();
        Assert.Equal(expected, first.RecentOnScreen());

        var second = s.Start();
        Assert.Equal(expected, second.RecentOnScreen());
        Assert.True(second.RecentSwatches()[0].transform.parent!.gameObject.GetComponent<Checkerboard>()!.isShowing);
        second.Click(second.RecentSwatches()[2]);
        Assert.Equal(ColourDriver.PaletteColour(9), second.Paint().Bytes());
    }
}
