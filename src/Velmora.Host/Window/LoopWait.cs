using System.Runtime.InteropServices;

using static Velmora.Host.Native.X11Native;

using static Velmora.Host.Native.LibC;

namespace Velmora.Host;

/// <summary>
/// Lets the window's loop sleep until something can have changed: an event for the window on the window library's
/// own X connection (a key, the pointer, a resize, an exposure, the close button, a request for the clipboard), a raw
/// key or button on <see cref="X11Buttons"/>' connection, a wake request from another thread (<see cref="Wake"/>), or
/// the end of the given time.
/// </summary>
/// <remarks>
/// The window library's connection is the one its GL context is current on (<c>glXGetCurrentDisplay</c>), on the
/// loop's thread. Its events are read by the library's poll, which empties the connection; events that a later call
/// on it (a round trip) read into its queue are not on the socket any more, so a wait first asks whether any are
/// queued and does not sleep when there are.
/// </remarks>
public sealed unsafe class LoopWait : IDisposable
{
    private readonly int wakeFd;
    private IntPtr windowDisplay;
    private int windowFd = -1;

    private LoopWait(int wakeFd) => this.wakeFd = wakeFd;

    /// <summary>A waiter for the window just opened (call on the loop's thread), or null where the system has no event
    /// counter (then the loop polls).</summary>
    public static LoopWait? Open()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            int fd = eventfd(0, EfdNonBlock | EfdCloexec);
            if (fd < 0) return null;
            var wait = new LoopWait(fd);
            wait.AttachWindow();
            return wait;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>Finds the window library's X connection, the one its GL context is current on.</summary>
    private void AttachWindow()
    {
        try
        {
            var d = glXGetCurrentDisplay();
            if (d == IntPtr.Zero) return;
            int fd = XConnectionNumber(d);
            if (fd < 0) return;
            windowDisplay = d;
            windowFd = fd;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Whether the window's own events end a wait (else only raw input, wake requests and time do).</summary>
    public bool WatchesWindow => windowFd >= 0;

    /// <summary>Ends the current or next wait; safe from any thread.</summary>
    public void Wake()
    {
        if (disposed) return;
        ulong one = 1;
        write(wakeFd, &one, 8);
    }

    private volatile bool disposed;

    /// <summary>
    /// Sleeps until an event for the window or a raw event of <paramref name="buttons"/> can be read, a wake request
    /// comes or <paramref name="milliseconds"/> pass (negative: no limit). Returns at once when events are already
    /// queued on either connection. True when something came, false when the time ran out.
    /// </summary>
    public bool Wait(int milliseconds, X11Buttons? buttons)
    {
        if (windowDisplay != IntPtr.Zero && XEventsQueued(windowDisplay, QueuedAfterFlush) > 0) return true;
        if (buttons != null && buttons.HasQueued) return true;
        var fds = stackalloc PollFd[3];
        int n = 0;
        fds[n++] = new PollFd { Fd = wakeFd, Events = PollIn };
        if (windowFd >= 0) fds[n++] = new PollFd { Fd = windowFd, Events = PollIn };
        if (buttons != null) fds[n++] = new PollFd { Fd = buttons.Fd, Events = PollIn };
        if (poll(fds, (ulong)n, milliseconds) <= 0) return false;
        if ((fds[0].Revents & PollIn) != 0)
        {
            ulong count;
            read(wakeFd, &count, 8);
        }
        return true;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        close(wakeFd);
    }
}
