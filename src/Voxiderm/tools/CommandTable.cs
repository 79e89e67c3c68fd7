using Voxiderm.Engine;

namespace Voxiderm.Tools
{
    /// <summary>
    /// One way to give a command from the keyboard: a key (with Ctrl, and Shift, when the chord needs
    /// them), or a character typed by whichever key types it in the layout, or a gesture that another
    /// part of the editor handles and that is only named here.
    /// </summary>
    public sealed record KeyChord(string label, KeyCode[] keys, char typed = '\0', bool ctrl = false, bool shift = false)
    {
        public static KeyChord Key(KeyCode key) => new(key.ToString(), [key]);
        public static KeyChord Ctrl(KeyCode key, bool shift = false) => new(shift ? $"Ctrl+Shift+{key}" : $"Ctrl+{key}", [key], ctrl: true, shift: shift);
        public static KeyChord Shifted(KeyCode key) => new($"Shift+{key}", [key], shift: true);
        /// <summary>A character, which some layouts type with Shift; <paramref name="keys"/> give it too.</summary>
        public static KeyChord Typed(char c, string label, params KeyCode[] keys) => new(label, keys, c);
        public static KeyChord Gesture(string label) => new(label, []);

        public bool Pressed(Input input)
        {
            if ((ctrl && !input.Control) || (shift && !input.Shift)) return false;
            return typed != '\0' ? input.TypedOrKey(typed, keys) : keys.Any(input.GetKeyDown);
        }
    }

    /// <summary>
    /// A command of the editor: what its button's tooltip says and the keys that give it, the first of
    /// which the tooltip names.
    /// </summary>
    public sealed record Command(string label, params KeyChord[] chords)
    {
        /// <summary>The key that the tooltip, the tutorial and the help list name first.</summary>
        public string keyLabel => chords.Length > 0 ? chords[0].label : "";
        /// <summary>Every way to give the command, as the list of shortcuts shows them.</summary>
        public string keysLabel => string.Join(", ", chords.Select(c => c.label));
        public string tooltip => chords.Length > 0 ? $"{label} ({keyLabel})" : label;
        public bool Pressed(Input input) => chords.Any(c => c.Pressed(input));
    }

