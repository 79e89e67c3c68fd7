using Raylib_cs;

namespace Voxiderm.Engine.RaylibBackend;

/// <summary>The window's place on the monitors: chosen at start from what was kept, and read back to be kept.</summary>
public sealed partial class RaylibHost
{
    // The window's rectangle the last time it was seen neither maximized nor minimized.
    private WindowRect normalRect;

    /// <summary>
    /// Sizes and moves the window by <see cref="WindowPlacement.Place"/>, from <paramref name="kept"/>
    /// (null on the first start), maximizes it when it was, and shows it: a window opened hidden for
    /// this is not seen to jump. Without a monitor to measure it stays as it opened.
    /// </summary>
    public KeptWindow Place(KeptWindow? kept)
    {
        var areas = WorkAreas();
        if (areas.Count > 0)
        {
            var placed = WindowPlacement.Place(areas, kept, minWidth, minHeight);
            Raylib.SetWindowSize(placed.rect.width, placed.rect.height);
            Raylib.SetWindowPosition(placed.rect.x, placed.rect.y);
            normalRect = placed.rect;
        }
        if (Raylib.IsWindowState(ConfigFlags.HiddenWindow)) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (kept is { maximized: true }) Raylib.MaximizeWindow();
        return Window;
    }

    /// <summary>The monitors' work areas, the primary monitor's first (the window library lists it first).</summary>
    private static List<WindowRect> WorkAreas()
    {
        var areas = new List<WindowRect>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            var monitor = new WindowRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            if (monitor.width > 0 && monitor.height > 0) areas.Add(WindowPlacement.WorkArea(monitor));
        }
        return areas;
    }

    /// <summary>The window now, as it is kept: its rectangle when not maximized (while it is, the last one it had), and whether it is maximized.</summary>
    public KeptWindow Window
    {
        get
        {
            bool maximized = Raylib.IsWindowMaximized();
            if (!maximized && !Raylib.IsWindowMinimized())
            {
                var at = Raylib.GetWindowPosition();
                normalRect = new WindowRect((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            }
            return new KeptWindow(normalRect, maximized);
        }
    }

    /// <summary>Whether the window's size changed in the last frame (by the user, the window manager or a maximize).</summary>
    public bool Resized => Raylib.IsWindowResized();
}
