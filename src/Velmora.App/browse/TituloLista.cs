using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.App.Browse;

/// <summary>The list panel's title: the chosen category's name for a category list, what was searched and how many were found for search results.</summary>
public sealed class TituloLista : Component
{
    public Label? titulo;
    public ControlBotones? botones;
    public Controlnicio? inicio;
    public ControlListaPrincipal? lista;

    protected override void Update()
    {
        if (titulo == null || botones == null) return;
        var texto = botones.estado is 3 or 4
            ? lista is { tituloResultados.Length: > 0 } l ? l.tituloResultados : "Resultados de la búsqueda"
            : inicio?.claseElegida?.nombre ?? "";
        titulo.Text = texto;
    }
}
