using Main.Controller;
using Main.Model;
using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;

namespace Voxiderm.Tests.Editor;

public class SkinCellsTests
{
    [Fact]
    public void EveryTexelFindsTheFaceWhoseRectangleHoldsIt()
    {
        var h = new EditorHarness();
        var cells = h.character.cells;
        int covered = 0;
        for (int x = 0; x < 64; x++)
            for (int y = 0; y < 64; y++)
            {
                var expected = h.character.bodyParts.SingleOrDefault(b => x >= b.skinX && x < b.skinX + b.width && y >= b.skinY && y < b.skinY + b.height);
                Assert.Same(expected, cells.FaceAt(x, y));
                if (expected == null) continue;
                covered++;
                var cell = cells.CellAt(x, y)!;
                Assert.Equal((x, y), SkinCells.TexelOf(cell));
            }
        Assert.Equal(3264, covered);
        Assert.Null(cells.FaceAt(-1, 0));
        Assert.Null(cells.FaceAt(0, 64));
    }

    [Fact]
    public void WritesByTexelReachTheCellAndAreAnnounced()
    {
        var h = new EditorHarness();
        var cells = h.character.cells;
        int changes = 0;
        var announced = new List<Texel>();
        cells.Changed += t => { changes++; announced.AddRange(t); };
        var (face, i, j) = h.CellOf(21, 40); // body front, inner layer
        var odd = new Color(0.1234567f, 0.5f, 0.75f, 0.5f);

        cells.Set(21, 40, odd);
        Assert.Equal(odd, face.GetPixelColor(i, j));
        Assert.Equal(odd, cells.Get(21, 40));
        Assert.False(face.GetPixel(i, j).IsRendered);
        cells.Erase(21, 40);
        Assert.Equal(Color.White, cells.Get(21, 40));
        Assert.Equal(2, changes);
        Assert.Equal(new[] { new Texel(21, 40), new Texel(21, 40) }, announced);
        // Writing the colour a cell already has announces nothing.
        cells.Erase(21, 40);
        Assert.Equal(2, changes);

        // A texel no face shows takes nothing and reads transparent.
        cells.Set(0, 63, odd);
        Assert.Equal(Color.Clear, cells.Get(0, 63));
    }

    [Fact]
    public void ASnapshotRestoresExactlyAndLeavesUnbuiltFacesAlone()
    {
        // The clothing layer is hidden from the first frame; a clothing face shown later builds then.
        var h = new EditorHarness();
        var cells = h.character.cells;
        var exact = new Color(1f / 3f, 2f / 7f, 0.1f, 1f);
        cells.Set(21, 40, exact);
        var snapshot = cells.Snapshot();
        cells.Set(21, 40, Color.Black);
        cells.Restore(snapshot);
        Assert.Equal(BitConverter.SingleToInt32Bits(exact.r), BitConverter.SingleToInt32Bits(cells.Get(21, 40).r));

        var unbuilt = new EditorHarness(start: false);
        var faces = unbuilt.character.cells;
        Assert.Null(faces.CellAt(21, 40));
        faces.Set(21, 40, Color.Black);
        Assert.Equal(new Color[64, 64], faces.Snapshot());
    }

    [Fact]
    public void AnEditScopeRecordsOnlyTheTexelsItChangedAndAnnouncesThemOnceAtItsEnd()
    {
        var h = new EditorHarness();
        var cells = h.character.cells;
        cells.Set(21, 41, Color.Black);
        var records = new List<CellChange>();
        var announced = new List<List<Texel>>();
        cells.Edited += records.Add;
        cells.Changed += t => announced.Add(t.ToList());
        var was = (a: cells.Get(21, 40), b: cells.Get(22, 40), c: cells.Get(23, 40));
        var odd = new Color(0.1234567f, 0.5f, 0.75f, 0.5f);

        using (cells.Begin(EditReason.MakeOpaque))
        {
            cells.Set(21, 40, odd);
            cells.Set(22, 40, Color.Black);
            cells.Set(22, 40, was.b);      // back to its colour: not a change
            cells.Set(23, 40, was.c);      // its own colour: not a change
            using (cells.Begin(EditReason.Paint)) cells.Erase(21, 41);  // joins the outer scope
            Assert.Empty(announced);
        }

        var change = Assert.Single(records);
        Assert.Equal(EditReason.MakeOpaque, change.reason);
        Assert.Equal(new[] { new Texel(21, 40), new Texel(21, 41) }, Enumerable.Range(0, change.Count).Select(change.TexelAt));
        Assert.Equal((was.a, odd), (change.Before(0), change.After(0)));
        Assert.Equal((Color.Black, Color.White), (change.Before(1), change.After(1)));
        Assert.Equal(Enumerable.Range(0, change.Count).Select(change.TexelAt), Assert.Single(announced));

        // Undoing it through the path gives back the exact colours.
        cells.Apply(change, forward: false, EditReason.Undo);
        Assert.Equal(BitConverter.SingleToInt32Bits(was.a.r), BitConverter.SingleToInt32Bits(cells.Get(21, 40).r));
        Assert.Equal(EditReason.Undo, records[^1].reason);
    }
}
