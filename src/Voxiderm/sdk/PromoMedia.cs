using Voxiderm.Engine;
using Voxiderm.Platform;

/// <summary>What the SDK's panels share: the cached pictures read from disk and the store pages they open.</summary>
public static class PromoMedia
{
    /// <summary>
    /// A cached picture (PNG or JPEG, whatever its extension) as a new smoothed, repeating texture;
    /// null, with a log line, when the file is missing, unreadable or too large to decode.
    /// </summary>
    public static Texture2D? LoadPicture(string path, Logger log)
    {
        var error = ImageDecoder.TryLoadFile(path, out var picture);
        if (error != ImageError.None || picture == null)
        {
            log.Error(error == ImageError.TooLarge ? $"picture too large, not shown: {path}" : $"picture missing or unreadable, not shown: {path}");
            return null;
        }
        picture.wrapMode = TextureWrapMode.Repeat;
        picture.filterMode = FilterMode.Bilinear;
        return picture;
    }

    /// <summary>Opens the platform store's page of the promoted app <paramref name="appStoreId"/>.</summary>
    public static void OpenStorePage(World world, string appStoreId)
    {
        var device = world.FindObjectOfType<Device>(includeInactive: true);
        if (device == null)
        {
            world.Log.Error($"no store page opened for {appStoreId}: this scene has no device");
            return;
        }
        device.web.Open(device.settings.StoreAppPage(appStoreId));
    }

    /// <summary>The promoted apps, an empty list until the data has arrived (and when the document held none).</summary>
    public static IReadOnlyList<OrvantaCrossPromoAsset> Assets(OrvantaSdk.OrvantaSdkManager? manager) =>
        manager?.crossPromoAssetsRoot?.crossPromoAssets ?? (IReadOnlyList<OrvantaCrossPromoAsset>)Array.Empty<OrvantaCrossPromoAsset>();
}
