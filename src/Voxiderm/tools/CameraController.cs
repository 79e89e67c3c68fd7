using System.Numerics;
using Main.Model;
using Voxiderm.Engine;

namespace Main.Controller
{
    /// <summary>
    /// Orbits the main camera around the character: dragging turns the view (yaw grows with the
    /// distance), zooming moves the camera one unit at a time, never nearer than
    /// <see cref="NearestDistance"/> (where it would enter the model) nor farther than
    /// <see cref="FarthestDistance"/> (where the model would be lost in the distance). Panning shifts
    /// the camera sideways in its own plane, so an orbit turns the model where it stands on screen;
    /// the distance is measured along the view to the plane through the model's centre, so a shifted
    /// camera is never nearer the model than an unshifted one. The model is framed in the room the
    /// texture view leaves it (<see cref="Room"/>): the camera's view is centred there and fitted to it.
    /// </summary>
    public sealed class CameraController : SceneElement
    {
        public float distance = 10f;
        public float xSpeed = 80f;
        public float ySpeed = 200f;
        public float yMinLimit = -90f;
        public float yMaxLimit = 90f;
        /// <summary>Named by the system, read by nothing: the zoom keeps to <see cref="NearestDistance"/> and <see cref="FarthestDistance"/>.</summary>
        public float distanceMin = 0.5f, distanceMax = 15f;

        /// <summary>The model reaches about 3.8 units from its centre: 5 keeps the camera outside it from every side.</summary>
        public const float NearestDistance = 5f;
        /// <summary>From 30 units the model still fills about a sixth of the window's height.</summary>
        public const float FarthestDistance = 30f;

        /// <summary>The model's cells reach about this far from its centre: the pan keeps the view's centre within it.</summary>
        public const float ModelReach = 4f;

        /// <summary>
        /// The narrowest room (width over height) whose whole height the view spans: a narrower one
        /// (a wide texture view beside a tall window) is framed in a band of it this shape, so the
        /// model there is drawn smaller and keeps clear of its sides as it turns.
        /// </summary>
        public const float NarrowestFrame = 0.75f;

        private float startX, startY, startDistance;
        /// <summary>The camera's shift along its own right and up directions, in world units.</summary>
        private Vector2 pan;
        private bool started;
        // Whether the angles were read from the camera yet (at the first frame, or at the first zoom or move before it).
        private bool dataRead;

        private bool justTouched = true;
        private float x;
        private float y;
        /// <summary>The camera moved, the character it looks at and the gate of the tools, assigned in the scene.</summary>
        public Transform mainCamera = null!;
        public Character character = null!;
        public ToolGate gate = null!;
        /// <summary>The texture view, whose panel the model is framed beside; assigned in the scene.</summary>
        public TextureViewController? textureView;

        public float Yaw => x;
        public float Pitch => y;
        public Vector2 Pan => pan;

        protected override void Start()
        {
            InitData();
            UpdateCamera();
        }

        // Placing the camera in the late step means it sees every change made in this frame's updates.
        protected override void LateUpdate()
        {
            if (character != null && !character.isDestroyed) PerformRotate();
        }

        /// <summary>
        /// How far the panels docked left of the model reach, in pixels from the window's left edge (the
        /// palette beside the tools), assigned in the scene; the texture view on its right is asked itself.
        /// </summary>
        public Func<float> panelsLeft = () => 0;

        /// <summary>Where the panel docked right of the model begins (the layers panel, beside the texture view), in pixels; null for none. Assigned in the scene.</summary>
        public Func<float?> panelsRight = () => null;

        /// <summary>
        /// The part of the window the model is shown in, in screen pixels: the whole window, less the
        /// panels docked beside it (the texture view, the layers panel, the palette) while they are shown.
        /// </summary>
        public RectF Room
        {
            get
            {
                float w = Math.Max(1, world.Host.ScreenWidth), h = Math.Max(1, world.Host.ScreenHeight);
                float right = textureView?.dockedLeft is { } x ? Math.Clamp(x, 1, w) : w;
                if (panelsRight() is { } r) right = Math.Clamp(Math.Min(right, r), 1, w);
                float left = Math.Clamp(panelsLeft(), 0, right - 1);
                return new RectF(left, 0, right - left, h);
            }
        }

