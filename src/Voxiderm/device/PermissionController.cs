using Voxiderm.Engine;
using Voxiderm.Platform;

namespace Main.Controller
{
    /// <summary>Asks for the permission to write shared storage at every start, when it is not granted yet.</summary>
    public sealed class PermissionController : SceneElement
    {
        public const string WriteExternalStorage = "android.permission.WRITE_EXTERNAL_STORAGE";

        /// <summary>Assigned in the scene; nothing depends on it.</summary>
        public SceneObject dialog = null!;

        protected override void Start()
        {
            Log.Debug("Start asking for permission.");
            if (!world.Services.Require<IPermissions>().IsGranted(WriteExternalStorage)) RequestWritePermission();
        }

        /// <summary>The answer is not awaited: each export finds out by trying.</summary>
        public void RequestWritePermission() => world.Services.Require<IPermissions>().Request(WriteExternalStorage);
    }
}
