using Main.Model;
using OrvantaSdk;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Shell
{
    /// <summary>
    /// The recent files in the new-skin dialog, newest first: each row names the file and its folder,
    /// dimmed when the file is gone. Choosing one opens it; choosing one that is gone says so and
    /// takes it off the list.
    /// </summary>
    public sealed class RecentFilesList : ShellElement
    {
        public Button[] rows = Array.Empty<Button>();
        public Text[] names = Array.Empty<Text>(), folders = Array.Empty<Text>();
        public Text emptyText = null!;
        public Color nameColor, folderColor;

        private readonly List<string> shown = new();

        /// <summary>The files the rows show now, in their order.</summary>
        public IReadOnlyList<string> Shown => shown;

        /// <summary>Whether the file of row <paramref name="row"/> is shown dimmed (it is gone).</summary>
        public bool IsDimmed(int row) => names[row].color.a < 1;

        protected override void OnEnable() => Refresh();

        public void Refresh()
        {
            shown.Clear();
            shown.AddRange(scene.view.character.recent.Files.Take(rows.Length));
            emptyText.gameObject.SetActive(shown.Count == 0);
            for (int r = 0; r < rows.Length; r++)
            {
                bool used = r < shown.Count;
                rows[r].gameObject.SetActive(used);
                if (!used) continue;
                string path = shown[r];
                bool there = File.Exists(path);
                names[r].text = Path.GetFileName(path);
                folders[r].text = there ? FolderHint.Shown(Path.GetDirectoryName(path) ?? "/", 34) : "Not found: " + FolderHint.Shown(Path.GetDirectoryName(path) ?? "/", 23);
                float alpha = there ? 1 : 0.45f;
                names[r].color = new Color(nameColor.r, nameColor.g, nameColor.b, alpha);
                folders[r].color = new Color(folderColor.r, folderColor.g, folderColor.b, alpha);
            }
        }

        public void ClickRow(int row)
        {
            if (row >= shown.Count) return;
            var ctrl = scene.controller;
            ctrl.sound.PlayClickSound();
            string path = shown[row];
            var character = scene.view.character;
            if (!File.Exists(path))
            {
                character.recent.Remove(path);
                Refresh();
                scene.view.errorCanvas.ShowRecentFileGone(path);
                return;
            }
            ctrl.newCharacter.CloseNewCharacterView();
            character.OpenSkinFile(path);
            OrvantaAd.InstanceIn(world)?.ShowInterstitialIfReadyWithTime();
        }
    }
}
