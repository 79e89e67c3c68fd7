using Voxiderm.Engine;

namespace Voxiderm.Device;

/// <summary>
/// The connection-testing component: one per world (<see cref="FirstInstance"/>), attached to the
/// object that first asks for it. It keeps the address to test as text and never sends anything to it.
/// </summary>
public sealed class ConnectionTester : Component
{
    /// <summary>The host a test would reach; only kept.</summary>
    public string testAddress = "";

    protected override void Awake() => FirstInstance.Claim(this);

    /// <summary>The world's tester, added to <paramref name="host"/> when there is none yet.</summary>
    public static ConnectionTester GetInstance(SceneObject host) =>
        FirstInstance.Of<ConnectionTester>(host.world) ?? host.AddComponent<ConnectionTester>();
}
