using System.Globalization;
using System.Numerics;
using Main.Controller;
using Main.Model;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Main.View
{
    /// <summary>
    /// The skin as a flat 64x64 picture: checks behind see-through texels of the faces, a dark
    /// ground where no face lies, every face outlined (inner and clothing layer in two colours),
    /// and a frame around what the pointer points at, on this picture or on the model. It reads
    /// the cells, clothing included whether or not the model shows it, and takes no pointer hits
    /// of its own: the tools paint on it through <see cref="TextureViewPicker"/>.
    /// </summary>
    /// <remarks>
    /// The texels, their checks, the ground and the outlines are put together here into one picture
    /// of <see cref="PixelsPerTexel"/> pixels a texel side (one pixel a pixel of the window at the
    /// reference size), which a frame draws as one quad. Only the blocks of the texels the cells
    /// announce as changed are read and put together again, and only in frames after such a change;
    /// then the picture goes to the screen again. On a software renderer each layer drawn over the whole picture, or the outlines
    /// drawn as some seventy thin rectangles, would cost about as much as the rest of the panel.
    /// </remarks>
    public sealed class TextureViewImage : Graphic
    {
        public static readonly Color32 Ground = new(0x1A, 0x1C, 0x21, 255);
        public static readonly Color32 CheckLight = new(0x55, 0x5B, 0x66, 255), CheckDark = new(0x40, 0x45, 0x4E, 255);
        public static readonly Color InnerLine = new(1, 1, 1, 0.45f), ClothingLine = Color.FromBytes(0x3B, 0x99, 0xD8);
        private static readonly Color FrameLight = Color.White, FrameDark = new(0.1f, 0.1f, 0.12f, 1);

        public const int PixelsPerTexel = 6;
        private const int Size = SkinCells.Size, Side = Size * PixelsPerTexel, Check = PixelsPerTexel / 2;
        /// <summary>More changed texels than this are sent as one copy of the whole picture.</summary>
        private const int BlockWrites = 128;

        public Character character = null!;
        public CellHighlight highlight = null!;
        public RootController root = null!;

        /// <summary>What is drawn: texel (x, y) is the block of pixels from (x, y) × <see cref="PixelsPerTexel"/>.</summary>
        public Texture2D picture { get; } = new(Side, Side);
        private readonly Color32[] texels = new Color32[Size * Size], read = new Color32[Size * Size];
        /// <summary>The ground and checks under the texels, and the outline colour of each pixel (alpha 0: none).</summary>
        private readonly Color32[] under = new Color32[Side * Side], lines = new Color32[Side * Side], composed = new Color32[Side * Side];
        private readonly List<int> dirty = new();
        // The texels the cells said changed since the last refresh.
        private readonly bool[] pending = new bool[Size * Size];
        private readonly List<int> pendingTexels = new();
        private (int x, int y, int w, int h, bool clothing)[] faces = Array.Empty<(int, int, int, int, bool)>();
        private SkinCells? watched;
        private bool changed = true, wholePicture = true;

        public TextureViewImage() { raycastTarget = false; }

        /// <summary>The face outlines, in texels, as last read from the cells.</summary>
        public IReadOnlyList<(int x, int y, int w, int h, bool clothing)> Outlines => faces;

        /// <summary>The colour shown at texel (x, y), as last read from the cells; transparent where no face lies.</summary>
        public Color32 TexelColour(int x, int y) => texels[x + y * Size];

        protected override void OnEnable() => changed = true;

        protected override void OnDisable() => Watch(null);

        /// <summary>The texels that changed wait for the next refresh; a new layout redraws the whole picture.</summary>
        private void OnCellsChanged(IReadOnlyList<Texel> changedTexels)
        {
            foreach (var t in changedTexels)
            {
                int k = t.x + t.y * Size;
                if (pending[k]) continue;
                pending[k] = true;
                pendingTexels.Add(k);
            }
        }

        private void OnLayoutChanged() => changed = true;

        /// <summary>Follows the character's cells (a new set of cells is picked up on the next refresh).</summary>
        private void Watch(SkinCells? cells)
        {
            if (cells == watched) return;
            if (watched != null)
            {
                watched.Changed -= OnCellsChanged;
                watched.LayoutChanged -= OnLayoutChanged;
            }
            watched = cells;
            if (cells != null)
            {
                cells.Changed += OnCellsChanged;
                cells.LayoutChanged += OnLayoutChanged;
            }
            changed = true;
        }

        /// <summary>
        /// Brings the picture up to date: the texels the cells said changed since the last refresh,
        /// and everything after the view was hidden or the faces' rectangles changed.
        /// </summary>
        public void Refresh()
        {
            Watch(character.cells);
            if (changed) ReadAll();
            else if (pendingTexels.Count > 0) ReadChanged();
            foreach (int k in pendingTexels) pending[k] = false;
            pendingTexels.Clear();
        }

        /// <summary>Every texel read from the cells again, the outlines too.</summary>
        private void ReadAll()
        {
            changed = false;
            RebuildOutlines();
            changed = false;
            Array.Clear(read);
            foreach (var face in watched!.Faces)
                for (int i = 0; i < face.width; i++)
                    for (int j = 0; j < face.height; j++)
                    {
                        int x = face.skinX + i, y = face.skinY + j;
                        if ((uint)x < Size && (uint)y < Size) read[x + y * Size] = face.GetPixelColor(i, j).ToColor32();
                    }
            dirty.Clear();
            for (int t = 0; t < texels.Length; t++)
                if (wholePicture || read[t] != texels[t])
                {
                    texels[t] = read[t];
                    dirty.Add(t);
                    Compose(t);
                }
            Send();
        }

        /// <summary>Only the texels said to have changed read from the cells.</summary>
        private void ReadChanged()
        {
            dirty.Clear();
            foreach (int t in pendingTexels)
            {
                var c = watched!.Get(t % Size, t / Size).ToColor32();
                if (c == texels[t]) continue;
                texels[t] = c;
                dirty.Add(t);
                Compose(t);
            }
            Send();
        }

        /// <summary>The blocks of the texels that changed (or the whole picture) to the texture.</summary>
        private void Send()
        {
            if (wholePicture || dirty.Count > BlockWrites) picture.SetPixels32(composed);
            else
                foreach (int t in dirty)
                    for (int j = 0; j < PixelsPerTexel; j++)
                        for (int i = 0; i < PixelsPerTexel; i++)
                        {
                            int px = t % Size * PixelsPerTexel + i, py = t / Size * PixelsPerTexel + j;
                            picture.SetPixel32(px, py, composed[px + py * Side]);
                        }
            wholePicture = false;
        }

        /// <summary>Puts texel <paramref name="t"/>'s block together: its colour over the ground or checks, the outline over that.</summary>
        private void Compose(int t)
        {
            var c = texels[t];
            for (int j = 0; j < PixelsPerTexel; j++)
                for (int i = 0; i < PixelsPerTexel; i++)
                {
                    int p = t % Size * PixelsPerTexel + i + (t / Size * PixelsPerTexel + j) * Side;
                    composed[p] = Over(lines[p], Over(c, under[p]));
                }
        }

        /// <summary>A colour laid over an opaque one.</summary>
        private static Color32 Over(Color32 c, Color32 below)
        {
            if (c.a == 255) return c;
            if (c.a == 0) return below;
            int a = c.a, b = 255 - a;
            return new Color32((byte)((c.r * a + below.r * b + 127) / 255), (byte)((c.g * a + below.g * b + 127) / 255), (byte)((c.b * a + below.b * b + 127) / 255), 255);
        }

        /// <summary>
        /// Reads the faces' rectangles from the cells again (for a layout of the faces that changed);
        /// when they moved, the ground, checks and outlines are laid out again and the next refresh
        /// puts the whole picture together.
        /// </summary>
        public void RebuildOutlines()
        {
            var list = character.cells.Faces;
            bool same = list.Count == faces.Length;
            for (int k = 0; same && k < list.Count; k++)
                same = faces[k] == (list[k].skinX, list[k].skinY, list[k].width, list[k].height, list[k].isClothing);
            if (same) return;
            faces = list.Select(f => (f.skinX, f.skinY, f.width, f.height, f.isClothing)).ToArray();
            Array.Fill(under, Ground);
            Array.Clear(lines);
            foreach (var (fx, fy, w, h, _) in faces)
                for (int px = Math.Max(0, fx * PixelsPerTexel); px < Math.Min(Side, (fx + w) * PixelsPerTexel); px++)
                    for (int py = Math.Max(0, fy * PixelsPerTexel); py < Math.Min(Side, (fy + h) * PixelsPerTexel); py++)
                        under[px + py * Side] = (px / Check + py / Check) % 2 == 0 ? CheckDark : CheckLight;
            // The inner layer's first, so the clothing's colour shows where a line of each meets.
            foreach (var (fx, fy, w, h, clothing) in faces.OrderBy(f => f.clothing))
            {
                var colour = (clothing ? ClothingLine : InnerLine).ToColor32();
                // On the pixels just after each edge of texels, kept inside the picture at its border.
                int x0 = Edge(fx), x1 = Edge(fx + w), y0 = Edge(fy), y1 = Edge(fy + h);
                for (int px = x0; px <= x1; px++) lines[px + y0 * Side] = lines[px + y1 * Side] = colour;
                for (int py = y0; py <= y1; py++) lines[x0 + py * Side] = lines[x1 + py * Side] = colour;
            }
            wholePicture = changed = true;
        }

        private static int Edge(int texel) => Math.Clamp(texel * PixelsPerTexel, 0, Side - 1);

        /// <summary>
        /// What is framed, in texels (x, y of the lower-left texel, width, height): the face under the
        /// pointer for the bucket, the brush's square for a brush, else the texel under it; null when
        /// the pointer is on neither view.
        /// </summary>
        public (int x, int y, int w, int h)? framed
        {
            get
            {
                if (highlight.pointed is not { } t) return null;
                if (ToolTable.Active(root)?.outline == ToolOutline.Face && character.cells.FaceAt(t.x, t.y) is { } f)
                    return (f.skinX, f.skinY, f.width, f.height);
                if (highlight.brushed is { Count: > 0 } b)
                {
                    int x0 = b.Min(c => c.x), y0 = b.Min(c => c.y);
                    return (x0, y0, b.Max(c => c.x) - x0 + 1, b.Max(c => c.y) - y0 + 1);
                }
                return (t.x, t.y, 1, 1);
            }
        }

        /// <summary>The zooms a wheel notch steps through, in window pixels a texel: whole numbers keep every texel the same size.</summary>
        public static readonly int[] Zooms = { 2, 3, 4, 5, 6, 8, 10, 12, 16, 20, 24 };

        /// <summary>Window pixels a texel; 0: the picture fits the view, as at the first start.</summary>
        public float zoom;

        /// <summary>The point of the picture at the middle of the view, in texels from its top-left corner.</summary>
        public Vector2 centre = new(Size / 2f, Size / 2f);

        /// <summary>The view's rectangle on the screen, in which the picture is shown.</summary>
        public RectF viewport => layout.screenRect;

        public float EffectiveZoom => zoom > 0 ? zoom : Math.Min(viewport.width, viewport.height) / Size;

        /// <summary>The whole picture's rectangle on the screen at the zoom and the pan; the view shows the part inside <see cref="viewport"/>.</summary>
        public RectF pictureRect
        {
            get
            {
                var v = viewport;
                float z = EffectiveZoom;
                var c = Clamped(centre, v, z);
                return new RectF(v.center.X - c.X * z, v.center.Y - c.Y * z, Size * z, Size * z);
            }
        }

        /// <summary>The part of the picture shown: what the tools paint through, the rest of the view being the panel's.</summary>
        public RectF visibleRect => pictureRect.Intersect(viewport);

        /// <summary>
        /// Keeps the view filled while the picture is larger than it, and the picture in the middle
        /// along a side where it is smaller.
        /// </summary>
        private static Vector2 Clamped(Vector2 c, RectF v, float z)
        {
            static float Axis(float c, float view, float z)
            {
                float half = view / 2 / z;
                return half >= Size / 2f ? Size / 2f : Math.Clamp(c, half, Size - half);
            }
            return new Vector2(Axis(c.X, v.width, z), Axis(c.Y, v.height, z));
        }

        /// <summary>
        /// Zooms <paramref name="steps"/> notches (positive: nearer) keeping the point of the picture
        /// under <paramref name="screenPoint"/> under it, as far as the picture's edges allow.
        /// </summary>
        public void ZoomAt(Vector2 screenPoint, int steps)
        {
            float now = EffectiveZoom;
            float next = steps > 0 ? Zooms.FirstOrDefault(z => z > now + 0.01f, Zooms[^1]) : Zooms.LastOrDefault(z => z < now - 0.01f, Zooms[0]);
            if (next == now) return;
            var v = viewport;
            var atPoint = Clamped(centre, v, now) + (screenPoint - v.center) / now;
            zoom = next;
            centre = Clamped(atPoint - (screenPoint - v.center) / next, v, next);
        }

        /// <summary>Moves the picture with the pointer's movement of <paramref name="pixels"/>.</summary>
        public void PanByPixels(Vector2 pixels)
        {
            float z = EffectiveZoom;
            centre = Clamped(Clamped(centre, viewport, z) - pixels / z, viewport, z);
        }

        /// <summary>The texel at a screen point over the shown part of the picture (y from the bottom), or null.</summary>
        public Texel? TexelAt(Vector2 screenPoint)
        {
            if (!visibleRect.Contains(screenPoint)) return null;
            var s = pictureRect;
            int x = Math.Clamp((int)MathF.Floor((screenPoint.X - s.x) / s.width * Size), 0, Size - 1);
            int row = Math.Clamp((int)MathF.Floor((screenPoint.Y - s.y) / s.height * Size), 0, Size - 1);
            // Rows of the picture run from the top, texel y from the bottom.
            return new Texel(x, Size - 1 - row);
        }

        /// <summary>The screen rectangle of texels (x, y, w, h) as drawn in <paramref name="s"/>.</summary>
        public static RectF ScreenRectOf(in RectF s, int x, int y, int w, int h)
        {
            float k = s.width / Size, kh = s.height / Size;
            return new RectF(s.x + x * k, s.y + (Size - y - h) * kh, w * k, h * kh);
        }

        public override void Draw(IRenderer r, RectF view, float scale)
        {
            Refresh();
            var s = pictureRect;
            var shown = visibleRect;
            // Only the part of the picture in the view, rather than the whole under a clip, which
            // would cost the software renderer two more batches a frame.
            float k = Side / s.width;
            r.DrawTexture(picture, shown, Color.White, new RectF((shown.x - s.x) * k, (shown.y - s.y) * k, shown.width * k, shown.height * k));
            if (framed is { } f)
            {
                var box = ScreenRectOf(s, f.x, f.y, f.w, f.h).Intersect(shown);
                if (box.width <= 0 || box.height <= 0) return;
                float line = Math.Max(1, MathF.Round(scale));
                // A light ring just outside the edge and a dark one just inside, as on the model: seen on any colour.
                r.StrokeRect(box.Inset(-2 * line), FrameLight, 2 * line);
                r.StrokeRect(box, FrameDark, line);
            }
        }
    }

    /// <summary>
    /// An opaque rounded backing that takes pointer hits everywhere but over <see cref="hole"/>, so a
    /// press on the picture in the hole reaches the tools and a press on the rest of the panel does not.
    /// </summary>
    public sealed class PanelBacking : Graphic
    {
        /// <summary>The hole's rectangle on the screen, as the picture in it is drawn now.</summary>
        public Func<RectF> hole = null!;
        public float radius = 18;

        /// <summary>
        /// Around the hole only, which the picture covers: bands along the top and the bottom (rounded
        /// at the panel's corners, reaching a radius under the picture so their inner corners are hidden)
        /// and strips at the sides.
        /// </summary>
        public override void Draw(IRenderer r, RectF s, float scale)
        {
            var h = hole();
            var c = Effective;
            float rad = radius * scale;
            r.FillRect(new RectF(s.x, s.y, s.width, h.y - s.y + rad), c, rad);
            r.FillRect(new RectF(s.x, h.yMax - rad, s.width, s.yMax - h.yMax + rad), c, rad);
            r.FillRect(new RectF(s.x, h.y, h.x - s.x, h.height), c);
            r.FillRect(new RectF(h.xMax, h.y, s.xMax - h.xMax, h.height), c);
        }

        public override bool HitTest(RectF s, Vector2 p) => s.Contains(p) && !hole().Contains(p);
    }

    /// <summary>
    /// The line under the texture view: where the texel pointed at lies (image coordinates, y from
    /// the top, as paint programs count) and its colour, with a swatch; or a hint while nothing is.
    /// </summary>
    // After the highlight has found this frame's texel.
    [ExecutionOrder(110)]
    public sealed class TextureViewReadout : SceneElement
    {
        public const string Hint = "Point at a texel";

        public Text label = null!;
        public Image swatch = null!;
        public CellHighlight highlight = null!;

        protected override void LateUpdate()
        {
            var cells = scene.view.character.cells;
            if (highlight.pointed is not { } t)
            {
                Show(Hint, null);
                return;
            }
            string where = string.Create(CultureInfo.InvariantCulture, $"x {t.x}, y {SkinCells.Size - 1 - t.y}");
            var face = cells.FaceAt(t.x, t.y);
            if (face == null)
            {
                Show(where + "   no face", null);
                return;
            }
            var c = cells.Get(t.x, t.y);
            Show($"{where}   {Describe(c)}   {(face.isClothing ? "clothing" : "inner")}", c);
        }

        private void Show(string text, Color? colour)
        {
            if (label.text != text) label.text = text;
            // The swatch's place holds the checks behind it too.
            swatch.transform.parent!.gameObject.SetActive(colour != null);
            if (colour is { } c) swatch.color = c;
        }

        /// <summary>"#RRGGBB", with how opaque it is when not fully, or "transparent".</summary>
        public static string Describe(Color c)
        {
            byte a = Color.ToByte(c.a);
            if (a == 0) return "transparent";
            string hex = "#" + HexCode.Format(c);
            return a == 255 ? hex : string.Create(CultureInfo.InvariantCulture, $"{hex} at {Math.Round(a / 2.55)}%");
        }
    }
}
