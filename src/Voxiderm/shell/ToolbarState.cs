using Main;
using Main.Controller;
using Main.View;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Shell;

/// <summary>
/// What the toolbar's buttons show: undo and redo dimmed while there is nothing to undo or redo, their
/// tooltips naming the step they take ("Undo Pencil (Ctrl+Z)");
/// a ring on the clothing button while the clothing layer is shown, on the body-part button while a
/// part is hidden, on the arms button for slim arms, on the mirror button while mirroring, on the
/// layer button while a layer is chosen (its tooltip names it), on the alpha lock button while it is
/// on; the noise amount; the brush size beside the active brush; the shape the shape tool draws and,
/// beside it while it is active, whether filled; the paint colour and the second colour on the colour button.
/// </summary>
/// <remarks>
/// It is told when any of that may have changed (the history, the tool, a paint setting, the
/// clothing, the body parts, the arms' layout) and shows it again after that frame's updates, once,
/// when the history has taken the change in; a frame in which nothing was said costs nothing.
/// </remarks>
public sealed class ToolbarState : ShellElement
{
    public CircleButton undo = null!, redo = null!, clothing = null!, body = null!, arms = null!, mirror = null!, layer = null!, colour = null!, alphaLock = null!;
    /// <summary>The toggle beside the shape tool's button: outlined or filled shapes.</summary>
    public CircleButton shapeFill = null!;
    public Text noiseAmount = null!;
    /// <summary>The second colour's swatch, under the colour button's face.</summary>
    public Image secondColour = null!;
    /// <summary>Where it is told of a change of the tool and of the toolbar's own settings.</summary>
    public ToolModeSwitcher modes = null!;
    public ToolbarCommands commands = null!;

    public static readonly string[] LayerNames = { "as drawn", "the inner layer", "the clothing layer" };

    private readonly Dictionary<ToolMode, Text> brushSizeLabels = new();
    private RootController ctrl = null!;
    private bool told = true;
    // The texts are made again only when what they show changed.
    private PaintLayer? shownLayer;
    private float shownNoise = float.NaN;
    private int shownBrush;
    private long shownHistory = -1;
    private string? shownUndo = "", shownRedo = "";

    /// <summary>The brush size beside the pencil, the eraser and the noise brush, shown while that tool is the one active.</summary>
    public void BindBrushSizeLabel(ToolMode mode, Text label) => brushSizeLabels[mode] = label;
    public Text BrushSizeLabel(ToolMode mode) => brushSizeLabels[mode];

    protected override void Awake() => ctrl = scene.controller;

    protected override void Start()
    {
        var document = scene.view.character.document;
        // The history changes as a transaction begins and is committed, and with every undo, redo
        // and replaced skin; the arms button with the arms. A stroke's own painting changes none of them.
        document.Began += _ => Tell();
        document.Committed += _ => Tell();
        document.Replaced += Tell;
        document.ArmsChanged += _ => Tell();
        ctrl.clothing.Toggled += Tell;
        scene.view.bodyPartsViewer.PartsToggled += Tell;
        modes.ModeChanged += Tell;
        commands.SettingChanged += Tell;
        // The layer, the mirror, alpha lock and the brush are told where they change, a call from outside the toolbar included.
        ctrl.edits.SettingsChanged += Tell;
        ctrl.tools.shape.SettingsChanged += Tell;
    }

    /// <summary>Something the buttons show may have changed: they show it again after this frame's updates.</summary>
    public void Tell() => told = true;

    // After the frame's updates, so the buttons show the state those updates left.
    protected override void LateUpdate()
    {
        // The history also changes with no event of the document (taken up from the last run).
        if (ctrl.undoRedo.History.version != shownHistory) told = true;
        if (!told) return;
        told = false;
        Show();
    }

