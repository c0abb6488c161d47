using BenchmarkDotNet.Attributes;
using Velmora.App.Catalog;
using Velmora.App.Search;

namespace Velmora.Bench;

/// <summary>
/// The completions of the search's word field: one keystroke's query over the catalog and over a catalog 100 times
/// larger (copies of every entry under names of their own, as <see cref="EscenaDePrueba.Multiplicar"/> makes them),
/// for typed texts from one letter (the widest range of keys) to a whole name; and the one-time making of the
/// completions from the catalog, which the app does on a worker thread once the catalog is built.
/// </summary>
[MemoryDiagnoser]
public class CompletadoBench
{
    private List<ClaseElemento> clases = null!;
    private IndiceCompletado indice = null!;

    [Params(1, 100)]
    public int Veces { get; set; }

    [GlobalSetup]
    public void Iniciar()
    {
        clases = InformeCatalogo.Construir();
        if (Veces > 1) EscenaDePrueba.Multiplicar(clases, Veces);
        indice = new IndiceCompletado(clases);
        Console.WriteLine($"// {clases.Sum(c => c.elementos.Count)} businesses, {indice.Cantidad} completions");
    }

    public static IEnumerable<string> Escritos => new[]
    {
        "p",             // one letter: the widest range
        "pan",           // the "pan" of the tracker's case
        "dragon",        // a later word of a name, accent aside
        "pizzeria don",  // most of a name
        "zzz",           // nothing
    };

    [Benchmark]
    [ArgumentsSource(nameof(Escritos))]
    public List<Completado> Buscar(string escrito) => indice.Buscar(escrito);

    /// <summary>The one-time cost, off the window's thread.</summary>
    [Benchmark]
    public IndiceCompletado Construir() => new(clases);
}
