using System.Numerics;
using Velmora.App.Browse;
using Velmora.Engine;
using Velmora.Engine.Ui;
using Velmora.Tests.Mail;

namespace Velmora.Tests.Browse;

/// <summary>
/// The desktop's rules on top of the back key's navigation, in the whole app: Escape, the double-click guard,
/// Tab through the suggestion form, Enter on the search screen, the search word after the results, Ctrl+F and
/// Ctrl+Q, and reading an article from the keyboard.
/// </summary>
public class DesktopKeysTests
{
    private static AppCorreo App(ClienteQueAnota? cliente = null) => new(AppCorreo.Completo(2525), cliente ?? new ClienteQueAnota(), 450, 800);

    private static void Preparar(AppCorreo app, string situacion)
    {
        switch (situacion)
        {
            case "inicio": break;
            case "busqueda escribiendo":
                // the completions are made on a worker thread: the typed word shows them
                var completado = app.Scene.FindByName("controlcompletado")!.GetComponent<Velmora.App.Search.ControlCompletado>()!;
                Assert.True(completado.Preparado!.Wait(TimeSpan.FromSeconds(30)), "the completions were not made");
                app.Host.Tap(app.Objeto("botonDos"));
                app.Escribir("campoBusqueda", "pizza");
                Assert.True(completado.Abierto);
                break;
            case "resultados": Preparar(app, "busqueda escribiendo"); app.Tocar("buscarbtn"); break;
            case "detalle": app.Tocar("categoria1"); app.Host.Tap(app.Objeto("contenedor").Children[0]); break;
            case "agregar con texto": app.AbrirAgregar(); app.Escribir("nombretF", "La Espiga"); break;
            case "agregar enviado":
                app.AbrirAgregar();
                app.Llenar("La Espiga", "Panadería", null, "3125550148", "Pan de yuca", null);
                app.Tocar("agregarbtn");
                break;
            case "lista con informacion": app.Tocar("categoria1"); app.Tocar("botonInfo"); break;
            case "mas opciones": app.Tocar("botonMas"); break;
            case "comentario con texto": app.AbrirComentario(); app.Host.Type("Falta la farmacia nueva"); break;
            default: throw new ArgumentException(situacion);
        }
        app.Host.Frame();
    }

    private static string Estado(AppCorreo app)
    {
        var b = app.Escena.Botones;
        var foco = (app.Scene.Focus.Current as Component)?.Owner.Name ?? "-";
        var dialogo = (app.Scene.Input.OpenDialog() as Component)?.Owner.Name ?? "-";
        var aviso = app.Objeto("aviso").ActiveSelf ? app.Etiqueta("avisoTexto").Text : "-";
        return $"{(app.Scene.QuitRequested ? "sale" : "sigue")} {b.estado} foco:{foco} dialogo:{dialogo} aviso:{aviso}";
    }

