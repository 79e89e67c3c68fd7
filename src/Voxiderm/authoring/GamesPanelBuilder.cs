using System.Numerics;
using OrvantaSdk;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Authoring;

/// <summary>
/// The panel of our other games: a header (title, a featured game's banner, the links to the web
/// game and the studio's two games, a rewarded video, the close button) and below it a row per
/// promoted app whose icon is on disk, scrolling below the header when they are more than the window
/// holds. The toolbar's games button opens it once it holds a row.
/// </summary>
public static class GamesPanelBuilder
{
    public const float GamesWidth = 640, GamesHeaderHeight = 322, GamesRowHeight = 76;

    public static void Build(SceneContext c)
    {
        // The collection sits outside the panel it hides on every rebuild; its holder draws nothing.
        var holder = Ui.Node("More Games", c.canvases);
        var collection = holder.AddComponent<OrvantaBannerCollection>();
        var panel = Ui.Screen("More Games Panel", holder.transform);
        panel.SetActive(false);
        // Below the command bar, within the window: the header stays, the rows scroll under it.
        var column = panel.AddComponent<VerticalLayout>();
        column.maxWidth = GamesWidth;
        column.paddingTop = ToolbarBuilder.BelowCommandBar;
        column.spacing = 8;
        var list = panel.AddComponent<ScrollView>();
        list.pinned = 1;
        list.spacing = column.spacing;
        list.paddingBottom = ToolbarBuilder.Margin;
        list.wheelStep = GamesRowHeight + column.spacing;

        var close = GamesHeader(c, panel.transform);
        collection.BannerParent = panel.transform;
        // The toolbar's games corner opens and closes this panel.
        var corner = c.view.masterCavas.gamesCorner;
        corner.fennimoPanel = panel.GetComponent<RectLayout>()!;
        collection.BannerTemplate = GameRowTemplate();
        corner.GetOrvantaBannerCollection = collection;
        Ui.Keys(panel, close);
    }

    /// <summary>The panel's first child, which a rebuild of the rows keeps; returns its close button.</summary>
    private static Button GamesHeader(SceneContext c, Transform panel)
    {
        var header = Ui.Node("Header", panel, r => r.sizeDelta = new Vector2(GamesWidth, GamesHeaderHeight));
        var back = header.AddComponent<Image>();
        back.shape = ImageShape.Rounded;
        back.radius = Look.CornerRadius;
        back.color = Look.Panel;
        Ui.Label(header.transform, "More games", Look.TitleSize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(24, 16), new(400, 36)), name: "Title");

        // Where the featured game's banner goes; a quiet tile while none can be shown.
        const float bw = GamesWidth - 48, bh = 140;
        var tile = Ui.Node("Banner Tile", header.transform, r => r.At(new(0, 0), new(0, 0), new(24, 60), new(bw, bh)));
        var tileImage = tile.AddComponent<Image>();
        tileImage.shape = ImageShape.Rounded;
        tileImage.radius = 10;
        tileImage.color = Look.Secondary;
        tileImage.raycastTarget = false;
        Ui.Label(tile.transform, "A featured game appears here", Look.BodySize, TextAnchor.MiddleCenter, r => r.Stretch(20, 0, 20, 0), Look.MutedText);

        var banner = tile.AddComponent<OrvantaNativeBanner>();
        var container = Ui.Node("Banner", tile.transform);
        var area = container.AddComponent<Image>();
        area.color = Color.Clear;
        banner._container = container;
        banner._containerButton = container.AddComponent<Button>();
        banner._containerButton.tooltip = "Open this game's store page";
        var picture = Ui.Node("Banner Picture", container.transform);
        banner._bannerContent = picture.AddComponent<RawImage>();
        banner._bannerContent.raycastTarget = false;
        var badge = Ui.Node("Badge", container.transform, r => r.At(new(0, 0), new(0, 0), new(10, 10), new(96, 28))).AddComponent<Image>();
        badge.shape = ImageShape.Rounded;
        badge.radius = 8;
        badge.color = new Color(0, 0, 0, 0.55f);
        badge.raycastTarget = false;
        banner._gameName = Ui.Label(badge.transform, "Featured", Look.SmallSize, TextAnchor.MiddleCenter, r => r.Stretch(), Look.AccentText, name: "Game Name");
        banner._playButton = Ui.TextButton(container.transform, "Play", () => { }, r => r.At(new(1, 1), new(1, 1), new(-12, -12), new(110, 42)), ButtonStyle.Primary, name: "Button Banner Play");
        banner._playButton.RemoveAllListeners();

