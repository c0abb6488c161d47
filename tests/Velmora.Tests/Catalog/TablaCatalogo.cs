using Velmora.App.Catalog;

namespace Velmora.Tests.Catalog;

/// <summary>The catalog's expected figures per category, and one build of the catalog shared by the read-only tests.</summary>
public static class TablaCatalogo
{
    public sealed record Categoria(int Posicion, string Nombre, int Entradas, int Domicilio, int Whatsapp, int Ubicacion,
        int Redes, int Instagram, int Palabras, string[] Tipicas);

    /// <summary>The figures of tools/catalog_figures.tsv, which the catalog tool checks too (one table for both).</summary>
    public static readonly Categoria[] Categorias = Leer(Path.Combine(AppContext.BaseDirectory, "catalog_figures.tsv"));

    private static Categoria[] Leer(string ruta) => File.ReadLines(ruta)
        .Where(l => l.Length > 0 && !l.StartsWith('#'))
        .Select(l => l.Split('\t'))
        .Select(c => new Categoria(int.Parse(c[0]), c[1], int.Parse(c[2]), int.Parse(c[3]), int.Parse(c[4]), int.Parse(c[5]),
            int.Parse(c[6]), int.Parse(c[7]), int.Parse(c[8]), c[9].Split('|')))
        .ToArray();

    public static IEnumerable<object[]> Filas => Categorias.Select(c => new object[] { c.Posicion, c.Nombre });

    public static IEnumerable<string> Nombres => Categorias.Select(c => c.Nombre);

    private static readonly Lazy<List<ClaseElemento>> construido = new(InformeCatalogo.Construir);

    /// <summary>One build of the catalog, for tests that only read it.</summary>
    public static List<ClaseElemento> Clases => construido.Value;

    public static IEnumerable<(int Posicion, ClaseElemento Clase, Elemento Elemento)> Entradas =>
        Clases.SelectMany((c, p) => c.elementos.Select(e => (p, c, e)));

    public static List<Elemento> Todas => Entradas.Select(x => x.Elemento).ToList();
}