    // a situation, then Escape pressed n times (a quarter of a second apart) -> what the app is then
    [Theory]
    [InlineData("inicio", 1, "sigue 0 foco:- dialogo:- aviso:Pulsa Escape otra vez para salir")]
    [InlineData("inicio", 2, "sale 0 foco:- dialogo:- aviso:Pulsa Escape otra vez para salir")]
    // typing the search word: the first press closes its completions, the second only leaves the field, the word stays
    [InlineData("busqueda escribiendo", 1, "sigue 0 foco:campoBusqueda dialogo:- aviso:-")]
    [InlineData("busqueda escribiendo", 2, "sigue 0 foco:- dialogo:- aviso:-")]
    [InlineData("busqueda escribiendo", 3, "sigue 0 foco:- dialogo:- aviso:Pulsa Escape otra vez para salir")]
    // two presses from the results: back to the word (focused), then out of the field
    [InlineData("resultados", 1, "sigue 0 foco:campoBusqueda dialogo:- aviso:-")]
    // back from the results the app focuses the word field: the person did not, so the next Escape is the back key's
    [InlineData("resultados", 2, "sigue 0 foco:campoBusqueda dialogo:- aviso:Pulsa Escape otra vez para salir")]
    [InlineData("resultados", 3, "sale 0 foco:campoBusqueda dialogo:- aviso:Pulsa Escape otra vez para salir")]
    [InlineData("detalle", 3, "sigue 0 foco:- dialogo:- aviso:Pulsa Escape otra vez para salir")]
    [InlineData("agregar con texto", 2, "sigue 0 foco:- dialogo:- aviso:Tienes un mensaje sin enviar… Pulsa Escape otra vez para salir")]
    [InlineData("agregar con texto", 3, "sale 0 foco:- dialogo:- aviso:Tienes un mensaje sin enviar… Pulsa Escape otra vez para salir")]
    // a dialog closes first, and the screen under it stays as it was
    // (the button that opened it keeps the focus)
    [InlineData("lista con informacion", 1, "sigue 1 foco:botonInfo dialogo:- aviso:-")]
    [InlineData("mas opciones", 1, "sigue 0 foco:botonMas dialogo:- aviso:-")]
    [InlineData("comentario con texto", 1, "sigue 0 foco:- dialogo:formularioComentario aviso:-")]
    [InlineData("comentario con texto", 2, "sigue 0 foco:- dialogo:- aviso:-")]
    [InlineData("comentario con texto", 3, "sigue 0 foco:- dialogo:- aviso:Tienes un mensaje sin enviar… Pulsa Escape otra vez para salir")]
    // within the 0.2 s between "Enviar propuesta" and the submission the status panel is locked: Escape does nothing
    [InlineData("agregar enviado", 2, "sigue 0 foco:cerrar2 dialogo:panel aviso:-")]
    public void Escape_in_each_situation(string situacion, int veces, string esperado)
    {
        var app = App();
        Preparar(app, situacion);
        for (int i = 0; i < veces; i++)
        {
            if (i > 0 && situacion != "agregar enviado") app.Host.RunFor(0.25);
            app.Host.Key(Key.Escape);
        }
        Assert.Equal(esperado, Estado(app));
        Assert.Empty(app.Scene.Errors);
    }

    [Fact]
    public void A_second_Escape_after_two_seconds_warns_again_and_the_window_close_and_Ctrl_Q_quit_at_once()
    {
        var app = App();
        app.Host.Key(Key.Escape);
        app.Host.RunFor(2.2);
        app.Host.Key(Key.Escape);
        Assert.False(app.Scene.QuitRequested);
        app.Host.RunFor(1);
        app.Host.Key(Key.Escape);
        Assert.True(app.Scene.QuitRequested);

        var otra = App();
        Preparar(otra, "agregar con texto");
        otra.Host.Key(Key.Q, KeyMods.Control);
        Assert.True(otra.Scene.QuitRequested);
    }

    // what comes between the two Escapes at home: anything the person does cancels the warning
    [Theory]
    [InlineData("click", false)]
    [InlineData("tab", false)]
    [InlineData("wheel", false)]
    [InlineData("move", true)]
    [InlineData("nothing", true)]
    public void The_quit_warning_is_cancelled_by_anything_done_before_the_second_Escape(string between, bool quits)
    {
        var app = App();
        app.Host.Key(Key.Escape);
        var r = app.Objeto("botonUno").ScreenRect;
        var inicio = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        switch (between)
        {
            case "click": app.Host.Tap(app.Objeto("botonUno")); break;
            case "tab": app.Host.Key(Key.Tab); break;
            case "wheel": app.Scene.Input.Enqueue(new Wheel(inicio, 1)); break;
            case "move": app.Scene.Input.Enqueue(new PointerMove(inicio)); break;
        }
        app.Host.RunFor(0.25);
        app.Host.Key(Key.Escape);
        Assert.Equal(quits, app.Scene.QuitRequested);
        // and the warning that the second press gave holds for a third
        if (quits) return;
        app.Host.RunFor(0.25);
        app.Host.Key(Key.Escape);
        Assert.True(app.Scene.QuitRequested);
    }

