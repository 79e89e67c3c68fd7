using Main.Model;
using Main.View;
using Voxiderm.Engine;

namespace Voxiderm.Tools
{
    /// <summary>
    /// What the painting tools share: a stroke from a press on the model to its release,
    /// and, on every frame the primary button is held with no blocking panel open, the pick under
    /// the pointer, the tool's shape (which texels) and its ink (what happens to each).
    /// </summary>
    public abstract class PaintTool(ToolMode mode, IStrokeShape shape, IInk ink) : SceneElement
    {
        /// <summary>The ink the modifier keys held now choose; the pencil's depends on them.</summary>
        protected virtual IInk InkNow => ink;

        /// <summary>The shape the modifier keys held now choose; the bucket's depends on them.</summary>
        protected virtual IStrokeShape ShapeNow => shape;

        /// <summary>What the history calls the stroke the modifier keys held now begin: the tool's step unless they make it another.</summary>
        protected virtual string StepLabelNow => mode.stepLabel;

        private readonly List<Texel> touched = new();
        private static readonly SampleInk pick = new();
        // What the stroke under way does, chosen at its press: a modifier pressed or let go during it
        // changes nothing of it (Ctrl held later lightens no cell).
        private IInk? strokeInk;
        private IStrokeShape? strokeShape;
        /// <summary>The path of the tools' changes, the paint colour and the gate of the tools, assigned in the scene.</summary>
        public CellEdits edits = null!;
        public ColorController color = null!;
        public ToolGate gate = null!;

        public ToolMode toolMode => mode;

        /// <summary>A press away from the controls begins a stroke: the inks forget the cells of the last one.</summary>
        protected virtual void BeginStroke() => ink.BeginStroke();

        /// <summary>Whether the pointer is over a control; the tool then does nothing at all.</summary>
        protected abstract bool IsPointerOverUIObject();

        protected override void Update()
        {
            // A press that began on a control is the control's until every button is up, even once
            // the control closed under it: the tool neither paints nor ends a stroke with it.
            if (world.UI.pressOnUI) return;
            var input = Input;
            // A press that began on the model is the tool's until it is let go: its release ends the
            // stroke wherever the pointer is then, over a control too, so the next press starts a
            // stroke of its own rather than drawing a line from this one's last cell.
            bool released = input.GetMouseButtonUp(0);
            if (!released && IsPointerOverUIObject()) return;
            if (input.GetMouseButtonDown(0))
            {
                BeginStroke();
                // Alt picks the colour under the pointer, as the dropper does, and the tool stays.
                strokeInk = input.Alt ? pick : InkNow;
                strokeShape = ShapeNow;
                edits.BeginStroke(mode, StepLabelNow);
            }
            if (released)
            {
                // A click quicker than a frame (a touchpad tap): the tool acts once, where it was pressed.
                if (input.GetMouseButtonDown(0) && !input.GetMouseButton(0) && gate.AllowAction()
                    && !world.UI.IsPointerOverUI(input.GetMouseButtonDownPosition(0)))
                    ActAt(input.GetMouseButtonDownPosition(0));
                shape.EndStroke();
                if (ink is PaintInk paint && paint.TakeStrokeColour() is { } used) color.RememberPaintedColor(used);
                edits.EndStroke(mode);
                (strokeInk, strokeShape) = (null, null);
                return;
            }
            if (!input.GetMouseButton(0) || !gate.AllowAction()) return;
            ActAt(input.mousePosition);
        }

        /// <summary>
        /// The pencil, the eraser and the noise brush: the brush size applies to their cells, and Shift
        /// and a click draw a straight line from the last cell painted.
        /// </summary>
        protected virtual bool isBrush => false;

        private void ActAt(System.Numerics.Vector2 screenPoint)
        {
            if (!edits.TryPick(screenPoint, out var hit, out bool onSheet)) return;
            var cells = edits.character.cells;
            var inkOfStroke = strokeInk ?? ink;
            if (inkOfStroke == pick)
            {
                pick.Apply(color, cells, hit);
                return;
            }
            touched.Clear();
            if (isBrush)
            {
                // On the model the line keeps to one face; on the sheet it may cross it anywhere.
                var input = Input;
                if (input.GetMouseButtonDown(0) && input.Shift && !input.Control && edits.lastPainted is { } from
                    && (onSheet || cells.FaceAt(from.x, from.y) == cells.FaceAt(hit.x, hit.y)))
                    GapLine.Between(from, hit, touched);
                if (cells.FaceAt(hit.x, hit.y) != null) edits.lastPainted = hit;
            }
            (strokeShape ?? shape).Collect(hit, cells, touched);
            edits.Apply(touched, inkOfStroke, isBrush, onSheet);
        }
    }
}
