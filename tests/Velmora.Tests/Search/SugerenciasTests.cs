using Velmora.App.Catalog;
using Velmora.App.Search;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Tests.Support;

namespace Velmora.Tests.Search;

/// <summary>Close keywords for a word that found nothing: the pure choice, and the notice row that offers them.</summary>
public class SugerenciasTests
{
    // a small catalog's keywords, in catalog order
    private static readonly string[] Palabras =
    {
        "heladería", "heladerías", "Helado", "helados", "panadería", "pan", "panes", "pizza", "Pizza", "pizzería",
        "pizza loca", "lápiz", "carne asada", "  tortas ", "tortas", "sopa", "sopas", "ropa", "", "   ",
    };

    public static TheoryData<string, string> Casos => new()
    {
        // typed word       suggestions, best first
        { "heladeria",      "heladería|heladerías" },         // accents and case aside, then its plural
        { "HELADERÍA",      "heladerías" },                   // the word itself (any case) is not proposed
        { "Panaderias",     "panadería" },                    // singular of a plural without its accent
        { "helado",         "helados" },                      // its plural ("Helado" is the word itself)
        { "helad",          "Helado|helados|heladería" },     // prefixes, the shortest completion first
        { "pizz",           "pizza|pizzería|pizza loca" },    // prefix, at most three, "Pizza" was a repeat
        { "pizzza",         "pizza" },                        // one letter too many
        { "pizaz",          "pizza" },                        // two neighbours swapped
        { "pizzaa loca",    "pizza loca" },                   // one typo in a longer keyword
        { "lapices",        "lápiz" },                        // z → ces
        { "carnes asadas",  "carne asada" },                  // word by word
        { "ropas",          "ropa|sopas" },                   // plural before a typo
        { "sopaz",          "sopas|sopa" },                   // both one typo away: the closer length first
        { "pan",            "panes|panadería" },
        { "tortas ",        "tortas" },                       // spaces aside; the keyword as written closest in length
        { "tortas",         "  tortas " },                    // the spaced keyword is another search
        { " Pizza  Loca ",  "pizza loca" },
        { "pa",             "" },                             // too short for prefixes and typos
        { "zzz",            "" },
        { "   ",            "" },
        { "",               "" },
    };

