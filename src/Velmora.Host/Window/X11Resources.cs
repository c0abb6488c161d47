using System.Text;
using static Velmora.Host.Native.LibC;
using static Velmora.Host.Native.X11Native;

namespace Velmora.Host;

/// <summary>
/// The X resources that the resource manager keeps on the root window (<c>RESOURCE_MANAGER</c>, what <c>xrdb</c>
/// loads), where <c>Xft.dpi</c>, the desktop's text size, is set; and a watch that tells when they change. Without an
/// X display or Xlib there are none and no change comes.
/// </summary>
/// <remarks>
/// The watch's connection is used by the window's thread only (Xlib is not initialised for threads): a thread of its
/// own only waits for the connection to have something to read, says so, and waits until <see cref="TakeNews"/> has read
/// it on the window's thread.
/// </remarks>
public sealed unsafe class X11Resources : IDisposable
{
    /// <summary>The most of the property that is read: resources are a few kilobytes; a larger one is cut there.</summary>
    public const int Limit = 256 * 1024;

    private readonly IntPtr display;
    private readonly IntPtr atom;
    private readonly Action onChange;
    private readonly Thread thread;
    private readonly SemaphoreSlim taken = new(0);
    private volatile bool stop;
    private volatile bool pending;

    private X11Resources(IntPtr display, IntPtr atom, Action onChange)
    {
        this.display = display;
        this.atom = atom;
        this.onChange = onChange;
        thread = new Thread(WatchLoop) { IsBackground = true, Name = "x-resources" };
    }

    /// <summary>The resources' text as it is now; null without an X display or without resources.</summary>
    public static string? Read()
    {
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            try { return Read(d, XInternAtom(d, "RESOURCE_MANAGER", true)); }
            finally { XCloseDisplay(d); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { return null; }
    }

    private static string? Read(IntPtr d, IntPtr atom)
    {
        if (atom == IntPtr.Zero) return null;
        // the length is in 32-bit units; the type is whatever the manager wrote (STRING or UTF8_STRING), in bytes
        if (XGetWindowProperty(d, XDefaultRootWindow(d), atom, 0, Limit / 4, false, IntPtr.Zero,
                out _, out int format, out ulong items, out _, out var data) != 0) return null;
        try
        {
            if (data == IntPtr.Zero || format != 8 || items > Limit) return null;
            return Encoding.UTF8.GetString((byte*)data, (int)items);
        }
        finally { if (data != IntPtr.Zero) XFree(data); }
    }

    /// <summary>Calls <paramref name="onChange"/> (on a thread of its own) each time the connection has news, which
    /// <see cref="TakeNews"/> then reads on the window's thread; null without an X display. Called on the window's thread.</summary>
    public static X11Resources? Watch(Action onChange)
    {
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            var atom = XInternAtom(d, "RESOURCE_MANAGER", false);
            XSelectInput(d, XDefaultRootWindow(d), PropertyChangeMask);
            XFlush(d);
            var r = new X11Resources(d, atom, onChange);
            r.thread.Start();
            return r;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { return null; }
    }

    private void WatchLoop()
    {
        int fd = XConnectionNumber(display);
        while (!stop)
        {
            var p = new PollFd { Fd = fd, Events = 1 };
            // a second at most, to see the stop
            if (poll(&p, 1, 1000) < 0) return;
            if (stop) return;
            if ((p.Revents & (8 | 16)) != 0) return; // the connection is gone
            if ((p.Revents & 1) == 0) continue;
            pending = true;
            onChange();
            // the window's thread reads what came before this looks again
            while (!stop && !taken.Wait(1000)) { }
        }
    }

    /// <summary>On the window's thread: reads what the connection has; true when the resources changed.</summary>
    public bool TakeNews()
    {
        if (!pending) return false;
        pending = false;
        var ev = stackalloc long[24];
        bool changed = false;
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            // XPropertyEvent: type, serial, send_event, display, window, atom
            if ((int)ev[0] == PropertyNotify && (IntPtr)ev[5] == atom) changed = true;
        }
        taken.Release();
        return changed;
    }

    public void Dispose()
    {
        stop = true;
        taken.Release();
        // the thread ends within a second; the connection goes with it or with the process
        if (thread.Join(1500)) XCloseDisplay(display);
    }

    private const long PropertyChangeMask = 1L << 22;
    private const int PropertyNotify = 28;
}
