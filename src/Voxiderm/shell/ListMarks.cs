using Voxiderm.Engine;
using Voxiderm.Engine.UI;

namespace Voxiderm.Shell;

/// <summary>
/// What a list of fixed rows draws behind and round them, read when it is drawn (so a key, the
/// wheel or the pointer shows in the same frame, without laying anything out again): the marked row
/// filled (<see cref="markedRow"/>), the row under the pointer lightly (<see cref="hoverRow"/>), the
/// focus ring round <see cref="ringRow"/> (none of them when negative), and, when the list holds
/// more than its rows show, a bar at its right edge with a thumb where the rows shown lie
/// (<see cref="shownFrom"/> and <see cref="shownPart"/>, fractions of the whole list).
/// </summary>
public sealed class ListMarks : Graphic
{
    /// <summary>The height of a row, in canvas units, from the top of this rectangle.</summary>
    public float rowHeight = 26;
    /// <summary>How far the rows reach from the left, in canvas units: the bar lies right of them.</summary>
    public float rowWidth = 100;
    public int markedRow = -1, hoverRow = -1, ringRow = -1;
    public float shownFrom, shownPart = 1;
    public Color markColor = Look.Accent, hoverColor = new(1, 1, 1, 0.08f), ringColor = Look.RingSelected;
    public Color trackColor = new(1, 1, 1, 0.08f), thumbColor = new(1, 1, 1, 0.35f);
    public float barWidth = 6;

    public ListMarks() { raycastTarget = false; }

    private RectF Row(RectF s, int row, float scale) => new(s.x, s.y + row * rowHeight * scale, rowWidth * scale, (rowHeight - 2) * scale);

    public override void Draw(IRenderer r, RectF s, float scale)
    {
        if (hoverRow >= 0 && hoverRow != markedRow) r.FillRect(Row(s, hoverRow, scale), hoverColor, 6 * scale);
        if (markedRow >= 0) r.FillRect(Row(s, markedRow, scale), markColor, 6 * scale);
        if (ringRow >= 0)
        {
            float width = Math.Max(1, 2 * scale);
            r.StrokeRect(Row(s, ringRow, scale).Inset(width / 2), ringColor, width, 6 * scale);
        }
        if (shownPart >= 1) return;
        float x = s.xMax - barWidth * scale, w = barWidth * scale;
        r.FillRect(new RectF(x, s.y, w, s.height), trackColor, w / 2);
        float thumb = Math.Max(20 * scale, s.height * shownPart);
        r.FillRect(new RectF(x, s.y + (s.height - thumb) * Math.Clamp(shownFrom / Math.Max(1e-6f, 1 - shownPart), 0, 1), w, thumb), thumbColor, w / 2);
    }
}

/// <summary>Takes the pointer over its rectangle while <see cref="live"/> and draws nothing: the rows of a list whose look <see cref="ListMarks"/> draws.</summary>
public sealed class HitArea : Graphic
{
    public bool live = true;

    public override void Draw(IRenderer r, RectF s, float scale) { }

    public override bool HitTest(RectF s, System.Numerics.Vector2 p) => live && s.Contains(p);
}

/// <summary>
/// A panel's rounded backing from the top of its rectangle down to <see cref="height"/> canvas units,
/// read when it is drawn and hit: a panel that grows with its rows without laying anything out again.
/// It takes the pointer only where it is drawn.
/// </summary>
public sealed class FittedBacking : Graphic
{
    public float height = float.MaxValue, radius = 18;

    private RectF Shown(RectF s, float scale) => new(s.x, s.y, s.width, Math.Min(s.height, height * scale));

    public override void Draw(IRenderer r, RectF s, float scale) => r.FillRect(Shown(s, scale), Effective, radius * scale);

    public override bool HitTest(RectF s, System.Numerics.Vector2 p)
    {
        var own = layout;
        return Shown(s, own.rect.height > 0 ? own.screenRect.height / own.rect.height : 1).Contains(p);
    }
}
