using System.Numerics;
using Main.Controller;
using Main.Model;
using Voxiderm.Engine;

namespace Voxiderm.Tools;

/// <summary>
/// Where the sheet's picture lies in the texture view: the zoom (fitting the view until the wheel
/// zooms it) and the pan, kept so that the picture fills the view while it is larger and stays in
/// its middle while it is smaller; and the texel at a screen point.
/// </summary>
public sealed class SheetView(Func<RectF> viewportNow)
{
    private const int Size = SkinCells.Size;

    /// <summary>The zooms a wheel notch steps through, in window pixels a texel: whole numbers keep every texel the same size.</summary>
    public static readonly int[] Zooms = { 1, 2, 3, 4, 5, 6, 8, 10, 12, 16, 20, 24 };

    /// <summary>Window pixels a texel; 0: the picture fits the view, as at the first start.</summary>
    public float zoom;

    /// <summary>The point of the picture at the middle of the view, in texels from its top-left corner.</summary>
    public Vector2 centre = new(Size / 2f, Size / 2f);

    /// <summary>The view's rectangle on the screen, in which the picture is shown.</summary>
    public RectF viewport => viewportNow();

    public float EffectiveZoom => zoom > 0 ? zoom : Math.Min(viewport.width, viewport.height) / Size;

    /// <summary>The whole picture's rectangle on the screen at the zoom and the pan; the view shows the part inside <see cref="viewport"/>.</summary>
    public RectF pictureRect
    {
        get
        {
            var v = viewport;
            float z = EffectiveZoom;
            var c = Clamped(centre, v, z);
            return new RectF(v.center.X - c.X * z, v.center.Y - c.Y * z, Size * z, Size * z);
        }
    }

    /// <summary>The part of the picture shown: what the tools paint through, the rest of the view being the panel's.</summary>
    public RectF visibleRect => pictureRect.Intersect(viewport);

    /// <summary>
    /// Keeps the view filled while the picture is larger than it, and the picture in the middle
    /// along a side where it is smaller.
    /// </summary>
    private static Vector2 Clamped(Vector2 c, RectF v, float z)
    {
        static float Axis(float c, float view, float z)
        {
            float half = view / 2 / z;
            return half >= Size / 2f ? Size / 2f : Math.Clamp(c, half, Size - half);
        }
        return new Vector2(Axis(c.X, v.width, z), Axis(c.Y, v.height, z));
    }

    /// <summary>
    /// Zooms <paramref name="steps"/> notches (positive: nearer) keeping the point of the picture
    /// under <paramref name="screenPoint"/> under it, as far as the picture's edges allow.
    /// </summary>
    public void ZoomAt(Vector2 screenPoint, int steps)
    {
        float now = EffectiveZoom;
        float next = steps > 0 ? Zooms.FirstOrDefault(z => z > now + 0.01f, Zooms[^1]) : Zooms.LastOrDefault(z => z < now - 0.01f, Zooms[0]);
        if (next != now) ZoomTo(next, screenPoint);
    }

    /// <summary>
    /// Zooms to <paramref name="pixels"/> window pixels a texel (0: fitting the view) keeping the point
    /// of the picture under <paramref name="screenPoint"/> under it, as far as the picture's edges allow.
    /// </summary>
    public void ZoomTo(float pixels, Vector2 screenPoint)
    {
        var v = viewport;
        float now = EffectiveZoom;
        zoom = pixels;
        // A view not laid out yet has no point to keep.
        if (now <= 0 || EffectiveZoom <= 0) return;
        var atPoint = Clamped(centre, v, now) + (screenPoint - v.center) / now;
        float next = EffectiveZoom;
        centre = Clamped(atPoint - (screenPoint - v.center) / next, v, next);
    }

    /// <summary>Moves the picture with the pointer's movement of <paramref name="pixels"/>.</summary>
    public void PanByPixels(Vector2 pixels)
    {
        float z = EffectiveZoom;
        centre = Clamped(Clamped(centre, viewport, z) - pixels / z, viewport, z);
    }

    /// <summary>The texel at a screen point over the shown part of the picture (y from the bottom), or null.</summary>
    public Texel? TexelAt(Vector2 screenPoint)
    {
        if (!visibleRect.Contains(screenPoint)) return null;
        var s = pictureRect;
        int x = Math.Clamp((int)MathF.Floor((screenPoint.X - s.x) / s.width * Size), 0, Size - 1);
        int row = Math.Clamp((int)MathF.Floor((screenPoint.Y - s.y) / s.height * Size), 0, Size - 1);
        // Rows of the picture run from the top, texel y from the bottom.
        return new Texel(x, Size - 1 - row);
    }

    /// <summary>The texel at a screen point, or the nearest one of the picture's edge beyond it: where a drag across the edge reaches.</summary>
    public Texel TexelClamped(Vector2 screenPoint)
    {
        var s = pictureRect;
        var v = visibleRect;
        var p = new Vector2(Math.Clamp(screenPoint.X, v.x, v.xMax - 0.01f), Math.Clamp(screenPoint.Y, v.y, v.yMax - 0.01f));
        int x = Math.Clamp((int)MathF.Floor((p.X - s.x) / s.width * Size), 0, Size - 1);
        int row = Math.Clamp((int)MathF.Floor((p.Y - s.y) / s.height * Size), 0, Size - 1);
        return new Texel(x, Size - 1 - row);
    }

    /// <summary>The screen rectangle of texels (x, y, w, h) as drawn in <paramref name="s"/>.</summary>
    public static RectF ScreenRectOf(in RectF s, int x, int y, int w, int h)
    {
        float k = s.width / Size, kh = s.height / Size;
        return new RectF(s.x + x * k, s.y + (Size - y - h) * kh, w * k, h * kh);
    }
}
