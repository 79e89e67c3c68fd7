using Main.Model;

namespace Main.View
{
    /// <summary>
    /// The new-skin dialog: start again from the default skin, the game's own skin file or a
    /// picture; and the refresh of the model that follows every import.
    /// </summary>
    public sealed class NewCharacterCanvas : SceneElement
    {
        private Character character = null!;
        private RootController ctrl = null!;

        protected override void Awake()
        {
            ctrl = scene.controller;
            character = scene.view.character;
        }

        /// <summary>Every face with built cells shows the character's current colour map.</summary>
        public void ReloadBodyPartsData() => Skin.cells.Refresh();

        private RootController Ctrl => ctrl ??= scene.controller;
        private Character Skin => character ??= scene.view.character;

        public void ClickSteveButton()
        {
            // One step of the history, as every replacement of the skin is.
            Skin.import.Replace(new ImportOutcome(ImportResult.Loaded64x64, SkinSource.BuiltIn), () =>
            {
                Skin.LoadSteveSkin();
                ReloadBodyPartsData();
            });
            Ctrl.sound.PlayClickSound();
            Ctrl.newCharacter.CloseNewCharacterView();
        }

        public void ClickMCPEButton()
        {
            Ctrl.sound.PlayClickSound();
            Ctrl.newCharacter.CloseNewCharacterView();
            Skin.LoadMCPE();
        }

        public void ClickGalleryButton()
        {
            Ctrl.sound.PlayClickSound();
            Ctrl.newCharacter.CloseNewCharacterView();
            Skin.LoadSkinGallery();
        }

        public void ClickButtonCancel()
        {
            Ctrl.sound.PlayClickSound();
            Ctrl.newCharacter.CloseNewCharacterView();
        }
    }
}
