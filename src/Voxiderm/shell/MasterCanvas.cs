using Main.Controller;
using OrvantaSdk;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Platform;

namespace Main.View
{
    /// <summary>
    /// The editor's toolbar: five tool modes of which exactly one is active (orbit at start), shown
    /// by the rings of their buttons, and the one-shot commands (undo, redo, zoom, body parts,
    /// clothing, colour), the buttons that open the other screens (menu, new skin, export, tutorial,
    /// themes, games) and the ad button, the exit pop-up and the notice of a missing connection.
    /// </summary>
    public sealed class MasterCanvas : SceneElement
    {
        public RectLayout welcomePanel = null!;
        public RectLayout fennimoPanel = null!;
        public CircleButton buttonNew = null!, buttonSave = null!, buttonBody = null!, buttonClothing = null!,
            buttonColor = null!, buttonUndo = null!, buttonFennimo = null!,
            buttonZoomIn = null!, buttonZoomOut = null!, buttonRedo = null!,
            buttonTriggeredAd = null!;
        /// <summary>The buttons of the tool modes, bound by the scene's builder.</summary>
        private readonly Dictionary<ToolMode, CircleButton> modeButtons = new();
        public void BindModeButton(ToolMode mode, CircleButton button) => modeButtons[mode] = button;
        public CircleButton ModeButton(ToolMode mode) => modeButtons[mode];
        public CircleButton buttonPencil => ModeButton(ToolTable.Pencil);
        public CircleButton buttonBucket => ModeButton(ToolTable.Bucket);
        public CircleButton buttonDropper => ModeButton(ToolTable.Dropper);
        public CircleButton buttonEraser => ModeButton(ToolTable.Eraser);
        public CircleButton buttonRotate => ModeButton(ToolTable.Orbit);
        /// <summary>The noise brush's mode button and the amount shown beside it.</summary>
        public CircleButton buttonNoise => ModeButton(ToolTable.Noise);
        public Text noiseAmount = null!;
        /// <summary>The brush size beside the pencil, the eraser and the noise brush, shown while that tool is the one active.</summary>
        private readonly Dictionary<ToolMode, Text> brushSizeLabels = new();
        public void BindBrushSizeLabel(ToolMode mode, Text label) => brushSizeLabels[mode] = label;
        public Text BrushSizeLabel(ToolMode mode) => brushSizeLabels[mode];
        /// <summary>The mirror toggle and the layer-to-paint choice on the command bar.</summary>
        public CircleButton buttonMirror = null!, buttonLayer = null!;
        public CircleButton buttonArms = null!;
        private CircleButton[] toggleGroup = Array.Empty<CircleButton>();
        private RootController ctrl = null!;
        public SceneObject internetconnectionPopup = null!;
        public SceneObject GridPanel = null!;
        public SceneObject tutorialPanel = null!;
        public SceneObject howToUseSkinPanel = null!;
        public SceneObject? selectThemePanel;
        public SceneObject exitPopup = null!;
        /// <summary>The menu, tutorial, theme, games and ad buttons.</summary>
        public CircleButton buttonMenu = null!, buttonTutorial = null!, buttonTheme = null!;
        /// <summary>The panel of promoted games that the games button opens once its rows are built.</summary>
        public OrvantaBannerCollection? GetOrvantaBannerCollection;
        /// <summary>The games panel's rewarded video, shown while ads are on.</summary>
        public Button? buttonWatchVideo;

        protected override void Awake() => ctrl = scene.controller;

        /// <summary>Seconds between two checks of the connection, the first that long after the first frame.</summary>
        public const float ConnectionCheckInterval = 5f;

        protected override void Start()
        {
            InitButtonGroup();
            InitFirstMode();
            // On unscaled time, as the autosave: an ad that holds the time scale at 0 does not stop it.
            InvokeRepeatingUnscaled(CheckInterNetConnection, ConnectionCheckInterval, ConnectionCheckInterval);
        }

        public void InitButtonGroup() =>
            toggleGroup = ToolTable.ToggleOrder.Select(ModeButton).ToArray();

