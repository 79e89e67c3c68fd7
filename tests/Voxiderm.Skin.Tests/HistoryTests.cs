namespace Voxiderm.Skin.Tests;

/// <summary>The history of a document: the steps it keeps, their bounds, and what is kept beside the autosave.</summary>
public sealed class HistoryTests
{
    private static Color Grey(float v) => new(v, v, v, 1);

    /// <summary>A document followed by a history, every texel of the classic layout shown.</summary>
    private static (SkinDocument d, SkinHistory h) Followed(SkinHistory? history = null)
    {
        var d = new SkinDocument();
        var h = history ?? new SkinHistory();
        h.Follow(d);
        return (d, h);
    }

    /// <summary>A shown texel of the classic layout for each k (the head's and body's faces).</summary>
    private static readonly Texel[] Shown = SkinLayout.AllFaces()
        .SelectMany(f => Enumerable.Range(0, f.width * f.height).Select(k => new Texel(f.skinX + k % f.width, f.skinY + k / f.width))).ToArray();

    private static void Step(SkinDocument d, string label, params (Texel t, Color c)[] writes) =>
        d.Change(label, () => { foreach (var (t, c) in writes) d.Set(t.x, t.y, c); });

    [Fact]
    public void UndoAndRedoGiveBackTheExactFloatsAndEachStepKeepsItsLabel()
    {
        var (d, h) = Followed();
        var odd = new Color(0.123456789f, 1e-7f, 0.5f, 0.5f);
        Step(d, "Pencil", (Shown[3], odd), (Shown[9], Color.Clear));
        Assert.Equal(("Pencil", null), (h.nextUndo, h.nextRedo));

        var back = h.Undo()!;
        d.Apply(back, forward: false);
        Assert.Null(h.Undo());
        Assert.Equal(("Pencil", null), (h.nextRedo, h.nextUndo));
        var again = h.Redo()!;
        d.Apply(again, forward: true);
        Assert.Equal(0.123456789f, d.Get(Shown[3].x, Shown[3].y).r);
        Assert.Equal(1e-7f, d.Get(Shown[3].x, Shown[3].y).g);
        Assert.Null(h.Redo());
    }

    [Fact]
    public void ANearlyEqualColourIsStoredExactlyAndAStepThatChangesNothingIsNotKeptAndKeepsRedo()
    {
        var (d, h) = Followed();
        var a = Grey(0.2f);
        Step(d, "Pencil", (Shown[0], a));
        Step(d, "Pencil", (Shown[1], a));
        d.Apply(h.Undo()!, forward: false);
        Assert.Equal(1, h.RedoCount);

        // Black and back again within one stroke: no step, and redo stays.
        Step(d, "Pencil", (Shown[0], Color.Black), (Shown[0], a));
        Assert.Equal((2, 1), (h.UndoCount, h.RedoCount));

        var nearly = new Color(a.r + 1e-7f, a.g, a.b, a.a);  // equal as colours, not to the bit
        Step(d, "Pencil", (Shown[0], nearly));
        Assert.Equal((2, 1), (h.UndoCount, h.RedoCount));
        Step(d, "Bucket", (Shown[0], Color.Black), (Shown[5], Color.White));
        Assert.Equal((3, 0), (h.UndoCount, h.RedoCount));
        var step = h.Undo()!;
        Assert.Equal(BitConverter.SingleToInt32Bits(nearly.r), BitConverter.SingleToInt32Bits(step.Before(0).r));
    }

    [Fact]
    public void ChangesBeforeTheHistoryBeginsArePartOfTheSkinItBeginsWith()
    {
        var (d, h) = Followed();
        d.Set(Shown[5].x, Shown[5].y, Color.Black);  // loose, as the autosave read back
        d.Commit();
        Assert.Equal(0, h.UndoCount);
        Step(d, "Pencil", (Shown[6], Color.Black));
        Assert.Equal(2, h.UndoCount);
        d.Apply(h.Undo()!, forward: false);
        Assert.Null(h.Undo());
        Assert.Equal(Color.Black, d.Get(Shown[5].x, Shown[5].y));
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
        var (d, h) = Followed();
        for (int t = 0; t < undos + redos; t++) Step(d, "Pencil", (Shown[t], Grey(1)));
        for (int k = 0; k < redos; k++) d.Apply(h.Undo()!, forward: false);
        if (painting)
        {
            d.Hold("Pencil");
            d.Set(Shown[100].x, Shown[100].y, Grey(1));
        }

        var kept = h.Keep(maxSteps, maxBytes, c => c.Count, d.Pending());

        // Each step is told by its one texel: an unbroken run up to the skin as it is, then on from it.
        int Index(CellChange c) => Array.IndexOf(Shown, c.TexelAt(0));
        var expectedUndo = Enumerable.Range(undos - keptUndo + (painting ? 1 : 0), keptUndo - (painting ? 1 : 0)).ToList();
        if (painting) expectedUndo.Add(100);
        Assert.Equal(expectedUndo, kept.undo.Select(Index));
        Assert.Equal(Enumerable.Range(undos, keptRedo).Reverse(), kept.redo.Select(Index));
    }

    [Fact]
    public void AStrokeOfAHundredCellsCostsUnderFourKilobytesAndAtMostATenthOfAWholeSkinStep()
    {
        var (d, h) = Followed();
        Step(d, "Pencil", Shown.Take(100).Select(t => (t, Color.White)).ToArray());
        long stroke = h.Bytes;
        Assert.InRange(stroke, 100 * 16, 4095);
        var black = new Picture(64, 64);
        for (int x = 0; x < 64; x++)
            for (int y = 0; y < 64; y++)
                black.SetPixel32(x, y, new Color32(0, 0, 0, 255));
        d.Change("Default skin", () => d.Replace(black, ArmVariant.Classic));
        Assert.True(stroke <= 0.1 * (h.Bytes - stroke), $"a 100-cell stroke takes {stroke} bytes against {h.Bytes - stroke} for the whole skin");
    }

    [Fact]
    public void BeyondTheCapsTheOldestStepsAreDroppedButNeverTheOneJustKept()
    {
        var (d, h) = Followed(new SkinHistory { capacity = 3 });
        for (int k = 1; k <= 5; k++) Step(d, "Pencil", (Shown[k], Color.Black));
        Assert.Equal(4, h.UndoCount);
        var undone = new List<Texel>();
        while (h.Undo() is { } step) undone.Add(step.TexelAt(0));
        Assert.Equal(new[] { Shown[5], Shown[4], Shown[3] }, undone);

        // Whole-skin steps of about 100 KiB: sixty of them stay within a bound of 4 MiB (the bench
        // holds the editor's 64 MiB against a thousand).
        var (whole, bounded) = Followed(new SkinHistory { capacityBytes = 4L * 1024 * 1024 });
        for (int k = 0; k < 60; k++)
            Step(whole, "Default skin", Shown.Select(t => (t, Grey(k % 2 == 0 ? 0.25f : 0.75f))).ToArray());
        Assert.InRange(bounded.Bytes, 3L * 1024 * 1024, 4L * 1024 * 1024);
        Assert.InRange(bounded.UndoCount, 30, 45);

        // A step larger than the whole bound is still kept, alone.
        var (tiny, one) = Followed(new SkinHistory { capacityBytes = 1024 });
        for (int k = 0; k < 3; k++) Step(tiny, "Default skin", Shown.Select(t => (t, Grey(k / 10f + 0.05f))).ToArray());
        Assert.Equal(2, one.UndoCount);
    }
}
