using Voxiderm.Engine;

namespace Voxiderm.Platform;

/// <summary>
/// Where the phone's system services are reached: the player's current activity, here the running
/// world's <see cref="AndroidActivity"/> (its services'), or none when the world was given none.
/// </summary>
public static class AndroidPlayer
{
    public static AndroidActivity? currentActivity => World.Current?.Services.Get<AndroidActivity>();
}

/// <summary>The phone's activity as the app's parts see it; it hands out the connectivity manager, served by <see cref="IConnectivity"/>.</summary>
public sealed class AndroidActivity(World world)
{
    public const string ConnectivityService = "connectivity";

    /// <summary>The system service of that name: the connectivity manager, and null for any other.</summary>
    public object? getSystemService(string name) =>
        name == ConnectivityService ? new ConnectivityManager(world.Services.Require<IConnectivity>()) : null;
}

/// <summary>The connectivity manager: a network is active when <see cref="IConnectivity"/> says the network can be reached.</summary>
public sealed class ConnectivityManager(IConnectivity connectivity)
{
    /// <summary>Null when no network is active (flight mode).</summary>
    public NetworkInfo? getActiveNetworkInfo() => connectivity.IsReachable ? new NetworkInfo() : null;
}

/// <summary>An active network; only networks that are up are reported, so it is connected.</summary>
public sealed class NetworkInfo
{
    public bool isConnectedOrConnecting() => true;
}
