namespace Voxiderm.Authoring;

using Main.Controller;
using Main.View;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

/// <summary>
/// The side menu sliding in from the left edge, the how-to-use and tutorial panels it opens, the
/// exit pop-up that Escape brings up when nothing else is open, and the notice of a missing
/// connection in the bottom right corner.
/// </summary>
public static class MenuBuilder
{
    public const float MenuWidth = 320, MenuRowHeight = 52;

    public static void Build(SceneContext c)
    {
        var m = c.view.masterCavas;
        var menu = c.view.menuCanvas;
        menu.howToUseSkinPanel = m.howToUseSkinPanel = HowToUseScreen(c);
        menu.tutorialPanel = m.tutorialPanel = TutorialScreen(c);
        SideMenu(menu);
        m.exitPopup = ExitPopup(c, m);
        m.internetconnectionPopup = ConnectionNotice(c, m);
    }

    /// <summary>The menu's entries in their order, with their labels.</summary>
    public static IReadOnlyList<(string label, Action<MenuCanvas> click)> MenuEntries { get; } = new (string, Action<MenuCanvas>)[]
    {
        ("Rate Voxiderm", x => x.ClickButtonRateThis()),
        ("About", x => x.ClickButtonAbout()),
        ("Privacy policy", x => x.ClickButtonPolicy()),
        ("Cancel", x => x.ClickButtonCancel()),
        ("How to use your skin", x => x.ClickButtonHowToUse()),
        ("Tutorial", x => x.ClickButtonTutorial()),
        ("Share Voxiderm", x => x.ClickButtonShare()),
    };

