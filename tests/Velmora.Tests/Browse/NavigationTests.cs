/*
 * Drives the app without a window, through taps, typing and key presses, and checks which screen,
 * panel or link results. Navigation is judged mainly by the number in Botones.estado, which the
 * table of transitions pins down case by case, and by which panels are shown. Each test builds its
 * own AppHeadless, so no scene state passes from one to another. Within a test the order of steps
 * matters, because a tap needs its target on screen and the back key acts on whatever is open at
 * that moment.
 */
using System.Numerics;
using Velmora.App.Browse;
using Velmora.Engine;
using Velmora.Tests.Support;

namespace Velmora.Tests.Browse;

public class NavigationTests
{
    private static AppHeadless App() => new(720, 1280, runUntil: 4);

    /// <summary>
    /// The order is a contract with Maquina: the event at index e has its result in column e + 1. A
    /// new event needs a column in each row and a case in the test's switch, since a name without a
    /// case would pass through silently and act on nothing.
    /// </summary>
    private static readonly string[] Eventos = { "categoria", "fila", "barra", "info", "mas", "atras" };

    // the state machine: a state before, then the state after each event, in the order of Eventos (-1: the app quits;
    // 7 and -2 stand for states outside the machine, which only a category tap and the bar leave)
    private static readonly int[][] Maquina =
    {
        //        categoria fila barra info mas atras
        new[] {  0,   1,     0,   0,    0,   0,  -1 },
        new[] {  1,   1,     2,   0,    1,   1,   0 },
        new[] {  2,   1,     2,   0,    2,   2,   1 },
        new[] {  3,   1,     4,   0,    3,   3,   0 },
        new[] {  4,   1,     4,   0,    4,   4,   3 },
        new[] {  5,   1,     5,   0,    5,   5,   0 },
        new[] {  7,   1,     7,   0,    7,   7,   7 },
        new[] { -2,   1,    -2,   0,   -2,  -2,  -2 },
    };

    // event, state before, state after
    public static TheoryData<string, int, int> Transitions()
    {
        // Column 0 of a row is the state before, hence the e + 1. In the row that starts with 3, e
        // = 1 ("fila") reads column 2 and yields ("fila", 3, 4). Eight rows by six events give 48
        // cases.
        var d = new TheoryData<string, int, int>();
        foreach (var fila in Maquina)
            for (int e = 0; e < Eventos.Length; e++) d.Add(Eventos[e], fila[0], fila[e + 1]);
        return d;
    }

    [Theory]
    [MemberData(nameof(Transitions))]
    public void Every_event_moves_the_navigation_state_as_the_state_machine_says(string evento, int antes, int despues)
    {
        var app = App();
        var b = app.Escena.Botones;
        // a filled result list and a shown detail, so that every step of the event has something to act on
        app.Tap("categoria1");
        app.Host.Tap(app.Find("contenedor/0"));
        // The state is written directly, after the taps have left it at 2, so states no event here
        // leads to can be tried too. The panels don't follow: the detail stays open whatever antes
        // says, and the cases below rearrange them where their tap needs it.
        b.estado = antes;
        switch (evento)
        {
            case "categoria":
                // Opening the category hid the menu and the detail is on top, so both are undone
                // by hand to make the category button reachable. The detail is hidden by scale,
                // the other panels by their active flag.
                b.panelInfo!.LocalScale = Vector3.Zero; b.panellistainicio!.SetActive(false); b.panelbotones!.SetActive(true);
                app.Host.Frame();
                app.Tap("categoria2");
                break;
            // An open detail leaves the list inactive in this window, so the list is brought back
            // before one of its rows is tapped.
            case "fila": b.panelInfo!.LocalScale = Vector3.Zero; b.panellistainicio!.SetActive(true); app.Host.Frame(); app.Host.Tap(app.Find("contenedor/0")); break;
            case "barra": app.Tap("botonCuatro"); break;
            case "info": app.Tap("botonInfo"); break;
            case "mas": app.Tap("botonMas"); break;
            case "atras":
                app.Host.Key(Key.Escape);
                // in state 0 the first press only warns; the second, within two seconds, quits
                if (antes == 0) { Assert.False(app.Scene.QuitRequested); app.Host.Key(Key.Escape); }
                break;
        }
        // A result of -1 marks quitting and isn't a value of estado, so the state is compared only
        // in the other cases.
        if (despues == -1) Assert.True(app.Scene.QuitRequested);
        else
        {
            Assert.False(app.Scene.QuitRequested);
            Assert.Equal(despues, b.estado);
        }
        // Catches an event that reached the right state but left an error recorded in the scene.
        Assert.Empty(app.Scene.Errors);
    }

