using Main.View;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Authoring;

/// <summary>
/// The new-skin and export dialogs. Their choices use the words of the messages that send the user
/// to them ("Gallery", "MCPE"), and the line under a choice names the folder it reads or writes.
/// </summary>
public static class SkinDialogsBuilder
{
    public static void Build(SceneContext c)
    {
        NewSkinCard(c.view.newCharacter);
        ExportCard(c.view.saveCharacter, c.view.infoCanvas);
        c.view.saveCharacter.check = ExportCheckBuilder.Build(c);
    }

    private const float ChoiceCardWidth = 480, ChoiceHeight = 64;

    /// <summary>One wide button of a choice card: its label, and the line under it (fixed, or naming a folder).</summary>
    internal sealed record Choice(string label, string hint, Action click, FolderHint.Folder? folder = null, string missing = "");

    private const string NoGameFolder = "The game's folder is not known here.";
    internal const string NoAlbum = "There is no pictures folder here.";

    private static void NewSkinCard(NewCharacterCanvas dialog)
    {
        var card = ChoiceCard(dialog.transform, "New skin", "The skin on the model is replaced; undo brings it back.", new Choice[]
        {
            new("Default skin", "Start again from the built-in character.", dialog.ClickSteveButton),
            new("From the game (MCPE)", "custom.png in {0}", dialog.ClickMCPEButton, FolderHint.Folder.Game, NoGameFolder),
            new("From the gallery", "A PNG skin from {0} or elsewhere", dialog.ClickGalleryButton, FolderHint.Folder.Gallery, NoAlbum),
            new("A player's skin…", "Download the skin of a player you name.", dialog.ClickSearchOnlineButton),
            new("A random player", "Download the skin of a player picked at random.", dialog.ClickRandomOnlineButton),
            new("The skin catalogue…", "Browse players' skins, eight to a page.", dialog.ClickCatalogButton),
        });
        var cancel = Ui.TextButton(card.transform, "Cancel", dialog.ClickButtonCancel, r => r.At(new(1, 1), new(1, 1), new(-24, -20), new(140, Look.ButtonHeight)));
        Ui.Keys(dialog.gameObject, cancel);
        RecentCard(dialog, card);
    }

    private const float RecentCardWidth = 320, RecentRowHeight = 54, CardGap = 16;

