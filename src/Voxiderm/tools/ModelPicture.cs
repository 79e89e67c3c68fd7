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
            var rotation = Rotation(yaw, pitch);
            var toLocal = Quaternion.Inverse(rotation);
            var centre = character.transform.Position;
            var points = ShownCells(character).Select(p => Vector3.Transform(p - centre, toLocal)).ToList();
            if (points.Count == 0) points.Add(Vector3.Zero);
            // Shifted sideways to the middle of the outline, then back until the widest point fits.
            float midX = (points.Min(p => p.X) + points.Max(p => p.X)) / 2, midY = (points.Min(p => p.Y) + points.Max(p => p.Y)) / 2;
            float distance = Distance(points, midX, midY, fieldOfView);
            var position = centre + Vector3.Transform(new Vector3(midX, midY, -distance), rotation);
            return new CameraView(position, rotation, fieldOfView, 0.1f, 1000f);
        }

        /// <summary>
        /// The views of a turn: each of <paramref name="views"/> (a yaw and pitch, and the centres of the
        /// cells shown then, which a walk moves) looked at from one distance about one centre, the middle
        /// of every cell of every view, near enough for the widest of them to fit with the margin of
        /// <see cref="Fill"/>. So the model keeps its size and place from frame to frame, turning about its middle.
        /// </summary>
        public static CameraView[] FrameTurn(IReadOnlyList<(float yaw, float pitch, IReadOnlyList<Vector3> cells)> views, float fieldOfView)
        {
            var all = views.SelectMany(v => v.cells).DefaultIfEmpty(Vector3.Zero).ToList();
            var centre = (new Vector3(all.Min(p => p.X), all.Min(p => p.Y), all.Min(p => p.Z)) + new Vector3(all.Max(p => p.X), all.Max(p => p.Y), all.Max(p => p.Z))) / 2;
            float distance = 0;
            foreach (var (yaw, pitch, cells) in views)
            {
                var toLocal = Quaternion.Inverse(Rotation(yaw, pitch));
                var local = cells.Select(p => Vector3.Transform(p - centre, toLocal)).DefaultIfEmpty(Vector3.Zero).ToList();
                distance = Math.Max(distance, Distance(local, 0, 0, fieldOfView));
            }
            return views.Select(v =>
            {
                var rotation = Rotation(v.yaw, v.pitch);
                return new CameraView(centre + Vector3.Transform(new Vector3(0, 0, -distance), rotation), rotation, fieldOfView, 0.1f, 1000f);
            }).ToArray();
        }

        /// <summary>Where the cells shown are now, in the world.</summary>
        public static List<Vector3> ShownCells(Character character) =>
            character.gameObject.GetComponentsInChildren<Pixel>().Where(p => p.a > 0).Select(p => p.transform.Position).ToList();

        private static Quaternion Rotation(float yaw, float pitch) => Transform.FromEuler(new Vector3(pitch, yaw, 0));

        /// <summary>How far back from the points (in the view's own axes) the view must be to hold them all about (midX, midY).</summary>
        private static float Distance(IEnumerable<Vector3> points, float midX, float midY, float fieldOfView)
        {
            float reach = MathF.Tan(fieldOfView * MathF.PI / 360f) * Fill;
            return points.Max(p => Math.Max(MathF.Abs(p.X - midX), MathF.Abs(p.Y - midY)) / reach - p.Z);
        }

        /// <summary>
        /// Draws the picture off the window, <paramref name="size"/> texels a side. Null when the
        /// renderer keeps no pixels.
        /// </summary>
        public static Texture2D? Render(ModelLookController look, Camera? camera, Character character, int size, float yaw, float pitch) =>
            Render(look, character, size, Frame(character, yaw, pitch, FieldOfView(camera)));

        /// <summary>The field of view pictures are drawn with: the camera's.</summary>
        public static float FieldOfView(Camera? camera) => camera?.fieldOfView ?? 60f;

        /// <summary>Draws the picture off the window from <paramref name="view"/>, shaded as the game shows the model. Null when the renderer keeps no pixels.</summary>
        public static Texture2D? Render(ModelLookController look, Character character, int size, CameraView view)
        {
            var renderer = character.world.Host.Renderer;
            if (renderer == null) return null;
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
