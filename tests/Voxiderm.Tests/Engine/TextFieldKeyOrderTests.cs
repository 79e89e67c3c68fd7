using System.Text.RegularExpressions;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Tests.Engine;

/// <summary>A text field takes the keys and the text of one frame in the order they came, and keeps them to itself.</summary>
public sealed class TextFieldKeyOrderTests
{
    // Each row: the field's text (the caret at its end), what comes inside one frame ("quoted" is
    // typed text, a bare word a key tapped), the text after it, and what Enter submitted.
    [Theory]
    [InlineData("", "\"err500\" Return", "err500", "err500")]
    [InlineData("err50", "\"0\" Return", "err500", "err500")]
    [InlineData("ab", "Backspace \"x\"", "ax", null)]
    [InlineData("", "\"x\" LeftArrow \"y\"", "yx", null)]
    [InlineData("ab", "\"c\" Backspace Backspace Return", "a", "a")]
    [InlineData("ab", "Return \"c\"", "ab", "ab")]
    public void TheFramesKeysAndTextActInTheirOrder(string start, string frame, string after, string? submitted)
    {
        var t = new TestWorld();
        var canvas = t.Add(new SceneObject("Canvas"));
        canvas.AddComponent<RectLayout>();
        canvas.AddComponent<Canvas>();
        var field = new SceneObject("Field", canvas.transform).AddComponent<InputField>();
        field.gameObject.AddComponent<RectLayout>();
        field.text = start;
        string? sent = null;
        field.onSubmit += text => sent = text;
        // What the components after the field see of the frame's keyboard.
        var seen = new List<string>();
        Probe.On("Behind", canvas.transform).onUpdate = () =>
        {
            seen.AddRange(Enum.GetValues<KeyCode>().Where(t.world.Input.GetKeyDown).Select(k => k.ToString()));
            if (t.world.Input.inputString != "") seen.Add($"\"{t.world.Input.inputString}\"");
        };
        t.Step();
        t.world.UI.Focus(field);
        t.host.Tap(KeyCode.End);
        t.Step();
        seen.Clear();

        foreach (Match m in Regex.Matches(frame, "\"([^\"]*)\"|(\\w+)"))
        {
            if (m.Groups[1].Success) t.host.Type(m.Groups[1].Value);
            else t.host.Tap(Enum.Parse<KeyCode>(m.Groups[2].Value));
        }
        t.Step();

        Assert.Equal((after, submitted), (field.text, sent));
        Assert.Equal(submitted == null, field.isFocused);
        Assert.Empty(seen);
    }
}
