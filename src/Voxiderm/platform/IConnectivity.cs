namespace Voxiderm.Platform;

/// <summary>Whether the network can be reached now.</summary>
public interface IConnectivity
{
    bool IsReachable { get; }
}
