using Voxiderm.Engine;

namespace Voxiderm.Core;

/// <summary>
/// Whether the tools may act on a pressed pointer: not while the colour picker, the body-part
/// viewer, the new-skin dialog, the check before an export or a panel over the whole window (an
/// ad's card) is open. Only the panels' own flags count, not their parents'. The panels are
/// assigned when the scene is authored.
/// </summary>
public sealed class ToolGate : Main.SceneElement
{
    public SceneObject colorPicker = null!;
    public SceneObject bodyPartsViewer = null!;
    public SceneObject newCharacter = null!;
    public SceneObject? exportCheck;

    public bool AllowAction()
    {
        if (world.UI.fullWindowOverlayOpen) return false;
        if (colorPicker.activeSelf) return false;
        if (exportCheck is { activeSelf: true }) return false;
        if (bodyPartsViewer.activeSelf) return false;
        return !newCharacter.activeSelf;
    }
}
