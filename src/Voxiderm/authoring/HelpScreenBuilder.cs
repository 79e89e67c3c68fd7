using Main.Controller;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Authoring;

/// <summary>The list of keyboard shortcuts that F1 and the help button open, read from the key tables.</summary>
public static class HelpScreenBuilder
{
    public static SceneObject Build(Transform canvases)
    {
        var screen = Ui.Screen("Help", canvases);
        screen.SetActive(false);
        var rows = CommandTable.HelpRows;
        // Two columns, so the list fits the window however long it grows.
        const float ColumnWidth = 540, RowHeight = 24;
        int perColumn = (rows.Count + 1) / 2;
        float h = 100 + perColumn * RowHeight + 80;
        var card = Ui.Card("Help Card", screen.transform, 2 * ColumnWidth + 40, h);
        Ui.Label(card.transform, "Keyboard shortcuts", Look.TitleSize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(32, 26), new(456, 40)));
        for (int k = 0; k < rows.Count; k++)
        {
            float x = 32 + k / perColumn * ColumnWidth, y = 84 + k % perColumn * RowHeight;
            Ui.Label(card.transform, rows[k].keys, Look.SmallSize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(x, y), new(200, RowHeight - 2)), Look.Accent);
            Ui.Label(card.transform, rows[k].what, Look.SmallSize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(x + 200, y), new(ColumnWidth - 220, RowHeight - 2)));
        }
        var close = Ui.TextButton(card.transform, "Close", () => screen.SetActive(false),
            r => r.At(new(1, 1), new(1, 1), new(-24, -20), new(140, Look.ButtonHeight)), ButtonStyle.Primary);
        Ui.Keys(screen, close, close);
        Ui.Label(card.transform, Voxiderm.Platform.AppVersion.Title, Look.SmallSize, TextAnchor.MiddleLeft,
            r => r.At(new(0, 1), new(0, 1), new(32, -20), new(300, Look.ButtonHeight)), Look.MutedText);
        return screen;
    }
}
