using System.Web;
using Main.Controller;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Platform;
using Voxiderm.Tests.Colour;
using Voxiderm.Tests.Editor;
using Voxiderm.Tests.Storage;
using Voxiderm.Tests.Tools;

namespace Voxiderm.Tests.Shell;

/// <summary>The toolbar's buttons that open the other screens, the ad and games buttons, and the promoted games.</summary>
public sealed class ToolbarCommandTests
{
    /// <summary>A button, the clicks heard, the screens open afterwards and the log line it writes, if any.</summary>
    public static TheoryData<string, int, string, string> Commands => new()
    {
        { "Button Menu", 1, "menu", "" },
        { "Button New", 1, "new skin", "" },
        { "Button Save", 1, "export", "" },
        { "Button Tutorial", 0, "tutorial", "" },
        { "Button Ad", 1, "", "" },
        // The theme chooser opens without a click of its own.
        { "Button Theme", 0, "theme", "" },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void EachButtonOpensItsScreenAndLeavesTheToolAsItWas(string button, int clicks, string opens, string logged)
    {
        // Ads on (the ad button shows), none loaded while the test runs.
        var h = new EditorHarness(device: new DeviceSettings { adLoadDelay = 1000 });
        var m = h.Toolbar();
        h.Click(m.buttonEraser);
        int sounds = h.Sounds();
        int lines = h.world.Log.Recent.Count;

        h.Click(h.ToolbarButton(button));

        Assert.Equal(clicks, h.Sounds() - sounds);
        Assert.Equal(opens, h.OpenScreens());
        Assert.Equal(logged, string.Join("|", h.LogLines().Skip(lines)));
        Assert.Same(h.editor.controller.eraser, ToolTable.Active(h.editor.controller.tools)!.controller(h.editor.controller.tools));
        Assert.Equal(m.buttonEraser.selectColor, m.buttonEraser.selectorRing.color);
    }

    [Fact]
    public void TheThemeButtonOpensTheChooserTheSceneGivesIt()
    {
        var h = new EditorHarness();
        var chooser = Ui(h, "Theme Chooser");
        h.Toolbar().selectThemePanel = chooser;
        int sounds = h.Sounds();
        h.Click(h.ToolbarButton("Button Theme"));
        Assert.True(chooser.activeSelf);
        Assert.Equal(sounds, h.Sounds());
    }

    private static SceneObject Ui(EditorHarness h, string name)
    {
        var o = Voxiderm.Core.Ui.Node(name, h.Toolbar().transform.parent!);
        o.SetActive(false);
        return o;
    }

    [Fact]
    public void TheGamesButtonShowsThePromotedGamesOnceTheyHaveArrived()
    {
        var h = new EditorHarness();
        // The games panel of the editor, as the rows of promoted games would leave it.
        var games = h.Toolbar().GetOrvantaBannerCollection!;
        var panel = games.BannerParent.gameObject;
        games.isDataLaoded = true;
        h.Step();
        var button = h.ToolbarButton("Button Games");
        Assert.Equal("More games", button.tooltip);

        h.Click(button);

        Assert.True(panel.activeSelf);
    }

    /// <summary>The export dialog's buttons of the studio's two games: a click, the dialog closes, nothing is written or opened.</summary>
    [Theory]
    [InlineData("Button Marrowfen")]
    [InlineData("Button Quorlith")]
    public void ThePromotedGameButtonsOfTheExportDialogOnlyClose(string button)
    {
        using var folders = new StorageHarness();
        var h = folders.Start();
        h.Click(h.ToolbarButton("Button Save"));
        Assert.Equal("export", h.OpenScreens());
        var game = h.editor.view.saveCharacter.gameObject.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == button);
        Assert.Contains("only closes the dialog", game.tooltip);
        int sounds = h.Sounds();

        h.Click(game);
        h.Step(5);

        Assert.Equal(1, h.Sounds() - sounds);
        Assert.Equal("", h.OpenScreens());
        Assert.Empty(h.web.Opened);
        Assert.False(File.Exists(folders.customSkin));
        Assert.False(Directory.Exists(folders.album) && Directory.EnumerateFiles(folders.album).Any());
    }

