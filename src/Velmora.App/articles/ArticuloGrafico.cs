/*
 * Carries a tapped row's article to the shared reading panel: AdminAticulos fills each copied row,
 * and the row's button calls mostrarLectura.
 */
using Velmora.App.Browse;
using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.App.Articles;

/// <summary>One row of the article list: shows an article and, when tapped, opens it in the reading panel.</summary>
public sealed class ArticuloGrafico : Component
{
    public LecturaGrafico? lectura;
    public Articulo? articulo;
    public ImageView? imagen;
    public Label? title;
    public Label? encabezado;
    public Label? descripcion;
    public ControlBotones? controlbotones;

    protected override void Start()
    {
        // Looked up by tag because rows are copied from a template built without these
        // controllers; a missing one stays null, and mostrarLectura needs both.
        lectura = Scene.FindWithTag("controllectura")?.GetComponent<LecturaGrafico>();
        controlbotones = Scene.FindWithTag("codigobotonesprincipal")?.GetComponent<ControlBotones>();
    }

    public void mostrarLectura()
    {
        var l = lectura!;
        var a = articulo!;
        // Opens before the texts change, since the first opening sizes the body from the initial
        // title.
        l.mostrar();
        l.imagen!.Picture = a.imagen;
        l.cambiarcontenido(a.title, a.encabezado, a.descripcion, a.contenido);
        controlbotones!.estado = 5;
    }
}
