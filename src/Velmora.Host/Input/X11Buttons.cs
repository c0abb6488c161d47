using System.Runtime.InteropServices;

using static Velmora.Host.Native.X11Native;

namespace Velmora.Host;

/// <summary>
/// Every mouse button press and release on X11, in order, however close together. Raylib keeps one button state
/// per frame, so a press and a release that arrive within one poll (a quick click, a touchpad tap) leave no trace
/// there. This reads the X Input 2 raw button events on a connection of its own and keeps those that happen while
/// the pointer is over one of this process's windows (a press there also keeps its release, wherever it happens).
/// Raw key events, of any window, only wake the window's loop (<see cref="LoopWait"/> watches <see cref="Fd"/>): it polls its own events then.
/// </summary>
public sealed unsafe class X11Buttons : IDisposable
{
    private readonly IntPtr display;
    private readonly IntPtr root;
    private readonly int opcode;
    private readonly HashSet<ulong> ours = new(), theirs = new();
    private readonly IntPtr pidAtom, cardinalAtom;
    private readonly HashSet<int> held = new();

    /// <summary>One press (true) or release (false) of an X button, with the pointer's root position then.</summary>
    public readonly record struct Press(int Button, bool Down, int RootX, int RootY);

    private X11Buttons(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        root = XDefaultRootWindow(display);
        pidAtom = XInternAtom(display, "_NET_WM_PID", false);
        cardinalAtom = XInternAtom(display, "CARDINAL", false);
    }

    /// <summary>The reader, or null where there is no X display with X Input 2 (then the caller keeps Raylib's state).</summary>
    public static X11Buttons? TryOpen()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            if (!XQueryExtension(d, "XInputExtension", out int op, out _, out _)) { XCloseDisplay(d); return null; }
            int major = 2, minor = 2;
            if (XIQueryVersion(d, ref major, ref minor) != 0) { XCloseDisplay(d); return null; }
            var reader = new X11Buttons(d, op);
            byte* mask = stackalloc byte[4];
            mask[0] = mask[1] = mask[2] = mask[3] = 0;
            mask[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            mask[RawKeyPress >> 3] |= (byte)(1 << (RawKeyPress & 7));
            mask[RawKeyRelease >> 3] |= (byte)(1 << (RawKeyRelease & 7));
            mask[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
            var em = new XIEventMask { DeviceId = AllMasterDevices, MaskLen = 4, Mask = mask };
            XISelectEvents(d, reader.root, &em, 1);
            XFlush(d);
            return reader;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>When the last raw event of any kind arrived (Environment.TickCount64).</summary>
    public long LastEventAt { get; private set; } = long.MinValue / 2;

    /// <summary>The connection's socket, readable when raw events come.</summary>
    public int Fd => XConnectionNumber(display);

    /// <summary>Whether raw events are waiting to be read.</summary>
    public bool HasQueued => XPending(display) > 0;

    /// <summary>The presses and releases that arrived since the last call, oldest first.</summary>
    public void Read(List<Press> into)
    {
        var ev = stackalloc byte[256];
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != opcode) continue;
            if (!XGetEventData(display, cookie)) continue;
            LastEventAt = Environment.TickCount64;
            try
            {
                if (cookie->EvType is not (RawButtonPress or RawButtonRelease)) continue;
                var raw = (XIRawEvent*)cookie->Data;
                int button = raw->Detail;
                bool down = cookie->EvType == RawButtonPress;
                // the wheel's notches are presses of buttons 4 (up) and 5 (down); their releases say nothing more
                if (button is >= 4 and <= 7 && !down) continue;
                XQueryPointer(display, root, out _, out var child, out int rx, out int ry, out _, out _, out _);
                if (down)
                {
                    if (!OverOurs(child, rx, ry)) continue;
                    if (button < 4 || button > 7) held.Add(button);
                }
                else if (!held.Remove(button)) continue;
                into.Add(new Press(button, down, rx, ry));
            }
            finally { XFreeEventData(display, cookie); }
        }
    }

    /// <summary>Whether one of the windows under the pointer, from the top-level down, belongs to this process.</summary>
    private bool OverOurs(ulong child, int rx, int ry)
    {
        for (int depth = 0; child != 0 && depth < 8; depth++)
        {
            if (IsOurs(child)) return true;
            XQueryPointer(display, (IntPtr)(long)child, out _, out var next, out _, out _, out _, out _, out _);
            child = next;
        }
        return false;
    }

    private bool IsOurs(ulong window)
    {
        if (ours.Contains(window)) return true;
        if (theirs.Contains(window)) return false;
        bool mine = false;
        if (XGetWindowProperty(display, (IntPtr)(long)window, pidAtom, 0, 1, false, cardinalAtom,
                out _, out int format, out var items, out _, out var data) == 0 && data != IntPtr.Zero)
        {
            if (format == 32 && items == 1) mine = *(long*)data == Environment.ProcessId;
            XFree(data);
        }
        (mine ? ours : theirs).Add(window);
        return mine;
    }

    public void Dispose() => XCloseDisplay(display);

}
