using System.Numerics;
using Main.Controller;
using Voxiderm.Engine;
using Voxiderm.Resources;

namespace Voxiderm.Resources;

/// <summary>
/// The program's icon: the default character's head seen from above and to its left, a block of
/// 8 x 8 texels a face, drawn from the default skin's own texels (clothing layer over the head) in
/// the model's light. Every size is drawn anew from the skin rather than scaled from another; the
/// block is laid out as pixel art's 2:1 cubes are, two pixels across for one down along its top
/// edges. Below 32 pixels a block would leave about one pixel a texel, too few to tell a face, so
/// the smallest sizes show the face alone, straight on.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes handed to the window and installed for the desktop, in pixels a side.</summary>
    public static readonly IReadOnlyList<int> Sizes = [16, 32, 48, 64, 128, 256];

    /// <summary>The icon in every size of <see cref="Sizes"/>, smallest first.</summary>
    public static IReadOnlyList<Texture2D> All() => Sizes.Select(Draw).ToList();

    private enum Face { Top, Front, Side }

    // Where each face's 8 x 8 texels lie in the skin image (left column, top row), for the head and its clothing.
    private static (int u, int v) Origin(Face face) => face switch
    {
        Face.Top => (8, 0),
        Face.Front => (8, 8),
        _ => (16, 8), // the character's left side, on the viewer's right
    };

    private const int ClothingOffset = 32;

    private static readonly Lazy<byte[]> Skin = new(SkinArt.DefaultSkin);

    /// <summary>The icon <paramref name="size"/> pixels square; what lies outside the block is clear.</summary>
    public static Texture2D Draw(int size)
    {
        if (size < 8) throw new ArgumentOutOfRangeException(nameof(size), "an icon needs at least 8 pixels a side");
        // From the icon's size: a small margin where there is room, then a block as wide as the rest
        // and as high (its top rhombus half as high as it is wide, its sides half as high again).
        float margin = size >= 64 ? size / 32f : 0;
        float w = size - 2 * margin, h = w / 2;
        var light = BodyPart.FaceLight;
        var shade = new Dictionary<Face, float>
        {
            [Face.Top] = light.For(Vector3.UnitY),
            [Face.Front] = light.For(-Vector3.UnitZ),
            [Face.Side] = light.For(Vector3.UnitX),
        };

        var icon = new Texture2D(size, size);
        float x0 = margin, y0 = margin + w / 4 + h;
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                var at = size < 32
                    ? (Face.Front, (px + 0.5f) / size, (py + 0.5f) / size)
                    : TexelAt(px + 0.5f - x0, py + 0.5f - y0, w, h);
                if (at is not var (face, s, t)) continue;
                var (u, v) = Origin(face);
                int tu = u + Math.Min(7, (int)(s * 8)), tv = v + Math.Min(7, (int)(t * 8));
                var texel = Texel(tu + ClothingOffset, tv) is { a: > 0 } clothing ? clothing : Texel(tu, tv);
                var lit = DirectionalShade.Scale(texel.ToColor(), shade[face]).ToColor32();
                // Rows of a texture run from the bottom.
                icon.SetPixel32(px, size - 1 - py, lit);
            }
        return icon;
    }

    /// <summary>
    /// Which face a point shows and where on it (0..1 across from the face's left column, 0..1 down
    /// from its top row, as the skin lays the face out), for a point relative to the block's left
    /// corner on the front's top edge; null off the block.
    /// </summary>
    /// <remarks>
    /// The block's edges: along the front (a, to the character's left) a step goes right and down,
    /// along its depth (b, to the back) right and up, and height (c) goes up. A point of the block is
    /// seen at x = (a + b) w / 2, y = (a − b) w / 4 − c h.
    /// </remarks>
    private static (Face face, float s, float t)? TexelAt(float x, float y, float w, float h)
    {
        // The top (c = 1).
        float sum = 2 * x / w, diff = 4 * (y + h) / w;
        float a = (sum + diff) / 2, b = (sum - diff) / 2;
        if (Inside(a) && Inside(b)) return (Face.Top, a, 1 - b);
        if (x < 0 || x >= w) return null;
        if (x < w / 2)
        {
            // The front (b = 0).
            a = 2 * x / w;
            float c = (a * w / 4 - y) / h;
            return Inside(c) ? (Face.Front, a, 1 - c) : null;
        }
        // The side (a = 1), its front edge first.
        b = 2 * x / w - 1;
        float cs = (w / 4 - b * w / 4 - y) / h;
        return Inside(cs) ? (Face.Side, b, 1 - cs) : null;
    }

    private static bool Inside(float f) => f >= 0 && f < 1;

    private static Color32 Texel(int u, int v)
    {
        int i = (v * 64 + u) * 4;
        var p = Skin.Value;
        return new Color32(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }
}
