using Main.View;
using Voxiderm.Engine;

namespace Main.Controller
{
    /// <summary>
    /// Keyboard and mouse-wheel shortcuts as paint programs have them; each calls the same handler
    /// as its toolbar button. They rest while a text field has the focus or a blocking panel is open.
    /// The keys of an open panel itself (its buttons, Enter, Escape) are the panel's own: see
    /// <see cref="Voxiderm.Engine.UI.FocusScope"/>.
    /// </summary>
    public sealed class ShortcutController : SceneElement
    {
        public SceneObject helpPanel = null!;
        /// <summary>Screens besides the blocking panels during which the shortcuts rest (file browser, rating prompt).</summary>
        public List<SceneObject> restWhileOpen = new();

        public static readonly IReadOnlyList<(string keys, string what)> Shortcuts = new[]
        {
            ("B", "Pencil"),
            ("G", "Fill a face"),
            ("E", "Eraser"),
            ("I", "Pick a colour"),
            ("R", "Orbit the view"),
            ("Ctrl+N", "New skin"),
            ("Ctrl+S", "Export the skin"),
            ("Ctrl+Z", "Undo"),
            ("Ctrl+Y, Ctrl+Shift+Z", "Redo"),
            ("+ / −, mouse wheel", "Zoom in / out"),
            ("C", "Show or hide the clothing layer"),
            ("H", "Show or hide body parts"),
            ("F1", "This list"),
            ("Tab, Shift+Tab, arrows", "Move between a dialog's buttons"),
            ("Enter, Space", "Press the chosen button"),
            ("Escape", "Close the open dialog or message"),
        };

        public void ClickButtonHelp()
        {
            scene.controller.sound.PlayClickSound();
            ToggleHelp();
        }

        public void ToggleHelp() => helpPanel.SetActive(!helpPanel.activeSelf);

        protected override void Update()
        {
            if (world.UI.focused != null) return;
            var input = Input;
            if (input.GetKeyDown(KeyCode.F1)) { ClickButtonHelp(); return; }
            // An open dialog (the help panel among them) rests the shortcuts; a message card does not.
            if (world.UI.openScopes.Any(s => s.modal)) return;
            if (!scene.controller.AllowAction() || restWhileOpen.Any(o => o.activeInHierarchy)) return;
            var m = scene.view.masterCavas;
            bool ctrl = input.Control, shift = input.Shift;
            if (ctrl)
            {
                if (input.GetKeyDown(KeyCode.Z) && shift) m.ClickButtonRedo();
                else if (input.GetKeyDown(KeyCode.Z)) m.ClickButtonUndo();
                else if (input.GetKeyDown(KeyCode.Y)) m.ClickButtonRedo();
                else if (input.GetKeyDown(KeyCode.N)) m.ClickButtonNew();
                else if (input.GetKeyDown(KeyCode.S)) m.ClickButtonSave();
                return;
            }
            if (input.GetKeyDown(KeyCode.B)) m.ClickButtonPencil();
            else if (input.GetKeyDown(KeyCode.G)) m.ClickButtonBucket();
            else if (input.GetKeyDown(KeyCode.E)) m.ClickButtonEraser();
            else if (input.GetKeyDown(KeyCode.I)) m.ClickButtonDropper();
            else if (input.GetKeyDown(KeyCode.R)) m.ClickButtonRotate();
            else if (input.GetKeyDown(KeyCode.C)) m.ClickButtonClothing();
            else if (input.GetKeyDown(KeyCode.H)) m.ClickButtonBody();
            else if (input.GetKeyDown(KeyCode.Equals) || input.GetKeyDown(KeyCode.KeypadPlus)) m.ClickButtonZoomIn();
            else if (input.GetKeyDown(KeyCode.Minus) || input.GetKeyDown(KeyCode.KeypadMinus)) m.ClickButtonZoomOut();

            float wheel = input.mouseScrollDelta;
            if (wheel != 0 && !world.UI.IsPointerOverUI(input.mousePosition))
            {
                if (wheel > 0) m.ClickButtonZoomIn();
                else m.ClickButtonZoomOut();
            }
        }
    }
}