        /// <summary>The mode buttons, slot 0 to 4: pencil, bucket, dropper, eraser, orbit.</summary>
        public IReadOnlyList<CircleButton> ToggleGroup => toggleGroup;

        private void DeselectAll()
        {
            foreach (var b in toggleGroup) b.MarkDeselected();
        }

        /// <summary>Every mode's controller off, in the tool bar's order: camera, pencil, bucket, eraser, dropper.</summary>
        private void DisableGroupControllers()
        {
            foreach (var mode in ToolTable.Modes) mode.controller(ctrl).gameObject.SetActive(false);
        }

        private void InitFirstMode()
        {
            DeselectAll();
            buttonRotate.MarkSelected();
            DisableGroupControllers();
            ctrl.camera.gameObject.SetActive(true);
        }

        /// <summary>A click of a mode's button, or its key: the mode becomes the one active.</summary>
        public void SwitchMode(ToolMode mode)
        {
            ctrl.sound.PlayClickSound();
            DeselectAll();
            ModeButton(mode).MarkSelected();
            DisableGroupControllers();
            mode.controller(ctrl).gameObject.SetActive(true);
        }

        public void ClickButtonPencil() => ClickButtonPencilDelegate();
        public void ClickButtonPencilDelegate() => SwitchMode(ToolTable.Pencil);
        public void ClickButtonBucket() => ClickButtonBucketDelegate();
        public void ClickButtonBucketDelegate() => SwitchMode(ToolTable.Bucket);
        public void ClickButtonDropper() => ClickButtonDropperDelegate();
        public void ClickButtonDropperDelegate() => SwitchMode(ToolTable.Dropper);
        public void ClickButtonEraser() => ClickButtonEraserDelegate();
        public void ClickButtonEraserDelegate() => SwitchMode(ToolTable.Eraser);
        public void ClickButtonNoise() => ClickButtonNoiseDelegate();
        public void ClickButtonNoiseDelegate() => SwitchMode(ToolTable.Noise);
        public void ClickButtonRotate() => ClickButtonRotateDelegate();
        public void ClickButtonRotateDelegate() => SwitchMode(ToolTable.Orbit);

        // Menu, new skin and export may show an interstitial first; their work is the continuation, so
        // the click is heard after the ad. As this toolbar's world, so a call from outside a frame asks
        // the facade of that world; a scene without the facade goes straight to the work.
        private void AfterInterstitial(Action work) => world.Call(() =>
        {
            if (OrvantaAd.InstanceIn(world) is { } ad) ad.ShowInterstitialIfReady(work);
            else work();
        });

        public void ClickButtonMenu() => AfterInterstitial(ClickButtonMenuDelegate);
        public void ClickButtonMenuDelegate()
        {
            ctrl.sound.PlayClickSound();
            scene.view.menuCanvas.gameObject.SetActive(true);
        }

        public void ClickButtonNew() => AfterInterstitial(ClickButtonNewDelegate);
        public void ClickButtonNewDelegate()
        {
            ctrl.sound.PlayClickSound();
            ctrl.newCharacter.OpenNewCharacterView();
        }

        public void ClickButtonSave() => AfterInterstitial(ClickButtonSaveDelegate);
        public void ClickButtonSaveDelegate()
        {
            ctrl.sound.PlayClickSound();
            scene.view.saveCharacter.gameObject.SetActive(true);
        }

        public void ClickButtonTriggeredAd()
        {
            ctrl.sound.PlayClickSound();
            world.Call(() => OrvantaAd.InstanceIn(world)?.ShowTriggeredAd());
        }

        /// <summary>The panel of promoted games, once its rows are built.</summary>
        public void ClickButtonFennimo()
        {
            ctrl.sound.PlayClickSound();
            if (GetOrvantaBannerCollection is { isDataLaoded: true } games) games.BannerParent.gameObject.SetActive(true);
            else Log.Info("data is not loded");
        }

        public void ClickButtonCloseFennimo()
        {
            ctrl.sound.PlayClickSound();
            fennimoPanel.gameObject.SetActive(false);
        }

