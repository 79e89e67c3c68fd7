using System.Numerics;
using Main.Controller;
using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.Tools;

/// <summary>
/// With the clothing shown, "as drawn" paints the cell the user sees: an empty clothing cell in front
/// of the body lets every tool's pick through to the cell behind it, unless the clothing layer is the
/// one chosen to paint.
/// </summary>
public class SeeThroughPickTests
{
    private static readonly Color Paint = new(0.8f, 0.2f, 0.3f, 1);
    private static readonly Color Ground = Color.FromBytes(40, 90, 160);
    private static readonly Color Hat = Color.FromBytes(250, 220, 30);

    // The body's inner front is image (20, 20) to (27, 31), its clothing front (20, 36) to (27, 47).
    private const int FrontLeft = 20, InnerTop = 20, ClothingTop = 36;

    /// <summary>Texel of the body front's cell (i, j) on either layer, j counted from the bottom as the cells are.</summary>
    private static (int x, int y) Front(bool clothing, int i, int j) => (FrontLeft + i, 63 - ((clothing ? ClothingTop : InnerTop) + 11) + j);

    /// <summary>
    /// Every inner texel <see cref="Ground"/>, every clothing texel empty but the hat's front, which is
    /// opaque <see cref="Hat"/>; the clothing shown, the layer to paint chosen.
    /// </summary>
    private static EditorHarness Editor(Action<MasterCanvas> tool, bool clothingLayer)
    {
        var h = ToolHarness.EditorWith(tool, Paint);
        var cells = h.character.cells;
        var skin = new Color[64, 64];
        for (int x = 0; x < 64; x++)
            for (int y = 0; y < 64; y++)
                skin[x, y] = cells.FaceAt(x, y) is { isClothing: true } ? Color.Clear : Ground;
        for (int u = 40; u < 48; u++)
            for (int v = 8; v < 16; v++) skin[u, 63 - v] = Hat;
        cells.Restore(skin);
        h.editor.controller.clothing.ToggleClothing();
        if (clothingLayer) h.editor.controller.edits.SetLayer(PaintLayer.Clothing);
        h.Step();
        return h;
    }

    private static Vector2 OverFront(EditorHarness h, int i, int j)
    {
        var (x, y) = Front(false, i, j);
        return h.ScreenOf(h.character.cells.CellAt(x, y)!);
    }

    private static void ClickWith(EditorHarness h, Vector2 at, params KeyCode[] held)
    {
        foreach (var k in held) h.host.KeyDown(k);
        h.ClickAt(at);
        foreach (var k in held) h.host.KeyUp(k);
        h.Step();
    }

    public static TheoryData<string, bool, string> Cases => new()
    {
        // tool, the clothing layer chosen (else "as drawn"), what changes on the layer painted
        { "pencil", false, "the cell" },
        { "pencil", true, "the cell" },
        { "noise", false, "the cell" },
        { "noise", true, "the cell" },
        { "eraser", false, "the cell" },
        { "shift line", false, "the line" },
        { "shift line", true, "the line" },
        { "bucket", false, "the face" },
        { "bucket", true, "the face" },
        { "ctrl bucket", false, "the layer" },
        { "ctrl bucket", true, "the layer" },
        { "dropper", false, "nothing" },
        { "dropper", true, "nothing" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryToolPaintsTheCellSeenThroughAnEmptyClothingCellUnlessTheClothingIsChosen(string tool, bool clothingLayer, string changes)
    {
        Action<MasterCanvas> choose = tool switch
        {
            "pencil" or "shift line" => c => c.ClickButtonPencil(),
            "noise" => c => c.ClickButtonNoise(),
            "eraser" => c => c.ClickButtonEraser(),
            "dropper" => c => c.ClickButtonDropper(),
            _ => c => c.ClickButtonBucket(),
        };
        var h = Editor(choose, clothingLayer);
        var cells = h.character.cells;
        var before = h.character.CurrentPixelColors();

        if (tool == "shift line") ClickWith(h, OverFront(h, 1, 6));
        ClickWith(h, OverFront(h, 5, 6), tool switch { "shift line" => [KeyCode.LeftShift], "ctrl bucket" => [KeyCode.LeftControl], _ => [] });

        var layer = Enumerable.Range(0, 64).SelectMany(x => Enumerable.Range(0, 64).Select(y => (x, y)))
            .Where(t => cells.FaceAt(t.x, t.y)?.isClothing == clothingLayer).ToHashSet();
        var expected = changes switch
        {
            "the cell" => new HashSet<(int, int)> { Front(clothingLayer, 5, 6) },
            "the line" => Enumerable.Range(1, 5).Select(i => Front(clothingLayer, i, 6)).ToHashSet(),
            "the face" => Enumerable.Range(0, 8).SelectMany(i => Enumerable.Range(0, 12).Select(j => Front(clothingLayer, i, j))).ToHashSet(),
            // Every cell of the clicked cell's colour on its layer: on the clothing, every empty one (the hat's front keeps its colour).
            "the layer" => layer.Where(t => before[t.x, t.y] == (clothingLayer ? Color.Clear : Ground)).ToHashSet(),
            _ => new HashSet<(int, int)>(),
        };
        Assert.Equal(expected, TextureViewDriver.Changed(before, h.character.CurrentPixelColors()));
        if (tool == "dropper")
            // The inner cell's colour, or opaque black from the empty clothing cell, which has none to give.
            Assert.Equal(clothingLayer ? Color.Black : Ground, h.editor.controller.color.currentColor);
    }
}
