using System.Numerics;
using Main.Controller;
using Main.View;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Shell;

namespace Voxiderm.Authoring;

/// <summary>
/// The toolbar: the commands in a bar along the top; below it, the tool modes and the paint colour
/// in a bar along the left edge with the recent colours under it; the games and the ad in a corner
/// at the bottom, right of that column. Each piece is laid out against the others, so that none
/// covers another at the reference size (the least every window shows).
/// </summary>
public static class ToolbarBuilder
{
    public const float ToolbarWidth = 80, ToolButtonSize = 50, CommandButtonSize = Look.CommandButtonSize, Margin = Look.BarMargin;
    /// <summary>From one tool button to the next: eight modes and the colour fit above the recent colours in the smallest window.</summary>
    public const float ToolButtonPitch = ToolButtonSize + 6;
    /// <summary>The room between two buttons of the command bar: every command fits the bar of the smallest window.</summary>
    public const float CommandGap = 4;
    /// <summary>Where the room below the command bar begins, in canvas units from the top (<see cref="Look.BelowCommandBar"/>).</summary>
    public const float BelowCommandBar = Look.BelowCommandBar;
    /// <summary>Where the pieces right of the tool bar's column may begin, in canvas units from the left.</summary>
    public const float RightOfToolColumn = Margin + ToolbarWidth + 10;
    /// <summary>Where the labels right of the tools' buttons (the brush size, the noise amount) end: two of 48 units, 4 apart, 4 from the bar.</summary>
    public const float RightOfSideLabels = Margin + ToolbarWidth + 4 + 52 + 48;

