using Main.Model;
using Voxiderm.Engine;

namespace Main.Controller
{
    /// <summary>
    /// What the painting tools share: a stroke from a press to a release away from the controls,
    /// and, on every frame the primary button is held with no blocking panel open, the pick under
    /// the pointer, the tool's shape (which texels) and its ink (what happens to each).
    /// </summary>
    public abstract class PaintTool(ToolMode mode, IStrokeShape shape, IInk ink) : SceneElement
    {
        private readonly List<Texel> touched = new();
        protected RootController root = null!;

        public ToolMode toolMode => mode;

        protected override void Start() => root = scene.controller;

        /// <summary>Whether the pointer is over a control; the tool then does nothing at all.</summary>
        protected abstract bool IsPointerOverUIObject();

        protected override void Update()
        {
            if (IsPointerOverUIObject()) return;
            var input = Input;
            var edits = root.edits;
            if (input.GetMouseButtonDown(0)) edits.BeginStroke(mode);
            if (input.GetMouseButtonUp(0))
            {
                shape.EndStroke();
                if (ink is PaintInk paint && paint.TakeStrokeColour() is { } used) root.color.RememberPaintedColor(used);
                edits.EndStroke(mode);
                return;
            }
            if (!input.GetMouseButton(0) || !root.AllowAction()) return;
            if (!edits.TryPick(input.mousePosition, out var hit)) return;
            touched.Clear();
            shape.Collect(hit, scene.view.character.cells, touched);
            edits.Apply(touched, ink);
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
            var colour = root.color.currentColor;
            if (cells.CellAt(t.x, t.y) != null && cells.Get(t.x, t.y) != colour) changedWith = colour;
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

    /// <summary>Gives the whole face under the held pointer the paint colour.</summary>
    public sealed class BucketController() : PaintTool(ToolTable.Bucket, new WholeFace(), new PaintInk())
    {
        protected override bool IsPointerOverUIObject() => world.UI.IsPointerOverUI(Input.mousePosition);
    }

    /// <summary>Clears the cell under the held pointer: white on the inner layer, nothing on the clothing.</summary>
    public sealed class EraserController() : PaintTool(ToolTable.Eraser, new SingleCell(), new EraseInk())
    {
        protected override bool IsPointerOverUIObject() => world.UI.IsPointerOverUI(Input.mousePosition);
    }

    /// <summary>Takes the colour of the cell under the held pointer as the paint colour.</summary>
    public sealed class DropperController() : PaintTool(ToolTable.Dropper, new SingleCell(), new SampleInk())
    {
        protected override bool IsPointerOverUIObject() => world.UI.IsPointerOverUI(Input.mousePosition);
    }
}
