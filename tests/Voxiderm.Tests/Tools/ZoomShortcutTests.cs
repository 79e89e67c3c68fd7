using Voxiderm.Engine;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.Tools;

/// <summary>"+" and "-" zoom from whichever key types them, and from the keys named so.</summary>
public class ZoomShortcutTests
{
    public static TheoryData<string, KeyCode, float> Presses => new()
    {
        // A German keyboard's own "+" key is known only by what it types.
        { "+", KeyCode.None, 9f },
        { "-", KeyCode.None, 11f },
        { "", KeyCode.Equals, 9f },
        { "", KeyCode.KeypadPlus, 9f },
        { "", KeyCode.Minus, 11f },
        { "", KeyCode.KeypadMinus, 11f },
        // Shift and "=" on a US keyboard: the key and the "+" it types are one zoom, not two.
        { "+", KeyCode.Equals, 9f },
        { "-", KeyCode.KeypadMinus, 11f },
        // Other characters, a digit key among them, leave the view.
        { "=0", KeyCode.Alpha0, 10f },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void ZoomFollowsTheTypedCharacterOrTheKey(string typed, KeyCode key, float distance)
    {
        var h = new EditorHarness();
        Assert.Equal(10f, h.editor.controller.camera.distance);
        h.host.Type(typed);
        if (key != KeyCode.None) h.host.Tap(key);
        h.Step(2);
        Assert.Equal(distance, h.editor.controller.camera.distance);
    }
}