    public static void Build(SceneContext c)
    {
        var m = c.view.masterCavas;
        var parts = m.gameObject;
        // After the toolbar itself: the buttons show their state after that of everything else of the frame.
        (m.modes, m.commands, m.state, m.gamesCorner, m.connectionNotice, m.exitPrompt) = (parts.AddComponent<ToolModeSwitcher>(),
            parts.AddComponent<ToolbarCommands>(), parts.AddComponent<ToolbarState>(), parts.AddComponent<GamesCorner>(),
            parts.AddComponent<ConnectionNotice>(), parts.AddComponent<ExitPrompt>());
        (m.state.modes, m.state.commands) = (m.modes, m.commands);

        // Just below the command bar, so the recent colours fit below it.
        var bar = Ui.Node("Tool Bar", m.transform, r => r.At(new(0, 0), new(0, 0), new(Margin, BelowCommandBar),
            new(ToolbarWidth, (ToolTable.Modes.Count + 1) * ToolButtonPitch + 40)));
        Backing(bar);
        var shortcuts = new SceneObject("Shortcuts", c.root.transform).AddComponent<ShortcutController>();
        var modes = ToolTable.Modes;
        for (int slot = 0; slot < modes.Count; slot++)
        {
            var mode = modes[slot];
            m.modes.Bind(mode, ToolButton(bar.transform, mode.buttonName, mode.icon(), mode.tooltip, slot, () => m.modes.SwitchMode(mode)));
        }
        m.buttonColor = CircleButtonAt(bar.transform, "Button Color", CommandTable.Colour.tooltip, modes.Count, m.ClickButtonColor, extraGap: 28);
        m.secondColor = SecondColour(m.buttonColor, c.controller.color.SwapColors);
        shortcuts.Bind(CommandTable.SwapColours, c.controller.color.SwapColors);
        // The noise brush's amount, just right of its button; the brush size right of each brush's button (of the amount for the noise brush).
        m.state.noiseAmount = SideLabel(bar, "Noise Amount", ToolTable.Noise, 0);
        foreach (var brush in new[] { ToolTable.Pencil, ToolTable.Eraser, ToolTable.Noise })
            m.state.BindBrushSizeLabel(brush, SideLabel(bar, brush.label + " Brush Size", brush, brush == ToolTable.Noise ? 1 : 0));
        for (int n = 1; n <= CommandTable.BrushSizes.Length; n++)
        {
            int size = n;
            shortcuts.Bind(CommandTable.BrushSizes[n - 1], () => m.commands.SetBrushSize(size));
        }
        shortcuts.Bind(CommandTable.SmallerBrush, () => m.commands.ChangeBrushSize(-1));
        shortcuts.Bind(CommandTable.LargerBrush, () => m.commands.ChangeBrushSize(1));
        // Outlined or filled, right of the shape tool's button while it is the tool.
        m.state.shapeFill = SideButton(bar, "Button Shape Fill", Icons.ShapeOutlined, CommandTable.ShapeFill.label, ToolTable.Shape, m.commands.ToggleShapeFill);
        shortcuts.Bind(CommandTable.SwitchShape, m.commands.SwitchShape);
        m.buttonColor.gameObject.GetComponent<Image>()!.color = Look.Accent;
        RecentColourBar.Build(bar, m);

        // In groups, with a small gap after each: menu, files, history, view, visibility, help.
        var commands = new (string name, Texture2D icon, Command command, Action click, bool groupEnds)[]
        {
            ("Button Menu", Icons.Menu, CommandTable.Menu, m.ClickButtonMenu, true),
            ("Button New", Icons.New, CommandTable.New, m.ClickButtonNew, false),
            ("Button Save", Icons.Save, CommandTable.Export, m.ClickButtonSave, true),
            ("Button Undo", Icons.Undo, CommandTable.Undo, m.ClickButtonUndo, false),
            ("Button Redo", Icons.Redo, CommandTable.Redo, m.ClickButtonRedo, false),
            ("Button History", Icons.History, CommandTable.History, m.commands.ToggleHistory, true),
            ("Button Zoom In", Icons.ZoomIn, CommandTable.ZoomIn, m.ClickButtonZoomIn, false),
            ("Button Zoom Out", Icons.ZoomOut, CommandTable.ZoomOut, m.ClickButtonZoomOut, false),
            ("Button Home", Icons.Home, CommandTable.Home, m.ClickButtonHome, true),
            ("Button Body", Icons.Body, CommandTable.Body, m.ClickButtonBody, false),
            ("Button Clothing", Icons.Clothing, CommandTable.Clothing, m.ClickButtonClothing, false),
            ("Button Arms", Icons.Arms, CommandTable.Arms, m.ClickButtonArms, true),
            ("Button Mirror", Icons.MirrorPaint, CommandTable.Mirror, m.ClickButtonMirror, false),
            ("Button Layer", Icons.Layer, CommandTable.Layer, m.ClickButtonLayer, false),
            ("Button Alpha Lock", Icons.AlphaLock, CommandTable.AlphaLock, m.commands.ToggleAlphaLock, true),
            // The palette panel is built after the bar (authoring/PaletteBuilder.cs).
            ("Button Palette", Icons.Palette, CommandTable.Palette, () => c.palette.ClickButton(), false),
            // The layers panel too (authoring/LayersBuilder.cs).
            ("Button Layers", Icons.Layers, CommandTable.Layers, () => c.layers.ClickButton(), false),
            ("Button Texture", Icons.TextureView, CommandTable.TextureView, c.controller.textureView.ClickButton, true),
        };
        const float GroupGap = 6;
        const int HelpButtons = 3;
        float barWidth = (commands.Length + HelpButtons) * (CommandButtonSize + CommandGap) + commands.Count(cmd => cmd.groupEnds) * GroupGap + 10 + ViewsButtonWidth + 4;
        var top = Ui.Node("Command Bar", m.transform, r => r.At(new(0.5f, 0), new(0.5f, 0), new(0, Margin), new(barWidth, CommandButtonSize + 20)));
        Backing(top);
        var buttons = new Dictionary<string, CircleButton>();
        float x = 10;
        foreach (var (name, icon, command, click, groupEnds) in commands)
        {
            // The button and the command's keys call the same handler.
            buttons[name] = CommandButton(top.transform, name, icon, command.tooltip, click, x);
            shortcuts.Bind(command, click);
            if (name == "Button Home")
            {
                // The house button's small menu of views opens from a narrow button beside it.
                var views = ViewMenuBuilder.Build(c, x - barWidth / 2, Margin + CommandButtonSize + 26);
                ViewsButton(top.transform, x + CommandButtonSize + 2, () =>
                {
                    c.controller.sound.PlayClickSound();
                    views.SetActive(!views.activeSelf);
                });
                x += ViewsButtonWidth + 4;
            }
            x += CommandButtonSize + CommandGap + (groupEnds ? GroupGap : 0);
        }
        foreach (var (command, yaw, pitch) in CameraController.Views)
            shortcuts.Bind(command, () => c.controller.camera.SetView(yaw, pitch));
        // The keys without a button.
        shortcuts.Bind(CommandTable.LessNoise, () => m.commands.ChangeNoiseAmount(-1));
        shortcuts.Bind(CommandTable.MoreNoise, () => m.commands.ChangeNoiseAmount(1));
        shortcuts.Bind(CommandTable.Shading, c.controller.modelLook.ToggleShading);
        shortcuts.Bind(CommandTable.Grid, c.controller.modelLook.ToggleGrid);
        shortcuts.Bind(CommandTable.Pose, c.controller.pose.TogglePose);
        shortcuts.Bind(CommandTable.Walk, c.controller.pose.ToggleWalk);
        m.buttonMenu = buttons["Button Menu"];
        m.buttonNew = buttons["Button New"];
        m.buttonSave = buttons["Button Save"];
        m.buttonUndo = buttons["Button Undo"];
        m.buttonRedo = buttons["Button Redo"];
        m.buttonZoomIn = buttons["Button Zoom In"];
        m.buttonZoomOut = buttons["Button Zoom Out"];
        m.buttonBody = buttons["Button Body"];
        m.buttonClothing = buttons["Button Clothing"];
        // These show their state by a ring: the clothing layer shown, a body part hidden, slim arms, mirroring, a layer chosen.
        m.buttonArms = buttons["Button Arms"];
        m.buttonMirror = buttons["Button Mirror"];
        m.buttonLayer = buttons["Button Layer"];
        m.buttonAlphaLock = buttons["Button Alpha Lock"];
        StateRing(m.buttonClothing, Look.RingSelected);
        StateRing(m.buttonBody, Look.Danger);
        StateRing(m.buttonArms, Look.RingSelected);
        StateRing(m.buttonMirror, Look.RingSelected);
        StateRing(m.buttonLayer, Look.RingSelected);
        StateRing(m.buttonAlphaLock, Look.RingSelected);
        shortcuts.helpPanel = HelpScreenBuilder.Build(c.canvases);
        CommandButton(top.transform, "Button Help", Icons.Help, CommandTable.Help.tooltip, shortcuts.ClickButtonHelp, x);
        m.buttonTutorial = CommandButton(top.transform, "Button Tutorial", Icons.Tutorial, CommandTable.Tutorial.tooltip, m.OnClickTutorialButton, x += CommandButtonSize + CommandGap);
        m.buttonTheme = CommandButton(top.transform, "Button Theme", Icons.Theme, CommandTable.Theme.tooltip, m.OnClickSelectThemeButton, x + CommandButtonSize + CommandGap);

        // The games and the ad, which need the network, in the bottom left corner beside the colours (the promoted video has the right one).
        var corner = Ui.Node("Games Bar", m.transform, r => r.At(new(0, 1), new(0, 1), new(RightOfToolColumn, -Margin), new(2 * (CommandButtonSize + 10) + 10, CommandButtonSize + 20)));
        Backing(corner);
        var games = m.gamesCorner;
        games.buttonFennimo = CommandButton(corner.transform, "Button Games", Icons.Games, CommandTable.Games.tooltip, games.ClickButtonFennimo, 10);
        games.buttonTriggeredAd = CommandButton(corner.transform, "Button Ad", Icons.Ad, CommandTable.Ad.tooltip, games.ClickButtonTriggeredAd, 20 + CommandButtonSize);
        m.welcomePanel = HiddenPanel(m.transform, "Welcome Panel").GetComponent<RectLayout>()!;
        m.GridPanel = HiddenPanel(m.transform, "Grid Panel");
        // The menu's screens, the exit pop-up and the notice of a missing connection: authoring/MenuScreens.cs.
    }

