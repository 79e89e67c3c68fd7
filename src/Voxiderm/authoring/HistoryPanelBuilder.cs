using Main.View;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Shell;

namespace Voxiderm.Authoring;

/// <summary>
/// The history panel, styled like the tool bars, at the right below the command bar (left of the
/// texture view while that is shown) and above the promoted video's corner: a title with the number
/// of steps and a button that closes it, then the list's rows in fixed places, the backing only as
/// tall as the rows used.
/// </summary>
public static class HistoryPanelBuilder
{
    public const int Rows = 12;
    public const float Width = 280, RowHeight = 26, Header = 44, Pad = 8;

    public static HistoryPanel Build(SceneContext c)
    {
        var m = c.view.masterCavas;
        float listWidth = Width - 2 * Pad, listHeight = Rows * RowHeight, rowWidth = listWidth - 12;
        var panelObject = Ui.Node("History", m.transform, r => r.At(new(1, 0), new(1, 0),
            new(-ToolbarBuilder.Margin, ToolbarBuilder.BelowCommandBar), new(Width, Header + listHeight + Pad)));
        // As tall as the rows used: the model stays in view below a short history.
        var backing = panelObject.AddComponent<FittedBacking>();
        backing.color = Look.Toolbar;
        panelObject.SetActive(false);
        var panel = panelObject.AddComponent<HistoryPanel>();
        (panel.rowHeight, panel.margin, panel.header, panel.pad, panel.backing) = (RowHeight, ToolbarBuilder.Margin, Header, Pad, backing);

        // Built in the order of drawing, which keeps the kinds of drawing together (the shapes, then
        // the texts by size): every change between them costs the software renderer a draw call. The
        // rows only take the pointer; the marks draw the row marked, the one pointed at and the ring.
        void List(string name, Action<Transform> fill) =>
            fill(Ui.Node(name, panelObject.transform, r => r.At(new(0, 0), new(0, 0), new(Pad, Header), new(listWidth, listHeight))).transform);
        var rows = new Button[Rows];
        List("History List", list =>
        {
            panel.list = list.gameObject.GetComponent<RectLayout>()!;
            for (int k = 0; k < Rows; k++)
            {
                int place = k;
                var row = Ui.Node($"Row {k}", list, r => r.At(new(0, 0), new(0, 0), new(0, place * RowHeight), new(rowWidth, RowHeight - 2)));
                row.AddComponent<HitArea>();
                rows[k] = row.AddComponent<Button>();
                rows[k].AddListener(() => panel.ClickRow(place));
            }
            panel.marks = Ui.Node("History Marks", list).AddComponent<ListMarks>();
            (panel.marks.rowHeight, panel.marks.rowWidth) = (RowHeight, rowWidth);
        });

        var close = Ui.TextButton(panelObject.transform, "×", panel.Close, r => r.At(new(1, 0), new(1, 0), new(-Pad, 7), new(30, 30)), ButtonStyle.Plain, name: "Button Close History");
        close.tooltip = $"Close the history ({CommandTable.History.keyLabel})";
        close.gameObject.GetComponentInChildren<Text>(includeInactive: true)!.color = Look.DarkPanelText;
        Ui.Label(panelObject.transform, "History", Look.BodySize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(Pad + 6, 7), new(100, 30)), Look.DarkPanelText, name: "Title");
        panel.count = Ui.Label(panelObject.transform, "", Look.SmallSize, TextAnchor.MiddleRight, r => r.At(new(1, 0), new(1, 0), new(-Pad - 36, 7), new(120, 30)), Look.DarkPanelMutedText, name: "Count");

        var numbers = new Text[Rows];
        var labels = new Text[Rows];
        List("History Texts", list =>
        {
            for (int k = 0; k < Rows; k++)
            {
                float y = k * RowHeight;
                numbers[k] = Ui.Label(list, "", Look.SmallSize, TextAnchor.MiddleRight, r => r.At(new(0, 0), new(0, 0), new(4, y), new(40, RowHeight - 2)), Look.DarkPanelMutedText, name: $"Number {k}");
            }
            for (int k = 0; k < Rows; k++)
            {
                float y = k * RowHeight;
                labels[k] = Ui.Label(list, "", Look.SmallSize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(50, y), new(rowWidth - 56, RowHeight - 2)), Look.DarkPanelText, name: $"Label {k}");
            }
        });
        (panel.rows, panel.rowNumbers, panel.rowLabels) = (rows, numbers, labels);

        m.commands.history = panel;
        panel.button = m.gameObject.GetComponentsInChildren<CircleButton>(includeInactive: true).Single(b => b.gameObject.name == "Button History");
        ToolbarBuilder.StateRing(panel.button, Look.RingSelected);
        return panel;
    }
}
