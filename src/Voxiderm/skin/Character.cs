using Main.Controller;
using Main.View;
using Voxiderm.Engine;
using Voxiderm.Platform;

namespace Main.Model
{
    /// <summary>
    /// The skin in two forms: the 64x64 skin image with its flat copy <see cref="colorMaps"/>, and
    /// the cells of the faces. Loading writes the image and pushes it into the cells; painting
    /// changes only the cells, which are written back into the image when the skin is saved.
    /// </summary>
    public sealed class Character : SceneElement
    {
        public const int SkinSize = 64;

        public Texture2D skin = null!;
        public Transform head = null!, body = null!, leftArm = null!, rightArm = null!, leftLeg = null!, rightLeg = null!;
        public Transform headCloth = null!, bodyCloth = null!, leftArmCloth = null!, rightArmCloth = null!, leftLegCloth = null!, rightLegCloth = null!;
        public Color[] colorMaps = Array.Empty<Color>();
        public BodyPart[] bodyParts = Array.Empty<BodyPart>();
        public Texture2D steveTexture = null!;
        public Texture2D blankTexture = null!;
        public string mcpeCustomSkinPath = "games/com.mojang/minecraftpe/custom.png";
        public string mcpeCustomSkinFolderPath = "games/com.mojang/minecraftpe";
        public bool tryAutoLoad;

        /// <summary>The rating prompt the exports open, assigned in the scene.</summary>
        public RatingController ratingController = null!;

        protected override void Awake()
        {
            InitDefaultSkin();
            InitBodyParts();
            tryAutoLoad = false;
        }

        private void InitDefaultSkin()
        {
            skin = world.Resources.LoadImage("Skins/empty");
            blankTexture = world.Resources.LoadImage("Skins/blank");
            steveTexture = world.Resources.LoadImage("Skins/steve");
            LoadSteveSkin();
        }

        private void InitBodyParts() =>
            bodyParts = gameObject.GetComponentsInChildren<BodyPart>(includeInactive: true).ToArray();

        /// <summary>Texel (i, j) as of the last refresh of <see cref="colorMaps"/>.</summary>
        public Color GetColor(int i, int j) => colorMaps[i + j * skin.width];

        public void RefreshColorMaps() => colorMaps = skin.GetPixels();

        /// <summary>A snapshot of the skin from the cells; texels no built face covers are (0, 0, 0, 0).</summary>
        public Color[,] CurrentPixelColors()
        {
            var snapshot = new Color[SkinSize, SkinSize];
            // Each face copies its cells as Colorize would, cell by cell.
            foreach (var face in bodyParts) face.CopyInto(snapshot);
            return snapshot;
        }

        public void Colorize(Color[,] snapshot, BodyPart face, int i, int j)
        {
            var c = face.GetPixelColor(i, j);
            if (c == Color.Clear) return;
            snapshot[face.skinX + i, face.skinY + j] = c;
        }

        /// <summary>Writes every texel of the skin image from a snapshot of the cells.</summary>
        public void UpdateSkinFromPixels()
        {
            var s = CurrentPixelColors();
            for (int x = 0; x < SkinSize; x++)
                for (int y = 0; y < SkinSize; y++)
                    skin.SetPixel(x, y, s[x, y]);
            RefreshColorMaps();
        }

        /// <summary>Loads the default skin into the image; the cells are refreshed by the caller.</summary>
        public void LoadSteveSkin()
        {
            steveTexture = world.Resources.LoadImage("Skins/steve");
            Paint64x64TextureOnSkin(steveTexture);
            RefreshColorMaps();
        }

        /// <summary>Copies a 64x64 image texel by texel, alpha included; any other size is ignored.</summary>
        public void Paint64x64TextureOnSkin(Texture2D source)
        {
            if (source.width != SkinSize || source.height != SkinSize) return;
            for (int x = 0; x < SkinSize; x++)
                for (int y = 0; y < SkinSize; y++)
                    skin.SetPixel32(x, y, source.GetPixel32(x, y));
        }

        // ------------------------------------------------------------ import and conversion

        public const string MessageLoaded64x32 = "New Skin Loaded: 64x32", MessageLoaded64x64 = "New Skin Loaded: 64x64";

        /// <summary>
        /// The one way in for an image from outside: 64x64 is copied, 64x32 converted, any other
        /// size refused with the size error, the skin unchanged. True when the image became the skin.
        /// </summary>
        public bool HandleTexture(Texture2D image)
        {
            string message;
            if (image.width == SkinSize && image.height == 32)
            {
                Paint64x32TextureOnSkin(image);
                message = MessageLoaded64x32;
            }
            else if (image.width != SkinSize || image.height != SkinSize)
            {
                scene.view.errorCanvas.ShowSkinWrongSizeError();
                Log.Info("Incorrect Size");
                return false;
            }
            else
            {
                Paint64x64TextureOnSkin(image);
                message = MessageLoaded64x64;
            }
            RefreshColorMaps();
            scene.view.newCharacter.ReloadBodyPartsData();
            Log.Info(message);
            return true;
        }

