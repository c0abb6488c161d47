using BenchmarkDotNet.Attributes;

namespace Velmora.Bench;

/// <summary>
/// The result list showing one row per business of the whole catalog (216 rows; 2160 and 21600 with
/// <see cref="Veces"/>), scrolled by one wheel notch per frame, alternately down and up. Each frame lays out the
/// scene and draws it into a renderer that draws nothing, so the figure is the engine's own CPU cost per frame.
/// </summary>
[MemoryDiagnoser]
public class DesplazamientoBench
{
    private EscenaDePrueba app = null!;

    [Params(1, 10, 100)]
    public int Veces { get; set; }

    [GlobalSetup]
    public void Preparar()
    {
        app = new EscenaDePrueba(Veces);
        app.MostrarTodo();
        if (app.Filas != app.Negocios || app.Scene.Errors.Count > 0)
            throw new InvalidOperationException($"the list shows {app.Filas} rows, not {app.Negocios}");
        float antes = app.VistaLista.ScrollPosition;
        app.Desplazar();
        if (app.VistaLista.ScrollPosition == antes || !app.Scene.LastFrameDrawn)
            throw new InvalidOperationException("a wheel notch did not scroll the list and draw a frame");
        Console.WriteLine($"// {app.Filas} rows listed");
    }

    /// <summary>The rows in the list after the set-up.</summary>
    public int Filas => app.Filas;

    public int Negocios => app.Negocios;

    [Benchmark]
    public void FrameDesplazando() => app.Desplazar();
}
