using System.Numerics;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Shell
{
    /// <summary>Slides a panel in from the left edge of the window each time its screen opens.</summary>
    public sealed class SlideIn : Component
    {
        public RectLayout panel = null!;
        public float seconds = 0.16f;
        private float shown, openedAt;

        protected override void OnEnable()
        {
            shown = 0;
            openedAt = Time.unscaledTime;
            Place();
        }

        // On unscaled time, so a held time scale never leaves the menu half open. From when it opened:
        // the first frame after the loop slept has a long frame time, which would skip the slide.
        protected override void Update()
        {
            if (shown >= 1) return;
            shown = Math.Min(1, (Time.unscaledTime - openedAt) / seconds);
            Place();
            world.Pacing.RequestFrame();
        }

        private void Place()
        {
            float eased = 1 - (1 - shown) * (1 - shown);
            panel.anchoredPosition = new Vector2(-(1 - eased) * panel.sizeDelta.X, panel.anchoredPosition.Y);
        }
    }

    /// <summary>
    /// A panel whose content is a row of pages shown one at a time, with previous and next buttons
    /// (dimmed at either end) and the page number between them. It opens on its first page.
    /// </summary>
    public sealed class PagedPanel : Component
    {
        public SceneObject[] pages = Array.Empty<SceneObject>();
        public Button previous = null!, next = null!;
        public Text pageNumber = null!;

        public int page { get; private set; }

        protected override void OnEnable() => Show(0);

        public void Show(int index)
        {
            page = Math.Clamp(index, 0, pages.Length - 1);
            for (int k = 0; k < pages.Length; k++) pages[k].SetActive(k == page);
            previous.interactable = page > 0;
            next.interactable = page < pages.Length - 1;
            Dim(previous);
            Dim(next);
            pageNumber.text = $"{page + 1} / {pages.Length}";
        }

        private static void Dim(Button b)
        {
            foreach (var t in b.gameObject.GetComponentsInChildren<Text>()) t.color = new Color(t.color.r, t.color.g, t.color.b, b.interactable ? 1 : 0.35f);
        }
    }
}
