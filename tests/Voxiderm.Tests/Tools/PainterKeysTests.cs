using System.Numerics;
using Main.Controller;
using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Tests.Editor;
using Voxiderm.Tests.Shell;

namespace Voxiderm.Tests.Tools;

/// <summary>Space held: a left drag moves the view (the model, or the sheet over the texture view) with a hand pointer, and never paints.</summary>
public class SpacePanTests
{
    public static TheoryData<string, bool> Cases()
    {
        var data = new TheoryData<string, bool>();
        foreach (var tool in ToolTable.Modes)
            foreach (bool onSheet in new[] { false, true })
                data.Add(tool.label, onSheet);
        return data;
    }

    private static Vector2 ScreenOfCentre(EditorHarness h)
    {
        var s = h.editor.camera.WorldToScreenPoint(h.character.transform.Position);
        return new Vector2(s.X, s.Y);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ALeftDragWithSpaceHeldMovesTheViewWithAHandAndChangesNothingElse(string tool, bool onSheet)
    {
        var h = new EditorHarness();
        if (onSheet) h.ShowTextureView();
        h.editor.view.masterCavas.SwitchMode(ToolTable.Modes.Single(m => m.label == tool));
        var colour = h.editor.controller.color;
        colour.UpdateCurrentColor(new Color(1, 0, 1, 1));
        h.Step();
        var sheet = h.View().view;
        // On the sheet, zoomed in so that the picture can move; on the model, over its body.
        var from = onSheet ? sheet.viewport.center : new Vector2(640, 400);
        for (int k = 0; onSheet && k < 4; k++)
        {
            h.host.MoveMouse(from);
            h.host.Scroll(1);
            h.Step();
        }
        var delta = new Vector2(-60, 40);
        var texel = sheet.TexelAt(from);
        var centre = ScreenOfCentre(h);
        var camera = h.editor.controller.camera;
        float yaw = camera.Yaw;
        var skin = h.character.CurrentPixelColors();
        var paint = colour.currentColor;
        int steps = h.editor.controller.undoRedo.UndoCount;

        h.host.MoveMouse(from);
        h.Step();
        Assert.Equal(PointerShape.Arrow, h.host.pointerShape);
        h.host.KeyDown(KeyCode.Space);
        h.Step();
        Assert.Equal(PointerShape.Hand, h.host.pointerShape);
        h.host.Press();
        h.Step();
        for (int k = 1; k <= 4; k++)
        {
            h.host.MoveMouse(from + delta * k / 4);
            h.Step();
        }
        Assert.Equal(PointerShape.Hand, h.host.pointerShape);
        h.host.Release();
        h.Step();
        h.host.KeyUp(KeyCode.Space);
        h.Step();
        Assert.Equal(PointerShape.Arrow, h.host.pointerShape);

        Assert.Equal(skin, h.character.CurrentPixelColors());
        Assert.Equal(paint, colour.currentColor);
        Assert.Equal(steps, h.editor.controller.undoRedo.UndoCount);
        Assert.Equal(yaw, camera.Yaw);
        if (onSheet)
        {
            // The picture moved with the pointer; the model did not.
            Assert.Equal(texel, sheet.TexelAt(from + delta));
            Assert.Equal(Vector2.Zero, camera.Pan);
        }
        else Assert.True(Vector2.Distance(centre + delta, ScreenOfCentre(h)) < 0.01f, $"the centre is at {ScreenOfCentre(h)}");
    }
}

/// <summary>[ and ] change the brush size from 1 to 8; the noise brush's amount is on Shift with the same keys.</summary>
public class BracketKeyTests
{
    public static TheoryData<string, int, string> Presses => new()
    {
        // what is typed (Shift+ holds Shift while the character Shift gives is typed), the brush size and the noise amount after
        { "]", 2, "8%" },
        { "] ] ] ] ] ] ] ] ] ]", 8, "8%" },
        { "[ [", 1, "8%" },
        { "] ] ] [", 3, "8%" },
        { "Shift+} Shift+}", 1, "12%" },
        { "Shift+{", 1, "6%" },
        { "] Shift+{ ]", 3, "6%" },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void TheBracketsSizeTheBrushWithinOneToEightAndWithShiftTheNoise(string typed, int size, string noise)
    {
        var h = new EditorHarness();
        h.Keys("N");
        foreach (var press in typed.Split(' '))
        {
            bool shift = press.StartsWith("Shift+", StringComparison.Ordinal);
            if (shift) h.host.KeyDown(KeyCode.LeftShift);
            h.host.Type(press[^1..]);
            h.Step();
            if (shift) h.host.KeyUp(KeyCode.LeftShift);
            h.Step();
        }
        var m = h.editor.view.masterCavas;
        Assert.Equal(size, h.editor.controller.edits.brushSize);
        Assert.Equal($"{size}×{size}", m.BrushSizeLabel(ToolTable.Noise).text);
        Assert.Equal(noise, m.noiseAmount.text);
    }

    [Fact]
    public void TheLargestBrushPaintsEightByEightAndIsFramedOnEveryFaceItMeetsOnTheSheet()
    {
        var h = ToolHarness.EditorWith(m => m.ClickButtonPencil(), new Color(0.8f, 0.2f, 0.3f, 1));
        h.Load(EditorHarness.Filled(new Color32(40, 90, 160, 255)));
        h.ShowTextureView();
        for (int k = 0; k < 9; k++)
        {
            h.host.Type("]");
            h.Step();
        }
        // Image texel (28, 20), the body's left side, where its top, bottom, front, left and back meet within the square.
        var at = h.PointOnView(28, 63 - 20);
        h.host.MoveMouse(at);
        h.Step();
        h.Step();
        var frames = h.world.FindObjectOfType<CellHighlight>()!.transform.parent!.Children
            .Where(t => t.gameObject.name.StartsWith("Cell Highlight", StringComparison.Ordinal))
            .Count(t => t.gameObject.GetComponent<MeshRenderer>()!.enabled);
        Assert.Equal(5, frames);

        var before = h.character.CurrentPixelColors();
        h.ClickAt(at);
        var square = Enumerable.Range(25, 8).SelectMany(u => Enumerable.Range(16, 8).Select(v => (u, 63 - v))).ToHashSet();
        Assert.Equal(square, TextureViewDriver.Changed(before, h.character.CurrentPixelColors()));
    }
}

/// <summary>With Shift held, the pencil, the eraser and the noise brush show the line a click would draw, and change nothing until then.</summary>
public class LinePreviewTests
{
    private static readonly Color Paint = new(0.8f, 0.2f, 0.3f, 1);
    private static readonly Color Ground = Color.FromBytes(40, 90, 160);