        /// <summary>The blank skin into the image and the colour map; the cells are refreshed by the caller.</summary>
        public void LoadBlankSkin()
        {
            Paint64x32TextureOnSkin(blankTexture);
            RefreshColorMaps();
        }

        /// <summary>
        /// Where the leg and arm areas of the lower half of a 64x32 image go in the 64x64 layout: each
        /// source texel (x, y) of a rectangle goes to (k − x, y), each 4-texel strip mirrored.
        /// </summary>
        private static readonly (int x0, int x1, int y0, int y1, int k)[] LegacyLimbCopies =
        {
            (0, 3, 0, 11, 27),    // leg, first side strip
            (4, 7, 0, 15, 27),    // leg, front strip and its top face
            (8, 11, 0, 11, 27),   // leg, second side strip
            (12, 15, 0, 11, 43),  // leg, back strip
            (8, 11, 12, 15, 35),  // leg, bottom face
            (40, 43, 0, 11, 83),  // arm, first side strip
            (44, 47, 0, 15, 83),  // arm, front strip and its top face
            (48, 51, 0, 11, 83),  // arm, second side strip
            (52, 55, 0, 11, 99),  // arm, back strip
            (48, 51, 12, 15, 91), // arm, bottom face
        };

        /// <summary>
        /// Converts a 64x32 image into the skin: the old image becomes the upper half, its leg and arm
        /// give the second leg and arm, and every other texel is transparent. Any other size is ignored.
        /// </summary>
        public void Paint64x32TextureOnSkin(Texture2D source)
        {
            if (source.width != SkinSize || source.height != 32) return;
            var clear = new Color32(0, 0, 0, 0);
            for (int x = 0; x < SkinSize; x++)
                for (int y = 0; y < SkinSize; y++)
                    skin.SetPixel32(x, y, clear);
            for (int x = 0; x < SkinSize; x++)
                for (int y = 0; y < 32; y++)
                    skin.SetPixel32(x, y + 32, source.GetPixel32(x, y));
            foreach (var (x0, x1, y0, y1, k) in LegacyLimbCopies)
                for (int x = x0; x <= x1; x++)
                    for (int y = y0; y <= y1; y++)
                        skin.SetPixel32(k - x, y, source.GetPixel32(x, y));
        }

        // ------------------------------------------------------------ the game's custom-skin file

        private Device device => Device.Of(this);

        /// <summary>The game's folder below the shared-storage root, or null when there is no shared storage.</summary>
        private string? GameDataPath() =>
            device.settings.storageRoot is { } root ? root + "/" + mcpeCustomSkinFolderPath : null;

        /// <summary>Imports the game's custom skin.</summary>
        public void LoadMCPE()
        {
            string? dataPath = GameDataPath();
            if (dataPath == null)
            {
                scene.view.errorCanvas.ShowCantFindMCPESkinError();
                return;
            }
            LoadMCPECallBack(dataPath);
        }

        public void LoadMCPECallBack(string dataPath)
        {
            string? found = SearchMCPESkin(dataPath);
            if (found == null)
            {
                scene.view.errorCanvas.ShowCantFindMCPESkinError();
                return;
            }
            LoadTextureFromDisk(found);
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
                var problem = SkinFiles.Read(texturePath, out var image);
                if (problem == SkinFileProblem.TooManyTexels)
                {
                    Log.Info($"{texturePath}: {SkinFiles.Describe(problem)}");
                    scene.view.errorCanvas.ShowSkinWrongSizeError();
                    return;
                }
                if (image == null)
                {
                    Log.Info($"{texturePath}: {SkinFiles.Describe(problem)}");
                    scene.view.errorCanvas.ShowCantFindMCPESkinError();
                    return;
                }
                HandleTexture(image);
            }
            catch (Exception e)
            {
                Log.Error($"importing {texturePath} failed: {e.Message}");
                scene.view.errorCanvas.ShowCantFindMCPESkinError();
            }
        }

        /// <summary>Exports the cells to the game's custom-skin file.</summary>
        public void SaveMCPE()
        {
            string? dataPath = GameDataPath();
            Log.Info("path :" + dataPath);
            if (dataPath == null)
            {
                scene.view.errorCanvas.ShowCantSaveMCPESkinError();
                OfferRating();
                return;
            }
            SaveMCPECallBack(dataPath);
        }

