/*
 * Checks the search panel's toggles through the running app: a tap changes one value, its handlers
 * may change others, and the nested order is read from the host's log. Tests act through
 * PanelBusqueda, then compare the log lines added, the toggles left on and the selection list.
 * TogglesDobles adds a second toggle for a category, and Arbol answers a question about the scene
 * tree for the scrolling test.
 */
namespace Velmora.Tests.Search;

/// <summary>The nested toggle chains: what runs, in what order, what it logs and what it leaves behind.</summary>
public class TogglesTests
{
    // three category toggles, named by letter; A stands first in the panel's order, then B, then C
    private static readonly Dictionary<string, string> Letras = new()
    {
        ["A"] = "HELADERÍAS",
        ["B"] = "DROGUERÍAS",
        ["C"] = "CAFETERÍA Y PANADERÍA",
    };

    /// <summary>
    /// Bare numbers in a trace are the selection's size as the app logs it. Unticking a lone A
    /// gives "A off | 0 | todas on | 0": the empty selection switches "all" on, whose own handler
    /// logs 0 again. Tapping "all" after B,C,A clears in panel order, A first, so the sizes run 2,
    /// 1, 0 before the closing 0. Tapping "all" when it is already on turns it off and straight
    /// back on.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Cadenas => new()
    {
        // before (taps, in order)   user action      what runs: value changes as they start, and log lines      "all" after   selection after
        { "",                        "A",             "A on | todas off | 1",                                         "off",        "A" },
        { "A",                       "B",             "B on | 2",                                                     "off",        "A,B" },
        { "A,B,C",                   "B",             "B off | 2",                                                    "off",        "A,C" },
        { "A",                       "A",             "A off | 0 | todas on | 0",                                     "on",         "" },
        { "B,C,A",                   "todas",         "todas on | A off | 2 | B off | 1 | C off | 0 | 0",             "on",         "" },
        { "",                        "todas",         "todas off | todas on | 0",                                     "on",         "" },
        { "",                        "domicilios",    "domicilios on",                                                "on",         "" },
        { "A,domicilios",            "domicilios",    "domicilios off",                                               "off",        "A" },
        { "",                        "palabra:pan",   "pan",                                                          "on",         "" },
        { "B,A",                     "palabra:pan",   "pan",                                                          "off",        "B,A" },
    };

    [Theory]
    [MemberData(nameof(Cadenas))]
    public void A_user_action_runs_the_chain_of_handlers_of_the_table(string antes, string accion, string traza, string todasDespues, string seleccionDespues)
    {
        // The earlier taps run before the markers are installed, and the trace starts at a log
        // position taken later, so they leave nothing in it.
        var p = new PanelBusqueda();
        foreach (var paso in Pasos(antes)) Hacer(p, paso);

        // every value change is written into the log as it starts, before its own handlers run
        var nombres = new Dictionary<Velmora.Engine.Ui.Toggle, string> { [p.Todas] = "todas", [p.Domicilios] = "domicilios" };
        foreach (var (letra, nombre) in Letras) nombres[p.Tipo(nombre)] = letra;
        // Position 0 matters because handlers nest: appended last, the marker in the first case
        // would come out as "todas off | 1 | A on".
        foreach (var (toggle, nombre) in nombres)
            toggle.OnValueChanged.Insert(0, () => p.Host.Log.Write($"» {nombre} {(toggle.IsOn ? "on" : "off")}"));

        bool botonAntes = p.Boton.Interactable;
        // Typing goes to the focused field, and Hacer does not focus it for a word; doing it
        // before the log position is taken keeps anything it logs out of the trace.
        if (accion.StartsWith("palabra:")) p.Scene.Focus.Set(p.Campo);
        int desde = p.Log.Count;
        Hacer(p, accion);

        var vista = p.Log.Skip(desde).Select(l => l.StartsWith("» ") ? l[2..] : l);
        Assert.Equal(traza, string.Join(" | ", vista));
        Assert.Equal(todasDespues == "on", p.Todas.IsOn);
        var esperada = Pasos(seleccionDespues).Select(l => Letras[l]).ToList();
        // Compared in order, since the selection keeps the order of the taps: B,A stays B,A
        // although A stands first in the panel. The next check sorts both sides because the
        // toggles are read in panel order.
        Assert.Equal(esperada, p.Seleccion);
        // the invariant: the selection holds exactly the categories whose toggles are on, and "all" is on when none is
        Assert.Equal(esperada.OrderBy(x => x), p.TiposEncendidos.OrderBy(x => x));
        Assert.Equal(p.TiposEncendidos.Count == 0, p.Todas.IsOn);
        // Category and "all" taps must leave the search button as it was; a word or the delivery
        // filter may change it, so those cases are exempt.
        if (!accion.StartsWith("palabra:") && accion != "domicilios")
            Assert.Equal(botonAntes, p.Boton.Interactable);
        p.SinErrores();
    }

