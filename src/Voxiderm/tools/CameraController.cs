using System.Numerics;
using Main.Model;
using Voxiderm.Engine;

namespace Main.Controller
{
    /// <summary>
    /// Orbits the main camera around the character: dragging turns the view (yaw grows with the
    /// distance), zooming moves the camera along its viewing direction one unit at a time, never
    /// nearer than <see cref="NearestDistance"/> (where it would enter the model) nor farther than
    /// <see cref="FarthestDistance"/> (where the model would be lost in the distance).
    /// </summary>
    public sealed class CameraController : SceneElement
    {
        public float distance = 10f;
        public float xSpeed = 80f;
        public float ySpeed = 200f;
        public float yMinLimit = -90f;
        public float yMaxLimit = 90f;
        public float distanceMin = 0.5f;
        public float distanceMax = 15f;

        /// <summary>The model reaches about 3.8 units from its centre: 5 keeps the camera outside it from every side.</summary>
        public const float NearestDistance = 5f;
        /// <summary>From 30 units the model still fills about a sixth of the window's height.</summary>
        public const float FarthestDistance = 30f;

        private float startX, startY, startDistance;
        private bool started;

        private bool justTouched = true;
        private float x;
        private float y;
        private Transform mainCamera = null!;
        private Character character = null!;
        private RootController root = null!;

        public float Yaw => x;
        public float Pitch => y;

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

        public void ZoomIn()
        {
            distance = Math.Max(distance - 1, NearestDistance);
            UpdateCamera();
        }

        public void ZoomOut()
        {
            distance = Math.Min(distance + 1, FarthestDistance);
            UpdateCamera();
        }

        /// <summary>Back to the view the editor starts with: its angles and its distance.</summary>
        public void ResetView()
        {
            if (mainCamera == null) InitData();
            x = startX;
            y = startY;
            distance = startDistance;
            UpdateCamera();
        }

        /// <summary>Turns the view by this frame's pointer movement, as a drag in orbit mode does.</summary>
        public void OrbitByPointer()
        {
            if (mainCamera == null) InitData();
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
            var s = scene;
            mainCamera = s.view.camera;
            character = s.view.character;
            root = s.controller;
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
            if (mainCamera == null) InitData();
            var rotation = Transform.FromEuler(new Vector3(y, x, 0));
            var position = character.transform.Position + Vector3.Transform(new Vector3(0, 0, -distance), rotation);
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

        private void RotateOnDesktop()
        {
            if (Input.GetMouseButton(0) && root.AllowAction()) OrbitByPointer();
        }

        private void RotateOnMobile()
        {
            if (Input.touchCount < 1 || !root.AllowAction()) return;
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
        }
    }
}
