using System.Numerics;
using Main.Controller;
using Main.View;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Shell;

namespace Voxiderm.Authoring;

/// <summary>
/// The selection's pieces of the editor: its dashed outline on the model, the small bar beside it
/// with the flips and the quarter turn, and its keys. The sheet's outline is the texture view's.
/// </summary>
public static class SelectionBuilder
{
    public const float ButtonSize = 40, Pad = 6;

    public static void Build(SceneContext c)
    {
        var selection = c.controller.selection;
        var outline = new SceneObject("Selection Outline", c.root.transform);
        outline.AddComponent<MeshRenderer>();
        outline.AddComponent<SelectionOutline>();

        var m = c.view.masterCavas;
        // The holder, which takes no pointer hits, places the bar and runs while the bar is hidden.
        var holder = Ui.Node("Selection Bar Holder", m.transform, r => r.Stretch());
        var place = holder.AddComponent<SelectionBar>();
        var buttons = new (string name, Texture2D icon, Command command, Action click)[]
        {
            ("Button Flip Horizontally", Icons.FlipHorizontally, CommandTable.FlipHorizontally, selection.FlipHorizontally),
            ("Button Flip Vertically", Icons.FlipVertically, CommandTable.FlipVertically, selection.FlipVertically),
            ("Button Turn", Icons.Turn, CommandTable.Turn, selection.Turn),
        };
        var bar = Ui.Node("Selection Bar", holder.transform, r => r.At(new(0, 0), new(0, 0), Vector2.Zero, new(Pad + buttons.Length * (ButtonSize + Pad), ButtonSize + 2 * Pad)));
        bar.SetActive(false);
        ToolbarBuilder.Backing(bar);
        for (int k = 0; k < buttons.Length; k++)
        {
            var (name, icon, command, click) = buttons[k];
            float x = Pad + k * (ButtonSize + Pad);
            var b = Ui.IconButton(bar.transform, icon, command.tooltip, () =>
            {
                c.controller.sound.PlayClickSound();
                click();
            }, r => r.At(new(0, 0.5f), new(0, 0.5f), new(x, 0), new(ButtonSize, ButtonSize)), Look.ToolbarButton, iconInset: 6, name: name);
            if (name == "Button Turn") place.turn = b;
        }
        place.bar = bar.GetComponent<RectLayout>()!;

        var shortcuts = c.root.GetComponentsInChildren<ShortcutController>(includeInactive: true).Single();
        shortcuts.Bind(CommandTable.SelectAll, selection.SelectAll);
        shortcuts.Bind(CommandTable.Deselect, selection.Drop);
        shortcuts.Bind(CommandTable.Copy, selection.Copy);
        shortcuts.Bind(CommandTable.Cut, selection.Cut);
        shortcuts.Bind(CommandTable.Paste, () => selection.Paste(c.world.Input.mousePosition));
        shortcuts.Bind(CommandTable.ClearSelection, selection.Clear);
        shortcuts.Bind(CommandTable.PlacePiece, selection.Place);
        shortcuts.Bind(CommandTable.MoveSelection, selection.MoveByArrowKeys);
        foreach (var (_, _, command, click) in buttons) shortcuts.Bind(command, click);
    }
}
