using OrvantaSdk;
using Main.Model;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Platform;

namespace Main.View
{
    /// <summary>
    /// The skin catalogue: the built-in list "catalog" eight names a page, a front-view preview of
    /// each name's skin from the skin service, paging that wraps, a random page, and applying one.
    /// Each page's downloads are that page's own: a newer page cancels them, so an answer of an
    /// earlier page never fills a cell of the current one.
    /// </summary>
    public sealed class CatalogCanvas : ShellElement
    {
        public const int PageSize = 8, PreviewWidth = 160, PreviewHeight = 320;

        public InputField pageInput = null!;
        public Text skinInfo = null!;
        public Image[] images = new Image[PageSize];
        /// <summary>A word under each preview while it loads or when it failed; empty once shown.</summary>
        public Text[] cellStatus = new Text[PageSize];

        private Texture2D?[] skinsArray = new Texture2D?[PageSize];
        private string?[] namesArray = new string?[PageSize];
        private string[]? skinNames;
        private int page;
        private string skinUrl = "";
        private readonly string skinSuffix = ".png";
        private RootController ctrl = null!;
        private CancellationTokenSource? pageLoads;

        public const string Loading = "Loading…", Failed = "Could not load.\nClick to try again.", Empty = "";
        private readonly Task?[] cellLoads = new Task?[PageSize];

        /// <summary>The downloads of the shown page, for tests; done when every cell has its answer.</summary>
        public Task? pageTask { get; private set; }

        public int Page => page;

        protected override void Awake() => ctrl = scene.controller;

        private RootController Ctrl => ctrl ??= scene.controller;

        public void Show()
        {
            gameObject.SetActive(true);
            Refresh();
        }

        public void Refresh()
        {
            if (skinNames == null || skinNames.Length == 0)
            {
                InitCatalog();
                page = 1;
                RefreshPageInput();
                RefreshSkinInfo();
            }
            LoadSkinsOnPage();
        }

        public void PreviousPage() => TurnTo(page - 1 < 1 ? totalPage() : page - 1);

        public void NextPage() => TurnTo(page + 1 > totalPage() ? 1 : page + 1);

        /// <summary>Any page, each as likely as the others.</summary>
        public void RandomPage() => TurnTo(Random.Shared.Next(1, totalPage() + 1));

