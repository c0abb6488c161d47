using System.Diagnostics;
using System.Text.Json;
using Tmds.DBus.Protocol;
using Velmora.Tests.Support;

namespace Velmora.Tests.Window;

/// <summary>
/// The real window takes its sizes from the person's screen and text settings: <c>Xft.dpi</c> of the X resources,
/// <c>GDK_DPI_SCALE</c>, the desktop's text scaling factor through the settings portal; and follows the X resources and
/// the portal when they change while it runs. Each test has an X display of its own, whose resources it sets.
/// </summary>
[NeedsWindow]
public class TextSizeWindowTests
{
    /// <summary>An Xvfb display of the test's own (its resources are the test's to set), kept until disposed.</summary>
    private sealed class Pantalla : IDisposable
    {
        private readonly XvfbPropio xvfb;
        public string Display => xvfb.Display;

        public Pantalla(string size) => xvfb = new XvfbPropio(500, "-screen", "0", size + "x24", "-noreset", "-nolisten", "tcp");

        /// <summary>Merges <paramref name="recursos"/> into the display's X resources, as a desktop's settings daemon does.</summary>
        public void Recursos(string recursos)
        {
            var psi = new ProcessStartInfo("xrdb") { ArgumentList = { "-merge" }, RedirectStandardInput = true, UseShellExecute = false };
            psi.Environment["DISPLAY"] = Display;
            using var p = Process.Start(psi)!;
            p.StandardInput.Write(recursos);
            p.StandardInput.Close();
            p.WaitForExit();
            Assert.Equal(0, p.ExitCode);
        }

        public void Dispose() => xvfb.Dispose();
    }