    /// <summary>A small label right of a mode's button, the <paramref name="place"/>th from it, on a backing of the toolbar's colour so that it reads on a light theme as on a dark one.</summary>
    private static Text SideLabel(SceneObject bar, string name, ToolMode mode, int place)
    {
        float y = 20 + ToolTable.Modes.ToList().IndexOf(mode) * ToolButtonPitch;
        var backing = Ui.Node(name, bar.transform, r => r.At(new(0, 0), new(0, 0), new(ToolbarWidth + 4 + place * 52, y + 16), new(48, 24)));
        var look = backing.AddComponent<Image>();
        (look.shape, look.radius, look.color, look.raycastTarget) = (ImageShape.Rounded, 8, Look.Toolbar, false);
        return Ui.Label(backing.transform, "", Look.SmallSize, TextAnchor.MiddleCenter, r => r.Stretch(), Look.AccentText);
    }

    /// <summary>A small round button right of a mode's button, on a backing of the toolbar's colour, as the side labels have.</summary>
    private static CircleButton SideButton(SceneObject bar, string name, Texture2D icon, string tooltip, ToolMode mode, Action onClick)
    {
        const float side = 44;
        float y = 20 + ToolTable.Modes.ToList().IndexOf(mode) * ToolButtonPitch + (ToolButtonSize - side) / 2;
        var backing = Ui.Node(name + " Backing", bar.transform, r => r.At(new(0, 0), new(0, 0), new(ToolbarWidth + 4, y), new(side, side)));
        var look = backing.AddComponent<Image>();
        (look.shape, look.color, look.raycastTarget) = (ImageShape.Circle, Look.Toolbar, false);
        var b = RoundButton(Ui.Node(name + " Holder", backing.transform, r => r.Stretch(2, 2, 2, 2)), name, tooltip, onClick, ringWidth: 0);
        AddIcon(b.gameObject, icon, 6);
        return b;
    }

