/*
 * Works the search panel through PanelBusqueda by ticking categories, typing, and pressing toggles
 * and keys, then reads the results, the rows, the log and the navigation state. In these tests
 * Botones.estado is 0 with the panel open, 3 on the results and 4 on a detail opened from them.
 * The ticked categories, or the whole catalog when none is ticked, are the source of a search; the
 * word and the delivery toggle narrow it, and the results keep the source's order. Each case
 * builds its own panel, so ticks and words do not carry over. The expected names and counts come
 * from the app's catalog and have to follow it when it changes.
 */
using Velmora.App.Catalog;
using Velmora.App.Search;
using Velmora.Engine;

namespace Velmora.Tests.Search;

/// <summary>Searches run through the panel as a person would: what the result list shows and in what order.</summary>
public class BusquedaTests
{
    // "…" stands for the results between the first three and the last three
    public static TheoryData<string, string, string, bool, int, string> Busquedas => new()
    {
        // name of the case, categories ticked in order, word, delivery only; then how many results and which
        { "every category, keyword in any case", "", "RESTAURANTE", false, 26,
            "Asadero El Fogón de Doña Rosa|Restaurante La Cazuela|Sazón Paisa|…|Restaurante El Buen Sabor|Corrientazo El Paisa|Restaurante Casa Vieja" },
        { "the ticks' order, not the catalog's", "PRODUCTOS LÁCTEOS|COMIDAS RÁPIDAS", "helados", false, 2,
            "Lácteos San Fernando|Crepería Dulce Crepa" },
        { "delivery with a word", "", "postres", true, 11,
            "Restaurante El Mirador|Restaurante Casa Vieja|Crepería Dulce Crepa|Heladería Polo Norte|Heladería Frutos del Valle|Fresas con Crema Delicias|"
            + "Postres de la Abuela|Pastelería Dulce Hogar|Arequipe La Abuelita|Postres de la Abuela|Tortas y Cupcakes Dulce Amor" },
        { "delivery and no word: all of them", "", "", true, 162,
            "Asadero El Fogón de Doña Rosa|Restaurante La Cazuela|Sazón Paisa|…|Confecciones Doña Carmen|Almacén El Niño Feliz|Ropa Americana La Percha" },
        { "delivery and a blank word", "", "   ", true, 162,
            "Asadero El Fogón de Doña Rosa|Restaurante La Cazuela|Sazón Paisa|…|Confecciones Doña Carmen|Almacén El Niño Feliz|Ropa Americana La Percha" },
        { "delivery within the ticks", "DULCERÍA Y DETALLES|RESTAURANTES", "", true, 48,
            "Detalles y Sorpresas Mily|Desayunos Sorpresa Amanecer|Postres de la Abuela|…|Restaurante El Buen Sabor|Corrientazo El Paisa|Restaurante Casa Vieja" },
        { "a leading space is kept", "", " vegetariano", false, 1, "Vegetariano Hoja Verde" },
        { "the word without that space", "", "vegetariano", false, 0, "" },
        { "a trailing space is kept", "", "piqueteadero ", false, 1, "Piqueteadero Los Compadres" },
    };

    /// <summary>
    /// One case in full: PRODUCTOS LÁCTEOS and then COMIDAS RÁPIDAS are ticked and "helados" is
    /// typed. Lácteos San Fernando comes first because its category was ticked first, and Crepería
    /// Dulce Crepa follows.
    /// </summary>
    [Theory]
    [MemberData(nameof(Busquedas))]
    public void A_search_lists_the_matching_businesses_in_the_order_of_its_source(string caso, string tipos, string palabra, bool domicilio, int cuantos, string cuales)
    {
        // The name is there to tell the rows apart in the test output. The discard counts as a
        // use, which keeps the parameter from being reported as unused.
        _ = caso;
        var p = new PanelBusqueda();
        // The ticks are made in the order written, since that order decides the order of the
        // results. An empty value splits to nothing and ticks nothing, which leaves every category
        // to be searched.
        foreach (var t in tipos.Split('|', StringSplitOptions.RemoveEmptyEntries)) p.TocarTipo(t);
        if (domicilio) p.Tocar(p.Domicilios);
        if (palabra.Length > 0) p.Escribir(palabra);
        p.Buscar();

        var mostrado = p.Resultados.Select(e => e.nombre).ToList();
        Assert.Equal(cuantos, mostrado.Count);
        var esperados = cuales.Split('|', StringSplitOptions.RemoveEmptyEntries);
        // With "…" present the seven parts put it at index 3, so the first three and the last 7 -
        // 3 - 1 = 3 names are compared. The names between are covered by the count alone. Without
        // it the index is -1 and the whole list is compared.
        int corte = Array.IndexOf(esperados, "…");
        if (corte < 0) Assert.Equal(esperados, mostrado);
        else
        {
            Assert.Equal(esperados[..corte], mostrado.Take(corte));
            Assert.Equal(esperados[(corte + 1)..], mostrado.TakeLast(esperados.Length - corte - 1));
        }
        // An empty result still has one row, the notice, so Filas holds one item while Resultados
        // holds none.
        if (cuantos == 0) Assert.Equal("lineaaviso", Assert.Single(p.Filas).Name);
        // The search moves on to the results even when it finds nothing, so this holds for the
        // rows with a count of 0 too.
        Assert.Equal(3, p.Botones.estado);
        Assert.False(p.Panel.ActiveSelf);
        Assert.True(p.PanelLista.ActiveSelf);
        p.SinErrores();
    }

