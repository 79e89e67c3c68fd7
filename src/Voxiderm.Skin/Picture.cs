using SkiaSharp;

namespace Voxiderm.Skin;

/// <summary>
/// An RGBA picture of 8 bits per channel held in memory. Texel (x, y) has x from the left edge and
/// y from the bottom edge: the first (top) row of an image file is y = height − 1.
/// </summary>
public sealed class Picture : IPixels
{
    public Picture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture needs at least one texel");
        this.width = width;
        this.height = height;
        data = new byte[width * height * 4];
    }

    private readonly byte[] data; // rows from the bottom, 4 bytes a texel

    public int width { get; }
    public int height { get; }

    /// <summary>The texel bytes, rows from the bottom, 4 a texel (shared with an engine image made of this picture).</summary>
    internal byte[] bytes => data;

    /// <summary>Builds a picture from RGBA bytes given with the top row first, as files store them.</summary>
    public static Picture FromRgbaTopDown(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("texel data does not match the size");
        var p = new Picture(width, height);
        int row = width * 4;
        for (int y = 0; y < height; y++)
            rgba.Slice((height - 1 - y) * row, row).CopyTo(p.data.AsSpan(y * row, row));
        return p;
    }

    /// <summary>The texels as RGBA bytes with the top row first.</summary>
    public byte[] ToRgbaTopDown() => RgbaTopDown(data, width, height);

    internal static byte[] RgbaTopDown(byte[] bottomUp, int width, int height)
    {
        var o = new byte[width * height * 4];
        int row = width * 4;
        for (int j = 0; j < height; j++)
            bottomUp.AsSpan(j * row, row).CopyTo(o.AsSpan((height - 1 - j) * row, row));
        return o;
    }

    public Color32 GetPixel32(int x, int y)
    {
        int i = Index(x, y);
        return new Color32(data[i], data[i + 1], data[i + 2], data[i + 3]);
    }

    public void SetPixel32(int x, int y, Color32 c)
    {
        int i = Index(x, y);
        data[i] = c.r; data[i + 1] = c.g; data[i + 2] = c.b; data[i + 3] = c.a;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
            throw new ArgumentOutOfRangeException(nameof(x), $"texel ({x}, {y}) lies outside the {width}x{height} picture");
        return (x + y * width) * 4;
    }

    /// <summary>Encodes the picture as PNG (8-bit RGBA, straight alpha).</summary>
    public byte[] EncodeToPng() => Png.Encode(ToRgbaTopDown(), width, height);
}

/// <summary>The PNG encoder: 8-bit RGBA with straight alpha, so every texel reads back to the bit.</summary>
public static class Png
{
    // One filter and light compression: a window-sized picture in a tenth of the time, in about twice the bytes.
    private static readonly SKPngEncoderOptions Quick = new(SKPngEncoderFilterFlags.Up, 3);

    /// <param name="quick">Written fast rather than small; the texels are the same.</param>
    public static byte[] Encode(byte[] rgbaTopDown, int width, int height, bool quick = false)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bmp = new SKBitmap();
        var handle = System.Runtime.InteropServices.GCHandle.Alloc(rgbaTopDown, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            bmp.InstallPixels(info, handle.AddrOfPinnedObject(), info.RowBytes);
            using var pixmap = bmp.PeekPixels();
            using var encoded = pixmap.Encode(quick ? Quick : SKPngEncoderOptions.Default)
                                ?? throw new InvalidOperationException("PNG encoding failed");
            return encoded.ToArray();
        }
        finally { handle.Free(); }
    }
}
