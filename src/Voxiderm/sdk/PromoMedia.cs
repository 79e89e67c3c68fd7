using Voxiderm.Engine;
using Voxiderm.Platform;

/// <summary>What the SDK's panels share: the cached pictures read from disk and the store pages they open.</summary>
public static class PromoMedia
{
    /// <summary>The most texels a promoted picture keeps on a side; a larger one is sampled down to it.</summary>
    public const int MaxPictureSide = 1024;

    /// <summary>
    /// A cached picture (PNG or JPEG, whatever its extension) as a smoothed, repeating texture;
    /// null, with a log line, when the file is missing, unreadable or too large to decode. The data
    /// service has decoded what it found or downloaded off the main thread, and this is its picture,
    /// shared by every panel (give it back with <see cref="Release"/>, never destroy it). Only a
    /// picture it never saw (put there behind its back) is decoded here, as the caller's own.
    /// </summary>
    public static Texture2D? LoadPicture(World world, string path, Logger log)
    {
        Texture2D? picture;
        ImageError error;
        if (OrvantaSdk.OrvantaSdkManager.InstanceIn(world) is { } manager && manager.TryGetPicture(path, out error, out var decoded))
            picture = decoded;
        else error = ImageDecoder.TryLoadFileFitted(path, out picture, MaxPictureSide);
        if (error != ImageError.None || picture == null)
        {
            log.Error(error == ImageError.TooLarge ? $"picture too large, not shown: {path}" : $"picture missing or unreadable, not shown: {path}");
            return null;
        }
        picture.wrapMode = TextureWrapMode.Repeat;
        picture.filterMode = FilterMode.Bilinear;
        return picture;
    }

    /// <summary>Lets go of a picture from <see cref="LoadPicture"/>: the caller's own is freed, the data service's stays.</summary>
    public static void Release(World world, Texture2D? picture)
    {
        if (picture == null || OrvantaSdk.OrvantaSdkManager.InstanceIn(world)?.Owns(picture) == true) return;
        picture.Destroy();
    }

    /// <summary>Opens the platform store's page of the promoted app <paramref name="appStoreId"/>.</summary>
    public static void OpenStorePage(World world, string appStoreId) =>
        world.Services.Require<IWebOpener>().Open(world.Services.Require<IAppSettings>().StoreAppPage(appStoreId));

    /// <summary>After a player's error: a cached clip that is not one ffmpeg plays leaves the cache (see <see cref="OrvantaSdk.OrvantaSdkManager.ForgetUnplayableVideo"/>).</summary>
    public static void ForgetIfUnplayable(World world, VideoPlayer player)
    {
        if (player.sourceUnplayable) OrvantaSdk.OrvantaSdkManager.InstanceIn(world)?.ForgetUnplayableVideo(player.url);
    }

    /// <summary>
    /// Draws the index of a suitable asset, another than <paramref name="last"/> when there is another
    /// (with a single one, that one again); -1 when none is suitable.
    /// </summary>
    public static int Draw(IReadOnlyList<OrvantaCrossPromoAsset?> assets, Func<OrvantaCrossPromoAsset, bool> suitable, int last, Random random)
    {
        var candidates = new List<int>();
        for (int i = 0; i < assets.Count; i++)
            if (assets[i] is { } a && suitable(a)) candidates.Add(i);
        if (candidates.Count == 0) return -1;
        if (candidates.Count > 1) candidates.Remove(last);
        return candidates[random.Next(candidates.Count)];
    }

    /// <summary>The promoted apps, an empty list until the data has arrived (and when the document held none).</summary>
    public static IReadOnlyList<OrvantaCrossPromoAsset?> Assets(OrvantaSdk.OrvantaSdkManager? manager) =>
        (IReadOnlyList<OrvantaCrossPromoAsset?>?)manager?.crossPromoAssetsRoot?.crossPromoAssets ?? Array.Empty<OrvantaCrossPromoAsset?>();
}
