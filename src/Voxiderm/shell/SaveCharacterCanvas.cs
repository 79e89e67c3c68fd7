using Main.Model;

namespace Main.View
{
    /// <summary>The export dialog: the skin goes to the game's skin file or to the pictures album.</summary>
    public sealed class SaveCharacterCanvas : SceneElement
    {
        private Character character = null!;
        private RootController ctrl = null!;
        public InfoCanvas infoCanvas = null!;
        /// <summary>The check of the inner layer that comes before either export.</summary>
        public ExportCheckCanvas check = null!;

        protected override void Awake() => ctrl = scene.controller;

        protected override void Start() => character = scene.view.character;

        private RootController Ctrl => ctrl ??= scene.controller;
        private Character Skin => character ??= scene.view.character;

        public void Hide() => gameObject.SetActive(false);

        public void ClickMCPEButton()
        {
            Ctrl.sound.PlayClickSound();
            Hide();
            check.ExportChecked(CharacterSaveMCPE);
        }

        public void ClickGalleryButton()
        {
            Ctrl.sound.PlayClickSound();
            Hide();
            check.ExportChecked(CharacterSaveGallery);
        }

        public void ClickCloseButton()
        {
            Ctrl.sound.PlayClickSound();
            Hide();
        }

        private void CharacterSaveMCPE() => Skin.SaveMCPE();
        private void CharacterSaveGallery() => Skin.SaveGallery();
    }
}
