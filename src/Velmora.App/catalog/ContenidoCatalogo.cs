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

    /// <summary>The embedded table as text (UTF-8; a byte order mark, if one ever gets in, is skipped).</summary>
    public static string AbrirTabla()
    {
        using var s = typeof(ContenidoCatalogo).Assembly.GetManifestResourceStream("Velmora.App.catalogo.csv")
            ?? throw new InvalidOperationException("The catalog table is missing from the app.");
        var bytes = new byte[s.Length];
        s.ReadExactly(bytes);
        var texto = bytes.AsSpan();
        if (texto.StartsWith("\uFEFF"u8)) texto = texto[3..];
        return System.Text.Encoding.UTF8.GetString(texto);
    }

    /// <summary>
    /// The rows of a table whose first record names the columns (in any order). Every record must have as many
    /// cells as the header; a flag is set when its cell is "1".
    /// </summary>
    public static IReadOnlyList<Fila>[] Leer(string csv)
    {
        var listas = new List<Fila>[24];
        for (int p = 0; p < listas.Length; p++) listas[p] = new List<Fila>();
        var registros = TablaCsv.Registros(csv);
        if (registros.Count == 0) throw new InvalidDataException("The catalog table has no header.");
        var cabecera = registros[0];
        int Columna(string nombre) => Array.IndexOf(cabecera, nombre) is var i and >= 0 ? i
            : throw new InvalidDataException($"The catalog table has no column \"{nombre}\".");
        int posicion = Columna("posicion"), imagen = Columna("imagen"), clase = Columna("clase"), nombre = Columna("nombre"),
            direccion = Columna("direccion"), numerotelefono = Columna("numerotelefono"), telefonowhatsapp = Columna("telefonowhatsapp"),
            descripcion = Columna("descripcion"), textodomicilio = Columna("textodomicilio"), domicilio = Columna("domicilio"),
            palabrasclave = Columna("palabrasclave"), direccionmaps = Columna("direccionmaps"), direccionredes = Columna("direccionredes"),
            redes = Columna("redes"), whatsapp = Columna("whatsapp"), ubicacion = Columna("ubicacion"), instagram = Columna("instagram");
        for (int k = 1; k < registros.Count; k++)
        {
            var c = registros[k];
            if (c.Length != cabecera.Length)
                throw new InvalidDataException($"Record {k + 1} of the catalog table has {c.Length} cells; the header has {cabecera.Length}.");
            var f = new Fila(
                Numero(c[posicion]) ?? throw new InvalidDataException($"Record {k + 1} of the catalog table: the position \"{c[posicion]}\" is not a number."),
                c[imagen], c[clase], c[nombre], c[direccion], c[numerotelefono], c[telefonowhatsapp], c[descripcion],
                c[textodomicilio], c[domicilio] == "1", c[palabrasclave], c[direccionmaps], c[direccionredes],
                c[redes] == "1", c[whatsapp] == "1", c[ubicacion] == "1", c[instagram] == "1");
            if (f.posicion < 0 || f.posicion >= listas.Length) throw new InvalidDataException($"Row for an unknown category position {f.posicion}.");
            listas[f.posicion].Add(f);
        }
        return listas;
    }

    /// <summary>The keyword lists of a category's rows, in row order; "@N" rows get the very list of row N.</summary>
    public static List<List<string>> ListasDePalabras(IReadOnlyList<Fila> filas)
    {
        var listas = new List<List<string>>(filas.Count);
        for (int i = 0; i < filas.Count; i++)
        {
            var celda = filas[i].palabrasclave;
            if (celda.Length > 1 && celda[0] == '@' && Numero(celda.AsSpan(1)) is int n && n < listas.Count)
                listas.Add(listas[n]);
            else
                listas.Add(new List<string>(celda.Split('|')));
        }
        return listas;
    }

    /// <summary>A cell of plain decimal digits as a number, or null. A plain loop on purpose: the catalog is built once,
    /// when this code runs for the first time, and the general number parsers cost more to start than to run here.</summary>
    private static int? Numero(ReadOnlySpan<char> cifras)
    {
        if (cifras.Length is 0 or > 9) return null;
        int n = 0;
        foreach (var c in cifras)
        {
            if (c is < '0' or > '9') return null;
            n = n * 10 + (c - '0');
        }
        return n;
    }
}
