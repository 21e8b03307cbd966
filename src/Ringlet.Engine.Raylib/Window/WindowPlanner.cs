namespace Ringlet.Engine.Raylib;

/// <summary>
/// Decides where the window opens: a size asked for on the command line (clamped to the monitor, never
/// fullscreen), else the remembered placement (clamped to the monitor it lands on), else a first start's size that
/// fits the monitor's work area, centred there. Pure: the monitors are given, so every case is testable.
/// </summary>
public static class WindowPlanner
{
    /// <param name="requested">The size the command line asked for, or none.</param>
    /// <param name="stored">The remembered placement, or none.</param>
    /// <param name="firstStart">The size wanted when nothing else says (shrunk, keeping its shape, to fit the work area).</param>
    /// <param name="minimum">The window's minimum size (smaller monitors win).</param>
    /// <param name="monitors">The monitors' rectangles; when none are known the sizes are only kept positive.</param>
    /// <param name="currentMonitor">The monitor the window opened on, for a window with no remembered position.</param>
    public static WindowPlacement Plan((int Width, int Height)? requested, WindowPlacement? stored, (int Width, int Height) firstStart,
        (int Width, int Height) minimum, IReadOnlyList<ScreenRect> monitors, int currentMonitor)
    {
        var monitor = monitors.Count == 0
            ? new ScreenRect(0, 0, int.MaxValue / 4, int.MaxValue / 4)
            : monitors[stored is { X: { } sx, Y: { } sy } ? MonitorOf(monitors, stored, sx, sy) : Math.Clamp(currentMonitor, 0, monitors.Count - 1)];

        (int Width, int Height) size;
        if (requested is { } r)
            size = Clamp(r, minimum, monitor);
        else if (stored is not null)
            size = Clamp((stored.Width, stored.Height), minimum, monitor);
        else
            size = Clamp(Fit(firstStart, WorkArea(monitor)), minimum, monitor);

        int x, y;
        if (stored is { X: { } storedX, Y: { } storedY })
        {
            (x, y) = (storedX, storedY);
        }
        else
        {
            var work = WorkArea(monitor);
            x = work.X + (work.Width - size.Width) / 2;
            y = work.Y + (work.Height - size.Height) / 2;
        }

        // Wholly on the monitor (a window larger than the work area covers the panels rather than leaving the screen).
        x = Math.Clamp(x, monitor.X, Math.Max(monitor.X, monitor.Right - size.Width));
        y = Math.Clamp(y, monitor.Y, Math.Max(monitor.Y, monitor.Bottom - size.Height));

        return new WindowPlacement(size.Width, size.Height, x, y, requested is null && stored is { Fullscreen: true });
    }

    /// <summary>
    /// The part of a monitor a new window should keep to. Raylib does not report the desktop's panels, so room is
    /// kept for a title bar above and a task bar below: a twelfth of the height, at least 80 pixels.
    /// </summary>
    public static ScreenRect WorkArea(ScreenRect monitor)
    {
        var reserve = Math.Min(monitor.Height / 3, Math.Max(80, monitor.Height / 12));
        return new ScreenRect(monitor.X, monitor.Y + reserve / 2, monitor.Width, monitor.Height - reserve);
    }

    /// <summary>The monitor holding the window's centre, or the nearest one to it.</summary>
    private static int MonitorOf(IReadOnlyList<ScreenRect> monitors, WindowPlacement stored, int x, int y)
    {
        var cx = (long)x + Math.Clamp(stored.Width, 0, 1 << 16) / 2;
        var cy = (long)y + Math.Clamp(stored.Height, 0, 1 << 16) / 2;
        var best = 0;
        var bestDistance = long.MaxValue;
        for (var i = 0; i < monitors.Count; i++)
        {
            var m = monitors[i];
            var dx = Math.Max(0, Math.Max(m.X - cx, cx - (m.Right - 1)));
            var dy = Math.Max(0, Math.Max(m.Y - cy, cy - (m.Bottom - 1)));
            var distance = dx * dx + dy * dy;
            if (distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }
        return best;
    }

    private static (int Width, int Height) Fit((int Width, int Height) size, ScreenRect area)
    {
        var w = Math.Max(1, size.Width);
        var h = Math.Max(1, size.Height);
        var scale = Math.Min(1.0, Math.Min((double)area.Width / w, (double)area.Height / h));
        return ((int)Math.Floor(w * scale), (int)Math.Floor(h * scale));
    }

    private static (int Width, int Height) Clamp((int Width, int Height) size, (int Width, int Height) minimum, ScreenRect monitor) =>
        (Math.Clamp(size.Width, Math.Max(1, Math.Min(minimum.Width, monitor.Width)), Math.Max(1, monitor.Width)),
            Math.Clamp(size.Height, Math.Max(1, Math.Min(minimum.Height, monitor.Height)), Math.Max(1, monitor.Height)));
}
