using System.Numerics;
using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Shell
{
    /// <summary>
    /// Keeps the message cards shown together readable. Each card is a full-window object below this
    /// one, shown while it is active, and they are drawn in the order they were shown, the newest in
    /// front; on a canvas of its own, the stack is brought over every other canvas when a card shows. The newest card of the stack sits in its own place along the bottom edge; each older one
    /// is raised just far enough that its title and text show above the cards in front of it, never
    /// higher than <see cref="ceiling"/>. A card that <see cref="StackedCard.keepsPlace"/> (the
    /// "Saved!" pop-up along the top) takes part in the drawing order only.
    /// </summary>
    public sealed class MessageStack : Component
    {
        /// <summary>The highest an older card's top may be raised to, in canvas units from the top.</summary>
        public float ceiling;
        /// <summary>Space left below the end of an older card's text, in canvas units.</summary>
        public float margin = 14;

        private readonly List<StackedCard> shown = new();

        /// <summary>The cards shown, oldest first.</summary>
        public IReadOnlyList<StackedCard> Shown => shown;

        /// <summary>A card shown, or shown again while it is up, comes in front of the others, and of any overlay open under them.</summary>
        public void BringToFront(StackedCard card)
        {
            shown.Remove(card);
            shown.Add(card);
            GetComponent<Canvas>()?.BringToFront();
        }

        // Cards are shown from anywhere (a click, a finished write, the autosave); they are placed
        // once the frame's work is done, before it is drawn.
        protected override void LateUpdate() => Arrange();

        public void Arrange()
        {
            if (shown.Count == 0) return;
            shown.RemoveAll(c => c.isDestroyed || !c.gameObject.activeInHierarchy || c.transform.parent != transform);
            if (shown.Count == 0) return;
            bool inOrder = true;
            int next = 0;
            foreach (var t in transform.Children)
                if (t.gameObject.activeSelf && t.gameObject.GetComponent<StackedCard>() is { } c)
                    inOrder &= next < shown.Count && shown[next++] == c;
            // Moved only when the order changes: every move makes the world sort its hooks again.
            if (!inOrder) foreach (var c in shown) c.transform.SetAsLastSibling();

            var stacked = shown.Where(c => !c.keepsPlace).Reverse().ToList();
            var metrics = world.Host.Renderer;
            foreach (var c in stacked) c.Fit(metrics, margin);
            // Each older card's text ends just above the top of the card in front of it.
            var raises = new float[stacked.Count];
            for (int k = 1; k < stacked.Count; k++)
                raises[k] = Math.Max(0, raises[k - 1] + stacked[k].BaseTop() - stacked[k - 1].BaseTop() + stacked[k].TextBottom(metrics) + margin);
            if (stacked.Count > 1)
            {
                // A stack that would pass the ceiling has every step shortened alike.
                float room = stacked[^1].BaseTop() - ceiling, highest = raises[^1];
                if (room > 0 && highest > room)
                    for (int k = 1; k < raises.Length; k++) raises[k] *= room / highest;
            }
            for (int k = 0; k < stacked.Count; k++) stacked[k].Raise(raises[k]);
        }
    }

    /// <summary>A card of a <see cref="MessageStack"/>: its rectangle and its texts, which must stay in view.</summary>
    public sealed class StackedCard : Component
    {
        /// <summary>The card itself, inside this full-window object.</summary>
        public RectLayout card = null!;
        public Text title = null!, info = null!;
        /// <summary>The card stays where it was built (the stack changes only when it is drawn).</summary>
        public bool keepsPlace;
        /// <summary>The shadow around the card, grown with it; the button at its foot, which the text stays above.</summary>
        public RectLayout? shadow;
        public RectLayout? footer;

        private float builtHeight = -1;

        private RectLayout screen => GetComponent<RectLayout>()!;

        protected override void OnEnable() => transform.parent?.gameObject.GetComponent<MessageStack>()?.BringToFront(this);

        /// <summary>How far the card is raised from its own place, in canvas units.</summary>
        public float raised => -screen.anchoredPosition.Y;

        public void Raise(float by) => screen.anchoredPosition = new Vector2(screen.anchoredPosition.X, -by);

        /// <summary>The top of the card in its own place, in canvas units: as of the last layout, moved by a height set since (the card grows upward).</summary>
        public float BaseTop() => card.rect.y + raised - (card.sizeDelta.Y - card.rect.height);

        /// <summary>Makes the card tall enough for its text to end <paramref name="gap"/> above its button, and never shorter than it was built.</summary>
        public void Fit(IRenderer? metrics, float gap)
        {
            if (builtHeight < 0) builtHeight = card.sizeDelta.Y;
            if (footer == null || card.rect.height <= 0) return;
            float foot = -footer.anchoredPosition.Y + footer.sizeDelta.Y;
            float height = Math.Max(builtHeight, TextBottom(metrics) + gap + foot), grow = height - card.sizeDelta.Y;
            if (grow == 0) return;
            card.sizeDelta = new Vector2(card.sizeDelta.X, height);
            if (shadow != null) shadow.sizeDelta = new Vector2(shadow.sizeDelta.X, shadow.sizeDelta.Y + grow);
        }

        /// <summary>From the card's top to the end of its text, in canvas units.</summary>
        public float TextBottom(IRenderer? metrics)
        {
            float top = info.layout.rect.y - card.rect.y;
            if (top <= 0) top = info.layout.anchoredPosition.Y;
            if (metrics == null || info.layout.rect.width <= 0) return top + info.layout.sizeDelta.Y;
            int lines = Text.Wrap(metrics, info.text, info.fontSize, info.layout.rect.width).Count;
            float line = info.fontSize * info.lineSpacing;
            return top + lines * line - (line - info.fontSize);
        }
    }
}
