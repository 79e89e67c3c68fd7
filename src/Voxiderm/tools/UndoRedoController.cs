using Main.Model;
using Voxiderm.Engine;

namespace Main.Controller
{
    /// <summary>
    /// The history of the skin as the cells show it: a snapshot when a stroke of a tool that changes
    /// the skin ends away from the controls, kept when the skin changed; undo and redo copy
    /// snapshots back into the cells. A release over a control ends no stroke, so what was painted
    /// joins the next one. Replacing the whole skin (an import, the default skin) is one step too,
    /// so the painting it replaces is never lost, and so is switching the arms; a step back to
    /// other arms lays them out again before the cells take the snapshot.
    /// </summary>
    public sealed class UndoRedoController : SceneElement
    {
        private SkinCells cells = null!;
        private ArmFaces arms = null!;
        private SkinHistory history = new();

        /// <summary>The stacks, for the toolbar's state and for tests.</summary>
        public SkinHistory History => history;
        public int UndoCount => history.UndoCount;
        public int RedoCount => history.RedoCount;

        protected override void Start()
        {
            InitStacks();
            cells = scene.view.character.cells;
            arms = scene.view.character.arms;
            var edits = scene.controller.edits;
            edits.StrokeStarted += OnStrokeStarted;
            edits.StrokeEnded += OnStrokeEnded;
            var import = scene.view.character.import;
            import.Replacing += _ => SaveSkinSnapshot();
            import.Replaced += _ =>
            {
                SaveSkinSnapshot();
                history.ClearRedo();
            };
        }

        private void InitStacks() => history = new SkinHistory();

        /// <summary>The first stroke keeps the skin as it was before it painted anything.</summary>
        private void OnStrokeStarted(ToolMode tool)
        {
            if (tool.changesSkin && history.UndoCount == 0) SaveSkinSnapshot();
        }

        private void OnStrokeEnded(ToolMode tool)
        {
            if (!tool.changesSkin) return;
            SaveSkinSnapshot();
            history.ClearRedo();
        }

        public void Undo()
        {
            if (history.Undo()) ShowCurrent();
        }

        public void Redo()
        {
            if (history.Redo()) ShowCurrent();
        }

        private void ShowCurrent()
        {
            arms.LayOut(history.CurrentArms);
            cells.Restore(history.Current!);
        }

        /// <summary>
        /// Makes <paramref name="change"/>, a change of the skin outside the tools and the imports (the
        /// arms switched, transparent texels made opaque), one step of the history: what the cells held
        /// before is kept first (painting not yet kept, from a release over a control, becomes a step
        /// of its own), then the cells after it. When nothing was kept, the redo stack stays.
        /// </summary>
        public void RecordStep(Action change)
        {
            bool kept = history.Push(cells.Snapshot(), arms.variant);
            change();
            kept |= history.Push(cells.Snapshot(), arms.variant);
            if (kept) history.ClearRedo();
        }

        /// <summary>Keeps the cells and their arms as they are now, unless they equal the last snapshot.</summary>
        private void SaveSkinSnapshot() => history.Push(cells.Snapshot(), arms.variant);
    }
}
