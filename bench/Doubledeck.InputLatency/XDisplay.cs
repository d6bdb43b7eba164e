using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Doubledeck.InputLatency;

/// <summary>
/// A connection to the X server of the benchmark's own: it sends real input through the XTest
/// extension, as xdotool does, and reads a window's pixels back to see when they change.
/// </summary>
internal sealed unsafe partial class XDisplay : IDisposable
{
    private const int ZPixmap = 2;

    private readonly nint _display;

    public XDisplay()
    {
        _display = XOpenDisplay(null);
        if (_display == 0)
        {
            throw new InvalidOperationException("no X display (run under xvfb-run)");
        }
    }

    /// <summary>The window with exactly this title, once it is shown.</summary>
    public static ulong FindWindow(string title)
    {
        var start = new ProcessStartInfo("xdotool", ["search", "--sync", "--onlyvisible", "--name", "^" + title + "$"]) { RedirectStandardOutput = true };
        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return ulong.Parse(output.Split('\n')[0].Trim(), System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Key(string keysym, bool press)
    {
        uint code = XKeysymToKeycode(_display, XStringToKeysym(keysym));
        _ = XTestFakeKeyEvent(_display, code, press ? 1 : 0, 0);
        _ = XFlush(_display);
    }

    public void Button(bool press)
    {
        _ = XTestFakeButtonEvent(_display, 1, press ? 1 : 0, 0);
        _ = XFlush(_display);
    }

    /// <summary>Moves the pointer to a point given in the window's pixels.</summary>
    public void MoveTo(ulong window, int x, int y)
    {
        _ = XTranslateCoordinates(_display, window, XDefaultRootWindow(_display), x, y, out int rootX, out int rootY, out _);
        _ = XTestFakeMotionEvent(_display, -1, rootX, rootY, 0);
        _ = XFlush(_display);
    }

    /// <summary>The pixels of a rectangle of the window, four bytes each.</summary>
    public byte[] Grab(ulong window, int x, int y, int width, int height)
    {
        var image = (XImage*)XGetImage(_display, window, x, y, (uint)width, (uint)height, ulong.MaxValue, ZPixmap);
        if (image == null)
        {
            throw new InvalidOperationException("the window's pixels cannot be read");
        }

        try
        {
            var bytes = new byte[image->BytesPerLine * height];
            Marshal.Copy((nint)image->Data, bytes, 0, bytes.Length);
            return bytes;
        }
        finally
        {
            _ = XFree(image->Data);
            _ = XFree(image);
        }
    }

    public void Dispose() => _ = XCloseDisplay(_display);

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
    private static partial nint XGetImage(nint display, ulong drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [LibraryImport("libX11.so.6")]
    private static partial int XTranslateCoordinates(nint display, ulong source, ulong destination, int x, int y, out int destX, out int destY, out ulong child);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);
}
