using Voxiderm.Engine;
using Voxiderm.Engine.UI;

/// <summary>One colour theme: the background it shows behind the character.</summary>
public sealed class ColorThemeClass
{
    public BackgroundMaterial GridMaterial = null!;
}

/// <summary>
/// Switches the background behind the character between the colour themes and remembers the
/// choice in the stored setting "ThemeIndex"; the stored theme is applied on the first frame.
/// </summary>
public sealed class ThemeManager : Component
{
    public const string ThemeIndexKey = "ThemeIndex";
    /// <summary>The theme of a first start.</summary>
    public const int DefaultThemeIndex = 8;

    public ColorThemeClass[] colorThemes = [];

    /// <summary>The first theme manager created (a later scene's once the earlier one is gone).</summary>
    public static ThemeManager Instance => FirstInstance.Current<ThemeManager>()!;
    public static ThemeManager? InstanceIn(World w) => FirstInstance.Of<ThemeManager>(w);

    /// <summary>The background behind the character; the theme sets its material.</summary>
    public BackgroundRenderer BGMR = null!;
    // Two groups of controls a theme may colour; no theme operation touches them.
    public Image[] ThemeImageColor1 = [];
    public Text[] ThemeTextColor1 = [];
    public Image[] ThemeImageColor2 = [];
    public Text[] ThemeTextColor2 = [];
    /// <summary>Objects meant for another device's build only.</summary>
    public SceneObject[] iosSceneObjects = [];

    // Without stored settings (some tests) the choice lives in memory for this run.
    private Settings store => world.Settings ??= new Settings(null, Log);

    public int ThemeIndex
    {
        get => store.GetInt(ThemeIndexKey, DefaultThemeIndex);
        set => store.SetInt(ThemeIndexKey, value);
    }

    protected override void Awake() => FirstInstance.Claim(this);

    protected override void OnDestroy() => FirstInstance.Release(this);

    protected override void Start() => ChangeTheThemeWithIndex(ThemeIndex);

    /// <summary>
    /// Shows theme <paramref name="index"/> behind the character and stores the choice. An index
    /// that names no theme keeps the background as it is and stores nothing, so that only a theme
    /// that was shown is ever stored.
    /// </summary>
    public void ChangeTheThemeWithIndex(int index)
    {
        if (index < 0 || index >= colorThemes.Length)
        {
            Log.Info($"There is no theme {index} (there are {colorThemes.Length}); the background stays as it is.");
            return;
        }
        BGMR.material = colorThemes[index].GridMaterial;
        ThemeIndex = index;
    }

    public void RefreshUIBasedOnDevice()
    {
        foreach (var o in iosSceneObjects) o.SetActive(false);
    }
}
