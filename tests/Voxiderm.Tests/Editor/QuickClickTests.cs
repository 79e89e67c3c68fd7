using System.Numerics;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Tests.Colour;

namespace Voxiderm.Tests.Editor;

/// <summary>
/// A press and its release between two frames (a quick click, a touchpad tap) act on the control
/// under the press, as a slow click does, also when the pointer reached the control in that frame.
/// </summary>
public sealed class QuickClickTests
{
    private static readonly Vector2 Away = new(1200, 760);

    /// <summary>Each control, with the pointer resting on it before the click or reaching it in the click's frame.</summary>
    public static TheoryData<string, bool> Controls()
    {
        var data = new TheoryData<string, bool>();
        foreach (var control in new[] { "colour button", "new skin button", "help button", "palette cell", "default skin choice", "message OK", "body part" })
            foreach (bool movedThere in new[] { false, true })
                data.Add(control, movedThere);
        return data;
    }

    [Theory]
    [MemberData(nameof(Controls))]
    public void AQuickClickActsOnTheControlUnderIt(string control, bool movedThere)
    {
        var h = new EditorHarness();
        var v = h.editor.view;
        var (target, acted) = control switch
        {
            "colour button" => Prepared(h, null, () => v.masterCavas.buttonColor, () => v.colorOptionCanvas.gameObject.activeSelf),
            "new skin button" => Prepared(h, null, () => v.masterCavas.buttonNew, () => v.newCharacter.gameObject.activeSelf),
            "help button" => Prepared(h, null, () => Named(v.masterCavas, "Button Help"), () => h.Panel("help").activeSelf),
            "palette cell" => Prepared(h, "palette", () => h.Cells()[2], () => h.Paint().Bytes() == new Color32(0xCD, 0x31, 0x34, 255)),
            "default skin choice" => Prepared(h, "new skin", () => Named(v.newCharacter, "Button Default skin"), () => !v.newCharacter.gameObject.activeSelf),
            "message OK" => Prepared(h, "error", () => Named(v.errorCanvas, "Button Close"), () => !v.errorCanvas.gameObject.activeSelf),
            _ => Prepared(h, "body parts", () => v.bodyPartsViewer.rightLeg, () => !h.character.rightLeg.gameObject.activeSelf),
        };
        var at = target.gameObject.GetComponent<RectLayout>()!.screenRect.center;
        h.host.MoveMouse(movedThere ? Away : at);
        h.Step();
        Assert.False(acted(), $"the {control} acted before the click");

        h.host.MoveMouse(at);
        h.host.Click();
        h.Step();
        Assert.True(acted(), $"a quick click on the {control} did nothing");
    }

    /// <summary>Opens the panel the control is on, if any; the control and the sign that it acted.</summary>
    private static (Component target, Func<bool> acted) Prepared(EditorHarness h, string? panel, Func<Component> target, Func<bool> acted)
    {
        if (panel != null) h.Open(panel);
        h.Step();
        return (target(), acted);
    }

    private static Button Named(Component panel, string name) =>
        panel.gameObject.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == name);

    [Fact]
    public void AQuickClickActsWhereItWasPressedNotWhereThePointerEnds()
    {
        var h = new EditorHarness();
        var m = h.editor.view.masterCavas;
        var colour = m.buttonColor.gameObject.GetComponent<RectLayout>()!.screenRect.center;
        var newSkin = m.buttonNew.gameObject.GetComponent<RectLayout>()!.screenRect.center;

        // Pressed on one button and let go over another: neither is clicked.
        h.host.MoveMouse(newSkin);
        h.host.Click(pressAt: colour);
        h.Step();
        Assert.Equal("", h.OpenPanels());

        // Pressed and let go on the colour button, the pointer resting on the new-skin button since.
        h.host.MoveMouse(colour);
        h.host.Click(pressAt: colour);
        h.Step();
        Assert.Equal("colour options", h.OpenPanels());
    }

    [Fact]
    public void ADoubleClickWhoseSecondPressComesInTheFrameOfTheFirstReleaseClicksTwice()
    {
        var h = new EditorHarness();
        h.Open("body parts");
        var leg = h.editor.view.bodyPartsViewer.leftLeg.layout.screenRect.center;
        h.host.MoveMouse(leg);
        h.Step();
        int sounds = h.Sounds();

        h.host.Press();
        h.Step();
        h.host.Click(); // let go and pressed again before the next frame, still held when it reads the input
        h.Step();
        h.host.Release();
        h.Step();

        Assert.Equal(sounds + 2, h.Sounds());
        Assert.True(h.character.leftLeg.gameObject.activeSelf, "hidden by the first click, shown again by the second");
    }
}
