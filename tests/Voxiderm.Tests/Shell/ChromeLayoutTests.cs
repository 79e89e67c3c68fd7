using OrvantaSdk;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Tests.Editor;
using Voxiderm.Tests.Sdk;

namespace Voxiderm.Tests.Shell;

/// <summary>
/// The editor's chrome at the window sizes a user meets, down to the smallest the window allows:
/// every piece shown at once (the texture view open and widened all it can be, also at full height, the history beside it,
/// the palette, the recent colours full, the no-connection notice, the promoted video and the ad strip up), no two overlap, no card of a dialog reaches
/// the command bar, the games panel with the most apps it is sent keeps below that bar and scrolls
/// its rows into the window, and no text is drawn under 11 pixels.
/// </summary>
public sealed class ChromeLayoutTests
{
    public static TheoryData<int, int> Sizes => new() { { 1280, 800 }, { 1024, 640 }, { Look.MinWindowWidth, Look.MinWindowHeight }, { Look.MinWindowWidth, 900 }, { 1600, Look.MinWindowHeight } };

    private static AdEditor Shown(int width, int height, bool layers = false)
    {
        var a = new AdEditor(beforeFirstFrame: e =>
        {
            var host = (HeadlessHost)e.world.Host;
            host.ScreenWidth = width;
            host.ScreenHeight = height;
        });
        var h = a.h;
        a.UntilReady();
        var m = h.editor.view.masterCavas;
        for (int k = 0; k < RecentColorList.Capacity; k++) h.editor.controller.color.RememberPaintedColor(new Color(k / 10f, 0.5f, 0.2f, 1));
        h.editor.controller.textureView.ClickButton();
        h.editor.palette.ClickButton();
        // The layers panel beside the texture view (its labels would be taken for the dialogs' where they are alike).
        if (layers) h.editor.layers.ClickButton();
        // The noise brush has the most labels beside its button: its amount and its size.
        h.Keys("N");
        m.commands.ToggleHistory();
        m.internetconnectionPopup.SetActive(true);
        a.cards.ShowBanner();
        h.Step();
        // The texture view as wide as its edge lets it be: with every panel beside it shown, that may be its narrowest.
        h.editor.controller.textureView.SetWidth(float.MaxValue);
        Assert.True(h.editor.controller.textureView.width >= TextureViewController.MinWidth);
        // The history follows the view's edge in the frame it moves.
        h.Step();
        Named(h.editor.scene.gameObject, "Promo Video Card").SetActive(true);
        // The panel makes room for the card once the card is laid out: in the frame after the next.
        h.Step(2);
        Assert.True(Named(h.editor.scene.gameObject, "Promo Video Card").activeInHierarchy);
        return a;
    }

    private static SceneObject Named(SceneObject root, string name) =>
        root.GetComponentsInChildren<RectLayout>(includeInactive: true).Select(r => r.gameObject).Single(o => o.name == name);

