using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Shell
{
    /// <summary>A turning arc on a faint ring: something is under way.</summary>
    public sealed class Spinner : Graphic
    {
        /// <summary>Degrees a second.</summary>
        public float speed = 320;
        /// <summary>Width of the ring, in canvas units.</summary>
        public float thickness = 6;
        public Color track = new(0.87f, 0.89f, 0.91f, 1);
        /// <summary>The colour behind the spinner, which hollows the arc out.</summary>
        public Color background = Color.White;

        public Spinner() { raycastTarget = false; }

        // It turns for as long as it is shown.
        protected override void Update() => world.Pacing.RequestFrame();

        public override void Draw(IRenderer r, RectF s, float scale)
        {
            float outer = Math.Min(s.width, s.height) / 2, inner = Math.Max(0, outer - thickness * scale);
            float from = world.Time.unscaledTime * speed % 360;
            r.Ring(s.center, inner, outer, track);
            r.FillCircle(s.center, outer, Effective, from, from + 110);
            r.FillCircle(s.center, inner, background);
        }
    }
}
