using Main.Controller;
using Main.Model;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Shell;

namespace Voxiderm.Tools
{
    /// <summary>
    /// Draws the texture view: the part of the sheet's picture (<see cref="sheet"/>) that its zoom
    /// and pan (<see cref="view"/>) put in the view, the texel grid while the model shows its cell
    /// grid, the selection's moving dashed outline, and a frame around what the pointer points at, on
    /// this picture or on the model. It takes no pointer hits of its own: the tools paint on it through
    /// <see cref="TextureViewPicker"/>.
    /// </summary>
    public sealed class TextureViewImage : Graphic
    {
        private static readonly Color FrameLight = Color.White, FrameDark = new(0.1f, 0.1f, 0.12f, 1);

        /// <summary>The grid's lines: dark and half see-through, as the model's cell grid darkens its cells' edges.</summary>
        public static readonly Color GridLine = new(0, 0, 0, 0.45f);

        /// <summary>Window pixels a texel from which the grid is drawn: on smaller texels its lines would hide most of each.</summary>
        public const float GridFromZoom = 4;

        public Character character = null!;
        public CellHighlight highlight = null!;
        public ToolSet tools = null!;
        /// <summary>The model's looks, whose grid the sheet shows too; assigned in the scene.</summary>
        public ModelLookController modelLook = null!;
        public Selection selection = null!;
        private readonly List<(Texel, SelectionDashes.Side)> edges = new();

        /// <summary>The sheet as a picture.</summary>
        public readonly SheetPicture sheet;
        /// <summary>Where the picture lies in the view.</summary>
        public readonly SheetView view;

        public TextureViewImage()
        {
            raycastTarget = false;
            sheet = new SheetPicture(() => character.cells);
            view = new SheetView(() => layout.screenRect);
        }

        protected override void OnEnable() => sheet.ReadAllNext();

        protected override void OnDisable() => sheet.StopWatching();

        /// <summary>
        /// What is framed, in texels (x, y of the lower-left texel, width, height): the face under the
        /// pointer for the bucket, the brush's square for a brush, else the texel under it; null when
        /// the pointer is on neither view.
        /// </summary>
        public (int x, int y, int w, int h)? framed
        {
            get
            {
                if (highlight.pointed is not { } t) return null;
                if (ToolTable.Active(tools)?.outline == ToolOutline.Face && character.cells.FaceAt(t.x, t.y) is { } f)
                    return (f.skinX, f.skinY, f.width, f.height);
                if (highlight.brushed is { Count: > 0 } b)
                {
                    int x0 = b.Min(c => c.x), y0 = b.Min(c => c.y);
                    return (x0, y0, b.Max(c => c.x) - x0 + 1, b.Max(c => c.y) - y0 + 1);
                }
                return (t.x, t.y, 1, 1);
            }
        }

        public override void Draw(IRenderer r, RectF screen, float scale)
        {
            sheet.Refresh();
            var s = view.pictureRect;
            var shown = view.visibleRect;
            // Only the part of the picture in the view, rather than the whole under a clip, which
            // would cost the software renderer two more batches a frame.
            float k = sheet.picture.width / s.width;
            r.DrawTexture(sheet.picture, shown, Color.White, new RectF((shown.x - s.x) * k, (shown.y - s.y) * k, shown.width * k, shown.height * k));
            if (modelLook.gridShown && view.EffectiveZoom >= GridFromZoom) DrawGrid(r, s, shown, scale);
            if (selection.area is { } area)
                SelectionDashes.DrawOnSheet(r, s, shown, area, SelectionDashes.Phase(Time.unscaledTime), Math.Max(2, MathF.Round(2 * scale)), edges);
            if (framed is { } f)
            {
                var box = SheetView.ScreenRectOf(s, f.x, f.y, f.w, f.h).Intersect(shown);
                if (box.width <= 0 || box.height <= 0) return;
                float line = Math.Max(1, MathF.Round(scale));
                // A light ring just outside the edge and a dark one just inside, as on the model: seen on any colour.
                r.StrokeRect(box.Inset(-2 * line), FrameLight, 2 * line);
                r.StrokeRect(box, FrameDark, line);
            }
        }

        /// <summary>
        /// A line along each edge between two texels of the shown part of the picture <paramref name="s"/>,
        /// on the first whole pixel of the texel after it (the first whose middle lies in it, as the
        /// texels are drawn and picked), as the faces' outlines lie; a window pixel wide at the reference size.
        /// </summary>
        private static void DrawGrid(IRenderer r, in RectF s, in RectF shown, float scale)
        {
            float line = Math.Max(1, MathF.Floor(scale)), k = s.width / SkinCells.Size;
            for (int i = 1; i < SkinCells.Size; i++)
            {
                float x = MathF.Ceiling(s.x + i * k - 0.5f), y = MathF.Ceiling(s.y + i * k - 0.5f);
                if (x > shown.x && x < shown.xMax) r.FillRect(new RectF(x, shown.y, Math.Min(line, shown.xMax - x), shown.height), GridLine);
                if (y > shown.y && y < shown.yMax) r.FillRect(new RectF(shown.x, y, shown.width, Math.Min(line, shown.yMax - y)), GridLine);
            }
        }
    }
}
