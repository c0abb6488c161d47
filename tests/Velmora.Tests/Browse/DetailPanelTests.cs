/*
 * Checks the business detail panel, run by ControlInformacionElemento: which buttons it shows,
 * which links it forms, how large its description text is and what a tap on a list row puts into
 * it. Most tests take an app that has run for four seconds, find the controller by its tag and
 * call its methods directly; the row tests go through real taps. The host's fake link opener
 * records the addresses, or refuses them when Handles is false, and then the clipboard and a
 * notice are checked. UnopenedLinkTests covers that refusal for every kind of link, and the banner
 * that leads to the suggestion form.
 */
using Velmora.App.Browse;
using Velmora.App.Catalog;
using Velmora.Engine;
using Velmora.Engine.Ui;
using Velmora.Tests.Support;

namespace Velmora.Tests.Browse;

public class DetailPanelTests
{
    /// <summary>
    /// A business with every optional link switched off, so a test names only what it is about.
    /// Facebook and Instagram have a flag each but share the single social argument.
    /// </summary>
    private static Elemento Negocio(string nombre = "Asadero La Brasa", bool redes = false, bool whatsapp = false, bool ubicacion = false,
        bool instagram = false, string telefono = "3101112233", string wa = "3101112233", string maps = "", string social = "") =>
        new(Picture.Empty("item1"), "RESTAURANTES", nombre, "Cll 5 # 4-23", telefono, wa, "Carnes a la brasa.", "Sí", true,
            new List<string> { "asadero" }, maps, social, redes, whatsapp, ubicacion, instagram);

    private static (AppHeadless app, ControlInformacionElemento c) Panel()
    {
        var app = new AppHeadless(720, 1280, runUntil: 4);
        // The controller is looked up only if the list has its row object; otherwise null comes
        // back and the calling test fails on first use.
        return (app, app.Escena.Lista.lineaObj == null ? null! : app.Scene.FindWithTag("codigoinformacion")!.GetComponent<ControlInformacionElemento>()!);
    }

