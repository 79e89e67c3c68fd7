using System.Numerics;
using Main.View;
using Voxiderm.Engine;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.Colour;

public class HexFieldTests
{
    private static (EditorHarness h, Voxiderm.Engine.UI.InputField field) OpenPicker()
    {
        var h = new EditorHarness();
        h.Go("Colour picker");
        return (h, h.Picker().colorInput);
    }

    private static string Shown(Color c) => "#" + HexCode.Format(c);

    // Each row: the key after typing over the selected code, then what the field and the picker show.
    [Theory]
    [InlineData(KeyCode.Return, "#FF0000")]
    [InlineData(KeyCode.KeypadEnter, "#FF0000")]
    [InlineData(KeyCode.Escape, "#3B99D8")]
    public void AClickIntoTheFieldSelectsTheCodeSoTypingReplacesIt(KeyCode key, string after)
    {
        var (h, field) = OpenPicker();
        h.Click(field);
        Assert.Equal("#3B99D8", field.SelectedText);
        h.host.Type("FF0000");
        h.Step();
        Assert.Equal("FF0000", field.text);

        h.Key(key);
        Assert.False(field.isFocused);
        Assert.Equal(after, field.text);
        Assert.Equal(after, Shown(h.Picker().currentColor));
        // Enter applies the code at once, as OK does; Escape leaves the picker open with the old code.
        if (key == KeyCode.Escape)
        {
            Assert.Equal("ColorPickerNewCanvas", h.OpenScreens());
            h.Click(h.ButtonOnScreen("OK"));
        }
        Assert.Equal("", h.OpenScreens());
        Assert.Equal(after, Shown(h.Paint()));
    }

    // How the pointer goes into the field, and the text it leaves selected.
    [Theory]
    [InlineData("click", "#3B99D8")]
    [InlineData("press held still", "#3B99D8")]
    [InlineData("second click", "")]
    [InlineData("drag over three characters", "#3B")]
    public void ThePointerSelectsAllOnlyWhenItFirstEntersTheField(string how, string selected)
    {
        var (h, field) = OpenPicker();
        var r = field.layout.screenRect;
        // The headless font advances half its size per character; the text starts 8 units in.
        float scale = r.height / field.layout.rect.height, start = r.x + 8 * scale, advance = field.fontSize * scale / 2;
        var atStart = new Vector2(start + 1, r.center.Y);
        switch (how)
        {
            case "click": h.Click(field); break;
            case "press held still":
                h.host.MoveMouse(r.center);
                h.Step();
                h.host.Press();
                h.Step(10);
                h.host.MoveMouse(r.center + new Vector2(1, 1));
                h.Step(10);
                h.host.Release();
                h.Step();
                break;
            case "second click": h.Click(field); h.Click(field); break;
            default: h.Drag(atStart, atStart + new Vector2(advance, 0), atStart + new Vector2(3 * advance, 0)); break;
        }
        Assert.True(field.isFocused);
        Assert.Equal(selected, field.SelectedText);
    }

    [Theory]
    [InlineData("12")]
    [InlineData("#12#456")]
    [InlineData("ABCDE")]
    [InlineData("")]
    public void OkWithACodeThatCannotBeReadKeepsThePickerOpenWithTheHint(string typed)
    {
        var (h, field) = OpenPicker();
        var paint = h.Paint();
        var note = h.Picker().colorPicker.hexNote!;
        h.Click(field);
        if (typed.Length == 0) h.Key(KeyCode.Backspace);
        h.host.Type(typed);
        h.Step();

        h.Click(h.ButtonOnScreen("OK"));
        Assert.Equal("ColorPickerNewCanvas", h.OpenScreens());
        Assert.Equal(ColorPickerControl.HexHint, note.text);
        Assert.Equal(typed, field.text);   // what was typed stays, marked, to be mended
        Assert.True(h.Picker().colorPicker.isMarked);
        Assert.Equal(paint, h.Paint());

        // Mended, OK takes it.
        h.Click(field);
        h.host.Type("00FF00");
        h.Step();
        h.Click(h.ButtonOnScreen("OK"));
        Assert.Equal("", h.OpenScreens());
        Assert.Equal(new Color32(0, 255, 0, 255), h.Paint().Bytes());
        Assert.Equal("", note.text);
        Assert.False(h.Picker().colorPicker.isMarked);
    }

    [Fact]
    public void CancelForgetsACodeThatCannotBeRead()
    {
        var (h, field) = OpenPicker();
        h.Click(field);
        h.host.Type("12");
        h.Step();
        h.Click(h.ButtonOnScreen("OK"));
        h.Click(h.ButtonOnScreen("Cancel"));
        Assert.Equal("", h.OpenScreens());

        h.Go("Colour picker");
        Assert.Equal("#3B99D8", field.text);
        Assert.Equal("", h.Picker().colorPicker.hexNote!.text);
        h.Click(h.ButtonOnScreen("OK"));
        Assert.Equal("", h.OpenScreens());
        Assert.Equal("#3B99D8", Shown(h.Paint()));
    }
}
