using System.Numerics;
using Main;
using Main.Controller;
using Main.View;
using OrvantaSdk;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Platform;

namespace Voxiderm.Shell;

/// <summary>
/// The bottom left corner of the toolbar and what it opens: the games button (the panel of promoted
/// games, once its rows are built), the ad button, the promoted games' links and the panel's rewarded
/// video. The corner holds only what can work: the games button while a promotion service is
/// configured or games are listed, the ad button while ads are on; the corner goes when both are
/// gone. The games button looks faded, and says why, until the games have arrived.
/// </summary>
public sealed class GamesCorner : ShellElement
{
    public RectLayout fennimoPanel = null!;
    public CircleButton buttonFennimo = null!, buttonTriggeredAd = null!;
    /// <summary>The panel of promoted games that the games button opens once its rows are built.</summary>
    public OrvantaBannerCollection? GetOrvantaBannerCollection;
    /// <summary>The games panel's rewarded video, shown while ads are on.</summary>
    public Button? buttonWatchVideo;
    private RootController ctrl = null!;

    private (bool games, bool ad, bool ready, bool failed)? shown;

    protected override void Awake() => ctrl = scene.controller;

    public void ClickButtonTriggeredAd()
    {
        ctrl.sound.PlayClickSound();
        world.Call(() => OrvantaAd.InstanceIn(world)?.ShowTriggeredAd());
    }

    /// <summary>The panel of promoted games, once its rows are built.</summary>
    public void ClickButtonFennimo()
    {
        ctrl.sound.PlayClickSound();
        if (GetOrvantaBannerCollection is { isDataLaoded: true } games) games.BannerParent.gameObject.SetActive(true);
        else Log.Info("data is not loded");
    }

    public void ClickButtonCloseFennimo()
    {
        ctrl.sound.PlayClickSound();
        fennimoPanel.gameObject.SetActive(false);
    }

    /// <summary>
    /// Opens a promoted game's page: 1, 3 and 5 the portal's web game, 2 and 4 the store pages of
    /// the two promoted games; any other index nothing.
    /// </summary>
    public void ClickPlayBrisquel(int gameIndex)
    {
        var s = world.Services.Require<IAppSettings>();
        string? page = gameIndex switch
        {
            1 or 3 or 5 => s.GamesPortalAddress.TrimEnd('/') + "/en/plays/" + s.PortalGameName,
            2 => PromotedGamePage(s, s.PromotedGame1Id),
            4 => PromotedGamePage(s, s.PromotedGame2Id),
            _ => null,
        };
        if (page != null) world.Services.Require<IWebOpener>().Open(page);
    }

    /// <summary>A promoted game's store page, in English and for the US store: the keys id, hl and gl.</summary>
    public static string PromotedGamePage(IAppSettings s, string id)
    {
        string page = s.StoreAppPage(id);
        return page + (page.Contains('?') ? "&" : "?") + "hl=en&gl=US";
    }

    // The promotion service and the ad network say nothing when they change: what they hold is
    // looked at once a frame, after the updates, and the corner changed only when it differs.
    protected override void LateUpdate() => Show();

    public void Show()
    {
        if (buttonFennimo == null || buttonTriggeredAd == null) return;
        var manager = OrvantaSdkManager.InstanceIn(world);
        bool ready = GetOrvantaBannerCollection?.isDataLaoded == true;
        bool games = ready || !string.IsNullOrWhiteSpace(manager?.APIDataSettings.CrossPromoDataURL);
        bool ad = !world.Services.Require<IAppSettings>().NoAds;
        bool failed = !ready && manager?.fetchRoutine is { IsCompleted: true } && !manager.isCrossPromoDataArrived;
        var state = (games, ad, ready, failed);
        if (shown == state) return;
        shown = state;
        string label = CommandTable.Games.label;
        buttonFennimo.gameObject.GetComponent<Button>()!.tooltip = ready ? CommandTable.Games.tooltip
            : failed ? $"{label}: the list could not be fetched"
            : $"{label}: they show once they have arrived over the network";
        ToolbarState.TintIcon(buttonFennimo, faded: !ready);
        LayOut(games, ad);
    }

    /// <summary>The shown buttons of the corner side by side from its left edge, the corner as wide as they need.</summary>
    private void LayOut(bool games, bool ad)
    {
        var holders = new[] { (buttonFennimo, games), (buttonTriggeredAd, ad) };
        var corner = buttonFennimo.transform.parent!.parent!.gameObject;
        float x = 10;
        foreach (var (button, on) in holders)
        {
            var holder = button.transform.parent!.gameObject;
            holder.SetActive(on);
            if (!on) continue;
            var r = holder.GetComponent<RectLayout>()!;
            r.anchoredPosition = new Vector2(x, r.anchoredPosition.Y);
            x += r.sizeDelta.X + 10;
        }
        corner.SetActive(games || ad);
        buttonWatchVideo?.gameObject.SetActive(ad);
        var cr = corner.GetComponent<RectLayout>()!;
        cr.sizeDelta = new Vector2(x, cr.sizeDelta.Y);
    }
}
