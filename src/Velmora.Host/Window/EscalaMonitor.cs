using System.Globalization;

namespace Velmora.Host;

/// <summary>
/// The window's scales: the monitor's (pixels per logical pixel: 1 at 96 dpi, 2 at 192 dpi) and the person's text
/// size over the normal one. A point is <see cref="Monitor"/> x <see cref="Texto"/> pixels (a phone-shaped window fits
/// the design to its size instead of the monitor's scale, and still takes the text's).
/// </summary>
public readonly record struct Escalas(float Monitor, float Texto)
{
    public static readonly Escalas Uno = new(1, 1);
    public float PixelesPorPunto => Monitor * Texto;
}

/// <summary>
/// Where the window's scales come from, the first found: the <c>--scale</c> option (the monitor's); <c>GDK_SCALE</c>
/// and <c>GDK_DPI_SCALE</c> (the monitor's and the text's, either alone); <c>QT_SCALE_FACTOR</c> (the monitor's); the
/// desktop's text scaling factor through the settings portal; the X resources' <c>Xft.dpi</c> over 96 (the text's);
/// the window system's content scale for the monitor the window is on (the monitor's); else 1.
/// </summary>
public static class EscalaMonitor
{
    public const float Minima = 0.5f, Maxima = 4f;

    /// <summary>The portal's namespace and key of the desktop's text size.</summary>
    public const string EspacioTexto = "org.gnome.desktop.interface", ClaveTexto = "text-scaling-factor";

    public static Escalas Elegir(float? opcion, Func<string, string?> entorno, float? portal = null, float? xftDpi = null, float? ventana = null)
    {
        if (opcion is { } o && Valida(o)) return new(o, 1);
        float? gdk = Leer(entorno("GDK_SCALE")), gdkTexto = Leer(entorno("GDK_DPI_SCALE"));
        if (gdk != null || gdkTexto != null) return new(gdk ?? 1, gdkTexto ?? 1);
        if (Leer(entorno("QT_SCALE_FACTOR")) is { } qt) return new(qt, 1);
        if (portal is { } p && Valida(p)) return new(1, p);
        if (xftDpi is { } dpi && Valida(dpi / 96)) return new(1, dpi / 96);
        if (ventana is { } v && Valida(v)) return new(v, 1);
        return Escalas.Uno;
    }

    /// <summary>A scale as written by a person or a desktop ("2", "1.5"); null when it is not one.</summary>
    public static float? Leer(string? texto) =>
        float.TryParse(texto?.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && Valida(f) ? f : null;

    private static bool Valida(float f) => f >= Minima && f <= Maxima && float.IsFinite(f);

    /// <summary>
    /// <c>Xft.dpi</c> of X resources as the resource manager holds them (<c>xrdb</c>'s text: one <c>name: value</c> per
    /// line); null when it is not there or not a number. The last line for it wins, as in Xlib.
    /// </summary>
    public static float? XftDpi(string? recursos)
    {
        if (recursos == null) return null;
        float? dpi = null;
        foreach (var linea in recursos.Split('\n'))
        {
            int dos = linea.IndexOf(':');
            if (dos < 0 || linea.AsSpan(0, dos).Trim() is not ("Xft.dpi" or "Xft*dpi" or "*dpi" or "*.dpi")) continue;
            if (float.TryParse(linea.AsSpan(dos + 1).Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f > 0 && float.IsFinite(f))
                dpi = f;
        }
        return dpi;
    }
}
