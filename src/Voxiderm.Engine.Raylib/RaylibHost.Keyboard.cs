using Raylib_cs;

namespace Voxiderm.Engine.RaylibBackend;

public sealed partial class RaylibHost
{
    private readonly List<KeyboardEvents.Event> queued = new();

    /// <summary>
    /// The held keys, and the keys pressed and the text typed since the last frame: in the order they
    /// came where the window's handlers could be wrapped, else from raylib's queues, the text first.
    /// A press counts even when its key was let go again before this frame.
    /// </summary>
    private void PollKeyboard(Input.FrameState s)
    {
        if (KeyboardEvents.InstallOnce() is { } why)
            log.Info($"text typed in the frame of a key press is taken before the key: {why}");
        s.keys.Clear();
        s.ClearKeyboard();
        var events = KeyboardEvents.installed ? KeyboardEvents.Take() : Queued();
        // A press is when the layout matters: one switched since the last press is read anew.
        if (events.Any(e => e.key != KeyboardKey.Null)) layout?.Refresh();
        foreach (var e in events)
        {
            if (e.key == KeyboardKey.Null)
            {
                if (e.codepoint is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) s.Typed(char.ConvertFromUtf32(e.codepoint));
                continue;
            }
            if (CodeOf(e.key) is not KeyCode.None and var code) s.Pressed(code);
            if (MainRowOf(e.key) is not KeyCode.None and var place) s.Pressed(place);
        }
        foreach (var key in PolledKeys)
        {
            if (!Raylib.IsKeyDown(key)) continue;
            if (CodeOf(key) is not KeyCode.None and var code) s.keys.Add(code);
            if (MainRowOf(key) is not KeyCode.None and var place) s.keys.Add(place);
        }
    }

    /// <summary>raylib's two queues, which keep no order between them: the characters, then the keys.</summary>
    private IReadOnlyList<KeyboardEvents.Event> Queued()
    {
        queued.Clear();
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            queued.Add(new KeyboardEvents.Event(KeyboardKey.Null, ch));
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
            queued.Add(new KeyboardEvents.Event(k, 0));
        return queued;
    }
}
