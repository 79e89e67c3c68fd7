using Voxiderm.Engine;
using Voxiderm.Engine.UI;

/// <summary>One row of the banner collection, set in the row template: the app's texts, its icon and two buttons.</summary>
public sealed class OrvantaBannerDetails : Component
{
    public Text gameNameText = null!, gameDescriptionText = null!, gameDownloadsText = null!;
    public RawImage image = null!;
    public Button PlayButton = null!, BannerButton = null!;
    /// <summary>The tile shown where the icon cannot be read, with the app's initial; optional.</summary>
    public Text? iconPlaceholder;

    /// <summary>Shows <paramref name="icon"/>, or the placeholder tile with the initial of <paramref name="appName"/> when there is none.</summary>
    public void ShowIcon(Texture2D? icon, string appName)
    {
        image.texture = icon;
        image.gameObject.SetActive(icon != null);
        if (iconPlaceholder == null) return;
        iconPlaceholder.text = icon == null && appName.Trim().Length > 0 ? appName.Trim()[..1].ToUpperInvariant() : "";
    }
}
