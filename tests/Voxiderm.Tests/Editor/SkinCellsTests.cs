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
    public void ASnapshotRestoresExactlyAndAWriteBeforeTheCellsAreBuiltIsTheDocuments()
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
        Assert.Equal(Color.Black, faces.Snapshot()[21, 40]);
        unbuilt.Step();
        Assert.Equal(Color.Black, faces.CellAt(21, 40)!.GetColor());
    }

    [Fact]
    public void TheCellsShowTheDocumentAndHearOfAScopesChangesOnceAtItsEnd()
    {
        var h = new EditorHarness();
        var cells = h.character.cells;
        var announced = new List<List<Texel>>();
        cells.Changed += t => announced.Add(t.ToList());
        var odd = new Color(0.1234567f, 0.5f, 0.75f, 0.5f);
        var cell = cells.CellAt(21, 40)!;

        using (cells.Edit())
        {
            cells.Set(21, 40, odd);
            cells.Erase(21, 41);
            Assert.Empty(announced);
            // The document has the colour at once; the cell reads it from there.
            Assert.Equal(BitConverter.SingleToInt32Bits(odd.r), BitConverter.SingleToInt32Bits(cell.GetColor().r));
        }

        Assert.Equal(new[] { new Texel(21, 40), new Texel(21, 41) }, Assert.Single(announced));
        Assert.Equal(odd, h.character.document.Get(21, 40));
        Assert.Equal(Color.White, cells.Get(21, 41));
        // A half-transparent inner cell is not drawn; the erased one is.
        Assert.False(cell.IsRendered);
        Assert.True(cells.CellAt(21, 41)!.IsRendered);
    }
}
