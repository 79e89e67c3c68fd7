using System.Numerics;
using Main.Model;
using Voxiderm.Engine;

namespace Main.Controller
{
    /// <summary>Keeps the main camera at <see cref="distance"/> from the character, looking at it.</summary>
    public sealed class CameraController : SceneElement
    {
        public float distance = 10f;
        public float xSpeed = 80f;
        public float ySpeed = 200f;
        public float yMinLimit = -90f;
        public float yMaxLimit = 90f;
        public float distanceMin = 0.5f;
        public float distanceMax = 15f;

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

        private void InitData()
        {
            var s = scene;
            mainCamera = s.view.camera;
            character = s.view.character;
            root = s.controller;
            var angles = mainCamera.EulerAngles;
            x = angles.Y;
            y = angles.X;
        }

        /// <summary>Rotation from pitch <c>y</c> and yaw <c>x</c>; the camera stands <see cref="distance"/> behind the centre.</summary>
        private void UpdateCamera()
        {
            var rotation = Transform.FromEuler(new Vector3(y, x, 0));
            var position = character.transform.Position + Vector3.Transform(new Vector3(0, 0, -distance), rotation);
            mainCamera.Rotation = rotation;
            mainCamera.Position = position;
        }
    }
}
