using BenchmarkDotNet.Attributes;
using Velmora.App.Catalog;
using Velmora.App.Search;

namespace Velmora.Bench;

/// <summary>
/// Close keywords for a typed word that found nothing, over the whole catalog's keywords: the query alone, and the
/// query as the notice row makes it (only keywords that would find something, here with every category and without
/// the delivery filter). The instance itself is made once per catalog; <see cref="Preparar"/> is that one-time cost.
/// </summary>
[MemoryDiagnoser]
public class SugerenciasBench
{
    private List<ClaseElemento> clases = null!;
    private SugerenciasBusqueda sugerencias = null!;
    private Func<string, bool> encontrariaAlgo = null!;

    [GlobalSetup]
    public void Iniciar()
    {
        clases = InformeCatalogo.Construir();
        sugerencias = new SugerenciasBusqueda(SugerenciasBusqueda.PalabrasDe(clases));
        encontrariaAlgo = palabra =>
        {
            foreach (var clase in clases)
                foreach (var e in clase.elementos)
                    if (e.buscarPalabraEntrePalabrasClave(palabra)) return true;
            return false;
        };
        Console.WriteLine($"// {sugerencias.Cantidad} distinct keywords");
    }

    public static IEnumerable<string> Palabras => new[]
    {
        "heladeria",           // the keyword without its accent
        "Panaderias",          // another form of it
        "pizz",                // a prefix
        "pizzza",              // one typo
        "comidas rapidas",     // two words
        "zapatería ortopédica" // nothing close
    };

    [Benchmark]
    [ArgumentsSource(nameof(Palabras))]
    public List<string> Sugerir(string palabra) => sugerencias.Sugerir(palabra);

    [Benchmark]
    [ArgumentsSource(nameof(Palabras))]
    public List<string> SugerirConFiltro(string palabra) => sugerencias.Sugerir(palabra, encontrariaAlgo);

    /// <summary>The one-time cost: the distinct keywords of the catalog and their folded forms.</summary>
    [Benchmark]
    public SugerenciasBusqueda Preparar() => new(SugerenciasBusqueda.PalabrasDe(clases));
}
