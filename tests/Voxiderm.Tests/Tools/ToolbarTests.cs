using Main.Controller;
using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.Tools;

public class ToolbarTests
{
    private static Component[] Controllers(EditorHarness h)
    {
        var c = h.editor.controller;
        return new Component[] { c.pencil, c.bucket, c.dropper, c.eraser, c.camera };
    }

    private static void AssertMode(EditorHarness h, int slot)
    {
        var m = h.editor.view.masterCavas;
        var controllers = Controllers(h);
        for (int k = 0; k < 5; k++)
        {
            Assert.Equal(k == slot, controllers[k].gameObject.activeSelf);
            var b = m.ToggleGroup[k];
            Assert.Equal(k == slot ? b.selectColor : b.defultColorColor, b.selectorRing.color);
        }
    }

    [Fact]
    public void TheEditorStartsInOrbitMode() => AssertMode(new EditorHarness(), 4);

    public static TheoryData<string, int> Modes => new()
    {
        { "Button Pencil", 0 }, { "Button Bucket", 1 }, { "Button Dropper", 2 }, { "Button Eraser", 3 }, { "Button Rotate", 4 },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void EachModeButtonLeavesExactlyItsControllerActive(string button, int slot)
    {
        var h = new EditorHarness();
        var m = h.editor.view.masterCavas;
        var target = m.ToggleGroup[slot];
        Assert.Equal(button, target.gameObject.name);
        int sounds = h.host.RecordedAudio.Plays.Count;
        h.Click(m.ToggleGroup[(slot + 1) % 5]);
        h.Click(target);
        AssertMode(h, slot);
        h.Click(target); // again: same state, one more click sound
        AssertMode(h, slot);
        Assert.Equal(sounds + 3, h.host.RecordedAudio.Plays.Count);
    }

    [Fact]
    public void CommandsDoNotChangeTheMode()
    {
        var h = new EditorHarness();
        var m = h.editor.view.masterCavas;
        h.Click(m.buttonEraser);
        foreach (var b in new[] { m.buttonUndo, m.buttonRedo, m.buttonZoomIn, m.buttonZoomOut, m.buttonClothing, m.buttonClothing })
            h.Click(b);
        AssertMode(h, 3);
    }

    [Fact]
    public void TheColourButtonFaceTakesThePaintColourButNotItsRing()
    {
        var h = new EditorHarness();
        var m = h.editor.view.masterCavas;
        var ring = m.buttonColor.selectorRing.color;
        var half = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        m.UpdateButtonColor(half);
        Assert.Equal(half, m.buttonColor.gameObject.GetComponent<Image>()!.color);
        Assert.Equal(ring, m.buttonColor.selectorRing.color);
    }

    [Fact]
    public void RingButtonsMarkAndUnmark()
    {
        var h = new EditorHarness();
        var b = h.editor.view.masterCavas.buttonPencil;
        b.MarkSelected();
        b.MarkSelected();
        Assert.Equal(b.selectColor, b.selectorRing.color);
        b.MarkDeselected();
        b.MarkDeselected();
        Assert.Equal(b.defultColorColor, b.selectorRing.color);
    }

    [Fact]
    public void EveryShownToolbarButtonHasAnIconAndATooltip()
    {
        var h = new EditorHarness();
        var buttons = h.editor.view.masterCavas.gameObject.GetComponentsInChildren<Button>()
            .Where(b => b.gameObject.activeInHierarchy).ToList();
        Assert.True(buttons.Count >= 12);
        foreach (var b in buttons)
        {
            Assert.False(string.IsNullOrWhiteSpace(b.tooltip), b.gameObject.name);
            // The colour swatches show their colour instead of an icon.
            if (b.gameObject.name is not ("Button Color" or "Second Colour"))
                Assert.NotNull(b.gameObject.GetComponentsInChildren<Image>().FirstOrDefault(i => i.sprite != null));
        }
    }

    public static TheoryData<KeyCode[], int> Keys => new()
    {
        { new[] { KeyCode.B }, 0 }, { new[] { KeyCode.G }, 1 }, { new[] { KeyCode.I }, 2 }, { new[] { KeyCode.E }, 3 },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void ShortcutKeysSwitchModesWithTheButtonsSound(KeyCode[] keys, int slot)
    {
        var h = new EditorHarness();
        int sounds = h.host.RecordedAudio.Plays.Count;
        foreach (var k in keys) h.host.KeyDown(k);
        h.Step();
        foreach (var k in keys) h.host.KeyUp(k);
        h.Step();
        AssertMode(h, slot);
        Assert.Equal(sounds + 1, h.host.RecordedAudio.Plays.Count);
        h.host.KeyDown(KeyCode.R);
        h.Step();
        h.host.KeyUp(KeyCode.R);
        h.Step();
        AssertMode(h, 4);
    }

    [Fact]
    public void ShortcutsForClothingBodyAndZoom()
    {
        var h = new EditorHarness();
        void Press(params KeyCode[] keys)
        {
            foreach (var k in keys) h.host.KeyDown(k);
            h.Step();
            foreach (var k in keys) h.host.KeyUp(k);
            h.Step();
        }
        Press(KeyCode.C);
        Assert.True(h.character.headCloth.gameObject.activeSelf);
        Press(KeyCode.Equals);
        Assert.Equal(9f, h.editor.controller.camera.distance);
        h.host.MoveMouse(new System.Numerics.Vector2(1000, 600));
        h.host.Scroll(-1);
        h.Step();
        Assert.Equal(10f, h.editor.controller.camera.distance);
        Press(KeyCode.H);
        Assert.True(h.editor.view.bodyPartsViewer.gameObject.activeSelf);
        // While the viewer is open the shortcuts rest, and so they do over the file browser.
        Press(KeyCode.B);
        Assert.False(h.editor.controller.pencil.gameObject.activeSelf);
        h.editor.view.bodyPartsViewer.gameObject.SetActive(false);
        h.editor.fileBrowser.gameObject.SetActive(true);
        Press(KeyCode.B);
        Assert.False(h.editor.controller.pencil.gameObject.activeSelf);
        h.editor.fileBrowser.gameObject.SetActive(false);
        Press(KeyCode.B);
        Assert.True(h.editor.controller.pencil.gameObject.activeSelf);
    }

    // The buttons show their state again only when told of a change: each way a change comes, by
    // a key or by the model's own controls, is shown by the end of its frame.
    public static TheoryData<string> Changes => new() { "mirror", "layer", "layer set elsewhere", "mirror set elsewhere", "clothing", "arms", "body part", "brush", "noise", "undo", "redo" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void EachChangeTheToolbarShowsIsShownByTheEndOfItsFrame(string change)
    {
        var h = new EditorHarness();
        var m = h.editor.view.masterCavas;
        bool Ringed(CircleButton b) => b.selectorRing.color == b.selectColor;
        bool Enabled(CircleButton b) => b.gameObject.GetComponent<Button>()!.interactable;
        h.PressKey(KeyCode.N);
        // The brush size shows beside the active brush only.
        Assert.True(m.BrushSizeLabel(ToolTable.Noise).transform.parent!.gameObject.activeSelf);
        Assert.False(m.BrushSizeLabel(ToolTable.Pencil).transform.parent!.gameObject.activeSelf);
        h.Stroke(h.Cell("body", FaceSide.Front, 2, 2));
        if (change == "redo") h.PressKey(KeyCode.LeftControl, KeyCode.Z);
        var before = (false, false, false, false, false, "1×1", "8%", change != "redo", change == "redo");
        Assert.Equal(before, (Ringed(m.buttonMirror), Ringed(m.buttonLayer), Ringed(m.buttonClothing), Ringed(m.buttonArms), Ringed(m.buttonBody),
            m.BrushSizeLabel(ToolTable.Noise).text, m.noiseAmount.text, Enabled(m.buttonUndo), Enabled(m.buttonRedo)));

        Action act = change switch
        {
            "mirror" => () => h.host.Tap(KeyCode.M),
            "layer" => () => m.ClickButtonLayer(),
            // Not through the toolbar: the paint settings say so themselves.
            "layer set elsewhere" => () => h.editor.controller.edits.SetLayer(PaintLayer.Inner),
            "mirror set elsewhere" => () => h.editor.controller.edits.mirror = true,
            "clothing" => () => h.host.Tap(KeyCode.C),
            "arms" => () => h.host.Tap(KeyCode.A),
            "body part" => () => h.editor.view.bodyPartsViewer.ToggleHead(),
            "brush" => () => h.host.Tap(KeyCode.MainRow3),
            "noise" => () => h.host.Type("}"),
            "undo" => () => h.host.Tap(KeyCode.LeftControl, KeyCode.Z),
            _ => () => h.host.Tap(KeyCode.LeftControl, KeyCode.Y),
        };
        act();
        h.Step();

        var after = (Ringed(m.buttonMirror), Ringed(m.buttonLayer), Ringed(m.buttonClothing), Ringed(m.buttonArms), Ringed(m.buttonBody),
            m.BrushSizeLabel(ToolTable.Noise).text, m.noiseAmount.text, Enabled(m.buttonUndo), Enabled(m.buttonRedo));
        var expected = change switch
        {
            "mirror" or "mirror set elsewhere" => before with { Item1 = true },
            "layer" or "layer set elsewhere" => before with { Item2 = true },
            "clothing" => before with { Item3 = true },
            "arms" => before with { Item4 = true },
            "body part" => before with { Item5 = true },
            "brush" => before with { Item6 = "3×3" },
            "noise" => before with { Item7 = "10%" },
            "undo" => before with { Item8 = false, Item9 = true },
            _ => before with { Item8 = true, Item9 = false },
        };
        Assert.Equal(expected, after);
        if (change == "layer") Assert.EndsWith(": the inner layer", m.buttonLayer.gameObject.GetComponent<Button>()!.tooltip);
    }
}

public class EscapeTests
{
    [Fact]
    public void EscapeClosesTheTopPanelAsItsCancelButtonDoes()
    {
        var h = new EditorHarness();
        var v = h.editor.view;
        // Both open at once: the new-skin dialog is drawn over the colour options, so it goes first.
        h.editor.view.masterCavas.ClickButtonNew();
        v.colorOptionCanvas.gameObject.SetActive(true);
        int sounds = h.host.RecordedAudio.Plays.Count;
        h.host.Tap(KeyCode.Escape);
        h.Step();
        Assert.False(v.newCharacter.gameObject.activeSelf);
        Assert.True(v.colorOptionCanvas.gameObject.activeSelf);
        h.host.Tap(KeyCode.Escape);
        h.Step();
        Assert.False(v.colorOptionCanvas.gameObject.activeSelf);
        Assert.Equal(sounds + 2, h.host.RecordedAudio.Plays.Count);
    }

    [Fact]
    public void EscapeInTheHexFieldLeavesThePickerOpen()
    {
        var h = new EditorHarness();
        var picker = h.editor.view.colorPickerNew;
        picker.gameObject.SetActive(true);
        h.Step();
        h.world.UI.Focus(picker.colorInput);
        h.host.Tap(KeyCode.Escape);
        h.Step();
        Assert.Null(h.world.UI.focused);
        Assert.True(picker.gameObject.activeSelf);
        h.host.Tap(KeyCode.Escape);
        h.Step();
        Assert.False(picker.gameObject.activeSelf);
    }
}

public class BodyPartsTests
{
    [Fact]
    public void TheViewerShowsEachPartGreenWhileShownAndRedWhileHidden()
    {
        var h = new EditorHarness();
        h.Click(h.editor.view.masterCavas.buttonBody);
        var v = h.editor.view.bodyPartsViewer;
        Assert.True(v.gameObject.activeSelf);
        var images = new[] { v.head, v.body, v.leftArm, v.rightArm, v.leftLeg, v.rightLeg };
        Assert.All(images, i => Assert.Equal(new Color(0, 1, 0, 1), i.color));

        int sounds = h.host.RecordedAudio.Plays.Count;
        h.Click(v.leftArm);
        Assert.False(h.character.leftArm.gameObject.activeSelf);
        Assert.Equal(new Color(1, 0, 0, 1), v.leftArm.color);
        Assert.All(images.Where(i => i != v.leftArm), i => Assert.Equal(new Color(0, 1, 0, 1), i.color));
        h.Click(v.leftArm);
        Assert.True(h.character.leftArm.gameObject.activeSelf);
        Assert.Equal(sounds + 2, h.host.RecordedAudio.Plays.Count);
        Assert.False(h.editor.controller.AllowAction());

        var ok = v.gameObject.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == "Button OK");
        h.Click(ok);
        Assert.False(v.gameObject.activeSelf);
        Assert.True(h.editor.controller.AllowAction());
    }

    [Fact]
    public void ClothingStartsHiddenAndTogglesAllSixTogether()
    {
        var h = new EditorHarness();
        var c = h.character;
        var cloth = new[] { c.headCloth, c.bodyCloth, c.leftArmCloth, c.rightArmCloth, c.leftLegCloth, c.rightLegCloth };
        Assert.All(cloth, t => Assert.False(t.gameObject.activeSelf));
        c.bodyCloth.gameObject.SetActive(true); // out of step: the toggle sets all six from its own state
        h.editor.controller.clothing.ToggleClothing();
        Assert.All(cloth, t => Assert.True(t.gameObject.activeSelf));
        h.editor.controller.clothing.ToggleClothing();
        Assert.All(cloth, t => Assert.False(t.gameObject.activeSelf));
    }
}
