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
    public static SceneObject Add(World world)
    {
        var settings = world.Services.GetOrAdd(() => new DeviceSettings());
        var root = new SceneObject("Orvanta SDK");
        var manager = root.AddComponent<OrvantaSdkManager>();
        manager.dataFolder = settings.dataFolder;
        manager.APIDataSettings.CrossPromoDataURL = settings.promoServiceAddress;
        manager.webTimeout = settings.webTimeout;
        manager.Settings.AndroidGameId = "app.voxiderm";
        manager.Settings.AndroidAppName = "Voxiderm";
        new SceneObject("Ad", root.transform).AddComponent<OrvantaAd>();
        AndroidActivity.Of(world);
        new SceneObject("Internet Checking", root.transform).AddComponent<InternetCheckingManager>();
        new SceneObject("Permissions", root.transform).AddComponent<PermissionManager>();
        new SceneObject("Push Notifications", root.transform).AddComponent<PushNotificationManager>().pushAppId = "voxiderm-desktop";
        world.Add(root);
        return root;
    }
}
