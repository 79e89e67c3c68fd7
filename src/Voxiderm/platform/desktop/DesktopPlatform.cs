using Voxiderm.Engine;

namespace Voxiderm.Platform;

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
        s.SetDefault<IClipboard>(() => new HostClipboard(world.Host));
        s.SetDefault<IConnectivity>(() => new Connectivity());
        s.SetDefault<IPermissions>(() => new Permissions(world.Log));
        s.SetDefault<IGallery>(() => new Gallery(() => settings().picturesFolder));
        s.SetDefault<IWebOpener>(() => new WebOpener(world.Log, () => settings().desktopPrograms, () => settings().webOpenerProgram));
        s.SetDefault<IShareSheet>(() => new ShareSheet(world));
        s.SetDefault<IAdNetwork>(() => new SimulatedAdNetwork(world));
        s.SetDefault<IPushService>(() => new SimulatedPushService(world));
        s.SetDefault<IVideoSource>(() => new VideoPrograms());
        s.SetDefault(() => new UtcClock(world, DateTime.UtcNow));
    }

    /// <summary>
    /// The world's <typeparamref name="TInterface"/> as its desktop implementation
    /// <typeparamref name="TDesktop"/> (for the desktop's own parts and for tests that script it).
    /// </summary>
    public static TDesktop Get<TInterface, TDesktop>(World world) where TInterface : class where TDesktop : class, TInterface
    {
        Install(world);
        return world.Services.Require<TInterface>() as TDesktop
               ?? throw new InvalidOperationException($"the world's {typeof(TInterface).Name} is not the desktop's {typeof(TDesktop).Name}");
    }
}

/// <summary>The host window's clipboard.</summary>
public sealed class HostClipboard(IHost host) : IClipboard
{
    public string? GetText() => host.GetClipboardText();

    public void SetText(string text) => host.SetClipboardText(text);
}
