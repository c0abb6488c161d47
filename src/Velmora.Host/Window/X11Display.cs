using static Velmora.Host.Native.X11Native;

namespace Velmora.Host;

/// <summary>
/// Whether the window can open at all: a display to connect to that accepts the app. The window library does not
/// check for itself, and without a display it ends the process with no word.
/// </summary>
public static class X11Display
{
    /// <summary>What stops the window from opening, in words for the person; null when the display takes it.</summary>
    public static string? Problem(Func<string, string?> environment)
    {
        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "No se puede abrir la ventana: no hay pantalla (DISPLAY no está definida)";
        IntPtr d;
        try { d = XOpenDisplay(IntPtr.Zero); }
        catch (DllNotFoundException) { return "No se puede abrir la ventana: falta la biblioteca de X11 (libX11)"; }
        if (d == IntPtr.Zero) return $"No se puede abrir la ventana: la pantalla {display} no existe o no permite la conexión";
        XCloseDisplay(d);
        return null;
    }
}
