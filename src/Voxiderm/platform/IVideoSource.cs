namespace Voxiderm.Platform;

/// <summary>What a clip's first video stream is: its size and frame rate.</summary>
public readonly record struct VideoClipInfo(int width, int height, double frameRate);

/// <summary>Decodes video files into RGBA frames, off the main thread.</summary>
public interface IVideoSource
{
    /// <summary>Starts decoding <paramref name="path"/>; <paramref name="size"/> null for the clip's own (scaled down when very wide).</summary>
    IVideoClip Open(string path, (int width, int height)? size, bool loop);
}

/// <summary>
/// A clip being decoded: the main thread takes its frames (top row first) as they are due and gives
/// the buffers back; an error or the end is read from here, never raised on another thread.
/// </summary>
public interface IVideoClip
{
    bool loop { get; set; }
    VideoClipInfo info { get; }
    int frameWidth { get; }
    int frameHeight { get; }
    /// <summary>Why decoding failed, or null.</summary>
    string? Error { get; }
    /// <summary>The error is the file's own: it is not a clip that is played (another container, damaged, no picture).</summary>
    bool Unplayable { get; }
    /// <summary>No frame is left and none will come.</summary>
    bool Ended { get; }
    bool HasFrame { get; }
    bool TryTake(out byte[] frame);
    void Return(byte[] frame);
    /// <summary>Ends the decoding and its programs.</summary>
    void Stop();
}
