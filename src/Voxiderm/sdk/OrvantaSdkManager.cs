using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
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
        /// <summary>The subscribers of <see cref="OnDataArrive"/> in a world.</summary>
        private sealed class DataArrivalSubscribers { public OnDataArrivedDelegate? handlers; }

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
            add => World.CurrentServices.GetOrAdd(() => new DataArrivalSubscribers()).handlers += value;
            remove => World.CurrentServices.GetOrAdd(() => new DataArrivalSubscribers()).handlers -= value;
        }

        /// <summary>The private data folder the media are cached in; null when there is none.</summary>
        public string? dataFolder;

        /// <summary>How long the document may take to arrive, body included; a medium may go this long without a byte.</summary>
        public TimeSpan webTimeout = WebRequests.Timeout;

        /// <summary>The largest document, video and picture taken; a larger one is a failed download.</summary>
        public const long DocumentBodyCap = 1024 * 1024, VideoBodyCap = 50 * 1024 * 1024, PictureBodyCap = 4 * 1024 * 1024;

        /// <summary>The promoted apps taken from the document, in its order; the rest are left out.</summary>
        public const int MaxApps = 20;

        /// <summary>How much of the document the log keeps.</summary>
        public const int LoggedDocumentChars = 4096;

        /// <summary>
        /// The most texels an icon keeps on a side, and a banner in height (both are shown far
        /// smaller; a banner is a wide strip, <see cref="PromoMedia.MaxPictureSide"/> wide at most).
        /// </summary>
        public const int MaxIconSide = 512, MaxBannerHeight = 512;

        /// <summary>The longest file name the file system takes, in bytes; a medium with a longer one is not downloaded.</summary>
        public const int MaxFileNameBytes = 255;

        // The cached pictures, decoded off the main thread when found on disk or downloaded (null when they could not be).
        private readonly Dictionary<string, (ImageError error, Texture2D? picture)> pictures = new();

        /// <summary>The fetch of the document once it has started, and the media routines it started.</summary>
        public Task? fetchRoutine { get; private set; }
        public List<Task> mediaRoutines { get; } = new();
        /// <summary>Counts the media files the routines have written this run; a view of them rebuilds when it moves.</summary>
        public int mediaWritten { get; private set; }

        public string VideoPath(OrvantaCrossPromoAsset a) => MediaPath(a.Appname + a.AppVideoName + ".mp4");
        public string BannerPath(OrvantaCrossPromoAsset a) => MediaPath(a.Appname + a.AppBannerName + ".jpg");
        public string IconPath(OrvantaCrossPromoAsset a) => MediaPath(a.Appname + a.AppIconName + ".jpg");

        private string MediaPath(string fileName) => (dataFolder ?? "") + "/" + fileName;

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
            if (FirstInstance.Holds(this)) StartRoutine(FirstFrame);
        }

        private async Task FirstFrame()
        {
            // Unscaled: an ad holding the time scale at 0 does not hold up the promoted apps.
            await world.WaitSecondsUnscaled(0.2f);
            fetchRoutine = StartRoutine(IEGetCrossPromoData);
        }

        /// <summary>Asks the server for the promoted apps, reads them and starts the media downloads.</summary>
        public async Task IEGetCrossPromoData()
        {
            Log.Info("IEGetCrossPromoData ");
            string url = APIDataSettings.CrossPromoDataURL;
            if (string.IsNullOrWhiteSpace(url))
            {
                Log.Info("No cross-promotion endpoint is configured: no promoted apps are asked for");
                return;
            }
            var form = new[] { KeyValuePair.Create("AppStoreId", Settings.AndroidGameId) };
            var response = await WebRequests.PostForm(url, form, DocumentBodyCap, default, webTimeout);
            if (!response.ok)
            {
                Log.Info(response.error ?? "");
                Log.Info("USer Craetion failed : " + Text(response.body));
                Log.Info("data ");
                return;
            }
            string body = Text(response.body);
            Log.Info("data " + (body.Length > LoggedDocumentChars ? body[..LoggedDocumentChars] + $"… ({body.Length} characters in all)" : body));
            string? text = Readable(body);
            if (text == null) return;
            if (text.Length > 0)
            {
                OrvantaCrossPromoAssetRoot root;
                try { root = OrvantaCrossPromoAssetRoot.Read(text); }
                catch (JsonException e)
                {
                    Log.Info("The cross-promotion answer is not a list of promoted apps: " + e.Message);
                    return;
                }
                if (root.crossPromoAssets.Count > MaxApps)
                {
                    Log.Info($"The cross-promotion answer lists {root.crossPromoAssets.Count} apps; the first {MaxApps} are taken");
                    root.crossPromoAssets.RemoveRange(MaxApps, root.crossPromoAssets.Count - MaxApps);
                }
                crossPromoAssetsRoot = root;
                Log.Info("All Data arrives sucessfully");
                await Arrive();
            }
            Log.Info("data ");
        }

        private static string Text(byte[]? body) => body == null ? "" : Encoding.UTF8.GetString(body).TrimStart('\uFEFF');

        /// <summary>
        /// The answer as a document: as sent when it is one (escaped slashes and quotes are JSON's own
        /// escapes); otherwise with the character escapes of regular expressions undone, as a server
        /// that escapes its whole answer sends it. Null (logged) when those escapes cannot be undone.
        /// </summary>
        private string? Readable(string body)
        {
            try
            {
                using (JsonDocument.Parse(body)) return body;
            }
            catch (JsonException) { }
            try { return Regex.Unescape(body); }
            catch (ArgumentException e)
            {
                Log.Info("The cross-promotion answer cannot be unescaped: " + e.Message);
                return null;
            }
        }

        private async Task Arrive()
        {
            // On disk is what the routines find or write, never what the server's document says.
            foreach (var a in crossPromoAssetsRoot.crossPromoAssets)
                a.isVideoDownloaded = a.isBannerDownloaded = a.isIconDownloaded = false;
            if (dataFolder == null)
                Log.Info("No data folder: the promoted apps' media are not downloaded");
            else
            {
                var media = new List<Medium>();
                if (isCrossPromoOn) media.Add(Video);
                if (isNativeBannerOn) media.Add(Banner);
                if (isNativeBannerCollectionOn) media.Add(Icon);
                // Everything already on disk is marked (its pictures decoded off the main thread) before
                // the list is announced, so that no download failing after can hide what is there.
                var found = new List<(Medium m, OrvantaCrossPromoAsset asset, string path)>();
                var missing = media.ToDictionary(m => m, _ => new List<(OrvantaCrossPromoAsset asset, string path)>());
                foreach (var m in media)
                    foreach (var asset in crossPromoAssetsRoot.crossPromoAssets)
                    {
                        if (UsablePath(m, asset) is not { } path) continue;
                        if (File.Exists(path))
                        {
                            Log.Info(m.label + " is available " + path);
                            found.Add((m, asset, path));
                        }
                        else missing[m].Add((asset, path));
                    }
                await Prepare(found.Where(f => f.m.picture).Select(f => (f.path, f.m.pictureBox)).ToList());
                foreach (var (m, asset, _) in found) m.mark(asset);
                foreach (var m in media)
                {
                    var list = missing[m];
                    if (list.Count > 0) mediaRoutines.Add(StartRoutine(() => Download(m, list)));
                }
            }
            isCrossPromoDataArrived = true;
            RaiseDataArrive();
        }

        /// <summary>One kind of medium: its name and address fields, its file, its flag and its log words.</summary>
        private sealed record Medium(string kind, string label, Func<OrvantaCrossPromoAsset, string> name, Func<OrvantaCrossPromoAsset, string> url,
            string extension, Action<OrvantaCrossPromoAsset> mark, long cap, float settle, bool urlInLog, (int w, int h) pictureBox = default)
        {
            public bool picture => pictureBox.w > 0;
        }

        private static readonly Medium Video = new("video", "video", a => a.AppVideoName, a => a.AppVideoUrl, ".mp4",
            a => a.isVideoDownloaded = true, VideoBodyCap, 1f, true);
        private static readonly Medium Banner = new("banner", "Banner", a => a.AppBannerName, a => a.AppBannerUrl, ".jpg",
            a => a.isBannerDownloaded = true, PictureBodyCap, 0f, false, (PromoMedia.MaxPictureSide, MaxBannerHeight));
        private static readonly Medium Icon = new("icon", "Banner", a => a.AppIconName, a => a.AppIconUrl, ".jpg",
            a => a.isIconDownloaded = true, PictureBodyCap, 0f, false, (MaxIconSide, MaxIconSide));

        /// <summary>Where an asset's medium is cached; null, logged, when its name cannot be a file of the data folder.</summary>
        private string? UsablePath(Medium m, OrvantaCrossPromoAsset asset)
        {
            string name = asset.Appname + m.name(asset);
            string? why = FileNameProblem(name);
            int bytes = Encoding.UTF8.GetByteCount(name + m.extension);
            if (why == null && bytes > MaxFileNameBytes) why = $"its file name takes {bytes} bytes, more than the {MaxFileNameBytes} a file system allows";
            if (why == null) return MediaPath(name + m.extension);
            Log.Info($"The {m.kind} of '{Printable(Shortened(asset.Appname))}' is not downloaded: {why}");
            return null;
        }

        private static string Shortened(string s) => s.Length > 80 ? s[..80] + "…" : s;

        /// <summary>The missing files of one kind in list order, one download at a time.</summary>
        private async Task Download(Medium m, List<(OrvantaCrossPromoAsset asset, string path)> missing)
        {
            foreach (var (asset, path) in missing)
            {
                string url = m.url(asset);
                Log.Info(m.label + " is downloading" + (m.urlInLog ? url : ""));
                // A medium may be large on a slow link: only a wait for the next bytes is bounded.
                var response = await WebRequests.Get(url, m.cap, default, webTimeout, idle: true);
                string? failure = response.ok ? await Write(path, response.body!) : response.error;
                if (failure != null)
                {
                    Log.Info(failure);
                    Log.Info(m.label + " is downloaded");
                    continue;
                }
                if (m.picture) await Prepare([(path, m.pictureBox)]);
                if (m.settle > 0) await world.WaitSecondsUnscaled(m.settle);
                m.mark(asset);
                mediaWritten++;
                Log.Info(" " + m.label + " Path : " + path);
                Log.Info(m.label + " is downloaded");
            }
        }

        /// <summary>Decodes cached pictures one after the other off the main thread, each within its box.</summary>
        private async Task Prepare(List<(string path, (int w, int h) box)> paths)
        {
            if (paths.Count == 0) return;
            var decoded = await Task.Run(() => paths.Select(p =>
            {
                var error = ImageDecoder.TryLoadFileFitted(p.path, out var picture, p.box.w, p.box.h);
                return (p.path, error, picture);
            }).ToList());
            foreach (var (p, error, picture) in decoded)
            {
                if (pictures.Remove(p, out var old)) old.picture?.Destroy();
                pictures[p] = (error, picture);
            }
        }

        /// <summary>
        /// The cached picture at <paramref name="path"/> as decoded when it was found or downloaded
        /// (null, with the reason, when it could not be); false when this service has not decoded it.
        /// The picture stays the service's, shown by every panel that wants it: none destroys it.
        /// </summary>
        /// <summary>Whether <paramref name="picture"/> is one of this service's decoded pictures.</summary>
        public bool Owns(Texture2D picture) => pictures.Values.Any(p => p.picture == picture);

        public bool TryGetPicture(string path, out ImageError error, out Texture2D? picture)
        {
            bool known = pictures.TryGetValue(path, out var p);
            (error, picture) = known ? p : (ImageError.Unreadable, null);
            return known;
        }

        /// <summary>
        /// A cached video that ffmpeg cannot play (damaged, not an MP4 clip) is removed and its app marked
        /// as having none, so no panel tries it again this run and the next run downloads it again.
        /// </summary>
        public void ForgetUnplayableVideo(string path)
        {
            foreach (var a in crossPromoAssetsRoot?.crossPromoAssets ?? [])
                if (a is { isVideoDownloaded: true } && VideoPath(a) == path) a.isVideoDownloaded = false;
            try
            {
                if (!File.Exists(path)) return;
                File.Delete(path);
                Log.Info($"The video {path} cannot be played and is removed; it is downloaded again at the next start.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The video {path} cannot be played, nor removed: {e.Message}");
            }
        }

        /// <summary>Writes the file whole beside itself and renames it into place, off the main thread; the reason when it cannot.</summary>
        private static async Task<string?> Write(string path, byte[] bytes)
        {
            try
            {
                await Task.Run(() =>
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                    AtomicFile.WriteAllBytes(path, bytes);
                });
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"{path} cannot be written: {e.Message}";
            }
        }

        /// <summary>
        /// Why a name from the server cannot be a file directly in the data folder, or null when it can:
        /// only a plain file name is taken, never a way into another folder or a hidden file.
        /// </summary>
        public static string? FileNameProblem(string name)
        {
            if (name.Length == 0) return "its file name is empty";
            if (name.Any(char.IsControl)) return "its file name holds a control character";
            if (name.IndexOfAny(['/', '\\']) >= 0) return $"its file name '{name}' holds a folder separator";
            if (name.Contains("..")) return $"its file name '{name}' holds a parent folder step";
            if (name.Contains(':')) return $"its file name '{name}' names a drive";
            if (name[0] == '.') return $"its file name '{name}' begins with a dot";
            return null;
        }

        private static string Printable(string s) => new(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());

        /// <summary>Raises <see cref="OnDataArrive"/> for this world's subscribers; one that fails does not keep the others from it.</summary>
        internal void RaiseDataArrive()
        {
            if (world.Services.Get<DataArrivalSubscribers>()?.handlers is not { } subscribers) return;
            foreach (OnDataArrivedDelegate d in subscribers.GetInvocationList())
            {
                try { d(); }
                catch (Exception e)
                {
                    Log.Error("a subscriber of the promoted apps failed: " + e);
                }
            }
        }
    }
}
