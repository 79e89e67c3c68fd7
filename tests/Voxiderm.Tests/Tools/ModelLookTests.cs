/*
 * Compares the vertex colours a cell is drawn with against the colour it stores, while the L and K
 * keys switch shading and the grid. Drawn reads the render batch, whereas GetPixelColor,
 * CurrentPixelColors and the decoded autosave give the stored side. Tap steps a frame after each
 * key, so the batch is up to date before it is read. StorageHarness is used where a saved file or
 * a second start matters.
 */
using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Tests.Editor;
using Voxiderm.Tests.Storage;

namespace Voxiderm.Tests.Tools;

/// <summary>Shaded faces (L) and the cell grid (K): how the model is drawn, never what it stores.</summary>
public sealed class ModelLookTests
{
    /// <summary>
    /// These channels stay whole numbers under each light used here: 0.9 gives (180, 90, 45), 0.8
    /// gives (160, 80, 40) and 0.6 gives (120, 60, 30).
    /// </summary>
    private static readonly Color32 Skin = new(200, 100, 50, 255);

    /// <summary>What the batch draws for a cell: one colour per vertex.</summary>
    private static Color32[] Drawn(Pixel cell)
    {
        var r = cell.GetComponent<MeshRenderer>()!;
        // ToArray takes a copy, so colours read before a key press or stroke can still be compared
        // after the batch has changed.
        return r.Batch!.ColorsOf(r).ToArray();
    }

    private static void Tap(EditorHarness h, KeyCode key)
    {
        h.host.Tap(key);
        h.Step();
    }

    /// <summary>Rows differ only in the face and the colour it is drawn in, the skin being (200, 100, 50) everywhere.</summary>
    [Theory]
    [InlineData("head", false, FaceSide.Top, 200, 100, 50)]
    [InlineData("rightLeg", false, FaceSide.Top, 200, 100, 50)]
    [InlineData("body", false, FaceSide.Front, 180, 90, 45)]
    [InlineData("body", true, FaceSide.Back, 180, 90, 45)]
    [InlineData("rightArm", false, FaceSide.Right, 160, 80, 40)]
    [InlineData("leftArm", true, FaceSide.Left, 160, 80, 40)]
    [InlineData("leftLeg", false, FaceSide.Bottom, 120, 60, 30)]
    [InlineData("head", true, FaceSide.Bottom, 120, 60, 30)]
    public void EachFaceIsDrawnInTheLightOfItsDirectionAndLFlattensIt(string part, bool clothing, FaceSide side, byte r, byte g, byte b)
    {
        var h = new EditorHarness();
        h.Load(EditorHarness.Filled(Skin));
        if (clothing) Tap(h, KeyCode.C);
        var face = h.Face(part, clothing, side);
        var cell = face.GetPixel(face.width - 1, 0);
        var shaded = new Color32(r, g, b, 255);

        Assert.All(Drawn(cell), c => Assert.Equal(shaded, c));
        Tap(h, KeyCode.L);
        Assert.False(h.editor.controller.modelLook.shaded);
        Assert.All(Drawn(cell), c => Assert.Equal(Skin, c));
        Tap(h, KeyCode.L);
        Assert.All(Drawn(cell), c => Assert.Equal(shaded, c));
        // The cell itself kept the skin's colour all along.
        Assert.Equal(Skin, face.GetPixelColor(face.width - 1, 0).ToColor32());
        // A face counts its cells from its own corner; adding skinX and skinY gives the place in
        // the whole skin.
        Assert.Equal(Skin, h.character.CurrentPixelColors()[face.skinX + face.width - 1, face.skinY].ToColor32());
    }

