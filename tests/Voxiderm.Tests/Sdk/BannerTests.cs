using OrvantaSdk;
using SkiaSharp;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Platform;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.Sdk;

/// <summary>
/// The games panel of the editor as a user meets it: promoted apps whose pictures lie in the data
/// folder, the panel opened as the toolbar's games button opens it, rows and banner tapped with the
/// pointer and driven with the keys.
/// </summary>
public sealed class BannerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each has its own folder and
    /// editor, and no picture is left over from another case.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("voxiderm-promo-").FullName;
    private readonly EditorHarness h;

    public BannerTests()
    {
        // Ads on, for the panel's rewarded video; none loads while a test runs.
        h = new EditorHarness(beforeFirstFrame: e => OrvantaSdkManager.InstanceIn(e.world)!.dataFolder = folder,
            device: new DeviceSettings { adLoadDelay = 1000 });
    }

    public void Dispose() => TestFolders.Remove(folder);

    private OrvantaSdkManager manager => OrvantaSdkManager.InstanceIn(h.world)!;
    private OrvantaBannerCollection games => h.editor.view.masterCavas.GetOrvantaBannerCollection!;
    private SceneObject panel => games.BannerParent.gameObject;
    private OrvantaNativeBanner banner => panel.GetComponentsInChildren<OrvantaNativeBanner>(includeInactive: true).Single();
    private IReadOnlyList<string> opened => h.web.Opened;

    /// <summary>
    /// Neighbouring numbers differ by 25 in red, well above the tolerance of 6 in Near: app 1 gives
    /// 45, app 2 gives 70. Numbers up to 9 (245) fit into the byte.
    /// </summary>
    private static Color32 IconColour(int n) => new((byte)(20 + 25 * n), 90, 200, 255);
    /// <summary>
    /// Here green carries the number in steps of 40, so app 3 gives 140. Numbers up to 5 (220) fit
    /// into the byte.
    /// </summary>
    private static Color32 BannerColour(int n) => new(230, (byte)(20 + 40 * n), 40, 255);

    /// <summary>Promoted app number <paramref name="n"/>, with its icon and banner written to the data folder when asked.</summary>
    private OrvantaCrossPromoAsset Asset(int n, bool icon = true, bool banner = false, bool jpeg = false) 
    {
        var a = new OrvantaCrossPromoAsset
        {
            Appname = $"Game{n}", AppDescription = $"The game number {n}", AppDownloads = $"{n}M+", AppStoreId = $"app.game{n}",
            AppIconName = "icon", AppBannerName = "banner", isIconDownloaded = icon, isBannerDownloaded = banner,
        };
        // The path is asked of the manager, so file and lookup agree on the name. File and flag go
        // together: without an icon neither exists. PNG and JPEG bytes go to the same path, so the
        // format shows in the content alone.
        if (icon) File.WriteAllBytes(manager.IconPath(a), Picture(IconColour(n), 8, 8, jpeg));
        if (banner) File.WriteAllBytes(manager.BannerPath(a), Picture(BannerColour(n), 16, 4, jpeg));
        return a;
    }

    private static byte[] Picture(Color32 c, int w, int h, bool jpeg)
    {
        // The JPEG is made by decoding the PNG and encoding it again at quality 95. That loses a
        // little colour, which is one reason why Near allows a tolerance.
        var png = EditorHarness.Filled(c, w, h).EncodeToPNG();
        if (!jpeg) return png;
        using var bitmap = SKBitmap.Decode(png);
        using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, 95);
        return data.ToArray();
    }

    /// <summary>The promoted apps arrive as the data service delivers them: stored, flagged, then announced.</summary>
    private void Arrive(params OrvantaCrossPromoAsset[] assets)
    {
        h.world.Call(() =>
        {
            manager.crossPromoAssetsRoot = new OrvantaCrossPromoAssetRoot { crossPromoAssets = assets.ToList() };
            manager.isCrossPromoDataArrived = true;
            manager.RaiseDataArrive();
        });
        h.Step();
    }

    /// <summary>Opens the panel as the toolbar's games button does, and lays it out.</summary>
    private void Open()
    {
        // Stops with a clear message when no rows were loaded, instead of letting a later check
        // fail on an empty panel.
        Assert.True(games.isDataLaoded, "the games button would show nothing");
        h.world.Call(() => panel.SetActive(true));
        h.Step(2);
    }

    private void Close()
    {
        h.world.Call(() => panel.SetActive(false));
        h.Step();
    }

    /// <summary>The next enabling of the collection, as a new editor scene gives it.</summary>
    private void EnableAgain()
    {
        // Switching off and on within one call runs the enabling code again without a frame in
        // between.
        h.world.Call(() => { games.gameObject.SetActive(false); games.gameObject.SetActive(true); });
        h.Step();
    }

    /// <summary>
    /// The first child of the column is the header, which a rebuild leaves in place; the rows come
    /// after it. A column of three children therefore gives two rows.
    /// </summary>
    private List<OrvantaBannerDetails> Rows() =>
        games.BannerParent.Children.Skip(1).Select(t => t.gameObject.GetComponent<OrvantaBannerDetails>()!).ToList();

    /// <summary>
    /// The middle pixel lies clear of the edges: an 8 by 8 icon is read at (4, 4).
    /// </summary>
    private static Color32 Centre(Texture2D t) => t.GetPixel32(t.width / 2, t.height / 2);

    private static void Near(Color32 want, Color32 got)
    {
        // Compares red, green and blue within 6 steps each and leaves alpha out.
        Assert.True(Math.Abs(want.r - got.r) <= 6 && Math.Abs(want.g - got.g) <= 6 && Math.Abs(want.b - got.b) <= 6, $"{got} is not {want}");
    }

    [Fact]
    public void SevenAppsWithIconsGiveFiveRowsForTheFirstFive()
    {
        var assets = new[] { Asset(1), Asset(2), Asset(3, icon: false), Asset(4, jpeg: true), Asset(5), Asset(6), Asset(7), Asset(8) };
        Arrive(assets);
        Assert.False(panel.activeSelf);
        Open();

        var rows = Rows();
        Assert.Equal(new[] { "Game1", "Game2", "Game4", "Game5", "Game6" }, rows.Select(r => r.gameNameText.text));
        Assert.Equal(new[] { "1M+", "2M+", "4M+", "5M+", "6M+" }, rows.Select(r => r.gameDownloadsText.text));
        Assert.Equal("The game number 4", rows[2].gameDescriptionText.text);
        Assert.Equal(7, games._currentCrossPromoAsset.Count);
        foreach (var (row, n) in rows.Zip(new[] { 1, 2, 4, 5, 6 }))
        {
            Assert.True(row.image.gameObject.activeSelf);
            Near(IconColour(n), Centre(row.image.texture!));
            // Pictures of any size are drawn smoothed, unlike the skin's pixel art.
            Assert.Equal((FilterMode.Bilinear, TextureWrapMode.Repeat), (row.image.texture!.filterMode, row.image.texture.wrapMode));
        }
        // One under the other below the header, as wide as the column and centred in the window.
        var rects = games.BannerParent.Children.Select(t => t.gameObject.GetComponent<RectLayout>()!.screenRect).ToList();
        for (int k = 1; k < rects.Count; k++)
        {
            Assert.True(rects[k].y >= rects[k - 1].yMax, $"row {k} overlaps the one above");
            Assert.Equal(h.host.ScreenWidth / 2f, rects[k].center.X, 1);
        }
        // The rows the window does not hold scroll into it: at the list's foot the last one is shown.
        h.Keys("End");
        var last = games.BannerParent.GetChild(rects.Count - 1).gameObject.GetComponent<RectLayout>()!.screenRect;
        Assert.True(last.yMax <= h.host.ScreenHeight && last.y >= rects[0].yMax, $"the last row at {last} is not in view at the list's foot");
    }

    [Fact]
    public void ARebuildReplacesTheRowsKeepsTheHeaderAndFreesTheOldIcons()
    {
        Arrive(Asset(1), Asset(2));
        var header = games.BannerParent.GetChild(0).gameObject;
        var before = Rows();
        // The textures are collected before the rebuild, because afterwards the old rows are
        // destroyed.
        var oldIcons = before.Select(r => r.image.texture!).ToList();

        // The app is added without an announcement, so the new row can come from the enabling
        // alone.
        manager.crossPromoAssetsRoot.crossPromoAssets.Add(Asset(3));
        EnableAgain();

        var after = Rows();
        Assert.Same(header, games.BannerParent.GetChild(0).gameObject);
        Assert.Equal(new[] { "Game1", "Game2", "Game3" }, after.Select(r => r.gameNameText.text));
        Assert.Empty(after.Intersect(before));
        Assert.All(before, r => Assert.True(r.gameObject.destroyed));
        Assert.All(oldIcons, t => Assert.True(t.isDestroyed, "an icon of a removed row is still held"));
        Assert.All(after, r => Assert.False(r.image.texture!.isDestroyed));
    }

    [Theory]
    [InlineData("Button Play")]
    [InlineData("row")]
    public void TappingTheThirdRowOpensTheThirdAppsPageOnce(string where)
    {
        Arrive(Asset(1), Asset(2), Asset(3), Asset(4));
        EnableAgain(); // a second set-up of the same rows must not add listeners to them
        Open();
        var row = Rows()[2];
        Component target = where == "row" ? row.BannerButton : row.PlayButton;
        if (where == "row")
        {
            // On the row, clear of its play button.
            var r = row.GetComponent<RectLayout>()!.screenRect;
            h.ClickAt(new System.Numerics.Vector2(r.x + r.width * 0.4f, r.center.Y));
        }
        else h.Click(target);
        Assert.Equal(new[] { h.editor.settings.StoreAppPage("app.game3") }, opened);
    }

    [Fact]
    public void TwoBannersAlternateAndTheReplacedPictureIsFreed()
    {
        // Game2 has no banner picture, so the banner has two apps to alternate between, 1 and 3.
        Arrive(Asset(1, banner: true), Asset(2, icon: true), Asset(3, banner: true));
        var shown = new List<string>();
        var pictures = new List<Texture2D>();
        for (int k = 0; k < 4; k++)
        {
            Open();
            Assert.True(banner._container.activeInHierarchy);
            shown.Add(banner._currentCrossPromoAsset!.Appname);
            var picture = banner._bannerContent.texture!;
            // Dropping the four letters of "Game" leaves the number, from which the expected
            // colour follows: "Game3" gives 3 and a green of 140.
            Near(BannerColour(int.Parse(shown[^1][4..])), Centre(picture));
            pictures.Add(picture);
            Close();
        }
        // Which of the two comes first is left open; what must hold is that no opening repeats the
        // one before.
        Assert.Contains(shown[0], new[] { "Game1", "Game3" });
        for (int k = 1; k < 4; k++) Assert.NotEqual(shown[k - 1], shown[k]);
        // Each opening replaces the picture of the one before, so three of four are freed. The
        // last is still held although the panel has been closed.
        Assert.All(pictures.Take(3), t => Assert.True(t.isDestroyed));
        Assert.False(pictures[3].isDestroyed);
    }

    [Fact]
    public void OneBannerIsShownEveryTimeAndATapOpensOnePage()
    {
        Arrive(Asset(1), Asset(2, banner: true));
        Open();
        Close();
        Open();
        Assert.True(banner._bannerContent.gameObject.activeInHierarchy);
        Assert.Equal("Game2", banner._currentCrossPromoAsset!.Appname);
        Assert.Equal(1, banner.CurrentBannerIndex);
        h.Click(banner._playButton);
        Assert.Equal(new[] { h.editor.settings.StoreAppPage("app.game2") }, opened);
        h.Click(banner._containerButton);
        Assert.Equal(2, opened.Count);
    }

    [Fact]
    public void NoBannerOnDiskLeavesTheBannerHidden()
    {
        Arrive(Asset(1));
        // The promoted video card logs the same words when the data arrives; only the opening counts here.
        int before = h.world.Log.Count("No video Prepared");
        Open();
        Assert.False(banner._container.activeSelf);
        Assert.Null(banner._currentCrossPromoAsset);
        Assert.Equal(before + 1, h.world.Log.Count("No video Prepared"));
    }

    [Fact]
    public void IconsStillDownloadingGetTheirRowsAtTheNextEnabling()
    {
        var late = Asset(2, icon: false);
        Arrive(Asset(1), late, Asset(3, icon: false));
        Assert.Equal(new[] { "Game1" }, Rows().Select(r => r.gameNameText.text));

        // The icon lands on disk after the announcement.
        File.WriteAllBytes(manager.IconPath(late), Picture(IconColour(2), 8, 8, jpeg: false));
        late.isIconDownloaded = true;
        // Neither file nor flag brings the row by itself; the collection looks again when it is
        // enabled.
        Assert.Single(Rows());
        EnableAgain();
        Assert.Equal(new[] { "Game1", "Game2" }, Rows().Select(r => r.gameNameText.text));
    }

    [Fact]
    public void EnabledBeforeTheDataThePanelStaysHiddenUntilItArrives()
    {
        Assert.Contains(h.world.Log.Recent, l => l is { level: LogLevel.Debug, text: "Data not arrived" });
        Assert.False(panel.activeSelf);
        Assert.False(games.isDataLaoded);
        Assert.Empty(Rows());

        Arrive(Asset(1), Asset(2));
        Assert.False(panel.activeSelf);
        Assert.True(games.isDataLaoded);
        Assert.Equal(2, Rows().Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ANullListCountsAsEmpty(bool announced)
    {
        h.world.Call(() =>
        {
            manager.crossPromoAssetsRoot = new OrvantaCrossPromoAssetRoot { crossPromoAssets = null! };
            manager.isCrossPromoDataArrived = true;
        });
        if (announced) Arrive();
        // Arrive without arguments stores an empty list in place of the null one, so the null is
        // put back before the collection is enabled again.
        h.world.Call(() => manager.crossPromoAssetsRoot.crossPromoAssets = null!);
        EnableAgain();
        Assert.Empty(Rows());
        Assert.False(games.isDataLaoded);
        // The panel is switched on directly, because Open insists on loaded data and would fail
        // here.
        h.world.Call(() => panel.SetActive(true));
        h.Step();
        Assert.False(banner._container.activeSelf);
    }

    /// <summary>A picture that cannot be shown: the row keeps the app's initial on a tile, the banner stays hidden; the log says why.</summary>
    [Theory]
    [InlineData("corrupt", "missing or unreadable")]
    [InlineData("oversized", "too large")]
    [InlineData("missing", "missing or unreadable")]
    public void APictureThatCannotBeShownIsSkipped(string kind, string logged)
    {
        var bad = Asset(2, icon: true, banner: true);
        foreach (var path in new[] { manager.IconPath(bad), manager.BannerPath(bad) })
        {
            if (kind == "missing") File.Delete(path);
            // An oversized image is small on disk: only its header's size is huge.
            else File.WriteAllBytes(path, kind == "corrupt" ? "not a picture"u8.ToArray() : new Texture2D(ImageDecoder.MaxSide + 1, 1).EncodeToPNG());
        }
        Arrive(Asset(1), bad);
        Open();

        var row = Rows()[1];
        Assert.Equal("Game2", row.gameNameText.text);
        Assert.False(row.image.gameObject.activeSelf);
        Assert.Equal("G", row.iconPlaceholder!.text);
        Assert.Equal("", Rows()[0].iconPlaceholder!.text);
        Assert.False(banner._container.activeSelf);
        Assert.Contains(h.world.Log.Recent, l => l.text == $"picture {logged}, not shown: {manager.IconPath(bad)}");
        Assert.Contains(h.world.Log.Recent, l => l.text == $"picture {logged}, not shown: {manager.BannerPath(bad)}");
        // The app stays reachable from its row.
        h.Click(row.PlayButton);
        Assert.Equal(new[] { h.editor.settings.StoreAppPage("app.game2") }, opened);
    }

    /// <summary>
    /// Pictures of 4096 a side from the promo service are decoded scaled down off the main thread as
    /// they arrive (an icon to 512, a banner to 1024 a side), and the panels show that picture; one
    /// beyond any image is skipped from its header with a log line.
    /// </summary>
    [Theory]
    [InlineData("jpeg", 4096, true)]
    [InlineData("png", 4096, true)]
    [InlineData("png", ImageDecoder.MaxSide + 8, false)]
    public void AHugePromotedPictureIsScaledOrSkippedFromItsHeader(string format, int side, bool shown)
    {
        using var server = new PromoServer();
        var encoding = format == "png" ? SKEncodedImageFormat.Png : SKEncodedImageFormat.Jpeg;
        server.Document(PromoServer.DocumentOf(server.App("Game1")));
        server.Media("Game1icon.jpg", Storage.Fixtures.Encoded(side, side, IconColour(1), encoding));
        server.Media("Game1banner.jpg", Storage.Fixtures.Encoded(side, side / 2, BannerColour(1), encoding));
        Task? fetch = null;
        h.world.Call(() =>
        {
            manager.isCrossPromoOn = false;
            manager.webTimeout = Online.OnlineTests.TestTimeout;
            manager.APIDataSettings.CrossPromoDataURL = server.endpoint;
            // The service asks once, shortly after its start; when it has asked already (with no address), the test asks as it would.
            if (manager.fetchRoutine != null) fetch = manager.StartRoutine(manager.IEGetCrossPromoData);
        });
        var until = DateTime.UtcNow.AddSeconds(30);
        while ((fetch ??= manager.fetchRoutine) == null)
        {
            Assert.True(DateTime.UtcNow < until, "the service did not ask");
            h.Step();
        }
        while (!(fetch.IsCompleted && manager.mediaRoutines.All(t => t.IsCompleted)))
        {
            Assert.True(DateTime.UtcNow < until, "the pictures did not arrive");
            h.Step();
            Thread.Sleep(2);
        }
        string icon = manager.IconPath(manager.crossPromoAssetsRoot.crossPromoAssets[0]), picture = manager.BannerPath(manager.crossPromoAssetsRoot.crossPromoAssets[0]);
        Assert.True(manager.TryGetPicture(icon, out _, out var decodedIcon), "the icon was not decoded as it arrived");
        EnableAgain();
        Open();

        var row = Rows().Single();
        if (!shown)
        {
            Assert.Null(decodedIcon);
            Assert.False(row.image.gameObject.activeSelf);
            Assert.False(banner._container.activeSelf);
            Assert.Contains(h.world.Log.Recent, l => l.text == $"picture too large, not shown: {icon}");
            Assert.Contains(h.world.Log.Recent, l => l.text == $"picture too large, not shown: {picture}");
            return;
        }
        Assert.Equal((OrvantaSdkManager.MaxIconSide, OrvantaSdkManager.MaxIconSide), (row.image.texture!.width, row.image.texture.height));
        Near(IconColour(1), Centre(row.image.texture));
        // The row shows the service's own picture, and a rebuild of the rows leaves it alive for the next.
        Assert.Same(decodedIcon, row.image.texture);
        EnableAgain();
        Assert.False(decodedIcon!.isDestroyed);
        Assert.Same(decodedIcon, Rows().Single().image.texture);
        Assert.Equal((1024, 512), (banner._bannerContent.texture!.width, banner._bannerContent.texture.height));
        Near(BannerColour(1), Centre(banner._bannerContent.texture));
    }

    /// <summary>The panel from the keyboard: the first button (the banner) has the focus, Escape closes as Close does.</summary>
    [Theory]
    [InlineData("Escape", false, "")]
    [InlineData("Enter", true, "app.game2")] // the banner shows the second app
    [InlineData("Tab Tab Tab Tab Tab Tab Enter", false, "")] // the banner's play button, the web game, the studio's two games, Watch a video, Close
    [InlineData("Tab Tab Tab Tab Tab Tab Tab Space", true, "app.game1")] // the first row
    [InlineData("Tab Tab Tab Tab Tab Tab Tab Tab Tab Tab Enter", true, "app.game2")] // its play button, then the second row
    public void ThePanelAnswersTheKeys(string keys, bool openAfter, string page)
    {
        Arrive(Asset(1), Asset(2, banner: true));
        Open();
        h.Keys(keys);
        Assert.Equal(openAfter, panel.activeSelf);
        Assert.Equal(page == "" ? Array.Empty<string>() : new[] { h.editor.settings.StoreAppPage(page) }, opened);
    }

    [Fact]
    public void WatchAVideoAsksForTheRewardedVideo()
    {
        Arrive(Asset(1));
        Open();
        var watch = panel.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == "Button Watch a video");
        h.Click(watch);
        Assert.Equal("games panel", OrvantaAd.InstanceIn(h.world)!.VideoFor);
        Assert.True(panel.activeSelf);
    }

    [Fact]
    public void BringToFrontMovesItsObjectAfterItsSiblingsWhenEnabled()
    {
        var parent = new SceneObject("Parent");
        var front = new SceneObject("Front", parent.transform);
        new SceneObject("Second", parent.transform);
        new SceneObject("Third", parent.transform);
        front.AddComponent<OrvantaBringtoFront>();
        // Adding the parent enables Front, which moves from place 0 to the end: Second, Third,
        // Front.
        h.world.Add(parent);
        Assert.Equal(2, front.transform.GetSiblingIndex());
        // Second goes to the end, giving Third, Front, Second. Front stays at 1, so it does not
        // react to its siblings moving, and returns to 2 once it is switched off and on.
        parent.transform.GetChild(0).SetAsLastSibling();
        Assert.Equal(1, front.transform.GetSiblingIndex());
        front.SetActive(false);
        front.SetActive(true);
        Assert.Equal(2, front.transform.GetSiblingIndex());
    }
}
