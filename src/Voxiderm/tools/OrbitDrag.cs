namespace Main.Controller
{
    /// <summary>
    /// Dragging with the right button turns the view in every mode, as 3D programs do; the left
    /// button keeps its tool. A drag counts from a press away from the controls while no blocking
    /// panel is open.
    /// </summary>
    public sealed class OrbitDrag : SceneElement
    {
        public const int Button = 1;

        private bool dragging;

        /// <summary>True while a right-button drag is turning the view.</summary>
        public bool isDragging => dragging;

        // In the late step, with the orbit camera's own drag, so both see this frame's updates.
        protected override void LateUpdate()
        {
            var input = Input;
            var root = scene.controller;
            if (input.GetMouseButtonDown(Button))
                dragging = !world.UI.IsPointerOverUI(input.mousePosition) && root.AllowAction();
            if (!input.GetMouseButton(Button) || !root.AllowAction())
            {
                dragging = false;
                return;
            }
            if (!dragging) return;
            var camera = root.camera;
            // In orbit mode a drag with both buttons turns the view once, not twice.
            if (camera.gameObject.activeSelf && input.GetMouseButton(0)) return;
            camera.OrbitByPointer();
        }
    }
}
