using Voxiderm.Authoring;
using Voxiderm.Engine;

namespace Voxiderm.Tests.Engine;

public sealed class WindowPlacementTests
{
    private static readonly WindowRect Small = new(0, 0, 1024, 640), Laptop = new(0, 0, 1366, 768), Full = new(0, 0, 1920, 1080),
        Beside = new(1920, 0, 1280, 1024);

    /// <summary>The monitors (the primary first), the window kept (null on a first start), and where the window opens.</summary>
    public static TheoryData<string, WindowRect[], KeptWindow?, KeptWindow> Cases => new()
    {
        // A first start: as large as the work area holds up to 1280x800, centred; never under the minimum.
        { "first, small screen", [Small], null, new(new(32, 20, 960, 600), false) },
        { "first, laptop", [Laptop], null, new(new(43, 32, 1280, 704), false) },
        { "first, full HD", [Full], null, new(new(320, 140, 1280, 800), false) },
        { "first, on the primary of two", [Full, Beside], null, new(new(320, 140, 1280, 800), false) },
        // A kept window comes back as it was where it still fits.
        { "kept", [Full], new(new(100, 80, 1000, 700), false), new(new(100, 80, 1000, 700), false) },
        { "kept maximized", [Full], new(new(100, 80, 1000, 700), true), new(new(100, 80, 1000, 700), true) },
        { "kept on the second monitor", [Full, Beside], new(new(2000, 100, 1000, 700), false), new(new(2000, 100, 1000, 700), false) },
        // Kept on a larger screen than there is now: fitted.
        { "kept full HD, screen now small", [Small], new(new(0, 0, 1920, 1080), false), new(new(32, 20, 960, 600), false) },
        { "kept full HD, screen now laptop", [Laptop], new(new(0, 0, 1920, 1080), true), new(new(32, 32, 1302, 704), true) },
        // Partly off the screen: moved just inside.
        { "past the right edge", [Full], new(new(1500, 100, 1000, 700), false), new(new(888, 100, 1000, 700), false) },
        { "above the top", [Full], new(new(200, -300, 1000, 700), false), new(new(200, 32, 1000, 700), false) },
        // Off every monitor (one that is gone, a position from elsewhere): centred on the primary.
        { "off every monitor", [Full], new(new(5000, 3000, 1000, 700), false), new(new(460, 190, 1000, 700), false) },
        { "on a monitor now gone", [Full], new(new(2000, 100, 1000, 700), false), new(new(460, 190, 1000, 700), false) },
        // Never under the minimum, whatever was kept.
        { "kept too small", [Full], new(new(100, 80, 300, 200), false), new(new(100, 80, Look.MinWindowWidth, Look.MinWindowHeight), false) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheWindowOpensOnTheScreensThereAreNow(string what, WindowRect[] monitors, KeptWindow? kept, KeptWindow expected)
    {
        var placed = WindowPlacement.Place(monitors.Select(WindowPlacement.WorkArea).ToList(), kept, Look.MinWindowWidth, Look.MinWindowHeight);

        Assert.True(expected == placed, $"{what}: {placed}");
        // Whatever was kept, the window lies on a monitor.
        Assert.Contains(monitors, m => placed.rect.x >= m.x && placed.rect.y >= m.y && placed.rect.right <= m.right && placed.rect.bottom <= m.bottom);
    }

    [Fact]
    public void TheWindowIsKeptInTheSettingsAndOneWithoutASizeIsNotTaken()
    {
        string folder = Directory.CreateTempSubdirectory("voxiderm-window-").FullName;
        try
        {
            var log = new Logger { WriteToStandardError = false };
            string file = Path.Combine(folder, "settings.json");
            var settings = new Settings(file, log);
            Assert.Null(KeptWindow.Read(settings));

            var kept = new KeptWindow(new(-40, 25, 1100, 690), true);
            kept.Write(settings);
            Assert.True(settings.Flush());
            Assert.Equal(kept, KeptWindow.Read(new Settings(file, log)));

            settings.SetInt("WindowWidth", 0);
            Assert.Null(KeptWindow.Read(settings));
        }
        finally { TestFolders.Remove(folder); }
    }
}
