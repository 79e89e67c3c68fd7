using Main.Controller;
using Main.Model;
using Voxiderm.Engine;

namespace Voxiderm.Tests.Tools;

public class SkinHistoryTests
{
    /// <summary>A change of texel x + 64 y from one colour to another, as an edit of the cells records it.</summary>
    private static CellChange Change(params (int t, Color before, Color after)[] texels) => new(EditReason.Paint,
        texels.Select(c => (ushort)c.t).ToArray(), texels.Select(c => c.before).ToArray(), texels.Select(c => c.after).ToArray(),
        ArmVariant.Classic, ArmVariant.Classic);

    private static Color Grey(float v) => new(v, v, v, 1);

    [Fact]
    public void UndoAndRedoGiveBackTheExactFloats()
    {
        var h = new SkinHistory();
        h.Begin();
        var odd = new Color(0.123456789f, 1e-7f, 0.5f, 0.5f);
        h.Add(Change((3 + 4 * 64, Grey(0.1f), odd), (4095, Grey(0.2f), Color.Clear)));
        Assert.True(h.Commit());

        var back = h.Undo()!;
        Assert.Null(h.Undo());
        Assert.Equal(new[] { Grey(0.1f), Grey(0.2f) }, Enumerable.Range(0, back.Count).Select(back.Before));
        var again = h.Redo()!;
        Assert.Equal(0.123456789f, again.After(0).r);
        Assert.Equal(1e-7f, again.After(0).g);
        Assert.Equal(0f, again.After(1).a);
        Assert.Equal(new Texel(3, 4), again.TexelAt(0));
        Assert.Null(h.Redo());
    }

    [Fact]
    public void PendingChangesMergeAndAnEqualResultIsNotKeptButANearlyEqualKeptOneIsStoredExactly()
    {
        var h = new SkinHistory();
        h.Begin();
        var a = Grey(0.2f);
        var nearly = new Color(a.r + 1e-7f, a.g, a.b, a.a);  // equal as colours
        h.Add(Change((0, a, Color.Black)));
        h.Add(Change((0, Color.Black, nearly)));
        Assert.False(h.Commit());
        Assert.Equal(1, h.UndoCount);

        h.Add(Change((0, a, nearly), (10, a, Color.Black)));
        h.Add(Change((10, Color.Black, Color.White)));
        Assert.True(h.Commit());
        var step = h.Undo()!;
        // The first colour and the last of each texel, the nearly equal one to the last bit.
        Assert.Equal(2, step.Count);
        Assert.Equal(BitConverter.SingleToInt32Bits(nearly.r), BitConverter.SingleToInt32Bits(step.After(0).r));
        Assert.Equal((a, Color.White), (step.Before(1), step.After(1)));
    }

    [Fact]
    public void ChangesBeforeTheHistoryBeginsAreNotKept()
    {
        var h = new SkinHistory();
        h.Add(Change((5, Color.White, Color.Black)));
        Assert.Equal(0, h.UndoCount);
        Assert.True(h.Begin());
        Assert.False(h.Commit());
        Assert.Equal(1, h.UndoCount);
        Assert.Null(h.Undo());
    }

    [Theory]
    [InlineData(5, 0, false, 10, 99, 5, 0)]
    [InlineData(12, 0, false, 10, 99, 10, 0)]  // the newest ten
    [InlineData(12, 0, true, 10, 99, 10, 0)]   // painting under way is one of them
    [InlineData(6, 6, false, 10, 99, 6, 4)]    // then the redo steps next in line
    [InlineData(6, 6, false, 10, 4, 4, 0)]     // the size stops it before the count
    [InlineData(3, 4, true, 10, 99, 4, 0)]     // painting under way: its stroke's end clears the redo steps
    public void TheStepsKeptBesideTheAutosaveAreTheNewestWithinTheLimits(int undos, int redos, bool painting, int maxSteps, int maxBytes, int keptUndo, int keptRedo)
    {
        var h = new SkinHistory();
        h.Begin();
        for (int t = 0; t < undos + redos; t++)
        {
            h.Add(Change((t, Grey(0), Grey(1))));
            h.Commit();
        }
        for (int k = 0; k < redos; k++) h.Undo();
        if (painting) h.Add(Change((4000, Grey(0), Grey(1))));

        var kept = h.Keep(maxSteps, maxBytes, c => c.Count);

        // Each step is told by its one texel: an unbroken run up to the skin as it is, then on from it.
        int Texel(CellChange c) => c.TexelAt(0).x + 64 * c.TexelAt(0).y;
        var expectedUndo = Enumerable.Range(undos - keptUndo + (painting ? 1 : 0), keptUndo - (painting ? 1 : 0)).ToList();
        if (painting) expectedUndo.Add(4000);
        Assert.Equal(expectedUndo, kept.undo.Select(Texel));
        Assert.Equal(Enumerable.Range(undos, keptRedo).Reverse(), kept.redo.Select(Texel));
    }

    [Fact]
    public void AStrokeOfAHundredCellsCostsUnderFourKilobytes()
    {
        var h = new SkinHistory();
        h.Begin();
        long before = h.Bytes;
        h.Add(Change(Enumerable.Range(0, 100).Select(k => (k + 8 * 64, Grey(0.3f), Color.White)).ToArray()));
        h.Commit();
        Assert.InRange(h.Bytes - before, 100 * 16, 4095);
    }

    [Fact]
    public void BeyondTheCapTheOldestStepIsNoLongerUndone()
    {
        var h = new SkinHistory { capacity = 3 };
        h.Begin();
        for (int k = 1; k <= 5; k++)
        {
            h.Add(Change((k, Color.White, Color.Black)));
            h.Commit();
        }
        Assert.Equal(4, h.UndoCount);
        var undone = new List<Texel>();
        while (h.Undo() is { } step) undone.Add(step.TexelAt(0));
        // The oldest reachable state already holds the first two strokes.
        Assert.Equal(new[] { new Texel(5, 0), new Texel(4, 0), new Texel(3, 0) }, undone);
    }

    [Fact]
    public void WholeSkinStepsAreBoundedInBytesTooDroppingTheOldest()
    {
        var h = new SkinHistory();
        h.Begin();
        var whole = Enumerable.Range(0, 64 * 64).ToArray();
        // About 136 KiB a step: 600 of them would hold some 80 MiB.
        for (int k = 0; k < 600; k++)
        {
            h.Add(Change(whole.Select(t => (t, Grey(k / 1000f), Grey((k + 1) / 1000f))).ToArray()));
            Assert.True(h.Commit());
        }
        Assert.InRange(h.Bytes, 60L * 1024 * 1024, 64L * 1024 * 1024);
        Assert.InRange(h.UndoCount, 400, 500);
        // The newest step is the first undone; the oldest kept leads back to a state from the middle.
        Assert.Equal(Grey(600 / 1000f), h.Undo()!.After(0));

        // A step larger than the whole bound is still kept, alone.
        var tiny = new SkinHistory { capacityBytes = 1024 };
        tiny.Begin();
        for (int k = 0; k < 3; k++)
        {
            tiny.Add(Change(whole.Select(t => (t, Grey(k / 10f), Grey((k + 1) / 10f))).ToArray()));
            tiny.Commit();
        }
        Assert.Equal(2, tiny.UndoCount);
    }
}