    public static TheoryData<string, int, bool, (int, int), (int, int), (int, int)[]> Lines => new()
    {
        // tool, brush size, on the texture view, the image texel painted first, the one pointed at with Shift, the line between (both ends)
        { "pencil", 1, false, (21, 22), (25, 22), new[] { (21, 22), (22, 22), (23, 22), (24, 22), (25, 22) } },
        { "eraser", 1, false, (21, 22), (24, 25), new[] { (21, 22), (22, 23), (23, 24), (24, 25) } },
        { "noise", 1, false, (26, 30), (21, 30), new[] { (21, 30), (22, 30), (23, 30), (24, 30), (25, 30), (26, 30) } },
        // The brush's square round each cell of the line: of 2, the cell and those right of it and above it.
        { "pencil", 2, false, (21, 22), (24, 22), Enumerable.Range(21, 5).SelectMany(u => new[] { (u, 21), (u, 22) }).ToArray() },
        // Across the head's front onto its left side: on the sheet a line crosses the faces.
        { "pencil", 1, true, (14, 10), (18, 10), new[] { (14, 10), (15, 10), (16, 10), (17, 10), (18, 10) } },
        { "eraser", 1, true, (14, 10), (18, 12), new[] { (14, 10), (15, 10), (16, 11), (17, 12), (18, 12) } },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void ShiftShowsTheLineTheClickThenDrawsWithoutChangingTheSkin(string tool, int size, bool onSheet, (int u, int v) first, (int u, int v) then, (int, int)[] line)
    {
        var h = ToolHarness.EditorWith(m => m.SwitchMode(ToolTable.Modes.Single(t => t.label.StartsWith(tool, StringComparison.OrdinalIgnoreCase))), Paint);
        h.Load(EditorHarness.Filled(Ground.ToColor32()));
        if (onSheet) h.ShowTextureView();
        h.Keys($"MainRow{size}");
        var start = h.character.CurrentPixelColors();
        var cells = h.character.cells;
        Vector2 At((int u, int v) p) => onSheet ? h.PointOnView(p.u, 63 - p.v) : h.ScreenOf(cells.CellAt(p.u, 63 - p.v)!);
        var expected = line.Select(p => (p.Item1, 63 - p.Item2)).ToHashSet();
        h.ClickAt(At(first));
        // Before Shift, nothing is shown.
        h.host.MoveMouse(At(then));
        h.Step();
        Assert.False(cells.Previewing);

        var before = h.character.CurrentPixelColors();
        h.host.KeyDown(KeyCode.LeftShift);
        h.Step();
        Assert.Equal(expected, cells.PreviewTexels.Select(t => (t.x, t.y)).ToHashSet());
        Assert.Equal(before, h.character.CurrentPixelColors());
        // Each shown as the tool leaves it: the paint colour (the noise brush's before its variation), the eraser's white.
        var shown = tool == "eraser" ? Color.White : Paint;
        Assert.All(expected, t => Assert.Equal(shown, cells.Shown(t.Item1, t.Item2)));
        Assert.All(expected, t => Assert.Equal(shown, cells.CellAt(t.Item1, t.Item2)!.GetComponent<MeshRenderer>()!.mesh!.ColorAt(0)));

        // Let go of Shift, it goes (Shift let go counts for the frame that sees it go); held again, the click draws what it showed.
        h.host.KeyUp(KeyCode.LeftShift);
        h.Step(2);
        Assert.False(cells.Previewing);
        Assert.All(expected, t => Assert.Equal(cells.Get(t.Item1, t.Item2), cells.CellAt(t.Item1, t.Item2)!.GetComponent<MeshRenderer>()!.mesh!.ColorAt(0)));
        h.host.KeyDown(KeyCode.LeftShift);
        h.Step();
        h.host.Press();
        h.Step();
        h.host.Release();
        h.Step();
        h.host.KeyUp(KeyCode.LeftShift);
        h.Step();
        // With the first click's cells, which the line begins on.
        Assert.Equal(expected, TextureViewDriver.Changed(start, h.character.CurrentPixelColors()));
    }
}

/// <summary>Alpha lock: the painting tools change only texels that are not see-through already; the dropper still picks.</summary>
public class AlphaLockTests
{
    private static readonly Color Paint = new(0.8f, 0.2f, 0.3f, 1);
    private static readonly Color Opaque = Color.FromBytes(40, 90, 160), Half = new(0.2f, 0.7f, 0.4f, 0.5f);

