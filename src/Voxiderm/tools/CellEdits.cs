using System.Numerics;
using Main.Model;
using Voxiderm.Engine;

namespace Voxiderm.Tools
{
    /// <summary>Finds the texel shown at a screen point.</summary>
    public interface ITexelPicker
    {
        bool TryPick(Vector2 screenPoint, out Texel texel);

        /// <summary>Whether the view shows the flat sheet, where neighbouring texels may lie on different faces.</summary>
        bool showsSheet => false;
    }

    /// <summary>The texel of the model's cell under a screen point (the nearest ray hit tagged "Pixel" on the layer to paint).</summary>
    public sealed class ModelPicker(World world, Func<PaintLayer> layer) : ITexelPicker
    {
        public bool TryPick(Vector2 screenPoint, out Texel texel)
        {
            texel = default;
            var cell = CellPick.Under(world, screenPoint, layer());
            if (cell == null) return false;
            var (x, y) = SkinCells.TexelOf(cell);
            texel = new Texel(x, y);
            return true;
        }
    }

    /// <summary>Which texels one frame of a stroke touches, given the texel under the pointer.</summary>
    public interface IStrokeShape
    {
        void Collect(Texel hit, SkinCells cells, List<Texel> into);

        /// <summary>The stroke ended (a release away from the controls).</summary>
        void EndStroke();
    }

    /// <summary>What a tool does to each texel it touches.</summary>
    public interface IInk
    {
        void Apply(ColorController colours, SkinCells cells, Texel texel);

        /// <summary>A stroke begins: an ink that changes a cell once per stroke forgets the cells of the last.</summary>
        void BeginStroke() { }

        /// <summary>Whether it changes the cells (the dropper's only reads them): such an ink keeps to the selection, and alpha lock holds back only those that do.</summary>
        bool changesCells => true;

        /// <summary>The colour a preview shows at a texel the ink would reach, as the ink would leave it; null for none.</summary>
        Color? PreviewOf(ColorController colours, SkinCells cells, Texel texel) => null;
    }

    /// <summary>
    /// The one path of every tool's change to the cells: the pick from a screen point (on the
    /// layer to paint), the start and end of each stroke (which the history follows), and the step
    /// from the texels a tool's shape chose to its ink, where mirroring adds each texel's mirror and
    /// the selection keeps the change inside it, made as one edit scope of the cells (<see cref="SkinCells.Begin"/>).
    /// </summary>
    public sealed class CellEdits : SceneElement
    {
        /// <summary>The skin painted, its clothing switch and the paint colour the inks read, assigned in the scene.</summary>
        public Character character = null!;
        public ClothingController clothing = null!;
        public ColorController color = null!;
        /// <summary>The selection, to which painting keeps, assigned in the scene.</summary>
        public Selection selection = null!;

        /// <summary>The views that can be painted on, asked in order.</summary>
        public readonly List<ITexelPicker> pickers = new();

        /// <summary>Which layer a pick on the model lands on; the dropper and the outline follow it.</summary>
        public PaintLayer layer { get; private set; } = PaintLayer.AsDrawn;

        /// <summary>While on, every change is made on the mirrored cell too.</summary>
        public bool mirror
        {
            get => mirrored;
            set
            {
                mirrored = value;
                SettingsChanged?.Invoke();
            }
        }
        private bool mirrored;

        /// <summary>While on, the painting tools change only texels that are not see-through already (alpha above 0) on their layer.</summary>
        public bool alphaLock
        {
            get => alphaLocked;
            set
            {
                alphaLocked = value;
                SettingsChanged?.Invoke();
            }
        }
        private bool alphaLocked;

        /// <summary>Raised when the layer to paint, the mirror, alpha lock or the brush size changed, whoever changed it.</summary>
        public event Action? SettingsChanged;

        public readonly MirrorMap mirrorMap = new();
        /// <summary>Which cells join over the model's surface, for the fills that follow it.</summary>
        public readonly SurfaceMap surface = new();
        private readonly List<Texel> withMirrors = new(), brushed = new();
        private readonly HashSet<Texel> seen = new();

