using SkiaSharp;

namespace Voxiderm.Engine;

/// <summary>
/// An RGBA image of 8 bits per channel held in memory. Texel (x, y) has x from the left edge and
/// y from the bottom edge: the first (top) row of an image file is y = height − 1. Drawing keeps
/// a copy on the GPU while the image is drawn; <see cref="GpuResource.Destroy"/> lets it go at once.
/// </summary>
public sealed partial class Texture2D : GpuResource
{
    private readonly byte[] data; // rows from the bottom, 4 bytes a texel

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "an image needs at least one texel");
        this.width = width;
        this.height = height;
        data = new byte[width * height * 4];
    }

    public int width { get; }
    public int height { get; }

    /// <summary>The texel bytes, rows from the bottom, for filling a new image before it is drawn (as <see cref="FromRgbaTopDown"/> does).</summary>
    internal Span<byte> Texels => data;

    /// <summary>Grows with every write, so that drawing knows when to upload the texels again.</summary>
    public int version { get; private set; }

    // The texels written since drawing last took them: x0..x1, y0..y1 inclusive; none while x1 < x0.
    private int dirtyX0 = int.MaxValue, dirtyY0 = int.MaxValue, dirtyX1 = -1, dirtyY1 = -1;

    /// <summary>How drawing samples the texels: nearest texel (pixel art, the default) or smoothed.</summary>
    public FilterMode filterMode { get; set; } = FilterMode.Point;

    /// <summary>Drawn with nearest-texel sampling (pixel art) rather than smoothed.</summary>
    public bool pointFilter
    {
        get => filterMode == FilterMode.Point;
        set => filterMode = value ? FilterMode.Point : FilterMode.Bilinear;
    }

    /// <summary>What sampling finds beyond an edge: the edge texels again (the default) or the picture repeated.</summary>
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>Builds an image from RGBA bytes given with the top row first, as files store them.</summary>
    public static Texture2D FromRgbaTopDown(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("texel data does not match the size");
        var t = new Texture2D(width, height);
        int row = width * 4;
        for (int y = 0; y < height; y++)
            rgba.Slice((height - 1 - y) * row, row).CopyTo(t.data.AsSpan(y * row, row));
        return t;
    }

    /// <summary>The texels as RGBA bytes with the top row first.</summary>
    public byte[] ToRgbaTopDown() => ToRgbaTopDown(0, 0, width, height);

    /// <summary>The texels of a rectangle (x, y of its lower-left texel, width, height) as RGBA bytes with its top row first.</summary>
    public byte[] ToRgbaTopDown(int x, int y, int w, int h)
    {
        if (x < 0 || y < 0 || w < 0 || h < 0 || x + w > width || y + h > height)
            throw new ArgumentOutOfRangeException(nameof(x), $"the rectangle ({x}, {y}, {w}, {h}) lies outside the {width}x{height} image");
        var o = new byte[w * h * 4];
        int row = w * 4;
        for (int j = 0; j < h; j++)
            data.AsSpan(((y + j) * width + x) * 4, row).CopyTo(o.AsSpan((h - 1 - j) * row, row));
        return o;
    }

    public Color32 GetPixel32(int x, int y)
    {
        int i = Index(x, y);
        return new Color32(data[i], data[i + 1], data[i + 2], data[i + 3]);
    }

    public Color GetPixel(int x, int y) => GetPixel32(x, y).ToColor();

    public void SetPixel(int x, int y, Color c) => SetPixel32(x, y, c.ToColor32());

    public void SetPixel32(int x, int y, Color32 c)
    {
        int i = Index(x, y);
        data[i] = c.r; data[i + 1] = c.g; data[i + 2] = c.b; data[i + 3] = c.a;
        version++;
        dirtyX0 = Math.Min(dirtyX0, x); dirtyX1 = Math.Max(dirtyX1, x);
        dirtyY0 = Math.Min(dirtyY0, y); dirtyY1 = Math.Max(dirtyY1, y);
    }

    /// <summary>
    /// For the drawing side: the rectangle of texels written since the last call, (x, y of its lower-left
    /// texel, width, height), empty when none; so that a few changed texels are uploaded alone.
    /// </summary>
    public (int x, int y, int width, int height) TakeDirtyRegion()
    {
        var region = dirtyX1 < dirtyX0 ? (0, 0, 0, 0) : (dirtyX0, dirtyY0, dirtyX1 - dirtyX0 + 1, dirtyY1 - dirtyY0 + 1);
        dirtyX0 = dirtyY0 = int.MaxValue;
        dirtyX1 = dirtyY1 = -1;
        return region;
    }

    /// <summary>Writes every texel at once, row by row from the bottom row (index x + y × width): one change, not one a texel.</summary>
    public void SetPixels32(ReadOnlySpan<Color32> texels)
    {
        if (texels.Length != width * height) throw new ArgumentException($"{texels.Length} texels given for a {width}x{height} image", nameof(texels));
        for (int k = 0, i = 0; k < texels.Length; k++, i += 4)
        {
            var c = texels[k];
            data[i] = c.r; data[i + 1] = c.g; data[i + 2] = c.b; data[i + 3] = c.a;
        }
        MarkAllWritten();
    }

    /// <summary>All texels row by row from the bottom row: index x + y × width.</summary>
    public Color[] GetPixels()
    {
        var o = new Color[width * height];
        for (int k = 0, i = 0; k < o.Length; k++, i += 4)
            o[k] = Color.FromBytes(data[i], data[i + 1], data[i + 2], data[i + 3]);
        return o;
    }

    public Texture2D Clone()
    {
        var t = new Texture2D(width, height);
        data.CopyTo(t.data, 0);
        return t;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
            throw new ArgumentOutOfRangeException(nameof(x), $"texel ({x}, {y}) lies outside the {width}x{height} image");
        return (x + y * width) * 4;
    }

    /// <summary>Encodes the image as PNG (8-bit RGBA, straight alpha).</summary>
    public byte[] EncodeToPNG()
    {
        var top = ToRgbaTopDown();
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bmp = new SKBitmap();
        var handle = System.Runtime.InteropServices.GCHandle.Alloc(top, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            bmp.InstallPixels(info, handle.AddrOfPinnedObject(), info.RowBytes);
            using var pixmap = bmp.PeekPixels();
            using var encoded = pixmap.Encode(SKPngEncoderOptions.Default)
                                ?? throw new InvalidOperationException("PNG encoding failed");
            return encoded.ToArray();
        }
        finally { handle.Free(); }
    }
}

