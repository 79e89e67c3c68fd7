using System.Collections.Concurrent;
using System.Numerics;
using Main.View;
using Voxiderm.Engine;

namespace Voxiderm.Resources;

/// <summary>
/// The small pictures of the panels and dialogs, drawn in code: the rating's star, the success
/// tick, the file browser's folder and file icons, the promoted video's play sign and the colour
/// options' rainbow.
/// </summary>
public static class PanelArt
{
    // Sampling takes sixteen tests a texel and every editor built shows these pictures: each is
    // sampled once in the process, and every caller gets an image of its own from the texels kept.
    private static readonly ConcurrentDictionary<(string art, int size), Color32[]> sampled = new();

    /// <summary>A texture whose texels are covered by <paramref name="inside"/>, sampled 4x4 per texel for smooth edges.</summary>
    private static Texture2D Coverage(string art, int size, Color32 colour, Func<float, float, bool> inside)
    {
        var t = new Texture2D(size, size) { pointFilter = false };
        t.SetPixels32(sampled.GetOrAdd((art, size), _ => Sample(size, colour, inside)));
        return t;
    }

    /// <summary>The texels of <see cref="Coverage"/>, rows from the bottom.</summary>
    private static Color32[] Sample(int size, Color32 colour, Func<float, float, bool> inside)
    {
        var texels = new Color32[size * size];
        for (int x = 0; x < size; x++)
            for (int y = 0; y < size; y++)
            {
                int hits = 0;
                for (int sx = 0; sx < 4; sx++)
                    for (int sy = 0; sy < 4; sy++)
                        if (inside((x + (sx + 0.5f) / 4) / size, (y + (sy + 0.5f) / 4) / size)) hits++;
                texels[x + y * size] = colour with { a = (byte)(colour.a * hits / 16) };
            }
        return texels;
    }

    public static Texture2D StarTexture(int size)
    {
        // Ten corners alternating between the outer and the inner radius; y of the texture runs up.
        var corners = Enumerable.Range(0, 10).Select(k =>
        {
            float angle = MathF.PI / 2 + k * MathF.PI / 5, radius = k % 2 == 0 ? 0.48f : 0.2f;
            return new Vector2(0.5f + radius * MathF.Cos(angle), 0.47f + radius * MathF.Sin(angle));
        }).ToArray();
        return Coverage("star", size, new Color32(0xF5, 0xB9, 0x42, 255), (x, y) => InPolygon(corners, new Vector2(x, y)));
    }

    public static Texture2D TickTexture(int size)
    {
        Vector2 a = new(0.16f, 0.52f), b = new(0.41f, 0.27f), d = new(0.85f, 0.74f);
        return Coverage("tick", size, new Color32(255, 255, 255, 255), (x, y) =>
        {
            var p = new Vector2(x, y);
            return DistanceToSegment(p, a, b) < 0.085f || DistanceToSegment(p, b, d) < 0.085f;
        });
    }

    public static Texture2D FolderTexture() =>
        Coverage("folder", 32, new Color32(0xF0, 0xB4, 0x3C, 255), (x, y) =>
            (x > 0.06f && x < 0.94f && y > 0.14f && y < 0.72f) || (x > 0.06f && x < 0.44f && y >= 0.72f && y < 0.82f));

    /// <summary>The face of the default skin: the icon of a PNG file.</summary>
    public static Texture2D FaceTexture(World world)
    {
        var steve = world.Resources.LoadImage("Skins/steve");
        var face = new Texture2D(8, 8);
        // The head's front face: image columns 8..15, rows 8..15, i.e. texel y 48..55.
        for (int x = 0; x < 8; x++)
            for (int y = 0; y < 8; y++)
                face.SetPixel32(x, y, steve.GetPixel32(8 + x, 48 + y));
        return face;
    }

    private static bool InPolygon(Vector2[] poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) &&
                p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        return inside;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + t * ab);
    }

    /// <summary>A light triangle pointing right, 24 texels square.</summary>
    public static Texture2D PlayIcon()
    {
        const int n = Icons.Size;
        var t = new Texture2D(n, n);
        var light = new Color32(0xF4, 0xF6, 0xF9, 0xFF);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // From x = 7 to 19, narrowing to a point at the middle row.
                float half = (19.5f - x) * 0.55f, mid = (n - 1) / 2f;
                if (x >= 7 && x <= 19 && MathF.Abs(y - mid) <= half) t.SetPixel32(x, y, light);
            }
        return t;
    }
    /// <summary>Every hue from left to right, paling upwards and darkening downwards.</summary>
    public static Texture2D Rainbow()
    {
        const int w = 48, h = 24;
        var t = new Texture2D(w, h) { pointFilter = false };
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
            {
                float k = y / (h - 1f); // 0 at the bottom
                float s = k > 0.5f ? 1 - (k - 0.5f) * 1.7f : 1, v = k > 0.5f ? 1 : 0.35f + 1.3f * k;
                t.SetPixel(x, y, ColorPickerControl.FromHsv(360f * x / w, s, v, 1));
            }
        return t;
    }
}
