using System.Numerics;
using Velmora.App.Browse;
using Velmora.Engine;

namespace Velmora.App.Articles;

/// <summary>
/// The article list: half a second after it starts it creates the seven town articles and builds one row per
/// article under <see cref="contenedor"/>, which grows by one spacing of the screen's aspect band per row. The
/// articles and their rows stay until the app ends.
/// </summary>
public sealed class AdminAticulos : Component
{
    public List<Articulo> listaArticulos = new();
    public Picture[] imagenesArticulos = Array.Empty<Picture>();
    public SceneObject? contenedor;
    public SceneObject? articuloObj;
    /// <summary>The theme the scene was built with: outside phone-shaped windows a card has its picture's own shape.</summary>
    public Escena.Tema? tema;
    private bool? telefono;
    // the spacing the cards were laid out with, to lay them out again when it changes
    private float espacioUsado = float.NaN;

    protected override void Start()
    {
        listaArticulos = new List<Articulo>();
        Invoke(crearArticulosPrimarios, 0.5f);
    }

    public void crearArticulosPrimarios()
    {
        foreach (var texto in TextosArticulos.Todos)
        {
            var articulo = new Articulo(imagenesArticulos[texto.Imagen], texto.Titulo, texto.Encabezado, TextosArticulos.Firma, texto.Contenido);
            listaArticulos.Add(articulo);
        }
        actualizar();
    }

    public void actualizar()
    {
        int n = listaArticulos.Count;
        espacioUsado = Espacio();
        modificarListametodo2(n, listaArticulos, espacioUsado);
        reespaciar();
    }

    private bool Telefono => tema == null || Escena.Tema.FormaTelefono(Scene.ScreenWidth, Scene.ScreenHeight, Scene.UiScale);

    /// <summary>
    /// The spacing of the cards: in a phone-shaped window the aspect band's (times the text scale), in any other a card
    /// whose picture keeps its own 16:9 shape beside the texts.
    /// </summary>
    public float Espacio() => Telefono
        ? BandaAspecto.Valor(Scene, BandaAspecto.Columna.Articulos) * Scene.TextScale
        : tema!.P(Escena.Tema.PasoArticulo);

    /// <summary>The cards laid out for the window as it is now (after a resize, as in a window opened at its size).</summary>
    public void reespaciar()
    {
        var c = contenedor;
        if (c == null || c.ChildCount == 0 || float.IsNaN(espacioUsado)) return;
        float espacio = Espacio();
        if (espacio != espacioUsado)
        {
            // each card's spacing changes; what the container had before the cards stays
            c.SizeOffset = new Vector2(0, c.SizeOffset.Y + c.ChildCount * (espacio - espacioUsado));
            espacioUsado = espacio;
        }
        bool t = Telefono;
        if (telefono == t || tema == null) return;
        telefono = t;
        // the picture: as the template has it in a phone-shaped window, else at its own shape, and the texts beside it
        float imagen = tema.P(t ? AnchoImagenTelefono : Escena.Tema.AnchoImagenArticulo);
        float izquierda = imagen + tema.P(22);
        for (int i = 0; i < c.ChildCount; i++)
        {
            var fila = c.GetChild(i);
            var g = fila.GetComponent<ArticuloGrafico>();
            if (g?.imagen == null) continue;
            var img = g.imagen.Owner;
            img.SizeOffset = new Vector2(imagen, img.SizeOffset.Y);
            foreach (var l in new[] { g.title, g.encabezado, g.descripcion })
                if (l != null) Izquierda(l.Owner, izquierda);
        }
    }

    /// <summary>The picture's width in the template (points): the phone-shaped card.</summary>
    public const float AnchoImagenTelefono = 118;

    /// <summary>Moves the left edge of an object stretched across its card to <paramref name="x"/>, its right edge staying.</summary>
    private static void Izquierda(SceneObject o, float x)
    {
        // left and right insets from the size offset and position that a band or stretch gives
        float derecha = (-o.SizeOffset.X - 2 * o.AnchoredPosition.X) / 2;
        float izquierda = (-o.SizeOffset.X + 2 * o.AnchoredPosition.X) / 2;
        if (izquierda == x) return;
        o.SizeOffset = new Vector2(-(x + derecha), o.SizeOffset.Y);
        o.AnchoredPosition = new Vector2((x - derecha) / 2, o.AnchoredPosition.Y);
    }

    public void modificarListametodo2(int numerolineas, List<Articulo> lista, float espacio)
    {
        if (numerolineas < 1) return;
        var c = contenedor!;
        for (int i = 0; i < numerolineas; i++)
        {
            var copia = Scene.Instantiate(articuloObj!, c);
            var articulo = lista[i];
            var grafico = copia.GetComponent<ArticuloGrafico>()!;
            grafico.title!.Text = articulo.title;
            grafico.encabezado!.Text = articulo.encabezado;
            grafico.descripcion!.Text = articulo.descripcion;
            grafico.articulo = articulo;
            grafico.imagen!.Picture = articulo.imagen;
            copia.LocalScale = Vector3.One;
            copia.LocalPosition = Vector3.Zero;
            c.SizeOffset = new Vector2(0, c.SizeOffset.Y + espacio);
        }
    }
}
