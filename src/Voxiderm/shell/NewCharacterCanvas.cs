using OrvantaSdk;
using Main.Model;
using Voxiderm.Engine.UI;

namespace Main.View
{
    /// <summary>
    /// The new-skin dialog: start again from the default skin, the game's own skin file, a
    /// picture, a player's skin by name, a random player's skin or the catalogue; and the refresh
    /// of the model that follows every import.
    /// </summary>
    public sealed class NewCharacterCanvas : ShellElement
    {
        /// <summary>The panel in which the user types a player's name; it holds one text field.</summary>
        public RectLayout onlineNameCanvas = null!;
        public CatalogCanvas catalogCanvas = null!;
        /// <summary>The name panel's line that asks for a name when the field is empty.</summary>
        public Text onlineNameHint = null!;
        private Character character = null!;
        private RootController ctrl = null!;

        public const string EmptyNameHint = "Type a player's name first.";

        protected override void Awake()
        {
            ctrl = scene.controller;
            character = scene.view.character;
        }

        /// <summary>Every face with built cells shows the skin's document again.</summary>
        public void ReloadBodyPartsData()
        {
            foreach (var face in Skin.cells.Faces) face.RefreshSkinData();
        }

        private RootController Ctrl => ctrl ??= scene.controller;
        private Character Skin => character ??= scene.view.character;

        public void ClickCatalogButton()
        {
            catalogCanvas.Show();
            Ctrl.sound.PlayClickSound();
            Ctrl.newCharacter.CloseNewCharacterView();
            OrvantaAd.InstanceIn(world)?.ShowInterstitialIfReadyWithTime();
        }

        public void ClickSteveButton()
        {
            // One step of the history, as every replacement of the skin is.
            Skin.LoadDefaultSkin();
            Ctrl.sound.PlayClickSound();
            Ctrl.newCharacter.CloseNewCharacterView();
            OrvantaAd.InstanceIn(world)?.ShowInterstitialIfReadyWithTime();
        }

        public void ClickMCPEButton()
        {
            Ctrl.sound.PlayClickSound();
            Ctrl.newCharacter.CloseNewCharacterView();
            Skin.LoadMCPE();
            OrvantaAd.InstanceIn(world)?.ShowInterstitialIfReadyWithTime();
        }

        public void ClickGalleryButton()
        {
            Ctrl.sound.PlayClickSound();
            Ctrl.newCharacter.CloseNewCharacterView();
            Skin.LoadSkinGallery();
            OrvantaAd.InstanceIn(world)?.ShowInterstitialIfReadyWithTime();
        }

        public void ClickSearchOnlineButton()
        {
            Ctrl.sound.PlayClickSound();
            Ctrl.newCharacter.CloseNewCharacterView();
            onlineNameHint.text = "";
            onlineNameCanvas.gameObject.SetActive(true);
            if (NameField is { } field) world.UI.Focus(field);
            OrvantaAd.InstanceIn(world)?.ShowInterstitialIfReadyWithTime();
        }

        private InputField? NameField => onlineNameCanvas.gameObject.GetComponentsInChildren<InputField>().FirstOrDefault();

        /// <summary>
        /// Downloads the skin of the typed name, sent as typed. An empty or all-space name sends
        /// nothing: the panel stays open and asks for a name.
        /// </summary>
        public void ClickSearchOnlineConfirm()
        {
            string text = NameField?.text ?? "";
            if (text.Trim().Length == 0)
            {
                Ctrl.sound.PlayClickSound();
                onlineNameHint.text = EmptyNameHint;
                // Asked from the Download button too: the name is typed without a click into the field first.
                if (NameField is { } field) world.UI.Focus(field);
                return;
            }
            scene.view.waitingCanvas.ShowLoadingSkinOnlineWaiting();
            Skin.LoadSkinOnine(text);
            Ctrl.sound.PlayClickSound();
            onlineNameCanvas.gameObject.SetActive(false);
            OrvantaAd.InstanceIn(world)?.ShowInterstitialIfReadyWithTime();
        }

        public void ClickSearchOnlineCancel()
        {
            Ctrl.sound.PlayClickSound();
            onlineNameCanvas.gameObject.SetActive(false);
        }

        public void ClickRandomOnlineButton()
        {
            scene.view.waitingCanvas.ShowLoadingSkinOnlineWaiting();
            Skin.LoadRandomSkinOnine();
            Ctrl.sound.PlayClickSound();
            Ctrl.newCharacter.CloseNewCharacterView();
            OrvantaAd.InstanceIn(world)?.ShowInterstitialIfReadyWithTime();
        }

        public void ClickButtonCancel()
        {
            Ctrl.sound.PlayClickSound();
            Ctrl.newCharacter.CloseNewCharacterView();
        }
    }
}
