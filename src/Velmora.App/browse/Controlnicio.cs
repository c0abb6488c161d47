/*
 * Opens the result list for a category picked in the menu. Each numbered operation passes its
 * zero-based position to elegir, which takes the category from the catalogue and lets
 * metodogeneral swap the menu for the list and fill it. The panels and controllers have to be
 * assigned before the first tap, since they are used without a null check.
 */
using Velmora.App.Catalog;
using Velmora.Engine;

namespace Velmora.App.Browse;

/// <summary>The category menu: button N shows the businesses of the category at position N − 1.</summary>
public sealed class Controlnicio : Component
{
    public SceneObject? panelbotones;
    public SceneObject? panellistainicio;
    public Almacen? almacen;
    public ClaseElemento? claseElegida;
    public ControlListaPrincipal? controllista;
    public ControlBotones? controlbotones;

    private void elegir(int posicion)
    {
        var lista = almacen!.listaClases;
        // With a null catalogue, or one shorter than the menu, the tap does nothing: with 20
        // categories, metodo21 passes 20 and returns here, leaving claseElegida as it was.
        if (lista == null || posicion >= lista.Count) return;
        claseElegida = lista[posicion];
        metodogeneral();
    }

    public void metodogeneral()
    {
        panelbotones!.SetActive(false);
        panellistainicio!.SetActive(true);
        // actualizar appends to what the container holds, so the list has to be empty by now or
        // the earlier businesses stay above the new ones.
        controllista!.actualizar(claseElegida!.elementos);
        // A tapped row turns state 1 into 2 when it opens its business.
        controlbotones!.estado = 1;
    }

    public void metodo1() => elegir(0);
    public void metodo2() => elegir(1);
    public void metodo3() => elegir(2);
    public void metodo4() => elegir(3);
    public void metodo5() => elegir(4);
    public void metodo6() => elegir(5);
    public void metodo7() => elegir(6);
    public void metodo8() => elegir(7);
    public void metodo9() => elegir(8);
    public void metodo10() => elegir(9);
    public void metodo11() => elegir(10);
    public void metodo12() => elegir(11);
    public void metodo13() => elegir(12);
    public void metodo14() => elegir(13);
    public void metodo15() => elegir(14);
    public void metodo16() => elegir(15);
    public void metodo17() => elegir(16);
    public void metodo18() => elegir(17);
    public void metodo19() => elegir(18);
    public void metodo20() => elegir(19);
    public void metodo21() => elegir(20);
    public void metodo22() => elegir(21);
    public void metodo23() => elegir(22);
    public void metodo24() => elegir(23);
    public void metodo25() => elegir(24);

    /// <summary>The 25 operations in order, for binding the menu's buttons.</summary>
    public Action[] Operaciones() => new Action[]
    {
        metodo1, metodo2, metodo3, metodo4, metodo5, metodo6, metodo7, metodo8, metodo9, metodo10, metodo11, metodo12,
        metodo13, metodo14, metodo15, metodo16, metodo17, metodo18, metodo19, metodo20, metodo21, metodo22, metodo23,
        metodo24, metodo25,
    };
}
