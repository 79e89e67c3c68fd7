using OrvantaSdk;
using Voxiderm.Engine;

namespace Voxiderm.Sdk;

/// <summary>
/// Brings the promoted apps' media into the cache: marks what is on disk (its pictures decoded)
/// and downloads what is missing, one routine a kind, one file at a time.
/// </summary>
public sealed class MediaDownloads(OrvantaSdkManager service, MediaCache cache, PromotedPictures pictures)
{
    /// <summary>The download routines started.</summary>
    public List<Task> routines { get; } = new();

    /// <summary>Counts the media files the routines have written this run.</summary>
    public int written { get; private set; }

    private Logger log => service.Log;

    /// <summary>Marks the media of <paramref name="assets"/> found on disk and starts the downloads of the rest.</summary>
    public async Task Take(List<OrvantaCrossPromoAsset> assets)
    {
        // On disk is what the routines find or write, never what the server's document says.
        foreach (var a in assets)
            a.isVideoDownloaded = a.isBannerDownloaded = a.isIconDownloaded = false;
        if (service.dataFolder == null)
        {
            log.Info("No data folder: the promoted apps' media are not downloaded");
            return;
        }
        var media = new List<PromotedMedium>();
        if (service.isCrossPromoOn) media.Add(PromotedMedium.Video);
        if (service.isNativeBannerOn) media.Add(PromotedMedium.Banner);
        if (service.isNativeBannerCollectionOn) media.Add(PromotedMedium.Icon);
        // Everything already on disk is marked (its pictures decoded off the main thread) before
        // the list is announced, so that no download failing after can hide what is there.
        var (found, missing) = cache.Survey(media, assets);
        await pictures.Prepare(found.Where(f => f.m.picture).Select(f => (f.path, f.m.pictureBox)).ToList());
        foreach (var (m, asset, _) in found) m.mark(asset);
        foreach (var m in media)
        {
            var list = missing[m];
            if (list.Count > 0) routines.Add(service.StartRoutine(() => Download(m, list)));
        }
    }

    /// <summary>The missing files of one kind in list order, one download at a time.</summary>
    private async Task Download(PromotedMedium m, List<(OrvantaCrossPromoAsset asset, string path)> missing)
    {
        foreach (var (asset, path) in missing)
        {
            string url = m.url(asset);
            log.Info(m.label + " is downloading" + (m.urlInLog ? url : ""));
            // A medium may be large on a slow link: only a wait for the next bytes is bounded.
            var response = await WebRequests.Get(url, m.cap, default, service.webTimeout, idle: true);
            string? failure = response.ok ? await MediaCache.Write(path, response.body!) : response.error;
            if (failure != null)
            {
                log.Info(failure);
                log.Info(m.label + " is downloaded");
                continue;
            }
            if (m.picture) await pictures.Prepare([(path, m.pictureBox)]);
            if (m.settle > 0) await service.world.WaitSecondsUnscaled(m.settle);
            m.mark(asset);
            written++;
            log.Info(" " + m.label + " Path : " + path);
            log.Info(m.label + " is downloaded");
        }
    }
}
