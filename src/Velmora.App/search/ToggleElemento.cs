using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.App.Search;

/// <summary>
/// Sits on one category toggle of the search panel and passes the category's display name and the toggle's new
/// value to the panel's controller.
/// </summary>
public sealed class ToggleElemento : Component
{
    /// <summary>The display name of the category that this toggle chooses, exactly as the catalog store writes it.</summary>
    public string nombretipo = "";
    public ControlBusqueda? controlbusqueda;

    /// <summary>Bound to a change of the value of the toggle on this object.</summary>
    public void metodo1()
    {
        bool v = Owner.GetComponent<Toggle>()!.IsOn;
        controlbusqueda!.metodoclic(nombretipo, v);
    }
}
