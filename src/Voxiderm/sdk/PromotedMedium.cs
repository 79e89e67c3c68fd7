namespace Voxiderm.Sdk;

/// <summary>One kind of a promoted app's media: its name and address fields, its file, its flag, its size cap and its log words.</summary>
public sealed record PromotedMedium(string kind, string label, Func<OrvantaCrossPromoAsset, string> name, Func<OrvantaCrossPromoAsset, string> url,
    string extension, Action<OrvantaCrossPromoAsset> mark, long cap, float settle, bool urlInLog, (int w, int h) pictureBox = default)
{
    /// <summary>The largest video and picture taken; a larger one is a failed download.</summary>
    public const long VideoBodyCap = 50 * 1024 * 1024, PictureBodyCap = 4 * 1024 * 1024;

    /// <summary>
    /// The most texels an icon keeps on a side, and a banner in height (both are shown far
    /// smaller; a banner is a wide strip, <see cref="PromoMedia.MaxPictureSide"/> wide at most).
    /// </summary>
    public const int MaxIconSide = 512, MaxBannerHeight = 512;

    /// <summary>A picture, decoded within its box once on disk.</summary>
    public bool picture => pictureBox.w > 0;

    public static readonly PromotedMedium Video = new("video", "video", a => a.AppVideoName, a => a.AppVideoUrl, ".mp4",
        a => a.isVideoDownloaded = true, VideoBodyCap, 1f, true);
    public static readonly PromotedMedium Banner = new("banner", "Banner", a => a.AppBannerName, a => a.AppBannerUrl, ".jpg",
        a => a.isBannerDownloaded = true, PictureBodyCap, 0f, false, (PromoMedia.MaxPictureSide, MaxBannerHeight));
    public static readonly PromotedMedium Icon = new("icon", "Banner", a => a.AppIconName, a => a.AppIconUrl, ".jpg",
        a => a.isIconDownloaded = true, PictureBodyCap, 0f, false, (MaxIconSide, MaxIconSide));
}
