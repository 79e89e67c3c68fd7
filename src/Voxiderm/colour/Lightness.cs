using Voxiderm.Engine;

namespace Voxiderm.Colour
{
    /// <summary>Moving a colour's lightness (as in hue, saturation, lightness) up or down, its hue, saturation and alpha kept.</summary>
    public static class Lightness
    {
        public static float Of(Color c) => (MathF.Max(c.r, MathF.Max(c.g, c.b)) + MathF.Min(c.r, MathF.Min(c.g, c.b))) / 2;

        /// <summary><paramref name="c"/> with its lightness moved by <paramref name="delta"/> (clamped to 0..1).</summary>
        public static Color Shift(Color c, float delta)
        {
            float max = MathF.Max(c.r, MathF.Max(c.g, c.b)), min = MathF.Min(c.r, MathF.Min(c.g, c.b));
            float l = (max + min) / 2, chroma = max - min;
            float s = chroma == 0 ? 0 : chroma / (1 - MathF.Abs(2 * l - 1));
            float h = 0;
            if (chroma > 0)
            {
                if (max == c.r) h = ((c.g - c.b) / chroma % 6 + 6) % 6;
                else if (max == c.g) h = (c.b - c.r) / chroma + 2;
                else h = (c.r - c.g) / chroma + 4;
            }
            float nl = Math.Clamp(l + delta, 0, 1);
            float nc = (1 - MathF.Abs(2 * nl - 1)) * s;
            float x = nc * (1 - MathF.Abs(h % 2 - 1)), m = nl - nc / 2;
            var (r, g, b) = (int)h switch
            {
                0 => (nc, x, 0f),
                1 => (x, nc, 0f),
                2 => (0f, nc, x),
                3 => (0f, x, nc),
                4 => (x, 0f, nc),
                _ => (nc, 0f, x),
            };
            return new Color(Math.Clamp(r + m, 0, 1), Math.Clamp(g + m, 0, 1), Math.Clamp(b + m, 0, 1), c.a);
        }
    }
}
