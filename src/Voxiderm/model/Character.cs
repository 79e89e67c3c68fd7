using Main.Controller;
using Main.View;
using Voxiderm.Engine;
using Voxiderm.Model;
using Voxiderm.Platform;

namespace Main.Model
{
    /// <summary>
    /// The character: the skin's document (<see cref="document"/>, the one place its colours live),
    /// the model's faces that show it (reached by texel through <see cref="cells"/>), and the
    /// commands that bring a skin in and send it out. Imports go through <see cref="import"/>, the
    /// autosave through <see cref="autoSave"/>; what is left here are the skin's own operations and
    /// the storage commands, each a short call into those pieces.
    /// </summary>
    public sealed class Character : SceneElement
    {
        public const int SkinSize = 64;

        /// <summary>The skin as an image: a copy of the document's texels, made when asked for.</summary>
        public Texture2D skin => Texture2D.Of(document.ToPicture());
        public Transform head = null!, body = null!, leftArm = null!, rightArm = null!, leftLeg = null!, rightLeg = null!;
        public Transform headCloth = null!, bodyCloth = null!, leftArmCloth = null!, rightArmCloth = null!, leftLegCloth = null!, rightLegCloth = null!;
        /// <summary>The skin's texels in one flat list (x + 64 y): a copy of the document's, made when asked for.</summary>
        public Color[] colorMaps
        {
            get
            {
                var all = new Color[SkinSize * SkinSize];
                for (int t = 0; t < all.Length; t++) all[t] = document.Get(t % SkinSize, t / SkinSize);
                return all;
            }
        }
        public BodyPart[] bodyParts = Array.Empty<BodyPart>();
        public Texture2D steveTexture = null!;
        public Texture2D blankTexture = null!;
        public string mcpeCustomSkinPath = "games/com.mojang/minecraftpe/custom.png";
        public string mcpeCustomSkinFolderPath = "games/com.mojang/minecraftpe";
        public bool tryAutoLoad;

        /// <summary>The autosave timer and restore, assigned in the scene.</summary>
        public AutoSaveController autoSave = null!;

        /// <summary>The names of the random skins, assigned in the scene.</summary>
        public RandomSkinController randomSkin = null!;

        /// <summary>The skin as a document: its texels, arms and file, changed in transactions.</summary>
        public SkinDocument document { get; } = new();

        /// <summary>The steps of the document kept for undo and redo; it follows the document from the history's start (the undo controller's first frame).</summary>
        public SkinHistory history { get; } = new();

        /// <summary>The skin's cells by texel; made with the list of faces.</summary>
        public SkinCells cells { get; private set; } = null!;

        /// <summary>The one way in for a skin from outside.</summary>
        public SkinImport import { get; private set; } = null!;

        /// <summary>The arms' faces and their shape, classic or slim.</summary>
        public ArmFaces arms { get; private set; } = null!;

        /// <summary>The file the skin was opened from or saved as, and whether the skin differs from it.</summary>
        public CurrentFile file { get; private set; } = null!;

        /// <summary>The files opened or saved last, kept in the settings.</summary>
        public RecentFiles recent { get; private set; } = null!;

        /// <summary>Skins downloaded by player name.</summary>
        public SkinDownloads downloads { get; private set; } = null!;

        /// <summary>The download under way, for tests and for the waiting dialog; null when none is.</summary>
        public Task? onlineLoadTask => downloads.onlineLoadTask;

        public void LoadSkinOnine(string name) => downloads.LoadSkinOnine(name);

        public void LoadRandomSkinOnine() => downloads.LoadRandomSkinOnine();

        /// <summary>Cancels the download under way, if any (the user closed the waiting dialog).</summary>
        public void CancelOnlineLoad() => downloads.CancelOnlineLoad();

        protected override void Awake()
        {
            // The faces first: they follow the document's arms from its first skin on.
            InitBodyParts();
            InitDefaultSkin();
            tryAutoLoad = false;
        }

        private void InitDefaultSkin()
        {
            blankTexture = world.Resources.LoadImage("Skins/blank");
            steveTexture = world.Resources.LoadImage("Skins/steve");
            // The skin the editor starts with, before any history: what the autosave then replaces.
            document.Replace(steveTexture, ArmDetection.Detect(steveTexture));
            document.Commit();
        }

        private void InitBodyParts()
        {
            bodyParts = gameObject.GetComponentsInChildren<BodyPart>(includeInactive: true).ToArray();
            cells = new SkinCells(bodyParts, document);
            file = new CurrentFile(document);
            recent = new RecentFiles(() => world.Settings);
            import = new SkinImport(Log);
            arms = new ArmFaces(this, bodyParts);
            arms.Follow(document);
            downloads = new SkinDownloads(this);
            loader = new SkinLoader(this);
            gameFile = new GameFileTransfer(this);
            gallery = new GalleryTransfer(this);
            store = new SkinFileStore(this);
        }

