using System.Reflection;
using nietras.SeparatedValues;

namespace Velmora.App.Catalog;

/// <summary>
/// The directory's content as the makers keep it: one CSV table embedded in the app (RFC 4180, UTF-8), one row
/// per business, grouped by category position in build order. Cells are taken exactly as written: nothing is
/// trimmed or cleaned. Keywords are one cell split on "|"; a cell "@N" shares the keyword list of entry N of the
/// same category.
/// </summary>
public static class ContenidoCatalogo
{
    public sealed record Fila(int posicion, string imagen, string clase, string nombre, string direccion,
        string numerotelefono, string telefonowhatsapp, string descripcion, string textodomicilio, bool domicilio,
        string palabrasclave, string direccionmaps, string direccionredes, bool redes, bool whatsapp, bool ubicacion,
        bool instagram);

    private static IReadOnlyList<Fila>[]? porCategoria;

    /// <summary>The rows of each category position (0 to 23), read once from the embedded table.</summary>
    public static IReadOnlyList<Fila> DeCategoria(int posicion)
    {
        porCategoria ??= Leer(AbrirTabla());
        return posicion >= 0 && posicion < porCategoria.Length ? porCategoria[posicion] : Array.Empty<Fila>();
    }

    public static string AbrirTabla()
    {
        using var s = typeof(ContenidoCatalogo).Assembly.GetManifestResourceStream("Velmora.App.catalogo.csv")
            ?? throw new InvalidOperationException("The catalog table is missing from the app.");
        using var r = new StreamReader(s, System.Text.Encoding.UTF8);
        return r.ReadToEnd();
    }

    public static IReadOnlyList<Fila>[] Leer(string csv)
    {
        var listas = Enumerable.Range(0, 24).Select(_ => new List<Fila>()).ToArray();
        using var reader = Sep.New(',').Reader(o => o with { Unescape = true, Trim = SepTrim.None, DisableColCountCheck = false }).FromText(csv);
        foreach (var row in reader)
        {
            var f = new Fila(
                int.Parse(row["posicion"].Span),
                row["imagen"].ToString(), row["clase"].ToString(), row["nombre"].ToString(), row["direccion"].ToString(),
                row["numerotelefono"].ToString(), row["telefonowhatsapp"].ToString(), row["descripcion"].ToString(),
                row["textodomicilio"].ToString(), row["domicilio"].Span is "1", row["palabrasclave"].ToString(),
                row["direccionmaps"].ToString(), row["direccionredes"].ToString(),
                row["redes"].Span is "1", row["whatsapp"].Span is "1", row["ubicacion"].Span is "1", row["instagram"].Span is "1");
            if (f.posicion < 0 || f.posicion >= listas.Length) throw new InvalidDataException($"Row for an unknown category position {f.posicion}.");
            listas[f.posicion].Add(f);
        }
        return listas;
    }

    /// <summary>The keyword lists of a category's rows, in row order; "@N" rows get the very list of row N.</summary>
    public static List<List<string>> ListasDePalabras(IReadOnlyList<Fila> filas)
    {
        var listas = new List<List<string>>(filas.Count);
        foreach (var f in filas)
        {
            if (f.palabrasclave.StartsWith('@') && int.TryParse(f.palabrasclave.AsSpan(1), out var n) && n >= 0 && n < listas.Count)
                listas.Add(listas[n]);
            else
                listas.Add(new List<string>(f.palabrasclave.Split('|')));
        }
        return listas;
    }
}
