using Voxiderm.Engine.UI;

namespace Voxiderm.Colour
{
    /// <summary>
    /// The colours last painted with, as swatches in a small bar under the tool bar, most recent
    /// first; a click on one paints with it. The bar grows a row at a time and is hidden while empty.
    /// </summary>
    public sealed class RecentColorStrip : SceneElement
    {
        /// <summary>One place per recent colour, in order; each holds a swatch and the checks behind it.</summary>
        public ColorCell[] swatches = Array.Empty<ColorCell>();
        public int columns = 2;
        /// <summary>Height of the bar without rows, and what each row adds, in canvas units.</summary>
        public float baseHeight, rowHeight;
        /// <summary>The paint colour whose recent colours it shows, assigned in the scene.</summary>
        public ColorController color = null!;

        protected override void Start()
        {
            color.onRecentColorsChanged += Refresh;
            Refresh();
        }

        protected override void OnDestroy() => color.onRecentColorsChanged -= Refresh;

        private void Refresh()
        {
            var colors = color.RecentColors;
            for (int k = 0; k < swatches.Length; k++)
            {
                bool shown = k < colors.Count;
                swatches[k].transform.parent!.gameObject.SetActive(shown);
                if (shown) swatches[k].SetColor(colors[k].ToColor());
            }
            int rows = (Math.Min(colors.Count, swatches.Length) + columns - 1) / columns;
            var frame = GetComponent<RectLayout>()!;
            frame.sizeDelta = new System.Numerics.Vector2(frame.sizeDelta.X, baseHeight + rows * rowHeight);
            gameObject.SetActive(rows > 0);
        }
    }
}
