using Main.Controller;
using Main.Model;

namespace Voxiderm.Shell
{
    /// <summary>
    /// Tells the user what the skin reports (<see cref="Character.Noticed"/>): a refused import, a
    /// failed download, an export written or not, in the error or the information dialog, and the
    /// rating prompt after an export. The skin only reports; this chooses the dialog.
    /// </summary>
    public sealed class SkinMessages : ShellElement
    {
        private Character? character;

        /// <summary>The title of the dialog that says why a paste was refused.</summary>
        public const string PasteRefusedTitle = "Can't paste";

        /// <summary>The rating prompt the exports open, assigned in the scene.</summary>
        public RatingController rating = null!;

        protected override void OnEnable()
        {
            character = scene.view.character;
            character.Noticed += Show;
        }

        protected override void OnDisable()
        {
            if (character != null) character.Noticed -= Show;
        }

        private void Show(SkinNotice notice)
        {
            var v = scene.view;
            var errors = v.errorCanvas;
            switch (notice)
            {
                case SkinNotice.Imported i:
                    errors.ShowImportProblem(i.outcome);
                    break;
                case SkinNotice.Downloaded d:
                    if (d.outcome is { loaded: false, result: ImportResult.WrongSize or ImportResult.TooManyTexels } refused) errors.ShowImportProblem(refused);
                    else if (d.outcome is { loaded: false }) errors.ShowDownloadNotASkin(d.name);
                    // The service's own answer says what happened; only a connection that failed or timed out is the network's.
                    else if (d.outcome == null && d.status >= 400) errors.ShowSkinDownloadFailure(d.name, d.status);
                    // An answer too large for a skin is not one.
                    else if (d.outcome == null && d.status is >= 200 and < 300) errors.ShowDownloadNotASkin(d.name);
                    else if (d.outcome == null) errors.ShowLoadingSkinOnlineError(d.random);
                    v.waitingCanvas.Hide();
                    break;
                case SkinNotice.NotAPng n:
                    errors.ShowNotAPngError(n.fileName);
                    break;
                case SkinNotice.NoGameFolder f:
                    errors.ShowCantSaveMCPESkinError(f.storageRoot, f.folder);
                    break;
                case SkinNotice.GameFileWritten:
                    v.infoCanvas.ShowMCPEExportSuccessInfo();
                    break;
                case SkinNotice.GalleryRefused g:
                    errors.ShowCantSaveGallerySkinError(g.reason);
                    break;
                case SkinNotice.GallerySaved:
                    rating.succesfullPooup.SetActive(true);
                    break;
                case SkinNotice.LayeredRefused l:
                    errors.ShowCustomError(l.title, l.text);
                    break;
                case SkinNotice.NotWritten w:
                    errors.ShowCantSaveFileError(w.fileName, w.reason);
                    break;
                case SkinNotice.AutosaveNotWritten a:
                    errors.ShowAutosaveFailedError(a.fileName, a.reason);
                    break;
                case SkinNotice.KeptAside k:
                    // A dialog each: one dialog's text has room for one of them.
                    if (k.autosave != null) errors.ShowCustomError(ErrorCanvas.NotRestoredTitle, k.autosave);
                    if (k.settings != null)
                    {
                        if (k.autosave == null) errors.ShowCustomError(ErrorCanvas.NotRestoredTitle, k.settings);
                        else v.infoCanvas.Show(ErrorCanvas.NotRestoredTitle, k.settings);
                    }
                    break;
                case SkinNotice.PasteRefused p:
                    errors.ShowCustomError(PasteRefusedTitle, p.reason);
                    break;
                case SkinNotice.AutosaveNotRestored:
                    errors.ShowCustomError("Attention", "Can't load autosaved skin.");
                    break;
                case SkinNotice.ExportEnded:
                    if (rating.Rate != 0) break;
                    // After a failed export the prompt waits for its message to be closed, rather than opening beside it.
                    if (!errors.gameObject.activeSelf) rating.ShowRateCanvas();
                    else world.StartRoutine(async () =>
                    {
                        await world.WaitUntil(() => errors.isDestroyed || !errors.gameObject.activeSelf);
                        if (!errors.isDestroyed && rating.Rate == 0) rating.ShowRateCanvas();
                    });
                    break;
            }
        }
    }
}
