using Main.Controller;
using Main.View;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.Shell;

/// <summary>Reaches the toolbar's commands, the menu and its screens as a user does.</summary>
public static class ShellDriver
{
    public static MasterCanvas Toolbar(this EditorHarness h) => h.editor.view.masterCavas;

    /// <summary>A button of the toolbar (both bars and the games corner), by its object's name.</summary>
    public static Button ToolbarButton(this EditorHarness h, string name) =>
        h.Toolbar().gameObject.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.gameObject.name == name);

    /// <summary>A button below <paramref name="panel"/> by its label or object name.</summary>
    public static Button ButtonOn(SceneObject panel, string label) =>
        panel.GetComponentsInChildren<Button>(includeInactive: true).Single(b => KeyDriver.Label(b) == label || b.gameObject.name == label);

    /// <summary>Clicks the menu button and lets the menu slide in.</summary>
    public static void OpenMenu(this EditorHarness h)
    {
        h.Click(h.ToolbarButton("Button Menu"));
        h.Step(20);
        Assert.True(h.editor.view.menuCanvas.gameObject.activeSelf, "the menu did not open");
    }

    public static SceneObject ExitPopup(this EditorHarness h) => h.Toolbar().exitPopup;

    public static SceneObject Notice(this EditorHarness h) => h.Toolbar().internetconnectionPopup;

    /// <summary>The shell's screens a user can have open, by the names the tests use.</summary>
    public static string OpenScreens(this EditorHarness h)
    {
        var m = h.Toolbar();
        var v = h.editor.view;
        var screens = new (string, SceneObject?)[]
        {
            ("menu", v.menuCanvas.gameObject), ("how to use", m.howToUseSkinPanel), ("tutorial", m.tutorialPanel),
            ("theme", m.selectThemePanel), ("exit", m.exitPopup), ("new skin", v.newCharacter.gameObject),
            ("export", v.saveCharacter.gameObject), ("info", v.infoCanvas.gameObject),
            ("help", h.world.FindObjectOfType<ShortcutController>(includeInactive: true)!.helpPanel),
        };
        return string.Join(", ", screens.Where(s => s.Item2 is { activeInHierarchy: true }).Select(s => s.Item1));
    }

    public static IEnumerable<string> LogLines(this EditorHarness h) => h.world.Log.Recent.Select(l => l.text);
}
