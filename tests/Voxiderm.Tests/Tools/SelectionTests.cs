using System.Numerics;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Tests.Editor;
using static Voxiderm.Tests.Tools.SelectionDriver;

namespace Voxiderm.Tests.Tools;

/// <summary>
/// The rectangle selection on the real editor, driven as a user drives it: made on the sheet and on
/// a face, kept to by painting, its content moved, clipped at a face's edge, flipped, turned and
/// cleared, each a labelled step of the history, mirrored where mirroring is on.
/// </summary>
/// <remarks>
/// The skin is one whose every texel has a colour of its own (<see cref="EditorHarness.EveryTexelItsOwn"/>),
/// so a texel's colour tells where it came from. Texels have y from the bottom: the head's front is
/// x 8..15, y 48..55, its left side x 16..23; the body's front x 20..27, y 32..43.
/// </remarks>
public sealed class SelectionTests
{
    private static readonly Color Erased = Color.White;

    public static TheoryData<string, (int, int), (int, int), (int x, int y, int w, int h)> Drags => new()
    {
        { "sheet", (9, 49), (12, 51), (9, 49, 4, 3) },
        { "sheet", (12, 51), (9, 49), (9, 49, 4, 3) },
        // Across the seam onto the head's left side: the sheet's rectangle spans both faces.
        { "sheet", (14, 50), (21, 53), (14, 50, 8, 4) },
        { "model", (9, 49), (12, 51), (9, 49, 4, 3) },
        { "model", (14, 54), (10, 50), (10, 50, 5, 5) },
        // Dragged on from the head's front down onto the body: the rectangle stops at the front's rim.
        { "model", (10, 50), (21, 40), (9, 48, 2, 3) },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void ADragSelectsTheRectangleBetweenItsTexelsOnAFaceOnlyThatFaces(string on, (int, int) from, (int, int) to, (int x, int y, int w, int h) expected)
    {
        var h = Selecting(textureView: on == "sheet");
        var before = h.character.cells.Snapshot();
        var steps = h.History();
        if (on == "sheet") h.DragOnSheet(from, to);
        else h.DragOnModel(from, to);

        Assert.Equal(Rect(expected.x, expected.y, expected.w, expected.h), h.Selected());
        // Selecting changes no texel and is no step.
        Assert.Equal(before.Cast<Color>(), h.character.cells.Snapshot().Cast<Color>());
        Assert.Equal(steps, h.History());
    }

    [Fact]
    public void ADragOffTheFaceReachesAlongItsPlaneToItsRimAndAClickDropsTheSelection()
    {
        var h = Selecting();
        var start = h.ScreenOf(h.character.cells.CellAt(13, 52)!);
        h.StrokeAt(start, start + new Vector2(300, 0));
        Assert.Equal(Rect(13, 52, 3, 1), h.Selected());

        h.StrokeAt(h.ScreenOf(h.character.cells.CellAt(9, 50)!));
        Assert.Empty(h.Selected());
    }

    public static TheoryData<string, string> Tools => new() { { "B", "Pencil" }, { "G", "Fill" }, { "E", "Eraser" }, { "N", "Noise brush" } };

    [Theory]
    [MemberData(nameof(Tools))]
    public void PaintingChangesOnlyTheTexelsInsideTheSelection(string key, string label)
    {
        var h = Selecting(textureView: true);
        h.DragOnSheet((22, 35), (25, 38));
        h.Keys(key);
        h.editor.controller.color.UpdateCurrentColor(Color.FromBytes(1, 2, 3));
        var before = h.character.cells.Snapshot();
        // Across the whole body front, through the selection.
        h.StrokeOnView((20, 36), (23, 36), (24, 37), (27, 37));

        var changed = TextureViewDriver.Changed(before, h.character.cells.Snapshot());
        Assert.NotEmpty(changed);
        Assert.Subset(Rect(22, 35, 4, 4), changed);
        Assert.Equal(label, h.History().last);
    }

    /// <summary>The selection (x 9..11, y 50..51 of the head's front) moved by keys: made on the sheet or on the face.</summary>
    public static TheoryData<string, string, int, int> Moves => new()
    {
        { "sheet", "Right", 1, 0 },
        { "sheet", "Up Up Left", -1, 2 },
        // Eight along the sheet: onto the head's left side.
        { "sheet", "Shift+Right", 8, 0 },
        { "model", "Right Right Down", 2, -1 },
        // Made on the face, the content keeps to it: eight along leaves the face, and all of it is clipped.
        { "model", "Shift+Right", 8, 0 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void TheArrowKeysMoveTheContentAndEnterPlacesItAsOneStep(string on, string keys, int dx, int dy)
    {
        var h = Selecting(textureView: on == "sheet");
        if (on == "sheet") h.DragOnSheet((9, 50), (11, 51));
        else h.DragOnModel((9, 50), (11, 51));
        var before = h.character.cells.Snapshot();
        var steps = h.History().count;

        h.Keys(keys);
        Assert.True(h.Selection().isFloating);
        h.Keys("Enter");

        var source = Rect(9, 50, 3, 2);
        var keep = on == "sheet" ? Rect(0, 0, 64, 64) : Rect(8, 48, 8, 8);
        var landed = source.Select(t => (t.Item1 + dx, t.Item2 + dy)).Where(keep.Contains).ToHashSet();
        var cells = h.character.cells;
        for (int x = 0; x < 64; x++)
            for (int y = 0; y < 64; y++)
            {
                if (landed.Contains((x, y))) Assert.Equal((x - dx, y - dy), h.Origin(x, y));
                else if (source.Contains((x, y))) Assert.Equal(Erased, cells.Get(x, y));
                else Assert.Equal(before[x, y], cells.Get(x, y));
            }
        Assert.Equal((steps + 1, Selection.MoveLabel), h.History());
        Assert.Equal(landed, h.Selected());

        h.Keys("Ctrl+Z");
        Assert.Equal(before.Cast<Color>(), cells.Snapshot().Cast<Color>());
    }

    [Fact]
    public void ContentMovedOverAFacesEdgeIsClippedThereAndComesBackWhenMovedBackBeforeItIsPlaced()
    {
        var h = Selecting();
        h.DragOnModel((13, 50), (15, 51));
        var before = h.character.cells.Snapshot();
        h.Keys("Right Right");
        // The column still on the face shows the piece's first column; the head's left side next to it on the sheet is untouched.
        Assert.Equal((13, 50), h.Origin(15, 50));
        Assert.Equal(before[16, 50], h.character.cells.Get(16, 50));
        Assert.Equal(before[17, 51], h.character.cells.Get(17, 51));

        h.Keys("Left Left Enter");
        Assert.Equal(before.Cast<Color>(), h.character.cells.Snapshot().Cast<Color>());
    }

    public static TheoryData<string> DragViews => new() { "sheet", "model" };

    [Theory]
    [MemberData(nameof(DragViews))]
    public void ADragInsideTheSelectionMovesItsContent(string on)
    {
        var h = Selecting(textureView: on == "sheet");
        if (on == "sheet")
        {
            h.DragOnSheet((9, 50), (11, 51));
            h.DragOnSheet((10, 50), (12, 53));
        }
        else
        {
            h.DragOnModel((9, 50), (11, 51));
            h.DragOnModel((10, 50), (12, 53));
        }
        h.Keys("Enter");
        foreach (var (x, y) in Rect(9, 50, 3, 2)) Assert.Equal((x, y), h.Origin(x + 2, y + 3));
        Assert.Equal(Erased, h.character.cells.Get(9, 50));
        Assert.Equal(Selection.MoveLabel, h.History().last);
    }

    /// <summary>A square of three (x 9..11, y 49..51) flipped or turned, from its key and from its bar.</summary>
    public static TheoryData<string, string, string, bool> Reshapes()
    {
        var cases = new TheoryData<string, string, string, bool>();
        foreach (bool fromBar in new[] { false, true })
        {
            cases.Add("Shift+H", "Button Flip Horizontally", Selection.FlipHorizontallyLabel, fromBar);
            cases.Add("Shift+V", "Button Flip Vertically", Selection.FlipVerticallyLabel, fromBar);
            cases.Add("Shift+T", "Button Turn", Selection.TurnLabel, fromBar);
        }
        return cases;
    }

    /// <summary>Where texel (i, j) of the square comes from after each change.</summary>
    private static (int, int) Source(string label, int i, int j) => label switch
    {
        Selection.FlipHorizontallyLabel => (2 - i, j),
        Selection.FlipVerticallyLabel => (i, 2 - j),
        // Clockwise: the top row becomes the right column.
        _ => (2 - j, i),
    };

    [Theory]
    [MemberData(nameof(Reshapes))]
    public void FlipsAndTheQuarterTurnRearrangeTheSelectionAsOneStep(string key, string button, string label, bool fromBar)
    {
        var h = Selecting(textureView: true);
        h.DragOnSheet((9, 49), (11, 51));
        h.Step();
        var before = h.character.cells.Snapshot();
        if (fromBar) h.Click(h.world.FindObjectsOfType<Button>().Single(b => b.gameObject.name == button));
        else h.Keys(key);

        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var (si, sj) = Source(label, i, j);
                Assert.Equal((9 + si, 49 + sj), h.Origin(9 + i, 49 + j));
            }
        Assert.Subset(Rect(9, 49, 3, 3), TextureViewDriver.Changed(before, h.character.cells.Snapshot()));
        Assert.Equal(label, h.History().last);
    }

    [Fact]
    public void OnlyASquareSelectionTurnsAndItsBarOffersTheTurnOnlyThen()
    {
        var h = Selecting(textureView: true);
        h.DragOnSheet((9, 49), (12, 51));
        h.Step();
        var turn = h.world.FindObjectsOfType<Button>(includeInactive: true).Single(b => b.gameObject.name == "Button Turn");
        Assert.True(h.world.FindObjectsOfType<Button>().Any(b => b.gameObject.name == "Button Flip Horizontally"), "no bar beside the selection");
        Assert.False(turn.gameObject.activeInHierarchy);
        var before = h.character.cells.Snapshot();
        h.Keys("Shift+T");
        Assert.Equal(before.Cast<Color>(), h.character.cells.Snapshot().Cast<Color>());

        h.DragOnSheet((30, 49), (28, 51));
        h.Step();
        Assert.True(turn.gameObject.activeInHierarchy);
    }

    /// <summary>Delete on a rectangle of the body's front, inner or clothing, mirrored or not: the body's front is its own mirror, column x with 47 − x.</summary>
    public static TheoryData<string, int, bool> Clears => new()
    {
        { "inner", 32, false },
        { "inner", 32, true },
        { "clothing", 16, false },
        { "clothing", 16, true },
    };

    [Theory]
    [MemberData(nameof(Clears))]
    public void DeleteClearsTheSelectionAsTheEraserDoesOnItsLayerAndOnTheMirrorWithMirroringOn(string layer, int frontY, bool mirror)
    {
        var h = Selecting(textureView: true);
        if (mirror) h.Keys("M");
        h.DragOnSheet((20, frontY + 3), (21, frontY + 4));
        var before = h.character.cells.Snapshot();
        h.Keys("Delete");

        var cleared = Rect(20, frontY + 3, 2, 2);
        if (mirror) cleared.UnionWith(cleared.Select(t => (47 - t.Item1, t.Item2)).ToList());
        Assert.Equal(cleared, TextureViewDriver.Changed(before, h.character.cells.Snapshot()));
        var expected = layer == "inner" ? Erased : Color.Clear;
        Assert.All(cleared, t => Assert.Equal(expected, h.character.cells.Get(t.Item1, t.Item2)));
        Assert.Equal(Selection.ClearLabel, h.History().last);
    }

    public static TheoryData<int, bool> Layers => new()
    {
        { 0, true }, // as drawn: both layers
        { 1, false }, // the inner layer
        { 2, true }, // the clothing
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void CtrlASelectsTheWholeLayerToPaintAndCtrlDDropsIt(int presses, bool clothing)
    {
        var h = Selecting();
        for (int k = 0; k < presses; k++) h.Keys("P");
        h.Keys("Ctrl+A");
        var cells = h.character.cells;
        var expected = Rect(0, 0, 64, 64).Where(t => cells.FaceAt(t.Item1, t.Item2) is { } f && (presses == 0 || f.isClothing == clothing)).ToHashSet();
        Assert.Equal(expected, h.Selected());
        h.Keys("Ctrl+D");
        Assert.Empty(h.Selected());
    }

    [Fact]
    public void EscapeDropsTheFloatingPieceThenTheSelectionThenAsksToLeave()
    {
        var clipboard = new SharedClipboard();
        var h = Selecting(textureView: true, clipboard: clipboard);
        h.DragOnSheet((9, 49), (11, 51));
        h.Keys("Ctrl+C");
        h.DragOnSheet((24, 36), (25, 37));
        var before = h.character.cells.Snapshot();
        h.host.MoveMouse(h.PointOnView(27, 52));
        h.Keys("Ctrl+V");
        Assert.True(h.Selection().isFloating);
        Assert.NotEqual(before.Cast<Color>(), h.character.cells.Snapshot().Cast<Color>());

        h.Keys("Escape");
        Assert.False(h.Selection().isFloating);
        Assert.Equal(before.Cast<Color>(), h.character.cells.Snapshot().Cast<Color>());
        Assert.Equal(Rect(24, 36, 2, 2), h.Selected());
        Assert.False(h.editor.view.masterCavas.exitPopup.activeSelf);

        h.Keys("Escape");
        Assert.Empty(h.Selected());
        Assert.False(h.editor.view.masterCavas.exitPopup.activeSelf);
        h.Keys("Escape");
        Assert.True(h.editor.view.masterCavas.exitPopup.activeSelf);
    }

    [Fact]
    public void AStrokeOrAnUndoWhileAPieceFloatsPlacesItOrTakesItBack()
    {
        var h = Selecting(textureView: true, clipboard: new SharedClipboard());
        h.DragOnSheet((9, 49), (11, 51));
        h.Keys("Ctrl+C");
        h.host.MoveMouse(h.PointOnView(27, 52));
        var before = h.character.cells.Snapshot();
        h.Keys("Ctrl+V");
        var pasted = h.Selected();
        var steps = h.History().count;
        // The pencil inside the piece: it is placed first, then painted on.
        h.Keys("B");
        h.StrokeOnView(new[] { pasted.First() });
        Assert.Equal((steps + 2, ToolTable.Pencil.name), h.History());
        h.Keys("Ctrl+Z");
        Assert.Equal((steps + 1, Selection.PasteLabel), h.History());

        // An undo while a piece floats takes the piece back alone.
        h.Keys("Ctrl+Z");
        Assert.Equal(before.Cast<Color>(), h.character.cells.Snapshot().Cast<Color>());
        h.Keys("Ctrl+V");
        Assert.True(h.Selection().isFloating);
        h.Keys("Ctrl+Z");
        Assert.False(h.Selection().isFloating);
        Assert.Equal(steps, h.History().count);
        Assert.Equal(before.Cast<Color>(), h.character.cells.Snapshot().Cast<Color>());
    }

    [Fact]
    public void TheDashedOutlineRunsRoundTheSelectionOnTheModelAndOnTheSheetAndMoves()
    {
        var h = Selecting(textureView: true);
        h.DragOnSheet((9, 49), (11, 50));
        h.Step();
        var outline = h.world.FindObjectOfType<SelectionOutline>()!;
        // 3 by 2 texels: ten edges round it.
        Assert.Equal(10, outline.EdgeCount);
        var mesh = outline.GetComponent<MeshRenderer>()!.sharedMesh!;
        var colours = mesh.colors;

        var picture = h.View().view.pictureRect;
        var box = SheetView.ScreenRectOf(picture, 9, 49, 3, 2);
        var light = h.host.HeadlessRenderer.Fills.Where(f => f.colour == SelectionDashes.Light).Select(f => f.bounds).ToList();
        Assert.NotEmpty(light);
        Assert.All(light, r => Assert.True(r.x >= box.x - 3 && r.xMax <= box.xMax + 3 && r.y >= box.y - 3 && r.yMax <= box.yMax + 3, $"a dash at {r} is not on the outline {box}"));

        // A step of the dashes later the light and dark parts have moved on.
        h.host.Step(h.world, 1, 1f / SelectionDashes.StepsPerSecond);
        h.Step();
        Assert.NotEqual(colours, outline.GetComponent<MeshRenderer>()!.sharedMesh!.colors);

        h.Keys("Ctrl+D");
        h.Step();
        Assert.Equal(0, outline.EdgeCount);
        Assert.DoesNotContain(h.host.HeadlessRenderer.Fills, f => f.colour == SelectionDashes.Light);
    }

    /// <summary>Every chord of the key tables, with the modifiers it needs.</summary>
    private static IEnumerable<(string command, KeyCode key, bool ctrl, bool shift)> Chords()
    {
        var commands = typeof(CommandTable).GetFields().Where(f => f.IsStatic)
            .SelectMany(f => f.GetValue(null) switch { Command c => [c], Command[] many => many, _ => Array.Empty<Command>() });
        foreach (var c in commands)
            foreach (var chord in c.chords)
                foreach (var key in chord.keys)
                    yield return (c.label, key, chord.ctrl, chord.shift);
        foreach (var mode in ToolTable.Modes) yield return (mode.name, mode.key, false, false);
    }

    [Fact]
    public void TheSelectionsKeysClashWithNoOtherKeyAndTheListOfShortcutsNamesThem()
    {
        var clashes = Chords().GroupBy(c => (c.key, c.ctrl, c.shift)).Where(g => g.Select(c => c.command).Distinct().Count() > 1)
            .Select(g => $"{g.Key}: {string.Join(", ", g.Select(c => c.command))}").ToList();
        Assert.True(clashes.Count == 0, string.Join("\n", clashes));

        var listed = CommandTable.HelpRows.SelectMany(r => r.keys.Split([", ", " / "], StringSplitOptions.None)).ToHashSet();
        foreach (var c in new[] { CommandTable.SelectAll, CommandTable.Deselect, CommandTable.Copy, CommandTable.Cut, CommandTable.Paste, CommandTable.ClearSelection,
                     CommandTable.MoveSelection, CommandTable.FlipHorizontally, CommandTable.FlipVertically, CommandTable.Turn })
            Assert.Contains(c.keyLabel, listed);
        Assert.Contains(ToolTable.Select.keyLabel, listed);
    }
}
