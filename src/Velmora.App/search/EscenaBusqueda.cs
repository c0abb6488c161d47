using Velmora.App.Escena;
using Velmora.Engine;

namespace Velmora.App.Search;

public static class EscenaBusqueda
{
    /// <summary>Builds the search panel under the screens area and returns it (hidden).</summary>
    public static SceneObject Construir(EscenaContexto c)
    {
        var p = c.U.Panel(c.Pantallas, "panelBusqueda", Tema.Fondo);
        var contenido = c.U.Objeto(p, "panelbusqueda").Stretch();
        c.Escala.panelbusqueda = contenido;
        p.SetActive(false);
        return p;
    }
}
