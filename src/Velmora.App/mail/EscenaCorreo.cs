using Velmora.App.Escena;
using Velmora.Engine;

namespace Velmora.App.Mail;

public static class EscenaCorreo
{
    /// <summary>Builds the suggestion form's panel under the screens area and returns it (hidden).</summary>
    public static SceneObject Construir(EscenaContexto c)
    {
        var p = c.U.Panel(c.Pantallas, "panelAgregar", Tema.Fondo);
        var contenido = c.U.Objeto(p, "panelAgregarContenido").Stretch();
        c.Escala.panelAgregar = contenido;
        p.SetActive(false);
        return p;
    }
}