        public void SaveMCPECallBack(string dataPath)
        {
            string? folder = SearchMCPEFolder(dataPath);
            if (folder == null) scene.view.errorCanvas.ShowCantSaveMCPESkinError();
            else
            {
                UpdateSkinFromPixels();
                string file = folder + "/custom.png";
                string? failure = SkinFiles.TryWrite(file, skin.EncodeToPNG());
                if (failure == null) scene.view.infoCanvas.ShowMCPEExportSuccessInfo();
                else
                {
                    Log.Error($"{file} cannot be written: {failure}");
                    scene.view.errorCanvas.ShowCantSaveFileError("custom.png", failure);
                }
            }
            // Whether or not the file was written, as after every export.
            OfferRating();
        }

        private void OfferRating()
        {
            if (ratingController.Rate == 0) ratingController.ShowRateCanvas();
        }

        /// <summary>The game's skin file, searched from the file-system root down to <paramref name="dataPath"/>.</summary>
        public string? SearchMCPESkin(string dataPath) =>
            SearchCandidates(dataPath).Select(c => c + mcpeCustomSkinPath).FirstOrDefault(File.Exists);

        /// <summary>The game's folder, searched from the file-system root down to <paramref name="dataPath"/>.</summary>
        public string? SearchMCPEFolder(string dataPath) =>
            SearchCandidates(dataPath).Select(c => c + mcpeCustomSkinFolderPath).FirstOrDefault(Directory.Exists);

        /// <summary>
        /// "/", then "/" followed by each part of <paramref name="dataPath"/> (split at "/", empty parts
        /// kept) and "/" in turn: for "/a/b" that is "/", "//", "//a/", "//a/b/".
        /// </summary>
        public static IEnumerable<string> SearchCandidates(string dataPath)
        {
            var parts = dataPath.Split('/');
            string candidate = "/";
            yield return candidate;
            foreach (var part in parts)
            {
                candidate += part + "/";
                yield return candidate;
            }
        }

        // ------------------------------------------------------------ the gallery

        public const string GalleryPickTitle = "Select a PNG image", GalleryMimeType = "image/png", GalleryAlbum = "Voxiderm", GalleryFileName = "Skin";

        /// <summary>Imports an image the user picks; the picker answers later.</summary>
        public void LoadSkinGallery() => device.picker.Pick(GalleryPickTitle, GalleryMimeType, OnGalleryImagePicked);

        /// <summary>The gallery picker's completion: the picked image, reduced to at most 64 on a side, is imported.</summary>
        public void OnGalleryImagePicked(string? path)
        {
            Log.Info("Image path: " + path);
            if (string.IsNullOrEmpty(path)) return;
            var image = device.gallery.LoadImageAtPath(path, SkinSize, out var problem);
            if (image == null)
            {
                Log.Info("Couldn't load texture from " + path);
                string name = Path.GetFileName(path);
                if (problem == SkinFileProblem.TooManyTexels) scene.view.errorCanvas.ShowSkinWrongSizeError();
                else if (problem == SkinFileProblem.FileTooLarge) scene.view.errorCanvas.ShowImageFileTooLargeError(name);
                else scene.view.errorCanvas.ShowCantOpenImageError(name);
                return;
            }
            HandleTexture(image);
        }

        /// <summary>Exports the cells to the gallery album; the success pop-up follows whatever the outcome.</summary>
        public void SaveGallery()
        {
            UpdateSkinFromPixels();
            string? saved = device.gallery.SaveImageToGallery(skin, GalleryAlbum, GalleryFileName, out string? failure);
            if (saved != null) Log.Info("Skin saved to gallery as " + saved);
            else
            {
                Log.Error($"The skin cannot be saved to the gallery: {failure}");
                scene.view.errorCanvas.ShowCantSaveGallerySkinError();
            }
            OfferRating();
            ratingController.succesfullPooup.SetActive(true);
        }

        // ------------------------------------------------------------ autosave

        public const string AutosaveFileName = "autosave.png";

        private bool autosaveWriting, autosaveFailing;

        /// <summary>The last autosave write handed to the background; done once the file is on disk.</summary>
        public Task? autosaveWrite { get; private set; }

        /// <summary>True from an autosave tick until its write has been reported on the main thread.</summary>
        public bool isAutosaveWriting => autosaveWriting;

        /// <summary>Writes the autosave now, as one tick of the timer does.</summary>
        public void AutoSave()
        {
            if (device.settings.dataFolder is { } folder) AutoSaveCallBack(folder);
        }

