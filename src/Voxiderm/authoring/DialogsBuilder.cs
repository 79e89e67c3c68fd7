using System.Numerics;
using Main.Controller;
using Main.View;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Platform;

namespace Voxiderm.Authoring;

/// <summary>
/// The message dialogs and their stack, the rating prompt and its success pop-up, the in-app file
/// browser and the keys of the panels.
/// </summary>
public static class DialogsBuilder
{
    public const float DialogWidth = 580, DialogHeight = 220;
    public static readonly Color Success = Color.FromBytes(0x3C, 0xA5, 0x5C);

    public static void Build(SceneContext c)
    {
        var device = c.root.GetComponent<Device>()!;
        var rating = c.view.character.ratingController;

        // The messages are drawn over every other screen, newest in front: a failure shown while a
        // prompt or a pop-up opens is seen first. The stack keeps the ones shown together readable.
        var messages = Ui.Node("Messages", c.canvases).AddComponent<MessageStack>();
        messages.ceiling = SuccessTop + SuccessHeight + 10;
        MessageCard(c, c.view.errorCanvas, Icon("!", Look.Danger), "OK", messages);
        MessageCard(c, c.view.infoCanvas, Icon("i", Look.Accent), "OK", messages);
        MessageCard(c, c.view.waitingCanvas, null, "Close", messages, ButtonStyle.Secondary);

        rating.rateCanvas = RatePrompt(c, rating);
        rating.succesfullPooup = SuccessPopup(c, rating, messages);
        device.fileBrowser = FileBrowser(c);
        messages.transform.SetAsLastSibling();

        var help = c.root.GetComponentsInChildren<ShortcutController>(includeInactive: true).FirstOrDefault()?.helpPanel;
        if (help?.GetComponentsInChildren<Button>(includeInactive: true).FirstOrDefault() is { } close) Ui.Keys(help, close, close);
    }

    /// <summary>A round badge with a sign: "!" for errors, "i" for information.</summary>
    private static Func<Transform, SceneObject> Icon(string sign, Color colour) => parent =>
    {
        var o = Ui.Node("Icon", parent, r => r.At(new(0, 0), new(0, 0), new(28, 26), new(48, 48)));
        var img = o.AddComponent<Image>();
        img.shape = ImageShape.Circle;
        img.color = colour;
        img.raycastTarget = false;
        Ui.Label(o.transform, sign, 30, TextAnchor.MiddleCenter, r => r.Stretch(0, 0, 0, 3), Look.AccentText);
        return o;
    };

    /// <summary>
    /// A message card along the bottom of the window: badge (or spinner), title, text, and a button
    /// that hides the dialog. The view stays undimmed and usable, so the model shows what a
    /// message is about; only the card itself takes the pointer. Enter and Escape hide it too.
    /// </summary>
    private static void MessageCard(SceneContext c, MessageDialog dialog, Func<Transform, SceneObject>? icon, string close, MessageStack stack, ButtonStyle style = ButtonStyle.Primary)
    {
        if (dialog.GetComponent<Image>() is { } backdrop)
        {
            backdrop.color = Color.Clear;
            backdrop.raycastTarget = false;
        }
        dialog.transform.SetParent(stack.transform, false);
        var card = Card(dialog.transform, dialog.gameObject.name + " Card", atTop: false, DialogHeight);
        if (icon != null) icon(card);
        else
        {
            var s = Ui.Node("Spinner", card, r => r.At(new(0, 0), new(0, 0), new(28, 26), new(48, 48))).AddComponent<Spinner>();
            s.color = Look.Accent;
            s.background = Look.Panel;
        }
        dialog.title = Ui.Label(card, "", Look.TitleSize, TextAnchor.MiddleLeft,
            r => r.At(new(0, 0), new(0, 0), new(92, 26), new(DialogWidth - 92 - 28, 48)), name: "Title");
        dialog.info = Ui.Label(card, "", Look.BodySize, TextAnchor.UpperLeft,
            r => r.At(new(0, 0), new(0, 0), new(92, 84), new(DialogWidth - 92 - 28, DialogHeight - 84 - 80)), Look.MutedText, name: "Info");
        var button = Ui.TextButton(card, close, () =>
        {
            c.controller.sound.PlayClickSound();
            dialog.Dismiss();
        }, r => r.At(new(1, 1), new(1, 1), new(-24, -20), new(130, Look.ButtonHeight)), style, name: "Button Close");
        Stacked(dialog.gameObject, card, dialog.title, dialog.info, button);
    }

