using OrvantaSdk;
using Voxiderm.Engine;
using Voxiderm.Platform;

namespace Voxiderm.Authoring;

/// <summary>
/// The in-house SDK's objects, which each scene holds: the data service keeps its object alive
/// across a change of scene and a later copy destroys itself, so one set serves the whole run.
/// </summary>
public static class SdkServices
{
    /// <summary>Registers the desktop's platform services the world does not have yet; every scene's builder calls it first.</summary>
    public static void RegisterPlatform(World world) => DesktopPlatform.Install(world, AdCards.Create);

    public static SceneObject Add(World world)
    {
        RegisterPlatform(world);
        var settings = world.Services.Require<DeviceSettings>();
        var root = new SceneObject("Orvanta SDK");
        var manager = root.AddComponent<OrvantaSdkManager>();
        manager.dataFolder = settings.dataFolder;
        manager.APIDataSettings.CrossPromoDataURL = settings.promoServiceAddress;
        manager.webTimeout = settings.webTimeout;
        manager.Settings.AndroidGameId = "app.voxiderm";
        manager.Settings.AndroidAppName = "Voxiderm";
        var ad = new SceneObject("Ad", root.transform).AddComponent<OrvantaAd>();
        ad.bannerImage = AdBannerArea(root.transform);
        // The player's activity comes with the SDK's objects: a world without them has no connectivity manager.
        world.Services.GetOrAdd(() => new AndroidActivity(world));
        new SceneObject("Internet Checking", root.transform).AddComponent<InternetCheckingManager>();
        new SceneObject("Permissions", root.transform).AddComponent<PermissionManager>();
        new SceneObject("Push Notifications", root.transform).AddComponent<PushNotificationManager>().pushAppId = "voxiderm-desktop";
        world.Add(root);
        return root;
    }

    /// <summary>The backdrop of the banner along the bottom edge, under the editor's controls as the banner is.</summary>
    private static SceneObject AdBannerArea(Transform parent)
    {
        var area = Ui.Node("Banner Area", parent);
        area.AddComponent<Voxiderm.Engine.UI.Canvas>().sortingOrder = AdCards.BannerOrder - 1;
        var backdrop = Ui.Node("Banner Image", area.transform, r => r.At(new(0.5f, 1), new(0.5f, 1), new(0, 0), new(AdCards.BannerWidth + 24, AdCards.BannerHeight + 12)));
        var image = backdrop.AddComponent<Voxiderm.Engine.UI.Image>();
        image.shape = Voxiderm.Engine.UI.ImageShape.Rounded;
        image.color = Look.Toolbar;
        // Only the banner's own picture and line take the pointer: the backdrop lets it through to the model.
        image.raycastTarget = false;
        return backdrop;
    }
}
