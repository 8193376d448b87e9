using System.Runtime.InteropServices;

namespace Orix.Window.Tests;

/// <summary>
/// The X server's own pointer, driven through its test extension as a person's mouse would be: the
/// events go through the server to whichever window is under the pointer, and the game reads them
/// from its window like any others. Also reads a window's picture back from the server.
/// </summary>
internal sealed class XPointer : IDisposable
{
    const string X11 = "libX11.so.6", Xtst = "libXtst.so.6";
    public const uint Left = 1, WheelUp = 4, WheelDown = 5;

    readonly nint _display;

    /// <param name="display">A display name (":N"); none: the tests' own display.</param>
    public XPointer(string? display = null)
    {
        _display = XOpenDisplay(display);
        if (_display == 0) throw new InvalidOperationException("cannot open the X display " + (display ?? Environment.GetEnvironmentVariable("DISPLAY")));
    }

    public void Dispose() => XCloseDisplay(_display);

    /// <summary>Moves the pointer to a point of the screen (pixels from its top left).</summary>
    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XSync(_display, 0);
    }

    public void Press(uint button = Left)
    {
        XTestFakeButtonEvent(_display, button, 1, 0);
        XSync(_display, 0);
    }

    public void Release(uint button = Left)
    {
        XTestFakeButtonEvent(_display, button, 0, 0);
        XSync(_display, 0);
    }

    /// <summary>A press and its release sent back to back: both reach the window before its next look at its events.</summary>
    public void Click(uint button = Left)
    {
        XTestFakeButtonEvent(_display, button, 1, 0);
        XTestFakeButtonEvent(_display, button, 0, 0);
        XSync(_display, 0);
    }

    /// <summary>A shown top-level window of the given size, with its place on the screen; none when there is no such window.</summary>
    public (ulong Window, int X, int Y)? FindWindow(int width, int height)
    {
        ulong root = XDefaultRootWindow(_display);
        if (XQueryTree(_display, root, out _, out _, out var children, out uint n) == 0) return null;
        try
        {
            for (int i = 0; i < n; i++)
            {
                ulong w = (ulong)Marshal.ReadInt64(children, i * 8);
                if (XGetWindowAttributes(_display, w, out var a) == 0) continue;
                if (a.map_state == 2 && a.width == width && a.height == height) return (w, a.x, a.y);
            }
            return null;
        }
        finally
        {
            if (children != 0) XFree(children);
        }
    }

    /// <summary>The window's picture as the server holds it: rows from the top, three bytes (red, green, blue) a pixel.</summary>
    public byte[] Picture(ulong window, int width, int height)
    {
        nint image = XGetImage(_display, window, 0, 0, (uint)width, (uint)height, ulong.MaxValue, 2);
        if (image == 0) throw new InvalidOperationException("the window's picture could not be read");
        try
        {
            var head = Marshal.PtrToStructure<XImageHead>(image);
            if (head.bits_per_pixel != 32) throw new InvalidOperationException($"unexpected pixel size {head.bits_per_pixel}");
            var rgb = new byte[width * height * 3];
            var row = new byte[head.bytes_per_line];
            for (int y = 0; y < height; y++)
            {
                Marshal.Copy(head.data + y * head.bytes_per_line, row, 0, row.Length);
                for (int x = 0; x < width; x++)
                {
                    int o = (y * width + x) * 3;
                    rgb[o] = row[x * 4 + 2];
                    rgb[o + 1] = row[x * 4 + 1];
                    rgb[o + 2] = row[x * 4];
                }
            }
            return rgb;
        }
        finally { XDestroyImage(image); }
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XWindowAttributes
    {
        public int x, y, width, height, border_width, depth;
        public nint visual;
        public ulong root;
        public int @class, bit_gravity, win_gravity, backing_store;
        public ulong backing_planes, backing_pixel;
        public int save_under;
        public ulong colormap;
        public int map_installed, map_state;
        public long all_event_masks, your_event_mask, do_not_propagate_mask;
        public int override_redirect;
        public nint screen;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XImageHead
    {
        public int width, height, xoffset, format;
        public nint data;
        public int byte_order, bitmap_unit, bitmap_bit_order, bitmap_pad, depth, bytes_per_line, bits_per_pixel;
    }

    [DllImport(X11)] static extern nint XOpenDisplay(string? name);
    [DllImport(X11)] static extern int XCloseDisplay(nint display);
    [DllImport(X11)] static extern ulong XDefaultRootWindow(nint display);
    [DllImport(X11)] static extern int XSync(nint display, int discard);
    [DllImport(X11)] static extern int XQueryTree(nint display, ulong w, out ulong root, out ulong parent, out nint children, out uint count);
    [DllImport(X11)] static extern int XGetWindowAttributes(nint display, ulong w, out XWindowAttributes attributes);
    [DllImport(X11)] static extern nint XGetImage(nint display, ulong drawable, int x, int y, uint width, uint height, ulong planeMask, int format);
    [DllImport(X11)] static extern int XDestroyImage(nint image);
    [DllImport(X11)] static extern int XFree(nint data);
    [DllImport(Xtst)] static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);
    [DllImport(Xtst)] static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, ulong delay);
}
