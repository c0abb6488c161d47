using System.Numerics;
using Velmora.App.Escena;
using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.App.Articles;

public static class EscenaArticulos
{
    /// <summary>Builds the article list panel and the reading panel; wires the reading panel's controller.</summary>
    public static (SceneObject panelTurismo, SceneObject panelturismo2) Construir(EscenaContexto c)
    {
        var lista = c.U.Panel(c.Pantallas, "panelTurismo", Tema.Fondo);
        lista.SetActive(false);
        var lectura = c.U.Panel(c.Raiz, "panelturismo2", Tema.Fondo);
        var (vista, contenido) = c.U.Desplazable(lectura, "lecturapanelscroll", "lecturapanelcontenido");
        var l = c.Lectura;
        l.panel = lectura;
        l.panelTurismo = lista;
        l.lecturapanelscroll = vista;
        l.lecturapanelcontenido = contenido;
        l.title = c.U.Texto(contenido, "title", "VELMORA");
        l.encabezado = c.U.Texto(contenido, "encabezado", "");
        l.descripcion = c.U.Texto(contenido, "descripcion", "");
        l.contenido = c.U.Texto(contenido, "contenido", "");
        l.imagen = c.U.Imagen(contenido, "imagen", "articulo0");
        lectura.LocalScale = Vector3.Zero;
        return (lista, lectura);
    }
}
