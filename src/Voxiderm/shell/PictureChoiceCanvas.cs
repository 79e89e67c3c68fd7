namespace Main.View
{
    using Voxiderm.Engine;
    using Voxiderm.Platform;

    /// <summary>
    /// The side menu's "Save a picture": a picture of the model from the current view, a turntable (a
    /// GIF of it turning once round from the current view, walking while the walk preview plays) or a
    /// sheet of its six views, each into the gallery's album. The message after it says where the
    /// file is, or why it could not be written.
    /// </summary>
    public sealed class PictureChoiceCanvas : ShellElement
    {
        public const string PictureFileName = "Skin picture", TurntableFileName = "Skin turntable", SheetFileName = "Skin views";

        /// <summary>The side of each view of a sheet saved here.</summary>
        public const int SheetSize = 512;

        /// <summary>A turntable is being written: a second one waits for it.</summary>
        public bool writing { get; private set; }

        public void Open() => gameObject.SetActive(true);

        private void Close()
        {
            scene.controller.sound.PlayClickSound();
            gameObject.SetActive(false);
        }

        public void ClickCancel() => Close();

        public void ClickPicture()
        {
            Close();
            var c = scene.controller;
            var picture = ModelPicture.Render(c.modelLook, Camera, scene.view.character, ModelPicture.DefaultSize, c.camera.Yaw, c.camera.Pitch);
            Save(picture, PictureFileName, "Picture saved", "picture");
        }

        public void ClickSheet()
        {
            Close();
            var sheet = ViewSheet.Render(scene.controller.modelLook, Camera, scene.view.character, SheetSize);
            Save(sheet, SheetFileName, "Views saved", "sheet of views");
        }

        /// <summary>
        /// Draws the frames now, then has them written as a GIF off the main thread while the waiting
        /// dialog is up, and puts the GIF in the album.
        /// </summary>
        public void ClickTurntable()
        {
            Close();
            var v = scene.view;
            const string name = TurntableFileName + ".gif";
            if (writing)
            {
                v.waitingCanvas.ShowCustomInformation(WaitingTitle, "The turntable before it is still being written; try again once it is saved.");
                return;
            }
            var encoder = world.Services.Require<IAnimationEncoder>();
            if (encoder.Unavailable() is { } missing)
            {
                Show(Turntable.CannotWrite(name, missing));
                return;
            }
            var c = scene.controller;
            var shot = new TurntableShot(Turntable.DefaultFrames, Turntable.DefaultSize, c.camera.Yaw, c.camera.Pitch, c.pose.walking, AnimationFormat.Gif);
            var turn = Turntable.Draw(c.modelLook, Camera, v.character, c.pose, shot, out var failure);
            if (turn == null)
            {
                Show(Turntable.CannotWrite(name, failure!));
                return;
            }
            writing = true;
            v.waitingCanvas.ShowCustomInformation(WaitingTitle, "The model's turn is being written as a GIF . . .");
            world.StartRoutine(() => Write(turn, encoder));
        }

        private const string WaitingTitle = "Saving the Turntable";

        private async Task Write(Turntable turn, IAnimationEncoder encoder)
        {
            string? saved = null, why;
            try
            {
                string file = System.IO.Path.Combine(turn.folder, "turntable.gif");
                why = await Task.Run(() => turn.Encode(encoder, file));
                if (why == null) saved = world.Services.Require<IGallery>().SaveFileToGallery(file, Character.GalleryAlbum, TurntableFileName, ".gif", out why);
            }
            finally
            {
                turn.Dispose();
                writing = false;
            }
            scene.view.waitingCanvas.Hide();
            if (saved == null) Show(Turntable.CannotWrite(TurntableFileName + ".gif", why!));
            else Saved(saved, "Turntable saved", "turntable");
        }

        private Camera? Camera => scene.view.camera.gameObject.GetComponent<Camera>();

        /// <summary>A picture into the album, and the message that says where it is, or why it is not.</summary>
        private void Save(Texture2D? picture, string fileName, string title, string what)
        {
            var v = scene.view;
            if (picture == null)
            {
                v.errorCanvas.ShowCantSaveFileError(fileName + ".png", Turntable.NoPictures);
                return;
            }
            var saved = world.Services.Require<IGallery>().SaveImageToGallery(picture, Character.GalleryAlbum, fileName, out var failure);
            if (saved == null) v.errorCanvas.ShowCantSaveFileError(fileName + ".png", failure!);
            else Saved(saved, title, what);
        }

        private void Saved(string path, string title, string what) =>
            scene.view.infoCanvas.Show(title, $"The {what} of your skin is {System.IO.Path.GetFileName(path)} in {System.IO.Path.GetDirectoryName(path)}.");

        private void Show((string title, string text) message) => scene.view.errorCanvas.ShowCustomError(message.title, message.text);
    }
}