    [Theory]
    [MemberData(nameof(Casos))]
    public void Close_keywords_come_in_order_of_preference(string palabra, string esperadas)
    {
        var s = new SugerenciasBusqueda(Palabras);
        var esperado = esperadas.Split('|', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(esperado, s.Sugerir(palabra));
    }

    [Fact]
    public void Blank_and_repeated_keywords_are_left_out_of_the_list()
    {
        var s = new SugerenciasBusqueda(Palabras);
        Assert.DoesNotContain("Pizza", s.Palabras);
        Assert.DoesNotContain(s.Palabras, string.IsNullOrWhiteSpace);
        Assert.Equal(Palabras.Length - 3, s.Cantidad);
    }

    [Fact]
    public void A_filter_skips_keywords_and_lets_the_next_ones_in()
    {
        var s = new SugerenciasBusqueda(Palabras);
        Assert.Equal(new[] { "pizzería", "pizza loca" }, s.Sugerir("pizz", k => k != "pizza"));
        Assert.Empty(s.Sugerir("pizz", _ => false));
    }

    [Fact]
    public void The_catalog_gives_the_keyword_that_a_missing_accent_or_another_number_hides()
    {
        var app = new AppHeadless(runUntil: 1.1);
        var s = SugerenciasBusqueda.DelCatalogo(app.Escena.Almacen.listaClases);
        Assert.Same(s, SugerenciasBusqueda.DelCatalogo(app.Escena.Almacen.listaClases));
        Assert.Equal("heladería", s.Sugerir("heladeria")[0]);
        Assert.Contains("panadería", s.Sugerir("Panaderias"));
        Assert.Equal("piqueteadero ", s.Sugerir("piqueteadero")[0]);
        foreach (var palabra in new[] { "heladeria", "Panaderias", "drogeria", "pizzas ", "zapato" })
        {
            var r = s.Sugerir(palabra);
            Assert.InRange(r.Count, 1, SugerenciasBusqueda.Maximo);
            Assert.Equal(r.Count, r.Select(SugerenciasBusqueda.Plegar).Distinct().Count());
            Assert.DoesNotContain(r, k => k.ToLowerInvariant() == palabra.ToLowerInvariant());
        }
    }

    [Fact]
    public void Every_Latin_letter_with_marks_folds_to_the_letter_that_Unicode_decomposition_leaves()
    {
        // the app runs without ICU; this process has it, and its decomposition is the reference
        static string Reference(string s) => string.Concat(s.Normalize(System.Text.NormalizationForm.FormD)
            .Where(c => System.Globalization.CharUnicodeInfo.GetUnicodeCategory(c) != System.Globalization.UnicodeCategory.NonSpacingMark))
            .ToLowerInvariant();
        var ranges = Enumerable.Range(0xC0, 0x250 - 0xC0).Concat(Enumerable.Range(0x1E00, 0x100));
        foreach (var cp in ranges)
        {
            var letter = ((char)cp).ToString();
            if (!char.IsLetter(letter[0])) continue;
            Assert.True(Reference(letter) == SugerenciasBusqueda.Plegar(letter), $"U+{cp:X4} {letter}: {SugerenciasBusqueda.Plegar(letter)}, not {Reference(letter)}");
        }
        // marks typed apart from their letters, and text as people type it
        Assert.Equal("cafe con leche", SugerenciasBusqueda.Plegar("  Cafe\u0301   con LECHE "));
        Assert.Equal("nandu pinguino", SugerenciasBusqueda.Plegar("Ñandú Pingüino"));
    }

    // ---------------------------------------------------------------- the notice row

    [Fact]
    public void A_word_that_finds_nothing_offers_close_keywords_that_search_when_tapped()
    {
        var p = new PanelBusqueda();
        p.Escribir("heladeria");
        p.Buscar();
        Assert.Empty(p.Resultados);
        Assert.True(SceneQueries.ShowsText(p.Scene, "No se encontraron negocios"));
        Assert.True(SceneQueries.ShowsText(p.Scene, AvisoSugerencias.Pregunta));
        Assert.Equal(new[] { "heladería", "heladerías" }, p.SugerenciasMostradas);

        int desde = p.Log.Count;
        p.App.Tap("heladería");
        p.Host.RunFor(0.5);
        Assert.Equal("heladería", p.Campo.Text);
        Assert.Equal(new[] { "heladería", "Lista de búsqueda: todas las categorías (24)" }, p.Log.Skip(desde));
        Assert.Equal(new[] { "Heladería Polo Norte", "Heladería Frutos del Valle", "Helados La Vaquita", "Fresas con Crema Delicias", "Heladería Copo de Nieve" },
            p.Resultados.Select(e => e.nombre));
        Assert.Equal(3, p.Botones.estado);

        // back to the panel, which shows the word that the suggestion put there
        p.Host.Key(Key.Escape);
        p.Host.Frame();
        Assert.True(p.Panel.Visible);
        Assert.True(SceneQueries.ShowsText(p.Scene, "heladería"));
        p.SinErrores();
    }

    [Fact]
    public void Only_keywords_that_find_something_with_the_current_filters_are_offered()
    {
        var p = new PanelBusqueda();
        p.TocarTipo("DROGUERÍAS");
        p.Escribir("heladeria");
        p.Buscar();
        // "heladería" is a keyword of ice-cream parlours only, which were not ticked
        Assert.Empty(p.SugerenciasMostradas);
        Assert.True(SceneQueries.ShowsText(p.Scene, AvisoSugerencias.SinSugerenciasConFiltros));

        p.Host.Key(Key.Escape);
        p.Borrar(9);
        p.Escribir("drogeria");
        p.Tocar(p.Domicilios);
        p.Buscar();
        // of the pharmacies' keywords close to the word, the one that the only pharmacy with delivery carries
        Assert.Equal(new[] { "droguería" }, p.SugerenciasMostradas);
        p.App.Tap("droguería");
        p.Host.RunFor(0.5);
        Assert.Equal("DROGUERÍAS", Assert.Single(p.Resultados).clase);
        p.SinErrores();
    }

    [Fact]
    public void Nothing_close_to_the_word_leaves_a_hint_and_no_buttons()
    {
        var p = new PanelBusqueda();
        p.Escribir("qwxyzk");
        p.Buscar();
        Assert.Empty(p.SugerenciasMostradas);
        Assert.True(SceneQueries.ShowsText(p.Scene, "No se encontraron negocios"));
        Assert.True(SceneQueries.ShowsText(p.Scene, AvisoSugerencias.SinSugerencias));
        p.SinErrores();
    }

    [Fact]
    public void A_category_list_never_shows_suggestions_whatever_the_search_field_holds()
    {
        var p = new PanelBusqueda();
        p.Escribir("heladeria");
        p.App.Tap("botonUno");
        var inicio = p.Scene.FindByName("controlnicio")!.GetComponent<Velmora.App.Browse.Controlnicio>()!;
        inicio.claseElegida = new ClaseElemento("SIN NEGOCIOS", Picture.Empty("item1"));
        inicio.metodogeneral();
        p.Host.RunFor(0.5);
        Assert.Equal(1, p.Botones.estado);
        Assert.Equal("lineaaviso", Assert.Single(p.Filas).Name);
        Assert.True(SceneQueries.ShowsText(p.Scene, "No se encontraron negocios"));
        Assert.Empty(p.SugerenciasMostradas);
        Assert.False(SceneQueries.ShowsText(p.Scene, AvisoSugerencias.Pregunta));
        p.SinErrores();
    }

    [Fact]
    public void The_notice_row_and_its_buttons_fit_the_list_on_a_small_window()
    {
        var p = new PanelBusqueda(360, 640);
        p.Escribir("pizz");
        p.Buscar();
        var botones = p.Aviso!.SelfAndDescendants().Where(o => o.Name.StartsWith("sugerencia") && o.Visible && o.GetComponent<Velmora.Engine.Ui.Button>() != null).ToList();
        Assert.Equal(3, botones.Count);
        var vista = p.Scene.FindByName("desplazableLista")!.ScreenRect;
        foreach (var b in botones)
        {
            Assert.True(vista.Contains(b.ScreenRect.Center), $"{b.Name} lies inside the list");
            Assert.True(b.ScreenRect.Height >= 44 * 0.8f - 0.5f, $"{b.Name} is a comfortable target");
        }
        // the button for a keyword can be reached by its caption
        Assert.NotNull(SceneQueries.FindTarget(p.Scene, p.SugerenciasMostradas[2]));
        p.SinErrores();
    }
}
