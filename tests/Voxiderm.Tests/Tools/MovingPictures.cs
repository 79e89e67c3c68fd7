using System.Diagnostics;
using Voxiderm.Engine;

namespace Voxiderm.Tests.Tools;

/// <summary>Reads a written GIF, APNG or MP4 back with ffprobe and ffmpeg, as a player would show it.</summary>
public static class MovingPictures
{
    /// <summary>What ffprobe counts in the file's first video stream.</summary>
    public sealed record Probe(string codec, int width, int height, int frames);

    public static Probe Read(string path)
    {
        var lines = Run("ffprobe", "-v", "error", "-count_frames", "-select_streams", "v:0",
            "-show_entries", "stream=codec_name,width,height,nb_read_frames", "-of", "default=noprint_wrappers=1", path)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.Split('=', 2)).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => kv[1]);
        return new Probe(lines["codec_name"], int.Parse(lines["width"]), int.Parse(lines["height"]), int.Parse(lines["nb_read_frames"]));
    }

    /// <summary>The frames as shown, each whole (a GIF's frame drawn over what its predecessor leaves), decoded into <paramref name="folder"/>.</summary>
    public static List<Texture2D> Frames(string path, string folder)
    {
        Directory.CreateDirectory(folder);
        Run("ffmpeg", "-v", "error", "-i", path, "-fps_mode", "passthrough", "-pix_fmt", "rgba", Path.Combine(folder, "shown-%03d.png"));
        return Directory.GetFiles(folder, "shown-*.png").Order().Select(f =>
        {
            Assert.Equal(ImageError.None, ImageDecoder.TryLoadFile(f, out var t));
            return t!;
        }).ToList();
    }

    private static string Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{program} failed on {args[^1]}: {err.Result}");
        return output;
    }
}
