using System.Net.NetworkInformation;

namespace Voxiderm.Platform.Desktop;

/// <summary>
/// Whether the network can be reached: some network interface other than loopback is up. No
/// outside host is probed, so asking sends no traffic.
/// </summary>
public sealed class Connectivity : IConnectivity
{
    public bool IsReachable => AnyInterfaceUp();

    public static bool AnyInterfaceUp()
    {
        try
        {
            return NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType is not (NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel));
        }
        catch (NetworkInformationException) { return false; }
    }
}
