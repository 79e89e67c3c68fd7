using Voxiderm.Engine;

namespace Voxiderm.Tools
{
    /// <summary>What the outline under the pointer shows for a tool: nothing, the cell, the brush's square of cells, or the face.</summary>
    public enum ToolOutline { None, Cell, Brush, Face }

    /// <summary>
    /// One tool mode: its controller, its button on the tool bar and in the toggle group, its
    /// shortcut, what it outlines and whether its strokes change the skin (and so enter the history,
    /// as steps named <see cref="stepLabel"/> unless the stroke names itself). The tooltip names the
    /// mode by its short label and its key, then the hint.
    /// </summary>
    public sealed record ToolMode(
        string name,
        string buttonName,
        Func<Texture2D> icon,
        string label,
        string hint,
        KeyCode key,
        ToolOutline outline,
        bool changesSkin,
        int toggleSlot,
        Func<ToolSet, Component> controller,
        string? step = null)
    {
        public string keyLabel => key.ToString();
        /// <summary>What the history calls a stroke of this tool: the tool's label unless it has a shorter one for it.</summary>
        public string stepLabel => step ?? label;
        public string tooltip => $"{label} ({keyLabel}){hint}";
    }

    /// <summary>
    /// The tool modes, in the order of the tool bar from the top (the orbit camera first). The
    /// toolbar, its toggle group, the shortcuts, the list of shortcuts, the tutorial, the outline
    /// under the pointer and the history all read this table.
    /// </summary>
    public static class ToolTable
    {
        public static readonly ToolMode Orbit = new("Orbit the view", "Button Rotate", () => Icons.Rotate, "Orbit", ": drag to turn the view",
            KeyCode.R, ToolOutline.None, false, 4, c => c.camera);
        public static readonly ToolMode Pencil = new("Pencil", "Button Pencil", () => Icons.Pencil, "Pencil", BrushHint,
            KeyCode.B, ToolOutline.Brush, true, 0, c => c.pencil);
        public static readonly ToolMode Bucket = new("Fill a face", "Button Bucket", () => Icons.Bucket, "Fill a face", "",
            KeyCode.G, ToolOutline.Face, true, 1, c => c.bucket, step: "Fill");
        public static readonly ToolMode Eraser = new("Eraser", "Button Eraser", () => Icons.Eraser, "Eraser", BrushHint,
            KeyCode.E, ToolOutline.Brush, true, 3, c => c.eraser);
        public static readonly ToolMode Dropper = new("Pick a colour", "Button Dropper", () => Icons.Dropper, "Pick a colour", "",
            KeyCode.I, ToolOutline.Cell, false, 2, c => c.dropper);
        public static readonly ToolMode Noise = new("Noise brush", "Button Noise", () => Icons.Noise, "Noise brush",
            $"{BrushHint}, {CommandTable.LessNoise.keyLabel} and {CommandTable.MoreNoise.keyLabel} how much noise",
            KeyCode.N, ToolOutline.Brush, true, 5, c => c.noise);
        public static readonly ToolMode Select = new("Select a rectangle", "Button Select", () => Icons.Select, "Select",
            ": drag on the texture view or on a face; drag inside to move", KeyCode.S, ToolOutline.Cell, false, 6, c => c.select);
        public static readonly ToolMode Shape = new("Rectangle or ellipse", "Button Shape", () => Icons.Rectangle, "Rectangle or ellipse",
            $": {CommandTable.SwitchShape.keyLabel} switches between them, Shift held keeps it square or round",
            KeyCode.U, ToolOutline.Cell, true, 7, c => c.shape);

        private static string BrushHint => $": {CommandTable.SmallerBrush.keyLabel} and {CommandTable.LargerBrush.keyLabel} change the brush size";

        /// <summary>Every mode, top of the tool bar first.</summary>
        public static readonly IReadOnlyList<ToolMode> Modes = new[] { Orbit, Pencil, Bucket, Eraser, Dropper, Noise, Select, Shape };

        /// <summary>The modes in the order of the toggle group's slots: pencil, bucket, dropper, eraser, orbit, noise, select, shape.</summary>
        public static readonly IReadOnlyList<ToolMode> ToggleOrder = Modes.OrderBy(m => m.toggleSlot).ToArray();

        /// <summary>The mode whose controller is active, or null.</summary>
        public static ToolMode? Active(ToolSet tools) =>
            Modes.FirstOrDefault(m => m.controller(tools).gameObject.activeSelf);
    }
}
