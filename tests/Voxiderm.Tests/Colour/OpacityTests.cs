using System.Numerics;
using Main.Controller;
using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Tests.Editor;
using Voxiderm.Tests.Tools;

namespace Voxiderm.Tests.Colour;

public class OpacityTests
{
    private static OpacitySlider Slider(EditorHarness h) => h.Picker().opacitySlider!;

    /// <summary>Drags the opacity slider's handle to <paramref name="fraction"/> of its track.</summary>
    private static void DragOpacityTo(EditorHarness h, float fraction)
    {
        var s = Slider(h).layout.screenRect;
        h.Drag(new Vector2(s.xMax - 2, s.center.Y), new Vector2(s.x + fraction * s.width, s.center.Y));
    }

    // P steps through the layers to paint: as drawn, inner, clothing.
    [Theory]
    [InlineData(0, PaintLayer.AsDrawn)]
    [InlineData(1, PaintLayer.Inner)]
    [InlineData(2, PaintLayer.Clothing)]
    public void TheOpacitySliderIsThereOnlyWhileTheClothingLayerIsPainted(int presses, PaintLayer layer)
    {
        var h = new EditorHarness();
        for (int k = 0; k < presses; k++) h.Keys("P");
        Assert.Equal(layer, h.editor.controller.edits.layer);
        h.Go("Colour picker");

        bool clothing = layer == PaintLayer.Clothing;
        Assert.Equal(clothing, Slider(h).gameObject.activeInHierarchy);
        Assert.Equal(!clothing, h.Picker().opacityNote!.activeInHierarchy);
        if (clothing) Assert.Equal("100%", Slider(h).field!.text);
    }

    [Fact]
    public void ASeeThroughColourPaintsTheClothingSeeThroughAndTheInnerLayerStaysOpaque()
    {
        var h = new EditorHarness();
        h.Keys("P P");
        h.Go("Colour picker");
        DragOpacityTo(h, 0.4f);
        Assert.Equal("40%", Slider(h).field!.text);
        Assert.Equal(0.4f, h.Picker().currentColor.a, 3);
        Assert.True(h.Picker().gameObject.GetComponentsInChildren<Checkerboard>().Single(c => c.front == h.Picker().colorImage).isShowing);

        // A percentage typed in the field, then Enter, sets it too; a mixed colour keeps it.
        h.Click(Slider(h).field!);
        h.host.Type("25");
        h.Step();
        h.Key(KeyCode.Return);
        var (square, _) = h.Picker().colorPicker.Parts();
        h.Drag(square.center, square.center + new Vector2(30, 10));
        Assert.Equal("25%", Slider(h).field!.text);
        h.Click(h.ButtonOnScreen("OK"));

        var paint = h.Paint();
        Assert.Equal(64, paint.Bytes().a);
        Assert.True(h.ButtonChecks().isShowing);

        h.Keys("B");
        var cloth = h.Cell("body", FaceSide.Front, 3, 3, clothing: true);
        h.Stroke(cloth);
        Assert.Equal(paint, cloth.GetColor());
        Assert.True(cloth.IsRendered); // drawn see-through, over the inner layer

        h.Keys("P P");
        Assert.Equal(PaintLayer.Inner, h.editor.controller.edits.layer);
        var inner = h.Cell("body", FaceSide.Front, 5, 5);
        h.Stroke(inner);
        Assert.Equal(new Color(paint.r, paint.g, paint.b, 1), inner.GetColor());
        Assert.True(inner.IsRendered);
    }

    // See-through clothing blends over what is drawn before it: every inner part must come first,
    // also one shown again after the clothing was (from the body-part viewer).
    [Fact]
    public void TheClothingIsDrawnAfterEveryInnerPartAfterPartsAreHiddenAndShownAgain()
    {
        var h = new EditorHarness();
        h.Keys("C H");
        var viewer = h.editor.view.bodyPartsViewer;
        h.Click(viewer.rightArm);
        h.Click(viewer.rightArm);
        h.Click(viewer.body);
        h.Click(viewer.body);
        h.Keys("Escape");

        var drawn = h.world.Graphics.Batches.Where(b => b.isActiveAndEnabled).ToList();
        bool Clothing(MeshBatch b) => b.gameObject.GetComponentInChildren<BodyPart>()!.isClothing;
        Assert.Equal(12, drawn.Count);
        int lastInner = drawn.FindLastIndex(b => !Clothing(b)), firstClothing = drawn.FindIndex(Clothing);
        Assert.True(lastInner < firstClothing, string.Join(", ", drawn.Select(b => b.gameObject.name)));
    }
}
