using OrvantaSdk;
using Voxiderm.Platform;
using Voxiderm.Tests.Editor;
using static Voxiderm.Platform.PermissionState;

namespace Voxiderm.Tests.Device;

public sealed class PermissionManagerTests
{
    private const string Gallery = Permissions.GalleryWrite, Storage = PermissionManager.WriteExternalStorage, Camera = PermissionManager.Camera;
    private const string HaveStorage = "We have permission to access external storage!";

    private static (EditorHarness h, RecordingPermissions permissions) StartWith(params (string permission, PermissionState state)[] states)
    {
        RecordingPermissions? permissions = null;
        var h = new EditorHarness(beforeFirstFrame: e => permissions = RecordingPermissions.In(e.world, states));
        return (h, permissions!);
    }

    private static string[] ManagerLines(EditorHarness h) =>
        h.world.Log.Recent.Select(l => l.text).Where(t => t == HaveStorage || t.StartsWith("Permission state: ", StringComparison.Ordinal)).ToArray();

    public static TheoryData<PermissionState, PermissionState, PermissionState, string[], string[]> Starts => new()
    {
        // gallery, storage, camera -> the requests in order, the manager's log lines
        { Denied, Granted, Granted, [Gallery, Storage, Camera], [HaveStorage] },
        { ShouldAsk, Denied, ShouldAsk, [Gallery, Storage, Camera], ["Permission state: Denied", "Permission state: ShouldAsk"] },
        { Granted, ShouldAsk, Denied, [Storage, Camera], ["Permission state: ShouldAsk", "Permission state: Denied"] },
        { Granted, Granted, Granted, [Storage, Camera], [HaveStorage] },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void TheFirstFrameAsksTheGalleryWhenNotGrantedThenStorageThenTheCamera(
        PermissionState gallery, PermissionState storage, PermissionState camera, string[] requests, string[] lines)
    {
        var (h, permissions) = StartWith((Gallery, gallery), (Storage, storage), (Camera, camera));
        h.Step(3);

        Assert.Equal(requests, permissions.PluginRequests);
        Assert.Equal(lines, ManagerLines(h));
    }

    [Fact]
    public void ContactsAreAskedOnlyWhenCalledAndARefusalIsLogged()
    {
        var (h, permissions) = StartWith((PermissionManager.ReadContacts, Denied));
        Assert.DoesNotContain(PermissionManager.ReadContacts, permissions.PluginRequests);

        h.world.Call(() => PermissionManager.Instance!.GetContactsPermission());

        Assert.Equal(PermissionManager.ReadContacts, permissions.PluginRequests[^1]);
        Assert.Equal("Permission state: Denied", ManagerLines(h)[^1]);
    }
}
