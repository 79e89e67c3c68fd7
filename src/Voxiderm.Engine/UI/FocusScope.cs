using System.Numerics;

namespace Voxiderm.Engine.UI;

/// <summary>
/// Puts a panel's buttons within reach of the keyboard while the panel is the topmost one open (the
/// one drawn last): Tab and Shift+Tab move the focus through them in order, the arrow keys to the
/// nearest one in their direction; Enter or Space presses the focused button, Enter with none
/// focused presses <see cref="primary"/>, Escape presses <see cref="cancel"/>. The first button (or
/// the one <see cref="opensOn"/> names) has the focus each time the panel opens; a press of the
/// pointer on one of its buttons moves the focus there, a press on the panel away from any button
/// clears it. A ring is drawn around the focused button.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>The buttons in the order Tab visits them; when empty, every button below the panel in hierarchy order.</summary>
    public List<Button> buttons = new();
    /// <summary>What Enter presses when no button has the focus.</summary>
    public Button? primary;
    /// <summary>What Escape presses: the panel's cancel or close button.</summary>
    public Button? cancel;
    /// <summary>While the panel takes the keys, the keyboard shortcuts of what lies beneath it rest.</summary>
    public bool modal = true;
    /// <summary>The panel covers the whole window (an ad's card): while it is open nothing beneath it paints, orbits or answers a key.</summary>
    public bool coversWindow;
    /// <summary>Asked each time the panel opens: the button that has the focus first, when not the first one (null for the first).</summary>
    public Func<Button?>? opensOn;

    public Color ringColor = new(0.23f, 0.6f, 0.85f, 1);
    /// <summary>Width of the ring and its distance from the button, in canvas units.</summary>
    public float ringWidth = 3, ringGap = 3;

    private Button? current;
    private Button? opening;
    // Until a key or the pointer settles it, the focus is on whichever button comes first: the
    // buttons of a panel may be built in its first frame on screen (the palette's cells are).
    private bool onFirst = true;

    /// <summary>The buttons the focus can move over now: active, interactable and laid out.</summary>
    public List<Button> Reachable() => Candidates().Where(Usable).ToList();

    private IEnumerable<Button> Candidates() => buttons.Count > 0 ? buttons : gameObject.GetComponentsInChildren<Button>();

    private static bool Usable(Button b) => !b.isDestroyed && b.isActiveAndEnabled && b.interactable && b.GetComponent<RectLayout>() != null;

    private bool Holds(Button b) => buttons.Count > 0 ? buttons.Contains(b) : b.transform.IsChildOf(transform);

    /// <summary>The button with the focus, or null.</summary>
    public Button? focused =>
        onFirst ? IfUsable(opening) ?? Candidates().FirstOrDefault(Usable) : current != null && Usable(current) && Holds(current) ? current : null;

    public void Focus(Button? button)
    {
        current = button;
        onFirst = false;
    }

    protected internal override void OnEnable()
    {
        current = null;
        onFirst = true;
        opening = opensOn?.Invoke();
    }

    /// <summary>The keys of this frame, as the topmost panel; the keys it answers are used up.</summary>
    internal void HandleKeys(Input input)
    {
        if (!Answered.Any(input.GetKeyDown)) return;
        if (input.GetKeyDown(KeyCode.Escape))
        {
            if (IfUsable(cancel) is not { } c) return;
            input.Use(KeyCode.Escape);
            c.Click();
            return;
        }
        var reachable = Reachable();
        var now = focused;
        if (input.GetKeyDown(KeyCode.Tab))
        {
            input.Use(KeyCode.Tab);
            if (reachable.Count == 0) return;
            int step = input.Shift ? -1 : 1, at = now == null ? (step > 0 ? -1 : 0) : reachable.IndexOf(now);
            Focus(reachable[((at + step) % reachable.Count + reachable.Count) % reachable.Count]);
            return;
        }
        foreach (var (key, direction) in Arrows)
        {
            if (!input.GetKeyDown(key)) continue;
            input.Use(key);
            Focus(now == null ? reachable.FirstOrDefault() : Nearest(now, direction, reachable) ?? now);
            return;
        }
        bool enter = input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter);
        bool space = input.GetKeyDown(KeyCode.Space);
        if (!enter && !space) return;
        var target = now ?? (enter ? IfUsable(primary) : null);
        if (target == null) return;
        input.Use(KeyCode.Return);
        input.Use(KeyCode.KeypadEnter);
        input.Use(KeyCode.Space);
        Focus(target);
        target.Click();
    }

    /// <summary>A press of the pointer while this panel takes the keys: on one of its buttons, or on <paramref name="hit"/>.</summary>
    internal void PointerPressed(Button? button, Graphic? hit)
    {
        if (button != null && Usable(button) && Holds(button)) Focus(button);
        // A press on a button the keys do not visit (an ad card's picture) leaves the focus as it was.
        else if (button == null && hit != null && hit.transform.IsChildOf(transform)) Focus(null);
    }

    private static readonly KeyCode[] Answered =
    {
        KeyCode.Escape, KeyCode.Tab, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.Return, KeyCode.KeypadEnter, KeyCode.Space,
    };

    private static readonly (KeyCode key, Vector2 direction)[] Arrows =
    {
        (KeyCode.LeftArrow, new(-1, 0)), (KeyCode.RightArrow, new(1, 0)), (KeyCode.UpArrow, new(0, -1)), (KeyCode.DownArrow, new(0, 1)),
    };

    /// <summary>The button nearest to <paramref name="from"/> in <paramref name="direction"/>, straight ahead counting more than aside.</summary>
    private static Button? Nearest(Button from, Vector2 direction, List<Button> reachable)
    {
        var origin = from.GetComponent<RectLayout>()!.screenRect.center;
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in reachable)
        {
            if (b == from) continue;
            var v = b.GetComponent<RectLayout>()!.screenRect.center - origin;
            float ahead = Vector2.Dot(v, direction), aside = MathF.Abs(v.X * direction.Y - v.Y * direction.X);
            if (ahead < 1) continue;
            float score = ahead + 2 * aside;
            if (score < bestScore) (best, bestScore) = (b, score);
        }
        return best;
    }

    private static Button? IfUsable(Button? b) => b != null && Usable(b) ? b : null;

    /// <summary>The ring around the focused button: round for a round button, else a rounded rectangle.</summary>
    internal void DrawRing(IRenderer r)
    {
        if (focused is not { } b) return;
        var rect = b.GetComponent<RectLayout>()!.screenRect;
        float scale = b.gameObject.GetComponentInParent<Canvas>()?.scale ?? 1;
        float gap = ringGap * scale, width = Math.Max(1, ringWidth * scale);
        var image = b.GetComponent<Image>();
        if (image is { shape: ImageShape.Circle or ImageShape.Ring, sprite: null })
        {
            float radius = Math.Min(rect.width, rect.height) / 2 + gap;
            r.Ring(rect.center, radius, radius + width, ringColor);
            return;
        }
        float corner = image is { shape: ImageShape.Rounded } ? image.radius * scale + gap : gap;
        r.StrokeRect(rect.Inset(-gap - width), ringColor, width, corner + width);
    }
}
