using OrvantaSdk;
using Voxiderm.Authoring;
using Voxiderm.Platform;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.Device;

public sealed class SdkKeptAcrossScenesTests
{
    [Fact]
    public void TheEditorLoadedAgainKeepsTheFirstManagersAndAsksAndRegistersOnce()
    {
        RecordingPermissions? recorded = null;
        SimulatedPushService? service = null;
        var h = new EditorHarness(beforeFirstFrame: e =>
        {
            recorded = RecordingPermissions.In(e.world);
            e.world.Services.Set<IPushService>(service = new SimulatedPushService(e.world));
        });
        h.Step();
        var permissions = PermissionManager.InstanceIn(h.world);
        var checking = InternetCheckingManager.InstanceIn(h.world);
        var push = PushNotificationManager.InstanceIn(h.world);
        int requests = recorded!.PluginRequests.Count;
        int setUpCalls = service!.Calls.Count;

        h.world.RegisterScene(1, w => EditorScene.Build(w));
        h.world.LoadScene(1);
        h.Step(3);

        // The new scene's SDK object brought a second manager of each kind; it was let go.
        Assert.NotNull(permissions);
        Assert.Same(permissions, PermissionManager.InstanceIn(h.world));
        Assert.Same(checking, InternetCheckingManager.InstanceIn(h.world));
        Assert.Same(push, PushNotificationManager.InstanceIn(h.world));
        Assert.False(permissions!.isDestroyed || checking!.isDestroyed || push!.isDestroyed);
        Assert.Single(h.world.FindObjectsOfType<PermissionManager>(includeInactive: true));
        Assert.Single(h.world.FindObjectsOfType<PushNotificationManager>(includeInactive: true));
        Assert.Single(h.world.FindObjectsOfType<ConnectionTester>(includeInactive: true));
        Assert.Equal(requests, recorded.PluginRequests.Count);
        Assert.Equal(setUpCalls, service.Calls.Count);
    }
}