    [Fact]
    public void ClosingTheGamesPortalPanelClicksAndHidesIt()
    {
        var h = new EditorHarness();
        var m = h.Toolbar();
        m.fennimoPanel.gameObject.SetActive(true);
        int sounds = h.Sounds();
        h.world.Call(m.ClickButtonCloseFennimo);
        Assert.False(m.fennimoPanel.gameObject.activeSelf);
        Assert.Equal(sounds + 1, h.Sounds());
    }

    /// <summary>Each index and the page it opens: "portal", the store page of a promoted game, or nothing.</summary>
    [Theory]
    [InlineData(-1, "")]
    [InlineData(0, "")]
    [InlineData(1, "portal")]
    [InlineData(2, "app.voxiderm.blockrunner")]
    [InlineData(3, "portal")]
    [InlineData(4, "app.voxiderm.pixelfarm")]
    [InlineData(5, "portal")]
    [InlineData(6, "")]
    public void EachPromotedGameIndexOpensItsPage(int index, string page)
    {
        var h = new EditorHarness();
        int sounds = h.Sounds();
        h.world.Call(() => h.Toolbar().ClickPlayBrisquel(index));

        var opened = h.web.Opened;
        Assert.Equal(sounds, h.Sounds());
        if (page == "")
        {
            Assert.Empty(opened);
            return;
        }
        string address = Assert.Single(opened);
        if (page == "portal")
        {
            Assert.Equal("https://games.voxiderm.app/en/plays/block-runner", address);
            return;
        }
        var uri = new Uri(address);
        Assert.Equal("voxiderm.app", uri.Host);
        var query = HttpUtility.ParseQueryString(uri.Query);
        Assert.Equal((page, "en", "US"), (query["id"], query["hl"], query["gl"]));
    }

    /// <summary>The games panel's links, clicked: the web game and the studio's two games, and Close through the toolbar's own handler.</summary>
    [Theory]
    [InlineData("Play a web game", "https://games.voxiderm.app/en/plays/block-runner")]
    [InlineData("Studio game 1", "https://voxiderm.app/apps/details?id=app.voxiderm.blockrunner&hl=en&gl=US")]
    [InlineData("Studio game 2", "https://voxiderm.app/apps/details?id=app.voxiderm.pixelfarm&hl=en&gl=US")]
    [InlineData("Close", "")]
    public void TheGamesPanelLinksOpenTheirPages(string button, string page)
    {
        var h = new EditorHarness();
        var m = h.Toolbar();
        m.GetOrvantaBannerCollection!.isDataLaoded = true;
        h.Step();
        h.Click(h.ToolbarButton("Button Games"));
        var panel = m.fennimoPanel.gameObject;
        Assert.True(panel.activeSelf);

        h.Click(panel.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == "Button " + button));

        Assert.Equal(page == "" ? Array.Empty<string>() : new[] { page }, h.web.Opened);
        Assert.Equal(button != "Close", panel.activeSelf);
    }

    [Theory]
    [InlineData("https://store.example/details?id={id}", "https://store.example/details?id=game.one&hl=en&gl=US")]
    [InlineData("https://store.example/apps/{id}", "https://store.example/apps/game.one?hl=en&gl=US")]
    public void AStorePageOfAnyPatternGetsItsLanguageAndCountry(string pattern, string expected)
    {
        var h = new EditorHarness(beforeFirstFrame: e => (e.settings.storeAppPageAddress, e.settings.promotedGame1Id) = (pattern, "game.one"));
        h.world.Call(() => h.Toolbar().ClickPlayBrisquel(2));
        Assert.Equal(expected, Assert.Single(h.web.Opened));
    }
}

