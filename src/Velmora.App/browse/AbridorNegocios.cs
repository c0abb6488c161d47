using Velmora.App.Catalog;
using Velmora.Engine;

namespace Velmora.App.Browse;

/// <summary>
/// Opens a business from outside the result list (a completion of the search, a saved business on Inicio): the
/// screen it was chosen on gives way to the result list holding it, and its row is pressed, so that its detail opens
/// over the list (or beside it in a wide window) exactly as a tap on the row opens it, and the back key walks back
/// through the list to where it was chosen.
/// </summary>
public sealed class AbridorNegocios
{
    public required ControlBotones Botones { get; init; }
    public required ControlListaPrincipal Lista { get; init; }
    public required Controlnicio Inicio { get; init; }
    public required SceneObject PanelLista { get; init; }

    /// <summary>Opens <paramref name="negocio"/> from the search panel: the list holds it alone, as results
    /// titled <paramref name="titulo"/> (state 3, then 4 with its detail).</summary>
    public void DesdeBusqueda(SceneObject panelBusqueda, Elemento negocio, string titulo)
    {
        panelBusqueda.SetActive(false);
        Mostrar(new List<Elemento> { negocio }, negocio, () => Lista.tituloResultados = titulo, 3);
    }

    /// <summary>Opens <paramref name="negocio"/> from Inicio: the list shows <paramref name="clase"/> (the saved
    /// businesses) as a category list (state 1, then 2 with its detail).</summary>
    public void DesdeInicio(ClaseElemento clase, Elemento negocio)
    {
        Botones.panelbotones?.SetActive(false);
        Mostrar(clase.elementos, negocio, () => Inicio.claseElegida = clase, 1);
    }

    private void Mostrar(List<Elemento> negocios, Elemento negocio, Action titulo, int estado)
    {
        PanelLista.SetActive(true);
        Lista.limpiarLista();
        titulo();
        Lista.actualizar(negocios);
        Botones.estado = estado;
        var columna = Lista.Columna;
        for (int i = 0; i < columna.Count; i++)
        {
            if (!ReferenceEquals(columna.ItemAt(i), negocio)) continue;
            columna.BuildNow(i)?.GetComponent<ElementoGrafico>()?.metodo1();
            return;
        }
    }
}
