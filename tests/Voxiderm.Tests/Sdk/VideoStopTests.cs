using Voxiderm.Platform;

namespace Voxiderm.Tests.Sdk;

/// <summary>Stopping the decoder on a program slow to let go of its output.</summary>
public sealed class VideoStopTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("voxiderm-video-stop-").FullName;

    public void Dispose() => TestFolders.Remove(dir);

    private string Script(string name, string body)
    {
        string path = Path.Combine(dir, name);
        File.WriteAllText(path, "#!/bin/sh\n" + body);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    [Fact]
    public void StopReturnsAtOnceAndTheProgramIsReapedOnceItsOutputCloses()
    {
        string started = Path.Combine(dir, "started");
        var programs = new VideoPrograms
        {
            ffprobe = Script("probe", $"printf 'width=16\\nheight=16\\navg_frame_rate=10/1\\nformat_name={VideoDecoder.Containers}\\n'\n"),
            // A decoder whose child keeps its output open for three seconds after it is killed.
            ffmpeg = Script("ffmpeg", $"sleep 3 &\necho $$ > '{started}.part' && mv '{started}.part' '{started}'\nwait\n"),
        };
        string clip = Path.Combine(dir, "clip.mp4");
        File.WriteAllText(clip, "any file: the stand-in programs do not read it");
        var decoder = new VideoDecoder(programs, clip, null, loop: false);
        decoder.Start();
        Assert.True(SpinWait.SpinUntil(() => File.Exists(started), TimeSpan.FromSeconds(20)), "the decoder program never started");
        int pid = int.Parse(File.ReadAllText(started).Trim());

        decoder.Stop();
        // Returned while the output is still open: nothing waited for the decoder's thread.
        Assert.True(decoder.End == null, "Stop waited for the program's output to close");

        Assert.True(SpinWait.SpinUntil(() => decoder.End != null, TimeSpan.FromSeconds(20)), "the decoder's thread never ended");
        Assert.True(SpinWait.SpinUntil(() => !Directory.Exists($"/proc/{pid}"), TimeSpan.FromSeconds(20)), "the program was not reaped");
        Assert.Null(decoder.End!.error);
    }
}
