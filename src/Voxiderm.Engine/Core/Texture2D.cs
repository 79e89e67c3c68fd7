
namespace Voxiderm.Engine;

/// <summary>
/// An RGBA image of 8 bits per channel held in memory. Texel (x, y) has x from the left edge and
/// y from the bottom edge: the first (top) row of an image file is y = height − 1. Drawing keeps
/// a copy on the GPU while the image is drawn; <see cref="GpuResource.Destroy"/> lets it go at once.
/// </summary>
public sealed partial class Texture2D : GpuResource, IPixels
{
    private readonly byte[] data; // rows from the bottom, 4 bytes a texel

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "an image needs at least one texel");
        this.width = width;
        this.height = height;
        data = new byte[width * height * 4];
    }

    private Texture2D(Picture picture)
    {
        width = picture.width;
        height = picture.height;
        data = picture.bytes;
    }

    /// <summary>An image drawn from <paramref name="picture"/>'s texels, which it takes over (nothing is copied).</summary>
    public static Texture2D Of(Picture picture) => new(picture);

    /// <summary>A copy of the texels as a picture of the document library.</summary>
    public Picture ToPicture()
    {
        var p = new Picture(width, height);
        data.CopyTo(p.bytes, 0);
        return p;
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
    public static Texture2D FromRgbaTopDown(int width, int height, ReadOnlySpan<byte> rgba) => Of(Picture.FromRgbaTopDown(width, height, rgba));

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

    /// <summary>Encodes the image as PNG (8-bit RGBA, straight alpha); <paramref name="quick"/>: fast rather than small.</summary>
    public byte[] EncodeToPNG(bool quick = false) => Png.Encode(ToRgbaTopDown(), width, height, quick);
}

public enum FilterMode { Point, Bilinear }

public enum TextureWrapMode { Clamp, Repeat }


/// <summary>Reads PNG and JPEG files into images, as <see cref="PictureDecoder"/> reads them into pictures.</summary>
public static class ImageDecoder
{
    public const long MaxFileBytes = PictureDecoder.MaxFileBytes;
    public const int MaxSide = PictureDecoder.MaxSide;

    public static ImageError TryDecode(ReadOnlySpan<byte> bytes, out Texture2D? image, int maxSide = MaxSide) =>
        Image(PictureDecoder.TryDecode(bytes, out var p, maxSide), p, out image);

    public static ImageError TryDecodeFitted(ReadOnlySpan<byte> bytes, out Texture2D? image, int maxWidth, int? maxHeight = null) =>
        Image(PictureDecoder.TryDecodeFitted(bytes, out var p, maxWidth, maxHeight), p, out image);

    public static ImageError TryLoadFile(string path, out Texture2D? image, int maxSide = MaxSide) =>
        Image(PictureDecoder.TryLoadFile(path, out var p, maxSide), p, out image);

    public static ImageError TryLoadFileFitted(string path, out Texture2D? image, int maxWidth, int? maxHeight = null) =>
        Image(PictureDecoder.TryLoadFileFitted(path, out var p, maxWidth, maxHeight), p, out image);

    private static ImageError Image(ImageError error, Picture? picture, out Texture2D? image)
    {
        image = picture == null ? null : Texture2D.Of(picture);
        return error;
    }
}
