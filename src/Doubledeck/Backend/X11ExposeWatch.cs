using System.Runtime.InteropServices;

namespace Doubledeck.Backend;

/// <summary>
/// Hears when the window must be drawn again (an expose), which the window library does not pass
/// on, on a display connection of the game's own. Only the main thread may use it: Xlib ends the
/// process on whichever thread first finds the server gone.
/// </summary>
internal sealed unsafe partial class X11ExposeWatch : IDisposable
{
    private const int Expose = 12;
    private const nint ExposureMask = 1 << 15;
    private const int EventBytes = 24 * sizeof(long);

    private readonly nint _display;
    private readonly byte* _event = (byte*)NativeMemory.AllocZeroed(EventBytes);
    private bool _disposed;

    private X11ExposeWatch(nint display, nuint window)
    {
        _display = display;
        _ = XSelectInput(display, window, ExposureMask);
        _ = XFlush(display);
    }

    /// <summary>Opens the watch on this process's window, or null where there is no X display or the window is not found.</summary>
    public static X11ExposeWatch? TryOpen()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        nint display = 0;
        try
        {
            display = XOpenDisplay(null);
            if (display == 0)
            {
                return null;
            }

            nuint window = FindOwnWindow(display, XDefaultRootWindow(display), XInternAtom(display, "_NET_WM_PID", 1), depth: 0);
            if (window == 0)
            {
                _ = XCloseDisplay(display);
                return null;
            }

            return new X11ExposeWatch(display, window);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            if (display != 0)
            {
                _ = XCloseDisplay(display);
            }

            return null;
        }
    }

    /// <summary>Whether the window was exposed (a part of it must be drawn again) since the last call.</summary>
    public bool TakeExposed()
    {
        bool exposed = false;
        while (!_disposed && XPending(_display) > 0)
        {
            _ = XNextEvent(_display, _event);
            exposed |= *(int*)_event == Expose;
        }

        return exposed;
    }

    /// <summary>
    /// The window whose <c>_NET_WM_PID</c> is this process: the window library sets it on its own
    /// window, which a window manager may have put one or two levels below the root.
    /// </summary>
    internal static nuint FindOwnWindow(nint display, nuint parent, nuint pidAtom, int depth)
    {
        if (pidAtom == 0 || depth > 3 || XQueryTree(display, parent, out _, out _, out nint children, out uint count) == 0)
        {
            return 0;
        }

        try
        {
            var windows = new ReadOnlySpan<nuint>((void*)children, (int)count);
            foreach (nuint window in windows)
            {
                if (OwnedByThisProcess(display, window, pidAtom))
                {
                    return window;
                }
            }

            foreach (nuint window in windows)
            {
                nuint found = FindOwnWindow(display, window, pidAtom, depth + 1);
                if (found != 0)
                {
                    return found;
                }
            }

            return 0;
        }
        finally
        {
            if (children != 0)
            {
                _ = XFree(children);
            }
        }
    }

    private static bool OwnedByThisProcess(nint display, nuint window, nuint pidAtom)
    {
        const nuint Cardinal = 6;
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, Cardinal, out _, out int format, out nuint items, out _, out nint data) != 0 || data == 0)
        {
            return false;
        }

        try
        {
            // Format-32 properties come back as longs on every platform.
            return format == 32 && items == 1 && *(nint*)data == Environment.ProcessId;
        }
        finally
        {
            _ = XFree(data);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _ = XCloseDisplay(_display);
        NativeMemory.Free(_event);
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? displayName);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint itemCount, out nuint bytesAfter, out nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XSelectInput(nint display, nuint window, nint mask);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(nint display, byte* xevent);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);
}