    /// <summary>The recent files, a card beside the new-skin choices, the two centred together.</summary>
    private static void RecentCard(NewCharacterCanvas dialog, SceneObject choices)
    {
        var choicesRect = choices.GetComponent<RectLayout>()!;
        float height = choicesRect.sizeDelta.Y;
        choicesRect.anchoredPosition = new(-(RecentCardWidth + CardGap) / 2, choicesRect.anchoredPosition.Y);
        var card = Ui.Card("Recent Files Card", dialog.transform, RecentCardWidth, height, 0);
        card.GetComponent<RectLayout>()!.anchoredPosition = new((ChoiceCardWidth + CardGap) / 2, choicesRect.anchoredPosition.Y);
        var list = card.AddComponent<RecentFilesList>();
        list.nameColor = Look.Text;
        list.folderColor = Look.MutedText;
        Ui.Label(card.transform, "Recent files", Look.TitleSize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(24, 22), new(RecentCardWidth - 48, 36)));
        var rows = new List<Button>();
        var names = new List<Text>();
        var folders = new List<Text>();
        for (int k = 0; k < RecentFiles.Capacity; k++)
        {
            int row = k;
            float y = 70 + k * (RecentRowHeight + 6);
            var o = Ui.Node($"Recent {k}", card.transform, r => r.At(new(0, 0), new(0, 0), new(16, y), new(RecentCardWidth - 32, RecentRowHeight)));
            var img = o.AddComponent<Image>();
            img.shape = ImageShape.Rounded;
            img.radius = 8;
            img.color = Look.Secondary;
            var button = o.AddComponent<Button>();
            button.AddListener(() => list.ClickRow(row));
            names.Add(Ui.Label(o.transform, "", Look.BodySize - 2, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(12, 5), new(RecentCardWidth - 56, 24)), name: "Name"));
            folders.Add(Ui.Label(o.transform, "", Look.SmallSize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(12, 29), new(RecentCardWidth - 56, 20)), Look.MutedText, name: "Folder"));
            rows.Add(button);
        }
        list.rows = rows.ToArray();
        list.names = names.ToArray();
        list.folders = folders.ToArray();
        list.emptyText = Ui.Label(card.transform, "The files you open or save are listed here.", Look.SmallSize, TextAnchor.UpperLeft,
            r => r.At(new(0, 0), new(0, 0), new(24, 70), new(RecentCardWidth - 48, 44)), Look.MutedText, name: "Empty");
    }

    private static void ExportCard(SaveCharacterCanvas dialog, InfoCanvas info)
    {
        dialog.infoCanvas = info;
        var card = ChoiceCard(dialog.transform, "Export skin", "Where should the skin go?", new Choice[]
        {
            new("To the game (MCPE)", "Replaces custom.png in {0}", dialog.ClickMCPEButton, FolderHint.Folder.Game, NoGameFolder),
            new("To the gallery", "A new picture in {0}", dialog.ClickGalleryButton, FolderHint.Folder.Gallery, NoAlbum),
        });
        var close = Ui.TextButton(card.transform, "Close", dialog.ClickCloseButton, r => r.At(new(1, 1), new(1, 1), new(-24, -20), new(140, Look.ButtonHeight)));
        // The studio's two games: named, and said to do no more than they do (close the dialog).
        foreach (var (game, click, x) in new (string, Action, float)[] { ("Marrowfen", dialog.ClickMarrowfenButton, 24), ("Quorlith", dialog.ClickQuorlithButton, 24 + 130 + 10) })
            Ui.TextButton(card.transform, game, click, r => r.At(new(0, 1), new(0, 1), new(x, -20), new(130, Look.ButtonHeight)), ButtonStyle.Secondary, name: "Button " + game)
                .tooltip = $"{game}, another game of ours; this only closes the dialog";
        dialog.galleryButton = Ui.ButtonNamed(card.GetComponent<RectLayout>()!, "Button To the gallery")!;
        Ui.Keys(dialog.gameObject, close).opensOn = dialog.FirstFocus;
    }

    /// <summary>
    /// A card with a title, a text (<paramref name="textLines"/> lines high, named "Text") and one wide
    /// button per choice, each with a hint under its label.
    /// </summary>
    internal static SceneObject ChoiceCard(Transform screen, string title, string text, Choice[] choices, int textLines = 2)
    {
        float textHeight = 22 * textLines, top = 70 + textHeight;
        float height = top + 12 + choices.Length * (ChoiceHeight + 12) + 78;
        var card = Ui.Card(title + " Card", screen, ChoiceCardWidth, height);
        Ui.Label(card.transform, title, Look.TitleSize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(28, 22), new(ChoiceCardWidth - 56, 36)));
        Ui.Label(card.transform, text, Look.SmallSize, TextAnchor.UpperLeft, r => r.At(new(0, 0), new(0, 0), new(28, 64), new(ChoiceCardWidth - 56, textHeight)), Look.MutedText, name: "Text");
        for (int k = 0; k < choices.Length; k++)
        {
            var choice = choices[k];
            float y = top + k * (ChoiceHeight + 12);
            var button = Ui.Node("Button " + choice.label, card.transform, r => r.At(new(0, 0), new(0, 0), new(28, y), new(ChoiceCardWidth - 56, ChoiceHeight)));
            var img = button.AddComponent<Image>();
            img.shape = ImageShape.Rounded;
            img.radius = 10;
            img.color = Look.Secondary;
            button.AddComponent<Button>().AddListener(choice.click);
            Ui.Label(button.transform, choice.label, Look.ButtonTextSize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(18, 9), new(ChoiceCardWidth - 92, 26)));
            var hint = Ui.Label(button.transform, choice.hint, Look.SmallSize, TextAnchor.MiddleLeft,
                r => r.At(new(0, 0), new(0, 0), new(18, 35), new(ChoiceCardWidth - 92, 20)), Look.MutedText, name: "Hint");
            if (choice.folder is { } folder)
            {
                var names = hint.gameObject.AddComponent<FolderHint>();
                names.folder = folder;
                names.format = choice.hint;
                names.missing = choice.missing;
            }
        }
        return card;
    }
}
