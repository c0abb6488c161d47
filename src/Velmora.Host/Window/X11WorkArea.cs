using System.Runtime.InteropServices;

using static Velmora.Host.Native.X11Native;

namespace Velmora.Host;

/// <summary>
/// The desktop's work area (the screen less its panels and docks) as the window manager announces it on the X
/// root window (<c>_NET_WORKAREA</c> of the current desktop). Null when there is no X display, no window manager
/// that sets it, or no Xlib.
/// </summary>
public static class X11WorkArea
{

    public static WindowGeometryStore.Rect? Read()
    {
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            try
            {
                var root = XDefaultRootWindow(display);
                var desktop = Cardinals(display, root, "_NET_CURRENT_DESKTOP", 1);
                int index = desktop is [var d] && d is >= 0 and < 64 ? (int)d : 0;
                var area = Cardinals(display, root, "_NET_WORKAREA", 4 * (index + 1));
                if (area == null || area.Length < 4 * (index + 1)) return null;
                var r = new WindowGeometryStore.Rect((int)area[4 * index], (int)area[4 * index + 1], (int)area[4 * index + 2], (int)area[4 * index + 3]);
                return r.Width > 0 && r.Height > 0 ? r : null;
            }
            finally { XCloseDisplay(display); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>Up to <paramref name="count"/> 32-bit values of a root window property (Xlib hands them over as C longs).</summary>
    private static long[]? Cardinals(IntPtr display, IntPtr window, string name, int count)
    {
        var atom = XInternAtom(display, name, true);
        if (atom == IntPtr.Zero) return null;
        if (XGetWindowProperty(display, window, atom, 0, count, false, XaCardinal, out _, out int format, out ulong items, out _, out var data) != 0)
            return null;
        try
        {
            if (data == IntPtr.Zero || format != 32) return null;
            var values = new long[Math.Min((int)items, count)];
            for (int i = 0; i < values.Length; i++) values[i] = Marshal.ReadIntPtr(data, i * IntPtr.Size);
            return values;
        }
        finally { if (data != IntPtr.Zero) XFree(data); }
    }
}
