using System.Numerics;

namespace Voxiderm.Engine.UI;

/// <summary>
/// Lays out the canvases, routes the pointer to buttons and text fields, answers the hit test the
/// tools ask, and draws the canvases over the 3D view: lowest sorting order first, each in
/// hierarchy order (parents behind their children).
/// </summary>
public sealed class UISystem
{
    private readonly World world;
    private readonly List<Canvas> canvases = new();
    private readonly List<Item> items = new();
    private readonly List<FocusScope> scopes = new();
    private Button? pressed;
    private Button? hoveredButton;
    private float hoverSince;
    private InputField? dragging;

    private readonly record struct Item(Graphic graphic, RectF screen, RectF? clip, float scale);

    internal UISystem(World world) { this.world = world; }

    public InputField? focused { get; private set; }
    /// <summary>Colours of the tooltip.</summary>
    public Color tooltipBackground = new(0.14f, 0.15f, 0.18f, 0.95f), tooltipText = new(0.96f, 0.96f, 0.97f, 1);

    internal void AddCanvas(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    internal void BringToFront(Canvas c)
    {
        int top = canvases.Where(o => o != c && !o.isDestroyed).Select(o => o.sortingOrder).DefaultIfEmpty(int.MinValue).Max();
        if (c.sortingOrder > top) return;
        c.sortingOrder = top + 1;
        laidOut = (-1, -1, 0, 0);
    }

    /// <summary>Does the screen point lie over an active control that takes pointer hits?</summary>
    public bool IsPointerOverUI(Vector2 screenPoint) => Raycast(screenPoint) != null;

    private bool heldBefore, pressOwned;

    /// <summary>
    /// True from a press that began over a control (a button, a dialog, a card, a panel) until every
    /// mouse button is up again, the frame of the last release included: the press is the
    /// control's, also when the control closed or moved under it, and no tool or camera acts on it.
    /// A press that began away from the controls stays the scene's, wherever the pointer goes.
    /// </summary>
    public bool pressOnUI => pressOwned;

    /// <summary>Decides who owns the press of this frame, from where it went down, before any click closes a panel.</summary>
    private void TrackPressOwner(Input input)
    {
        // Every button was up when this frame began: whatever press there was is over.
        if (!heldBefore) pressOwned = false;
        for (int b = 0; b < 3 && !heldBefore; b++)
            if (input.GetMouseButtonDown(b) && IsPointerOverUI(input.GetMouseButtonDownPosition(b))) pressOwned = true;
        heldBefore = input.GetMouseButton(0) || input.GetMouseButton(1) || input.GetMouseButton(2);
    }

    /// <summary>The topmost active graphic that takes pointer hits at the screen point.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        Layout();
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (!it.graphic.raycastTarget) continue;
            if (it.clip is { } c && !c.Contains(screenPoint)) continue;
            if (it.graphic.HitTest(it.screen, screenPoint)) return it.graphic;
        }
        return null;
    }

    public void Unfocus()
    {
        var f = focused;
        focused = null;
        f?.EndEdit();
    }

    public void Focus(InputField field)
    {
        if (focused == field) return;
        Unfocus();
        focused = field;
        field.Focus(null, default, 1, null);
    }

    /// <summary>
    /// The panel that takes the keys: of the open panels with a <see cref="FocusScope"/>, the one
    /// drawn last. Null when none is open.
    /// </summary>
    public FocusScope? keyboardScope
    {
        get
        {
            Layout();
            return scopes.Count > 0 ? scopes[^1] : null;
        }
    }

    /// <summary>The open panels with a <see cref="FocusScope"/>, in drawing order.</summary>
    public IReadOnlyList<FocusScope> openScopes
    {
        get
        {
            Layout();
            return scopes;
        }
    }

    /// <summary>Is a panel that covers the whole window (<see cref="FocusScope.coversWindow"/>) open?</summary>
    public bool fullWindowOverlayOpen => openScopes.Any(s => s.coversWindow);

    /// <summary>Pointer and keys of this frame: hover and pressed looks, clicks, text-field focus and typing, the topmost panel's keys.</summary>
    internal void ProcessEvents()
    {
        Layout();
        var input = world.Input;
        TrackPressOwner(input);
        var button = ButtonAt(input.mousePosition);
        if (button != hoveredButton)
        {
            hoveredButton?.SetLook(false, false);
            hoveredButton = button;
            hoverSince = world.Time.unscaledTime;
        }

        // A click quicker than a frame arrives as a press and a release together, each where the host
        // saw it. With the button held at the end of the frame, the release came first: it ended one
        // click before the press began the next.
        bool down = input.GetMouseButtonDown(0), up = input.GetMouseButtonUp(0);
        if (down && up && input.GetMouseButton(0))
        {
            PointerUp(input.GetMouseButtonUpPosition(0));
            PointerDown(input.GetMouseButtonDownPosition(0));
        }
        else
        {
            if (down) PointerDown(input.GetMouseButtonDownPosition(0));
            else if (input.GetMouseButton(0) && dragging != null && dragging == focused)
            {
                var it = items.FirstOrDefault(i => i.graphic == dragging);
                if (it.graphic != null) dragging.Drag(input.mousePosition, it.screen, it.scale, world.Host.Renderer ?? Metrics);
            }
            if (up) PointerUp(input.GetMouseButtonUpPosition(0));
        }

        hoveredButton?.SetLook(true, pressed == hoveredButton && input.GetMouseButton(0));
        if (focused != null && !focused.isActiveAndEnabled) Unfocus();
        focused?.HandleKeys(input, world.Host);
        // The wheel scrolls the list that holds what the pointer is over.
        if (input.mouseScrollDelta != 0 && Raycast(input.mousePosition)?.gameObject.GetComponentInParent<ScrollView>() is { enabled: true } list)
            list.Wheel(input.mouseScrollDelta);
        // A text field with the focus keeps every key to itself.
        if (focused == null && keyboardScope is { } scope)
        {
            foreach (var view in scope.gameObject.GetComponentsInChildren<ScrollView>())
                if (view.enabled) view.HandleKeys(input);
            scope.HandleKeys(input);
        }
        RevealFocus();
    }

    private Button? revealed;

    /// <summary>A button that has just taken the focus of the topmost panel is scrolled into view in its list.</summary>
    private void RevealFocus()
    {
        var now = keyboardScope?.focused;
        if (now == revealed) return;
        revealed = now;
        if (now?.GetComponent<RectLayout>() is { } target) now.gameObject.GetComponentInParent<ScrollView>()?.Reveal(target);
    }

    /// <summary>The interactable button under a screen point.</summary>
    private Button? ButtonAt(Vector2 point)
    {
        var button = Raycast(point)?.gameObject.GetComponentInParent<Button>();
        return button is { interactable: true, isActiveAndEnabled: true } ? button : null;
    }

    private void PointerDown(Vector2 point)
    {
        var hit = Raycast(point);
        var button = ButtonAt(point);
        pressed = button;
        keyboardScope?.PointerPressed(button, hit);
        var field = hit as InputField;
        if (field != focused) Unfocus();
        if (field is { isActiveAndEnabled: true })
        {
            focused = field;
            var it = items.First(i => i.graphic == field);
            field.Focus(point, it.screen, it.scale, world.Host.Renderer ?? Metrics);
            dragging = field;
        }
    }

    /// <summary>A press and a release over the same button click it.</summary>
    private void PointerUp(Vector2 point)
    {
        dragging = null;
        var p = pressed;
        pressed = null;
        p?.SetLook(false, false);
        if (p != null && p == ButtonAt(point) && p.isActiveAndEnabled) p.Click();
    }

    private static readonly HeadlessRenderer Metrics = new();

    private (int frame, int version, float w, float h) laidOut = (-1, -1, 0, 0);

    /// <summary>Lays the canvases out again when the frame, the window size or the objects changed.</summary>
    private void Layout()
    {
        float sw = Math.Max(1, world.Host.ScreenWidth), sh = Math.Max(1, world.Host.ScreenHeight);
        var key = (world.Time.frameCount, world.structureVersion, sw, sh);
        if (key == laidOut) return;
        laidOut = key;
        depth = 0;
        items.Clear();
        scopes.Clear();
        var roots = canvases
            .Where(c => c.isActiveAndEnabled && c.transform.parent?.gameObject.GetComponentInParent<Canvas>() == null)
            .OrderBy(c => c.sortingOrder).ToList();
        foreach (var c in roots)
        {
            float scale = Math.Min(sw / c.referenceWidth, sh / c.referenceHeight);
            c.scale = scale;
            var rect = new RectF(0, 0, sw / scale, sh / scale);
            var rl = c.GetComponent<RectLayout>();
            if (rl != null) { rl.rect = rect; rl.screenRect = new RectF(0, 0, sw, sh); }
            Visit(c.gameObject, rect, scale, null, isRoot: true);
        }
    }

    private void Visit(SceneObject o, RectF rect, float scale, RectF? clip, bool isRoot = false)
    {
        if (!o.activeSelf) return;
        var screen = new RectF(rect.x * scale, rect.y * scale, rect.width * scale, rect.height * scale);
        // One walk over the components with plain type tests, over the lists themselves rather than
        // through their interfaces: this runs for every shown object once a frame, where a generic
        // look-up for each kind of component would cost most of an idle frame.
        bool masked = false;
        LayoutGroup? group = null;
        ScrollView? scroll = null;
        foreach (var comp in o.components)
        {
            if (comp is Graphic g && g.enabled) items.Add(new Item(g, screen, clip, scale));
            else if (comp is FocusScope { enabled: true } f) scopes.Add(f);
            if (comp.destroyed) continue;
            if (comp is RectMask) masked = true;
            else if (comp is LayoutGroup lg) group ??= lg;
            else if (comp is ScrollView sv) scroll ??= sv;
        }
        if (masked) clip = clip is { } c ? c.Intersect(screen) : screen;

        // Lists kept for each depth of the walk: a layout a frame allocates nothing.
        if (depth == placedAt.Count) { placedAt.Add(new()); rectsAt.Add(new()); }
        var placed = placedAt[depth];
        var rects = rectsAt[depth];
        placed.Clear();
        rects.Clear();
        foreach (var t in o.transform.children)
        {
            var child = t.gameObject;
            if (!child.activeSelf) continue;
            var cl = LayoutOf(child);
            if (cl == null) continue;
            rects.Add(group != null && group.enabled ? group.ChildRect(rect, placed.Count, cl) : cl.Place(rect));
            placed.Add((child, cl));
        }
        // A scrolling list moves its scrolled children and clips them to its room.
        RectF? listClip = clip;
        if (scroll is { enabled: true })
        {
            var room = scroll.Arrange(rect, rects, scale);
            var screenRoom = new RectF(room.x * scale, room.y * scale, room.width * scale, room.height * scale);
            listClip = clip is { } c0 ? c0.Intersect(screenRoom) : screenRoom;
        }
        for (int k = 0; k < placed.Count; k++)
        {
            var (child, cl) = placed[k];
            var r = rects[k];
            cl.rect = r;
            cl.screenRect = new RectF(r.x * scale, r.y * scale, r.width * scale, r.height * scale);
            depth++;
            Visit(child, r, scale, scroll is { enabled: true } && k >= scroll.pinned ? listClip : clip);
            depth--;
        }
    }

    /// <summary>The object's <see cref="RectLayout"/>, as <c>GetComponent</c> finds it.</summary>
    private static RectLayout? LayoutOf(SceneObject o)
    {
        foreach (var c in o.components)
            if (c is RectLayout r && !c.destroyed) return r;
        return null;
    }

    private int depth;
    private readonly List<List<(SceneObject child, RectLayout layout)>> placedAt = new();
    private readonly List<List<RectF>> rectsAt = new();

    internal void Draw(IRenderer r)
    {
        Layout();
        foreach (var it in items)
        {
            if (it.clip is { } c) r.PushClip(c);
            it.graphic.Draw(r, it.screen, it.scale);
            if (it.clip != null) r.PopClip();
        }
        keyboardScope?.DrawRing(r);
        DrawTooltip(r);
    }

    /// <summary>Seconds the pointer rests on a button before its tooltip shows.</summary>
    public const float TooltipDelay = 0.6f;

    private void DrawTooltip(IRenderer r)
    {
        var b = hoveredButton;
        if (b?.tooltip is not { Length: > 0 } tip || pressed != null) return;
        if (world.Time.unscaledTime - hoverSince < TooltipDelay)
        {
            // The pointer may rest: the frame that shows the tip is asked for.
            world.Pacing.WakeAt(hoverSince + TooltipDelay);
            return;
        }
        var canvas = b.gameObject.GetComponentInParent<Canvas>();
        float scale = canvas?.scale ?? 1, size = 15 * scale, pad = 7 * scale;
        var m = r.MeasureText(tip, size);
        var p = world.Input.mousePosition + new Vector2(14, 20) * scale;
        float w = m.X + 2 * pad, h = size + 2 * pad;
        float sw = world.Host.ScreenWidth, sh = world.Host.ScreenHeight;
        if (p.X + w > sw) p.X = sw - w - 2;
        if (p.Y + h > sh) p.Y = p.Y - h - 30 * scale;
        r.FillRect(new RectF(p.X, p.Y, w, h), tooltipBackground, 4 * scale);
        r.DrawText(tip, new Vector2(p.X + pad, p.Y + pad), size, tooltipText);
    }
}
