using Voxiderm.Engine;
using Voxiderm.Tests.Sdk;
using Voxiderm.Tests.Tools;

namespace Voxiderm.Tests.EndToEnd;

/// <summary>
/// The model turning and its six views from the command line: <c>--render OUT --turntable N</c> writes a
/// GIF, an APNG or an MP4 through ffmpeg, <c>--render OUT.png --sheet</c> one labelled picture.
/// </summary>
public sealed class TurntableTests(Display display) : IClassFixture<Display>, IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("voxiderm-turn-e2e-").FullName;
    private string Out => Path.Combine(dir, "out");
    // The app's temporary folder, so that what it leaves there can be seen.
    private string Temporary => Path.Combine(dir, "tmp");

    public void Dispose() => TestFolders.Remove(dir);

    private AppProcess.Result Render(string? path, params string[] args) => Render(path, Temporary, args);

    private AppProcess.Result Render(string? path, string temporary, string[] args)
    {
        Directory.CreateDirectory(Temporary);
        Directory.CreateDirectory(Out);
        var psi = AppProcess.StartInfo(display.name, ["--data-dir", Path.Combine(dir, "data"), .. args]);
        // Found here: the app's own PATH may be one without it.
        psi.FileName = Display.FindOnPath("dotnet") ?? "dotnet";
        psi.Environment["TMPDIR"] = temporary;
        if (path != null) psi.Environment["PATH"] = path;
        return AppProcess.Run(psi, TimeSpan.FromSeconds(120));
    }

    private string Skin() => ScreenshotTests.FrontSkin(Path.Combine(dir, "front.png"));

    private static bool Near(Color32 a, Color32 b, int tolerance) =>
        Math.Abs(a.r - b.r) <= tolerance && Math.Abs(a.g - b.g) <= tolerance && Math.Abs(a.b - b.b) <= tolerance && Math.Abs(a.a - b.a) <= tolerance;

    /// <summary>An output name, the frames and the size asked for, then the codec and the side ffprobe reads back and whether the background is see-through.</summary>
    public static TheoryData<string, int, int, string, int, bool> Formats => new()
    {
        { "turn.gif", 4, 64, "gif", 64, true },
        { "turn.png", 3, 48, "apng", 48, true },
        { "turn.apng", 2, 40, "apng", 40, true },
        { "turn.mp4", 5, 33, "h264", 32, false },
    };

    [SkippableTheory]
    [MemberData(nameof(Formats))]
    public void ATurntableIsWrittenInTheFormatOfItsNameWithItsFramesAndSize(string name, int frames, int size, string codec, int side, bool clear)
    {
        Skip.If(display.name == null, display.whyMissing);
        Skip.If(VideoClips.Unavailable is not null, VideoClips.Unavailable);
        string output = Path.Combine(Out, name);

        var r = Render(null, "--render", output, "--turntable", frames.ToString(), "--size", size.ToString(), Skin());

        Assert.True(r.exitCode == 0, r.stderr);
        Assert.Equal(new MovingPictures.Probe(codec, side, side, frames), MovingPictures.Read(output));
        var shown = MovingPictures.Frames(output, Path.Combine(dir, "shown"));
        // The first frame looks at the front: the magenta body in the middle, shaded as the game shows it.
        Assert.True(Near(ScreenshotTests.OnTheFront(ScreenshotTests.Magenta), shown[0].GetPixel32(side / 2, side / 2), clear ? 8 : 40),
            $"the middle of the first frame is {shown[0].GetPixel32(side / 2, side / 2)}");
        // Round the model: see-through where the format keeps alpha, else the light grey it is drawn on.
        Assert.All(shown, f => Assert.True(clear ? f.GetPixel32(1, 1).a == 0 : Near(Turntable.Background, f.GetPixel32(1, 1), 6), $"a corner is {f.GetPixel32(1, 1)}"));
        Assert.Equal(new[] { name }, Directory.GetFileSystemEntries(Out).Select(Path.GetFileName));
        Assert.Empty(Directory.GetFileSystemEntries(Temporary));
    }

    /// <summary>A turntable that cannot be made: how, the exit code and what the app says.</summary>
    public static TheoryData<string, int, string> Refused => new()
    {
        { "no ffmpeg", 1, "turn.gif could not be written: ffmpeg is not installed (it is looked for on PATH); the ffmpeg package provides it." },
        { "ffmpeg fails", 1, "turn.mp4 could not be written: ffmpeg failed (exit 3): no room for frames" },
        { "one frame", 2, "--turntable needs a whole number of frames from 2 to 360, not '1'" },
        { "361 frames", 2, "--turntable needs a whole number of frames from 2 to 360, not '361'" },
        { "a webm", 2, "--turntable writes .gif, .png (an APNG) or .mp4, not 'turn.webm'" },
        { "a folder there", 1, "turn.gif could not be written: turn.gif is not a regular file" },
        { "a file for its folder", 1, "turn.gif could not be written: a file stands where the folder" },
        { "no temporary folder", 1, "turn.gif could not be written: there is no temporary folder for its frames" },
    };

    [SkippableTheory]
    [MemberData(nameof(Refused))]
    public void ATurntableThatCannotBeMadeSaysWhyAndLeavesNothing(string how, int exitCode, string message)
    {
        Skip.If(display.name == null, display.whyMissing);
        Skip.If(how == "ffmpeg fails" && !File.Exists("/bin/sh"), "no /bin/sh for the stand-in ffmpeg");
        string skin = Skin(), output = Path.Combine(Out, how switch { "a webm" => "turn.webm", "ffmpeg fails" => "turn.mp4", _ => "turn.gif" }), frames = "6";
        string? path = null, temporary = Temporary;
        string programs = Path.Combine(dir, "programs");
        Directory.CreateDirectory(programs);
        Directory.CreateDirectory(Out);
        switch (how)
        {
            case "no ffmpeg":
                path = programs;
                break;
            case "ffmpeg fails":
                // An ffmpeg that says why it stops, after writing part of its output (an MP4's is its last argument).
                File.WriteAllText(Path.Combine(programs, "ffmpeg"), "#!/bin/sh\nfor a; do out=\"$a\"; done\necho partial > \"$out\"\necho 'no room for frames' >&2\nexit 3\n");
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.Combine(programs, "ffmpeg"), UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.UserWrite);
                path = programs + ":" + Environment.GetEnvironmentVariable("PATH");
                break;
            case "one frame": frames = "1"; break;
            case "361 frames": frames = "361"; break;
            case "a folder there": Directory.CreateDirectory(output); break;
            case "no temporary folder":
                temporary = Path.Combine(dir, "a file");
                File.WriteAllText(temporary, "not a folder");
                break;
            case "a file for its folder":
                File.WriteAllText(Path.Combine(Out, "sub"), "a file");
                output = Path.Combine(Out, "sub", "turn.gif");
                break;
        }
        var before = Directory.GetFileSystemEntries(Out);

        var r = Render(path, temporary, ["--render", output, "--turntable", frames, skin]);

        Assert.Equal(exitCode, r.exitCode);
        Assert.Contains(message, r.stderr);
        Assert.Equal(before, Directory.GetFileSystemEntries(Out));
        Assert.Empty(Directory.GetFileSystemEntries(Temporary));
    }

    /// <summary>The pixel at (x, y) counted from the top-left corner.</summary>
    private static Color32 At(Texture2D t, int x, int y) => t.GetPixel32(x, t.height - 1 - y);

    [SkippableFact]
    public void TheSheetShowsTheSixViewsNamedUnderThemAndItsFrontIsThePlainPicture()
    {
        Skip.If(display.name == null, display.whyMissing);
        string skin = Skin(), sheetPath = Path.Combine(Out, "sheet.png"), frontPath = Path.Combine(Out, "front.png");
        const int size = 160;

        var r = Render(null, "--render", sheetPath, "--sheet", "--size", size.ToString(), skin);
        Assert.True(r.exitCode == 0, r.stderr);
        r = Render(null, "--render", frontPath, "--size", size.ToString(), skin);
        Assert.True(r.exitCode == 0, r.stderr);

        Assert.Equal(ImageError.None, ImageDecoder.TryLoadFile(sheetPath, out var sheet));
        Assert.Equal(ImageError.None, ImageDecoder.TryLoadFile(frontPath, out var front));
        int label = ViewSheet.LabelHeight(size);
        Assert.Equal((3 * size, 2 * (size + label)), (sheet!.width, sheet.height));
        var cells = new List<Color32[]>();
        for (int k = 0; k < 6; k++)
        {
            var (x0, y0) = ViewSheet.CellAt(k, size);
            var cell = Enumerable.Range(0, size * size).Select(i => At(sheet, x0 + i % size, y0 + i / size)).ToArray();
            cells.Add(cell);
            // The model fills its square, with the background clear round it.
            Assert.InRange(cell.Count(c => c.a == 255), size * size / 20, size * size * 3 / 4);
            Assert.Equal(0, cell[0].a);
            // Under it, its name's tag: a dark plate with light letters in the middle of the strip, clear at its ends.
            var strip = Enumerable.Range(0, size).Select(x => At(sheet, x0 + x, y0 + size + label / 2)).ToArray();
            Assert.Equal(0, strip[0].a);
            Assert.Equal(0, strip[^1].a);
            Assert.Contains(strip, c => Near(c, Look.ToolbarButton.ToColor32(), 4));
            Assert.Contains(strip, c => c.a == 255 && c.r > 150 && c.g > 150 && c.b > 150);
        }
        var plain = Enumerable.Range(0, size * size).Select(i => At(front!, i % size, i / size)).ToArray();
        Assert.Equal(plain, cells[0]);
        Assert.Equal(6, cells.Select(c => string.Join(",", c)).Distinct().Count());
    }
}
