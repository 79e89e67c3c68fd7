using Voxiderm.Engine;
using Voxiderm.Sdk;

namespace OrvantaSdk
{
    public delegate void OnDataArrivedDelegate();

    /// <summary>
    /// The SDK's lasting service: its configuration, the promoted apps fetched once a run from the
    /// cross-promotion server (<see cref="PromotionFetch"/>, read by <see cref="PromotionListReader"/>),
    /// and their media cached in the private data folder (<see cref="MediaCache"/>,
    /// <see cref="MediaDownloads"/>), the pictures among them decoded (<see cref="PromotedPictures"/>).
    /// </summary>
    public sealed class OrvantaSdkManager : Component
    {
        /// <summary>The one live service of the app.</summary>
        public static OrvantaSdkManager Instance => FirstInstance.Current<OrvantaSdkManager>()!;
        public static OrvantaSdkManager? InstanceIn(World w) => FirstInstance.Of<OrvantaSdkManager>(w);

        public SdkDataClass Settings = new();
        public APIDataClass APIDataSettings = new();
        public bool isCrossPromoOn = true, isNativeBannerOn = true, isNativeBannerCollectionOn = true;
        public OrvantaCrossPromoAssetRoot crossPromoAssetsRoot = new();
        public bool isCrossPromoDataArrived;

        /// <summary>Raised once, right after the document was read. Panels subscribe while enabled.</summary>
        public static event OnDataArrivedDelegate? OnDataArrive
        {
            add => DataArrival.In(World.CurrentServices).Add(value);
            remove => DataArrival.In(World.CurrentServices).Remove(value);
        }

        /// <summary>The private data folder the media are cached in; null when there is none.</summary>
        public string? dataFolder;

        /// <summary>How long the document may take to arrive, body included; a medium may go this long without a byte.</summary>
        public TimeSpan webTimeout = WebRequests.Timeout;

        /// <summary>The largest document taken; a larger one is a failed download.</summary>
        public const long DocumentBodyCap = PromotionFetch.DocumentBodyCap;

        /// <summary>The promoted apps taken from the document, in its order; the rest are left out.</summary>
        public const int MaxApps = PromotionListReader.MaxApps;

        /// <summary>How much of the document the log keeps.</summary>
        public const int LoggedDocumentChars = PromotionFetch.LoggedDocumentChars;

        /// <summary>The most texels an icon keeps on a side.</summary>
        public const int MaxIconSide = PromotedMedium.MaxIconSide;

        private readonly MediaCache cache;
        private readonly PromotedPictures pictures = new();
        private readonly MediaDownloads downloads;
        private readonly PromotionFetch fetch;

        public OrvantaSdkManager()
        {
            cache = new MediaCache(this);
            downloads = new MediaDownloads(this, cache, pictures);
            fetch = new PromotionFetch(this, downloads);
        }

        /// <summary>The fetch of the document once it has started, and the media routines it started.</summary>
        public Task? fetchRoutine => fetch.routine;
        public List<Task> mediaRoutines => downloads.routines;
        /// <summary>Counts the media files the routines have written this run; a view of them rebuilds when it moves.</summary>
        public int mediaWritten => downloads.written;

        public string VideoPath(OrvantaCrossPromoAsset a) => cache.VideoPath(a);
        public string BannerPath(OrvantaCrossPromoAsset a) => cache.BannerPath(a);
        public string IconPath(OrvantaCrossPromoAsset a) => cache.IconPath(a);

        protected override void Awake()
        {
            if (!FirstInstance.Claim(this))
            {
                // Off at once, with the SDK's other objects under it, so that the copy never reaches its
                // first frame (nor asks for ads, permissions or pushes) before the destroy at the frame's end.
                gameObject.SetActive(false);
                world.Destroy(gameObject);
                return;
            }
            world.DontDestroyOnLoad(gameObject);
        }

        protected override void Start()
        {
            if (FirstInstance.Holds(this)) fetch.StartSoon();
        }

        /// <summary>Asks the server for the promoted apps, reads them and starts the media downloads.</summary>
        public Task IEGetCrossPromoData() => fetch.Run();

        /// <summary>Whether <paramref name="picture"/> is one of this service's decoded pictures.</summary>
        public bool Owns(Texture2D picture) => pictures.Owns(picture);

        /// <summary>
        /// The cached picture at <paramref name="path"/> as decoded when it was found or downloaded
        /// (null, with the reason, when it could not be); false when this service has not decoded it.
        /// The picture stays the service's, shown by every panel that wants it: none destroys it.
        /// </summary>
        public bool TryGetPicture(string path, out ImageError error, out Texture2D? picture) => pictures.TryGet(path, out error, out picture);

        /// <summary>Removes a cached video that ffmpeg cannot play and marks its app as having none (<see cref="MediaCache.ForgetUnplayableVideo"/>).</summary>
        public void ForgetUnplayableVideo(string path) => cache.ForgetUnplayableVideo(path);

        /// <summary>Raises <see cref="OnDataArrive"/> for this world's subscribers; one that fails does not keep the others from it.</summary>
        internal void RaiseDataArrive() => DataArrival.Raise(world);
    }
}
