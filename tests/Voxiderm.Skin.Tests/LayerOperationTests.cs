using static Voxiderm.Skin.Tests.LayerFixtures;

namespace Voxiderm.Skin.Tests;

/// <summary>The work layers' operations: each one labelled step, taken back and made again exactly, and the rules they keep.</summary>
public sealed class LayerOperationTests
{
    private static readonly Color Blue = new(0, 0, 1, 1);

    /// <summary>Each operation on <see cref="ThreeLayers"/> (layers Base, Shade, Light) with the label its step takes.</summary>
    public static TheoryData<string, string> Operations => new()
    {
        { "add", SkinDocument.AddLayerLabel },
        { "delete", SkinDocument.DeleteLayerLabel },
        { "duplicate", SkinDocument.DuplicateLayerLabel },
        { "rename", SkinDocument.RenameLayerLabel },
        { "move", SkinDocument.MoveLayerLabel },
        { "hide", SkinDocument.HideLayerLabel },
        { "lock", SkinDocument.LockLayerLabel },
        { "opacity", SkinDocument.LayerOpacityLabel },
        { "blend", SkinDocument.LayerBlendLabel },
        { "cover", SkinDocument.LayerCoverLabel },
        { "merge", SkinDocument.MergeDownLabel },
        { "merge into the skin", SkinDocument.MergeDownLabel },
        { "paint", "Pencil" },
        { "arms", "Arms" },
        { "open a picture", "Open" },
    };

