/*
 * Checks the texts that tell results apart: the second line of a row, the header over the results,
 * and how both are drawn at larger text sizes. The first class calls the text functions directly
 * with made-up elements, then repeats the main cases through the running app, where the list
 * itself decides whether category and address are needed. The second class opens a category at
 * several window sizes and text scales and measures the built rows. Expected texts are written out
 * in full, so a change of wording, separator or capitals has to be made here too.
 */
using Velmora.App.Browse;
using Velmora.App.Catalog;
using Velmora.App.Search;
using Velmora.Engine;
using Velmora.Engine.Ui;
using Velmora.Tests.Support;

namespace Velmora.Tests.Browse;

/// <summary>The line under a business's name in a row, and the search results' header.</summary>
public class RowSecondLineTests
{
    /// <summary>
    /// The words for a missing address are recognised whatever their case and with spaces around
    /// them, and a blank address counts as missing too. The separator appears only between two
    /// parts that are both present, so delivery without an address gives the bare word and neither
    /// gives an empty line.
    /// </summary>
    [Theory]
    [InlineData("Cll 9 # 7-48 Barrio El Jardín", false, "Cll 9 # 7-48 Barrio El Jardín")]
    [InlineData("Cra 7 # 7-01", true, "Cra 7 # 7-01 · Domicilios")]
    [InlineData("No aplica", true, "Domicilios")]
    [InlineData("No aplica ", false, "")]
    [InlineData("NO APLICA", false, "")]
    [InlineData("", true, "Domicilios")]
    [InlineData("   ", false, "")]
    public void The_second_line_is_the_address_unless_it_does_not_apply_and_marks_delivery(string direccion, bool domicilio, string linea)
    {
        var e = new Elemento(Picture.Empty("item1"), "CLASE", "Nombre", direccion, "3000000000", "", "", "", domicilio,
            new List<string>(), "", "", false, false, false, false);
        Assert.Equal(linea, ControlListaPrincipal.SegundaLinea(e));
    }

    /// <summary>
    /// The category comes first, rewritten from capitals to a single leading capital. The address
    /// is left out when its flag is false even though the element has one, as in the first case,
    /// and a blank category leaves no stray separator behind.
    /// </summary>
    [Theory]
    // category label     address          delivers  with category  with address  line
    [InlineData("COMIDAS RÁPIDAS", "Cra 6 # 7-30", true,  true,  false, "Comidas rápidas · Domicilios")]
    [InlineData("DROGUERÍAS",      "Cra 7 # 7-01", false, true,  true,  "Droguerías · Cra 7 # 7-01")]
    [InlineData("DROGUERÍAS",      "No aplica",    false, true,  true,  "Droguerías")]
    [InlineData(" ",               "Cra 7 # 7-01", true,  true,  false, "Domicilios")]
    public void In_a_list_of_several_categories_the_second_line_names_the_category(string clase, string direccion, bool domicilio,
        bool conClase, bool conDireccion, string linea)
    {
        var e = new Elemento(Picture.Empty("item1"), clase, "Nombre", direccion, "3000000000", "", "", "", domicilio,
            new List<string>(), "", "", false, false, false, false);
        Assert.Equal(linea, ControlListaPrincipal.SegundaLinea(e, conClase, conDireccion));
    }

    [Fact]
    public void Rows_of_one_name_and_category_in_a_list_of_several_categories_keep_their_addresses()
    {
        var app = new AppHeadless(450, 800, runUntil: 4);
        var todos = app.Escena.Almacen.listaClases.SelectMany(c => c.elementos).ToList();
        // Two businesses share a name and a category, and the third has a name of its own in this
        // list; that difference decides which rows show an address.
        var lista = todos.Where(e => e.nombre == "Droguería San Rafael").Append(todos.First(e => e.nombre == "Pizzería Don Vito")).ToList();
        // Cleared first because filling appends to whatever the list already holds.
        app.Escena.Lista.limpiarLista();
        app.Escena.Lista.actualizar(lista);
        app.Scene.FindByName("panellistainicio")!.SetActive(true);
        // The rows are built over the frames after the panel is shown, so their labels can't be
        // read straight after filling.
        app.Host.Frames(3);
        // The two drugstores need their addresses, since name and category are the same; the third
        // row is told apart by its name and shows only category and delivery.
        Assert.Equal(new[]
        {
            "Droguerías · Cra 7 # 7-01 Parque Principal · Domicilios",
            "Droguerías · Cll 9 # 7-48 Barrio El Jardín",
            "Restaurantes · Domicilios",
        }, app.Escena.Lista.Construidas().Select(r => r.Find("detalle")!.GetComponent<Label>()!.Text));
    }

    /// <summary>
    /// Only a count of 1 takes the singular; 0 is plural. The search word is trimmed before it is
    /// quoted, and an empty or null word drops the whole "para" part.
    /// </summary>
    [Theory]
    [InlineData(26, "restaurante", false, "26 negocios para «restaurante»")]
    [InlineData(1, "pizza", false, "1 negocio para «pizza»")]
    [InlineData(0, " heladeria ", false, "0 negocios para «heladeria»")]
    [InlineData(3, "pizza", true, "3 negocios con domicilio para «pizza»")]
    [InlineData(14, "", true, "14 negocios con domicilio")]
    [InlineData(0, null, false, "0 negocios")]
    public void The_results_header_says_how_many_were_found_and_for_what(int cuantos, string? palabra, bool domicilios, string texto)
        => Assert.Equal(texto, TextosBusqueda.Resumen(cuantos, palabra, domicilios));

