using System.Numerics;
using System.Runtime.InteropServices;

namespace Doubledeck.Backend;

/// <summary>
/// The left mouse button's presses and releases, each one, from XInput2 raw events on a display
/// connection of the game's own. The window library keeps only the button's state at each frame,
/// so a press and its release inside one frame (a quick tap, a touchpad tap, a remote desktop)
/// would be lost; raw events are sent whatever the window library polls.
/// </summary>
internal sealed unsafe partial class X11RawButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIRawMotion = 17;
    private const int LeftButton = 1;
    private const int MotionNotify = 6;
    private const nint PointerMotionMask = 1 << 6;

    private readonly nint _display;
    private readonly int _opcode;
    private readonly byte[] _buttonMap = new byte[32];
    private readonly XEvent _event;
    private int _mappedButtons;
    private bool _held;
    private bool _pressed;
    private bool _released;
    private int _motions;
    private int _motionsBeforePress;
    private Vector2? _pointer;
    private Vector2? _pressedAt;

    private X11RawButtons(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _event = new XEvent();
        ReadButtonMap();
    }

    /// <summary>Opens the reader on the X display, or null where there is none or it lacks XInput 2.2 (the caller keeps the library's states).</summary>
    public static X11RawButtons? TryOpen()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        nint display = 0;
        try
        {
            display = XOpenDisplay(null);
            if (display == 0 || XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0)
            {
                Close(display);
                return null;
            }

            // Raw events reach every client that asks only from version 2.1 on; 2.2 is what servers offer.
            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || (major == 2 && minor < 1))
            {
                Close(display);
                return null;
            }

            byte* mask = stackalloc byte[4];
            mask[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            mask[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
            mask[XIRawMotion >> 3] |= 1 << (XIRawMotion & 7);
            var eventMask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = mask };
            if (XISelectEvents(display, XDefaultRootWindow(display), &eventMask, 1) != 0)
            {
                Close(display);
                return null;
            }

            // The window's own motion events, which carry the pointer's place, tell where a press came
            // down; while the button is held they go to the window library alone, which is all we need.
            nuint window = X11ExposeWatch.FindOwnWindow(display, XDefaultRootWindow(display), XInternAtom(display, "_NET_WM_PID", 1), depth: 0);
            if (window != 0)
            {
                _ = XSelectInput(display, window, PointerMotionMask);
            }

            _ = XFlush(display);
            return new X11RawButtons(display, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Close(display);
            return null;
        }
    }

    /// <summary>
    /// Reads every raw event that has arrived. Call it right after the window library polls, so both
    /// have seen the same events; a press counts only while the pointer is over the window, and a
    /// release only after a press that counted.
    /// </summary>
    public void Drain(bool pointerInWindow)
    {
        var cookie = (XGenericEventCookie*)_event.Bytes;
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, _event.Bytes);
            if (cookie->Type == MotionNotify)
            {
                var motion = (XMotionEvent*)_event.Bytes;
                _pointer = new Vector2(motion->X, motion->Y);
                continue;
            }

            if (cookie->Type != GenericEvent || cookie->Extension != _opcode || XGetEventData(_display, cookie) == 0)
            {
                continue;
            }

            var raw = (XIRawEvent*)cookie->Data;
            if (raw->EvType == XIRawMotion)
            {
                _motions++;
            }
            else if (Logical(raw->Detail) == LeftButton)
            {
                if (raw->EvType == XIRawButtonPress && pointerInWindow && !_held)
                {
                    _held = true;
                    _pressed = true;
                    _motionsBeforePress = _motions;
                    _pressedAt = _pointer;
                }
                else if (raw->EvType == XIRawButtonRelease && _held)
                {
                    _held = false;
                    _released = true;
                    // The moves of a held button went to the window library alone: the last place seen is stale.
                    _pointer = null;
                }
            }

            XFreeEventData(_display, cookie);
        }
    }

    /// <summary>Whether a press or a release has been read that <see cref="TakeChanges"/> has not yet taken.</summary>
    public bool HasChanges => _pressed || _released;

    /// <summary>
    /// Whether the button went down and whether it came up since the last call (both for a tap inside
    /// one frame), where in the window it went down when a motion event told, and else how much of the
    /// pointer's way since then it had gone: the window library gives the pointer's place only as the
    /// frame ends, and a drag that starts with a quick move must begin where the button went down.
    /// </summary>
    public (bool Pressed, bool Released, Vector2? PressedAt, float PressedAlongTheWay) TakeChanges()
    {
        var changes = (_pressed, _released, _pressed ? _pressedAt : null, _motions == 0 ? 1f : _motionsBeforePress / (float)_motions);
        _pressed = false;
        _pressedAt = null;
        _released = false;
        _motions = 0;
        _motionsBeforePress = 0;
        return changes;
    }

    /// <summary>Raw events carry the physical button: a left-handed mapping makes another one the left.</summary>
    private int Logical(int physical) => physical >= 1 && physical <= _mappedButtons ? _buttonMap[physical - 1] : physical;

    private void ReadButtonMap()
    {
        fixed (byte* map = _buttonMap)
        {
            _mappedButtons = Math.Min(_buttonMap.Length, XGetPointerMapping(_display, map, _buttonMap.Length));
        }
    }

    public void Dispose()
    {
        Close(_display);
        _event.Dispose();
    }

    private static void Close(nint display)
    {
        if (display != 0)
        {
            _ = XCloseDisplay(display);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XMotionEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public nuint Window;
        public nuint Root;
        public nuint Subwindow;
        public nuint Time;
        public int X;
        public int Y;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    /// <summary>Room for one XEvent (a union of 24 longs), allocated once so draining allocates nothing.</summary>
    private sealed class XEvent : IDisposable
    {
        public XEvent() => Bytes = (byte*)NativeMemory.AllocZeroed(24 * sizeof(long));

        public byte* Bytes { get; }

        public void Dispose() => NativeMemory.Free(Bytes);
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? displayName);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSelectInput(nint display, nuint window, nint mask);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(nint display, byte* xevent);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetPointerMapping(nint display, byte* map, int count);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}
