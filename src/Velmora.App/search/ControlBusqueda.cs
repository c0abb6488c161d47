using System.Globalization;
using Velmora.App.Browse;
using Velmora.App.Catalog;
using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.App.Search;

/// <summary>
/// The search panel's controller: keeps the selection of categories in the order their toggles were turned on,
/// runs the handlers of the toggles and of the search field, enables and disables the search button and runs the
/// search. Handlers nest (setting a toggle from code runs its handler before the setter returns), so every step
/// reads the toggles and the selection again.
/// </summary>
public sealed class ControlBusqueda : Component
{
    public Toggle[] togglestipos = Array.Empty<Toggle>();
    public Button? buscarbtn;
    public Toggle? toggledomicilios;
    public Toggle? toggletodos;
    public Label? textoBusqueda;
    public Almacen? almacen;
    /// <summary>The chosen categories (shared with the catalog store), in the order their toggles came on; duplicates allowed.</summary>
    public List<ClaseElemento> listaDeClasesSelecionadas = null!;
    public ControlListaPrincipal? controllista;
    public SceneObject? panellista;
    public SceneObject? panelbusqueda;
    public ControlBotones? controlbotones;
    /// <summary>True when the window shows the results beside the search panel, which then stays.</summary>
    public Func<bool>? quedaJuntoAResultados;

    protected override void Start()
    {
        listaDeClasesSelecionadas = new List<ClaseElemento>();
    }

    private string Palabra => textoBusqueda!.Text;

    private void Registrar(int n) => Privado(n.ToString(CultureInfo.InvariantCulture));

    /// <summary>A log line about what the person looks for: written only where the platform writes such lines.</summary>
    private void Privado(string linea)
    {
        if (Scene.Platform.LogsTyped) Scene.Log(linea);
    }

    // ------------------------------------------------------------ search button

    /// <summary>Bound to a change of the search field's text.</summary>
    public void textocambio()
    {
        Privado(Palabra);
        buscarbtn!.Interactable = !TextosBusqueda.EnBlanco(Palabra) || toggledomicilios!.IsOn;
    }

    /// <summary>Bound to a change of the delivery toggle.</summary>
    public void toggleDomiciliosmetodo()
    {
        buscarbtn!.Interactable = toggledomicilios!.IsOn || !TextosBusqueda.EnBlanco(Palabra);
    }

    // ------------------------------------------------------------ toggles

    /// <summary>The category toggle named <paramref name="nombrep"/> has changed to <paramref name="activo"/>.</summary>
    public void metodoclic(string nombrep, bool activo)
    {
        if (activo)
        {
            // may run toogleTodosMetodo, nested, before the category is appended
            toggletodos!.IsOn = false;
            var clase = almacen!.buscarClasePorNombre(nombrep);
            // a name that stands for no category adds nothing (its toggle then chooses nothing)
            if (clase != null) listaDeClasesSelecionadas.Add(clase);
            Registrar(listaDeClasesSelecionadas.Count);
        }
        else
        {
            var lista = listaDeClasesSelecionadas;
            for (int i = 0; i < lista.Count; i++)
            {
                if (string.Equals(lista[i].nombre, nombrep, StringComparison.Ordinal))
                {
                    lista.RemoveAt(i);
                    break;
                }
            }
            Registrar(listaDeClasesSelecionadas.Count);
            if (!verificarToggles()) toggletodos!.IsOn = true;
        }
    }

    /// <summary>True when at least one category toggle is on (every toggle is looked at).</summary>
    public bool verificarToggles()
    {
        bool alguno = false;
        foreach (var t in togglestipos)
            if (t.IsOn) alguno = true;
        return alguno;
    }

    /// <summary>Turns every category toggle off, in array order; each that was on runs its handler at once.</summary>
    public void desactivarToggles()
    {
        foreach (var t in togglestipos)
            t.IsOn = false;
    }

    /// <summary>Bound to a change of the all-categories toggle.</summary>
    public void toogleTodosMetodo()
    {
        if (toggletodos!.IsOn)
        {
            desactivarToggles();
            // after the toggles: the removals that they caused acted on the old selection
            listaDeClasesSelecionadas = new List<ClaseElemento>();
            Registrar(listaDeClasesSelecionadas.Count);
        }
        else if (!verificarToggles())
        {
            toggletodos.IsOn = true;
        }
    }