    [Fact]
    public void Ticked_categories_give_their_businesses_in_tick_order_even_against_the_catalog_order()
    {
        var p = new PanelBusqueda();
        p.TocarTipo("PRODUCTOS LÁCTEOS");
        p.TocarTipo("COMIDAS RÁPIDAS");
        p.Escribir("helados");
        p.Buscar();
        // Distinct gives the categories in the order they first appear, so two names in tick order
        // mean that the first category's results begin before the second's.
        var clases = p.Resultados.Select(e => e.clase).Distinct().ToList();
        Assert.Equal(new[] { "PRODUCTOS LÁCTEOS", "COMIDAS RÁPIDAS" }, clases);
        // the third category with this keyword was not ticked
        Assert.DoesNotContain(p.Resultados, e => e.clase == "HELADERÍAS");
    }

    [Fact]
    public void A_category_that_stands_twice_in_the_selection_lists_its_businesses_twice()
    {
        var p = new PanelBusqueda();
        // Puts a second toggle for the category into the panel. With one toggle, a second tap
        // would untick the category and it could not stand in the selection twice.
        var doble = TogglesDobles.Agregar(p, "HELADERÍAS");
        p.TocarTipo("COMIDAS RÁPIDAS");
        p.TocarTipo("HELADERÍAS");
        doble.IsOn = true;
        p.Escribir("helados");
        p.Buscar();
        var heladerias = new[] { "Heladería Polo Norte", "Heladería Frutos del Valle", "Helados La Vaquita", "Fresas con Crema Delicias", "Heladería Copo de Nieve" };
        // One crepería, then the same five heladerías two times over: 11 entries. Repeats are
        // kept, because each place in the selection brings its own businesses.
        Assert.Equal(new[] { "Crepería Dulce Crepa" }.Concat(heladerias).Concat(heladerias), p.Resultados.Select(e => e.nombre));
        p.SinErrores();
    }

    [Fact]
    public void A_blank_search_shows_the_notice_row_and_still_gives_state_3()
    {
        var p = new PanelBusqueda();
        p.Escribir("   ");
        Assert.False(p.Boton.Interactable);
        // nothing on screen can start it: the operation itself is called
        p.Control.busquedaGeneral();
        // The operation was called directly and not through a press, so time has to be run here
        // before the rows are read.
        p.Host.RunFor(0.5);
        var fila = Assert.Single(p.Filas);
        Assert.Equal("lineaaviso", fila.Name);
        // The label must be visible as well as present, since a hidden one with the right text
        // would tell the user nothing.
        Assert.Contains(fila.SelfAndDescendants(), o => o.GetComponent<Velmora.Engine.Ui.Label>()?.Text == "No se encontraron negocios" && o.Visible);
        Assert.Empty(p.SugerenciasMostradas);
        Assert.Equal(3, p.Botones.estado);
        // The number counts the categories searched, not the businesses found: it is 24 here
        // although the result is empty.
        Assert.Equal("Lista de búsqueda: todas las categorías (24)", p.Log[^1]);
        p.SinErrores();
    }

