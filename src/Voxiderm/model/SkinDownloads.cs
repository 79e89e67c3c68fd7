using Main.Model;
using Voxiderm.Engine;
using Voxiderm.Platform;

namespace Voxiderm.Model
{
    /// <summary>
    /// Skins downloaded by player name, typed or the next name of the built-in list, from the skin
    /// service; each is imported into <paramref name="character"/>, and how the download ended is
    /// reported to the shell (<see cref="SkinNotice.Downloaded"/>).
    /// </summary>
    public sealed class SkinDownloads(Character character)
    {
        private CancellationTokenSource? onlineLoad;

        private World world => character.world;
        private Logger Log => world.Log;
        private IAppSettings settings => world.Services.Require<IAppSettings>();

        /// <summary>The download under way, for tests and for the waiting dialog; null when none is.</summary>
        public Task? onlineLoadTask { get; private set; }

        public void LoadSkinOnine(string name) => StartLoad(SkinService.SkinAddress(settings.SkinServiceAddress, name), random: false, name);

        public void LoadRandomSkinOnine()
        {
            string name = character.randomSkin.next();
            StartLoad(SkinService.SkinAddress(settings.SkinServiceAddress, name), random: true, name);
        }

        /// <summary>Cancels the download under way, if any (the user closed the waiting dialog).</summary>
        public void CancelOnlineLoad()
        {
            onlineLoad?.Cancel();
            onlineLoad = null;
        }

        private void StartLoad(string url, bool random, string name)
        {
            // Only the latest load applies: the one before it is cancelled and its answer dropped.
            CancelOnlineLoad();
            var load = onlineLoad = new CancellationTokenSource();
            onlineLoadTask = world.StartRoutine(() => Load(url, random, name, load));
        }

        /// <summary>
        /// Downloads the skin at <paramref name="url"/> and imports it; how it ended is reported, for
        /// the shell to hide the waiting dialog and say why a download failed. A load cancelled or
        /// replaced by a newer one leaves everything to that one.
        /// </summary>
        public async Task Load(string url, bool random, string name, CancellationTokenSource load)
        {
            Log.Info("Downloading skin: " + url);
            WebResponse response;
            try
            {
                response = await WebRequests.Get(url, WebRequests.SkinBodyCap, load.Token, settings.WebTimeout);
            }
            catch (OperationCanceledException)
            {
                Log.Info("Download cancelled: " + url);
                return;
            }
            if (load != onlineLoad || load.IsCancellationRequested) return;
            onlineLoad = null;
            ImportOutcome? outcome = null;
            if (response.ok)
            {
                var imported = character.ImportBytes(response.body, SkinSource.Online, name + ".png");
                if (imported.loaded) Log.Info("Skin downloaded: " + url);
                else Log.Info($"The download of {url} is not a skin: {imported.result}");
                outcome = imported;
            }
            else Log.Info($"Can't download {url}: {response.error}");
            // The answer's status (0 without one) tells the shell what to say of a failure.
            character.Tell(new SkinNotice.Downloaded(outcome, random, name, response.ok ? 0 : response.status));
        }
    }
}
