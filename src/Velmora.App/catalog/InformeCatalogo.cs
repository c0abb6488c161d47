/*
 * Builds a fresh catalog without a scene or timers and writes plain text about it for whoever
 * maintains the table. Report counts entries, flags and keywords per category, while Lint prints
 * what Problemas finds. Both start from Construir, so neither touches a running store's list.
 */
using System.Text;

namespace Velmora.App.Catalog;

/// <summary>The makers' tools over the built catalog: a table of figures and a list of content problems.</summary>
public static class InformeCatalogo
{
    /// <summary>
    /// Calls the builders directly, without Start, so the list is created by construirCategorias
    /// and the pictures stay empty ones.
    /// </summary>
    public static List<ClaseElemento> Construir()
    {
        var almacen = new Almacen();
        almacen.construirCategorias();
        return almacen.listaClases;
    }

    /// <summary>Tab-separated figures per category in build order, then a "Total" row. Returns the exit status.</summary>
    public static int Report(TextWriter o)
    {
        var clases = Construir();
        o.WriteLine("position\tname\tentries\tdomicilio\twhatsapp\tubicacion\tredes\tinstagram\tkeywords");
        // One total for each figure in f, in the same order as the header's columns after the
        // name. A new figure needs the header, f and this size changed together.
        int[] total = new int[7];
        for (int i = 0; i < clases.Count; i++)
        {
            var e = clases[i].elementos;
            int[] f =
            {
                e.Count, e.Count(x => x.domicilio), e.Count(x => x.whatsapp), e.Count(x => x.ubicacion),
                e.Count(x => x.redes), e.Count(x => x.instagram), e.Sum(x => x.palabrasclave.Count),
            };
            for (int k = 0; k < f.Length; k++) total[k] += f[k];
            o.WriteLine($"{i}\t{clases[i].nombre}\t{string.Join('\t', f)}");
        }
        // The leading tab leaves the position column blank, keeping the totals under their
        // figures.
        o.WriteLine($"\tTotal\t{string.Join('\t', total)}");
        return 0;
    }

    /// <summary>One line per content problem, naming the category and the business. Changes nothing.</summary>
    public static int Lint(TextWriter o)
    {
        foreach (var problema in Problemas(Construir())) o.WriteLine(problema);
        return 0;
    }

    /// <summary>
    /// Runs lazily: each check happens as the caller asks for the next line.
    /// </summary>
    public static IEnumerable<string> Problemas(List<ClaseElemento> clases)
    {
        foreach (var c in clases)
        {
            foreach (var e in c.elementos)
            {
                string Donde(string que) => $"{c.nombre}\t{e.nombre}\t{que}";
                var vistas = new HashSet<string>(StringComparer.Ordinal);
                foreach (var k in e.palabrasclave)
                {
                    // At most one spacing message per keyword, the first that applies. The repeat
                    // check below is separate and ignores case, as the search does: "Pan|pan"
                    // reports the second.
                    if (k.Length == 0) yield return Donde("empty keyword");
                    else if (k != k.Trim()) yield return Donde($"keyword with a stray space: \"{k}\"");
                    else if (k.Contains("  ")) yield return Donde($"keyword with a double space: \"{k}\"");
                    if (!vistas.Add(k.ToLowerInvariant())) yield return Donde($"keyword repeated: \"{k}\"");
                }
                // Facebook and Instagram share one link, so both flags with an empty link give two
                // lines.
                if (e.redes && e.direccionredes.Length == 0) yield return Donde("Facebook flag set with an empty link");
                if (e.instagram && e.direccionredes.Length == 0) yield return Donde("Instagram flag set with an empty link");
                if (e.ubicacion && e.direccionmaps.Length == 0) yield return Donde("map flag set with an empty link");
                if (!e.ubicacion && e.direccionmaps.Length > 0) yield return Donde($"map link with its flag clear: {e.direccionmaps}");
                if (!e.redes && !e.instagram && e.direccionredes.Length > 0) yield return Donde($"social link with its flags clear: {e.direccionredes}");
                if (e.whatsapp && e.telefonowhatsapp.Length == 0) yield return Donde("WhatsApp flag set with an empty number");
                // An empty phone number is reported here, as SoloDigitos rejects it.
                if (!SoloDigitos(e.numerotelefono)) yield return Donde($"phone number is not plain digits: \"{e.numerotelefono}\"");
                else if (!FormaDeMarcado(e.numerotelefono)) yield return Donde($"phone number is not ten digits nor a 018000 number: \"{e.numerotelefono}\"");
                // An empty WhatsApp number is left to the flag check above; length matters only
                // when the flag is set.
                if (e.telefonowhatsapp.Length > 0 && !SoloDigitos(e.telefonowhatsapp)) yield return Donde($"WhatsApp number is not plain digits: \"{e.telefonowhatsapp}\"");
                else if (e.whatsapp && e.telefonowhatsapp.Length is not (0 or 10)) yield return Donde($"WhatsApp number is not ten digits: \"{e.telefonowhatsapp}\"");
            }
        }
    }

    /// <summary>
    /// The length test is needed because All is true for an empty string.
    /// </summary>
    private static bool SoloDigitos(string s) => s.Length > 0 && s.All(char.IsAsciiDigit);

    /// <summary>The lengths a number dialled within the country has: ten digits, or twelve for a 018000 toll-free line.</summary>
    private static bool FormaDeMarcado(string digitos) =>
        digitos.Length == 10 || (digitos.Length == 12 && digitos.StartsWith("018000", StringComparison.Ordinal));
}
