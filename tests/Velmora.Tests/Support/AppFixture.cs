using Velmora.App;
using Velmora.App.Escena;
using Velmora.Engine.Hosting;

namespace Velmora.Tests.Support;

/// <summary>The whole app's scene in a headless host, run to the moment the catalog is built.</summary>
public sealed class AppHeadless
{
    public AppHeadless(int width = 720, int height = 1280, AjustesApp? ajustes = null, double runUntil = 1.05, float escala = 1, float texto = 1)
    {
        Host = new HeadlessHost(width, height);
        Host.Scene.UiScale = escala;
        Host.Scene.TextScale = texto;
        Escena = VelmoraApp.Construir(Host.Scene, ajustes ?? new AjustesApp());
        if (runUntil > 0) Host.RunUntil(runUntil);
    }

    /// <summary>The app's scene built in a host of the caller's (another text measurer), not run yet.</summary>
    public AppHeadless(HeadlessHost host, AjustesApp ajustes)
    {
        Host = host;
        Escena = VelmoraApp.Construir(Host.Scene, ajustes);
    }

    public HeadlessHost Host { get; }
    public EscenaContexto Escena { get; }
    public Velmora.Engine.Scene Scene => Host.Scene;

    public Velmora.Engine.SceneObject Find(string target) =>
        SceneQueries.FindTarget(Host.Scene, target) ?? throw new Xunit.Sdk.XunitException($"nothing visible is named or shows \"{target}\"");

    public void Tap(string target) => Host.Tap(Find(target));

    /// <summary>Scrolls the object named <paramref name="name"/> into its scroll view's sight (as a person would) and taps it.</summary>
    public void ScrollToAndTap(string name)
    {
        var o = Host.Scene.FindByName(name) ?? throw new Xunit.Sdk.XunitException($"no object named \"{name}\"");
        Velmora.Engine.Ui.ScrollView.BringIntoView(o);
        Host.Frames(2);
        Host.Tap(o);
    }
}

/// <summary>What the result list holds and what its built rows show.</summary>
public static class ListaResultados
{
    /// <summary>The businesses the list holds, in order, built or not.</summary>
    public static List<Velmora.App.Catalog.Elemento> Negocios(this Velmora.App.Browse.ControlListaPrincipal lista)
    {
        var columna = lista.Columna;
        return Enumerable.Range(0, columna.Count).Select(columna.ItemAt).OfType<Velmora.App.Catalog.Elemento>().ToList();
    }

    /// <summary>The rows built now (not going away), in the container's order.</summary>
    public static List<Velmora.Engine.SceneObject> Construidas(this Velmora.App.Browse.ControlListaPrincipal lista) =>
        lista.contenedor!.Children.Where(f => f.InLayout).ToList();

    /// <summary>The name a built row shows.</summary>
    public static string Nombre(this Velmora.Engine.SceneObject fila) =>
        fila.GetComponent<Velmora.App.Browse.ElementoGrafico>()!.nombre!.Text;
}