    /// <summary>
    /// The second colour: a small swatch at the bottom right of the colour button, drawn under its
    /// face; a click swaps the two colours.
    /// </summary>
    private static Image SecondColour(CircleButton colourButton, Action swap)
    {
        var holder = colourButton.transform.parent!;
        var ring = Ui.Node("Second Colour", holder, r => r.At(new(0, 0), new(0, 0), new(ToolButtonSize - 18, ToolButtonSize - 20), new(24, 24)));
        // The button's ring and face go after it: drawn over it.
        foreach (var above in holder.Children.Where(t => t != ring.transform).ToArray()) above.SetAsLastSibling();
        var ringImage = ring.AddComponent<Image>();
        (ringImage.shape, ringImage.color) = (ImageShape.Circle, Look.Ring);
        var button = ring.AddComponent<Button>();
        button.tooltip = $"{CommandTable.SwapColours.label} ({CommandTable.SwapColours.keyLabel})";
        button.AddListener(swap);
        var swatch = Ui.Node("Second Colour Swatch", ring.transform, r => r.Stretch(3, 3, 3, 3)).AddComponent<Image>();
        (swatch.shape, swatch.color, swatch.raycastTarget) = (ImageShape.Circle, Color.White, false);
        // After the ring, before the swatch: a see-through second colour shows checks, as the button's face does.
        var checks = ring.AddComponent<Checkerboard>();
        (checks.front, checks.inset, checks.check) = (swatch, 3, 5);
        return swatch;
    }

