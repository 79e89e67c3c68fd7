using Main.Model;
using Voxiderm.Engine;
using Voxiderm.Platform;

namespace Main.Controller
{
    /// <summary>
    /// Keeps the skin in the private data folder: written every 5 seconds (the first time 5 seconds
    /// after its first frame) on a background thread, and read back once at start.
    /// </summary>
    public sealed class AutoSaveController : SceneElement
    {
        public const float FirstDelay = 5f, Interval = 5f;
        public const string FileName = "autosave.png";

        /// <summary>The skin kept, assigned in the scene.</summary>
        public Character character = null!;
        private bool toldNoFolder, writing, failing;
        // Every write takes a ticket with its cells: the newest cells always win, whichever write ends last.
        private readonly WriteOrder order = new();

        /// <summary>Where a tick's write runs: the thread pool (a test may hold it back to stand for a slow disk).</summary>
        public Func<Func<WriteFailure?>, Task<WriteFailure?>> background { get; set; } = work => Task.Run(work);

        /// <summary>
        /// Milliseconds the background write waits after each of the autosave's files
        /// (<c>VOXIDERM_WRITE_PAUSE_MS</c>), so that a test can end the process between two of them.
        /// </summary>
        public static readonly int PauseAfterEachFile =
            int.TryParse(Environment.GetEnvironmentVariable("VOXIDERM_WRITE_PAUSE_MS"), out int ms) ? Math.Clamp(ms, 0, 60_000) : 0;

        /// <summary>Which of the autosave's files could not be written, and why.</summary>
        public sealed record WriteFailure(string file, string reason);

        /// <summary>Whether the cells changed since the last write began (true until the first one: the file may hold another skin).</summary>
        private bool changedSinceWrite = true;
        private long historyWritten = -1;

        /// <summary>The last write handed to the background; done once the file is on disk.</summary>
        public Task? write { get; private set; }

        /// <summary>True from a tick until its write has been reported on the main thread.</summary>
        public bool isWriting => writing;

        private Character Skin => character;

        protected override void Start()
        {
            character.cells.Changed += _ => changedSinceWrite = true;
            // The file is kept with the skin: taking another one is a change to write.
            character.file.StateChanged += () => changedSinceWrite = true;
            // The layer painted on, and a layer's texels under a hidden one, change no texel as drawn.
            character.document.LayersChanged += () => changedSinceWrite = true;
            character.document.LayerTexelsChanged += _ => changedSinceWrite = true;
            // Unscaled: an open interstitial holds the scaled clock at 0, and the user's work must still be kept.
            InvokeRepeatingUnscaled(AutoSave, FirstDelay, Interval);
        }

        public void AutoSave()
        {
            string? folder = world.Services.Require<IAppSettings>().DataFolder;
            if (folder == null)
            {
                if (!toldNoFolder) Log.Info("No private data folder: the skin is not autosaved.");
                toldNoFolder = true;
                return;
            }
            Skin.AutoSaveCallBack(folder);
        }

        /// <summary>
        /// Writes the cells into the skin image and the image, as PNG, to <paramref name="path"/>/autosave.png,
        /// and the arms, the skin's file and the undo history beside it (<see cref="AutosaveArms"/>, <see cref="AutosaveFile"/>, <see cref="AutosaveHistory"/>).
        /// A copy of the image is encoded and written on a background thread, so a slow disk never
        /// stalls a frame; while one write is under way a later tick is skipped, so two never overlap.
        /// A failure is reported once, until a write succeeds again. Nothing is written when the cells
        /// have not changed since the last write began (a failed write is tried again).
        /// </summary>
        public void Write(string path)
        {
            // The history is kept too: a step kept, undone or dropped without a cell changing is written.
            if (character.history.version != historyWritten) changedSinceWrite = true;
            if (writing || !changedSinceWrite) return;
            var (file, writeFiles) = Capture(path);
            writing = true;
            var main = world.Context;
            write = background(writeFiles)
                .ContinueWith(t => main.Post(_ => Written(t.IsFaulted ? new WriteFailure(file, t.Exception!.GetBaseException().Message) : t.Result), null),
                    TaskScheduler.Default);
        }

