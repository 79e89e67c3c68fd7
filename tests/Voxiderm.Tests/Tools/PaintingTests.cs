using System.Numerics;
using Main.Controller;
using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.Tools;

public class PaintingTests
{
    private static readonly Color Paint = new(1, 0, 0, 1);

    private static EditorHarness Editor(Action<MasterCanvas> mode) => ToolHarness.EditorWith(mode, Paint);

    private static EditorHarness Pencil() => Editor(m => m.ClickButtonPencil());

    public static TheoryData<int, int, int, int, (int, int)[]> Lines => new()
    {
        { 0, 0, 2, 4, new[] { (0, 0), (0, 1), (1, 2), (2, 3), (2, 4) } },
        { 0, 0, 3, 6, new[] { (0, 0), (0, 1), (1, 2), (2, 3), (2, 4), (2, 5), (3, 6) } },
        { 5, 5, 2, 5, new[] { (5, 5), (4, 5), (3, 5), (2, 5) } },
        { 0, 0, 7, 2, new[] { (0, 0), (1, 0), (2, 1), (3, 1), (4, 1), (5, 1), (6, 2), (7, 2) } },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void AFastMoveIsFilledWithALineOnTheFace(int i0, int j0, int i1, int j1, (int, int)[] painted)
    {
        var h = Pencil();
        var face = h.Face("body", false, FaceSide.Front);
        h.Stroke(face.GetPixel(i0, j0), face.GetPixel(i1, j1));
        Assert.Equal(painted.ToHashSet(), face.CellsOf(Paint));
    }

    [Fact]
    public void TheFirstPressPaintsOneCellAndNoLineCrossesASeam()
    {
        var h = Pencil();
        var body = h.Face("body", false, FaceSide.Front);
        var arm = h.Face("leftArm", false, FaceSide.Front);
        h.Press(body.GetPixel(7, 5));
        Assert.Equal(new HashSet<(int, int)> { (7, 5) }, body.CellsOf(Paint));
        h.MoveTo(arm.GetPixel(2, 5));
        h.Release();
        Assert.Equal(new HashSet<(int, int)> { (7, 5) }, body.CellsOf(Paint));
        Assert.Equal(new HashSet<(int, int)> { (2, 5) }, arm.CellsOf(Paint));
    }

    [Fact]
    public void NothingIsPaintedThroughControls()
    {
        var h = Pencil();
        var body = h.Face("body", false, FaceSide.Front);
        var toolbar = h.editor.view.masterCavas.buttonPencil.gameObject.GetComponent<RectLayout>()!.screenRect.center;
        // A press on a toolbar button, dragged onto the model, paints nothing while over the control...
        h.host.MoveMouse(toolbar);
        h.Step();
        h.host.Press();
        h.Step();
        Assert.Empty(h.world.FindObjectsOfType<Pixel>().Where(p => p.GetColor() == Paint));
        h.host.Release();
        h.Step();
    }

    [Fact]
    public void NothingIsPaintedWhileABlockingPanelIsOpen()
    {
        var h = Pencil();
        var panel = h.editor.view.newCharacter.gameObject;
        panel.SetActive(true);
        // Let the panel's backdrop take no hits, so only the blocking rule stands in the way.
        foreach (var g in panel.GetComponentsInChildren<Graphic>()) g.raycastTarget = false;
        var body = h.Face("body", false, FaceSide.Front);
        h.Stroke(body.GetPixel(3, 3), body.GetPixel(4, 4));
        Assert.Empty(body.CellsOf(Paint));
    }

    [Fact]
    public void AReleaseOverAControlEndsTheStroke()
    {
        var h = Pencil();
        var body = h.Face("body", false, FaceSide.Front);
        h.Press(body.GetPixel(0, 0));
        h.host.MoveMouse(h.editor.view.masterCavas.buttonPencil.gameObject.GetComponent<RectLayout>()!.screenRect.center);
        h.Step();
        h.Release();
        h.Press(body.GetPixel(2, 4));
        h.Release();
        // The next press is a stroke of its own: no line from the last cell of the one let go over the button.
        Assert.Equal(new HashSet<(int, int)> { (0, 0), (2, 4) }, body.CellsOf(Paint));
        h.editor.controller.undoRedo.Undo();
        Assert.Equal(new HashSet<(int, int)> { (0, 0) }, body.CellsOf(Paint));
    }

    [Fact]
    public void TheBucketFillsTheFacesItIsDraggedAcross()
    {
        var h = Editor(m => m.ClickButtonBucket());
        var front = h.Face("head", false, FaceSide.Front);
        var top = h.Face("head", false, FaceSide.Top);
        var before = top.GetPixelColor(0, 0);
        h.Stroke(front.GetPixel(4, 4));
        Assert.Equal(64, front.CellsOf(Paint).Count);
        Assert.Equal(before, top.GetPixelColor(0, 0));

        h.Stroke(h.Face("body", false, FaceSide.Front).GetPixel(4, 6), h.Face("leftArm", false, FaceSide.Front).GetPixel(2, 6), h.Face("leftLeg", false, FaceSide.Front).GetPixel(1, 6));
        Assert.Equal(96, h.Face("body", false, FaceSide.Front).CellsOf(Paint).Count);
        Assert.Equal(48, h.Face("leftArm", false, FaceSide.Front).CellsOf(Paint).Count);
        Assert.Equal(48, h.Face("leftLeg", false, FaceSide.Front).CellsOf(Paint).Count);
    }

    [Fact]
    public void TheEraserWhitensInsideAndHidesClothing()
    {
        var h = Editor(m => m.ClickButtonEraser());
        var body = h.Face("body", false, FaceSide.Front);
        h.Stroke(body.GetPixel(2, 2));
        Assert.Equal(Color.White, body.GetPixelColor(2, 2));

        h.editor.controller.clothing.ToggleClothing();
        var cloth = h.Face("body", true, FaceSide.Front);
        cloth.SetPixelColor(5, 5, Color.Black);
        h.Stroke(cloth.GetPixel(5, 5));
        Assert.Equal(Color.Clear, cloth.GetPixelColor(5, 5));
        Assert.False(cloth.GetPixel(5, 5).IsRendered);

        // The tutorial tells both outcomes.
        string line = TutorialBuilder.TutorialTools.Single(t => t.name.StartsWith("Eraser")).line;
        Assert.Contains("See-through on the clothing", line);
        Assert.Contains("opaque white on the inner layer", line);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 0f, 1f)]        // nothing there: opaque black
    [InlineData(0.2f, 0.4f, 0.6f, 0.5f, 0.2f, 0.4f, 0.6f, 0.5f)]
    [InlineData(1f, 0.5f, 0f, 1f, 1f, 0.5f, 0f, 1f)]
    public void TheDropperTakesTheCellsColourAndShowsItAtOnce(float r, float g, float b, float a, float er, float eg, float eb, float ea)
    {
        var h = Editor(m => m.ClickButtonDropper());
        // The clothing layer chosen (and so shown): an empty clothing cell is then the one picked.
        h.editor.controller.edits.SetLayer(PaintLayer.Clothing);
        var cloth = h.Face("body", true, FaceSide.Front);
        cloth.SetPixelColor(4, 6, new Color(r, g, b, a));
        h.Press(cloth.GetPixel(4, 6));
        var expected = new Color(er, eg, eb, ea);
        Assert.Equal(expected, h.editor.controller.color.currentColor);
        Assert.Equal(expected, h.editor.view.masterCavas.buttonColor.gameObject.GetComponent<Image>()!.color);
        Assert.Equal(expected, h.editor.view.colorPickerNew.currentColor);
        h.Release();
    }

