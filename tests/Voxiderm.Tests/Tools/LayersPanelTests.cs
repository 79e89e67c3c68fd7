using System.Numerics;
using Main.Controller;
using Main.Model;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Tests.Editor;
using Voxiderm.Tests.Shell;
using Voxiderm.Tests.Storage;

namespace Voxiderm.Tests.Tools;

/// <summary>The layers panel used as a user does: its key, its rows and buttons, painting on the layer chosen there, and its steps through undo, redo and a restart.</summary>
public sealed class LayersPanelTests : IDisposable
{
    private readonly StorageHarness s = new();
    public void Dispose() => s.Dispose();

    // Whole bytes a channel, as the layered autosave keeps them.
    private static readonly Color Red = Color.FromBytes(230, 25, 25), Blue = Color.FromBytes(25, 50, 230);

    private static LayersPanel Panel(EditorHarness h) => h.editor.layers;
    private static SkinDocument Document(EditorHarness h) => h.character.document;
    private static Pixel Cell(EditorHarness h) => h.Cell("body", FaceSide.Front, 2, 3);
    private static (int x, int y) TexelOf(EditorHarness h) => SkinCells.TexelOf(Cell(h));

    /// <summary>The colour the model draws the cell in: its mesh, not the document.</summary>
    private static Color Drawn(Pixel cell) => cell.GetComponent<MeshRenderer>()!.mesh!.colors[0];

    private static void Press(EditorHarness h, string button) => h.Click(ShellDriver.ButtonOn(Panel(h).panel, "Button Layers " + button));

    private static void Paint(EditorHarness h, Color colour, Pixel cell)
    {
        h.editor.view.masterCavas.ClickButtonPencil();
        h.editor.controller.color.UpdateCurrentColor(colour);
        h.Stroke(cell);
    }

    private static void Tick(EditorHarness h)
    {
        if (h.character.autoSave.write != null) StorageHarness.FinishAutosave(h);
        h.host.Advance(h.world, AutoSaveController.Interval + 0.1f);
        StorageHarness.FinishAutosave(h);
    }

    private static EditorHarness Shown(EditorHarness h)
    {
        if (!Panel(h).isShown) h.Keys("Shift+L");
        Assert.True(Panel(h).panel.activeInHierarchy);
        h.Step();
        return h;
    }

    /// <summary>Two layers made from the panel, red painted on the lower and half-clear blue on the upper, which is chosen.</summary>
    private EditorHarness TwoLayers()
    {
        var h = Shown(s.Start());
        Press(h, "New");
        Paint(h, Red, Cell(h));
        Press(h, "New");
        Paint(h, Blue, Cell(h));
        Press(h, "Less Opaque");
        Press(h, "Less Opaque");
        Press(h, "Less Opaque");
        Press(h, "Less Opaque");
        Press(h, "Less Opaque");
        Assert.Equal(new[] { "Layer 1", "Layer 2" }, Document(h).layers.Select(l => l.name));
        return h;
    }

    /// <summary>What the user sees of the layers: each row's name and settings, the layer chosen, and the cell as the model draws it.</summary>
    private static string Seen(EditorHarness h)
    {
        var d = Document(h);
        var rows = d.layers.Select(l => $"{l.name}:{l.visible}:{l.locked}:{l.opacity:0.0}:{l.blend}:{l.cover}:{l.Get(TexelOf(h).x, TexelOf(h).y).ToColor32()}");
        return $"{string.Join("|", rows)} chosen={d.paintLayer?.name ?? "skin"} drawn={Drawn(Cell(h)).ToColor32()}";
    }

    private static Vector2 RowCentre(EditorHarness h, int row) => Panel(h).rows[row].body.GetComponent<RectLayout>()!.screenRect.center;

