namespace Voxiderm.Tools
{
    /// <summary>
    /// Dragging with the right button turns the view in every mode, as 3D programs do; dragging
    /// with the middle button, the right one with Shift held at the press, or the left one with Space
    /// held at the press, moves it. The left button otherwise keeps its tool. A drag counts from a press away from the controls while no blocking
    /// panel is open, and keeps what it does (turn or move) until its button is up.
    /// </summary>
    public sealed class OrbitDrag : SceneElement
    {
        public const int Button = 1, PanButton = 2;

        private enum Drag { None, Orbit, Pan }

        private Drag drag;
        private int dragButton;

        /// <summary>The gate of the tools, the texture view and the orbit camera, assigned in the scene.</summary>
        public ToolGate gate = null!;
        public TextureViewController textureView = null!;
        public CameraController camera = null!;

        /// <summary>True while a right-button drag is turning the view.</summary>
        public bool isDragging => drag == Drag.Orbit;

        /// <summary>True while a middle-button, Shift+right-button or Space+left-button drag is moving the view.</summary>
        public bool isPanning => drag == Drag.Pan;

        // In the late step, with the orbit camera's own drag, so both see this frame's updates.
        protected override void LateUpdate()
        {
            var input = Input;
            if (drag == Drag.None)
            {
                // The left button moves the view too while Space is held at its press.
                bool hand = input.GetMouseButtonDown(0) && SpaceHand.Held(input);
                bool pressed = input.GetMouseButtonDown(PanButton) || input.GetMouseButtonDown(Button) || hand;
                if (!pressed || world.UI.pressOnUI || !gate.AllowAction()) return;
                dragButton = input.GetMouseButtonDown(PanButton) ? PanButton : input.GetMouseButtonDown(Button) ? Button : 0;
                drag = dragButton != Button || input.Shift ? Drag.Pan : Drag.Orbit;
                // Begun on the texture view, a move is the view's own.
                if (drag == Drag.Pan && textureView.Owns(input.mousePosition)) drag = Drag.None;
                return;
            }
            if (!input.GetMouseButton(dragButton) || !gate.AllowAction())
            {
                drag = Drag.None;
                return;
            }
            if (drag == Drag.Pan)
            {
                camera.PanByPixels(input.mouseDelta);
                return;
            }
            // In orbit mode a drag with both buttons turns the view once, not twice.
            if (camera.gameObject.activeSelf && input.GetMouseButton(0)) return;
            camera.OrbitByPointer();
        }
    }
}
