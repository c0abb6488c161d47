/*
 * Drives the headless app through PanelBusqueda and reads back what the scene shows: the list's
 * header, the button in the notice row, the second line of the rows and the clipboard. The search
 * tests build a fresh panel, set the filters and the word, and only then press search, because the
 * header and the notice describe the search that was run. The last test needs no app: it passes a
 * hand-made Elemento to DatosNegocio.Texto.
 */
using Velmora.App.Browse;
using Velmora.App.Catalog;
using Velmora.Engine;
using Velmora.Engine.Platform;
using Velmora.Engine.Ui;
using Velmora.Tests.Support;

namespace Velmora.Tests.Search;

/// <summary>
/// A search that explains itself: nothing found in the ticked categories offers every category, rows of several
/// categories name theirs, and a business's details copy in one press.
/// </summary>
public class EnTodasTests
{
    /// <summary>
    /// Looks the label up again on each call, so the same helper serves before and after a tap that
    /// changes the list.
    /// </summary>
    private static string Titulo(PanelBusqueda p) => p.Scene.FindByName("tituloLista")!.GetComponent<Label>()!.Text;

    [Fact]
    public void Nothing_in_the_ticked_category_offers_the_others_and_the_button_lists_them_all()
    {
        var p = new PanelBusqueda(450, 800);
        p.TocarTipo("COMIDAS RÁPIDAS");
        p.Escribir("helado");
        p.Buscar();
        Assert.Equal("0 negocios para «helado» en 1 categoría", Titulo(p));
        var boton = p.Aviso!.Find("buscarentodas")!;
        Assert.True(boton.Visible);
        Assert.Equal("Buscar en todas las categorías (5)", boton.GetComponentInChildren<Label>()!.Text);
        // Host.Tap does not scroll as p.Tocar does, so the button must already lie in view; the
        // half second lets the list settle, as Buscar does.
        p.Host.Tap(boton);
        p.Host.RunFor(0.5);
        Assert.Equal("5 negocios para «helado»", Titulo(p));
        Assert.Equal(5, p.Resultados.Count);
        Assert.True(p.Todas.IsOn);
        Assert.Empty(p.TiposEncendidos);
        p.SinErrores();
    }

    /// <summary>
    /// The button depends on matches outside the ticked categories: with nothing ticked there is no
    /// outside, "zzz" matches nowhere, and a search that found 5 needs no way out. Only the hotels
    /// row, narrowed by delivery with no word, has matches elsewhere.
    /// </summary>
    [Theory]
    // ticked                 word        delivery  header                                                     button
    [InlineData("",                   "heladito", false,  "0 negocios para «heladito»",                          false)]
    [InlineData("HELADERÍAS",         "zzz",      false,  "0 negocios para «zzz» en 1 categoría",                false)]
    [InlineData("HOTELES Y TURISMO",  "",         true,   "0 negocios con domicilio en 1 categoría",             true)]
    [InlineData("HELADERÍAS",         "helado",   false,  "5 negocios para «helado» en 1 categoría",             false)]
    public void The_way_out_shows_only_when_other_categories_hold_matches(string tick, string palabra, bool domicilio, string titulo, bool boton)
    {
        var p = new PanelBusqueda(450, 800);
        // An empty name must be skipped, since TocarTipo looks for a toggle of that name and
        // throws when there is none.
        if (tick.Length > 0) p.TocarTipo(tick);
        if (domicilio) p.Tocar(p.Domicilios);
        if (palabra.Length > 0) p.Escribir(palabra);
        p.Buscar();
        Assert.Equal(titulo, Titulo(p));
        // A missing notice row, a missing button and a hidden one all count as not shown.
        Assert.Equal(boton, p.Aviso?.Find("buscarentodas")?.Visible ?? false);
    }

    [Fact]
    public void Two_rows_of_one_name_from_two_categories_differ_in_their_second_line()
    {
        var p = new PanelBusqueda(450, 800);
        p.Escribir("pizza");
        p.Buscar();
        // Rows are built only for those in view, so both must fit the 450 by 800 window; their
        // order is checked too.
        var filas = p.App.Escena.Lista.Construidas().Where(f => f.Nombre() == "Pizzería Don Vito")
            .Select(f => f.Find("detalle")!.GetComponent<Label>()!.Text).ToList();
        Assert.Equal(new[]
        {
            "Restaurantes · Domicilios",
            "Comidas rápidas · Domicilios",
        }, filas);
    }

    [Fact]
    public void A_category_list_keeps_its_rows_without_the_category()
    {
        var p = new PanelBusqueda(450, 800);
        p.App.Tap("botonUno");
        p.App.Tap("categoria1");
        p.Host.Frames(3);
        var primera = p.App.Escena.Lista.Construidas()[0].Find("detalle")!.GetComponent<Label>()!.Text;
        Assert.DoesNotContain("Restaurantes", primera);
    }

    [Fact]
    public void Copiar_datos_puts_the_business_one_detail_a_line_on_the_clipboard_with_a_notice()
    {
        var p = new PanelBusqueda(450, 800);
        p.Escribir("pizza");
        p.Buscar();
        // Two rows carry this name; First takes the upper one, which is why the copied text below
        // says "Restaurantes".
        p.Host.Tap(p.App.Escena.Lista.Construidas().First(f => f.Nombre() == "Pizzería Don Vito"));
        p.Host.Frames(3);
        p.App.ScrollToAndTap("copiarboton");
        var copiado = ((MemoryClipboard)p.Scene.Platform.Clipboard).Text;
        Assert.Equal(string.Join("\n",
            "Pizzería Don Vito",
            "Restaurantes",
            "Teléfono: 3006135472",
            "WhatsApp: 3006135472",
            "Dirección: Cra 6 # 7-30 Parque Principal",
            "Domicilios: Sí",
            "Ubicación: https://www.google.com/maps/place/Pizzeria+Don+Vito/@5.0707,-75.5169,17z",
            "Facebook: https://www.facebook.com/pizzeriadonvito"), copiado);
        Assert.Equal("Datos copiados: Pizzería Don Vito", p.Scene.FindByName("avisoTexto")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Details_leave_out_what_a_business_does_not_have()
    {
        // The name is padded to show that it gets trimmed, and the empty strings yield no line,
        // while "No aplica" is kept as written. Both links are filled in yet stay out of the text:
        // with the closing flags false, having an address is not enough.
        var e = new Elemento(Picture.Empty("item1"), "DROGUERÍAS", " Droguería X ", "No aplica", "311 456", "", "", "No", false,
            new List<string>(), "https://maps.example/x", "https://www.facebook.com/x", false, false, false, false);
        Assert.Equal("Droguería X\nDroguerías\nTeléfono: 311 456\nDirección: No aplica\nDomicilios: No", DatosNegocio.Texto(e));
    }
}
