using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using EColor = Voxiderm.Skin.Color;
using ETexture = Voxiderm.Engine.Texture2D;

namespace Voxiderm.Engine.RaylibBackend;

/// <summary>Flat drawing for the user interface: shapes, pictures, text and clipping.</summary>
public sealed unsafe partial class RaylibRenderer
{
    private readonly GpuCopies<ETexture, GpuTexture> textures = new(t => Raylib.UnloadTexture(t.tex));
    private readonly Stack<RectF> clips = new();
    // The sizes the user interface's font is made at; each is made when text is first drawn with it.
    private static readonly int[] FontSizes = { 16, 24, 36, 56, 80 };
    private static readonly int[] Codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96))
        .Concat(new[] { 0x2022, 0x2026, 0x2013, 0x2014, 0x2190, 0x2192, 0x2212, 0x2318, 0x21E7, 0x23CE }).ToArray();
    private readonly Font?[] fonts = new Font?[FontSizes.Length];
    private readonly bool[] fontMissing = new bool[FontSizes.Length];

    /// <summary>
    /// A TrueType font from the system (through fontconfig) at the smallest of the sizes at or above
    /// <paramref name="size"/> that can be made, else at the largest below it; raylib's own when none can.
    /// </summary>
    private Font FontFor(float size)
    {
        int first = 0;
        while (first < FontSizes.Length && FontSizes[first] < size) first++;
        for (int i = first; i < FontSizes.Length; i++)
            if (FontAt(i) is { } above) return above;
        for (int i = first - 1; i >= 0; i--)
            if (FontAt(i) is { } below) return below;
        return Raylib.GetFontDefault();
    }

    private Font? FontAt(int i)
    {
        if (fonts[i] != null || fontMissing[i]) return fonts[i];
        fonts[i] = LoadFont(FontSizes[i]);
        fontMissing[i] = fonts[i] == null;
        return fonts[i];
    }

    private static Font? LoadFont(int size)
    {
        LookUpFontSoon();
        fontLookup!.Join();
        if (systemFont == null) return null;
        var font = Raylib.LoadFontEx(systemFont, size, Codepoints, Codepoints.Length);
        if (font.Texture.Id == 0) return null;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private static Thread? fontLookup;
    private static string? systemFont;

    /// <summary>
    /// Starts asking fontconfig for the user interface's font on a thread of its own, so that the
    /// first frame's text does not wait for the program that answers (a few tens of milliseconds).
    /// </summary>
    internal static void LookUpFontSoon()
    {
        if (fontLookup != null) return;
        fontLookup = new Thread(static () => systemFont = FindSystemFont()) { IsBackground = true, Name = "font lookup" };
        fontLookup.Start();
    }

    private static string? FindSystemFont()
    {
        foreach (var pattern in new[] { "DejaVu Sans:style=Book", "Noto Sans:style=Regular", "Liberation Sans:style=Regular", "sans-serif" })
        {
            try
            {
                var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                psi.ArgumentList.Add("--format=%{file}");
                psi.ArgumentList.Add(pattern);
                using var p = Process.Start(psi);
                if (p == null) return null;
                string path = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(3000);
                if (path.Length > 0 && File.Exists(path) && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)))
                    return path;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return null; // no fontconfig
            }
        }
        return null;
    }

    private static Rectangle R(in RectF r) => new(r.x, r.y, r.width, r.height);

    public void FillRect(in RectF r, EColor c, float radius = 0)
    {
        if (r.width <= 0 || r.height <= 0) return;
        if (radius <= 0.5f) Raylib.DrawRectangleRec(R(r), ToRl(c));
        else Raylib.DrawRectangleRounded(R(r), Math.Min(1, 2 * radius / Math.Min(r.width, r.height)), 8, ToRl(c));
    }

    public void StrokeRect(in RectF r, EColor c, float thickness, float radius = 0)
    {
        if (r.width <= 0 || r.height <= 0) return;
        if (radius <= 0.5f) Raylib.DrawRectangleLinesEx(R(r), thickness, ToRl(c));
        else Raylib.DrawRectangleRoundedLinesEx(R(r), Math.Min(1, 2 * radius / Math.Min(r.width, r.height)), 8, thickness, ToRl(c));
    }

    public void FillCircle(Vector2 centre, float radius, EColor c, float fromDeg = 0, float toDeg = 360)
    {
        if (radius <= 0 || toDeg <= fromDeg) return;
        int segments = Math.Clamp((int)(radius * 0.8f), 24, 96);
        if (toDeg - fromDeg >= 360) Raylib.DrawCircleSector(centre, radius, 0, 360, segments, ToRl(c));
        else Raylib.DrawCircleSector(centre, radius, fromDeg - 90, toDeg - 90, segments, ToRl(c));
    }

    public void Ring(Vector2 centre, float innerRadius, float outerRadius, EColor c)
    {
        if (outerRadius <= 0) return;
        Raylib.DrawRing(centre, innerRadius, outerRadius, 0, 360, Math.Clamp((int)(outerRadius * 0.8f), 24, 96), ToRl(c));
    }

    public void FillGradient(in RectF r, EColor topLeft, EColor bottomLeft, EColor bottomRight, EColor topRight)
    {
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0, 0, 1);
        void V(EColor c, float x, float y)
        {
            var b = c.ToColor32();
            Rlgl.Color4ub(b.r, b.g, b.b, b.a);
            Rlgl.Vertex2f(x, y);
        }
        V(topLeft, r.x, r.y);
        V(bottomLeft, r.x, r.yMax);
        V(bottomRight, r.xMax, r.yMax);
        V(topRight, r.xMax, r.y);
        Rlgl.End();
    }

    private sealed class GpuTexture
    {
        public Raylib_cs.Texture2D tex;
        public int version;
    }

    public void DrawTexture(ETexture texture, in RectF dst, EColor tint, RectF? source = null)
    {
        if (texture.isDestroyed) return;
        var entry = textures.Drawn(texture);
        if (entry == null || entry.version != texture.version)
        {
            var (dx, dy, dw, dh) = texture.TakeDirtyRegion();
            if (entry != null && entry.tex.Width == texture.width && entry.tex.Height == texture.height)
            {
                // Only the texels written since the last upload; rows of the uploaded picture run from the top.
                if (dw == 0) (dx, dy, dw, dh) = (0, 0, texture.width, texture.height);
                var part = texture.ToRgbaTopDown(dx, dy, dw, dh);
                fixed (byte* p = part) Raylib.UpdateTextureRec(entry.tex, new Rectangle(dx, texture.height - dy - dh, dw, dh), p);
            }
            else
            {
                var top = texture.ToRgbaTopDown();
                entry = new GpuTexture();
                fixed (byte* p = top)
                {
                    var img = new Image { Data = p, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    entry.tex = Raylib.LoadTextureFromImage(img);
                }
                // A copy of another size is freed at the next frame.
                textures.Keep(texture, entry);
            }
            Raylib.SetTextureFilter(entry.tex, texture.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            // Clamped unless the image asks otherwise: a smoothed picture then does not blend its edges with the opposite ones.
            Raylib.SetTextureWrap(entry.tex, texture.wrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            entry.version = texture.version;
        }
        var from = source is { } src ? R(src) : new Rectangle(0, 0, texture.width, texture.height);
        Raylib.DrawTexturePro(entry.tex, from, R(dst), Vector2.Zero, 0, ToRl(tint));
    }

    public void DrawText(string text, Vector2 topLeft, float size, EColor c)
    {
        if (string.IsNullOrEmpty(text)) return;
        Raylib.DrawTextEx(FontFor(size), text, topLeft, size, 0, ToRl(c));
    }

    public Vector2 MeasureText(string text, float size) =>
        string.IsNullOrEmpty(text) ? new Vector2(0, size) : Raylib.MeasureTextEx(FontFor(size), text, size, 0);

    public void PushClip(in RectF r)
    {
        var c = clips.Count > 0 ? clips.Peek().Intersect(r) : r;
        clips.Push(c);
        ApplyClip();
    }

    public void PopClip()
    {
        if (clips.Count > 0) clips.Pop();
        ApplyClip();
    }

    private void ApplyClip()
    {
        Raylib.EndScissorMode();
        if (clips.Count == 0) return;
        var c = clips.Peek();
        Raylib.BeginScissorMode((int)c.x, (int)c.y, Math.Max(0, (int)MathF.Ceiling(c.width)), Math.Max(0, (int)MathF.Ceiling(c.height)));
    }

    private void Dispose2D()
    {
        textures.FreeAll();
        for (int i = 0; i < fonts.Length; i++)
        {
            if (fonts[i] is { } font) Raylib.UnloadFont(font);
            fonts[i] = null;
            fontMissing[i] = false;
        }
    }
}
