using BenchmarkDotNet.Attributes;

namespace Velmora.Bench;

/// <summary>
/// What one tap on the search button costs with the delivery toggle on and a blank word over every category:
/// the search, the clear of the previous rows, one row instantiated per business that delivers, and the frame that
/// follows (the cleared rows destroyed, the new ones started, laid out and drawn into a renderer that draws nothing).
/// <see cref="Veces"/> makes the catalog that many times larger (copies of every entry), for the growth figures.
/// </summary>
[MemoryDiagnoser]
public class BusquedaBench
{
    private EscenaDePrueba app = null!;

    [Params(1, 10, 100)]
    public int Veces { get; set; }

    [GlobalSetup]
    public void Preparar()
    {
        app = new EscenaDePrueba(Veces);
        app.AbrirBusqueda();
        app.Control.toggledomicilios!.IsOn = true;
        app.Buscar();
        app.Buscar();
        int esperadas = app.Catalogo.Sum(c => c.elementos.Count(e => e.domicilio));
        if (app.Filas != esperadas || app.Scene.Errors.Count > 0)
            throw new InvalidOperationException($"the search listed {app.Filas} rows, not {esperadas}");
        Console.WriteLine($"// {app.Negocios} businesses, {esperadas} rows per search");
    }

    /// <summary>The rows in the list after the set-up.</summary>
    public int Filas => app.Filas;

    public int Negocios => app.Negocios;

    /// <summary>The rows built for the list after the set-up (those in view and a margin).</summary>
    public int Construidas => app.Construidas;

    [Benchmark]
    public void BuscarConDomicilio() => app.Buscar();
}
