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
            ("M", "Mirror painting"),
            ("P", "Layer to paint: as drawn, inner, clothing"),
            ("[ / ]", "Less / more noise for the noise brush"),
            ("Shift / Ctrl + pencil", "Darken / lighten the cells painted over"),
            ("H", "Show or hide body parts"),
            ("L", "Shaded or flat colours"),
            ("K", "Show or hide the cell grid"),
            ("A", "Slim or classic arms"),
            ("V", "Show or hide the texture view"),
            ("F1", "This list"),
            ("Tab, Shift+Tab, arrows", "Move between a dialog's buttons"),
            ("Enter, Space", "Press the chosen button"),
            ("Escape", "Close the open dialog; with none open, ask to leave"),
        }).ToArray();

        public void ClickButtonHelp()
        {
            scene.controller.sound.PlayClickSound();
            ToggleHelp();
        }

        public void ToggleHelp() => helpPanel.SetActive(!helpPanel.activeSelf);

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
            // An ad's card over the window takes every key until it is closed.
            if (Voxiderm.Platform.SimulatedAdNetwork.CardOpen(world)) return;
            if (input.GetKeyDown(KeyCode.F1)) { ClickButtonHelp(); return; }
            // An open dialog (the help panel among them) rests the shortcuts; a message card does not.
            if (world.UI.openScopes.Any(s => s.modal)) return;
            if (!scene.controller.AllowAction() || restWhileOpen.Any(o => o.activeInHierarchy)) return;
            var m = scene.view.masterCavas;
            bool ctrl = input.Control, shift = input.Shift;
            // Escape that no open panel took is the phone's back key: it asks whether to leave.
            if (input.GetKeyDown(KeyCode.Escape))
            {
                m.ShowExitPopup();
                return;
            }
            // Escape that no open panel took is the phone's back key: it asks whether to leave.
            if (input.GetKeyDown(KeyCode.Escape))
            {
                m.ShowExitPopup();
                return;
            }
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
            else if (input.GetKeyDown(KeyCode.M)) m.ClickButtonMirror();
            else if (input.GetKeyDown(KeyCode.P)) m.ClickButtonLayer();
            else if (input.TypedOrKey('[')) m.ChangeNoiseAmount(-1);
            else if (input.TypedOrKey(']')) m.ChangeNoiseAmount(1);
            else if (input.GetKeyDown(KeyCode.H)) m.ClickButtonBody();
            else if (input.GetKeyDown(KeyCode.L)) scene.controller.modelLook.ToggleShading();
            else if (input.GetKeyDown(KeyCode.K)) scene.controller.modelLook.ToggleGrid();
            else if (input.GetKeyDown(KeyCode.A)) m.ClickButtonArms();
            else if (input.GetKeyDown(KeyCode.V)) scene.controller.textureView.ClickButton();
            else if (input.TypedOrKey('+', KeyCode.Equals, KeyCode.KeypadPlus)) m.ClickButtonZoomIn();
            else if (input.TypedOrKey('-', KeyCode.Minus, KeyCode.KeypadMinus)) m.ClickButtonZoomOut();

            float wheel = input.mouseScrollDelta;
            if (wheel != 0 && !world.UI.IsPointerOverUI(input.mousePosition))
            {
                if (wheel > 0) m.ClickButtonZoomIn();
                else m.ClickButtonZoomOut();
            }
        }
    }
}
