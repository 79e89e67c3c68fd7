using Main.Model;
using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Tests.Editor;
using Voxiderm.Tests.Storage;
using static Voxiderm.Tests.Storage.Fixtures;

namespace Voxiderm.Tests.Tools;

/// <summary>A Shift+click line starts from the last cell painted on this skin: a replaced skin, an undo or a redo forgets it.</summary>
public sealed class LineStartTests : IDisposable
{
    private readonly StorageHarness s = new();
    public void Dispose() => s.Dispose();

    private static readonly Color Paint = new(0.2f, 0.9f, 0.3f, 1);

    public static TheoryData<string> Ways => new(SkinReplacements.Imports.Concat(new[] { "open", "autosave restore", "undo", "redo" }));

    [Theory]
    [MemberData(nameof(Ways))]
    public void AfterTheSkinIsReplacedUndoneOrRedoneShiftAndAClickPaintOnlyTheClickedCell(string way)
    {
        var h = s.Start();
        h.Keys("B");
        h.editor.controller.color.UpdateCurrentColor(Paint);
        var body = h.Face("body", false, FaceSide.Front);
        h.Stroke(body.GetPixel(1, 2));
        Assert.Equal(Paint, body.GetPixelColor(1, 2));

        SkinReplacements.Do(s, h, way);
        var before = h.character.CurrentPixelColors();
        h.host.KeyDown(KeyCode.LeftShift);
        h.Stroke(body.GetPixel(6, 9));
        h.host.KeyUp(KeyCode.LeftShift);
        h.Step();

        var (x, y) = (body.skinX + 6, body.skinY + 9);
        Assert.Equal(new HashSet<(int, int)> { (x, y) }, TextureViewDriver.Changed(before, h.character.CurrentPixelColors()));
    }
}