    /// <summary>Makes a message card one of its stack's, hidden by Enter and Escape as by its button.</summary>
    private static void Stacked(SceneObject screen, Transform card, Text title, Text info, Button close, bool keepsPlace = false)
    {
        var stacked = screen.AddComponent<StackedCard>();
        stacked.card = card.gameObject.GetComponent<RectLayout>()!;
        stacked.title = title;
        stacked.info = info;
        stacked.keepsPlace = keepsPlace;
        Ui.Keys(screen, close, close, modal: false);
    }

    /// <summary>
    /// A card centred along the bottom edge of the window, or below the command bar at the top, with a
    /// soft shadow that also edges it where it lies over an older card.
    /// </summary>
    private static Transform Card(Transform parent, string name, bool atTop, float height)
    {
        void Place(RectLayout r, float dy, float grow)
        {
            var size = new Vector2(DialogWidth + 2 * grow, height + 2 * grow);
            if (atTop) r.At(new(0.5f, 0), new(0.5f, 0), new(0, SuccessTop - grow + dy), size);
            else r.At(new(0.5f, 1), new(0.5f, 1), new(0, -28 + grow + dy), size);
        }
        var shadow = Ui.Node("Shadow", parent, r => Place(r, 1, 2.5f)).AddComponent<Image>();
        shadow.shape = ImageShape.Rounded;
        shadow.radius = Look.CornerRadius + 2;
        shadow.color = new Color(0, 0, 0, 0.24f);
        shadow.raycastTarget = false;
        var card = Ui.Node(name, parent, r => Place(r, 0, 0));
        var image = card.AddComponent<Image>();
        image.shape = ImageShape.Rounded;
        image.radius = Look.CornerRadius;
        image.color = Look.Panel;
        return card.transform;
    }

    private static RectLayout RatePrompt(SceneContext c, RatingController rating)
    {
        var screen = Ui.Screen("Rate Prompt", c.canvases);
        screen.SetActive(false);
        const float w = 560, h = 300;
        // Between the "Saved!" pop-up at the top and the message cards along the bottom.
        var card = Ui.Card("Rate Card", screen.transform, w, h, dy: -20);
        var star = StarTexture(64);
        for (int k = 0; k < 5; k++)
        {
            var s = Ui.Node("Star", card.transform, r => r.At(new(0.5f, 0), new(0.5f, 0), new((k - 2) * 50, 26), new(42, 42))).AddComponent<Image>();
            s.sprite = star;
            s.raycastTarget = false;
        }
        Ui.Label(card.transform, "Enjoying Voxiderm?", Look.TitleSize, TextAnchor.MiddleCenter, r => r.At(new(0, 0), new(0, 0), new(28, 84), new(w - 56, 40)), name: "Title");
        Ui.Label(card.transform, "If painting skins here makes you smile, please rate Voxiderm. It takes a moment and helps us a lot.",
            Look.BodySize, TextAnchor.UpperCenter, r => r.At(new(0, 0), new(0, 0), new(40, 134), new(w - 80, 80)), Look.MutedText, name: "Info");
        var notNow = Ui.TextButton(card.transform, "Not now", () =>
        {
            c.controller.sound.PlayClickSound();
            rating.HideRateCanvas();
        }, r => r.At(new(0.5f, 1), new(1, 1), new(-8, -24), new(160, Look.ButtonHeight)), ButtonStyle.Secondary, name: "Button Not Now");
        Ui.TextButton(card.transform, "Rate", () =>
        {
            c.controller.sound.PlayClickSound();
            rating.ConfirmRate();
        }, r => r.At(new(0.5f, 1), new(0, 1), new(8, -24), new(160, Look.ButtonHeight)), ButtonStyle.Primary, name: "Button Rate");
        // Enter and Escape dismiss the prompt; only a choice of "Rate" opens the store.
        Ui.Keys(screen, notNow, notNow);
        return screen.GetComponent<RectLayout>()!;
    }

    public const float SuccessTop = 96, SuccessHeight = 120;

