/*
 * Tests searching, saving and copying a business in the real window, in two ways. Drive, taken
 * from DesktopInputTests, runs timed steps while the test sends X input, and returns the text of
 * each dump. Correr runs a script that does its own taps, typing and expect lines, and the test
 * then looks at the exit code, the output, the dump or the saved file. Inside a Drive callback
 * dump(i) gives a path, whereas the returned array holds JSON text, which is what Shown and Text
 * take.
 */
using System.Diagnostics;
using System.Text.Json;
using Velmora.Tests.Support;
using static Velmora.Tests.Window.DesktopInputTests;
using static Velmora.Tests.Window.RealInputTests;

namespace Velmora.Tests.Window;

/// <summary>Finding a business faster and keeping it, in the real window with real X input.</summary>
[Collection("Entrada real")]
public class EncontrarTests
{
    [FactNeedingDisplay]
    public void Typing_pan_offers_panaderia_and_Enter_on_a_business_name_opens_it()
    {
        // Each step is followed by its dump, so the letters sent after dump(0) have 3 seconds to
        // show in dump(1), and the next keys 3 more before dump(2).
        var (_, dumps) = Drive(new[] { "wait 4.5\ntap botonDos\nwait 0.5\ntap campoBusqueda", "wait 3", "wait 3" }, (window, dump) =>
        {
            dump(0);
            Xdotool("windowfocus", "--sync", window);
            Xdotool("type", "--delay", "40", "pan");
            dump(1);
            // Completes the word to "panaderia san", typed without the accent that the business's
            // name carries. Down then moves into the completions and Return takes the one chosen.
            Xdotool("type", "--delay", "40", "aderia san");
            Xdotool("key", "--delay", "60", "Down", "Return");
            dump(2);
        });
        Assert.True(Shown(dumps[1], "completado"), "the list of completions shows under the field");
        // Looks at completado1 to completado8 and keeps the text of the visible ones, so a hidden
        // row cannot satisfy the check.
        var entradas = Enumerable.Range(1, 8).Select(i => $"completado{i}").Where(n => Shown(dumps[1], n)).Select(n => Text(dumps[1], n + "Texto")).ToList();
        Assert.Contains("panadería", entradas);
        Assert.True(Shown(dumps[2], "panelInfo"), "Enter on a business's name opens its detail");
        Assert.Equal("Panadería San Jorge", Text(dumps[2], "nombre"));
        Assert.False(Shown(dumps[2], "completado"));
    }

