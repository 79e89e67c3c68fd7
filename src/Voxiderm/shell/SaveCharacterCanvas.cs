using Main.Model;
using OrvantaSdk;
using Voxiderm.Engine.UI;
using Voxiderm.Platform;

namespace Main.View
{
    /// <summary>The export dialog: the skin goes to the game's skin file or to the pictures album.</summary>
    public sealed class SaveCharacterCanvas : ShellElement
    {
        private Character character = null!;
        private RootController ctrl = null!;
        public InfoCanvas infoCanvas = null!;
        /// <summary>The check of the inner layer that comes before either export.</summary>
        public ExportCheckCanvas check = null!;
        /// <summary>The export to the gallery, assigned in the scene.</summary>
        public Button galleryButton = null!;

        protected override void Awake() => ctrl = scene.controller;

        protected override void Start() => character = scene.view.character;

        private RootController Ctrl => ctrl ??= scene.controller;
        private Character Skin => character ??= scene.view.character;

        public void Hide() => gameObject.SetActive(false);

        /// <summary>The choice that has the focus as the dialog opens: the gallery while the game's folder is not there, else the first.</summary>
        public Button? FirstFocus() => Skin.gameFile.FolderFound ? null : galleryButton;

        public void ClickMCPEButton()
        {
            Ctrl.sound.PlayClickSound();
            Hide();
            ExportAfterAd(CharacterSaveMCPE);
        }

        public void ClickGalleryButton()
        {
            Ctrl.sound.PlayClickSound();
            Hide();
            ExportAfterAd(CharacterSaveGallery);
        }

        /// <summary>The buttons of two promoted games: the click sound, then the dialog closes; nothing more.</summary>
        public void ClickMarrowfenButton()
        {
            Ctrl.sound.PlayClickSound();
            Hide();
        }

        public void ClickQuorlithButton()
        {
            Ctrl.sound.PlayClickSound();
            Hide();
        }

        public void ClickCloseButton()
        {
            Ctrl.sound.PlayClickSound();
            Hide();
        }

        /// <summary>
        /// The ad comes first: with an interstitial ready it is shown, whatever the time since the
        /// last, and the export (its check of the inner layer, then the save) follows its close; with
        /// none it goes ahead at once.
        /// </summary>
        private void ExportAfterAd(Action save)
        {
            void Export() => check.ExportChecked(save);
            if (world.Services.Require<IAdNetwork>().IsInterstitialReady() && OrvantaAd.InstanceIn(world) is { } ads) ads.ShowInterstitialWithFunction(Export);
            else Export();
        }

        private void CharacterSaveMCPE() => Skin.SaveMCPE();
        private void CharacterSaveGallery() => Skin.SaveGallery();
    }
}
