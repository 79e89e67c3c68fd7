namespace Voxiderm.Platform;

/// <summary>
/// A kind of file the file chooser offers: what it is called (plural, as a list of files is headed),
/// its MIME type and the name endings it goes by, the first of which a name typed without any gets.
/// </summary>
public sealed record FileType(string name, string mimeType, params string[] extensions)
{
    public static readonly FileType Png = new("PNG images", "image/png", ".png");

    /// <summary>What a skin is opened from and saved as: a PNG, or layered (OpenRaster, .ora), which keeps the work layers.</summary>
    public static readonly FileType Skins = new("PNG skins and layered skins (OpenRaster, .ora)", "image/png", ".png", ".ora");

    public bool Matches(string path) => extensions.Any(e => path.EndsWith(e, StringComparison.OrdinalIgnoreCase));

    /// <summary><paramref name="path"/>, with the first ending added when it has none of the kind's.</summary>
    public string WithEnding(string path) => Matches(path) ? path : path + extensions[0];

    /// <summary>The endings as a filter of names in both cases: "*.png *.PNG".</summary>
    public string Patterns => string.Join(' ', extensions.SelectMany(e => new[] { "*" + e.ToLowerInvariant(), "*" + e.ToUpperInvariant() }));
}
