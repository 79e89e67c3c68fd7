using OrvantaSdk;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

/// <summary>
/// One banner picture of one promoted app, chosen at random among the banners on disk and never the
/// same one twice in a row while there is another; a tap on it opens the app's store page.
/// </summary>
public sealed class OrvantaNativeBanner : Component
{
    /// <summary>A name label of the banner, as the scene sets it.</summary>
    public Text _gameName = null!;
    /// <summary>The tappable banner area.</summary>
    public Button _containerButton = null!;
    /// <summary>Shows the banner picture; its object is hidden until a picture is loaded.</summary>
    public RawImage _bannerContent = null!;
    /// <summary>A second button doing what the banner area does.</summary>
    public Button _playButton = null!;
    /// <summary>The whole visible banner; hidden until a picture is loaded.</summary>
    public SceneObject _container = null!;
    /// <summary>Index in the data service's list of the banner chosen last; -1 before the first.</summary>
    public int CurrentBannerIndex = -1;
    /// <summary>The promoted app shown, if any.</summary>
    public OrvantaCrossPromoAsset? _currentCrossPromoAsset;

    private bool listening;
    private Texture2D? picture;

    protected override void OnEnable()
    {
        _container.SetActive(false);
        _bannerContent.gameObject.SetActive(false);
        OrvantaSdkManager.OnDataArrive -= NativeBannerDataAarrived;
        OrvantaSdkManager.OnDataArrive += NativeBannerDataAarrived;
        Log.Debug("on enable called");
        if (OrvantaSdkManager.InstanceIn(world) is not { isCrossPromoDataArrived: true }) return;
        if (!Choose()) Log.Info("No video Prepared");
    }

    protected override void OnDisable() => OrvantaSdkManager.OnDataArrive -= NativeBannerDataAarrived;

    protected override void OnDestroy() => FreePicture();

    public void NativeBannerDataAarrived()
    {
        if (!Choose()) Log.Info("No Banner Prepared");
    }

    /// <summary>Picks a banner and sets it up; false when none is on disk.</summary>
    private bool Choose()
    {
        int index = GiveMeNativeBannerIndex();
        if (index == -1) return false;
        _currentCrossPromoAsset = PromoMedia.Assets(OrvantaSdkManager.InstanceIn(world))[index];
        SetUpNativeBanner();
        return true;
    }

    /// <summary>
    /// Chooses the banner to show among the assets whose banner is on disk, another than the last
    /// one when there is another, and records it; -1 when none is on disk.
    /// </summary>
    public int GiveMeNativeBannerIndex()
    {
        int index = PromoMedia.Draw(PromoMedia.Assets(OrvantaSdkManager.InstanceIn(world)), a => a.isBannerDownloaded, CurrentBannerIndex, Random.Shared);
        if (index >= 0) CurrentBannerIndex = index;
        return index;
    }

    public Texture2D? GetTexture(string path) => PromoMedia.LoadPicture(world, path, Log);

    public void OnClickEvent()
    {
        if (_currentCrossPromoAsset != null) PromoMedia.OpenStorePage(world, _currentCrossPromoAsset.AppStoreId);
    }

    private void SetUpNativeBanner()
    {
        Log.Debug("SetUpNativeBanner");
        // A repeated set-up keeps the listeners of the first: one tap opens one page.
        if (!listening)
        {
            _containerButton.AddListener(OnClickEvent);
            _playButton.AddListener(OnClickEvent);
            listening = true;
        }
        LoadNativeBanner();
    }

    private void LoadNativeBanner()
    {
        string path = OrvantaSdkManager.InstanceIn(world)!.BannerPath(_currentCrossPromoAsset!);
        Log.Info(path);
        FreePicture();
        picture = GetTexture(path);
        _bannerContent.texture = picture;
        // A picture that cannot be read leaves the banner hidden.
        if (picture == null) return;
        _container.SetActive(true);
        _bannerContent.gameObject.SetActive(true);
    }

    private void FreePicture()
    {
        PromoMedia.Release(world, picture);
        picture = null;
        if (_bannerContent != null) _bannerContent.texture = null;
    }
}