    [Fact]
    public void Ctrl_Q_quits_at_once_while_a_silent_server_holds_the_comment_and_Escape_is_still_swallowed()
    {
        using var mudo = new ServidorRaro(ServidorRaro.Tipo.Mudo);
        var app = new AppCorreo(AppCorreo.Completo(mudo.Puerto), AppCorreo.MailKit(30), 450, 800);
        app.AbrirComentario();
        app.Escribir("comentariofield", "Hola");
        app.Tocar("enviarcomentarioboton");
        app.Host.RunFor(0.5);
        Assert.True(app.Correo.Enviando);
        foreach (var k in new[] { Key.Escape, Key.Escape, Key.Tab })
            app.Host.Key(k);
        Assert.False(app.Scene.QuitRequested);
        Assert.True(app.Visible("panelcomentario"));
        app.Host.Key(Key.Q, KeyMods.Control);
        Assert.True(app.Scene.QuitRequested);
    }

    [Fact]
    public void Escape_while_the_suggestion_waits_to_be_sent_neither_quits_nor_loses_the_send()
    {
        var cliente = new ClienteQueAnota();
        var app = App(cliente);
        Preparar(app, "agregar enviado");
        for (int i = 0; i < 4; i++) app.Host.Key(Key.Escape);
        Assert.False(app.Scene.QuitRequested);
        app.Esperar();
        Assert.Single(cliente.Llamadas);
        Assert.Equal(App_Mail_Asunto, cliente.Llamadas[0].Asunto);
        // the result is shown: now Escape closes the status panel
        app.Host.Key(Key.Escape);
        Assert.False(app.Visible("panel"));
    }

    // a click on the veil beside the dialog's card closes it, as its close button does (the status panel of a
    // send too, once its result is shown)
    [Theory]
    [InlineData("lista con informacion", "panelinfo")]
    [InlineData("mas opciones", "panelmas")]
    [InlineData("comentario con texto", "formularioComentario")]
    [InlineData("agregar enviado", "panel")]
    public void A_click_outside_a_dialog_closes_it(string situacion, string dialogo)
    {
        var app = App();
        Preparar(app, situacion);
        Assert.True(app.Visible(dialogo));
        if (situacion == "agregar enviado") app.Esperar();
        app.Host.Tap(new Vector2(3, app.Scene.ScreenHeight / 2f));
        Assert.False(app.Visible(dialogo));
        Assert.Empty(app.Scene.Errors);
    }

    private const string App_Mail_Asunto = Velmora.App.Mail.mono_gmail.AsuntoAgregar;

    /// <summary>Two presses 120 ms apart at one point, as a double-click.</summary>
    private static void DobleClic(AppCorreo app, Vector2 p)
    {
        app.Scene.Input.Enqueue(new PointerDown(p));
        app.Scene.Input.Enqueue(new PointerUp(p));
        app.Host.Frame();
        app.Host.RunFor(0.12);
        app.Scene.Input.Enqueue(new PointerDown(p));
        app.Scene.Input.Enqueue(new PointerUp(p));
        app.Host.Frames(3);
    }

    [Fact]
    public void A_double_click_on_a_tile_opens_the_list_and_on_a_row_the_business_and_nothing_more()
    {
        var app = App(new ClienteQueAnota());
        var b = app.Escena.Botones;
        DobleClic(app, app.Objeto("categoria1").ScreenRect.Center);
        Assert.Equal((1, false), (b.estado, b.panelInfo!.Visible));

        // the second click would land on "Llamar" of the business opened by the first
        var fila = app.Objeto("contenedor").Children[0];
        app.Host.RunFor(0.5);
        var llamar = app.Objeto("telefonoboton");
        DobleClic(app, fila.ScreenRect.Center);
        Assert.Equal((2, 0), (b.estado, llamar.GetComponent<Button>()!.ClickCount));
        Assert.Empty(app.Host.Urls.Opened);
    }

