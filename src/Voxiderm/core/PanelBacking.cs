using System.Numerics;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Core
{
    /// <summary>
    /// An opaque rounded backing that takes pointer hits everywhere but over <see cref="hole"/>, so a
    /// press on the picture in the hole reaches the tools and a press on the rest of the panel does not.
    /// </summary>
    public sealed class PanelBacking : Graphic
    {
        /// <summary>The hole's rectangle on the screen, as the picture in it is drawn now.</summary>
        public Func<RectF> hole = null!;
        public float radius = 18;

        /// <summary>
        /// Around the hole only, which the picture covers: bands along the top and the bottom (rounded
        /// at the panel's corners, reaching a radius under the picture so their inner corners are hidden)
        /// and strips at the sides.
        /// </summary>
        public override void Draw(IRenderer r, RectF s, float scale)
        {
            var h = hole();
            var c = Effective;
            float rad = radius * scale;
            r.FillRect(new RectF(s.x, s.y, s.width, h.y - s.y + rad), c, rad);
            r.FillRect(new RectF(s.x, h.yMax - rad, s.width, s.yMax - h.yMax + rad), c, rad);
            r.FillRect(new RectF(s.x, h.y, h.x - s.x, h.height), c);
            r.FillRect(new RectF(h.xMax, h.y, s.xMax - h.xMax, h.height), c);
        }

        public override bool HitTest(RectF s, Vector2 p) => s.Contains(p) && !hole().Contains(p);
    }
}
