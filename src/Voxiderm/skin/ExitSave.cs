using Main.Model;
using Voxiderm.Authoring;
using Voxiderm.Platform;

namespace Main.Controller
{
    /// <summary>
    /// The last autosave, written when the app leaves normally (its window's close request, SIGTERM,
    /// SIGINT), so the strokes since the last 5-second tick are kept. It runs on the main thread after
    /// the frame loop has ended, and writes synchronously through the same atomic writer as the ticks.
    /// </summary>
    public static class ExitSave
    {
        /// <summary>How long a tick's write still under way is waited for; one that hangs longer is written over.</summary>
        public static readonly TimeSpan BackgroundWait = TimeSpan.FromSeconds(10);

        public static void Run(EditorScene editor)
        {
            var character = editor.character;
            var log = editor.world.Log;
            string? folder = editor.device.settings.dataFolder;
            if (folder == null) return;
            // Before its first frame the editor shows the default skin, not the user's: writing it
            // would replace the autosave that was about to be restored.
            if (!character.tryAutoLoad)
            {
                log.Info("Left before the autosave was restored: it stays as it was.");
                return;
            }
            // A tick's write finishing after this one would put older cells back.
            if (character.autoSave.write is { } running && !running.Wait(BackgroundWait))
                log.Error($"An autosave begun earlier is still being written after {BackgroundWait.TotalSeconds:0} seconds.");
            character.UpdateSkinFromPixels();
            string file = Path.Combine(folder, AutoSaveController.FileName);
            string? failure = SkinFiles.TryWrite(file, character.skin.EncodeToPNG());
            if (failure == null) log.Info($"The skin is autosaved to {file} on the way out.");
            else log.Error($"The last autosave {file} cannot be written: {failure}. The previous one is kept.");
        }
    }
}
