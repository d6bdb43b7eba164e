using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Doubledeck.Backend;

/// <summary>
/// Brings the game's window to the front as a desktop expects of a program asked to by a second
/// launch: restored from the taskbar, raised and focused with a real time stamp and the launch's
/// startup id, so a window manager's focus-stealing prevention lets it through. Called on the main
/// thread only, on the game's own display connection.
/// </summary>
internal static unsafe partial class X11Activation
{
    private const int PropertyNotify = 28, ClientMessage = 33;
    private const nint PropertyChangeMask = 1 << 22;
    private const nint SubstructureRedirectAndNotify = (1 << 19) | (1 << 20);
    private const int IsViewable = 2, RevertToParent = 2, PropModeReplace = 0, PropModeAppend = 2;
    private const nuint StringType = 31;

    // An XEvent and an XWindowAttributes, with room to spare.
    private const int EventBytes = 24 * sizeof(long), AttributesBytes = 256;
    private const int EventTimeOffset = 48, MapStateOffset = 92;

    private static nuint _window;

    /// <summary>
    /// Asks for the window to be shown, raised and focused. A startup id (from the launch that asked)
    /// is set on the window and its time stamp used; without one, the server's time now.
    /// </summary>
    public static void Activate(string? startupId)
    {
        nint display = X11Display.Open();
        nuint window = display != 0 ? Window(display) : 0;
        if (window == 0)
        {
            return;
        }

        if (!string.IsNullOrEmpty(startupId))
        {
            byte[] id = Encoding.UTF8.GetBytes(startupId);
            fixed (byte* bytes = id)
            {
                _ = XChangeProperty(display, window, XInternAtom(display, "_NET_STARTUP_ID", 0), XInternAtom(display, "UTF8_STRING", 0), 8, PropModeReplace, bytes, id.Length);
            }
        }

        nuint time = StartupTime(startupId) ?? ServerTime(display, window);
        nuint root = XDefaultRootWindow(display);
        if (HasWindowManager(display, root))
        {
            // A map request is how a manager is asked to restore an iconic window.
            _ = XMapWindow(display, window);
            // A manager may only mark a window on another workspace as wanting attention: it comes to the one shown.
            nuint windowDesktop = XInternAtom(display, "_NET_WM_DESKTOP", 0);
            if (Cardinal(display, root, XInternAtom(display, "_NET_CURRENT_DESKTOP", 0)) is { } shown
                && Cardinal(display, window, windowDesktop) is { } on && on != shown && on != uint.MaxValue)
            {
                ToManager(display, root, window, windowDesktop, shown, 1);
            }

            // From an application, which the manager weighs against the time stamp: raised, focused.
            ToManager(display, root, window, XInternAtom(display, "_NET_ACTIVE_WINDOW", 0), 1, (long)time);
        }
        else
        {
            // Mapped on the same connection first, so the focus never goes to a window that is not viewable.
            _ = XMapRaised(display, window);
            _ = XSetInputFocus(display, window, RevertToParent, time);
        }

        _ = XFlush(display);
    }

    /// <summary>A request about the window to the window manager: a client message to the root window.</summary>
    private static void ToManager(nint display, nuint root, nuint window, nuint type, long first, long second)
    {
        long* e = stackalloc long[24];
        new Span<long>(e, 24).Clear();
        *(int*)e = ClientMessage;
        e[4] = (long)window;
        e[5] = (long)type;
        ((int*)e)[12] = 32;
        e[7] = first;
        e[8] = second;
        _ = XSendEvent(display, root, 0, SubstructureRedirectAndNotify, (byte*)e);
    }

