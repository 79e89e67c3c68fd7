using Main.Controller;
using Voxiderm.Platform;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.Storage;

public sealed class PermissionTests : IDisposable
{
    private readonly StorageHarness s = new();

    public void Dispose() => s.Dispose();

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void StorageIsAskedForAtStartOnlyWhenNotGranted(bool granted, bool asked)
    {
        RecordingPermissions? permissions = null;
        var h = s.Start(e => permissions = RecordingPermissions.In(e.world,
            (PermissionController.WriteExternalStorage, granted ? PermissionState.Granted : PermissionState.Denied)));
        Assert.Equal(1, h.world.Log.Count("Start asking for permission."));
        Assert.Equal(asked ? new[] { "android.permission.WRITE_EXTERNAL_STORAGE" } : [], permissions!.Requested);
    }
}
