using Main.View;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.Colour;

/// <summary>The colour picker's hex field and its fields of the hue, saturation, value, red, green and blue, typed and stepped.</summary>
public sealed class PickerFieldTests
{
    private static EditorHarness OpenPicker(bool clothing = false)
    {
        var h = new EditorHarness();
        if (clothing) h.Keys("P P");
        h.Go("Colour picker");
        return h;
    }

    private static string Bytes(Color c)
    {
        var b = c.Bytes();
        return $"{b.r:X2}{b.g:X2}{b.b:X2}{b.a:X2}";
    }

    // Each row: the code typed, and the paint colour after Enter on the inner and on the clothing layer (null: refused).
    [Theory]
    [InlineData("#3b99d8", "3B99D8FF", "3B99D8FF")]
    [InlineData("3B99D8", "3B99D8FF", "3B99D8FF")]
    [InlineData("#AbC", "AABBCCFF", "AABBCCFF")]
    [InlineData("f0a", "FF00AAFF", "FF00AAFF")]
    [InlineData("#3B99D880", "3B99D8FF", "3B99D880")]
    [InlineData("3b99d800", "3B99D8FF", "3B99D800")]
    [InlineData("#3B99", null, null)]
    [InlineData("3B99D", null, null)]
    [InlineData("3B99D88", null, null)]
    [InlineData("##3B99D8", null, null)]
    [InlineData("#3B9#9D8", null, null)]
    public void TheHexFieldTakesThreeSixOrEightDigitsWithOrWithoutTheHash(string typed, string? inner, string? clothing)
    {
        foreach (var (onClothing, expected) in new[] { (false, inner), (true, clothing) })
        {
            var h = OpenPicker(onClothing);
            var paint = h.Paint();
            h.TypeHex(typed);
            var picker = h.Picker();
            if (expected != null)
            {
                Assert.False(picker.gameObject.activeSelf);
                Assert.Equal(expected, Bytes(h.Paint()));
                continue;
            }
            // Refused: the code stays as typed and marked, the picker open, the paint colour as it was.
            Assert.True(picker.gameObject.activeSelf);
            Assert.Equal(typed, picker.colorInput.text);
            Assert.True(picker.colorPicker.isMarked);
            Assert.Equal(ColorPickerControl.HexHint, picker.colorPicker.hexNote!.text);
            Assert.Equal(paint, h.Paint());
        }
    }

    private static ColourNumberField Number(EditorHarness h, ColourChannel channel) =>
        h.Picker().colorPicker.numberFields.Single(n => n.channel == channel);

    /// <summary>The six numbers as the fields show them: "H S V R G B".</summary>
    private static string Numbers(EditorHarness h) =>
        string.Join(" ", new[] { ColourChannel.Hue, ColourChannel.Saturation, ColourChannel.Value, ColourChannel.Red, ColourChannel.Green, ColourChannel.Blue }
            .Select(c => Number(h, c).field.text));

    /// <summary>Clicks a number's field (its text all selected), types <paramref name="text"/> and presses Enter.</summary>
    private static void TypeNumber(EditorHarness h, ColourChannel channel, string text)
    {
        h.Click(Number(h, channel).field);
        h.host.Type(text);
        h.Step();
        h.Keys("Enter");
    }

    // Each row: the number typed, and the six numbers the fields then show (the start colour is #3B99D8: 204° 73% 85%, 59 153 216).
    [Theory]
    [InlineData(ColourChannel.Red, "255", "323 40 100 255 153 216")]
    [InlineData(ColourChannel.Red, "999", "323 40 100 255 153 216")]
    [InlineData(ColourChannel.Green, "0", "256 100 85 59 0 216")]
    [InlineData(ColourChannel.Blue, "59", "120 61 60 59 153 59")]
    [InlineData(ColourChannel.Hue, "120", "120 73 85 59 216 59")]
    [InlineData(ColourChannel.Hue, "400", "360 73 85 216 59 59")]
    [InlineData(ColourChannel.Saturation, "0", "204 0 85 216 216 216")]
    [InlineData(ColourChannel.Value, "0", "204 73 0 0 0 0")]
    [InlineData(ColourChannel.Value, "100", "204 73 100 70 181 255")]
    public void ATypedNumberMovesTheColourAndTheOtherNumbersAgree(ColourChannel channel, string typed, string shown)
    {
        var h = OpenPicker();
        Assert.Equal("204 73 85 59 153 216", Numbers(h));
        TypeNumber(h, channel, typed);
        Assert.Equal(shown, Numbers(h));
        // The hex code and the swatch show the same colour, and OK paints with it.
        var parts = shown.Split(' ').Select(int.Parse).ToArray();
        var rgb = Color.FromBytes((byte)parts[3], (byte)parts[4], (byte)parts[5]);
        Assert.Equal("#" + HexCode.Format(rgb), h.Picker().colorInput.text);
        Assert.Equal(rgb.Bytes(), h.Picker().colorImage.color.Bytes());
        // The hue, saturation and value of that colour are the ones shown (where the colour has them).
        var (hh, ss, vv) = ColorPickerControl.ToHsv(h.Picker().currentColor);
        if (parts[1] > 0 && parts[2] > 0) Assert.InRange(Math.Abs(((hh - parts[0]) % 360 + 540) % 360 - 180), 0, 1.5);
        if (parts[2] > 0) Assert.InRange(ss * 100, parts[1] - 1.5f, parts[1] + 1.5f);
        Assert.InRange(vv * 100, parts[2] - 1.5f, parts[2] + 1.5f);
        h.Click(h.ButtonOnScreen("OK"));
        Assert.Equal(rgb.Bytes(), h.Paint().Bytes());
    }