        /// <summary>The part of <see cref="Room"/> the camera's field of view spans (see <see cref="NarrowestFrame"/>), centred in it.</summary>
        public RectF Frame
        {
            get
            {
                var room = Room;
                float h = Math.Min(room.height, room.width / NarrowestFrame);
                return new RectF(room.x, room.center.Y - h / 2, room.width, h);
            }
        }

        /// <summary>One step nearer, toward the middle of the model's room.</summary>
        public void ZoomIn() => Zoom(-1);

        /// <summary>One step farther, from the middle of the model's room.</summary>
        public void ZoomOut() => Zoom(1);

        private void Zoom(float steps)
        {
            distance = Math.Clamp(distance + steps, NearestDistance, FarthestDistance);
            UpdateCamera();
        }

        /// <summary>
        /// Zooms by <paramref name="steps"/> (positive: nearer) keeping what is under
        /// <paramref name="screenPoint"/> under it: the camera moves along the ray through that point,
        /// so every point on the ray, a cell of the model among them, stays where it was on screen.
        /// </summary>
        public void ZoomAt(Vector2 screenPoint, float steps)
        {
            if (!dataRead) InitData();
            float target = Math.Clamp(distance - steps, NearestDistance, FarthestDistance);
            var ray = mainCamera.gameObject.GetComponent<Camera>()!.ScreenPointToRay(screenPoint);
            float along = Vector3.Dot(ray.direction, mainCamera.Forward);
            if (target == distance || along <= 0.01f) return;
            var move = ray.direction * ((distance - target) / along);
            distance = target;
            pan += new Vector2(Vector3.Dot(move, mainCamera.Right), Vector3.Dot(move, mainCamera.Up));
            UpdateCamera();
        }

        /// <summary>
        /// Moves the view with the pointer's movement of <paramref name="pixels"/> (down is positive):
        /// the plane through the model's centre follows the pointer, as a sheet dragged by hand does.
        /// </summary>
        public void PanByPixels(Vector2 pixels)
        {
            if (!dataRead) InitData();
            float perPixel = 2f * distance * TanHalfFieldOfView / Frame.height;
            pan += new Vector2(-pixels.X, pixels.Y) * perPixel;
            UpdateCamera();
        }

        /// <summary>Back to the view the editor starts with: its angles, its distance and no pan.</summary>
        public void ResetView()
        {
            if (!dataRead) InitData();
            x = startX;
            y = startY;
            distance = startDistance;
            pan = Vector2.Zero;
            UpdateCamera();
        }

        /// <summary>Looks from <paramref name="yaw"/> and <paramref name="pitch"/> (degrees), keeping the zoom and the pan.</summary>
        public void SetView(float yaw, float pitch)
        {
            if (!dataRead) InitData();
            x = yaw;
            y = Math.Clamp(pitch, yMinLimit, yMaxLimit);
            UpdateCamera();
        }

        /// <summary>
        /// The views from the keyboard and the house button's menu, as yaw and pitch: the right side
        /// is the model's own right, the side its right arm is on.
        /// </summary>
        public static readonly IReadOnlyList<(Command command, float yaw, float pitch)> Views = new[]
        {
            (CommandTable.ViewFront, 0f, 0f),
            (CommandTable.ViewBack, 180f, 0f),
            (CommandTable.ViewRight, 90f, 0f),
            (CommandTable.ViewLeft, -90f, 0f),
            (CommandTable.ViewTop, 0f, 90f),
            (CommandTable.ViewBottom, 0f, -90f),
        };

        private float TanHalfFieldOfView => MathF.Tan((mainCamera.gameObject.GetComponent<Camera>()?.fieldOfView ?? 60f) * MathF.PI / 360f);

