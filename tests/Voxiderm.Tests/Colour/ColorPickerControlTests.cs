using System.Numerics;
using Main.View;
using Voxiderm.Engine;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.Colour;

public class ColorPickerControlTests
{
    private static (EditorHarness h, List<Color> changes) OpenPicker()
    {
        var h = new EditorHarness();
        h.Go("Colour picker");
        var changes = new List<Color>();
        h.Picker().colorPicker.onColorChanged += changes.Add;
        return (h, changes);
    }

    private static void AssertPickerShows(EditorHarness h, string hex)
    {
        var p = h.Picker();
        Assert.Equal(hex, p.colorInput.text);
        Assert.Equal(hex, "#" + HexCode.Format(p.currentColor));
        Assert.Equal(p.currentColor, p.colorImage.color);
        Assert.Equal(p.currentColor, p.colorPicker.currentColor);
    }

    [Fact]
    public void DraggingMovesThePickerColourButNotThePaintColour()
    {
        var (h, changes) = OpenPicker();
        var paint = h.Paint();
        var (square, strip) = h.Picker().colorPicker.Parts();

        // A press that starts beside the control and moves onto it changes nothing.
        h.Drag(new Vector2(square.x - 10, square.y + 40), new Vector2(square.x + 40, square.y + 40));
        Assert.Empty(changes);
        AssertPickerShows(h, "#3B99D8");

        // Top left of the square is white; past its right edge the colour is the full hue (204°).
        h.Drag(new Vector2(square.x, square.y), new Vector2(square.center.X, square.y), new Vector2(square.xMax + 60, square.y - 30));
        Assert.Equal(3, changes.Count);
        Assert.Equal(Color.White, changes[0]);
        AssertPickerShows(h, "#0099FF");

        // Above the top of the hue strip: red, keeping saturation and value.
        h.Drag(new Vector2(strip.center.X, strip.center.Y), new Vector2(strip.center.X, strip.y - 20));
        AssertPickerShows(h, "#FF0000");
        Assert.Equal(h.Picker().currentColor, changes[^1]);

        Assert.Equal(paint, h.Paint());
        Assert.Equal(paint, h.ButtonFace());
        int sounds = h.Sounds();
        h.Click(h.ButtonOnScreen("OK"));
        Assert.Equal(sounds, h.Sounds());
        Assert.Equal(new Color32(255, 0, 0, 255), h.Paint().Bytes());
    }

    [Theory]
    [InlineData("ff8000", "#FF8000")]
    [InlineData("#00ff7F", "#00FF7F")]
    [InlineData("12345", null)]
    [InlineData("#12#456", null)]
    [InlineData("abcdefa", null)]
    public void AnEnteredHexCodeMovesThePickerOrIsRefused(string typed, string? accepted)
    {
        var (h, changes) = OpenPicker();
        var paint = h.Paint();
        h.TypeHex(typed);
        var note = h.Picker().colorPicker.hexNote!;
        if (accepted != null)
        {
            // One Enter applies the code: it is the paint colour and the picker has closed.
            Assert.Single(changes);
            Assert.Equal(accepted, "#" + HexCode.Format(h.Paint()));
            Assert.False(h.Picker().gameObject.activeInHierarchy);
            return;
        }
        // The code stays as typed, marked, with the caret still in the field; the colour is as it was.
        var field = h.Picker().colorInput;
        Assert.Equal(typed, field.text);
        Assert.True(field.isFocused);
        Assert.True(h.Picker().colorPicker.isMarked);
        Assert.Equal("#3B99D8", "#" + HexCode.Format(h.Picker().colorPicker.currentColor));
        Assert.Empty(changes);
        Assert.Equal(ColorPickerControl.HexHint, note.text);
        Assert.Equal(paint, h.Paint());
        Assert.True(h.Picker().gameObject.activeInHierarchy);
        // A good code afterwards is taken and clears the note and the mark.
        h.TypeHex("000000");
        Assert.Equal("", note.text);
        Assert.False(h.Picker().colorPicker.isMarked);
        Assert.Equal("#000000", "#" + HexCode.Format(h.Paint()));
    }

    [Fact]
    public void ACodeTypedWithoutEnterCountsWhenOkIsClicked()
    {
        var (h, _) = OpenPicker();
        h.TypeHex("abcdef", enter: false);
        h.Click(h.ButtonOnScreen("OK"));
        Assert.Equal(new Color32(0xAB, 0xCD, 0xEF, 255), h.Paint().Bytes());
        Assert.Equal("", h.OpenScreens());
    }
}
