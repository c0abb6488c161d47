/*
 * Binds Xlib, X Input 2 and GLX entry points, with the constants and struct layouts they exchange,
 * by P/Invoke. The code keeps no state: a caller opens a display, passes that pointer to the other
 * calls and closes it last. Events are read into a raw buffer, whose leading type tells which
 * struct to view it through. C's long and unsigned long are declared as 64-bit types, so the
 * layouts hold for 64-bit Linux only.
 */
using System.Runtime.InteropServices;

namespace Velmora.Host.Native;

/// <summary>
/// Every call into Xlib, X Input 2 and GLX that the host makes, in one place: the classes that use them name them
/// through <c>using static</c>. Each caller catches <see cref="DllNotFoundException"/> and
/// <see cref="EntryPointNotFoundException"/> where a library may be missing (Wayland without Xwayland, other drivers).
/// </summary>
internal static unsafe class X11Native
{
    private const string X11 = "libX11.so.6", Xi = "libXi.so.6", Gl = "libGL.so.1";

    // predefined atoms
    public static readonly IntPtr XaAtom = 4, XaCardinal = 6;

    /// <summary>
    /// GenericEvent is matched against the outer Type; the Raw values are matched against the
    /// cookie's EvType, once its Extension equals the opcode from XQueryExtension. AllMasterDevices
    /// goes into XIEventMask.DeviceId.
    /// </summary>
    public const int GenericEvent = 35, RawKeyPress = 13, RawKeyRelease = 14, RawButtonPress = 15, RawButtonRelease = 16, AllMasterDevices = 1;
    public const int QueuedAfterFlush = 2;
    public const int GlxHeight = 0x801E;

    /// <summary>
    /// Mask holds one bit per event number n, at byte n / 8, bit n % 8, and MaskLen counts bytes.
    /// RawKeyPress (13) is byte 1, bit 5; RawButtonRelease (16) is byte 2, bit 0, so selecting it
    /// needs at least 3 bytes.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XIEventMask { public int DeviceId; public int MaskLen; public byte* Mask; }

    /// <summary>
    /// Data is usable only between a successful XGetEventData and its XFreeEventData.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XGenericEventCookie
    {
        public int Type; public ulong Serial; public int SendEvent; public IntPtr Display;
        public int Extension; public int EvType; public uint Cookie; public IntPtr Data;
    }

