using System.Buffers.Binary;
using System.Text;
using SkiaSharp;
using Voxiderm.Engine;

namespace Voxiderm.Tests.Engine;

public class ImageTests
{
    [Fact]
    public void TheFirstRowGivenIsTheTopRowAndTexelYCountsFromTheBottom()
    {
        byte[] topDown =
        {
            255, 0, 0, 255,   0, 255, 0, 255,      // top row: red, green
            0, 0, 255, 255,   255, 255, 255, 128,  // bottom row: blue, half-transparent white
        };
        var t = Texture2D.FromRgbaTopDown(2, 2, topDown);
        Assert.Equal(new Color32(255, 0, 0, 255), t.GetPixel32(0, 1));
        Assert.Equal(new Color32(0, 255, 0, 255), t.GetPixel32(1, 1));
        Assert.Equal(new Color32(0, 0, 255, 255), t.GetPixel32(0, 0));
        Assert.Equal(new Color32(255, 255, 255, 128), t.GetPixel32(1, 0));
        Assert.True(t.GetPixels()[1] == Color.FromBytes(255, 255, 255, 128));
        Assert.Equal(topDown, t.ToRgbaTopDown());
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixel32(0, 2));
    }

    [Fact]
    public void DrawingIsToldWhichTexelsWereWrittenAndGetsTheirBytesAlone()
    {
        var t = new Texture2D(5, 4);
        Assert.Equal((0, 0, 0, 0), t.TakeDirtyRegion());
        t.SetPixel32(1, 2, new Color32(9, 8, 7, 6));
        t.SetPixel32(3, 1, new Color32(1, 2, 3, 4));
        Assert.Equal((1, 1, 3, 2), t.TakeDirtyRegion());
        Assert.Equal((0, 0, 0, 0), t.TakeDirtyRegion());
        // The rectangle's bytes are those of its rows and columns in the whole image, the top row first.
        var whole = t.ToRgbaTopDown();
        var part = t.ToRgbaTopDown(1, 1, 3, 2);
        Assert.Equal(whole.AsSpan((1 * 5 + 1) * 4, 12).ToArray(), part[..12]);  // image row 1 is texel row 2
        Assert.Equal(whole.AsSpan((2 * 5 + 1) * 4, 12).ToArray(), part[12..]);
        Assert.Equal(new byte[] { 9, 8, 7, 6 }, part[..4]);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.ToRgbaTopDown(3, 0, 3, 1));

        t.SetPixels32(new Color32[20]);
        Assert.Equal((0, 0, 5, 4), t.TakeDirtyRegion());
    }

    /// <summary>Written small (a skin) or quick (a screenshot), the file reads back to the same bytes.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PngKeepsEveryByteIncludingSemiTransparentColours(bool quick)
    {
        const int w = 16, h = 17;
        var bytes = new byte[w * h * 4];
        var random = new Random(7);
        for (int k = 0; k < w * h; k++)
        {
            byte alpha = (byte)(k % 256);
            bytes[4 * k + 3] = alpha;
            if (alpha == 0) continue; // a fully transparent texel has no colour to keep
            bytes[4 * k] = (byte)random.Next(1, 256);
            bytes[4 * k + 1] = (byte)random.Next(0, 256);
            bytes[4 * k + 2] = (byte)random.Next(1, 256);
        }
        var png = Texture2D.FromRgbaTopDown(w, h, bytes).EncodeToPNG(quick);

        Assert.Equal(ImageError.None, ImageDecoder.TryDecode(png, out var back));
        Assert.Equal((w, h), (back!.width, back.height));
        Assert.Equal(bytes, back.ToRgbaTopDown());
    }

    [Theory]
    [InlineData("empty", ImageError.Unreadable)]
    [InlineData("text", ImageError.Unreadable)]
    [InlineData("truncated", ImageError.Unreadable)]
    [InlineData("announces 100000 x 100000", ImageError.TooLarge)]
    [InlineData("wider than allowed", ImageError.TooLarge)]
    [InlineData("file too big", ImageError.TooLarge)]
    public void DecodingRefusesBrokenAndHugeImages(string what, ImageError expected)
    {
        var real = Noise(20, 10).EncodeToPNG();
        byte[] bytes = what switch
        {
            "empty" => Array.Empty<byte>(),
            "text" => Encoding.UTF8.GetBytes("this is not an image, just a line of text\n"),
            "truncated" => real[..(real.Length / 2)],
            "announces 100000 x 100000" => Voxiderm.Tests.Storage.Fixtures.PngHeader(100_000, 100_000),
            "wider than allowed" => real,
            "file too big" => new byte[ImageDecoder.MaxFileBytes + 1],
            _ => throw new ArgumentException(what),
        };
        Assert.Equal(expected, ImageDecoder.TryDecode(bytes, out var image, maxSide: what == "wider than allowed" ? 16 : ImageDecoder.MaxSide));
        Assert.Null(image);
    }

    /// <summary>
    /// A picture over the side allowed is decoded scaled down (a JPEG by its codec, a PNG decoded once
    /// and reduced), its regions where they were; one beyond any image is refused from its header;
    /// one within the side is read as it is.
    /// </summary>
    [Theory]
    [InlineData("jpeg", 2048, 1024, 512, 512, 256)]
    [InlineData("jpeg", 4096, 4096, 1024, 1024, 1024)]
    [InlineData("jpeg", 4000, 1000, 1024, 1000, 250)]
    [InlineData("jpeg", ImageDecoder.MaxSide + 8, 100, 1024, 0, 0)]
    [InlineData("png", 2048, 1024, 512, 512, 256)]
    [InlineData("png", ImageDecoder.MaxSide + 8, 100, 1024, 0, 0)]
    [InlineData("png", 300, 200, 1024, 300, 200)]
    public void AFittedDecodeScalesALargePictureDownToTheSide(string format, int w, int h, int side, int outW, int outH)
    {
        Color32 Quadrant(int x, int y) => new((byte)(x < w / 2 ? 200 : 20), (byte)(y < h / 2 ? 200 : 20), 90, 255);
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
            foreach (var (x, y) in new[] { (0, 0), (w / 2, 0), (0, h / 2), (w / 2, h / 2) })
            {
                var c = Quadrant(x, y);
                using var paint = new SKPaint { Color = new SKColor(c.r, c.g, c.b, c.a) };
                canvas.DrawRect(x, y, w - w / 2, h - h / 2, paint);
            }
        using var encoded = bitmap.Encode(format == "png" ? SKEncodedImageFormat.Png : SKEncodedImageFormat.Jpeg, 95);
        var bytes = encoded.ToArray();

        var error = ImageDecoder.TryDecodeFitted(bytes, out var image, side);
        if (outW == 0)
        {
            Assert.Equal((ImageError.TooLarge, null), (error, image));
            return;
        }
        Assert.Equal(ImageError.None, error);
        Assert.Equal((outW, outH), (image!.width, image.height));
        var top = image.ToRgbaTopDown();
        foreach (var (fx, fy) in new[] { (0.1, 0.1), (0.9, 0.1), (0.1, 0.9), (0.9, 0.9) })
        {
            int x = (int)(outW * fx), y = (int)(outH * fy), i = (y * outW + x) * 4;
            var want = Quadrant((int)(w * fx), (int)(h * fy));
            Assert.True(Math.Abs(want.r - top[i]) <= 8 && Math.Abs(want.g - top[i + 1]) <= 8, $"({x}, {y}) is {top[i]},{top[i + 1]}, not {want}");
        }
        // Unfitted, the same bytes are refused from the header when they are over the side.
        Assert.Equal(w > side || h > side ? ImageError.TooLarge : ImageError.None, ImageDecoder.TryDecode(bytes, out _, side));
    }

    /// <summary>Texels that do not compress, so that the texel data makes up most of the file.</summary>
    private static Texture2D Noise(int width, int height)
    {
        var bytes = new byte[width * height * 4];
        new Random(3).NextBytes(bytes);
        return Texture2D.FromRgbaTopDown(width, height, bytes);
    }

}

