using System.Numerics;
using Main.Model;
using Voxiderm.Authoring;
using Voxiderm.Engine;

namespace Voxiderm.Tools
{
    /// <summary>
    /// The model's limbs away from standing, to paint and to preview: the painting pose spreads the
    /// arms and the legs apart, so that the inner sides of the limbs and the sides of the body can
    /// be seen and painted; the walk swings them, arms against legs, as the character walks, until
    /// it is switched off or a stroke starts (the limbs then stand, or keep the painting pose).
    /// Only the limbs' joints turn: every cell keeps its texel, so picking, the tools, mirroring,
    /// the texture view and every file work as they do standing.
    /// </summary>
    public sealed class PoseController : SceneElement
    {
        /// <summary>How far the painting pose turns each arm and each leg out from the body, in degrees.</summary>
        public const float ArmSpread = 40f, LegSpread = 14f;
        /// <summary>How far the walk swings a limb forward and back, in degrees, and the seconds of one step and back.</summary>
        public const float Swing = 32f, StepSeconds = 1f;

        private enum Limb { RightArm, LeftArm, RightLeg, LeftLeg }

        private (Transform joint, Limb limb)[] joints = Array.Empty<(Transform, Limb)>();
        private float walkTime;

        /// <summary>Whether the arms and legs are spread for painting.</summary>
        public bool painting { get; private set; }

        /// <summary>Whether the walk is playing.</summary>
        public bool walking { get; private set; }

        /// <summary>The parts that hang from a joint of their own: the arms and the legs.</summary>
        public static bool IsLimb(string part) => part is "rightArm" or "leftArm" or "rightLeg" or "leftLeg";

        /// <summary>The character posed and the path of the strokes that stop the walk, assigned in the scene.</summary>
        public Character character = null!;
        public CellEdits edits = null!;

        protected override void Start()
        {
            var c = character;
            joints = new[]
            {
                (c.rightArm.parent!, Limb.RightArm), (c.rightArmCloth.parent!, Limb.RightArm),
                (c.leftArm.parent!, Limb.LeftArm), (c.leftArmCloth.parent!, Limb.LeftArm),
                (c.rightLeg.parent!, Limb.RightLeg), (c.rightLegCloth.parent!, Limb.RightLeg),
                (c.leftLeg.parent!, Limb.LeftLeg), (c.leftLegCloth.parent!, Limb.LeftLeg),
            };
            // The stroke's press stops the walk before its first cell is picked.
            edits.StrokeStarted += _ => StopWalking();
        }

        /// <summary>The O key: the painting pose on or off.</summary>
        public void TogglePose()
        {
            painting = !painting;
            Apply();
        }

        /// <summary>The W key: the walk from its start, or the limbs back as they were.</summary>
        public void ToggleWalk()
        {
            walking = !walking;
            walkTime = 0;
            Apply();
        }

        private void StopWalking()
        {
            if (!walking) return;
            walking = false;
            Apply();
        }

        protected override void Update()
        {
            if (!walking) return;
            walkTime = (walkTime + Time.deltaTime) % StepSeconds;
            Apply();
            // Held still while an open ad holds the clock.
            if (Time.timeScale > 0) world.Pacing.RequestFrame();
        }

        private void Apply() => Apply(walking ? walkTime / StepSeconds : null);

        /// <summary>The limbs where the walk has them <paramref name="cycle"/> of the way through a step and back (0 to 1), standing when null.</summary>
        private void Apply(float? cycle)
        {
            float swing = cycle is { } c ? Swing * MathF.Sin(2 * MathF.PI * c) : 0;
            foreach (var (joint, limb) in joints) Place(joint, limb, swing);
        }

        /// <summary>
        /// Holds the limbs where the walk has them <paramref name="cycle"/> of the way through one cycle
        /// (0 to 1), in the painting pose or not as it is, whatever the clock says: a turntable's frames
        /// step through the walk by their number. <see cref="Release"/> puts back what was shown.
        /// </summary>
        public void HoldWalkAt(float cycle) => Apply(cycle);

        /// <summary>The limbs back as the pose and the walk have them, after <see cref="HoldWalkAt"/>.</summary>
        public void Release() => Apply();

        /// <summary>
        /// Turns a limb's joint: out from the body about the limb's top corner (an arm's inner one,
        /// so it clears the shoulder; a leg's outer one, so it clears the other leg), then forward
        /// or back about the shoulder or the hip.
        /// </summary>
        private void Place(Transform joint, Limb limb, float swingDegrees)
        {
            bool arm = limb is Limb.RightArm or Limb.LeftArm, right = limb is Limb.RightArm or Limb.RightLeg;
            // The character's right is at -x: turning its right limbs out is turning them clockwise as seen from the front.
            float side = right ? -1 : 1;
            var spread = painting ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Radians(side * (arm ? ArmSpread : LegSpread))) : Quaternion.Identity;
            var spreadPivot = new Vector3(4 * side, arm ? 6 : -6, 0) * SkinLayout.CellSize;
            // The right arm swings with the left leg; a positive turn about x takes a limb's foot forward (-z).
            var swing = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Radians(arm == right ? swingDegrees : -swingDegrees));
            var swingPivot = new Vector3(0, arm ? 4 : -6, 0) * SkinLayout.CellSize;
            joint.LocalRotation = Quaternion.Concatenate(spread, swing);
            joint.LocalPosition = Vector3.Transform(spreadPivot - Vector3.Transform(spreadPivot, spread) - swingPivot, swing) + swingPivot;
        }

        private static float Radians(float degrees) => degrees * MathF.PI / 180f;
    }
}
