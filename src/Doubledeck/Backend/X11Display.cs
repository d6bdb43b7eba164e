using System.Runtime.InteropServices;

namespace Doubledeck.Backend;

/// <summary>
/// Asks X11 for the display before the window library does: that library crashes the process when
/// the display cannot be opened, so the game checks first and says so in one line instead.
/// </summary>
internal static unsafe partial class X11Display
{
    private static volatile bool _windowLost;

    /// <summary>Whether an X request failed since <see cref="CatchErrors"/>: the window was destroyed from outside.</summary>
    public static bool WindowLost => _windowLost;

    /// <summary>
    /// Takes X errors from here on instead of Xlib's default, which prints them and ends the process
    /// with status 1. The game's own requests do not fail; one that does means the window is gone.
    /// </summary>
    public static void CatchErrors()
    {
        try
        {
            _ = XSetErrorHandler(&OnError);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [UnmanagedCallersOnly]
    private static int OnError(nint display, nint error)
    {
        _windowLost = true;
        return 0;
    }

    /// <summary>
    /// Also gives the size of the default screen. Asked on the same connection, before any other thread
    /// starts: Xlib is not yet set up for threads, and the sound library may talk to X meanwhile.
    /// </summary>
    public static bool CanOpen(out string reason, out (int Width, int Height) screen)
    {
        screen = default;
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
            // The first X call of the process: the sound thread (through its server lookup) and the
            // window library both talk to X, and Xlib is only safe across threads when told so first.
            _ = XInitThreads();
            nint display = XOpenDisplay(null);
            if (display == 0)
            {
                reason = $"the display {name} cannot be opened";
                return false;
            }

            int number = XDefaultScreen(display);
            screen = (XDisplayWidth(display, number), XDisplayHeight(display, number));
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

    [LibraryImport("libX11.so.6")]
    private static partial nint XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);

    [LibraryImport("libX11.so.6")]
    private static partial int XInitThreads();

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