    /// <summary>
    /// Dropping empty entries makes "" mean no steps; otherwise it would yield one empty step, and
    /// the lookup in Letras would throw.
    /// </summary>
    private static IEnumerable<string> Pasos(string lista) => lista.Split(',', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// A word is typed whole as one input, which is why its trace holds the single line "pan".
    /// Anything that is not a named step must be a key of Letras.
    /// </summary>
    private static void Hacer(PanelBusqueda p, string paso)
    {
        if (paso == "todas") p.Tocar(p.Todas);
        else if (paso == "domicilios") p.Tocar(p.Domicilios);
        else if (paso.StartsWith("palabra:")) p.Host.Type(paso["palabra:".Length..]);
        else p.TocarTipo(Letras[paso]);
    }

    [Fact]
    public void The_panel_opens_in_the_rest_state_with_the_button_not_pressable()
    {
        var p = new PanelBusqueda();
        Assert.True(p.Todas.IsOn);
        Assert.False(p.Domicilios.IsOn);
        Assert.Empty(p.TiposEncendidos);
        Assert.NotNull(p.Control.listaDeClasesSelecionadas);
        Assert.Empty(p.Control.listaDeClasesSelecionadas);
        Assert.Equal("", p.Campo.Text);
        Assert.False(p.Boton.Interactable);
        p.SinErrores();
    }

    [Fact]
    public void There_is_one_toggle_per_category_captioned_and_named_as_the_catalog_writes_it()
    {
        var p = new PanelBusqueda();
        var nombres = p.Control.togglestipos.Select(t => t.Owner.GetComponent<Velmora.App.Search.ToggleElemento>()!).ToList();
        Assert.Equal(p.Catalogo.Select(c => c.nombre), nombres.Select(n => n.nombretipo));
        foreach (var te in nombres)
        {
            Assert.Same(p.Control, te.controlbusqueda);
            Assert.Equal(te.nombretipo, te.Owner.GetComponentInChildren<Velmora.Engine.Ui.Label>()!.Text);
        }
        // each toggle can be scrolled to and ticked on a small window, and chooses its own category
        var q = new PanelBusqueda(360, 640);
        // Ticks pile up, so the newest is the last entry, and the final count of 24 shows that no
        // tick removed an earlier one.
        foreach (var nombre in p.Catalogo.Select(c => c.nombre))
        {
            q.TocarTipo(nombre);
            Assert.Equal(nombre, q.Seleccion[^1]);
        }
        Assert.Equal(24, q.Seleccion.Count);
        q.SinErrores();
    }

    [Theory]
    [InlineData(450, 800)]
    [InlineData(360, 640)]
    [InlineData(768, 1024)]
    [InlineData(1080, 2160)]
    public void The_last_category_can_be_scrolled_to_and_ticked_whatever_the_screen_aspect_does_to_the_panel(int w, int h)
    {
        var p = new PanelBusqueda(w, h);
        var contenido = p.App.Escena.Escala.panelbusqueda!;
        var vista = p.Scene.FindByName("desplazableBusqueda")!;
        // The object that the screen scaling handles must be the scroll view's own content, or the
        // scrolling below would test something else.
        Assert.Same(vista.GetComponent<Velmora.Engine.Ui.ScrollView>()!.Content, contenido);
        Assert.True(contenido.IsDescendantOf(p.Panel));

        var ultimo = p.Tipo("ROPA Y ACCESORIOS");
        p.Host.Scroll(vista, 60);
        p.Host.RunFor(0.5);
        Assert.True(vista.ScreenRect.Contains(ultimo.Owner.ScreenRect.Center), "the last chip comes into view");
        // Tapped through the host because p.Tocar would bring the chip into view itself and hide a
        // list that cannot scroll that far.
        p.Host.Tap(ultimo.Owner);
        Assert.Equal(new[] { "ROPA Y ACCESORIOS" }, p.Seleccion);
        p.SinErrores();
    }

    [Fact]
    public void Two_toggles_for_one_category_put_it_twice_in_the_selection_and_take_one_entry_away_at_a_time()
    {
        var p = new PanelBusqueda();
        var doble = TogglesDobles.Agregar(p, "HELADERÍAS");
        p.TocarTipo("HELADERÍAS");
        // Setting the value in code runs the handlers just as a tap does, hence the logged 2.
        doble.IsOn = true;
        Assert.Equal(new[] { "HELADERÍAS", "HELADERÍAS" }, p.Seleccion);
        Assert.Equal(new[] { "1", "2" }, p.Log.TakeLast(2));

        // Tipo returns the first match, so this unticks the scene's own toggle; the double stays
        // on and its entry keeps "all" off.
        p.TocarTipo("HELADERÍAS");
        Assert.Equal(new[] { "HELADERÍAS" }, p.Seleccion);
        Assert.False(p.Todas.IsOn);
        Assert.Equal("1", p.Log[^1]);
        p.SinErrores();
    }
}

internal static class TogglesDobles
{
    /// <summary>A second toggle for a category, bound and listed like the scene's own (a fixture: the scene has one per category).</summary>
    public static Velmora.Engine.Ui.Toggle Agregar(PanelBusqueda p, string nombre)
    {
        var original = p.Tipo(nombre);
        var o = original.Owner.Parent!.Add(new Velmora.Engine.SceneObject("toggletipoDoble"));
        var toggle = o.AddComponent(new Velmora.Engine.Ui.Toggle());
        var te = o.AddComponent(new Velmora.App.Search.ToggleElemento { nombretipo = nombre, controlbusqueda = p.Control });
        toggle.OnValueChanged.Add(te.metodo1);
        // The double goes last so that Tipo still finds the original. The array is replaced, not
        // extended, so a reference taken earlier does not include it.
        p.Control.togglestipos = p.Control.togglestipos.Append(toggle).ToArray();
        return toggle;
    }
}

internal static class Arbol
{
    /// <summary>
    /// Starts at the parent, so an object is not its own descendant; a root, having no parent,
    /// gives false.
    /// </summary>
    public static bool IsDescendantOf(this Velmora.Engine.SceneObject o, Velmora.Engine.SceneObject ancestro)
    {
        for (var x = o.Parent; x != null; x = x.Parent)
            if (x == ancestro) return true;
        return false;
    }
}
