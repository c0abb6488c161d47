/*
 * Tests the completions at two levels. The first tests build an IndiceCompletado over a small
 * invented catalog and compare what Buscar offers, in which order and with which note. The others
 * open the whole app through Abierto, which waits for the index to be ready, types, and runs a
 * frame; then they use keys, taps and focus on the list under the field. Taking a keyword searches
 * for it, and taking a name opens that business.
 */
using Velmora.App.Catalog;
using Velmora.App.Search;
using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.Tests.Search;

/// <summary>The completions of the word field: the choice over a small catalog, and the list under the field.</summary>
public class CompletadoTests
{
    /// <summary>
    /// The two entries for Pizzería Don Vito share both name and address and differ in category.
    /// The cases below expect them to be offered as one business.
    /// </summary>
    private static Elemento Negocio(string clase, string nombre, string direccion, params string[] palabras) =>
        new(Picture.Empty("item1"), clase, nombre, direccion, "3000000000", "", "", "", false, palabras.ToList(), "", "", false, false, false, false);

    // two categories; the pizzería is listed in both, as the catalog does
    private static List<ClaseElemento> Catalogo()
    {
        var a = new ClaseElemento("RESTAURANTES", Picture.Empty("item1"));
        a.agregarElemento(Negocio("RESTAURANTES", "Pizzería Don Vito", "Cra 6", "pizza", "Pizzería Don Vito", "pan"));
        a.agregarElemento(Negocio("RESTAURANTES", "Restaurante Dragón Dorado", "Cll 3", "comida china", "café"));
        a.agregarElemento(Negocio("RESTAURANTES", "Café Central", "Cll 1", "café", "cafe", "Café", "desayunos"));
        var b = new ClaseElemento("CAFETERÍA Y PANADERÍA", Picture.Empty("item13"));
        b.agregarElemento(Negocio("CAFETERÍA Y PANADERÍA", "Pizzería Don Vito", "Cra 6", "pizza", "pizzería don vito"));
        b.agregarElemento(Negocio("CAFETERÍA Y PANADERÍA", "Panadería Trigo de Oro", "Cll 9", "panadería", "pan", "pan de bono", "cafe"));
        // The last two keywords are there to be kept out: "pañales" must not answer to "pan", and
        // the blank one must never be offered. "Panes y Panes" holds the typed word twice and
        // still has to appear once.
        b.agregarElemento(Negocio("CAFETERÍA Y PANADERÍA", "Panes y Panes", "Cll 8", "panadería", "panaderías", "pan", "pañales", "  "));
        return new List<ClaseElemento> { a, b };
    }

    /// <summary>
    /// For "pan", the keyword "pan" is carried by three businesses and "panadería" by two, so they
    /// come in that order, and names follow the keywords. Typed text is matched without regard to
    /// case or accents, but ñ does not fold into n.
    /// </summary>
    public static TheoryData<string, string> Casos => new()
    {
        // typed            completions in order (a business's name after "=")
        { "pan",            "pan|panadería|panaderías|pan de bono|=Panes y Panes|=Panadería Trigo de Oro" },
        { "PAN ",           "pan de bono" },                             // a space asks for the next word
        { "pañ",            "pañales" },                                 // ñ is a letter of its own
        { "panad",          "panadería|panaderías|=Panadería Trigo de Oro" },      // the one that finds more first
        { "cafe",           "café|=Café Central" },                      // one per folded form: the one that finds most
        { "dragon",         "=Restaurante Dragón Dorado" },              // a later word of a name
        { "china",          "comida china" },                            // a later word of a keyword
        { "pizzeria don",   "=Pizzería Don Vito" },                      // one business in two categories; no keyword of its name
        { "don",            "=Pizzería Don Vito" },
        { "de",             "desayunos|pan de bono|=Panadería Trigo de Oro" }, // from the start before a later word
        { "zzz",            "" },
        { "   ",            "" },
        { "",               "" },
    };

