using Main.Model;
using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Shell;
using Voxiderm.Tests.Editor;
using Voxiderm.Tests.Storage;
using Voxiderm.Tests.Tools;

namespace Voxiderm.Tests.Shell;

/// <summary>
/// The history panel as a user reads and uses it: its rows after a series of edits, a click on a
/// row, its keys, the labels after a restart, a long history scrolled; and the undo and redo tooltips.
/// </summary>
public sealed class HistoryPanelTests : IDisposable
{
    private readonly StorageHarness s = new();
    public void Dispose() => s.Dispose();

    private static HistoryPanel Panel(EditorHarness h) => h.world.FindObjectOfType<HistoryPanel>(includeInactive: true)!;

    /// <summary>The rows in view as drawn: the number and label of each, the one marked as the skin's state (-1: none in view), the dimmed ones.</summary>
    private static (string[] rows, int current, int[] dimmed) Read(EditorHarness h)
    {
        var p = Panel(h);
        Assert.True(p.gameObject.activeInHierarchy, "the history panel is not open");
        var used = Enumerable.Range(0, p.rows.Length).Where(k => p.rowLabels[k].text.Length > 0).ToList();
        return (used.Select(k => (p.rowNumbers[k].text + " " + p.rowLabels[k].text).Trim()).ToArray(),
            used.Contains(p.marks.markedRow) ? p.marks.markedRow : -1,
            used.Where(k => p.rowLabels[k].color.a < 1).ToArray());
    }

    private int tick;

    /// <summary>One step of the kind named, made as the user makes it.</summary>
    private void Do(EditorHarness h, string step)
    {
        var m = h.editor.view.masterCavas;
        tick++;
        h.editor.controller.color.UpdateCurrentColor(new Color(0.1f + tick * 0.07f, 0.9f - tick * 0.05f, 0.3f, 1));
        h.Step();
        var cell = h.Cell("body", FaceSide.Front, tick % 8, 2 + tick % 9);
        switch (step)
        {
            case "pencil": m.ClickButtonPencil(); h.Stroke(cell); break;
            case "lighten": m.ClickButtonPencil(); With(h, KeyCode.LeftControl, () => h.Stroke(cell)); break;
            case "fill": m.ClickButtonBucket(); h.Stroke(cell); break;
            case "replace": m.ClickButtonBucket(); With(h, KeyCode.LeftControl, () => h.Stroke(h.Cell("head", FaceSide.Front, 1, 1))); break;
            case "arms": h.Keys("A"); break;
            case "open": Assert.True(h.character.ImportFile(s.Write("work1.png", EditorHarness.EveryTexelItsOwn().EncodeToPNG()), SkinSource.CommandLine).loaded); break;
            // Every texel its own colour, so that the arms differ and a limb copied changes its twin.
            case "download": Assert.True(h.character.ImportBytes(EditorHarness.EveryTexelItsOwn().EncodeToPNG(), SkinSource.Online, "Notch.png").loaded); break;
            case "new skin": h.character.LoadDefaultSkin(); break;
            case "copy limb": LimbCopy.Copy(h.character.cells, "rightArm", mirrored: false); break;
            default: throw new ArgumentException(step);
        }
        h.Step();
    }

    private static void With(EditorHarness h, KeyCode modifier, Action act)
    {
        h.host.KeyDown(modifier);
        act();
        h.host.KeyUp(modifier);
        h.Step();
    }

    public static TheoryData<string, int, string[], int, int[]> Series => new()
    {
        // the steps made, undone with Ctrl+Z, the rows shown, the row marked, the rows dimmed
        { "pencil fill arms", 0, new[] { "Start", "1 Pencil", "2 Fill", "3 Arms: slim" }, 3, new int[0] },
        { "open replace lighten pencil", 2, new[] { "Start", "1 Open work1.png", "2 Replace colour", "3 Lighten", "4 Pencil" }, 2, new[] { 3, 4 } },
        { "download copy_limb new_skin", 3, new[] { "Start", "1 Download Notch", "2 Copy right arm to left", "3 New skin" }, 0, new[] { 1, 2, 3 } },
    };

    [Theory]
    [MemberData(nameof(Series))]
    public void TheRowsNameEveryStepMarkTheSkinsStateAndDimTheStepsToRedo(string steps, int undos, string[] rows, int current, int[] dimmed)
    {
        var h = s.Start();
        foreach (var step in steps.Split(' ')) Do(h, step.Replace('_', ' '));
        for (int k = 0; k < undos; k++) h.Keys("Ctrl+Z");
        h.Keys("Ctrl+H");

        var seen = Read(h);
        Assert.Equal(rows, seen.rows);
        Assert.Equal(current, seen.current);
        Assert.Equal(dimmed, seen.dimmed);
    }

