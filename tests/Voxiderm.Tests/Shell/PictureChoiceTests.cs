using System.Numerics;
using Main.View;
using Voxiderm.Engine;
using Voxiderm.Platform;
using Voxiderm.Tests.Editor;
using Voxiderm.Tests.Sdk;
using Voxiderm.Tests.Storage;
using Voxiderm.Tests.Tools;

namespace Voxiderm.Tests.Shell;

/// <summary>
/// The side menu's "Save a picture": a picture, a turntable or a sheet of views into the gallery's
/// album (a folder of the test's), each saying where it went or why it could not. The headless host
/// draws no pixels, so a stand-in gives the pictures a window would draw off the screen.
/// </summary>
public sealed class PictureChoiceTests : IDisposable
{
    private readonly StorageHarness s = new();
    public void Dispose() => s.Dispose();

    /// <summary>
    /// A picture as the window would draw it, told apart by its view: transparent, with a square in the
    /// middle whose colour says which way the view looks.
    /// </summary>
    private static Texture2D StandIn(int width, int height, CameraView view, IReadOnlyList<(MeshBatch batch, Matrix4x4 world)> batches)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, view.rotation);
        byte turn = (byte)((MathF.Atan2(forward.X, forward.Z) / (2 * MathF.PI) + 1) % 1 * 255);
        var texels = new Color32[width * height];
        for (int y = height / 4; y < height * 3 / 4; y++)
            for (int x = width / 4; x < width * 3 / 4; x++)
                texels[y * width + x] = new Color32(turn, (byte)(255 - turn), 128, 255);
        var picture = new Texture2D(width, height);
        picture.SetPixels32(texels);
        return picture;
    }

    private EditorHarness Start(bool drawsPictures = true, Action<World>? beforeBuild = null)
    {
        var h = s.Start(beforeBuild: beforeBuild);
        if (drawsPictures) h.host.HeadlessRenderer.pictures = StandIn;
        return h;
    }

    private static SceneObject Choices(EditorHarness h) => h.editor.view.menuCanvas.pictureChoice.gameObject;

    /// <summary>Opens the menu, takes its "Save a picture" and the choice named, then waits for what it saves.</summary>
    private static void Choose(EditorHarness h, string choice)
    {
        h.OpenMenu();
        h.Click(ShellDriver.ButtonOn(h.editor.view.menuCanvas.gameObject, "Save a picture"));
        Assert.True(Choices(h).activeSelf, "the choice did not open");
        Assert.False(h.editor.view.menuCanvas.gameObject.activeSelf);
        h.Click(ShellDriver.ButtonOn(Choices(h), choice));
        Settle(h);
    }

    /// <summary>Frames until the turntable being written, if any, is saved or refused.</summary>
    private static void Settle(EditorHarness h)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (h.editor.view.menuCanvas.pictureChoice.writing)
        {
            Assert.True(DateTime.UtcNow < until, "the turntable was not written");
            Assert.True(h.editor.view.waitingCanvas.gameObject.activeSelf, "nothing says the turntable is being written");
            Thread.Sleep(5);
            h.Step();
        }
        h.Step();
    }

    private static string[] TurntableFolders() => Directory.GetDirectories(Path.GetTempPath(), "voxiderm-turntable-*");

    /// <summary>Each choice, the file it puts in the album, the message's title, what it calls the file and the picture's size.</summary>
    public static TheoryData<string, string, string, string, int, int> Saved => new()
    {
        { "A picture", "Skin picture.png", "Picture saved", "picture", 1024, 1024 },
        { "A sheet of views", "Skin views.png", "Views saved", "sheet of views", 3 * 512, 2 * (512 + ViewSheet.LabelHeight(512)) },
        { "A turntable", "Skin turntable.gif", "Turntable saved", "turntable", 512, 512 },
    };

    [Theory]
    [MemberData(nameof(Saved))]
    public void EachChoiceSavesItsPictureInTheAlbumAndSaysWhere(string choice, string file, string title, string what, int width, int height)
    {
        if (file.EndsWith(".gif", StringComparison.Ordinal)) Skip.If(VideoClips.Unavailable is not null, VideoClips.Unavailable);
        var h = Start();
        var before = TurntableFolders();

        Choose(h, choice);

        Assert.False(Choices(h).activeSelf);
        Assert.Equal("info", h.OpenPanels());
        Assert.Equal(title, h.editor.view.infoCanvas.title.text);
        Assert.Equal($"The {what} of your skin is {file} in {s.album}.", h.editor.view.infoCanvas.info.text);
        string saved = Assert.Single(Directory.GetFiles(s.album));
        Assert.Equal(file, Path.GetFileName(saved));
        if (file.EndsWith(".gif", StringComparison.Ordinal))
        {
            Assert.Equal(new MovingPictures.Probe("gif", width, height, Turntable.DefaultFrames), MovingPictures.Read(saved));
            // Each frame is a step of the turn: the stand-in's colours, one a view, all differ; round them the background stays clear.
            var shown = MovingPictures.Frames(saved, Path.Combine(s.root, "frames"));
            Assert.Equal(Turntable.DefaultFrames, shown.Select(f => f.GetPixel32(width / 2, height / 2)).Distinct().Count());
            Assert.All(shown, f => Assert.Equal(0, f.GetPixel32(2, 2).a));
            Assert.Equal(before, TurntableFolders());
        }
        else
        {
            Assert.Equal(ImageError.None, ImageDecoder.TryLoadFile(saved, out var picture));
            Assert.Equal((width, height), (picture!.width, picture.height));
        }
        if (choice == "A sheet of views") Assert.Equal(ViewSheet.Views.Select(v => v.name), h.host.HeadlessRenderer.PictureTexts);
    }

    /// <summary>A choice that cannot be saved, how it is set up, and what the error says.</summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { "A picture", "no pictures", "this window cannot draw off the screen" },
        { "A sheet of views", "no pictures", "this window cannot draw off the screen" },
        { "A turntable", "no pictures", "this window cannot draw off the screen" },
        { "A turntable", "no ffmpeg", "the video program /nonexistent/ffmpeg is not there; the ffmpeg package provides it" },
        { "A picture", "no album", "there is no pictures folder" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void AChoiceThatCannotBeSavedSaysWhyAndWritesNothing(string choice, string setUp, string why)
    {
        var h = Start(drawsPictures: setUp != "no pictures", beforeBuild: w =>
        {
            if (setUp == "no ffmpeg") w.Services.Set<IAnimationEncoder>(new AnimationEncoder(new VideoPrograms { ffmpeg = "/nonexistent/ffmpeg" }));
        });
        if (setUp == "no album") h.editor.settings.picturesFolder = null;
        var before = TurntableFolders();

        Choose(h, choice);

        Assert.Equal("error", h.OpenPanels());
        Assert.Contains(why, h.editor.view.errorCanvas.info.text);
        Assert.False(Directory.Exists(s.album) && Directory.EnumerateFileSystemEntries(s.album).Any());
        Assert.Equal(before, TurntableFolders());
    }

    [Fact]
    public void TheChoiceAnswersTheKeysAndEscapeSavesNothing()
    {
        var h = Start();
        h.OpenMenu();
        h.Keys("Shift+Tab Enter");
        Assert.True(Choices(h).activeSelf, "Save a picture, the last entry, did not open the choice");
        Assert.Equal("A picture", h.FocusedLabel());
        h.Keys("Escape");
        Assert.False(Choices(h).activeSelf);
        Assert.False(Directory.Exists(s.album));

        h.OpenMenu();
        h.Click(ShellDriver.ButtonOn(h.editor.view.menuCanvas.gameObject, "Save a picture"));
        h.Keys("Down Down");
        Assert.Equal("A sheet of views", h.FocusedLabel());
        h.Keys("Enter");
        Assert.Equal("Skin views.png", Path.GetFileName(Assert.Single(Directory.GetFiles(s.album))));
        Assert.Equal("Views saved", h.editor.view.infoCanvas.title.text);
    }

    /// <summary>A turntable saved while the walk preview plays walks, one cycle over its frames; the preview walks on afterwards.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ATurntableOfTheWalkingModelSwingsItsLimbs(bool walking)
    {
        Skip.If(VideoClips.Unavailable is not null, VideoClips.Unavailable);
        var h = Start();
        var leg = h.character.rightLeg;
        var legs = new List<Matrix4x4>();
        var heads = new List<Matrix4x4>();
        h.host.HeadlessRenderer.pictures = (w, ht, view, batches) =>
        {
            legs.Add(batches.First(b => b.batch.transform.IsChildOf(leg)).world);
            heads.Add(batches.First(b => b.batch.transform.IsChildOf(h.character.head)).world);
            return StandIn(w, ht, view, batches);
        };
        if (walking) h.editor.controller.pose.ToggleWalk();

        Choose(h, "A turntable");

        Assert.Equal("Turntable saved", h.editor.view.infoCanvas.title.text);
        Assert.Equal(Turntable.DefaultFrames, legs.Count);
        Assert.Single(heads.Distinct());
        // A quarter of the cycle in, the leg is forward; at three quarters, back; at the start and half-way, down.
        int quarter = Turntable.DefaultFrames / 4;
        Assert.Equal(walking, !Near(legs[quarter], legs[0]) && !Near(legs[3 * quarter], legs[quarter]));
        Assert.True(Near(legs[0], legs[2 * quarter]));
        Assert.Equal(walking, h.editor.controller.pose.walking);
        var now = leg.parent!.LocalRotation;
        h.Step(10);
        Assert.Equal(walking, now != leg.parent!.LocalRotation);
    }

    private static bool Near(Matrix4x4 a, Matrix4x4 b)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                if (MathF.Abs(a[r, c] - b[r, c]) > 1e-3f) return false;
        return true;
    }
}
