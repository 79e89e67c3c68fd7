namespace Voxiderm.Authoring;

using Main.Controller;
using Main.View;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Shell;

/// <summary>
/// The side menu sliding in from the left edge (the how-to-use and tutorial panels it opens have
/// builders of their own), the exit pop-up that Escape brings up when nothing else is open, and the
/// notice of a missing connection above the games corner.
/// </summary>
public static class MenuBuilder
{
    public const float MenuWidth = 320, MenuRowHeight = 52;

    public static void Build(SceneContext c)
    {
        var m = c.view.masterCavas;
        var menu = c.view.menuCanvas;
        menu.howToUseSkinPanel = m.howToUseSkinPanel = HowToUseBuilder.Build(c);
        menu.tutorialPanel = m.commands.tutorialPanel = TutorialBuilder.Build(c);
        SideMenu(menu);
        menu.pictureChoice = PictureChoice(c);
        m.exitPrompt.popup = ExitPopup(c, m.exitPrompt);
        m.connectionNotice.notice = ConnectionNotice(c, m.transform);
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
        ("Save a picture", x => x.ClickButtonPicture()),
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

    /// <summary>The choice of "Save a picture": a picture, a turntable or a sheet of views, each into the gallery's album, or cancel.</summary>
    private static PictureChoiceCanvas PictureChoice(SceneContext c)
    {
        var screen = Ui.Screen("Save a Picture", c.canvases);
        screen.SetActive(false);
        var choice = screen.AddComponent<PictureChoiceCanvas>();
        var card = SkinDialogsBuilder.ChoiceCard(screen.transform, "Save a picture", "Of the model as it is now, shaded, into the gallery's album.", new SkinDialogsBuilder.Choice[]
        {
            new("A picture", "From where you look at it: a PNG in {0}", choice.ClickPicture, FolderHint.Folder.Gallery, SkinDialogsBuilder.NoAlbum),
            new("A turntable", "Turning once round, walking if it walks: a GIF in {0}", choice.ClickTurntable, FolderHint.Folder.Gallery, SkinDialogsBuilder.NoAlbum),
            new("A sheet of views", "Front, back, sides, top and bottom: a PNG in {0}", choice.ClickSheet, FolderHint.Folder.Gallery, SkinDialogsBuilder.NoAlbum),
        });
        var cancel = Ui.TextButton(card.transform, "Cancel", choice.ClickCancel, r => r.At(new(1, 1), new(1, 1), new(-24, -20), new(140, Look.ButtonHeight)));
        Ui.Keys(screen, cancel);
        return choice;
    }

    /// <summary>A screen with a card, a title and a close button; Escape and Enter (nothing focused) close it.</summary>
    internal static (SceneObject screen, Transform card, Button close) Panel(SceneContext c, string name, string title, float w, float h)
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

    private static SceneObject ExitPopup(SceneContext c, ExitPrompt prompt)
    {
        var screen = Ui.Screen("Exit Popup", c.canvases);
        screen.SetActive(false);
        const float w = 540, h = 230;
        var card = Ui.Card("Exit Card", screen.transform, w, h);
        Ui.Label(card.transform, "Leave Voxiderm?", Look.TitleSize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(32, 24), new(w - 64, 40)), name: "Title");
        prompt.info = Ui.Label(card.transform, ExitPrompt.KeptText,
            Look.BodySize, TextAnchor.UpperLeft, r => r.At(new(0, 0), new(0, 0), new(32, 76), new(w - 64, 70)), Look.MutedText, name: "Info");
        // No first: the focus starts on it, so Enter and Escape both stay.
        var no = Ui.TextButton(card.transform, "No", prompt.ClickNo, r => r.At(new(1, 1), new(1, 1), new(-184, -20), new(140, Look.ButtonHeight)), ButtonStyle.Secondary);
        Ui.TextButton(card.transform, "Yes", prompt.ClickYes, r => r.At(new(1, 1), new(1, 1), new(-24, -20), new(140, Look.ButtonHeight)), ButtonStyle.Primary);
        // After No, so that the focus still starts on No. Shown only while the autosave is failing, when leaving would lose what it could not keep.
        prompt.saveAsButton = Ui.TextButton(card.transform, "Save As", prompt.ClickSaveAs, r => r.At(new(1, 1), new(1, 1), new(-344, -20), new(140, Look.ButtonHeight)), ButtonStyle.Secondary);
        prompt.saveAsButton.gameObject.SetActive(false);
        Ui.Keys(screen, no, no);
        return screen;
    }

    public const float NoticeWidth = 320, NoticeHeight = 68;

    /// <summary>
    /// A slim card above the games bar. It has no backdrop and only its close button takes the
    /// pointer: a click anywhere else on it reaches the model beneath, and the shortcuts go on.
    /// </summary>
    private static SceneObject ConnectionNotice(SceneContext c, Transform toolbar)
    {
        var notice = Ui.Node("No Connection Notice", toolbar, r => r.At(new(0, 1), new(0, 1),
            new(ToolbarBuilder.RightOfToolColumn, -ToolbarBuilder.Margin - (ToolbarBuilder.CommandButtonSize + 20) - 10), new(NoticeWidth, NoticeHeight)));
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
        Ui.Label(notice.transform, "Online skins and games wait for it.", Look.SmallSize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(60, 36), new(NoticeWidth - 60 - 44, 20)), Look.DarkPanelMutedText, name: "Info");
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
