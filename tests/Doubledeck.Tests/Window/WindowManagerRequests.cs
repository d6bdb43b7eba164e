using System.Runtime.InteropServices;

namespace Doubledeck.Tests.Window;

/// <summary>
/// The requests a window manager or a taskbar sends a window, which no X tool on the machine sends:
/// the close request the title bar's X and Alt+F4 end in (a WM_DELETE_WINDOW client message to the
/// window), and the request to a running manager to close a window for a pager (_NET_CLOSE_WINDOW).
/// </summary>
internal static unsafe partial class WindowManagerRequests
{
    private const int ClientMessage = 33;
    private const long NoEventMask = 0;
    private const long SubstructureRedirectAndNotify = (1L << 19) | (1L << 20);

    /// <summary>Sends the window the close request a window manager sends when its close button is clicked.</summary>
    public static void Close(string displayName, ulong window) =>
        Send(displayName, window, window, "WM_PROTOCOLS", NoEventMask, display => [(long)XInternAtom(display, "WM_DELETE_WINDOW", 0)]);

    /// <summary>Asks the running window manager to close the window, as a taskbar does; the manager then sends the close request.</summary>
    public static void AskManagerToClose(string displayName, ulong window) =>
        // No time stamp, and sent by a pager: a manager obeys that at once.
        Send(displayName, 0, window, "_NET_CLOSE_WINDOW", SubstructureRedirectAndNotify, _ => [0, 2]);

    /// <summary>Sends one client message about <paramref name="about"/> to <paramref name="target"/> (0: the root window).</summary>
    private static void Send(string displayName, ulong target, ulong about, string type, long mask, Func<nint, long[]> data)
    {
        nint display = XOpenDisplay(displayName);
        if (display == 0)
        {
            throw new InvalidOperationException($"the display {displayName} cannot be opened");
        }

        try
        {
            // An XEvent is 24 longs, whatever its kind; a client message's five data longs start at the eighth.
            long* e = stackalloc long[24];
            new Span<long>(e, 24).Clear();
            ((int*)e)[0] = ClientMessage;
            e[4] = (long)about;
            e[5] = (long)XInternAtom(display, type, 0);
            ((int*)e)[12] = 32;
            data(display).CopyTo(new Span<long>(e + 7, 5));
            ulong to = target != 0 ? target : XDefaultRootWindow(display);
            if (XSendEvent(display, to, 0, (nint)mask, e) == 0)
            {
                throw new InvalidOperationException($"the {type} message could not be sent");
            }

            _ = XSync(display, 0);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(nint display, ulong window, int propagate, nint eventMask, long* e);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);
}
