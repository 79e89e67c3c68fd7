using SkiaSharp;
using Voxiderm.Engine;
using Voxiderm.Platform;

namespace Voxiderm.Tests.Storage;

/// <summary>A picture from the gallery is turned and flipped as its EXIF orientation says, as picture viewers show it.</summary>
public sealed class PictureOrientationTests : IDisposable
{
    private readonly StorageHarness s = new();

    public void Dispose() => s.Dispose();

    private static readonly (char name, SKColor colour)[] Colours =
    {
        ('R', new SKColor(230, 30, 30)), ('G', new SKColor(30, 200, 40)), ('B', new SKColor(30, 40, 220)), ('Y', new SKColor(240, 220, 30)),
    };

    /// <summary>A JPEG stored <paramref name="w"/> by <paramref name="h"/> in four quadrants, "RG/BY" (red and green over blue and yellow), with an EXIF orientation.</summary>
    private static byte[] Quadrants(int w, int h, int orientation)
    {
        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bmp))
            for (int q = 0; q < 4; q++)
            {
                using var paint = new SKPaint { Color = Colours[q].colour };
                canvas.DrawRect(q % 2 * w / 2, q / 2 * h / 2, w / 2, h / 2, paint);
            }
        using var data = bmp.Encode(SKEncodedImageFormat.Jpeg, 95);
        return WithOrientation(data.ToArray(), orientation);
    }

    /// <summary>The JPEG with an APP1 segment after its start marker: an EXIF block whose one entry is the orientation.</summary>
    private static byte[] WithOrientation(byte[] jpeg, int orientation)
    {
        byte[] app1 =
        {
            0xFF, 0xE1, 0x00, 0x22,                            // APP1, 34 bytes counting these two
            (byte)'E', (byte)'x', (byte)'i', (byte)'f', 0, 0,
            (byte)'M', (byte)'M', 0x00, 0x2A, 0, 0, 0, 8,      // big-endian TIFF header, the first directory at 8
            0x00, 0x01,                                        // one entry:
            0x01, 0x12, 0x00, 0x03, 0, 0, 0, 1,                // Orientation, one SHORT,
            0x00, (byte)orientation, 0x00, 0x00,               // of this value
            0, 0, 0, 0,                                        // no next directory
        };
        return [.. jpeg.AsSpan(0, 2), .. app1, .. jpeg.AsSpan(2)];
    }

    /// <summary>The colours of the four quadrants of an image as shown, "TL TR / BL BR" by their letters ('?' for none near).</summary>
    private static string Seen(IPixels image)
    {
        char At(int x, int yFromTop) => Name(image.GetPixel32(x, image.height - 1 - yFromTop));
        int w = image.width, h = image.height;
        return $"{At(w / 4, h / 4)}{At(3 * w / 4, h / 4)}/{At(w / 4, 3 * h / 4)}{At(3 * w / 4, 3 * h / 4)}";
    }

    /// <summary>The letter of the quadrant colour <paramref name="c"/> is near (JPEG keeps big areas of a colour close), else '?'.</summary>
    private static char Name(Color32 c) =>
        Colours.FirstOrDefault(k => Math.Abs(k.colour.Red - c.r) + Math.Abs(k.colour.Green - c.g) + Math.Abs(k.colour.Blue - c.b) <= 60) is { name: not '\0' } near ? near.name : '?';

    // Each row: the EXIF orientation and the quadrants as a picture viewer shows the picture stored "RG/BY".
    [Theory]
    [InlineData(1, "RG/BY")]
    [InlineData(2, "GR/YB")] // mirrored left to right
    [InlineData(3, "YB/GR")] // half a turn
    [InlineData(4, "BY/RG")] // mirrored top to bottom
    [InlineData(5, "RB/GY")] // mirrored about the diagonal from the top left
    [InlineData(6, "BR/YG")] // a quarter turn clockwise
    [InlineData(7, "YG/BR")] // mirrored about the other diagonal
    [InlineData(8, "GY/RB")] // a quarter turn anticlockwise
    public void APickedPictureIsShownAsItsOrientationSaysAndASkinFileAsStored(int orientation, string shown)
    {
        string path = s.Write($"photo-{orientation}.jpg", Quadrants(64, 32, orientation));

        Assert.Equal(SkinFileProblem.None, SkinFiles.Read(path, out var picture, SkinFiles.MaxPickedSide, fit: true));
        Assert.Equal((orientation >= 5 ? (32, 64) : (64, 32), shown), ((picture!.width, picture.height), Seen(picture)));

        // A skin file keeps its texels where the file has them, as the game reads it.
        Assert.Equal(SkinFileProblem.None, SkinFiles.Read(path, out var skin));
        Assert.Equal(((64, 32), "RG/BY"), ((skin!.width, skin.height), Seen(skin)));
    }

    [Fact]
    public void ATurnedPictureFitsItsBoxAsShown()
    {
        // Stored 64 wide and 32 high, shown 32 wide and 64 high.
        var bytes = Quadrants(64, 32, 6);
        Assert.Equal(ImageError.None, ImageDecoder.TryDecodeFitted(bytes, out var whole, 32, 64));
        Assert.Equal((32, 64), (whole!.width, whole.height));
        Assert.Equal(ImageError.None, ImageDecoder.TryDecodeFitted(bytes, out var scaled, 64, 32));
        Assert.Equal(((16, 32), "BR/YG"), ((scaled!.width, scaled.height), Seen(scaled)));
    }

    [Fact]
    public void APhotoPickedFromTheGalleryPaintsTheSkinTurned()
    {
        s.pickAnswer = s.Write("photo.jpg", Quadrants(128, 128, 6));
        var h = s.Start();
        h.character.LoadSkinGallery();
        Assert.False(h.editor.view.errorCanvas.gameObject.activeSelf);
        // A texel of a face in each quarter of the skin (x, y from the top): the head's front, the
        // right arm's front, the left leg's front, the left arm's front.
        var skin = h.character.skin;
        string Quarter(params (int x, int y)[] points) => new(points.Select(p => Name(skin.GetPixel32(p.x, skin.height - 1 - p.y))).ToArray());
        Assert.Equal("BRYG", Quarter((12, 12), (45, 25), (21, 57), (37, 57)));
    }
}