    [Fact]
    public void Delivery_within_a_category_that_has_none_shows_the_notice_row_without_suggestions()
    {
        var p = new PanelBusqueda();
        // The case rests on the catalog having no business with delivery in this category. If one
        // gains delivery, another category has to be chosen here.
        p.TocarTipo("BANCOS Y SERVICIOS");
        p.Tocar(p.Domicilios);
        p.Buscar();
        Assert.Equal("lineaaviso", Assert.Single(p.Filas).Name);
        Assert.Empty(p.SugerenciasMostradas);
        Assert.Equal(3, p.Botones.estado);
        // the container grew by one spacing for the notice row (96 on this screen)
        Assert.Equal(96f, p.Contenedor.SizeOffset.Y, 3);
        p.SinErrores();
    }

    /// <summary>
    /// Steps are separated by ";" and run from left to right on one panel. "palabra:" types the
    /// rest exactly, blanks included, "borrar:" deletes that many characters, and anything but the
    /// named toggles is a category to tap. So "palabra:pan;borrar:1" leaves "pa" and the button on,
    /// while "borrar:3" leaves nothing and the button off.
    /// </summary>
    public static TheoryData<string, bool> EstadosDelBoton => new()
    {
        { "", false },
        { "palabra:pan", true },
        { "palabra:pan;borrar:3", false },
        { "palabra:pan;borrar:1", true },
        { "palabra:   ", false },
        { "palabra: pan ", true },
        { "palabra:\u00A0", false },
        { "domicilios", true },
        { "domicilios;domicilios", false },
        { "palabra:   ;domicilios", true },
        { "palabra:pan;domicilios;domicilios", true },
        { "domicilios;palabra:pan;borrar:3", true },
        { "HELADERÍAS;DROGUERÍAS;todas", false },
        { "todas", false },
        { "palabra:pan;HELADERÍAS;HELADERÍAS;todas", true },
        { "palabra:pan;HELADERÍAS;borrar:3", false },
    };

    [Theory]
    [MemberData(nameof(EstadosDelBoton))]
    public void The_button_follows_only_the_word_and_the_delivery_toggle(string pasos, bool pulsable)
    {
        var p = new PanelBusqueda();
        // The steps are not trimmed, because the blanks in "palabra:   " are what that case is
        // about. A no-break space has to count as blank too.
        foreach (var paso in pasos.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            if (paso.StartsWith("palabra:")) p.Escribir(paso["palabra:".Length..]);
            else if (paso.StartsWith("borrar:")) p.Borrar(int.Parse(paso["borrar:".Length..]));
            else if (paso == "domicilios") p.Tocar(p.Domicilios);
            else if (paso == "todas") p.Tocar(p.Todas);
            else p.TocarTipo(paso);
        }
        Assert.Equal(pulsable, p.Boton.Interactable);
        p.SinErrores();
    }

    [Theory]
    [InlineData("", false, false)]
    [InlineData("   ", false, false)]
    [InlineData("pizza", false, true)]
    [InlineData("", true, true)]
    public void Enter_in_the_field_searches_only_when_the_button_can_be_pressed(string palabra, bool domicilio, bool busca)
    {
        var p = new PanelBusqueda();
        if (domicilio) p.Tocar(p.Domicilios);
        // With no word to type, the field is tapped so that it has the focus; otherwise Enter
        // would go elsewhere and the refusal would prove nothing.
        if (palabra.Length > 0) p.Escribir(palabra);
        else p.Tocar(p.Campo.Owner);
        // The mark is set before the key, so that the lines written while typing are not searched
        // for the sign of a search.
        int desde = p.Log.Count;
        p.Host.Key(Key.Enter);
        p.Host.RunFor(0.5);
        bool busco = p.Log.Skip(desde).Any(l => l.StartsWith("Lista de búsqueda"));
        Assert.Equal(busca, busco);
        // A refused Enter must change nothing: the state stays 0 and the panel stays open, as the
        // next line checks.
        Assert.Equal(busca ? 3 : 0, p.Botones.estado);
        Assert.Equal(!busca, p.Panel.ActiveSelf);
        if (busca) Assert.NotEmpty(p.Resultados);
        p.SinErrores();
    }

