using Voxiderm.Engine;

namespace Voxiderm.Platform.Desktop;

/// <summary>
/// The one table of what serves each platform interface on the desktop. Each is registered in the
/// world's <see cref="World.Services"/>, made when first asked for; one that the host or a test
/// has set already stays, so a test substitutes a service by setting its own.
/// </summary>
public static class DesktopPlatform
{
    /// <param name="adCreatives">Draws the simulated ad network's banner and cards (the app's user interface does); kept when given, also after the network was made.</param>
    public static void Install(World world, AdCreativesMaker? adCreatives = null)
    {
        var s = world.Services;
        if (adCreatives != null) s.Set(adCreatives);
        DeviceSettings settings() => s.Require<DeviceSettings>();
        s.SetDefault(() => new DeviceSettings());
        // The app's parts read the one DeviceSettings registered, so a change to it is read at once.
        s.SetDefault<IAppSettings>(settings);
        s.SetDefault<IClipboard>(() => new DesktopClipboard(world.Host, () => settings().desktopPrograms, world.Log));
        s.SetDefault<IConnectivity>(() => new Connectivity());
        s.SetDefault<IPermissions>(() => new Permissions(world.Log));
        s.SetDefault<IGallery>(() => new Gallery(() => settings().picturesFolder));
        s.SetDefault<IWebOpener>(() => new WebOpener(world.Log, () => settings().desktopPrograms, () => settings().webOpenerProgram));
        s.SetDefault<IShareSheet>(() => new ShareSheet(world));
        s.SetDefault<IAdNetwork>(() => new SimulatedAdNetwork(world));
        s.SetDefault<IPushService>(() => new SimulatedPushService(world));
        s.SetDefault<IVideoSource>(() => new VideoPrograms());
        // The moving pictures are written by the video panel's programs, where the world has them.
        s.SetDefault<IAnimationEncoder>(() => new AnimationEncoder(s.Get<IVideoSource>() as VideoPrograms ?? new VideoPrograms()));
        s.SetDefault<IUtcClock>(() => new UtcClock(world, DateTime.UtcNow));
    }
}