    private static double Alto(string dump, string name)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        return Find(doc.RootElement, name)!.Value.GetProperty("rect")[3].GetDouble();
    }

    private static JsonElement? Find(JsonElement n, string name)
    {
        if (n.GetProperty("name").GetString() == name) return n;
        foreach (var c in n.GetProperty("children").EnumerateArray())
            if (Find(c, name) is { } f) return f;
        return null;
    }

    /// <summary>Runs the window at <paramref name="size"/> on the display and returns the header's and a category
    /// tile's heights in the scene it drew.</summary>
    private static (double encabezado, double ficha) Abrir(Pantalla pantalla, string size, Dictionary<string, string?>? env = null)
    {
        var dump = AppProcess.TempFile(".json");
        var script = AppProcess.TempFile(".txt");
        File.WriteAllText(script, $"wait 0.5\ndump {dump}\nquit\n");
        try
        {
            var e = new Dictionary<string, string?>(env ?? new()) { ["DISPLAY"] = pantalla.Display, ["DBUS_SESSION_BUS_ADDRESS"] = null, ["NO_AT_BRIDGE"] = "1" };
            foreach (var k in new[] { "GDK_SCALE", "GDK_DPI_SCALE", "QT_SCALE_FACTOR" }) e.TryAdd(k, null);
            var r = AppProcess.Run(new[] { "--size", size, "--script", script }, e);
            Assert.True(r.ExitCode == 0, r.ToString());
            return (Alto(dump, "encabezado"), Alto(dump, "categoria1"));
        }
        finally { File.Delete(script); File.Delete(dump); }
    }

    [FactNeedingDisplay]
    public void Tiles_and_text_follow_the_text_size_of_Xft_dpi_and_of_GDK_DPI_SCALE_and_keep_their_size_in_a_low_window()
    {
        using var pantalla = new Pantalla("1400x1000");
        // at 96 dpi, with no setting: a low window's tile is the size of a tall one's
        var (e800, f800) = Abrir(pantalla, "450x800");
        var (e900, f900) = Abrir(pantalla, "1200x900");
        var (_, f400) = Abrir(pantalla, "1200x400");
        Assert.Equal(56, e800, 1);
        Assert.Equal(56, e900, 1);
        Assert.Equal(128, f900, 1);
        Assert.InRange(f400 / f900, 0.97, 1.03);

        var dpi = new Dictionary<string, string?>();
        var gdk = new Dictionary<string, string?> { ["GDK_DPI_SCALE"] = "1.5" };
        foreach (var size in new[] { "450x800", "1200x900" })
        {
            var (e, f) = Abrir(pantalla, size, gdk);
            Assert.Equal(1.5 * 56, e, 1);
            // a phone-shaped window 300 points wide takes two columns of tiles at their 118 points' height
            Assert.Equal(size == "450x800" ? 177 : 1.5 * f900, f, 1);
        }
        pantalla.Recursos("Xft.dpi: 144\n");
        foreach (var size in new[] { "450x800", "1200x900" })
        {
            var (e, f) = Abrir(pantalla, size, dpi);
            Assert.Equal(1.5 * 56, e, 1);
            // a phone-shaped window 300 points wide takes two columns of tiles at their 118 points' height
            Assert.Equal(size == "450x800" ? 177 : 1.5 * f900, f, 1);
        }
    }

    [FactNeedingDisplay]
    public void A_2x_monitor_as_GNOME_and_KDE_set_it_up_on_X11_draws_at_twice_the_size_not_once_nor_four_times()
    {
        using var pantalla = new Pantalla("2600x1900");
        // both desktops write the monitor's scale into the X resources' DPI as well as into their variables
        pantalla.Recursos("Xft.dpi: 192\n");
        var escritorios = new (string nombre, Dictionary<string, string?> env)[]
        {
            ("GNOME", new() { ["GDK_SCALE"] = "2", ["GDK_DPI_SCALE"] = "0.5" }),
            ("KDE", new() { ["QT_SCALE_FACTOR"] = "2" }),
        };
        foreach (var (nombre, env) in escritorios)
        {
            var (e, f) = Abrir(pantalla, "2400x1800", env);
            Assert.Equal((nombre, 112.0, 256.0), (nombre, Math.Round(e, 1), Math.Round(f, 1)));
        }
    }

    /// <summary>Starts the window, dumps its scene, lets <paramref name="cambiar"/> change a setting, and dumps it again
    /// once the window had time to follow; returns the header's heights before and after.</summary>
    private static (double antes, double despues) Cambio(Pantalla pantalla, Dictionary<string, string?> env, Action cambiar)
    {
        var antes = AppProcess.TempFile(".json");
        var despues = AppProcess.TempFile(".json");
        var script = AppProcess.TempFile(".txt");
        // the setting changes right after the first dump: the window has seconds to follow it before the second
        File.WriteAllText(script, $"wait 0.5\ndump {antes}\nwait 5\ndump {despues}\nquit\n");
        try
        {
            var e = new Dictionary<string, string?>(env) { ["DISPLAY"] = pantalla.Display, ["NO_AT_BRIDGE"] = "1" };
            foreach (var k in new[] { "GDK_SCALE", "GDK_DPI_SCALE", "QT_SCALE_FACTOR" }) e.TryAdd(k, null);
            using var p = AppProcess.Start(new[] { "--size", "1200x900", "--script", script }, e);
            var salida = p.StandardError.ReadToEndAsync();
            for (int i = 0; i < 300 && !File.Exists(antes); i++) Thread.Sleep(50);
            Assert.True(File.Exists(antes), "the window dumped its scene");
            cambiar();
            Assert.True(p.WaitForExit(60_000), "the window quits");
            Assert.True(p.ExitCode == 0, salida.Result);
            return (Alto(antes, "encabezado"), Alto(despues, "encabezado"));
        }
        finally { foreach (var f in new[] { antes, despues, script }) File.Delete(f); }
    }

    [FactNeedingDisplay]
    public void A_change_of_Xft_dpi_while_the_window_runs_lays_it_out_at_the_new_text_size()
    {
        using var pantalla = new Pantalla("1400x1000");
        var (antes, despues) = Cambio(pantalla, new() { ["DBUS_SESSION_BUS_ADDRESS"] = null }, () => pantalla.Recursos("Xft.dpi: 120\n"));
        Assert.Equal(56, antes, 1);
        Assert.Equal(56 * 1.25, despues, 1);
    }

    [FactNeedingDbus]
    public async Task The_desktop_s_text_scaling_factor_comes_from_the_settings_portal_and_is_followed_when_it_changes()
    {
        using var pantalla = new Pantalla("1400x1000");
        using var bus = new BusSesionPrivado();
        using var portal = await PortalAjustesFalso.StartAsync(bus, new()
        {
            [("org.gnome.desktop.interface", "text-scaling-factor")] = VariantValue.Double(1.25),
        });
        // the portal wins over Xft.dpi
        pantalla.Recursos("Xft.dpi: 192\n");
        var (antes, despues) = Cambio(pantalla, new() { ["DBUS_SESSION_BUS_ADDRESS"] = bus.Address },
            () => portal.Change("org.gnome.desktop.interface", "text-scaling-factor", VariantValue.Double(1.5)));
        Assert.Equal(56 * 1.25, antes, 1);
        Assert.Equal(56 * 1.5, despues, 1);
    }
}
