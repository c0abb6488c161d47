using BenchmarkDotNet.Attributes;
using Velmora.App.Escena;

namespace Velmora.Bench;

/// <summary>
/// A 1920 x 1080 window in its list-detail layout: the result list with one row per business (216) beside the detail
/// of one of them. A frame scrolled by one wheel notch over the list (layout and drawing into a renderer that draws
/// nothing), and a resize between 1920 x 1080 and 1366 x 768 with the frame that lays the scene out anew.
/// </summary>
[MemoryDiagnoser]
public class DisposicionAnchaBench
{
    private EscenaDePrueba app = null!;
    private bool pequena;

    [GlobalSetup]
    public void Preparar()
    {
        app = new EscenaDePrueba(1, 1920, 1080);
        app.MostrarTodo();
        app.Host.Tap(app.Contenedor.GetChild(108));
        app.Host.Frames(2);
        var disposicion = app.Scene.FindWithTag("app")!.GetComponent<Disposicion>()!;
        var detalle = app.Scene.FindByName("panelInfo")!;
        if (app.Filas != 216 || !disposicion.ListaYDetalle || !detalle.Visible || !app.Escena.PanelListaInicio.Visible || app.Scene.Errors.Count > 0)
            throw new InvalidOperationException("the list and a detail do not stand side by side");
        app.Desplazar();
        if (!app.Scene.LastFrameDrawn) throw new InvalidOperationException("a wheel notch did not draw a frame");
        Redimensionar();
        Redimensionar();
        if (!app.Scene.LastFrameDrawn) throw new InvalidOperationException("a resize did not draw a frame");
    }

    [Benchmark]
    public void FrameListaYDetalle() => app.Desplazar();

    [Benchmark]
    public void Redimensionar()
    {
        pequena = !pequena;
        if (pequena) app.Scene.Resize(1366, 768);
        else app.Scene.Resize(1920, 1080);
        app.Host.Frame();
    }
}
