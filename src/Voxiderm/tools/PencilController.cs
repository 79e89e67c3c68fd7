using System.Globalization;
using Main.Model;
using Voxiderm.Engine;

namespace Main.Controller
{
    /// <summary>
    /// Paints the cell under the held pointer with the paint colour, and fills the cells a fast
    /// movement skipped along a straight line on the same face.
    /// </summary>
    /// <remarks>
    /// Shift and a click paint a straight line from the last cell painted. With Ctrl held at the press
    /// the pencil lightens each cell's own colour by a step, with Ctrl and Shift it darkens it, once per
    /// cell per stroke; a stroke keeps the ink its press chose.
    /// </remarks>
    public sealed class PencilController() : PaintTool(ToolTable.Pencil, new GapLine(), new PaintInk())
    {
        private readonly ShadeInk darken = new(-ShadeInk.Step), lighten = new(ShadeInk.Step);

        protected override bool IsPointerOverUIObject() => world.UI.IsPointerOverUI(Input.mousePosition);

        protected override bool isBrush => true;

        protected override IInk InkNow => !Input.Control ? base.InkNow : Input.Shift ? darken : lighten;

        public const string LightenLabel = "Lighten", DarkenLabel = "Darken";

        protected override string StepLabelNow => !Input.Control ? base.StepLabelNow : Input.Shift ? DarkenLabel : LightenLabel;

        protected override void BeginStroke()
        {
            base.BeginStroke();
            darken.BeginStroke();
            lighten.BeginStroke();
        }
    }

}
