using Main;
using Main.Controller;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Shell;

/// <summary>
/// The question whether to leave, which the phone's back key (Escape here) asks. It says whether
/// the skin is kept; while the autosave fails it says that it may not be, and offers Save As.
/// </summary>
public sealed class ExitPrompt : ShellElement
{
    public const string KeptText = "Do you want to exit? Your skin is kept: it is saved as you paint and opens again at the next start.";
    public const string NotKeptText = "Do you want to exit? The last autosave failed, so your latest changes may be lost. Save the skin as a file first to keep them.";

    public SceneObject popup = null!;
    public Text info = null!;
    public Button saveAsButton = null!;
    /// <summary>Save As, for the prompt while the autosave fails; assigned with the file commands.</summary>
    public Action? saveAs;
    private RootController ctrl = null!;

    protected override void Awake() => ctrl = scene.controller;

    /// <summary>Asks whether to leave. Asked again while it is up, it stays up.</summary>
    public void Show()
    {
        // While the autosave fails, "kept" would not be so: say it, and offer a file instead.
        bool failing = scene.view.character.autoSave.isFailing;
        info.text = failing ? NotKeptText : KeptText;
        saveAsButton.gameObject.SetActive(failing && saveAs != null);
        popup.SetActive(true);
    }

    public void ClickSaveAs()
    {
        ctrl.sound.PlayClickSound();
        popup.SetActive(false);
        saveAs?.Invoke();
    }

    /// <summary>Leaves the app. The program writes the final autosave once the frame loop has ended, as for a close request.</summary>
    public void ClickYes() => world.Quit();

    public void ClickNo()
    {
        ctrl.sound.PlayClickSound();
        popup.SetActive(false);
    }
}