        /// <summary>
        /// Opens a promoted game's page: 1, 3 and 5 the portal's web game, 2 and 4 the store pages of
        /// the two promoted games; any other index nothing.
        /// </summary>
        public void ClickPlayBrisquel(int gameIndex)
        {
            var s = world.Services.Require<DeviceSettings>();
            string? page = gameIndex switch
            {
                1 or 3 or 5 => s.gamesPortalAddress.TrimEnd('/') + "/en/plays/" + s.portalGameName,
                2 => PromotedGamePage(s, s.promotedGame1Id),
                4 => PromotedGamePage(s, s.promotedGame2Id),
                _ => null,
            };
            if (page != null) world.Services.Require<IWebOpener>().Open(page);
        }

        /// <summary>A promoted game's store page, in English and for the US store: the keys id, hl and gl.</summary>
        public static string PromotedGamePage(DeviceSettings s, string id)
        {
            string page = s.StoreAppPage(id);
            return page + (page.Contains('?') ? "&" : "?") + "hl=en&gl=US";
        }

        public void OnClickTutorialButton() => tutorialPanel.SetActive(true);

        /// <summary>The theme chooser, when the scene has one.</summary>
        public void OnClickSelectThemeButton()
        {
            if (selectThemePanel != null) selectThemePanel.SetActive(true);
            else Log.Info("There is no theme chooser to open.");
        }

        /// <summary>The phone's back key, Escape here: asks whether to leave. Held down, it keeps the question up.</summary>
        public void ShowExitPopup()
        {
            // While the autosave fails, "kept" would not be so: say it, and offer a file instead.
            bool failing = scene.view.character.autoSave.isFailing;
            exitInfo.text = failing ? ExitNotKeptText : ExitKeptText;
            exitSaveAs.gameObject.SetActive(failing && saveAs != null);
            exitPopup.SetActive(true);
        }

        public const string ExitKeptText = "Do you want to exit? Your skin is kept: it is saved as you paint and opens again at the next start.";
        public const string ExitNotKeptText = "Do you want to exit? The last autosave failed, so your latest changes may be lost. Save the skin as a file first to keep them.";

        public Text exitInfo = null!;
        public Button exitSaveAs = null!;

        /// <summary>Save As, for the exit prompt while the autosave fails; assigned with the file commands.</summary>
        public Action? saveAs;

        public void OnClickexitSaveAs()
        {
            ctrl.sound.PlayClickSound();
            exitPopup.SetActive(false);
            saveAs?.Invoke();
        }

        /// <summary>Leaves the app. The program writes the final autosave once the frame loop has ended, as for a close request.</summary>
        public void OnClickexitYes() => world.Quit();

        public void OnClickexitNo()
        {
            ctrl.sound.PlayClickSound();
            exitPopup.SetActive(false);
        }

        // True from the check that found the network gone until one finds it back: the notice is
        // shown once for each such spell, so a notice the user closed stays closed until then.
        private bool offline;

        /// <summary>Shows the notice of a missing connection once when the network goes, and hides it when it is back.</summary>
        public void CheckInterNetConnection()
        {
            if (!world.Services.Require<IConnectivity>().IsReachable)
            {
                if (offline) return;
                offline = true;
                internetconnectionPopup.SetActive(true);
                return;
            }
            offline = false;
            internetconnectionPopup.SetActive(false);
        }

        public void ClickButtonBody() => ClickButtonBodyDelegate();
        public void ClickButtonBodyDelegate()
        {
            ctrl.sound.PlayClickSound();
            ctrl.bodyParts.OpenBodyPartsViewer();
        }

        public void ClickButtonClothing() => ClickButtonClothingDelegate();
        public void ClickButtonClothingDelegate()
        {
            ctrl.sound.PlayClickSound();
            ctrl.clothing.ToggleClothing();
        }

        /// <summary>Slim or classic arms: one step of the history, so undo brings back the other arms and the skin as it was.</summary>
        public void ClickButtonArms()
        {
            ctrl.sound.PlayClickSound();
            scene.view.character.arms.Toggle();
        }

