using Voxiderm.Engine;

namespace Voxiderm.Platform.Desktop;

/// <summary>
/// Where the desktop keeps what a phone's platform would provide: the private data folder, the
/// shared-storage root, the pictures folder that holds the gallery album, and the outside
/// addresses. The command line fills it; a test fills its own. Null folders mean "none": nothing
/// is read from or written there. The app's parts read them as <see cref="IAppSettings"/>.
/// </summary>
public sealed class DeviceSettings : IAppSettings
{
    /// <summary>The app's private data folder (autosave), absolute, without a trailing "/".</summary>
    public string? dataFolder;

    /// <summary>The root of shared storage, below which the game keeps its files.</summary>
    public string? storageRoot;

    /// <summary>The pictures folder; the gallery album is its "Voxiderm" folder.</summary>
    public string? picturesFolder;

    /// <summary>Where the in-app file browser starts; the pictures folder, else the home folder, when null.</summary>
    public string? browserStartFolder;

    /// <summary>The app's store listing, opened by the rating prompt and the side menu, and linked in the share text.</summary>
    public string storeListingAddress = "https://voxiderm.app/rate";

    /// <summary>The app's privacy-policy page.</summary>
    public string policyAddress = "https://voxiderm.app/privacy";

    /// <summary>The games portal's web-game page: "/en/plays/" and the game's name follow it.</summary>
    public string gamesPortalAddress = "https://games.voxiderm.app";

    /// <summary>The name of the web game the portal links open.</summary>
    public string portalGameName = "block-runner";

    /// <summary>The store listing pattern of an app, "{id}" standing for its store id (promoted apps, the two promoted games).</summary>
    public string storeAppPageAddress = "https://voxiderm.app/apps/details?id={id}";

    /// <summary>The store ids of the two promoted games of the games menu.</summary>
    public string promotedGame1Id = "app.voxiderm.blockrunner", promotedGame2Id = "app.voxiderm.pixelfarm";

    /// <summary>The cross-promotion data endpoint (a POST of "AppStoreId"); empty: none, nothing is asked.</summary>
    public string promoServiceAddress = "";

    /// <summary>No ads at all: the simulated ad network never fills, so every ad call takes its no-ad path at once.</summary>
    public bool noAds;

    /// <summary>
    /// Seconds the simulated ad network takes to load an interstitial, a banner or a rewarded video,
    /// and the failures it is told to inject (for tests and for trying the paths by hand).
    /// </summary>
    public float adLoadDelay = 2f;
    public bool adNoFill, adShowFails;

    /// <summary>The public skin service the editor asks by default: it answers base + "/skin/NAME.png" with the player's skin.</summary>
    public const string DefaultSkinService = "https://mc-heads.net";

    /// <summary>The base address of the skin-by-name service (and the catalogue's previews).</summary>
    public string skinServiceAddress = DefaultSkinService;

    /// <summary>How long a download may take, body included.</summary>
    public TimeSpan webTimeout = WebRequests.Timeout;

    /// <summary>The maker's contact address, shown in the about text.</summary>
    public string contactAddress = "hello@voxiderm.app";

    /// <summary>
    /// Start the desktop's own programs: the system file chooser (zenity or kdialog) and xdg-open.
    /// Off by default, so that a test never opens a window or a browser.
    /// </summary>
    public bool desktopPrograms;

    /// <summary>The program that opens web addresses in the user's browser.</summary>
    public string webOpenerProgram = "xdg-open";

    /// <summary>The outside addresses as the settings file names them; each keeps its default here unless the file gives a valid one.</summary>
    private static readonly (string key, Action<DeviceSettings, string> set)[] Addresses =
    {
        ("StoreListingAddress", (d, v) => d.storeListingAddress = v),
        ("PolicyAddress", (d, v) => d.policyAddress = v),
        ("GamesPortalAddress", (d, v) => d.gamesPortalAddress = v),
        ("StoreAppPageAddress", (d, v) => d.storeAppPageAddress = v),
        ("SkinServiceAddress", (d, v) => d.skinServiceAddress = v),
        ("PromoServiceAddress", (d, v) => d.promoServiceAddress = v),
    };

    /// <summary>Takes the stored addresses that are http(s) addresses (the promo service may also be empty); others are logged and left at their default.</summary>
    public void ApplyStored(Settings stored, Logger? log)
    {
        foreach (var (key, set) in Addresses)
        {
            if (!stored.HasText(key)) continue;
            string v = stored.GetString(key).Trim();
            bool empty = v.Length == 0 && key == "PromoServiceAddress";
            string probe = key == "StoreAppPageAddress" ? v.Replace("{id}", "x") : v;
            if (empty || Uri.TryCreate(probe, UriKind.Absolute, out var u) && u.Scheme is "https" or "http") set(this, v);
            else log?.Error($"settings: {key} is not a web address, the default is used: {v}");
        }
        if (stored.HasText("PortalGameName")) portalGameName = stored.GetString("PortalGameName");
        if (stored.HasText("PromotedGame1Id")) promotedGame1Id = stored.GetString("PromotedGame1Id");
        if (stored.HasText("PromotedGame2Id")) promotedGame2Id = stored.GetString("PromotedGame2Id");
        bool Flag(string key, bool current) => stored.HasKey(key) ? stored.GetInt(key) != 0 : current;
        noAds = Flag("NoAds", noAds);
        adNoFill = Flag("AdNoFill", adNoFill);
        adShowFails = Flag("AdShowFails", adShowFails);
        if (stored.HasText("AdLoadDelay") || stored.HasKey("AdLoadDelay"))
        {
            string v = stored.HasText("AdLoadDelay") ? stored.GetString("AdLoadDelay") : stored.GetInt("AdLoadDelay").ToString();
            if (float.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float d) && d >= 0 && d <= 3600) adLoadDelay = d;
            else log?.Error($"settings: AdLoadDelay is not a number of seconds, {adLoadDelay} s is used: {v}");
        }
    }

    /// <summary>Where choosing a file starts: the setting, else the pictures folder when it exists, else the home folder.</summary>
    public string BrowserStartFolder
    {
        get
        {
            if (browserStartFolder != null) return browserStartFolder;
            if (picturesFolder is { } p && Directory.Exists(p)) return p;
            return UserFolders.Home;
        }
    }

    /// <summary>The store page of the app with store id <paramref name="id"/>.</summary>
    public string StoreAppPage(string id) => storeAppPageAddress.Replace("{id}", Uri.EscapeDataString(id));

    string? IAppSettings.DataFolder => dataFolder;
    string? IAppSettings.StorageRoot => storageRoot;
    string IAppSettings.StoreListingAddress => storeListingAddress;
    string IAppSettings.PolicyAddress => policyAddress;
    string IAppSettings.GamesPortalAddress => gamesPortalAddress;
    string IAppSettings.PortalGameName => portalGameName;
    string IAppSettings.PromotedGame1Id => promotedGame1Id;
    string IAppSettings.PromotedGame2Id => promotedGame2Id;
    bool IAppSettings.NoAds => noAds;
    string IAppSettings.SkinServiceAddress => skinServiceAddress;
    TimeSpan IAppSettings.WebTimeout => webTimeout;
    string IAppSettings.ContactAddress => contactAddress;
}
