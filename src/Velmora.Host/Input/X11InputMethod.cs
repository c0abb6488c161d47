using System.Runtime.InteropServices;

using static Velmora.Host.Native.X11Native;

using static Velmora.Host.Native.LibC;

namespace Velmora.Host;

/// <summary>
/// Dead keys and compose sequences are composed by the X input method that <c>XMODIFIERS</c> names (<c>@im=ibus</c>,
/// <c>@im=fcitx</c>, ...). When that input method is not running, Xlib opens none and the window gets each key's bare
/// symbol: a Spanish keyboard's dead acute and then o type "´o" instead of "ó". Then the window uses Xlib's own
/// composing (<c>@im=none</c>, the compose table of the locale), as the desktop's toolkits fall back to theirs.
/// Must run before the window opens: the window library reads <c>XMODIFIERS</c> once, at its start.
/// </summary>
public static class X11InputMethod
{
    /// <summary>Switches to Xlib's own composing when the input method asked for has no server on the display; returns true if it did.</summary>
    public static bool UseBuiltInWhenMissing()
    {
        var name = InputMethodName(Environment.GetEnvironmentVariable("XMODIFIERS"));
        if (name == null || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            if (ServerRunning(name) != false) return false;
            // the window library reads the process's own environment, not .NET's copy of it
            setenv("XMODIFIERS", BuiltIn, 1);
            Environment.SetEnvironmentVariable("XMODIFIERS", BuiltIn);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    private const string BuiltIn = "@im=none";

    /// <summary>The input method that X modifiers name (<c>@im=NAME</c>), or null when they name none or Xlib's own.</summary>
    public static string? InputMethodName(string? modifiers)
    {
        if (string.IsNullOrEmpty(modifiers)) return null;
        // "@im=ibus" or several categories, "@im=ibus@other=x"; the first @im counts
        // what stands before the first @ names no category
        foreach (var part in modifiers.Split('@').Skip(1))
        {
            if (!part.StartsWith("im=", StringComparison.Ordinal)) continue;
            var name = part[3..].Trim();
            return name is "" or "none" or "local" ? null : name;
        }
        return null;
    }

    /// <summary>Whether an input method server of this name owns its selection on the display (as Xlib looks for
    /// one: an atom <c>@server=NAME</c> in the root window's <c>XIM_SERVERS</c>); null when there is no display.</summary>
    private static bool? ServerRunning(string name)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) return null;
        try
        {
            var servers = XInternAtom(display, "XIM_SERVERS", true);
            if (servers == IntPtr.Zero) return false;
            if (XGetWindowProperty(display, XDefaultRootWindow(display), servers, 0, 1024, false, XaAtom,
                    out _, out int format, out ulong items, out _, out var data) != 0 || data == IntPtr.Zero) return false;
            try
            {
                if (format != 32) return false;
                for (ulong i = 0; i < items; i++)
                {
                    var atom = Marshal.ReadIntPtr(data, (int)i * IntPtr.Size);
                    var atomName = XGetAtomName(display, atom);
                    if (atomName == IntPtr.Zero) continue;
                    var text = Marshal.PtrToStringAnsi(atomName) ?? "";
                    XFree(atomName);
                    if (text.StartsWith("@server=", StringComparison.Ordinal) && text[8..].Split(',').Contains(name)
                        && XGetSelectionOwner(display, atom) != IntPtr.Zero) return true;
                }
                return false;
            }
            finally { XFree(data); }
        }
        finally { XCloseDisplay(display); }
    }
}