    [Fact]
    public void HistoryTakesABaselineAndOneSnapshotPerStroke()
    {
        var h = Pencil();
        var undo = h.editor.controller.undoRedo;
        var body = h.Face("body", false, FaceSide.Front);
        var original = body.GetPixelColor(1, 1);
        h.Stroke(body.GetPixel(1, 1), body.GetPixel(3, 1));
        Assert.Equal(2, undo.UndoCount);

        undo.Undo();
        Assert.Empty(body.CellsOf(Paint));          // the first painted cell goes too
        Assert.Equal(original, body.GetPixelColor(1, 1));
        Assert.Equal(1, undo.UndoCount);
        undo.Undo();
        Assert.Equal(1, undo.UndoCount);

        undo.Redo();
        Assert.Equal(3, body.CellsOf(Paint).Count);
        Assert.Equal(0, undo.RedoCount);
    }

    [Fact]
    public void AnEmptyTapKeepsRedoAndASameColourStrokeAddsNothing()
    {
        var h = Pencil();
        var undo = h.editor.controller.undoRedo;
        var body = h.Face("body", false, FaceSide.Front);
        h.Stroke(body.GetPixel(1, 1));
        undo.Undo();
        Assert.Equal(1, undo.RedoCount);
        h.host.MoveMouse(new Vector2(1100, 650)); // background
        h.Step();
        h.host.Press(); h.Step(); h.host.Release(); h.Step();
        // Nothing was kept, so what redo holds stays; the next kept step empties it.
        Assert.Equal(1, undo.RedoCount);
        Assert.Equal(1, undo.UndoCount);

        h.Stroke(body.GetPixel(1, 1));
        Assert.Equal(2, undo.UndoCount);
        Assert.Equal(0, undo.RedoCount);
        h.Stroke(body.GetPixel(1, 1));
        Assert.Equal(2, undo.UndoCount);
    }

