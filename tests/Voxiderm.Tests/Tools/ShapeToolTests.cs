using System.Numerics;
using Main.Controller;
using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.Tools;

/// <summary>The rectangle and the ellipse: dragged from corner to corner, shown while held, drawn at the release as one step.</summary>
public class ShapeToolTests
{
    private static readonly Color Paint = new(0.8f, 0.2f, 0.3f, 1);
    private static readonly Color Ground = Color.FromBytes(40, 90, 160);

    /// <summary>Texel of image texel (u, v), v counted from the top as the skin file has it.</summary>
    private static (int x, int y) T(int u, int v) => (u, 63 - v);

    private static (int, int)[] Box(int u0, int u1, int v0, int v1) =>
        Enumerable.Range(u0, u1 - u0 + 1).SelectMany(u => Enumerable.Range(v0, v1 - v0 + 1).Select(v => (u, v))).ToArray();

    /// <summary>The texels of the box that lie on its edge.</summary>
    private static (int, int)[] Border(int u0, int u1, int v0, int v1) =>
        Box(u0, u1, v0, v1).Where(p => p.Item1 == u0 || p.Item1 == u1 || p.Item2 == v0 || p.Item2 == v1).ToArray();

    /// <summary>An editor on a skin of one colour with the shape tool chosen by its key, as <paramref name="kind"/> and <paramref name="filled"/>.</summary>
    private static EditorHarness Editor(ShapeKind kind, bool filled, bool onSheet)
    {
        var h = ToolHarness.EditorWith(m => { }, Paint);
        h.Load(EditorHarness.Filled(Ground.ToColor32()));
        h.Keys(kind == ShapeKind.Ellipse ? "Shift+U" : "U");
        Assert.Same(h.editor.controller.shape, ToolTable.Active(h.editor.controller.tools)!.controller(h.editor.controller.tools));
        Assert.Equal(kind, h.editor.controller.shape.kind);
        if (filled) h.Click(h.editor.view.masterCavas.buttonShapeFill);
        Assert.Equal(filled, h.editor.controller.shape.filled);
        if (onSheet) h.ShowTextureView();
        return h;
    }

    private static Vector2 At(EditorHarness h, bool onSheet, (int u, int v) p)
    {
        var t = T(p.u, p.v);
        return onSheet ? h.PointOnView(t.x, t.y) : h.ScreenOf(h.character.cells.CellAt(t.x, t.y)!);
    }

