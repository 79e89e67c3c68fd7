using Main;
using Main.Controller;
using OrvantaSdk;
using Voxiderm.Engine;

namespace Voxiderm.Shell;

/// <summary>
/// The toolbar's one-shot commands, each with the click sound: undo, redo, the history panel, zoom, the view's home,
/// the body-part viewer, the clothing layer, the arms, the colour options, mirror painting, the
/// layer to paint, alpha lock, the shape and its filling, the brush size and the noise amount; and the buttons that open the other screens
/// (menu, new skin, export, tutorial, themes). Says when a paint setting it changed.
/// </summary>
public sealed class ToolbarCommands : ShellElement
{
    public SceneObject tutorialPanel = null!;
    public SceneObject? selectThemePanel;
    private RootController ctrl = null!;

    /// <summary>Mirror painting, the layer to paint, alpha lock, the brush size or the noise amount changed.</summary>
    public event Action? SettingChanged;

    protected override void Awake() => ctrl = scene.controller;

    /// <summary>The click, then the command's work.</summary>
    private void Clicked(Action work)
    {
        ctrl.sound.PlayClickSound();
        work();
    }

    // Menu, new skin and export may show an interstitial first; their work is the continuation, so
    // the click is heard after the ad. As this toolbar's world, so a call from outside a frame asks
    // the facade of that world; a scene without the facade goes straight to the work.
    public void AfterInterstitial(Action work) => world.Call(() =>
    {
        if (OrvantaAd.InstanceIn(world) is { } ad) ad.ShowInterstitialIfReady(work);
        else work();
    });

    public void OpenMenu() => Clicked(() => scene.view.menuCanvas.gameObject.SetActive(true));

    public void OpenNewSkin() => Clicked(() => ctrl.newCharacter.OpenNewCharacterView());

    public void OpenExport() => Clicked(() => scene.view.saveCharacter.gameObject.SetActive(true));

    public void OpenTutorial() => tutorialPanel.SetActive(true);

    /// <summary>The theme chooser, when the scene has one.</summary>
    public void OpenThemes()
    {
        if (selectThemePanel != null) selectThemePanel.SetActive(true);
        else Log.Info("There is no theme chooser to open.");
    }

    public void OpenBodyParts() => Clicked(() => ctrl.bodyParts.OpenBodyPartsViewer());

    public void ToggleClothing() => Clicked(() => ctrl.clothing.ToggleClothing());

    /// <summary>Slim or classic arms: one step of the history, so undo brings back the other arms and the skin as it was.</summary>
    public void ToggleArms() => Clicked(() => scene.view.character.arms.Toggle());

    public void OpenColourOptions() => Clicked(() => scene.view.colorOptionCanvas.gameObject.SetActive(true));

    public void ZoomIn() => Clicked(() => ctrl.camera.ZoomIn());

    public void ZoomOut() => Clicked(() => ctrl.camera.ZoomOut());

    /// <summary>Back to the start view.</summary>
    public void Home() => Clicked(() => ctrl.camera.ResetView());

    public void Undo() => Clicked(() => ctrl.undoRedo.Undo());

    public void Redo() => Clicked(() => ctrl.undoRedo.Redo());

    /// <summary>The history panel, assigned by its builder.</summary>
    public HistoryPanel history = null!;

    /// <summary>Opens or closes the history panel.</summary>
    public void ToggleHistory() => Clicked(history.Toggle);

    /// <summary>Mirror painting on or off.</summary>
    public void ToggleMirror() => Clicked(() => Setting(() => ctrl.edits.mirror = !ctrl.edits.mirror));

    /// <summary>Alpha lock on or off.</summary>
    public void ToggleAlphaLock() => Clicked(() => Setting(() => ctrl.edits.alphaLock = !ctrl.edits.alphaLock));

    /// <summary>The rectangle or the ellipse, in turn, as the tool chosen.</summary>
    public void SwitchShape()
    {
        ctrl.tools.shape.SwitchKind();
        // The mode's switch plays the click; with the shape tool on already, the click is this one's.
        if (ctrl.tools.shape.gameObject.activeSelf) ctrl.sound.PlayClickSound();
        else scene.view.masterCavas.SwitchMode(ToolTable.Shape);
    }

    /// <summary>Shapes outlined or filled, in turn.</summary>
    public void ToggleShapeFill() => Clicked(() => ctrl.tools.shape.ToggleFilled());

    /// <summary>The layer to paint, in turn: as drawn, the inner layer, the clothing layer.</summary>
    public void NextLayer() => Clicked(() => Setting(() => ctrl.edits.SetLayer((PaintLayer)(((int)ctrl.edits.layer + 1) % 3))));

    /// <summary>The brush's side in cells, from its key.</summary>
    public void SetBrushSize(int size) => Setting(() => ctrl.edits.brushSize = size);

    /// <summary>The brush a cell larger or smaller, within 1 to <see cref="CellEdits.MaxBrushSize"/>.</summary>
    public void ChangeBrushSize(int steps) => SetBrushSize(ctrl.edits.brushSize + steps);

    /// <summary>The noise brush's amount a step up or down.</summary>
    public void ChangeNoiseAmount(int steps) => Setting(() =>
    {
        var ink = ctrl.noise.ink;
        ink.amount = Math.Clamp(MathF.Round((ink.amount + steps * NoiseInk.AmountStep) * 100) / 100, NoiseInk.AmountStep, NoiseInk.MaxAmount);
    });

    /// <summary>A paint setting changed, and said so.</summary>
    private void Setting(Action change)
    {
        change();
        SettingChanged?.Invoke();
    }
}
