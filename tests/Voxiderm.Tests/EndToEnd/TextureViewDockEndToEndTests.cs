namespace Voxiderm.Tests.EndToEnd;

/// <summary>The texture view docked as wide as it goes, in the real window: the model is drawn where a click paints it.</summary>
public sealed class TextureViewDockEndToEndTests(Display display) : IClassFixture<Display>, IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("voxiderm-dock-").FullName;

    public void Dispose() => TestFolders.Remove(dir);

    [SkippableFact]
    public void TheModelIsDrawnInTheRoomLeftOfAWidePanelWhereTheClickPaintsIt()
    {
        // The view shown and wider than it may be: its panel takes the right half of the 1280x800 window.
        Directory.CreateDirectory(Path.Combine(dir, "data"));
        File.WriteAllText(Path.Combine(dir, "data", "settings.json"), """{ "TextureViewShown": 1, "TextureViewWidth": 2000 }""");
        using var app = RunningApp.Shown(display, dir);
        app.Shortcut("b");
        // The body's front as in the middle of the window without the panel, moved to the middle of the left half.
        var (x, y) = (RunningApp.BodyFront.x - 320, RunningApp.BodyFront.y);
        var shot = app.Shot();
        Assert.NotEqual(shot[200, y], shot[x, y]);
        // Waits until the pixel under the pointer shows the paint: the cell drawn there is the one painted.
        app.Paint((x, y));
    }
}
