// The in-house SDK's configuration and data records. They stand in no namespace.

/// <summary>The SDK's configuration, set with the scene. This platform reads AndroidGameId and AndroidAppKey.</summary>
public sealed class SdkDataClass
{
    public string AndroidAppName = "";
    public string iOSAppId = "";
    public string AndroidGameId = "";
    public string iOSGameId = "";
    public string AndroidAppKey = "";
    public string iOSAppKey = "";
    public string AndroidAdmobAppId = "";
    public string iOSAdmobAppId = "";
}

/// <summary>The SDK's server addresses, set with the scene.</summary>
public sealed class APIDataClass
{
    public string ServerURL = "";
    /// <summary>The full address of the cross-promotion data endpoint.</summary>
    public string CrossPromoDataURL = "";
}

/// <summary>The cross-promotion server's document: the promoted apps.</summary>
public sealed class OrvantaCrossPromoAssetRoot
{
    public List<OrvantaCrossPromoAsset> crossPromoAssets { get; set; } = new();
}

/// <summary>One promoted app; the names are the keys of the server's document.</summary>
public sealed class OrvantaCrossPromoAsset
{
    public string id { get; set; } = "";
    public string Appname { get; set; } = "";
    public string AppDescription { get; set; } = "";
    public string AppStoreId { get; set; } = "";
    public string AppIconName { get; set; } = "";
    public string AppIconUrl { get; set; } = "";
    public string AppBannerName { get; set; } = "";
    public string AppBannerUrl { get; set; } = "";
    public string AppDownloads { get; set; } = "";
    public string AppVideoName { get; set; } = "";
    public string AppVideoUrl { get; set; } = "";
    public int AppVideoType { get; set; }
    public string AppVideoFormat { get; set; } = "";
    public bool isVideoDownloaded { get; set; }
    public bool isBannerDownloaded { get; set; }
    public bool isIconDownloaded { get; set; }
}
