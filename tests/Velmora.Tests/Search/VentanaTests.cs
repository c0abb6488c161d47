/*
 * Drives the real program in its own process with a script of taps, typing and expectations, then
 * judges the run by its exit code and captured output. Both tests go through AppProcess, which
 * returns when the process ends or times out. The first also reads a JSON dump of the scene,
 * searched by name with Find; the second runs one script without and with --log and compares what
 * is printed.
 */
using System.Text.Json;
using Velmora.Tests.Support;

namespace Velmora.Tests.Search;

/// <summary>The search panel in the real program's window, driven by a script.</summary>
public class VentanaTests
{
    [NeedsWindow]
    [Fact]
    public void A_person_ticks_two_categories_searches_opens_a_result_and_walks_back_with_Escape()
    {
        // the result that the window must show first: the first ice-cream parlour with the keyword
        var primero = (nombre: "Heladería Polo Norte", clase: "HELADERÍAS");
        var dump = AppProcess.TempFile(".json");
        // The dump is taken after the second Escape and before the field is edited, so it holds
        // the panel as it came back. The seven Backspaces remove the seven letters of "helados",
        // which leaves the field empty for the hint expected next.
        var script = $"""
            wait 4
            tap botonDos
            expect Todas las categorías
            tap toggletipo3
            tap toggletipo2
            tap campoBusqueda
            type helados
            tap buscarbtn
            wait 1
            expect 6 negocios para «helados» en 2 categorías
            expect {primero.nombre}
            tap {primero.nombre}
            wait 0.5
            expect {primero.clase}
            key Escape
            wait 0.5
            expect {primero.nombre}
            key Escape
            wait 0.5
            expect helados
            expect Todas las categorías
            expect HELADERÍAS
            expect Solo con domicilio
            dump {dump}
            tap campoBusqueda
            key Backspace
            key Backspace
            key Backspace
            key Backspace
            key Backspace
            key Backspace
            key Backspace
            expect Escribe una palabra, por ejemplo: pizza
            type áéíóúñ¿¡
            expect áéíóúñ¿¡
            quit
            """;
        try
        {
            var r = AppProcess.RunScript(script, "--size", "450x800");
            Assert.True(r.ExitCode == 0, r.ToString());
            // No --log is needed here: AppProcess sets VELMORA_LOG to 1 unless the caller
            // overrides it.
            Assert.Contains("Lista de búsqueda: selección (2)", r.Stdout);
            Assert.Contains("áéíóúñ¿¡", r.Stdout);

            // the ticks were as the person left them when the panel came back
            using var doc = JsonDocument.Parse(File.ReadAllText(dump));
            // An object missing from the dump gives null, which fails Assert.False as well as
            // Assert.True.
            bool? Toggle(string name) => Find(doc.RootElement, name)?.GetProperty("toggle").GetBoolean();
            Assert.True(Toggle("toggletipo3"));
            Assert.True(Toggle("toggletipo2"));
            Assert.False(Toggle("toggletipo1"));
            Assert.False(Toggle("toggletodos"));
        }
        finally
        {
            File.Delete(dump);
        }
    }

    [NeedsWindow]
    [Fact]
    public void What_a_person_searches_reaches_no_output_unless_the_log_is_asked_for()
    {
        const string script = """
            wait 4
            tap botonDos
            tap toggletipo3
            tap campoBusqueda
            type helados
            tap buscarbtn
            wait 1
            expect Heladería Polo Norte
            quit
            """;
        // The null removes VELMORA_LOG, which AppProcess would otherwise set for the child.
        var callado = AppProcess.RunScriptOn(AppProcess.Program, new Dictionary<string, string?> { ["VELMORA_LOG"] = null }, script, "--size", "450x800");
        Assert.True(callado.ExitCode == 0, callado.ToString());
        foreach (var rastro in new[] { "helad", "Lista de búsqueda", "\n1\n" })
        {
            Assert.DoesNotContain(rastro, callado.Stdout);
            Assert.DoesNotContain(rastro, callado.Stderr);
        }

        // The variable stays removed, so --log alone must bring the lines back. One category is
        // ticked, hence selection (1).
        var pedido = AppProcess.RunScriptOn(AppProcess.Program, new Dictionary<string, string?> { ["VELMORA_LOG"] = null }, script, "--size", "450x800", "--log");
        Assert.True(pedido.ExitCode == 0, pedido.ToString());
        Assert.Contains("\nhelados\n", pedido.Stdout);
        Assert.Contains("Lista de búsqueda: selección (1)", pedido.Stdout);
    }

    /// <summary>
    /// Depth first, parent before children: the first match wins. A visited node without "name" or
    /// "children" throws.
    /// </summary>
    private static JsonElement? Find(JsonElement o, string name)
    {
        if (o.GetProperty("name").GetString() == name) return o;
        foreach (var c in o.GetProperty("children").EnumerateArray())
            if (Find(c, name) is { } f) return f;
        return null;
    }
}
