using Voxiderm.Engine;
using Voxiderm.Platform;

namespace OrvantaSdk
{
    /// <summary>Asks for the gallery's write permission, shared storage and the camera on its first frame.</summary>
    public sealed class PermissionManager : Component
    {
        public static PermissionManager? Instance => FirstInstance.Current<PermissionManager>();
        public static PermissionManager? InstanceIn(World w) => FirstInstance.Of<PermissionManager>(w);

        public const string WriteExternalStorage = "android.permission.WRITE_EXTERNAL_STORAGE";
        public const string Camera = "android.permission.CAMERA";
        public const string ReadContacts = "android.permission.READ_CONTACTS";

        private IPermissions permissions => world.Services.Require<IPermissions>();

        protected override void Awake() => FirstInstance.Claim(this);

        protected override void Start()
        {
            // Asked once a run: a later copy (the SDK's object of a scene loaded again) asks nothing.
            if (!FirstInstance.Holds(this)) return;
            // Denied and should-ask are both "not granted": either way the gallery is asked.
            if (permissions.CheckGalleryWritePermission() != PermissionState.Granted)
                permissions.RequestGalleryWritePermission();
            GetExternalStoragePermission();
            GetCameraPermission();
        }

        public void GetExternalStoragePermission()
        {
            var state = permissions.RequestPermission(WriteExternalStorage);
            if (state == PermissionState.Granted) Log.Debug("We have permission to access external storage!");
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
