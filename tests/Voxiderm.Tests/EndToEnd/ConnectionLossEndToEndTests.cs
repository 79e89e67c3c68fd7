namespace Voxiderm.Tests.EndToEnd;

/// <summary>
/// The connection to the display lost under the app: its window killed with <c>xkill</c>, or the
/// display server gone. Each case has an Xvfb of its own, which the second one ends.
/// </summary>
public sealed class ConnectionLossEndToEndTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("voxiderm-lost-").FullName;

    public void Dispose() => TestFolders.Remove(dir);

    [SkippableTheory]
    [InlineData("xkill", 0)]
    [InlineData("display gone", 1)]
    public async Task TheStrokesOfTheLastSecondsAreKeptWhenTheDisplayIsLost(string how, int exitCode)
    {
        Skip.If(how == "xkill" && Display.FindOnPath("xkill") == null, "xkill is not installed");
        var display = new OwnDisplay();
        bool displayEnded = false;
        try
        {
            await display.InitializeAsync();
            using var app = RunningApp.Shown(display, dir);
            app.Shortcut("b");
            app.Paint(RunningApp.BodyFront);
            // Long before the first 5-second tick: the only write to come is the one on the way out.
            Assert.False(File.Exists(app.autosave), "the periodic autosave came first");

            if (how == "xkill") RunningApp.Run(display.name!, "xkill", "-id", app.window);
            else
            {
                await display.DisposeAsync();
                displayEnded = true;
            }

            Assert.Equal(exitCode, app.WaitForExit());
            var changed = RunningApp.ChangedTexels(app.autosave);
            Assert.Single(changed);
            Assert.Equal(AutosaveEndToEndTests.StartColour, changed[0].colour);
            Assert.Empty(Directory.GetFiles(app.dataDir, "*.tmp"));
            var log = File.ReadLines(Path.Combine(app.dataDir, "voxiderm.log")).ToList();
            Assert.Contains(log, l => l.Contains(how == "xkill" ? "Leaving: the window's connection to the display was closed from outside." : "Leaving: the display is gone."));
            Assert.Contains("on the way out", log.Last());
        }
        finally
        {
            if (!displayEnded) await display.DisposeAsync();
        }
    }
}