    // flags → which of facebook, whatsapp, ubicacion, instagram buttons show
    [Theory]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, false, false)]
    [InlineData(false, false, true, false)]
    [InlineData(false, false, false, true)]
    [InlineData(true, true, true, true)]
    [InlineData(false, false, false, false)]
    public void The_four_optional_buttons_follow_their_flags_and_the_call_button_stays(bool redes, bool wa, bool maps, bool ig)
    {
        var (_, c) = Panel();
        // Each flag is tried alone, then all and none, so two buttons wired to the same flag would
        // be noticed.
        c.actualizarBotones(Negocio(redes: redes, whatsapp: wa, ubicacion: maps, instagram: ig));
        Assert.Equal((redes, wa, maps, ig), (c.facebookboton!.ActiveSelf, c.whatsappboton!.ActiveSelf, c.ubicacionboton!.ActiveSelf, c.instagranbuton!.ActiveSelf));
        Assert.True(c.telefonoboton!.ActiveSelf);
    }

    [Fact]
    public void A_clear_flag_leaves_the_earlier_link_in_its_slot_and_both_networks_share_one_slot()
    {
        var (_, c) = Panel();
        c.actualizarBotones(Negocio(redes: true, whatsapp: true, ubicacion: true, wa: "3200000000", maps: "https://maps.example/a", social: "https://www.facebook.com/a"));
        // All flags are clear in this call, so neither the empty number and map link nor the new
        // social address may overwrite what the first call stored.
        c.actualizarBotones(Negocio(wa: "", maps: "", social: "https://www.facebook.com/never"));
        Assert.Equal(("https://www.facebook.com/a", "3200000000", "https://maps.example/a"), (c.FacebookT, c.WhatsappT, c.UbicacionT));
        // The Instagram flag writes to the same FacebookT slot, which is why one button method can
        // open either network.
        c.actualizarBotones(Negocio(instagram: true, social: "https://www.instagram.com/b/"));
        Assert.Equal("https://www.instagram.com/b/", c.FacebookT);
    }

    [Fact]
    public void Each_button_opens_its_url_exactly_as_formed()
    {
        var (app, c) = Panel();
        c.actualizarBotones(Negocio(whatsapp: true, ubicacion: true, redes: true, wa: "310 1112233", maps: "https://www.google.com/maps/place/A", social: "https://www.facebook.com/a"));
        // llamar and the second WhatsApp message read the labels, not the business, so the texts
        // are set after actualizarBotones. The trailing space is there to show that nothing is
        // trimmed.
        c.telefono!.Text = "310 111 2233 ";
        c.nombre!.Text = "Panadería Ñapa Dulce";
        c.llamar();
        c.irWhatsapp();
        c.irWhatsapp2();
        c.irmaps();
        c.irfacebook();
        // Opened keeps the order of the calls above. The WhatsApp number comes from the business
        // with 57 put in front, and its inner space, like those in the name, stays unescaped.
        Assert.Equal(new[]
        {
            "tel: // 310 111 2233 ",
            "whatsapp://send?phone=57310 1112233&text=Hola!%20te%20he%20encontrado%20en%20Velmora%20App",
            "whatsapp://send?phone=57310 1112233&text=Hola!%20Panadería Ñapa Dulce%20ya%20se%20encuentra%20en%20Velmora%20App,%20si%20quieres%20cambiar%20algún%20dato%20puedes%20decirnos%20y%20lo%20haremos.%20Recuerda%20tener%20la%20app%20actualizada(en%20el%20botón%20superior%20izquierdo)%20para%20ver%20los%20últimos%20negocios%20agregados.%20Gracias%20por%20hacer%20parte%20de%20Velmora%20App.",
            "https://www.google.com/maps/place/A",
            "https://www.facebook.com/a",
        }, app.Host.Urls.Opened);
    }

    [Fact]
    public void Without_a_dialler_a_call_copies_the_number_and_says_so()
    {
        var (app, c) = Panel();
        // The opener now refuses every link, which sends llamar down its fallback: copy the number
        // and show a notice.
        app.Host.Urls.Handles = false;
        c.telefono!.Text = "3101112233";
        c.llamar();
        app.Host.Frame();
        Assert.Equal("3101112233", app.Host.Clipboard.Text);
        Assert.True(SceneQueriesShows(app, "Número copiado: 3101112233"));
        // The notice goes away by itself, within three seconds.
        app.Host.RunFor(3);
        Assert.False(SceneQueriesShows(app, "Número copiado: 3101112233"));
    }

    private static bool SceneQueriesShows(AppHeadless app, string text) => Velmora.Engine.Hosting.SceneQueries.ShowsText(app.Scene, text);

    /// <summary>
    /// Expected is the fitted size divided by the canvas scale, cut down to a whole number: 29 / 2
    /// = 14.5 gives 14, and 100 / 3 gives 33.
    /// </summary>
    [Theory]
    [InlineData(2f, 29, 14)]
    [InlineData(1f, 29, 29)]
    [InlineData(3f, 100, 33)]
    public void The_description_size_is_the_delivery_fit_over_the_canvas_scale(float scale, int fitted, int expected)
    {
        var h = new Velmora.Engine.Hosting.HeadlessHost(400, 400);
        // The scale is set by hand with FollowScreen off, so that it does not depend on the 400 ×
        // 400 screen.
        var canvas = h.Scene.Root.AddComponent(new Canvas(400, 400) { FollowScreen = false, ScaleFactor = scale });
        // fixed-width text: a box (fitted × 1.25) pixels tall fits the text at exactly `fitted` pixels
        var box = new System.Numerics.Vector2(300, fitted * 1.25f / scale);
        // The box is in canvas units. For 29 at scale 2 it is 29 × 1.25 / 2 = 18.125 high, which
        // is 36.25 pixels on screen. The wide size limits keep the height as the only thing that
        // decides the fit.
        var domicilios = h.Scene.Root.Add(new SceneObject("domicilios")).Place(default, default, default, box)
            .AddComponent(new Label { Text = "Sí", BestFit = true, MinSize = 1, MaxSize = 400, Wrap = false });
        var descripcion = h.Scene.Root.Add(new SceneObject("descripcion")).AddComponent(new Label());
        var c = h.Scene.Root.Add(new SceneObject("codigo")).AddComponent(new ControlInformacionElemento { domicilios = domicilios, descripcion = descripcion, canvas = canvas });
        h.Frame();
        // Confirms the setup first, so a wrong description size below cannot come from a wrong
        // fit.
        Assert.Equal(fitted, domicilios.FontSizeUsedForBestFit);
        c.cambiardescripcion("Texto");
        Assert.Equal(expected, descripcion.FontSize);
    }

    [Fact]
    public void Without_a_canvas_the_size_is_the_fit_itself_and_without_the_label_it_is_minus_one()
    {
        var (app, c) = Panel();
        // Without a canvas there is no scale to divide by. The label is removed second, because
        // the first check still needs its fit.
        c.canvas = null;
        Assert.Equal(c.domicilios!.FontSizeUsedForBestFit, c.GetCurrentDynamicFontSize());
        c.domicilios = null;
        Assert.Equal(-1, c.GetCurrentDynamicFontSize());
        _ = app;
    }

    [Fact]
    public void A_row_tap_fills_the_panel_and_sizes_the_description_from_the_previous_delivery_note()
    {
        var app = new AppHeadless(720, 1280, runUntil: 4);
        var c = app.Scene.FindWithTag("codigoinformacion")!.GetComponent<ControlInformacionElemento>()!;
        // Taken before the tap on purpose. The fit is worked out when the label is laid out, so
        // filling the panel still sees the size of the old delivery text, and the description is
        // sized from that.
        int sceneFit = c.domicilios!.FontSizeUsedForBestFit;
        app.Tap("categoria1");
        app.Host.Tap(app.Find("contenedor/0"));
        // Tile categoria1 shows listaClases[0], and row 0 is the first entry of its elementos.
        var e = app.Escena.Almacen.listaClases[0].elementos[0];
        Assert.Equal((e.clase, e.nombre, e.numerotelefono, e.direccion, e.descripcion, e.textodomicilio),
            (c.clase!.Text, c.nombre!.Text, c.telefono!.Text, c.direccion!.Text, c.descripcion!.Text, c.domicilios.Text));
        Assert.Same(e.imagen, c.imagen!.Picture);
        Assert.Equal(sceneFit, c.descripcion.FontSize);
        Assert.Empty(app.Scene.Errors);
    }

    [Fact]
    public void The_business_labelled_DEPORTES_shows_that_label()
    {
        var app = new AppHeadless(720, 1280, runUntil: 4);
        // The index found in the data doubles as the row number in the container, which holds only
        // while rows keep the order of elementos. categoria20 goes with index 19.
        var deportes = app.Escena.Almacen.listaClases[19].elementos.FindIndex(x => x.clase == "DEPORTES");
        Assert.True(deportes >= 0);
        app.ScrollToAndTap("categoria20");
        app.Host.Tap(app.Find($"contenedor/{deportes}"));
        Assert.Equal("DEPORTES", app.Scene.FindWithTag("codigoinformacion")!.GetComponent<ControlInformacionElemento>()!.clase!.Text);
    }
}

