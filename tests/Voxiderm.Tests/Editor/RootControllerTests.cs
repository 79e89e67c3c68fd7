using Main.View;
using Voxiderm.Engine;

namespace Voxiderm.Tests.Editor;

public class RootControllerTests
{
    [Theory]
    [InlineData(false, false, false, true)]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, false, false)]
    [InlineData(false, false, true, false)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, true, false)]
    public void ModalPanelsBlockActions(bool colorPicker, bool bodyPartsViewer, bool newCharacter, bool allowed)
    {
        var h = new EditorHarness();
        var v = h.editor.view;
        v.colorPickerNew.gameObject.SetActive(colorPicker);
        v.bodyPartsViewer.gameObject.SetActive(bodyPartsViewer);
        v.newCharacter.gameObject.SetActive(newCharacter);
        Assert.Equal(allowed, h.editor.controller.AllowAction());
    }

    [Fact]
    public void MessageDialogsAndOtherCanvasesDoNotBlock()
    {
        var h = new EditorHarness();
        var v = h.editor.view;
        foreach (var c in new Component[] { v.errorCanvas, v.infoCanvas, v.waitingCanvas, v.saveCharacter, v.menuCanvas, v.colorGridCanvas, v.colorOptionCanvas })
            c.gameObject.SetActive(true);
        Assert.True(h.editor.controller.AllowAction());
    }

    [Fact]
    public void APanelWithItsOwnFlagSetBlocksEvenUnderAnInactiveParent()
    {
        var h = new EditorHarness();
        var picker = h.editor.view.colorPickerNew.gameObject;
        picker.transform.parent!.gameObject.SetActive(false);
        picker.SetActive(true);
        Assert.False(picker.activeInHierarchy);
        Assert.False(h.editor.controller.AllowAction());
    }

    [Fact]
    public void NewCharacterControllerOpensAndClosesTheDialog()
    {
        var h = new EditorHarness();
        var c = h.editor.controller.newCharacter;
        c.OpenNewCharacterView();
        Assert.True(h.editor.view.newCharacter.gameObject.activeSelf);
        Assert.False(h.editor.controller.AllowAction());
        c.CloseNewCharacterView();
        Assert.True(h.editor.controller.AllowAction());
    }

    [Fact]
    public void EveryElementReachesTheSameScene()
    {
        var h = new EditorHarness();
        var elements = h.world.FindObjectsOfType<Main.SceneElement>(includeInactive: true);
        Assert.NotEmpty(elements);
        Assert.All(elements, e => Assert.Same(h.editor.scene, e.scene));
    }
}
