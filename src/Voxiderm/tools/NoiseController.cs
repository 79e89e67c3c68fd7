using Main.Model;
using Main.View;
using Voxiderm.Engine;

namespace Voxiderm.Tools
{
    /// <summary>Paints the cell under the held pointer, and the gap line to it, with the paint colour, its lightness varied at random; Shift and a click paint a straight line from the last cell painted.</summary>
    public sealed class NoiseController() : PaintTool(ToolTable.Noise, new GapLine(), new NoiseInk())
    {
        public NoiseInk ink => (NoiseInk)InkNow;

        protected override bool isBrush => true;

        protected override bool IsPointerOverUIObject() => world.UI.IsPointerOverUI(Input.mousePosition);
    }
}
