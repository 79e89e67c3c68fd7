using Main.View;
using Voxiderm.Engine;

namespace Main.Controller
{
    /// <summary>
    /// Keyboard and mouse-wheel shortcuts as paint programs have them; each calls the same handler
    /// as its toolbar button. They rest while a text field has the focus or a blocking panel is open.
    /// </summary>
    public sealed class ShortcutController : SceneElement
    {
        public SceneObject helpPanel = null!;
        /// <summary>Screens besides the blocking panels during which the shortcuts rest (file browser, rating prompt).</summary>
        public List<SceneObject> restWhileOpen = new();

        public static readonly IReadOnlyList<(string keys, string what)> Shortcuts = ToolTable.ToggleOrder.Select(t => (t.keyLabel, t.name)).Concat(new[]
        {
            ("Ctrl+N", "New skin"),
            ("Ctrl+S", "Export the skin"),
            ("Ctrl+Z", "Undo"),
            ("Ctrl+Y, Ctrl+Shift+Z", "Redo"),
            ("+ / −, mouse wheel", "Zoom in / out"),
            ("Right-drag", "Orbit the view in every mode"),
            ("Home", "Back to the start view"),
            ("C", "Show or hide the clothing layer"),
            ("H", "Show or hide body parts"),
            ("V", "Show or hide the texture view"),
            ("Escape", "Close the open panel"),
            ("F1", "This list"),
        }).ToArray();

        public void ClickButtonHelp()
        {
            scene.controller.sound.PlayClickSound();
            ToggleHelp();
        }

        public void ToggleHelp() => helpPanel.SetActive(!helpPanel.activeSelf);

        private void CloseTopPanel()
        {
            var v = scene.view;
            if (v.colorPickerNew.gameObject.activeSelf) v.colorPickerNew.ClickButtonCancel();
            else if (v.colorGridCanvas.gameObject.activeSelf) v.colorGridCanvas.ClickButtonCancel();
            else if (v.colorOptionCanvas.gameObject.activeSelf) v.colorOptionCanvas.ClickButtonCancel();
            else if (v.bodyPartsViewer.gameObject.activeSelf) v.bodyPartsViewer.ClickButtonOk();
            else if (v.saveCharacter.gameObject.activeSelf) v.saveCharacter.ClickCloseButton();
            else if (v.newCharacter.gameObject.activeSelf) v.newCharacter.ClickButtonCancel();
        }

        private bool strokeHeld;

        /// <summary>
        /// True from a press of the left or right button away from the controls until every button is
        /// up again: a stroke or a drag on the model, during which no shortcut acts, so none can
        /// switch the tool, open a panel or undo under a pencil that is still painting.
        /// </summary>
        private bool StrokeUnderWay(Input input)
        {
            if ((input.GetMouseButtonDown(0) || input.GetMouseButtonDown(1)) && !world.UI.IsPointerOverUI(input.mousePosition)) strokeHeld = true;
            if (!input.GetMouseButton(0) && !input.GetMouseButton(1)) strokeHeld = false;
            return strokeHeld;
        }

        protected override void Update()
        {
            var input = Input;
            if (StrokeUnderWay(input)) return;
            if (world.UI.focused != null) return;
            if (input.GetKeyDown(KeyCode.F1)) { ClickButtonHelp(); return; }
            if (helpPanel.activeSelf)
            {
                if (input.GetKeyDown(KeyCode.Escape)) helpPanel.SetActive(false);
                return;
            }
            // Escape answers the topmost panel as its cancel button would, unless a text field just used it.
            if (input.GetKeyDown(KeyCode.Escape) && world.UI.unfocusFrame != Time.frameCount)
            {
                CloseTopPanel();
                return;
            }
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
            var toolKey = ToolTable.Modes.FirstOrDefault(t => input.GetKeyDown(t.key));
            if (toolKey != null) toolKey.click(m)();
            else if (input.GetKeyDown(KeyCode.C)) m.ClickButtonClothing();
            else if (input.GetKeyDown(KeyCode.Home)) m.ClickButtonHome();
            else if (input.GetKeyDown(KeyCode.H)) m.ClickButtonBody();
            else if (input.GetKeyDown(KeyCode.V)) scene.controller.textureView.ClickButton();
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