    /// <summary>A single 32-bit number property of a window, or null when it has none.</summary>
    private static uint? Cardinal(nint display, nuint window, nuint property)
    {
        const nuint CardinalType = 6;
        if (XGetWindowProperty(display, window, property, 0, 1, 0, CardinalType, out _, out int format, out nuint items, out _, out nint data) != 0 || data == 0)
        {
            return null;
        }

        try
        {
            // Format-32 properties come back as longs on every platform.
            return format == 32 && items == 1 ? (uint)*(nint*)data : null;
        }
        finally
        {
            _ = XFree(data);
        }
    }

    /// <summary>Whether the window is on screen now: mapped, and on the workspace shown.</summary>
    public static bool IsShown()
    {
        nint display = X11Display.Open();
        nuint window = display != 0 ? Window(display) : 0;
        if (window == 0)
        {
            return true;
        }

        byte* attributes = stackalloc byte[AttributesBytes];
        return XGetWindowAttributes(display, window, attributes) != 0 && *(int*)(attributes + MapStateOffset) == IsViewable;
    }

    /// <summary>The time stamp a launcher put in the startup id ("…_TIME1234"), when it did.</summary>
    internal static nuint? StartupTime(string? startupId)
    {
        int at = startupId?.LastIndexOf("_TIME", StringComparison.Ordinal) ?? -1;
        return at >= 0 && uint.TryParse(startupId.AsSpan(at + 5), NumberStyles.None, CultureInfo.InvariantCulture, out uint time) && time != 0 ? time : null;
    }

    private static nuint Window(nint display)
    {
        if (_window == 0)
        {
            _window = X11ExposeWatch.FindOwnWindow(display, XDefaultRootWindow(display), XInternAtom(display, "_NET_WM_PID", 1), depth: 0);
        }

        return _window;
    }

    private static bool HasWindowManager(nint display, nuint root)
    {
        nuint check = XInternAtom(display, "_NET_SUPPORTING_WM_CHECK", 1);
        const nuint WindowType = 33;
        if (check == 0 || XGetWindowProperty(display, root, check, 0, 1, 0, WindowType, out _, out _, out nuint items, out _, out nint data) != 0 || data == 0)
        {
            return false;
        }

        _ = XFree(data);
        return items == 1;
    }

    /// <summary>The X server's time now: the stamp of a property change of our own, as the conventions advise.</summary>
    private static nuint ServerTime(nint display, nuint window)
    {
        _ = XSelectInput(display, window, PropertyChangeMask);
        byte nothing = 0;
        _ = XChangeProperty(display, window, XInternAtom(display, "DOUBLEDECK_TIME", 0), StringType, 8, PropModeAppend, &nothing, 0);
        byte* e = stackalloc byte[EventBytes];
        do
        {
            _ = XWindowEvent(display, window, PropertyChangeMask, e);
        }
        while (*(int*)e != PropertyNotify);

        nuint time = *(nuint*)(e + EventTimeOffset);
        _ = XSelectInput(display, window, 0);
        while (XCheckWindowEvent(display, window, PropertyChangeMask, e) != 0)
        {
            // Changes made meanwhile by others: nobody here reads them.
        }

        return time;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XChangeProperty(nint display, nuint window, nuint property, nuint type, int format, int mode, byte* data, int count);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint itemCount, out nuint bytesAfter, out nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XSelectInput(nint display, nuint window, nint mask);

    [LibraryImport("libX11.so.6")]
    private static partial int XWindowEvent(nint display, nuint window, nint mask, byte* xevent);

    [LibraryImport("libX11.so.6")]
    private static partial int XCheckWindowEvent(nint display, nuint window, nint mask, byte* xevent);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(nint display, nuint window, int propagate, nint mask, byte* xevent);

    [LibraryImport("libX11.so.6")]
    private static partial int XMapWindow(nint display, nuint window);

    [LibraryImport("libX11.so.6")]
    private static partial int XMapRaised(nint display, nuint window);

    [LibraryImport("libX11.so.6")]
    private static partial int XSetInputFocus(nint display, nuint window, int revertTo, nuint time);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowAttributes(nint display, nuint window, byte* attributes);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);
}
