namespace Voxiderm.Skin;

/// <summary>Texels to read: x from the left edge, y from the bottom edge, 8 bits a channel.</summary>
public interface IPixels
{
    int width { get; }
    int height { get; }
    Color32 GetPixel32(int x, int y);
}

public static class PixelsExtensions
{
    /// <summary>The texels as RGBA bytes with the top row first, as files store them.</summary>
    public static byte[] RgbaTopDown(this IPixels p)
    {
        var o = new byte[p.width * p.height * 4];
        int k = 0;
        for (int y = p.height - 1; y >= 0; y--)
            for (int x = 0; x < p.width; x++)
            {
                var c = p.GetPixel32(x, y);
                o[k++] = c.r; o[k++] = c.g; o[k++] = c.b; o[k++] = c.a;
            }
        return o;
    }
}
