using BenchmarkDotNet.Attributes;
using Velmora.App.Catalog;

namespace Velmora.Bench;

/// <summary>
/// The catalog's two costs: the whole build of the 24 categories (the one call at 1 s after start) and one keyword
/// walk over every business, as the search does for one word. The build here is the steady state: the first build
/// of a process also reads the embedded table, and later builds reuse its rows (the cold mode of Program times that
/// first build in fresh processes).
/// </summary>
[MemoryDiagnoser]
public class CatalogoBench
{
    private List<Elemento> todas = null!;

    [GlobalSetup]
    public void Preparar()
    {
        todas = InformeCatalogo.Construir().SelectMany(c => c.elementos).ToList();
    }

    [Benchmark]
    public List<ClaseElemento> ConstruirCatalogo()
    {
        var almacen = new Almacen();
        almacen.construirCategorias();
        return almacen.listaClases;
    }

    /// <summary>A word several businesses carry (eight of them).</summary>
    [Benchmark]
    public int RecorrerPalabrasClave_pizza() => Recorrer("pizza");

    /// <summary>A word no business carries: every keyword of the catalog is compared.</summary>
    [Benchmark]
    public int RecorrerPalabrasClave_sinCoincidencia() => Recorrer("zapatería ortopédica");

    private int Recorrer(string palabra)
    {
        int encontrados = 0;
        foreach (var e in todas)
            if (e.buscarPalabraEntrePalabrasClave(palabra))
                encontrados++;
        return encontrados;
    }
}
