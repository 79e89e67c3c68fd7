using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.Shell;

/// <summary>The colour themes of the editor's background: stored, applied at start, chosen in the theme chooser.</summary>
public sealed class ThemeTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("voxiderm-theme-").FullName;
    private string settingsFile => Path.Combine(dir, "settings.json");

    private readonly List<Settings> settings = new();

    public void Dispose()
    {
        foreach (var s in settings) s.Flush();
        TestFolders.Remove(dir);
    }

    /// <summary>An editor on this test's settings file, its first frame run.</summary>
    private EditorHarness Start() =>
        new(beforeFirstFrame: e => settings.Add(e.world.Settings = new Settings(settingsFile, e.world.Log)));

    private static BackgroundMaterial? Shown(EditorHarness h) => h.host.HeadlessRenderer.Background;

    /// <summary>The theme index in the settings file, once the editor's settings have been written out.</summary>
    private int? Stored(EditorHarness h)
    {
        Assert.True(h.world.Settings!.Flush());
        return new Settings(settingsFile, new Logger { WriteToStandardError = false }) is var s && s.HasKey("ThemeIndex") ? s.GetInt("ThemeIndex") : null;
    }

    private void Store(int index)
    {
        var s = new Settings(settingsFile, new Logger { WriteToStandardError = false });
        s.SetInt("ThemeIndex", index);
        Assert.True(s.Flush());
    }

    private static SceneObject Panel(EditorHarness h) => h.editor.view.masterCavas.selectThemePanel;

    private static List<ThemeSwatch> Swatches(EditorHarness h) => Panel(h).GetComponent<ThemePanel>()!.swatches;

    /// <summary>Opens the theme chooser as its toolbar button does, and lays it out.</summary>
    private static void OpenChooser(EditorHarness h)
    {
        Panel(h).SetActive(true);
        h.Step();
    }

    /// <summary>The names of the themes whose swatch is ringed as the one shown.</summary>
    private static string Ringed(EditorHarness h) =>
        string.Join(", ", Swatches(h).Where(s => s.ring.activeInHierarchy).Select(s => s.look.name));

    [Fact]
    public void TheChoosersPreviewsAreDrawnWhileItIsOpenAndFreedWhenItCloses()
    {
        var h = Start();
        var renderer = h.host.HeadlessRenderer;
        h.Step();
        int closed = renderer.Resident.textures;
        for (int k = 0; k < 3; k++)
        {
            OpenChooser(h);
            Assert.All(Swatches(h), s => Assert.NotNull(s.preview.texture));
            Assert.True(renderer.Resident.textures >= closed + Swatches(h).Count);
            Panel(h).SetActive(false);
            h.Step(2);
            Assert.Equal(closed, renderer.Resident.textures);
        }
    }

    [Fact]
    public void ThereAreAtLeastNineThemesEachWithABackgroundOfItsOwn()
    {
        Assert.True(Themes.Looks.Count >= 9, $"{Themes.Looks.Count} themes");
        Assert.Equal(Themes.Looks.Count, Themes.Looks.Select(l => l.name).Distinct().Count());
        var pictures = Themes.Looks.Select(l => Convert.ToHexString(l.Paint(64, 40).ToRgbaTopDown())).ToList();
        Assert.Equal(pictures.Count, pictures.Distinct().Count());
    }

    /// <summary>What is stored before the start, the theme shown on the first frame, and what is stored after it.</summary>
    public static TheoryData<int?, string, int> StoredThemes => new()
    {
        { null, "Dusk", 8 },  // a first start
        { 3, "Sunset", 3 },
        { 11, "Charcoal", 11 },
        { 12, "Dusk", 12 },   // a theme this build does not have: the first start's look, and the value is left alone
        { -1, "Dusk", -1 },
    };

    [Theory]
    [MemberData(nameof(StoredThemes))]
    public void TheStoredThemeIsShownOnTheFirstFrame(int? stored, string shown, int storedAfter)
    {
        if (stored is { } s) Store(s);
        var h = Start();
        h.Step();

        Assert.Equal(shown, Shown(h)?.name);
        Assert.Equal(storedAfter, Stored(h));
    }

    [Fact]
    public void ClickingASwatchShowsItsThemeRingsItAndStoresIt()
    {
        var h = Start();
        OpenChooser(h);
        Assert.Equal("Dusk", Ringed(h));
        var shown = new List<string?>();
        for (int i = 0; i < Swatches(h).Count; i++)
        {
            h.Click(Swatches(h)[i]);
            shown.Add(Shown(h)?.name);
            Assert.Equal(Themes.Looks[i].name, Ringed(h));
            Assert.Equal(i, Stored(h));
        }
        Assert.Equal(Themes.Looks.Select(l => l.name), shown);
        // A click each.
        Assert.Equal(Swatches(h).Count, h.host.RecordedAudio.Plays.Count);

        h.Click(Panel(h).GetComponentsInChildren<Button>().Single(b => KeyDriver.Label(b) == "Close"));
        Assert.False(Panel(h).activeInHierarchy);
        Assert.Equal(Themes.Looks[^1].name, Shown(h)?.name);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(12)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void AnIndexThatNamesNoThemeChangesNothingAndStoresNothing(int index)
    {
        var h = Start();
        OpenChooser(h);
        h.Click(Swatches(h)[4]);
        Assert.True(h.world.Settings!.Flush());
        var file = File.ReadAllBytes(settingsFile);

        ThemeManager.InstanceIn(h.world)!.ChangeTheThemeWithIndex(index);
        h.Step();
        Assert.True(h.world.Settings.Flush());

        Assert.Equal("Ocean", Shown(h)?.name);
        Assert.Equal("Ocean", Ringed(h));
        Assert.Equal(file, File.ReadAllBytes(settingsFile));
    }

    [Fact]
    public void AChosenThemeIsShownAgainAfterARestart()
    {
        var first = Start();
        OpenChooser(first);
        ClickNamed(first, "Blueprint");
        // The way out writes what is still queued, as a run does on its way out.
        Assert.True(first.world.Settings!.Flush());

        var second = Start();
        Assert.Equal("Blueprint", Shown(second)?.name);
        OpenChooser(second);
        Assert.Equal("Blueprint", Ringed(second));
    }

    private static void ClickNamed(EditorHarness h, string name) => h.Click(Swatches(h).Single(s => s.look.name == name));

    /// <summary>Keys typed at the chooser (it opens on Dusk, the ninth theme: row 3, column 1 of four), the theme shown after, and whether it is still open.</summary>
    public static TheoryData<string, string, bool> KeyCases => new()
    {
        { "Enter", "Dusk", true },
        { "Right Enter", "Blueprint", true },
        { "Right Right Space", "Sand", true },
        { "Up Enter", "Ocean", true },
        { "Up Up Right Enter", "Midnight", true },
        { "Left Left Enter", "Dusk", true },         // nothing further left: the focus stays
        { "Right Escape", "Dusk", false },           // moving the focus chooses nothing
        { "Right Enter Escape", "Blueprint", false },
        { "Down Enter", "Dusk", false },             // down from the last row: the close button
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void TheArrowKeysMoveOverTheSwatchesEnterChoosesEscapeCloses(string keys, string shown, bool open)
    {
        var h = Start();
        OpenChooser(h);

        h.Keys(keys);

        Assert.Equal(shown, Shown(h)?.name);
        Assert.Equal(open, Panel(h).activeInHierarchy);
        if (open) Assert.Equal(shown, Ringed(h));
    }

    [Fact]
    public void WhileTheChooserIsOpenTheEditorsShortcutsRest()
    {
        var h = Start();
        OpenChooser(h);
        var clothing = h.character.headCloth.gameObject.activeSelf;

        h.Keys("C");

        Assert.Equal(clothing, h.character.headCloth.gameObject.activeSelf);
        Assert.True(Panel(h).activeInHierarchy);
    }
}