    [Fact]
    public void From_a_business_of_a_category_three_back_presses_walk_to_the_list_the_menu_and_out()
    {
        var app = App();
        var b = app.Escena.Botones;
        app.ScrollToAndTap("categoria21");
        Assert.Equal(22, b.controllista!.Entradas);
        app.Host.Tap(app.Find("contenedor/3"));
        Assert.Equal((2, true, false), (b.estado, b.panelInfo!.Visible, b.panellistainicio!.ActiveSelf));

        app.Host.Key(Key.Escape);
        Assert.Equal((1, false, true), (b.estado, b.panelInfo.Visible, b.panellistainicio.Visible));
        // Going back from the detail must show the list as it was, with its 22 entries still
        // there.
        Assert.Equal(22, b.controllista.Entradas);

        app.Host.Key(Key.Escape);
        Assert.Equal((0, true, false), (b.estado, b.panelbotones!.Visible, b.panellistainicio.ActiveSelf));
        // Leaving the list, unlike leaving the detail, empties it: entries, row objects and the
        // container's size offset all return to zero.
        Assert.Equal((0, 0), (b.controllista.Entradas, b.controllista.contenedor!.ChildCount));
        Assert.Equal(Vector2.Zero, b.controllista.contenedor.SizeOffset);

        // the third press warns, a fourth within two seconds quits
        app.Host.Key(Key.Escape);
        Assert.False(app.Scene.QuitRequested);
        app.Host.Key(Key.Escape);
        Assert.True(app.Scene.QuitRequested);
    }

    [Theory]
    [InlineData("botonUno", "panelInicio", "btn_casa1")]
    [InlineData("botonDos", "panelBusqueda", "btn_carrito1")]
    [InlineData("botonCuatro", "panelAgregar", "btn_diversion1")]
    [InlineData("botonCinco", "panelTurismo", "btn_mapa1")]
    public void A_bottom_bar_button_resets_every_screen_then_shows_its_own(string boton, string pantalla, string imagen)
    {
        var app = App();
        var b = app.Escena.Botones;
        // Opens a list and a detail first, so the bar button has something to reset.
        app.Tap("categoria1");
        app.Host.Tap(app.Find("contenedor/0"));
        app.Tap(boton);
        app.Host.Frame();
        Assert.Equal(0, b.estado);
        Assert.False(b.panelInfo!.Visible);
        Assert.False(b.panelturismo2!.Visible);
        Assert.Equal(0, b.controllista!.contenedor!.ChildCount);
        string[] pantallas = { "panelInicio", "panelBusqueda", "panelAgregar", "panelTurismo" };
        foreach (var p in pantallas) Assert.Equal(p == pantalla, app.Scene.FindByName(p)!.ActiveSelf);
        // no cleared list left over the screen, and home shows its menu again
        Assert.False(b.panellistainicio!.ActiveSelf);
        Assert.True(b.panelbotones!.ActiveSelf);
        var pictures = new[] { b.botonUno, b.botonDos, b.botonCuatro, b.botonCinco }.Select(x => x!.Image!.Picture!.Name).ToArray();
        var resting = new[] { "btn_casa", "btn_carrito0", "btn_diversion0", "btn_mapa0" };
        // The three arrays share one order, so an index means the same button in each. For
        // "botonCuatro" mine is 2, and the expected pictures are btn_casa, btn_carrito0,
        // btn_diversion1 and btn_mapa0.
        int mine = Array.IndexOf(new[] { "botonUno", "botonDos", "botonCuatro", "botonCinco" }, boton);
        for (int i = 0; i < 4; i++) Assert.Equal(i == mine ? imagen : resting[i], pictures[i]);
    }

    [Fact]
    public void The_more_panel_opens_by_scale_and_sizes_its_text_from_the_title_fit()
    {
        var app = App();
        var b = app.Escena.Botones;
        Assert.False(b.panelmas!.Visible);
        app.Tap("botonMas");
        Assert.Equal(new Vector3(1, 1, 0), b.panelmas.LocalScale);
        // The size is whatever best fit settled on for the title, so it is compared with the live
        // value and not with a fixed number.
        Assert.Equal(b.textmas!.FontSizeUsedForBestFit, b.textocomen!.FontSize);
        app.Tap("cerrarmas");
        Assert.Equal(Vector3.Zero, b.panelmas.LocalScale);
        app.Tap("botonInfo");
        // panelinfo and panelInfo differ only in case but are two panels: this one opens from
        // botonInfo by its active flag, the other is a business's detail and is hidden by scale.
        Assert.True(b.panelinfo!.ActiveSelf);
        app.Tap("cerrarinfo");
        Assert.False(b.panelinfo.ActiveSelf);
    }