    public static TheoryData<string, bool> Cases()
    {
        var data = new TheoryData<string, bool>();
        foreach (var tool in new[] { "pencil", "eraser", "noise", "fill" })
            foreach (bool clothing in new[] { false, true })
                data.Add(tool, clothing);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void WithAlphaLockOnlyTheCellsThatAreNotSeeThroughChange(string tool, bool clothing)
    {
        var h = ToolHarness.EditorWith(m => m.SwitchMode(tool switch
        {
            "pencil" => ToolTable.Pencil, "eraser" => ToolTable.Eraser, "noise" => ToolTable.Noise, _ => ToolTable.Bucket,
        }), Paint);
        h.ShowTextureView();
        // The body front's row of image texels (20..27, v): transparent, see-through in part and opaque in turn.
        int v = clothing ? 41 : 25, y = 63 - v;
        var cells = h.character.cells;
        Color Before(int u) => (u % 3) switch { 0 => Color.Clear, 1 => Half, _ => Opaque };
        h.character.document.Change("Test", () =>
        {
            for (int u = 20; u < 28; u++) cells.Set(u, y, Before(u));
        });
        h.Keys("Slash");
        Assert.True(h.editor.controller.edits.alphaLock);
        var ring = h.editor.view.masterCavas.buttonAlphaLock;
        Assert.Equal(ring.selectColor, ring.selectorRing.color);

        var row = Enumerable.Range(20, 8).Select(u => (u, y)).ToArray();
        if (tool == "fill") h.ClickAt(h.PointOnView(21, y));
        else h.StrokeOnView(row);

        foreach (var (u, _) in row)
        {
            var now = cells.Get(u, y);
            if (Before(u).a == 0) Assert.Equal(Color.Clear, now);
            else Assert.NotEqual(Before(u), now);
        }

        // Off again, the see-through cells take the paint too.
        h.Keys("Slash");
        Assert.False(h.editor.controller.edits.alphaLock);
        if (tool == "eraser") return;
        if (tool == "fill") h.ClickAt(h.PointOnView(21, y));
        else h.StrokeOnView(row);
        Assert.NotEqual(Color.Clear, cells.Get(21, y));
    }

    [Fact]
    public void TheDropperStillPicksFromASeeThroughCell()
    {
        var h = ToolHarness.EditorWith(m => m.ClickButtonDropper(), Paint);
        h.ShowTextureView();
        h.character.cells.Set(22, 63 - 41, new Color(0.1f, 0.2f, 0.3f, 0f));
        h.Keys("Slash");
        h.ClickAt(h.PointOnView(22, 63 - 41));
        // A cell with no colour to give picks opaque black, as without the lock.
        Assert.Equal(Color.Black, h.editor.controller.color.currentColor);
    }
}

/// <summary>Escape cancels what is under way, in the order of its chain, before it asks whether to leave.</summary>
public class EscapeOrderTests
{
    private static readonly Color Paint = new(0.8f, 0.2f, 0.3f, 1);