public enum FilterMode { Point, Bilinear }

public enum TextureWrapMode { Clamp, Repeat }

/// <summary>Why an image could not be read.</summary>
public enum ImageError { None, Unreadable, TooLarge }

/// <summary>
/// Reads PNG and JPEG files into images. The size is read from the header first, so an image too
/// large for its use is refused (or a JPEG decoded scaled down) before a texel of it is allocated.
/// A picture read to fit a box is turned or flipped as its EXIF orientation says, as picture viewers
/// show it; an image read at its own size (a skin) keeps its texels where the file stores them, as
/// the game reads them.
/// </summary>
public static class ImageDecoder
{
    /// <summary>Files above this many bytes are refused unread.</summary>
    public const long MaxFileBytes = 8 * 1024 * 1024;
    /// <summary>Images announcing more texels than this on a side are refused before decoding, even when they would be scaled down.</summary>
    public const int MaxSide = 4096;

    public static ImageError TryDecode(ReadOnlySpan<byte> bytes, out Texture2D? image, int maxSide = MaxSide) =>
        Decode(bytes, out image, maxSide, maxSide, fit: false);

    /// <summary>
    /// Like <see cref="TryDecode"/>, but for a picture: turned as its EXIF orientation says, and when
    /// wider than <paramref name="maxWidth"/> or higher than <paramref name="maxHeight"/> (the side,
    /// when not given) as shown, decoded scaled down by its codec, so it comes out within them and never
    /// allocates its own size; one the codec cannot scale (a PNG) is decoded once and reduced. Nothing
    /// over <see cref="MaxSide"/> a side is taken.
    /// </summary>
    public static ImageError TryDecodeFitted(ReadOnlySpan<byte> bytes, out Texture2D? image, int maxWidth, int? maxHeight = null) =>
        Decode(bytes, out image, maxWidth, maxHeight ?? maxWidth, fit: true);

