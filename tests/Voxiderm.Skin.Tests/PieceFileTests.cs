namespace Voxiderm.Skin.Tests;

/// <summary>A piece of a skin as the clipboard's PNG: any picture reader reads its texels, and it says where it came from and which texels are its own.</summary>
public sealed class PieceFileTests
{
    private static Picture Picture(int w, int h)
    {
        var p = new Picture(w, h);
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                p.SetPixel32(x, y, new Color32((byte)(x * 20), (byte)(y * 20), 7, (byte)(x == 0 ? 0 : 255)));
        return p;
    }

    public static TheoryData<int, int, int, int, bool[]?> Pieces => new()
    {
        { 8, 8, 8, 48, null },
        // Not a rectangle: every other texel, and a size whose flags do not fill the last hexadecimal digit.
        { 3, 3, 0, 0, Enumerable.Range(0, 9).Select(k => k % 2 == 0).ToArray() },
        { 1, 1, 63, 63, [true] },
        { 64, 64, 0, 0, Enumerable.Range(0, 64 * 64).Select(k => k % 7 != 3).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void APieceReadsBackAsAPictureWithWhereItCameFromAndWhichTexelsAreItsOwn(int w, int h, int x, int y, bool[]? holds)
    {
        var png = PieceFile.Encode(Picture(w, h), x, y, holds);

        Assert.Equal(ImageError.None, PictureDecoder.TryDecode(png, out var read));
        Assert.Equal((w, h), (read!.width, read.height));
        for (int i = 0; i < w; i++)
            for (int j = 0; j < h; j++)
                Assert.Equal(Picture(w, h).GetPixel32(i, j), read.GetPixel32(i, j));
        var origin = PieceFile.ReadOrigin(png);
        Assert.NotNull(origin);
        Assert.Equal((x, y), (origin!.x, origin.y));
        if (holds == null || holds.All(b => b)) Assert.Null(origin.holds);
        else Assert.Equal(holds, origin.holds);
    }

    [Fact]
    public void AnyOtherPictureOrAChunkThatDoesNotReadRightSaysNothing()
    {
        Assert.Null(PieceFile.ReadOrigin(Picture(4, 4).EncodeToPng()));
        Assert.Null(PieceFile.ReadOrigin([1, 2, 3]));
        var png = PieceFile.Encode(Picture(4, 4), 5, 6, Enumerable.Range(0, 16).Select(k => k > 2).ToArray());
        // The flags' digits cut short: the chunk is refused whole rather than read in part.
        int at = IndexOf(png, "Voxiderm piece\0"u8.ToArray());
        var text = System.Text.Encoding.Latin1.GetString(png, at, 30);
        var broken = (byte[])png.Clone();
        broken[at + text.IndexOf(';') + 1] = (byte)'z';
        Assert.Null(PieceFile.ReadOrigin(broken));
    }

    private static int IndexOf(byte[] bytes, byte[] part)
    {
        for (int i = 0; i + part.Length <= bytes.Length; i++)
            if (bytes.AsSpan(i, part.Length).SequenceEqual(part)) return i;
        return -1;
    }
}
