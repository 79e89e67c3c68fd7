using System.Numerics;
using Main.Model;
using Main.View;
using Voxiderm.Engine;

namespace Voxiderm.Tools
{
    /// <summary>
    /// The rectangle selection tool. A drag on the texture view's sheet selects the rectangle between
    /// its texels; a drag on the model selects one on the face it began on (the pointer off that face
    /// still reaches along its plane). A drag that begins inside the selection, or the floating piece,
    /// moves the content; a press outside a floating piece places it; a click that stays on its texel
    /// drops the selection.
    /// </summary>
    public sealed class SelectionController : SceneElement
    {
        /// <summary>The selection, the path of the tools' changes (its pick), the gate of the tools and the texture view, assigned in the scene.</summary>
        public Selection selection = null!;
        public CellEdits edits = null!;
        public ToolGate gate = null!;
        public TextureViewController textureView = null!;

        private enum Drag { None, Making, Moving, Spent }
        private Drag drag;
        private Texel anchor, last;
        private BodyPart? face;
        private bool dragOnSheet, moved;
        // Where the pointer holds the piece: from its lower-left texel to the texel pressed.
        private Vector2 grab;

        protected override void OnDisable() => drag = Drag.None;

        protected override void Update()
        {
            if (world.UI.pressOnUI) return;
            var input = Input;
            var p = input.mousePosition;
            if (input.GetMouseButtonDown(0)) Press(p);
            if (drag == Drag.None) return;
            if (input.GetMouseButton(0) && gate.AllowAction()) Hold(p);
            if (input.GetMouseButtonUp(0) || !input.GetMouseButton(0))
            {
                // A click that never left its texel drops the selection; one outside a floating piece placed it already.
                if (drag == Drag.Making && !moved) selection.Drop();
                drag = Drag.None;
            }
        }

        private void Press(Vector2 p)
        {
            drag = Drag.None;
            if (world.UI.IsPointerOverUI(p) || !gate.AllowAction()) return;
            if (!edits.TryPick(p, out var t, out bool sheet))
            {
                // Beside the model and off the sheet: a floating piece is placed, a selection dropped.
                if (selection.isFloating) selection.Place();
                else selection.Drop();
                drag = Drag.Spent;
                return;
            }
            (anchor, last, dragOnSheet, moved) = (t, t, sheet, false);
            face = sheet ? null : edits.character.cells.FaceAt(t.x, t.y);
            if (selection.area is { } a && a.Contains(t))
            {
                var c = selection.corner!.Value;
                grab = new Vector2(t.x - c.x, t.y - c.y);
                drag = Drag.Moving;
            }
            else if (selection.isFloating)
            {
                selection.Place();
                drag = Drag.Spent;
            }
            else drag = Drag.Making;
        }

        private void Hold(Vector2 p)
        {
            switch (drag)
            {
                case Drag.Making:
                {
                    var t = dragOnSheet ? textureView.image.view.TexelClamped(p) : face != null ? OnFacePlane(face, p) ?? last : last;
                    if (t != anchor) moved = true;
                    last = t;
                    if (moved) selection.SelectBetween(anchor, last, face != null ? TexelRect.Of(face) : null, dragOnSheet);
                    break;
                }
                case Drag.Moving:
                {
                    if (!edits.TryPick(p, out var t, out bool sheet) || t == last) return;
                    last = t;
                    moved = true;
                    var under = edits.character.cells.FaceAt(t.x, t.y);
                    selection.DragTo(new Texel(t.x - (int)grab.X, t.y - (int)grab.Y), under != null ? TexelRect.Of(under) : null, sheet);
                    break;
                }
            }
        }

        /// <summary>The texel of <paramref name="f"/> whose cell the ray through <paramref name="screen"/> meets on the face's plane, kept to the face; null when the ray runs along it or away.</summary>
        private Texel? OnFacePlane(BodyPart f, Vector2 screen)
        {
            var cam = world.Graphics.MainCamera;
            if (cam == null) return null;
            var ray = cam.ScreenPointToRay(screen);
            var toFace = f.transform.WorldToLocalMatrix;
            var o = Vector3.Transform(ray.origin, toFace);
            var d = Vector3.TransformNormal(ray.direction, toFace);
            if (MathF.Abs(d.Z) < 1e-6f) return null;
            float s = -o.Z / d.Z;
            if (s < 0) return null;
            var at = o + d * s;
            int i = Math.Clamp((int)MathF.Round(at.X / BodyPart.CellSpacing), 0, f.width - 1);
            int j = Math.Clamp((int)MathF.Round(at.Y / BodyPart.CellSpacing), 0, f.height - 1);
            return new Texel(f.skinX + i, f.skinY + j);
        }
    }
}
