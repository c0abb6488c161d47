using Velmora.App.Browse;
using Velmora.App.Catalog;
using Velmora.App.Search;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Ui;
using Velmora.Tests.Support;

namespace Velmora.Tests.Search;

/// <summary>
/// The whole app, headless, past its start-up cover and on the search panel (opened with the bottom bar), with the
/// taps and typing that a person would use on it.
/// </summary>
internal sealed class PanelBusqueda
{
    public PanelBusqueda(int width = 720, int height = 1280)
    {
        App = new AppHeadless(width, height, runUntil: 4);
        App.Tap("botonDos");
        Control = Scene.FindByName("controlbusqueda")!.GetComponent<ControlBusqueda>()!;
        // the completions are made on a worker thread: typed words show them in every test, as they do for a person
        Completado = Scene.FindByName("controlcompletado")!.GetComponent<ControlCompletado>()!;
        if (Completado.Preparado?.Wait(TimeSpan.FromSeconds(30)) != true) throw new InvalidOperationException("the completions were not made");
        Assert.True(Panel.Visible, "the bottom bar's search button shows the search panel");
    }

    public AppHeadless App { get; }
    public HeadlessHost Host => App.Host;
    public Scene Scene => App.Scene;
    public ControlBusqueda Control { get; }
    public ControlCompletado Completado { get; }
    public ControlBotones Botones => App.Escena.Botones;
    public List<ClaseElemento> Catalogo => App.Escena.Almacen.listaClases;
    public SceneObject Panel => Scene.FindByName("panelBusqueda")!;
    public SceneObject PanelLista => App.Escena.PanelListaInicio;
    public InputField Campo => Scene.FindByName("campoBusqueda")!.GetComponent<InputField>()!;
    public Button Boton => Control.buscarbtn!;
    public Toggle Todas => Control.toggletodos!;
    public Toggle Domicilios => Control.toggledomicilios!;
    public List<string> Log => Host.Log.Lines;

    public Toggle Tipo(string nombre) =>
        Control.togglestipos.First(t => t.Owner.GetComponent<ToggleElemento>()!.nombretipo == nombre);

    public ClaseElemento Clase(string nombre) => Catalogo.Single(c => c.nombre == nombre);

    /// <summary>Scrolls the object into its scroll view if needed, then taps its centre; the completions, when they
    /// cover it, are closed first with Escape, as a person would.</summary>
    public void Tocar(SceneObject o)
    {
        if (Completado.Abierto && !Dentro(o, Completado.lista!)) Host.Key(Key.Escape);
        Assert.True(o.Visible, $"{o.Name} is shown");
        ScrollView.BringIntoView(o);
        Host.Frame();
        Host.Tap(o);
    }

    private static bool Dentro(SceneObject o, SceneObject ancestro)
    {
        for (var a = o; a != null; a = a.Parent) if (a == ancestro) return true;
        return false;
    }

    public void Tocar(Toggle t) => Tocar(t.Owner);
    public void TocarTipo(string nombre) => Tocar(Tipo(nombre));

    /// <summary>Taps the field (which focuses it) and types the text as one input.</summary>
    public void Escribir(string texto)
    {
        if (Scene.Focus.Current != Campo) Tocar(Campo.Owner);
        Host.Type(texto);
    }

    public void Borrar(int veces)
    {
        if (Scene.Focus.Current != Campo) Tocar(Campo.Owner);
        for (int i = 0; i < veces; i++) Host.Key(Key.Backspace);
    }

    /// <summary>Taps the search button and lets the list's container settle back into view.</summary>
    public void Buscar()
    {
        Tocar(Boton.Owner);
        Host.RunFor(0.5);
    }

    public SceneObject Contenedor => App.Escena.Lista.contenedor!;

    /// <summary>The rows in the result list, in order (the notice row is not a business row).</summary>
    public List<SceneObject> Filas => Contenedor.Children.Where(c => !c.IsDestroyPending).ToList();

    /// <summary>The businesses the result list holds, in order (rows are built only for those in view).</summary>
    public List<Elemento> Resultados => App.Escena.Lista.Negocios();

    public List<string> Seleccion => Control.listaDeClasesSelecionadas.Select(c => c.nombre).ToList();

    public List<string> TiposEncendidos =>
        Control.togglestipos.Where(t => t.IsOn).Select(t => t.Owner.GetComponent<ToggleElemento>()!.nombretipo).ToList();

    /// <summary>The notice row, when the list shows it.</summary>
    public SceneObject? Aviso => Filas.FirstOrDefault(f => f.Name == "lineaaviso");

    public List<string> SugerenciasMostradas
    {
        get
        {
            var aviso = Aviso;
            if (aviso == null) return new List<string>();
            return aviso.SelfAndDescendants()
                .Where(o => o.Name.StartsWith("sugerencia") && o.GetComponent<Button>() != null && o.Visible)
                .Select(o => o.GetComponentInChildren<Label>()!.Text)
                .ToList();
        }
    }

    public void SinErrores() => Assert.Empty(Scene.Errors);
}
