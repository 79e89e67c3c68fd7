using Main.Model;
using Main.View;
using Voxiderm.Engine;

namespace Main.Controller
{
    /// <summary>
    /// Gives the whole face under the held pointer the paint colour; with Shift, the cells of the
    /// clicked colour joined to it over its body part's surface; with Ctrl, every cell of that
    /// colour on its layer.
    /// </summary>
    public sealed class BucketController() : PaintTool(ToolTable.Bucket, new WholeFace(), new PaintInk())
    {
        private SameColourFill? sameColour;
        private readonly ColourReplace replace = new();

        protected override bool IsPointerOverUIObject() => world.UI.IsPointerOverUI(Input.mousePosition);

        protected override IStrokeShape ShapeNow =>
            Input.Control ? replace : Input.Shift ? sameColour ??= new SameColourFill(() => edits.surface) : base.ShapeNow;

        public const string ReplaceLabel = "Replace colour", SameColourLabel = "Fill joined cells";

        protected override string StepLabelNow => Input.Control ? ReplaceLabel : Input.Shift ? SameColourLabel : base.StepLabelNow;
    }

    /// <summary>Clears the cell under the held pointer: white on the inner layer, nothing on the clothing; Shift and a click clear a straight line from the last cell painted.</summary>
    public sealed class EraserController() : PaintTool(ToolTable.Eraser, new SingleCell(), new EraseInk())
    {
        protected override bool isBrush => true;

        protected override bool IsPointerOverUIObject() => world.UI.IsPointerOverUI(Input.mousePosition);
    }

    /// <summary>Takes the colour of the cell under the held pointer as the paint colour.</summary>
    public sealed class DropperController() : PaintTool(ToolTable.Dropper, new SingleCell(), new SampleInk())
    {
        protected override bool IsPointerOverUIObject() => world.UI.IsPointerOverUI(Input.mousePosition);
    }
}
