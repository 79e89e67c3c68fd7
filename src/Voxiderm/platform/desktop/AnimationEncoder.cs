using System.ComponentModel;
using System.Diagnostics;

namespace Voxiderm.Platform.Desktop;

/// <summary>
/// The desktop's moving pictures: the video panel's ffmpeg (<see cref="VideoPrograms"/>, found on PATH
/// unless named) reads the numbered PNG frames of one folder and writes a GIF (on a palette made from
/// the frames, one of its entries kept transparent), an APNG (with alpha) or an MP4 (H.264, no alpha).
/// Each run has its arguments one by one (no shell), reads no file but the frames, and is ended when
/// it outlasts the job's limit.
/// </summary>
public sealed class AnimationEncoder(VideoPrograms programs) : IAnimationEncoder
{
    public string? Unavailable() =>
        VideoPrograms.Locate(programs.ffmpeg) != null ? null
        : programs.ffmpeg.Contains('/') ? $"the video program {programs.ffmpeg} is not there; the ffmpeg package provides it"
        : "ffmpeg is not installed (it is looked for on PATH); the ffmpeg package provides it";

    public string? Encode(AnimationJob job)
    {
        if (Unavailable() is { } missing) return missing;
        var deadline = Stopwatch.StartNew();
        string? why;
        if (job.format == AnimationFormat.Gif)
        {
            // Two runs, so that ffmpeg never holds every frame at once: the palette from all of them, then the frames on it.
            string palette = Path.Combine(job.folder, "palette.png");
            why = Run([.. Frames(job), "-vf", "palettegen=reserve_transparent=1:stats_mode=full", "-frames:v", "1", "-update", "1", "-f", "image2", palette], job.limit, deadline)
                  ?? Run([.. Frames(job), "-i", palette, "-lavfi", "[0:v][1:v]paletteuse=dither=none:alpha_threshold=128",
                      "-loop", "0", "-f", "gif", job.output], job.limit, deadline);
        }
        else if (job.format == AnimationFormat.Apng)
            why = Run([.. Frames(job), "-pix_fmt", "rgba", "-plays", "0", "-f", "apng", job.output], job.limit, deadline);
        else
            why = Run([.. Frames(job), "-c:v", "libx264", "-pix_fmt", "yuv420p", "-crf", "18", "-preset", "veryfast", "-movflags", "+faststart", "-f", "mp4", job.output], job.limit, deadline);
        if (why != null)
            try { File.Delete(job.output); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return why;
    }

    /// <summary>The frames as ffmpeg's input: the folder's numbered PNG files alone, at the job's rate.</summary>
    private static string[] Frames(AnimationJob job) =>
    [
        "-nostdin", "-v", "error", "-y", "-protocol_whitelist", "file",
        "-framerate", $"100/{job.delayCentiseconds}", "-start_number", "0", "-f", "image2", "-i", Path.Combine(job.folder, AnimationFrames.Pattern),
    ];

    /// <summary>One run of ffmpeg to its end, within what is left of <paramref name="limit"/>; null when it succeeded, else why not.</summary>
    private string? Run(string[] args, TimeSpan limit, Stopwatch deadline)
    {
        var psi = VideoPrograms.StartInfo(programs.ffmpeg, args);
        var tail = new Queue<string>();
        using var p = new Process { StartInfo = psi };
        p.ErrorDataReceived += (_, e) =>
        {
            if (string.IsNullOrWhiteSpace(e.Data)) return;
            lock (tail)
            {
                tail.Enqueue(e.Data.Trim());
                if (tail.Count > 3) tail.Dequeue();
            }
        };
        p.OutputDataReceived += (_, _) => { };
        try { p.Start(); }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            return $"ffmpeg cannot be started ({psi.FileName}): {e.Message}; the ffmpeg package provides it";
        }
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        var left = limit - deadline.Elapsed;
        if (left < TimeSpan.Zero || !p.WaitForExit(left))
        {
            try { p.Kill(entireProcessTree: true); }
            catch (Exception e) when (e is InvalidOperationException or Win32Exception) { }
            p.WaitForExit();
            return $"ffmpeg did not finish within {limit.TotalSeconds:0} seconds";
        }
        // The output's last lines are read to their end.
        p.WaitForExit();
        if (p.ExitCode == 0) return null;
        lock (tail) return $"ffmpeg failed (exit {p.ExitCode}): {(tail.Count > 0 ? string.Join(" ", tail) : "no message")}";
    }
}