    /// <summary>
    /// The editor's commands besides the tool modes, with their keys: the command bar's buttons and
    /// the keys without a button. The tooltips, the shortcuts, the list of shortcuts and the tutorial
    /// all read this table and <see cref="ToolTable"/>, so each key is named here once.
    /// </summary>
    public static class CommandTable
    {
        public static readonly Command Menu = new("Menu: rate, about, how to use, share, save a picture");
        public static readonly Command New = new("New skin", KeyChord.Ctrl(KeyCode.N));
        public static readonly Command Open = new("Open a skin file", KeyChord.Ctrl(KeyCode.O));
        public static readonly Command Save = new("Save the skin to its file", KeyChord.Ctrl(KeyCode.S));
        public static readonly Command SaveAs = new("Save the skin as a new file", KeyChord.Ctrl(KeyCode.S, shift: true));
        public static readonly Command Export = new("Export skin", KeyChord.Ctrl(KeyCode.E));
        public static readonly Command Undo = new("Undo", KeyChord.Ctrl(KeyCode.Z));
        public static readonly Command Redo = new("Redo", KeyChord.Ctrl(KeyCode.Y), KeyChord.Ctrl(KeyCode.Z, shift: true));
        public static readonly Command History = new("Show or hide the history", KeyChord.Ctrl(KeyCode.H));
        public static readonly Command ZoomIn = new("Zoom in", KeyChord.Typed('+', "+", KeyCode.Equals, KeyCode.KeypadPlus));
        public static readonly Command ZoomOut = new("Zoom out", KeyChord.Typed('-', "−", KeyCode.Minus, KeyCode.KeypadMinus));
        public static readonly Command Home = new("Back to the start view", KeyChord.Key(KeyCode.Home));
        public static readonly Command Views = new("Views: front, back, sides, top, bottom");
        // The keypad's views, as 3D programs have them: Ctrl looks from the opposite side.
        public static readonly Command ViewFront = new("Front view", Keypad(KeyCode.Keypad1, "1"));
        public static readonly Command ViewBack = new("Back view", Keypad(KeyCode.Keypad1, "1", ctrl: true));
        public static readonly Command ViewRight = new("Right side view", Keypad(KeyCode.Keypad3, "3"));
        public static readonly Command ViewLeft = new("Left side view", Keypad(KeyCode.Keypad3, "3", ctrl: true));
        public static readonly Command ViewTop = new("Top view", Keypad(KeyCode.Keypad7, "7"));
        public static readonly Command ViewBottom = new("Bottom view", Keypad(KeyCode.Keypad7, "7", ctrl: true));
        public static readonly Command Body = new("Body parts: show, hide, copy a limb", KeyChord.Key(KeyCode.H));
        public static readonly Command Clothing = new("Show or hide the clothing layer", KeyChord.Key(KeyCode.C));
        public static readonly Command Arms = new("Slim or classic arms", KeyChord.Key(KeyCode.A));
        public static readonly Command Mirror = new("Mirror painting", KeyChord.Key(KeyCode.M));
        public static readonly Command Layer = new("Layer to paint", KeyChord.Key(KeyCode.P));
        public static readonly Command TextureView = new("Show or hide the texture view", KeyChord.Key(KeyCode.V));
        public static readonly Command TextureFullHeight = new("Texture view at the window's full height", KeyChord.Key(KeyCode.F));
        /// <summary>
        /// The texture view fitted to its panel (0) and at 1, 2, 4 and 8 window pixels a texel, on Ctrl and
        /// the main row's digit keys by their place (the digits alone are the brush sizes).
        /// </summary>
        public static readonly (Command command, int pixels)[] SheetZooms = new[] { 0, 1, 2, 4, 8 }
            .Select(n => (new Command(n == 0 ? "Texture view: fit the sheet" : $"Texture view: {n} pixel{(n > 1 ? "s" : "")} a texel",
                new KeyChord($"Ctrl+{n}", [KeyCode.MainRow0 + n], ctrl: true)), n)).ToArray();
        public static readonly Command Palette = new("Show or hide the palette", KeyChord.Key(KeyCode.Q));
        public static readonly Command Layers = new("Show or hide the layers panel", KeyChord.Shifted(KeyCode.L));
        public static readonly Command Help = new("Keyboard shortcuts", KeyChord.Key(KeyCode.F1));
        public static readonly Command Tutorial = new("Tutorial: the tools and their keys");
        public static readonly Command Theme = new("Colour theme");
        public static readonly Command Games = new("More games");
        public static readonly Command Ad = new("Watch an ad: it keeps Voxiderm free");
        public static readonly Command Colour = new("Paint colour");
        public static readonly Command SwapColours = new("Swap the paint colour and the second colour", KeyChord.Key(KeyCode.X));

