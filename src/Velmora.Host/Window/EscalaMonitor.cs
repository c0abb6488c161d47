using System.Globalization;

namespace Velmora.Host;

/// <summary>
/// The UI scale of the monitor the window opens on: pixels per logical pixel (1 at 96 dpi, 2 at 192 dpi). The
/// <c>--scale</c> option wins; then the desktop's own settings, <c>GDK_SCALE</c> and <c>QT_SCALE_FACTOR</c>; then the
/// window system's content scale as Raylib reports it (on X11 it comes from the <c>Xft.dpi</c> resource); else 1.
/// </summary>
public static class EscalaMonitor
{
    public const float Minima = 0.5f, Maxima = 4f;

    public static float Elegir(float? opcion, Func<string, string?> entorno, float? ventana)
    {
        if (opcion is { } o && Valida(o)) return o;
        foreach (var nombre in new[] { "GDK_SCALE", "QT_SCALE_FACTOR" })
            if (Leer(entorno(nombre)) is { } e) return e;
        if (ventana is { } v && Valida(v)) return v;
        return 1;
    }

    /// <summary>A scale as written by a person or a desktop ("2", "1.5"); null when it is not one.</summary>
    public static float? Leer(string? texto) =>
        float.TryParse(texto?.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && Valida(f) ? f : null;

    private static bool Valida(float f) => f >= Minima && f <= Maxima && float.IsFinite(f);
}
