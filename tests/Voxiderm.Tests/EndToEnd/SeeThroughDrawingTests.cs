using Voxiderm.Engine;

namespace Voxiderm.Tests.EndToEnd;

/// <summary>
/// See-through clothing in front of other see-through clothing: the part behind shows through the
/// part in front, in the window and in a picture from the command line.
/// </summary>
public sealed class SeeThroughDrawingTests(Display display) : IClassFixture<Display>, IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("voxiderm-seethrough-").FullName;

    public void Dispose() => TestFolders.Remove(dir);

    private static readonly Color32 Jacket = new(0, 0, 255, 128), Sleeve = new(255, 0, 0, 204), Grey = new(128, 128, 128, 255);

    /// <summary>
    /// A skin whose inner layer is see-through (so not drawn) but for the body's grey front, with a
    /// half see-through blue jacket and, on the right sleeve, a red inner side: the side that faces
    /// the jacket, so that seen from the character's left the jacket lies in front of it.
    /// </summary>
    private string SkinPath()
    {
        var skin = new Texture2D(64, 64);
        void Fill(int u0, int v0, int w, int h, Color32 c)
        {
            for (int u = u0; u < u0 + w; u++)
                for (int v = v0; v < v0 + h; v++) skin.SetPixel32(u, 63 - v, c);
        }
        Fill(0, 0, 64, 64, new Color32(0, 0, 0, 0));
        Fill(20, 20, 8, 12, Grey);
        Fill(16, 32, 24, 16, Jacket);
        Fill(48, 36, 4, 12, Sleeve);
        string path = Path.Combine(dir, "see-through.png");
        File.WriteAllBytes(path, skin.EncodeToPNG());
        return path;
    }

    /// <summary>How many pixels show both the red sleeve and the blue jacket over <paramref name="background"/> of their row.</summary>
    private static int BothShown(int width, int height, Func<int, int, Color32> at, Func<int, Color32> background) =>
        Enumerable.Range(0, height).Sum(y =>
        {
            var bg = background(y);
            return Enumerable.Range(0, width).Count(x => at(x, y) is var c && c.r > bg.r + 30 && c.b > bg.b + 30);
        });

    [SkippableFact]
    public void APictureFromTheCommandLineShowsTheSleeveThroughTheJacket()
    {
        Skip.If(display.name == null, display.whyMissing);
        string picturePath = Path.Combine(dir, "picture.png");

        var r = AppProcess.Run(display.name, TimeSpan.FromSeconds(90), "--data-dir", Path.Combine(dir, "data"),
            "--render", picturePath, "--size", "200", "--angle", "-90,0", SkinPath());

        Assert.True(r.exitCode == 0, r.stderr);
        Assert.Equal(ImageError.None, ImageDecoder.TryLoadFile(picturePath, out var picture));
        // Seen from the side the jacket fills the picture, and the sleeve behind it a good part of that.
        Assert.True(BothShown(200, 200, (x, y) => picture!.GetPixel32(x, y), _ => new Color32(0, 0, 0, 0)) > 1000, "the sleeve does not show through the jacket");
    }

    [SkippableFact]
    public void TheWindowShowsTheSleeveThroughTheJacket()
    {
        Skip.If(display.name == null, display.whyMissing);
        foreach (var program in new[] { "xdotool", "import" })
            Skip.If(Display.FindOnPath(program) == null, $"{program} is not installed");
        using var app = new RunningApp(display.name!, dir, SkinPath());
        app.WaitForWindow();

        app.Key("c");
        app.Key("ctrl+KP_3");
        // The middle of the window, where the model stands, against the background at the right end of each row.
        int Seen(RunningApp.Screen s) => BothShown(200, 300, (x, y) => s[540 + x, 250 + y], y => s[s.width - 5, 250 + y]);
        app.WaitForScreen(s => Seen(s) > 1000, "the red sleeve through the blue jacket, from the character's left");
    }
}