    internal static void Backing(SceneObject bar)
    {
        var img = bar.AddComponent<Image>();
        img.shape = ImageShape.Rounded;
        img.radius = 18;
        img.color = Look.Toolbar;
    }

    private static CircleButton ToolButton(Transform bar, string name, Texture2D icon, string tooltip, int slot, Action onClick)
    {
        var b = CircleButtonAt(bar, name, tooltip, slot, onClick);
        AddIcon(b.gameObject, icon, 6);
        return b;
    }

    private const float ViewsButtonWidth = 20;

    private static Button ViewsButton(Transform bar, float x, Action onClick) =>
        Ui.IconButton(bar, Icons.ViewsMenu, CommandTable.Views.tooltip, onClick,
            r => r.At(new(0, 0.5f), new(0, 0.5f), new(x, 0), new(ViewsButtonWidth, CommandButtonSize)), Look.ToolbarButton, iconInset: 2, name: "Button Views");

    private static CircleButton CommandButton(Transform bar, string name, Texture2D icon, string tooltip, Action onClick, float x)
    {
        var holder = Ui.Node(name + " Holder", bar, r => r.At(new(0, 0.5f), new(0, 0.5f), new(x, 0), new(CommandButtonSize, CommandButtonSize)));
        var b = RoundButton(holder, name, tooltip, onClick, ringWidth: 0);
        AddIcon(b.gameObject, icon, 8);
        return b;
    }

    internal static void StateRing(CircleButton button, Color on)
    {
        button.selectorRing.ringWidth = 3;
        button.selectColor = on;
        button.gameObject.GetComponent<RectLayout>()!.Stretch(4, 4, 4, 4);
    }

    private static void AddIcon(SceneObject face, Texture2D icon, float inset)
    {
        var o = Ui.Node("Icon", face.transform, r => r.Stretch(inset, inset, inset, inset));
        var img = o.AddComponent<Image>();
        img.sprite = icon;
        img.raycastTarget = false;
    }

    /// <summary>A round button in slot <paramref name="slot"/> of the tool bar: its face, and a ring around it.</summary>
    public static CircleButton CircleButtonAt(Transform bar, string name, string tooltip, int slot, Action onClick, float extraGap = 0)
    {
        float y = 20 + slot * ToolButtonPitch + extraGap;
        var holder = Ui.Node(name + " Holder", bar, r => r.At(new(0.5f, 0), new(0.5f, 0), new(0, y), new(ToolButtonSize, ToolButtonSize)));
        return RoundButton(holder, name, tooltip, onClick, ringWidth: 4);
    }

    private static CircleButton RoundButton(SceneObject holder, string name, string tooltip, Action onClick, float ringWidth)
    {
        var ring = Ui.Node("Selector Ring", holder.transform);
        var ringImage = ring.AddComponent<Image>();
        ringImage.shape = ImageShape.Ring;
        ringImage.ringWidth = ringWidth;
        ringImage.color = ringWidth > 0 ? Look.Ring : new Color(0, 0, 0, 0);
        ringImage.raycastTarget = false;

        float inset = ringWidth > 0 ? 7 : 2;
        var face = Ui.Node(name, holder.transform, r => r.Stretch(inset, inset, inset, inset));
        var faceImage = face.AddComponent<Image>();
        faceImage.shape = ImageShape.Circle;
        faceImage.color = Look.ToolbarButton;
        var button = face.AddComponent<Button>();
        button.tooltip = tooltip;
        button.AddListener(onClick);
        var cb = face.AddComponent<CircleButton>();
        cb.selectorRing = ringImage;
        cb.selectColor = Look.RingSelected;
        cb.defultColorColor = ringWidth > 0 ? Look.Ring : new Color(0, 0, 0, 0);
        return cb;
    }

    private static SceneObject HiddenPanel(Transform parent, string name)
    {
        var o = Ui.Node(name, parent);
        o.SetActive(false);
        return o;
    }
}
