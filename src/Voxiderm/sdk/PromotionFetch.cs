using OrvantaSdk;
using Voxiderm.Engine;

namespace Voxiderm.Sdk;

/// <summary>
/// Asks the cross-promotion server for the promoted apps once a run, shortly after the service's
/// first frame, reads its answer and hands the list on: the media to the downloads, then the notice
/// to the panels.
/// </summary>
public sealed class PromotionFetch(OrvantaSdkManager service, MediaDownloads downloads)
{
    /// <summary>The largest document taken; a larger one is a failed fetch.</summary>
    public const long DocumentBodyCap = 1024 * 1024;

    /// <summary>How much of the document the log keeps.</summary>
    public const int LoggedDocumentChars = 4096;

    /// <summary>The fetch once it has started.</summary>
    public Task? routine { get; private set; }

    private Logger log => service.Log;

    public void StartSoon() => service.StartRoutine(async () =>
    {
        // Unscaled: an ad holding the time scale at 0 does not hold up the promoted apps.
        await service.world.WaitSecondsUnscaled(0.2f);
        routine = service.StartRoutine(Run);
    });

    /// <summary>Asks the server for the promoted apps, reads them and starts the media downloads.</summary>
    public async Task Run()
    {
        log.Info("IEGetCrossPromoData ");
        string url = service.APIDataSettings.CrossPromoDataURL;
        if (string.IsNullOrWhiteSpace(url))
        {
            log.Info("No cross-promotion endpoint is configured: no promoted apps are asked for");
            return;
        }
        var form = new[] { KeyValuePair.Create("AppStoreId", service.Settings.AndroidGameId) };
        var response = await WebRequests.PostForm(url, form, DocumentBodyCap, default, service.webTimeout);
        if (!response.ok)
        {
            log.Info(response.error ?? "");
            log.Info("USer Craetion failed : " + PromotionListReader.Text(response.body));
            log.Info("data ");
            return;
        }
        string body = PromotionListReader.Text(response.body);
        log.Info("data " + (body.Length > LoggedDocumentChars ? body[..LoggedDocumentChars] + $"… ({body.Length} characters in all)" : body));
        string? text = PromotionListReader.Readable(body, log);
        if (text == null) return;
        if (text.Length > 0)
        {
            if (PromotionListReader.Read(text, log) is not { } root) return;
            service.crossPromoAssetsRoot = root;
            log.Info("All Data arrives sucessfully");
            await downloads.Take(root.crossPromoAssets);
            service.isCrossPromoDataArrived = true;
            service.RaiseDataArrive();
        }
        log.Info("data ");
    }
}