    [Fact]
    public void ShadingLeavesTheDropperTheHistoryAndTheSavedFileWithTheStoredColours()
    {
        using var s = new StorageHarness();
        var h = s.Start();
        var paint = new Color(0.8f, 0.4f, 0.2f, 1);
        var m = h.editor.view.masterCavas;
        m.ClickButtonPencil();
        h.editor.controller.color.UpdateCurrentColor(paint);
        h.Step();
        var front = h.Face("body", false, FaceSide.Front);
        // Kept from before the stroke, as the undo at the end must bring back exactly these drawn
        // colours.
        var drawnBefore = Drawn(front.GetPixel(3, 3));
        h.Stroke(front.GetPixel(2, 3), front.GetPixel(5, 3));
        var drawnPainted = Drawn(front.GetPixel(3, 3));
        // The front face is drawn at 0.9 of its colour, so the drawn paint must differ from the
        // stored paint.
        Assert.NotEqual(paint.ToColor32(), drawnPainted[0]);
        var undo = h.editor.controller.undoRedo;
        // Both the step count and the stored colours are taken after the stroke, so any later
        // change to them would come from switching the look or saving.
        int steps = undo.UndoCount;
        var stored = h.character.CurrentPixelColors();

        Texture2D Saved()
        {
            // The autosave has to be finished before decoding, or the file might not hold this
            // save yet.
            h.character.AutoSave();
            StorageHarness.FinishAutosave(h);
            return StorageHarness.Decode(s.autosave);
        }
        // Saved while shading is still on; the second save follows the L key, so the two files
        // differ in nothing but the look at the time.
        var shadedFile = Saved();
        Tap(h, KeyCode.L);
        Assert.Equal(paint.ToColor32(), Drawn(front.GetPixel(3, 3))[0]);
        var flatFile = Saved();

        Assert.Equal(StorageHarness.Texels(shadedFile), StorageHarness.Texels(flatFile));
        // Equal files alone could both be wrong, so one texel inside the stroke from 2 to 5 is
        // checked against the paint itself.
        Assert.Equal(paint.ToColor32(), shadedFile.GetPixel32(front.skinX + 3, front.skinY + 3));
        Assert.Equal(stored, h.character.CurrentPixelColors());
        Assert.Equal(steps, undo.UndoCount);

        // Shaded again, the dropper takes the stored colour, not the drawn one.
        Tap(h, KeyCode.L);
        // The current colour is still the paint here. Setting it to white makes sure the dropper
        // has to fetch it from the cell.
        h.editor.controller.color.UpdateCurrentColor(Color.White);
        m.ClickButtonDropper();
        h.Step();
        h.Stroke(front.GetPixel(4, 3));
        Assert.Equal(paint, h.editor.controller.color.currentColor);

        // Undo and redo bring back stored colours, which are drawn shaded as before.
        undo.Undo();
        Assert.Equal(drawnBefore, Drawn(front.GetPixel(3, 3)));
        undo.Redo();
        Assert.Equal(paint, front.GetPixelColor(3, 3));
        Assert.Equal(drawnPainted, Drawn(front.GetPixel(3, 3)));
    }

    [Fact]
    public void KDrawsADarkRimInsideEveryCellInTheSameBatchesAndPaintingGoesOn()
    {
        var h = new EditorHarness();
        h.Load(EditorHarness.Filled(Skin));
        var front = h.Face("body", false, FaceSide.Front);
        var cell = front.GetPixel(3, 3);
        var batch = cell.GetComponent<MeshRenderer>()!.Batch!;
        // Baselines from before the grid is shown: the rim may add vertices, but no draw calls and
        // no visible cells.
        int calls = h.world.Graphics.DrawCallsLastFrame, shown = batch.VisibleCount;
        var plain = Drawn(cell);
        Assert.Equal(4, plain.Length);

        Tap(h, KeyCode.K);
        Assert.True(h.editor.controller.modelLook.gridShown);
        var gridded = Drawn(cell);
        // A plain cell is a quad of 4 vertices; the rim needs more, and vertex 0 still carries the
        // cell's own drawn colour.
        Assert.True(gridded.Length > plain.Length);
        // The middle of the cell keeps its colour; the rim is darker in every channel.
        Assert.Equal(plain[0], gridded[0]);
        var rim = gridded.Where(c => c != plain[0]).ToArray();
        // Assert.All passes on an empty list, so the rim must first be shown to exist.
        Assert.NotEmpty(rim);
        Assert.All(rim, c => Assert.True(c.r < plain[0].r && c.g < plain[0].g && c.b < plain[0].b, $"{c} is not darker than {plain[0]}"));
        Assert.Equal(calls, h.world.Graphics.DrawCallsLastFrame);
        Assert.Equal(shown, batch.VisibleCount);

        // Cells are still picked and painted through the grid, the rim following the new colour.
        h.editor.view.masterCavas.ClickButtonPencil();
        h.editor.controller.color.UpdateCurrentColor(Color.White);
        h.Step();
        h.Stroke(cell);
        Assert.Equal(Color.White, front.GetPixelColor(3, 3));
        var painted = Drawn(cell);
        Assert.NotEqual(gridded[0], painted[0]);
        // The rim is recognised by differing from vertex 0, and must be darker than the newly
        // drawn white instead of keeping a shade of the old colour.
        Assert.All(painted.Where(c => c != painted[0]), c => Assert.True(c.r < painted[0].r));

        Tap(h, KeyCode.K);
        Assert.Equal(4, Drawn(cell).Length);
    }

    [Fact]
    public void ALookChosenStaysForTheNextStart()
    {
        // Both starts share this one storage, which is how the second editor can find the look
        // chosen in the first.
        using var s = new StorageHarness();
        var first = s.Start();
        Tap(first, KeyCode.L);
        Tap(first, KeyCode.K);

        var next = s.Start();
        Assert.False(next.editor.controller.modelLook.shaded);
        Assert.True(next.editor.controller.modelLook.gridShown);
        next.Load(EditorHarness.Filled(Skin));
        // A shaded right face would be drawn as (160, 80, 40). Vertex 0 shows the full skin colour
        // even with the grid on, so the flat look is really drawn and not just reported.
        Assert.Equal(Skin, Drawn(next.Face("body", false, FaceSide.Right).GetPixel(1, 1))[0]);
    }
}
