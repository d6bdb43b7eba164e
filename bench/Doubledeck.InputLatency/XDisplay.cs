/*
 * Sends synthetic input to the X server and reads a window's pixels back over a single Xlib
 * connection. Input calls queue an XTest request and flush it at once. Grab copies a rectangle as
 * a baseline and Differs compares the same rectangle with it later; both go through Read, which
 * fills one shared-memory image. Share builds that image for a given window and size, and Unshare
 * takes it down before a new one is built or the connection closes.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Doubledeck.InputLatency;

/// <summary>
/// A connection to the X server of the benchmark's own: it sends real input through the XTest
/// extension, as xdotool does, and reads a window's pixels back to see when they change.
/// </summary>
internal sealed unsafe partial class XDisplay : IDisposable
{
    /// <summary>
    /// Xlib's format for packed pixels, in which the bytes of one pixel lie together, row after
    /// row.
    /// </summary>
    private const int ZPixmap = 2;

    /// <summary>
    /// As a key it asks shmget for a fresh segment that no other key leads to; IpcRemove has the
    /// same value but is a command to shmctl.
    /// </summary>
    private const int IpcPrivate = 0;
    private const int IpcCreate = 0x200;
    private const int IpcRemove = 0;

    private readonly nint _display;
    // Native memory: the shared image keeps a pointer to it.
    private readonly XShmSegmentInfo* _segment = (XShmSegmentInfo*)NativeMemory.AllocZeroed((nuint)sizeof(XShmSegmentInfo));
    /// <summary>
    /// Null means that no image exists and no segment is attached. Share sets it only after all its
    /// steps have succeeded.
    /// </summary>
    private XImage* _shared;
    /// <summary>
    /// Means something only while _shared is not null; Unshare leaves the old value in place.
    /// </summary>
    private ulong _sharedWindow;

    public XDisplay()
    {
        // A null name makes Xlib take the display from the DISPLAY environment variable.
        _display = XOpenDisplay(null);
        if (_display == 0)
        {
            throw new InvalidOperationException("no X display (run under xvfb-run)");
        }
    }

    /// <summary>The window with exactly this title, once it is shown.</summary>
    public static ulong FindWindow(string title)
    {
        // xdotool reads the name as a regular expression, so the anchors keep longer titles from
        // matching; --sync makes it wait until a window matches.
        var start = new ProcessStartInfo("xdotool", ["search", "--sync", "--onlyvisible", "--name", "^" + title + "$"]) { RedirectStandardOutput = true };
        using var process = Process.Start(start)!;
        // Read before waiting: a child whose output pipe is full would block and never exit.
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        // With several matches the first id wins; with no output the parse throws.
        return ulong.Parse(output.Split('\n')[0].Trim(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Sends only one half of a keystroke, so the caller pairs press with release. The name becomes
    /// a keysym and then a physical key; no modifier is pressed, so "a" and "A" give the same
    /// event.
    /// </summary>
    public void Key(string keysym, bool press)
    {
        uint code = XKeysymToKeycode(_display, XStringToKeysym(keysym));
        _ = XTestFakeKeyEvent(_display, code, press ? 1 : 0, 0);
        // Xlib buffers requests, so without the flush the event would wait for some later call and
        // spoil the timing.
        _ = XFlush(_display);
    }

    public void Button(bool press)
    {
        // Button 1 acts wherever the pointer is, so MoveTo has to come first.
        _ = XTestFakeButtonEvent(_display, 1, press ? 1 : 0, 0);
        _ = XFlush(_display);
    }

    /// <summary>Moves the pointer to a point given in the window's pixels.</summary>
    public void MoveTo(ulong window, int x, int y)
    {
        // XTest wants root coordinates: for a window at (100, 50), the point (10, 20) becomes
        // (110, 70). Screen -1 in the next call means the one the pointer is on.
        _ = XTranslateCoordinates(_display, window, XDefaultRootWindow(_display), x, y, out int rootX, out int rootY, out _);
        _ = XTestFakeMotionEvent(_display, -1, rootX, rootY, 0);
        _ = XFlush(_display);
    }

    /// <summary>The pixels of a rectangle of the window, four bytes each.</summary>
    public byte[] Grab(ulong window, int x, int y, int width, int height) => Read(window, x, y, width, height).ToArray();

    /// <summary>Whether a rectangle of the window differs from the pixels grabbed before.</summary>
    public bool Differs(ulong window, int x, int y, int width, int height, byte[] before) =>
        !Read(window, x, y, width, height).SequenceEqual(before);

    /// <summary>
    /// The window's pixels, read through shared memory: a plain image request copies megabytes
    /// through the socket and takes several milliseconds, which would blur every figure.
    /// </summary>
    private ReadOnlySpan<byte> Read(ulong window, int x, int y, int width, int height)
    {
        // XShmGetImage takes the size from the image, so another size or window needs a new one; a
        // change of x or y alone reuses it.
        if (_shared == null || _sharedWindow != window || _shared->Width != width || _shared->Height != height)
        {
            Share(window, width, height);
        }

        // The mask selects all planes. The rectangle must lie inside the visible window, or the
        // server reports an error instead of pixels.
        if (XShmGetImage(_display, window, _shared, x, y, ulong.MaxValue) == 0)
        {
            throw new InvalidOperationException("the window's pixels cannot be read");
        }

        // The span looks straight into shared memory: the next Read overwrites it and Unshare
        // unmaps it. That is why Grab copies it and Differs uses it up at once. At four bytes a
        // pixel, 100 by 50 pixels give 400 * 50 = 20,000 bytes.
        return new ReadOnlySpan<byte>(_shared->Data, _shared->BytesPerLine * height);
    }

    private void Share(ulong window, int width, int height)
    {
        // There is one segment record, so the old segment must be released before its id and
        // address are overwritten.
        Unshare();
        if (XShmQueryExtension(_display) == 0)
        {
            throw new InvalidOperationException("the X server cannot share images (MIT-SHM)");
        }

        if (XGetWindowAttributes(_display, window, out var attributes) == 0)
        {
            throw new InvalidOperationException("the window is gone");
        }

        // Made without pixel memory, because the segment's size depends on the BytesPerLine that
        // the library works out here.
        var image = (XImage*)XShmCreateImage(_display, attributes.Visual, (uint)attributes.Depth, ZPixmap, null, _segment, (uint)width, (uint)height);
        if (image == null)
        {
            throw new InvalidOperationException("no shared image could be made");
        }

        // 0x180 is octal 600: read and write for the owner only.
        _segment->ShmId = ShmGet(IpcPrivate, (nuint)(image->BytesPerLine * height), IpcCreate | 0x180);
        // shmat reports failure as -1, not null; a failed shmget is given the same value so that
        // one test covers both.
        _segment->ShmAddr = _segment->ShmId < 0 ? (byte*)-1 : ShmAt(_segment->ShmId, null, 0);
        if (_segment->ShmAddr == (byte*)-1)
        {
            _ = XFree(image);
            throw new InvalidOperationException("no shared memory for the image: " + Marshal.GetLastPInvokeErrorMessage());
        }

        image->Data = _segment->ShmAddr;
        _ = XShmAttach(_display, _segment);
        // Waits until the server has handled the attach, which must come before the segment is
        // marked for removal.
        _ = XSync(_display, 0);
        // Marked for removal at once: it goes when both sides let go, even if this process dies.
        _ = ShmCtl(_segment->ShmId, IpcRemove, null);
        _shared = image;
        _sharedWindow = window;
    }

    private void Unshare()
    {
        if (_shared == null)
        {
            return;
        }

        // The server lets go first, and the sync confirms it, before this side unmaps the memory.
        // XFree then releases only the image record, not the pixels.
        _ = XShmDetach(_display, _segment);
        _ = XSync(_display, 0);
        _ = ShmDt(_segment->ShmAddr);
        _shared->Data = null;
        _ = XFree(_shared);
        _shared = null;
    }

    public void Dispose()
    {
        // Needs both the open connection and the segment record, so it runs before either is
        // released.
        Unshare();
        _ = XCloseDisplay(_display);
        NativeMemory.Free(_segment);
    }

    /// <summary>
    /// Only the leading fields of Xlib's struct, which is longer. That works because the library
    /// allocates it and the code only follows the pointer; never create or copy one by value.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int Width;
        public int Height;
        public int XOffset;
        public int Format;
        public byte* Data;
        public int ByteOrder;
        public int BitmapUnit;
        public int BitmapBitOrder;
        public int BitmapPad;
        public int Depth;
        public int BytesPerLine;
        public int BitsPerPixel;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XShmSegmentInfo
    {
        public ulong ShmSeg;
        public int ShmId;
        public byte* ShmAddr;
        public int ReadOnly;
    }

    /// <summary>
    /// Must keep the full native layout, since the library fills all of it in the caller's memory;
    /// dropping unused fields would let it write past the end.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XWindowAttributes
    {
        public int X, Y, Width, Height, BorderWidth, Depth;
        public nint Visual;
        public ulong Root;
        public int Class, BitGravity, WinGravity, BackingStore;
        public ulong BackingPlanes, BackingPixel;
        public int SaveUnder;
        public ulong Colormap;
        public int MapInstalled, MapState;
        public long AllEventMasks, YourEventMask, DoNotPropagateMask;
        public int OverrideRedirect;
        public nint Screen;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XStringToKeysym(string name);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(nint display, ulong keysym);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(void* data);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowAttributes(nint display, ulong window, out XWindowAttributes attributes);

    [LibraryImport("libXext.so.6")]
    private static partial int XShmQueryExtension(nint display);

    [LibraryImport("libXext.so.6")]
    private static partial nint XShmCreateImage(nint display, nint visual, uint depth, int format, byte* data, XShmSegmentInfo* segment, uint width, uint height);

    [LibraryImport("libXext.so.6")]
    private static partial int XShmAttach(nint display, XShmSegmentInfo* segment);

    [LibraryImport("libXext.so.6")]
    private static partial int XShmDetach(nint display, XShmSegmentInfo* segment);

    [LibraryImport("libXext.so.6")]
    private static partial int XShmGetImage(nint display, ulong drawable, XImage* image, int x, int y, ulong planeMask);

    [LibraryImport("libc", EntryPoint = "shmget", SetLastError = true)]
    private static partial int ShmGet(int key, nuint size, int flags);

    [LibraryImport("libc", EntryPoint = "shmat", SetLastError = true)]
    private static partial byte* ShmAt(int id, void* address, int flags);

    [LibraryImport("libc", EntryPoint = "shmdt")]
    private static partial int ShmDt(void* address);

    [LibraryImport("libc", EntryPoint = "shmctl")]
    private static partial int ShmCtl(int id, int command, void* buffer);

    [LibraryImport("libX11.so.6")]
    private static partial int XTranslateCoordinates(nint display, ulong source, ulong destination, int x, int y, out int destX, out int destY, out ulong child);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);
}
