using Voxiderm.Engine;

namespace OrvantaSdk
{
    public delegate void OnDataArrivedDelegate();

    /// <summary>
    /// The SDK's lasting service: its configuration, the promoted apps fetched once a run from the
    /// cross-promotion server, and their media cached in the private data folder.
    /// </summary>
    public sealed class OrvantaSdkManager : Component
    {
        private static readonly ClassWide<OrvantaSdkManager?> instance = new();
        private static readonly ClassWide<OnDataArrivedDelegate?> onDataArrive = new();

        /// <summary>The one live service of the app.</summary>
        public static OrvantaSdkManager Instance => instance.Value!;
        public static OrvantaSdkManager? InstanceIn(World w) => instance.In(w);

        public SdkDataClass Settings = new();
        public APIDataClass APIDataSettings = new();
        public bool isCrossPromoOn = true, isNativeBannerOn = true, isNativeBannerCollectionOn = true;
        public OrvantaCrossPromoAssetRoot crossPromoAssetsRoot = new();
        public bool isCrossPromoDataArrived;

        /// <summary>Raised once, right after the document was read. Panels subscribe while enabled.</summary>
        public static event OnDataArrivedDelegate? OnDataArrive
        {
            add => onDataArrive.Value += value;
            remove => onDataArrive.Value -= value;
        }

        /// <summary>The private data folder the media are cached in; null when there is none.</summary>
        public string? dataFolder;

        public string VideoPath(OrvantaCrossPromoAsset a) => MediaPath(a.Appname + a.AppVideoName + ".mp4");
        public string BannerPath(OrvantaCrossPromoAsset a) => MediaPath(a.Appname + a.AppBannerName + ".jpg");
        public string IconPath(OrvantaCrossPromoAsset a) => MediaPath(a.Appname + a.AppIconName + ".jpg");

        private string MediaPath(string fileName) => (dataFolder ?? "") + "/" + fileName;

        protected override void Awake()
        {
            if (instance.Value != null && instance.Value != this && !instance.Value.isDestroyed)
            {
                world.Destroy(gameObject);
                return;
            }
            instance.Value = this;
            world.DontDestroyOnLoad(gameObject);
        }

        /// <summary>Raises <see cref="OnDataArrive"/> for this world's subscribers.</summary>
        private void RaiseDataArrive() => onDataArrive.Value?.Invoke();
    }
}
