using System.Net.NetworkInformation;
using Voxiderm.Engine;

namespace Voxiderm.Platform;

/// <summary>
/// Whether the network can be reached: some network interface other than loopback is up. No
/// outside host is probed, so asking sends no traffic. Tests (and trying it by hand) replace the
/// answer with <see cref="simulate"/>.
/// </summary>
public sealed class Connectivity : IConnectivity
{
    /// <summary>When set, answers in place of the machine's interfaces.</summary>
    public Func<bool>? simulate;

    public bool IsReachable => simulate?.Invoke() ?? AnyInterfaceUp();

    public static bool AnyInterfaceUp()
    {
        try
        {
            return NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType is not (NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel));
        }
        catch (NetworkInformationException) { return false; }
    }

    /// <summary>The world's connectivity check as the desktop makes it (tests simulate answers through it).</summary>
    public static Connectivity Of(World world) => DesktopPlatform.Get<IConnectivity, Connectivity>(world);
}
