using Main.Model;
using Main.View;
using Voxiderm.Engine;

namespace Voxiderm.Tools
{
    /// <summary>
    /// What the painting tools share: a stroke from a press on the model to its release,
    /// and, on every frame the primary button is held with no blocking panel open, the pick under
    /// the pointer, the tool's shape (which texels) and its ink (what happens to each). A press with
    /// Space held is no stroke: it moves the view (<see cref="SpaceHand"/>).
    /// </summary>
    public abstract class PaintTool(ToolMode mode, IStrokeShape shape, IInk ink) : SceneElement
    {
        /// <summary>The ink the modifier keys held now choose; the pencil's depends on them.</summary>
        protected virtual IInk InkNow => ink;

        /// <summary>The shape the modifier keys held now choose; the bucket's depends on them.</summary>
        protected virtual IStrokeShape ShapeNow => shape;

        /// <summary>What the history calls the stroke the modifier keys held now begin: the tool's step unless they make it another.</summary>
        protected virtual string StepLabelNow => strokeLabel;

        private readonly List<Texel> touched = new();
        private static readonly SampleInk pick = new();
        // What the stroke under way does, chosen at its press: a modifier pressed or let go during it
        // changes nothing of it (Ctrl held later lightens no cell).
        private IInk? strokeInk;
        private IStrokeShape? strokeShape;
        // A press with Space held, until its release: the view's, never the tool's.
        private bool handPress;
        // A stroke cancelled (Escape) does nothing more until its release.
        private bool cancelled;
        // The line that Shift and a click would draw is shown; Escape hides it until Shift is pressed again.
        private bool linePreviewShown, linePreviewDismissed;

        /// <summary>The path of the tools' changes, the paint colour and the gate of the tools, assigned in the scene.</summary>
        public CellEdits edits = null!;
        public ColorController color = null!;
        public ToolGate gate = null!;

        public ToolMode toolMode => mode;

        /// <summary>The label of the tool's steps in the history (the shape tool's names the shape it draws).</summary>
        protected virtual string strokeLabel => mode.stepLabel;

        /// <summary>Where the tool's cancel is asked in Escape's chain.</summary>
        public virtual CancelChain.Order cancelOrder => CancelChain.Order.LinePreview;

        /// <summary>Whether the stroke under way takes colours rather than painting (Alt held at its press).</summary>
        protected bool picking => strokeInk == pick;

        /// <summary>The ink of the stroke under way (or the tool's own between strokes).</summary>
        protected IInk strokeInkNow => strokeInk ?? ink;

        /// <summary>A press away from the controls begins a stroke: the inks forget the cells of the last one.</summary>
        protected virtual void BeginStroke() => ink.BeginStroke();

        /// <summary>Whether the pointer is over a control; the tool then does nothing at all.</summary>
        protected abstract bool IsPointerOverUIObject();

        protected override void OnDisable() => EndLinePreview();

        protected override void Update()
        {
            // A press that began on a control is the control's until every button is up, even once
            // the control closed under it: the tool neither paints nor ends a stroke with it.
            if (world.UI.pressOnUI)
            {
                EndLinePreview();
                return;
            }
            var input = Input;
            bool released = input.GetMouseButtonUp(0);
            if (input.GetMouseButtonDown(0) && SpaceHand.Held(input)) handPress = true;
            if (handPress)
            {
                EndLinePreview();
                if (released || !input.GetMouseButton(0)) handPress = false;
                return;
            }
            // A press that began on the model is the tool's until it is let go: its release ends the
            // stroke wherever the pointer is then, over a control too, so the next press starts a
            // stroke of its own rather than drawing a line from this one's last cell.
            if (!released && IsPointerOverUIObject())
            {
                EndLinePreview();
                return;
            }
            if (input.GetMouseButtonDown(0))
            {
                EndLinePreview();
                cancelled = false;
                BeginStroke();
                // Alt picks the colour under the pointer, as the dropper does, and the tool stays.
                strokeInk = input.Alt ? pick : InkNow;
                strokeShape = ShapeNow;
                edits.BeginStroke(mode, StepLabelNow);
            }
            if (released)
            {
                if (!cancelled)
                {
                    // A click quicker than a frame (a touchpad tap): the tool acts once, where it was pressed.
                    if (input.GetMouseButtonDown(0) && !input.GetMouseButton(0) && gate.AllowAction()
                        && !world.UI.IsPointerOverUI(input.GetMouseButtonDownPosition(0)))
                        ActAt(input.GetMouseButtonDownPosition(0));
                    FinishStroke();
                }
                shape.EndStroke();
                if (ink is PaintInk paint && paint.TakeStrokeColour() is { } used) color.RememberPaintedColor(used);
                edits.EndStroke(mode);
                (strokeInk, strokeShape, cancelled) = (null, null, false);
                return;
            }
            if (!input.GetMouseButton(0))
            {
                if (gate.AllowAction()) ShowLinePreview(input);
                else EndLinePreview();
                return;
            }
            if (cancelled || !gate.AllowAction()) return;
            ActAt(input.mousePosition);
        }

        /// <summary>The stroke is let go, before its transaction is committed: a tool that draws on release draws here.</summary>
        protected virtual void FinishStroke() { }

        /// <summary>
        /// Escape: takes back the stroke under way, whose transaction leaves no step, or hides the line
        /// preview. False when there was neither.
        /// </summary>
        public bool CancelUnderWay()
        {
            if (strokeInk != null && !cancelled && CancelStroke())
            {
                cancelled = true;
                edits.CancelStroke(mode);
                return true;
            }
            if (!linePreviewShown) return false;
            EndLinePreview();
            linePreviewDismissed = true;
            return true;
        }

        /// <summary>Whether the tool cancels its stroke under way (and forgets it); the shapes do, the strokes that paint as they go do not.</summary>
        protected virtual bool CancelStroke() => false;

        /// <summary>
        /// The pencil, the eraser and the noise brush: the brush size applies to their cells, and Shift
        /// and a click draw a straight line from the last cell painted.
        /// </summary>
        protected virtual bool isBrush => false;

        /// <summary>
        /// With Shift held and no button, a brush shows the line that Shift and a click would draw,
        /// from the last cell painted to the one under the pointer, without changing anything.
        /// </summary>
        private void ShowLinePreview(Input input)
        {
            if (!isBrush) return;
            if (!input.Shift) linePreviewDismissed = false;
            var cells = edits.character.cells;
            if (!input.Shift || input.Control || input.Alt || linePreviewDismissed || SpaceHand.Held(input)
                || edits.lastPainted is not { } from || !edits.TryPick(input.mousePosition, out var hit, out bool onSheet)
                || cells.FaceAt(hit.x, hit.y) == null || !(onSheet || cells.FaceAt(from.x, from.y) == cells.FaceAt(hit.x, hit.y)))
            {
                EndLinePreview();
                return;
            }
            touched.Clear();
            GapLine.Between(from, hit, touched);
            touched.Add(hit);
            edits.Preview(touched, InkNow, withBrush: true, onSheet);
            linePreviewShown = true;
        }

        private void EndLinePreview()
        {
            if (!linePreviewShown) return;
            linePreviewShown = false;
            edits.EndPreview();
        }

        /// <summary>What the tool does at a screen point while its button is held (and once for a quick click).</summary>
        protected virtual void ActAt(System.Numerics.Vector2 screenPoint)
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
