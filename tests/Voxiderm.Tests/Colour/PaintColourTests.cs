using Main.View;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.Colour;

public class PaintColourTests
{
    [Fact]
    public void TheEditorStartsWithTheBlueEverywhere()
    {
        var h = new EditorHarness();
        var start = new Color32(59, 153, 216, 255);
        Assert.Equal(start, h.Paint().Bytes());
        Assert.Equal(h.Paint(), h.ButtonFace());
        Assert.Equal("#3B99D8", h.Picker().colorInput.text);
        Assert.Equal(h.Paint(), h.Picker().currentColor);
        Assert.Equal(h.Paint(), h.Picker().colorImage.color);
        Assert.Equal(h.Paint(), h.Picker().colorPicker.currentColor);
    }

    [Theory]
    [InlineData(4, 0, 0, 0, "#000000")]
    [InlineData(53, 255, 254, 255, "#FFFEFF")]
    public void APaletteCellPaintsWithItsColourAndMovesThePicker(int cell, byte r, byte g, byte b, string hex)
    {
        var h = new EditorHarness();
        h.Go($"Palette > #{cell}");
        var expected = new Color32(r, g, b, 255);
        Assert.Equal(expected, h.Paint().Bytes());
        Assert.Equal(h.Paint(), h.ButtonFace());
        Assert.Equal("", h.OpenScreens());
        Assert.Equal(hex, h.Picker().colorInput.text);
        Assert.Equal(h.Paint(), h.Picker().currentColor);
        Assert.Equal(h.Paint(), h.Picker().colorPicker.currentColor);
    }

    [Fact]
    public void ThePaletteIsBuiltOnceInListOrderSevenToARow()
    {
        var h = new EditorHarness();
        h.Go("Palette > Cancel");
        h.Go("Palette");
        var cells = h.Cells();
        Assert.Equal(56, cells.Count);
        Assert.Equal(new Color32(0x65, 0x18, 0x19, 255), cells[0].GetComponent<Image>()!.color.Bytes());
        Assert.Equal(new Color32(0xFE, 0xD6, 0xC7, 255), cells[55].GetComponent<Image>()!.color.Bytes());
        var first = cells[0].GetComponent<RectLayout>()!.screenRect;
        for (int k = 0; k < 56; k++)
        {
            var r = cells[k].GetComponent<RectLayout>()!.screenRect;
            Assert.Equal(k % 7 == 0, r.x == first.x);
            Assert.Equal(k < 7, r.y == first.y);
            if (k % 7 > 0) Assert.True(r.x > cells[k - 1].GetComponent<RectLayout>()!.screenRect.x);
            if (k >= 7) Assert.True(r.y > cells[k - 7].GetComponent<RectLayout>()!.screenRect.y);
        }
    }

    // The hex text: bytes rounded to nearest with halves to even, clamped, upper case, never alpha.
    [Theory]
    [InlineData(0.5f, 0f, 1f, 1f, "8000FF")]
    [InlineData(0.2f, 0.4f, 0.6f, 0.5f, "336699")]
    [InlineData(1.5f, -0.2f, 0f, 1f, "FF0000")]
    public void HexTextOfAColourChosenElsewhere(float r, float g, float b, float a, string hex)
    {
        var h = new EditorHarness();
        var c = new Color(r, g, b, a);
        h.Picker().SyncOutsideColor(c);
        Assert.Equal("#" + hex, h.Picker().colorInput.text);
        Assert.Equal(c, h.Picker().colorImage.color);

        var plain = PlainPicker(h, c, withParts: true);
        Assert.Equal(hex, plain.colorInput!.text);
        Assert.Equal(c, plain.colorImage!.color);
    }

    [Fact]
    public void ThePlainPickerWorksWithoutItsPartsAndConfirmsThePickersColour()
    {
        var h = new EditorHarness();
        var plain = PlainPicker(h, Color.Red, withParts: false);
        Assert.Equal(Color.Red, plain.currentColor);

        h.Picker().SyncOutsideColor(Color.Green);
        h.editor.controller.color.OpenColorPicker();
        int sounds = h.Sounds();
        plain.ClickButtonCancel();
        Assert.Equal(sounds + 1, h.Sounds());
        Assert.Equal("", h.OpenScreens());

        h.editor.controller.color.OpenColorPicker();
        plain.ClickButtonOk();
        Assert.Equal(sounds + 1, h.Sounds());
        Assert.Equal("", h.OpenScreens());
        Assert.Equal(Color.Green, h.Paint());
    }

    private static ColorPickerCanvas PlainPicker(EditorHarness h, Color start, bool withParts)
    {
        var o = new SceneObject("Plain Picker");
        var plain = o.AddComponent<ColorPickerCanvas>();
        plain.color = h.editor.controller.color;
        plain.currentColor = start;
        if (withParts)
        {
            plain.colorImage = new SceneObject("Swatch", o.transform).AddComponent<Image>();
            plain.colorInput = new SceneObject("Hex", o.transform).AddComponent<InputField>();
        }
        h.world.Add(o);
        h.Step();
        return plain;
    }

    // Each row: the clicks after the colour button, the click sounds in all, and the screen left open.
    [Theory]
    [InlineData("Cancel", 2, "")]
    [InlineData("Palette", 2, "ColorGridCanvas")]
    [InlineData("Colour picker", 2, "ColorPickerNewCanvas")]
    [InlineData("Palette > #4", 2, "")]
    [InlineData("Palette > Cancel", 3, "")]
    [InlineData("Palette > More colours", 3, "ColorPickerNewCanvas")]
    [InlineData("Palette > More colours > OK", 3, "")]
    [InlineData("Palette > More colours > Cancel", 4, "")]
    [InlineData("Colour picker > OK", 2, "")]
    [InlineData("Colour picker > Cancel", 3, "")]
    public void ClickSoundsAndScreens(string path, int sounds, string open)
    {
        var h = new EditorHarness();
        int before = h.Sounds();
        h.Go(path);
        Assert.Equal(sounds, h.Sounds() - before);
        Assert.Equal(open, h.OpenScreens());
        Assert.Equal(open != "ColorPickerNewCanvas", h.editor.controller.AllowAction());
    }

    [Fact]
    public void CancelKeepsThePaintColourAndReopeningShowsTheMovedColour()
    {
        var h = new EditorHarness();
        var paint = h.Paint();
        h.Go("Colour picker");
        var (square, _) = h.Picker().colorPicker.Parts();
        h.Drag(new System.Numerics.Vector2(square.x, square.y)); // top left of the square: white
        h.Click(h.ButtonOnScreen("Cancel"));
        Assert.Equal(paint, h.Paint());
        Assert.Equal(paint, h.ButtonFace());

        h.Go("Colour picker");
        Assert.Equal("#FFFFFF", h.Picker().colorInput.text);
        Assert.Equal(Color.White, h.Picker().colorPicker.currentColor);
        h.Click(h.ButtonOnScreen("OK"));
        Assert.Equal(Color.White, h.Paint());
        Assert.Equal(Color.White, h.ButtonFace());
    }
}
