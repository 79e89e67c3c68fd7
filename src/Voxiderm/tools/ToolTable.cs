using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;

namespace Main.Controller
{
    /// <summary>What the outline under the pointer shows for a tool.</summary>
    public enum ToolOutline { None, Cell, Face }

    /// <summary>A field of the toolbar that holds a mode's button.</summary>
    public delegate ref CircleButton ButtonField(MasterCanvas toolbar);

    /// <summary>
    /// One tool mode: its controller, its button on the tool bar and in the toggle group, its
    /// shortcut, what it outlines and whether its strokes change the skin (and so enter the history).
    /// </summary>
    public sealed record ToolMode(
        string name,
        string buttonName,
        Func<Texture2D> icon,
        string tooltip,
        KeyCode key,
        string keyLabel,
        ToolOutline outline,
        bool changesSkin,
        int toggleSlot,
        Func<RootController, Component> controller,
        ButtonField button,
        Func<MasterCanvas, Action> click);

    /// <summary>
    /// The tool modes, in the order of the tool bar from the top (the orbit camera first). The
    /// toolbar, its toggle group, the shortcuts, the outline under the pointer and the history all
    /// read this table.
    /// </summary>
    public static class ToolTable
    {
        public static readonly ToolMode Orbit = new("Orbit the view", "Button Rotate", () => Icons.Rotate, "Orbit (R): drag to turn the view",
            KeyCode.R, "R", ToolOutline.None, false, 4, c => c.camera, m => ref m.buttonRotate, m => m.ClickButtonRotate);
        public static readonly ToolMode Pencil = new("Pencil", "Button Pencil", () => Icons.Pencil, "Pencil (B)",
            KeyCode.B, "B", ToolOutline.Cell, true, 0, c => c.pencil, m => ref m.buttonPencil, m => m.ClickButtonPencil);
        public static readonly ToolMode Bucket = new("Fill a face", "Button Bucket", () => Icons.Bucket, "Fill a face (G)",
            KeyCode.G, "G", ToolOutline.Face, true, 1, c => c.bucket, m => ref m.buttonBucket, m => m.ClickButtonBucket);
        public static readonly ToolMode Eraser = new("Eraser", "Button Eraser", () => Icons.Eraser, "Eraser (E)",
            KeyCode.E, "E", ToolOutline.Cell, true, 3, c => c.eraser, m => ref m.buttonEraser, m => m.ClickButtonEraser);
        public static readonly ToolMode Dropper = new("Pick a colour", "Button Dropper", () => Icons.Dropper, "Pick a colour (I)",
            KeyCode.I, "I", ToolOutline.Cell, false, 2, c => c.dropper, m => ref m.buttonDropper, m => m.ClickButtonDropper);
        public static readonly ToolMode Noise = new("Noise brush", "Button Noise", () => Icons.Noise, "Noise brush (N): [ and ] change how much",
            KeyCode.N, "N", ToolOutline.Cell, true, 5, c => c.noise, m => ref m.buttonNoise, m => m.ClickButtonNoise);

        /// <summary>Every mode, top of the tool bar first.</summary>
        public static readonly IReadOnlyList<ToolMode> Modes = new[] { Orbit, Pencil, Bucket, Eraser, Dropper, Noise };

        /// <summary>The modes in the order of the toggle group's slots: pencil, bucket, dropper, eraser, orbit, noise.</summary>
        public static readonly IReadOnlyList<ToolMode> ToggleOrder = Modes.OrderBy(m => m.toggleSlot).ToArray();

        /// <summary>The mode whose controller is active, or null.</summary>
        public static ToolMode? Active(RootController root) =>
            Modes.FirstOrDefault(m => m.controller(root).gameObject.activeSelf);
    }
}