        public const int MaxBrushSize = 8;

        /// <summary>The brush's side in cells (1 to <see cref="MaxBrushSize"/>): the pencil, the eraser and the noise brush change a square of this many cells round each one.</summary>
        public int brushSize
        {
            get => brush;
            set
            {
                brush = Math.Clamp(value, 1, MaxBrushSize);
                SettingsChanged?.Invoke();
            }
        }
        private int brush = 1;

        /// <summary>Chooses the layer to paint; the clothing layer is shown when it is chosen while hidden.</summary>
        public void SetLayer(PaintLayer value)
        {
            layer = value;
            if (value == PaintLayer.Clothing && !clothing.ClothingOn) clothing.ToggleClothing();
            SettingsChanged?.Invoke();
        }

        /// <summary>A press on the model began a stroke of this tool (the pose stops walking for it).</summary>
        public event Action<ToolMode>? StrokeStarted;

        protected override void Awake() => pickers.Add(new ModelPicker(world, () => layer));

        protected override void Start()
        {
            var cells = character.cells;
            // The arms' faces change with their shape: the mirrors and the neighbours are found again.
            cells.LayoutChanged += () =>
            {
                mirrorMap.Invalidate();
                surface.Invalidate();
            };
            cells.document.Replaced += () => lastPainted = null;
        }

        /// <summary>
        /// The last texel a line-drawing tool painted (on a face), where Shift and a click start a line;
        /// forgotten when the skin is replaced (an import, the default skin, the autosave read back),
        /// and when a step is undone or redone: a line never starts from a cell of another skin.
        /// </summary>
        public Texel? lastPainted { get; set; }

        public bool TryPick(Vector2 screenPoint, out Texel texel) => TryPick(screenPoint, out texel, out _);

        /// <summary>The texel under a screen point, and whether the flat sheet answered.</summary>
        public bool TryPick(Vector2 screenPoint, out Texel texel, out bool onSheet)
        {
            foreach (var picker in pickers)
                if (picker.TryPick(screenPoint, out texel))
                {
                    onSheet = picker.showsSheet;
                    return true;
                }
            texel = default;
            onSheet = false;
            return false;
        }

        /// <summary>
        /// A stroke of <paramref name="tool"/> begins: one that changes the skin holds a transaction of the
        /// document open until it ends, the step named <paramref name="label"/> (else the tool's <see cref="ToolMode.stepLabel"/>).
        /// </summary>
        public void BeginStroke(ToolMode tool, string? label = null)
        {
            if (tool.changesSkin)
            {
                // A floating piece is placed before the stroke's own step begins.
                selection.Place();
                character.document.Hold(label ?? tool.stepLabel);
            }
            StrokeStarted?.Invoke(tool);
        }

        /// <summary>The stroke is cancelled: its transaction is rolled back, and no step is kept.</summary>
        public void CancelStroke(ToolMode tool)
        {
            EndPreview();
            if (tool.changesSkin) character.document.Rollback();
        }

        /// <summary>What Escape cancels, in turn, before it asks whether to leave; the tools join it in the scene.</summary>
        public readonly CancelChain cancels = new();

        /// <summary>The stroke ends: its transaction is committed, one step of the history when it changed something.</summary>
        public void EndStroke(ToolMode tool)
        {
            if (tool.changesSkin) character.document.Commit();
        }

        /// <summary>
        /// Applies <paramref name="ink"/> to each texel a shape chose and, with mirroring on, to each
        /// one's mirror too; a texel reached twice (its own mirror, or a line crossing the centre)
        /// is changed once. The frame's changes are one edit of the cells.
        /// </summary>
        /// <remarks>
        /// With <paramref name="withBrush"/>, each texel first grows to the brush's square: on the
        /// model it keeps to the texel's face, on the sheet (<paramref name="onSheet"/>) to the faces
        /// of its layer; the mirrors are those of every cell of the brush.
        /// </remarks>
        public void Apply(IReadOnlyList<Texel> texels, IInk ink, bool withBrush = false, bool onSheet = false)
        {
            var cells = character.cells;
            using var scope = cells.Edit();
            texels = Reach(texels, ink, withBrush, onSheet);
            for (int k = 0; k < texels.Count; k++) ink.Apply(color, cells, texels[k]);
        }

