using Voxiderm.Engine;

namespace Voxiderm.Platform.Desktop;

/// <summary>
/// Where the phone's system services are reached: the player's current activity. On the desktop
/// it is the running world's <see cref="AndroidActivity"/> (its services'), or none when the world was given none.
/// </summary>
public static class AndroidPlayer
{
    public static AndroidActivity? currentActivity => World.Current?.Services.Get<AndroidActivity>();
}

/// <summary>The desktop's stand-in of the phone's activity; it hands out the connectivity manager.</summary>
public sealed class AndroidActivity(World world)
{
    public const string ConnectivityService = "connectivity";

    /// <summary>The system service of that name, or null for one the desktop does not stand in for.</summary>
    public object? getSystemService(string name) =>
        name == ConnectivityService ? new ConnectivityManager(world.Services.Require<IConnectivity>()) : null;
}

/// <summary>The connectivity manager on the desktop: the active network is any up interface other than loopback.</summary>
public sealed class ConnectivityManager(IConnectivity connectivity)
{
    /// <summary>Null when no network is active (flight mode).</summary>
    public NetworkInfo? getActiveNetworkInfo() => connectivity.IsReachable ? new NetworkInfo() : null;
}

/// <summary>An active network; the desktop reports only networks that are up, so it is connected.</summary>
public sealed class NetworkInfo
{
    public bool isConnectedOrConnecting() => true;
}
