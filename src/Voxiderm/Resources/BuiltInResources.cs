using Voxiderm.Engine;
using Voxiderm.Resources;

namespace Voxiderm.Resources;

/// <summary>The images and texts built into the app, by path. Every load hands out a fresh copy.</summary>
public static class BuiltInResources
{
    private static readonly Lazy<byte[]> Default = new(SkinArt.DefaultSkin);
    private static readonly Lazy<byte[]> Blank = new(SkinArt.BlankSkin);

    public static Voxiderm.Engine.Resources Create()
    {
        var r = new Voxiderm.Engine.Resources();
        r.Register("Skins/steve", () => Texture2D.FromRgbaTopDown(64, 64, Default.Value));
        r.Register("Skins/blank", () => Texture2D.FromRgbaTopDown(64, 32, Blank.Value));
        r.Register("Skins/empty", () => new Texture2D(64, 64));
        // Scratch images that imports decode into.
        r.Register("Skins/disk_tmp", () => new Texture2D(64, 64));
        r.Register("Skins/internet_tmp", () => new Texture2D(64, 64));
        r.Register("skins_list", () => EmbeddedText("skins_list"));
        r.Register("catalog", () => EmbeddedText("catalog"));
        return r;
    }

    private static string EmbeddedText(string name)
    {
        using var stream = typeof(BuiltInResources).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"the built-in text {name} is missing");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
