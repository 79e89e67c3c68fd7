using System.Numerics;
using Voxiderm.Engine;
using Voxiderm.Tests.Editor;
using static Voxiderm.Tests.Tools.SelectionDriver;

namespace Voxiderm.Tests.Tools;

/// <summary>
/// Copy, cut and paste through the system's clipboard (a stand-in that every editor of a test
/// shares, as two programs share the desktop's): a piece pasted onto another face, onto the sheet,
/// where it came from, onto another skin; a picture and a file another program left there; and what
/// cannot be pasted, which is told and changes nothing.
/// </summary>
public sealed class PasteTests
{
    /// <summary>Where the pointer is at Ctrl+V: the head's back on the model or on the sheet, or on neither.</summary>
    public static TheoryData<string> Targets => new() { "model", "sheet", "neither" };

    [Theory]
    [MemberData(nameof(Targets))]
    public void TheHeadsFrontCopiedPastesOntoItsBackOrWhereItCameFromAsOneStep(string target)
    {
        var clipboard = new SharedClipboard();
        var h = Selecting(textureView: true, clipboard: clipboard);
        h.DragOnSheet((8, 48), (15, 55));
        h.Keys("Ctrl+C");
        Assert.Equal(ImageError.None, PictureDecoder.TryDecode(clipboard.picture!, out var copied));
        Assert.Equal((8, 8), (copied!.width, copied.height));
        // Where it came from is cleared, so a paste there shows.
        h.Keys("Delete");
        var before = h.character.cells.Snapshot();
        var steps = h.History().count;

        switch (target)
        {
            case "model":
                h.Keys("Ctrl+Keypad1");
                h.host.MoveMouse(h.ScreenOf(h.character.cells.CellAt(28, 51)!));
                break;
            case "sheet": h.host.MoveMouse(h.PointOnView(27, 52)); break;
            default: h.host.MoveMouse(new Vector2(300, 700)); break;
        }
        h.Keys("Ctrl+V");
        Assert.True(h.Selection().isFloating);
        h.Keys("Enter");

        int to = target == "neither" ? 8 : 24;
        var landed = Rect(to, 48, 8, 8);
        foreach (var (x, y) in landed) Assert.Equal((x - to + 8, y), h.Origin(x, y));
        var changed = TextureViewDriver.Changed(before, h.character.cells.Snapshot());
        Assert.Subset(landed, changed);
        Assert.Equal((steps + 1, Selection.PasteLabel), h.History());
        Assert.Equal(landed, h.Selected());
    }

    [Fact]
    public void APieceLargerThanTheFaceItIsPastedOnIsClippedToItNeverCarriedOntoTheFacesBeside()
    {
        var h = Selecting(textureView: true, clipboard: new SharedClipboard());
        // The body's front, 8 by 12, onto the head's front, 8 by 8.
        h.DragOnSheet((20, 32), (27, 43));
        h.Keys("Ctrl+C Ctrl+D");
        var before = h.character.cells.Snapshot();
        h.host.MoveMouse(h.ScreenOf(h.character.cells.CellAt(12, 52)!));
        h.Keys("Ctrl+V Enter");

        var face = Rect(8, 48, 8, 8);
        Assert.Equal(face, TextureViewDriver.Changed(before, h.character.cells.Snapshot()));
        // Centred on the pointer as far as the face lets it: rows 33 to 40 of the body.
        foreach (var (x, y) in face) Assert.Equal((x + 12, y - 15), h.Origin(x, y));
    }

    [Fact]
    public void TheBareGroundACopiedRectangleCrossesOnTheSheetIsNoPartOfThePiece()
    {
        var h = Selecting(textureView: true, clipboard: new SharedClipboard());
        // Over the corner where the head's right side, front and top meet the ground no face covers (x 6..7, y 56..57).
        h.DragOnSheet((6, 54), (9, 57));
        h.Keys("Ctrl+C Ctrl+D");
        var before = h.character.cells.Snapshot();
        h.host.MoveMouse(h.PointOnView(23, 37));
        h.Keys("Ctrl+V Enter");

        // Centred on the pointer: x 22..25, y 36..39 of the body's front.
        var bare = Rect(22, 38, 2, 2);
        foreach (var (x, y) in Rect(22, 36, 4, 4))
            if (bare.Contains((x, y))) Assert.Equal(before[x, y], h.character.cells.Get(x, y));
            else Assert.Equal((x - 16, y + 18), h.Origin(x, y));
    }

