using Voxiderm.Engine.UI;
using Voxiderm.Tests.Editor;
using Voxiderm.Tests.Online;
using Voxiderm.Tests.Storage;
using static Voxiderm.Tests.Storage.Fixtures;

namespace Voxiderm.Tests.EndToEnd;

/// <summary>Keys and characters sent to the real window faster than its frames.</summary>
public sealed class TypingEndToEndTests(Display display) : IClassFixture<Display>, IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("voxiderm-typing-").FullName;
    private readonly SkinServer server = new();

    public void Dispose()
    {
        server.Dispose();
        TestFolders.Remove(dir);
    }

    [SkippableFact]
    public void KeysAndCharactersSentAtOnceReachTheNameFieldInTheirOrder()
    {
        Skip.If(display.name == null, display.whyMissing);
        Skip.If(Display.FindOnPath("xdotool") == null || Display.FindOnPath("import") == null, "xdotool or imagemagick is not installed");
        server.Answer("/skin/err01.png", new(200, Png(64, 64, Red)));
        using var app = new RunningApp(display.name!, dir, "--skin-service", server.address);
        app.WaitForWindow();

        // Where the new-skin dialog puts its choice of a player's skin, in a window of this size.
        var layout = new EditorHarness();
        layout.Keys("Ctrl+N");
        var choice = SkinDialogTests.Choice(layout.editor.view.newCharacter, "A player's skin…").GetComponent<RectLayout>()!.screenRect.center;
        var before = app.Shot();
        app.Key("ctrl+n");
        app.WaitForScreen(s => s[(int)choice.X, (int)choice.Y] != before[(int)choice.X, (int)choice.Y], "the new-skin dialog");
        var dialog = app.Shot();
        app.Xdotool("mousemove", "--window", app.window, $"{choice.X:0}", $"{choice.Y:0}", "click", "1");
        app.WaitForScreen(s => s.Differs(dialog, 0, 0, s.width, s.height), "the name panel");

        // All within a frame: taken text first, Backspace would take the "1" and send "err50".
        app.Xdotool("key", "--delay", "0", "e", "r", "r", "5", "BackSpace", "0", "1", "Return");
        Assert.True(SpinWait.SpinUntil(() => !server.requested.IsEmpty, TimeSpan.FromSeconds(30)), "no name was sent");
        Assert.Equal(new[] { "/skin/err01.png" }, server.requested.ToArray());
    }
}
