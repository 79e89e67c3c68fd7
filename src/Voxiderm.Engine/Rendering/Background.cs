namespace Voxiderm.Engine;

/// <summary>A fine pattern laid over a background's gradient.</summary>
public enum BackgroundPattern { None, Dots, Grid, Stripes, Checks }

/// <summary>
/// What a background looks like, as a small description that any renderer can paint: a vertical
/// gradient from <see cref="top"/> to <see cref="bottom"/>, a pattern over it in
/// <see cref="patternColor"/> (its alpha is the pattern's strength), and a soft darkening towards
/// the corners. The picture depends on nothing but the description and its size.
/// </summary>
public sealed record BackgroundMaterial(string name, Color top, Color bottom)
{
    public BackgroundPattern pattern { get; init; }
    public Color patternColor { get; init; } = Color.Clear;
    /// <summary>Pixels from one dot, line, stripe or check to the next, at scale 1.</summary>
    public float spacing { get; init; } = 24;
    /// <summary>How much the corners are darkened: 0 not at all, 1 to black.</summary>
    public float vignette { get; init; }

    /// <summary>
    /// The background painted <paramref name="width"/> by <paramref name="height"/> pixels; a
    /// <paramref name="scale"/> below 1 shrinks the pattern with the picture, for a small preview.
    /// </summary>
    public Texture2D Paint(int width, int height, float scale = 1)
    {
        var picture = new Texture2D(width, height);
        PaintInto(picture, scale);
        return picture;
    }

    /// <summary>Paints over every pixel of <paramref name="picture"/>, in one change.</summary>
    public void PaintInto(Texture2D picture, float scale = 1)
    {
        int w = picture.width, h = picture.height;
        var texels = new Color32[w * h];
        float step = Math.Max(2, spacing * scale);
        int gridStep = Math.Max(2, (int)MathF.Round(step)), line = Math.Max(1, (int)MathF.Round(scale));
        float dot = Math.Max(0.9f, step * 0.075f), stripe = step * 0.22f;
        for (int py = 0; py < h; py++)
        {
            // Rows of a texture run from the bottom; the gradient runs from the top of the window.
            float y = py + 0.5f;
            var row = Lerp(top, bottom, h == 1 ? 0 : py / (float)(h - 1));
            int k = (h - 1 - py) * w;
            for (int px = 0; px < w; px++)
            {
                float x = px + 0.5f;
                float cover = pattern switch
                {
                    BackgroundPattern.Dots => Dot(x, y, step, dot),
                    BackgroundPattern.Grid => px % gridStep < line || py % gridStep < line ? 1 : 0,
                    BackgroundPattern.Stripes => Stripe(x, y, step, stripe),
                    BackgroundPattern.Checks => ((int)(x / step) + (int)(y / step)) % 2,
                    _ => 0,
                };
                var c = cover > 0 ? Lerp(row, patternColor, patternColor.a * cover) : row;
                if (vignette > 0) c = Darken(c, 1 - vignette * Corner(x / w, y / h));
                texels[k + px] = new Color(c.r, c.g, c.b, 1).ToColor32();
            }
        }
        picture.SetPixels32(texels);
    }

    /// <summary>How much of a round dot of <paramref name="radius"/> at the middle of each cell covers the pixel.</summary>
    private static float Dot(float x, float y, float step, float radius)
    {
        float u = x % step - step / 2, v = y % step - step / 2;
        return Math.Clamp(radius + 0.5f - MathF.Sqrt(u * u + v * v), 0, 1);
    }

    /// <summary>Diagonal bands, rising to the right, <paramref name="width"/> wide across, with soft edges.</summary>
    private static float Stripe(float x, float y, float step, float width)
    {
        float across = (x + y) * 0.70710678f % step;
        return Math.Clamp(width / 2 + 0.5f - MathF.Abs(across - step / 2), 0, 1);
    }

    /// <summary>0 over the middle of the picture, rising smoothly to 1 in the corners.</summary>
    private static float Corner(float u, float v)
    {
        float dx = u * 2 - 1, dy = v * 2 - 1;
        float t = Math.Clamp(((dx * dx + dy * dy) / 2 - 0.15f) / 0.85f, 0, 1);
        return t * t * (3 - 2 * t);
    }

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, 1);

    private static Color Darken(Color c, float f) => new(c.r * f, c.g * f, c.b * f, 1);
}

/// <summary>
/// The picture behind everything else: drawn first, over the whole window, before the 3D view and
/// the user interface. Its <see cref="material"/> says what it shows; without one the camera's
/// clear colour shows. Of several enabled ones the last enabled is drawn.
/// </summary>
public sealed class BackgroundRenderer : Component
{
    public BackgroundMaterial? material;

    protected internal override void OnEnable() => world.Graphics.AddBackground(this);
    protected internal override void OnDisable() => world.Graphics.RemoveBackground(this);
}

public sealed partial class Graphics
{
    private readonly List<BackgroundRenderer> backgrounds = new();

    internal void AddBackground(BackgroundRenderer b) { if (!backgrounds.Contains(b)) backgrounds.Add(b); }
    internal void RemoveBackground(BackgroundRenderer b) => backgrounds.Remove(b);

    /// <summary>The material the background is drawn with, or null when only the clear colour shows.</summary>
    public BackgroundMaterial? Background => backgrounds.LastOrDefault(b => b.material != null)?.material;

    private void DrawBackground(IRenderer r)
    {
        if (Background is { } material) r.DrawBackground(material);
    }
}
