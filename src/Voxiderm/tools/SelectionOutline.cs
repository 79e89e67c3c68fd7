using System.Numerics;
using Main.Model;
using Main.View;
using Voxiderm.Engine;

namespace Voxiderm.Tools
{
    /// <summary>
    /// The moving dashes round a selection, the same on the sheet and on the model: light and dark
    /// dashes half a texel long, running round the outline (clockwise as the sheet shows it), a
    /// quarter texel a step, <see cref="StepsPerSecond"/> steps a second.
    /// </summary>
    /// <remarks>
    /// The only place the outline's animation is timed: while <see cref="Animating"/> holds, the
    /// outline on the model asks the frame loop, which sleeps while nothing moves, to wake at each step.
    /// </remarks>
    public static class SelectionDashes
    {
        public const int StepsPerSecond = 8;
        public static readonly Color Light = Color.White, Dark = new(0.1f, 0.1f, 0.12f, 1);

        /// <summary>The step of the dashes at <paramref name="seconds"/> of unscaled time (an open ad's card holds the scaled clock).</summary>
        public static int Phase(float seconds) => (int)(seconds * StepsPerSecond) & 3;

        /// <summary>Whether the outline moves now, so that frames are needed: while a selection is shown.</summary>
        public static bool Animating(Selection selection) => selection.area != null;

        /// <summary>When the dashes take their next step, in unscaled seconds after <paramref name="seconds"/>: the frame loop wakes then.</summary>
        public static float NextStep(float seconds) => (MathF.Floor(seconds * StepsPerSecond) + 1) / StepsPerSecond;

        /// <summary>Whether the quarter texel numbered <paramref name="quarter"/> along the outline is light at step <paramref name="phase"/>.</summary>
        public static bool IsLight(int quarter, int phase) => ((quarter - phase) & 3) < 2;

        /// <summary>One edge of a texel on the outline, the selected texel on its right as it runs (clockwise).</summary>
        public enum Side { Top, Right, Bottom, Left }

        /// <summary>
        /// The edges of the outline: where a texel of <paramref name="inside"/> meets one that is not
        /// (<paramref name="joins"/> says whether two texels side by side join: on the model, those of
        /// one face only). Each as the texel and its side.
        /// </summary>
        public static void Edges(SelectionArea inside, Func<int, int, int, int, bool> joins, List<(Texel texel, Side side)> into)
        {
            foreach (var t in inside.Texels())
            {
                if (!Joined(t.x, t.y + 1)) into.Add((t, Side.Top));
                if (!Joined(t.x + 1, t.y)) into.Add((t, Side.Right));
                if (!Joined(t.x, t.y - 1)) into.Add((t, Side.Bottom));
                if (!Joined(t.x - 1, t.y)) into.Add((t, Side.Left));

                bool Joined(int x, int y) => inside.Contains(x, y) && joins(t.x, t.y, x, y);
            }
        }

        /// <summary>
        /// Where the edge runs, in texel units from the texel's lower-left corner (y up): its start,
        /// its direction, and the number of its first quarter along the outline.
        /// </summary>
        public static (Vector2 start, Vector2 along, int firstQuarter) Run(Texel t, Side side) => side switch
        {
            Side.Top => (new(0, 1), Vector2.UnitX, 4 * t.x),
            Side.Right => (new(1, 1), -Vector2.UnitY, -4 * (t.y + 1)),
            Side.Bottom => (new(1, 0), -Vector2.UnitX, -4 * (t.x + 1)),
            _ => (new(0, 0), Vector2.UnitY, 4 * t.y),
        };

        /// <summary>
        /// Draws the outline of <paramref name="area"/> on the sheet's picture drawn at <paramref name="picture"/>,
        /// within <paramref name="shown"/>: each edge a dark line <paramref name="thickness"/> wide with its light dashes over it.
        /// </summary>
        public static void DrawOnSheet(IRenderer r, RectF picture, RectF shown, SelectionArea area, int phase, float thickness, List<(Texel, Side)> edges)
        {
            edges.Clear();
            Edges(area, static (_, _, _, _) => true, edges);
            float k = picture.width / SkinCells.Size, kh = picture.height / SkinCells.Size;
            // Texel units (y up, from the picture's lower-left corner) to the screen.
            Vector2 Screen(Vector2 p) => new(picture.x + p.X * k, picture.y + (SkinCells.Size - p.Y) * kh);
            void Line(Vector2 a, Vector2 b, Color c)
            {
                var sa = Screen(a);
                var sb = Screen(b);
                var box = new RectF(Math.Min(sa.X, sb.X) - thickness / 2, Math.Min(sa.Y, sb.Y) - thickness / 2,
                    Math.Abs(sb.X - sa.X) + thickness, Math.Abs(sb.Y - sa.Y) + thickness).Intersect(shown);
                if (box.width > 0 && box.height > 0) r.FillRect(box, c);
            }
            foreach (var (t, side) in edges)
            {
                var (start, along, first) = Run(t, side);
                var corner = new Vector2(t.x, t.y) + start;
                Line(corner, corner + along, Dark);
                for (int q = 0; q < 4; q += 2)
                {
                    // Two quarters make a dash; where the pattern splits it, each half is drawn alone.
                    bool a = IsLight(first + q, phase), b = IsLight(first + q + 1, phase);
                    if (a && b) Line(corner + along * (q / 4f), corner + along * ((q + 2) / 4f), Light);
                    else if (a) Line(corner + along * (q / 4f), corner + along * ((q + 1) / 4f), Light);
                    else if (b) Line(corner + along * ((q + 1) / 4f), corner + along * ((q + 2) / 4f), Light);
                }
            }
        }
    }