    // ------------------------------------------------------------ search

    /// <summary>Bound to a tap on the search button.</summary>
    public void busquedaGeneral()
    {
        bool todas = toggletodos!.IsOn;
        var fuente = todas ? almacen!.listaClases : listaDeClasesSelecionadas;
        Privado($"{(todas ? TextosBusqueda.FuenteTodas : TextosBusqueda.FuenteSeleccion)} ({fuente.Count.ToString(CultureInfo.InvariantCulture)})");

        List<Elemento> resultado;
        if (toggledomicilios!.IsOn)
        {
            resultado = buscarMetodoPorDomicilios(fuente);
            if (!TextosBusqueda.EnBlanco(Palabra)) resultado = buscarMetodoPorTexto2(resultado);
        }
        else if (!TextosBusqueda.EnBlanco(Palabra))
        {
            resultado = buscarMetodoPorTexto(fuente);
        }
        else
        {
            resultado = new List<Elemento>();
        }

        if (quedaJuntoAResultados?.Invoke() != true) panelbusqueda!.SetActive(false);
        panellista!.SetActive(true);
        controllista!.limpiarLista();
        controllista.tituloResultados = TextosBusqueda.Resumen(resultado.Count, Palabra, toggledomicilios.IsOn,
            todas ? null : fuente.Distinct().Count());
        controllista.actualizar(resultado);
        controlbotones!.estado = 3;
    }

    /// <summary>The businesses of the categories, in order, that deliver to the home.</summary>
    public List<Elemento> buscarMetodoPorDomicilios(List<ClaseElemento> listadebusquedap)
    {
        var r = new List<Elemento>();
        foreach (var clase in listadebusquedap)
            foreach (var e in clase.elementos)
                if (e.domicilio) r.Add(e);
        return r;
    }

    /// <summary>The businesses of the categories, in order, that have the search word among their keywords.</summary>
    public List<Elemento> buscarMetodoPorTexto(List<ClaseElemento> listadebusquedap)
    {
        var r = new List<Elemento>();
        foreach (var clase in listadebusquedap)
            foreach (var e in clase.elementos)
                if (e.buscarPalabraEntrePalabrasClave(Palabra)) r.Add(e);
        return r;
    }

    /// <summary>The businesses of the list, in order, that have the search word among their keywords.</summary>
    public List<Elemento> buscarMetodoPorTexto2(List<Elemento> listadebusquedap)
    {
        var r = new List<Elemento>();
        foreach (var e in listadebusquedap)
            if (e.buscarPalabraEntrePalabrasClave(Palabra)) r.Add(e);
        return r;
    }
}

/// <summary>The search panel's fixed texts and the blank-text rule.</summary>
public static class TextosBusqueda
{
    /// <summary>The log line of a search over all categories starts so (the number of categories follows).</summary>
    public const string FuenteTodas = "Lista de búsqueda: todas las categorías";
    /// <summary>The log line of a search over the chosen categories starts so (the size of the selection follows).</summary>
    public const string FuenteSeleccion = "Lista de búsqueda: selección";

    /// <summary>
    /// The results' header: how many businesses were found, for what and, when the search looked only in the ticked
    /// categories, in how many ("26 negocios para «restaurante»", "1 negocio con domicilio para «pizza»",
    /// "14 negocios con domicilio", "0 negocios para «helado» en 1 categoría").
    /// </summary>
    public static string Resumen(int cuantos, string? palabra, bool domicilios, int? categorias = null)
    {
        var texto = cuantos.ToString(CultureInfo.InvariantCulture) + (cuantos == 1 ? " negocio" : " negocios");
        if (domicilios) texto += " con domicilio";
        if (!EnBlanco(palabra)) texto += " para «" + palabra!.Trim() + "»";
        if (categorias is { } n) texto += " en " + n.ToString(CultureInfo.InvariantCulture) + (n == 1 ? " categoría" : " categorías");
        return texto;
    }

    /// <summary>The button that repeats a search that found nothing in the ticked categories over all of them.</summary>
    public static string BuscarEnTodas(int cuantos) =>
        "Buscar en todas las categorías (" + cuantos.ToString(CultureInfo.InvariantCulture) + ")";

    /// <summary>A text is blank when it is absent, empty or made only of white space.</summary>
    public static bool EnBlanco(string? texto) => string.IsNullOrWhiteSpace(texto);
}
