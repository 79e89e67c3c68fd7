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

    /// <summary>Whether the picture is the gradient alone, the same colour along each row.</summary>
    public bool plain => (pattern == BackgroundPattern.None || patternColor.a <= 0) && vignette <= 0;

    /// <summary>Paints over every pixel of <paramref name="picture"/>, in one change.</summary>
    public void PaintInto(Texture2D picture, float scale = 1) =>
        picture.SetPixels32(PaintTexels(picture.width, picture.height, scale));

    /// <summary>
    /// The picture's texels, rows from the bottom as a texture keeps them (from the top when
    /// <paramref name="topRowFirst"/>, as a window shows them). It touches nothing but its own
    /// array, so it may run on any thread.
    /// </summary>
    public Color32[] PaintTexels(int w, int h, float scale = 1, bool topRowFirst = false)
    {
        var texels = new Color32[w * h];
        float step = Math.Max(2, spacing * scale);
        int gridStep = Math.Max(2, (int)MathF.Round(step)), line = Math.Max(1, (int)MathF.Round(scale));
        float dot = Math.Max(0.9f, step * 0.075f), stripe = step * 0.22f, strength = patternColor.a;
        // What depends on the column alone is worked out once: a dot's offset across, the check, the distance from the middle.
        var across = new float[w];
        var check = new int[w];
        var side = new float[w];
        for (int px = 0; px < w; px++)
        {
            float x = px + 0.5f;
            across[px] = Square(x % step - step / 2);
            check[px] = (int)(x / step);
            side[px] = Square(x / w * 2 - 1);
        }
        float reach = Square(dot + 0.5f);
        for (int py = 0; py < h; py++)
        {
            // Rows of a texture run from the bottom; the gradient runs from the top of the window.
            float y = py + 0.5f;
            var row = Lerp(top, bottom, h == 1 ? 0 : py / (float)(h - 1));
            var rowTexels = texels.AsSpan((topRowFirst ? py : h - 1 - py) * w, w);
            if (plain)
            {
                rowTexels.Fill(Bytes(row, 1));
                continue;
            }
            float down = Square(y % step - step / 2), upDown = Square(y / h * 2 - 1);
            int rowCheck = (int)(y / step);
            bool gridRow = py % gridStep < line;
            // Along a row the diagonal distance grows by a fixed amount a pixel.
            float diagonal = (0.5f + y) * 0.70710678f % step;
            for (int px = 0; px < w; px++)
            {
                float cover = 0;
                switch (pattern)
                {
                    case BackgroundPattern.Dots:
                        float d2 = across[px] + down;
                        if (d2 < reach) cover = Math.Clamp(dot + 0.5f - MathF.Sqrt(d2), 0, 1);
                        break;
                    case BackgroundPattern.Grid:
                        cover = gridRow || px % gridStep < line ? 1 : 0;
                        break;
                    case BackgroundPattern.Stripes:
                        cover = Math.Clamp(stripe / 2 + 0.5f - MathF.Abs(diagonal - step / 2), 0, 1);
                        diagonal += 0.70710678f;
                        if (diagonal >= step) diagonal -= step;
                        break;
                    case BackgroundPattern.Checks:
                        cover = (check[px] + rowCheck) & 1;
                        break;
                }
                var c = cover > 0 ? Lerp(row, patternColor, strength * cover) : row;
                rowTexels[px] = Bytes(c, vignette > 0 ? 1 - vignette * Corner(side[px] + upDown) : 1);
            }
        }
        return texels;
    }

    private static float Square(float f) => f * f;

    /// <summary>A colour, each channel times <paramref name="f"/>, as opaque bytes.</summary>
    private static Color32 Bytes(Color c, float f) =>
        new((byte)Math.Clamp(c.r * f * 255 + 0.5f, 0, 255), (byte)Math.Clamp(c.g * f * 255 + 0.5f, 0, 255), (byte)Math.Clamp(c.b * f * 255 + 0.5f, 0, 255), 255);

    /// <summary>
    /// 0 over the middle of the picture, rising smoothly to 1 in the corners, from the squared
    /// distances from the middle across and down (each 1 at an edge).
    /// </summary>
    private static float Corner(float distance2)
    {
        float t = Math.Clamp((distance2 / 2 - 0.15f) / 0.85f, 0, 1);
        return t * t * (3 - 2 * t);
    }

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, 1);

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
