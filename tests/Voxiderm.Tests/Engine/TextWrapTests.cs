using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Tests.Engine;

/// <summary>
/// Wrapping a label to its width: at spaces, and inside a word no line can hold (a long file path),
/// after a path separator where one fits. The headless font is 5 pixels a character at size 10, so
/// a line of 60 pixels holds 12 characters.
/// </summary>
public sealed class TextWrapTests
{
    [Theory]
    [InlineData("a bb ccc", "a bb ccc")]
    [InlineData("hello world again", "hello world|again")]
    [InlineData("first\nsecond line here", "first|second line|here")]
    [InlineData("/home/someone/Pictures/skin.png", "/home/|someone/|Pictures/|skin.png")]
    [InlineData("read /var/x/yyyyyyyyyyyy now", "read /var/x/|yyyyyyyyyyyy|now")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijkl|mnopqrstuvwx|yz")]
    [InlineData("go abcdefghijklmnopq", "go|abcdefghijkl|mnopq")]
    [InlineData("C:\\Users\\someone\\skin.png", "C:\\Users\\|someone\\|skin.png")]
    [InlineData("a /bcdefghijklmnopqrs", "a|/bcdefghijkl|mnopqrs")]
    public void LinesKeepToTheWidthAndLoseNoCharacter(string text, string expected)
    {
        var metrics = new HeadlessRenderer();
        var lines = Text.Wrap(metrics, text, 10, 60);
        Assert.Equal(expected, string.Join("|", lines));
        Assert.All(lines, l => Assert.True(metrics.MeasureText(l, 10).X <= 60, $"\"{l}\" is wider than its line"));
        // Broken at a space, the space goes; broken inside a word, nothing does.
        Assert.Equal(text.Replace("\n", "").Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
    }

    [Theory]
    [InlineData("hello world again", 60, 1, "hello world|again")]
    [InlineData("a bb ccc dddd", 60, 1, "a bb ccc|dddd")]
    [InlineData("hello world again", 200, 1, "hello world again")]
    [InlineData("hello world again", 120, 2, "hello world|again")]
    [InlineData("hello world again", 60, 2, "hello|world|again")]
    public void ALabelDrawnAgainIsBrokenForItsTextWidthAndSizeAsTheyAreNow(string text, float width, float scale, string expected)
    {
        var r = new HeadlessRenderer();
        var label = new Text { text = "hello world again", fontSize = 10, alignment = TextAnchor.UpperLeft };
        label.Draw(r, new RectF(0, 0, 60, 100), 1);
        r.TextLines.Clear();

        label.text = text;
        label.Draw(r, new RectF(0, 0, width, 100), scale);

        Assert.Equal(expected, string.Join("|", r.TextLines.Select(l => l.text)));
    }
}
