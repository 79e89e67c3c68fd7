using Main.Controller;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Tests.Colour;

namespace Voxiderm.Tests.Editor;

/// <summary>Opens the editor's dialogs as a user gets to them and types keys at them.</summary>
public static class KeyDriver
{
    /// <summary>The panels a user can have open, by the names the tests use.</summary>
    public static IReadOnlyList<(string name, SceneObject panel)> Panels(this EditorHarness h)
    {
        var v = h.editor.view;
        var help = h.world.FindObjectOfType<ShortcutController>(includeInactive: true)!.helpPanel;
        return new (string, SceneObject)[]
        {
            ("new skin", v.newCharacter.gameObject), ("export", v.saveCharacter.gameObject),
            ("colour options", v.colorOptionCanvas.gameObject), ("palette", v.colorGridCanvas.gameObject),
            ("colour picker", v.colorPickerNew.gameObject), ("body parts", v.bodyPartsViewer.gameObject), ("help", help),
            ("rating", h.editor.rating.rateCanvas.gameObject), ("saved", h.editor.rating.succesfullPooup),
            ("error", v.errorCanvas.gameObject), ("info", v.infoCanvas.gameObject), ("waiting", v.waitingCanvas.gameObject),
            ("file browser", h.editor.fileBrowser.gameObject),
        };
    }

    public static SceneObject Panel(this EditorHarness h, string name) => h.Panels().Single(p => p.name == name).panel;

    /// <summary>The names of the panels open now, in the order of <see cref="Panels"/>.</summary>
    public static string OpenPanels(this EditorHarness h) =>
        string.Join(", ", h.Panels().Where(p => p.panel.activeInHierarchy).Select(p => p.name));

    /// <summary>Opens a panel: from the toolbar or its shortcut where the user opens it, else as the app shows it.</summary>
    public static void Open(this EditorHarness h, string panel)
    {
        var v = h.editor.view;
        switch (panel)
        {
            case "new skin": h.Keys("Ctrl+N"); break;
            case "export": h.Keys("Ctrl+E"); break;
            case "colour options": h.Click(v.masterCavas.buttonColor); break;
            case "palette": h.Go("Palette"); break;
            case "colour picker": h.Go("Colour picker"); break;
            case "body parts": h.Keys("H"); break;
            case "help": h.Keys("F1"); break;
            case "rating": h.editor.rating.ShowRateCanvas(); break;
            case "saved": h.editor.rating.succesfullPooup.SetActive(true); break;
            case "error": v.errorCanvas.ShowCantFindMCPESkinError(); break;
            case "info": v.infoCanvas.ShowMCPEExportSuccessInfo(); break;
            case "waiting": v.waitingCanvas.ShowLoadingSkinOnlineWaiting(); break;
            default: throw new ArgumentException(panel);
        }
        h.Step();
        Assert.True(h.Panel(panel).activeInHierarchy, $"{panel} did not open");
    }

    /// <summary>
    /// Taps the keys, a frame each: "Down Up Enter", "Shift+Tab", "Ctrl+N". Names are those of
    /// <see cref="KeyCode"/>, besides Enter, Up, Down, Left, Right, Ctrl and Shift.
    /// </summary>
    public static void Keys(this EditorHarness h, string keys)
    {
        foreach (var chord in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            h.host.Tap(chord.Split('+').Select(Key).ToArray());
            h.Step();
        }
        h.Step();
    }

    private static KeyCode Key(string name) => name switch
    {
        "Enter" => KeyCode.Return,
        "Up" => KeyCode.UpArrow,
        "Down" => KeyCode.DownArrow,
        "Left" => KeyCode.LeftArrow,
        "Right" => KeyCode.RightArrow,
        "Ctrl" => KeyCode.LeftControl,
        "Shift" => KeyCode.LeftShift,
        _ => Enum.Parse<KeyCode>(name),
    };

    /// <summary>The button the topmost panel's focus ring is on, by its label.</summary>
    public static string? FocusedLabel(this EditorHarness h) =>
        h.world.UI.keyboardScope?.focused is { } b ? Label(b) : null;

    public static string Label(Button b) =>
        b.gameObject.GetComponentsInChildren<Text>().Select(t => t.text).FirstOrDefault(t => t.Length > 0) ?? b.gameObject.name;
}
