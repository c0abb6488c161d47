using Velmora.App.Articles;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Ui;
using Velmora.Tests.Support;

namespace Velmora.Tests.Articles;

/// <summary>The whole app headless, run past the start-up cover, with handles on the article list and the reading panel.</summary>
internal sealed class AppArticulos
{
    public AppArticulos(int width = 720, int height = 1280, double runUntil = 4)
    {
        App = new AppHeadless(width, height, runUntil: runUntil);
    }

    public AppHeadless App { get; }
    public HeadlessHost Host => App.Host;
    public Scene Scene => App.Scene;
    public Velmora.App.Escena.EscenaContexto C => App.Escena;
    public LecturaGrafico Lectura => C.Lectura;

    public AdminAticulos Admin => Scene.FindByName("adminarticulos")!.GetComponent<AdminAticulos>()!;
    public SceneObject Contenedor => Admin.contenedor!;
    public List<SceneObject> Filas => Contenedor.Children.Where(f => !f.IsDestroyPending).ToList();
    public ArticuloGrafico Fila(int i) => Filas[i].GetComponent<ArticuloGrafico>()!;
    public SceneObject PanelLectura => Lectura.panel!;
    public ScrollView Desplazamiento => Lectura.lecturapanelscroll!;

    /// <summary>The article list screen, through the bottom bar as a person opens it.</summary>
    public void AbrirLista() => App.Tap("botonCinco");

    /// <summary>Presses row <paramref name="i"/> (0-based) as a tap would, wherever it is scrolled to.</summary>
    public void Abrir(int i)
    {
        Filas[i].GetComponent<Button>()!.Press();
        Host.Frame();
    }

    public void Atras() => Host.Key(Key.Escape);
}
