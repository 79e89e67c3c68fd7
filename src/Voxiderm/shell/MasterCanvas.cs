using Main.Controller;
using OrvantaSdk;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Platform;
using Voxiderm.Shell;

namespace Main.View
{
    /// <summary>
    /// The editor's toolbar, by the names the rest of the app knows it by; each part does its own
    /// job: the tool modes (<see cref="ToolModeSwitcher"/>), the one-shot commands and the
    /// buttons that open the other screens (<see cref="ToolbarCommands"/>), what the buttons show
    /// (<see cref="ToolbarState"/>), the games corner (<see cref="GamesCorner"/>), the notice of a
    /// missing connection (<see cref="ConnectionNotice"/>) and the exit prompt (<see cref="ExitPrompt"/>).
    /// The scene's builder makes the parts and wires them.
    /// </summary>
    public sealed class MasterCanvas : ShellElement
    {
        public ToolModeSwitcher modes = null!;
        public ToolbarCommands commands = null!;
        public ToolbarState state = null!;
        public GamesCorner gamesCorner = null!;
        public ConnectionNotice connectionNotice = null!;
        public ExitPrompt exitPrompt = null!;

        public RectLayout welcomePanel = null!;
        public RectLayout fennimoPanel { get => gamesCorner.fennimoPanel; set => gamesCorner.fennimoPanel = value; }
        public CircleButton buttonNew = null!, buttonSave = null!, buttonZoomIn = null!, buttonZoomOut = null!;
        public CircleButton buttonBody { get => state.body; set => state.body = value; }
        public CircleButton buttonClothing { get => state.clothing; set => state.clothing = value; }
        public CircleButton buttonColor { get => state.colour; set => state.colour = value; }
        public CircleButton buttonUndo { get => state.undo; set => state.undo = value; }
        public CircleButton buttonRedo { get => state.redo; set => state.redo = value; }
        public CircleButton buttonFennimo { get => gamesCorner.buttonFennimo; set => gamesCorner.buttonFennimo = value; }
        public CircleButton buttonTriggeredAd { get => gamesCorner.buttonTriggeredAd; set => gamesCorner.buttonTriggeredAd = value; }
        public void BindModeButton(ToolMode mode, CircleButton button) => modes.Bind(mode, button);
        public CircleButton ModeButton(ToolMode mode) => modes.Button(mode);
        public CircleButton buttonPencil => ModeButton(ToolTable.Pencil);
        public CircleButton buttonBucket => ModeButton(ToolTable.Bucket);
        public CircleButton buttonDropper => ModeButton(ToolTable.Dropper);
        public CircleButton buttonEraser => ModeButton(ToolTable.Eraser);
        public CircleButton buttonRotate => ModeButton(ToolTable.Orbit);
        public CircleButton buttonNoise => ModeButton(ToolTable.Noise);
        public Text noiseAmount => state.noiseAmount;
        public void BindBrushSizeLabel(ToolMode mode, Text label) => state.BindBrushSizeLabel(mode, label);
        public Text BrushSizeLabel(ToolMode mode) => state.BrushSizeLabel(mode);
        public CircleButton buttonMirror { get => state.mirror; set => state.mirror = value; }
        public CircleButton buttonLayer { get => state.layer; set => state.layer = value; }
        public CircleButton buttonAlphaLock { get => state.alphaLock; set => state.alphaLock = value; }
        public CircleButton buttonShape => ModeButton(ToolTable.Shape);
        /// <summary>Outlined or filled shapes, beside the shape tool's button.</summary>
        public CircleButton buttonShapeFill => state.shapeFill;
        public void ClickButtonShape() => SwitchMode(ToolTable.Shape);
        public CircleButton buttonArms { get => state.arms; set => state.arms = value; }
        /// <summary>The scene's controllers, taken at creation; each part takes its own.</summary>
        private RootController ctrl = null!;
        public SceneObject internetconnectionPopup { get => connectionNotice.notice; set => connectionNotice.notice = value; }
        /// <summary>The grid button's panel, which nothing shows yet.</summary>
        public SceneObject GridPanel = null!;
        public SceneObject tutorialPanel { get => commands.tutorialPanel; set => commands.tutorialPanel = value; }
        public SceneObject howToUseSkinPanel = null!;
        public SceneObject? selectThemePanel { get => commands.selectThemePanel; set => commands.selectThemePanel = value; }
        public SceneObject exitPopup { get => exitPrompt.popup; set => exitPrompt.popup = value; }
        public CircleButton buttonMenu = null!, buttonTutorial = null!, buttonTheme = null!;
        public OrvantaBannerCollection? GetOrvantaBannerCollection { get => gamesCorner.GetOrvantaBannerCollection; set => gamesCorner.GetOrvantaBannerCollection = value; }
        public Button? buttonWatchVideo { get => gamesCorner.buttonWatchVideo; set => gamesCorner.buttonWatchVideo = value; }

