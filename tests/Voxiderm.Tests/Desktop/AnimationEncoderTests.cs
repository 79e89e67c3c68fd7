using Voxiderm.Platform;

namespace Voxiderm.Tests.Desktop;

/// <summary>The desktop's animation encoder: an ffmpeg that outlasts the job's limit is ended, and nothing of its output stays.</summary>
public sealed class AnimationEncoderTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("voxiderm-encoder-").FullName;

    public void Dispose() => TestFolders.Remove(dir);

    /// <summary>The processes whose command line names <paramref name="file"/>.</summary>
    private static List<int> Running(string file) =>
        Directory.GetDirectories("/proc").Where(d => int.TryParse(Path.GetFileName(d), out _)).Where(d =>
        {
            try { return File.ReadAllText(Path.Combine(d, "cmdline")).Split('\0').Contains(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        }).Select(d => int.Parse(Path.GetFileName(d))).ToList();

    [SkippableFact]
    public void AnFfmpegThatOutlastsTheLimitIsEndedAndItsOutputRemoved()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/bin/sh"))
        {
            Skip.If(true, "a stand-in ffmpeg needs /bin/sh and /proc");
            return;
        }
        // It starts its output, then hangs.
        string program = Path.Combine(dir, "ffmpeg");
        File.WriteAllText(program, "#!/bin/sh\nfor a; do out=\"$a\"; done\necho partial > \"$out\"\nsleep 60\n");
        File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        string output = Path.Combine(dir, "turn.mp4");
        var encoder = new AnimationEncoder(new VideoPrograms { ffmpeg = program });

        var why = encoder.Encode(new AnimationJob(dir, 3, 10, AnimationFormat.Mp4, output, TimeSpan.FromSeconds(1)));

        Assert.Equal("ffmpeg did not finish within 1 seconds", why);
        Assert.False(File.Exists(output));
        Assert.Empty(Running(program));
    }
}
