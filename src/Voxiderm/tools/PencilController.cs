using System.Globalization;
using Main.View;
using Voxiderm.Engine;

namespace Main.Controller
{
    /// <summary>
    /// Paints the cell under the held pointer with the paint colour, and fills the cells a fast
    /// movement skipped along a straight line on the same face.
    /// </summary>
    public sealed class PencilController : SceneElement
    {
        private ColorController color = null!;
        private RootController root = null!;
        private Pixel? lastPixelPainted;

        protected override void Start()
        {
            color = scene.controller.color;
            root = scene.controller;
        }

        protected override void Update()
        {
            if (Input.GetMouseButtonUp(0) && lastPixelPainted != null) color.RememberPaintedColor(color.currentColor);
            if (IsPointerOverUIObject()) return;
            var pointer = Input.mousePosition;
            if (Input.GetMouseButtonUp(0))
            {
                lastPixelPainted = null;
                return;
            }
            if (Input.GetMouseButton(0) && root.AllowAction())
            {
                var pixel = CellPick.Under(world, pointer);
                if (pixel != null) SmartPaint(pixel);
            }
        }

        private bool IsPointerOverUIObject() => world.UI.IsPointerOverUI(Input.mousePosition);

        private void SmartPaint(Pixel pixel)
        {
            var last = lastPixelPainted;
            if (last != null && last != pixel && !last.isDestroyed && last.parent == pixel.parent)
            {
                int di = pixel.i - last.i, dj = pixel.j - last.j;
                int steps = Math.Max(Math.Abs(di), Math.Abs(dj));
                float stepI = di / (float)steps, stepJ = dj / (float)steps;
                for (int k = 0; k < steps; k++)
                {
                    int oi = (int)MathF.Round(stepI * k, MidpointRounding.ToEven);
                    int oj = (int)MathF.Round(stepJ * k, MidpointRounding.ToEven);
                    try
                    {
                        pixel.parent.GetPixel(last.i + oi, last.j + oj).ChangeColor(color.currentColor);
                    }
                    catch (Exception)
                    {
                        Log.Info("Old Pixel: " + last.i + "," + last.j);
                        Log.Info("New Pixel: " + pixel.i + "," + pixel.j);
                        Log.Info("Steps Count: " + steps);
                        Log.Info("Step I: " + stepI.ToString(CultureInfo.InvariantCulture));
                        Log.Info("Step J: " + stepJ.ToString(CultureInfo.InvariantCulture));
                        Log.Info("Error at: " + oi + ", " + oj);
                    }
                }
            }
            pixel.ChangeColor(color.currentColor);
            lastPixelPainted = pixel;
        }
    }
}
