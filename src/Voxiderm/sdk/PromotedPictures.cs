using Voxiderm.Engine;

namespace Voxiderm.Sdk;

/// <summary>
/// The cached pictures of the promoted apps, decoded off the main thread when found on disk or
/// downloaded (null, with the reason, when they could not be). The pictures stay this service's,
/// shown by every panel that wants them: none destroys them.
/// </summary>
public sealed class PromotedPictures
{
    private readonly Dictionary<string, (ImageError error, Texture2D? picture)> pictures = new();

    /// <summary>Decodes cached pictures one after the other off the main thread, each within its box.</summary>
    public async Task Prepare(List<(string path, (int w, int h) box)> paths)
    {
        if (paths.Count == 0) return;
        var decoded = await Task.Run(() => paths.Select(p =>
        {
            var error = ImageDecoder.TryLoadFileFitted(p.path, out var picture, p.box.w, p.box.h);
            return (p.path, error, picture);
        }).ToList());
        foreach (var (p, error, picture) in decoded)
        {
            if (pictures.Remove(p, out var old)) old.picture?.Destroy();
            pictures[p] = (error, picture);
        }
    }

    /// <summary>Whether <paramref name="picture"/> is one of these decoded pictures.</summary>
    public bool Owns(Texture2D picture) => pictures.Values.Any(p => p.picture == picture);

    /// <summary>
    /// The cached picture at <paramref name="path"/> as decoded when it was found or downloaded
    /// (null, with the reason, when it could not be); false when it was not decoded here.
    /// </summary>
    public bool TryGet(string path, out ImageError error, out Texture2D? picture)
    {
        bool known = pictures.TryGetValue(path, out var p);
        (error, picture) = known ? p : (ImageError.Unreadable, null);
        return known;
    }
}
