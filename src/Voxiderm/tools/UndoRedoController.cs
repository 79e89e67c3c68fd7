using Main.Model;
using Voxiderm.Engine;

namespace Main.Controller
{
    /// <summary>
    /// Undo and redo of the skin's document: its history keeps the record of every transaction that
    /// changed something (a tool's stroke from press to release, an import, the default skin, the
    /// arms switched, texels made opaque, a limb copied), and undo and redo write a record back
    /// through the document, its arms and its file with it. A transaction still open (painting not
    /// yet a step) is taken back first; a floating piece, pasted or moved, is all an undo takes back.
    /// </summary>
    public sealed class UndoRedoController : SceneElement
    {
        /// <summary>The skin whose history this is, and the selection whose floating piece an undo takes back alone, assigned in the scene.</summary>
        public Character character = null!;
        public Selection selection = null!;
        private SkinDocument document = null!;
        private SkinHistory history => character.history;

        /// <summary>The stacks, for the toolbar's state and for tests.</summary>
        public SkinHistory History => history;
        public int UndoCount => history.UndoCount;
        public int RedoCount => history.RedoCount;

        protected override void Start()
        {
            document = character.document;
            history.Follow(document);
        }

        /// <summary>
        /// Takes up the history an earlier run kept for the skin just restored. False, and nothing
        /// changes, once this run's own history has begun: its steps lead to the skin shown, not those.
        /// </summary>
        public bool Resume(KeptHistory kept) => history.TryResume(kept);

        /// <summary>Steps back one step; painting not yet kept is taken back with it. A floating piece is taken back alone.</summary>
        public void Undo()
        {
            if (selection.DropFloating()) return;
            if (history.UndoCount < 2) return;
            document.Rollback();
            if (history.Undo() is { } step) document.Apply(step, forward: false);
        }

        /// <summary>
        /// Takes the skin to the state after <paramref name="steps"/> steps of the history (0: the skin
        /// it began with), undoing or redoing every step between as that many undos or redos would,
        /// one write of the document a step; the views hear of it once. Painting not yet kept is taken back first.
        /// </summary>
        public void GoTo(int steps)
        {
            if (!history.started) return;
            document.Rollback();
            using var scope = document.Edit();
            history.MoveTo(steps, (step, forward) => document.Apply(step, forward));
        }

        /// <summary>Makes the last step taken back again; painting not yet kept is taken back first.</summary>
        public void Redo()
        {
            if (history.RedoCount == 0) return;
            document.Rollback();
            if (history.Redo() is { } step) document.Apply(step, forward: true);
        }
    }
}