    private static void SideMenu(MenuCanvas menu)
    {
        var screen = menu.gameObject;
        // A click beside the panel closes the menu as its cancel entry does.
        var outside = Ui.Node("Outside", screen.transform);
        outside.AddComponent<Image>().color = Color.Clear;
        outside.AddComponent<Button>().AddListener(menu.ClickButtonCancel);

        var panel = Ui.Node("Menu Panel", screen.transform, r =>
        {
            r.anchorMin = new(0, 0);
            r.anchorMax = new(0, 1);
            r.pivot = new(0, 0.5f);
            r.sizeDelta = new(MenuWidth, 0);
        });
        var back = panel.AddComponent<Image>();
        back.color = new Color(Look.Toolbar.r, Look.Toolbar.g, Look.Toolbar.b, 1);
        var slide = screen.AddComponent<SlideIn>();
        slide.panel = panel.GetComponent<RectLayout>()!;

        Ui.Label(panel.transform, "Voxiderm", Look.TitleSize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(28, 28), new(MenuWidth - 56, 40)), Look.DarkPanelText, name: "Title");
        Ui.Label(panel.transform, "3D skin painter", Look.SmallSize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(28, 68), new(MenuWidth - 56, 22)), Look.DarkPanelMutedText);

        var buttons = new List<Button>();
        for (int k = 0; k < MenuEntries.Count; k++)
        {
            var (label, click) = MenuEntries[k];
            float y = 116 + k * (MenuRowHeight + 6);
            var row = Ui.Node("Menu " + label, panel.transform, r => r.At(new(0, 0), new(0, 0), new(14, y), new(MenuWidth - 28, MenuRowHeight)));
            var face = row.AddComponent<Image>();
            face.shape = ImageShape.Rounded;
            face.radius = 10;
            face.color = Look.ToolbarButton;
            var button = row.AddComponent<Button>();
            button.AddListener(() => click(menu));
            Ui.Label(row.transform, label, Look.ButtonTextSize, TextAnchor.MiddleLeft, r => r.Stretch(18, 0, 12, 0), Look.DarkPanelText);
            buttons.Add(button);
        }
        var cancel = buttons[MenuEntries.ToList().FindIndex(e => e.label == "Cancel")];
        var keys = Ui.Keys(screen, cancel);
        keys.buttons.AddRange(buttons);
    }

    /// <summary>A screen with a card, a title and a close button; Escape and Enter (nothing focused) close it.</summary>
    private static (SceneObject screen, Transform card, Button close) Panel(SceneContext c, string name, string title, float w, float h)
    {
        var screen = Ui.Screen(name, c.canvases);
        screen.SetActive(false);
        var card = Ui.Card(name + " Card", screen.transform, w, h);
        Ui.Label(card.transform, title, Look.TitleSize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(32, 24), new(w - 64, 40)), name: "Title");
        var close = Ui.TextButton(card.transform, "Close", () =>
        {
            c.controller.sound.PlayClickSound();
            screen.SetActive(false);
        }, r => r.At(new(1, 1), new(1, 1), new(-24, -20), new(140, Look.ButtonHeight)), ButtonStyle.Primary);
        return (screen, card.transform, close);
    }

    /// <summary>How to put a skin painted here into the game, on a computer and on a phone.</summary>
    public static readonly (string title, string text)[] HowToUsePages =
    {
        ("1. Export the skin",
            $"Press Export on the top bar (or {CommandTable.Save.keyLabel}) and choose where the skin goes.\n\n"
            + "To the game (MCPE) writes it as games/com.mojang/minecraftpe/custom.png in your home folder, the file the "
            + "game's mobile edition takes its custom skin from.\n\n"
            + "To the gallery saves it as a PNG picture in the Voxiderm album of your pictures folder (Pictures/Voxiderm). "
            + "Pick this one to import the skin in the game's own skin settings, or to send it to a phone.\n\n"
            + "Before either, Voxiderm checks the inner layer: a see-through texel there would show black in the game, "
            + "and you can have them made opaque."),
        ("2. In the game on a computer",
            "1. Export the skin to the gallery.\n"
            + "2. Start the game and open the character's skin settings from its main screen (called Dressing Room "
            + "or Profile, depending on the version).\n"
            + "3. Go to the classic skins and choose the empty slot to import a skin (Import, or Choose New Skin).\n"
            + "4. In the file window, open your Pictures folder, then Voxiderm, and pick the PNG.\n"
            + "5. Choose the arms the skin was painted for: slim (3 texels wide) or classic (4 wide). The arms "
            + $"button on the top bar ({CommandTable.Arms.keyLabel}) shows which your skin has.\n"
            + "6. Confirm. The skin stays yours until you choose another."),
        ("3. In the game on a phone or tablet",
            "1. Export the skin to the gallery, then bring the PNG to the phone: over a cable, a cloud drive, "
            + "or a message or mail to yourself. Save it among the phone's photos or files.\n"
            + "2. Open the game and tap Dressing Room (or Profile) on its main screen.\n"
            + "3. Open the classic skins, tap the empty import slot (Import, or Choose New Skin) and pick the PNG.\n"
            + "4. Choose slim or classic arms to match the skin, and confirm.\n\n"
            + "Older versions of the game read their custom skin from the file games/com.mojang/minecraftpe/custom.png "
            + "on the phone's storage: export to the game here, copy that custom.png to the same folder on the phone, "
            + "choose the custom skin in the game's skin menu and start the game again."),
    };

    private static SceneObject HowToUseScreen(SceneContext c)
    {
        const float w = 780, h = 600;
        var (screen, card, close) = Panel(c, "How To Use", "How to use your skin", w, h);
        var paged = screen.AddComponent<PagedPanel>();
        var pages = new List<SceneObject>();
        foreach (var (title, text) in HowToUsePages)
        {
            var page = Ui.Node("Page " + title, card, r => r.At(new(0, 0), new(0, 0), new(32, 78), new(w - 64, h - 78 - 90)));
            Ui.Label(page.transform, title, Look.BodySize + 2, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(0, 0), new(w - 64, 32)), Look.Accent, name: "Page Title");
            var body = Ui.Label(page.transform, text, Look.BodySize - 1, TextAnchor.UpperLeft, r => r.Stretch(0, 44, 0, 0), Look.Text, name: "Page Text");
            body.lineSpacing = 1.3f;
            pages.Add(page);
        }
        paged.pages = pages.ToArray();
        // Next comes first, so Enter turns the pages from the start; a button dimmed at either end
        // hands the focus on (to Close after the last page, to Next on the first).
        FocusScope keys = null!;
        void Turn(int step, Button other)
        {
            c.controller.sound.PlayClickSound();
            paged.Show(paged.page + step);
            if (keys.focused == null) keys.Focus(other);
        }
        paged.next = Ui.TextButton(card, "Next", () => Turn(1, close),
            r => r.At(new(0, 1), new(0, 1), new(212, -20), new(130, Look.ButtonHeight)), name: "Button Next");
        paged.previous = Ui.TextButton(card, "Previous", () => Turn(-1, paged.next),
            r => r.At(new(0, 1), new(0, 1), new(24, -20), new(130, Look.ButtonHeight)), name: "Button Previous");
        paged.pageNumber = Ui.Label(card, "", Look.BodySize, TextAnchor.MiddleCenter, r => r.At(new(0, 1), new(0, 1), new(154, -20), new(58, Look.ButtonHeight)), Look.MutedText, name: "Page Number");
        keys = Ui.Keys(screen, close, close);
        keys.buttons.AddRange(new[] { paged.next, paged.previous, close });
        return screen;
    }

    /// <summary>The tools and commands the tutorial shows, each with its icon, its name and key, and one line.</summary>
    public static IReadOnlyList<(Func<Texture2D> icon, string name, string line)> TutorialTools { get; } = new (Func<Texture2D>, string, string)[]
    {
        Tool(ToolTable.Pencil, "Paints the cells you drag over; Shift darkens, Ctrl lightens."),
        Tool(ToolTable.Bucket, "Fills one face of a body part with the paint colour."),
        Tool(ToolTable.Eraser, "Makes the cells you drag over see-through."),
        Tool(ToolTable.Dropper, "Takes the colour of a cell as the paint colour."),
        Tool(ToolTable.Noise, $"Paints the colour a little lighter or darker per cell; {CommandTable.LessNoise.keyLabel} and {CommandTable.MoreNoise.keyLabel} set how much."),
        Tool(ToolTable.Orbit, "Drag to turn the model. Right-drag turns it with any tool."),
        (() => Icons.Undo, $"Undo, redo ({CommandTable.Undo.keyLabel}, {CommandTable.Redo.keyLabel})", "Steps back and forward through your changes."),
        (() => Icons.MirrorPaint, $"Mirror ({CommandTable.Mirror.keyLabel})", "Every change is made on the other side of the model too."),
        (() => Icons.Layer, $"Layer to paint ({CommandTable.Layer.keyLabel})", "As drawn, only the inner layer, or only the clothing."),
        (() => Icons.TextureView, $"Texture view ({CommandTable.TextureView.keyLabel})", "The skin as a flat picture beside the model; paint on either."),
        (() => Icons.Clothing, $"Clothing ({CommandTable.Clothing.keyLabel})", "Shows or hides the clothing layer over the inner one."),
        (() => Icons.Body, $"Body parts ({CommandTable.Body.keyLabel})", "Hides parts of the model, to paint what they cover."),
    };

    private static (Func<Texture2D> icon, string name, string line) Tool(ToolMode mode, string line) => (mode.icon, $"{mode.label} ({mode.keyLabel})", line);

    /// <summary>The line of main shortcuts below the tools.</summary>
    public static string TutorialShortcuts =>
        $"{CommandTable.New.keyLabel} a new skin  ·  {CommandTable.Save.keyLabel} export  ·  {CommandTable.ZoomIn.keyLabel} and {CommandTable.ZoomOut.keyLabel} or the wheel zoom  ·  "
        + $"{CommandTable.Home.keyLabel} the start view  ·  {CommandTable.Arms.keyLabel} slim or classic arms  ·  {CommandTable.Shading.keyLabel} shaded or flat\n"
        + $"{CommandTable.Grid.keyLabel} the cell grid  ·  {CommandTable.Help.keyLabel} every shortcut  ·  {CommandTable.Exit.keyLabel} closes a panel, or with none open asks whether to leave";

    private static SceneObject TutorialScreen(SceneContext c)
    {
        const float w = 1000, h = 660, columnWidth = (w - 64) / 2, rowHeight = 64;
        var (screen, card, close) = Panel(c, "Tutorial", "Tutorial", w, h);
        int perColumn = (TutorialTools.Count + 1) / 2;
        for (int k = 0; k < TutorialTools.Count; k++)
        {
            var (icon, name, line) = TutorialTools[k];
            float x = 32 + k / perColumn * columnWidth, y = 80 + k % perColumn * rowHeight;
            var row = Ui.Node("Tool " + name, card, r => r.At(new(0, 0), new(0, 0), new(x, y), new(columnWidth - 16, rowHeight - 8)));
            var badge = Ui.Node("Badge", row.transform, r => r.At(new(0, 0.5f), new(0, 0.5f), new(0, 0), new(48, 48))).AddComponent<Image>();
            badge.shape = ImageShape.Circle;
            badge.color = Look.ToolbarButton;
            badge.raycastTarget = false;
            var picture = Ui.Node("Icon", badge.transform, r => r.Stretch(8, 8, 8, 8)).AddComponent<Image>();
            picture.sprite = icon();
            picture.raycastTarget = false;
            Ui.Label(row.transform, name, Look.BodySize - 1, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(62, 2), new(columnWidth - 80, 24)), name: "Name");
            Ui.Label(row.transform, line, Look.SmallSize, TextAnchor.UpperLeft, r => r.At(new(0, 0), new(0, 0), new(62, 28), new(columnWidth - 80, 30)), Look.MutedText, name: "Line");
        }
        float below = 80 + perColumn * rowHeight + 8;
        Ui.Label(card, "Main shortcuts", Look.BodySize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(32, below), new(w - 64, 28)), Look.Accent);
        Ui.Label(card, TutorialShortcuts, Look.SmallSize, TextAnchor.UpperLeft, r => r.At(new(0, 0), new(0, 0), new(32, below + 34), new(w - 64, 60)), Look.Text, name: "Shortcuts");
        Ui.Keys(screen, close, close);
        return screen;
    }

    private static SceneObject ExitPopup(SceneContext c, MasterCanvas m)
    {
        var screen = Ui.Screen("Exit Popup", c.canvases);
        screen.SetActive(false);
        const float w = 540, h = 230;
        var card = Ui.Card("Exit Card", screen.transform, w, h);
        Ui.Label(card.transform, "Leave Voxiderm?", Look.TitleSize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(32, 24), new(w - 64, 40)), name: "Title");
        Ui.Label(card.transform, "Do you want to exit? Your skin is kept: it is saved as you paint and opens again at the next start.",
            Look.BodySize, TextAnchor.UpperLeft, r => r.At(new(0, 0), new(0, 0), new(32, 76), new(w - 64, 70)), Look.MutedText, name: "Info");
        // No first: the focus starts on it, so Enter and Escape both stay.
        var no = Ui.TextButton(card.transform, "No", m.OnClickexitNo, r => r.At(new(1, 1), new(1, 1), new(-184, -20), new(140, Look.ButtonHeight)), ButtonStyle.Secondary);
        Ui.TextButton(card.transform, "Yes", m.OnClickexitYes, r => r.At(new(1, 1), new(1, 1), new(-24, -20), new(140, Look.ButtonHeight)), ButtonStyle.Primary);
        Ui.Keys(screen, no, no);
        return screen;
    }

    public const float NoticeWidth = 320, NoticeHeight = 68;

    /// <summary>
    /// A slim card above the games bar. It has no backdrop and only its close button takes the
    /// pointer: a click anywhere else on it reaches the model beneath, and the shortcuts go on.
    /// </summary>
    private static SceneObject ConnectionNotice(SceneContext c, MasterCanvas m)
    {
        var notice = Ui.Node("No Connection Notice", m.transform, r => r.At(new(0, 1), new(0, 1), new(14, -14 - (ToolbarBuilder.CommandButtonSize + 20) - 10), new(NoticeWidth, NoticeHeight)));
        notice.SetActive(false);
        var back = notice.AddComponent<Image>();
        back.shape = ImageShape.Rounded;
        back.radius = Look.CornerRadius;
        back.color = new Color(Look.Toolbar.r, Look.Toolbar.g, Look.Toolbar.b, 1);
        back.raycastTarget = false;
        var badge = Ui.Node("Badge", notice.transform, r => r.At(new(0, 0.5f), new(0, 0.5f), new(14, 0), new(34, 34))).AddComponent<Image>();
        badge.shape = ImageShape.Circle;
        badge.color = Look.Danger;
        badge.raycastTarget = false;
        Ui.Label(badge.transform, "!", 22, TextAnchor.MiddleCenter, r => r.Stretch(0, 0, 0, 2), Look.AccentText);
        Ui.Label(notice.transform, "No internet connection", Look.BodySize - 2, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(60, 10), new(NoticeWidth - 60 - 44, 24)), Look.DarkPanelText, name: "Title");
        Ui.Label(notice.transform, "Online skins and games wait for it.", Look.SmallSize - 1, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(60, 36), new(NoticeWidth - 60 - 44, 20)), Look.DarkPanelMutedText, name: "Info");
        var close = Ui.TextButton(notice.transform, "×", () =>
        {
            c.controller.sound.PlayClickSound();
            notice.SetActive(false);
        }, r => r.At(new(1, 0.5f), new(1, 0.5f), new(-8, 0), new(32, 32)), ButtonStyle.Plain, name: "Button Close Notice");
        close.tooltip = "Hide this notice";
        close.gameObject.GetComponentInChildren<Text>(includeInactive: true)!.color = Look.DarkPanelText;
        Ui.Keys(notice, close, close, modal: false);
        return notice;
    }
}