    public void Show()
    {
        var history = ctrl.undoRedo;
        Dim(undo, history.UndoCount < 2);
        Dim(redo, history.RedoCount == 0);
        shownHistory = history.History.version;
        Name(undo, CommandTable.Undo, history.History.nextUndo, ref shownUndo);
        Name(redo, CommandTable.Redo, history.History.nextRedo, ref shownRedo);
        clothing.Mark(ctrl.clothing.ClothingOn);
        mirror.Mark(ctrl.edits.mirror);
        layer.Mark(ctrl.edits.layer != PaintLayer.AsDrawn);
        if (shownLayer != ctrl.edits.layer)
        {
            shownLayer = ctrl.edits.layer;
            layer.gameObject.GetComponent<Button>()!.tooltip = CommandTable.Layer.tooltip + ": " + LayerNames[(int)shownLayer];
        }
        if (shownNoise != ctrl.noise.ink.amount)
        {
            shownNoise = ctrl.noise.ink.amount;
            noiseAmount.text = $"{shownNoise * 100:0}%";
        }
        ShowBrushSize();
        alphaLock.Mark(ctrl.edits.alphaLock);
        ShowShape();
        var c = scene.view.character;
        arms.Mark(c.arms.variant == ArmVariant.Slim);
        body.Mark(!(c.head.gameObject.activeSelf && c.body.gameObject.activeSelf && c.leftArm.gameObject.activeSelf
            && c.rightArm.gameObject.activeSelf && c.leftLeg.gameObject.activeSelf && c.rightLeg.gameObject.activeSelf));
    }

    private void ShowBrushSize()
    {
        int size = ctrl.edits.brushSize;
        foreach (var (mode, label) in brushSizeLabels)
        {
            var backing = label.transform.parent!.gameObject;
            bool active = mode.controller(ctrl.tools).gameObject.activeSelf;
            if (backing.activeSelf != active) backing.SetActive(active);
            if (shownBrush != size) label.text = $"{size}×{size}";
        }
        shownBrush = size;
    }

    /// <summary>The tooltip of undo or redo: the command with the step it takes, when there is one.</summary>
    private static void Name(CircleButton button, Command command, string? step, ref string? shown)
    {
        if (step == shown) return;
        shown = step;
        button.gameObject.GetComponent<Button>()!.tooltip = step == null ? command.tooltip : $"{command.label} {step} ({command.keyLabel})";
    }

    private (ShapeKind kind, bool filled)? shownShape;
    private Texture2D? rectangleIcon, ellipseIcon, outlinedIcon, filledIcon;

    /// <summary>The shape tool's button shows the shape it draws; the toggle beside it, shown with the tool, whether it is filled.</summary>
    private void ShowShape()
    {
        var shape = ctrl.tools.shape;
        // The toggle sits on a round backing beside the tool's button: the backing is shown and hidden with the tool.
        var backing = shapeFill.transform.parent!.gameObject;
        while (!backing.name.EndsWith(" Backing", StringComparison.Ordinal) && backing.transform.parent is { } up) backing = up.gameObject;
        if (backing.activeSelf != shape.gameObject.activeSelf) backing.SetActive(shape.gameObject.activeSelf);
        if (shownShape == (shape.kind, shape.filled)) return;
        shownShape = (shape.kind, shape.filled);
        IconOf(modes.Button(ToolTable.Shape)).sprite = shape.kind == ShapeKind.Rectangle ? rectangleIcon ??= Icons.Rectangle : ellipseIcon ??= Icons.Ellipse;
        IconOf(shapeFill).sprite = shape.filled ? filledIcon ??= Icons.ShapeFilled : outlinedIcon ??= Icons.ShapeOutlined;
        shapeFill.gameObject.GetComponent<Button>()!.tooltip = $"{CommandTable.ShapeFill.label}: {(shape.filled ? "filled" : "outlined")}";
    }

    private static Image IconOf(CircleButton button) =>
        button.gameObject.GetComponentsInChildren<Image>(includeInactive: true).First(i => i.gameObject != button.gameObject);

    /// <summary>Tints the colour button's face (not its ring) with the paint colour, alpha included.</summary>
    public void ShowPaintColour(Color c) => colour.gameObject.GetComponent<Image>()!.color = c;

    public void ShowSecondColour(Color c) => secondColour.color = c;

    private static void Dim(CircleButton button, bool dimmed)
    {
        var b = button.gameObject.GetComponent<Button>()!;
        if (b.interactable != dimmed) return;
        b.interactable = !dimmed;
        // The icon dims with its button.
        TintIcon(button, faded: dimmed);
    }

    /// <summary>The button's icons (not its face) faded or not.</summary>
    internal static void TintIcon(CircleButton button, bool faded)
    {
        foreach (var icon in button.gameObject.GetComponentsInChildren<Image>())
            if (icon.gameObject != button.gameObject) icon.color = new Color(1, 1, 1, faded ? 0.35f : 1);
    }
}
