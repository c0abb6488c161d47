using System.Text;
using Velmora.Host.Native;
using static Velmora.Host.Native.X11Native;

namespace Velmora.Host;

/// <summary>
/// X11's PRIMARY selection: what a person selects in a field is offered to every other program (a middle click there
/// pastes it), and a middle click in a field pastes what was last selected anywhere. It runs on a connection of its
/// own with an unmapped window as the owner; a background thread answers other programs' requests while the app
/// owns the selection. Offers and transfers are bounded (<see cref="MostBytes"/>); larger ones are refused.
/// </summary>
public sealed unsafe class X11Selection : IDisposable
{
    /// <summary>The most text offered or taken at once, in bytes of UTF-8.</summary>
    public const int MostBytes = 256 * 1024;

    private readonly IntPtr display;
    private readonly IntPtr window;
    private readonly IntPtr primary, utf8, text, stringAtom, targets, property, atomAtom;
    private readonly object gate = new();
    private readonly Thread server;
    private volatile bool stopping;
    private byte[]? offered;

    private X11Selection(IntPtr display)
    {
        this.display = display;
        var root = XDefaultRootWindow(display);
        window = XCreateSimpleWindow(display, root, -10, -10, 1, 1, 0, 0, 0);
        primary = XInternAtom(display, "PRIMARY", false);
        utf8 = XInternAtom(display, "UTF8_STRING", false);
        text = XInternAtom(display, "TEXT", false);
        stringAtom = XInternAtom(display, "STRING", false);
        targets = XInternAtom(display, "TARGETS", false);
        atomAtom = XInternAtom(display, "ATOM", false);
        property = XInternAtom(display, "VELMORA_SELECTION", false);
        XFlush(display);
        server = new Thread(Serve) { IsBackground = true, Name = "PRIMARY selection" };
        server.Start();
    }

    /// <summary>The selection's connection, or null without an X display.</summary>
    public static X11Selection? TryOpen()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            return d == IntPtr.Zero ? null : new X11Selection(d);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>Makes <paramref name="value"/> the PRIMARY selection (nothing when it is too long).</summary>
    public void Offer(string value)
    {
        var bytes = Encoding.UTF8.GetBytes(value);
        if (bytes.Length > MostBytes || bytes.Length == 0) return;
        lock (gate)
        {
            offered = bytes;
            XSetSelectionOwner(display, primary, window, IntPtr.Zero);
            XFlush(display);
        }
    }

    /// <summary>The PRIMARY selection as UTF-8 text, or null when there is none, it is too long or its owner does not
    /// answer within <paramref name="timeoutMs"/>.</summary>
    public string? Read(int timeoutMs = 500)
    {
        lock (gate)
        {
            var owner = XGetSelectionOwner(display, primary);
            if (owner == IntPtr.Zero) return null;
            if (owner == window) return offered == null ? null : Encoding.UTF8.GetString(offered);
            XDeleteProperty(display, window, property);
            XConvertSelection(display, primary, utf8, property, window, IntPtr.Zero);
            XFlush(display);
            var ev = stackalloc long[24];
            long until = Environment.TickCount64 + timeoutMs;
            while (Environment.TickCount64 < until)
            {
                if (XCheckTypedWindowEvent(display, window, SelectionNotify, (byte*)ev))
                {
                    // property None: the owner could not give it as text
                    if (ev[7] == 0) return null;
                    return ReadProperty();
                }
                Thread.Sleep(2);
            }
            return null;
        }
    }

    private string? ReadProperty()
    {
        if (XGetWindowProperty(display, window, property, 0, MostBytes / 4, true, IntPtr.Zero,
                out var type, out int format, out ulong items, out ulong after, out var data) != 0 || data == IntPtr.Zero)
            return null;
        try
        {
            // a transfer in pieces (INCR) or one too long is not taken
            if (format != 8 || after > 0 || type != utf8 && type != stringAtom) return null;
            var span = new ReadOnlySpan<byte>((void*)data, (int)items);
            return type == utf8 ? Encoding.UTF8.GetString(span) : Encoding.Latin1.GetString(span);
        }
        finally { XFree(data); }
    }

    /// <summary>Answers other programs' requests for the selection while the app owns it.</summary>
    private void Serve()
    {
        var ev = stackalloc long[24];
        int fd = XConnectionNumber(display);
        while (!stopping)
        {
            lock (gate)
            {
                while (!stopping && XPending(display) > 0)
                {
                    XNextEvent(display, (byte*)ev);
                    int type = (int)ev[0];
                    if (type == SelectionRequest) Answer(ev);
                    else if (type == SelectionClear) offered = null;
                }
            }
            var p = new LibC.PollFd { Fd = fd, Events = LibC.PollIn };
            LibC.poll(&p, 1, 200);
        }
    }

    private void Answer(long* ev)
    {
        IntPtr requestor = (IntPtr)ev[5], selection = (IntPtr)ev[6], target = (IntPtr)ev[7], prop = (IntPtr)ev[8];
        long time = ev[9];
        if (prop == IntPtr.Zero) prop = target;
        bool given = false;
        if (offered != null && selection == primary)
        {
            if (target == targets)
            {
                var list = stackalloc IntPtr[] { targets, utf8, text, stringAtom };
                XChangeProperty(display, requestor, prop, atomAtom, 32, 0, (IntPtr)list, 4);
                given = true;
            }
            else if (target == utf8 || target == text || target == stringAtom)
            {
                var bytes = target == stringAtom ? Encoding.Latin1.GetBytes(Encoding.UTF8.GetString(offered)) : offered;
                fixed (byte* b = bytes) XChangeProperty(display, requestor, prop, target == stringAtom ? stringAtom : utf8, 8, 0, (IntPtr)b, bytes.Length);
                given = true;
            }
        }
        var reply = stackalloc long[24];
        reply[0] = SelectionNotify;
        reply[2] = 1;
        reply[3] = (long)display;
        reply[4] = (long)requestor;
        reply[5] = (long)selection;
        reply[6] = (long)target;
        reply[7] = given ? (long)prop : 0;
        reply[8] = time;
        XSendEvent(display, requestor, false, 0, (byte*)reply);
        XFlush(display);
    }

    public void Dispose()
    {
        stopping = true;
        server.Join(1000);
        lock (gate)
        {
            XDestroyWindow(display, window);
            XCloseDisplay(display);
        }
    }

}
