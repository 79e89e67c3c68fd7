namespace Voxiderm.Authoring;

using Main.Controller;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

/// <summary>The tutorial that the menu and the toolbar open: the tools and commands with their icons and keys, and the main shortcuts.</summary>
public static class TutorialBuilder
{
    /// <summary>The tools and commands the tutorial shows, each with its icon, its name and key, and one line.</summary>
    public static IReadOnlyList<(Func<Texture2D> icon, string name, string line)> TutorialTools { get; } = new (Func<Texture2D>, string, string)[]
    {
        Tool(ToolTable.Pencil, "Paints the cells you drag over; Shift+click draws a line, Ctrl lightens, Ctrl+Shift darkens."),
        Tool(ToolTable.Bucket, "Fills one face; with Shift, one colour's joined cells across the faces; with Ctrl, that colour on every part."),
        Tool(ToolTable.Eraser, "See-through on the clothing, opaque white on the inner layer (the game shows a see-through inner texel black)."),
        Tool(ToolTable.Dropper, "Takes the colour of a cell as the paint colour."),
        Tool(ToolTable.Noise, $"Paints the colour a little lighter or darker per cell; {CommandTable.LessNoise.keyLabel} and {CommandTable.MoreNoise.keyLabel} set how much."),
        Tool(ToolTable.Orbit, "Drag to turn the model. Right-drag turns it with any tool."),
        Tool(ToolTable.Select, $"Drag a rectangle on a face or the texture view; {CommandTable.Copy.keyLabel}, {CommandTable.Paste.keyLabel}, arrows move it."),
        Tool(ToolTable.Shape, $"Drag corner to corner; {CommandTable.SwitchShape.keyLabel} switches, Shift squares it, the toggle beside fills it."),
        (() => Icons.Undo, $"Undo, redo ({CommandTable.Undo.keyLabel}, {CommandTable.Redo.keyLabel})", "Steps back and forward through your changes."),
        (() => Icons.MirrorPaint, $"Mirror ({CommandTable.Mirror.keyLabel})", "Every change is made on the other side of the model too."),
        (() => Icons.Layer, $"Layer to paint ({CommandTable.Layer.keyLabel})", "As drawn, only the inner layer, or only the clothing."),
        (() => Icons.TextureView, $"Texture view ({CommandTable.TextureView.keyLabel})", "The skin as a flat picture beside the model; paint on either."),
        (() => Icons.Clothing, $"Clothing ({CommandTable.Clothing.keyLabel})", "Shows or hides the clothing layer over the inner one."),
        (() => Icons.Body, $"Body parts ({CommandTable.Body.keyLabel})", "Hides parts of the model, to paint what they cover; copies a limb to its twin."),
        (() => Icons.Pose, $"Pose, walk ({CommandTable.Pose.keyLabel}, {CommandTable.Walk.keyLabel})", "Spreads the arms and legs to paint their inner sides; plays a walk."),
    };

    private static (Func<Texture2D> icon, string name, string line) Tool(ToolMode mode, string line) => (mode.icon, $"{mode.label} ({mode.keyLabel})", line);

    /// <summary>The line of main shortcuts below the tools.</summary>
    public static string TutorialShortcuts =>
        $"{CommandTable.New.keyLabel} a new skin  ·  {CommandTable.Open.keyLabel} open  ·  {CommandTable.Save.keyLabel} save  ·  {CommandTable.SaveAs.keyLabel} save as  ·  {CommandTable.Export.keyLabel} export  ·  "
        + $"{CommandTable.ZoomIn.keyLabel} and {CommandTable.ZoomOut.keyLabel} or the wheel zoom\n"
        + $"{CommandTable.SmallerBrush.keyLabel} {CommandTable.LargerBrush.keyLabel} brush size  ·  {CommandTable.AlphaLock.keyLabel} alpha lock  ·  {CommandTable.SwapColours.keyLabel} swaps the two colours  ·  "
        + $"{CommandTable.PickWithAlt.keyLabel} picks a colour  ·  {CommandTable.SpacePan.keyLabel} moves the view\n"
        + $"{CommandTable.Home.keyLabel} the start view  ·  {CommandTable.Arms.keyLabel} slim or classic arms  ·  {CommandTable.Shading.keyLabel} shaded or flat  ·  "
        + $"{CommandTable.Grid.keyLabel} the cell grid  ·  {CommandTable.Quit.keyLabel} quits\n{CommandTable.Help.keyLabel} every shortcut  ·  "
        + $"{CommandTable.Exit.keyLabel} cancels a shape, closes a panel, or with none open asks whether to leave";

    public static SceneObject Build(SceneContext c)
    {
        const float w = 1000, h = 660, columnWidth = (w - 64) / 2, rowHeight = 64;
        var (screen, card, close) = MenuBuilder.Panel(c, "Tutorial", "Tutorial", w, h);
        int perColumn = (TutorialTools.Count + 1) / 2;
        for (int k = 0; k < TutorialTools.Count; k++)
        {
            var (icon, name, line) = TutorialTools[k];
            float x = 32 + k / perColumn * columnWidth, y = 80 + k % perColumn * rowHeight;
            var row = Ui.Node("Tool " + name, card, r => r.At(new(0, 0), new(0, 0), new(x, y), new(columnWidth - 16, rowHeight - 8)));
            var badge = Ui.Node("Badge", row.transform, r => r.At(new(0, 0.5f), new(0, 0.5f), new(0, 0), new(48, 48))).AddComponent<Image>();
            badge.shape = ImageShape.Circle;
            badge.color = Look.ToolbarButton;
            badge.raycastTarget = false;
            var picture = Ui.Node("Icon", badge.transform, r => r.Stretch(8, 8, 8, 8)).AddComponent<Image>();
            picture.sprite = icon();
            picture.raycastTarget = false;
            Ui.Label(row.transform, name, Look.BodySize - 1, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(62, 2), new(columnWidth - 80, 24)), name: "Name");
            Ui.Label(row.transform, line, Look.SmallSize, TextAnchor.UpperLeft, r => r.At(new(0, 0), new(0, 0), new(62, 28), new(columnWidth - 80, 30)), Look.MutedText, name: "Line");
        }
        float below = 80 + perColumn * rowHeight + 8;
        Ui.Label(card, "Main shortcuts", Look.BodySize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(32, below), new(w - 64, 28)), Look.Accent);
        // Beside the Close button in the card's bottom right corner, never under it.
        Ui.Label(card, TutorialShortcuts, Look.SmallSize, TextAnchor.UpperLeft,
            r => r.At(new(0, 0), new(0, 0), new(32, below + 32), new(w - 64 - 140 - 24, h - below - 32 - 16)), Look.Text, name: "Shortcuts");
        Ui.Keys(screen, close, close);
        return screen;
    }
}
