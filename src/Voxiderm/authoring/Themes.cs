using Voxiderm.Engine;

namespace Voxiderm.Authoring;

/// <summary>
/// The colour themes, our own backgrounds: a gradient each, most with a faint pattern or a soft
/// darkening towards the corners, all quiet enough to sit behind the model and the toolbars.
/// </summary>
public static class Themes
{
    private static Color Hex(uint rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
    private static Color White(float strength) => new(1, 1, 1, strength);

    public static readonly IReadOnlyList<BackgroundMaterial> Looks =
    [
        new("Slate", Hex(0x3A4150), Hex(0x242933)) { pattern = BackgroundPattern.Grid, patternColor = White(0.045f), spacing = 32 },
        new("Midnight", Hex(0x1C2644), Hex(0x0B1020)) { pattern = BackgroundPattern.Dots, patternColor = White(0.10f), spacing = 26, vignette = 0.35f },
        new("Meadow", Hex(0x5E8C55), Hex(0x2C4A31)) { pattern = BackgroundPattern.Stripes, patternColor = White(0.05f), spacing = 40, vignette = 0.25f },
        new("Sunset", Hex(0xE08A5C), Hex(0x64386B)) { pattern = BackgroundPattern.Dots, patternColor = White(0.08f), spacing = 30, vignette = 0.2f },
        new("Ocean", Hex(0x2C89A4), Hex(0x123A58)) { pattern = BackgroundPattern.Stripes, patternColor = White(0.045f), spacing = 28, vignette = 0.3f },
        new("Paper", Hex(0xEEEAE3), Hex(0xD5CEC3)) { pattern = BackgroundPattern.Grid, patternColor = new Color(0.45f, 0.40f, 0.33f, 0.12f), spacing = 24 },
        new("Ember", Hex(0x4C2420), Hex(0x1B0D0C)) { pattern = BackgroundPattern.Stripes, patternColor = new Color(1, 0.55f, 0.3f, 0.06f), spacing = 36, vignette = 0.4f },
        new("Lavender", Hex(0xB9A8DB), Hex(0x7A67A6)) { pattern = BackgroundPattern.Dots, patternColor = White(0.13f), spacing = 22 },
        // The first start's theme: its rows are one colour each, the gradient alone.
        new("Dusk", Hex(0x3C4557), Hex(0x1D2129)),
        new("Blueprint", Hex(0x2A5CA8), Hex(0x1A3C78)) { pattern = BackgroundPattern.Grid, patternColor = White(0.13f), spacing = 32, vignette = 0.2f },
        new("Sand", Hex(0xE8D2A6), Hex(0xC6A36B)) { pattern = BackgroundPattern.Checks, patternColor = White(0.08f), spacing = 48 },
        new("Charcoal", Hex(0x2D2D2F), Hex(0x131314)) { pattern = BackgroundPattern.Dots, patternColor = White(0.06f), spacing = 18, vignette = 0.3f },
    ];

    /// <summary>
    /// A scene's themed background and its theme manager. The background shows the first start's
    /// theme until the manager applies the stored one, and keeps it when the stored one names no theme.
    /// </summary>
    public static ThemeManager Add(Transform parent)
    {
        var background = new SceneObject("Background", parent).AddComponent<BackgroundRenderer>();
        background.material = Looks[ThemeManager.DefaultThemeIndex];
        var manager = new SceneObject("Theme Manager", parent).AddComponent<ThemeManager>();
        manager.colorThemes = Looks.Select(look => new ColorThemeClass { GridMaterial = look }).ToArray();
        manager.BGMR = background;
        return manager;
    }
}
