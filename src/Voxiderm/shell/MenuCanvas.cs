namespace Main.View
{
    using Voxiderm.Engine;
    using Voxiderm.Engine.UI;
    using Voxiderm.Platform;

    /// <summary>
    /// The side menu: rate the app, about, the privacy policy, cancel, how to use a skin in the game,
    /// the tutorial, sharing the app and saving a picture of the model. Every entry plays the click, closes the menu, then acts.
    /// </summary>
    public sealed class MenuCanvas : ShellElement
    {
        public SceneObject tutorialPanel = null!;
        public SceneObject howToUseSkinPanel = null!;
        public PictureChoiceCanvas pictureChoice = null!;

        public const string ShareSubject = "Voxiderm";
        public const string ShareMessage = "Hey are you make Your OWN Minecaft Skin Then Download This Application!";

        // Made on the first share and kept for the rest of the run, in the world's services.
        private sealed class ShareCallback(Action<ShareResult, string> call) { public readonly Action<ShareResult, string> call = call; }

        /// <summary>The share callback of a world, null before its first share (tests read it).</summary>
        public static Action<ShareResult, string>? ShareCallbackIn(World w) => w.Services.Get<ShareCallback>()?.call;

        private void Close()
        {
            scene.controller.sound.PlayClickSound();
            gameObject.SetActive(false);
        }

        /// <summary>Opens the app's store listing; it does not count as having rated, so the rating prompt keeps asking.</summary>
        public void ClickButtonRateThis()
        {
            Close();
            world.Services.Require<IWebOpener>().Open(world.Services.Require<IAppSettings>().StoreListingAddress);
        }

        public void ClickButtonAbout()
        {
            Close();
            scene.view.infoCanvas.ShowAboutUsInfo();
        }

        public void ClickButtonPolicy()
        {
            Close();
            world.Services.Require<IWebOpener>().Open(world.Services.Require<IAppSettings>().PolicyAddress);
        }

        public void ClickButtonCancel() => Close();

        public void ClickButtonHowToUse()
        {
            Close();
            howToUseSkinPanel.SetActive(true);
        }

        public void ClickButtonTutorial()
        {
            Close();
            tutorialPanel.SetActive(true);
        }

        public void ClickButtonShare()
        {
            Close();
            Share();
        }

        /// <summary>Offers the pictures of the model that can be saved in the gallery's album (<see cref="PictureChoiceCanvas"/>).</summary>
        public void ClickButtonPicture()
        {
            Close();
            pictureChoice.Open();
        }

        /// <summary>Hands the share sheet the app's name, the invitation and the store link right after it.</summary>
        public void Share()
        {
            var log = Log;
            var callback = world.Services.GetOrAdd(() => new ShareCallback((result, app) => log.Info("Share result: " + result + ", selected app: " + app)));
            new ShareRequest(world.Services.Require<IShareSheet>())
                .SetSubject(ShareSubject)
                .SetText(ShareMessage + world.Services.Require<IAppSettings>().StoreListingAddress)
                .SetCallback(callback.call)
                .Share();
        }
    }

}
