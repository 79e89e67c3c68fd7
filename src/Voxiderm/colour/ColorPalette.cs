using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Main.View
{
    /// <summary>
    /// The palette screen's grid: a cell for each colour of the user's palette, in its order. A first
    /// start's palette is <see cref="Codes"/>: 56 colours read row by row in runs of seven (three
    /// shades of a hue, a grey of a ramp from black to near-white, three browns or skin tones growing
    /// lighter run by run).
    /// </summary>
    public sealed class ColorGrid : SceneElement
    {
        public static readonly IReadOnlyList<string> Codes = new[]
        {
            "651819", "9d2529", "cd3134", "000000", "3e2310", "3c1f10", "371c12",
            "7c5011", "ba7f1b", "ed5823", "3b3b3b", "795936", "785034", "734534",
            "a5a620", "fff938", "fdf95f", "57565e", "986d44", "996150", "905849",
            "2d7b2d", "43bc47", "77d77a", "737371", "c08d5f", "be7b59", "976051",
            "297f58", "46bc99", "79d5b2", "8e8f91", "dca96e", "de9774", "d48972",
            "2c627c", "4496ba", "79b7d7", "aaaaaa", "edbe8b", "f0ad83", "eaa285",
            "2a4877", "406fbb", "7799d3", "c7c7c7", "fed1a0", "fec0a2", "fab69a",
            "7a2f7d", "bc46bc", "d478d5", "fffeff", "fee7ca", "fedfc8", "fed6c7",
        };

        /// <summary>Copied once for each palette colour; a free object, not part of the scene.</summary>
        public ColorCell colorCellTemplate = null!;
        /// <summary>The paint colour, whose palette the grid shows, assigned in the scene.</summary>
        public ColorController paint = null!;

        private bool stale = true, started;

        // Built on the first frame the grid is on screen, and again when it opens after the palette
        // changed; the grid's own layout places the cells in list order.
        protected override void Start()
        {
            started = true;
            paint.Palette.Changed += MarkStale;
            Build();
        }

        protected override void OnEnable()
        {
            if (started && stale) Build();
        }

        protected override void OnDestroy()
        {
            if (started) paint.Palette.Changed -= MarkStale;
        }

        private void MarkStale()
        {
            stale = true;
            if (gameObject.activeInHierarchy) Build();
        }

        private void Build()
        {
            stale = false;
            foreach (var old in transform.Children.ToArray())
            {
                old.gameObject.SetActive(false);
                world.Destroy(old.gameObject);
            }
            foreach (var c in paint.Palette.Colours)
            {
                var copy = world.Instantiate(colorCellTemplate.gameObject, transform);
                copy.GetComponent<ColorCell>()!.SetColor(c.ToColor());
            }
        }
    }

    /// <summary>One colour swatch, of the palette or of the recent colours; a click paints with it (and closes the palette).</summary>
    public sealed class ColorCell : SceneElement
    {
        private Color color;
        /// <summary>The paint colour it sets and the palette it closes, assigned in the scene (copies keep them).</summary>
        public ColorController paint = null!;
        public ColorGridCanvas grid = null!;

        // Each copy binds its own button: a listener bound on the template would call the template.
        protected override void Awake() => GetComponent<Button>()?.AddListener(ClickCell);

        public void SetColor(Color c)
        {
            color = c;
            GetComponent<Image>()!.color = c;
            if (GetComponent<Button>() is { } b) b.tooltip = "#" + HexCode.Format(c) + (c.a < 1 ? $", {Color.ToByte(c.a) * 100 / 255}% opaque" : "");
        }

        public void ClickCell()
        {
            paint.ChooseColor(color);
            grid.gameObject.SetActive(false);
        }
    }
}
