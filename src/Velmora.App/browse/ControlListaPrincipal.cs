using System.Numerics;
using Velmora.App.Catalog;
using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.App.Browse;

/// <summary>
/// The result list: holds one entry per business under the scrollable container and clears them. The container's
/// vertical size offset is the list's height; every entry adds one spacing to it. The container's column builds rows
/// from the row template only for the businesses in view and gives them other businesses as the list scrolls
/// (<see cref="RecyclingColumn"/>); a row shows its business as it would if it had been built for it alone.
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
    /// <summary>Whether the list holds businesses of more than one category: each row's second line then says its
    /// business's category in place of its address (set as the list is filled, cleared with it).</summary>
    public bool variasCategorias;
    /// <summary>How many businesses of the list have each name and category: rows that share both keep their address.</summary>
    private readonly Dictionary<(string, string), int> mismoNombre = new();
    /// <summary>The inset of a row's texts from its top and bottom edges.</summary>
    public float margenFila;
    /// <summary>The theme the scene was built with: outside phone-shaped windows a row is as tall as its content.</summary>
    public Escena.Tema? tema;
    private Escena.Disposicion? disposicion;

    /// <summary>The container's column: the entries the list holds (businesses, the notice, fillers) and the rows built for them.</summary>
    public RecyclingColumn Columna
    {
        get
        {
            var columna = contenedor!.GetComponent<RecyclingColumn>()!;
            columna.Template = lineaObj;
            columna.Bind ??= Mostrar;
            // a screen reader hears every business of the list, its row built or not, by the name its row shows first
            columna.Describe ??= e => ((Elemento)e).nombre;
            return columna;
        }
    }

    /// <summary>How many entries the list holds (a business, the notice or a filler each).</summary>
    public int Entradas => Columna.Count;

    /// <summary>Adds the rows of <paramref name="listaAMostrar"/> after whatever the container holds (clear it first).</summary>
    public void actualizar(List<Elemento> listaAMostrar)
    {
        int n = listaAMostrar.Count;
        // a list shown at one spacing and added to at another is laid out at the new one first
        reespaciar();
        espacioUsado = Espacio();
        modificarListametodo2(n, listaAMostrar, espacioUsado);
    }

    /// <summary>
    /// The spacing of the rows: in a phone-shaped window the aspect band's (times the text scale), in any other the
    /// row's content in points, whatever the window's height.
    /// </summary>
    public float Espacio() =>
        tema == null || Escena.Tema.FormaTelefono(Scene.ScreenWidth, Scene.ScreenHeight, Scene.UiScale)
            ? BandaAspecto.Valor(Scene, BandaAspecto.Columna.ListaPrincipal) * Scene.TextScale
            : tema.P(Escena.Tema.PasoFila);

    /// <summary>The list's height for the spacing of the window as it is now: a list shown before a resize lays out as
    /// one shown after it.</summary>
    public void reespaciar()
    {
        var c = contenedor!;
        float espacio = Espacio();
        if (Entradas == 0 || float.IsNaN(espacioUsado)) { espacioUsado = espacio; return; }
        if (espacio == espacioUsado) return;
        c.SizeOffset = new Vector2(0, c.SizeOffset.Y + Entradas * (espacio - espacioUsado));
        espacioUsado = espacio;
    }

    // the spacing the list's entries were added with
    private float espacioUsado = float.NaN;

    public void modificarListametodo2(int numerodelineastotal, List<Elemento> listaamostrar, float espacio)
    {
        var c = contenedor!;
        var columna = Columna;
        var p = c.WorldPosition;
        c.WorldPosition = new Vector3(p.X, 0, 0);
        if (numerodelineastotal <= 0)
        {
            var aviso = Scene.Instantiate(lineaaviso!, c);
            aviso.LocalScale = Vector3.One;
            columna.AddRow(aviso);
            c.SizeOffset = new Vector2(0, c.SizeOffset.Y + espacio);
            return;
        }
        for (int i = 0; i < numerodelineastotal; i++)
        {
            var e = Negocio(listaamostrar, i);
            Clase(e);
            columna.Add(e);
            c.SizeOffset = new Vector2(0, c.SizeOffset.Y + espacio);
        }
    }

    private string? primeraClase;

    /// <summary>Notes the category of a business added: a second one makes the rows name theirs.</summary>
    private void Clase(Elemento e)
    {
        var clave = (e.nombre, e.clase);
        mismoNombre[clave] = mismoNombre.GetValueOrDefault(clave) + 1;
        if (primeraClase == null) primeraClase = e.clase;
        else if (!variasCategorias && !string.Equals(primeraClase, e.clase, StringComparison.Ordinal)) variasCategorias = true;
    }

    private static Elemento Negocio(List<Elemento> lista, int i) =>
        lista[i] ?? throw new ArgumentException($"entry {i} of the list is not a business", nameof(lista));

    /// <summary>
    /// Fills a row built from the row template with a business: its name, its second line (or none), its picture
    /// and the record; a row given another business looks exactly as one built for it.
    /// </summary>
    private void Mostrar(SceneObject fila, object item)
    {
        var elemento = (Elemento)item;
        var grafico = fila.GetComponent<ElementoGrafico>()!;
        var plantilla = lineaObj!.GetComponent<ElementoGrafico>()!;
        grafico.nombre!.Text = elemento.nombre;
        bool repetido = mismoNombre.TryGetValue((elemento.nombre, elemento.clase), out var veces) && veces > 1;
        var segunda = SegundaLinea(elemento, variasCategorias, !variasCategorias || repetido);
        grafico.detalle!.Text = segunda;
        var n = grafico.nombre.Owner;
        var d = grafico.detalle.Owner;
        Como(n, plantilla.nombre!.Owner);
        Como(d, plantilla.detalle!.Owner);
        grafico.nombre.VerticalAlign = plantilla.nombre.VerticalAlign;
        grafico.nombre.MaxLines = plantilla.nombre.MaxLines;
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
        // a screen reader tells two businesses of one name apart by their category, said after the row's texts
        var pista = fila.GetComponent<AccessibleHint>() ?? fila.AddComponent(new AccessibleHint());
        pista.Description = segunda.Length > 0 ? $"{segunda}. {elemento.clase}" : elemento.clase;
        disposicion ??= Scene.FindWithTag("app")?.GetComponent<Escena.Disposicion>();
        if (fila.GetComponent<Button>() is { } boton) disposicion?.Mostrando(boton, elemento);
    }

    /// <summary>Places <paramref name="o"/> as the template places <paramref name="modelo"/>.</summary>
    private static void Como(SceneObject o, SceneObject modelo)
    {
        o.AnchorMin = modelo.AnchorMin;
        o.AnchorMax = modelo.AnchorMax;
        o.SizeOffset = modelo.SizeOffset;
        o.AnchoredPosition = modelo.AnchoredPosition;
    }

    /// <summary>
    /// The line under a business's name: its category when the list spans several (<paramref name="conClase"/>), its
    /// address (<paramref name="conDireccion"/>) unless it is "No aplica" (or blank), and "Domicilios" when it
    /// delivers, joined by middle dots; empty when there is none of these. A list of several categories tells its rows
    /// apart by their category, and keeps the address only for rows of the same name and category, so that the line
    /// stays one line.
    /// </summary>
    public static string SegundaLinea(Elemento e, bool conClase = false, bool conDireccion = true)
    {
        var partes = new List<string>(3);
        var clase = conClase ? NombreCategoria.Legible(e.clase) : "";
        if (clase.Length > 0) partes.Add(clase);
        var direccion = conDireccion ? e.direccion?.Trim() ?? "" : "";
        if (direccion.Length > 0 && !string.Equals(direccion, "No aplica", StringComparison.OrdinalIgnoreCase)) partes.Add(direccion);
        if (e.domicilio) partes.Add("Domicilios");
        return string.Join(" · ", partes);
    }

    /// <summary>Builds the rows and pads with filler rows up to a maximum number of lines; moves and grows nothing.</summary>
    public void modificarLista(int numerodelineasmaximo, int numerodelineastotal, List<Elemento> listaamostrar)
    {
        var c = contenedor!;
        var columna = Columna;
        for (int i = 0; i < numerodelineastotal; i++)
        {
            var e = Negocio(listaamostrar, i);
            Clase(e);
            columna.Add(e);
        }
        int lineas = numerodelineastotal;
        if (numerodelineastotal == 0)
        {
            var aviso = Scene.Instantiate(lineaaviso!, c);
            aviso.LocalScale = Vector3.One;
            columna.AddRow(aviso);
            lineas = 1;
        }
        for (int i = 0; i < numerodelineasmaximo - lineas; i++)
        {
            var vacia = Scene.Instantiate(lineavacia!, c);
            vacia.LocalScale = Vector3.One;
            columna.AddRow(vacia);
        }
    }

    /// <summary>Sets the height to 0 and removes every entry; the rows built for them vanish at the end of the frame.</summary>
    public void limpiarLista()
    {
        var c = contenedor!;
        c.SizeOffset = new Vector2(0, 0);
        Columna.Clear();
        variasCategorias = false;
        primeraClase = null;
        mismoNombre.Clear();
        int n = c.ChildCount;
        for (int i = 0; i < n; i++) Scene.Lifecycle.Destroy(c.GetChild(i));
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

    protected override void Start() => Buscar();

    /// <summary>Finds the row's collaborators by tag (when it starts, or before when it is pressed from code first).</summary>
    private void Buscar()
    {
        disposicion = Scene.FindWithTag("app")?.GetComponent<Escena.Disposicion>();
        panelInfo = Scene.FindWithTag("panelinformacion");
        panelLista = Scene.FindWithTag("panellista");
        controlbotones = Scene.FindWithTag("codigobotonesprincipal")?.GetComponent<ControlBotones>();
        control = Scene.FindWithTag("codigoinformacion")?.GetComponent<ControlInformacionElemento>();
    }

    public void metodo1()
    {
        if (control == null) Buscar();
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
        c.Mostrado(e);
        // a wide window shows the detail beside its list; opened from the keyboard, the focus goes into it as it
        // does into a detail over the list, and comes back to the row when it closes
        if (disposicion is not { ListaYDetalle: true }) panelLista!.SetActive(false);
        else if (Owner.GetComponent<Button>() is { } fila)
        {
            disposicion.Elegir(fila, e);
            if (Scene.Focus.Current == fila) Scene.Focus.Into(panelInfo!, fila);
        }
        panelInfo!.LocalScale = Vector3.One;
        var b = controlbotones!;
        if (b.estado == 1) b.estado = 2;
        else if (b.estado == 3) b.estado = 4;
    }
}
