using System.Numerics;

namespace Voxiderm.Engine.UI;

/// <summary>
/// A list taller than its room scrolls: the children of this object after the first
/// <see cref="pinned"/> (a header, which stays where its layout puts it) are moved up by
/// <see cref="offset"/> and clipped to the room below the pinned ones, down to the object's foot
/// less <see cref="paddingBottom"/>. The wheel over the list scrolls it, and while its panel has the
/// keys so do PageUp, PageDown, Home and End (with <see cref="arrowKeys"/> the Up and Down arrows
/// too); a button of the list that takes the focus is scrolled into view. A thin bar beside the list
/// shows which part of it is in view, and only when there is more than the room holds.
/// </summary>
public sealed class ScrollView : Graphic
{
    /// <summary>How many of the first children stay put above the scrolled ones.</summary>
    public int pinned;
    /// <summary>Room between the pinned children and the list, and below the list, in canvas units.</summary>
    public float spacing = 8, paddingBottom;
    /// <summary>How far a notch of the wheel and an arrow key scroll, in canvas units.</summary>
    public float wheelStep = 72, arrowStep = 36;
    /// <summary>Up and Down scroll the list (for a list whose rows are not buttons the focus visits).</summary>
    public bool arrowKeys;
    public Color trackColor = new(0, 0, 0, 0.08f);
    /// <summary>Width of the bar and its distance from the list's right edge, in canvas units.</summary>
    public float barWidth = 6, barGap = 8;

    private float scrolled;

    public ScrollView() { color = new Color(0.42f, 0.45f, 0.5f, 0.7f); }

    /// <summary>How far the list is scrolled, in canvas units: 0 at its top, <see cref="maxOffset"/> at its foot.</summary>
    public float offset
    {
        get => scrolled;
        set
        {
            float v = Math.Clamp(value, 0, maxOffset);
            if (v == scrolled) return;
            scrolled = v;
            if (gameObject.world is { } w) w.structureVersion++;
        }
    }

    /// <summary>The room the list is shown in, in canvas units, as of the last layout.</summary>
    public RectF viewport { get; private set; }
    /// <summary>The height of the whole list, in canvas units, as of the last layout.</summary>
    public float contentHeight { get; private set; }
    public float maxOffset => Math.Max(0, contentHeight - viewport.height);

    private RectF column, screenViewport;
    private float drawnScale = 1;

    protected internal override void OnEnable() => scrolled = 0;

    /// <summary>
    /// The layout's part: the children's rectangles as their layout placed them come in; the
    /// scrolled ones go out moved up by the offset, which is first kept within the list's length.
    /// Returns the clip of the scrolled children in canvas units.
    /// </summary>
    internal RectF Arrange(RectF own, List<RectF> children, float scale)
    {
        float top = own.y, bottom = own.y, left = float.MaxValue, right = float.MinValue;
        for (int k = 0; k < children.Count && k < pinned; k++) top = Math.Max(top, children[k].yMax + spacing);
        for (int k = pinned; k < children.Count; k++)
        {
            bottom = Math.Max(bottom, children[k].yMax);
            (left, right) = (Math.Min(left, children[k].x), Math.Max(right, children[k].xMax));
        }
        viewport = new RectF(own.x, top, own.width, Math.Max(0, own.yMax - paddingBottom - top));
        contentHeight = Math.Max(0, bottom - top);
        scrolled = Math.Clamp(scrolled, 0, maxOffset);
        for (int k = pinned; k < children.Count; k++)
            children[k] = children[k] with { y = children[k].y - scrolled };
        column = left <= right ? new RectF(left, top, right - left, viewport.height) : viewport;
        screenViewport = new RectF(viewport.x * scale, viewport.y * scale, viewport.width * scale, viewport.height * scale);
        drawnScale = scale;
        return viewport;
    }

    /// <summary>Is <paramref name="child"/>, a child of this object, one of the scrolled ones?</summary>
    private bool Scrolls(Transform child)
    {
        int index = 0;
        foreach (var t in transform.Children)
        {
            if (!t.gameObject.activeSelf || t.gameObject.GetComponent<RectLayout>() == null) continue;
            if (t == child) return index >= pinned;
            index++;
        }
        return false;
    }

    /// <summary>Scrolls as little as brings <paramref name="target"/>, something in the list, wholly into view.</summary>
    public void Reveal(RectLayout target)
    {
        var t = target.transform;
        while (t.parent != null && t.parent != transform) t = t.parent;
        if (t.parent != transform || !Scrolls(t)) return;
        var r = target.rect;
        if (r.height <= 0) return;
        if (r.y < viewport.y) offset -= viewport.y - r.y;
        else if (r.yMax > viewport.yMax) offset += Math.Min(r.yMax - viewport.yMax, r.y - viewport.y);
    }

    /// <summary>A turn of the wheel: positive scrolls towards the top.</summary>
    internal void Wheel(float notches) => offset -= notches * wheelStep;

    /// <summary>The keys of this frame, while this list's panel has them; the keys it answers are used up.</summary>
    internal void HandleKeys(Input input)
    {
        if (maxOffset <= 0) return;
        float page = Math.Max(arrowStep, viewport.height - arrowStep);
        foreach (var (key, by) in new[] { (KeyCode.PageDown, page), (KeyCode.PageUp, -page), (KeyCode.End, float.MaxValue), (KeyCode.Home, float.MinValue) })
        {
            if (!input.GetKeyDown(key)) continue;
            input.Use(key);
            offset = by switch { float.MaxValue => maxOffset, float.MinValue => 0, _ => offset + by };
        }
        if (!arrowKeys) return;
        if (input.GetKeyDown(KeyCode.DownArrow)) { input.Use(KeyCode.DownArrow); offset += arrowStep; }
        if (input.GetKeyDown(KeyCode.UpArrow)) { input.Use(KeyCode.UpArrow); offset -= arrowStep; }
    }

    /// <summary>The list's room takes the pointer, so the wheel finds the list between its rows too.</summary>
    public override bool HitTest(RectF screen, Vector2 point) => screenViewport.Contains(point);

    /// <summary>The bar beside the list: its track as long as the room, the thumb where the shown part lies.</summary>
    public override void Draw(IRenderer r, RectF screen, float scale)
    {
        if (maxOffset <= 0 || viewport.height <= 0) return;
        float k = drawnScale, x = (column.xMax + barGap) * k, y = viewport.y * k, h = viewport.height * k, w = barWidth * k;
        r.FillRect(new RectF(x, y, w, h), trackColor, w / 2);
        float thumb = Math.Max(24 * k, h * viewport.height / contentHeight);
        float at = y + (h - thumb) * offset / maxOffset;
        r.FillRect(new RectF(x, at, w, thumb), Effective, w / 2);
    }
}
