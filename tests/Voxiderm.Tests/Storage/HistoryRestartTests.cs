using Main.Controller;
using Main.Model;
using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Tests.Editor;
using Voxiderm.Tests.Tools;
using static Voxiderm.Tests.Storage.Fixtures;

namespace Voxiderm.Tests.Storage;

/// <summary>The undo history is kept beside the autosave and taken up again at the next start.</summary>
public sealed class HistoryRestartTests : IDisposable
{
    private readonly StorageHarness s = new();
    public void Dispose() => s.Dispose();

    private string historyFile => Path.Combine(s.dataDir, AutosaveHistory.FileName);

    // Not a byte's worth of a channel: a colour read back from the PNG alone would differ from it.
    private static readonly Color Green = new(0.123f, 0.777f, 0.301f, 1), Purple = new(0.611f, 0.2f, 0.877f, 1);

    private static void Paint(EditorHarness h, Color colour, Pixel cell)
    {
        h.editor.view.masterCavas.ClickButtonPencil();
        h.editor.controller.color.UpdateCurrentColor(colour);
        h.Stroke(cell);
    }

    private static void Key(EditorHarness h, KeyCode key)
    {
        h.host.Tap(KeyCode.LeftControl, key);
        h.Step();
    }

    /// <summary>The next tick's autosave, written and reported.</summary>
    private static void Tick(EditorHarness h)
    {
        // A tick that comes while an earlier one's write is under way is skipped: that one is let end first.
        if (h.character.autoSave.write != null) StorageHarness.FinishAutosave(h);
        h.host.Advance(h.world, AutoSaveController.Interval + 0.1f);
        StorageHarness.FinishAutosave(h);
    }

    private static Color32[] Skin(EditorHarness h)
    {
        h.character.UpdateSkinFromPixels();
        return StorageHarness.Texels(h.character.skin);
    }

    [Theory]
    [InlineData("a tick")]
    [InlineData("the way out")]
    public void AfterARestartUndoTakesBackThePreviousRunsStepsAndRedoMakesThemAgainToTheLastBit(string writtenBy)
    {
        var h = s.Start();
        var start = Skin(h);
        h.host.Tap(KeyCode.A); // slim arms: a step of its own
        h.Step();
        Paint(h, Green, h.Cell("body", FaceSide.Front, 2, 3));
        Paint(h, Purple, h.Cell("body", FaceSide.Front, 5, 6));
        Key(h, KeyCode.Z); // the purple stroke taken back: one step to redo
        if (writtenBy == "a tick") Tick(h);
        else h.character.autoSave.SaveOnExit();

        var next = s.Start();
        Assert.Equal(ArmVariant.Slim, next.character.arms.variant);
        var green = next.Cell("body", FaceSide.Front, 2, 3);
        var purple = next.Cell("body", FaceSide.Front, 5, 6);
        Assert.NotEqual(Purple, purple.GetColor());
        Key(next, KeyCode.Y);
        Assert.Equal(Purple, purple.GetColor());

        Key(next, KeyCode.Z);
        Key(next, KeyCode.Z);
        Assert.NotEqual(Green, green.GetColor());
        Key(next, KeyCode.Z);
        Assert.Equal(ArmVariant.Classic, next.character.arms.variant);
        Assert.Equal(start, Skin(next));
        Key(next, KeyCode.Z); // the skin the history began with: nothing further back
        Assert.Equal(start, Skin(next));

        Key(next, KeyCode.Y);
        Key(next, KeyCode.Y);
        Assert.Equal(Green, next.Cell("body", FaceSide.Front, 2, 3).GetColor());
        Assert.Contains(next.world.Log.Recent, l => l.text == "The undo history is restored, steps to undo: 2, to redo: 1.");
    }

    [Fact]
    public void PaintingUnderWayAtTheTickIsAStepAfterTheAppIsKilled()
    {
        var h = s.Start();
        Paint(h, Green, h.Cell("body", FaceSide.Front, 2, 3));
        var afterFirst = Skin(h);
        h.editor.controller.color.UpdateCurrentColor(Purple);
        h.Press(h.Cell("body", FaceSide.Front, 5, 6));
        // The tick comes with the button still held; the run ends there, with nothing written on the way out.
        Tick(h);

        var next = s.Start();
        Assert.Equal(Purple, next.Cell("body", FaceSide.Front, 5, 6).GetColor(), new QuantisedColour());
        Key(next, KeyCode.Z);
        Assert.Equal(afterFirst, Skin(next));
        Key(next, KeyCode.Z);
        Assert.NotEqual(Green, next.Cell("body", FaceSide.Front, 2, 3).GetColor());
    }