        /// <summary>
        /// The texels <see cref="Apply"/> would hand <paramref name="ink"/>: grown to the brush, with their
        /// mirrors, and, under alpha lock, without those already see-through. Valid until the next call.
        /// </summary>
        public IReadOnlyList<Texel> Reach(IReadOnlyList<Texel> texels, IInk ink, bool withBrush = false, bool onSheet = false)
        {
            var cells = character.cells;
            if (withBrush && brush > 1) texels = Brushed(cells, texels, onSheet);
            if (mirror)
            {
                withMirrors.Clear();
                seen.Clear();
                foreach (var t in texels)
                {
                    if (seen.Add(t)) withMirrors.Add(t);
                    if (mirrorMap.TryMirror(cells, character.transform, t, out var m) && seen.Add(m)) withMirrors.Add(m);
                }
                texels = withMirrors;
            }
            // Painting keeps to the selection (the dropper reads anywhere), and, under alpha lock, to the texels not see-through.
            bool kept = ink.changesCells && selection.area != null, lockedAlpha = alphaLock && ink.changesCells;
            if (kept || lockedAlpha)
            {
                // The list filtered may be one of the lists above: the kept texels go to a list of their own.
                locked.Clear();
                foreach (var t in texels)
                    if ((!kept || selection.Allows(t)) && (!lockedAlpha || cells.Get(t.x, t.y).a > 0f)) locked.Add(t);
                texels = locked;
            }
            return texels;
        }

        private readonly List<Texel> locked = new();
        private readonly List<(Texel, Color)> previewed = new();

        /// <summary>
        /// Shows on the cells and the sheet what <see cref="Apply"/> would do with the same arguments, without
        /// changing the document: a line or a shape before it is drawn.
        /// </summary>
        public void Preview(IReadOnlyList<Texel> texels, IInk ink, bool withBrush = false, bool onSheet = false)
        {
            var cells = character.cells;
            previewed.Clear();
            foreach (var t in Reach(texels, ink, withBrush, onSheet))
                if (ink.PreviewOf(color, cells, t) is { } c) previewed.Add((t, c));
            cells.ShowPreview(previewed);
        }

        /// <summary>The cells and the sheet show the document again.</summary>
        public void EndPreview() => character.cells.ShowPreview(null);

        private List<Texel> Brushed(SkinCells cells, IReadOnlyList<Texel> texels, bool onSheet)
        {
            brushed.Clear();
            seen.Clear();
            foreach (var t in texels) CollectBrush(cells, t, onSheet, brushed, seen);
            return brushed;
        }

        /// <summary>
        /// Adds to <paramref name="into"/> the cells of the brush's square round <paramref name="t"/> not yet in
        /// <paramref name="seen"/>: on the model those of the texel's face, on the sheet (<paramref name="onSheet"/>)
        /// those of the faces of its layer. Nothing for a texel of no face.
        /// </summary>
        public void CollectBrush(SkinCells cells, Texel t, bool onSheet, List<Texel> into, HashSet<Texel> seen)
        {
            var face = cells.FaceAt(t.x, t.y);
            if (face == null) return;
            // A square of the brush's side round the texel: an even side reaches a cell further right and up.
            int low = -(brush - 1) / 2, high = brush / 2;
            for (int dx = low; dx <= high; dx++)
                for (int dy = low; dy <= high; dy++)
                {
                    var b = new Texel(t.x + dx, t.y + dy);
                    var at = cells.FaceAt(b.x, b.y);
                    bool keeps = onSheet ? at != null && at.isClothing == face.isClothing : at == face;
                    if (keeps && seen.Add(b)) into.Add(b);
                }
        }
    }
}
