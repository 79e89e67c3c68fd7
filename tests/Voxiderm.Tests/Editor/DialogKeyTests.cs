using Main.Controller;
using Main.View;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Platform;
using Voxiderm.Tests.Colour;
using Voxiderm.Tests.Storage;

namespace Voxiderm.Tests.Editor;

/// <summary>Every dialog, panel and message card answers the keyboard: focus ring, Enter, Space, Escape.</summary>
public sealed class DialogKeyTests
{
    /// <summary>
    /// A dialog, the keys typed at it, the panels open afterwards, what changed, and the clicks heard.
    /// The first button has the focus when a dialog opens; Escape presses its cancel or close button.
    /// </summary>
    public static TheoryData<string, string, string, string, int> Cases => new()
    {
        { "new skin", "Enter", "", "skin", 1 },
        { "new skin", "Down Up Enter", "", "skin", 1 },
        { "new skin", "Down Space", "error", "", 1 },
        { "new skin", "Tab Tab Tab Enter", "", "", 1 },
        { "new skin", "Shift+Tab Space", "", "", 1 },
        { "new skin", "Escape", "", "", 1 },
        // The game's folder is not there: the gallery has the focus, and the export to the game fails,
        // its message first, the rating prompt once it is closed.
        { "export", "Enter", "rating, saved", "album", 1 },
        { "export", "Up Enter", "error", "", 1 },
        { "export", "Up Enter Enter", "rating", "", 2 },
        { "export", "Escape", "", "", 1 },
        { "colour options", "Enter", "palette", "", 1 },
        { "colour options", "Right Space", "colour picker", "", 1 },
        { "colour options", "Escape", "", "", 1 },
        { "palette", "Right Right Enter", "", "paint #CD3134", 0 },
        { "palette", "Down Space", "", "paint #7C5011", 0 },
        { "palette", "Escape", "", "", 1 },
        // The current-colour swatch, the hex field, the six number fields, OK, then Cancel.
        { "colour picker", "Tab Tab Tab Tab Tab Tab Tab Tab Tab Enter", "", "", 1 },
        { "colour picker", "Escape", "", "", 1 },
        { "body parts", "Enter", "body parts", "head hidden", 1 },
        { "body parts", "Right Space", "body parts", "leftArm hidden", 1 },
        { "body parts", "Escape", "", "", 1 },
        { "help", "Enter", "", "", 0 },
        { "help", "Escape", "", "", 0 },
        { "rating", "Enter", "", "", 1 },
        { "rating", "Right Enter", "", "store", 1 },
        { "rating", "Escape", "", "", 1 },
        { "error", "Enter", "", "", 1 },
        { "error", "Escape", "", "", 1 },
        { "info", "Space", "", "", 1 },
        { "info", "Escape", "", "", 1 },
        { "waiting", "Enter", "", "", 1 },
        { "saved", "Escape", "", "", 1 },
        { "saved", "Enter", "", "", 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void KeysWorkEachDialog(string dialog, string keys, string openAfter, string changed, int clicks)
    {
        using var s = new StorageHarness();
        var h = s.Start();
        h.Face("body", false, FaceSide.Front).PainAllPixels(Color.Black);
        h.Open(dialog);
        var before = Observe(h, s);

        h.Keys(keys);

        Assert.Equal(openAfter, h.OpenPanels());
        Assert.Equal(changed, string.Join(", ", Changes(before, Observe(h, s))));
        Assert.Equal(clicks, h.Sounds() - before.sounds);
    }

    private sealed record Seen(Color[,] cells, Color paint, string hiddenParts, int storeVisits, int albumFiles, int sounds);

    private static Seen Observe(EditorHarness h, StorageHarness s)
    {
        var c = h.character;
        var parts = new[] { ("head", c.head), ("body", c.body), ("leftArm", c.leftArm), ("rightArm", c.rightArm), ("leftLeg", c.leftLeg), ("rightLeg", c.rightLeg) };
        return new Seen(
            c.CurrentPixelColors(),
            h.Paint(),
            string.Join(", ", parts.Where(p => !p.Item2.gameObject.activeSelf).Select(p => p.Item1 + " hidden")),
            h.web.Opened.Count,
            Directory.Exists(s.album) ? Directory.GetFiles(s.album).Length : 0,
            h.Sounds());
    }

    private static IEnumerable<string> Changes(Seen a, Seen b)
    {
        if (!a.cells.Cast<Color>().SequenceEqual(b.cells.Cast<Color>())) yield return "skin";
        if (a.paint != b.paint) yield return "paint #" + HexCode.Format(b.paint);
        if (a.hiddenParts != b.hiddenParts) yield return b.hiddenParts;
        if (a.storeVisits != b.storeVisits) yield return "store";
        if (a.albumFiles != b.albumFiles) yield return "album";
    }

    [Fact]
    public void OnlyTheTopmostPanelTakesTheKeysAndItsRingIsDrawnAroundItsFocus()
    {
        var h = new EditorHarness();
        h.Open("new skin");
        h.Keys("Down");
        Assert.Equal("From the game (MCPE)", h.FocusedLabel());
        AssertRingAround(h, h.world.UI.keyboardScope!.focused!);

        // A message over the dialog takes the keys until it goes; the dialog keeps its focus.
        h.Open("error");
        Assert.Equal("OK", h.FocusedLabel());
        AssertRingAround(h, h.world.UI.keyboardScope!.focused!);
        h.Keys("Down Down Enter");
        Assert.Equal("new skin", h.OpenPanels());
        Assert.Equal("From the game (MCPE)", h.FocusedLabel());
        h.Keys("Escape");
        Assert.Equal("", h.OpenPanels());

        // Opened again, the dialog starts from its first button.
        h.Open("new skin");
        Assert.Equal("Default skin", h.FocusedLabel());
    }

    private static void AssertRingAround(EditorHarness h, Button b)
    {
        var rect = b.GetComponent<RectLayout>()!.screenRect;
        Assert.Contains(h.host.HeadlessRenderer.Outlines, o =>
            o.bounds.x < rect.x && o.bounds.y < rect.y && o.bounds.xMax > rect.xMax && o.bounds.yMax > rect.yMax
            && o.bounds.width < rect.width + 40 && o.bounds.height < rect.height + 40);
    }

    [Fact]
    public void APointerPressMovesTheFocusAndEnterWithoutFocusPressesThePrimaryButton()
    {
        var h = new EditorHarness();
        var viewer = h.editor.view.bodyPartsViewer;
        h.Open("body parts");
        h.Click(viewer.leftLeg);
        Assert.Equal("Left leg", h.FocusedLabel());
        h.Keys("Space");
        Assert.True(h.character.leftLeg.gameObject.activeSelf, "the second press, from the keyboard, shows the leg again");

        // A press on the card but off its buttons leaves nothing focused: Enter presses OK.
        var card = viewer.transform.GetChild(0).gameObject.GetComponent<RectLayout>()!.screenRect;
        h.ClickAt(new System.Numerics.Vector2(card.x + 12, card.y + 12));
        Assert.Null(h.FocusedLabel());
        h.Keys("Enter");
        Assert.Equal("", h.OpenPanels());
    }

    [Fact]
    public void TheHexFieldKeepsItsOwnEnterAndEscape()
    {
        var h = new EditorHarness();
        var typed = new Color32(0x12, 0x34, 0x56, 255);
        var before = h.Paint();
        h.Open("colour picker");
        h.TypeHex("#" + HexCode.Format(typed.ToColor()), enter: false);

        // Escape in the field puts the old code back and leaves the picker open.
        h.Keys("Escape");
        Assert.Equal("colour picker", h.OpenPanels());
        Assert.Null(h.world.UI.focused);
        Assert.Equal(before, h.Picker().currentColor);

        // Enter in the field applies the code typed there at once, as OK does.
        h.TypeHex("#" + HexCode.Format(typed.ToColor()));
        Assert.Equal("", h.OpenPanels());
        Assert.Equal(typed, h.Paint().Bytes());
    }

    [Fact]
    public void TheHexFieldIsReachedByTabAndOneEnterThereAppliesWhatIsTyped()
    {
        var h = new EditorHarness();
        var typed = new Color32(0x12, 0x34, 0x56, 255);
        h.Open("colour picker");
        var field = h.Picker().colorInput;
        // Tab stops at the field with the ring; Enter puts the caret in it, its code all selected.
        for (int k = 0; k < 8 && h.world.UI.keyboardScope?.focused?.gameObject != field.gameObject; k++) h.Keys("Tab");
        Assert.Same(field.gameObject, h.world.UI.keyboardScope?.focused?.gameObject);
        h.Keys("Enter");
        Assert.Same(field, h.world.UI.focused);
        Assert.Equal("colour picker", h.OpenPanels());
        h.host.Type("#" + HexCode.Format(typed.ToColor()));
        h.Step();
        h.Keys("Enter");
        Assert.Equal("", h.OpenPanels());
        Assert.Equal(typed, h.Paint().Bytes());
    }

    [Theory]
    [InlineData("new skin", false)]
    [InlineData("colour options", false)]
    [InlineData("help", false)]
    [InlineData("rating", false)]
    [InlineData("error", true)]
    [InlineData("saved", true)]
    public void ToolShortcutsRestWhileADialogIsOpenButNotUnderAMessage(string panel, bool shortcutsWork)
    {
        var h = new EditorHarness();
        h.Open(panel);
        h.Keys("B");
        Assert.Equal(shortcutsWork, h.editor.controller.pencil.gameObject.activeSelf);
        Assert.True(h.Panel(panel).activeInHierarchy);
    }

    /// <summary>F1 under an open dialog would open the list beneath it: it rests there, as the other keys do.</summary>
    [Theory]
    [InlineData("new skin", false)]
    [InlineData("export", false)]
    [InlineData("body parts", false)]
    [InlineData("rating", false)]
    [InlineData("error", true)]
    public void TheShortcutListOpensOnlyWhereNoOtherDialogIsOpen(string panel, bool listOpens)
    {
        var h = new EditorHarness();
        h.Open(panel);
        h.Keys("F1");
        Assert.Equal(listOpens, h.Panel("help").activeInHierarchy);
        Assert.True(h.Panel(panel).activeInHierarchy);
        if (!listOpens) return;
        h.Keys("F1");
        Assert.False(h.Panel("help").activeInHierarchy);
    }
}
