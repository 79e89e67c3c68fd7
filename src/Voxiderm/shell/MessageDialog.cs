using Main.Controller;
using Main.Model;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;
using Voxiderm.Platform;

namespace Voxiderm.Shell
{
    /// <summary>
    /// What the three message dialogs share: a title line and a message text, set and then shown.
    /// A dialog is shown while its object is active; showing it again replaces both texts and brings
    /// it in front of the other messages.
    /// </summary>
    public abstract class MessageDialog : ShellElement
    {
        public Text title = null!;
        public Text info = null!;

        protected void Show(string titleString, string infoString)
        {
            title.text = titleString;
            info.text = infoString;
            bool wasShown = gameObject.activeSelf;
            gameObject.SetActive(true);
            if (wasShown && GetComponent<StackedCard>() is { } card) card.transform.parent?.gameObject.GetComponent<MessageStack>()?.BringToFront(card);
        }

        public void Hide() => gameObject.SetActive(false);

        /// <summary>The user closed the dialog (its button, Enter, Escape).</summary>
        public virtual void Dismiss() => Hide();
    }

    /// <summary>
    /// A text that names a folder the user's skins go to or come from: the game's folder or the
    /// gallery album (the line under a choice of the new-skin and export dialogs, the "Saved!" pop-up).
    /// Filled in each time it is shown, from the device's folders, which are set after the scene is built.
    /// </summary>
    public sealed class FolderHint : ShellElement
    {
        public enum Folder { Game, Gallery }

        public Folder folder;
        /// <summary>The line, with "{0}" where the folder goes.</summary>
        public string format = "{0}";
        /// <summary>The line when there is no such folder.</summary>
        public string missing = "";
        /// <summary>How many lines of its rectangle the text may fill.</summary>
        public int lines = 1;
        /// <summary>The folder this hint names, or null when the device has none.</summary>
        public string? Path()
        {
            var settings = world.Services.Require<IAppSettings>();
            return folder == Folder.Game
                ? settings.StorageRoot is { } root ? System.IO.Path.Combine(root, scene.view.character.mcpeCustomSkinFolderPath) : null
                : world.Services.Require<IGallery>().AlbumFolder(Character.GalleryAlbum);
        }

        protected override void OnEnable()
        {
            var line = GetComponent<Text>()!;
            if (Path() is not { } path)
            {
                line.text = missing;
                return;
            }
            // As much of the folder as the lines hold, measured as they will be drawn.
            var metrics = world.Host.Renderer;
            float width = line.layout.sizeDelta.X;
            for (int chars = path.Length; ; chars--)
            {
                line.text = string.Format(format, Shown(path, chars));
                if (metrics == null || chars <= 8 || Text.Wrap(metrics, line.text, line.fontSize, width).Count <= lines) return;
            }
        }

        /// <summary>A folder as the user reads it: the home folder as "~", a long path by its end.</summary>
        public static string Shown(string path, int maxChars)
        {
            string home = System.IO.Path.TrimEndingDirectorySeparator(UserFolders.Home);
            if (home.Length > 1 && (path == home || path.StartsWith(home + "/", StringComparison.Ordinal))) path = "~" + path[home.Length..];
            return FileBrowserCanvas.Shorten(path, maxChars);
        }
    }
}