        public void ClickButtonColor() => ClickButtonColorDelegate();
        public void ClickButtonColorDelegate()
        {
            ctrl.sound.PlayClickSound();
            scene.view.colorOptionCanvas.gameObject.SetActive(true);
        }

        public void ClickButtonZoomIn()
        {
            ctrl.sound.PlayClickSound();
            ctrl.camera.ZoomIn();
        }

        public void ClickButtonZoomOut()
        {
            ctrl.sound.PlayClickSound();
            ctrl.camera.ZoomOut();
        }

        /// <summary>Mirror painting on or off.</summary>
        public void ClickButtonMirror()
        {
            ctrl.sound.PlayClickSound();
            ctrl.edits.mirror = !ctrl.edits.mirror;
        }

        /// <summary>The layer to paint, in turn: as drawn, the inner layer, the clothing layer.</summary>
        public void ClickButtonLayer()
        {
            ctrl.sound.PlayClickSound();
            ctrl.edits.SetLayer((PaintLayer)(((int)ctrl.edits.layer + 1) % 3));
        }

        public static readonly string[] LayerNames = { "as drawn", "the inner layer", "the clothing layer" };

        /// <summary>The noise brush's amount a step up or down.</summary>
        public void ChangeNoiseAmount(int steps)
        {
            var ink = ctrl.noise.ink;
            ink.amount = Math.Clamp(MathF.Round((ink.amount + steps * NoiseInk.AmountStep) * 100) / 100, NoiseInk.AmountStep, NoiseInk.MaxAmount);
        }

        /// <summary>Back to the start view.</summary>
        public void ClickButtonHome()
        {
            ctrl.sound.PlayClickSound();
            ctrl.camera.ResetView();
        }

        public void ClickButtonUndo()
        {
            ctrl.sound.PlayClickSound();
            ctrl.undoRedo.Undo();
        }

        public void ClickButtonRedo()
        {
            ctrl.sound.PlayClickSound();
            ctrl.undoRedo.Redo();
        }

        /// <summary>The grid button has nothing of its own to show.</summary>
        public void ClickButtonGridPanel() { }

        public void ClickButtonGridDelegate()
        {
            ctrl.sound.PlayClickSound();
            ctrl.clothing.ToggleClothing();
        }

        // After the frame's updates, so the buttons show the state those updates left.
        protected override void LateUpdate() => ShowState();

        /// <summary>
        /// Undo and redo are dimmed while there is nothing to undo or redo; the clothing button's ring
        /// shows that the clothing layer is shown, the body-part button's that a part is hidden.
        /// </summary>
        private PaintLayer? shownLayer;
        private float shownNoise = float.NaN;

        public void ShowState()
        {
            var history = ctrl.undoRedo;
            Dim(buttonUndo, history.UndoCount < 2);
            Dim(buttonRedo, history.RedoCount == 0);
            Mark(buttonClothing, ctrl.clothing.ClothingOn);
            Mark(buttonMirror, ctrl.edits.mirror);
            Mark(buttonLayer, ctrl.edits.layer != PaintLayer.AsDrawn);
            // The texts are made again only when what they show changed, not on every frame.
            if (shownLayer != ctrl.edits.layer)
            {
                shownLayer = ctrl.edits.layer;
                buttonLayer.gameObject.GetComponent<Button>()!.tooltip = CommandTable.Layer.tooltip + ": " + LayerNames[(int)shownLayer];
            }
            if (shownNoise != ctrl.noise.ink.amount)
            {
                shownNoise = ctrl.noise.ink.amount;
                noiseAmount.text = $"{shownNoise * 100:0}%";
            }
            ShowBrushSize();
            ShowGamesState();
            var c = scene.view.character;
            Mark(buttonArms, c.arms.variant == ArmVariant.Slim);
            Mark(buttonBody, !(c.head.gameObject.activeSelf && c.body.gameObject.activeSelf && c.leftArm.gameObject.activeSelf
                && c.rightArm.gameObject.activeSelf && c.leftLeg.gameObject.activeSelf && c.rightLeg.gameObject.activeSelf));
        }