    private static ImageError Decode(ReadOnlySpan<byte> bytes, out Texture2D? image, int maxW, int maxH, bool fit)
    {
        image = null;
        if (bytes.Length == 0) return ImageError.Unreadable;
        if (bytes.Length > MaxFileBytes) return ImageError.TooLarge;
        using var skData = SKData.CreateCopy(bytes);
        return Decode(skData, out image, maxW, maxH, fit);
    }

    private static ImageError Decode(SKData skData, out Texture2D? image, int maxW, int maxH, bool fit)
    {
        image = null;
        using var codec = SKCodec.Create(skData);
        if (codec == null) return ImageError.Unreadable;
        int w = codec.Info.Width, h = codec.Info.Height;
        if (w <= 0 || h <= 0) return ImageError.Unreadable;
        var origin = fit ? Known(codec.EncodedOrigin) : SKEncodedOrigin.TopLeft;
        // The codec decodes the texels as stored: a picture shown a quarter turn round is stored
        // with its sides swapped, and so is the box it is to fit.
        if (Turns(origin)) (maxW, maxH) = (maxH, maxW);
        if (w <= maxW && h <= maxH) return Whole(codec, w, h, origin, out image);
        if (!fit || w > MaxSide || h > MaxSide) return ImageError.TooLarge;
        return Scaled(codec, maxW, maxH, origin, out image);
    }

    private static SKEncodedOrigin Known(SKEncodedOrigin o) => o is >= SKEncodedOrigin.TopLeft and <= SKEncodedOrigin.LeftBottom ? o : SKEncodedOrigin.TopLeft;

    /// <summary>Origins 5 to 8: the stored rows are the shown columns.</summary>
    private static bool Turns(SKEncodedOrigin o) => o >= SKEncodedOrigin.LeftTop;

    /// <summary>
    /// The image shown from RGBA bytes stored <paramref name="w"/> by <paramref name="h"/>, the top
    /// row first, as <paramref name="origin"/> (the EXIF orientation) says the stored texels lie.
    /// </summary>
    private static Texture2D Shown(int w, int h, ReadOnlySpan<byte> rgba, SKEncodedOrigin origin)
    {
        if (origin == SKEncodedOrigin.TopLeft) return Texture2D.FromRgbaTopDown(w, h, rgba);
        bool turns = Turns(origin);
        int sw = turns ? h : w, sh = turns ? w : h;
        var shown = new Texture2D(sw, sh);
        var from = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        var to = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(shown.Texels);
        for (int y = 0; y < sh; y++)
        {
            // The image's rows run from the bottom.
            int row = (sh - 1 - y) * sw;
            for (int x = 0; x < sw; x++)
            {
                // The stored texel (column, row from the top) shown at (x, y from the top).
                var (sx, sy) = origin switch
                {
                    SKEncodedOrigin.TopRight => (w - 1 - x, y),
                    SKEncodedOrigin.BottomRight => (w - 1 - x, h - 1 - y),
                    SKEncodedOrigin.BottomLeft => (x, h - 1 - y),
                    SKEncodedOrigin.LeftTop => (y, x),
                    SKEncodedOrigin.RightTop => (y, h - 1 - x),
                    SKEncodedOrigin.RightBottom => (w - 1 - y, h - 1 - x),
                    _ => (w - 1 - y, x), // LeftBottom
                };
                to[row + x] = from[sy * w + sx];
            }
        }
        return shown;
    }

