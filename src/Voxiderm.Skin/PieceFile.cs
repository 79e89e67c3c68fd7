using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Voxiderm.Skin;

/// <summary>
/// Where a piece copied from a skin came from: the skin texel of its lower-left corner, and which of
/// its texels it holds (index x + y × width, y from the bottom; null: every one).
/// </summary>
public sealed record PieceOrigin(int x, int y, bool[]? holds);

/// <summary>
/// A piece of a skin as the PNG picture the clipboard carries, which any image editor reads: its
/// texels, and in a text chunk of our own where on the skin it was copied from and which of its
/// texels belong to it (a selection need not be a rectangle). Another program's picture has no
/// such chunk.
/// </summary>
public static class PieceFile
{
    /// <summary>The keyword of the text chunk.</summary>
    public const string Keyword = "Voxiderm piece";

    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>The piece as a PNG file: <paramref name="picture"/>'s texels, copied from skin texel (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public static byte[] Encode(Picture picture, int x, int y, bool[]? holds)
    {
        if (holds != null && holds.Length != picture.width * picture.height) throw new ArgumentException("one flag a texel", nameof(holds));
        var png = picture.EncodeToPng();
        var text = new StringBuilder(FormattableString.Invariant($"{x},{y}"));
        if (holds != null && Array.IndexOf(holds, false) >= 0)
        {
            text.Append(';');
            for (int k = 0; k < holds.Length; k += 4)
            {
                int nibble = 0;
                for (int b = 0; b < 4 && k + b < holds.Length; b++)
                    if (holds[k + b]) nibble |= 1 << b;
                text.Append("0123456789abcdef"[nibble]);
            }
        }
        var chunk = Chunk("tEXt", Encoding.Latin1.GetBytes(Keyword + "\0" + text));
        // After the header chunk, which a PNG begins with: the signature (8 bytes) and IHDR (25).
        const int afterHeader = 8 + 25;
        var o = new byte[png.Length + chunk.Length];
        png.AsSpan(0, afterHeader).CopyTo(o);
        chunk.CopyTo(o, afterHeader);
        png.AsSpan(afterHeader).CopyTo(o.AsSpan(afterHeader + chunk.Length));
        return o;
    }

    /// <summary>
    /// Where the piece in <paramref name="png"/> came from, when it is one of ours; null for any other
    /// picture, or a chunk that does not read right.
    /// </summary>
    public static PieceOrigin? ReadOrigin(ReadOnlySpan<byte> png)
    {
        if (png.Length < 8 + 25 || !png[..Signature.Length].SequenceEqual(Signature) || !png.Slice(12, 4).SequenceEqual("IHDR"u8)) return null;
        long width = BinaryPrimitives.ReadUInt32BigEndian(png[16..]), height = BinaryPrimitives.ReadUInt32BigEndian(png[20..]);
        int at = Signature.Length;
        while (at + 12 <= png.Length)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(png[at..]);
            if (length > (uint)(png.Length - at - 12)) return null;
            var type = png.Slice(at + 4, 4);
            var data = png.Slice(at + 8, (int)length);
            if (type.SequenceEqual("IDAT"u8) || type.SequenceEqual("IEND"u8)) return null;
            if (type.SequenceEqual("tEXt"u8) && Parse(Encoding.Latin1.GetString(data), width * height) is { } origin) return origin;
            at += 12 + (int)length;
        }
        return null;
    }

    private static PieceOrigin? Parse(string text, long texels)
    {
        if (!text.StartsWith(Keyword + "\0", StringComparison.Ordinal)) return null;
        var parts = text[(Keyword.Length + 1)..].Split(';');
        var xy = parts[0].Split(',');
        if (parts.Length > 2 || xy.Length != 2
            || !int.TryParse(xy[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int x)
            || !int.TryParse(xy[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int y))
            return null;
        if (parts.Length == 1) return new PieceOrigin(x, y, null);
        if (texels > SkinLayout.Size * SkinLayout.Size || parts[1].Length != (texels + 3) / 4) return null;
        int n = (int)texels;
        var holds = new bool[n];
        for (int k = 0; k < parts[1].Length; k++)
        {
            if (!int.TryParse(parts[1].AsSpan(k, 1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int nibble)) return null;
            for (int b = 0; b < 4 && 4 * k + b < n; b++) holds[4 * k + b] = (nibble & 1 << b) != 0;
        }
        return new PieceOrigin(x, y, holds);
    }

    private static byte[] Chunk(string type, byte[] data)
    {
        var o = new byte[12 + data.Length];
        BinaryPrimitives.WriteUInt32BigEndian(o, (uint)data.Length);
        Encoding.ASCII.GetBytes(type, o.AsSpan(4));
        data.CopyTo(o, 8);
        BinaryPrimitives.WriteUInt32BigEndian(o.AsSpan(8 + data.Length), Crc(o.AsSpan(4, 4 + data.Length)));
        return o;
    }

    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    /// <summary>The CRC a PNG chunk ends with, over its type and data.</summary>
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
