using System.Numerics;
using Main.Controller;
using Voxiderm.Authoring;
using Voxiderm.Engine;

namespace Voxiderm.Tests.EndToEnd;

public sealed class ScreenshotTests(Display display) : IClassFixture<Display>, IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("voxiderm-e2e-").FullName;

    public void Dispose() => TestFolders.Remove(dir);

    /// <summary>A texel as the window shows it on a face looking at the start view's camera (the front, in its light).</summary>
    internal static Color32 OnTheFront(Color32 texel) =>
        DirectionalShade.Scale(texel.ToColor(), ModelLookController.FaceLight.For(-Vector3.UnitZ)).ToColor32();

    [SkippableFact]
    public void TheSkinNamedOnTheCommandLineShowsOnTheModel()
    {
        Skip.If(display.name == null, display.whyMissing);
        string skinPath = FrontSkin(Path.Combine(dir, "front.png"));
        string shotPath = Path.Combine(dir, "shot.png");

        var r = AppProcess.Run(display.name, TimeSpan.FromSeconds(90), "--data-dir", Path.Combine(dir, "data"), "--screenshot", shotPath, skinPath);

        Assert.True(r.exitCode == 0, r.stderr);
        ShowsTheFront(shotPath);
        Assert.True(File.Exists(Path.Combine(dir, "data", "voxiderm.log")));
    }

    public static readonly Color32 Magenta = new(255, 0, 255, 255);

    /// <summary>Writes the default skin with its body's front magenta (image (20, 20), 8 x 12) to <paramref name="path"/>.</summary>
    internal static string FrontSkin(string path)
    {
        var skin = BuiltInResources.Create().LoadImage("Skins/steve");
        for (int x = 20; x < 28; x++)
            for (int v = 20; v < 32; v++)
                skin.SetPixel32(x, 63 - v, Magenta);
        File.WriteAllBytes(path, skin.EncodeToPNG());
        return path;
    }

    /// <summary>The screenshot is of the 1280 x 800 window with the magenta front of <see cref="FrontSkin"/> in its middle.</summary>
    internal static void ShowsTheFront(string shotPath)
    {
        Assert.Equal(ImageError.None, ImageDecoder.TryLoadFile(shotPath, out var shot));
        Assert.Equal((1280, 800), (shot!.width, shot.height));
        // Texel rows of the image run from the bottom: the window's centre is row 400 either way.
        for (int dx = -8; dx <= 8; dx += 8)
            for (int dy = -8; dy <= 8; dy += 8)
                Assert.Equal(OnTheFront(Magenta), shot.GetPixel32(640 + dx, 400 + dy));
        Assert.NotEqual(OnTheFront(Magenta), shot.GetPixel32(40, 40));
    }

    [SkippableFact]
    public void AnUnreadableSkinFileIsReportedAndTheDefaultSkinShows()
    {
        Skip.If(display.name == null, display.whyMissing);
        string bad = Path.Combine(dir, "bad.png");
        File.WriteAllText(bad, "not an image");
        string shotPath = Path.Combine(dir, "shot.png");

        var r = AppProcess.Run(display.name, TimeSpan.FromSeconds(90), "--data-dir", Path.Combine(dir, "data"), "--screenshot", shotPath, bad);

        Assert.True(r.exitCode == 0, r.stderr);
        Assert.Contains("cannot be read", r.stderr);
        ImageDecoder.TryLoadFile(shotPath, out var shot);
        var steve = BuiltInResources.Create().LoadImage("Skins/steve");
        // The middle of the window shows the default skin's shirt, not the background.
        Assert.NotEqual(shot!.GetPixel32(40, 40), shot.GetPixel32(640, 400));
        Assert.Contains(shot.GetPixel32(640, 400), Enumerable.Range(20, 8).SelectMany(x => Enumerable.Range(32, 12).Select(y => OnTheFront(steve.GetPixel32(x, y)))));
    }
}
