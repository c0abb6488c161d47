using System.Numerics;
using Velmora.App;
using Velmora.App.Browse;
using Velmora.App.Catalog;
using Velmora.App.Escena;
using Velmora.App.Search;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Ui;

namespace Velmora.Bench;

/// <summary>
/// The real app's scene, built headless on a 450 x 800 screen (or one of another size) and run past its start-up cover (4 s), as the
/// benchmarks that measure a tap or a frame start from. Optionally with a catalog made larger by copies of every
/// category's entries (in the benchmark only; the app's catalog stays as it is).
/// </summary>
public sealed class EscenaDePrueba
{
    public const int Ancho = 450, Alto = 800;

    public EscenaDePrueba(int veces = 1, int ancho = Ancho, int alto = Alto)
    {
        Host = new HeadlessHost(ancho, alto);
        Escena = VelmoraApp.Construir(Host.Scene, new AjustesApp());
        Host.RunUntil(4);
        if (Escena.Almacen.listaClases.Count != 24) throw new InvalidOperationException("the catalog was not built");
        if (veces > 1) Multiplicar(Escena.Almacen.listaClases, veces);
        Control = Host.Scene.FindByName("controlbusqueda")!.GetComponent<ControlBusqueda>()!;
    }

    public HeadlessHost Host { get; }
    public EscenaContexto Escena { get; }
    public Scene Scene => Host.Scene;
    public ControlBusqueda Control { get; }
    public List<ClaseElemento> Catalogo => Escena.Almacen.listaClases;
    public ControlListaPrincipal Lista => Escena.Lista;
    public SceneObject Contenedor => Lista.contenedor!;
    public ScrollView VistaLista => Contenedor.Parent!.GetComponent<ScrollView>()!;
    public int Negocios => Catalogo.Sum(c => c.elementos.Count);
    /// <summary>The entries the result list holds (one per business listed).</summary>
    public int Filas => Lista.Entradas;
    /// <summary>The rows built for them now (those in view and a margin).</summary>
    public int Construidas => Contenedor.Children.Count(f => f.InLayout);

    /// <summary>Each category holds its entries <paramref name="veces"/> times: the originals, then copies of them.</summary>
    public static void Multiplicar(List<ClaseElemento> clases, int veces)
    {
        foreach (var clase in clases)
        {
            var originales = clase.elementos.ToList();
            for (int k = 1; k < veces; k++)
                foreach (var e in originales)
                    clase.elementos.Add(new Elemento(e.imagen, e.clase, $"{e.nombre} {k + 1}", e.direccion, e.numerotelefono,
                        e.telefonowhatsapp, e.descripcion, e.textodomicilio, e.domicilio, new List<string>(e.palabrasclave),
                        e.direccionmaps, e.direccionredes, e.redes, e.whatsapp, e.ubicacion, e.instagram));
        }
    }

    /// <summary>Opens the search panel with the bottom bar's button, as a person would.</summary>
    public void AbrirBusqueda()
    {
        Host.Tap(SceneQueries.FindTarget(Scene, "botonDos") ?? throw new InvalidOperationException("no search button"));
        Host.Frame();
    }

    /// <summary>One tap on the search button, as it costs: the search, the clear, the rows, and the next frame
    /// (the old rows destroyed, the new ones started, laid out and drawn).</summary>
    public void Buscar()
    {
        Control.busquedaGeneral();
        Host.Frame();
        Host.Log.Lines.Clear();
    }

    /// <summary>The result list showing one row per business of the whole catalog, settled, scrolled to its middle.</summary>
    public void MostrarTodo()
    {
        AbrirBusqueda();
        Control.toggledomicilios!.IsOn = true;
        Buscar();
        Lista.limpiarLista();
        Lista.actualizar(Catalogo.SelectMany(c => c.elementos).ToList());
        Host.Frames(30);
        VistaLista.ScrollPosition = VistaLista.MaxScroll / 2;
        Host.Frames(2);
        Host.Log.Lines.Clear();
    }

    private bool abajo;

    /// <summary>One wheel notch over the list, alternately down and up, and the frame that answers it.</summary>
    public void Desplazar()
    {
        abajo = !abajo;
        Scene.Input.Enqueue(new Wheel(VistaLista.Owner.ScreenRect.Center, abajo ? 1 : -1));
        Host.Frame();
    }
}