    public static TheoryData<string, ShapeKind, bool, bool, bool, (int, int), (int, int), (int, int)[]> Shapes => new()
    {
        // what, shape, filled, Shift held, on the texture view, the image texels pressed and let go at, those drawn
        { "outlined rectangle", ShapeKind.Rectangle, false, false, false, (21, 22), (24, 24), Border(21, 24, 22, 24) },
        { "filled rectangle", ShapeKind.Rectangle, true, false, false, (24, 24), (21, 22), Box(21, 24, 22, 24) },
        // Shift: the longer side both ways, toward the pointer.
        { "square", ShapeKind.Rectangle, false, true, false, (21, 22), (24, 23), Border(21, 24, 22, 25) },
        { "filled ellipse", ShapeKind.Ellipse, true, false, false, (21, 22), (25, 26),
            new[] { (22, 22), (23, 22), (24, 22), (22, 26), (23, 26), (24, 26) }.Concat(Box(21, 25, 23, 25)).ToArray() },
        { "outlined ellipse", ShapeKind.Ellipse, false, false, false, (21, 22), (25, 26),
            new[] { (22, 22), (23, 22), (24, 22), (22, 26), (23, 26), (24, 26), (21, 23), (21, 24), (21, 25), (25, 23), (25, 24), (25, 25) } },
        { "circle", ShapeKind.Ellipse, false, true, false, (21, 22), (25, 24),
            new[] { (22, 22), (23, 22), (24, 22), (22, 26), (23, 26), (24, 26), (21, 23), (21, 24), (21, 25), (25, 23), (25, 24), (25, 25) } },
        // Three by three, the smallest circle: a plus, not a square.
        { "small filled ellipse", ShapeKind.Ellipse, true, false, false, (21, 22), (23, 24), new[] { (22, 22), (21, 23), (22, 23), (23, 23), (22, 24) } },
        // On the sheet across the body's right side and front.
        { "rectangle on the sheet", ShapeKind.Rectangle, true, false, true, (18, 22), (22, 24), Box(18, 22, 22, 24) },
        // From the head's back onto the hat beside it: only the faces of the layer it began on.
        { "kept to its layer on the sheet", ShapeKind.Rectangle, true, false, true, (30, 10), (34, 12), Box(30, 31, 10, 12) },
        { "ellipse on the sheet", ShapeKind.Ellipse, false, false, true, (17, 22), (21, 26),
            new[] { (18, 22), (19, 22), (20, 22), (18, 26), (19, 26), (20, 26), (17, 23), (17, 24), (17, 25), (21, 23), (21, 24), (21, 25) } },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ADragDrawsTheShapeAtTheReleaseAsOneStepAndShowsItMeanwhileWithoutChangingTheSkin(
        string what, ShapeKind kind, bool filled, bool shift, bool onSheet, (int u, int v) from, (int u, int v) to, (int, int)[] drawn)
    {
        var h = Editor(kind, filled, onSheet);
        var expected = drawn.Select(p => T(p.Item1, p.Item2)).ToHashSet();
        var before = h.character.CurrentPixelColors();
        var cells = h.character.cells;
        var history = h.editor.controller.undoRedo;
        int steps = history.UndoCount;
        if (shift) h.host.KeyDown(KeyCode.LeftShift);
        h.host.MoveMouse(At(h, onSheet, from));
        h.Step();
        h.host.Press();
        h.Step();
        h.host.MoveMouse(Vector2.Lerp(At(h, onSheet, from), At(h, onSheet, to), 0.5f));
        h.Step();
        h.host.MoveMouse(At(h, onSheet, to));
        h.Step();

        // Held: the shape is shown on the model and the sheet, and nothing of the skin has changed.
        Assert.Equal(before, h.character.CurrentPixelColors());
        Assert.Equal(expected, cells.PreviewTexels.Select(t => (t.x, t.y)).ToHashSet());
        var (x, y) = expected.First();
        Assert.Equal(Ground, cells.Get(x, y));
        Assert.Equal(Paint, cells.CellAt(x, y)!.GetComponent<MeshRenderer>()!.mesh!.ColorAt(0));
        if (onSheet) Assert.Equal(Paint.ToColor32(), h.View().sheet.TexelColour(x, y));

        h.host.Release();
        h.Step();
        if (shift) h.host.KeyUp(KeyCode.LeftShift);
        h.Step();

        Assert.False(cells.Previewing, what);
        Assert.Equal(expected, TextureViewDriver.Changed(before, h.character.CurrentPixelColors()));
        Assert.All(expected, t => Assert.Equal(Paint, cells.Get(t.Item1, t.Item2)));
        Assert.Equal(steps + 1, history.UndoCount);
        Assert.Equal(kind == ShapeKind.Rectangle ? "Rectangle" : "Ellipse", history.History.nextUndo);
        history.Undo();
        Assert.Equal(before, h.character.CurrentPixelColors());
    }

    [Fact]
    public void OnTheModelTheShapeKeepsToTheFaceItBeganOn()
    {
        var h = Editor(ShapeKind.Rectangle, filled: true, onSheet: false);
        var before = h.character.CurrentPixelColors();
        // From the body front's top left corner past its top edge onto the head's bottom: the corner stays on the front.
        h.StrokeAt(At(h, false, (21, 22)), At(h, false, (23, 21)), At(h, false, (23, 20)), h.ScreenOf(h.Face("head", false, FaceSide.Front).GetPixel(3, 1)));
        Assert.Equal(Box(21, 23, 20, 22).Select(p => T(p.Item1, p.Item2)).ToHashSet(), TextureViewDriver.Changed(before, h.character.CurrentPixelColors()));
    }

    [Fact]
    public void TheFillingsToggleIsThereOnlyWhileTheShapeToolIs()
    {
        var h = new EditorHarness();
        h.Step(2);
        SceneObject Backing()
        {
            var o = h.editor.view.masterCavas.state.shapeFill.transform;
            while (o.gameObject.name != "Button Shape Fill Backing") o = o.parent!;
            return o.gameObject;
        }
        Assert.False(Backing().activeInHierarchy, "the toggle shows at the start, on the orbit tool");
        h.Keys("U");
        h.Step();
        Assert.True(Backing().activeInHierarchy, "the toggle does not show with the shape tool");
        h.Keys("B");
        h.Step();
        Assert.False(Backing().activeInHierarchy, "the toggle stays with the pencil");
    }

    [Fact]
    public void ShiftUSwitchesTheShapeAndTheButtonShowsItAndTheToggleBesideItShowsTheFilling()
    {
        var h = new EditorHarness();
        var m = h.editor.view.masterCavas;
        var shape = h.editor.controller.shape;
        Sprite(m.buttonShape, Icons.Rectangle);
        // The toggle is there while the tool is.
        Assert.False(m.buttonShapeFill.gameObject.activeInHierarchy);
        h.Keys("Shift+U");
        Assert.True(shape.gameObject.activeSelf);
        Assert.Equal(ShapeKind.Ellipse, shape.kind);
        Sprite(m.buttonShape, Icons.Ellipse);
        Assert.True(m.buttonShapeFill.gameObject.activeInHierarchy);
        Sprite(m.buttonShapeFill, Icons.ShapeOutlined);
        h.Click(m.buttonShapeFill);
        Assert.True(shape.filled);
        Sprite(m.buttonShapeFill, Icons.ShapeFilled);
        Assert.EndsWith("filled", m.buttonShapeFill.gameObject.GetComponent<Button>()!.tooltip);

        // U keeps the shape last chosen; another tool hides the toggle.
        h.Keys("B");
        Assert.False(m.buttonShapeFill.gameObject.activeInHierarchy);
        h.Keys("U");
        Assert.Equal(ShapeKind.Ellipse, shape.kind);
        h.Keys("Shift+U");
        Assert.Equal(ShapeKind.Rectangle, shape.kind);
        Sprite(m.buttonShape, Icons.Rectangle);
    }

    /// <summary>The button's icon is a picture of <paramref name="icon"/>.</summary>
    private static void Sprite(CircleButton button, Texture2D icon)
    {
        var shown = button.gameObject.GetComponentsInChildren<Image>().First(i => i.gameObject != button.gameObject).sprite!;
        Assert.Equal(icon.ToRgbaTopDown(), shown.ToRgbaTopDown());
    }
}
