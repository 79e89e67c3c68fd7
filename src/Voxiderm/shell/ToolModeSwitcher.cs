using Main;
using Main.Controller;
using Main.View;

namespace Voxiderm.Shell;

/// <summary>
/// The six tool modes, of which exactly one is active (orbit at start): its controller's object is
/// on and every other mode's off, and the rings of the mode buttons show which. Says when the mode
/// changed.
/// </summary>
public sealed class ToolModeSwitcher : ShellElement
{
    private readonly Dictionary<ToolMode, CircleButton> buttons = new();
    private CircleButton[] toggleGroup = Array.Empty<CircleButton>();
    private RootController ctrl = null!;

    /// <summary>A mode became the active one (at the first frame too).</summary>
    public event Action? ModeChanged;

    protected override void Awake() => ctrl = scene.controller;

    /// <summary>The buttons of the tool modes, bound by the scene's builder.</summary>
    public void Bind(ToolMode mode, CircleButton button) => buttons[mode] = button;

    public CircleButton Button(ToolMode mode) => buttons[mode];

    public void InitButtonGroup() => toggleGroup = ToolTable.ToggleOrder.Select(Button).ToArray();

    /// <summary>The mode buttons, slot 0 to 6: pencil, bucket, dropper, eraser, orbit, noise, select.</summary>
    public IReadOnlyList<CircleButton> ToggleGroup => toggleGroup;

    /// <summary>Orbit mode, without the click sound: how every start of the editor begins.</summary>
    public void InitFirstMode()
    {
        DeselectAll();
        Button(ToolTable.Orbit).MarkSelected();
        DisableGroupControllers();
        ctrl.camera.gameObject.SetActive(true);
        ModeChanged?.Invoke();
    }

    /// <summary>A click of a mode's button, or its key: the mode becomes the one active.</summary>
    public void SwitchMode(ToolMode mode)
    {
        ctrl.sound.PlayClickSound();
        DeselectAll();
        Button(mode).MarkSelected();
        DisableGroupControllers();
        mode.controller(ctrl.tools).gameObject.SetActive(true);
        ModeChanged?.Invoke();
    }

    private void DeselectAll()
    {
        foreach (var b in toggleGroup) b.MarkDeselected();
    }

    /// <summary>Every mode's controller off, in the tool bar's order: camera, pencil, bucket, eraser, dropper, noise.</summary>
    private void DisableGroupControllers()
    {
        foreach (var mode in ToolTable.Modes) mode.controller(ctrl.tools).gameObject.SetActive(false);
    }
}
