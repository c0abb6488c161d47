using Velmora.App.Browse;
using Velmora.App.Catalog;
using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.App.Search;

/// <summary>
/// The notice row of the result list ("No se encontraron negocios"). When it follows a search for a word that
/// found nothing, it also offers up to three keywords of the catalog close to that word, each a button that puts the
/// keyword into the search field and runs the search again. Only keywords that would find something with the
/// search's current filters (the categories ticked and the delivery toggle) are offered. A category list never
/// shows suggestions.
/// </summary>
public sealed class AvisoSugerencias : Component
{
    public ControlBusqueda? controlbusqueda;
    public ControlBotones? controlbotones;
    /// <summary>The search field, whose text a suggestion replaces.</summary>
    public InputField? campoBusqueda;
    /// <summary>The line under the notice: the question before the suggestions, or a hint when there are none.</summary>
    public Label? textoSugerencias;
    /// <summary>The suggestion buttons, hidden until they get a keyword.</summary>
    public Button[] sugerencias = Array.Empty<Button>();
    /// <summary>The keywords shown by the buttons, in their order.</summary>
    public List<string> palabras = new();
    /// <summary>Shown when the search looked only in the ticked categories and others hold matches: it searches them all.</summary>
    public Button? buscarentodas;
    /// <summary>How many businesses the search would list over all categories (when the button shows).</summary>
    public int enTodas;

    public const string Pregunta = "¿Quisiste decir…?";
    /// <summary>The hint when nothing close was found and every category was searched without the delivery filter.</summary>
    public const string SinSugerencias = "Revisa cómo está escrita o prueba con otra palabra.";
    /// <summary>The hint when nothing close was found and a filter (categories ticked or delivery) narrowed the search.</summary>
    public const string SinSugerenciasConFiltros = "Prueba con otra palabra o quita algún filtro.";

    protected override void Start()
    {
        palabras = new List<string>();
        foreach (var b in sugerencias) b.Owner.SetActive(false);
        textoSugerencias?.Owner.SetActive(false);
        buscarentodas?.Owner.SetActive(false);

        var cb = controlbusqueda;
        if (cb?.textoBusqueda == null || controlbotones == null || controlbotones.estado != 3) return;
        var palabra = cb.textoBusqueda.Text;
        enTodas = cb.toggletodos!.IsOn || cb.almacen == null ? 0 : EnTodas(cb.almacen.listaClases, palabra, cb.toggledomicilios!.IsOn);
        if (enTodas > 0 && buscarentodas != null)
        {
            if (buscarentodas.Owner.GetComponentInChildren<Label>() is { } l) l.Text = TextosBusqueda.BuscarEnTodas(enTodas);
            buscarentodas.Owner.SetActive(true);
        }
        if (TextosBusqueda.EnBlanco(palabra)) return;

        var catalogo = cb.almacen?.listaClases;
        if (catalogo != null)
            palabras = SugerenciasBusqueda.DelCatalogo(catalogo).Sugerir(palabra, EncontrariaAlgo);
        for (int i = 0; i < sugerencias.Length && i < palabras.Count; i++)
        {
            var b = sugerencias[i];
            var l = b.Owner.GetComponentInChildren<Label>();
            if (l != null) l.Text = palabras[i];
            b.Owner.SetActive(true);
        }
        if (textoSugerencias != null)
        {
            bool filtrada = !cb.toggletodos!.IsOn || cb.toggledomicilios!.IsOn;
            textoSugerencias.Text = palabras.Count > 0 ? Pregunta : filtrada ? SinSugerenciasConFiltros : SinSugerencias;
            // the way out to every category says enough when no close word is offered
            textoSugerencias.Owner.SetActive(palabras.Count > 0 || enTodas == 0);
        }
    }

    /// <summary>Whether a search for <paramref name="palabra"/> with the panel's current filters would list a business.</summary>
    private bool EncontrariaAlgo(string palabra)
    {
        var cb = controlbusqueda!;
        var fuente = cb.toggletodos!.IsOn ? cb.almacen!.listaClases : cb.listaDeClasesSelecionadas;
        bool domicilio = cb.toggledomicilios!.IsOn;
        foreach (ClaseElemento clase in fuente)
            foreach (var e in clase.elementos)
                if ((!domicilio || e.domicilio) && e.buscarPalabraEntrePalabrasClave(palabra))
                    return true;
        return false;
    }

    /// <summary>How many businesses a search for <paramref name="palabra"/> lists over every category.</summary>
    private static int EnTodas(List<ClaseElemento> catalogo, string palabra, bool domicilio)
    {
        bool enBlanco = TextosBusqueda.EnBlanco(palabra);
        if (enBlanco && !domicilio) return 0;
        int n = 0;
        foreach (var clase in catalogo)
            foreach (var e in clase.elementos)
                if ((!domicilio || e.domicilio) && (enBlanco || e.buscarPalabraEntrePalabrasClave(palabra))) n++;
        return n;
    }

    /// <summary>Bound to <c>buscarentodas</c>: every category (the ticks go), and the same search again.</summary>
    public void buscarEnTodas()
    {
        var cb = controlbusqueda;
        if (cb?.toggletodos == null) return;
        cb.toggletodos.IsOn = true;
        cb.buscarbtn?.Press();
    }

    public void sugerencia1() => elegir(0);
    public void sugerencia2() => elegir(1);
    public void sugerencia3() => elegir(2);

    /// <summary>Puts the keyword into the search field (which runs its change handler) and presses the search button.</summary>
    private void elegir(int i)
    {
        if (i >= palabras.Count || campoBusqueda == null) return;
        campoBusqueda.Text = palabras[i];
        controlbusqueda?.buscarbtn?.Press();
    }
}
