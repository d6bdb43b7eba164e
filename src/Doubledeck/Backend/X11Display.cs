using System.Runtime.InteropServices;

namespace Doubledeck.Backend;

/// <summary>
/// Asks X11 for the display before the window library does: that library crashes the process when
/// the display cannot be opened, so the game checks first and says so in one line instead.
/// </summary>
internal static partial class X11Display
{
    public static bool CanOpen(out string reason)
    {
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            reason = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display: neither DISPLAY nor WAYLAND_DISPLAY is set"
                : "no X display: DISPLAY is not set, and the window is drawn through X11 (XWayland on a Wayland desktop)";
            return false;
        }

        try
        {
            nint display = XOpenDisplay(null);
            if (display == 0)
            {
                reason = $"the display {name} cannot be opened";
                return false;
            }

            _ = XCloseDisplay(display);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "the X11 library (libX11.so.6) is not installed";
            return false;
        }

        reason = "";
        return true;
    }

    /// <summary>The size of the default screen, or null when it cannot be asked (no X display, no X11 library).</summary>
    public static (int Width, int Height)? ScreenSize()
    {
        try
        {
            nint display = XOpenDisplay(null);
            if (display == 0)
            {
                return null;
            }

            int screen = XDefaultScreen(display);
            var size = (XDisplayWidth(display, screen), XDisplayHeight(display, screen));
            _ = XCloseDisplay(display);
            return size;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(nint display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(nint display, int screen);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? displayName);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
