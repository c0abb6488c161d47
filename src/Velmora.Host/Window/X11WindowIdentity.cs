using System.Runtime.InteropServices;
using static Velmora.Host.Native.X11Native;

namespace Velmora.Host;

/// <summary>
/// What names the window to the desktop before it is mapped: its <c>WM_CLASS</c> (instance and class both the app's
/// id, which the desktop entry's <c>StartupWMClass</c> and the icon's name repeat, so that docks and task bars match
/// the window to its launcher). The window library names it after its title otherwise.
/// </summary>
public static class X11WindowIdentity
{
    /// <summary>Sets the window's <c>WM_CLASS</c> to <paramref name="appId"/> (instance and class) on the window
    /// library's own connection (the current GL context's display), before the window maps; the window is the root's
    /// child whose <c>_NET_WM_PID</c> is this process. False without X or without that window.</summary>
    public static bool SetClass(string appId)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var display = glXGetCurrentDisplay();
            if (display == IntPtr.Zero) return false;
            var window = OwnWindow(display);
            if (window == IntPtr.Zero) return false;
            var name = Marshal.StringToCoTaskMemUTF8(appId);
            try
            {
                var hint = new XClassHint { Name = name, Class = name };
                XSetClassHint(display, window, ref hint);
                XSync(display, false);
                return true;
            }
            finally { Marshal.FreeCoTaskMem(name); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    /// <summary>The top-level window of this process (the root's last child whose <c>_NET_WM_PID</c> is ours).</summary>
    private static IntPtr OwnWindow(IntPtr display)
    {
        var pid = XInternAtom(display, "_NET_WM_PID", true);
        if (pid == IntPtr.Zero) return IntPtr.Zero;
        if (XQueryTree(display, XDefaultRootWindow(display), out _, out _, out var children, out uint count) == 0 || children == IntPtr.Zero)
            return IntPtr.Zero;
        try
        {
            for (int i = (int)count - 1; i >= 0; i--)
            {
                var w = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XGetWindowProperty(display, w, pid, 0, 1, false, XaCardinal, out _, out int format, out ulong items, out _, out var data) != 0) continue;
                if (data == IntPtr.Zero) continue;
                bool ours = format == 32 && items == 1 && Marshal.ReadIntPtr(data) == Environment.ProcessId;
                XFree(data);
                if (ours) return w;
            }
            return IntPtr.Zero;
        }
        finally { XFree(children); }
    }
}
