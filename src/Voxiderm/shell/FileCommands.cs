using Main.Model;
using Voxiderm.Engine.UI;
using Voxiderm.Platform;

namespace Voxiderm.Shell
{
    /// <summary>
    /// The skin's file from the keyboard, as desktop programs have it: Open asks the file chooser for
    /// a PNG and imports it as every other way in does; Save writes the skin's file (after the export's
    /// check of the inner layer), or is Save As when there is none; Save As asks for a name and a
    /// folder, and before it replaces another file. Nothing asks about unsaved changes: the autosave
    /// keeps the work, and the window's title marks it.
    /// </summary>
    public sealed class FileCommands : ShellElement
    {
        public const string OpenTitle = "Open a skin", SaveAsTitle = "Save the skin as", UntitledName = "Skin.png", UntitledLayeredName = "Skin.ora";

        public ReplaceQuestion replaceQuestion = null!;

        private Character Skin => scene.view.character;

        public void Open()
        {
            scene.controller.sound.PlayClickSound();
            world.Services.Require<IImagePicker>().Pick(OpenTitle, FileType.Skins, OnOpenPicked);
        }

        /// <summary>The chooser's answer: the file is opened (a cancel does nothing).</summary>
        public void OnOpenPicked(string? path)
        {
            if (string.IsNullOrEmpty(path)) return;
            Skin.OpenSkinFile(path);
        }

        public void Save()
        {
            if (Skin.file.path is not { } path)
            {
                SaveAs();
                return;
            }
            scene.controller.sound.PlayClickSound();
            Checked(path);
        }

        public void SaveAs()
        {
            scene.controller.sound.PlayClickSound();
            var file = Skin.file.path;
            string folder = file != null ? Path.GetDirectoryName(file)! : world.Services.Require<IAppSettings>().BrowserStartFolder;
            // A skin with work layers is proposed as a layered file, which keeps them.
            string name = Skin.file.name ?? (Skin.document.layers.Count > 0 ? UntitledLayeredName : UntitledName);
            world.Services.Require<ISaveChooser>().PickSave(SaveAsTitle, name, folder, FileType.Skins, OnSaveAsPicked);
        }

        /// <summary>
        /// The save chooser's answer: ".png" is added to a name without it or ".ora" (layered); another file already there
        /// is replaced only when the user says so (the skin's own file is simply saved).
        /// </summary>
        public void OnSaveAsPicked(string? chosen)
        {
            if (string.IsNullOrWhiteSpace(chosen)) return;
            string path = Path.GetFullPath(FileType.Skins.WithEnding(chosen));
            // A folder of that name is not a file to replace: the write fails and says so.
            if (path != Skin.file.path && File.Exists(path)) replaceQuestion.Ask(path, () => Checked(path));
            else Checked(path);
        }

        /// <summary>The export's check of the inner layer first, its answers naming the save, then the write.</summary>
        private void Checked(string path) =>
            scene.view.saveCharacter.check.ExportChecked(() => Skin.SaveFile(path), ExportCheckCanvas.Write.Save, keepsLayers: OraFile.IsLayered(path));
    }

    /// <summary>The question before Save As replaces a file that is already there.</summary>
    public sealed class ReplaceQuestion : ShellElement
    {
        public Text title = null!, info = null!;
        private Action? replace;

        public static (string title, string text) Wording(string path) =>
            ($"Replace {Path.GetFileName(path)}?", $"A file of that name is already in {FolderHint.Shown(Path.GetDirectoryName(path) ?? "/", 60)}. Replacing it overwrites what it holds.");

        public void Ask(string path, Action onReplace)
        {
            (title.text, info.text) = Wording(path);
            replace = onReplace;
            gameObject.SetActive(true);
        }

        public void ClickReplace()
        {
            scene.controller.sound.PlayClickSound();
            var then = replace;
            Close();
            then?.Invoke();
        }

        public void ClickCancel()
        {
            scene.controller.sound.PlayClickSound();
            Close();
        }

        private void Close()
        {
            replace = null;
            gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// The window's title: "NAME.png - Voxiderm" for the skin's file, with "*" before the name while
    /// the skin differs from what the file holds, and "Untitled - Voxiderm" without a file (with the
    /// "*" once it differs from the skin it started as).
    /// </summary>
    public sealed class WindowTitle : ShellElement
    {
        private string? shownPath;
        private bool shownModified, shown;

        public static string For(string? fileName, bool modified) =>
            $"{(modified ? "*" : "")}{fileName ?? "Untitled"} - Voxiderm";

        // After the frame's updates, so it names what they left.
        protected override void LateUpdate()
        {
            var file = scene.view.character.file;
            if (shown && file.path == shownPath && file.modified == shownModified) return;
            (shown, shownPath, shownModified) = (true, file.path, file.modified);
            world.Host.SetWindowTitle(For(file.name, file.modified));
        }
    }
}
