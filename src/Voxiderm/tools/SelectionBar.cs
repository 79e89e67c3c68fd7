using System.Numerics;
using Main.Model;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Tools
{
    /// <summary>
    /// The small bar beside the selection, with its flips and its quarter turn (the turn only for a
    /// square one), where the view it was last made or moved on shows it: on the model right of the
    /// selection (left of it where the window ends), on the texture view's sheet just outside the view,
    /// level with it; hidden without a selection, while a panel stops the tools, and while the
    /// selection is in neither view.
    /// </summary>
    // After the camera has been placed for this frame.
    [ExecutionOrder(100)]
    public sealed class SelectionBar : SceneElement
    {
        private const float Gap = 10;

        /// <summary>The selection, the skin, the texture view and the gate of the tools, assigned in the scene.</summary>
        public Selection selection = null!;
        public Character character = null!;
        public TextureViewController textureView = null!;
        public ToolGate gate = null!;
        /// <summary>The bar itself (a child of this object, so that this one runs while it is hidden), and its turn button.</summary>
        public RectLayout bar = null!;
        public Button turn = null!;

        protected override void LateUpdate()
        {
            bool sheet = false;
            RectF? box = null;
            if (selection.area != null && gate.AllowAction())
            {
                if (selection.onSheet && textureView.isShown && OnSheet() is { } s) (box, sheet) = (s, true);
                else if (OnModel() is { } m) box = m;
                else if (textureView.isShown && OnSheet() is { } s2) (box, sheet) = (s2, true);
            }
            if (bar.gameObject.activeSelf != box.HasValue) bar.gameObject.SetActive(box.HasValue);
            if (box is not { } b) return;
            if (turn.gameObject.activeSelf != selection.canTurn) turn.gameObject.SetActive(selection.canTurn);
            float scale = bar.gameObject.GetComponentInParent<Canvas>()?.scale ?? 1;
            float w = bar.sizeDelta.X * scale, h = bar.sizeDelta.Y * scale;
            // On the sheet the bar stands just outside the texture view, level with the selection, so it covers no texel of it.
            float x = sheet ? textureView.panel.GetComponent<RectLayout>()!.screenRect.x - Gap * scale - w : b.xMax + Gap * scale;
            if (!sheet && x + w > world.Host.ScreenWidth) x = b.x - Gap * scale - w;
            float y = Math.Clamp(b.center.Y - h / 2, 0, Math.Max(0, world.Host.ScreenHeight - h));
            var at = new Vector2(MathF.Round(Math.Max(0, x) / scale), MathF.Round(y / scale));
            if (bar.anchoredPosition != at) bar.anchoredPosition = at;
        }

        /// <summary>The selection's rectangle on the texture view's sheet, where it is shown there.</summary>
        private RectF? OnSheet()
        {
            var view = textureView.image.view;
            var r = selection.area!.bounds;
            var box = SheetView.ScreenRectOf(view.pictureRect, r.x, r.y, r.width, r.height).Intersect(view.visibleRect);
            return box.width > 0 && box.height > 0 ? box : null;
        }

        /// <summary>The screen rectangle round the selected cells of the faces shown and turned to the camera.</summary>
        private RectF? OnModel()
        {
            var cam = world.Graphics.MainCamera;
            if (cam == null) return null;
            var cells = character.cells;
            var r = selection.area!.bounds;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            var eye = cam.transform.Position;
            foreach (var face in cells.Faces)
            {
                // A face turned away from the camera shows nothing of the selection.
                if (!face.gameObject.activeInHierarchy || Vector3.Dot(SelectionOutline.Outward(face), eye - face.transform.Position) <= 0) continue;
                // The part of the selection's rectangle on this face, by its corner cells.
                int i0 = Math.Max(r.x, face.skinX) - face.skinX, i1 = Math.Min(r.xMax, face.skinX + face.width) - 1 - face.skinX;
                int j0 = Math.Max(r.y, face.skinY) - face.skinY, j1 = Math.Min(r.yMax, face.skinY + face.height) - 1 - face.skinY;
                if (i0 > i1 || j0 > j1) continue;
                foreach (var (i, j) in new[] { (i0 - 0.5f, j0 - 0.5f), (i1 + 0.5f, j0 - 0.5f), (i0 - 0.5f, j1 + 0.5f), (i1 + 0.5f, j1 + 0.5f) })
                {
                    var s = cam.WorldToScreenPoint(face.transform.TransformPoint(new Vector3(i * BodyPart.CellSpacing, j * BodyPart.CellSpacing, 0)));
                    if (s.Z <= 0) continue;
                    (x0, y0, x1, y1) = (Math.Min(x0, s.X), Math.Min(y0, s.Y), Math.Max(x1, s.X), Math.Max(y1, s.Y));
                }
            }
            if (x0 > x1) return null;
            var box = new RectF(x0, y0, x1 - x0, y1 - y0);
            return box.xMax < 0 || box.yMax < 0 || box.x > world.Host.ScreenWidth || box.y > world.Host.ScreenHeight ? null : box;
        }
    }
}