    [Fact]
    public void The_log_gets_every_word_as_typed_and_one_line_naming_the_searched_list()
    {
        var p = new PanelBusqueda();
        int desde = p.Log.Count;
        p.Escribir("pi");
        p.Escribir("zza ");
        p.Borrar(1);
        p.Tocar(p.Domicilios);
        p.Tocar(p.Domicilios);
        // Typing adds to what the field holds, so "pi" and "zza " give "pizza ", and deleting one
        // character gives "pizza". The log gets the whole word after each change, with its
        // trailing space, and the two presses of the delivery toggle add no line.
        Assert.Equal(new[] { "pi", "pizza ", "pizza" }, p.Log.Skip(desde));

        p.Buscar();
        Assert.Equal("Lista de búsqueda: todas las categorías (24)", p.Log[^1]);

        // Escape goes back from the results to the panel, where the categories can be ticked. The
        // 2 in the next log line is the number of ticks.
        p.Host.Key(Key.Escape);
        p.TocarTipo("RESTAURANTES");
        p.TocarTipo("COMIDAS RÁPIDAS");
        p.Buscar();
        Assert.Equal("Lista de búsqueda: selección (2)", p.Log[^1]);
        // the entries of the list are not written
        Assert.DoesNotContain(p.Log, l => l.Contains("Asadero") || l == "RESTAURANTES");
        p.SinErrores();
    }

    [Fact]
    public void Results_open_a_detail_and_the_back_key_walks_back_to_the_panel_as_the_user_left_it()
    {
        var p = new PanelBusqueda();
        p.TocarTipo("HELADERÍAS");
        p.TocarTipo("COMIDAS RÁPIDAS");
        p.Tocar(p.Domicilios);
        p.Escribir("helados");
        p.Buscar();
        // Kept from before any navigation, to be compared after the step back and again after the
        // repeated search.
        var resultados = p.Resultados;
        Assert.NotEmpty(resultados);
        Assert.Equal(3, p.Botones.estado);
        Assert.True(Velmora.Engine.Hosting.SceneQueries.ShowsText(p.Scene, "5 negocios con domicilio para «helados» en 2 categorías"));

        // The second row is used so that a detail which opened the first result regardless would
        // be noticed. Rows and results run in step, so Filas[1] must open resultados[1].
        var fila = p.Filas[1];
        p.Tocar(fila);
        Assert.Equal(4, p.Botones.estado);
        Assert.Equal(resultados[1].nombre, p.App.Escena.Scene.FindByName("panelInfo")!.Find("nombre")!.GetComponent<Velmora.Engine.Ui.Label>()!.Text);
        Assert.False(p.PanelLista.ActiveSelf);

        p.Host.Key(Key.Escape);
        Assert.Equal(3, p.Botones.estado);
        Assert.True(p.PanelLista.Visible);
        // The list is still there on return from the detail: no new search has been asked for at
        // this point.
        Assert.Equal(resultados, p.Resultados);

        p.Host.Key(Key.Escape);
        p.Host.Frame();
        Assert.Equal(0, p.Botones.estado);
        Assert.True(p.Panel.Visible);
        Assert.False(p.PanelLista.ActiveSelf);
        Assert.Equal("helados", p.Campo.Text);
        Assert.Equal("helados", p.Control.textoBusqueda!.Text);
        // Seleccion keeps the order of the ticks, while TiposEncendidos on the next line gives the
        // lit toggles in another order. Both are checked because a selection rebuilt from the
        // toggles would reverse the results of the next search.
        Assert.Equal(new[] { "HELADERÍAS", "COMIDAS RÁPIDAS" }, p.Seleccion);
        Assert.Equal(new[] { "COMIDAS RÁPIDAS", "HELADERÍAS" }, p.TiposEncendidos);
        Assert.False(p.Todas.IsOn);
        Assert.True(p.Domicilios.IsOn);
        Assert.True(p.Boton.Interactable);

        // the same search again gives the same list
        p.Buscar();
        Assert.Equal(resultados, p.Resultados);
        p.SinErrores();
    }

    [Fact]
    public void Leaving_through_the_bottom_bar_and_coming_back_keeps_the_ticks_and_the_word()
    {
        var p = new PanelBusqueda();
        p.TocarTipo("DROGUERÍAS");
        p.Escribir("farmacia");
        // botonUno leaves the search and botonDos comes back to it. The panel is only hidden in
        // between, and what the user had entered must outlast that.
        p.App.Tap("botonUno");
        Assert.False(p.Panel.ActiveSelf);
        p.App.Tap("botonDos");
        Assert.True(p.Panel.Visible);
        Assert.Equal("farmacia", p.Campo.Text);
        Assert.Equal(new[] { "DROGUERÍAS" }, p.Seleccion);
        Assert.True(p.Boton.Interactable);
        Assert.False(p.Todas.IsOn);
        p.SinErrores();
    }
}