        /// <summary>
        /// Writes the cells into the skin image and the image, as PNG, to <paramref name="path"/>/autosave.png.
        /// A copy of the image is encoded and written on a background thread, so a slow disk never
        /// stalls a frame; while one write is under way a later tick is skipped, so two never overlap.
        /// A failure is reported once, until a write succeeds again.
        /// </summary>
        public void AutoSaveCallBack(string path)
        {
            if (autosaveWriting) return;
            UpdateSkinFromPixels();
            var copy = skin.Clone();
            string file = path + "/" + AutosaveFileName;
            autosaveWriting = true;
            var main = world.Context;
            autosaveWrite = Task.Run(() => SkinFiles.TryWrite(file, copy.EncodeToPNG()))
                .ContinueWith(t => main.Post(_ => AutosaveWritten(file, t.IsFaulted ? t.Exception!.GetBaseException().Message : t.Result), null),
                    TaskScheduler.Default);
        }

        private void AutosaveWritten(string file, string? failure)
        {
            autosaveWriting = false;
            if (failure == null)
            {
                if (autosaveFailing) Log.Info($"The autosave {file} is written again.");
                autosaveFailing = false;
                return;
            }
            if (autosaveFailing) return;
            autosaveFailing = true;
            Log.Error($"The autosave {file} cannot be written: {failure}. It is tried again every {AutoSaveController.Interval:0} seconds.");
            scene.view.errorCanvas.ShowAutosaveFailedError(failure);
        }

        /// <summary>The start-up restore: once, on the first per-frame update, after every face has built its cells.</summary>
        protected override void Update()
        {
            if (tryAutoLoad) return;
            // Set whatever happens, so that a file that cannot be read is not tried on every frame.
            tryAutoLoad = true;
            AutoLoad();
        }

        /// <summary>Restores the autosave now, as the start-up restore does.</summary>
        public void AutoLoad()
        {
            if (device.settings.dataFolder is { } folder) AutoLoadCallBack(folder);
            else Log.Info("Can't find autosaved file.");
        }

        /// <summary>
        /// Replaces the skin with <paramref name="path"/>/autosave.png when it is a 64x64 image; a
        /// missing file, one that cannot be read and any other size leave the skin as it is.
        /// </summary>
        public void AutoLoadCallBack(string path)
        {
            string file = path + "/" + AutosaveFileName;
            if (!File.Exists(file))
            {
                Log.Info("Can't find autosaved file.");
                return;
            }
            var problem = SkinFiles.Read(file, out var image);
            if (image == null)
            {
                Log.Error($"The autosaved file {file} is not used, {SkinFiles.Describe(problem)}.");
                return;
            }
            Paint64x64TextureOnSkin(image);
            RefreshColorMaps();
            foreach (var face in bodyParts)
            {
                if (!face.HasPixelsData()) continue;
                try { face.RefreshSkinData(); }
                catch (Exception e)
                {
                    Log.Error($"refreshing {face.gameObject.name} from the autosave failed: {e.Message}");
                    scene.view.errorCanvas.ShowCustomError("Attention", "Can't load autosaved skin.");
                    return;
                }
            }
        }

        /// <summary>Writes the skin image as it stands (the cells are not written back first) to <paramref name="path"/>.</summary>
        public void SaveSkinToPath(string path)
        {
            string? failure = SkinFiles.TryWrite(path, skin.EncodeToPNG());
            if (failure == null) return;
            Log.Error($"{path} cannot be written: {failure}");
            scene.view.errorCanvas.ShowCantSaveFileError(Path.GetFileName(path), failure);
        }

        /// <summary>
        /// Opens a skin file named by the user (the command line): read at its own size as the game's
        /// file is, then imported. False, with the error dialog shown, when it is not used.
        /// </summary>
        public bool OpenSkinFile(string path)
        {
            var problem = SkinFiles.Read(path, out var image);
            string name = Path.GetFileName(path);
            switch (problem)
            {
                case SkinFileProblem.TooManyTexels:
                    Log.Error($"{path} is too large to be a skin: {SkinFiles.Describe(problem)}");
                    scene.view.errorCanvas.ShowSkinWrongSizeError();
                    return false;
                case SkinFileProblem.FileTooLarge:
                    Log.Error($"{path} is too large to be a skin: {SkinFiles.Describe(problem)}");
                    scene.view.errorCanvas.ShowImageFileTooLargeError(name);
                    return false;
                case SkinFileProblem.Unreadable:
                    Log.Error($"{path} cannot be read as a PNG or JPEG image");
                    scene.view.errorCanvas.ShowCantOpenImageError(name);
                    return false;
            }
            if (!HandleTexture(image!)) return false;
            Log.Info($"opened {path}");
            return true;
        }
    }
}
