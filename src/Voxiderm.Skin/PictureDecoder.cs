using SkiaSharp;

namespace Voxiderm.Skin;

/// <summary>Why an image could not be read.</summary>
public enum ImageError { None, Unreadable, TooLarge }

/// <summary>
/// Reads PNG and JPEG files into pictures. The size is read from the header first, so an image too
/// large for its use is refused (or a JPEG decoded scaled down) before a texel of it is allocated.
/// A picture read to fit a box is turned or flipped as its EXIF orientation says, as picture viewers
/// show it; an image read at its own size (a skin) keeps its texels where the file stores them, as
/// the game reads them.
/// </summary>
public static class PictureDecoder
{
    /// <summary>Files above this many bytes are refused unread.</summary>
    public const long MaxFileBytes = 8 * 1024 * 1024;
    /// <summary>Images announcing more texels than this on a side are refused before decoding, even when they would be scaled down.</summary>
    public const int MaxSide = 4096;

    /// <summary>
    /// Starts the image library's one-time set-up on a thread of its own. Before its first object
    /// exists it reads every font file of the system (tens of milliseconds, more where many fonts are
    /// installed): a window opening meanwhile does not wait for that, and the first picture decoded or
    /// encoded waits only for what is left of it.
    /// </summary>
    public static void PrepareSoon() =>
        new Thread(static () => { using var first = new SKBitmap(); }) { IsBackground = true, Name = "image library set-up" }.Start();

    public static ImageError TryDecode(ReadOnlySpan<byte> bytes, out Picture? image, int maxSide = MaxSide) =>
        Decode(bytes, out image, maxSide, maxSide, fit: false);

    /// <summary>
    /// Like <see cref="TryDecode"/>, but for a picture: turned as its EXIF orientation says, and when
    /// wider than <paramref name="maxWidth"/> or higher than <paramref name="maxHeight"/> (the side,
    /// when not given) as shown, decoded scaled down by its codec, so it comes out within them and never
    /// allocates its own size; one the codec cannot scale (a PNG) is decoded once and reduced. Nothing
    /// over <see cref="MaxSide"/> a side is taken.
    /// </summary>
    public static ImageError TryDecodeFitted(ReadOnlySpan<byte> bytes, out Picture? image, int maxWidth, int? maxHeight = null) =>
        Decode(bytes, out image, maxWidth, maxHeight ?? maxWidth, fit: true);

    private static ImageError Decode(ReadOnlySpan<byte> bytes, out Picture? image, int maxW, int maxH, bool fit)
    {
        image = null;
        if (bytes.Length == 0) return ImageError.Unreadable;
        if (bytes.Length > MaxFileBytes) return ImageError.TooLarge;
        using var skData = SKData.CreateCopy(bytes);
        return Decode(skData, out image, maxW, maxH, fit);
    }

    private static ImageError Decode(SKData skData, out Picture? image, int maxW, int maxH, bool fit)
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
    private static Picture Shown(int w, int h, ReadOnlySpan<byte> rgba, SKEncodedOrigin origin)
    {
        if (origin == SKEncodedOrigin.TopLeft) return Picture.FromRgbaTopDown(w, h, rgba);
        bool turns = Turns(origin);
        int sw = turns ? h : w, sh = turns ? w : h;
        var shown = new Picture(sw, sh);
        var from = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        var to = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(shown.bytes.AsSpan());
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

    private static unsafe ImageError Whole(SKCodec codec, int w, int h, SKEncodedOrigin origin, out Picture? image)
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
    private static ImageError Scaled(SKCodec codec, int maxW, int maxH, SKEncodedOrigin origin, out Picture? image)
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

    private static unsafe ImageError Reduced(SKCodec codec, int maxW, int maxH, SKEncodedOrigin origin, out Picture? image)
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

    public static ImageError TryLoadFile(string path, out Picture? image, int maxSide = MaxSide) =>
        Load(path, out image, maxSide, maxSide, fit: false);

    /// <summary>A file read as <see cref="TryDecodeFitted"/> reads bytes.</summary>
    public static ImageError TryLoadFileFitted(string path, out Picture? image, int maxWidth, int? maxHeight = null) =>
        Load(path, out image, maxWidth, maxHeight ?? maxWidth, fit: true);

    private static ImageError Load(string path, out Picture? image, int maxW, int maxH, bool fit)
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
