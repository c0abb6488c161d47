using Velmora.Host;
using Velmora.Tests.Support;

namespace Velmora.Tests.Host;

/// <summary>Where the window's scales come from: the option, the desktop's settings, the text size, the window system.</summary>
public class ScaleSourcesTests
{
    // --scale, GDK_SCALE, GDK_DPI_SCALE, QT_SCALE_FACTOR, the portal's text scaling factor, Xft.dpi, the window
    // system's content scale → the monitor's scale and the text's
    [Theory]
    [InlineData(null, null, null, null, null, null, null, 1f, 1f)]
    [InlineData(null, null, null, null, null, null, 2f, 2f, 1f)]
    [InlineData(null, null, null, null, null, 144f, 2f, 1f, 1.5f)]
    [InlineData(null, null, null, null, 1.25f, 144f, 2f, 1f, 1.25f)]
    [InlineData(null, null, null, "1.5", 1.25f, 144f, 2f, 1.5f, 1f)]
    [InlineData(null, "2", null, "1.5", 1.25f, null, 1f, 2f, 1f)]
    [InlineData(null, "2", "1.5", "1.5", null, null, 1f, 2f, 1.5f)]
    [InlineData(null, null, "1.5", "3", null, null, null, 1f, 1.5f)]
    [InlineData(1.25f, "2", "1.5", "1.5", 1.5f, 144f, 2f, 1.25f, 1f)]
    [InlineData(null, "dos", null, " 1.5 ", null, null, null, 1.5f, 1f)]
    [InlineData(null, "0", null, "9", 0.1f, 30f, 0.1f, 1f, 1f)]
    [InlineData(null, "", "", null, float.NaN, float.NaN, float.NaN, 1f, 1f)]
    public void The_scale_option_wins_then_the_desktop_settings_then_the_text_size_then_the_window_system(float? opcion, string? gdk, string? gdkTexto,
        string? qt, float? portal, float? dpi, float? ventana, float monitor, float texto)
    {
        var env = new Dictionary<string, string?> { ["GDK_SCALE"] = gdk, ["GDK_DPI_SCALE"] = gdkTexto, ["QT_SCALE_FACTOR"] = qt };
        Assert.Equal(new WindowScales(monitor, texto), ScaleSources.Choose(opcion, n => env.GetValueOrDefault(n), portal, dpi, ventana));
    }

    // what desktops set (their variables, Xft.dpi, the portal's text scaling factor) → pixels per point: as large as
    // the desktop's other programs, a 2x monitor at 2 (neither 1 nor 4)
    [Theory]
    // GNOME on X11, a 2x monitor: its variables for programs and its DPI
    [InlineData("GDK_SCALE=2 GDK_DPI_SCALE=0.5", 192f, null, 2f, 1f)]
    // ... with the text at 125 %
    [InlineData("GDK_SCALE=2 GDK_DPI_SCALE=0.5", 240f, null, 2f, 1.25f)]
    // GNOME on X11 without the variables: the DPI holds the monitor's scale times the text's, the portal the text's
    [InlineData("", 192f, 1f, 2f, 1f)]
    [InlineData("", 240f, 1.25f, 2f, 1.25f)]
    [InlineData("", 144f, 1.5f, 1f, 1.5f)]
    // a DPI that is not a whole scale times the portal's text: another desktop's, the portal's text counts alone
    [InlineData("", 192f, 1.25f, 1f, 1.25f)]
    // GDK_SCALE alone beside a DPI that holds it, and beside a plain one
    [InlineData("GDK_SCALE=2", 192f, null, 2f, 1f)]
    [InlineData("GDK_SCALE=2", 96f, null, 2f, 1f)]
    [InlineData("GDK_SCALE=2", null, null, 2f, 1f)]
    // the text alone, and with a DPI of its own
    [InlineData("GDK_DPI_SCALE=1.5", null, null, 1f, 1.5f)]
    [InlineData("GDK_DPI_SCALE=1.5", 96f, null, 1f, 1.5f)]
    // KDE: its scale and the DPI it writes with it; a larger font DPI; a Qt scale over a plain DPI, or a smaller one
    [InlineData("QT_SCALE_FACTOR=2", 192f, null, 2f, 1f)]
    [InlineData("QT_SCALE_FACTOR=2", 240f, null, 2f, 1.25f)]
    [InlineData("QT_SCALE_FACTOR=2", 96f, null, 2f, 1f)]
    [InlineData("QT_SCALE_FACTOR=1.5", null, null, 1.5f, 1f)]
    [InlineData("QT_SCALE_FACTOR=2", 84f, null, 2f, 0.875f)]
    // a DPI alone (KDE with the font DPI forced, a plain X session with xrdb)
    [InlineData("", 192f, null, 1f, 2f)]
    [InlineData("", 120f, null, 1f, 1.25f)]
    // GTK's variables come before Qt's
    [InlineData("GDK_SCALE=2 GDK_DPI_SCALE=0.5 QT_SCALE_FACTOR=2", 192f, null, 2f, 1f)]
    public void Desktop_settings_give_the_pixels_per_point_of_the_desktop_s_other_programs(string variables, float? dpi, float? portal, float monitor, float texto)
    {
        var env = variables.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('=')).ToDictionary(v => v[0], v => (string?)v[1]);
        var e = ScaleSources.Choose(null, n => env.GetValueOrDefault(n), portal, dpi, window: dpi / 96);
        Assert.Equal((monitor, texto), (e.Monitor, e.Text));
        Assert.Equal(monitor * texto, e.PixelsPerPoint, 3);
    }

    // Xvfb has one monitor whatever its RandR monitors say (the window library counts outputs): the host's question,
    // which monitor the window is on and that monitor's content scale, is answered here as a window system would
    [Fact]
    public void A_window_moved_to_a_monitor_of_another_scale_lays_itself_out_at_that_scale_and_back()
    {
        var app = new AppHeadless(1200, 900);
        long ms = 0;
        int monitor = 0;
        var contenido = new Dictionary<int, float> { [0] = 1, [1] = 2 };
        using var escalas = new LiveScales(null, desktop: true, env: _ => null, clock: () => ms, resources: () => null);
        escalas.Follow(app.Scene);
        double Encabezado()
        {
            escalas.Apply(() => monitor, () => contenido[monitor]);
            app.Host.Frames(2);
            return app.Scene.FindByName("encabezado")!.ScreenRect.Height;
        }

        // (milliseconds, the window's monitor) → the header's height in pixels: the monitor is looked at twice a second
        var pasos = new (long ms, int monitor, double encabezado)[] { (0, 0, 56), (600, 1, 112), (700, 0, 112), (1200, 0, 56), (1800, 0, 56), (2400, 1, 112) };
        foreach (var (t, m, alto) in pasos)
        {
            ms = t;
            monitor = m;
            Assert.Equal((t, alto), (t, Encabezado()));
        }
    }

    // the resource manager's text → Xft.dpi
    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("Xft.dpi:\t144\n", 144f)]
    [InlineData("Xft.antialias:\t1\nXft.dpi:\t120\nXft.hinting:\t1\n", 120f)]
    [InlineData("Xft.dpi: 96\nXft.dpi: 192\n", 192f)]
    [InlineData("*dpi: 110\n", 110f)]
    [InlineData("Xft.dpi: grande\nXcursor.size: 24\n", null)]
    [InlineData("Xft.dpi: -5\n", null)]
    [InlineData("Xft.dpix: 144\n", null)]
    public void Xft_dpi_is_read_from_the_resource_manager_s_text(string? recursos, float? dpi)
    {
        Assert.Equal(dpi, ScaleSources.XftDpi(recursos));
    }
}