        /// <summary>
        /// The page typed in the page field, on Enter: a number past the last page is the last, 0 the
        /// first; the field takes digits only. Whatever was typed, the field then shows the page shown.
        /// </summary>
        public void GoToTypedPage(string typed)
        {
            typed = typed.Trim();
            if (typed.Length == 0 || !typed.All(char.IsAsciiDigit))
            {
                RefreshPageInput();
                return;
            }
            // Digits too many for a number are a page far past the last.
            int wanted = int.TryParse(typed, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : int.MaxValue;
            int target = Math.Clamp(wanted, 1, totalPage());
            if (target == page) RefreshPageInput();
            else TurnTo(target);
        }

        /// <summary>The field left without Enter (Escape, a click elsewhere) shows the page shown again.</summary>
        public void PageInputLeft() => RefreshPageInput();

        private void TurnTo(int newPage)
        {
            Ctrl.sound.PlayClickSound();
            page = newPage;
            RefreshPageInput();
            RefreshSkinInfo();
            LoadSkinsOnPage();
            OrvantaAd.InstanceIn(world)?.ShowInterstitialIfReadyWithMoreTime();
        }

        /// <summary>Applies cell <paramref name="index"/>'s skin; a failed cell tries its download again; nothing while it loads or past the list.</summary>
        public void ApplySkin(int index)
        {
            if (skinsArray[index] is not { } skin)
            {
                if (cellStatus[index].text == Failed) Retry(index);
                return;
            }
            Ctrl.sound.PlayClickSound();
            var character = scene.view.character;
            scene.view.errorCanvas.ShowImportProblem(character.ImportImage(skin, SkinSource.Online, namesArray[index] + skinSuffix));
            Close();
            OrvantaAd.InstanceIn(world)?.ShowInterstitialIfReadyWithMoreTime();
        }

        public void ButtonCancelClicked()
        {
            Close();
            Ctrl.sound.PlayClickSound();
            Ctrl.newCharacter.CloseNewCharacterView();
        }

        private Button CellButton(int index) => images[index].transform.parent!.gameObject.GetComponent<Button>()!;

        private void Retry(int index)
        {
            int k = PageSize * (page - 1) + index;
            if (pageLoads is not { } loads || skinNames == null || k >= skinNames.Length) return;
            Ctrl.sound.PlayClickSound();
            StartCell(skinNames[k], index, loads);
        }

        private void StartCell(string name, int cell, CancellationTokenSource loads)
        {
            cellStatus[cell].text = Loading;
            cellLoads[cell] = world.StartRoutine(() => Load(name, cell, loads));
            pageTask = Task.WhenAll(cellLoads.OfType<Task>());
        }

        private void Close()
        {
            pageLoads?.Cancel();
            pageLoads = null;
            // The next opening loads its page again.
            FreePreviews();
            gameObject.SetActive(false);
        }

        /// <summary>The previews are this screen's own: a page leaving the screen takes them off the GPU.</summary>
        private void FreePreviews()
        {
            foreach (var cell in images)
            {
                cell.sprite?.Destroy();
                cell.sprite = null;
            }
        }

        private void InitCatalog()
        {
            skinNames = SkinService.SplitNames(world.Resources.LoadText("catalog"));
            skinUrl = world.Services.Require<IAppSettings>().SkinServiceAddress.TrimEnd('/') + "/skin/";
        }

        public void InitPage()
        {
            page = 1;
            RefreshPageInput();
            RefreshSkinInfo();
        }

        private void InitSkinsArray()
        {
            namesArray = new string?[PageSize];
            skinsArray = new Texture2D?[PageSize];
        }

        /// <summary>Empties the cells and downloads the page's skins, all eight at once; those of the page before are cancelled.</summary>
        private void LoadSkinsOnPage()
        {
            pageLoads?.Cancel();
            var loads = pageLoads = new CancellationTokenSource();
            InitSkinsArray();
            FreePreviews();
            Array.Clear(cellLoads);
            pageTask = Task.CompletedTask;
            for (int k = PageSize * page - PageSize; k < PageSize * page; k++)
            {
                int cell = k % PageSize;
                // An empty preview would draw as a white box: it shows only with a picture.
                images[cell].gameObject.SetActive(false);
                if (k >= skinNames!.Length)
                {
                    cellStatus[cell].text = Empty;
                    continue;
                }
                StartCell(skinNames[k], cell, loads);
            }
        }

        private void RefreshPageInput() => pageInput.text = page.ToString();

        private void RefreshSkinInfo()
        {
            int first = PageSize * page - PageSize + 1;
            int last = Math.Min(PageSize * page, skinNames?.Length ?? 0);
            skinInfo.text = "Skin " + first + " - " + Math.Max(first, last);
        }

        /// <summary>Pages of eight names; names after the last full page make a last, partial one.</summary>
        public int totalPage() => Math.Max(1, (int)Math.Ceiling((skinNames?.Length ?? 0) / (double)PageSize));

        private async Task Load(string skinName, int index, CancellationTokenSource loads)
        {
            string url = skinUrl + Uri.EscapeDataString(skinName) + skinSuffix;
            WebResponse response;
            try
            {
                response = await WebRequests.Get(url, WebRequests.SkinBodyCap, loads.Token, world.Services.Require<IAppSettings>().WebTimeout);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            // A page turned since: this answer belongs to no cell on screen.
            if (loads != pageLoads) return;
            // Decoding and the preview are done off the main thread, so a page arriving never stalls a frame.
            var (skin, preview, why) = response.ok ? await Task.Run(() => DecodeInTurn(response.body!)) : (null, null, response.error);
            if (loads != pageLoads) return;
            if (preview == null)
            {
                Log.Info($"The catalogue's {skinName} is not shown: {why}");
                cellStatus[index].text = Failed;
                CellButton(index).tooltip = "Try this skin's download again";
                return;
            }
            images[index].sprite = preview;
            images[index].gameObject.SetActive(true);
            cellStatus[index].text = Empty;
            CellButton(index).tooltip = "Apply this skin";
            skinsArray[index] = skin;
            namesArray[index] = skinName;
        }

        /// <summary>At most this many answers are decoded at once, whatever number of pages is turned.</summary>
        public const int MaxDecodesAtOnce = 2;
        private static readonly SemaphoreSlim decodes = new(MaxDecodesAtOnce);

        private static async Task<(Texture2D? skin, Texture2D? preview, string? why)> DecodeInTurn(byte[] body)
        {
            await decodes.WaitAsync().ConfigureAwait(false);
            try { return Decode(body); }
            finally { decodes.Release(); }
        }

        // A skin is at most 64 a side: a larger answer is refused from its header, before any texel is allocated.
        private static (Texture2D? skin, Texture2D? preview, string? why) Decode(byte[] body) =>
            ImageDecoder.TryDecode(body, out var skin, SkinFiles.MaxSkinSide) switch
            {
                ImageError.None when skin != null && formattedSkin(skin) is { } preview => (skin, preview, null),
                ImageError.TooLarge => (null, null, $"the picture announces more than {SkinFiles.MaxSkinSide} texels on a side"),
                _ => (null, null, "the answer is not a skin picture"),
            };

        /// <summary>
        /// The front view of a skin, 160x320, every texel a block of 10x10: the head, the body, the
        /// first arm twice and the first leg twice, read from where the 64x32 and 64x64 layouts both
        /// keep them. Null for an image too small to hold those faces.
        /// </summary>
        public static Texture2D? formattedSkin(Texture2D texture)
        {
            int h = texture.height;
            if (texture.width < 48 || h < 32) return null;
            // A new image is transparent throughout.
            var preview = new Texture2D(PreviewWidth, PreviewHeight);
            void Region(int x, int y, int w, int hgt, int sx, int sy)
            {
                for (int u = 0; u < w; u++)
                    for (int v = 0; v < hgt; v++)
                        preview.SetPixel32(x + u, y + v, texture.GetPixel32(sx + u / 10, sy + v / 10));
            }
            Region(40, 240, 80, 80, 8, h - 16);   // head
            Region(40, 120, 80, 120, 20, h - 32); // body
            Region(120, 120, 40, 120, 44, h - 32); // arm at the right of the preview
            Region(0, 120, 40, 120, 44, h - 32);  // arm at the left
            Region(80, 0, 40, 120, 4, h - 32);    // leg at the right
            Region(40, 0, 40, 120, 4, h - 32);    // leg at the left
            return preview;
        }
    }
}
