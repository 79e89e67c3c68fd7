using System.Numerics;
using Main.Controller;
using Main.View;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Tests.Editor;
using Voxiderm.Tests.Storage;

namespace Voxiderm.Tests.Tools;

/// <summary>The texture view zoomed with the wheel, moved with the middle button and widened by its edge.</summary>
public class TextureViewZoomTests
{
    private static readonly Color Paint = Color.FromBytes(200, 30, 60);

    private static void Wheel(EditorHarness h, Vector2 at, int notches)
    {
        h.host.MoveMouse(at);
        h.Step();
        for (int k = 0; k < Math.Abs(notches); k++)
        {
            h.host.Scroll(Math.Sign(notches));
            h.Step();
        }
    }

    private static string Readout(EditorHarness h) => h.world.FindObjectOfType<TextureViewReadout>()!.label.text;

    public static TheoryData<int, float> Zooms => new()
    {
        // Notches from the fitting zoom (6 at 1280x800), and the zoom they reach; past the last they stay.
        { 1, 8 }, { 3, 12 }, { 20, 24 }, { -2, 4 }, { -9, 1 },
    };

    [Theory]
    [MemberData(nameof(Zooms))]
    public void TheWheelZoomsAroundThePointerAndPaintingOutlineAndReadOutStayExact(int notches, float zoom)
    {
        var h = new EditorHarness();
        h.ShowTextureView();
        h.host.Tap(KeyCode.B);
        h.Step();
        h.editor.controller.color.UpdateCurrentColor(Paint);
        var camera = h.editor.camera.transform.Position;
        // The body's front, off the middle of the view.
        var pointer = h.PointOnView(24, 38);
        Wheel(h, pointer, notches);

        Assert.Equal(zoom, h.View().view.EffectiveZoom, 3);
        Assert.Equal(zoom * 64, h.View().view.pictureRect.width, 2);
        // Zoomed in, what was under the pointer still is; zoomed out to a picture smaller than the view, it sits in the middle.
        if (notches > 0) Assert.Equal(new Texel(24, 38), h.View().view.TexelAt(pointer));
        else Assert.Equal(h.View().view.viewport.center, h.View().view.pictureRect.center);
        // The model's view stays where it was.
        Assert.Equal(camera, h.editor.camera.transform.Position);

        // The outline and the read-out name the texel under the pointer, and a stroke paints exactly the texels it crosses.
        h.host.MoveMouse(h.PointOnView(25, 38));
        h.Step();
        Assert.Equal(new Texel(25, 38), h.world.FindObjectOfType<CellHighlight>()!.pointed);
        Assert.StartsWith("x 25, y 25", Readout(h));
        var before = h.character.cells.Snapshot();
        h.StrokeOnView((24, 38), (25, 38));
        Assert.Equal(new HashSet<(int, int)> { (24, 38), (25, 38) }, TextureViewDriver.Changed(before, h.character.cells.Snapshot()));
        Assert.Equal(Paint, h.character.cells.Get(25, 38));
    }

    [Fact]
    public void TheMiddleButtonMovesThePictureNotTheModelAndAPictureSmallerThanTheViewPaintsNothingBesideIt()
    {
        var h = new EditorHarness();
        h.ShowTextureView();
        var view = h.View().view;
        var camera = h.editor.camera.transform.Position;
        Wheel(h, view.viewport.center, 4);
        var texel = view.TexelAt(view.viewport.center);
        h.DragWith(OrbitDrag.PanButton, view.viewport.center, new Vector2(-60, 40));
        // The picture moved with the pointer: the texel that was in the middle is now under the pointer's end.
        Assert.Equal(texel, view.TexelAt(view.viewport.center + new Vector2(-60, 40)));
        Assert.NotEqual(texel, view.TexelAt(view.viewport.center));
        Assert.Equal(camera, h.editor.camera.transform.Position);
        Assert.Equal(Vector2.Zero, h.editor.controller.camera.Pan);

        // Zoomed out, the panel shows around the picture: a stroke there paints neither the view nor the model behind it.
        Wheel(h, view.viewport.center, -8);
        h.host.Tap(KeyCode.B);
        h.Step();
        var before = h.character.cells.Snapshot();
        var beside = new Vector2(view.viewport.x + 10, view.viewport.center.Y);
        Assert.True(view.viewport.Contains(beside) && !view.pictureRect.Contains(beside));
        h.StrokeAt(beside, beside + new Vector2(0, 30));
        Assert.Empty(TextureViewDriver.Changed(before, h.character.cells.Snapshot()));
    }

    [Fact]
    public void TheEdgeWidensThePanelUpToHalfTheWindowAndTheNextStartKeepsItsWidthAndZoom()
    {
        using var s = new StorageHarness();
        var first = s.Start();
        first.ShowTextureView();
        var views = first.editor.controller.textureView;
        var panel = views.panel.GetComponent<RectLayout>()!;
        float right = panel.screenRect.xMax;
        var before = first.character.cells.Snapshot();
        var edge = views.edge.GetComponent<RectLayout>()!.screenRect;
        first.DragWith(0, edge.center, new Vector2(-150, 0));
        Assert.Equal(384 + 150, views.image.view.viewport.width, 1);
        Assert.Equal(right, panel.screenRect.xMax, 1);
        // Widened by far more, it stops at half the window; nothing was painted on the way.
        first.DragWith(0, views.edge.GetComponent<RectLayout>()!.screenRect.center, new Vector2(-900, 0));
        Assert.Equal(640, panel.screenRect.x, 1);
        Assert.Empty(TextureViewDriver.Changed(before, first.character.cells.Snapshot()));
        float width = views.width;
        Wheel(first, views.image.view.viewport.center, 2);

        // Started again in the smallest window, the panel is as wide a part of it as it was.
        var second = s.Start(e => (((HeadlessHost)e.world.Host).ScreenWidth, ((HeadlessHost)e.world.Host).ScreenHeight) = (960, 600));
        second.Step();
        Assert.True(second.editor.controller.textureView.isShown);
        Assert.Equal(width, second.editor.controller.textureView.width, 1);
        Assert.Equal(480, second.editor.controller.textureView.panel.GetComponent<RectLayout>()!.screenRect.x, 1);
        // At the first start the square picture, 598 units wide, fitted 9.3 pixels a texel: two notches in made it 12.
        Assert.Equal(12f, second.View().view.EffectiveZoom);
    }
}
