using Main.Controller;
using Main.View;
using Voxiderm.Engine;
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

        /// <summary>The rating prompt the exports open, assigned in the scene.</summary>
        public RatingController ratingController = null!;

        /// <summary>The autosave timer and restore, assigned in the scene.</summary>
        public AutoSaveController autoSave = null!;

        /// <summary>The skin as a document: its texels, arms and file, changed in transactions.</summary>
        public SkinDocument document { get; } = new();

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
        }

        /// <summary>Texel (i, j) of the document.</summary>
        public Color GetColor(int i, int j) => document.Get(i, j);

        /// <summary>Nothing: the colour map is read from the document whenever it is asked for.</summary>
        public void RefreshColorMaps() { }

        /// <summary>A snapshot of the skin from the document; texels no face shows are (0, 0, 0, 0).</summary>
        public Color[,] CurrentPixelColors() => cells.Snapshot();

        /// <summary>The colour of a face's cell [i, j] into a snapshot, unless it is transparent black (a helper of the snapshot the document now makes).</summary>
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

        public const string MessageLoaded64x32 = "New Skin Loaded: 64x32", MessageLoaded64x64 = "New Skin Loaded: 64x64";

        /// <summary>What came of an import or an export that the user is to be told; the shell shows it.</summary>
        public event Action<SkinNotice>? Noticed;

        /// <summary>Reports <paramref name="notice"/> to the shell.</summary>
        public void Tell(SkinNotice notice) => Noticed?.Invoke(notice);

        /// <summary>
        /// The one way in for an image from outside: 64x64 is copied, 64x32 converted, any other
        /// size refused with the size error, the skin unchanged. True when the image became the skin.
        /// </summary>
        public bool HandleTexture(Texture2D image) => Report(ImportImage(image, SkinSource.Picture));

        /// <summary>Imports an image (see <see cref="SkinImport.Image"/>) and puts it on the cells when accepted.</summary>
        public ImportOutcome ImportImage(Texture2D image, SkinSource source, string? fileName = null) => Load(import.Image(image, source, fileName));

        /// <summary>Imports the bytes of a PNG or JPEG file and puts the image on the cells when accepted.</summary>
        public ImportOutcome ImportBytes(ReadOnlySpan<byte> bytes, SkinSource source, string? fileName = null) => Load(import.Bytes(bytes, source, fileName));

        /// <summary>Imports a PNG or JPEG file and puts the image on the cells when accepted; the file becomes the skin's.</summary>
        public ImportOutcome ImportFile(string path, SkinSource source) => Load(import.File(path, source), path);

        /// <summary>
        /// Puts an accepted import on the cells, as one edit that replaces the whole skin: the image
        /// into the skin image and its colour map, the arms it was painted for (a 64x32 skin has
        /// classic arms, a 64x64 one those its texels tell, see <see cref="ArmDetection"/>), every
        /// cell refreshed; the skin's file is then <paramref name="path"/> when it is a PNG (else none). A refused
        /// import changes nothing. Gives the outcome.
        /// </summary>
        public ImportOutcome Load(ImportedSkin imported, string? path = null)
        {
            if (imported.image is not { } image) return imported.outcome;
            bool legacy = imported.outcome.result == ImportResult.Loaded64x32;
            // Save writes PNG: a skin read from a JPEG has no file to write back to.
            bool png = path != null && path.EndsWith(".png", StringComparison.OrdinalIgnoreCase);
            // One transaction: the texels, the arms they were painted for and the file the skin now
            // belongs to are one step, so its undo brings the file before it back too.
            document.Change(LabelOf(imported.outcome.source), () =>
            {
                document.Replace(image, legacy ? ArmVariant.Classic : ArmDetection.Detect(image));
                if (png) file.Set(path!, image, document.arms, olderLayout: legacy);
                else file.Clear();
            });
            if (png) recent.Add(file.path!);
            Log.Info(legacy ? MessageLoaded64x32 : MessageLoaded64x64);
            return imported.outcome;
        }

        /// <summary>How the history names a skin brought in from <paramref name="source"/>.</summary>
        public static string LabelOf(SkinSource source) => source switch
        {
            SkinSource.Picture => "Import a picture",
            SkinSource.CommandLine => "Open",
            SkinSource.GameFile => "Import the game's skin",
            SkinSource.Online => "Download",
            _ => DefaultSkinLabel,
        };

        public const string DefaultSkinLabel = "Default skin";

        /// <summary>The default skin again, with the arms its texels tell: one transaction that replaces the whole skin, which then has no file.</summary>
        public void LoadDefaultSkin() => document.Change(DefaultSkinLabel, () =>
        {
            LoadSteveSkin();
            file.Clear();
        });

        /// <summary>
        /// The autosave read back: <paramref name="image"/> (64x64) in the document with <paramref name="armsOf"/>'s
        /// arms, as writes that are no step of the history (the skin it begins with). A 64x32 one is
        /// converted as an import of that layout is, with classic arms.
        /// </summary>
        public void RestoreSkin(IPixels image, Func<ArmVariant> armsOf)
        {
            bool own = document.openLabel == null;
            bool legacy = image.height == LegacySkin.Height;
            if (legacy) document.Replace(LegacySkin.Convert(image)!, ArmVariant.Classic);
            else document.Replace(image, armsOf());
            // Ended here, so that no later change takes the restore up as a step of its own.
            if (own) document.Commit();
        }

        /// <summary>Reports what came of an import (the shell shows a problem); true when the skin was loaded.</summary>
        private bool Report(ImportOutcome outcome)
        {
            Tell(new SkinNotice.Imported(outcome));
            return outcome.loaded;
        }

        // ------------------------------------------------------------ the game's custom-skin file

        private DeviceSettings settings => world.Services.Require<DeviceSettings>();

        private string? GameDataPath() => GameFolder.DataPath(settings.storageRoot, mcpeCustomSkinFolderPath);

        /// <summary>Imports the game's custom skin.</summary>
        public void LoadMCPE()
        {
            string? dataPath = GameDataPath();
            if (dataPath == null) Report(new ImportOutcome(ImportResult.NotFound, SkinSource.GameFile));
            else LoadMCPECallBack(dataPath);
        }

        public void LoadMCPECallBack(string dataPath)
        {
            string? found = SearchMCPESkin(dataPath);
            if (found == null) Report(new ImportOutcome(ImportResult.NotFound, SkinSource.GameFile));
            else LoadTextureFromDisk(found);
        }

        /// <summary>
        /// Reads an image file at its own size and imports it. A file that cannot be read, or an
        /// import that fails, is reported as the game's skin not found; an image announcing more
        /// texels than any skin has is refused unread with the size error.
        /// </summary>
        public void LoadTextureFromDisk(string texturePath)
        {
            try
            {
                Report(ImportFile(texturePath, SkinSource.GameFile));
            }
            catch (Exception e)
            {
                Log.Error($"importing {texturePath} failed: {e.Message}");
                Report(new ImportOutcome(ImportResult.Unreadable, SkinSource.GameFile));
            }
        }

        /// <summary>Exports the cells to the game's custom-skin file.</summary>
        public void SaveMCPE()
        {
            string? dataPath = GameDataPath();
            Log.Info("path :" + dataPath);
            if (dataPath == null)
            {
                Tell(new SkinNotice.NoGameFolder());
                Tell(new SkinNotice.ExportEnded());
                return;
            }
            SaveMCPECallBack(dataPath);
        }

        public void SaveMCPECallBack(string dataPath)
        {
            string? folder = SearchMCPEFolder(dataPath);
            if (folder == null) Tell(new SkinNotice.NoGameFolder());
            else
            {
                string file = folder + "/" + Path.GetFileName(mcpeCustomSkinPath);
                string? failure = SkinFiles.TryWrite(file, document.EncodePng());
                if (failure == null) Tell(new SkinNotice.GameFileWritten());
                else
                {
                    Log.Error($"{file} cannot be written: {failure}");
                    Tell(new SkinNotice.NotWritten("custom.png", failure));
                }
            }
            // Whether or not the file was written, as after every export.
            Tell(new SkinNotice.ExportEnded());
        }

        /// <summary>The game's skin file in its folder <paramref name="dataPath"/> (below the storage root), when it is there.</summary>
        public string? SearchMCPESkin(string dataPath) => GameFolder.FindFile(dataPath, Path.GetFileName(mcpeCustomSkinPath));

        /// <summary>The game's folder <paramref name="dataPath"/> (below the storage root), when it is there.</summary>
        public string? SearchMCPEFolder(string dataPath) => GameFolder.FindFolder(dataPath);

        // ------------------------------------------------------------ the gallery

        public const string GalleryPickTitle = "Select a PNG image", GalleryMimeType = "image/png", GalleryAlbum = "Voxiderm", GalleryFileName = "Skin";

        /// <summary>Imports an image the user picks; the picker answers later.</summary>
        public void LoadSkinGallery() => world.Services.Require<IImagePicker>().Pick(GalleryPickTitle, GalleryMimeType, OnGalleryImagePicked);

        /// <summary>
        /// The gallery picker's completion: a picked skin file is imported as it is and becomes the
        /// skin's file; a larger picture, reduced to at most 64 on a side, is imported without one.
        /// </summary>
        public void OnGalleryImagePicked(string? path)
        {
            Log.Info("Image path: " + path);
            if (string.IsNullOrEmpty(path)) return;
            string name = Path.GetFileName(path);
            var asItIs = path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? import.File(path, SkinSource.Picture) : default;
            if (asItIs.loaded)
            {
                Report(Load(asItIs, path));
                return;
            }
            var image = world.Services.Require<IGallery>().LoadImageAtPath(path, SkinSize, out var problem);
            if (image == null) Log.Info("Couldn't load texture from " + path);
            Report(image == null ? ImportOutcome.From(problem, SkinSource.Picture, name) : ImportImage(image, SkinSource.Picture, name));
        }

        /// <summary>
        /// Exports the cells to the gallery album. The success pop-up shows only when the file was
        /// written; a failure shows the error dialog alone.
        /// </summary>
        public void SaveGallery()
        {
            string? saved = world.Services.Require<IGallery>().SaveImageToGallery(skin, GalleryAlbum, GalleryFileName, out string? failure);
            if (saved != null) Log.Info("Skin saved to gallery as " + saved);
            else
            {
                Log.Error($"The skin cannot be saved to the gallery: {failure}");
                Tell(new SkinNotice.GalleryRefused(failure ?? "the disk refused it"));
            }
            Tell(new SkinNotice.ExportEnded());
            if (saved != null) Tell(new SkinNotice.GallerySaved());
        }

        // ------------------------------------------------------------ autosave

        /// <summary>Writes the autosave now, as one tick of the timer does.</summary>
        public void AutoSave()
        {
            if (settings.dataFolder is { } folder) AutoSaveCallBack(folder);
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
            if (settings.dataFolder is { } folder) AutoLoadCallBack(folder);
            else Log.Info("Can't find autosaved file.");
        }

        /// <summary>Replaces the skin with <paramref name="path"/>/autosave.png when it is a 64x64 image.</summary>
        public void AutoLoadCallBack(string path) => autoSave.Restore(path);

        /// <summary>
        /// Writes the document as a PNG file to <paramref name="path"/>.
        /// Null when written, else the reason, which the error dialog shows.
        /// </summary>
        public string? SaveSkinToPath(string path)
        {
            string? failure = SkinFiles.TryWrite(path, document.EncodePng());
            if (failure == null) return null;
            Log.Error($"{path} cannot be written: {failure}");
            Tell(new SkinNotice.NotWritten(Path.GetFileName(path), failure));
            return failure;
        }

        /// <summary>
        /// Writes the cells to <paramref name="path"/> as the skin's file: whole beside it, then
        /// renamed over the old one, which is unchanged when the write fails (the error dialog says
        /// why). The file is then the skin's, in the recent files, and nothing differs from it.
        /// </summary>
        public bool SaveFile(string path)
        {
            if (SaveSkinToPath(path) != null) return false;
            // A save is no step: undo never takes a file back from being saved.
            file.Set(path, document.ToPicture(), document.arms, recorded: false);
            recent.Add(file.path!);
            Log.Info($"saved {path}");
            return true;
        }

        /// <summary>
        /// The skin's file as the autosave kept it: a file is read again so that the mark says whether
        /// the restored skin differs from it (one that cannot be read now counts as differing); a skin
        /// without one is compared with what it started as when that was kept, else with itself.
        /// </summary>
        public void RestoreFile(AutosaveFile.Kept? kept)
        {
            if (kept?.path is not { } path)
            {
                if (kept?.startedAs is { } startedAs) file.Clear(startedAs, recorded: false);
                else file.Clear(recorded: false);
                return;
            }
            var read = import.File(path, SkinSource.CommandLine);
            if (read.image is { } image)
            {
                bool legacy = read.outcome.result == ImportResult.Loaded64x32;
                file.Set(path, image, legacy ? ArmVariant.Classic : ArmDetection.Detect(image), olderLayout: legacy, recorded: false);
            }
            else file.SetUnread(path, recorded: false);
        }

        /// <summary>
        /// Opens a skin file named by the user (the command line): read at its own size as the game's
        /// file is, then imported. False, with the error dialog shown, when it is not used.
        /// </summary>
        public bool OpenSkinFile(string path) => Report(OpenSkinFileOutcome(path));

        /// <summary>What opening a skin file named by the user came to, without a dialog.</summary>
        public ImportOutcome OpenSkinFileOutcome(string path)
        {
            var outcome = ImportFile(path, SkinSource.CommandLine);
            if (outcome.loaded) Log.Info($"opened {path}");
            else Log.Error($"{path} is not used as a skin: {ErrorCanvas.Wording(outcome)?.text}");
            return outcome;
        }
    }
}
