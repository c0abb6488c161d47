using System.Runtime.InteropServices;

namespace Velmora.Tests.Support;

/// <summary>
/// What a window manager does when a person clicks a window's close button: a WM_DELETE_WINDOW client message to
/// the window, sent through Xlib on the test run's display.
/// </summary>
public static partial class CierreX11
{
    private const string Lib = "libX11.so.6";

    [LibraryImport(Lib)] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport(Lib)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)] private static partial ulong XInternAtom(IntPtr display, string name, int onlyIfExists);
    [LibraryImport(Lib)] private static partial int XSendEvent(IntPtr display, ulong window, int propagate, long mask, IntPtr ev);
    [LibraryImport(Lib)] private static partial int XFlush(IntPtr display);

    /// <summary>Asks the window to close, as its close button does.</summary>
    public static void Cerrar(ulong ventana)
    {
        var d = XOpenDisplay(IntPtr.Zero);
        if (d == IntPtr.Zero) throw new InvalidOperationException("no X display");
        // an XClientMessageEvent in the 192 bytes of an XEvent (64-bit layout)
        var ev = Marshal.AllocHGlobal(192);
        try
        {
            for (int i = 0; i < 192; i += 8) Marshal.WriteInt64(ev, i, 0);
            Marshal.WriteInt32(ev, 0, 33);                                        // type: ClientMessage
            Marshal.WriteInt32(ev, 16, 1);                                        // send_event
            Marshal.WriteIntPtr(ev, 24, d);                                       // display
            Marshal.WriteInt64(ev, 32, (long)ventana);                            // window
            Marshal.WriteInt64(ev, 40, (long)XInternAtom(d, "WM_PROTOCOLS", 0));  // message_type
            Marshal.WriteInt32(ev, 48, 32);                                       // format
            Marshal.WriteInt64(ev, 56, (long)XInternAtom(d, "WM_DELETE_WINDOW", 0)); // data.l[0]
            XSendEvent(d, ventana, 0, 0, ev);
            XFlush(d);
        }
        finally
        {
            Marshal.FreeHGlobal(ev);
            XCloseDisplay(d);
        }
    }
}
