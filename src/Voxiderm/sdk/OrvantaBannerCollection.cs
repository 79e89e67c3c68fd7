using OrvantaSdk;
using Voxiderm.Engine;

/// <summary>The panel of promoted apps: one row per app whose icon is on disk, up to <see cref="MaxBannerLoad"/>.</summary>
public sealed class OrvantaBannerCollection : Component
{
    public int MaxBannerLoad = 5;
    /// <summary>The assets with an icon on disk at the last rebuild, in list order; the first <see cref="MaxBannerLoad"/> have rows.</summary>
    public List<OrvantaCrossPromoAsset> _currentCrossPromoAsset = new();
    /// <summary>The row template; it carries an <see cref="OrvantaBannerDetails"/>.</summary>
    public SceneObject BannerTemplate = null!;
    /// <summary>The panel that holds the rows; its first child is never removed by a rebuild.</summary>
    public Transform BannerParent = null!;
    /// <summary>True once a rebuild found an icon on disk; never reset.</summary>
    public bool isDataLaoded;

    // The icons shown by the rows; freed with the rows they belong to.
    private readonly List<Texture2D> icons = new();

    protected override void OnEnable()
    {
        OrvantaSdkManager.OnDataArrive -= BannerColectionDataAarrived;
        OrvantaSdkManager.OnDataArrive += BannerColectionDataAarrived;
        BannerColectionDataAarrived();
    }

    protected override void OnDisable() => OrvantaSdkManager.OnDataArrive -= BannerColectionDataAarrived;

    protected override void OnDestroy() => FreeIcons();

    private int seenMedia;

    // An icon written after the list arrived gets its row in the same run, the panel left as it is.
    protected override void Update()
    {
        var manager = OrvantaSdkManager.InstanceIn(world);
        if (manager is not { isCrossPromoDataArrived: true } || manager.mediaWritten == seenMedia) return;
        seenMedia = manager.mediaWritten;
        if (PromoMedia.Assets(manager).OfType<OrvantaCrossPromoAsset>().Count(a => a.isIconDownloaded) != _currentCrossPromoAsset.Count)
            BuildRows(manager);
    }

    /// <summary>Hides the panel and builds its rows again from the icons on disk now.</summary>
    public void BannerColectionDataAarrived()
    {
        BannerParent.gameObject.SetActive(false);
        var manager = OrvantaSdkManager.InstanceIn(world);
        if (manager is not { isCrossPromoDataArrived: true })
        {
            Log.Debug("Data not arrived");
            return;
        }
        seenMedia = manager.mediaWritten;
        BuildRows(manager);
    }

    private void BuildRows(OrvantaSdkManager manager)
    {
        for (int k = BannerParent.childCount - 1; k >= 1; k--) world.Destroy(BannerParent.GetChild(k).gameObject);
        FreeIcons();

        _currentCrossPromoAsset.Clear();
        _currentCrossPromoAsset.AddRange(PromoMedia.Assets(manager).OfType<OrvantaCrossPromoAsset>().Where(a => a.isIconDownloaded));
        for (int a = 0; a < _currentCrossPromoAsset.Count && a < MaxBannerLoad; a++)
        {
            var asset = _currentCrossPromoAsset[a];
            var details = world.Instantiate(BannerTemplate, BannerParent).GetComponent<OrvantaBannerDetails>()!;
            details.gameNameText.text = asset.Appname;
            details.gameDescriptionText.text = asset.AppDescription;
            details.gameDownloadsText.text = asset.AppDownloads;
            var icon = GetTexture(manager.IconPath(asset));
            details.ShowIcon(icon, asset.Appname);
            if (icon != null) icons.Add(icon);
            int row = a;
            details.PlayButton.AddListener(() => OnClickEvent(row));
            details.BannerButton.AddListener(() => OnClickEvent(row));
        }
        if (_currentCrossPromoAsset.Count > 0) isDataLaoded = true;
    }

    /// <summary>Opens the store page of the asset at <paramref name="index"/> of the rows' list.</summary>
    public void OnClickEvent(int index)
    {
        if (_currentCrossPromoAsset == null || index < 0 || index >= _currentCrossPromoAsset.Count) return;
        PromoMedia.OpenStorePage(world, _currentCrossPromoAsset[index].AppStoreId);
    }

    public Texture2D? GetTexture(string path) => PromoMedia.LoadPicture(world, path, Log);

    /// <summary>For controls bound in the scene; the panel is opened and closed through its object.</summary>
    public void StartPanel() { }

    public void closePanel() { }

    private void FreeIcons()
    {
        foreach (var t in icons) PromoMedia.Release(world, t);
        icons.Clear();
    }
}
