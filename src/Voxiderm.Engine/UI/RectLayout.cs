using System.Numerics;

namespace Voxiderm.Engine.UI;

/// <summary>
/// Places a user-interface object in its parent's rectangle, in canvas units with the origin at the
/// top-left and y growing downwards. Anchors are fractions of the parent (0, 0 top-left; 1, 1
/// bottom-right); the pivot is the point of this rectangle that <see cref="anchoredPosition"/> moves
/// from the anchors' reference point; <see cref="sizeDelta"/> is added to the anchors' span.
/// </summary>
public sealed class RectLayout : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>The rectangle in canvas units, as of the last layout pass.</summary>
    public RectF rect { get; internal set; }
    /// <summary>The rectangle in screen pixels, as of the last layout pass.</summary>
    public RectF screenRect { get; internal set; }

    /// <summary>The rectangle within a parent rectangle, from the anchors, pivot, position and size.</summary>
    public RectF Place(RectF parent)
    {
        float ax0 = parent.x + anchorMin.X * parent.width, ax1 = parent.x + anchorMax.X * parent.width;
        float ay0 = parent.y + anchorMin.Y * parent.height, ay1 = parent.y + anchorMax.Y * parent.height;
        float w = ax1 - ax0 + sizeDelta.X, h = ay1 - ay0 + sizeDelta.Y;
        float px = ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y;
        return new RectF(px - pivot.X * w, py - pivot.Y * h, w, h);
    }

    // ---- set-ups used when a scene is authored in code

    /// <summary>Stretches over the parent, inset by the given margins.</summary>
    public RectLayout Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2((left - right) / 2, (top - bottom) / 2);
        return this;
    }

    /// <summary>A fixed size, its pivot placed at an anchor point of the parent plus an offset.</summary>
    public RectLayout At(Vector2 anchor, Vector2 pivotPoint, Vector2 offset, Vector2 size)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotPoint;
        anchoredPosition = offset;
        sizeDelta = size;
        return this;
    }

    /// <summary>Centred in the parent, with a fixed size.</summary>
    public RectLayout Centered(float width, float height, float dx = 0, float dy = 0) =>
        At(new(0.5f, 0.5f), new(0.5f, 0.5f), new(dx, dy), new(width, height));
}

/// <summary>Lays out the active children of its object; they ignore their own anchors.</summary>
public abstract class LayoutGroup : Component
{
    public float paddingLeft, paddingTop, paddingRight, paddingBottom;

    /// <summary>The rectangle of the active child number <paramref name="index"/> inside <paramref name="own"/>.</summary>
    public abstract RectF ChildRect(RectF own, int index, RectLayout child);
}

/// <summary>Children in rows of <see cref="columns"/> cells of one size, left to right, top to bottom.</summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 cellSize = new(40, 40);
    public Vector2 spacing = new(8, 8);
    public int columns = 4;
    /// <summary>Centres the grid horizontally in the object.</summary>
    public bool centre = true;

    public override RectF ChildRect(RectF own, int index, RectLayout child)
    {
        int cols = Math.Max(1, columns);
        int col = index % cols, row = index / cols;
        float gridWidth = cols * cellSize.X + (cols - 1) * spacing.X;
        float x0 = own.x + paddingLeft + (centre ? Math.Max(0, (own.width - paddingLeft - paddingRight - gridWidth) / 2) : 0);
        return new RectF(x0 + col * (cellSize.X + spacing.X), own.y + paddingTop + row * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
    }
}

/// <summary>
/// Children stacked from the top, each as tall as its own size says, as wide as the group, or as
/// <see cref="maxWidth"/> when that is less, then centred in it.
/// </summary>
public sealed class VerticalLayout : LayoutGroup
{
    public float spacing = 8;
    /// <summary>The widest the children are laid out, in canvas units; 0 for no limit.</summary>
    public float maxWidth;

    public override RectF ChildRect(RectF own, int index, RectLayout child)
    {
        float y = own.y + paddingTop;
        var siblings = gameObject.transform.Children;
        int k = 0;
        foreach (var s in siblings)
        {
            var r = s.gameObject.GetComponent<RectLayout>();
            if (r == null || !s.gameObject.activeSelf) continue;
            if (k == index) break;
            y += r.sizeDelta.Y + spacing;
            k++;
        }
        float width = own.width - paddingLeft - paddingRight;
        float x = own.x + paddingLeft;
        if (maxWidth > 0 && width > maxWidth)
        {
            x += (width - maxWidth) / 2;
            width = maxWidth;
        }
        return new RectF(x, y, width, child.sizeDelta.Y);
    }
}
