using Velmora.Engine;

namespace Velmora.Host;

/// <summary>
/// The desktop's colour scheme and contrast. The settings portal (<c>org.freedesktop.appearance</c>: <c>color-scheme</c>
/// 1 is dark, <c>contrast</c> 1 is high) says it where there is one; without it, <c>GTK_THEME</c>: a theme whose name
/// ends in ":dark" is dark, one named HighContrast (or HighContrastInverse, which is dark too) asks for high contrast.
/// </summary>
public static class DesktopAppearance
{
    public const string Namespace = "org.freedesktop.appearance";

    /// <summary>What <c>GTK_THEME</c> asks for (light and normal contrast when it is not set).</summary>
    public static Appearance FromGtkTheme(string? theme)
    {
        if (string.IsNullOrWhiteSpace(theme)) return default;
        theme = theme.Trim();
        var name = theme.Split(':')[0];
        bool highContrast = name.StartsWith("HighContrast", StringComparison.OrdinalIgnoreCase);
        bool dark = theme.EndsWith(":dark", StringComparison.OrdinalIgnoreCase) || name.Equals("HighContrastInverse", StringComparison.OrdinalIgnoreCase);
        return new Appearance(dark, highContrast);
    }

    /// <summary>The portal's values as the scene takes them: <paramref name="colorScheme"/> 1 is dark (0, no
    /// preference, and 2, light, are light); <paramref name="contrast"/> 1 is high. With neither, the fallback.</summary>
    public static Appearance FromPortal(uint? colorScheme, uint? contrast, Appearance withoutPortal) =>
        colorScheme == null && contrast == null ? withoutPortal : new Appearance(colorScheme == 1, contrast == 1);
}

/// <summary>
/// Follows the desktop's appearance live: reads the portal's two keys in the background and hears of their changes;
/// <see cref="Take"/>, on the window's thread, gives what changed since it was last asked. Until the portal answers
/// (and for good where there is none) the appearance is <c>GTK_THEME</c>'s.
/// </summary>
public sealed class LiveAppearance : IDisposable
{
    private readonly SettingsPortal portal;
    private readonly Appearance withoutPortal;
    private readonly List<IDisposable> subscriptions = new();
    // -1: not known
    private long colorScheme = -1, contrast = -1;
    private int changed;
    private Appearance last;

    public LiveAppearance(Action wake, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        withoutPortal = DesktopAppearance.FromGtkTheme(env("GTK_THEME"));
        last = withoutPortal;
        portal = SettingsPortal.ForSession(env);
        void Set(ref long field, PortalValue? v)
        {
            if (v?.AsUInt32() is not { } u) return;
            Interlocked.Exchange(ref field, u);
            Interlocked.Exchange(ref changed, 1);
            wake();
        }
        subscriptions.Add(portal.Subscribe(DesktopAppearance.Namespace, "color-scheme", v => Set(ref colorScheme, v)));
        subscriptions.Add(portal.Subscribe(DesktopAppearance.Namespace, "contrast", v => Set(ref contrast, v)));
        _ = Task.Run(async () =>
        {
            var s = await portal.ReadAsync(DesktopAppearance.Namespace, "color-scheme").ConfigureAwait(false);
            var c = await portal.ReadAsync(DesktopAppearance.Namespace, "contrast").ConfigureAwait(false);
            // a change heard meanwhile is newer than what was read
            if (s?.AsUInt32() is { } su) Interlocked.CompareExchange(ref colorScheme, su, -1);
            if (c?.AsUInt32() is { } cu) Interlocked.CompareExchange(ref contrast, cu, -1);
            Interlocked.Exchange(ref changed, 1);
            wake();
        });
    }

    /// <summary>The appearance before the portal answers: <c>GTK_THEME</c>'s.</summary>
    public Appearance Initial => withoutPortal;

    /// <summary>The appearance now, when it changed since the last call; null when it did not.</summary>
    public Appearance? Take()
    {
        if (Interlocked.Exchange(ref changed, 0) == 0) return null;
        long s = Interlocked.Read(ref colorScheme), c = Interlocked.Read(ref contrast);
        var now = DesktopAppearance.FromPortal(s < 0 ? null : (uint)s, c < 0 ? null : (uint)c, withoutPortal);
        if (now == last) return null;
        last = now;
        return now;
    }

    public void Dispose()
    {
        foreach (var s in subscriptions) s.Dispose();
        portal.Dispose();
    }
}
