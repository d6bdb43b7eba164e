using System.Runtime.InteropServices;

namespace Doubledeck.Backend;

/// <summary>
/// Asks X11 for the display before the window library does: that library crashes the process when
/// the display cannot be opened, so the game checks first and says so in one line instead. The one
/// connection it opens stays open: closing it just before the window library opened its own made
/// that library's graphics set-up crash, often, when the machine was busy.
/// </summary>
internal static unsafe partial class X11Display
{
    private const nuint CardinalType = 6;

    private static readonly object Gate = new();
    private static nint _display;

    private static volatile bool _windowLost;

    /// <summary>Whether an X request failed since <see cref="CatchErrors"/>: the window was destroyed from outside.</summary>
    public static bool WindowLost => _windowLost;

    /// <summary>
    /// What to do when the connection to the X server breaks (the server crashed, the desktop session
    /// dropped): called on the thread that noticed, inside Xlib, which ends the process with status 1
    /// as soon as this returns. It must not touch the window.
    /// </summary>
    public static Action? ConnectionLost
    {
        get => _connectionLost;
        set => _connectionLost = value;
    }

    private static Action? _connectionLost;

    /// <summary>
    /// Takes X errors from here on instead of Xlib's default, which prints them and ends the process
    /// with status 1. The game's own requests do not fail; one that does means the window is gone.
    /// A broken connection goes to <see cref="ConnectionLost"/>.
    /// </summary>
    public static void CatchErrors()
    {
        try
        {
            _ = XSetErrorHandler(&OnError);
            _ = XSetIOErrorHandler(&OnConnectionLost);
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

    [UnmanagedCallersOnly]
    private static int OnConnectionLost(nint display)
    {
        _windowLost = true;
        // Every connection breaks with the server; the first one to notice does the quitting.
        var lost = Interlocked.Exchange(ref _connectionLost, null);
        if (lost != null)
        {
            StopAfter(QuitSeconds);
        }

        lost?.Invoke();
        return 0;
    }

    // The clean quit after a lost display takes well under a second; a process still running long after is stuck.
    private const int QuitSeconds = 10;

    /// <summary>
    /// Ends the process with status 1 after that long, whatever else runs: a game left hung without its
    /// window would hold the save folder from every later start. The save file is only ever replaced whole.
    /// </summary>
    private static void StopAfter(int seconds)
    {
        var stop = new Thread(() =>
        {
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            _ = Write(2, "doubledeck: the game could not finish quitting after the display was lost; it was stopped\n"u8);
            Exit(1);
        })
        {
            IsBackground = true,
            Name = "display-lost-stop",
        };
        stop.Start();
    }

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
            if (Open() == 0)
            {
                reason = $"the display {name} cannot be opened";
                return false;
            }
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
            nint display = Open();
            if (display == 0)
            {
                return null;
            }

            int screen = XDefaultScreen(display);
            return (XDisplayWidth(display, screen), XDisplayHeight(display, screen));
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The game's own connection to the display (opened at the first ask), or 0 when there is none.</summary>
    internal static nint Open()
    {
        lock (Gate)
        {
            if (_display == 0)
            {
                // The game's first X call: the window library, the raw buttons and the sound server's lookup
                // all talk to X, some from threads of their own, and Xlib is only safe across threads when told so first.
                _ = XInitThreads();
                _display = XOpenDisplay(null);
            }

            return _display;
        }
    }

    /// <summary>The desktop's scale (see <see cref="DesktopScale"/>); 1 without an X display.</summary>
    public static float Scale()
    {
        string? gdk = Environment.GetEnvironmentVariable("GDK_SCALE");
        try
        {
            nint display = Open();
            if (display == 0)
            {
                return DesktopScale.From(gdk, null, 0, 0);
            }

            int screen = XDefaultScreen(display);
            string? resources = Marshal.PtrToStringUTF8(XResourceManagerString(display));
            return DesktopScale.From(gdk, resources, XDisplayWidth(display, screen), XDisplayWidthMM(display, screen));
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return DesktopScale.From(gdk, null, 0, 0);
        }
    }

    /// <summary>The desktop's work area (the screen less its panels and docks) as the window manager states it, or null.</summary>
    public static unsafe (int X, int Y, int Width, int Height)? WorkArea()
    {
        try
        {
            nint display = Open();
            if (display == 0)
            {
                return null;
            }

            nuint atom = XInternAtom(display, "_NET_WORKAREA", onlyIfExists: 1);
            if (atom == 0 || XGetWindowProperty(display, XDefaultRootWindow(display), atom, 0, 4, 0, CardinalType,
                    out _, out int format, out nuint count, out _, out nint data) != 0 || data == 0)
            {
                return null;
            }

            try
            {
                // Format 32 comes as C longs, one per value: x, y, width, height of the first desktop.
                var values = (nint*)data;
                return format == 32 && count >= 4 ? ((int)values[0], (int)values[1], (int)values[2], (int)values[3]) : null;
            }
            finally
            {
                _ = XFree(data);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XInitThreads();

    [LibraryImport("libX11.so.6")]
    private static partial nint XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);

    [LibraryImport("libc", EntryPoint = "write")]
    private static partial nint Write(int fd, ReadOnlySpan<byte> buffer, nuint count);

    private static nint Write(int fd, ReadOnlySpan<byte> text) => Write(fd, text, (nuint)text.Length);

    /// <summary>Ends the process at once, running nothing more: what is stuck stays stuck.</summary>
    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void Exit(int status);

    [LibraryImport("libX11.so.6")]
    private static partial nint XSetIOErrorHandler(delegate* unmanaged<nint, int> handler);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(nint display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(nint display, int screen);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? displayName);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidthMM(nint display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial nint XResourceManagerString(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint itemCount, out nuint bytesAfter, out nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);
}