        /// <summary>Texel (i, j) of the document.</summary>
        public Color GetColor(int i, int j) => document.Get(i, j);

        /// <summary>Nothing: the colour map is read from the document whenever it is asked for.</summary>
        public void RefreshColorMaps() { }

        /// <summary>A snapshot of the skin from the document; texels no face shows are (0, 0, 0, 0).</summary>
        public Color[,] CurrentPixelColors() => cells.Snapshot();

        /// <summary>Copies a face's cell [i, j] into a snapshot unless it is transparent black; kept as the system names it, though the document now makes the snapshot.</summary>
        public void Colorize(Color[,] snapshot, BodyPart face, int i, int j)
        {
            var c = face.GetPixelColor(i, j);
            if (c == Color.Clear) return;
            snapshot[face.skinX + i, face.skinY + j] = c;
        }

        /// <summary>Nothing: the document is the skin image, so saves, the autosave and the exports read it directly.</summary>
        public void UpdateSkinFromPixels() { }

        /// <summary>The default skin into the document, in the transaction open (or one of its own), with the arms its texels tell.</summary>
        public void LoadSteveSkin()
        {
            steveTexture = world.Resources.LoadImage("Skins/steve");
            document.Replace(steveTexture, ArmDetection.Detect(steveTexture));
        }

        /// <summary>Copies a 64x64 image into the document texel by texel, alpha included, on the arms shown; any other size is ignored.</summary>
        public void Paint64x64TextureOnSkin(IPixels source)
        {
            if (source.width != SkinSize || source.height != SkinSize) return;
            document.Replace(source, document.arms);
        }

        /// <summary>Writes a 64x32 image into the document in the 64x64 layout; any other size is ignored.</summary>
        public void Paint64x32TextureOnSkin(IPixels source)
        {
            if (LegacySkin.Convert(source) is { } converted) Paint64x64TextureOnSkin(converted);
        }

        /// <summary>The blank skin into the document.</summary>
        public void LoadBlankSkin() => Paint64x32TextureOnSkin(blankTexture);

        // ------------------------------------------------------------ import

        public const string MessageLoaded64x32 = SkinLoader.MessageLoaded64x32, MessageLoaded64x64 = SkinLoader.MessageLoaded64x64;

        /// <summary>What came of an import or an export that the user is to be told; the shell shows it.</summary>
        public event Action<SkinNotice>? Noticed;

        /// <summary>Reports <paramref name="notice"/> to the shell.</summary>
        public void Tell(SkinNotice notice) => Noticed?.Invoke(notice);

        /// <summary>Puts skins from outside into the document.</summary>
        public SkinLoader loader { get; private set; } = null!;

        /// <summary>The game's custom-skin file.</summary>
        public GameFileTransfer gameFile { get; private set; } = null!;

        /// <summary>The gallery's pictures and album.</summary>
        public GalleryTransfer gallery { get; private set; } = null!;

        /// <summary>The skin's own file.</summary>
        public SkinFileStore store { get; private set; } = null!;

        /// <summary>
        /// The one way in for an image from outside: 64x64 is copied, 64x32 converted, any other
        /// size refused with the size error, the skin unchanged. True when the image became the skin.
        /// </summary>
        public bool HandleTexture(Texture2D image) => loader.Report(ImportImage(image, SkinSource.Picture));

        /// <summary>Imports an image (see <see cref="SkinImport.Image"/>) and puts it in the document when accepted.</summary>
        public ImportOutcome ImportImage(Texture2D image, SkinSource source, string? fileName = null) => Load(import.Image(image, source, fileName));

        /// <summary>Imports the bytes of a PNG or JPEG file and puts the image in the document when accepted.</summary>
        public ImportOutcome ImportBytes(ReadOnlySpan<byte> bytes, SkinSource source, string? fileName = null) => Load(import.Bytes(bytes, source, fileName));

        /// <summary>Imports a PNG or JPEG file and puts the image in the document when accepted; a PNG becomes the skin's file.</summary>
        public ImportOutcome ImportFile(string path, SkinSource source) => Load(import.File(path, source), path);

        /// <summary>Puts an accepted import in the document as one transaction (see <see cref="SkinLoader.Load"/>).</summary>
        public ImportOutcome Load(ImportedSkin imported, string? path = null) => loader.Load(imported, path);

        /// <summary>How the history names a skin brought in (see <see cref="SkinLoader.LabelOf"/>).</summary>
        public static string LabelOf(ImportOutcome imported) => SkinLoader.LabelOf(imported);

        public const string DefaultSkinLabel = SkinLoader.DefaultSkinLabel;

