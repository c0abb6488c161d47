using System.Text.Json;
using Velmora.Tests.Support;

namespace Velmora.Tests.Window;

/// <summary>
/// In an expanded or wider window the search form stands at the left of its results, as a list at the left of its
/// detail: the real window at 1920 x 1080 and 1366 x 768, its scene dumped at each step, resized both ways.
/// </summary>
public class BusquedaJuntoAResultadosTests
{
    private sealed record Caja(bool Visible, float X, float Ancho);

    private static Dictionary<string, Caja> Cajas(string dump)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var cajas = new Dictionary<string, Caja>();
        void Recorrer(JsonElement n, bool visible)
        {
            visible &= n.GetProperty("active").GetBoolean();
            var nombre = n.GetProperty("name").GetString();
            if (nombre is "panelBusqueda" or "panellistainicio" or "panelInfo")
            {
                var r = n.GetProperty("rect");
                bool escala = n.GetProperty("scale")[0].GetDouble() != 0;
                cajas[nombre] = new Caja(visible && escala, (float)Math.Round(r[0].GetDouble(), 1), (float)Math.Round(r[2].GetDouble(), 1));
            }
            foreach (var c in n.GetProperty("children").EnumerateArray()) Recorrer(c, visible);
        }
        Recorrer(doc.RootElement, true);
        return cajas;
    }

    [NeedsWindow]
    [Fact]
    public void The_search_form_stands_beside_its_results_and_a_detail_where_they_fit_and_a_resized_window_lays_them_out_as_one_opened_so()
    {
        var pasos = new[] { "resultados", "detalle", "1366", "450", "1920", "cerrado" };
        var dumps = pasos.ToDictionary(p => p, _ => AppProcess.TempFile(".json"));
        var script = AppProcess.TempFile(".txt");
        File.WriteAllText(script, $"""
            wait 4
            tap botonDos
            tap campoBusqueda
            type pizza
            key Enter
            wait 0.5
            dump {dumps["resultados"]}
            tap contenedor/0
            wait 0.5
            dump {dumps["detalle"]}
            resize 1366x768
            wait 0.8
            dump {dumps["1366"]}
            resize 450x800
            wait 0.8
            dump {dumps["450"]}
            resize 1920x1080
            wait 0.8
            dump {dumps["1920"]}
            tap atrasDetalle
            wait 0.5
            dump {dumps["cerrado"]}
            quit

            """);
        try
        {
            var r = AppProcess.Run(new[] { "--size", "1920x1080", "--script", script }, new Dictionary<string, string?> { ["GDK_SCALE"] = null, ["GDK_DPI_SCALE"] = null, ["QT_SCALE_FACTOR"] = null }, screen: "2600x1600");
            Assert.True(r.ExitCode == 0, r.ToString());
            // step → (form, results, detail): shown, left edge and width in pixels, beside the 88-point rail
            var esperado = new Dictionary<string, (Caja busqueda, Caja lista, Caja detalle)>
            {
                // 1832 wide beside the rail: the form's 440 points and the results' 880, centred
                ["resultados"] = (new(true, 344, 440), new(true, 784, 880), new(false, 0, 0)),
                // all three fit: the form, the 440-point list and the 640-point detail, centred
                ["detalle"] = (new(true, 244, 440), new(true, 684, 440), new(true, 1124, 640)),
                // 1278 beside the rail leave no 480 points for a detail beside the form: the list and the detail alone
                ["1366"] = (new(false, 0, 0), new(true, 187, 440), new(true, 627, 640)),
                // phone-shaped: the detail over its list, the form hidden
                ["450"] = (new(false, 0, 0), new(false, 0, 0), new(true, 0, 450)),
                ["1920"] = (new(true, 244, 440), new(true, 684, 440), new(true, 1124, 640)),
                // the detail's ✕: back to the form and its results
                ["cerrado"] = (new(true, 344, 440), new(true, 784, 880), new(false, 0, 0)),
            };
            foreach (var paso in pasos)
            {
                var c = Cajas(dumps[paso]);
                var (b, l, d) = esperado[paso];
                Assert.Equal((paso, b.Visible, l.Visible, d.Visible), (paso, c["panelBusqueda"].Visible, c["panellistainicio"].Visible, c["panelInfo"].Visible));
                foreach (var (nombre, e) in new[] { ("panelBusqueda", b), ("panellistainicio", l), ("panelInfo", d) })
                    if (e.Visible) Assert.Equal((paso, nombre, e), (paso, nombre, c[nombre]));
            }
        }
        finally { File.Delete(script); foreach (var f in dumps.Values) File.Delete(f); }
    }
}
