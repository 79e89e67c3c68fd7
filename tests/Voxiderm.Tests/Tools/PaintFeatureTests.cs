using Main.Controller;
using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.Tools;

/// <summary>Mirror painting, the noise and shade brushes, and the layer to paint, through the pointer and keys.</summary>
public class PaintFeatureTests
{
    private static readonly Color Paint = new(0.8f, 0.2f, 0.3f, 1);

    private static EditorHarness Editor(Action<MasterCanvas> mode, bool mirror = false)
    {
        var h = new EditorHarness();
        mode(h.editor.view.masterCavas);
        h.editor.controller.color.UpdateCurrentColor(Paint);
        if (mirror) h.editor.view.masterCavas.ClickButtonMirror();
        h.Step();
        return h;
    }

    /// <summary>The cell of image texel (u, v), v counted from the top as the skin file has it.</summary>
    private static Pixel At(EditorHarness h, int u, int v)
    {
        var (face, i, j) = h.CellOf(u, 63 - v);
        return face.GetPixel(i, j);
    }

    // Image texels (u, v from the top) and their mirrors.
    [Theory]
    [InlineData(9, 10, 14, 10)]   // head front: the other half of the face
    [InlineData(1, 12, 22, 12)]   // head's right side to its left side
    [InlineData(44, 25, 39, 57)]  // right arm front, outer edge, to the left arm front's outer edge
    [InlineData(41, 21, 42, 53)]  // right arm's outer side to the left arm's outer side
    [InlineData(5, 28, 22, 60)]   // right leg front to the left leg front
    [InlineData(23, 30, 24, 30)]  // body front, beside the centre line, to its neighbour across it
    [InlineData(20, 40, 27, 40)]  // body clothing front, edge to edge, on the clothing layer
    [InlineData(2, 42, 9, 58)]    // right leg clothing's outer side to the left leg clothing's outer side
    public void AMirroredStrokeChangesTheMirroredCellToo(int u, int v, int mu, int mv)
    {
        var h = Editor(m => m.ClickButtonPencil(), mirror: true);
        var cell = At(h, u, v);
        if (cell.isClothing)
        {
            h.editor.controller.clothing.ToggleClothing();
            h.editor.controller.edits.SetLayer(PaintLayer.Clothing);
            h.Step();
        }
        var before = h.character.CurrentPixelColors();
        h.character.cells.Set(u, 63 - v, Color.Clear);
        // Wherever the pointer is, the view answers this texel: the stroke goes through the edit path as any other.
        h.editor.controller.edits.pickers.Clear();
        h.editor.controller.edits.pickers.Add(new FixedPicker(new Texel(u, 63 - v)));
        h.host.MoveMouse(new System.Numerics.Vector2(640, 400));
        h.Step();
        h.host.Press(); h.Step(); h.host.Release(); h.Step();

        var after = h.character.CurrentPixelColors();
        var changed = Enumerable.Range(0, 64 * 64).Select(k => (x: k % 64, y: k / 64)).Where(p => after[p.x, p.y] != before[p.x, p.y]).ToHashSet();
        Assert.Equal(new HashSet<(int, int)> { (u, 63 - v), (mu, 63 - mv) }, changed);
    }

    /// <summary>A view that always answers one texel, so a test paints exactly where it means to.</summary>
    private sealed class FixedPicker(Texel t) : ITexelPicker
    {
        public bool TryPick(System.Numerics.Vector2 screenPoint, out Texel texel)
        {
            texel = t;
            return true;
        }
    }

    [Fact]
    public void SlimArmsMirrorOntoSlimArms()
    {
        var h = Editor(m => m.ClickButtonPencil(), mirror: true);
        h.host.Tap(KeyCode.A);
        h.Step();
        // The slim right arm's front is (44..46, 20..31) in the image; its outer column mirrors to the slim left arm front's outer one (38, rows 52..63).
        Assert.Equal(3, h.Face("rightArm", false, FaceSide.Front).width);
        var front = h.Face("rightArm", false, FaceSide.Front);
        h.Stroke(front.GetPixel(0, 5));
        var left = h.Face("leftArm", false, FaceSide.Front);
        Assert.Equal(new HashSet<(int, int)> { (2, 5) }, left.CellsOf(Paint));
        Assert.Equal((38, 58), (left.skinX + 2, 63 - (left.skinY + 5))); // image texel (u, v)
    }

