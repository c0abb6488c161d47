using Velmora.Host;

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