    [Fact]
    public void Tab_walks_the_suggestion_form_in_reading_order_scrolling_each_control_into_sight()
    {
        var app = App();
        app.AbrirAgregar();
        app.Llenar("La Espiga", "Panadería", null, "3125550148", "Pan de yuca", null);
        app.Scene.Focus.Set(app.Campo("nombretF"));
        var vistos = new List<string>();
        for (int i = 0; i < 9; i++)
        {
            app.Host.Key(Key.Tab);
            app.Host.Frame();
            var o = ((Component)app.Scene.Focus.Current!).Owner;
            Assert.True(o.ClipRect.Contains(o.ScreenRect.Center), $"{o.Name} is not in sight when it has the focus");
            vistos.Add(o.Name);
        }
        Assert.Equal(new[]
        {
            "categoriatF", "direcciontF", "numerotF", "descripciontF", "webtF", "domiciliost", "whatsappt", "agregarbtn",
            "botoncomentarioAgregar",
        }, vistos);
        // and back from the first field to the header's buttons, never to a hidden screen's control
        app.Scene.Focus.Set(app.Campo("nombretF"));
        app.Host.Key(Key.Tab, KeyMods.Shift);
        Assert.Equal("botonMas", ((Component)app.Scene.Focus.Current!).Owner.Name);
    }

    [Fact]
    public void Enter_after_clicking_the_delivery_switch_searches_and_Space_flips_it()
    {
        var app = App();
        app.Host.Tap(app.Objeto("botonDos"));
        app.Tocar("toggledomicilios");
        var domicilios = app.Casilla("toggledomicilios");
        Assert.True(domicilios.IsOn);
        Assert.Same(domicilios, app.Scene.Focus.Current);
        app.Host.Key(Key.Space);
        Assert.False(domicilios.IsOn);
        app.Host.Key(Key.Space);
        app.Host.Key(Key.Enter);
        Assert.True(domicilios.IsOn);
        Assert.Equal(3, app.Escena.Botones.estado);
    }

    [Fact]
    public void Back_from_the_results_typing_replaces_the_word_and_Ctrl_F_or_Buscar_opens_the_search_with_the_word_selected()
    {
        var app = App();
        Preparar(app, "resultados");
        app.Host.Key(Key.Escape);
        var campo = app.Campo("campoBusqueda");
        Assert.Same(campo, app.Scene.Focus.Current);
        Assert.Equal("pizza", campo.SelectedText);
        app.Host.Type("helado");
        Assert.Equal("helado", campo.Text);

        // from a business's detail, Ctrl+F opens the search with its field focused
        app.Host.Tap(app.Objeto("botonUno"));
        Preparar(app, "detalle");
        app.Scene.Focus.Set(null);
        app.Host.Key(Key.F, KeyMods.Control);
        Assert.True(app.Visible("panelBusqueda"));
        Assert.Equal(0, app.Escena.Botones.estado);
        Assert.Same(campo, app.Scene.Focus.Current);
        Assert.Equal("helado", campo.SelectedText);
        // a click on the bottom bar's "Buscar" does the same
        app.Host.Tap(app.Objeto("botonUno"));
        app.Host.RunFor(0.5);
        app.Host.Tap(app.Objeto("botonDos"));
        Assert.Same(campo, app.Scene.Focus.Current);
        app.Host.Type("pan");
        Assert.Equal("pan", campo.Text);
        // not while a dialog is open
        app.Tocar("botonMas");
        app.Host.Key(Key.F, KeyMods.Control);
        Assert.True(app.Escena.Botones.panelmas!.Visible);
    }

    [Fact]
    public void An_article_is_read_to_its_end_from_the_keyboard()
    {
        var app = App();
        app.Host.Tap(app.Objeto("botonCinco"));
        app.Host.RunFor(1);
        app.Host.Tap(app.Objeto("desplazableArticulos").Children[0].Children[0]);
        app.Host.RunFor(1);
        var vista = app.Componente<ScrollView>("lecturapanelscroll");
        Assert.True(vista.MaxScroll > 0);
        app.Host.Key(Key.PageDown);
        Assert.True(vista.ScrollPosition > 0);
        app.Host.Key(Key.End);
        app.Host.Frames(2);
        Assert.Equal(vista.MaxScroll, vista.ScrollPosition, 1);
        app.Host.Key(Key.Home);
        Assert.Equal(0, vista.ScrollPosition, 1);
    }
}