    /// <summary>
    /// The success pop-up: a short card below the command bar, where neither the message cards along
    /// the bottom nor the rating prompt opened with it reach.
    /// </summary>
    private static SceneObject SuccessPopup(SceneContext c, RatingController rating, MessageStack stack)
    {
        var screen = Ui.Node("Success Popup", stack.transform);
        screen.SetActive(false);
        var card = Card(screen.transform, "Success Card", atTop: true, SuccessHeight);
        var badge = Ui.Node("Badge", card, r => r.At(new(0, 0.5f), new(0, 0.5f), new(28, 0), new(48, 48))).AddComponent<Image>();
        badge.shape = ImageShape.Circle;
        badge.color = Success;
        badge.raycastTarget = false;
        var tick = Ui.Node("Tick", badge.transform, r => r.Stretch(9, 9, 9, 9)).AddComponent<Image>();
        tick.sprite = TickTexture(64);
        tick.raycastTarget = false;
        const float textWidth = DialogWidth - 92 - 24 - 130 - 20;
        var title = Ui.Label(card, "Saved!", Look.TitleSize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(92, 14), new(textWidth, 40)), name: "Title");
        var info = Ui.Label(card, "", Look.BodySize, TextAnchor.UpperLeft,
            r => r.At(new(0, 0), new(0, 0), new(92, 58), new(textWidth, 50)), Look.MutedText, name: "Info");
        var album = info.gameObject.AddComponent<FolderHint>();
        album.folder = FolderHint.Folder.Gallery;
        album.format = "Your skin is in the gallery, {0}";
        album.missing = "Your skin is in the gallery.";
        album.lines = 2;
        var ok = Ui.TextButton(card, "OK", () =>
        {
            c.controller.sound.PlayClickSound();
            rating.HideSuccessPopup();
        }, r => r.At(new(1, 0.5f), new(1, 0.5f), new(-24, 0), new(130, Look.ButtonHeight)), ButtonStyle.Primary, name: "Button OK");
        Stacked(screen, card, title, info, ok, keepsPlace: true);
        return screen;
    }

    public const int BrowserRows = 10;
    private const float BrowserWidth = 760, BrowserHeight = 600, RowHeight = 40;

    private static FileBrowserCanvas FileBrowser(SceneContext c)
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
        b.folderIcon = FolderTexture();
        b.fileIcon = FaceTexture(c.world);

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
        return b;
    }

    // ---------------------------------------------------------------- small pictures drawn in code

    /// <summary>A texture whose texels are covered by <paramref name="inside"/>, sampled 4x4 per texel for smooth edges.</summary>
    private static Texture2D Coverage(int size, Color32 colour, Func<float, float, bool> inside)
    {
        var t = new Texture2D(size, size) { pointFilter = false };
        for (int x = 0; x < size; x++)
            for (int y = 0; y < size; y++)
            {
                int hits = 0;
                for (int sx = 0; sx < 4; sx++)
                    for (int sy = 0; sy < 4; sy++)
                        if (inside((x + (sx + 0.5f) / 4) / size, (y + (sy + 0.5f) / 4) / size)) hits++;
                t.SetPixel32(x, y, colour with { a = (byte)(colour.a * hits / 16) });
            }
        return t;
    }

    private static Texture2D StarTexture(int size)
    {
        // Ten corners alternating between the outer and the inner radius; y of the texture runs up.
        var corners = Enumerable.Range(0, 10).Select(k =>
        {
            float angle = MathF.PI / 2 + k * MathF.PI / 5, radius = k % 2 == 0 ? 0.48f : 0.2f;
            return new Vector2(0.5f + radius * MathF.Cos(angle), 0.47f + radius * MathF.Sin(angle));
        }).ToArray();
        return Coverage(size, new Color32(0xF5, 0xB9, 0x42, 255), (x, y) => InPolygon(corners, new Vector2(x, y)));
    }

    private static Texture2D TickTexture(int size)
    {
        Vector2 a = new(0.16f, 0.52f), b = new(0.41f, 0.27f), d = new(0.85f, 0.74f);
        return Coverage(size, new Color32(255, 255, 255, 255), (x, y) =>
        {
            var p = new Vector2(x, y);
            return DistanceToSegment(p, a, b) < 0.085f || DistanceToSegment(p, b, d) < 0.085f;
        });
    }

    private static Texture2D FolderTexture() =>
        Coverage(32, new Color32(0xF0, 0xB4, 0x3C, 255), (x, y) =>
            (x > 0.06f && x < 0.94f && y > 0.14f && y < 0.72f) || (x > 0.06f && x < 0.44f && y >= 0.72f && y < 0.82f));

    /// <summary>The face of the default skin: the icon of a PNG file.</summary>
    private static Texture2D FaceTexture(World world)
    {
        var steve = world.Resources.LoadImage("Skins/steve");
        var face = new Texture2D(8, 8);
        // The head's front face: image columns 8..15, rows 8..15, i.e. texel y 48..55.
        for (int x = 0; x < 8; x++)
            for (int y = 0; y < 8; y++)
                face.SetPixel32(x, y, steve.GetPixel32(8 + x, 48 + y));
        return face;
    }

    private static bool InPolygon(Vector2[] poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) &&
                p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        return inside;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + t * ab);
    }
}
