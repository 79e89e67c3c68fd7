using System.Globalization;
using Main.Model;
using Voxiderm.Engine;

namespace Main.Controller
{
    /// <summary>
    /// Paints the cell under the held pointer with the paint colour, and fills the cells a fast
    /// movement skipped along a straight line on the same face.
    /// </summary>
    /// <remarks>With Shift held the pencil darkens each cell's own colour by a step, with Ctrl it lightens it, once per cell per stroke.</remarks>
    public sealed class PencilController() : PaintTool(ToolTable.Pencil, new GapLine(), new PaintInk())
    {
        private readonly ShadeInk darken = new(-ShadeInk.Step), lighten = new(ShadeInk.Step);

        protected override bool IsPointerOverUIObject() => world.UI.IsPointerOverUI(Input.mousePosition);

        protected override IInk InkNow => Input.Shift ? darken : Input.Control ? lighten : base.InkNow;

        protected override void BeginStroke()
        {
            base.BeginStroke();
            darken.BeginStroke();
            lighten.BeginStroke();
        }
    }

    /// <summary>
    /// The texel under the pointer and, when the last one touched in this stroke lies on the same
    /// face, the texels of the straight line from that one up to it (in single precision, halves
    /// to even), so a fast movement leaves no gaps.
    /// </summary>
    public sealed class GapLine : IStrokeShape
    {
        private Texel? last;

        public void Collect(Texel hit, SkinCells cells, List<Texel> into)
        {
            var face = cells.FaceAt(hit.x, hit.y);
            if (last is { } l && l != hit && face != null && cells.FaceAt(l.x, l.y) == face)
            {
                int di = hit.x - l.x, dj = hit.y - l.y;
                int steps = Math.Max(Math.Abs(di), Math.Abs(dj));
                float stepI = di / (float)steps, stepJ = dj / (float)steps;
                for (int k = 0; k < steps; k++)
                {
                    int oi = (int)MathF.Round(stepI * k, MidpointRounding.ToEven);
                    int oj = (int)MathF.Round(stepJ * k, MidpointRounding.ToEven);
                    var t = new Texel(l.x + oi, l.y + oj);
                    if (cells.FaceAt(t.x, t.y) == face) into.Add(t);
                    else LogMiss(face.Log, l, hit, face, steps, stepI, stepJ, oi, oj);
                }
            }
            into.Add(hit);
            last = hit;
        }

        public void EndStroke() => last = null;

        private static void LogMiss(Logger log, Texel last, Texel hit, Main.View.BodyPart face, int steps, float stepI, float stepJ, int oi, int oj)
        {
            log.Info("Old Pixel: " + (last.x - face.skinX) + "," + (last.y - face.skinY));
            log.Info("New Pixel: " + (hit.x - face.skinX) + "," + (hit.y - face.skinY));
            log.Info("Steps Count: " + steps);
            log.Info("Step I: " + stepI.ToString(CultureInfo.InvariantCulture));
            log.Info("Step J: " + stepJ.ToString(CultureInfo.InvariantCulture));
            log.Info("Error at: " + oi + ", " + oj);
        }
    }
}
