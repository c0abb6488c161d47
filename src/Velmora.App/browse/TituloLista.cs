using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.App.Browse;

/// <summary>The list panel's title: the chosen category's name for a category list, a fixed title for search results.</summary>
public sealed class TituloLista : Component
{
    public Label? titulo;
    public ControlBotones? botones;
    public Controlnicio? inicio;

    protected override void Update()
    {
        if (titulo == null || botones == null) return;
        var texto = botones.estado is 3 or 4 ? "Resultados de la búsqueda" : inicio?.claseElegida?.nombre ?? "";
        titulo.Text = texto;
    }
}