    /// <summary>Colours equal once written to a PNG: as the autosave brings them back.</summary>
    private sealed class QuantisedColour : IEqualityComparer<Color>
    {
        public bool Equals(Color a, Color b) => a.ToColor32() == b.ToColor32();
        public int GetHashCode(Color c) => c.ToColor32().GetHashCode();
    }

    public static TheoryData<string, int> Runs => new() { { "strokes", 120 }, { "imports", 40 } };

    [Theory]
    [MemberData(nameof(Runs))]
    public void TheNewestStepsAreKeptAtMostAHundredAndFourMebibytes(string what, int steps)
    {
        var h = s.Start();
        var random = new Random(7);
        var skins = new List<Color32[]> { Skin(h) };
        for (int k = 0; k < steps; k++)
        {
            if (what == "strokes") Paint(h, new Color(k / 255f, 0.5f, 0.25f, 1), h.Cell("body", FaceSide.Front, k % 8, k / 8 % 12));
            else
            {
                // Noise over the whole skin: every step holds nearly every texel.
                var noise = new Texture2D(64, 64);
                for (int t = 0; t < 64 * 64; t++) noise.SetPixel32(t % 64, t / 64, new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 255));
                h.Load(noise);
                h.Step();
            }
            skins.Add(Skin(h));
        }
        Tick(h);
        long length = new FileInfo(historyFile).Length;
        Assert.InRange(length, 1, AutosaveHistory.MaxBytes);

        var next = s.Start();
        int undone = 0;
        for (var was = Skin(next); ; undone++)
        {
            Key(next, KeyCode.Z);
            var now = Skin(next);
            if (now.SequenceEqual(was)) break;
            Assert.Equal(skins[steps - undone - 1], now);
            was = now;
        }
        if (what == "strokes") Assert.Equal(AutosaveHistory.MaxSteps, undone);
        else
        {
            // As many whole-skin steps as the file has room for, not one more.
            Assert.InRange(undone, 1, steps - 1);
            Assert.True(length + length / undone > AutosaveHistory.MaxBytes, $"{undone} steps in {length} bytes: room for another");
        }
    }

    public static TheoryData<string> Unusable => new() { "missing", "garbage", "a byte changed", "truncated", "another skin's" };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void AHistoryThatIsMissingDamagedOrOfAnotherSkinIsLeftWithALineInTheLogAndTheSkinIsRestored(string what)
    {
        var h = s.Start();
        Paint(h, Green, h.Cell("body", FaceSide.Front, 2, 3));
        Tick(h);
        var saved = File.ReadAllBytes(historyFile);
        switch (what)
        {
            case "missing": File.Delete(historyFile); break;
            case "garbage": File.WriteAllText(historyFile, "not a history"); break;
            case "a byte changed":
                saved[saved.Length / 2] ^= 0x10;
                File.WriteAllBytes(historyFile, saved);
                break;
            case "truncated": File.WriteAllBytes(historyFile, saved[..(saved.Length - 7)]); break;
            default: File.WriteAllBytes(s.autosave, Png(64, 64, Blue)); break; // the autosave written, the history not
        }

        var next = s.Start();
        var restored = Skin(next);
        var cell = next.Cell("body", FaceSide.Front, 2, 3).GetColor();
        Assert.Equal(what == "another skin's" ? Blue : Green.ToColor32(), cell.ToColor32());
        Assert.False(next.editor.view.errorCanvas.gameObject.activeSelf);
        Key(next, KeyCode.Z);
        Assert.Equal(restored, Skin(next));
        Assert.Contains(next.world.Log.Recent, l => l.text.Contains("undo begins at the skin restored"));

        // This run's own history works, and the next tick writes it in place of the one left.
        Paint(next, Purple, next.Cell("body", FaceSide.Front, 5, 6));
        Key(next, KeyCode.Z);
        Assert.Equal(restored, Skin(next));
        Key(next, KeyCode.Y);
        Tick(next);
        var third = s.Start();
        third.editor.rating.HideRateCanvas(); // the prompt of every third start
        third.Step();
        Key(third, KeyCode.Z);
        Assert.Equal(restored, Skin(third));
    }
}
