using Main.Controller;
using Main.Model;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Platform;

namespace Main.View
{
    /// <summary>The error dialog; it owns the wording of every failure the user is told about.</summary>
    public sealed class ErrorCanvas : MessageDialog
    {
        public static readonly (string title, string text) SkinWrongSize = ImportMessages.SkinWrongSize;
        public static readonly (string title, string text) CantFindMCPESkin = ImportMessages.CantFindMCPESkin;

        public void ShowCustomError(string titleString, string infoString) => Show(titleString, infoString);

        /// <summary>The title of the message that a file of the last session was moved aside.</summary>
        public const string NotRestoredTitle = "Last Session Not Restored";

        public void ShowLoadingSkinOnlineError(bool random) =>
            Show("Can't download skin", random ? "Please try again." : "1. Check Internet connection.\n2. Check if the name is correct.");

        /// <summary>A download by name that reached the service but brought no skin: why, in the service's terms.</summary>
        public void ShowSkinDownloadFailure(string name, int status) => Show(SkinDownloadFailure(name, status));

        /// <summary>A download whose answer is not an image.</summary>
        public void ShowDownloadNotASkin(string name) => Show(DownloadNotASkin(name));

        public static (string title, string text) SkinDownloadFailure(string name, int status) => status == 404
            ? ("No skin found", $"No skin was found for the name \"{name}\".")
            : ("Can't download skin", $"The skin service answered with an error ({status}). Please try again later.");

        public static (string title, string text) DownloadNotASkin(string name) =>
            ("Not a skin", $"The answer for \"{name}\" is not a skin image.");

        public void ShowSkinWrongSizeError() => Show(SkinWrongSize);

        public void ShowCantFindMCPESkinError() => Show(CantFindMCPESkin);

        public void ShowCantSaveMCPESkinError(string? storageRoot, string folder) => Show(CantSaveMCPESkin(storageRoot, folder));

        /// <summary>The export to the game found no game folder: which folder was looked for where, and how it comes to be there.</summary>
        public static (string title, string text) CantSaveMCPESkin(string? storageRoot, string folder)
        {
            const string title = "Can't Save MCPE Skin", text = "Please export to Gallery instead.";
            if (storageRoot == null) return (title, text);
            return (title, $"{text} There is no folder {folder} in {FolderHint.Shown(storageRoot, 160)} (the storage root). The game makes it on its "
                           + "first start; or start Voxiderm with --storage-root naming the folder that holds it.");
        }

        /// <summary>The gallery's failure, with why (as the export to the game says it).</summary>
        public void ShowCantSaveGallerySkinError(string reason) => Show("Error", $"Can't save skin to gallery: {reason}.");

        public void ShowCantOpenPageError(string address) =>
            Show("Can't Open the Page", $"No web browser could be started. The address is copied to the clipboard: {address}");

        // The desktop's own messages: files that cannot be read or written.

        public static (string title, string text) CantOpenImage(string fileName) => ImportMessages.CantOpenImage(fileName);

        public static (string title, string text) ImageFileTooLarge(string fileName) => ImportMessages.ImageFileTooLarge(fileName);

        public void ShowCantOpenImageError(string fileName) => Show(CantOpenImage(fileName));

        public void ShowImageFileTooLargeError(string fileName) => Show(ImageFileTooLarge(fileName));

        public void ShowNotAPngError(string fileName) =>
            Show("Can't Open Image", $"Only PNG images can be dropped here, and {fileName} is not one.");

        public static (string title, string text) CantSaveFile(string fileName, string reason) =>
            SkinFiles.IsNotAFile(reason, fileName) ? ("Can't Save Skin", $"{fileName} is not a picture file: it is a folder, a pipe or a device.")
            : ("Can't Save Skin", $"{fileName} could not be written: {reason}. The file that was there is unchanged.");

        public void ShowCantSaveFileError(string fileName, string reason) => Show(CantSaveFile(fileName, reason));

        public static (string title, string text) RecentFileGone(string path) =>
            ("File Not Found", $"{Path.GetFileName(path)} is no longer in {FolderHint.Shown(Path.GetDirectoryName(path) ?? "/", 60)}. It is taken off the recent files.");

        public void ShowRecentFileGone(string path) => Show(RecentFileGone(path));

        public void ShowAutosaveFailedError(string fileName, string reason) =>
            Show("Autosave Failed", $"Your work cannot be saved automatically: {fileName} in the data folder cannot be written ({reason}). Save it as a file or export it to keep it; the autosave keeps trying.");

        /// <summary>The message for an import that did not load, or null when it did (<see cref="ImportMessages.Wording"/>).</summary>
        public static (string title, string text)? Wording(ImportOutcome outcome) => ImportMessages.Wording(outcome);

        /// <summary>Shows why an import did not load; nothing when it did. True when a message was shown.</summary>
        public bool ShowImportProblem(ImportOutcome outcome)
        {
            if (Wording(outcome) is not { } message) return false;
            Show(message);
            return true;
        }

        private void Show((string title, string text) message) => Show(message.title, message.text);
    }

    /// <summary>The information dialog.</summary>
    public sealed class InfoCanvas : MessageDialog
    {
        public void ShowAboutUsInfo() =>
            Show(AppVersion.Title, $"Contact us: {world.Services.Require<IAppSettings>().ContactAddress}");

        public void ShowMCPEExportSuccessInfo() => Show("Success!", "Please restart MCPE :D");

        public void ShowGalleryExportSuccessInfo() => Show("Success!", "Skin is saved to gallery. ");

        public new void Show(string t, string i) => base.Show(t, i);
    }

    /// <summary>The waiting dialog, up while a download runs.</summary>
    public sealed class WaitingCanvas : MessageDialog
    {
        public void ShowCustomInformation(string titleString, string infoString) => Show(titleString, infoString);

        public void ShowLoadingSkinOnlineWaiting() => Show("Downloading Skin", "Please wait . . .");

        /// <summary>Closing the waiting dialog gives up the download it waits for.</summary>
        public override void Dismiss()
        {
            Hide();
            scene.view.character.CancelOnlineLoad();
        }
    }

}
