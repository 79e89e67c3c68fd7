using Voxiderm.Authoring;
using Voxiderm.Engine;

namespace Voxiderm.Tests.EndToEnd;

/// <summary>A picture of the model from the command line: <c>--render OUT.png [--size N] [--angle YAW,PITCH] SKIN</c>.</summary>
public sealed class RenderTests(Display display) : IClassFixture<Display>, IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("voxiderm-render-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private AppProcess.Result Render(params string[] args) =>
        AppProcess.Run(display.name, TimeSpan.FromSeconds(90), ["--data-dir", Path.Combine(dir, "data"), .. args]);

    [SkippableFact]
    public void RenderWritesASquarePictureOfTheModelInTheMiddleOnATransparentBackgroundOrRefusesABadSkin()
    {
        Skip.If(display.name == null, display.whyMissing);
        string skin = ScreenshotTests.FrontSkin(Path.Combine(dir, "front.png"));
        string picturePath = Path.Combine(dir, "out", "picture.png");

        var r = Render("--render", picturePath, skin);

        Assert.True(r.exitCode == 0, r.stderr);
        Assert.Equal(ImageError.None, ImageDecoder.TryLoadFile(picturePath, out var picture));
        Assert.Equal((1024, 1024), (picture!.width, picture.height));
        foreach (var (x, y) in new[] { (0, 0), (1023, 0), (0, 1023), (1023, 1023), (20, 512), (1003, 512) })
            Assert.Equal(0, picture.GetPixel32(x, y).a);
        // The body's magenta front, shaded as the game shows a face turned to the viewer, fills the middle.
        for (int d = -40; d <= 40; d += 40)
            Assert.Equal(ScreenshotTests.OnTheFront(ScreenshotTests.Magenta), picture.GetPixel32(512 + d, 512 + d));
        // The head and the feet reach near the top and the bottom edges: the model fills the picture.
        int[] rows = Enumerable.Range(0, 1024).Where(y => picture.GetPixel32(512, y).a == 255).ToArray();
        Assert.InRange(rows.Min(), 1, 100);
        Assert.InRange(rows.Max(), 924, 1022);
        // The skin drawn is not kept: nothing is autosaved for the next start.
        Assert.False(File.Exists(Path.Combine(dir, "data", "autosave.png")));

        var small = Path.Combine(dir, "side.png");
        r = Render("--render", small, "--size", "200", "--angle", "90,0", skin);
        Assert.True(r.exitCode == 0, r.stderr);
        ImageDecoder.TryLoadFile(small, out var side);
        Assert.Equal((200, 200), (side!.width, side.height));
        // From the side the magenta front is edge-on: none of it shows.
        Assert.DoesNotContain(Enumerable.Range(0, 200).SelectMany(x => Enumerable.Range(0, 200).Select(y => side.GetPixel32(x, y))),
            c => c.r > 200 && c.g < 40 && c.b > 200);

        // A file that is no image is refused as the editor refuses it, and no picture is written.
        File.WriteAllText(skin, "not an image");
        File.Delete(small);
        r = Render("--render", small, skin);
        Assert.Equal(2, r.exitCode);
        Assert.Contains("cannot be read", r.stderr);
        Assert.False(File.Exists(small));
    }

    [SkippableFact]
    public void RenderShowsTheClothingLayerAsTheGameDoes()
    {
        Skip.If(display.name == null, display.whyMissing);
        // The hat's front (image (40, 8), 8 x 8) in green, in front of the head's face.
        var green = new Color32(0, 255, 0, 255);
        var skin = BuiltInResources.Create().LoadImage("Skins/steve");
        for (int u = 40; u < 48; u++)
            for (int v = 8; v < 16; v++)
                skin.SetPixel32(u, 63 - v, green);
        string skinPath = Path.Combine(dir, "hat.png"), picturePath = Path.Combine(dir, "hat-picture.png");
        File.WriteAllBytes(skinPath, skin.EncodeToPNG());

        var r = Render("--render", picturePath, "--size", "200", skinPath);

        Assert.True(r.exitCode == 0, r.stderr);
        ImageDecoder.TryLoadFile(picturePath, out var picture);
        var shaded = ScreenshotTests.OnTheFront(green);
        Assert.Contains(Enumerable.Range(0, 200).SelectMany(x => Enumerable.Range(0, 200).Select(y => picture!.GetPixel32(x, y))), c => c.Equals(shaded));
    }
}