        public static readonly Command SmallerBrush = new("Smaller brush", KeyChord.Typed('[', "["));
        public static readonly Command LargerBrush = new("Larger brush", KeyChord.Typed(']', "]"));
        // The characters Shift types on the bracket keys of most layouts; where { and } have keys of their own, those.
        public static readonly Command LessNoise = new("Less noise", KeyChord.Typed('{', "Shift+["));
        public static readonly Command MoreNoise = new("More noise", KeyChord.Typed('}', "Shift+]"));
        /// <summary>The brush sizes 1, 2 and 3 at once, on the main row's digit keys by their place, whatever the layout types there.</summary>
        public static readonly Command[] BrushSizes = Enumerable.Range(1, 3)
            .Select(n => new Command($"Brush size {n}", new KeyChord($"{n}", [KeyCode.MainRow0 + n]))).ToArray();
        public static readonly Command SwitchShape = new("Switch between the rectangle and the ellipse", new KeyChord("Shift+U", [KeyCode.U], shift: true));
        public static readonly Command ShapeFill = new("Outlined or filled shapes");
        public static readonly Command AlphaLock = new("Alpha lock: paint only the cells that are not see-through", KeyChord.Typed('/', "/", KeyCode.Slash));
        public static readonly Command Quit = new("Quit Voxiderm, keeping the skin", KeyChord.Ctrl(KeyCode.Q));
        public static readonly Command Shading = new("Shaded or flat colours", KeyChord.Key(KeyCode.L));
        public static readonly Command Grid = new("Show or hide the cell grid, on the model and the texture view", KeyChord.Key(KeyCode.K));
        public static readonly Command Pose = new("Painting pose: arms and legs apart", KeyChord.Key(KeyCode.O));
        public static readonly Command Walk = new("Walk preview, until W again or a stroke", KeyChord.Key(KeyCode.W));
        // The selection's: the content of a selection, and a floating piece, from the keyboard.
        public static readonly Command SelectAll = new("Select the whole layer to paint", KeyChord.Ctrl(KeyCode.A));
        public static readonly Command Deselect = new("Drop the selection (a floating piece is placed)", KeyChord.Ctrl(KeyCode.D));
        public static readonly Command Copy = new("Copy the selection", KeyChord.Ctrl(KeyCode.C));
        public static readonly Command Cut = new("Cut the selection", KeyChord.Ctrl(KeyCode.X));
        public static readonly Command Paste = new("Paste as a floating piece at the pointer", KeyChord.Ctrl(KeyCode.V));
        public static readonly Command ClearSelection = new("Clear the selection", KeyChord.Key(KeyCode.Delete));
        public static readonly Command PlacePiece = new("Place the floating piece", new KeyChord("Enter", [KeyCode.Return, KeyCode.KeypadEnter]));
        public static readonly Command MoveSelection = new("Move the selection's content a texel (Shift: eight)",
            new KeyChord("arrows", [KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow]));
        public static readonly Command FlipHorizontally = new("Flip the selection horizontally", KeyChord.Shifted(KeyCode.H));
        public static readonly Command FlipVertically = new("Flip the selection vertically", KeyChord.Shifted(KeyCode.V));
        public static readonly Command Turn = new("Turn a square selection a quarter turn clockwise", KeyChord.Shifted(KeyCode.T));

        /// <summary>Escape that no open panel took: first what is under way is cancelled; with nothing, the phone's back key.</summary>
        public static readonly Command Exit = new("Leave Voxiderm", KeyChord.Key(KeyCode.Escape));

        // Gestures that the camera, the pencil and the dialogs' own keys handle, named for the list.
        public static readonly Command OrbitAnyMode = new("Orbit the view in every mode", KeyChord.Gesture("Right-drag"));
        public static readonly Command PanAnyMode = new("Move the view in every mode", KeyChord.Gesture("Middle-drag"), KeyChord.Gesture("Shift+right-drag"));
        public static readonly Command SpacePan = new("Move the view, whatever the tool", KeyChord.Gesture("Space+drag"));
        public static readonly Command SameColourFill = new("Fill the joined cells of one colour, across the faces", KeyChord.Gesture("Shift + bucket"));
        public static readonly Command ReplaceColour = new("Replace a colour on its layer, on every part", KeyChord.Gesture("Ctrl + bucket"));
        public static readonly Command PickWithAlt = new("Pick the colour under the pointer, keeping the tool", KeyChord.Gesture("Alt+click"));
        public static readonly Command PencilShades = new("Lighten / darken the cells painted over", KeyChord.Gesture("Ctrl / Ctrl+Shift + pencil"));
        public static readonly Command Line = new("Line from the last cell (Shift shows it)", KeyChord.Gesture("Shift+click"));
        public static readonly Command DialogMove = new("Move between a dialog's buttons", KeyChord.Gesture("Tab"), KeyChord.Gesture("Shift+Tab"), KeyChord.Gesture("arrows"));
        public static readonly Command DialogPress = new("Press the chosen button", KeyChord.Gesture("Enter"), KeyChord.Gesture("Space"));

