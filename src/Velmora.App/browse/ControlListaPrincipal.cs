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
    /// <summary>The header of search results: what was searched and how many were found (set by the search).</summary>
    public string tituloResultados = "";
    /// <summary>The inset of a row's texts from its top and bottom edges.</summary>
    public float margenFila;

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
        var segunda = SegundaLinea(elemento);
        grafico.detalle!.Text = segunda;
        var n = grafico.nombre.Owner;
        var d = grafico.detalle.Owner;
        d.SetActive(segunda.Length > 0);
        if (segunda.Length > 0)
        {
            // the name above the middle of the row, its second line below
            n.AnchorMax = new Vector2(1, 0.56f);
            n.SizeOffset = new Vector2(n.SizeOffset.X, -margenFila);
            n.AnchoredPosition = new Vector2(n.AnchoredPosition.X, margenFila / 2);
            d.AnchorMin = new Vector2(0, 0.56f);
            d.SizeOffset = new Vector2(d.SizeOffset.X, -margenFila);
            d.AnchoredPosition = new Vector2(d.AnchoredPosition.X, -margenFila / 2);
            grafico.nombre.VerticalAlign = TextAlign.End;
            grafico.nombre.MaxLines = 1;
        }
        grafico.imagen!.Picture = elemento.imagen;
        grafico.elemento = elemento;
        copia.LocalScale = Vector3.One;
        return copia;
    }

    /// <summary>
    /// The line under a business's name: its address unless it is "No aplica" (or blank), and "Domicilios" when it
    /// delivers, joined by a middle dot; empty when there is neither.
    /// </summary>
    public static string SegundaLinea(Elemento e)
    {
        var direccion = e.direccion?.Trim() ?? "";
        bool conDireccion = direccion.Length > 0 && !string.Equals(direccion, "No aplica", StringComparison.OrdinalIgnoreCase);
        return (conDireccion, e.domicilio) switch
        {
            (true, true) => direccion + " · Domicilios",
            (true, false) => direccion,
            (false, true) => "Domicilios",
            _ => "",
        };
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
    public Label? detalle;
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
        else if (Owner.GetComponent<Button>() is { } fila) disposicion.Elegir(fila);
        panelInfo!.LocalScale = Vector3.One;
        var b = controlbotones!;
        if (b.estado == 1) b.estado = 2;
        else if (b.estado == 3) b.estado = 4;
    }
}
