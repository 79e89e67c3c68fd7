using System.Numerics;

namespace Voxiderm.Engine.UI;

/// <summary>Something drawn in a canvas rectangle; when <see cref="raycastTarget"/> is set it takes pointer hits.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    public bool raycastTarget = true;

    public RectLayout layout => GetComponent<RectLayout>() ?? throw new InvalidOperationException($"'{gameObject.name}' has no RectLayout");

    /// <summary>Tint applied by a button's state (hover, pressed), multiplied into <see cref="color"/>.</summary>
    internal Color stateTint = Color.White;

    protected Color Effective => new(color.r * stateTint.r, color.g * stateTint.g, color.b * stateTint.b, color.a * stateTint.a);

    /// <summary>Draws in screen pixels; <paramref name="scale"/> turns canvas units into pixels.</summary>
    public abstract void Draw(IRenderer r, RectF screen, float scale);

    public virtual bool HitTest(RectF screen, Vector2 point) => screen.Contains(point);
}

public enum ImageShape { Rectangle, Rounded, Circle, Ring }

/// <summary>A tinted shape or picture.</summary>
public sealed class Image : Graphic
{
    public Texture2D? sprite;
    public ImageShape shape = ImageShape.Rectangle;
    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float radius = 8;
    /// <summary>Width of a ring, in canvas units.</summary>
    public float ringWidth = 4;
    /// <summary>Portion drawn: from the left for rectangles, clockwise from the top for circles.</summary>
    public float fillAmount = 1;
    /// <summary>Keep the picture's proportions inside the rectangle.</summary>
    public bool preserveAspect = true;
    /// <summary>Take pointer hits only where the picture is drawn, not over the rest of the rectangle.</summary>
    public bool hitsPictureOnly;

    /// <summary>Where the picture lies in the rectangle: all of it, or its middle at the picture's proportions.</summary>
    private RectF PictureArea(RectF s)
    {
        if (sprite == null || !preserveAspect) return s;
        float k = Math.Min(s.width / sprite.width, s.height / sprite.height);
        float w = sprite.width * k, h = sprite.height * k;
        return new RectF(s.x + (s.width - w) / 2, s.y + (s.height - h) / 2, w, h);
    }

    public override void Draw(IRenderer r, RectF s, float scale)
    {
        var c = Effective;
        float fill = Math.Clamp(fillAmount, 0, 1);
        if (sprite != null)
        {
            var dst = PictureArea(s);
            if (fill < 1) r.PushClip(new RectF(dst.x, dst.y, dst.width * fill, dst.height));
            r.DrawTexture(sprite, dst, c);
            if (fill < 1) r.PopClip();
            return;
        }
        float rad = Math.Min(s.width, s.height) / 2;
        switch (shape)
        {
            case ImageShape.Circle:
                r.FillCircle(s.center, rad, c, 0, 360 * fill);
                break;
            case ImageShape.Ring:
                r.Ring(s.center, Math.Max(0, rad - ringWidth * scale), rad, c);
                break;
            case ImageShape.Rounded:
                r.FillRect(new RectF(s.x, s.y, s.width * fill, s.height), c, radius * scale);
                break;
            default:
                r.FillRect(new RectF(s.x, s.y, s.width * fill, s.height), c);
                break;
        }
    }

    public override bool HitTest(RectF s, Vector2 p)
    {
        if (hitsPictureOnly) return sprite != null && PictureArea(s).Contains(p);
        return shape is ImageShape.Circle or ImageShape.Ring
            ? Vector2.Distance(p, s.center) <= Math.Min(s.width, s.height) / 2
            : s.Contains(p);
    }
}

