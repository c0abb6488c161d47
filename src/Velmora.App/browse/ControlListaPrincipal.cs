using System.Numerics;
using Velmora.App.Catalog;
using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.App.Browse;

/// <summary>
/// The result list: builds one row per business under the scrollable container and clears them. The container's
/// vertical size offset is the list's height; every row built adds one spacing to it.
/// </summary>
public sealed class ControlListaPrincipal : Component
{
    public SceneObject? lineaObj;
    public SceneObject? lineavacia;
    public SceneObject? lineaaviso;
    public SceneObject? contenedor;
    public Almacen? almacen;
    public Controlnicio? inicio;
    public SceneObject[] lineas = Array.Empty<SceneObject>();

    /// <summary>Adds the rows of <paramref name="listaAMostrar"/> after whatever the container holds (clear it first).</summary>
    public void actualizar(List<Elemento> listaAMostrar)
    {
        int n = listaAMostrar.Count;
        float espacio = BandaAspecto.Valor(Scene, BandaAspecto.Columna.ListaPrincipal);
        modificarListametodo2(n, listaAMostrar, espacio);
    }

    public void modificarListametodo2(int numerodelineastotal, List<Elemento> listaamostrar, float espacio)
    {
        var c = contenedor!;
        var p = c.WorldPosition;
        c.WorldPosition = new Vector3(p.X, 0, 0);
        if (numerodelineastotal <= 0)
        {
            var aviso = Scene.Instantiate(lineaaviso!, c);
            aviso.LocalScale = Vector3.One;
            c.SizeOffset = new Vector2(0, c.SizeOffset.Y + espacio);
            return;
        }
        for (int i = 0; i < numerodelineastotal; i++)
        {
            var copia = Fila(c, listaamostrar[i]);
            copia.LocalPosition = Vector3.Zero;
            c.SizeOffset = new Vector2(0, c.SizeOffset.Y + espacio);
        }
    }

    /// <summary>A business row under the container: the row template's copy showing the record, at scale one.</summary>
    private SceneObject Fila(SceneObject c, Elemento elemento)
    {
        var copia = Scene.Instantiate(lineaObj!, c);
        var grafico = copia.GetComponent<ElementoGrafico>()!;
        grafico.nombre!.Text = elemento.nombre;
        grafico.imagen!.Picture = elemento.imagen;
        grafico.elemento = elemento;
        copia.LocalScale = Vector3.One;
        return copia;
    }

    /// <summary>Builds the rows and pads with filler rows up to a maximum number of lines; moves and grows nothing.</summary>
    public void modificarLista(int numerodelineasmaximo, int numerodelineastotal, List<Elemento> listaamostrar)
    {
        var c = contenedor!;
        for (int i = 0; i < numerodelineastotal; i++) Fila(c, listaamostrar[i]);
        int lineas = numerodelineastotal;
        if (numerodelineastotal == 0)
        {
            Scene.Instantiate(lineaaviso!, c).LocalScale = Vector3.One;
            lineas = 1;
        }
        for (int i = 0; i < numerodelineasmaximo - lineas; i++)
            Scene.Instantiate(lineavacia!, c).LocalScale = Vector3.One;
    }

    /// <summary>Sets the height to 0 and removes every row; the rows vanish at the end of the frame.</summary>
    public void limpiarLista()
    {
        var c = contenedor!;
        c.SizeOffset = new Vector2(0, 0);
        int n = c.ChildCount;
        for (int i = 0; i < n; i++) Scene.Destroy(c.GetChild(i));
    }
}

/// <summary>One row of the result list: shows a business and opens it in the detail panel when tapped.</summary>
public sealed class ElementoGrafico : Component
{
    public Label? nombre;
    public ImageView? imagen;
    public SceneObject? panelLista;
    public SceneObject? panelListaDos;
    public SceneObject? panelInfo;
    public Elemento? elemento;
    public ControlInformacionElemento? control;
    public ControlBotones? controlbotones;
    public Escena.Disposicion? disposicion;

    protected override void Start()
    {
        disposicion = Scene.FindWithTag("app")?.GetComponent<Escena.Disposicion>();
        panelInfo = Scene.FindWithTag("panelinformacion");
        panelLista = Scene.FindWithTag("panellista");
        controlbotones = Scene.FindWithTag("codigobotonesprincipal")?.GetComponent<ControlBotones>();
        control = Scene.FindWithTag("codigoinformacion")?.GetComponent<ControlInformacionElemento>();
    }

    public void metodo1()
    {
        var e = elemento!;
        var c = control!;
        c.clase!.Text = e.clase;
        c.nombre!.Text = e.nombre;
        c.telefono!.Text = e.numerotelefono;
        c.direccion!.Text = e.direccion;
        c.cambiardescripcion(e.descripcion);
        c.actualizarBotones(e);
        c.domicilios!.Text = e.textodomicilio;
        c.imagen!.Picture = e.imagen;
        // a wide window shows the detail beside its list
        if (disposicion is not { ListaYDetalle: true }) panelLista!.SetActive(false);
        panelInfo!.LocalScale = Vector3.One;
        var b = controlbotones!;
        if (b.estado == 1) b.estado = 2;
        else if (b.estado == 3) b.estado = 4;
    }
}