    private static readonly string[] Chrome =
    {
        "Command Bar", "Tool Bar", "Noise Amount", "Recent Colours", "Games Bar", "No Connection Notice", "Promo Video Card", "Texture View", "Palette", "History", "Noise brush Brush Size",
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void NoPieceOfTheChromeCoversAnother(int width, int height)
    {
        using var a = Shown(width, height, layers: true);
        NoneOverlap(a, width, height);
        // At full height the panel runs down to the window's foot, ending above what lies there.
        a.h.Keys("F");
        Assert.True(a.h.editor.controller.textureView.fullHeight);
        NoneOverlap(a, width, height);
        // Without the promoted video it ends above the ad strip, where it reaches that.
        var card = Named(a.h.editor.scene.gameObject, "Promo Video Card");
        card.SetActive(false);
        a.h.Step(2);
        NoneOverlap(a, width, height, without: card.name);
    }

    private static void NoneOverlap(AdEditor a, int width, int height, string? without = null)
    {
        var h = a.h;
        var ui = h.world.UI;
        ui.IsPointerOverUI(default);
        var pieces = Chrome.Append("Layers").Where(n => n != without).Select(n => (n, Named(h.editor.scene.gameObject, n).GetComponent<RectLayout>()!))
            .Append(("Banner", a.cards.banner.GetComponent<RectLayout>()!)).ToList();
        foreach (var (name, r) in pieces)
        {
            Assert.True(r.gameObject.activeInHierarchy, $"{name} is not shown");
            var s = r.screenRect;
            Assert.True(s.x >= 0 && s.y >= 0 && s.x + s.width <= width && s.y + s.height <= height, $"{name} at {s} leaves the {width}x{height} window");
        }
        var overlaps = new List<string>();
        for (int i = 0; i < pieces.Count; i++)
            for (int j = i + 1; j < pieces.Count; j++)
                if (Overlap(pieces[i].Item2.screenRect, pieces[j].Item2.screenRect))
                    overlaps.Add($"{pieces[i].Item1} {pieces[i].Item2.screenRect} and {pieces[j].Item1} {pieces[j].Item2.screenRect}");
        Assert.True(overlaps.Count == 0, string.Join("\n", overlaps));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void NoDialogCardReachesTheCommandBar(int width, int height)
    {
        using var a = Shown(width, height);
        var h = a.h;
        var bar = Named(h.editor.scene.gameObject, "Command Bar").GetComponent<RectLayout>()!;
        var cards = DialogCards(h);
        Assert.Contains(cards, r => r.gameObject.name == "New skin Card");
        var reaching = new List<string>();
        foreach (var card in cards)
        {
            var screen = card.transform.parent!.gameObject;
            screen.SetActive(true);
            card.gameObject.SetActive(true);
            h.world.UI.IsPointerOverUI(default);
            var s = card.screenRect;
            if (Overlap(s, bar.screenRect) || s.y + s.height > height) reaching.Add($"{card.gameObject.name} {s}");
            screen.SetActive(false);
        }
        Assert.True(reaching.Count == 0, $"under the command bar {bar.screenRect} or past the window's foot:\n" + string.Join("\n", reaching));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheGamesPanelKeepsBelowTheCommandBarAndScrollsItsRowsIntoView(int width, int height)
    {
        using var a = Shown(width, height);
        var h = a.h;
        var games = h.editor.view.masterCavas.GetOrvantaBannerCollection!;
        var manager = OrvantaSdkManager.InstanceIn(h.world)!;
        string folder = Directory.CreateDirectory(Path.Combine(a.folders.root, "promo")).FullName;
        h.world.Call(() =>
        {
            manager.dataFolder = folder;
            var assets = Enumerable.Range(1, OrvantaSdkManager.MaxApps).Select(n => new OrvantaCrossPromoAsset
            {
                Appname = $"Game{n}", AppDescription = $"The game number {n}", AppDownloads = $"{n}M+", AppStoreId = $"app.game{n}",
                AppIconName = "icon", isIconDownloaded = true,
            }).ToList();
            foreach (var asset in assets) File.WriteAllBytes(manager.IconPath(asset), EditorHarness.Filled(new(20, 90, 200, 255), 8, 8).EncodeToPNG());
            // Every app the service may send gets a row.
            games.MaxBannerLoad = OrvantaSdkManager.MaxApps;
            manager.crossPromoAssetsRoot = new OrvantaCrossPromoAssetRoot { crossPromoAssets = assets };
            manager.isCrossPromoDataArrived = true;
            manager.RaiseDataArrive();
        });
        h.Step();
        h.world.Call(h.editor.view.masterCavas.ClickButtonFennimo);
        h.Step(2);

        var window = new RectF(0, 0, width, height);
        bool Inside(RectF r, RectF within) => r.x >= within.x && r.y >= within.y && r.xMax <= within.xMax && r.yMax <= within.yMax;
        var bar = Named(h.editor.scene.gameObject, "Command Bar").GetComponent<RectLayout>()!.screenRect;
        var header = games.BannerParent.GetChild(0).gameObject.GetComponent<RectLayout>()!.screenRect;
        Assert.True(header.y >= bar.yMax && Inside(header, window), $"the header {header} reaches the command bar {bar} or leaves the window");
        var rows = games.BannerParent.Children.Skip(1).Select(t => t.gameObject.GetComponent<OrvantaBannerDetails>()!).ToList();
        Assert.Equal(OrvantaSdkManager.MaxApps, rows.Count);
        // The room of the list: below the header, within the window.
        var room = new RectF(0, header.yMax, width, height - header.yMax);
        RectF Of(OrvantaBannerDetails row) => row.BannerButton.GetComponent<RectLayout>()!.screenRect;

        // A row out of view takes no click; the list's bottom row is out of view at first.
        var hidden = Of(rows[^1]);
        Assert.False(Inside(hidden, room));
        var hit = h.world.UI.Raycast(new(hidden.center.X, Math.Min(hidden.center.Y, height - 1)));
        Assert.True(hit == null || !hit.transform.IsChildOf(rows[^1].transform), "a row out of view takes the pointer");

        // Tab takes the focus ring through every row, each brought wholly into view as it comes.
        var notShown = new List<string>();
        var visited = new HashSet<OrvantaBannerDetails>();
        for (int k = 0; k < 3 * (rows.Count + 8) && visited.Count < rows.Count; k++)
        {
            h.Keys("Tab");
            var focused = h.world.UI.keyboardScope!.focused!;
            if (rows.FirstOrDefault(r => focused.transform.IsChildOf(r.transform)) is not { } row) continue;
            visited.Add(row);
            if (!Inside(Of(row), room)) notShown.Add($"{row.gameNameText.text} at {Of(row)}");
        }
        Assert.Equal(rows.Count, visited.Count);
        Assert.True(notShown.Count == 0, "focused out of view:\n" + string.Join("\n", notShown));

        // Back at the top, the wheel over the list scrolls down to its last row.
        h.Keys("Home");
        Assert.True(Inside(Of(rows[0]), room) && !Inside(Of(rows[^1]), room));
        h.host.MoveMouse(Of(rows[0]).center);
        for (int k = 0; k < rows.Count && !Inside(Of(rows[^1]), room); k++)
        {
            h.host.Scroll(-1);
            h.Step();
        }
        Assert.True(Inside(Of(rows[^1]), room), $"the wheel does not bring the last row at {Of(rows[^1])} into view");
    }

    /// <summary>Each dialog drawn alone: every line of text drawn on its card stays clear of the card's buttons, but for each button's own label.</summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void NoDialogTextRunsUnderItsButtons(int width, int height)
    {
        using var a = Shown(width, height);
        var h = a.h;
        // The file browser lays its rows out only when it lists a folder.
        var cards = DialogCards(h).Where(r => r.gameObject.name != "File Browser Card").ToList();
        Assert.Contains(cards, r => r.gameObject.name == "Tutorial Card");
        var covered = new List<string>();
        foreach (var card in cards)
        {
            var screen = card.transform.parent!.gameObject;
            screen.SetActive(true);
            card.gameObject.SetActive(true);
            h.Step();
            var buttons = card.gameObject.GetComponentsInChildren<Button>().Where(b => b.interactable).Select(b => (b, rect: b.GetComponent<RectLayout>()!.screenRect)).ToList();
            var labels = card.gameObject.GetComponentsInChildren<Button>().SelectMany(b => b.gameObject.GetComponentsInChildren<Text>()).Select(t => t.text).ToHashSet();
            // The card's own texts besides the buttons' labels; a line drawn is one of theirs when it is part of one.
            var own = card.gameObject.GetComponentsInChildren<Text>().Where(t => t.gameObject.GetComponentInParent<Button>() == null && t.text.Length > 0).Select(t => t.text).ToList();
            // What is drawn of each line: a row a scrolled list clips away is under nothing.
            foreach (var (text, bounds) in h.host.HeadlessRenderer.ShownTextLines.Where(l => l.shown.width > 0 && l.shown.height > 0
                         && l.text.Trim().Length > 0 && !labels.Contains(l.text.Trim()) && own.Any(t => t.Contains(l.text.Trim(), StringComparison.Ordinal))))
                foreach (var (b, rect) in buttons)
                    if (Overlap(bounds, rect))
                        covered.Add($"{card.gameObject.name}: \"{text}\" {bounds} under {b.gameObject.name} {rect}");
            screen.SetActive(false);
        }
        Assert.True(covered.Count == 0, string.Join("\n", covered));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void NoTextIsDrawnUnderElevenPixels(int width, int height)
    {
        using var a = Shown(width, height);
        var h = a.h;
        float scale = Math.Min(width / 1280f, height / 800f);
        var roots = new[] { h.editor.scene.gameObject, a.cards.gameObject };
        var small = roots.SelectMany(r => r.GetComponentsInChildren<Text>(includeInactive: true).Select(t => (t.gameObject.name, t.text, size: t.fontSize))
                .Concat(r.GetComponentsInChildren<InputField>(includeInactive: true).Select(f => (f.gameObject.name, f.text, size: f.fontSize))))
            .Where(t => t.size * scale < 11).Select(t => $"{t.name} \"{t.text}\" at {t.size * scale:0.#} px").ToList();
        Assert.True(small.Count == 0, string.Join("\n", small));
    }

    /// <summary>The card of every dialog on the editor's canvases, shown or not.</summary>
    private static List<RectLayout> DialogCards(EditorHarness h) =>
        h.editor.scene.gameObject.GetComponentsInChildren<Canvas>(includeInactive: true).Single(c => c.gameObject.name == "Canvases")
            .gameObject.GetComponentsInChildren<RectLayout>(includeInactive: true)
            .Where(r => r.gameObject.name.EndsWith(" Card") && r.gameObject.name != "Promo Video Card").ToList();

    private static bool Overlap(RectF p, RectF q) =>
        p.x < q.x + q.width && q.x < p.x + p.width && p.y < q.y + q.height && q.y < p.y + p.height;
}
