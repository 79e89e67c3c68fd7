using System.Numerics;
using System.Text;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Tests.Editor;
using Voxiderm.Tests.Shell;
using Voxiderm.Tests.Storage;
using Voxiderm.Tests.Tools;

namespace Voxiderm.Tests.Colour;

/// <summary>The palette panel beside the tool column, used as a user does: its button, its key, its swatches and its buttons.</summary>
public sealed class PalettePanelTests : IDisposable
{
    private readonly StorageHarness s = new();

    public void Dispose() => s.Dispose();

    private static PalettePanel Panel(EditorHarness h) => h.editor.palette;

    private static List<Color32> Shown(EditorHarness h) => Panel(h).swatches.colours.ToList();

    private static List<Color32> Stored(EditorHarness h) => h.editor.controller.color.Palette.Colours.ToList();

    private static EditorHarness StartShown(StorageHarness s)
    {
        var h = s.Start();
        if (!Panel(h).isShown) h.Keys("Q");
        Assert.True(Panel(h).panel.activeInHierarchy);
        return h;
    }

    private static Vector2 SwatchAt(EditorHarness h, int n) => Panel(h).swatches.SwatchRect(n - 1).center;

    private static void Press(EditorHarness h, string button) => h.Click(ShellDriver.ButtonOn(Panel(h).panel, "Button Palette " + button));

    private static List<Color32> Default(params int[] order) => order.Select(n => UserPalette.Default[n - 1]).ToList();

    [Fact]
    public void TheButtonAndTheKeyShowAndHideThePanelAsTheUserLeftIt()
    {
        var first = s.Start();
        var button = first.ToolbarButton("Button Palette").GetComponent<CircleButton>()!;
        Assert.False(Panel(first).isShown);
        first.Keys("Q");
        Assert.True(Panel(first).isShown);
        Assert.Equal(Look.RingSelected, button.selectorRing.color);
        Assert.Equal(UserPalette.Default, Shown(first));

        var second = s.Start();
        Assert.True(Panel(second).isShown);
        second.Click(ShellDriver.ButtonOn(Panel(second).panel, "Button Hide Palette"));
        Assert.False(Panel(second).isShown);
        Assert.False(s.Start().editor.palette.isShown);
    }

    [Fact]
    public void ASwatchClickPaintsWithItAndRingsIt()
    {
        var h = StartShown(s);
        int sounds = h.Sounds();
        h.ClickAt(SwatchAt(h, 3));
        Assert.Equal(UserPalette.Default[2], h.Paint().Bytes());
        Assert.Equal(h.Paint(), h.ButtonFace());
        Assert.Equal("#CD3134", h.Picker().colorInput.text);
        Assert.Equal(2, Panel(h).swatches.chosen);
        Assert.Equal(sounds, h.Sounds());
        Assert.Equal("#CD3134", Panel(h).readout.text);
        // It paints.
        h.Click(h.editor.view.masterCavas.buttonPencil);
        var cell = h.Cell("body", FaceSide.Front, 3, 3);
        h.Stroke(cell);
        Assert.Equal(UserPalette.Default[2], cell.GetColor().Bytes());
    }