    /// <summary>
    /// The optional last argument adds the number of categories searched, with its own singular at
    /// 1. It counts the categories looked in, not those with a result, so 0 businesses can still be
    /// reported for 1 category.
    /// </summary>
    [Theory]
    [InlineData(0, "helado", false, 1, "0 negocios para «helado» en 1 categoría")]
    [InlineData(6, "helados", false, 2, "6 negocios para «helados» en 2 categorías")]
    [InlineData(2, "", true, 3, "2 negocios con domicilio en 3 categorías")]
    public void A_search_of_the_ticked_categories_says_in_how_many_it_looked(int cuantos, string palabra, bool domicilios, int categorias, string texto)
        => Assert.Equal(texto, TextosBusqueda.Resumen(cuantos, palabra, domicilios, categorias));

    /// <summary>
    /// Goes through the real search screen. The word typed is in neither business's name, so the
    /// match has to come from other data of the element. Both results are of one category, and
    /// their second lines give the address without naming it.
    /// </summary>
    [Fact]
    public void Two_rows_of_the_same_name_are_told_apart_by_their_address_and_the_header_names_the_search()
    {
        var app = new AppHeadless(450, 800, runUntil: 4);
        app.Tap("botonDos");
        app.Tap("campoBusqueda");
        app.Host.Type("farmacia");
        app.Tap("buscarbtn");
        app.Host.Frames(30);
        // Rows cleared earlier can still be children while they wait to be destroyed, so they are
        // filtered out.
        var rows = app.Escena.Lista.contenedor!.Children.Where(c => !c.IsDestroyPending).ToList();
        Assert.Equal(new[] { ("Droguería San Rafael", "Cra 7 # 7-01 Parque Principal · Domicilios"), ("Droguería San Rafael", "Cll 9 # 7-48 Barrio El Jardín") },
            rows.Select(r => (r.Find("nombre")!.GetComponent<Label>()!.Text, r.Find("detalle")!.GetComponent<Label>()!.Text)));
        // the second line lies under the name, within the row
        foreach (var r in rows)
        {
            // Screen Y grows downwards: the name's bottom may pass the second line's top by at
            // most half a pixel, which allows for rounding.
            var (n, d) = (r.Find("nombre")!.ScreenRect, r.Find("detalle")!.ScreenRect);
            Assert.True(n.Bottom <= d.Y + 0.5f && d.Bottom <= r.ScreenRect.Bottom && n.Y >= r.ScreenRect.Y, $"{n} over {d} in {r.ScreenRect}");
        }
        Assert.Equal("2 negocios para «farmacia»", app.Scene.FindByName("tituloLista")!.GetComponent<Label>()!.Text);
    }
}

/// <summary>A list's rows at a larger text: their spacing and their two lines follow the person's text size.</summary>
public class RowTextSizeTests
{
    /// <summary>
    /// Spacing grows with the text scale: 60 becomes 120 at 2 and 150 at 2.5. Font sizes are whole
    /// pixels, so at 2.5 the 15 becomes 38 and the 13 becomes 32, as rounding 37.5 and 32.5 half to
    /// even gives. The last case has the same font sizes as the second but a spacing of 128, so the
    /// window counts as well.
    /// </summary>
    [Theory]
    // window, text scale, the rows' spacing, the name's and the second line's sizes (pixels)
    [InlineData(450, 800, 1f, 60f, 15, 13)]
    [InlineData(450, 800, 2f, 120f, 30, 26)]
    // "Restaurante" is wider than the name's line there
    [InlineData(450, 800, 2.5f, 150f, 38, 32)]
    [InlineData(1366, 768, 2f, 128f, 30, 26)]
    public void A_row_s_lines_are_drawn_at_their_size_within_its_height(int w, int h, float texto, float paso, int nombrePx, int detallePx)
    {
        var app = new AppHeadless(w, h, runUntil: 4, texto: texto);
        // the first category's tile, which a large text may put below the menu's view
        app.Scene.FindByName("categoria1")!.GetComponent<Button>()!.Press();
        app.Host.Frames(5);
        var filas = app.Escena.Lista.Construidas();
        // Without this check a list of too few rows would fail below with an index error, or leave
        // the loop with little to measure.
        Assert.True(filas.Count >= 3, $"{filas.Count} rows built");
        Assert.Equal(paso, app.Escena.Lista.Espacio());
        // the rows follow one another at that spacing
        Assert.Equal(paso, filas[1].ScreenRect.Y - filas[0].ScreenRect.Y, 0.5f);
        // the rows in view (those beyond it are laid out when they come into it)
        foreach (var fila in filas.Where(f => f.ScreenRect.Bottom <= app.Scene.FindByName("desplazableLista")!.ScreenRect.Bottom))
        {
            // FontSizeUsedForBestFit is the size really drawn, so a label that shrank to fit its
            // box would show here.
            var nombre = fila.Find("nombre")!.GetComponent<Label>()!;
            var detalle = fila.Find("detalle")!.GetComponent<Label>()!;
            // a name too long for its line ends in an ellipsis at its size, never drawn smaller
            Assert.Equal((nombrePx, detallePx), (nombre.FontSizeUsedForBestFit, detalle.FontSizeUsedForBestFit));
            // The name may wrap, so its line count is multiplied by the line height; the second
            // line is checked as a single line.
            Assert.True(nombre.Lines.Count * nombre.LinePixels <= nombre.Owner.ScreenRect.Height + 0.5f, $"the name's lines fit its box in {fila.Nombre()}");
            Assert.True(detalle.LinePixels <= detalle.Owner.ScreenRect.Height + 0.5f, $"the second line fits its box in {fila.Nombre()}");
        }
    }
}
