using Main.View;
using Voxiderm.Engine;

namespace Voxiderm.Shell
{
    /// <summary>
    /// Keyboard and mouse-wheel shortcuts as paint programs have them; each calls the same handler
    /// as its toolbar button. They rest while a text field has the focus or a blocking panel is open.
    /// The keys of an open panel itself (its buttons, Enter, Escape) are the panel's own: see
    /// <see cref="Voxiderm.Engine.UI.FocusScope"/>.
    /// </summary>
    public sealed class ShortcutController : ShellElement
    {
        public SceneObject helpPanel = null!;
        /// <summary>Screens besides the blocking panels during which the shortcuts rest (file browser, rating prompt).</summary>
        public List<SceneObject> restWhileOpen = new();

        /// <summary>The commands whose keys this controller gives, each with the handler its button calls too.</summary>
        private readonly List<(Command command, Action run)> bindings = new();

        /// <summary>The chords without Ctrl, those with Shift first (Shift+H flips, H opens the body parts), made at the first key after a binding.</summary>
        private (KeyChord chord, Action run)[]? plainChords;

        /// <summary>Gives <paramref name="command"/>'s keys the handler <paramref name="run"/>, the one its button calls.</summary>
        public void Bind(Command command, Action run)
        {
            bindings.Add((command, run));
            plainChords = null;
        }

        public void ClickButtonHelp()
        {
            scene.controller.sound.PlayClickSound();
            ToggleHelp();
        }

        public void ToggleHelp() => helpPanel.SetActive(!helpPanel.activeSelf);

        private bool strokeHeld;

        /// <summary>
        /// True from a press of any mouse button away from the controls until every button is
        /// up again: a stroke, a turn or a move of the view, during which no shortcut acts, so none can
        /// switch the tool, open a panel or undo under a pencil that is still painting.
        /// </summary>
        private bool StrokeUnderWay(Input input)
        {
            if ((input.GetMouseButtonDown(0) || input.GetMouseButtonDown(1) || input.GetMouseButtonDown(2)) && !world.UI.pressOnUI) strokeHeld = true;
            if (!input.GetMouseButton(0) && !input.GetMouseButton(1) && !input.GetMouseButton(2)) strokeHeld = false;
            return strokeHeld;
        }

        protected override void Update()
        {
            var input = Input;
            bool stroke = StrokeUnderWay(input);
            // Ctrl+Q leaves whatever is open, as a close request of the window does: the program keeps
            // the skin in the final autosave once the frame loop has ended.
            if (CommandTable.Quit.Pressed(input))
            {
                world.Quit();
                return;
            }
            if (world.UI.focused != null) return;
            // An ad's card over the window takes every key until it is closed.
            if (world.UI.fullWindowOverlayOpen) return;
            var dialog = world.UI.openScopes.LastOrDefault(s => s.modal);
            // Escape first cancels what is under way (a shape being drawn: during its stroke too); only
            // with nothing under way, and no stroke, does it ask whether to leave.
            if (dialog == null && CommandTable.Exit.Pressed(input) && scene.controller.edits.cancels.CancelFirst()) return;
            if (stroke) return;
            // F1 opens the list over the editor or a message card, and closes it again; under another
            // open dialog it rests, as the list would open beneath that dialog.
            if (CommandTable.Help.Pressed(input))
            {
                if (dialog == null || dialog.transform.IsChildOf(helpPanel.transform)) ClickButtonHelp();
                return;
            }
            // An open dialog (the help panel among them) rests the shortcuts; a message card does not.
            if (dialog != null) return;
            if (!scene.controller.AllowAction() || restWhileOpen.Any(o => o.activeInHierarchy)) return;
            var m = scene.view.masterCavas;
            // Escape that no open panel took and that cancelled nothing under way (a floating piece, the
            // selection, a shape: the edits' cancel chain, asked above) is the phone's back key: it asks whether to leave.
            if (CommandTable.Exit.Pressed(input))
            {
                m.ShowExitPopup();
                return;
            }
            if (input.Control)
            {
                // A chord with Shift is tried before the same key without it (Ctrl+Shift+Z redoes, Ctrl+Z undoes).
                var chord = bindings.SelectMany(b => b.command.chords.Where(k => k.ctrl).Select(k => (k, b.run)))
                    .OrderByDescending(x => x.k.shift).FirstOrDefault(x => x.k.Pressed(input));
                chord.run?.Invoke();
                return;
            }
            // A chord with Shift (Shift+U) is tried before the tool's key and the keys without it.
            var shifted = bindings.FirstOrDefault(b => b.command.chords.Any(k => !k.ctrl && k.shift && k.Pressed(input))).run;
            var toolKey = ToolTable.Modes.FirstOrDefault(t => input.GetKeyDown(t.key));
            if (shifted != null) shifted();
            else if (toolKey != null) m.SwitchMode(toolKey);
            else
            {
                plainChords ??= bindings.SelectMany(b => b.command.chords.Where(k => !k.ctrl).Select(k => (k, b.run))).OrderByDescending(x => x.k.shift).ToArray();
                foreach (var (chord, run) in plainChords)
                    if (chord.Pressed(input))
                    {
                        run();
                        break;
                    }
            }

            // The wheel zooms where the pointer is, a step a notch, without the buttons' click; over the texture view it zooms that.
            float wheel = input.mouseScrollDelta;
            if (wheel != 0 && !world.UI.IsPointerOverUI(input.mousePosition) && !scene.controller.textureView.Owns(input.mousePosition))
                scene.controller.camera.ZoomAt(input.mousePosition, MathF.Sign(wheel));
        }
    }
}
