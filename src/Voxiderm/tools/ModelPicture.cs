using System.Numerics;
using Main.Model;
using Voxiderm.Engine;

namespace Voxiderm.Tools
{
    /// <summary>
    /// A picture of the model, as people share them: the body parts shown, shaded as the game shows
    /// them, from a given yaw and pitch, framed to fill a square, on a transparent background.
    /// </summary>
    public static class ModelPicture
    {
        public const int DefaultSize = 1024, MinSize = 16, MaxSize = 4096;

        /// <summary>The share of the picture's half-width the model may reach: a margin all round.</summary>
        public const float Fill = 0.9f;

        /// <summary>
        /// The view that looks at the model from <paramref name="yaw"/> and <paramref name="pitch"/>
        /// (degrees, as the orbit camera has them) and holds every cell shown inside a square picture
        /// with the margin of <see cref="Fill"/>, its outline centred.
        /// </summary>
        public static CameraView Frame(Character character, float yaw, float pitch, float fieldOfView)
        {
            var rotation = Transform.FromEuler(new Vector3(pitch, yaw, 0));
            var toLocal = Quaternion.Inverse(rotation);
            var centre = character.transform.Position;
            var points = character.gameObject.GetComponentsInChildren<Pixel>()
                .Where(p => p.a > 0)
                .Select(p => Vector3.Transform(p.transform.Position - centre, toLocal))
                .ToList();
            if (points.Count == 0) points.Add(Vector3.Zero);
            // Shifted sideways to the middle of the outline, then back until the widest point fits.
            float midX = (points.Min(p => p.X) + points.Max(p => p.X)) / 2, midY = (points.Min(p => p.Y) + points.Max(p => p.Y)) / 2;
            float reach = MathF.Tan(fieldOfView * MathF.PI / 360f) * Fill;
            float distance = points.Max(p => Math.Max(MathF.Abs(p.X - midX), MathF.Abs(p.Y - midY)) / reach - p.Z);
            var position = centre + Vector3.Transform(new Vector3(midX, midY, -distance), rotation);
            return new CameraView(position, rotation, fieldOfView, 0.1f, 1000f);
        }

        /// <summary>
        /// Draws the picture off the window, <paramref name="size"/> texels a side. Null when the
        /// renderer keeps no pixels.
        /// </summary>
        public static Texture2D? Render(ModelLookController look, Camera? camera, Character character, int size, float yaw, float pitch)
        {
            var renderer = character.world.Host.Renderer;
            if (renderer == null) return null;
            var view = Frame(character, yaw, pitch, camera?.fieldOfView ?? 60f);
            Texture2D? picture = null;
            look.WithGameLook(() =>
            {
                var batches = character.gameObject.GetComponentsInChildren<MeshBatch>()
                    .Where(b => b.isActiveAndEnabled && b.MemberCount > 0)
                    .Select(b => (b, b.transform.LocalToWorldMatrix))
                    .ToList();
                picture = renderer.RenderPicture(size, size, view, batches);
            });
            return picture;
        }
    }
}
