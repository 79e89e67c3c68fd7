using Voxiderm.Engine;

namespace Main.Controller
{
    /// <summary>Gives the whole face under the held pointer the paint colour.</summary>
    public sealed class BucketController : SceneElement
    {
        private RootController root = null!;

        protected override void Start() => root = scene.controller;

        protected override void Update()
        {
            if (IsPointerOverUIObject()) return;
            if (CellPick.UnderHeldPointer(world, root) is { } cell) { cell.parent.PainAllPixels(root.color.currentColor); root.color.RememberPaintedColor(root.color.currentColor); }
        }

        private bool IsPointerOverUIObject() => world.UI.IsPointerOverUI(Input.mousePosition);
    }

    /// <summary>Clears the cell under the held pointer: white on the inner layer, nothing on the clothing.</summary>
    public sealed class EraserController : SceneElement
    {
        private RootController root = null!;

        protected override void Start() => root = scene.controller;

        protected override void Update()
        {
            if (IsPointerOverUIObject()) return;
            CellPick.UnderHeldPointer(world, root)?.Erase();
        }

        private bool IsPointerOverUIObject() => world.UI.IsPointerOverUI(Input.mousePosition);
    }

    /// <summary>Takes the colour of the cell under the held pointer as the paint colour.</summary>
    public sealed class DropperController : SceneElement
    {
        private RootController root = null!;

        protected override void Start() => root = scene.controller;

        protected override void Update()
        {
            if (IsPointerOverUIObject()) return;
            var cell = CellPick.UnderHeldPointer(world, root);
            if (cell == null) return;
            var c = cell.GetColor();
            // A fully transparent cell has no colour to give: it picks opaque black.
            if (c.a == 0f) c = Color.Black;
            root.color.UpdateCurrentColor(c);
            scene.view.colorPickerNew.SyncOutsideColor(c);
        }

        private bool IsPointerOverUIObject() => world.UI.IsPointerOverUI(Input.mousePosition);
    }
}
