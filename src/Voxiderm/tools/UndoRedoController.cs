using Main.Model;
using Voxiderm.Engine;

namespace Main.Controller
{
    /// <summary>
    /// The history of the skin, kept from the records of the cells' edit path: the changes a stroke
    /// of a tool that changes the skin made become one step when it ends away from the controls.
    /// A release over a control ends no stroke, so what was painted joins the next one. Replacing
    /// the whole skin (an import, the default skin) is one step, so the painting it replaces is
    /// never lost, and so are switching the arms and making texels opaque; painting not yet kept
    /// becomes a step of its own first. Undo and redo write the records back through the same
    /// path, laying the arms out again first when they differ, and take back the file the skin
    /// belonged to. Redo is emptied only when a step is kept.
    /// </summary>
    public sealed class UndoRedoController : SceneElement
    {
        private SkinCells cells = null!;
        private ArmFaces arms = null!;
        private CurrentFile file = null!;
        private SkinHistory history = new();

        /// <summary>The stacks, for the toolbar's state and for tests.</summary>
        public SkinHistory History => history;
        public int UndoCount => history.UndoCount;
        public int RedoCount => history.RedoCount;

        protected override void Start()
        {
            history = new SkinHistory();
            cells = scene.view.character.cells;
            arms = scene.view.character.arms;
            file = scene.view.character.file;
            var edits = scene.controller.edits;
            edits.StrokeStarted += OnStrokeStarted;
            edits.StrokeEnded += OnStrokeEnded;
            cells.Edited += OnEdited;
        }

        /// <summary>The first stroke begins the history from the skin as it was before it painted anything.</summary>
        private void OnStrokeStarted(ToolMode tool)
        {
            if (tool.changesSkin) history.Begin();
        }

        private void OnStrokeEnded(ToolMode tool)
        {
            // A tap that changed nothing keeps what redo holds.
            if (tool.changesSkin && history.Commit()) history.ClearRedo();
        }

        private void OnEdited(CellChange change)
        {
            switch (change.reason)
            {
                case EditReason.Undo or EditReason.Redo:
                    return;
                case EditReason.Paint or EditReason.Restore:
                    // Before the history begins, a change is part of the skin it begins with.
                    if (history.started) history.Add(change);
                    return;
                default:
                    // A replacement that changes nothing (the default skin over itself) keeps redo too.
                    if (Step(change)) history.ClearRedo();
                    return;
            }
        }

        /// <summary>What was pending becomes a step of its own, then <paramref name="change"/> one more; true when either was kept.</summary>
        private bool Step(CellChange change)
        {
            bool kept = history.Commit();
            history.Add(change);
            return history.Commit() | kept;
        }

        /// <summary>
        /// Takes up the history an earlier run kept for the skin just restored. False, and nothing
        /// changes, once this run's own history has begun: its steps lead to the skin shown, not those.
        /// </summary>
        public bool Resume(KeptHistory kept)
        {
            if (history.started) return false;
            history.Resume(kept);
            return true;
        }

        /// <summary>Steps back one step; painting not yet kept is taken back with it.</summary>
        public void Undo()
        {
            if (history.UndoCount < 2) return;
            var pending = history.TakePending(EditReason.Undo);
            if (history.Undo() is { } step) WriteBack(EditReason.Undo, pending, step, forward: false);
        }

        /// <summary>Makes the last step taken back again; painting not yet kept is taken back first.</summary>
        public void Redo()
        {
            if (history.RedoCount == 0) return;
            var pending = history.TakePending(EditReason.Redo);
            if (history.Redo() is { } step) WriteBack(EditReason.Redo, pending, step, forward: true);
        }

        private void WriteBack(EditReason why, CellChange? pending, CellChange step, bool forward)
        {
            using var scope = cells.Begin(why);
            if (pending != null) Revert(pending);
            var to = forward ? step.armsAfter : step.armsBefore;
            if (arms.variant != to) arms.LayOut(to, cells.Snapshot());
            cells.Apply(step, forward, why);
            // The file the skin belonged to comes back with it, so that Save writes where the mark says.
            if (step.changesFile) file.Restore(forward ? step.fileAfter! : step.fileBefore!);
        }

        private void Revert(CellChange change)
        {
            if (arms.variant != change.armsBefore) arms.LayOut(change.armsBefore, cells.Snapshot());
            cells.Apply(change, forward: false, change.reason);
        }
    }
}