/// <summary>A picture stretched over the rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture;

    public override void Draw(IRenderer r, RectF s, float scale)
    {
        if (texture != null) r.DrawTexture(texture, s, Effective);
    }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A label: wraps at word boundaries to its width and keeps line breaks.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 20;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public float lineSpacing = 1.2f;

    public Text() { raycastTarget = false; color = new Color(0.12f, 0.13f, 0.16f, 1); }

    /// <summary>The rectangle and text of the last drawing, and where its lines lay.</summary>
    private (RectF rect, string text, RectF lines)? drawn;

    /// <summary>A label that takes hits takes them over its lines as last drawn, or over its rectangle before it was drawn there.</summary>
    public override bool HitTest(RectF s, Vector2 p)
    {
        if (string.IsNullOrEmpty(text)) return false;
        return drawn is { } d && d.rect == s && d.text == text ? d.lines.Contains(p) : s.Contains(p);
    }

    // The lines of the last drawing and their widths, measured again only when the text, its size or its width change.
    private (string text, float size, float width, IRenderer renderer, List<string> lines, float[] widths)? wrapped;

    public override void Draw(IRenderer r, RectF s, float scale)
    {
        if (string.IsNullOrEmpty(text)) return;
        float size = fontSize * scale;
        if (wrapped is not { } laid || laid.text != text || laid.size != size || laid.width != s.width || laid.renderer != r)
        {
            var broken = Wrap(r, text, size, s.width);
            wrapped = laid = (text, size, s.width, r, broken, broken.Select(l => r.MeasureText(l, size).X).ToArray());
        }
        var lines = laid.lines;
        float lineH = size * lineSpacing;
        float total = lines.Count * lineH - (lineH - size);
        int v = (int)alignment / 3, h = (int)alignment % 3;
        float y = v == 0 ? s.y : v == 1 ? s.y + (s.height - total) / 2 : s.yMax - total;
        float left = float.MaxValue, right = float.MinValue, top = y;
        for (int k = 0; k < lines.Count; k++)
        {
            string line = lines[k];
            float w = laid.widths[k];
            float x = h == 0 ? s.x : h == 1 ? s.x + (s.width - w) / 2 : s.xMax - w;
            r.DrawText(line, new Vector2(MathF.Round(x), MathF.Round(y)), size, Effective);
            (left, right) = (Math.Min(left, x), Math.Max(right, x + w));
            y += lineH;
        }
        drawn = (s, text, new RectF(left, top, right - left, total));
    }

    /// <summary>
    /// The lines of <paramref name="text"/> at <paramref name="size"/> within <paramref name="width"/>:
    /// broken at spaces and line breaks, and a word wider than a line (a long file path) broken
    /// inside it, after its last '/' or '\' that fits, else after as many characters as fit.
    /// </summary>
    public static List<string> Wrap(IRenderer r, string text, float size, float width)
    {
        var result = new List<string>();
        // Most labels are one line that fits: measured once, not word by word.
        if (text.IndexOf('\n') < 0 && r.MeasureText(text, size).X <= width)
        {
            result.Add(text);
            return result;
        }
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            string line = "";
            foreach (var word in paragraph.Split(' '))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length == 0 || r.MeasureText(candidate, size).X <= width)
                {
                    line = candidate;
                }
                else if (r.MeasureText(word, size).X <= width)
                {
                    result.Add(line);
                    line = word;
                }
                else
                {
                    // A word no line holds starts beside the text before it when a piece of it up to a
                    // separator fits there, else on a line of its own.
                    string prefix = line + " ";
                    int fit = Fitting(r, prefix, word, size, width, separatorOnly: true);
                    if (fit > 0) line = prefix + word[..fit];
                    else fit = 0;
                    result.Add(line);
                    line = word[fit..];
                }
                while (line.Length > 1 && r.MeasureText(line, size).X > width)
                {
                    int fit = Math.Max(1, Fitting(r, "", line, size, width, separatorOnly: false));
                    result.Add(line[..fit]);
                    line = line[fit..];
                }
            }
            result.Add(line);
        }
        return result;
    }

    /// <summary>
    /// How many characters of <paramref name="word"/> fit after <paramref name="prefix"/> in the
    /// width: up to the last path separator among them, or (unless <paramref name="separatorOnly"/>)
    /// as many as fit when there is none. 0 when nothing does.
    /// </summary>
    private static int Fitting(IRenderer r, string prefix, string word, float size, float width, bool separatorOnly)
    {
        int lo = 0, hi = word.Length;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (r.MeasureText(prefix + word[..mid], size).X <= width) lo = mid;
            else hi = mid - 1;
        }
        // Never split a character made of two code units.
        if (lo > 0 && lo < word.Length && char.IsHighSurrogate(word[lo - 1])) lo--;
        if (lo == 0) return 0;
        // A break after a separator near the line's start would leave most of the line empty.
        int separator = word.LastIndexOfAny(Separators, lo - 1) + 1;
        if (separator > 1 && (separatorOnly || separator >= lo / 3)) return separator;
        return separatorOnly ? 0 : lo;
    }

    private static readonly char[] Separators = { '/', '\\' };
}