    private static void Do(SkinDocument d, string operation)
    {
        WorkLayer baseLayer = d.layers[0], shade = d.layers[1], light = d.layers[2];
        switch (operation)
        {
            case "add": d.AddLayer("New"); break;
            case "delete": d.DeleteLayer(baseLayer); break;
            case "duplicate": d.DuplicateLayer(shade); break;
            case "rename": d.RenameLayer(light, "Glow"); break;
            case "move": d.MoveLayer(light, 0); break;
            case "hide": d.SetLayerVisible(baseLayer, false); break;
            case "lock": d.SetLayerLocked(shade, true); break;
            case "opacity": d.SetLayerOpacity(baseLayer, 0.25f); break;
            case "blend": d.SetLayerBlend(shade, LayerBlend.Screen); break;
            case "cover": d.SetLayerCover(shade, LayerCover.Clothing); break;
            case "merge": d.MergeDown(shade); break;
            case "merge into the skin": d.MergeDown(baseLayer); break;
            case "paint": Paint(d, shade, Inner, Blue); break;
            case "arms": d.Change("Arms", () => d.SetArms(ArmVariant.Slim)); break;
            case "open a picture": d.Change("Open", () => d.Replace(Filled(new Color32(9, 9, 9, 255)), ArmVariant.Classic)); break;
        }
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void EachOperationIsOneLabelledStepThatUndoAndRedoApplyExactly(string operation, string label)
    {
        var history = new SkinHistory();
        var d = ThreeLayers(history);
        var before = State(d);
        int steps = history.UndoCount;

        Do(d, operation);
        var after = State(d);

        Assert.NotEqual(before, after);
        Assert.Equal((steps + 1, label), (history.UndoCount, history.nextUndo));
        d.Apply(history.Undo()!, forward: false);
        Assert.Equal(before, State(d));
        d.Apply(history.Redo()!, forward: true);
        Assert.Equal(after, State(d));
        // And back again, the whole way to the grey skin with no layers.
        while (history.Undo() is { } step) d.Apply(step, forward: false);
        Assert.Empty(d.layers);
        Assert.Equal(new Color32(100, 100, 100, 255), d.Get(Inner.x, Inner.y).ToColor32());
    }

    [Fact]
    public void TheOperationsKeepTheStackInOrderAndTellTheLayersPanel()
    {
        var d = ThreeLayers();
        int told = 0;
        d.LayersChanged += () => told++;
        var painted = new List<string>();
        d.LayerTexelsChanged += ls => painted.AddRange(ls.Select(l => l.name));
        string Names() => string.Join(",", d.layers.Select(l => l.name));

        d.ChoosePaintLayer(d.layers[0]);
        var added = d.AddLayer();
        Assert.Equal("Base,Layer 4,Shade,Light", Names());     // just above the layer painted on, and then painted on
        Assert.Same(added, d.paintLayer);
        d.MoveLayer(added, 3);
        Assert.Equal("Base,Shade,Light,Layer 4", Names());
        var copy = d.DuplicateLayer(d.layers[0]);
        Assert.Equal(("Base copy", 1), (copy.name, d.layers.ToList().IndexOf(copy)));
        Assert.Equal(d.layers[0].Get(Inner.x, Inner.y), copy.Get(Inner.x, Inner.y));
        Assert.Equal(["Base copy"], painted);
        d.DeleteLayer(copy);
        Assert.Same(d.layers[0], d.paintLayer);                // the one below is painted on next
        Assert.Equal(5, told);
    }

    [Fact]
    public void SlimArmsLeaveEveryLayerEmptyWhereNoFaceShowsAndAPictureOpenedTakesTheLayersAway()
    {
        var d = ThreeLayers();
        var baseLayer = d.layers[0];
        Assert.NotEqual(Color.Clear, baseLayer.Get(ClassicOnly.x, ClassicOnly.y));
        d.Change("Arms", () => d.SetArms(ArmVariant.Slim));
        Assert.Equal(Color.Clear, baseLayer.Get(ClassicOnly.x, ClassicOnly.y));
        Assert.Equal(0, d.ToLayered().layers[0].picture.GetPixel32(ClassicOnly.x, ClassicOnly.y).a);

        d.Change("Open", () => d.Replace(Filled(new Color32(9, 9, 9, 255)), ArmVariant.Classic));
        Assert.Empty(d.layers);
        Assert.Null(d.paintLayer);
        Assert.Equal(new Color32(9, 9, 9, 255), d.Get(Inner.x, Inner.y).ToColor32());
    }

    [Fact]
    public void NothingIsPaintedOnALockedLayerNorMergedIntoIt()
    {
        var d = ThreeLayers();
        var shade = d.layers[1];
        d.SetLayerLocked(shade, true);
        d.ChoosePaintLayer(shade);
        var was = d.Get(Inner.x, Inner.y);
        d.Set(Inner.x, Inner.y, Blue);
        Assert.Equal(was, d.Get(Inner.x, Inner.y));
        Assert.False(d.CanPaint(Inner.x, Inner.y));
        Assert.Throws<InvalidOperationException>(() => d.MergeDown(d.layers[2]));
        Assert.Equal(3, d.layers.Count);
    }

    [Fact]
    public void MergingTwoNormalLayersKeepsTheirLookWithTheLowerOnesOpacity()
    {
        var d = new SkinDocument();
        d.Replace(Filled(new Color32(40, 80, 120, 255)), ArmVariant.Classic);
        var lower = d.AddLayer("Lower");
        Paint(d, lower, Inner, new Color(1, 0, 0, 0.8f));
        Paint(d, lower, Cloth, new Color(0, 1, 0, 0.6f));
        d.SetLayerOpacity(lower, 0.5f);
        var upper = d.AddLayer("Upper");
        Paint(d, upper, Inner, new Color(0, 0, 1, 0.5f));
        Paint(d, upper, Cloth, new Color(1, 1, 0, 0.3f));
        var drawn = (d.Get(Inner.x, Inner.y), d.Get(Cloth.x, Cloth.y));

        d.MergeDown(upper);

        var merged = Assert.Single(d.layers);
        Assert.Equal(("Lower", 1f), (merged.name, merged.opacity));
        Assert.Equal(drawn.Item1.ToColor32(), d.Get(Inner.x, Inner.y).ToColor32());
        Assert.Equal(drawn.Item2.ToColor32(), d.Get(Cloth.x, Cloth.y).ToColor32());
    }

    [Fact]
    public void ASliderDragHeldOpenIsOneStepAndAnotherHeldStrokeIsCommittedFirst()
    {
        var history = new SkinHistory();
        var d = ThreeLayers(history);
        var layer = d.layers[0];
        int steps = history.UndoCount;

        d.Hold(SkinDocument.LayerOpacityLabel);
        foreach (var o in new[] { 0.9f, 0.6f, 0.3f }) d.SetLayerOpacity(layer, o);
        d.Commit();
        Assert.Equal((steps + 1, 0.3f), (history.UndoCount, layer.opacity));

        // A stroke held open is a step of its own before a layer is added.
        d.Hold("Pencil");
        d.Set(Cloth.x, Cloth.y, Blue);
        d.AddLayer();
        Assert.Equal(SkinDocument.AddLayerLabel, history.nextUndo);
        d.Apply(history.Undo()!, forward: false);
        Assert.Equal("Pencil", history.nextUndo);
        d.Apply(history.Undo()!, forward: false);
        Assert.Equal((SkinDocument.LayerOpacityLabel, 0.3f), (history.nextUndo, layer.opacity));
        d.Apply(history.Undo()!, forward: false);
        Assert.Equal(1f, layer.opacity);
    }

    [Fact]
    public void ARolledBackLayerOperationLeavesTheLayersAsTheyWere()
    {
        var d = ThreeLayers();
        var before = State(d);
        Assert.Throws<InvalidOperationException>(() => d.Change("Tidy", () =>
        {
            d.DeleteLayer(d.layers[1]);
            d.MergeDown(d.layers[1]);
            d.AddLayer("Extra");
            throw new InvalidOperationException("stop");
        }));
        Assert.Equal(before, State(d));
    }

    [Fact]
    public void TheHistoryCountsTheColoursALayerStepHolds()
    {
        var history = new SkinHistory();
        var d = ThreeLayers(history);
        var full = d.AddLayer("Full");
        d.Change("Bucket", () =>
        {
            for (int x = 0; x < 64; x++)
                for (int y = 0; y < 64; y++)
                    d.Set(x, y, Blue);
        });
        long filled = history.Bytes;
        d.DeleteLayer(full);
        long deleted = history.Bytes - filled;
        // The deletion keeps every colour the layer held, as the fill did.
        int shown = Enumerable.Range(0, 64 * 64).Count(t => d.Shows(t % 64, t / 64));
        Assert.InRange(deleted, shown * 34L, shown * 34L + 1024);
        // A stroke of a hundred cells on a layer stays within the budget of one on the skin.
        var stroke = d.AddLayer("Stroke");
        long start = history.Bytes;
        d.Change("Pencil", () =>
        {
            for (int k = 0; k < 100; k++) d.Set(8 + k % 32, 20 + k / 32, Blue);
        });
        Assert.InRange(history.Bytes - start, 100 * 34, 4095);
    }
}
