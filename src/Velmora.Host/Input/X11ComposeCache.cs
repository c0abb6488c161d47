using System.Runtime.InteropServices;

using static Velmora.Host.Native.LibC;

namespace Velmora.Host;

/// <summary>
/// Xlib parses the locale's compose table (the dead keys and compose sequences, about 6,000 lines) each time an input
/// method is opened, and the window library opens one twice while the window opens: about 14 ms each on a desktop
/// machine, a sixth of the app's start-up. Xlib keeps the parsed table in a cache file, and reads that instead, only
/// where <c>XCOMPOSECACHE</c> names a directory or <c>~/.compose-cache</c> exists, which no desktop creates. The app
/// gives it a directory of its own in the user's cache (<c>$XDG_CACHE_HOME/APP/compose</c>, else
/// <c>~/.cache/APP/compose</c>, APP the app's id). Xlib checks the file's owner, version and the compose table it came from, and
/// parses the table again when any differs; it keeps no cache for root.
/// Must run before the window opens. Only the process's own environment is changed (not .NET's copy, which
/// programs started from the app inherit), and before other threads run.
/// </summary>
public static class X11ComposeCache
{
    /// <summary>Lets Xlib keep the parsed compose table in the app's cache directory; returns the directory, or null
    /// when Xlib keeps one already, cannot keep one, or the directory cannot be made.</summary>
    public static string? Use(string appId)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var dir = Directory(appId, Environment.GetEnvironmentVariable, Environment.IsPrivilegedProcess,
            p => System.IO.Directory.Exists(p));
        if (dir == null) return null;
        try
        {
            // private to the user, as Xlib wants it for the files it writes there
            System.IO.Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            return setenv("XCOMPOSECACHE", dir, 0) == 0 ? dir : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Where the cache goes: null without an X display, for root (Xlib ignores it), when <c>XCOMPOSECACHE</c>
    /// is set or <c>~/.compose-cache</c> exists (the user's choice stands), or when no absolute cache directory is known.</summary>
    public static string? Directory(string appId, Func<string, string?> env, bool root, Func<string, bool> directoryExists)
    {
        if (root || string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("XCOMPOSECACHE"))) return null;
        var home = env("HOME");
        bool homeUsable = !string.IsNullOrEmpty(home) && Path.IsPathRooted(home);
        if (homeUsable && directoryExists(Path.Combine(home!, ".compose-cache"))) return null;
        var cache = env("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(cache) || !Path.IsPathRooted(cache))
        {
            if (!homeUsable) return null;
            cache = Path.Combine(home!, ".cache");
        }
        return Path.Combine(cache, appId, "compose");
    }
}