    private static unsafe ImageError Whole(SKCodec codec, int w, int h, SKEncodedOrigin origin, out Texture2D? image)
    {
        image = null;
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // The decoder's rows go to native memory, given back at once: a large picture leaves no
        // second copy of itself on the managed heap for the collector to hold on to.
        nuint size = (nuint)info.BytesSize64;
        void* pixels = System.Runtime.InteropServices.NativeMemory.Alloc(size);
        try
        {
            var result = codec.GetPixels(info, (IntPtr)pixels);
            if (result != SKCodecResult.Success) return ImageError.Unreadable;
            image = Shown(w, h, new ReadOnlySpan<byte>(pixels, checked((int)size)), origin);
            return ImageError.None;
        }
        finally { System.Runtime.InteropServices.NativeMemory.Free(pixels); }
    }

    /// <summary>
    /// Decoded straight at the largest smaller scale the codec offers that fits the box (a JPEG down
    /// to an eighth), never at its own size. A codec without such a scale (a PNG has none) decodes
    /// the picture once into native memory, given back at once, and reduces that to fit: the caller
    /// has already bounded its sides by <see cref="MaxSide"/>.
    /// </summary>
    private static ImageError Scaled(SKCodec codec, int maxW, int maxH, SKEncodedOrigin origin, out Texture2D? image)
    {
        image = null;
        for (int eighths = 7; eighths >= 1; eighths--)
        {
            var size = codec.GetScaledDimensions(eighths / 8f);
            if (size.Width <= 0 || size.Height <= 0 || size.Width > maxW || size.Height > maxH) continue;
            if (size.Width >= codec.Info.Width) break;
            return Whole(codec, size.Width, size.Height, origin, out image);
        }
        return Reduced(codec, maxW, maxH, origin, out image);
    }

    private static unsafe ImageError Reduced(SKCodec codec, int maxW, int maxH, SKEncodedOrigin origin, out Texture2D? image)
    {
        image = null;
        int w = codec.Info.Width, h = codec.Info.Height;
        double scale = Math.Min((double)maxW / w, (double)maxH / h);
        int tw = Math.Clamp((int)(w * scale), 1, maxW), th = Math.Clamp((int)(h * scale), 1, maxH);
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var whole = new SKBitmap();
        if (!whole.TryAllocPixels(info)) return ImageError.TooLarge;
        if (codec.GetPixels(info, whole.GetPixels()) != SKCodecResult.Success)
            return ImageError.Unreadable;
        using var reduced = whole.Resize(new SKImageInfo(tw, th, SKColorType.Rgba8888, SKAlphaType.Unpremul), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        if (reduced == null) return ImageError.Unreadable;
        image = Shown(tw, th, reduced.GetPixelSpan(), origin);
        return ImageError.None;
    }

    public static ImageError TryLoadFile(string path, out Texture2D? image, int maxSide = MaxSide) =>
        Load(path, out image, maxSide, maxSide, fit: false);

    /// <summary>A file read as <see cref="TryDecodeFitted"/> reads bytes.</summary>
    public static ImageError TryLoadFileFitted(string path, out Texture2D? image, int maxWidth, int? maxHeight = null) =>
        Load(path, out image, maxWidth, maxHeight ?? maxWidth, fit: true);

    private static ImageError Load(string path, out Texture2D? image, int maxW, int maxH, bool fit)
    {
        image = null;
        // Only a regular file (a FIFO would block the reader, a device never ends), within the cap.
        switch (BoundedFile.Check(path, MaxFileBytes))
        {
            case FileRead.TooLarge: return ImageError.TooLarge;
            case not FileRead.Read: return ImageError.Unreadable;
        }
        try
        {
            // Read by the decoder's library itself: the file's bytes never pass through the managed heap.
            using var skData = SKData.Create(path);
            if (skData == null) return ImageError.Unreadable;
            return Decode(skData, out image, maxW, maxH, fit);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return ImageError.Unreadable;
        }
    }
}