        /// <summary>The list of shortcuts: the tool modes in their toggle order, then the commands, as keys and what they do.</summary>
        public static IReadOnlyList<(string keys, string what)> HelpRows => ToolTable.ToggleOrder.Select(t => (t.keyLabel, t.name)).Concat(new[]
        {
            // Each row fits one line of its column: rows of one kind share a line.
            ($"{New.keyLabel} / {Open.keyLabel}", "New skin / open a skin file"),
            ($"{Save.keyLabel} / {SaveAs.keyLabel}", "Save to its file / as a new file"),
            (Export.keyLabel, "Export the skin to the game or the gallery"),
            Row(Undo),
            Row(Redo),
            (History.keyLabel, "The history: every step, a click on one goes back to it"),
            ($"{ZoomIn.keyLabel} / {ZoomOut.keyLabel}, Mouse wheel", "Zoom toward the middle / the pointer"),
            Row(OrbitAnyMode),
            Row(PanAnyMode),
            Row(SpacePan),
            Row(Home),
            ($"{ViewFront.keyLabel} / {Digit(ViewRight)} / {Digit(ViewTop)}", "Front / right side / top view"),
            ($"{ViewBack.keyLabel} / {Digit(ViewLeft)} / {Digit(ViewBottom)}", "Back / left side / bottom view"),
            ($"{Clothing.keyLabel} / {Body.keyLabel}", "Clothing layer / body parts: hide, copy a limb"),
            Row(Mirror),
            (Layer.keysLabel, "Layer to paint: as drawn, inner, clothing"),
            ($"{SmallerBrush.keyLabel} / {LargerBrush.keyLabel}, {string.Join(" / ", BrushSizes.Select(b => b.keyLabel))}", $"Brush size 1–{CellEdits.MaxBrushSize}: pencil, eraser, noise"),
            ($"{LessNoise.keyLabel} / {MoreNoise.keyLabel}", "Less / more noise for the noise brush"),
            Row(Line),
            (SwitchShape.keyLabel, "Rectangle / ellipse, in turn"),
            (AlphaLock.keyLabel, "Alpha lock: see-through cells stay so"),
            Row(SwapColours),
            Row(PickWithAlt),
            Row(PencilShades),
            Row(SameColourFill),
            Row(ReplaceColour),
            ($"{Shading.keyLabel} / {Grid.keyLabel}", "Shaded or flat colours / the cell grid"),
            Row(Arms),
            ($"{Pose.keyLabel} / {Walk.keyLabel}", "Painting pose, limbs apart / walk preview"),
            Row(TextureView),
            Row(TextureFullHeight),
            (string.Join(" / ", SheetZooms.Select(z => z.command.keyLabel)), "Texture view: fit the sheet / 1, 2, 4, 8 pixels a texel (at the pointer over it)"),
            ($"{SelectAll.keyLabel} / {Deselect.keyLabel}", "Select the whole layer / drop the selection"),
            ($"{Copy.keyLabel} / {Cut.keyLabel} / {Paste.keyLabel}", "Copy / cut / paste, floating until Enter"),
            ($"{ClearSelection.keyLabel}, {MoveSelection.keyLabel}", "Clear / move the selection (Shift: 8 texels)"),
            ($"{FlipHorizontally.keyLabel} / {FlipVertically.keyLabel} / {Turn.keyLabel}", "Flip left to right / top to bottom; a quarter turn"),
            Row(Palette),
            Row(Layers),
            (Help.keyLabel, "This list"),
            Row(DialogMove),
            Row(DialogPress),
            Row(Quit),
            (Exit.keyLabel, "Cancel what is under way: a floating piece, the selection, a shape, a line shown"),
            ($"{Exit.keyLabel} again", "Close the dialog; with none open, ask to leave"),
        }).ToArray();

        private static (string keys, string what) Row(Command c) => (c.keysLabel, c.label);

        /// <summary>The keypad's digit of a view's key, for a row that names the keypad once.</summary>
        private static char Digit(Command view) => view.keyLabel[^1];

        private static KeyChord Keypad(KeyCode key, string digit, bool ctrl = false) =>
            new(ctrl ? $"Ctrl+Keypad {digit}" : $"Keypad {digit}", [key], ctrl: ctrl);
    }
}
