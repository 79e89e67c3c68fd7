using Main.View;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Authoring;

/// <summary>The new-skin and export dialogs.</summary>
public sealed partial class EditorScene
{
    static partial void BuildSkinDialogs(SceneContext c)
    {
        NewSkinCard(c.view.newCharacter);
        ExportCard(c.view.saveCharacter, c.view.infoCanvas);
    }

    private const float ChoiceCardWidth = 480, ChoiceHeight = 64;

    private static void NewSkinCard(NewCharacterCanvas dialog)
    {
        var choices = new (string label, string hint, Action click)[]
        {
            ("Default skin", "Start again from the built-in character.", dialog.ClickSteveButton),
            ("From the game", "Open the game's own skin file (custom.png).", dialog.ClickMCPEButton),
            ("From a picture…", "Choose a PNG skin, 64x64 or 64x32.", dialog.ClickGalleryButton),
        };
        var card = ChoiceCard(dialog.transform, "New skin", "The skin on the model is replaced. Export it first to keep it.", choices);
        Ui.TextButton(card.transform, "Cancel", dialog.ClickButtonCancel, r => r.At(new(1, 1), new(1, 1), new(-24, -20), new(140, Look.ButtonHeight)));
    }

    private static void ExportCard(SaveCharacterCanvas dialog, InfoCanvas info)
    {
        dialog.infoCanvas = info;
        var choices = new (string label, string hint, Action click)[]
        {
            ("To the game", "Replace the game's skin file; the game shows it after a restart.", dialog.ClickMCPEButton),
            ("To your pictures", "Keep a copy in the Voxiderm album of your pictures folder.", dialog.ClickGalleryButton),
        };
        var card = ChoiceCard(dialog.transform, "Export skin", "Where should the skin go?", choices);
        Ui.TextButton(card.transform, "Close", dialog.ClickCloseButton, r => r.At(new(1, 1), new(1, 1), new(-24, -20), new(140, Look.ButtonHeight)));
    }

    /// <summary>A card with a title, a line of text and one wide button per choice, each with a hint under its label.</summary>
    private static SceneObject ChoiceCard(Transform screen, string title, string text, (string label, string hint, Action click)[] choices)
    {
        float height = 126 + choices.Length * (ChoiceHeight + 12) + 78;
        var card = Ui.Card(title + " Card", screen, ChoiceCardWidth, height);
        Ui.Label(card.transform, title, Look.TitleSize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(28, 22), new(ChoiceCardWidth - 56, 36)));
        Ui.Label(card.transform, text, Look.SmallSize, TextAnchor.UpperLeft, r => r.At(new(0, 0), new(0, 0), new(28, 64), new(ChoiceCardWidth - 56, 44)), Look.MutedText);
        for (int k = 0; k < choices.Length; k++)
        {
            var (label, hint, click) = choices[k];
            float y = 114 + k * (ChoiceHeight + 12);
            var button = Ui.Node("Button " + label, card.transform, r => r.At(new(0, 0), new(0, 0), new(28, y), new(ChoiceCardWidth - 56, ChoiceHeight)));
            var img = button.AddComponent<Image>();
            img.shape = ImageShape.Rounded;
            img.radius = 10;
            img.color = Look.Secondary;
            button.AddComponent<Button>().AddListener(click);
            Ui.Label(button.transform, label, Look.ButtonTextSize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(18, 9), new(ChoiceCardWidth - 92, 26)));
            Ui.Label(button.transform, hint, Look.SmallSize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(18, 35), new(ChoiceCardWidth - 92, 20)), Look.MutedText);
        }
        return card;
    }
}
