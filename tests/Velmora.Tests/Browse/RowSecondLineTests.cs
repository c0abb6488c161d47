/*
 * Checks the text under a business's name in a list row and the heading above search results. Two
 * tables of cases call ControlListaPrincipal.SegundaLinea and TextosBusqueda.Resumen directly,
 * with no scene. The last test drives the headless app through a real search and reads the same
 * two texts back from the labels, so it also covers the wiring and the layout.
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
        // Only the address and the delivery flag vary between cases. The delivery note stays empty
        // even when the flag is true, so the mark has to come from the flag.
        var e = new Elemento(Picture.Empty("item1"), "CLASE", "Nombre", direccion, "3000000000", "", "", "", domicilio,
            new List<string>(), "", "", false, false, false, false);
        Assert.Equal(linea, ControlListaPrincipal.SegundaLinea(e));
    }

    [Theory]
    [InlineData(26, "restaurante", false, "26 negocios para «restaurante»")]
    [InlineData(1, "pizza", false, "1 negocio para «pizza»")]
    [InlineData(0, " heladeria ", false, "0 negocios para «heladeria»")]
    [InlineData(3, "pizza", true, "3 negocios con domicilio para «pizza»")]
    [InlineData(14, "", true, "14 negocios con domicilio")]
    [InlineData(0, null, false, "0 negocios")]
    public void The_results_header_says_how_many_were_found_and_for_what(int cuantos, string? palabra, bool domicilios, string texto)
        => Assert.Equal(texto, TextosBusqueda.Resumen(cuantos, palabra, domicilios));

    [Fact]
    public void Two_rows_of_the_same_name_are_told_apart_by_their_address_and_the_header_names_the_search()
    {
        var app = new AppHeadless(450, 800, runUntil: 4);
        // The order matters: the field must be tapped before typing so that the text goes into it,
        // and the 30 frames let the list rebuild before its rows are read.
        app.Tap("botonDos");
        app.Tap("campoBusqueda");
        app.Host.Type("farmacia");
        app.Tap("buscarbtn");
        app.Host.Frames(30);
        // Rows waiting to be destroyed can still be children of the container, and counting them
        // would mix old rows with the results.
        var rows = app.Escena.Lista.contenedor!.Children.Where(c => !c.IsDestroyPending).ToList();
        Assert.Equal(new[] { ("Droguería San Rafael", "Cra 7 # 7-01 Parque Principal · Domicilios"), ("Droguería San Rafael", "Cll 9 # 7-48 Barrio El Jardín") },
            rows.Select(r => (r.Find("nombre")!.GetComponent<Label>()!.Text, r.Find("detalle")!.GetComponent<Label>()!.Text)));
        // the second line lies under the name, within the row
        foreach (var r in rows)
        {
            // Half a unit of overlap is tolerated between name and detail, but neither may leave
            // the row.
            var (n, d) = (r.Find("nombre")!.ScreenRect, r.Find("detalle")!.ScreenRect);
            Assert.True(n.Bottom <= d.Y + 0.5f && d.Bottom <= r.ScreenRect.Bottom && n.Y >= r.ScreenRect.Y, $"{n} over {d} in {r.ScreenRect}");
        }
        Assert.Equal("2 negocios para «farmacia»", app.Scene.FindByName("tituloLista")!.GetComponent<Label>()!.Text);
    }
}