    [FactNeedingDisplay]
    public void A_business_saved_in_one_run_is_on_Inicio_at_the_next_and_a_damaged_file_starts_cleanly()
    {
        // The three runs share this data folder, which is how one run sees what the last one left.
        // The fresh name keeps out data from other runs.
        var datos = Path.Combine(Path.GetTempPath(), $"velmora-datos-{Guid.NewGuid():N}");
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = datos };
        var dump = AppProcess.TempFile(".json");
        try
        {
            var r = Correr("wait 4\ntap categoria3\nwait 1\ntap Heladería Polo Norte\nwait 1\ntap guardarboton\nwait 0.5\nexpect Guardado\nquit\n", env);
            Assert.True(r.ExitCode == 0, r.ToString());
            var archivo = Path.Combine(datos, "velmora", "guardados");
            // Pins the exact format: a heading line with a 1, then category, tab and name on a
            // line of its own.
            Assert.Equal("velmora-guardados 1\nHELADERÍAS\tHeladería Polo Norte\n", File.ReadAllText(archivo));

            r = Correr($"wait 4\nexpect Guardados\ndump {dump}\nquit\n", env);
            Assert.True(r.ExitCode == 0, r.ToString());
            var json = File.ReadAllText(dump);
            Assert.True(Shown(json, "panelGuardados"));
            Assert.Equal("Heladería Polo Norte", Text(json, "guardado1Nombre"));

            // Bytes that do not begin with the heading line stand for a damaged file.
            File.WriteAllBytes(archivo, new byte[] { 0xFF, 0xFE, 0, 1, 2 });
            // Without this, the second run's dump could be read as the third's.
            File.Delete(dump);
            r = Correr($"wait 4\ndump {dump}\nquit\n", env);
            Assert.True(r.ExitCode == 0, r.ToString());
            Assert.False(Shown(File.ReadAllText(dump), "panelGuardados"));
            // The damage must be reported in exactly one output line, and the file must still
            // exist under the added ending .danado.
            Assert.Single(r.Stdout.Split('\n'), l => l.StartsWith("Guardados: "));
            Assert.True(File.Exists(archivo + ".danado"));
        }
        finally
        {
            File.Delete(dump);
            if (Directory.Exists(datos)) Directory.Delete(datos, true);
        }
    }

    [FactNeedingDisplay]
    public void Copiar_datos_puts_the_name_and_the_number_on_the_X_clipboard()
    {
        string? copiado = null;
        Drive(new[] { "wait 4.5\ntap categoria1\nwait 1\ntap Pizzería Don Vito\nwait 1", "wait 5" }, (window, dump) =>
        {
            var d = dump(0);
            var (x, y) = Centre(d, "copiarboton");
            Xdotool("mousemove", "--window", window, x.ToString(), y.ToString(), "click", "1");
            var reloj = Stopwatch.StartNew();
            // An X selection is served by the program that owns it, so the clipboard is read while
            // the app runs: up to 4 seconds of tries within the 5 before the last dump. A null
            // reading counts as not yet copied.
            while (reloj.Elapsed < TimeSpan.FromSeconds(4) && copiado?.Contains("Pizzería Don Vito") != true)
            {
                Thread.Sleep(200);
                copiado = Clipboard();
            }
            // Only waited for; its content is not checked.
            dump(1);
        });
        Assert.NotNull(copiado);
        var lineas = copiado!.Split('\n');
        Assert.Equal("Pizzería Don Vito", lineas[0]);
        Assert.Contains("Teléfono: 3006135472", lineas);
    }

    [FactNeedingDisplay]
    public void Helado_with_only_fast_food_ticked_offers_every_category_and_pizza_rows_differ_by_category()
    {
        var dump = AppProcess.TempFile(".json");
        try
        {
            // With toggletipo2 tapped, "helado" finds 0 businesses in 1 category, and
            // buscarentodas widens the search to 5. End and six Backspaces then erase the six
            // letters of "helado" before "pizza" is typed, and the dump holds that second result.
            var r = Correr($"""
                wait 4
                tap botonDos
                tap toggletipo2
                tap campoBusqueda
                type helado
                key Escape
                tap buscarbtn
                wait 1
                expect 0 negocios para «helado» en 1 categoría
                expect Buscar en todas las categorías (5)
                tap buscarentodas
                wait 1
                expect 5 negocios para «helado»
                expect Heladería Polo Norte
                key Escape
                wait 0.5
                tap campoBusqueda
                key End
                key Backspace
                key Backspace
                key Backspace
                key Backspace
                key Backspace
                key Backspace
                type pizza
                key Escape
                tap buscarbtn
                wait 1
                dump {dump}
                quit
                """, null);
            Assert.True(r.ExitCode == 0, r.ToString());
            using var doc = JsonDocument.Parse(File.ReadAllText(dump));
            // The same business is listed under two categories, so it gives two rows that differ
            // in their second line. The comparison also fixes their order.
            var lineas = Filas(doc.RootElement).Where(f => f.nombre == "Pizzería Don Vito").Select(f => f.detalle).ToList();
            Assert.Equal(new[] { "Restaurantes · Domicilios", "Comidas rápidas · Domicilios" }, lineas);
        }
        finally { File.Delete(dump); }
    }

    /// <summary>The name and second line of each row of the result list in a dump.</summary>
    private static IEnumerable<(string? nombre, string? detalle)> Filas(JsonElement raiz)
    {
        // Runs lazily, so the caller must go through the rows before disposing the JSON document.
        var contenedor = Find(raiz, "contenedor")!.Value;
        foreach (var fila in contenedor.GetProperty("children").EnumerateArray())
        {
            if (fila.GetProperty("name").GetString() != "lineaObj") continue;
            // A row lacking the named child throws here: FirstOrDefault then gives an empty
            // JsonElement, which has no properties to read.
            string? T(string n) => fila.GetProperty("children").EnumerateArray().FirstOrDefault(c => c.GetProperty("name").GetString() == n).GetProperty("text").GetString();
            yield return (T("nombre"), T("detalle"));
        }
    }

    private static AppProcess.Result Correr(string script, IDictionary<string, string?>? env)
    {
        var archivo = AppProcess.TempFile(".txt");
        File.WriteAllText(archivo, script);
        // The script file is deleted even if the run throws; a null env is passed on as it is.
        try { return AppProcess.Run(new[] { "--size", "450x800", "--script", archivo }, env); }
        finally { File.Delete(archivo); }
    }

    private static string? Clipboard()
    {
        var psi = new ProcessStartInfo("xclip") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-o", "-selection", "clipboard" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var o = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        // A failed xclip becomes null, which lets the polling loop try again.
        return p.ExitCode == 0 ? o : null;
    }
}