    private static void Escape(EditorHarness h)
    {
        h.host.Tap(KeyCode.Escape);
        h.Step();
        h.Step();
    }

    [Fact]
    public void EscapeCancelsAFloatingPasteThenTheShapeBeingDrawnAndOnlyThenAsksToLeave()
    {
        var h = ToolHarness.EditorWith(m => m.ClickButtonShape(), Paint);
        var cells = h.character.cells;
        var asked = new List<string>();
        bool floating = true;
        // A part that joins the chain before the shapes, as a floating paste does.
        h.editor.controller.edits.cancels.Join(CancelChain.Order.FloatingPaste, () =>
        {
            asked.Add("paste");
            bool was = floating;
            floating = false;
            return was;
        });
        var before = h.character.CurrentPixelColors();
        var front = h.Face("body", false, FaceSide.Front);
        h.Press(front.GetPixel(1, 1));
        h.MoveTo(front.GetPixel(5, 6));
        Assert.True(cells.Previewing);

        Escape(h);
        Assert.Equal(new[] { "paste" }, asked);
        Assert.True(cells.Previewing, "the shape went with the paste");
        Assert.False(h.ExitPopup().activeSelf);

        Escape(h);
        Assert.False(cells.Previewing);
        Assert.False(h.ExitPopup().activeSelf);
        // Still held, the shape does not come back, and Escape asks nothing during the press.
        h.MoveTo(front.GetPixel(6, 7));
        Assert.False(cells.Previewing);
        Escape(h);
        Assert.False(h.ExitPopup().activeSelf);
        h.Release();
        Assert.Equal(before, h.character.CurrentPixelColors());
        Assert.NotEqual("Rectangle", h.editor.controller.undoRedo.History.nextUndo);

        Escape(h);
        Assert.True(h.ExitPopup().activeSelf);
    }

    [Fact]
    public void EscapeHidesTheLinePreviewUntilShiftIsPressedAgainAndThenAsksToLeave()
    {
        var h = ToolHarness.EditorWith(m => m.ClickButtonPencil(), Paint);
        var cells = h.character.cells;
        var front = h.Face("body", false, FaceSide.Front);
        h.Stroke(front.GetPixel(1, 1));
        h.MoveTo(front.GetPixel(5, 6));
        h.host.KeyDown(KeyCode.LeftShift);
        h.Step();
        Assert.True(cells.Previewing);

        Escape(h);
        Assert.False(cells.Previewing);
        Assert.False(h.ExitPopup().activeSelf);
        h.MoveTo(front.GetPixel(6, 6));
        Assert.False(cells.Previewing);
        Escape(h);
        Assert.True(h.ExitPopup().activeSelf);
        h.Keys("Escape");
        Assert.False(h.ExitPopup().activeSelf);

        h.host.KeyUp(KeyCode.LeftShift);
        h.Step(2);
        h.host.KeyDown(KeyCode.LeftShift);
        h.Step();
        Assert.True(cells.Previewing);
        h.host.KeyUp(KeyCode.LeftShift);
        h.Step();
    }
}

/// <summary>Ctrl+Q leaves the app, as the window's close request does, from the editor and over its dialogs.</summary>
public class QuitKeyTests
{
    [Theory]
    [InlineData("nothing")]
    [InlineData("new skin")]
    [InlineData("help")]
    public void CtrlQAsksTheFrameLoopToEnd(string open)
    {
        var h = new EditorHarness();
        if (open != "nothing") h.Open(open);
        Assert.False(h.world.QuitRequested);
        h.Keys("Q");
        Assert.False(h.world.QuitRequested);
        h.Keys("Ctrl+Q");
        Assert.True(h.world.QuitRequested);
    }
}
