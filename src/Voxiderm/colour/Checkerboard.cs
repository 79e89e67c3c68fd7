using System.Numerics;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Colour
{
    /// <summary>
    /// Light and grey checks behind a colour swatch, drawn only while the swatch's colour is
    /// see-through, so a user tells a half-transparent paint colour from an opaque one at a glance.
    /// Put it on the swatch's parent (or on an earlier component of the swatch's parent), so it is
    /// drawn first; <see cref="inset"/> brings it to the swatch's own rectangle.
    /// </summary>
    public sealed class Checkerboard : Graphic
    {
        public static readonly Color Light = Color.FromBytes(0xF4, 0xF5, 0xF7), Dark = Color.FromBytes(0xC3, 0xC8, 0xCF);

        /// <summary>The swatch this shows through; without one the checks always show.</summary>
        public Graphic? front;
        /// <summary>Circle or rounded rectangle (any other shape: a plain rectangle).</summary>
        public ImageShape shape = ImageShape.Circle;
        /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
        public float radius = 8;
        /// <summary>Side of one check, in canvas units.</summary>
        public float check = 7;
        /// <summary>Margin from this object's rectangle on every side, in canvas units.</summary>
        public float inset;

        // Texels per canvas unit: sharp enough at the usual window sizes, smoothed beyond.
        private const int Detail = 2;
        private Texture2D? picture;
        private Vector2 pictureSize;

        public Checkerboard() { raycastTarget = false; }

        /// <summary>True while the checks are drawn: the swatch's colour has alpha below 1.</summary>
        public bool isShowing => front == null || front.color.a < 1f;

        public override void Draw(IRenderer r, RectF s, float scale)
        {
            if (!isShowing) return;
            var size = layout.rect.size - new Vector2(2 * inset);
            if (size.X < 1 || size.Y < 1) return;
            // Built for the size in canvas units, which a window resize does not change.
            if (picture == null || size != pictureSize)
            {
                picture = Build(size);
                pictureSize = size;
            }
            r.DrawTexture(picture, s.Inset(inset * scale), Color.White);
        }

        private Texture2D Build(Vector2 size)
        {
            int w = (int)MathF.Ceiling(size.X * Detail), h = (int)MathF.Ceiling(size.Y * Detail);
            var t = new Texture2D(w, h) { pointFilter = false };
            for (int x = 0; x < w; x++)
                for (int y = 0; y < h; y++)
                {
                    float u = (x + 0.5f) / Detail, v = (y + 0.5f) / Detail;
                    var c = ((int)(u / check) + (int)(v / check)) % 2 == 0 ? Light : Dark;
                    // Coverage of the shape's edge over one texel, so the edge is smooth; outside texels keep
                    // the check's colour at alpha 0, so smoothing does not darken the rim.
                    float cover = Math.Clamp(0.5f - Outside(u, v, size) * Detail, 0, 1);
                    t.SetPixel(x, y, new Color(c.r, c.g, c.b, cover));
                }
            return t;
        }

        /// <summary>Signed distance from the shape's edge, in canvas units (negative inside).</summary>
        private float Outside(float u, float v, Vector2 size)
        {
            if (shape == ImageShape.Circle) return Vector2.Distance(new Vector2(u, v), size / 2) - Math.Min(size.X, size.Y) / 2;
            float rad = shape == ImageShape.Rounded ? Math.Min(radius, Math.Min(size.X, size.Y) / 2) : 0;
            // Distance to a rectangle shrunk by the radius, less the radius: a rounded rectangle.
            float dx = Math.Abs(u - size.X / 2) - (size.X / 2 - rad), dy = Math.Abs(v - size.Y / 2) - (size.Y / 2 - rad);
            float outside = new Vector2(Math.Max(dx, 0), Math.Max(dy, 0)).Length(), inside = Math.Min(Math.Max(dx, dy), 0);
            return outside + inside - rad;
        }
    }
}