    /// <summary>What a state of the skin is made of: every texel exactly, the arms, the file.</summary>
    private static (Color[,] texels, ArmVariant arms, string? file) State(EditorHarness h) =>
        (h.character.document.Snapshot(), h.character.document.arms, h.character.file.path);

    private static void Same((Color[,] texels, ArmVariant arms, string? file) expected, (Color[,] texels, ArmVariant arms, string? file) actual)
    {
        Assert.Equal(expected.texels, actual.texels);
        Assert.Equal((expected.arms, expected.file), (actual.arms, actual.file));
    }

    public static TheoryData<int, int> Jumps => new()
    {
        // steps undone first, the row clicked
        { 0, 0 }, { 0, 3 }, { 6, 6 }, { 2, 1 }, { 4, 5 }, { 1, 5 },
    };

    [Theory]
    [MemberData(nameof(Jumps))]
    public void AClickOnARowTakesTheSkinToTheStateTheStepsLeftOneByOne(int undos, int row)
    {
        var h = s.Start();
        var states = new List<(Color[,], ArmVariant, string?)> { State(h) };
        foreach (var step in new[] { "pencil", "arms", "open", "fill", "copy limb", "pencil" })
        {
            Do(h, step);
            states.Add(State(h));
        }
        for (int k = 0; k < undos; k++) h.Keys("Ctrl+Z");
        h.Keys("Ctrl+H");
        var p = Panel(h);

        h.Click(p.rows[row - p.firstShown]);

        Same(states[row], State(h));
        Assert.Equal(row, Read(h).current);
        // The steps past it are still there to redo, one by one.
        for (int next = row + 1; next < states.Count; next++)
        {
            h.Keys("Ctrl+Y");
            Same(states[next], State(h));
        }
    }

    public static TheoryData<string, int, bool> KeyRuns => new()
    {
        // keys typed at the panel just opened, the state the skin is in then (steps from the newest), the panel open
        { "Up Up Enter", -2, true },
        { "Up Up Down Enter", -1, true },
        { "Home Enter", -3, true },
        { "Home Enter End Enter", 0, true },
        { "Up Escape Enter", 0, false },
        { "Ctrl+H", 0, false },
    };

    [Theory]
    [MemberData(nameof(KeyRuns))]
    public void TheKeysMoveTheRingGoToTheRowSelectedAndEscapeClosesThePanelAlone(string keys, int steps, bool open)
    {
        var h = s.Start();
        foreach (var step in new[] { "pencil", "fill", "arms" }) Do(h, step);
        h.Keys("Ctrl+H");
        var p = Panel(h);
        Assert.Equal(3, p.marks.ringRow);

        h.Keys(keys);

        Assert.Equal(3 + steps, h.editor.controller.undoRedo.History.position);
        Assert.Equal(open, p.isOpen);
        // Escape was the panel's: the editor did not take it as its own and ask whether to leave.
        Assert.False(h.ExitPopup().activeInHierarchy);
        if (open) Assert.Equal(p.selectedRow - p.firstShown, p.marks.ringRow);
    }

    [Fact]
    public void APressAwayFromThePanelLeavesItsKeysToTheEditor()
    {
        var h = s.Start();
        Do(h, "pencil");
        Do(h, "pencil");
        h.Keys("Ctrl+H");
        var p = Panel(h);
        h.ClickAt(new System.Numerics.Vector2(300, 650));

        h.Keys("Up Enter");

        Assert.Equal(2, h.editor.controller.undoRedo.History.position);
        Assert.Equal(-1, p.marks.ringRow);
        h.Keys("Escape");
        Assert.True(p.isOpen);
        Assert.True(h.ExitPopup().activeInHierarchy);
    }

    [Fact]
    public void TheFrameThePanelOpensInDrawsItsRowsBesideTheTextureView()
    {
        var h = s.Start();
        Do(h, "pencil");
        Do(h, "arms");
        h.ShowTextureView();

        h.host.Tap(KeyCode.LeftControl, KeyCode.H);
        h.Step();

        var drawn = h.host.HeadlessRenderer.TextLines.Select(l => l.text).ToList();
        Assert.Contains("Pencil", drawn);
        Assert.Contains("Arms: slim", drawn);
        var panel = Panel(h).gameObject.GetComponent<RectLayout>()!.screenRect;
        var view = h.editor.controller.textureView.panel.GetComponent<RectLayout>()!.screenRect;
        Assert.True(panel.xMax < view.x, $"the history {panel} is not left of the texture view {view}");
    }