/// <summary>Buttons whose link nothing on this computer opens: the link or number is copied and a notice says so, above any dialog.</summary>
public class UnopenedLinkTests
{
    /// <summary>
    /// The first value is the name of the method to call, then come the text expected on the
    /// clipboard and the notice. For WhatsApp the bare number is copied, without the 57 or the
    /// message.
    /// </summary>
    [Theory]
    [InlineData("llamar", "3101112233", "Número copiado: 3101112233")]
    [InlineData("irWhatsapp", "3101112233", "No se encontró WhatsApp. Número copiado: 3101112233")]
    [InlineData("irmaps", "https://maps.example/a", "No se pudo abrir el enlace. Se copió: https://maps.example/a")]
    [InlineData("irfacebook", "https://www.instagram.com/b/", "No se pudo abrir el enlace. Se copió: https://www.instagram.com/b/")]
    public void A_business_link_nothing_opens_is_copied_with_a_notice(string boton, string copiado, string aviso)
    {
        var app = new AppHeadless(720, 1280, runUntil: 4);
        var c = app.Scene.FindWithTag("codigoinformacion")!.GetComponent<ControlInformacionElemento>()!;
        // The Facebook flag is off and the Instagram one on, so the shared slot holds the
        // Instagram address that irfacebook tries to open.
        c.actualizarBotones(new Velmora.App.Catalog.Elemento(Picture.Empty("item1"), "RESTAURANTES", "Asadero", "Cll 5", "3101112233", "3101112233",
            "Carnes.", "Sí", true, new List<string>(), "https://maps.example/a", "https://www.instagram.com/b/", false, true, true, true));
        c.telefono!.Text = "3101112233";
        app.Host.Urls.Handles = false;
        // GetMethod finds public methods only, so renaming one or making it private breaks this at
        // run time, not when compiling.
        typeof(ControlInformacionElemento).GetMethod(boton)!.Invoke(c, null);
        app.Host.Frame();
        Assert.Equal(copiado, app.Host.Clipboard.Text);
        Assert.True(Velmora.Engine.Hosting.SceneQueries.ShowsText(app.Scene, aviso), aviso);
    }

