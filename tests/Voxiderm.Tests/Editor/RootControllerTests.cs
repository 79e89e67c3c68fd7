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
    public void EveryShellElementReachesTheSameScene()
    {
        var h = new EditorHarness();
        var elements = h.world.FindObjectsOfType<ShellElement>(includeInactive: true);
        Assert.NotEmpty(elements);
        Assert.All(elements, e => Assert.Same(h.editor.scene, e.scene));
    }

    /// <summary>
    /// The components below the shell are handed what they work with when the scene is authored:
    /// once it is built, before its first frame, no component's field that may not be null is null.
    /// </summary>
    [Fact]
    public void EveryReferenceTheComponentsAreHandedIsSet()
    {
        var h = new EditorHarness(start: false);
        var nullability = new System.Reflection.NullabilityInfoContext();
        var missing = new List<string>();
        foreach (var e in h.world.FindObjectsOfType<Main.SceneElement>(includeInactive: true))
            foreach (var f in e.GetType().GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
                if (!f.FieldType.IsValueType && nullability.Create(f).WriteState == System.Reflection.NullabilityState.NotNull && f.GetValue(e) == null)
                    missing.Add($"{e.GetType().Name}.{f.Name} on {e.gameObject.name}");
        Assert.True(missing.Count == 0, "not handed: " + string.Join(", ", missing.Distinct()));
    }
}
