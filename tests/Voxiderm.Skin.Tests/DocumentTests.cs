namespace Voxiderm.Skin.Tests;

/// <summary>The document's transactions: what a record holds, when views are told, and what taking back restores.</summary>
public sealed class DocumentTests
{
    // Texels of the body's front, shown on either arms.
    private static readonly Texel A = new(21, 40), B = new(22, 40), C = new(23, 40);

    private static SkinDocument Painted()
    {
        var d = new SkinDocument();
        var grey = new Picture(64, 64);
        for (int x = 0; x < 64; x++)
            for (int y = 0; y < 64; y++)
                grey.SetPixel32(x, y, new Color32(100, 100, 100, 255));
        d.Replace(grey, ArmVariant.Classic);
        d.Commit();
        return d;
    }

    [Fact]
    public void ATransactionRecordsOnlyTheTexelsItChangedUnderItsLabelAndItsViewsHearOnceAtEachScopesEnd()
    {
        var d = Painted();
        var committed = new List<CellChange>();
        var announced = new List<List<Texel>>();
        d.Committed += committed.Add;
        d.Changed += t => announced.Add(t.ToList());
        var was = (a: d.Get(A.x, A.y), b: d.Get(B.x, B.y), c: d.Get(C.x, C.y));
        var odd = new Color(0.1234567f, 0.5f, 0.75f, 0.5f);

        d.Begin("Make opaque");
        using (d.Edit())
        {
            d.Set(A.x, A.y, odd);
            d.Set(B.x, B.y, Color.Black);
            d.Set(B.x, B.y, was.b);             // back to its colour: not a change
            d.Set(C.x, C.y, was.c);             // its own colour: not a change
            d.Change("Copy limb", () => d.Set(A.x, A.y + 1, Color.White));  // joins the outer one
            Assert.Empty(announced);
            Assert.Empty(committed);
        }
        Assert.Equal(new[] { A, new Texel(A.x, A.y + 1) }, Assert.Single(announced));
        d.Commit();

        var step = Assert.Single(committed);
        Assert.Equal("Make opaque", step.label);
        Assert.Equal(new[] { A, new Texel(A.x, A.y + 1) }, Enumerable.Range(0, step.Count).Select(step.TexelAt));
        Assert.Equal((was.a, odd), (step.Before(0), step.After(0)));
        Assert.Equal(BitConverter.SingleToInt32Bits(odd.r), BitConverter.SingleToInt32Bits(step.After(0).r));

        // Written back, the exact colours return, and nothing is recorded for it.
        d.Apply(step, forward: false);
        Assert.Equal(BitConverter.SingleToInt32Bits(was.a.r), BitConverter.SingleToInt32Bits(d.Get(A.x, A.y).r));
        Assert.Single(committed);
        Assert.Null(d.Pending());
    }

    [Fact]
    public void ARollbackTakesBackTexelsArmsAndFileAndKeepsNoStep()
    {
        var d = Painted();
        var before = d.Snapshot();
        var file = d.file;
        var committed = new List<CellChange>();
        d.Committed += committed.Add;

        d.Begin("Open");
        d.Set(A.x, A.y, Color.Black);
        d.SetArms(ArmVariant.Slim);
        d.SetFile(new FileState("/skins/a.png", FileContents.Unread()));
        Assert.False(d.Shows(54, 38)); // a column only a classic arm covers
        d.Rollback();

        Assert.Equal(before, d.Snapshot());
        Assert.Equal(ArmVariant.Classic, d.arms);
        Assert.Same(file, d.file);
        Assert.Empty(committed);
        Assert.Null(d.openLabel);
    }

    [Fact]
    public void SwitchingArmsLeavesTheTexelsNoFaceShowsTransparentAndTheStepBringsThemBack()
    {
        var d = Painted();
        var committed = new List<CellChange>();
        d.Committed += committed.Add;
        var arms = new List<ArmVariant>();
        d.ArmsChanged += arms.Add;
        // The right arm's back: four columns on classic arms, three on slim.
        var spare = new Texel(55, 38);
        Assert.NotEqual(Color.Clear, d.Get(spare.x, spare.y));

        d.Change("Arms", () => d.SetArms(ArmVariant.Slim));
        Assert.Equal(new[] { ArmVariant.Slim }, arms);
        Assert.Equal(Color.Clear, d.Get(spare.x, spare.y));
        // A write where no face shows is dropped.
        d.Set(spare.x, spare.y, Color.Black);
        Assert.Equal(Color.Clear, d.Get(spare.x, spare.y));

        var step = committed[0];
        Assert.Equal((ArmVariant.Classic, ArmVariant.Slim), (step.armsBefore, step.armsAfter));
        d.Apply(step, forward: false);
        Assert.Equal(ArmVariant.Classic, d.arms);
        Assert.Equal(Painted().Get(spare.x, spare.y), d.Get(spare.x, spare.y));
    }

    [Fact]
    public void LooseWritesAreCommittedByTheNextTransactionAsAStepOfTheirOwnAndAHeldOneIsTakenUp()
    {
        var d = Painted();
        var committed = new List<CellChange>();
        d.Committed += committed.Add;

        d.Set(A.x, A.y, Color.Black);                 // no transaction: loose writes
        Assert.Equal(SkinDocument.LooseLabel, d.openLabel);
        d.Hold("Pencil");                             // a stroke commits them first
        Assert.Equal(new[] { SkinDocument.LooseLabel }, committed.Select(c => c.label));
        d.Set(B.x, B.y, Color.Black);
        d.Hold("Pencil");                             // a press while the stroke is held open takes it up
        d.Set(C.x, C.y, Color.Black);
        d.Begin("Default skin");                      // another change commits the held stroke first
        d.Commit();

        Assert.Equal(new[] { SkinDocument.LooseLabel, "Pencil", "Default skin" }, committed.Select(c => c.label));
        Assert.Equal(new[] { B, C }, Enumerable.Range(0, committed[1].Count).Select(committed[1].TexelAt));
        // Loose writes that change nothing are no step at all.
        d.Set(A.x, A.y, d.Get(A.x, A.y));
        d.Commit();
        Assert.Equal(3, committed.Count);
    }

    [Fact]
    public void AChangeThatThrowsIsTakenBack()
    {
        var d = Painted();
        var before = d.Snapshot();
        Assert.Throws<InvalidOperationException>(() => d.Change("Copy limb", () =>
        {
            d.Set(A.x, A.y, Color.Black);
            throw new InvalidOperationException("no twin");
        }));
        Assert.Equal(before, d.Snapshot());
        Assert.Null(d.openLabel);
    }
}