        protected override void Awake() => ctrl = scene.controller;

        public const float ConnectionCheckInterval = ConnectionNotice.CheckInterval;

        protected override void Start()
        {
            InitButtonGroup();
            modes.InitFirstMode();
            connectionNotice.StartChecks();
        }

        public void InitButtonGroup() => modes.InitButtonGroup();
        public IReadOnlyList<CircleButton> ToggleGroup => modes.ToggleGroup;
        public void SwitchMode(ToolMode mode) => modes.SwitchMode(mode);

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

        public void ClickButtonMenu() => commands.AfterInterstitial(ClickButtonMenuDelegate);
        public void ClickButtonMenuDelegate() => commands.OpenMenu();
        public void ClickButtonNew() => commands.AfterInterstitial(ClickButtonNewDelegate);
        public void ClickButtonNewDelegate() => commands.OpenNewSkin();
        public void ClickButtonSave() => commands.AfterInterstitial(ClickButtonSaveDelegate);
        public void ClickButtonSaveDelegate() => commands.OpenExport();

        public void ClickButtonTriggeredAd() => gamesCorner.ClickButtonTriggeredAd();
        public void ClickButtonFennimo() => gamesCorner.ClickButtonFennimo();
        public void ClickButtonCloseFennimo() => gamesCorner.ClickButtonCloseFennimo();
        public void ClickPlayBrisquel(int gameIndex) => gamesCorner.ClickPlayBrisquel(gameIndex);
        public static string PromotedGamePage(IAppSettings s, string id) => GamesCorner.PromotedGamePage(s, id);

        public void OnClickTutorialButton() => commands.OpenTutorial();
        public void OnClickSelectThemeButton() => commands.OpenThemes();

        public void ShowExitPopup() => exitPrompt.Show();
        public const string ExitKeptText = ExitPrompt.KeptText;
        public const string ExitNotKeptText = ExitPrompt.NotKeptText;
        public Text exitInfo { get => exitPrompt.info; set => exitPrompt.info = value; }
        public Button exitSaveAs { get => exitPrompt.saveAsButton; set => exitPrompt.saveAsButton = value; }
        public Action? saveAs { get => exitPrompt.saveAs; set => exitPrompt.saveAs = value; }
        public void OnClickexitSaveAs() => exitPrompt.ClickSaveAs();
        public void OnClickexitYes() => exitPrompt.ClickYes();
        public void OnClickexitNo() => exitPrompt.ClickNo();

        public void CheckInterNetConnection() => connectionNotice.Check();

        public void ClickButtonBody() => ClickButtonBodyDelegate();
        public void ClickButtonBodyDelegate() => commands.OpenBodyParts();
        public void ClickButtonClothing() => ClickButtonClothingDelegate();
        public void ClickButtonClothingDelegate() => commands.ToggleClothing();
        public void ClickButtonArms() => commands.ToggleArms();
        public void ClickButtonColor() => ClickButtonColorDelegate();
        public void ClickButtonColorDelegate() => commands.OpenColourOptions();
        public void ClickButtonZoomIn() => commands.ZoomIn();
        public void ClickButtonZoomOut() => commands.ZoomOut();
        public void ClickButtonMirror() => commands.ToggleMirror();
        public void ClickButtonLayer() => commands.NextLayer();
        public static readonly string[] LayerNames = ToolbarState.LayerNames;
        public void ChangeNoiseAmount(int steps) => commands.ChangeNoiseAmount(steps);
        public void ClickButtonHome() => commands.Home();
        public void ClickButtonUndo() => commands.Undo();
        public void ClickButtonRedo() => commands.Redo();

        /// <summary>The grid button's handler, which has nothing of its own to show.</summary>
        public void ClickButtonGridPanel() { }
        /// <summary>The grid button's other handler: it toggles the clothing layer, as the clothing button does.</summary>
        public void ClickButtonGridDelegate() => ClickButtonClothingDelegate();

        public void UpdateButtonColor(Color color) => state.ShowPaintColour(color);
        public Image secondColor { get => state.secondColour; set => state.secondColour = value; }
        public void UpdateSecondColor(Color color) => state.ShowSecondColour(color);
    }
}
