namespace Voxiderm.Engine;

/// <summary>A rectangle on the desktop in pixels: its top-left corner and its size.</summary>
public readonly record struct WindowRect(int x, int y, int width, int height)
{
    public int right => x + width;
    public int bottom => y + height;

    /// <summary>The area this rectangle shares with <paramref name="other"/>, 0 when they do not meet.</summary>
    public long Overlap(WindowRect other) =>
        (long)Math.Max(0, Math.Min(right, other.right) - Math.Max(x, other.x)) * Math.Max(0, Math.Min(bottom, other.bottom) - Math.Max(y, other.y));
}

/// <summary>
/// Where the window was when the app last left: its rectangle as it is when not maximized, and
/// whether it was maximized. Kept in the settings.
/// </summary>
public sealed record KeptWindow(WindowRect rect, bool maximized)
{
    private const string X = "WindowX", Y = "WindowY", Width = "WindowWidth", Height = "WindowHeight", Maximized = "WindowMaximized";

    /// <summary>The window kept in <paramref name="settings"/>; null when none is kept (or its size is not one).</summary>
    public static KeptWindow? Read(Settings settings)
    {
        if (!new[] { X, Y, Width, Height }.All(settings.HasKey)) return null;
        var rect = new WindowRect(settings.GetInt(X), settings.GetInt(Y), settings.GetInt(Width), settings.GetInt(Height));
        return rect.width > 0 && rect.height > 0 ? new KeptWindow(rect, settings.GetInt(Maximized) != 0) : null;
    }

    /// <summary>Keeps this window in <paramref name="settings"/>, in one write.</summary>
    public void Write(Settings settings) => settings.SetInts(new KeyValuePair<string, int>[]
    {
        new(X, rect.x), new(Y, rect.y), new(Width, rect.width), new(Height, rect.height), new(Maximized, maximized ? 1 : 0),
    });
}

/// <summary>The rules that place the window on the screens there are now.</summary>
public static class WindowPlacement
{
    /// <summary>The largest first window: the size the user interface is drawn for.</summary>
    public const int MaxWidth = 1280, MaxHeight = 800;

    /// <summary>
    /// The room kept free on each side of a monitor for the desktop's panels and the window's frame.
    /// The window library cannot tell a monitor's work area, so it is the monitor less this margin.
    /// </summary>
    public const int ScreenMargin = 32;

    /// <summary>The part of <paramref name="monitor"/> a window is placed in.</summary>
    public static WindowRect WorkArea(WindowRect monitor)
    {
        int mx = Math.Min(ScreenMargin, monitor.width / 4), my = Math.Min(ScreenMargin, monitor.height / 4);
        return new WindowRect(monitor.x + mx, monitor.y + my, monitor.width - 2 * mx, monitor.height - 2 * my);
    }

    /// <summary>
    /// The window's rectangle and maximized state for this start. The first window (nothing kept) is
    /// as large as the first work area holds, up to <see cref="MaxWidth"/> by <see cref="MaxHeight"/>,
    /// and centred in it. A kept window goes back to the work area it overlaps most, its size cut to
    /// that area and its position moved just as far as it takes to lie inside; one that overlaps no
    /// work area any more is centred in the first. Neither is smaller than the minimum: a work area
    /// smaller than that has the window centred over it.
    /// </summary>
    /// <param name="workAreas">The monitors' work areas, the primary monitor's first; not empty.</param>
    public static KeptWindow Place(IReadOnlyList<WindowRect> workAreas, KeptWindow? kept, int minWidth, int minHeight)
    {
        if (workAreas.Count == 0) throw new ArgumentException("there is no screen to place the window on", nameof(workAreas));
        var area = workAreas[0];
        bool onScreen = false;
        if (kept != null && workAreas.MaxBy(a => a.Overlap(kept.rect)) is var nearest && nearest.Overlap(kept.rect) > 0)
            (area, onScreen) = (nearest, true);
        int width = Math.Max(minWidth, Math.Min(kept?.rect.width ?? MaxWidth, area.width));
        int height = Math.Max(minHeight, Math.Min(kept?.rect.height ?? MaxHeight, area.height));
        int x = Along(area.x, area.width, width, onScreen ? kept!.rect.x : null);
        int y = Along(area.y, area.height, height, onScreen ? kept!.rect.y : null);
        return new KeptWindow(new WindowRect(x, y, width, height), kept?.maximized ?? false);
    }

    /// <summary>Where a window of <paramref name="size"/> starts along one axis of an area: at <paramref name="kept"/> moved inside, else centred.</summary>
    private static int Along(int start, int room, int size, int? kept) =>
        kept is { } at && size <= room ? Math.Clamp(at, start, start + room - size) : start + (room - size) / 2;
}