    [Fact]
    public void The_makers_channels_open_their_urls_exactly()
    {
        var app = new AppHeadless(720, 1280, new Velmora.App.AjustesApp
        {
            NumeroContacto = "3001234567", PaginaCreadores = "https://www.facebook.com/velmoraapp",
            PaginaDescargaDada = "https://velmora.example/descargas",
        }, runUntil: 4);
        app.Tap("botonMas");
        foreach (var t in new[] { "botonLlamar", "botonWhatsapp", "botonFacebook", "botonActualizar" }) app.Tap(t);
        // Links are compared whole and in the order tapped. The WhatsApp one puts 57 before the
        // contact number, while the phone one uses the number as set.
        Assert.Equal(new[]
        {
            "tel: // 3001234567", "whatsapp://send?phone=573001234567", "https://www.facebook.com/velmoraapp",
            "https://velmora.example/descargas",
        }, app.Host.Urls.Opened);
    }

    [Theory]
    [InlineData(null, null, "https://velmora.app")]
    [InlineData("https://guia.velmora.example", null, "https://guia.velmora.example")]
    [InlineData("https://guia.velmora.example", "https://guia.velmora.example/descargar", "https://guia.velmora.example/descargar")]
    public void Buscar_actualizacion_opens_the_download_page_which_is_the_homepage_unless_set(string? inicio, string? descarga, string abre)
    {
        // The lookup gives null both for a missing key and for a null value, so null here stands
        // for an unset variable. The download page wins over the homepage, which wins over the
        // built-in address.
        var env = new Dictionary<string, string?> { ["VELMORA_HOMEPAGE"] = inicio, ["VELMORA_DOWNLOAD_PAGE"] = descarga };
        var app = new AppHeadless(720, 1280, Velmora.App.AjustesApp.DesdeEntorno(k => env.GetValueOrDefault(k)), runUntil: 4);
        app.Tap("botonMas");
        app.Tap("botonActualizar");
        Assert.Equal(new[] { abre }, app.Host.Urls.Opened);
    }

    [Fact]
    public void Settings_come_from_the_environment_with_built_in_defaults()
    {
        var env = new Dictionary<string, string?> { ["VELMORA_CONTACT_NUMBER"] = "3019876543", ["VELMORA_HOMEPAGE"] = "" };
        var a = Velmora.App.AjustesApp.DesdeEntorno(k => env.GetValueOrDefault(k));
        Assert.Equal("3019876543", a.NumeroContacto);
        // The expected page is read from a fresh AjustesApp, so the test follows a change of the
        // default.
        Assert.Equal(new Velmora.App.AjustesApp().PaginaInicio, a.PaginaInicio);
    }
}

public class OverlayTests
{
    [Fact]
    public void Tab_stays_within_an_open_modal_panel()
    {
        var app = new AppHeadless(450, 800, runUntil: 4);
        app.Tap("botonMas");
        var names = new HashSet<string>();
        // The set drops repeats, so going round the panel several times does no harm, but a
        // control not reached within twenty presses would fail the checks below. With no focus at
        // all, the cast line throws.
        for (int i = 0; i < 20; i++)
        {
            app.Host.Key(Key.Tab);
            names.Add(((Velmora.Engine.Component)app.Scene.Focus.Current!).Owner.Name);
        }
        Assert.Contains("botonLlamar", names);
        Assert.Contains("cerrarmas", names);
        Assert.DoesNotContain("categoria1", names);
        Assert.DoesNotContain("botonUno", names);
    }

    [Fact]
    public void The_back_key_closes_the_comment_form_first_and_keeps_what_was_typed()
    {
        var app = new AppHeadless(450, 800, runUntil: 4);
        app.Tap("botonMas");
        app.Tap("botoncomentario");
        // No field is tapped first: opening the form must already have put the focus in
        // comentariofield, where the text is looked for later.
        app.Host.Type("La panadería cambió de número");
        // the first press releases the field, the second closes the form
        app.Host.Key(Key.Escape);
        Assert.True(app.Scene.FindByName("formularioComentario")!.ActiveSelf);
        app.Host.Key(Key.Escape);
        Assert.False(app.Scene.QuitRequested);
        Assert.False(app.Scene.FindByName("formularioComentario")!.ActiveSelf);
        app.Tap("botonMas");
        app.Tap("botoncomentario");
        Assert.Equal("La panadería cambió de número", app.Scene.FindByName("comentariofield")!.GetComponent<Velmora.Engine.Ui.InputField>()!.Text);
        app.Tap("cerrarformulariocomentario");
        // Two presses are enough to quit, the warning and then the exit, so nothing closed before
        // may still take a press.
        app.Host.Key(Key.Escape);
        app.Host.Key(Key.Escape);
        Assert.True(app.Scene.QuitRequested);
    }
}
