using System.Globalization;

namespace Velmora.Host;

/// <summary>
/// The window's scales: the monitor's (pixels per logical pixel: 1 at 96 dpi, 2 at 192 dpi) and the person's text
/// size over the normal one. A point is <see cref="Monitor"/> x <see cref="Text"/> pixels (a phone-shaped window fits
/// the design to its size instead of the monitor's scale, and still takes the text's).
/// </summary>
public readonly record struct WindowScales(float Monitor, float Text)
{
    public static readonly WindowScales One = new(1, 1);
    public float PixelsPerPoint => Monitor * Text;
}

/// <summary>
/// Where the window's scales come from, the first found: the <c>--scale</c> option (the monitor's); <c>GDK_SCALE</c>
/// and <c>GDK_DPI_SCALE</c> (the monitor's and the text's, either alone); <c>QT_SCALE_FACTOR</c> (the monitor's); the
/// desktop's text scaling factor through the settings portal; the X resources' <c>Xft.dpi</c> over 96 (the text's);
/// the window system's content scale for the monitor the window is on (the monitor's); else 1.
/// </summary>
public static class ScaleSources
{
    public const float Least = 0.5f, Most = 4f;

    /// <summary>The portal's namespace and key of the desktop's text size.</summary>
    public const string TextNamespace = "org.gnome.desktop.interface", TextKey = "text-scaling-factor";

    public static WindowScales Choose(float? option, Func<string, string?> env, float? portal = null, float? xftDpi = null, float? window = null)
    {
        if (option is { } o && Valid(o)) return new(o, 1);
        float? gdk = Parse(env("GDK_SCALE")), gdkText = Parse(env("GDK_DPI_SCALE"));
        if (gdk != null || gdkText != null) return new(gdk ?? 1, gdkText ?? 1);
        if (Parse(env("QT_SCALE_FACTOR")) is { } qt) return new(qt, 1);
        if (portal is { } p && Valid(p)) return new(1, p);
        if (xftDpi is { } dpi && Valid(dpi / 96)) return new(1, dpi / 96);
        if (window is { } v && Valid(v)) return new(v, 1);
        return WindowScales.One;
    }

    /// <summary>A scale as written by a person or a desktop ("2", "1.5"); null when it is not one.</summary>
    public static float? Parse(string? text) =>
        float.TryParse(text?.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && Valid(f) ? f : null;

    private static bool Valid(float f) => f >= Least && f <= Most && float.IsFinite(f);

    /// <summary>
    /// <c>Xft.dpi</c> of X resources as the resource manager holds them (<c>xrdb</c>'s text: one <c>name: value</c> per
    /// line); null when it is not there or not a number. The last line for it wins, as in Xlib.
    /// </summary>
    public static float? XftDpi(string? resources)
    {
        if (resources == null) return null;
        float? dpi = null;
        foreach (var line in resources.Split('\n'))
        {
            int colon = line.IndexOf(':');
            if (colon < 0 || line.AsSpan(0, colon).Trim() is not ("Xft.dpi" or "Xft*dpi" or "*dpi" or "*.dpi")) continue;
            if (float.TryParse(line.AsSpan(colon + 1).Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f > 0 && float.IsFinite(f))
                dpi = f;
        }
        return dpi;
    }
}
