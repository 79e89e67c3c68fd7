using Voxiderm.Engine;

namespace Voxiderm.Sdk;

/// <summary>The bottom banner: asked for once at start, shown with its backdrop, taken down a while after it loaded.</summary>
public sealed class AdBanner(AdContext ad)
{
    /// <summary>Seconds a loaded banner stays.</summary>
    public const float Seconds = 35;

    /// <summary>The backdrop of the banner area, shown while a banner is on screen.</summary>
    public SceneObject? image;

    public void Show()
    {
        if (ad.adsOff) return;
        ad.Log.Info("Banner ad load");
        ad.Agent.LoadBanner();
    }

    public void Hide()
    {
        ad.Log.Info("Hide Banner Ad");
        ad.Agent.DestroyBanner();
        image?.SetActive(false);
    }

    public void Loaded()
    {
        image?.SetActive(true);
        ad.Log.Info("RefreshBanner");
        ad.Invoke(Hide, Seconds);
    }
}