    // Each row: a number, the keys or buttons that step it, and what its field shows after.
    [Theory]
    [InlineData(ColourChannel.Red, "Up Up Up", "62")]
    [InlineData(ColourChannel.Red, "Down", "58")]
    [InlineData(ColourChannel.Red, "Shift+Up", "69")]
    [InlineData(ColourChannel.Blue, "Shift+Up Shift+Up Shift+Up Shift+Up", "255")]
    [InlineData(ColourChannel.Saturation, "Shift+Down Shift+Down Shift+Down Shift+Down Shift+Down Shift+Down Shift+Down Shift+Down", "0")]
    [InlineData(ColourChannel.Hue, "Down", "203")]
    [InlineData(ColourChannel.Value, "+ + +", "88")]
    [InlineData(ColourChannel.Green, "− −", "151")]
    public void TheArrowsAndTheButtonsStepANumberWithinItsBounds(ColourChannel channel, string steps, string after)
    {
        var h = OpenPicker();
        var number = Number(h, channel);
        var changes = new List<Color>();
        h.Picker().colorPicker.onColorChanged += changes.Add;
        if (steps.StartsWith('+') || steps.StartsWith('−'))
        {
            string label = channel switch { ColourChannel.Hue => "H°", ColourChannel.Saturation => "S%", ColourChannel.Value => "V%", _ => channel.ToString()[..1] };
            foreach (var sign in steps.Split(' '))
                h.Click(h.Picker().gameObject.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == $"Step {(sign == "+" ? "Up" : "Down")} {label}"));
        }
        else
        {
            h.Click(number.field);
            h.Keys(steps);
            // Stepping leaves the caret in the field, so the keys go on stepping it.
            Assert.True(number.field.isFocused);
        }
        Assert.Equal(after, number.field.text);
        Assert.Equal(int.Parse(after), h.Picker().colorPicker.Number(channel));
        Assert.NotEmpty(changes);
        Assert.Equal(h.Picker().currentColor, changes[^1]);
        // The picker's colour, not yet the paint colour.
        Assert.Equal(new Color32(59, 153, 216, 255), h.Paint().Bytes());
    }

    [Fact]
    public void EscapePutsTheShownNumberBackAndANumberTypedCountsWhenOkIsClicked()
    {
        var h = OpenPicker();
        var red = Number(h, ColourChannel.Red);
        h.Click(red.field);
        h.host.Type("12");
        h.Step();
        h.Keys("Escape");
        Assert.Equal("59", red.field.text);
        Assert.Equal("204 73 85 59 153 216", Numbers(h));

        h.Click(red.field);
        h.host.Type("12");
        h.Step();
        h.Click(h.ButtonOnScreen("OK"));
        Assert.Equal(new Color32(12, 153, 216, 255), h.Paint().Bytes());
    }

    [Fact]
    public void TheNumbersFollowAColourChosenElsewhere()
    {
        var h = new EditorHarness();
        h.Go("Palette > #3");
        h.Go("Colour picker");
        // #CD3134
        Assert.Equal("359 76 80 205 49 52", Numbers(h));
        var (square, _) = h.Picker().colorPicker.Parts();
        h.Drag(new System.Numerics.Vector2(square.x, square.y));
        Assert.Equal("359 0 100 255 255 255", Numbers(h));
    }
}
