using Voxiderm.Engine;

namespace Main.Controller
{
    /// <summary>Opens and closes the new-skin dialog for the toolbar and the catalogue.</summary>
    public sealed class NewCharacterController : SceneElement
    {
        /// <summary>The new-skin dialog's object, assigned in the scene.</summary>
        public SceneObject dialog = null!;

        public void OpenNewCharacterView() => dialog.SetActive(true);
        public void CloseNewCharacterView() => dialog.SetActive(false);
    }
}
