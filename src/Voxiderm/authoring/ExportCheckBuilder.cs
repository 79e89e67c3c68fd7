using Main.View;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Authoring;

/// <summary>The dialog before an export of a skin whose inner layer has transparent texels.</summary>
public static class ExportCheckBuilder
{
    public static ExportCheckCanvas Build(SceneContext c)
    {
        var screen = Ui.Screen("Export Check", c.canvases);
        screen.SetActive(false);
        // The model stays in view beside the card, with the texels outlined: the backdrop takes every
        // click, so nothing is painted, but dims the view only lightly.
        screen.GetComponent<Image>()!.color = new Color(0, 0, 0, 0.18f);
        var dialog = screen.AddComponent<ExportCheckCanvas>();

        var outlines = new SceneObject("Export Check Outlines", c.root.transform);
        outlines.AddComponent<MeshRenderer>();
        dialog.outlines = outlines.AddComponent<TexelOutlines>();
        dialog.outlines.innerColor = Look.Danger;

        var (anyway, opaqueHint) = ExportCheckCanvas.Wording(ExportCheckCanvas.Write.Export);
        var card = SkinDialogsBuilder.ChoiceCard(screen.transform, ExportCheckCanvas.TransparentTitle, "", new SkinDialogsBuilder.Choice[]
        {
            new("Make them opaque", opaqueHint, dialog.ClickMakeOpaque),
            new(anyway, "The skin goes as it is.", dialog.ClickExportAnyway),
        }, textLines: 4);
        dialog.title = card.GetComponentsInChildren<Text>(includeInactive: true).First(t => t.text == ExportCheckCanvas.TransparentTitle);
        dialog.makeOpaque = Ui.ButtonNamed(dialog, "Button Make them opaque")!;
        // The buttons keep the export's names; their texts follow the write under way.
        Text Named(string button, string text) =>
            Ui.ButtonNamed(dialog, button)!.gameObject.GetComponentsInChildren<Text>(includeInactive: true).Single(t => t.gameObject.name == text);
        dialog.opaqueHint = Named("Button Make them opaque", "Hint");
        dialog.anywayLabel = Named("Button " + anyway, "Label");
        var place = card.GetComponent<RectLayout>()!;
        place.At(new(1, 0.5f), new(1, 0.5f), new(-32, 0), place.sizeDelta);
        dialog.message = card.GetComponentsInChildren<Text>(includeInactive: true).Single(t => t.gameObject.name == "Text");
        var cancel = Ui.TextButton(card.transform, "Cancel", dialog.ClickCancel, r => r.At(new(1, 1), new(1, 1), new(-24, -20), new(140, Look.ButtonHeight)));
        Ui.Keys(screen, cancel, Ui.ButtonNamed(dialog, "Button Make them opaque"));
        c.view.exportCheck = dialog;
        return dialog;
    }
}
