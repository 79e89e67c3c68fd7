using System.Numerics;
using Main.View;
using Voxiderm.Engine;

namespace Voxiderm.Tools
{
    /// <summary>
    /// The rectangle and the ellipse: pressed at one corner of the shape's box and let go at the
    /// other, outlined or filled, square or round while Shift is held. While the button is held the
    /// shape is shown on the model and the sheet, and the document is left as it is; the release draws
    /// it as one step, labelled by the shape. On the model it keeps to the face it began on, on the
    /// sheet to the faces of that face's layer (begun beside every face, to any face). Escape while the
    /// button is held draws nothing.
    /// </summary>
    public sealed class ShapeController() : PaintTool(ToolTable.Shape, new SingleCell(), new PaintInk())
    {
        /// <summary>The labels of the shapes' steps in the history.</summary>
        public const string RectangleLabel = "Rectangle", EllipseLabel = "Ellipse";

        public ShapeKind kind { get; private set; } = ShapeKind.Rectangle;
        public bool filled { get; private set; }

        /// <summary>The shape or its filling changed.</summary>
        public event Action? SettingsChanged;

        private Texel? start;
        private Texel end;
        private bool onSheet;
        private BodyPart? face;
        private readonly List<Texel> box = new(), texels = new();

        /// <summary>The texels the shape being drawn covers, without mirrors; empty while none is.</summary>
        public IReadOnlyList<Texel> drawn => texels;

        public static string LabelOf(ShapeKind kind) => kind == ShapeKind.Rectangle ? RectangleLabel : EllipseLabel;

        /// <summary>The rectangle or the ellipse, in turn.</summary>
        public void SwitchKind() => SetKind(kind == ShapeKind.Rectangle ? ShapeKind.Ellipse : ShapeKind.Rectangle);

        public void SetKind(ShapeKind to)
        {
            kind = to;
            SettingsChanged?.Invoke();
        }

        /// <summary>Outlined or filled, in turn.</summary>
        public void ToggleFilled()
        {
            filled = !filled;
            SettingsChanged?.Invoke();
        }

        protected override string strokeLabel => LabelOf(kind);

        public override CancelChain.Order cancelOrder => CancelChain.Order.Shape;

        protected override bool IsPointerOverUIObject() => world.UI.IsPointerOverUI(Input.mousePosition);

        protected override void BeginStroke()
        {
            base.BeginStroke();
            Forget();
        }

        protected override void ActAt(Vector2 screenPoint)
        {
            if (picking)
            {
                base.ActAt(screenPoint);
                return;
            }
            if (!edits.TryPick(screenPoint, out var hit, out bool sheet)) return;
            var cells = edits.character.cells;
            if (start == null)
            {
                var at = cells.FaceAt(hit.x, hit.y);
                // On the model a shape begins on a face.
                if (!sheet && at == null) return;
                (start, end, onSheet, face) = (hit, hit, sheet, at);
            }
            // Off its face (or its view) the shape keeps the last corner it had there.
            else if (sheet == onSheet && (sheet || cells.FaceAt(hit.x, hit.y) == face)) end = hit;
            Collect();
            edits.Preview(texels, strokeInkNow, onSheet: onSheet);
        }

        protected override void FinishStroke()
        {
            if (start == null) return;
            Collect();
            edits.EndPreview();
            edits.Apply(texels, strokeInkNow, onSheet: onSheet);
            Forget();
        }

        protected override bool CancelStroke()
        {
            if (start == null) return false;
            Forget();
            return true;
        }

        private void Forget()
        {
            start = null;
            face = null;
            texels.Clear();
        }

        /// <summary>The shape's texels from its corners, as Shift and the filling have it now.</summary>
        private void Collect()
        {
            var from = start!.Value;
            var to = Input.Shift ? ShapeTexels.Square(from, end) : end;
            box.Clear();
            ShapeTexels.Collect(kind, filled, from, to, box);
            var cells = edits.character.cells;
            texels.Clear();
            foreach (var t in box)
            {
                var at = cells.FaceAt(t.x, t.y);
                if (at == null) continue;
                if (onSheet ? face == null || at.isClothing == face.isClothing : at == face) texels.Add(t);
            }
        }
    }
}