        /// <summary>
        /// Keeps the view's centre on the model, or the model's centre within its room when that
        /// reaches farther: the model can be moved to any edge but never lost.
        /// </summary>
        private void ClampPan()
        {
            float halfHeight = distance * TanHalfFieldOfView;
            var frame = Frame;
            float aspect = frame.width / frame.height;
            float maxX = Math.Max(ModelReach, halfHeight * aspect), maxY = Math.Max(ModelReach, halfHeight);
            pan = new Vector2(Math.Clamp(pan.X, -maxX, maxX), Math.Clamp(pan.Y, -maxY, maxY));
        }

        /// <summary>Turns the view by this frame's pointer movement, as a drag in orbit mode does.</summary>
        public void OrbitByPointer()
        {
            if (!dataRead) InitData();
            UpdateXYVariables();
            UpdateCamera();
        }

        public static float ClampAngle(float angle, float min, float max)
        {
            if (angle < -360f) angle += 360f;
            if (angle > 360f) angle -= 360f;
            return Math.Clamp(angle, min, max);
        }

        private void InitData()
        {
            dataRead = true;
            // Read at every pick and every frame drawn, so both always see the room as it is laid out.
            mainCamera.gameObject.GetComponent<Camera>()!.frame = () => Frame;
            var angles = mainCamera.EulerAngles;
            x = angles.Y;
            y = angles.X;
            if (started) return;
            // The first look at the scene's camera is the view that Home brings back.
            started = true;
            (startX, startY, startDistance) = (x, y, distance);
        }

        private void UpdateCamera()
        {
            // Zoom works in every mode, also before this controller's first frame.
            if (!dataRead) InitData();
            ClampPan();
            var rotation = Transform.FromEuler(new Vector3(y, x, 0));
            var position = character.transform.Position + Vector3.Transform(new Vector3(pan.X, pan.Y, -distance), rotation);
            mainCamera.Rotation = rotation;
            mainCamera.Position = position;
        }

        private void UpdateXYVariables()
        {
            x += Input.GetAxis("Mouse X") * xSpeed * distance * 0.02f;
            y -= Input.GetAxis("Mouse Y") * ySpeed * 0.02f;
            y = ClampAngle(y, yMinLimit, yMaxLimit);
        }

        private void PerformRotate()
        {
            if (world.Host.Platform == RuntimePlatform.Android) RotateOnMobile();
            else RotateOnDesktop();
        }

        // A drag that began on a control never turns the view, unlike the phone's touch, which does:
        // with a mouse it is a press meant for the control.
        private void RotateOnDesktop()
        {
            // A press with Space held moves the view instead (the orbit drag), until its release.
            if (Input.GetMouseButtonDown(0)) handPress = SpaceHand.Held(Input);
            if (Input.GetMouseButton(0) && !handPress && !world.UI.pressOnUI && gate.AllowAction()) OrbitByPointer();
        }

        private bool handPress;

        private void RotateOnMobile()
        {
            if (Input.touchCount < 1 || !gate.AllowAction()) return;
            var touch = Input.GetTouch(0);
            if (touch.phase == TouchPhase.Began)
            {
                justTouched = true;
            }
            else if (touch.phase == TouchPhase.Moved)
            {
                if (justTouched)
                {
                    // The first movement of a touch is dropped, so the view does not jump.
                    justTouched = false;
                }
                else
                {
                    UpdateXYVariables();
                    UpdateCamera();
                }
            }
        }
    }

    /// <summary>Spins its object about the vertical axis at 100 degrees a second.</summary>
    public sealed class Rotate : Component
    {
        private Vector3 angle;

        protected override void Start() => angle = transform.EulerAngles;

        protected override void Update()
        {
            angle.Y += 100f * Time.deltaTime;
            transform.EulerAngles = angle;
            world.Pacing.RequestFrame();
        }
    }
}
