using Main.View;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Authoring;

/// <summary>The panel for a player's name and the skin catalogue.</summary>
public static class OnlineScreensBuilder
{
    public const float CatalogWidth = 860, CatalogHeight = 660, CatalogCellWidth = 180, CatalogCellHeight = 236;

    public static void Build(SceneContext c)
    {
        var dialog = c.view.newCharacter;
        dialog.onlineNameCanvas = NamePanel(c, dialog);
        dialog.catalogCanvas = Catalog(c);
    }

    private static RectLayout NamePanel(SceneContext c, NewCharacterCanvas dialog)
    {
        var screen = Ui.Screen("Online Name", c.canvases);
        screen.SetActive(false);
        const float w = 520, h = 300;
        var card = Ui.Card("Online Name Card", screen.transform, w, h);
        Ui.Label(card.transform, "A player's skin", Look.TitleSize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(28, 22), new(w - 56, 36)));
        Ui.Label(card.transform, "Type the player's name; the skin is downloaded from the skin service.", Look.SmallSize, TextAnchor.UpperLeft,
            r => r.At(new(0, 0), new(0, 0), new(28, 64), new(w - 56, 44)), Look.MutedText);
        var field = Ui.Node("Name Field", card.transform, r => r.At(new(0, 0), new(0, 0), new(28, 112), new(w - 56, 46))).AddComponent<InputField>();
        field.fontSize = Look.BodySize;
        field.characterLimit = 64;
        field.placeholder = "Player name";
        field.focusColor = Look.Accent;
        field.onSubmit += _ => dialog.ClickSearchOnlineConfirm();
        // A name has nothing to put back: one Escape closes the panel, as Cancel does.
        field.keepsEscape = false;
        // An empty name is refused with the panel open: the field keeps the focus for the name.
        field.keepsFocusOnSubmit = true;
        dialog.onlineNameHint = Ui.Label(card.transform, "", Look.SmallSize, TextAnchor.UpperLeft,
            r => r.At(new(0, 0), new(0, 0), new(28, 166), new(w - 56, 26)), Look.Danger, name: "Name Hint");
        // The hint asks for a name; it goes once one is being typed.
        field.onValueChanged += _ => dialog.onlineNameHint.text = "";
        var download = Ui.TextButton(card.transform, "Download", dialog.ClickSearchOnlineConfirm,
            r => r.At(new(1, 1), new(1, 1), new(-24, -20), new(150, Look.ButtonHeight)), ButtonStyle.Primary, name: "Button Download");
        var cancel = Ui.TextButton(card.transform, "Cancel", dialog.ClickSearchOnlineCancel,
            r => r.At(new(1, 1), new(1, 1), new(-24 - 150 - 12, -20), new(130, Look.ButtonHeight)), name: "Button Cancel");
        Ui.Keys(screen, cancel, download);
        return screen.GetComponent<RectLayout>()!;
    }

    private static CatalogCanvas Catalog(SceneContext c)
    {
        var screen = Ui.Screen("Catalog", c.canvases);
        screen.SetActive(false);
        var catalog = screen.AddComponent<CatalogCanvas>();
        var card = Ui.Card("Catalog Card", screen.transform, CatalogWidth, CatalogHeight);
        Ui.Label(card.transform, "Skin catalogue", Look.TitleSize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(28, 22), new(400, 36)));
        catalog.skinInfo = Ui.Label(card.transform, "", Look.BodySize, TextAnchor.MiddleRight,
            r => r.At(new(1, 0), new(1, 0), new(-28, 22), new(300, 36)), Look.MutedText, name: "Skin Info");

        float gridWidth = 4 * CatalogCellWidth + 3 * 16;
        float left = (CatalogWidth - gridWidth) / 2;
        for (int k = 0; k < CatalogCanvas.PageSize; k++)
        {
            int cell = k;
            float x = left + (k % 4) * (CatalogCellWidth + 16), y = 74 + (k / 4) * (CatalogCellHeight + 14);
            var button = Ui.Node("Catalog Cell " + (k + 1), card.transform, r => r.At(new(0, 0), new(0, 0), new(x, y), new(CatalogCellWidth, CatalogCellHeight)));
            var back = button.AddComponent<Image>();
            back.shape = ImageShape.Rounded;
            back.radius = 10;
            back.color = Look.Secondary;
            var b = button.AddComponent<Button>();
            b.tooltip = "Apply this skin";
            b.AddListener(() => catalog.ApplySkin(cell));
            // The preview keeps its 1:2 shape: 100 wide, 200 high.
            var preview = Ui.Node("Preview", button.transform, r => r.At(new(0.5f, 0), new(0.5f, 0), new(0, 10), new(100, 200))).AddComponent<Image>();
            preview.raycastTarget = false;
            catalog.images[k] = preview;
            // While it loads or after it failed the cell says so in its middle, in the dialog's own text.
            catalog.cellStatus[k] = Ui.Label(button.transform, "", Look.BodySize, TextAnchor.MiddleCenter,
                r => r.Stretch(10, 0, 10, 0), Look.MutedText, name: "Status");
        }

        float row = -24;
        Ui.TextButton(card.transform, "<", catalog.PreviousPage, r => r.At(new(0, 1), new(0, 1), new(28, row), new(56, Look.ButtonHeight)), name: "Button Previous");
        var page = Ui.Node("Page", card.transform, r => r.At(new(0, 1), new(0, 1), new(92, row), new(70, Look.ButtonHeight))).AddComponent<InputField>();
        page.fontSize = Look.BodySize;
        page.focusColor = Look.Accent;
        // The click that focuses it selects the page shown, so the number typed replaces it.
        page.selectAllOnFocus = true;
        page.accepts = char.IsAsciiDigit;
        page.characterLimit = 6;
        page.onSubmit += catalog.GoToTypedPage;
        page.onEndEdit += _ => catalog.PageInputLeft();
        catalog.pageInput = page;
        Ui.TextButton(card.transform, ">", catalog.NextPage, r => r.At(new(0, 1), new(0, 1), new(170, row), new(56, Look.ButtonHeight)), name: "Button Next");
        Ui.TextButton(card.transform, "Random page", catalog.RandomPage, r => r.At(new(0, 1), new(0, 1), new(240, row), new(170, Look.ButtonHeight)), name: "Button Random Page");
        var cancel = Ui.TextButton(card.transform, "Cancel", catalog.ButtonCancelClicked, r => r.At(new(1, 1), new(1, 1), new(-24, row), new(140, Look.ButtonHeight)), name: "Button Cancel");
        Ui.Keys(screen, cancel);
        return catalog;
    }
}