        private int shownBrush;

        private void ShowBrushSize()
        {
            int size = ctrl.edits.brushSize;
            foreach (var (mode, label) in brushSizeLabels)
            {
                var backing = label.transform.parent!.gameObject;
                bool active = mode.controller(ctrl).gameObject.activeSelf;
                if (backing.activeSelf != active) backing.SetActive(active);
                if (shownBrush != size) label.text = $"{size}×{size}";
            }
            shownBrush = size;
        }

        private (bool games, bool ad, bool ready, string tip)? shownCorner;

        /// <summary>
        /// The bottom left corner holds only what can work: the games button while a promotion service
        /// is configured or games are listed, the ad button while ads are on; the corner goes when both
        /// are gone. The games button looks faded, and says why, until the games have arrived.
        /// </summary>
        private void ShowGamesState()
        {
            if (buttonFennimo == null || buttonTriggeredAd == null) return;
            var manager = OrvantaSdkManager.InstanceIn(world);
            bool ready = GetOrvantaBannerCollection?.isDataLaoded == true;
            bool endpoint = !string.IsNullOrWhiteSpace(manager?.APIDataSettings.CrossPromoDataURL);
            bool games = ready || endpoint;
            bool ad = !world.Services.Require<DeviceSettings>().noAds;
            string label = CommandTable.Games.label;
            string tip = ready ? CommandTable.Games.tooltip
                : manager?.fetchRoutine is { IsCompleted: true } && !manager.isCrossPromoDataArrived ? $"{label}: the list could not be fetched"
                : $"{label}: they show once they have arrived over the network";
            var state = (games, ad, ready, tip);
            if (shownCorner == state) return;
            shownCorner = state;
            buttonFennimo.gameObject.GetComponent<Button>()!.tooltip = tip;
            TintIcon(buttonFennimo, faded: !ready);
            LayOutCorner(games, ad);
        }

        /// <summary>The shown buttons of the games corner side by side from its left edge, the corner as wide as they need.</summary>
        private void LayOutCorner(bool games, bool ad)
        {
            var holders = new[] { (buttonFennimo, games), (buttonTriggeredAd, ad) };
            var corner = buttonFennimo.transform.parent!.parent!.gameObject;
            float x = 10, size = 0;
            foreach (var (button, shown) in holders)
            {
                var holder = button.transform.parent!.gameObject;
                holder.SetActive(shown);
                if (!shown) continue;
                var r = holder.GetComponent<RectLayout>()!;
                r.anchoredPosition = new System.Numerics.Vector2(x, r.anchoredPosition.Y);
                size = r.sizeDelta.X;
                x += size + 10;
            }
            corner.SetActive(games || ad);
            buttonWatchVideo?.gameObject.SetActive(ad);
            var cr = corner.GetComponent<RectLayout>()!;
            cr.sizeDelta = new System.Numerics.Vector2(x, cr.sizeDelta.Y);
        }

        private static void Mark(CircleButton button, bool on)
        {
            if (on) button.MarkSelected();
            else button.MarkDeselected();
        }

        private static void Dim(CircleButton button, bool dimmed)
        {
            var b = button.gameObject.GetComponent<Button>()!;
            if (b.interactable != dimmed) return;
            b.interactable = !dimmed;
            // The icon dims with its button.
            TintIcon(button, faded: dimmed);
        }

        private static void TintIcon(CircleButton button, bool faded)
        {
            foreach (var icon in button.gameObject.GetComponentsInChildren<Image>())
                if (icon.gameObject != button.gameObject) icon.color = new Color(1, 1, 1, faded ? 0.35f : 1);
        }

        /// <summary>Tints the colour button's face (not its ring) with the paint colour, alpha included.</summary>
        public void UpdateButtonColor(Color color) => buttonColor.gameObject.GetComponent<Image>()!.color = color;

        /// <summary>The second colour's swatch, under the colour button's face.</summary>
        public Image secondColor = null!;

        public void UpdateSecondColor(Color color) => secondColor.color = color;
    }
}
