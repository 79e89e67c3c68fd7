using Main.Model;
using Main.View;
using Voxiderm.Engine;

namespace Voxiderm.Tools
{
    /// <summary>Gives a texel the paint colour, and remembers a colour that changed a cell in this stroke.</summary>
    public sealed class PaintInk : IInk
    {
        private Color? changedWith;

        public void Apply(ColorController colours, SkinCells cells, Texel t)
        {
            if (cells.CellAt(t.x, t.y) is not { } cell) return;
            var colour = colours.PaintFor(cell.isClothing);
            // The paint colour is what the recent colours keep, its opacity included.
            if (cells.Get(t.x, t.y) != colour) changedWith = colours.currentColor;
            cells.Set(t.x, t.y, colour);
        }

        public Color? PreviewOf(ColorController colours, SkinCells cells, Texel t) =>
            cells.CellAt(t.x, t.y) is { } cell ? colours.PaintFor(cell.isClothing) : null;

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

        public void Apply(ColorController colours, SkinCells cells, Texel t)
        {
            if (cells.CellAt(t.x, t.y) is not { } cell || !done.Add(t)) return;
            cells.Set(t.x, t.y, ColourFor(colours, cell, cells.Get(t.x, t.y), t));
        }

        protected abstract Color ColourFor(ColorController colours, Pixel cell, Color current, Texel t);

        public virtual Color? PreviewOf(ColorController colours, SkinCells cells, Texel t) =>
            cells.CellAt(t.x, t.y) is { } cell ? ColourFor(colours, cell, cells.Get(t.x, t.y), t) : null;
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

        // The pattern is rolled at the press: the preview shows the paint colour it varies.
        public override Color? PreviewOf(ColorController colours, SkinCells cells, Texel t) =>
            cells.CellAt(t.x, t.y) is { } cell ? colours.PaintFor(cell.isClothing) : null;

        protected override Color ColourFor(ColorController colours, Pixel cell, Color current, Texel t)
        {
            var paint = colours.PaintFor(cell.isClothing);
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

        protected override Color ColourFor(ColorController colours, Pixel cell, Color current, Texel t) => Lightness.Shift(current, step);
    }

    /// <summary>Clears a texel: white on the inner layer, nothing on the clothing.</summary>
    public sealed class EraseInk : IInk
    {
        public void Apply(ColorController colours, SkinCells cells, Texel t) => cells.Erase(t.x, t.y);

        public Color? PreviewOf(ColorController colours, SkinCells cells, Texel t) =>
            cells.CellAt(t.x, t.y) is { } cell ? cell.ErasedColour : null;
    }

    /// <summary>Takes a texel's colour as the paint colour.</summary>
    public sealed class SampleInk : IInk
    {
        public bool changesCells => false;

        public void Apply(ColorController colours, SkinCells cells, Texel t)
        {
            if (cells.CellAt(t.x, t.y) == null) return;
            var c = cells.Get(t.x, t.y);
            // A fully transparent cell has no colour to give: it picks opaque black.
            if (c.a == 0f) c = Color.Black;
            colours.ChooseColor(c);
        }
    }
}
