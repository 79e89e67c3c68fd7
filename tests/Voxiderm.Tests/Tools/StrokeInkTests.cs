using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.Tools;

/// <summary>A stroke keeps what its press chose: a modifier pressed in the middle of it changes neither its ink nor the history.</summary>
public class StrokeInkTests
{
    private static readonly Color Paint = new(0.8f, 0.2f, 0.3f, 1);
    private static readonly Color Ground = Color.FromBytes(40, 90, 160);

    [Fact]
    public void CtrlPressedDuringAPencilStrokeNeitherLightensNorUndoes()
    {
        var h = ToolHarness.EditorWith(m => m.ClickButtonPencil(), Paint);
        var body = h.Face("body", false, FaceSide.Front);
        for (int i = 0; i < body.width; i++) body.SetPixelColor(i, 3, Ground);
        var undo = h.editor.controller.undoRedo;
        // A first stroke, which an undo in the middle of the next would take back.
        h.Stroke(body.GetPixel(0, 8));
        Assert.Equal(2, undo.UndoCount);

        h.Press(body.GetPixel(0, 3));
        h.MoveTo(body.GetPixel(1, 3));
        // Ctrl goes down with the pointer on (1, 3), which stays held there for a few frames.
        h.host.KeyDown(KeyCode.LeftControl);
        h.Step(3);
        h.MoveTo(body.GetPixel(2, 3));
        h.host.Tap(KeyCode.Z);
        h.Step();
        h.MoveTo(body.GetPixel(3, 3));
        h.host.KeyUp(KeyCode.LeftControl);
        h.MoveTo(body.GetPixel(4, 3));
        h.Release();

        // Every cell of the stroke has the press's ink, the one under the pointer when Ctrl went down included.
        Assert.All(Enumerable.Range(0, 5), i => Assert.Equal(Paint, body.GetPixelColor(i, 3)));
        Assert.Equal(Ground, body.GetPixelColor(5, 3));
        // Ctrl+Z during the stroke was refused: the first stroke stands, and this one is a step of its own.
        Assert.Equal(Paint, body.GetPixelColor(0, 8));
        Assert.Equal((3, 0), (undo.UndoCount, undo.RedoCount));
        undo.Undo();
        Assert.All(Enumerable.Range(0, 5), i => Assert.Equal(Ground, body.GetPixelColor(i, 3)));
        Assert.Equal(Paint, body.GetPixelColor(0, 8));
    }
}