    [Theory]
    [InlineData("two editors")]
    [InlineData("another skin opened")]
    public void APieceCopiedFromOneSkinPastesOntoAnother(string how)
    {
        var clipboard = new SharedClipboard();
        var from = Selecting(textureView: true, clipboard: clipboard);
        from.DragOnSheet((20, 32), (23, 35));
        from.Keys("Ctrl+C");
        var copied = Rect(20, 32, 4, 4).ToDictionary(t => t, t => from.character.cells.Get(t.Item1, t.Item2));

        var into = from;
        if (how == "two editors") into = Selecting(textureView: true, clipboard: clipboard);
        into.Load(EditorHarness.Filled(new Color32(90, 40, 10, 255)));
        into.host.MoveMouse(into.PointOnView(45, 36));
        into.Keys("Ctrl+V Enter");

        // Centred on the pointer: the right arm's front, x 44..47.
        foreach (var ((x, y), c) in copied) Assert.Equal(c, into.character.cells.Get(x + 24, y + 3));
        Assert.Equal(Color.FromBytes(90, 40, 10), into.character.cells.Get(43, 36));
        Assert.Equal(Selection.PasteLabel, into.History().last);
    }

    [Fact]
    public void CutIsCopyAndClearInOneStepAndAWholeLayerPastesOntoAnotherSkinLeavingItsOtherLayer()
    {
        var clipboard = new SharedClipboard();
        var h = Selecting(clipboard: clipboard);
        h.Keys("P P"); // the clothing layer
        h.Keys("Ctrl+A");
        var clothing = h.Selected();
        var copied = clothing.ToDictionary(t => t, t => h.character.cells.Get(t.Item1, t.Item2));
        var steps = h.History().count;
        h.Keys("Ctrl+X");
        Assert.All(clothing, t => Assert.Equal(Color.Clear, h.character.cells.Get(t.Item1, t.Item2)));
        Assert.Equal((steps + 1, Selection.CutLabel), h.History());

        var other = Selecting(clipboard: clipboard);
        other.Load(EditorHarness.Filled(new Color32(90, 40, 10, 255)));
        other.host.MoveMouse(new Vector2(300, 700));
        other.Keys("Ctrl+V Enter");
        var cells = other.character.cells;
        for (int x = 0; x < 64; x++)
            for (int y = 0; y < 64; y++)
            {
                if (cells.FaceAt(x, y) == null) continue;
                var expected = copied.TryGetValue((x, y), out var c) ? c : Color.FromBytes(90, 40, 10);
                Assert.Equal(expected, cells.Get(x, y));
            }
    }

    [Fact]
    public void WithMirroringOnAPlacedPasteIsMadeOnTheMirrorToo()
    {
        var h = Selecting(textureView: true, clipboard: new SharedClipboard());
        h.DragOnSheet((9, 49), (10, 50));
        h.Keys("Ctrl+C Ctrl+D M");
        h.host.MoveMouse(h.PointOnView(21, 37));
        h.Keys("Ctrl+V Enter");
        // The body's front is its own mirror: column x with 47 − x.
        foreach (var (x, y) in Rect(21, 37, 2, 2))
        {
            Assert.Equal((x - 12, y + 12), h.Origin(x, y));
            Assert.Equal(h.character.cells.Get(x, y), h.character.cells.Get(47 - x, y));
        }
    }