/// <summary>The phone's back key (Escape) and the exit pop-up.</summary>
public sealed class ExitPopupTests : IDisposable
{
    private readonly StorageHarness s = new();

    public void Dispose() => s.Dispose();

    [Fact]
    public void EscapeWithNothingOpenAsksAndHoldingItKeepsTheQuestionUp()
    {
        var h = new EditorHarness();
        h.host.KeyDown(KeyCode.Escape);
        h.Step(40);
        Assert.Equal("exit", h.OpenScreens());
        h.host.KeyUp(KeyCode.Escape);
        h.Step();
        Assert.Equal("exit", h.OpenScreens());

        // No closes it, with a click; the next Escape asks again.
        int sounds = h.Sounds();
        h.Click(ShellDriver.ButtonOn(h.ExitPopup(), "No"));
        Assert.Equal("", h.OpenScreens());
        Assert.Equal(sounds + 1, h.Sounds());
        Assert.False(h.world.QuitRequested);
        h.Keys("Escape");
        Assert.Equal("exit", h.OpenScreens());
    }

    /// <summary>A screen open, Escape, and what is open afterwards: Escape closes the screen and asks nothing.</summary>
    [Theory]
    [InlineData("menu")]
    [InlineData("tutorial")]
    [InlineData("how to use")]
    [InlineData("new skin")]
    [InlineData("help")]
    [InlineData("exit")]
    public void EscapeInAScreenClosesOnlyThatScreen(string screen)
    {
        var h = new EditorHarness();
        switch (screen)
        {
            case "menu": h.OpenMenu(); break;
            case "tutorial": h.Click(h.ToolbarButton("Button Tutorial")); break;
            case "how to use": h.OpenMenu(); h.Click(ShellDriver.ButtonOn(h.editor.view.menuCanvas.gameObject, "How to use your skin")); break;
            case "new skin": h.Keys("Ctrl+N"); break;
            case "help": h.Keys("F1"); break;
            case "exit": h.Keys("Escape"); break;
        }
        Assert.Equal(screen, h.OpenScreens());
        h.host.KeyDown(KeyCode.Escape);
        h.Step(10);
        Assert.Equal("", h.OpenScreens());
    }

    [Theory]
    [InlineData("Enter", false)]
    [InlineData("Tab Enter", true)]
    [InlineData("Right Space", true)]
    public void TheQuestionAnswersTheKeysWithNoFirst(string keys, bool quits)
    {
        var h = new EditorHarness();
        h.Keys("Escape");
        h.Keys(keys);
        Assert.Equal(quits, h.world.QuitRequested);
        Assert.Equal(quits ? "exit" : "", h.OpenScreens());
    }

    [Fact]
    public void YesQuitsAndTheWayOutKeepsTheLastStroke()
    {
        var h = s.Start();
        h.host.Advance(h.world, 5.1f);
        StorageHarness.FinishAutosave(h);
        // A stroke the 5-second tick has not written yet, in the paint colour #3B99D8.
        var face = h.Face("body", false, FaceSide.Front);
        int x = face.skinX + 3, y = face.skinY + 5;
        h.Click(h.Toolbar().buttonPencil);
        h.Stroke(face.GetPixel(3, 5));
        var paint = new Color32(0x3B, 0x99, 0xD8, 255);
        Assert.Equal(paint, face.GetPixel(3, 5).GetColor().ToColor32());
        Assert.NotEqual(paint, StorageHarness.Decode(s.autosave).GetPixel32(x, y));

        h.Keys("Escape");
        h.Click(ShellDriver.ButtonOn(h.ExitPopup(), "Yes"));
        Assert.True(h.world.QuitRequested);
        // What the program does once its frame loop has seen the request.
        h.character.autoSave.SaveOnExit();

        Assert.Equal(paint, StorageHarness.Decode(s.autosave).GetPixel32(x, y));
    }
}
