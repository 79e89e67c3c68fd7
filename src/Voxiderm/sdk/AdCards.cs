using OrvantaSdk;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Sdk;

/// <summary>
/// What the simulated ad network draws, on an object kept across scene changes: the strip along the
/// bottom edge (on a canvas under the editor's, so it never covers a control), and over everything
/// the interstitial card and the rewarded card, each on a backdrop that takes every click while it
/// is open. A card shows a promoted app whose banner picture the cross-promotion service has cached
/// (its picture, name and description; a click opens its store page), else our own house card.
/// </summary>
public sealed class AdCards : Component, IAdCreatives
{
    /// <summary>Canvas orders: the banner under the editor's user interface (0), the cards over all of it.</summary>
    public const int BannerOrder = -5, CardOrder = 1000;
    /// <summary>The standard banner size, in canvas units.</summary>
    public const float BannerWidth = 320, BannerHeight = 50;
    public const float RewardSeconds = 5;

    public const string HouseName = "Voxiderm", HouseLine = "Paint every texel of your skin in 3D";

    private static readonly Color HouseBackground = Color.FromBytes(0x23, 0x26, 0x2D);

    private IAdCardEvents network = null!;
    private SceneObject bannerObject = null!;
    private Canvas cardCanvas = null!;
    public SceneObject interstitial { get; private set; } = null!;
    public SceneObject rewarded { get; private set; } = null!;
    public Button interstitialBody { get; private set; } = null!;
    public Button interstitialClose { get; private set; } = null!;
    public Button rewardedBody { get; private set; } = null!;
    public Button rewardedButton { get; private set; } = null!;
    public Button banner { get; private set; } = null!;
    public Text interstitialName { get; private set; } = null!;
    public Text interstitialLine { get; private set; } = null!;
    public Text countdown { get; private set; } = null!;
    private Text rewardedButtonLabel = null!, bannerText = null!;
    private Image interstitialPicture = null!, rewardedPicture = null!, bannerPicture = null!;
    /// <summary>The rewarded card's clip: a promoted app's cached video over its picture, shown once its first frame is decoded.</summary>
    public RawImage rewardedVideo { get; private set; } = null!;
    public VideoPlayer rewardedPlayer { get; private set; } = null!;
    private readonly Texture2D rewardedFrames = new(480, 270) { pointFilter = false };
    public Text rewardedName { get; private set; } = null!;

    private string? interstitialStore, rewardedStore, bannerStore;
    private float rewardLeft;
    private bool rewardGiven;
    private int nextPromoted;
    private readonly Dictionary<string, Texture2D> pictures = new();
    private Texture2D? houseArt;

    public bool fullWindowOpen => interstitial.activeSelf || rewarded.activeSelf;
    public bool bannerShown => bannerObject.activeSelf;

    public static AdCards Create(World world, IAdCardEvents network)
    {
        var root = new SceneObject("Ad Network");
        var cards = root.AddComponent<AdCards>();
        cards.network = network;
        cards.Build(root);
        world.Add(root);
        world.DontDestroyOnLoad(root);
        // Where the editor's panels find the strip along the window's foot.
        world.Services.Set(cards);
        return cards;
    }

    private static SceneObject CanvasOf(string name, Transform parent, int order)
    {
        var o = Ui.Node(name, parent);
        o.AddComponent<Canvas>().sortingOrder = order;
        return o;
    }

    private void Build(SceneObject root)
    {
        var low = CanvasOf("Banner Canvas", root.transform, BannerOrder);
        bannerObject = Ui.Node("Banner", low.transform, r => r.At(new(0.5f, 1), new(0.5f, 1), new(0, -6), new(BannerWidth, BannerHeight)));
        var strip = bannerObject.AddComponent<Image>();
        strip.shape = ImageShape.Rounded;
        strip.radius = 6;
        strip.color = HouseBackground;
        // Only the banner's picture and line take the pointer; the rest of the strip lets it through to the model.
        strip.raycastTarget = false;
        banner = bannerObject.AddComponent<Button>();
        banner.AddListener(() => network.BannerClicked(bannerStore));
        bannerPicture = Picture(bannerObject.transform, r => r.Stretch(4, 4, 4, 4));
        (bannerPicture.raycastTarget, bannerPicture.hitsPictureOnly) = (true, true);
        bannerText = Ui.Label(bannerObject.transform, "", Look.SmallSize, TextAnchor.MiddleLeft, r => r.Stretch(58, 2, 8, 2), Look.AccentText, name: "Banner Text");
        bannerText.raycastTarget = true;
        bannerObject.SetActive(false);

        var high = CanvasOf("Card Canvas", root.transform, CardOrder);
        cardCanvas = high.GetComponent<Canvas>()!;
        (interstitial, interstitialBody, interstitialClose, interstitialPicture) = CardScreen(high.transform, "Interstitial", "Close", CloseInterstitial);
        interstitialBody.AddListener(() => network.InterstitialClicked(interstitialStore));
        var card = interstitialBody.transform;
        interstitialName = Ui.Label(card, "", Look.TitleSize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(28, PictureHeight + 24), new(CardWidth - 56, 36)), name: "Name");
        interstitialLine = Ui.Label(card, "", Look.BodySize, TextAnchor.UpperLeft, r => r.At(new(0, 0), new(0, 0), new(28, PictureHeight + 64), new(CardWidth - 56 - 150, 48)), Look.MutedText, name: "Description");