    /// <summary>
    /// Only the head of the native struct, which goes on with valuator data: read it through the
    /// cookie's Data pointer, and don't use its size as the event's size.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XIRawEvent
    {
        public int Type; public ulong Serial; public int SendEvent; public IntPtr Display;
        public int Extension; public int EvType; public ulong Time; public int DeviceId; public int SourceId;
        public int Detail; public int Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XClassHint { public IntPtr Name; public IntPtr Class; }

    public const int SelectionClear = 29, SelectionRequest = 30, SelectionNotify = 31;

    /// <summary>
    /// Display comes straight after Type here, unlike in the event structs above, so the field
    /// order must stay as it is.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XErrorEvent
    {
        public int Type; public IntPtr Display; public ulong ResourceId; public ulong Serial;
        public byte ErrorCode; public byte RequestCode; public byte MinorCode;
    }

    // Xlib
    [DllImport(X11)] public static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] public static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] public static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] public static extern int XDefaultScreen(IntPtr display);
    [DllImport(X11)] public static extern int XConnectionNumber(IntPtr display);
    [DllImport(X11)] public static extern int XFlush(IntPtr display);
    [DllImport(X11)] public static extern int XPending(IntPtr display);
    [DllImport(X11)] public static extern int XEventsQueued(IntPtr display, int mode);
    /// <summary>
    /// Blocks while the queue is empty. The buffer must hold a whole XEvent, 192 bytes or 24 longs,
    /// whichever overload is used.
    /// </summary>
    [DllImport(X11)] public static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(X11)] public static extern int XNextEvent(IntPtr display, long* ev);
    [DllImport(X11)] public static extern int XSelectInput(IntPtr display, IntPtr window, long mask);
    /// <summary>
    /// Gives the serial the next request will get; comparing it with XErrorEvent.Serial tells which
    /// request failed.
    /// </summary>
    [DllImport(X11)] public static extern ulong XNextRequest(IntPtr display);
    [DllImport(X11)] public static extern bool XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] public static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] public static extern int XFree(IntPtr data);
    [DllImport(X11)] public static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(X11)] public static extern IntPtr XGetAtomName(IntPtr display, IntPtr atom);
    [DllImport(X11)] public static extern IntPtr XGetSelectionOwner(IntPtr display, IntPtr selection);
    /// <summary>
    /// The handler is process-wide, and the previous one is returned so that it can be put back. A
    /// delegate behind the pointer must be kept alive while installed.
    /// </summary>
    [DllImport(X11)] public static extern IntPtr XSetErrorHandler(IntPtr handler);
    [DllImport(X11)]
    public static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)]
    public static extern bool XQueryPointer(IntPtr display, IntPtr window, out ulong rootReturn, out ulong childReturn,
        out int rootX, out int rootY, out int winX, out int winY, out uint mask);
    /// <summary>
    /// Offset and length count 32-bit units, but format 32 items come back as 8-byte longs: 3 items
    /// fill 24 bytes. Release data with XFree.
    /// </summary>
    [DllImport(X11)]
    public static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length,
        bool delete, IntPtr type, out IntPtr actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);

    /// <summary>
    /// Waits until the server has handled all earlier requests, so their errors reach the handler
    /// before this returns; discard also drops queued events.
    /// </summary>
    [DllImport(X11)] public static extern int XSync(IntPtr display, bool discard);
    [DllImport(X11)] public static extern int XSetClassHint(IntPtr display, IntPtr window, ref XClassHint hint);
    [DllImport(X11)]
    public static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport(X11)]
    public static extern IntPtr XCreateSimpleWindow(IntPtr display, IntPtr parent, int x, int y, uint w, uint h, uint border, ulong borderColor, ulong background);
    [DllImport(X11)] public static extern int XDestroyWindow(IntPtr display, IntPtr window);
    [DllImport(X11)] public static extern bool XCheckTypedWindowEvent(IntPtr display, IntPtr window, int type, byte* ev);
    [DllImport(X11)] public static extern int XSetSelectionOwner(IntPtr display, IntPtr selection, IntPtr owner, IntPtr time);
    /// <summary>
    /// The answer comes later, as a SelectionNotify event to the requestor window.
    /// </summary>
    [DllImport(X11)]
    public static extern int XConvertSelection(IntPtr display, IntPtr selection, IntPtr target, IntPtr property, IntPtr requestor, IntPtr time);
    [DllImport(X11)] public static extern int XDeleteProperty(IntPtr display, IntPtr window, IntPtr property);
    [DllImport(X11)]
    public static extern int XChangeProperty(IntPtr display, IntPtr window, IntPtr property, IntPtr type, int format, int mode, IntPtr data, int count);
    [DllImport(X11)] public static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, long mask, byte* ev);

    // X Input 2
    [DllImport(Xi)] public static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] public static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);

    // GLX
    [DllImport(Gl)] public static extern IntPtr glXGetCurrentDisplay();
    [DllImport(Gl)] public static extern IntPtr glXGetCurrentDrawable();
    [DllImport(Gl)] public static extern IntPtr glXQueryExtensionsString(IntPtr display, int screen);
    /// <summary>
    /// A non-null pointer doesn't prove support; the extensions string does.
    /// </summary>
    [DllImport(Gl)] public static extern IntPtr glXGetProcAddressARB(string name);
    [DllImport(Gl)] public static extern int glXQueryDrawable(IntPtr display, IntPtr drawable, int attribute, out uint value);
}
