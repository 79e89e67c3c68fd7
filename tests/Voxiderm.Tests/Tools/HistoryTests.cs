/*
 * Pushes 64 by 64 colour arrays into a SkinHistory and steps through them with Undo and Redo,
 * comparing Current with what was pushed. The tests cover exact restoring of floats, refusal of
 * equal snapshots, memory per stroke and folding at the capacity. Each snapshot is a changed
 * clone, so the differences between neighbouring states are known.
 */
using Main.Controller;
using Voxiderm.Engine;

namespace Voxiderm.Tests.Tools;

public class SkinHistoryTests
{
    private static Color[,] Skin(float shade)
    {
        var s = new Color[64, 64];
        for (int x = 0; x < 64; x++)
            for (int y = 0; y < 64; y++)
                s[x, y] = new Color(shade, x / 63f, y / 63f, 1);
        return s;
    }

    [Fact]
    public void UndoAndRedoGiveBackTheExactFloats()
    {
        var h = new SkinHistory();
        var a = Skin(0.1f);
        var b = (Color[,])a.Clone();
        // 1e-7 would become 0 if colours were stored as bytes, so these values show that whole
        // floats are kept.
        b[3, 4] = new Color(0.123456789f, 1e-7f, 0.5f, 0.5f);
        b[63, 63] = Color.Clear;
        Assert.True(h.Push(a));
        Assert.True(h.Push(b));

        Assert.True(h.Undo());
        Assert.Equal(a[3, 4].r, h.Current![3, 4].r);
        Assert.Equal(a[63, 63].a, h.Current[63, 63].a);
        // The first snapshot is the floor: with two pushed, only one undo is possible.
        Assert.False(h.Undo());

        Assert.True(h.Redo());
        Assert.Equal(0.123456789f, h.Current![3, 4].r);
        Assert.Equal(1e-7f, h.Current[3, 4].g);
        Assert.Equal(0f, h.Current[63, 63].a);
        Assert.False(h.Redo());
    }

    [Fact]
    public void AnEqualSnapshotIsNotKeptButANearlyEqualKeptOneIsStoredExactly()
    {
        var h = new SkinHistory();
        var a = Skin(0.2f);
        h.Push(a);
        var same = (Color[,])a.Clone();
        same[0, 0] = new Color(a[0, 0].r + 1e-7f, a[0, 0].g, a[0, 0].b, a[0, 0].a);  // equal as colours
        Assert.False(h.Push(same));
        var changed = (Color[,])same.Clone();
        changed[10, 10] = Color.Black;
        Assert.True(h.Push(changed));
        // The kept snapshot holds the new floats everywhere, also where they were nearly equal.
        Assert.Equal(same[0, 0].r, h.Current![0, 0].r);
        Assert.Equal(2, h.UndoCount);
    }

    [Fact]
    public void AStrokeOfAHundredCellsCostsUnderFourKilobytes()
    {
        var h = new SkinHistory();
        var a = Skin(0.3f);
        h.Push(a);
        long before = h.Bytes;
        var b = (Color[,])a.Clone();
        // Paints 64 cells in row 8 and the remaining 36 in row 9.
        for (int k = 0; k < 100; k++) b[k % 64, 8 + k / 64] = Color.White;
        h.Push(b);
        // Four floats take 16 bytes, so a hundred colours need at least 1600; the upper bound
        // leaves room for positions and overhead.
        Assert.InRange(h.Bytes - before, 100 * 16, 4095);
    }

    [Fact]
    public void BeyondTheCapTheOldestStrokeFoldsIntoTheFirstSnapshot()
    {
        var h = new SkinHistory { capacity = 3 };
        var s = Skin(0);
        h.Push(s);
        // Counting starts at 1 because cell (0, 0) of Skin(0) is already black, and painting it
        // would give an equal snapshot that Push refuses.
        for (int k = 1; k <= 5; k++)
        {
            var n = (Color[,])h.Current!.Clone();
            n[k, 0] = Color.Black;
            h.Push(n);
        }
        // Six pushes leave the first snapshot plus three strokes; strokes 1 and 2 have been folded
        // into that snapshot.
        Assert.Equal(4, h.UndoCount);
        while (h.Undo()) { }
        // The oldest reachable state already holds the first two strokes.
        Assert.Equal(Color.Black, h.Current![1, 0]);
        Assert.Equal(Color.Black, h.Current[2, 0]);
        Assert.NotEqual(Color.Black, h.Current[3, 0]);
    }
}
