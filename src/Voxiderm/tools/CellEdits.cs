using System.Numerics;
using Main.Model;
using Voxiderm.Engine;

namespace Main.Controller
{
    /// <summary>A texel of the skin: x from the left, y from the bottom.</summary>
    public readonly record struct Texel(int x, int y);

    /// <summary>Finds the texel shown at a screen point.</summary>
    public interface ITexelPicker
    {
        bool TryPick(Vector2 screenPoint, out Texel texel);
    }

    /// <summary>The texel of the model's cell under a screen point (the nearest ray hit tagged "Pixel").</summary>
    public sealed class ModelPicker(World world) : ITexelPicker
    {
        public bool TryPick(Vector2 screenPoint, out Texel texel)
        {
            texel = default;
            var cell = CellPick.Under(world, screenPoint);
            if (cell == null) return false;
            var (x, y) = SkinCells.TexelOf(cell);
            texel = new Texel(x, y);
            return true;
        }
    }

    /// <summary>Which texels one frame of a stroke touches, given the texel under the pointer.</summary>
    public interface IStrokeShape
    {
        void Collect(Texel hit, SkinCells cells, List<Texel> into);

        /// <summary>The stroke ended (a release away from the controls).</summary>
        void EndStroke();
    }

    /// <summary>What a tool does to each texel it touches.</summary>
    public interface IInk
    {
        void Apply(RootController root, SkinCells cells, Texel texel);
    }

    /// <summary>
    /// The one path of every tool's change to the cells: the pick from a screen point, the start
    /// and end of each stroke (which the history follows), and the step from the texels a tool's
    /// shape chose to its ink.
    /// </summary>
    public sealed class CellEdits : SceneElement
    {
        /// <summary>The views that can be painted on, asked in order.</summary>
        public readonly List<ITexelPicker> pickers = new();

        /// <summary>A press away from the controls began a stroke of this tool.</summary>
        public event Action<ToolMode>? StrokeStarted;

        /// <summary>A release away from the controls ended a stroke of this tool.</summary>
        public event Action<ToolMode>? StrokeEnded;

        protected override void Awake() => pickers.Add(new ModelPicker(world));

        public bool TryPick(Vector2 screenPoint, out Texel texel)
        {
            foreach (var picker in pickers)
                if (picker.TryPick(screenPoint, out texel)) return true;
            texel = default;
            return false;
        }

        public void BeginStroke(ToolMode tool) => StrokeStarted?.Invoke(tool);

        public void EndStroke(ToolMode tool) => StrokeEnded?.Invoke(tool);

        /// <summary>Applies <paramref name="ink"/> to each texel a shape chose.</summary>
        public void Apply(IReadOnlyList<Texel> texels, IInk ink)
        {
            var root = scene.controller;
            var cells = scene.view.character.cells;
            for (int k = 0; k < texels.Count; k++) ink.Apply(root, cells, texels[k]);
        }
    }
}
