using System.Numerics;
using Main;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Authoring;

/// <summary>The editor's themed background and the theme chooser that the toolbar opens.</summary>
public static class ThemePanelBuilder
{
    private const float SwatchWidth = 180, SwatchHeight = 136, SwatchGap = 16, PreviewHeight = 104;
    private const int SwatchColumns = 4;
    /// <summary>A theme's preview, in canvas units.</summary>
    public static readonly Vector2 ThemePreviewSize = new(SwatchWidth - 8, PreviewHeight);

    public static void Build(SceneContext c)
    {
        var themes = Themes.Add(c.root.transform);
        // Lightly dimmed, so the background chosen shows around the card.
        var screen = Ui.Screen("Select Theme", c.canvases);
        screen.GetComponent<Image>()!.color = new Color(0, 0, 0, 0.15f);
        screen.SetActive(false);
        int rows = (themes.colorThemes.Length + SwatchColumns - 1) / SwatchColumns;
        float gridWidth = SwatchColumns * SwatchWidth + (SwatchColumns - 1) * SwatchGap;
        float gridHeight = rows * SwatchHeight + (rows - 1) * SwatchGap;
        var card = Ui.Card("Theme Card", screen.transform, gridWidth + 64, 84 + gridHeight + 28 + Look.ButtonHeight + 24);
        Ui.Label(card.transform, "Choose a theme", Look.TitleSize, TextAnchor.MiddleLeft, r => r.At(new(0, 0), new(0, 0), new(32, 24), new(400, 40)));

        var grid = Ui.Node("Themes", card.transform, r => r.At(new(0, 0), new(0, 0), new(32, 84), new(gridWidth, gridHeight)));
        var layout = grid.AddComponent<GridLayout>();
        layout.cellSize = new Vector2(SwatchWidth, SwatchHeight);
        layout.spacing = new Vector2(SwatchGap, SwatchGap);
        layout.columns = SwatchColumns;
        var chooser = new List<ThemeSwatch>();
        for (int i = 0; i < themes.colorThemes.Length; i++)
            chooser.Add(Swatch(grid.transform, themes, i, c.controller));

        var close = Ui.TextButton(card.transform, "Close", () =>
        {
            c.controller.sound.PlayClickSound();
            screen.SetActive(false);
        }, r => r.At(new(1, 1), new(1, 1), new(-24, -20), new(140, Look.ButtonHeight)), ButtonStyle.Primary);
        Ui.Keys(screen, close);
        var panel = screen.AddComponent<ThemePanel>();
        panel.themes = themes;
        panel.swatches = chooser;
        c.view.masterCavas.commands.selectThemePanel = screen;
    }

    /// <summary>A theme's button: a preview of its background, ringed while it is the theme shown, and its name.</summary>
    private static ThemeSwatch Swatch(Transform grid, ThemeManager themes, int index, RootController ctrl)
    {
        var look = themes.colorThemes[index].GridMaterial;
        var o = Ui.Node($"Theme {look.name}", grid);
        var face = o.AddComponent<Image>();
        face.shape = ImageShape.Rounded;
        face.radius = 10;
        face.color = Look.Panel;
        var button = o.AddComponent<Button>();
        button.tooltip = look.name;
        button.AddListener(() =>
        {
            ctrl.sound.PlayClickSound();
            themes.ChangeTheThemeWithIndex(index);
        });
        var ring = Ui.Node("Current", o.transform, r => r.At(new(0, 0), new(0, 0), new(0, 0), new(SwatchWidth, PreviewHeight + 8))).AddComponent<Image>();
        ring.shape = ImageShape.Rounded;
        ring.radius = 10;
        ring.color = Look.RingSelected;
        ring.raycastTarget = false;
        var preview = Ui.Node("Preview", o.transform, r => r.At(new(0, 0), new(0, 0), new(4, 4), ThemePreviewSize)).AddComponent<RawImage>();
        preview.raycastTarget = false;
        Ui.Label(o.transform, look.name, Look.SmallSize, TextAnchor.MiddleCenter,
            r => r.At(new(0, 0), new(0, 0), new(0, PreviewHeight + 8), new(SwatchWidth, SwatchHeight - PreviewHeight - 8)));
        var swatch = o.AddComponent<ThemeSwatch>();
        swatch.index = index;
        swatch.look = look;
        swatch.button = button;
        swatch.ring = ring.gameObject;
        swatch.preview = preview;
        return swatch;
    }
}

/// <summary>One theme of the chooser.</summary>
public sealed class ThemeSwatch : Component
{
    public int index;
    public BackgroundMaterial look = null!;
    public Button button = null!;
    public SceneObject ring = null!;
    public RawImage preview = null!;
}

/// <summary>
/// The theme chooser: the theme shown is ringed, and has the keyboard's focus when the chooser
/// opens, so the arrow keys start from it. Previews are painted when it opens.
/// </summary>
public sealed class ThemePanel : Component
{
    public ThemeManager themes = null!;
    public List<ThemeSwatch> swatches = [];

    protected override void OnEnable()
    {
        foreach (var s in swatches)
            if (s.preview.texture == null)
            {
                // At twice the size it is shown, smoothed down: the pattern at half its size in the window.
                var picture = s.look.Paint((int)(ThemePanelBuilder.ThemePreviewSize.X * 2), (int)(ThemePanelBuilder.ThemePreviewSize.Y * 2));
                picture.pointFilter = false;
                s.preview.texture = picture;
            }
        ShowCurrent();
        if (swatches.FirstOrDefault(s => s.index == themes.ThemeIndex) is { } current)
            GetComponent<FocusScope>()?.Focus(current.button);
    }

    /// <summary>The previews are the chooser's own: closing it frees them, and the next opening paints them again.</summary>
    protected override void OnDisable()
    {
        foreach (var s in swatches)
        {
            s.preview.texture?.Destroy();
            s.preview.texture = null;
        }
    }

    protected override void Update() => ShowCurrent();

    private void ShowCurrent()
    {
        int shown = themes.ThemeIndex;
        foreach (var s in swatches) s.ring.SetActive(s.index == shown);
    }
}
