using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Tests.Editor;
using Voxiderm.Tests.Tools;
using static Voxiderm.Tests.Storage.Fixtures;

namespace Voxiderm.Tests.Storage;

/// <summary>Every way of replacing the whole skin is one step of the history, so painting is never lost to it.</summary>
public sealed class ReplaceUndoTests : IDisposable
{
    private readonly StorageHarness s = new();
    public void Dispose() => s.Dispose();

    private static readonly Color Paint = new(0.2f, 0.9f, 0.3f, 1);

    public static TheoryData<string> Ways => new(SkinReplacements.Imports);

    [Theory]
    [MemberData(nameof(Ways))]
    public void UndoBringsBackThePaintingAndRedoTheReplacement(string way)
    {
        var h = s.Start();
        h.editor.view.masterCavas.ClickButtonPencil();
        h.editor.controller.color.UpdateCurrentColor(Paint);
        var cell = h.Cell("body", FaceSide.Front, 3, 3);
        h.Stroke(cell);
        var painted = h.character.CurrentPixelColors();
        Assert.Equal(Paint, cell.GetColor());

        SkinReplacements.Do(s, h, way);
        var replaced = h.character.CurrentPixelColors();
        Assert.NotEqual(Paint, cell.GetColor());

        h.host.Tap(KeyCode.LeftControl, KeyCode.Z);
        h.Step();
        Assert.Equal(painted, h.character.CurrentPixelColors());
        h.host.Tap(KeyCode.LeftControl, KeyCode.Y);
        h.Step();
        Assert.Equal(replaced, h.character.CurrentPixelColors());
    }

    [Fact]
    public void AReplacementBeforeAnyStrokeCanBeUndoneAndPaintingAfterAnUndoClearsRedo()
    {
        var h = s.Start();
        var undo = h.editor.controller.undoRedo;
        var start = h.character.CurrentPixelColors();
        SkinReplacements.Do(s, h, "command line");
        undo.Undo();
        Assert.Equal(start, h.character.CurrentPixelColors());
        Assert.Equal(1, undo.RedoCount);

        h.editor.view.masterCavas.ClickButtonPencil();
        h.Stroke(h.Cell("body", FaceSide.Front, 1, 1));
        Assert.Equal(0, undo.RedoCount);
    }

    [Fact]
    public void ARefusedImportIsNoStep()
    {
        var h = s.Start();
        var undo = h.editor.controller.undoRedo;
        Assert.False(h.character.HandleTexture(Image(64, 48, Red)));
        Assert.Equal(0, undo.UndoCount);
    }
}
