using Velmora.Engine;

namespace Velmora.App.Articles;

/// <summary>One town article as the list holds it: picture, section title, heading, byline and body, stored unchanged.</summary>
public sealed class Articulo
{
    public Picture? imagen;
    public string title;
    public string encabezado;
    public string descripcion;
    public string contenido;

    public Articulo(Picture? pimagen, string ptitle, string pencabezaso, string pdescripcion, string pcontenido)
    {
        imagen = pimagen;
        title = ptitle;
        encabezado = pencabezaso;
        descripcion = pdescripcion;
        contenido = pcontenido;
    }
}
