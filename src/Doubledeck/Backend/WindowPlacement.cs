namespace Doubledeck.Backend;

/// <summary>
/// Fits a window into the usable part of a monitor: no larger than the area less a margin, in the
/// shape it was asked for, and wholly inside the area (centred when it has no place of its own).
/// </summary>
public static class WindowPlacement
{
    /// <summary>The share of the area's height left free on each side, so the title bar and the edges show.</summary>
    private const float MarginShare = 0.04f;

    private const int MinMargin = 16;

    /// <summary>
    /// The window fitted into <paramref name="area"/>; with <paramref name="keepPlace"/> its own place is
    /// kept where the fitted window allows, and with <paramref name="keepSize"/> only its place is fitted.
    /// </summary>
    public static WindowState Fit(WindowState wanted, (int X, int Y, int Width, int Height) area, bool keepPlace, bool keepSize = false)
    {
        if (area.Width <= 0 || area.Height <= 0)
        {
            return wanted;
        }

        int margin = Math.Max(MinMargin, (int)(area.Height * MarginShare));
        float room = MathF.Min((area.Width - (2f * margin)) / wanted.Width, (area.Height - (2f * margin)) / wanted.Height);
        float scale = keepSize ? 1f : Math.Clamp(room, 0f, 1f);
        int width = Math.Max(WindowState.MinWidth, (int)(wanted.Width * scale));
        int height = Math.Max(WindowState.MinHeight, (int)(wanted.Height * scale));
        // A window larger than the area still shows its top left corner, where the title bar starts.
        int x = Math.Max(area.X, area.X + ((area.Width - width) / 2));
        int y = Math.Max(area.Y, area.Y + ((area.Height - height) / 2));
        if (keepPlace)
        {
            // A place the player chose may touch the edges; it only has to keep the window on the area.
            x = Math.Clamp(wanted.X, area.X, Math.Max(area.X, area.X + area.Width - width));
            y = Math.Clamp(wanted.Y, area.Y, Math.Max(area.Y, area.Y + area.Height - height));
        }

        return wanted with { X = x, Y = y, Width = width, Height = height };
    }

    /// <summary>The part of <paramref name="monitor"/> inside the desktop's work area (without panels and docks), or the whole monitor.</summary>
    public static (int X, int Y, int Width, int Height) Usable((int X, int Y, int Width, int Height) monitor, (int X, int Y, int Width, int Height)? workArea)
    {
        if (workArea is not { } work)
        {
            return monitor;
        }

        int left = Math.Max(monitor.X, work.X), top = Math.Max(monitor.Y, work.Y);
        int right = Math.Min(monitor.X + monitor.Width, work.X + work.Width), bottom = Math.Min(monitor.Y + monitor.Height, work.Y + work.Height);
        return right - left < WindowState.MinWidth || bottom - top < WindowState.MinHeight ? monitor : (left, top, right - left, bottom - top);
    }
}
