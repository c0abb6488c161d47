using System.Text.Json;
using Velmora.App.Escena;
using Velmora.Host;
using Velmora.Tests.Support;

namespace Velmora.Tests.Window;

/// <summary>The UI scale follows the monitor's, and --scale overrides it.</summary>
public class HiDpiTests
{
    // --scale, GDK_SCALE, QT_SCALE_FACTOR, the window system's content scale → the UI scale
    [Theory]
    [InlineData(null, null, null, null, 1f)]
    [InlineData(null, null, null, 2f, 2f)]
    [InlineData(null, null, "1.5", 2f, 1.5f)]
    [InlineData(null, "2", "1.5", 1f, 2f)]
    [InlineData(1.25f, "2", "1.5", 2f, 1.25f)]
    [InlineData(null, "dos", " 1.5 ", null, 1.5f)]
    [InlineData(null, "0", "9", 0.1f, 1f)]
    [InlineData(null, "", null, float.NaN, 1f)]
    public void The_scale_option_wins_then_the_desktop_settings_then_the_window_system(float? opcion, string? gdk, string? qt, float? ventana, float escala)
    {
        var env = new Dictionary<string, string?> { ["GDK_SCALE"] = gdk, ["QT_SCALE_FACTOR"] = qt };
        Assert.Equal(escala, EscalaMonitor.Elegir(opcion, n => env.GetValueOrDefault(n), ventana));
    }

    // window in pixels, monitor scale → pixels per point and size class
    [Theory]
    [InlineData(450, 800, 1f, 1f, ClaseVentana.Compacta)]
    [InlineData(900, 1600, 2f, 2f, ClaseVentana.Compacta)]
    [InlineData(720, 1280, 1f, 1.6f, ClaseVentana.Compacta)]
    [InlineData(1080, 2160, 1f, 2.4f, ClaseVentana.Compacta)]
    [InlineData(800, 1000, 1f, 1f, ClaseVentana.Media)]
    [InlineData(1000, 1300, 1f, 1f, ClaseVentana.Media)]
    [InlineData(1000, 600, 1f, 0.75f, ClaseVentana.Expandida)]
    [InlineData(1366, 768, 1f, 0.96f, ClaseVentana.Grande)]
    [InlineData(1920, 1080, 1f, 1f, ClaseVentana.Grande)]
    [InlineData(3840, 2160, 2f, 2f, ClaseVentana.Grande)]
    [InlineData(3840, 2160, 1f, 1f, ClaseVentana.Grande)]
    public void A_window_gets_its_points_from_its_shape_when_compact_and_from_the_monitor_when_wider(int w, int h, float escala, float unidad, ClaseVentana clase)
    {
        Assert.Equal(clase, Tema.Clase(w, h, escala));
        Assert.Equal(unidad, Tema.UnidadPara(w, h, escala), 3);
    }

    [Theory]
    [InlineData(new string[0], null, 56f)]
    [InlineData(new string[0], "2", 112f)]
    [InlineData(new[] { "--scale", "2" }, null, 112f)]
    [InlineData(new[] { "--scale", "1" }, "2", 56f)]
    public void The_real_window_draws_its_header_at_the_monitor_scale_unless_told_otherwise(string[] args, string? gdk, float header)
    {
        var dump = AppProcess.TempFile(".json");
        var script = AppProcess.TempFile(".txt");
        File.WriteAllText(script, $"wait 0.5\ndump {dump}\nquit\n");
        try
        {
            // the virtual screen is a 96 dpi one with no Xft.dpi: without a setting the scale is 1
            var env = new Dictionary<string, string?> { ["GDK_SCALE"] = gdk, ["QT_SCALE_FACTOR"] = null };
            var r = AppProcess.Run(args.Concat(new[] { "--size", "2000x1700", "--script", script }), env, screen: "2400x1800");
            Assert.True(r.ExitCode == 0, r.ToString());
            using var doc = JsonDocument.Parse(File.ReadAllText(dump));
            Assert.Equal(header, Find(doc.RootElement, "encabezado")!.Value.GetProperty("rect")[3].GetDouble(), 1);
        }
        finally { File.Delete(script); File.Delete(dump); }
    }

    private static JsonElement? Find(JsonElement n, string name)
    {
        if (n.GetProperty("name").GetString() == name) return n;
        foreach (var c in n.GetProperty("children").EnumerateArray())
            if (Find(c, name) is { } f) return f;
        return null;
    }
}