        (rewarded, rewardedBody, rewardedButton, rewardedPicture) = CardScreen(high.transform, "Rewarded", "Skip", CloseRewarded);
        rewardedBody.AddListener(() => network.RewardedClicked(rewardedStore));
        rewardedButtonLabel = rewardedButton.gameObject.GetComponentInChildren<Text>(includeInactive: true)!;
        rewardedName = Ui.Label(rewardedBody.transform, "", Look.TitleSize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(28, PictureHeight + 24), new(CardWidth - 56 - 150, 36)), name: "Name");
        countdown = Ui.Label(rewardedBody.transform, "", Look.BodySize, TextAnchor.UpperLeft, r => r.At(new(0, 0), new(0, 0), new(28, PictureHeight + 64), new(CardWidth - 56 - 150, 48)), Look.MutedText, name: "Countdown");
        var backdrop = rewardedPicture.transform.parent!;
        rewardedVideo = Ui.Node("Video", backdrop, r => r.Stretch()).AddComponent<RawImage>();
        rewardedVideo.raycastTarget = false;
        rewardedVideo.texture = rewardedFrames;
        rewardedVideo.gameObject.SetActive(false);
        rewardedPlayer = new SceneObject("Rewarded Player", rewarded.transform).AddComponent<VideoPlayer>();
        rewardedPlayer.targetTexture = rewardedFrames;
        rewardedPlayer.prepareCompleted += p =>
        {
            p.Play();
            rewardedVideo.gameObject.SetActive(true);
        };
        // Without ffmpeg, or with a clip it cannot read, the card keeps the app's picture.
        rewardedPlayer.errorReceived += (player, message) =>
        {
            Log.Info($"The rewarded card shows the picture: {message}");
            PromoMedia.ForgetIfUnplayable(world, player);
        };
    }

    private const float CardWidth = 600, CardHeight = 440, PictureHeight = 300;

    /// <summary>A full-window screen with a card: a picture on top, a button at the bottom right; the card itself is clickable.</summary>
    private static (SceneObject screen, Button body, Button close, Image picture) CardScreen(Transform parent, string name, string closeLabel, Action close)
    {
        var screen = Ui.Screen(name, parent);
        screen.GetComponent<Image>()!.color = new Color(0, 0, 0, 0.6f);
        var card = Ui.Card(name + " Card", screen.transform, CardWidth, CardHeight);
        var body = card.AddComponent<Button>();
        body.hoverTint = body.pressedTint = Color.White;
        var backdrop = Ui.Node("Picture Backdrop", card.transform, r => r.At(new(0.5f, 0), new(0.5f, 0), new(0, 14), new(CardWidth - 28, PictureHeight)));
        var b = backdrop.AddComponent<Image>();
        b.shape = ImageShape.Rounded;
        b.radius = 8;
        b.color = HouseBackground;
        b.raycastTarget = false;
        var picture = Picture(backdrop.transform, r => r.Stretch());
        var closeButton = Ui.TextButton(card.transform, closeLabel, close, r => r.At(new(1, 1), new(1, 1), new(-24, -24), new(130, Look.ButtonHeight)), ButtonStyle.Primary, name: "Button Close");
        var scope = screen.AddComponent<FocusScope>();
        scope.buttons.Add(closeButton);
        scope.primary = scope.cancel = closeButton;
        scope.coversWindow = true;
        screen.SetActive(false);
        return (screen, body, closeButton, picture);
    }

    private static Image Picture(Transform parent, Action<RectLayout> place)
    {
        var i = Ui.Node("Picture", parent, place).AddComponent<Image>();
        i.raycastTarget = false;
        return i;
    }

    // ---------------------------------------------------------------- creatives

    /// <summary>The next promoted app whose banner picture is cached and readable, in turn; null when there is none.</summary>
    private (OrvantaCrossPromoAsset app, Texture2D picture)? NextPromoted()
    {
        var manager = OrvantaSdkManager.InstanceIn(world);
        if (manager == null || manager.dataFolder == null) return null;
        var apps = manager.crossPromoAssetsRoot.crossPromoAssets.Where(a => a.isBannerDownloaded).ToList();
        for (int k = 0; k < apps.Count; k++)
        {
            var app = apps[(nextPromoted + k) % apps.Count];
            string path = manager.BannerPath(app);
            if (!pictures.TryGetValue(path, out var picture))
            {
                // The data service's own picture, decoded off the main thread; one it has not seen is read here once.
                if (!manager.TryGetPicture(path, out _, out var decoded)) ImageDecoder.TryLoadFileFitted(path, out decoded, PromoMedia.MaxPictureSide);
                if (decoded == null) continue;
                pictures[path] = picture = decoded;
            }
            nextPromoted = (nextPromoted + k + 1) % apps.Count;
            return (app, picture);
        }
        return null;
    }

    private Texture2D HouseArt => houseArt ??= AppIcon.Draw(128);

    /// <summary>Fills a creative: the promoted app's picture or our own art; the store id a click opens, or null.</summary>
    private string? Fill(Image picture, Text? name, Text? line)
    {
        var promoted = NextPromoted();
        picture.sprite = promoted?.picture ?? HouseArt;
        if (name != null) name.text = promoted?.app.Appname ?? HouseName;
        if (line != null) line.text = promoted?.app.AppDescription ?? HouseLine;
        return promoted?.app.AppStoreId;
    }

    public void ShowBanner()
    {
        bannerStore = Fill(bannerPicture, null, null);
        bool house = bannerStore == null;
        // The house strip: our head on the left and the line beside it; a promoted app's picture fills the strip.
        bannerPicture.layout.Stretch(4, 4, house ? BannerWidth - 50 : 4, 4);
        bannerText.text = house ? HouseName + ": " + HouseLine : "";
        bannerObject.SetActive(true);
    }

    public void HideBanner() => bannerObject.SetActive(false);

    public void OpenInterstitial()
    {
        interstitialStore = Fill(interstitialPicture, interstitialName, interstitialLine);
        // Over a message shown before it: the newest overlay is on top.
        cardCanvas.BringToFront();
        interstitial.SetActive(true);
    }

    private void CloseInterstitial()
    {
        interstitial.SetActive(false);
        network.InterstitialClosed();
    }

    public void CloseInterstitialQuietly() => interstitial.SetActive(false);

    public void OpenRewarded()
    {
        rewardedStore = Fill(rewardedPicture, rewardedName, null);
        rewardLeft = RewardSeconds;
        rewardGiven = false;
        ShowCountdown();
        cardCanvas.BringToFront();
        rewarded.SetActive(true);
        // After the card is shown: the player decodes only while its object is active.
        PlayPromotedVideo();
    }

    /// <summary>The one place the rewarded card's picture and countdown are drawn from.</summary>
    private void ShowCountdown()
    {
        // Nothing is given on this app for watching, so the card promises nothing: it thanks.
        countdown.text = rewardGiven ? "Thanks for watching" : $"Ends in {MathF.Ceiling(rewardLeft):0} s";
        rewardedButtonLabel.text = rewardGiven ? "Close" : "Skip";
    }

    /// <summary>The clip of a promoted app whose video is cached, the one the picture shows when it has one.</summary>
    private void PlayPromotedVideo()
    {
        rewardedVideo.gameObject.SetActive(false);
        rewardedPlayer.Stop();
        var manager = OrvantaSdkManager.InstanceIn(world);
        var apps = manager?.crossPromoAssetsRoot.crossPromoAssets.Where(a => a.isVideoDownloaded).ToList();
        if (manager?.dataFolder == null || apps == null || apps.Count == 0) return;
        var app = apps.FirstOrDefault(a => a.AppStoreId == rewardedStore) ?? apps[0];
        rewardedStore = app.AppStoreId;
        rewardedName.text = app.Appname;
        rewardedPlayer.url = manager.VideoPath(app);
        rewardedPlayer.Prepare();
    }

    private void CloseRewarded()
    {
        rewardedPlayer.Stop();
        rewardedVideo.gameObject.SetActive(false);
        rewarded.SetActive(false);
        network.RewardedClosed();
    }

    // The countdown runs on unscaled time and stands still while the app is paused.
    protected override void Update()
    {
        if (!rewarded.activeSelf || rewardGiven || network.paused) return;
        rewardLeft -= Time.unscaledDeltaTime;
        if (rewardLeft <= 0)
        {
            rewardGiven = true;
            network.RewardedFinished();
        }
        ShowCountdown();
        // The frame at which the whole seconds shown change (the last: the end) is asked for.
        if (!rewardGiven) world.Pacing.WakeAt(Time.unscaledTime + rewardLeft - (MathF.Ceiling(rewardLeft) - 1));
    }
}
