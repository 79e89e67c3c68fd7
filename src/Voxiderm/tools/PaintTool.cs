using Main.Model;
using Main.View;
using Voxiderm.Engine;

namespace Main.Controller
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

        private readonly List<Texel> touched = new();
        private static readonly SampleInk pick = new();
        // What the stroke under way does, chosen at its press: a modifier pressed or let go during it
        // changes nothing of it (Ctrl held later lightens no cell).
        private IInk? strokeInk;
        private IStrokeShape? strokeShape;
        protected RootController root = null!;

        public ToolMode toolMode => mode;

        protected override void Start() => root = scene.controller;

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
            var edits = root.edits;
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
                edits.BeginStroke(mode);
            }
            if (released)
            {
                // A click quicker than a frame (a touchpad tap): the tool acts once, where it was pressed.
                if (input.GetMouseButtonDown(0) && !input.GetMouseButton(0) && root.AllowAction()
                    && !world.UI.IsPointerOverUI(input.GetMouseButtonDownPosition(0)))
                    ActAt(input.GetMouseButtonDownPosition(0));
                shape.EndStroke();
                if (ink is PaintInk paint && paint.TakeStrokeColour() is { } used) root.color.RememberPaintedColor(used);
                edits.EndStroke(mode);
                (strokeInk, strokeShape) = (null, null);
                return;
            }
            if (!input.GetMouseButton(0) || !root.AllowAction()) return;
            ActAt(input.mousePosition);
        }

        /// <summary>
        /// The pencil, the eraser and the noise brush: the brush size applies to their cells, and Shift
        /// and a click draw a straight line from the last cell painted.
        /// </summary>
        protected virtual bool isBrush => false;

        private void ActAt(System.Numerics.Vector2 screenPoint)
        {
            var edits = root.edits;
            if (!edits.TryPick(screenPoint, out var hit, out bool onSheet)) return;
            var cells = scene.view.character.cells;
            var inkOfStroke = strokeInk ?? ink;
            if (inkOfStroke == pick)
            {
                pick.Apply(root, cells, hit);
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

    /// <summary>The texel under the pointer alone.</summary>
    public sealed class SingleCell : IStrokeShape
    {
        public void Collect(Texel hit, SkinCells cells, List<Texel> into) => into.Add(hit);
        public void EndStroke() { }
    }

    /// <summary>Every texel of the face under the pointer.</summary>
    public sealed class WholeFace : IStrokeShape
    {
        public void Collect(Texel hit, SkinCells cells, List<Texel> into)
        {
            var face = cells.FaceAt(hit.x, hit.y);
            if (face == null) return;
            for (int i = 0; i < face.width; i++)
                for (int j = 0; j < face.height; j++)
                    into.Add(new Texel(face.skinX + i, face.skinY + j));
        }

        public void EndStroke() { }
    }

    /// <summary>Gives a texel the paint colour, and remembers a colour that changed a cell in this stroke.</summary>
    public sealed class PaintInk : IInk
    {
        private Color? changedWith;

        public void Apply(RootController root, SkinCells cells, Texel t)
        {
            if (cells.CellAt(t.x, t.y) is not { } cell) return;
            var colour = root.color.PaintFor(cell.isClothing);
            // The paint colour is what the recent colours keep, its opacity included.
            if (cells.Get(t.x, t.y) != colour) changedWith = root.color.currentColor;
            cells.Set(t.x, t.y, colour);
        }

        /// <summary>The colour this stroke changed cells with (the last, if it changed), then forgets it.</summary>
        public Color? TakeStrokeColour()
        {
            var c = changedWith;
            changedWith = null;
            return c;
        }
    }

    /// <summary>
    /// Changes each cell once per stroke, however often the stroke passes over it: dragging back over
    /// a cell neither re-rolls its noise nor darkens it again.
    /// </summary>
    public abstract class OncePerStrokeInk : IInk
    {
        private readonly HashSet<Texel> done = new();

        public virtual void BeginStroke() => done.Clear();

        public void Apply(RootController root, SkinCells cells, Texel t)
        {
            if (cells.CellAt(t.x, t.y) is not { } cell || !done.Add(t)) return;
            cells.Set(t.x, t.y, ColourFor(root, cell, cells.Get(t.x, t.y), t));
        }

        protected abstract Color ColourFor(RootController root, Pixel cell, Color current, Texel t);
    }

    /// <summary>The paint colour with its lightness varied at random, up to <see cref="amount"/> either way; a new pattern every stroke.</summary>
    public sealed class NoiseInk : OncePerStrokeInk
    {
        public const float DefaultAmount = 0.08f, MaxAmount = 0.5f, AmountStep = 0.02f;

        public float amount = DefaultAmount;
        /// <summary>The stroke's seed: the same seed gives the same stroke.</summary>
        public int seed;
        /// <summary>Set to keep one seed for every stroke (tests); null draws a new one at each stroke.</summary>
        public int? fixedSeed;

        public override void BeginStroke()
        {
            base.BeginStroke();
            seed = fixedSeed ?? Random.Shared.Next();
        }

        protected override Color ColourFor(RootController root, Pixel cell, Color current, Texel t)
        {
            var paint = root.color.PaintFor(cell.isClothing);
            // A hash of the seed and the texel: each cell's share does not depend on the order of the stroke.
            uint h = (uint)seed * 0x9E3779B1u ^ (uint)(t.x * 73856093) ^ (uint)(t.y * 19349663);
            h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
            float u = h / (float)uint.MaxValue * 2 - 1;
            return Lightness.Shift(paint, u * amount);
        }
    }

    /// <summary>The cell's own colour a step darker or lighter, alpha kept.</summary>
    public sealed class ShadeInk(float step) : OncePerStrokeInk
    {
        public const float Step = 0.06f;

        protected override Color ColourFor(RootController root, Pixel cell, Color current, Texel t) => Lightness.Shift(current, step);
    }

    /// <summary>Clears a texel: white on the inner layer, nothing on the clothing.</summary>
    public sealed class EraseInk : IInk
    {
        public void Apply(RootController root, SkinCells cells, Texel t) => cells.Erase(t.x, t.y);
    }

    /// <summary>Takes a texel's colour as the paint colour.</summary>
    public sealed class SampleInk : IInk
    {
        public void Apply(RootController root, SkinCells cells, Texel t)
        {
            if (cells.CellAt(t.x, t.y) == null) return;
            var c = cells.Get(t.x, t.y);
            // A fully transparent cell has no colour to give: it picks opaque black.
            if (c.a == 0f) c = Color.Black;
            root.color.UpdateCurrentColor(c);
            root.scene.view.colorPickerNew.SyncOutsideColor(c);
        }
    }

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
            Input.Control ? replace : Input.Shift ? sameColour ??= new SameColourFill(() => root.edits.surface) : base.ShapeNow;
    }

    /// <summary>Clears the cell under the held pointer: white on the inner layer, nothing on the clothing; Shift and a click clear a straight line from the last cell painted.</summary>
    public sealed class EraserController() : PaintTool(ToolTable.Eraser, new SingleCell(), new EraseInk())
    {
        protected override bool isBrush => true;

        protected override bool IsPointerOverUIObject() => world.UI.IsPointerOverUI(Input.mousePosition);
    }

    /// <summary>Paints the cell under the held pointer, and the gap line to it, with the paint colour, its lightness varied at random; Shift and a click paint a straight line from the last cell painted.</summary>
    public sealed class NoiseController() : PaintTool(ToolTable.Noise, new GapLine(), new NoiseInk())
    {
        public NoiseInk ink => (NoiseInk)InkNow;

        protected override bool isBrush => true;

        protected override bool IsPointerOverUIObject() => world.UI.IsPointerOverUI(Input.mousePosition);
    }

    /// <summary>Takes the colour of the cell under the held pointer as the paint colour.</summary>
    public sealed class DropperController() : PaintTool(ToolTable.Dropper, new SingleCell(), new SampleInk())
    {
        protected override bool IsPointerOverUIObject() => world.UI.IsPointerOverUI(Input.mousePosition);
    }
}