        /// <summary>The default skin again: one transaction that replaces the whole skin, which then has no file.</summary>
        public void LoadDefaultSkin() => loader.LoadDefaultSkin();

        /// <summary>The autosave read back, no step of the history (see <see cref="SkinLoader.RestoreSkin"/>).</summary>
        public void RestoreSkin(IPixels image, Func<ArmVariant> armsOf, Func<ArmVariant, LayeredSkin?>? layersOf = null) => loader.RestoreSkin(image, armsOf, layersOf);

        // ------------------------------------------------------------ the game's custom-skin file

        private IAppSettings settings => world.Services.Require<IAppSettings>();

        /// <summary>Imports the game's custom skin.</summary>
        public void LoadMCPE() => gameFile.Load();

        public void LoadMCPECallBack(string dataPath) => gameFile.LoadFrom(dataPath);

        /// <summary>Reads an image file at its own size and imports it as the game's skin.</summary>
        public void LoadTextureFromDisk(string texturePath) => gameFile.LoadFile(texturePath);

        /// <summary>Exports the document to the game's custom-skin file.</summary>
        public void SaveMCPE() => gameFile.Save();

        public void SaveMCPECallBack(string dataPath) => gameFile.SaveTo(dataPath);

        /// <summary>The game's skin file in its folder <paramref name="dataPath"/> (below the storage root), when it is there.</summary>
        public string? SearchMCPESkin(string dataPath) => gameFile.FindSkin(dataPath);

        /// <summary>The game's folder <paramref name="dataPath"/> (below the storage root), when it is there.</summary>
        public string? SearchMCPEFolder(string dataPath) => gameFile.FindFolder(dataPath);

        // ------------------------------------------------------------ the gallery

        public const string GalleryPickTitle = GalleryTransfer.PickTitle, GalleryMimeType = GalleryTransfer.MimeType, GalleryAlbum = GalleryTransfer.Album, GalleryFileName = GalleryTransfer.FileName;

        /// <summary>Imports an image the user picks; the picker answers later.</summary>
        public void LoadSkinGallery() => gallery.Load();

        /// <summary>The gallery picker's completion (see <see cref="GalleryTransfer.OnPicked"/>).</summary>
        public void OnGalleryImagePicked(string? path) => gallery.OnPicked(path);

        /// <summary>Exports the document to the gallery album.</summary>
        public void SaveGallery() => gallery.Save();

        // ------------------------------------------------------------ autosave

        /// <summary>Writes the autosave now, as one tick of the timer does.</summary>
        public void AutoSave()
        {
            if (settings.DataFolder is { } folder) AutoSaveCallBack(folder);
        }

        /// <summary>Writes the cells, as PNG, to <paramref name="path"/>/autosave.png, off the main thread.</summary>
        public void AutoSaveCallBack(string path) => autoSave.Write(path);

        /// <summary>The start-up restore: once, on the first per-frame update, after every face has built its cells.</summary>
        protected override void Update()
        {
            if (tryAutoLoad) return;
            // Set whatever happens, so that a file that cannot be read is not tried on every frame.
            tryAutoLoad = true;
            AutoLoad();
            // A skin that starts without a file (nothing restored, or nothing kept of it) is compared with itself from here.
            if (file.path == null && file.state.contents.texels == null) file.Clear(recorded: false);
        }

        /// <summary>Restores the autosave now, as the start-up restore does.</summary>
        public void AutoLoad()
        {
            if (settings.DataFolder is { } folder) AutoLoadCallBack(folder);
            else Log.Info("Can't find autosaved file.");
        }

        /// <summary>Replaces the skin with <paramref name="path"/>/autosave.png when it is a 64x64 image.</summary>
        public void AutoLoadCallBack(string path) => autoSave.Restore(path);

        /// <summary>Writes the document as a PNG file to <paramref name="path"/>; null when written, else the reason.</summary>
        public string? SaveSkinToPath(string path) => store.Write(path);

        /// <summary>Writes the document to <paramref name="path"/> as the skin's file (see <see cref="SkinFileStore.Save"/>).</summary>
        public bool SaveFile(string path) => store.Save(path);

        /// <summary>The skin's file as the autosave kept it (see <see cref="SkinFileStore.Restore"/>).</summary>
        public void RestoreFile(AutosaveFile.Kept? kept) => store.Restore(kept);

        /// <summary>Opens a skin file named by the user; false, with the error dialog shown, when it is not used.</summary>
        public bool OpenSkinFile(string path) => OraFile.IsLayered(path) ? store.OpenLayered(path) : loader.Report(OpenSkinFileOutcome(path));

        /// <summary>What opening a skin file named by the user came to, without a dialog.</summary>
        public ImportOutcome OpenSkinFileOutcome(string path) => store.Open(path);
    }
}
