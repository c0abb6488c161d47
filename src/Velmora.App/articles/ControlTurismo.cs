using System.Collections;
using System.Numerics;
using Velmora.App.Browse;
using Velmora.Engine;

namespace Velmora.App.Articles;

/// <summary>
/// Sizes a list container by the tourism-list column of the screen-aspect rule and clears it. It builds no rows:
/// the list it is given is only counted.
/// </summary>
public sealed class ControlTurismo : Component
{
    public SceneObject? contenedor;

    public void actualizar(IList listaAMostrar)
    {
        int n = listaAMostrar.Count;
        float espacio = BandaAspecto.Valor(Scene, BandaAspecto.Columna.Turismo);
        modificarListametodo2(n, listaAMostrar, espacio);
    }

    public void modificarListametodo2(int numerodelineastotal, IList listaamostrar, float espacio)
    {
        var c = contenedor!;
        int veces = numerodelineastotal > 0 ? numerodelineastotal : 1;
        for (int i = 0; i < veces; i++)
            c.SizeOffset = new Vector2(0, c.SizeOffset.Y + espacio);
    }

    /// <summary>Sets the height to 0 and removes every child; the children vanish at the end of the frame.</summary>
    public void limpiarLista()
    {
        var c = contenedor!;
        c.SizeOffset = new Vector2(0, 0);
        int n = c.ChildCount;
        for (int i = 0; i < n; i++) Scene.Lifecycle.Destroy(c.GetChild(i));
    }
}
