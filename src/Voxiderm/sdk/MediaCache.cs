using System.Text;
using OrvantaSdk;
using Voxiderm.Engine;

namespace Voxiderm.Sdk;

/// <summary>
/// The promoted apps' media in the private data folder: where each is kept, which names from the
/// server may be a file there, what is on disk, and the writing and removing of those files.
/// </summary>
public sealed class MediaCache(OrvantaSdkManager service)
{
    /// <summary>The longest file name the file system takes, in bytes; a medium with a longer one is not downloaded.</summary>
    public const int MaxFileNameBytes = 255;

    private Logger log => service.Log;

    public string VideoPath(OrvantaCrossPromoAsset a) => MediaPath(a.Appname + a.AppVideoName + ".mp4");
    public string BannerPath(OrvantaCrossPromoAsset a) => MediaPath(a.Appname + a.AppBannerName + ".jpg");
    public string IconPath(OrvantaCrossPromoAsset a) => MediaPath(a.Appname + a.AppIconName + ".jpg");

    private string MediaPath(string fileName) => (service.dataFolder ?? "") + "/" + fileName;

    /// <summary>
    /// The media of each kind in <paramref name="media"/> for every asset: those on disk (logged), and
    /// for each kind those missing, in list order. A medium whose name cannot be a file is in neither.
    /// </summary>
    public (List<(PromotedMedium m, OrvantaCrossPromoAsset asset, string path)> found,
        Dictionary<PromotedMedium, List<(OrvantaCrossPromoAsset asset, string path)>> missing) Survey(
        List<PromotedMedium> media, List<OrvantaCrossPromoAsset> assets)
    {
        var found = new List<(PromotedMedium m, OrvantaCrossPromoAsset asset, string path)>();
        var missing = media.ToDictionary(m => m, _ => new List<(OrvantaCrossPromoAsset asset, string path)>());
        foreach (var m in media)
            foreach (var asset in assets)
            {
                if (UsablePath(m, asset) is not { } path) continue;
                if (File.Exists(path))
                {
                    log.Info(m.label + " is available " + path);
                    found.Add((m, asset, path));
                }
                else missing[m].Add((asset, path));
            }
        return (found, missing);
    }

    /// <summary>Where an asset's medium is cached; null, logged, when its name cannot be a file of the data folder.</summary>
    private string? UsablePath(PromotedMedium m, OrvantaCrossPromoAsset asset)
    {
        string name = asset.Appname + m.name(asset);
        string? why = FileNameProblem(name);
        int bytes = Encoding.UTF8.GetByteCount(name + m.extension);
        if (why == null && bytes > MaxFileNameBytes) why = $"its file name takes {bytes} bytes, more than the {MaxFileNameBytes} a file system allows";
        if (why == null) return MediaPath(name + m.extension);
        log.Info($"The {m.kind} of '{Printable(Shortened(asset.Appname))}' is not downloaded: {why}");
        return null;
    }

    /// <summary>
    /// Why a name from the server cannot be a file directly in the data folder, or null when it can:
    /// only a plain file name is taken, never a way into another folder or a hidden file.
    /// </summary>
    public static string? FileNameProblem(string name)
    {
        if (name.Length == 0) return "its file name is empty";
        if (name.Any(char.IsControl)) return "its file name holds a control character";
        if (name.IndexOfAny(['/', '\\']) >= 0) return $"its file name '{name}' holds a folder separator";
        if (name.Contains("..")) return $"its file name '{name}' holds a parent folder step";
        if (name.Contains(':')) return $"its file name '{name}' names a drive";
        if (name[0] == '.') return $"its file name '{name}' begins with a dot";
        return null;
    }

    private static string Shortened(string s) => s.Length > 80 ? s[..80] + "…" : s;

    private static string Printable(string s) => new(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());

    /// <summary>Writes the file whole beside itself and renames it into place, off the main thread; the reason when it cannot.</summary>
    public static async Task<string?> Write(string path, byte[] bytes)
    {
        try
        {
            await Task.Run(() =>
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                AtomicFile.WriteAllBytes(path, bytes);
            });
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{path} cannot be written: {e.Message}";
        }
    }

    /// <summary>
    /// A cached video that ffmpeg cannot play (damaged, not an MP4 clip) is removed and its app marked
    /// as having none, so no panel tries it again this run and the next run downloads it again.
    /// </summary>
    public void ForgetUnplayableVideo(string path)
    {
        foreach (var a in service.crossPromoAssetsRoot?.crossPromoAssets ?? [])
            if (a is { isVideoDownloaded: true } && VideoPath(a) == path) a.isVideoDownloaded = false;
        try
        {
            if (!File.Exists(path)) return;
            File.Delete(path);
            log.Info($"The video {path} cannot be played and is removed; it is downloaded again at the next start.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The video {path} cannot be played, nor removed: {e.Message}");
        }
    }
}