    /// <summary>
    /// The selection's moving dashed outline on the model: along the edges of the selected cells of
    /// each face shown, where a selected cell meets one that is not or the face's rim, a hair above
    /// the cells (clear of the clothing, when it is shown, on the inner layer). One mesh in world
    /// space, made again only when the selection, the step of the dashes or a face's place changed.
    /// </summary>
    // After the camera, the pose and the walk have placed everything for this frame.
    [ExecutionOrder(100)]
    public sealed class SelectionOutline : SceneElement
    {
        private const float Width = 0.035f, Lift = 0.012f, LiftOverClothing = 0.12f;

        /// <summary>The selection and the skin's model, assigned in the scene.</summary>
        public Selection selection = null!;
        public Character character = null!;
        public ClothingController clothing = null!;

        private MeshRenderer outline = null!;
        private int builtVersion = -1, builtPhase = -1;
        private bool builtOverClothing;
        private readonly List<(BodyPart face, Matrix4x4 placed)> faces = new();
        private readonly List<(Texel, SelectionDashes.Side)> edges = new();

        /// <summary>How many texel edges the outline on the model runs along now.</summary>
        public int EdgeCount { get; private set; }

        protected override void Awake()
        {
            outline = GetComponent<MeshRenderer>()!;
            outline.enabled = false;
        }

        protected override void LateUpdate()
        {
            if (!SelectionDashes.Animating(selection) || selection.area is not { } area)
            {
                if (outline.enabled) Hide();
                return;
            }
            int phase = SelectionDashes.Phase(Time.unscaledTime);
            // The loop that sleeps while nothing moves draws the outline's next step at its time.
            world.Pacing.WakeAt(SelectionDashes.NextStep(Time.unscaledTime));
            bool overClothing = clothing.ClothingOn;
            if (builtVersion == selection.version && builtPhase == phase && builtOverClothing == overClothing && !FacesMoved()) return;
            Build(area, phase, overClothing);
        }

        private bool FacesMoved()
        {
            foreach (var (face, placed) in faces)
                if (face.transform.LocalToWorldMatrix != placed) return true;
            return false;
        }

        private void Hide()
        {
            outline.enabled = false;
            outline.sharedMesh?.Destroy();
            outline.sharedMesh = null;
            builtVersion = -1;
            faces.Clear();
            EdgeCount = 0;
        }

        private void Build(SelectionArea area, int phase, bool overClothing)
        {
            (builtVersion, builtPhase, builtOverClothing) = (selection.version, phase, overClothing);
            var cells = character.cells;
            faces.Clear();
            var verts = new List<Vector3>();
            var cols = new List<Color>();
            var tris = new List<int>();
            edges.Clear();
            // Two texels side by side join on the model only on one face.
            SelectionDashes.Edges(area, (ax, ay, bx, by) => cells.FaceAt(ax, ay) == cells.FaceAt(bx, by), edges);
            int count = 0;
            BodyPart? face = null;
            Matrix4x4 m = default;
            Vector3 normal = default;
            bool shown = false;
            foreach (var (t, side) in edges)
            {
                var at = cells.FaceAt(t.x, t.y);
                if (at == null) continue;
                if (at != face)
                {
                    face = at;
                    shown = face.gameObject.activeInHierarchy && face.HasPixelsData();
                    if (!shown) continue;
                    m = face.transform.LocalToWorldMatrix;
                    if (!faces.Exists(f => f.face == face)) faces.Add((face, m));
                    normal = Outward(face, m) * (overClothing && !face.isClothing ? LiftOverClothing : Lift);
                }
                if (!shown) continue;
                count++;
                var (start, along, first) = SelectionDashes.Run(t, side);
                // Face space: cell (i, j) is centred at (i, j) cell spacings from the face's origin.
                var corner = new Vector2(t.x - face.skinX - 0.5f, t.y - face.skinY - 0.5f) + start;
                var across = new Vector2(-along.Y, along.X) * (Width / BodyPart.CellSpacing / 2);
                for (int q = 0; q < 4; q++)
                {
                    var a = corner + along * (q / 4f);
                    var b = corner + along * ((q + 1) / 4f);
                    Quad(a - across, b - across, b + across, a + across, SelectionDashes.IsLight(first + q, phase) ? SelectionDashes.Light : SelectionDashes.Dark);
                }
            }
            EdgeCount = count;
            var old = outline.sharedMesh;
            outline.sharedMesh = count > 0 ? new Mesh { vertices = verts.ToArray(), colors = cols.ToArray(), triangles = tris.ToArray() } : null;
            old?.Destroy();
            if (outline.enabled != count > 0) outline.enabled = count > 0;

            void Quad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color c)
            {
                int b = verts.Count;
                foreach (var p in new[] { p0, p1, p2, p3 })
                {
                    verts.Add(Vector3.Transform(new Vector3(p.X * BodyPart.CellSpacing, p.Y * BodyPart.CellSpacing, 0), m) + normal);
                    cols.Add(c);
                }
                // Both windings: seen from either side.
                tris.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3, b, b + 2, b + 1, b, b + 3, b + 2 });
            }
        }

        /// <summary>The unit normal of a face out of its box, in world space.</summary>
        public static Vector3 Outward(BodyPart face) => Outward(face, face.transform.LocalToWorldMatrix);

        private static Vector3 Outward(BodyPart face, Matrix4x4 m)
        {
            var n = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, m));
            var box = face.transform.parent?.Position ?? Vector3.Zero;
            return Vector3.Dot(n, face.transform.Position - box) < 0 ? -n : n;
        }
    }
}