    public static TheoryData<string, string> Operations => new()
    {
        { "New", SkinDocument.AddLayerLabel },
        { "Duplicate", SkinDocument.DuplicateLayerLabel },
        { "Delete", SkinDocument.DeleteLayerLabel },
        { "Down", SkinDocument.MoveLayerLabel },
        { "Merge", SkinDocument.MergeDownLabel },
        { "More Opaque", SkinDocument.LayerOpacityLabel },
        { "Blend", SkinDocument.LayerBlendLabel },
        { "Cover", SkinDocument.LayerCoverLabel },
        { "eye", SkinDocument.HideLayerLabel },
        { "lock", SkinDocument.LockLayerLabel },
        { "rename", SkinDocument.RenameLayerLabel },
        { "drag", SkinDocument.MoveLayerLabel },
        { "slider", SkinDocument.LayerOpacityLabel },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void EachOperationIsOneLabelledStepThroughUndoRedoAndARestart(string action, string label)
    {
        var h = TwoLayers();
        var before = Seen(h);
        var top = Panel(h).rows[0];
        switch (action)
        {
            case "eye": h.Click(top.eye); break;
            case "lock": h.Click(top.padlock); break;
            case "rename":
                h.Click(Panel(h).nameField);
                h.host.Type("Shading");
                h.Keys("Enter");
                break;
            case "drag":
                // The top row dragged onto the one below it.
                h.host.MoveMouse(RowCentre(h, 0));
                h.Step();
                h.host.Press();
                h.Step();
                h.host.MoveMouse(RowCentre(h, 1));
                h.Step();
                h.host.Release();
                h.Step();
                break;
            case "slider":
                // A drag along the opacity's slider, over several frames: one step, whatever the moves.
                var track = Panel(h).opacityTrack.screenRect;
                h.host.MoveMouse(new Vector2(track.x + track.width * 0.2f, track.center.Y));
                h.Step();
                h.host.Press();
                h.Step();
                foreach (float at in new[] { 0.4f, 0.9f, 0.8f })
                {
                    h.host.MoveMouse(new Vector2(track.x + track.width * at, track.center.Y));
                    h.Step();
                }
                h.host.Release();
                h.Step();
                Assert.Equal(0.8f, Document(h).paintLayer!.opacity, 2);
                h.Keys("Ctrl+Z");
                Assert.Equal(before, Seen(h));
                h.Keys("Ctrl+Y");
                break;
            default: Press(h, action); break;
        }
        var after = Seen(h);
        Assert.NotEqual(before, after);
        var history = h.editor.controller.undoRedo.History;
        Assert.Equal(label, history.nextUndo);
        // The panel's rows say what the document holds.
        Assert.Equal(Document(h).layers.Reverse().Select(l => l.name), Panel(h).rows.Where(r => r.layer != null).Select(r => r.name.text));
        if (action == "rename") Assert.Equal("Shading", Document(h).paintLayer!.name);

        h.Keys("Ctrl+Z");
        Assert.Equal(before, Seen(h));
        h.Keys("Ctrl+Y");
        Assert.Equal(after, Seen(h));

        Tick(h);
        var next = s.Start();
        Assert.Equal(after, Seen(next));
        Assert.Equal(label, next.editor.controller.undoRedo.History.nextUndo);
        next.Keys("Ctrl+Z");
        Assert.Equal(before, Seen(next));
    }

    public static TheoryData<string, string> Paintings => new()
    {
        // chosen, tool: what the chosen layer and the skin's own hold after the stroke, and whether the model shows a change.
        { "work", "pencil" },
        { "work", "eraser" },
        { "locked", "pencil" },
        { "hidden", "pencil" },
        { "skin", "pencil" },
        { "skin", "eraser" },
    };

    [Theory]
    [MemberData(nameof(Paintings))]
    public void PaintingLandsOnTheChosenLayerOnly(string chosen, string tool)
    {
        var h = Shown(s.Start());
        var (x, y) = TexelOf(h);
        var d = Document(h);
        Paint(h, Red, Cell(h)); // on the skin's own
        Press(h, "New");
        var layer = d.paintLayer!;
        Paint(h, Blue, Cell(h));
        Assert.Equal(Blue.ToColor32(), layer.Get(x, y).ToColor32());
        if (chosen == "locked") h.Click(Panel(h).rows[0].padlock);
        if (chosen == "hidden") h.Click(Panel(h).rows[0].eye);
        if (chosen == "skin") h.Click(Panel(h).skinRow.body);
        Assert.Equal(chosen == "skin" ? null : layer, d.paintLayer);

        var paint = new Color(0.2f, 0.8f, 0.3f, 1);
        if (tool == "pencil") Paint(h, paint, Cell(h));
        else
        {
            h.editor.view.masterCavas.ClickButtonEraser();
            h.Stroke(Cell(h));
        }

        var (onLayer, onSkin, drawn) = (chosen, tool) switch
        {
            ("work", "pencil") => (paint, Red, paint),
            // On a work layer the eraser clears the layer's texel: the skin's own red shows again, not white.
            ("work", "eraser") => (Color.Clear, Red, Red),
            ("locked", _) => (Blue, Red, Blue),
            // A hidden layer takes the paint but shows none of it.
            ("hidden", _) => (paint, Red, Red),
            ("skin", "pencil") => (Blue, paint, Blue),
            _ => (Blue, Color.White, Blue),
        };
        Assert.Equal(onLayer.ToColor32(), layer.Get(x, y).ToColor32());
        Assert.Equal(onSkin.ToColor32(), d.GetSkin(x, y).ToColor32());
        Assert.Equal(drawn.ToColor32(), Drawn(Cell(h)).ToColor32());
    }

    [Fact]
    public void TheModelAndTheSheetShowTheLayersComposedAfterEachChange()
    {
        var h = TwoLayers();
        h.ShowTextureView();
        var (x, y) = TexelOf(h);
        Color32 Sheet() => h.View().sheet.TexelColour(x, y);
        Color32 Model() => Drawn(Cell(h)).ToColor32();
        var blueHalf = LayerBlending.Over(Red, Blue, 0.5f, LayerBlend.Normal).ToColor32();
        Assert.Equal(blueHalf, Model());
        Assert.Equal(blueHalf, Sheet());

        var steps = new (Action act, Color32 shown)[]
        {
            (() => Press(h, "Blend"), LayerBlending.Over(Red, Blue, 0.5f, LayerBlend.Multiply).ToColor32()),
            (() => Press(h, "More Opaque"), LayerBlending.Over(Red, Blue, 0.6f, LayerBlend.Multiply).ToColor32()),
            (() => h.Click(Panel(h).rows[0].eye), Red.ToColor32()),
            (() => h.Click(Panel(h).rows[0].eye), LayerBlending.Over(Red, Blue, 0.6f, LayerBlend.Multiply).ToColor32()),
            // Blue moved under the red: the opaque red covers it.
            (() => Press(h, "Down"), Red.ToColor32()),
        };
        foreach (var (act, shown) in steps)
        {
            act();
            h.Step();
            Assert.Equal(shown, Model());
            Assert.Equal(shown, Sheet());
        }
    }

    [Fact]
    public void ADragOverADialogAboveThePanelMovesNoLayer()
    {
        var h = TwoLayers();
        var before = Seen(h);
        h.Keys("Ctrl+N");
        Assert.True(h.editor.view.newCharacter.gameObject.activeInHierarchy);
        foreach (var (from, to) in new[] { (RowCentre(h, 0), RowCentre(h, 1)), (Panel(h).opacityTrack.screenRect.center, Panel(h).opacityTrack.screenRect.center + new Vector2(40, 0)) })
        {
            h.host.MoveMouse(from);
            h.Step();
            h.host.Press();
            h.Step();
            h.host.MoveMouse(to);
            h.Step();
            h.host.Release();
            h.Step();
        }
        Assert.Equal(before, Seen(h));
    }

    [Fact]
    public void ActionsTheDocumentWouldRefuseAreDisabledNotThrown()
    {
        var h = Shown(s.Start());
        var p = Panel(h);
        Assert.False(p.deleteButton.interactable);
        Assert.False(p.mergeButton.interactable);
        Press(h, "New");
        Press(h, "New");
        // The lower layer locked: nothing merges into it.
        h.Click(p.rows[1].padlock);
        h.Click(p.rows[0].body);
        Assert.False(p.mergeButton.interactable);
        Press(h, "Merge");
        Assert.Equal(2, Document(h).layers.Count);

        while (Document(h).layers.Count < SkinDocument.MaxLayers) Document(h).AddLayer();
        h.Step();
        Assert.False(p.addButton.interactable);
        Assert.False(p.duplicateButton.interactable);
        Press(h, "New");
        Assert.Equal(SkinDocument.MaxLayers, Document(h).layers.Count);
        // The chosen layer stays in sight among the rows.
        Assert.Equal(Document(h).paintLayer, p.rows[0].layer);
    }

    [Fact]
    public void ThePanelKeepsBesideTheTextureViewWithoutCoveringItAndAsTheUserLeftIt()
    {
        var h = Shown(s.Start());
        h.ShowTextureView();
        h.Step();
        var panel = Panel(h).panelLayout.screenRect;
        var view = h.editor.controller.textureView.panel.GetComponent<RectLayout>()!.screenRect;
        Assert.True(panel.x + panel.width <= view.x, $"the layers panel {panel} covers the texture view {view}");
        h.Keys("V");
        h.Step();
        panel = Panel(h).panelLayout.screenRect;
        Assert.True(panel.x + panel.width > view.x, "without the texture view the panel docks at the right edge");

        // Shown as the user left it at the next start; its button and its key hide it.
        var next = s.Start();
        Assert.True(Panel(next).isShown);
        next.Click(next.ToolbarButton("Button Layers"));
        Assert.False(Panel(next).isShown);
        next.Keys("Shift+L");
        Assert.True(Panel(next).isShown);
        next.Click(ShellDriver.ButtonOn(Panel(next).panel, "Button Hide Layers"));
        Assert.False(s.Start().editor.layers.isShown);
    }
}
