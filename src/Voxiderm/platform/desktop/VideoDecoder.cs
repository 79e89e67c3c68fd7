using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using Voxiderm.Engine;

namespace Voxiderm.Platform.Desktop;

/// <summary>
/// The desktop's video source: the video programs, ffmpeg to decode and ffprobe to read a clip's
/// size and frame rate. By default both are found on PATH; a world given its own may name other
/// files, as tests do to stand for a machine without them.
/// </summary>
public sealed class VideoPrograms : IVideoSource
{
    public string ffmpeg = "ffmpeg";

    /// <summary>Null: the ffprobe in ffmpeg's folder (or on PATH when ffmpeg is named bare).</summary>
    public string? ffprobe;

    public string Probe => ffprobe ?? (Path.GetDirectoryName(ffmpeg) is { Length: > 0 } dir ? Path.Combine(dir, "ffprobe") : "ffprobe");

    /// <summary>
    /// The file a program named so is started from: a name with a folder as it is, a bare name the
    /// first executable file of that name in a folder of PATH, as the process's start looks for it.
    /// Null when there is none.
    /// </summary>
    public static string? Locate(string program)
    {
        if (program.Contains('/')) return IsExecutable(program) ? Path.GetFullPath(program) : null;
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(folder, program);
            if (IsExecutable(candidate)) return candidate;
        }
        return null;
    }

    private static bool IsExecutable(string file) =>
        File.Exists(file) && (OperatingSystem.IsWindows() || (File.GetUnixFileMode(file) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0);

    /// <summary>How a video program is started: each argument literal (no shell), its output read by the caller.</summary>
    public static ProcessStartInfo StartInfo(string file, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(file)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    public IVideoClip Open(string path, (int width, int height)? size, bool loop)
    {
        var decoder = new VideoDecoder(this, path, size, loop);
        decoder.Start();
        return decoder;
    }
}

/// <summary>
/// Decodes a video file into RGBA frames on a background thread: ffprobe reads the clip's size and
/// frame rate, then ffmpeg writes raw frames to its standard output, started again at the end while
/// <see cref="loop"/> holds. A few frames are decoded ahead; the reader waits while they are not
/// taken, so a clip is decoded no faster than it is shown. Nothing here touches the world: the main
/// thread takes frames and, once, the end (<see cref="End"/>) from it.
/// </summary>
public sealed class VideoDecoder : IVideoClip
{
    /// <summary>Pictures wider than this are scaled down (keeping their proportions) when no size is asked for.</summary>
    public const int MaxWidth = 480;
    private const int Ahead = 3;

    private readonly VideoPrograms programs;
    private readonly string path;
    private readonly (int width, int height)? size;
    private readonly BlockingCollection<byte[]> frames = new(Ahead);
    private readonly ConcurrentBag<byte[]> spare = new();
    private readonly CancellationTokenSource stop = new();
    private readonly Queue<string> stderrTail = new();
    private readonly object processLock = new();
    private Process? running;
    private Thread? thread;
    // The decoder's thread alone writes these, and publishes them whole as the end when it stops.
    private string? failure;
    private bool failureUnplayable;
    private VideoEnd? end;

    /// <param name="size">The frames' size; null for the clip's own, at most <see cref="MaxWidth"/> wide.</param>
    public VideoDecoder(VideoPrograms programs, string path, (int width, int height)? size, bool loop)
    {
        this.programs = programs;
        this.path = path;
        this.size = size;
        this.loop = loop;
    }

    private volatile bool looping;

    /// <summary>Start ffmpeg again at the end of the clip.</summary>
    public bool loop
    {
        get => looping;
        set => looping = value;
    }

    /// <summary>Set once ffprobe has answered, before the first frame.</summary>
    public VideoClipInfo info { get; private set; }
    public int frameWidth { get; private set; }
    public int frameHeight { get; private set; }

    /// <summary>
    /// Null while the thread runs; then why decoding stopped before a picture came or broke off later,
    /// or that the clip ended and was not started again. One write, after the last frame was handed over.
    /// </summary>
    public VideoEnd? End => Volatile.Read(ref end);

    /// <summary>A decoded frame is waiting.</summary>
    public bool HasFrame => frames.Count > 0;

    public void Start()
    {
        thread = new Thread(Run) { IsBackground = true, Name = "video decoder" };
        thread.Start();
    }

    /// <summary>The next frame (RGBA, top row first), if one is decoded; hand it back with <see cref="Return"/>.</summary>
    public bool TryTake(out byte[] frame) => frames.TryTake(out frame!);

    public void Return(byte[] frame) => spare.Add(frame);

    /// <summary>
    /// Ends the programs and the thread without waiting for either, so a frame never waits on a
    /// program: the one running is killed on the thread pool, and the decoder's thread, woken by
    /// the end of its output (or by the stop while it waits to hand a frame over), reaps it and ends.
    /// </summary>
    public void Stop()
    {
        stop.Cancel();
        Task.Run(() =>
        {
            lock (processLock) Kill(running);
        });
    }

    private void Run()
    {
        try
        {
            if (!File.Exists(path))
            {
                failure = $"the video file is missing: {path}";
                return;
            }
            var clip = Probe();
            if (clip == null) return;
            info = clip.Value;
            (frameWidth, frameHeight) = size ?? Fit(clip.Value.width, clip.Value.height);
            bool anyFrame = false;
            while (!stop.IsCancellationRequested)
            {
                int got = DecodeOnce(anyFrame);
                if (got < 0) return;
                // A run without a frame after earlier ones: starting again would only spin.
                if (got == 0 || !loop) break;
                anyFrame = true;
            }
        }
        catch (OperationCanceledException) { }
        catch (Exception e)
        {
            // This thread is the decoder's own: a fault here ends the clip, never the app.
            failure = $"decoding {path} failed: {e.GetType().Name}: {e.Message}";
        }
        finally
        {
            Volatile.Write(ref end, new VideoEnd(failure, failureUnplayable));
        }
    }

    /// <summary>The size of a clip's pictures as decoded: its own, scaled down to <see cref="MaxWidth"/>, both sides even.</summary>
    public static (int width, int height) Fit(int width, int height)
    {
        if (width > MaxWidth)
        {
            height = (int)Math.Round(height * (double)MaxWidth / width);
            width = MaxWidth;
        }
        return (Math.Max(2, width & ~1), Math.Max(2, height & ~1));
    }

    /// <summary>
    /// The containers decoded: the MP4 family, which the promotion service sends (ffmpeg's one demuxer
    /// for mov, mp4, m4a, 3gp, 3g2 and mj2). Anything else, a transport stream or a playlist that names
    /// other files among them, is not a clip of ours.
    /// </summary>
    public const string Containers = "mov,mp4,m4a,3gp,3g2,mj2";

    /// <summary>
    /// The programs' input options: only the one local file is opened (no network, no other file a
    /// playlist or a reference might name) and only with the MP4 family's demuxer.
    /// </summary>
    private static readonly string[] InputLimits = ["-protocol_whitelist", "file", "-format_whitelist", Containers];

    private VideoClipInfo? Probe()
    {
        var psi = VideoPrograms.StartInfo(programs.Probe, ["-v", "error", .. InputLimits, "-select_streams", "v:0",
            "-show_entries", "stream=width,height,avg_frame_rate,r_frame_rate:format=format_name", "-of", "default=noprint_wrappers=1", Path.GetFullPath(path)]);
        using var p = Launch(psi, "ffprobe");
        if (p == null) return null;
        string output = p.StandardOutput.ReadToEnd();
        Finish(p);
        if (stop.IsCancellationRequested) return null;
        if (p.ExitCode != 0) return Refuse($"ffprobe cannot read {path}: {LastLine()}");
        var (clip, container) = ReadProbe(output);
        if (!IsMp4Family(container)) return Refuse($"{path} is not an MP4 clip (its container is {(container.Length > 0 ? container : "not named")})");
        if (clip == null) return Refuse($"{path} holds no video");
        return clip;
    }

    /// <summary>
    /// Ends on the file's own fault, which makes it unplayable: ffmpeg ran, the file did not do (not a
    /// clip, another container, no picture). Never for a missing file or program, or a decoder stopped from outside.
    /// </summary>
    private VideoClipInfo? Refuse(string why)
    {
        failureUnplayable = true;
        failure = why;
        return null;
    }

    /// <summary>Whether ffprobe's format_name is the MP4 family's demuxer.</summary>
    public static bool IsMp4Family(string container) => container == Containers;

    /// <summary>
    /// Reads ffprobe's "key=value" lines: the first stream's size and frame rate (null when its width
    /// or height is missing or not a positive number) and the container's name ("" when not said).
    /// A key may come more than once: ffprobe prints a transport stream's streams once for its
    /// program and again on their own; the first value counts.
    /// </summary>
    public static (VideoClipInfo? clip, string container) ReadProbe(string output)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (line.Split('=', 2) is [var key, var value]) values.TryAdd(key, value);
        string container = values.GetValueOrDefault("format_name") ?? "";
        if (!values.TryGetValue("width", out var w) || !int.TryParse(w, out int width) || width <= 0 ||
            !values.TryGetValue("height", out var h) || !int.TryParse(h, out int height) || height <= 0)
            return (null, container);
        double rate = Rate(values.GetValueOrDefault("avg_frame_rate")) ?? Rate(values.GetValueOrDefault("r_frame_rate")) ?? 25;
        return (new VideoClipInfo(width, height, rate), container);
    }

    /// <summary>A rate written as "num/den" (or a plain number); null when it says nothing usable.</summary>
    private static double? Rate(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var parts = text.Split('/');
        if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double num)) return null;
        double den = 1;
        if (parts.Length > 1 && !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out den)) return null;
        double r = den == 0 ? 0 : num / den;
        return r is > 0 and <= 240 ? r : null;
    }

    /// <summary>One run of ffmpeg over the clip: the frames it delivered, or -1 when it failed before the first.</summary>
    private int DecodeOnce(bool anyFrameBefore)
    {
        var psi = VideoPrograms.StartInfo(programs.ffmpeg, ["-nostdin", "-v", "error", .. InputLimits, "-f", "mov", "-i", Path.GetFullPath(path), "-an",
            "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{frameWidth}x{frameHeight}", "-"]);
        using var p = Launch(psi, "ffmpeg");
        if (p == null) return -1;
        int frameBytes = frameWidth * frameHeight * 4, count = 0;
        var output = p.StandardOutput.BaseStream;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var buffer = spare.TryTake(out var b) && b.Length == frameBytes ? b : new byte[frameBytes];
                int read;
                try { read = output.ReadAtLeast(buffer, frameBytes, throwOnEndOfStream: false); }
                catch (IOException) { read = 0; }
                if (read < frameBytes) break;
                frames.Add(buffer, stop.Token);
                count++;
            }
        }
        finally
        {
            // Stopped (perhaps while waiting to hand a frame over): the program is ended and reaped
            // here, on this thread, whatever Stop's kill has done by now.
            if (stop.IsCancellationRequested) Kill(p);
            Finish(p);
        }
        stop.Token.ThrowIfCancellationRequested();
        if (count == 0 && !anyFrameBefore)
        {
            Refuse(p.ExitCode != 0 ? $"ffmpeg cannot decode {path}: {LastLine()}" : $"{path} holds no picture");
            return -1;
        }
        return count;
    }

    /// <summary>Starts a program, its error output kept in <see cref="stderrTail"/>; null (and the failure set) when it cannot start.</summary>
    private Process? Launch(ProcessStartInfo psi, string what)
    {
        var p = new Process { StartInfo = psi };
        p.ErrorDataReceived += (_, e) =>
        {
            if (string.IsNullOrWhiteSpace(e.Data)) return;
            lock (stderrTail)
            {
                stderrTail.Enqueue(e.Data.Trim());
                if (stderrTail.Count > 4) stderrTail.Dequeue();
            }
        };
        try
        {
            lock (processLock)
            {
                stop.Token.ThrowIfCancellationRequested();
                p.Start();
                running = p;
            }
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            p.Dispose();
            failure = $"{what} cannot be started ({psi.FileName}): {e.Message}; the ffmpeg package provides it";
            return null;
        }
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Waits for the program's end (its error output read to the end) and forgets it.</summary>
    private void Finish(Process p)
    {
        p.WaitForExit();
        lock (processLock) running = null;
    }

    private string LastLine()
    {
        lock (stderrTail) return stderrTail.Count > 0 ? stderrTail.Last() : "no message";
    }

    private static void Kill(Process? p)
    {
        try { if (p is { HasExited: false }) p.Kill(); }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception) { }
    }
}
