using System.Globalization;
using Main.Model;
using Voxiderm.Engine;

namespace Voxiderm.Tools
{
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
            if (last is { } l && face != null && cells.FaceAt(l.x, l.y) == face)
            {
                int from = into.Count;
                Between(l, hit, into);
                for (int k = into.Count - 1; k >= from; k--)
                    if (cells.FaceAt(into[k].x, into[k].y) != face)
                    {
                        LogMiss(face.Log, l, hit, face, into[k]);
                        into.RemoveAt(k);
                    }
            }
            into.Add(hit);
            last = hit;
        }

        /// <summary>
        /// The texels of the straight line from <paramref name="from"/> up to <paramref name="to"/>
        /// (that one left out), in single precision with halves to even.
        /// </summary>
        public static void Between(Texel from, Texel to, List<Texel> into)
        {
            int di = to.x - from.x, dj = to.y - from.y;
            int steps = Math.Max(Math.Abs(di), Math.Abs(dj));
            if (steps == 0) return;
            float stepI = di / (float)steps, stepJ = dj / (float)steps;
            for (int k = 0; k < steps; k++)
                into.Add(new Texel(from.x + (int)MathF.Round(stepI * k, MidpointRounding.ToEven),
                    from.y + (int)MathF.Round(stepJ * k, MidpointRounding.ToEven)));
        }

        public void EndStroke() => last = null;

        private static void LogMiss(Logger log, Texel last, Texel hit, Main.View.BodyPart face, Texel missed)
        {
            int di = hit.x - last.x, dj = hit.y - last.y;
            int steps = Math.Max(Math.Abs(di), Math.Abs(dj));
            float stepI = di / (float)steps, stepJ = dj / (float)steps;
            int oi = missed.x - last.x, oj = missed.y - last.y;
            log.Info("Old Pixel: " + (last.x - face.skinX) + "," + (last.y - face.skinY));
            log.Info("New Pixel: " + (hit.x - face.skinX) + "," + (hit.y - face.skinY));
            log.Info("Steps Count: " + steps);
            log.Info("Step I: " + stepI.ToString(CultureInfo.InvariantCulture));
            log.Info("Step J: " + stepJ.ToString(CultureInfo.InvariantCulture));
            log.Info("Error at: " + oi + ", " + oj);
        }
    }
}