    [Fact]
    public void AMirroredLineIsALineOnTheOtherSideAndOneHistoryStep()
    {
        var h = Editor(m => m.ClickButtonPencil(), mirror: true);
        var front = h.Face("head", false, FaceSide.Front);
        h.Stroke(front.GetPixel(0, 0), front.GetPixel(2, 4));
        var line = new[] { (0, 0), (0, 1), (1, 2), (2, 3), (2, 4) };
        var expected = line.Concat(line.Select(p => (7 - p.Item1, p.Item2))).ToHashSet();
        Assert.Equal(expected, front.CellsOf(Paint));
        Assert.Equal(2, h.editor.controller.undoRedo.UndoCount);
        h.editor.controller.undoRedo.Undo();
        Assert.Empty(front.CellsOf(Paint));
    }

    [Fact]
    public void TheNoiseBrushVariesTheLightnessWithinItsAmountOncePerCellPerStroke()
    {
        var h = Editor(m => m.ClickButtonNoise());
        Assert.True(h.editor.controller.noise.gameObject.activeSelf);
        var body = h.Face("body", false, FaceSide.Front);
        int changes = 0;
        h.character.cells.Changed += t => changes += t.Count;
        var cells = Enumerable.Range(0, 8).Select(i => body.GetPixel(i, 5)).ToArray();
        h.Stroke(cells.Concat(cells.Reverse()).ToArray());

        Assert.Equal(8, changes);
        var colours = cells.Select(c => c.GetColor()).ToArray();
        Assert.All(colours, c => Assert.InRange(Lightness.Of(c) - Lightness.Of(Paint), -NoiseInk.DefaultAmount - 1e-4f, NoiseInk.DefaultAmount + 1e-4f));
        Assert.All(colours, c => Assert.Equal(1f, c.a));
        Assert.True(colours.Distinct().Count() > 4, "the cells should differ");
        Assert.Equal(2, h.editor.controller.undoRedo.UndoCount);

        // Shift+[ and Shift+] (the { and } they type) change the amount, shown beside the tool.
        h.host.KeyDown(KeyCode.LeftShift);
        for (int k = 0; k < 3; k++)
        {
            h.host.Type("}");
            h.Step();
        }
        h.host.KeyUp(KeyCode.LeftShift);
        Assert.Equal(0.14f, h.editor.controller.noise.ink.amount, 3);
        Assert.Equal("14%", h.editor.view.masterCavas.noiseAmount.text);
    }

    [Fact]
    public void AFixedSeedGivesAFixedStroke()
    {
        Color[] StrokeWith(int seed)
        {
            var h = Editor(m => m.ClickButtonNoise());
            h.editor.controller.noise.ink.fixedSeed = seed;
            var body = h.Face("body", false, FaceSide.Front);
            var cells = Enumerable.Range(0, 8).Select(i => body.GetPixel(i, 2)).ToArray();
            h.Stroke(cells);
            return cells.Select(c => c.GetColor()).ToArray();
        }
        Assert.Equal(StrokeWith(7), StrokeWith(7));
        Assert.NotEqual(StrokeWith(7), StrokeWith(8));
    }

    [Theory]
    [InlineData(new[] { KeyCode.LeftControl, KeyCode.LeftShift }, -1)]
    [InlineData(new[] { KeyCode.LeftControl }, 1)]
    public void ThePencilWithCtrlShiftDarkensAndWithCtrlLightensOncePerCellKeepingAlpha(KeyCode[] keys, int direction)
    {
        var h = Editor(m => m.ClickButtonPencil());
        var body = h.Face("body", false, FaceSide.Front);
        var own = new Color(0.4f, 0.5f, 0.6f, 0.75f);
        for (int i = 0; i < 4; i++) body.SetPixelColor(i, 3, own);
        foreach (var key in keys) h.host.KeyDown(key);
        var cells = Enumerable.Range(0, 4).Select(i => body.GetPixel(i, 3)).ToArray();
        h.Stroke(cells.Concat(cells.Reverse()).ToArray());
        foreach (var key in keys) h.host.KeyUp(key);
        h.Step();
        Assert.All(cells, c =>
        {
            Assert.Equal(Lightness.Of(own) + direction * ShadeInk.Step, Lightness.Of(c.GetColor()), 3);
            Assert.Equal(0.75f, c.GetColor().a);
        });
        // Shading is no painting with the paint colour.
        Assert.NotEqual(Paint, body.GetPixel(0, 3).GetColor());
    }

