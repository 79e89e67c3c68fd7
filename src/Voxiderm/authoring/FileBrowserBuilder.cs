using System.Numerics;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Platform;

namespace Voxiderm.Authoring;

/// <summary>The in-app file browser: a list of folders and PNG images, with up, cancel and open.</summary>
public static class FileBrowserBuilder
{
    public const int BrowserRows = 10;
    private const float BrowserWidth = 760, BrowserHeight = 600, RowHeight = 40;

    public static FileBrowserCanvas Build(SceneContext c)
    {
        var screen = Ui.Screen("File Browser", c.canvases);
        screen.SetActive(false);
        var b = screen.AddComponent<FileBrowserCanvas>();
        var card = Ui.Card("File Browser Card", screen.transform, BrowserWidth, BrowserHeight);
        b.titleText = Ui.Label(card.transform, "", Look.TitleSize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(28, 22), new(BrowserWidth - 56, 40)), name: "Title");
        b.pathText = Ui.Label(card.transform, "", Look.SmallSize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(28, 66), new(BrowserWidth - 56, 26)), Look.MutedText, name: "Path");

        float listWidth = BrowserWidth - 56, listHeight = BrowserRows * RowHeight;
        var listObject = Ui.Node("List", card.transform, r => r.At(new(0, 0), new(0, 0), new(28, 102), new(listWidth, listHeight)));
        var listBack = listObject.AddComponent<Image>();
        listBack.shape = ImageShape.Rounded;
        listBack.radius = 8;
        listBack.color = Color.White;
        b.list = listObject.GetComponent<RectLayout>()!;
        b.rowColor = new Color(1, 1, 1, 1);
        b.selectedColor = Color.FromBytes(0xD4, 0xE8, 0xF7);
        b.folderIcon = PanelArt.FolderTexture();
        b.fileIcon = PanelArt.FaceTexture(c.world);

        var rows = new List<Button>();
        var labels = new List<Text>();
        var backs = new List<Image>();
        var icons = new List<Image>();
        for (int k = 0; k < BrowserRows; k++)
        {
            int row = k;
            var o = Ui.Node($"Row {k}", listObject.transform, r => r.At(new(0, 0), new(0, 0), new(4, 1 + row * RowHeight), new(listWidth - 22, RowHeight - 2)));
            var back = o.AddComponent<Image>();
            back.shape = ImageShape.Rounded;
            back.radius = 6;
            var button = o.AddComponent<Button>();
            button.AddListener(() => b.ClickRow(row));
            var icon = Ui.Node("Icon", o.transform, r => r.At(new(0, 0.5f), new(0, 0.5f), new(8, 0), new(28, 28))).AddComponent<Image>();
            icon.raycastTarget = false;
            labels.Add(Ui.Label(o.transform, "", Look.BodySize - 2, TextAnchor.MiddleLeft, r => r.Stretch(46, 0, 8, 0), Look.Text));
            rows.Add(button);
            backs.Add(back);
            icons.Add(icon);
        }
        b.rows = rows.ToArray();
        b.rowLabels = labels.ToArray();
        b.rowBackgrounds = backs.ToArray();
        b.rowIcons = icons.ToArray();
        b.emptyText = Ui.Label(listObject.transform, "No folders or PNG images here.", Look.BodySize, TextAnchor.MiddleCenter, r => r.Stretch(), Look.MutedText, name: "Empty");

        var track = Ui.Node("Scroll Track", listObject.transform, r => r.At(new(1, 0), new(1, 0), new(-4, 4), new(8, listHeight - 8)));
        var trackImage = track.AddComponent<Image>();
        trackImage.shape = ImageShape.Rounded;
        trackImage.radius = 4;
        trackImage.color = Look.Secondary;
        trackImage.raycastTarget = false;
        var thumb = Ui.Node("Scroll Thumb", track.transform, r => r.At(new(0, 0), new(0, 0), new(0, 0), new(8, 40))).AddComponent<Image>();
        thumb.shape = ImageShape.Rounded;
        thumb.radius = 4;
        thumb.color = Color.FromBytes(0xB8, 0xBE, 0xC6);
        thumb.raycastTarget = false;
        b.scrollThumb = thumb;
        b.list.sizeDelta = new Vector2(listWidth, listHeight);

        b.upButton = Ui.TextButton(card.transform, "Up", b.ClickUp, r => r.At(new(0, 1), new(0, 1), new(28, -24), new(120, Look.ButtonHeight)), ButtonStyle.Secondary, name: "Button Up");
        Ui.TextButton(card.transform, "Cancel", b.ClickCancel, r => r.At(new(1, 1), new(1, 1), new(-184, -24), new(140, Look.ButtonHeight)), ButtonStyle.Secondary, name: "Button Cancel");
        b.openButton = Ui.TextButton(card.transform, "Open", b.ClickOpen, r => r.At(new(1, 1), new(1, 1), new(-28, -24), new(140, Look.ButtonHeight)), ButtonStyle.Primary, name: "Button Open");
        b.openLabel = b.openButton.gameObject.GetComponentInChildren<Text>(includeInactive: true)!;
        // The name to save under, between Up and Cancel; shown only to save.
        var field = Ui.Node("Name Field", card.transform, r => r.At(new(0, 1), new(0, 1), new(160, -24), new(BrowserWidth - 160 - 336, Look.ButtonHeight))).AddComponent<InputField>();
        field.fontSize = Look.BodySize - 2;
        field.characterLimit = 255;
        field.placeholder = "File name";
        field.focusColor = Look.Accent;
        field.accepts = ch => ch != '\0';
        field.onValueChanged += _ => b.ShowOpenState();
        field.onSubmit += _ => b.ClickOpen();
        field.onCancel += _ => b.ClickCancel();
        field.gameObject.SetActive(false);
        b.nameField = field;
        return b;
    }
}