    [Fact]
    public void BelowItsRowsThePanelLeavesTheModelToTheTools()
    {
        var h = s.Start();
        Do(h, "pencil");
        h.ShowTextureView();
        h.Keys("Ctrl+H");
        // Zoomed in, the model reaches under the panel, which stands beside the texture view.
        for (int k = 0; k < 6; k++) h.editor.controller.camera.ZoomIn();
        h.Step(2);
        var p = Panel(h);
        var panel = p.gameObject.GetComponent<RectLayout>()!.screenRect;
        float rowsEnd = p.rows[2].GetComponent<RectLayout>()!.screenRect.yMax + 20;
        // A cell of the model that lies behind the panel's rectangle, below its two rows.
        var cell = h.character.bodyParts.Where(f => !f.isClothing).SelectMany(f => Enumerable.Range(0, f.width).SelectMany(i => Enumerable.Range(0, f.height).Select(j => f.GetPixel(i, j))))
            .First(c => h.ScreenOf(c) is var at && panel.Contains(at) && at.Y > rowsEnd && h.editor.controller.edits.TryPick(at, out var t) && SkinCells.TexelOf(c) == (t.x, t.y));
        var paint = new Color(0.9f, 0.1f, 0.8f, 1);
        h.editor.controller.color.UpdateCurrentColor(paint);

        h.ClickAt(h.ScreenOf(cell));

        Assert.Equal(paint, cell.GetColor());
        Assert.Equal(new[] { "Start", "1 Pencil", "2 Pencil" }, Read(h).rows);
    }

    [Fact]
    public void AfterARestartThePanelShowsTheSameRows()
    {
        var h = s.Start();
        foreach (var step in new[] { "open", "pencil", "arms", "replace", "pencil" }) Do(h, step);
        h.Keys("Ctrl+Z");
        h.Keys("Ctrl+H");
        var before = Read(h);
        h.character.autoSave.SaveOnExit();

        var next = s.Start();
        next.Keys("Ctrl+H");

        var after = Read(next);
        Assert.Equal(new[] { "Start", "1 Open work1.png", "2 Pencil", "3 Arms: slim", "4 Replace colour", "5 Pencil" }, after.rows);
        Assert.Equal(before.rows, after.rows);
        Assert.Equal(before.current, after.current);
        Assert.Equal(before.dimmed, after.dimmed);
    }

    public static TheoryData<string, int> Scrolls => new()
    {
        // how the list is moved once the panel is open at the newest step, the row then at the top
        { "", 10_001 - HistoryPanelBuilder.Rows },
        { "Home", 0 },
        { "Home PageDown PageDown", HistoryPanelBuilder.Rows - 1 },
        { "wheel 1667 down from the top", 5001 },
        { "wheel 40 up from the bottom", 10_001 - HistoryPanelBuilder.Rows - 120 },
    };

    [Theory]
    [MemberData(nameof(Scrolls))]
    public void TenThousandStepsScrollWithOnlyTheRowsInViewMade(string how, int top)
    {
        var h = s.Start();
        var p = Panel(h);
        int objects = p.gameObject.GetComponentsInChildren<RectLayout>(includeInactive: true).Count;
        var document = h.character.document;
        for (int n = 1; n <= 10_000; n++)
            document.Change($"Step {n}", () => document.Set(20 + n % 8, 32 + n / 8 % 12, new Color(n % 251 / 251f, 0.5f, 0.5f, 1)));
        h.Keys("Ctrl+H");
        if (how.StartsWith("wheel"))
        {
            var words = how.Split(' ');
            int notches = int.Parse(words[1]);
            if (words[^1] == "top") h.Keys("Home");
            h.host.MoveMouse(p.list.screenRect.center);
            for (int k = 0; k < notches; k++)
            {
                h.host.Scroll(words[2] == "down" ? -1 : 1);
                h.Step();
            }
            h.Step();
        }
        else h.Keys(how);

        Assert.Equal(top, p.firstShown);
        var rows = Read(h).rows;
        Assert.Equal(Enumerable.Range(top, HistoryPanelBuilder.Rows).Select(r => r == 0 ? "Start" : $"{r} Step {r}"), rows);
        Assert.Equal(objects, p.gameObject.GetComponentsInChildren<RectLayout>(includeInactive: true).Count);
    }

    public static TheoryData<int, string, string> Tooltips => new()
    {
        // steps undone after a stroke and the arms switched, the undo and the redo button's tooltips
        { 0, "Undo Arms: slim (Ctrl+Z)", "Redo (Ctrl+Y)" },
        { 1, "Undo Pencil (Ctrl+Z)", "Redo Arms: slim (Ctrl+Y)" },
        { 2, "Undo (Ctrl+Z)", "Redo Pencil (Ctrl+Y)" },
    };

    [Theory]
    [MemberData(nameof(Tooltips))]
    public void TheUndoAndRedoTooltipsNameTheStepTheyTake(int undos, string undo, string redo)
    {
        var h = s.Start();
        Do(h, "pencil");
        Do(h, "arms");
        for (int k = 0; k < undos; k++) h.Keys("Ctrl+Z");

        Assert.Equal((undo, redo), (h.ToolbarButton("Button Undo").tooltip, h.ToolbarButton("Button Redo").tooltip));
    }
}