public class ColorTests
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 128)]              // 127.5: halves go to the even neighbour
    [InlineData(0.5f / 255f, 0)]
    [InlineData(1.5f / 255f, 2)]
    [InlineData(2.5f / 255f, 2)]
    [InlineData(254.5f / 255f, 254)]
    [InlineData(100.4f / 255f, 100)]
    [InlineData(100.6f / 255f, 101)]
    [InlineData(-0.25f, 0)]
    [InlineData(1.75f, 255)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 255)]
    public void ChannelsBecomeBytesByNearestWithHalvesToEven(float channel, int expected) =>
        Assert.Equal(expected, Color.ToByte(channel));

    [Fact]
    public void EveryByteSurvivesTheTripThroughAChannel()
    {
        for (int b = 0; b < 256; b++)
            Assert.Equal(b, Color.ToByte(Color.FromByte((byte)b)));
    }

    // Differences added to each channel of (0.25, 0.25, 0.25, 0.25); equal while their squares sum below 1e-10.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, true)]
    [InlineData(5e-6f, 0f, 0f, 0f, true)]
    [InlineData(0f, 0f, 0f, -5e-6f, true)]
    [InlineData(4e-6f, 4e-6f, -4e-6f, 4e-6f, true)]
    [InlineData(2e-5f, 0f, 0f, 0f, false)]
    [InlineData(0f, 0f, -2e-5f, 0f, false)]
    [InlineData(6e-6f, 6e-6f, 6e-6f, 6e-6f, false)]   // each alone would pass, together they do not
    public void ColoursAreEqualWhileTheirSquaredDifferenceIsTiny(float dr, float dg, float db, float da, bool equal)
    {
        var x = new Color(0.25f, 0.25f, 0.25f, 0.25f);
        var y = new Color(0.25f + dr, 0.25f + dg, 0.25f + db, 0.25f + da);
        Assert.Equal(equal, x == y);
        Assert.Equal(!equal, x != y);
        Assert.Equal(equal, x.Equals(y));
        Assert.Equal(equal, x.Equals((object)y));
        Assert.Equal(equal, y == x);
    }
}