        // The web game of the portal and the studio's two games in the store.
        var corner = c.view.masterCavas.gamesCorner;
        foreach (var (label, index, x) in new[] { ("Play a web game", 1, 24f), ("Studio game 1", 2, 224f), ("Studio game 2", 4, 408f) })
            Ui.TextButton(header.transform, label, () => corner.ClickPlayBrisquel(index),
                r => r.At(new(0, 0), new(0, 0), new(x, 212), new(index == 1 ? 190 : 174, 40)), ButtonStyle.Secondary, name: "Button " + label);

        corner.buttonWatchVideo = Ui.TextButton(header.transform, "Watch a video", () =>
        {
            c.controller.sound.PlayClickSound();
            OrvantaAd.Instance.ShowRewardVideo("games panel");
        }, r => r.At(new(0, 1), new(0, 1), new(24, -16), new(190, 42)), name: "Button Watch a video");
        return Ui.TextButton(header.transform, "Close", corner.ClickButtonCloseFennimo, r => r.At(new(1, 1), new(1, 1), new(-24, -16), new(120, 42)), name: "Button Close");
    }

    /// <summary>A row of the panel: the app's icon (or its initial on a tile), name, description, downloads and a play button; the whole row is a button too.</summary>
    private static SceneObject GameRowTemplate()
    {
        var row = new SceneObject("Game Row");
        row.AddComponent<RectLayout>().sizeDelta = new Vector2(GamesWidth, GamesRowHeight);
        var back = row.AddComponent<Image>();
        back.shape = ImageShape.Rounded;
        back.radius = Look.CornerRadius;
        back.color = Look.Panel;
        row.AddComponent<RectMask>();
        var details = row.AddComponent<OrvantaBannerDetails>();
        details.BannerButton = row.AddComponent<Button>();
        details.BannerButton.tooltip = "Open this game's store page";

        const float icon = 56, left = 14 + icon + 16;
        var tile = Ui.Node("Icon Tile", row.transform, r => r.At(new(0, 0.5f), new(0, 0.5f), new(14, 0), new(icon, icon))).AddComponent<Image>();
        tile.shape = ImageShape.Rounded;
        tile.radius = 12;
        tile.color = Look.Secondary;
        tile.raycastTarget = false;
        details.iconPlaceholder = Ui.Label(tile.transform, "", Look.TitleSize, TextAnchor.MiddleCenter, r => r.Stretch(), Look.MutedText, name: "Initial");
        details.image = Ui.Node("Icon", row.transform, r => r.At(new(0, 0.5f), new(0, 0.5f), new(14, 0), new(icon, icon))).AddComponent<RawImage>();
        details.image.raycastTarget = false;

        float textWidth = GamesWidth - left - 250;
        details.gameNameText = Ui.Label(row.transform, "", Look.BodySize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(left, 10), new(textWidth, 26)), name: "Name");
        details.gameDescriptionText = Ui.Label(row.transform, "", Look.SmallSize, TextAnchor.UpperLeft, r => r.At(new(0, 0), new(0, 0), new(left, 38), new(textWidth, 34)), Look.MutedText, name: "Description");
        Ui.Label(row.transform, "Downloads", Look.SmallSize, TextAnchor.MiddleCenter, r => r.At(new(1, 0), new(1, 0), new(-134, 12), new(100, 22)), Look.MutedText, name: "Downloads Caption");
        details.gameDownloadsText = Ui.Label(row.transform, "", Look.BodySize, TextAnchor.MiddleCenter, r => r.At(new(1, 0), new(1, 0), new(-134, 36), new(100, 26)), name: "Downloads");
        details.PlayButton = Ui.TextButton(row.transform, "Play", () => { }, r => r.At(new(1, 0.5f), new(1, 0.5f), new(-14, 0), new(100, 44)), ButtonStyle.Primary, name: "Button Play");
        details.PlayButton.RemoveAllListeners();
        foreach (var t in row.GetComponentsInChildren<Text>(includeInactive: true)) t.raycastTarget = false;
        return row;
    }
}