    /// <summary>
    /// Runs steps as a user does them: "add RRGGBB" takes that paint colour and presses +, "remove n"
    /// clicks swatch n and presses −, "drag a b" drags swatch a onto swatch b, "drag a beside" drops it
    /// beside the panel, "drag a model" over the model (with the pencil chosen).
    /// </summary>
    private static void Run(EditorHarness h, string steps)
    {
        var words = steps.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int k = 0; k < words.Length; k += words[k] == "drag" ? 3 : 2)
        {
            switch (words[k])
            {
                case "add":
                    HexCode.TryParse(words[k + 1], out var c);
                    h.world.Call(() => h.editor.controller.color.ChooseColor(c));
                    Press(h, "Add");
                    break;
                case "remove":
                    h.ClickAt(SwatchAt(h, int.Parse(words[k + 1])));
                    Press(h, "Remove");
                    break;
                default:
                    var from = SwatchAt(h, int.Parse(words[k + 1]));
                    var panel = Panel(h).panel.GetComponent<RectLayout>()!.screenRect;
                    var to = words[k + 2] switch
                    {
                        "beside" => new Vector2(panel.xMax + 40, from.Y),
                        "model" => h.ScreenOf(h.Cell("body", FaceSide.Front, 4, 4)),
                        var n => SwatchAt(h, int.Parse(n)),
                    };
                    if (words[k + 2] == "model") h.Click(h.editor.view.masterCavas.buttonPencil);
                    h.Drag(from, Vector2.Lerp(from, to, 0.5f), to);
                    break;
            }
        }
    }

    // Each row: the steps, then the palette they leave, as colours of the first start's palette by number (from 1) and new codes.
    [Theory]
    [InlineData("add 102030", "1-56 102030")]
    [InlineData("add 102030 add 405060", "1-56 102030 405060")]
    [InlineData("add CD3134", "1-56")]
    [InlineData("remove 1", "2-56")]
    [InlineData("remove 56 remove 1", "2-55")]
    [InlineData("drag 1 3", "2 3 1 4-56")]
    [InlineData("drag 10 2", "1 10 2-9 11-56")]
    [InlineData("drag 12 4 add 102030 drag 57 1", "102030 1-3 12 4-11 13-56")]
    [InlineData("drag 5 5", "1-56")]
    [InlineData("drag 5 beside", "1-56")]
    [InlineData("drag 5 model", "1-56")]
    public void AddRemoveAndReorderAreKeptAcrossARestart(string steps, string expected)
    {
        var h = StartShown(s);
        var skin = h.character.CurrentPixelColors();
        Run(h, steps);
        var palette = Expected(expected);
        Assert.Equal(palette, Shown(h));
        Assert.Equal(palette, Stored(h));
        // A drag over the model never paints it.
        Assert.Equal(skin, h.character.CurrentPixelColors());

        var next = StartShown(s);
        Assert.Equal(palette, Shown(next));
        // The palette screen of the colour options shows the same.
        next.Go("Palette");
        Assert.Equal(palette, next.Cells().Select(c => c.GetComponent<Image>()!.color.Bytes()).ToList());
    }

    private static List<Color32> Expected(string listed) => listed.Split(' ').SelectMany(part =>
    {
        if (part.Length == 6 && !part.Contains('-')) return [Code(part)];
        var ends = part.Split('-').Select(int.Parse).ToArray();
        return Default(Enumerable.Range(ends[0], ends[^1] - ends[0] + 1).ToArray());
    }).ToList();

    private static Color32 Code(string hex)
    {
        HexCode.TryParse(hex, out var c);
        return c.Bytes();
    }

    [Fact]
    public void AddedTwiceOrRemovedWithNothingRingedTheCountStays()
    {
        var h = StartShown(s);
        Press(h, "Remove");
        Assert.Equal(UserPalette.Default, Shown(h));
        Run(h, "add 3B99D8");
        Assert.Equal(57, Shown(h).Count);
        Press(h, "Add");
        Assert.Equal(57, Shown(h).Count);
        Assert.Equal(56, Panel(h).swatches.chosen);
        Assert.Equal("That colour is in the palette already", Panel(h).readout.text);
    }

    // Each row: the file's name and text ("|" a line break), and the palette it loads as (codes RRGGBB or RRGGBBAA).
    [Theory]
    [InlineData("tones.gpl", "GIMP Palette|Name: tones|Columns: 2|# a comment|255 0 0\tRed|0 0 255|", "FF0000 0000FF")]
    [InlineData("lospec.hex", "ffcc00|#00ccff|", "FFCC00 00CCFF")]
    [InlineData("paint.txt", "; paint.net Palette File|80FF0000|FF00FF00|", "FF000080 00FF00")]
    public void ALoadedPaletteIsSavedInEachFormatAndReadsBackTheSame(string name, string text, string colours)
    {
        var h = StartShown(s);
        // In the pictures folder, where the save then proposes to write; a skin there is not listed for a palette.
        s.pickAnswer = s.Write("pictures/" + name, Encoding.UTF8.GetBytes(text.Replace('|', '\n')));
        s.Write("pictures/skin.png", EditorHarness.Filled(new Color32(1, 2, 3, 255)).EncodeToPNG());
        Press(h, "Load");
        Assert.Contains($"{PalettePanel.OpenTitle} ({PaletteFile.Kind.mimeType})", s.pickTitles);
        var loaded = colours.Split(' ').Select(Code).ToList();
        Assert.Equal(loaded, Shown(h));
        Assert.Equal(loaded, Stored(h));

        // Paint.NET's first, which keeps the opacity; a name without a palette ending is saved as GIMP's.
        foreach (var (typed, written) in new[] { ("pdn.txt", "pdn.txt"), ("again", "again.gpl"), ("plain.hex", "plain.hex") })
        {
            var before = Stored(h);
            Save(h, typed);
            string path = Path.Combine(s.pictures, written);
            bool keepsOpacity = written.EndsWith(".txt");
            var read = PaletteFile.Read(path, out var problem);
            Assert.True(read != null, problem);
            Assert.Equal(keepsOpacity ? before : before.Select(c => c with { a = 255 }).ToList(), read);

            // And loaded again, it is the palette.
            s.pickAnswer = path;
            Press(h, "Load");
            Assert.Equal(read, Stored(h));
        }
    }

    /// <summary>Presses Save… and saves under <paramref name="typed"/> in the in-app browser, in the pictures folder.</summary>
    private void Save(EditorHarness h, string typed)
    {
        Directory.CreateDirectory(s.pictures);
        Press(h, "Save");
        var browser = h.editor.fileBrowser;
        Assert.True(browser.gameObject.activeSelf && browser.isSaving);
        Assert.Equal(Path.GetFullPath(s.pictures), browser.currentFolder);
        // The browser lists the palette files there, not the pictures.
        Assert.All(browser.Entries.Where(e => !e.folder), e => Assert.True(PaletteFile.Kind.Matches(e.path), e.path));
        Assert.Equal(Directory.GetFiles(s.pictures).Count(f => PaletteFile.Kind.Matches(f)), browser.Entries.Count(e => !e.folder));
        h.Keys("End");
        for (int k = browser.nameField.text.Length; k > 0; k--) h.Keys("Backspace");
        h.host.Type(typed);
        h.Step();
        h.Keys("Enter");
        Assert.False(browser.gameObject.activeSelf);
    }

    // Each row: what the file is, and the words of the message that say what is wrong with it.
    [Theory]
    [InlineData("words.hex", "line 1 reads \"some words\"")]
    [InlineData("picture.gpl", "not a text file")]
    [InlineData("empty.txt", "holds no colours")]
    [InlineData("many.hex", "more than 1,024 colours")]
    [InlineData("huge.gpl", "larger than 1 MiB")]
    [InlineData("folder.gpl", "not a regular file")]
    public void AFileThatIsNoPaletteIsExplainedAndChangesNothing(string name, string why)
    {
        var h = StartShown(s);
        Run(h, "drag 1 2");
        var before = Stored(h);
        string path = Path.Combine(s.root, name);
        switch (name)
        {
            case "words.hex": File.WriteAllText(path, "some words\n"); break;
            case "picture.gpl": File.WriteAllBytes(path, EditorHarness.Filled(new Color32(9, 9, 9, 255), 4, 4).EncodeToPNG()); break;
            case "empty.txt": File.WriteAllBytes(path, []); break;
            case "many.hex": File.WriteAllText(path, string.Concat(Enumerable.Range(0, 1025).Select(k => $"{k:x6}\n"))); break;
            case "huge.gpl": File.WriteAllText(path, "GIMP Palette\n" + new string('#', 1024 * 1024)); break;
            default: Directory.CreateDirectory(path); break;
        }
        s.pickAnswer = path;
        Press(h, "Load");

        var error = h.editor.view.errorCanvas;
        Assert.True(error.gameObject.activeSelf);
        Assert.Equal(PalettePanel.OpenFailedTitle, error.title.text);
        Assert.StartsWith($"{name} cannot be opened as a palette: ", error.info.text);
        Assert.Contains(why, error.info.text);
        Assert.Equal(before, Stored(h));
        Assert.Equal(before, Shown(h));
        Assert.Equal(before, s.Start().editor.controller.color.Palette.Colours);
    }

    [Theory]
    [InlineData("Cancel", false)]
    [InlineData("Replace", true)]
    public void SavingOverAFileAsksFirst(string answer, bool replaced)
    {
        var h = StartShown(s);
        string path = s.Write("pictures/mine.hex", Encoding.UTF8.GetBytes("000000\n"));
        Save(h, "mine.hex");
        var question = h.world.FindObjectOfType<ReplaceQuestion>(includeInactive: true)!;
        Assert.True(question.gameObject.activeSelf);
        Assert.Equal(ReplaceQuestion.Wording(path).title, question.title.text);
        h.Click(Ui.ButtonNamed(question, "Button " + answer)!);
        Assert.Equal(replaced ? UserPalette.Default : [new Color32(0, 0, 0, 255)], PaletteFile.Read(path, out _));
    }

    [Fact]
    public void AFileThatCannotBeWrittenIsSaidAndTheOldOneStays()
    {
        var h = StartShown(s);
        string folder = Path.Combine(s.pictures, "mine.gpl");
        Directory.CreateDirectory(folder);
        h.world.Call(() => Panel(h).OnSavePicked(folder));
        h.Step();
        var error = h.editor.view.errorCanvas;
        Assert.True(error.gameObject.activeSelf);
        Assert.Equal(PalettePanel.SaveFailedTitle, error.title.text);
        Assert.True(Directory.Exists(folder));
    }

    /// <summary>
    /// A skin whose head front has 32 texels of A in its top half, then two rows that start with four of
    /// C and go on with four of B, and two the other way round (16 of each: C is met first from the top
    /// left, B from any other corner); one see-through texel of D on the hat; E where no face is.
    /// </summary>
    private static Texture2D CountedSkin()
    {
        var image = new Texture2D(64, 64);
        Color32 a = new(200, 10, 10, 255), b = new(10, 200, 10, 255), c = new(10, 10, 200, 255), d = new(90, 90, 90, 128), e = new(250, 250, 0, 255);
        for (int row = 0; row < 8; row++)
            for (int col = 0; col < 8; col++)
                image.SetPixel32(8 + col, 63 - (8 + row), row < 4 ? a : (col < 4) == (row < 6) ? c : b);
        image.SetPixel32(40, 63 - 8, d);
        image.SetPixel32(0, 63, e);
        return image;
    }

    [Fact]
    public void TheSkinsColoursComeMostUsedFirstAndFollowThePainting()
    {
        var h = StartShown(s);
        h.Load(CountedSkin());
        h.Click(ShellDriver.ButtonOn(Panel(h).panel, "This skin"));
        var expected = new[] { (new Color32(200, 10, 10, 255), 32), (new Color32(10, 10, 200, 255), 16), (new Color32(10, 200, 10, 255), 16), (new Color32(90, 90, 90, 128), 1) };
        Assert.Equal(expected, Panel(h).skinColours);
        Assert.Equal(expected.Select(x => x.Item1), Shown(h));
        // The swatches cannot be moved here, and a click paints with the colour.
        Run(h, "drag 1 3");
        Assert.Equal(expected.Select(x => x.Item1), Shown(h));
        h.ClickAt(SwatchAt(h, 2));
        Assert.Equal(new Color32(10, 10, 200, 255), h.Paint().Bytes());
        Assert.Equal("#0A0AC8, 16 texels", Panel(h).readout.text);
        Assert.False(ShellDriver.ButtonOn(Panel(h).panel, "Button Palette Remove").interactable);

        // A fill of the head's front with a new colour: the list follows once the stroke is over.
        h.world.Call(() => h.editor.controller.color.ChooseColor(Color.FromBytes(1, 2, 3)));
        h.Click(h.editor.view.masterCavas.buttonBucket);
        h.Stroke(h.Cell("head", FaceSide.Front, 2, 2));
        Assert.Equal([(new Color32(1, 2, 3, 255), 64), (new Color32(90, 90, 90, 128), 1)], Panel(h).skinColours);
        Assert.Equal([new Color32(1, 2, 3, 255), new Color32(90, 90, 90, 128)], Shown(h));

        // Saved, it is a palette of those colours; the user's own palette is as it was.
        Save(h, "skin.txt");
        Assert.Equal(Shown(h), PaletteFile.Read(Path.Combine(s.pictures, "skin.txt"), out _));
        Assert.Equal(UserPalette.Default, Stored(h));
        h.Click(ShellDriver.ButtonOn(Panel(h).panel, "Mine"));
        Assert.Equal(UserPalette.Default, Shown(h));
    }

    [Fact]
    public void ThePaletteScreenShowsALongPaletteAndScrollsToItsEnd()
    {
        var h = s.Start();
        var many = Enumerable.Range(0, 100).Select(k => new Color32((byte)(2 * k), 40, 90, 255)).ToList();
        h.world.Call(() => h.editor.controller.color.Palette.Replace(many));
        h.Go("Palette");
        var cells = h.Cells();
        Assert.Equal(many, cells.Select(c => c.GetComponent<Image>()!.color.Bytes()).ToList());
        var rows = cells[0].transform.parent!.gameObject.GetComponent<ScrollView>()!;
        RectF Last() => cells[^1].GetComponent<RectLayout>()!.rect;
        Assert.False(rows.viewport.Contains(Last().center));
        h.Keys("End");
        Assert.True(rows.viewport.Contains(Last().center));
        h.Click(cells[^1]);
        Assert.Equal(many[^1], h.Paint().Bytes());
        Assert.Equal("", h.OpenScreens());
    }

    [Fact]
    public void ALongPaletteScrollsUnderTheWheelAndEverySwatchCanBeReached()
    {
        var h = StartShown(s);
        var many = Enumerable.Range(0, PaletteFile.MaxColours).Select(k => new Color32((byte)k, (byte)(k >> 8), 77, 255)).ToList();
        h.world.Call(() => h.editor.controller.color.Palette.Replace(many));
        h.Step();
        var grid = Panel(h).swatches;
        var room = grid.layout.screenRect;
        Assert.False(room.Contains(grid.SwatchRect(PaletteFile.MaxColours - 1).center));
        h.host.MoveMouse(room.center);
        for (int k = 0; k < 200 && !room.Contains(grid.SwatchRect(PaletteFile.MaxColours - 1).center); k++)
        {
            h.host.Scroll(-1);
            h.Step();
        }
        h.ClickAt(grid.SwatchRect(PaletteFile.MaxColours - 1).center);
        Assert.Equal(many[^1], h.Paint().Bytes());
    }
}
