using Main.Controller;
using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Platform;
using Voxiderm.Tests.Colour;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.Shell;

/// <summary>The side menu: each entry clicks, closes the menu and acts; the share; the two panels it opens.</summary>
public sealed class MenuTests
{
    private const string StoreListing = "https://voxiderm.app/rate";
    private const string ShareText = "Voxiderm\nHey are you make Your OWN Minecaft Skin Then Download This Application!" + StoreListing;

    /// <summary>An entry, then what is open, the pages opened and the title of the message shown.</summary>
    public static TheoryData<string, string, string, string> Entries => new()
    {
        { "Rate Voxiderm", "", StoreListing, "" },
        { "About", "info", "", $"Voxiderm Version {Voxiderm.Tests.Desktop.Repo.Version}" },
        { "Privacy policy", "", "https://voxiderm.app/privacy", "" },
        { "Cancel", "", "", "" },
        { "How to use your skin", "how to use", "", "" },
        { "Tutorial", "tutorial", "", "" },
        { "Share Voxiderm", "info", "", "Copied to the clipboard" },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void EachEntryClicksClosesTheMenuAndActs(string entry, string opens, string pages, string message)
    {
        var h = new EditorHarness();
        h.OpenMenu();
        int sounds = h.Sounds();

        h.Click(ShellDriver.ButtonOn(h.editor.view.menuCanvas.gameObject, entry));

        Assert.Equal(sounds + 1, h.Sounds());
        Assert.Equal(opens, h.OpenScreens());
        Assert.Equal(pages, string.Join(" ", h.web.Opened));
        Assert.Equal(message, h.editor.view.infoCanvas.gameObject.activeSelf ? h.editor.view.infoCanvas.title.text : "");
    }

    /// <summary>With no browser to start, the user is told and the address waits on the clipboard.</summary>
    [Fact]
    public void APageThatCannotBeOpenedIsSaidAndItsAddressCopied()
    {
        var h = new EditorHarness(beforeFirstFrame: e => (e.settings.desktopPrograms, e.settings.webOpenerProgram) = (true, "/nonexistent/xdg-open"));
        h.OpenMenu();
        h.Click(ShellDriver.ButtonOn(h.editor.view.menuCanvas.gameObject, "Privacy policy"));

        var error = h.editor.view.errorCanvas;
        Assert.True(error.gameObject.activeSelf);
        Assert.Equal("Can't Open the Page", error.title.text);
        Assert.EndsWith("https://voxiderm.app/privacy", error.info.text);
        Assert.Equal("https://voxiderm.app/privacy", h.host.GetClipboardText());
    }

    [Fact]
    public void TheEntriesComeInTheirOrderDownThePanel()
    {
        var h = new EditorHarness();
        h.OpenMenu();
        var entries = h.editor.view.menuCanvas.gameObject.GetComponent<FocusScope>()!.buttons;
        Assert.Equal(new[] { "Rate Voxiderm", "About", "Privacy policy", "Cancel", "How to use your skin", "Tutorial", "Share Voxiderm", "Save a picture" },
            entries.OrderBy(b => b.GetComponent<RectLayout>()!.screenRect.y).Select(KeyDriver.Label));
        // Slid in: the panel's left edge is on the window's.
        Assert.Equal(0, entries[0].transform.parent!.gameObject.GetComponent<RectLayout>()!.screenRect.x, 3);
    }

    [Fact]
    public void RatingFromTheMenuDoesNotCountAsRated()
    {
        var h = new EditorHarness();
        h.OpenMenu();
        h.Click(ShellDriver.ButtonOn(h.editor.view.menuCanvas.gameObject, "Rate Voxiderm"));
        Assert.Equal(StoreListing, Assert.Single(h.web.Opened));
        Assert.Equal(0, h.editor.rating.Rate);
    }

    /// <summary>Keys typed at the open menu, the page opened and the screens open afterwards.</summary>
    [Theory]
    [InlineData("Enter", StoreListing, "")]
    [InlineData("Down Down Space", "https://voxiderm.app/privacy", "")]
    [InlineData("Tab Tab Tab Tab Tab Enter", "", "tutorial")]
    [InlineData("Escape", "", "")]
    public void TheMenuAnswersTheKeys(string keys, string page, string opens)
    {
        var h = new EditorHarness();
        h.OpenMenu();
        h.Keys(keys);
        Assert.Equal(page, string.Join(" ", h.web.Opened));
        Assert.Equal(opens, h.OpenScreens());
    }

    [Fact]
    public void AClickBesideThePanelClosesTheMenuAndPaintsNothing()
    {
        var h = new EditorHarness();
        h.Click(h.Toolbar().buttonPencil);
        h.OpenMenu();
        var before = h.character.CurrentPixelColors();
        // The middle of the window, where the model is.
        h.ClickAt(new System.Numerics.Vector2(h.host.ScreenWidth / 2f, h.host.ScreenHeight / 2f));
        Assert.Equal("", h.OpenScreens());
        Assert.Equal(before, h.character.CurrentPixelColors());
    }

    [Fact]
    public void ShareCopiesTheMessageWithTheLinkRightAfterItAndLogsWhatHappened()
    {
        var h = new EditorHarness();
        h.OpenMenu();
        h.Click(ShellDriver.ButtonOn(h.editor.view.menuCanvas.gameObject, "Share Voxiderm"));

        Assert.Equal(ShareText, h.host.GetClipboardText());
        Assert.Contains("Share result: Copied, selected app: clipboard", h.LogLines());
        Assert.DoesNotContain(h.LogLines(), l => l.StartsWith("Share result: Shared", StringComparison.Ordinal));
    }

    [Fact]
    public void AClipboardThatRefusesTheTextIsReportedAsNotShared()
    {
        var h = new EditorHarness();
        h.world.Services.Set<IClipboard>(new RefusingClipboard());
        h.OpenMenu();
        h.Click(ShellDriver.ButtonOn(h.editor.view.menuCanvas.gameObject, "Share Voxiderm"));

        Assert.Null(h.host.GetClipboardText());
        Assert.Equal("Can't Share", h.editor.view.infoCanvas.title.text);
        Assert.Contains("Share result: NotShared, selected app: ", h.LogLines());
    }

    [Fact]
    public void ASecondShareReusesTheFirstOnesCallback()
    {
        RecordingClipboard? clipboard = null;
        var h = new EditorHarness(beforeFirstFrame: e => clipboard = PlatformStandIns.Around<IClipboard, RecordingClipboard>(e.world, c => new RecordingClipboard(c)));
        Assert.Null(MenuCanvas.ShareCallbackIn(h.world));
        h.world.Call(h.editor.view.menuCanvas.Share);
        var first = MenuCanvas.ShareCallbackIn(h.world);
        h.world.Call(h.editor.view.menuCanvas.Share);

        Assert.NotNull(first);
        Assert.Same(first, MenuCanvas.ShareCallbackIn(h.world));
        Assert.Equal(2, h.LogLines().Count(l => l == "Share result: Copied, selected app: clipboard"));
        Assert.Equal(new[] { ShareText, ShareText }, clipboard!.Set);
    }

    [Fact]
    public void TheHowToUsePagesTurnWithEnterAndTheLastEnterCloses()
    {
        var h = new EditorHarness();
        h.OpenMenu();
        h.Click(ShellDriver.ButtonOn(h.editor.view.menuCanvas.gameObject, "How to use your skin"));
        var paged = h.Toolbar().howToUseSkinPanel.GetComponent<PagedPanel>()!;
        var previous = ShellDriver.ButtonOn(paged.gameObject, "Previous");
        Assert.Equal((0, false), (paged.page, previous.interactable));

        // Enter turns to the next page while there is one: one page shown at a time, numbered from 1.
        string Shown() => paged.pages.Single(p => p.activeSelf).GetComponentsInChildren<Text>().First().text;
        var titles = new List<string> { Shown() };
        var next = ShellDriver.ButtonOn(paged.gameObject, "Next");
        while (next.interactable && titles.Count <= paged.pages.Length)
        {
            h.Keys("Enter");
            titles.Add(Shown());
        }
        Assert.True(titles.Count > 1, "one page only");
        Assert.All(titles.Select((t, k) => (t, k)), p => Assert.StartsWith($"{p.k + 1}. ", p.t, StringComparison.Ordinal));
        Assert.Equal("how to use", h.OpenScreens());
        Assert.Equal("Close", h.FocusedLabel());
        h.Keys("Enter");
        Assert.Equal("", h.OpenScreens());

        // Opened again, it starts from the first page; Previous comes back from the second.
        h.OpenMenu();
        h.Click(ShellDriver.ButtonOn(h.editor.view.menuCanvas.gameObject, "How to use your skin"));
        Assert.Equal(0, paged.page);
        h.Click(ShellDriver.ButtonOn(paged.gameObject, "Next"));
        h.Click(previous);
        Assert.Equal(0, paged.page);
        Assert.Equal("Next", h.FocusedLabel());
    }

    [Fact]
    public void TheTutorialShowsEveryToolWithItsIconAndKey()
    {
        var h = new EditorHarness();
        h.Click(h.ToolbarButton("Button Tutorial"));
        var panel = h.Toolbar().tutorialPanel;
        var names = panel.GetComponentsInChildren<Text>().Where(t => t.gameObject.name == "Name").Select(t => t.text).ToList();
        Assert.All(panel.GetComponentsInChildren<Image>().Where(i => i.gameObject.name == "Icon"), i => Assert.NotNull(i.sprite));
        Assert.Equal(names.Count, panel.GetComponentsInChildren<Image>().Count(i => i.gameObject.name == "Icon"));
        h.Keys("Enter");
        Assert.Equal("", h.OpenScreens());

        // Each tool is shown once, as its toolbar tip names it, and the key shown beside it chooses it.
        var tools = ToolTable.Modes.Select(m => Assert.Single(names, n => m.tooltip.StartsWith(n, StringComparison.Ordinal))).ToList();
        foreach (var shown in tools)
        {
            h.Keys(System.Text.RegularExpressions.Regex.Match(shown, @"\(([^()]+)\)$").Groups[1].Value);
            Assert.StartsWith(shown, ToolTable.Active(h.editor.controller.tools)!.tooltip, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void ShortcutsRestWhileTheMenuOrAPanelIsOpen()
    {
        var h = new EditorHarness();
        h.OpenMenu();
        h.Keys("B");
        Assert.Same(h.editor.controller.camera, ToolTable.Active(h.editor.controller.tools)!.controller(h.editor.controller.tools));
        h.Keys("Tab Tab Tab Tab Tab Enter");
        Assert.Equal("tutorial", h.OpenScreens());
        h.Keys("B");
        Assert.Same(h.editor.controller.camera, ToolTable.Active(h.editor.controller.tools)!.controller(h.editor.controller.tools));
    }

    /// <summary>A clipboard that takes nothing: it keeps no text and no picture.</summary>
    private sealed class RefusingClipboard : IClipboard
    {
        public string? GetText() => null;

        public void SetText(string text) { }

        public void SetPicture(byte[] png) { }

        public Task<ClipboardContent> Read() => Task.FromResult(ClipboardContent.Empty);
    }
}
