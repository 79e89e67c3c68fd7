using Voxiderm.Engine;
using Voxiderm.Platform;

namespace OrvantaSdk
{
    /// <summary>Asks for the gallery's write permission, shared storage and the camera on its first frame.</summary>
    public sealed class PermissionManager : Component
    {
        private static readonly ClassWide<PermissionManager?> instance = new();

        public static PermissionManager? Instance => instance.Value;
        public static PermissionManager? InstanceIn(World w) => instance.In(w);

        public const string WriteExternalStorage = "android.permission.WRITE_EXTERNAL_STORAGE";
        public const string Camera = "android.permission.CAMERA";
        public const string ReadContacts = "android.permission.READ_CONTACTS";

        private Permissions permissions => Permissions.Of(world);

        protected override void Awake()
        {
            if (instance.Value == null || instance.Value.isDestroyed) instance.Value = this;
        }

        protected override void Start()
        {
            // Asked once a run: a later copy (the SDK's object of a scene loaded again) asks nothing.
            if (instance.Value != this) return;
            // Denied and should-ask are both "not granted": either way the gallery is asked.
            if (permissions.CheckGalleryWritePermission() != PermissionState.Granted)
                permissions.RequestGalleryWritePermission();
            GetExternalStoragePermission();
            GetCameraPermission();
        }

        public void GetExternalStoragePermission()
        {
            var state = permissions.RequestPermission(WriteExternalStorage);
            if (state == PermissionState.Granted) Log.Info("We have permission to access external storage!");
            else LogState(state);
        }

        public void GetCameraPermission() => RequestAndLogRefusal(Camera);

        public void GetContactsPermission() => RequestAndLogRefusal(ReadContacts);

        private void RequestAndLogRefusal(string permission)
        {
            var state = permissions.RequestPermission(permission);
            if (state != PermissionState.Granted) LogState(state);
        }

        private void LogState(PermissionState state) => Log.Info("Permission state: " + state);
    }
}