        /// <summary>
        /// The last autosave, written when the app leaves normally (its window's close request, SIGTERM,
        /// SIGINT, SIGHUP), so the strokes since the last 5-second tick are kept. It runs on the main thread after
        /// the frame loop has ended and writes what a tick writes, synchronously, through the same writer.
        /// A tick's write still under way is not waited for first: taken earlier, it can no longer land
        /// once this one has, so it never puts older cells back.
        /// </summary>
        public void SaveOnExit()
        {
            string? folder = world.Services.Require<IAppSettings>().DataFolder;
            if (folder == null) return;
            // Before its first frame the editor shows the default skin, not the user's: writing it
            // would replace the autosave that was about to be restored.
            if (!Skin.tryAutoLoad)
            {
                Log.Info("Left before the autosave was restored: it stays as it was.");
                return;
            }
            var (file, writeFiles) = Capture(folder);
            var failure = writeFiles();
            if (failure == null) Log.Info($"The skin is autosaved to {file} on the way out.");
            else
            {
                changedSinceWrite = true;
                Log.Error($"The last autosave's {failure.file} cannot be written: {failure.reason}. The previous one is kept.");
            }
            // Only so that a tick's write about to end removes its temporary file before the process
            // goes; what is on disk is already settled, so a write that hangs is not waited for long.
            write?.Wait(TidyWait);
        }

        /// <summary>How long the way out gives a tick's write still under way to end and tidy up after itself.</summary>
        public static readonly TimeSpan TidyWait = TimeSpan.FromSeconds(1);

        /// <summary>
        /// What one autosave writes, taken from the cells now on the main thread: the skin as PNG to
        /// <paramref name="path"/>/autosave.png, its arms, its file and the undo history beside it. The returned writer
        /// may run on any thread; it gives null when all were written (or a later autosave's were), else the reason.
        /// </summary>
        private (string file, Func<WriteFailure?> writeFiles) Capture(string path)
        {
            var c = Skin;
            changedSinceWrite = false;
            var undoRedo = character.history;
            historyWritten = undoRedo.version;
            var copy = c.document.ToPicture();
            var armsNow = c.document.arms;
            // Every side record names the skin it belongs to, so a crash between the renames mixes nothing.
            var fingerprint = AutosaveHistory.Fingerprint(copy, armsNow);
            var arms = AutosaveArms.Encode(armsNow, fingerprint);
            var history = AutosaveHistory.Take(undoRedo, c.document.Pending());
            var skinFile = AutosaveFile.Encode(c.file.state, fingerprint);
            // The work layers' colours are copied here, made into pictures and encoded with the rest; the history names the skin with them.
            var layers = c.document.layers.Count > 0 ? c.document.CaptureLayered() : null;
            string file = path + "/" + FileName, layersFile = Path.Combine(path, AutosaveLayers.FileName);
            long ticket = order.Take();
            return (file, () =>
            {
                var layered = layers?.Invoke();
                var historyFingerprint = layered == null ? fingerprint : AutosaveHistory.Fingerprint(layered);
                return Write(file, copy.EncodeToPng()) ??
                    Write(Path.Combine(path, AutosaveArms.FileName), arms) ??
                    Write(Path.Combine(path, AutosaveFile.FileName), skinFile) ??
                    (layered != null ? Write(layersFile, AutosaveLayers.Encode(layered, fingerprint)) : Remove(layersFile)) ??
                    Write(Path.Combine(path, AutosaveHistory.FileName), AutosaveHistory.Encode(history, historyFingerprint));
            });

            // A skin without work layers leaves no layers file behind: one from before would not match it anyway, but says nothing true.
            static WriteFailure? Remove(string to)
            {
                try
                {
                    File.Delete(to);
                    return null;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    return new WriteFailure(to, e.Message);
                }
            }

            WriteFailure? Write(string to, byte[] bytes)
            {
                string? why = SkinFiles.TryWrite(to, bytes, order, ticket);
                // Off the main thread: a pause that holds the window between two renames open for a kill.
                if (PauseAfterEachFile > 0) Thread.Sleep(PauseAfterEachFile);
                return why != null ? new WriteFailure(to, why) : null;
            }
        }

        private void Written(WriteFailure? failure)
        {
            writing = false;
            if (failure != null) changedSinceWrite = true;
            if (failure == null)
            {
                if (failing) Log.Info($"The autosave is written again.");
                failing = false;
                return;
            }
            if (failing) return;
            failing = true;
            Log.Error($"The autosave's {failure.file} cannot be written: {failure.reason}. It is tried again every {Interval:0} seconds.");
            Skin.Tell(new SkinNotice.AutosaveNotWritten(Path.GetFileName(failure.file), failure.reason));
        }