    /// <summary>Pictures another program put on the clipboard: its size, where it is pasted, and the rectangle it comes to cover.</summary>
    public static TheoryData<int, int, string, (int x, int y, int w, int h)> Pictures => new()
    {
        // Reduced to fit the head's front.
        { 32, 32, "model", (8, 48, 8, 8) },
        { 40, 20, "model", (8, 51, 8, 4) },
        // Smaller than the face: as it is, centred on the pointer.
        { 3, 3, "model", (11, 51, 3, 3) },
        // On the sheet, reduced to fit the sheet.
        { 64, 64, "sheet", (0, 0, 64, 64) },
        { 256, 128, "sheet", (0, 17, 64, 32) },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void APictureFromAnotherProgramPastesReducedToFitTheFaceOrTheSheet(int w, int hh, string on, (int x, int y, int w, int h) covers)
    {
        var clipboard = new SharedClipboard { picture = EditorHarness.Filled(new Color32(250, 10, 200, 255), w, hh).EncodeToPNG() };
        var h = Selecting(textureView: on == "sheet", clipboard: clipboard);
        if (on == "model") h.host.MoveMouse(h.ScreenOf(h.character.cells.CellAt(12, 52)!));
        else h.host.MoveMouse(h.PointOnView(32, 32));
        h.Keys("Ctrl+V");
        Assert.Equal(Rect(covers.x, covers.y, covers.w, covers.h), h.Selected());
        h.Keys("Enter");
        var cells = h.character.cells;
        foreach (var (x, y) in h.Selected())
            if (cells.FaceAt(x, y) != null) Assert.Equal(new Color32(250, 10, 200, 255), cells.Get(x, y).ToColor32());
        Assert.Equal(Selection.PasteLabel, h.History().last);
    }

    public static TheoryData<string> FileTexts => new() { "{0}", "file://{0}", "  {0}\n", "\"{0}\"" };

    [Theory]
    [MemberData(nameof(FileTexts))]
    public void TextNamingAPictureFilePastesThatFile(string text)
    {
        var dir = Directory.CreateTempSubdirectory("voxiderm-paste-").FullName;
        try
        {
            string file = Path.Combine(dir, "two by two.png");
            File.WriteAllBytes(file, EditorHarness.Filled(new Color32(20, 200, 30, 255), 2, 2).EncodeToPNG());
            var clipboard = new SharedClipboard();
            clipboard.SetText(string.Format(text, text.StartsWith("file:") ? new Uri(file).AbsolutePath : file));
            var h = Selecting(clipboard: clipboard);
            h.host.MoveMouse(h.ScreenOf(h.character.cells.CellAt(12, 52)!));
            h.Keys("Ctrl+V Enter");
            Assert.Equal(Rect(12, 52, 2, 2), h.Selected());
            Assert.All(h.Selected(), t => Assert.Equal(new Color32(20, 200, 30, 255), h.character.cells.Get(t.Item1, t.Item2).ToColor32()));
        }
        finally { TestFolders.Remove(dir); }
    }

    /// <summary>What cannot be pasted, by how the clipboard holds it, and what the user is told.</summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "empty", Selection.NothingToPaste },
        { "text", Selection.NothingToPaste },
        { "too many bytes", Selection.PictureTooLarge },
        { "too many texels", Selection.PictureTooLarge },
        { "corrupt", Selection.PictureUnreadable },
        { "missing file", "gone.png is not there." },
        { "corrupt file", "broken.png cannot be read as a picture." },
        { "huge file", "huge.png is too large to paste: at most 4096 texels a side and 8 MB." },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void WhatCannotBePastedIsToldAndChangesNothing(string held, string told)
    {
        var dir = Directory.CreateTempSubdirectory("voxiderm-paste-").FullName;
        try
        {
            var clipboard = new SharedClipboard();
            switch (held)
            {
                case "text": clipboard.SetText("a skin, not a file"); break;
                case "too many bytes": clipboard.tooLarge = true; break;
                case "too many texels": clipboard.picture = EditorHarness.Filled(new Color32(1, 2, 3, 255), PictureDecoder.MaxSide + 1, 1).EncodeToPNG(); break;
                case "corrupt": clipboard.picture = EditorHarness.Filled(new Color32(1, 2, 3, 255), 8, 8).EncodeToPNG()[..40]; break;
                case "missing file": clipboard.SetText(Path.Combine(dir, "gone.png")); break;
                case "corrupt file":
                    File.WriteAllText(Path.Combine(dir, "broken.png"), "not a picture");
                    clipboard.SetText(Path.Combine(dir, "broken.png"));
                    break;
                case "huge file":
                    File.WriteAllBytes(Path.Combine(dir, "huge.png"), new byte[PictureDecoder.MaxFileBytes + 1]);
                    clipboard.SetText(Path.Combine(dir, "huge.png"));
                    break;
            }
            var h = Selecting(textureView: true, clipboard: clipboard);
            h.DragOnSheet((9, 49), (11, 51));
            var before = h.character.cells.Snapshot();
            var steps = h.History();
            h.host.MoveMouse(h.PointOnView(27, 52));
            h.Keys("Ctrl+V");

            Assert.False(h.Selection().isFloating);
            Assert.Equal(Rect(9, 49, 3, 3), h.Selected());
            Assert.Equal(before.Cast<Color>(), h.character.cells.Snapshot().Cast<Color>());
            Assert.Equal(steps, h.History());
            var error = h.editor.view.errorCanvas;
            Assert.True(error.gameObject.activeInHierarchy, "no message");
            Assert.Contains(told, error.gameObject.GetComponentsInChildren<Voxiderm.Engine.UI.Text>().Select(t => t.text));
        }
        finally { TestFolders.Remove(dir); }
    }
}
