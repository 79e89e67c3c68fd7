using System.Numerics;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Colour
{
    /// <summary>
    /// A palette's colours as a grid of square swatches, drawn by this one control however many there
    /// are, in rows as many as fit its width; the wheel over it scrolls the rows. A click on a swatch
    /// raises <see cref="onClick"/>; while <see cref="reorderable"/>, dragging a swatch onto another
    /// puts it in that one's place (<see cref="onMove"/>). The swatch last clicked is ringed.
    /// </summary>
    public sealed class PaletteSwatches : Graphic
    {
        /// <summary>Side of a swatch and the gap between two, in canvas units.</summary>
        public float swatch = 24, gap = 4;
        public IReadOnlyList<Color32> colours = Array.Empty<Color32>();
        public bool reorderable;
        /// <summary>The swatch ringed, -1 for none.</summary>
        public int chosen = -1;

        public event Action<int>? onClick;
        /// <summary>A drag took the swatch at the first index to the second.</summary>
        public event Action<int, int>? onMove;

        /// <summary>The swatch under the pointer (the one a drag would go to, while dragging), -1 for none.</summary>
        public int hovered { get; private set; } = -1;
        /// <summary>The swatch being dragged, -1 while none is.</summary>
        public int dragged => dragging ? pressed : -1;

        /// <summary>How far the rows are scrolled, in canvas units.</summary>
        public float offset { get; private set; }

        private int pressed = -1;
        private Vector2 pressedAt;
        private bool dragging;

        private static readonly Color Edge = new(1, 1, 1, 0.22f);
        private static readonly Color Marker = Color.FromBytes(0xF5, 0xB9, 0x42);

        /// <summary>Canvas units to screen pixels, as the canvas lays the control out.</summary>
        private float Scale => layout.rect.width > 0 ? layout.screenRect.width / layout.rect.width : 1;

        public int columns => Math.Max(1, (int)((layout.rect.width + gap) / (swatch + gap)));
        private int rows => (colours.Count + columns - 1) / columns;
        private float maxOffset => Math.Max(0, rows * (swatch + gap) - gap - layout.rect.height);

        /// <summary>Swatch <paramref name="index"/> on the screen, as scrolled now (it may lie outside the control).</summary>
        public RectF SwatchRect(int index)
        {
            var s = layout.screenRect;
            float k = Scale, step = (swatch + gap) * k;
            int cols = columns;
            // The grid is centred in the control's width.
            float left = s.x + (s.width - (cols * (swatch + gap) - gap) * k) / 2;
            return new RectF(left + index % cols * step, s.y + index / cols * step - offset * k, swatch * k, swatch * k);
        }

        /// <summary>Scrolls as little as brings swatch <paramref name="index"/> wholly into view.</summary>
        public void Reveal(int index)
        {
            float top = index / columns * (swatch + gap);
            if (top < offset) offset = top;
            else if (top + swatch > offset + layout.rect.height) offset = Math.Min(maxOffset, top + swatch - layout.rect.height);
        }

        /// <summary>The swatch at a screen point inside the control, -1 between swatches or past the last.</summary>
        public int IndexAt(Vector2 p)
        {
            if (!layout.screenRect.Contains(p)) return -1;
            var first = SwatchRect(0);
            float step = (swatch + gap) * Scale;
            int col = (int)MathF.Floor((p.X - first.x) / step), row = (int)MathF.Floor((p.Y - first.y) / step);
            if (col < 0 || col >= columns || row < 0) return -1;
            int index = row * columns + col;
            return index < colours.Count && SwatchRect(index).Contains(p) ? index : -1;
        }

        /// <summary>Where a swatch dropped at <paramref name="p"/> goes: the nearest place in the grid, the last one below the last row.</summary>
        private int DropAt(Vector2 p)
        {
            var first = SwatchRect(0);
            float step = (swatch + gap) * Scale;
            int col = Math.Clamp((int)MathF.Floor((p.X - first.x + gap * Scale / 2) / step), 0, columns - 1);
            int row = Math.Max(0, (int)MathF.Floor((p.Y - first.y + gap * Scale / 2) / step));
            return Math.Min(row * columns + col, colours.Count - 1);
        }

        protected override void OnDisable()
        {
            pressed = -1;
            dragging = false;
            hovered = -1;
        }

        protected override void Update()
        {
            var input = Input;
            offset = Math.Clamp(offset, 0, maxOffset);
            var p = input.mousePosition;
            bool over = layout.screenRect.Contains(p) && world.UI.Raycast(p) == this;
            if (over && input.mouseScrollDelta != 0) offset = Math.Clamp(offset - input.mouseScrollDelta * 2 * (swatch + gap), 0, maxOffset);

            // A press and its release may come in one frame: each where it happened.
            if (input.GetMouseButtonDown(0))
            {
                var at = input.GetMouseButtonDownPosition(0);
                pressed = world.UI.Raycast(at) == this ? IndexAt(at) : -1;
                (pressedAt, dragging) = (at, false);
            }
            if (pressed >= 0 && pressed >= colours.Count) pressed = -1;
            if (pressed >= 0)
            {
                bool released = input.GetMouseButtonUp(0) || !input.GetMouseButton(0);
                var end = input.GetMouseButtonUp(0) ? input.GetMouseButtonUpPosition(0) : p;
                if (!dragging && reorderable && Vector2.Distance(end, pressedAt) > 6 * Scale) dragging = true;
                if (dragging)
                {
                    // Held above or below the rows, the grid scrolls toward the pointer.
                    var s = layout.screenRect;
                    if (!released && (end.Y < s.y || end.Y > s.yMax))
                    {
                        offset = Math.Clamp(offset + (end.Y < s.y ? -4 : 4), 0, maxOffset);
                        // The pointer held still keeps the rows scrolling: the loop that sleeps while nothing moves draws on.
                        world.Pacing.RequestFrame();
                    }
                    hovered = DropAt(end);
                }
                if (released)
                {
                    int from = pressed;
                    pressed = -1;
                    if (dragging)
                    {
                        dragging = false;
                        // Dropped beside the grid, the drag is given up.
                        if (layout.screenRect.Inset(-swatch * Scale).Contains(end) && DropAt(end) != from) onMove?.Invoke(from, DropAt(end));
                    }
                    else if (IndexAt(end) == from) onClick?.Invoke(from);
                }
            }
            if (!dragging) hovered = over ? IndexAt(p) : -1;
        }

        public override void Draw(IRenderer r, RectF s, float scale)
        {
            if (colours.Count == 0) return;
            r.PushClip(s);
            float rad = 4 * scale;
            int cols = columns, firstRow = (int)(offset / (swatch + gap)), lastRow = (int)((offset + layout.rect.height) / (swatch + gap));
            for (int i = firstRow * cols; i < Math.Min(colours.Count, (lastRow + 1) * cols); i++)
            {
                if (i == dragged) continue;
                var rect = SwatchRect(i);
                var c = colours[i];
                if (c.a < 255)
                {
                    // Checks behind a see-through colour: two dark quarters on light.
                    r.FillRect(rect, Checkerboard.Light, rad);
                    float h = rect.width / 2;
                    r.FillRect(new RectF(rect.x + h, rect.y, h, h), Checkerboard.Dark, rad);
                    r.FillRect(new RectF(rect.x, rect.y + h, h, h), Checkerboard.Dark, rad);
                }
                r.FillRect(rect, c.ToColor(), rad);
                r.StrokeRect(rect, Edge, Math.Max(1, scale), rad);
                if (i == chosen) r.StrokeRect(rect.Inset(-3 * scale), Color.White, 2 * scale, rad + 3 * scale);
            }
            if (dragging && hovered != pressed)
            {
                // Where the swatch would go, marked; the swatch itself under the pointer.
                var to = SwatchRect(hovered);
                float bar = 3 * scale, x = hovered > pressed ? to.xMax + (gap * scale - bar) / 2 : to.x - (gap * scale + bar) / 2;
                r.FillRect(new RectF(x, to.y - 2 * scale, bar, to.height + 4 * scale), Marker, bar / 2);
            }
            r.PopClip();
            if (dragging)
            {
                // Below and right of the pointer, so the place it would go stays in view.
                var p = Input.mousePosition;
                var held = new RectF(p.X + 8 * scale, p.Y + 8 * scale, swatch * scale, swatch * scale);
                r.FillRect(held, colours[pressed].ToColor(), rad);
                r.StrokeRect(held, Color.White, 2 * scale, rad);
            }
        }
    }
}
