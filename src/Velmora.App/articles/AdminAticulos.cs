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
        float espacio = BandaAspecto.Valor(Scene, BandaAspecto.Columna.Articulos);
        modificarListametodo2(n, listaArticulos, espacio);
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
