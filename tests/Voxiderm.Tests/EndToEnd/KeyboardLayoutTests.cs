namespace Voxiderm.Tests.EndToEnd;

/// <summary>
/// Shortcuts come from the key that types their character in the keyboard layout. Run on an Xvfb
/// of its own, since the layout is the whole display's.
/// </summary>
public sealed class KeyboardLayoutTests(OwnDisplay display) : IClassFixture<OwnDisplay>, IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("voxiderm-keys-").FullName;

    public void Dispose() => TestFolders.Remove(dir);

    [SkippableFact]
    public void WithAGermanLayoutUndoRedoAndZoomFollowTheKeysThatTypeThem()
    {
        Skip.If(display.name == null, display.whyMissing);
        Skip.If(Display.FindOnPath("setxkbmap") == null, "setxkbmap is not installed");
        // On a German keyboard z and y swap places, "+" has a key of its own and "-" is where "/" is on a US one.
        RunningApp.Run(display.name!, "setxkbmap", "de");
        try
        {
            Assert.Contains("de", RunningApp.Run(display.name!, "setxkbmap", "-query").Split('\n').Single(l => l.StartsWith("layout:")));
            using var app = RunningApp.Shown(display, dir);
            app.Shortcut("b");
            var (x, y) = RunningApp.BodyFront;
            var unpainted = app.Shot()[x, y];
            app.Paint((x, y));

            // xdotool presses whichever key types the character in the layout in use.
            app.Key("ctrl+z");
            app.WaitForScreen(s => s[x, y] == unpainted, "the stroke undone by the key that types z");
            app.Key("ctrl+y");
            app.WaitForScreen(s => s[x, y] != unpainted, "the stroke redone by the key that types y");

            foreach (var (key, zoomsIn) in new[] { ("plus", true), ("minus", false), ("KP_Add", true), ("KP_Subtract", false) })
            {
                int before = app.Shot().ModelWidth(y);
                app.Key(key);
                var after = app.WaitForScreen(s => s.ModelWidth(y) != before, $"a zoom from {key}");
                Assert.True(zoomsIn == after.ModelWidth(y) > before, $"{key} zoomed the wrong way: {before} px wide, then {after.ModelWidth(y)}");
            }
        }
        finally
        {
            RunningApp.Run(display.name!, "setxkbmap", "us");
        }
    }
}