        /// <summary>Whether the last autosave failed and no later one has been written.</summary>
        public bool isFailing => failing;

        /// <summary>
        /// Replaces the skin with <paramref name="path"/>/autosave.png, with the arms it was written
        /// with; a 64x32 one is converted as any import of that layout is. A missing file leaves the
        /// skin as it is. One that cannot be used (unreadable, another size) is moved aside before a
        /// tick could write over it, and the user is told where it is, once: the next start finds no
        /// autosave. An unreadable settings file the settings set aside is told in the same message.
        /// </summary>
        public void Restore(string path)
        {
            string? autosaveNotice = RestoreFile(path);
            string? settingsNotice = world.Settings?.TakeSetAside() is { } settingsAside
                ? $"The settings cannot be read; the defaults are used. {KeptAs(settingsAside)}" : null;
            if (autosaveNotice != null || settingsNotice != null) Skin.Tell(new SkinNotice.KeptAside(autosaveNotice, settingsNotice));
        }

        /// <summary>Where a file set aside is, folder and name apart, so that the dialog can break the line between them.</summary>
        private static string KeptAs(string path) => $"Kept in {Path.GetDirectoryName(path)} as {Path.GetFileName(path)}.";

        /// <summary>Restores the autosave; what the user is to be told of it, or null.</summary>
        private string? RestoreFile(string path)
        {
            string file = path + "/" + FileName;
            if (!File.Exists(file))
            {
                Log.Info("Can't find autosaved file.");
                return null;
            }
            var problem = SkinFiles.Read(file, out var picture);
            var image = picture == null ? null : Texture2D.Of(picture);
            string? why = image == null ? SkinFiles.Describe(problem)
                : image.width != Character.SkinSize || image.height is not (Character.SkinSize or LegacySkin.Height) ? $"it is {image.width}x{image.height}, not a skin's size"
                : null;
            if (why != null)
            {
                string? aside = AtomicFile.SetAside(file, DateTime.Now, out var failure);
                Log.Error($"The autosaved file {file} is not used, {why}; " + (aside != null ? $"it is kept as {aside}." : $"it cannot be moved aside: {failure}."));
                string said = "The autosave " + (why.StartsWith("it ", StringComparison.Ordinal) ? why[3..] : why) + ".";
                return aside != null ? $"{said} {KeptAs(aside)}" : $"{said} It stays as {file}; copy it elsewhere before the next autosave.";
            }
            try
            {
                // A side record left by another autosave than this PNG's is not used: the arms are then told from the texels.
                Skin.RestoreSkin(image!, () => AutosaveArms.Read(path, image!, Log) ?? ArmDetection.Detect(image!),
                    arms => AutosaveLayers.Read(path, AutosaveHistory.Fingerprint(image!, arms), Log));
                // The records beside it name the skin by the PNG as it was written, with the arms restored.
                Skin.RestoreFile(AutosaveFile.Read(path, image!, Skin.document.arms, Log));
            }
            catch (Exception e)
            {
                Log.Error($"refreshing the cells from the autosave failed: {e.Message}");
                Skin.Tell(new SkinNotice.AutosaveNotRestored());
                return null;
            }
            RestoreHistory(path);
            return null;
        }

        /// <summary>
        /// Takes up the undo history kept beside the autosave just restored, when it leads to that
        /// skin; any other is left with a line in the log. The skin stays restored whatever the file holds.
        /// </summary>
        private void RestoreHistory(string path)
        {
            try
            {
                // Without work layers, the fingerprint of the PNG as written with its arms.
                var kept = AutosaveHistory.Read(path, AutosaveHistory.Fingerprint(Skin.document.ToLayered()), Log);
                if (kept == null || kept.Count == 0) return;
                if (character.history.TryResume(kept)) Log.Info($"The undo history is restored, steps to undo: {kept.undo.Count}, to redo: {kept.redo.Count}.");
                else Log.Info("The undo history beside the autosave is not used: this run's history has already begun.");
            }
            catch (Exception e)
            {
                Log.Error($"The undo history beside the autosave is not used: {e.Message}");
            }
        }
    }
}
