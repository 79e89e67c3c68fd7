namespace Voxiderm.Platform;

/// <summary>The moving pictures a turn of the model is written as.</summary>
public enum AnimationFormat { Gif, Apng, Mp4 }

/// <summary>
/// One moving picture to write: the PNG frames <see cref="AnimationFrames.Name"/>(0), (1), ... in
/// <paramref name="folder"/>, each shown <paramref name="delayCentiseconds"/>, playing round and round,
/// written to <paramref name="output"/> within <paramref name="limit"/>.
/// </summary>
public sealed record AnimationJob(string folder, int frames, int delayCentiseconds, AnimationFormat format, string output, TimeSpan limit);

/// <summary>The names of a moving picture's frames in their folder.</summary>
public static class AnimationFrames
{
    /// <summary>The pattern the frames' names follow, as the encoder reads them.</summary>
    public const string Pattern = "frame-%05d.png";

    public static string Name(int index) => $"frame-{index:D5}.png";
}

/// <summary>Writes numbered PNG frames as one moving picture (a program does it, off the main thread).</summary>
public interface IAnimationEncoder
{
    /// <summary>Why nothing can be written here (the program that writes them is missing), or null.</summary>
    string? Unavailable();

    /// <summary>
    /// Writes <paramref name="job"/>'s frames to its output; null when written, else why not, and then
    /// no output is left. Blocks until the program has ended: call it off the main thread.
    /// </summary>
    string? Encode(AnimationJob job);
}