    public static TheoryData<string, bool, bool, bool> Layers => new()
    {
        // the layer to paint, the clothing shown before, the clothing cell in front visible, which layer's cell is painted
        { "as drawn", true, true, true },
        // An empty clothing cell shows the inner one behind it: that is the one painted.
        { "as drawn", true, false, false },
        { "as drawn", false, true, false },
        { "inner", true, true, false },
        { "clothing", false, false, true },
        { "clothing", true, false, true },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void TheLayerToPaintDecidesWhichCellAClickOnTheBodyPaints(string layer, bool clothingShown, bool clothingVisible, bool paintsClothing)
    {
        var h = Editor(m => m.ClickButtonPencil());
        var clothing = h.editor.controller.clothing;
        var front = h.Face("body", true, FaceSide.Front);
        for (int i = 0; i < front.width; i++)
            for (int j = 0; j < front.height; j++)
                front.SetPixelColor(i, j, clothingVisible ? new Color(0.1f, 0.6f, 0.2f, 0.5f) : Color.Clear);
        if (clothingShown) clothing.ToggleClothing();
        int presses = layer switch { "inner" => 1, "clothing" => 2, _ => 0 };
        for (int k = 0; k < presses; k++) { h.host.Tap(KeyCode.P); h.Step(); }
        Assert.Equal(layer switch { "inner" => PaintLayer.Inner, "clothing" => PaintLayer.Clothing, _ => PaintLayer.AsDrawn }, h.editor.controller.edits.layer);
        h.Step();

        var inner = h.Face("body", false, FaceSide.Front).GetPixel(3, 6);
        var cloth = h.Face("body", true, FaceSide.Front).GetPixel(3, 6);
        h.host.MoveMouse(h.ScreenOf(inner));
        h.Step();
        h.host.Press(); h.Step(); h.host.Release(); h.Step();

        Assert.Equal(paintsClothing, cloth.GetColor() == Paint);
        Assert.Equal(!paintsClothing, inner.GetColor() == Paint);
        if (layer == "clothing") Assert.True(clothing.ClothingOn);
    }

    [Fact]
    public void TheDropperFollowsTheLayerToPaint()
    {
        var h = Editor(m => m.ClickButtonDropper());
        h.editor.controller.clothing.ToggleClothing();
        var inner = h.Face("body", false, FaceSide.Front).GetPixel(3, 6);
        var cloth = h.Face("body", true, FaceSide.Front).GetPixel(3, 6);
        inner.ChangeColor(new Color(0, 0, 1, 1));
        cloth.ChangeColor(new Color(0, 1, 0, 1));
        h.editor.controller.edits.SetLayer(PaintLayer.Inner);
        h.Stroke(inner);
        Assert.Equal(new Color(0, 0, 1, 1), h.editor.controller.color.currentColor);
        h.editor.controller.edits.SetLayer(PaintLayer.AsDrawn);
        h.Stroke(inner);
        Assert.Equal(new Color(0, 1, 0, 1), h.editor.controller.color.currentColor);
    }
}

public class QuickTapPaintingTests
{
    public static TheoryData<string> Tools => new() { "pencil", "eraser", "bucket", "noise" };

    [Theory]
    [MemberData(nameof(Tools))]
    public void AClickQuickerThanAFramePaintsWhereItWasPressedAsOneStep(string tool)
    {
        var h = new EditorHarness();
        var m = h.editor.view.masterCavas;
        Action click = tool switch { "pencil" => m.ClickButtonPencil, "eraser" => m.ClickButtonEraser, "bucket" => m.ClickButtonBucket, _ => m.ClickButtonNoise };
        click();
        h.editor.controller.color.UpdateCurrentColor(new Color(1, 0, 1, 1));
        h.Step();
        var cell = h.Cell("body", FaceSide.Front, 3, 3);
        var before = cell.GetColor();
        h.host.Click(pressAt: h.ScreenOf(cell));
        h.Step();
        Assert.NotEqual(before, cell.GetColor());
        Assert.Equal(2, h.editor.controller.undoRedo.UndoCount);
        h.editor.controller.undoRedo.Undo();
        Assert.Equal(before, cell.GetColor());
    }
}