    [Theory]
    [MemberData(nameof(Casos))]
    public void Completions_begin_with_what_is_typed_keywords_first(string escrito, string esperadas)
    {
        var indice = new IndiceCompletado(Catalogo());
        // The "=" makes the kind part of the comparison, so a business name offered as a keyword
        // would fail even with the right text.
        var dadas = indice.Buscar(escrito).Select(c => c.EsNegocio ? "=" + c.Texto : c.Texto);
        Assert.Equal(esperadas.Split('|', StringSplitOptions.RemoveEmptyEntries), dadas);
    }

    [Fact]
    public void A_keyword_tells_how_many_businesses_it_finds_and_a_name_its_category()
    {
        var indice = new IndiceCompletado(Catalogo());
        var pan = indice.Buscar("pan");
        // The three are Pizzería Don Vito, Panadería Trigo de Oro and Panes y Panes, which carry
        // the exact keyword "pan". Longer keywords such as "pan de bono" do not add to the number.
        Assert.Equal(3, pan.Single(c => c.Texto == "pan").Negocios);
        Assert.Equal("3 negocios", ControlCompletado.Nota(pan.Single(c => c.Texto == "pan")));
        Assert.Equal("1 negocio", ControlCompletado.Nota(pan.Single(c => c.Texto == "pan de bono")));
        Assert.Equal("Cafetería y panadería", ControlCompletado.Nota(pan.Single(c => c.Texto == "Panes y Panes")));
    }

    [Fact]
    public void At_most_eight_and_names_keep_three_places_among_many_keywords()
    {
        var clase = new ClaseElemento("VARIOS", Picture.Empty("item1"));
        // All 12 keywords and all 12 names begin with "mar", so 24 candidates compete for 8
        // places: 8 - 3 = 5 go to keywords and 3 to names. The two-digit numbers make the order of
        // the texts the same as the order of the numbers.
        for (int i = 0; i < 12; i++) clase.agregarElemento(Negocio("VARIOS", $"Mar {i:00}", $"Cll {i}", $"mar{i:00}"));
        var dadas = new IndiceCompletado(new[] { clase }).Buscar("mar");
        Assert.Equal(new[] { "mar00", "mar01", "mar02", "mar03", "mar04", "Mar 00", "Mar 01", "Mar 02" }, dadas.Select(c => c.Texto));
    }

    // ------------------------------------------------------------ the list under the field, in the whole app

    private static (PanelBusqueda p, ControlCompletado c) Abierto(string escrito)
    {
        var p = new PanelBusqueda(450, 800);
        var c = p.Scene.FindByName("controlcompletado")!.GetComponent<ControlCompletado>()!;
        // The index is made in a task while the app starts. Typing before it is done could find no
        // completions, so the wait comes first, with a limit that turns a stuck task into a
        // failure.
        Assert.True(c.Preparado!.Wait(TimeSpan.FromSeconds(10)), "the completions are made at start-up");
        p.Escribir(escrito);
        p.Host.Frame();
        return (p, c);
    }

    /// <summary>
    /// Hidden rows are skipped, so rows that are not in use for the present word do not count as
    /// completions.
    /// </summary>
    private static List<string> Mostradas(PanelBusqueda p) =>
        p.Scene.FindByName("completado")!.Children.Where(o => o.Visible).Select(o => o.GetComponentInChildren<Label>()!.Text).ToList();

