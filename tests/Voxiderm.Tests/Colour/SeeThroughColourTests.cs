using System.Numerics;
using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Tests.Editor;
using Voxiderm.Tests.Tools;

namespace Voxiderm.Tests.Colour;

public class SeeThroughColourTests
{
    /// <summary>An editor whose dropper has just taken <paramref name="cellColour"/> from a clothing cell (the clothing hidden again).</summary>
    private static EditorHarness AfterTheDropperTook(Color cellColour)
    {
        var h = new EditorHarness();
        var m = h.editor.view.masterCavas;
        h.Click(m.buttonClothing);
        var cloth = h.Face("body", true, FaceSide.Front);
        cloth.SetPixelColor(4, 6, cellColour);
        h.Click(m.buttonDropper);
        h.Stroke(cloth.GetPixel(4, 6));
        h.Click(m.buttonClothing);
        return h;
    }

    private static readonly Color HalfRed = new(0.8f, 0.2f, 0.2f, 0.5f);

    // Each row: how the user mixes a colour in the picker (or takes one of the palette) after the dropper.
    [Theory]
    [InlineData("square")]
    [InlineData("strip")]
    [InlineData("same code typed")]
    [InlineData("other code typed")]
    [InlineData("palette")]
    public void AColourMixedAfterTheDropperTookASeeThroughOneIsOpaqueAndPaintsVisibleCells(string how)
    {
        var h = AfterTheDropperTook(HalfRed);
        Assert.Equal(new Color32(204, 51, 51, 128), h.Paint().Bytes());
        Assert.True(h.ButtonChecks().isShowing);

        if (how == "palette") h.Go("Palette > #3");
        else
        {
            h.Go("Colour picker");
            var (square, strip) = h.Picker().colorPicker.Parts();
            switch (how)
            {
                case "square": h.Drag(square.center, square.center + new Vector2(20, -30)); break;
                case "strip": h.Drag(strip.center, strip.center + new Vector2(0, 40)); break;
                default:
                    // Enter in the hex field applies the code as OK does.
                    h.Click(h.Picker().colorInput);
                    h.host.Type(how == "same code typed" ? "CC3333" : "123456");
                    h.Step();
                    h.Key(KeyCode.Return);
                    break;
            }
            if (!how.EndsWith("typed")) h.Click(h.ButtonOnScreen("OK"));
        }

        Assert.Equal("", h.OpenScreens());
        Assert.Equal(255, h.Paint().Bytes().a);
        Assert.Equal(h.Paint(), h.ButtonFace());
        Assert.False(h.ButtonChecks().isShowing);
        if (how == "same code typed") Assert.Equal(new Color32(204, 51, 51, 255), h.Paint().Bytes());

        h.Click(h.editor.view.masterCavas.buttonPencil);
        var cell = h.Cell("body", FaceSide.Front, 3, 3);
        h.Stroke(cell);
        Assert.Equal(h.Paint(), cell.GetColor());
        Assert.True(cell.IsRendered);
    }

    // The checks show on the colour button, in the picker's swatches and on the recent swatch exactly while the colour is see-through.
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.99f, true)]
    [InlineData(1f, false)]
    public void TheChecksShowWhileThePaintColourIsSeeThrough(float alpha, bool shows)
    {
        var h = AfterTheDropperTook(new Color(0.2f, 0.6f, 0.4f, alpha));
        Assert.Equal(shows, h.ButtonChecks().isShowing);
        var second = h.editor.view.masterCavas.secondColor;
        var secondChecks = second.transform.parent!.gameObject.GetComponent<Checkerboard>()!;
        Assert.Equal(second, secondChecks.front);
        Assert.False(secondChecks.isShowing);

        // Swapped, the colour under the button's face shows its checks there, and the opaque one none.
        h.host.Tap(KeyCode.X);
        h.Step();
        Assert.Equal((shows, false), (secondChecks.isShowing, h.ButtonChecks().isShowing));
        h.host.Tap(KeyCode.X);
        h.Step();

        h.Click(h.editor.view.masterCavas.buttonPencil);
        h.Stroke(h.Cell("body", FaceSide.Front, 3, 3));
        var swatch = h.RecentSwatches()[0];
        var swatchChecks = swatch.transform.parent!.gameObject.GetComponent<Checkerboard>()!;
        Assert.Equal(swatch.GetComponent<Voxiderm.Engine.UI.Image>(), swatchChecks.front);
        Assert.Equal(shows, swatchChecks.isShowing);

        h.Go("Colour picker");
        var picker = h.Picker();
        var checks = picker.gameObject.GetComponentsInChildren<Checkerboard>();
        Assert.Equal(2, checks.Count);
        Assert.All(checks, c => Assert.Equal(shows, c.isShowing));

        // Once mixed, the new colour is opaque; the paint colour beside it is still what it was.
        var (square, _) = picker.colorPicker.Parts();
        h.Drag(square.center);
        Assert.False(checks.Single(c => c.front == picker.colorImage).isShowing);
        Assert.Equal(shows, checks.Single(c => c.front == picker.paintImage).isShowing);
    }

    [Fact]
    public void TheCurrentSwatchOfThePickerBringsBackThePaintColour()
    {
        var h = AfterTheDropperTook(HalfRed);
        h.Go("Colour picker");
        var picker = h.Picker();
        var (square, _) = picker.colorPicker.Parts();
        h.Drag(new Vector2(square.x, square.y));
        Assert.Equal("#FFFFFF", picker.colorInput.text);

        h.Click(picker.paintImage!);
        Assert.Equal("#CC3333", picker.colorInput.text);
        Assert.Equal(h.Paint(), picker.currentColor);
        Assert.Equal("ColorPickerNewCanvas", h.OpenScreens());
    }
}