    [Fact]
    public void The_makers_links_nothing_opens_are_copied_and_the_notice_draws_above_the_more_options_veil()
    {
        var app = new AppHeadless(720, 1280, runUntil: 4);
        var b = app.Escena.Botones;
        // A known address is set so that the clipboard and the notice can be compared in full.
        b.paginaTienda = "https://tienda.example/velmora";
        app.Host.Urls.Handles = false;
        b.mostrarmas();
        app.Host.Frame();
        b.buscaractualizacion();
        var dibujo = new Velmora.Tests.Engine.CountingRenderer();
        // Installed after the dialog is open and the link refused, so the next frame records the
        // notice together with the veil it must cover.
        app.Host.Renderer = dibujo;
        app.Host.Frame();
        Assert.Equal("https://tienda.example/velmora", app.Host.Clipboard.Text);
        // the notice's two lines are the last text drawn, over the veil and the card
        Assert.Equal("No se pudo abrir el enlace. Se copió: https://tienda.example/velmora", string.Join(" ", dibujo.Texts.TakeLast(2).Select(t => t.text.Trim())));
        b.llamar();
        app.Host.Frame();
        // The later notice takes the place of the earlier one and is again the last text drawn.
        // Only its beginning is checked, as this test does not set the number.
        Assert.StartsWith("Número copiado: ", dibujo.Texts[^1].text);
    }

    [Fact]
    public void The_house_banner_opens_the_form_that_proposes_a_business()
    {
        var app = new AppHeadless(720, 1280, runUntil: 4);
        app.Tap("categoria1");
        // The list must be open before the tap, or finding it closed at the end would prove
        // nothing.
        Assert.True(app.Escena.PanelListaInicio.Visible);
        var banner = app.Find("bannerView");
        Assert.True(banner.Visible);
        app.Host.Tap(banner);
        Assert.True(app.Escena.Botones.panelAgregar!.Visible);
        Assert.False(app.Escena.PanelListaInicio.Visible, "the list it was over is closed, as the bottom bar's button does");
    }
}