    [Fact]
    public void UndoBringsBackAnErasedClothingCellAndTheDropperLeavesRedoAlone()
    {
        var h = Editor(m => m.ClickButtonEraser());
        var undo = h.editor.controller.undoRedo;
        h.editor.controller.clothing.ToggleClothing();
        var cloth = h.Face("body", true, FaceSide.Front);
        cloth.SetPixelColor(5, 5, Color.Black);
        h.Stroke(cloth.GetPixel(5, 5));
        Assert.False(cloth.GetPixel(5, 5).IsRendered);
        undo.Undo();
        Assert.Equal(Color.Black, cloth.GetPixelColor(5, 5));
        Assert.True(cloth.GetPixel(5, 5).IsRendered);
        Assert.Equal(1, undo.RedoCount);

        h.editor.view.masterCavas.ClickButtonDropper();
        h.Stroke(cloth.GetPixel(5, 5));
        Assert.Equal(1, undo.RedoCount);
    }

    [Fact]
    public void UndoRestoresTheCellsOfAHiddenPartToo()
    {
        var h = Editor(m => m.ClickButtonBucket());
        var undo = h.editor.controller.undoRedo;
        var arm = h.Face("leftArm", false, FaceSide.Front);
        var before = arm.GetPixelColor(1, 1);
        h.Stroke(arm.GetPixel(1, 1));
        Assert.Equal(Paint, arm.GetPixelColor(1, 1));
        h.character.leftArm.gameObject.SetActive(false);
        h.Stroke(h.Face("body", false, FaceSide.Front).GetPixel(2, 2));
        undo.Undo();
        undo.Undo();
        Assert.Equal(before, arm.GetPixelColor(1, 1));
        h.character.leftArm.gameObject.SetActive(true);
        Assert.True(arm.GetPixel(1, 1).IsRendered);
    }

    [Fact]
    public void QuickKeyTapsUndoAndRedo()
    {
        var h = Pencil();
        var body = h.Face("body", false, FaceSide.Front);
        h.Stroke(body.GetPixel(1, 1));
        h.host.Tap(KeyCode.LeftControl, KeyCode.Z);
        h.Step();
        Assert.Empty(body.CellsOf(Paint));
        h.host.Tap(KeyCode.LeftControl, KeyCode.LeftShift, KeyCode.Z);
        h.Step();
        Assert.Single(body.CellsOf(Paint));
    }

    [Fact]
    public void ClickingUndoOnTheToolbarTakesNoSnapshot()
    {
        var h = Pencil();
        var undo = h.editor.controller.undoRedo;
        var body = h.Face("body", false, FaceSide.Front);
        h.Stroke(body.GetPixel(1, 1));
        h.Click(h.editor.view.masterCavas.buttonUndo);
        Assert.Equal(1, undo.UndoCount);
        Assert.Equal(1, undo.RedoCount);
        h.Click(h.editor.view.masterCavas.buttonRedo);
        Assert.Equal(2, undo.UndoCount);
        Assert.Single(body.CellsOf(Paint));
    }
}

public class CellHighlightTests
{
    [Fact]
    public void TheCellUnderThePointerIsOutlinedOnlyWhileAToolWouldActOnIt()
    {
        var h = new EditorHarness();
        var highlight = h.world.FindObjectOfType<CellHighlight>()!;
        var outline = highlight.GetComponent<MeshRenderer>()!;
        var cell = h.Face("body", false, FaceSide.Front).GetPixel(3, 4);

        h.host.MoveMouse(h.ScreenOf(cell));
        h.Step();
        Assert.False(outline.enabled);                // orbit mode: nothing to act on

        h.editor.view.masterCavas.ClickButtonPencil();
        h.Step();
        Assert.Same(cell, highlight.target);
        Assert.True(outline.enabled);
        // The outline sits on the cell, in front of it as the camera sees it.
        var cam = h.editor.camera.transform;
        Assert.True(Vector3.Distance(highlight.transform.Position, cell.transform.Position) < 0.05f);
        Assert.True(Vector3.Dot(highlight.transform.Position - cell.transform.Position, cam.Forward) < 0);

        h.host.MoveMouse(h.editor.view.masterCavas.buttonPencil.gameObject.GetComponent<RectLayout>()!.screenRect.center);
        h.Step();
        Assert.False(outline.enabled);
        Assert.Null(highlight.target);
    }
}
