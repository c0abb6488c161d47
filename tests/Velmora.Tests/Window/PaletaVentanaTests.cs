using Tmds.DBus.Protocol;
using Velmora.Tests.Support;

namespace Velmora.Tests.Window;

/// <summary>The real window follows the desktop's colour scheme through a settings portal of the test's own on a
/// private session bus: dark when it prefers dark, and light again when it switches while the app runs.</summary>
[Collection("Entrada real")]
[NeedsWindow]
public class PaletaVentanaTests
{
    private const string Apariencia = "org.freedesktop.appearance";

    /// <summary>The window's mean luma (Rec. 709 weights on the sRGB values, 0 black to 1 white).</summary>
    private static double Luminancia(string window)
    {
        var (w, h, px) = XCaptura.Leer(window);
        int stride = px.Length / h;
        double sum = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * stride + 4 * x;
                sum += 0.0722 * px[i] + 0.7152 * px[i + 1] + 0.2126 * px[i + 2];
            }
        return sum / (255.0 * w * h);
    }

    /// <summary>The luma once it is on the right side of <paramref name="limite"/>, or the last one read.</summary>
    private static double Esperar(string window, Func<double, bool> llego)
    {
        double l = Luminancia(window);
        for (int i = 0; i < 50 && !llego(l); i++) { Thread.Sleep(100); l = Luminancia(window); }
        return l;
    }

    [FactNeedingDbus]
    public async Task A_portal_that_prefers_dark_gives_a_dark_window_and_switching_it_live_switches_the_window()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no X display to read the window from");
        using var bus = new BusSesionPrivado();
        using var portal = await PortalAjustesFalso.StartAsync(bus, new Dictionary<(string, string), VariantValue>
        {
            [(Apariencia, "color-scheme")] = VariantValue.UInt32(1),
            [(Apariencia, "contrast")] = VariantValue.UInt32(0),
        });
        using var app = AppProcess.Start(new[] { "--size", "600x700" }, new Dictionary<string, string?>
        {
            ["DBUS_SESSION_BUS_ADDRESS"] = bus.Address, ["NO_AT_BRIDGE"] = "1", ["GTK_THEME"] = null,
        });
        try
        {
            var w = RealInputTests.WaitForWindow(app.Id);
            // past the start-up cover, on the home screen
            Thread.Sleep(4500);
            double oscura = Esperar(w, l => l < 0.35);
            Assert.True(oscura < 0.35, $"the window's mean luminance is {oscura:F2} with the desktop preferring dark");
            portal.Change(Apariencia, "color-scheme", VariantValue.UInt32(0));
            double clara = Esperar(w, l => l > 0.6);
            Assert.True(clara > 0.6, $"the window's mean luminance is {clara:F2} once the desktop went back to light");
            portal.Change(Apariencia, "contrast", VariantValue.UInt32(1));
            portal.Change(Apariencia, "color-scheme", VariantValue.UInt32(1));
            double contraste = Esperar(w, l => l < 0.2);
            Assert.True(contraste < 0.2, $"dark with high contrast: mean luminance {contraste:F2}");
        }
        finally { if (!app.HasExited) app.Kill(true); }
    }

    [FactNeedingDisplay]
    public void Without_a_portal_GTK_THEME_ending_in_dark_gives_a_dark_window()
    {
        using var app = AppProcess.Start(new[] { "--size", "600x700" }, new Dictionary<string, string?>
        {
            ["DBUS_SESSION_BUS_ADDRESS"] = null, ["NO_AT_BRIDGE"] = "1", ["GTK_THEME"] = "Adwaita:dark",
        });
        try
        {
            var w = RealInputTests.WaitForWindow(app.Id);
            Thread.Sleep(4500);
            double l = Esperar(w, v => v < 0.35);
            Assert.True(l < 0.35, $"the window's mean luminance is {l:F2} with GTK_THEME=Adwaita:dark");
        }
        finally { if (!app.HasExited) app.Kill(true); }
    }
}
