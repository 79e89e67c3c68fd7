using Main.Controller;
using Voxiderm.Platform;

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
        var h = s.Start(e => Permissions.Of(e.world).Set(PermissionController.WriteExternalStorage, granted));
        Assert.Equal(1, h.world.Log.Count("Start asking for permission."));
        Assert.Equal(asked ? new[] { "android.permission.WRITE_EXTERNAL_STORAGE" } : [], Permissions.Of(h.editor.world).Requested);
    }
}