    [Fact]
    public void Typing_shows_the_list_Down_and_Enter_take_a_keyword_and_search_for_it()
    {
        var (p, c) = Abierto("panad");
        // a later word ("cafetería y panadería") after the keyword that begins so; then the names
        Assert.Equal(new[] { "panadería", "cafetería y panadería", "Panadería San Jorge", "Panadería Trigo de Oro", "Panadería El Horno de Leña" },
            Mostradas(p));
        p.Host.Key(Key.Down);
        p.Host.Key(Key.Down);
        // The two steps down go to entries 0 and 1, and the step up returns to 0, which is
        // "panadería". The focus stays in the field all the while, so the user could go on typing.
        p.Host.Key(Key.Up);
        Assert.Equal(0, c.elegida);
        Assert.Same(p.Campo, p.Scene.Focus.Current);
        p.Host.Key(Key.Enter);
        p.Host.RunFor(0.5);
        Assert.Equal("panadería", p.Campo.Text);
        Assert.Equal(3, p.Botones.estado);
        // The expected number is worked out from the app's own catalog, category by category, so
        // that this test survives a change in the businesses listed.
        Assert.Equal(p.Resultados.Count, p.Catalogo.Sum(k => k.elementos.Count(e => e.buscarPalabraEntrePalabrasClave("panadería"))));
        Assert.NotEmpty(p.Resultados);
        Assert.False(c.Abierto);
        p.SinErrores();
    }

    [Fact]
    public void Escape_closes_the_list_first_and_then_leaves_the_field_and_Enter_unchosen_searches_as_ever()
    {
        var (p, c) = Abierto("pan");
        Assert.True(c.Abierto);
        // The first Escape is used up by the open list: field, focus and word stay as they were.
        // The second has no list to close and so takes the focus out of the field.
        p.Host.Key(Key.Escape);
        Assert.False(c.Abierto);
        Assert.Same(p.Campo, p.Scene.Focus.Current);
        Assert.Equal("pan", p.Campo.Text);
        p.Host.Key(Key.Escape);
        Assert.Null(p.Scene.Focus.Current);
        Assert.Equal(0, p.Botones.estado);

        // The field still holds "pan", so this makes "panad". Typing has to open the list again
        // although Escape closed it before.
        p.Escribir("ad");
        Assert.True(c.Abierto, $"{p.Campo.Text}: {string.Join("|", c.entradas)}");
        // No arrow key was pressed, so no entry is chosen and Enter must not take the first one,
        // "panadería".
        p.Host.Key(Key.Enter);
        p.Host.RunFor(0.5);
        // the word as typed is searched for, and finds nothing
        Assert.Equal("panad", p.Campo.Text);
        Assert.Equal(3, p.Botones.estado);
        Assert.Empty(p.Resultados);
        Assert.False(c.Abierto);
    }

    [Fact]
    public void A_click_on_a_name_opens_that_business_and_back_walks_to_the_search()
    {
        var (p, c) = Abierto("dragon");
        var fila = p.Scene.FindByName("completado")!.Children.First(o => o.Visible);
        Assert.Equal("Restaurante Dragón Dorado", fila.GetComponentInChildren<Label>()!.Text);
        p.Host.Tap(fila);
        p.Host.RunFor(0.5);
        Assert.Equal(4, p.Botones.estado);
        Assert.Equal("Restaurante Dragón Dorado", p.App.Escena.Scene.FindByName("panelInfo")!.Find("nombre")!.GetComponent<Label>()!.Text);
        // The detail lies over a result list holding this one business, just as if it had been
        // searched for. That is why two steps back are needed to reach the panel.
        Assert.Equal(new[] { "Restaurante Dragón Dorado" }, p.Resultados.Select(e => e.nombre));
        p.Botones.retroceder();
        p.Botones.retroceder();
        p.Host.Frame();
        Assert.True(p.Panel.Visible);
        Assert.Equal(0, p.Botones.estado);
        p.SinErrores();
    }

    [Fact]
    public void A_focus_that_leaves_the_field_closes_the_list()
    {
        var (p, c) = Abierto("pan");
        // Tab moves the focus on from the field. The list belongs to the field, and left open it
        // would offer completions for a word no longer being typed.
        p.Host.Key(Key.Tab);
        p.Host.Frame();
        Assert.False(c.Abierto);
    }
}
