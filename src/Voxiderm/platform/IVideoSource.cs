namespace Voxiderm.Platform;

/// <summary>What a clip's first video stream is: its size and frame rate.</summary>
public readonly record struct VideoClipInfo(int width, int height, double frameRate);

/// <summary>
/// How a clip's decoding ended: <paramref name="error"/> null when it simply finished (no frame
/// follows those waiting), else why it stopped; <paramref name="unplayable"/> when that error is the
/// file's own (another container, damaged, no picture).
/// </summary>
public sealed record VideoEnd(string? error, bool unplayable);

/// <summary>Decodes video files into RGBA frames, off the main thread.</summary>
public interface IVideoSource
{
    /// <summary>Starts decoding <paramref name="path"/>; <paramref name="size"/> null for the clip's own (scaled down when very wide).</summary>
    IVideoClip Open(string path, (int width, int height)? size, bool loop);
}

/// <summary>
/// A clip being decoded: the main thread takes its frames (top row first) as they are due and gives
/// the buffers back; its end, an error or the finish, is read from here, never raised on another thread.
/// </summary>
public interface IVideoClip
{
    bool loop { get; set; }
    VideoClipInfo info { get; }
    int frameWidth { get; }
    int frameHeight { get; }
    /// <summary>
    /// Null while decoding goes on; then its end, published once and whole, after the last frame was
    /// handed over: a reader sees either nothing of it or all of it, and every frame before it.
    /// </summary>
    VideoEnd? End { get; }
    bool HasFrame { get; }
    bool TryTake(out byte[] frame);
    void Return(byte[] frame);
    /// <summary>Ends the decoding and its programs.</summary>
    void Stop();
}
