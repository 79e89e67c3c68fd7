namespace Main.Controller
{
    /// <summary>Opens and closes the body-part viewer.</summary>
    public sealed class BodyPartsController : SceneElement
    {
        public void OpenBodyPartsViewer()
        {
            var viewer = scene.view.bodyPartsViewer;
            viewer.gameObject.SetActive(true);
            viewer.Refresh();
        }

        public void CloseBodyPartsViewer() => scene.view.bodyPartsViewer.gameObject.SetActive(false);
    }
}
