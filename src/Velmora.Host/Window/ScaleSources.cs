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
/// <remarks>
/// <c>Xft.dpi</c> counts with the variables as the toolkits that read them count it, so that the app is as large as
/// the desktop's other programs: GTK multiplies its text by <c>GDK_DPI_SCALE</c> and by <c>Xft.dpi</c> / 96 (GNOME on
/// X11 gives a 2x monitor <c>GDK_SCALE=2</c>, <c>GDK_DPI_SCALE=0.5</c> and <c>Xft.dpi: 192</c>: 2 pixels per point);
/// a desktop that scales by <c>QT_SCALE_FACTOR</c> (or <c>GDK_SCALE</c> alone) writes that scale into <c>Xft.dpi</c>
/// too (KDE: <c>QT_SCALE_FACTOR=2</c> and <c>Xft.dpi: 192</c>, 2 pixels per point, not 4), so only a DPI beyond it
/// enlarges the text. GNOME without those variables writes into <c>Xft.dpi</c> its monitor's scale (a whole number on
/// X11) times the text scaling factor that the portal gives: the monitor's is what remains.
/// </remarks>
public static class ScaleSources
{
    public const float Least = 0.5f, Most = 4f;

    /// <summary>The portal's namespace and key of the desktop's text size.</summary>
    public const string TextNamespace = "org.gnome.desktop.interface", TextKey = "text-scaling-factor";

    public static WindowScales Choose(float? option, Func<string, string?> env, float? portal = null, float? xftDpi = null, float? window = null)
    {
        if (option is { } o && Valid(o)) return new(o, 1);
        // the X resources' DPI over the 96 of a plain screen, when it is one
        float? xft = xftDpi is { } dpi && Valid(dpi / 96) ? dpi / 96 : null;
        float? gdk = Parse(env("GDK_SCALE")), gdkText = Parse(env("GDK_DPI_SCALE"));
        if (gdk != null || gdkText != null)
            return new(gdk ?? 1, gdkText is { } g ? Bounded(g * (xft ?? 1)) : BesideScale(xft, gdk ?? 1));
        if (Parse(env("QT_SCALE_FACTOR")) is { } qt) return new(qt, BesideScale(xft, qt));
        if (portal is { } p && Valid(p)) return new(WholeUnderText(xft, p), p);
        if (xft is { } x) return new(1, x);
        if (window is { } v && Valid(v)) return new(v, 1);
        return WindowScales.One;
    }

    /// <summary>
    /// The text's scale from <c>Xft.dpi</c> over 96 (<paramref name="xft"/>) beside a monitor scale that a variable
    /// gave: a DPI up to 96 x that scale is the scale's own (a desktop that scales writes it so), only what exceeds it
    /// is the text's; a DPI under 96 still makes the text smaller.
    /// </summary>
    private static float BesideScale(float? xft, float scale) =>
        xft is { } x ? Bounded(Math.Max(Math.Min(1, x), x / scale)) : 1;

    /// <summary>
    /// The monitor's scale that GNOME wrote into <c>Xft.dpi</c> (<paramref name="xft"/> over 96) beside the text
    /// scaling factor <paramref name="text"/>: their quotient when it is a whole number, else 1 (the DPI is then
    /// another desktop's, and the portal's text size counts alone).
    /// </summary>
    private static float WholeUnderText(float? xft, float text)
    {
        if (xft is not { } x) return 1;
        float n = MathF.Round(x / text);
        return n >= 1 && n <= Most && MathF.Abs(x / text - n) < 0.02f ? n : 1;
    }

    /// <summary>A text scale within the scales the app takes.</summary>
    private static float Bounded(float f) => float.IsFinite(f) ? Math.Clamp(f, Least, Most) : 1;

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
