using Main.Controller;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Authoring;

/// <summary>The list of keyboard shortcuts that F1 and the help button open, read from the key tables.</summary>
public static class HelpScreenBuilder
{
    public const float ColumnWidth = 540, RowHeight = 24, ListTop = 84, Footer = 80;

    /// <summary>
    /// The tallest the card is: the room below the command bar at the reference size, which every
    /// window shows, less a margin above and below.
    /// </summary>
    public const float MaxCardHeight = 800 - ToolbarBuilder.BelowCommandBar - 2 * 8;

    public static SceneObject Build(Transform canvases) => Build(canvases, CommandTable.HelpRows);

    /// <summary>
    /// The screen for <paramref name="rows"/>: two columns, in a card as tall as they need up to
    /// <see cref="MaxCardHeight"/>; rows beyond that scroll in the card (the wheel, Up, Down,
    /// PageUp, PageDown, Home, End), so every one stays readable however long the list grows.
    /// </summary>
    public static SceneObject Build(Transform canvases, IReadOnlyList<(string keys, string what)> rows)
    {
        var screen = Ui.Screen("Help", canvases);
        screen.SetActive(false);
        int perColumn = (rows.Count + 1) / 2;
        float listHeight = Math.Min(perColumn * RowHeight, MaxCardHeight - ListTop - Footer);
        var card = Ui.Card("Help Card", screen.transform, 2 * ColumnWidth + 40, ListTop + listHeight + Footer);
        Ui.Label(card.transform, "Keyboard shortcuts", Look.TitleSize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(32, 26), new(456, 40)));
        var list = Ui.Node("Shortcut List", card.transform, r => r.At(new(0, 0), new(0, 0), new(32, ListTop), new(2 * ColumnWidth, listHeight)));
        var scroll = list.AddComponent<ScrollView>();
        scroll.arrowKeys = true;
        scroll.wheelStep = 3 * RowHeight;
        scroll.arrowStep = RowHeight;
        scroll.barGap = 4;
        for (int k = 0; k < rows.Count; k++)
        {
            float x = k / perColumn * ColumnWidth, y = k % perColumn * RowHeight;
            Ui.Label(list.transform, rows[k].keys, Look.SmallSize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(x, y), new(200, RowHeight - 2)), Look.Accent);
            Ui.Label(list.transform, rows[k].what, Look.SmallSize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(x + 200, y), new(ColumnWidth - 220, RowHeight - 2)));
        }
        var close = Ui.TextButton(card.transform, "Close", () => screen.SetActive(false),
            r => r.At(new(1, 1), new(1, 1), new(-24, -20), new(140, Look.ButtonHeight)), ButtonStyle.Primary);
        Ui.Keys(screen, close, close);
        Ui.Label(card.transform, AppVersion.Title, Look.SmallSize, TextAnchor.MiddleLeft,
            r => r.At(new(0, 1), new(0, 1), new(32, -20), new(300, Look.ButtonHeight)), Look.MutedText);
        return screen;
    }
}
