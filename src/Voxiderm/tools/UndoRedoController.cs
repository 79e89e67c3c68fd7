using Main.Model;
using Main.View;
using Voxiderm.Engine;

namespace Main.Controller
{
    /// <summary>
    /// The history of the skin as the cells show it: a snapshot when a stroke of the pencil, bucket
    /// or eraser ends away from the controls, kept when the skin changed; undo and redo copy
    /// snapshots back into the cells.
    /// </summary>
    // Watching runs before the tools' own steps, so the first press stores the skin as it was
    // before that press painted anything, and the first undo removes the first painted cell too.
    [ExecutionOrder(-10)]
    public sealed class UndoRedoController : SceneElement
    {
        private PencilController pencil = null!;
        private BucketController bucket = null!;
        private EraserController eraser = null!;
        private Character character = null!;
        private BodyPart[] bodyParts = Array.Empty<BodyPart>();
        private SkinHistory history = new();

        /// <summary>The stacks, for the toolbar's state and for tests.</summary>
        public SkinHistory History => history;
        public int UndoCount => history.UndoCount;
        public int RedoCount => history.RedoCount;

        protected override void Start()
        {
            var c = scene.controller;
            pencil = c.pencil;
            bucket = c.bucket;
            eraser = c.eraser;
            InitStacks();
            character = scene.view.character;
            InitBodyParts();
        }

        private void InitStacks() => history = new SkinHistory();

        private void InitBodyParts() =>
            bodyParts = character.gameObject.GetComponentsInChildren<BodyPart>(includeInactive: true).ToArray();

        protected override void Update()
        {
            if (!AllowDetection()) return;
            if (history.UndoCount == 0 && Input.GetMouseButtonDown(0) && !BlockedByGui()) SaveSkinSnapshot();
            if (Input.GetMouseButtonUp(0) && !BlockedByGui())
            {
                SaveSkinSnapshot();
                history.ClearRedo();
            }
        }

        public void Undo()
        {
            if (history.Undo()) Restore(history.Current!);
        }

        public void Redo()
        {
            if (history.Redo()) Restore(history.Current!);
        }

        private bool AllowDetection() =>
            pencil.gameObject.activeSelf || bucket.gameObject.activeSelf || eraser.gameObject.activeSelf;

        private bool BlockedByGui() => IsPointerOverUIObject();

        private bool IsPointerOverUIObject() => world.UI.IsPointerOverUI(Input.mousePosition);

        private void SaveSkinSnapshot()
        {
            var skin = new Color[64, 64];
            // Each face copies its cells: transparent black leaves the entry alone, a later face wins.
            foreach (var bp in bodyParts) bp.CopyInto(skin);
            history.Push(skin);
        }

        private void Restore(Color[,] skin)
        {
            foreach (var bp in bodyParts)
                for (int i = 0; i < bp.width; i++)
                    for (int j = 0; j < bp.height; j++)
                        RestoreColor(skin, bp, i, j);
        }

        private static void RestoreColor(Color[,] skin, BodyPart bp, int i, int j) =>
            bp.SetPixelColor(i, j, skin[bp.skinX + i, bp.skinY + j]);
    }
}
