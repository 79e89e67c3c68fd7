namespace Main.Controller
{
    /// <summary>Opens and closes the body-part viewer.</summary>
    public sealed class BodyPartsController : SceneElement
    {
        /// <summary>The viewer, assigned in the scene.</summary>
        public BodyPartsViewer viewer = null!;

        public void OpenBodyPartsViewer()
        {
            viewer.gameObject.SetActive(true);
            viewer.Refresh();
        }

        public void CloseBodyPartsViewer() => viewer.gameObject.SetActive(false);
    }
}
