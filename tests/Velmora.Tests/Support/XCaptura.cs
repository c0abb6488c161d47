using System.Runtime.InteropServices;

namespace Velmora.Tests.Support;

/// <summary>What an X window shows on the screen, read back with Xlib (the window must lie wholly on the screen).</summary>
internal static class XCaptura
{
    private const string X11 = "libX11.so.6";
    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern int XGetWindowAttributes(IntPtr display, IntPtr window, byte[] attributes);
    [DllImport(X11)] private static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planes, int format);
    [DllImport(X11)] private static extern int XDestroyImage(IntPtr image);

    /// <summary>The window's width, height and pixels as the server holds them.</summary>
    public static (int width, int height, byte[] pixels) Leer(string windowId)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("no X display to read the window from");
        try
        {
            var window = (IntPtr)long.Parse(windowId);
            // XWindowAttributes begins with int x, y, width, height
            var attributes = new byte[512];
            if (XGetWindowAttributes(display, window, attributes) == 0) throw new InvalidOperationException($"no window {windowId}");
            int w = BitConverter.ToInt32(attributes, 8), h = BitConverter.ToInt32(attributes, 12);
            const int ZPixmap = 2;
            var image = XGetImage(display, window, 0, 0, (uint)w, (uint)h, ulong.MaxValue, ZPixmap);
            if (image == IntPtr.Zero) throw new InvalidOperationException("the window's picture could not be read");
            try
            {
                // XImage: int width, height, xoffset, format; char *data; ... int bytes_per_line at 44
                var data = Marshal.ReadIntPtr(image, 16);
                int stride = Marshal.ReadInt32(image, 44);
                var pixels = new byte[stride * h];
                Marshal.Copy(data, pixels, 0, pixels.Length);
                return (w, h, pixels);
            }
            finally { XDestroyImage(image); }
        }
        finally { XCloseDisplay(display); }
    }
}
