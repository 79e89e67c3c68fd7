namespace Voxiderm.Engine;

/// <summary>Whole-image writes for pictures rewritten in place many times a second (video frames).</summary>
public sealed partial class Texture2D
{
    /// <summary>
    /// Replaces every texel with RGBA bytes given with the top row first, as a decoder delivers
    /// them: one change, so that drawing uploads the picture once.
    /// </summary>
    public void SetRgbaTopDown(ReadOnlySpan<byte> rgba)
    {
        int row = width * 4;
        if (rgba.Length != row * height) throw new ArgumentException($"{rgba.Length} bytes given for a {width}x{height} image", nameof(rgba));
        for (int y = 0; y < height; y++)
            rgba.Slice((height - 1 - y) * row, row).CopyTo(data.AsSpan(y * row, row));
        MarkAllWritten();
    }

    /// <summary>Makes every texel transparent black.</summary>
    public void Clear()
    {
        Array.Clear(data);
        MarkAllWritten();
    }

    private void MarkAllWritten()
    {
        version++;
        (dirtyX0, dirtyY0, dirtyX1, dirtyY1) = (0, 0, width - 1, height - 1);
    }
}
