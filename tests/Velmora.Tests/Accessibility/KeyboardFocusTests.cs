using Velmora.Engine;
using Velmora.Engine.Ui;
using Velmora.Tests.Support;

namespace Velmora.Tests.Accessibility;

/// <summary>With the keyboard, the focus is never nowhere: what opens takes it, what closes gives it back, and a
/// control that goes hands it on (what a screen reader follows).</summary>
public class KeyboardFocusTests
{
    private static string Foco(AppHeadless app) => app.Scene.Focus.Current is Component c ? c.Owner.Name : "-";

    /// <summary>Tab until the focus is on <paramref name="nombre"/>.</summary>
    private static void TabHasta(AppHeadless app, string nombre)
    {
        for (int i = 0; i < 60 && Foco(app) != nombre; i++) { app.Host.Key(Key.Tab); app.Host.Frames(1); }
        Assert.Equal(nombre, Foco(app));
    }

    private static bool Dentro(SceneObject o, SceneObject en)
    {
        for (var a = o; a != null; a = a.Parent) if (a == en) return true;
        return false;
    }

    private static void Tecla(AppHeadless app, Key k, int frames = 3) { app.Host.Key(k); app.Host.Frames(frames); }

    [Theory]
    // a dialog opened from the keyboard takes the focus; closed from inside, or by Escape, it gives it back
    [InlineData("botonMas", "Enter", "dialogo", "Escape", "botonMas")]
    [InlineData("botonInfo", "Enter", "dialogo", "Escape", "botonInfo")]
    // Escape in a field typed in leaves it for the control after it, in the comment dialog too, which stays open
    [InlineData("comentario", "-", "comentariofield", "Escape", "siguiente")]
    [InlineData("buscar", "-", "campoBusqueda", "Escape", "siguiente")]
    public void Opening_and_closing_from_the_keyboard_leaves_the_focus_somewhere(string desde, string abre, string dentro, string cierra, string despues)
    {
        var app = new AppHeadless(450, 800, runUntil: 4);
        switch (desde)
        {
            case "comentario":
                TabHasta(app, "botonMas");
                Tecla(app, Key.Enter);
                TabHasta(app, "botoncomentario");
                Tecla(app, Key.Enter);
                // typed in: Escape leaves the field (in a field only the app focused it goes back at once)
                app.Host.Type("x");
                break;
            case "buscar":
                TabHasta(app, "botonDos");
                Tecla(app, Key.Enter);
                app.Host.Type("x");
                break;
            default:
                TabHasta(app, desde);
                if (abre == "Enter") Tecla(app, Key.Enter);
                break;
        }
        var dialogo = app.Scene.Input.OpenDialog() as Component;
        if (dentro == "dialogo")
        {
            Assert.NotNull(dialogo);
            Assert.True(app.Scene.Focus.Current is Component f && Dentro(f.Owner, dialogo!.Owner), $"focus on {Foco(app)}");
        }
        else Assert.Equal(dentro, Foco(app));
        var antes = Foco(app);
        Tecla(app, cierra == "Escape" ? Key.Escape : Key.Enter);
        if (despues == "siguiente")
        {
            Assert.NotEqual("-", Foco(app));
            Assert.NotEqual(antes, Foco(app));
            Assert.Same(dialogo, app.Scene.Input.OpenDialog());
        }
        else Assert.Equal(despues, Foco(app));
    }

    [Fact]
    public void A_suggestion_pressed_from_the_keyboard_leaves_the_focus_in_the_results()
    {
        var app = new AppHeadless(450, 800, runUntil: 4);
        TabHasta(app, "botonDos");
        Tecla(app, Key.Enter);
        app.Host.Type("pizzza");
        Tecla(app, Key.Enter, 5);
        for (int i = 0; i < 40 && (Foco(app) == "-" || app.Scene.Focus.Current is not Button { Owner.Name: var n } || !n.StartsWith("sugerencia", StringComparison.Ordinal)); i++)
            Tecla(app, Key.Tab, 1);
        Assert.StartsWith("sugerencia", Foco(app));
        Tecla(app, Key.Enter, 3);
        Assert.NotEqual("-", Foco(app));
        Assert.True(app.Scene.Focus.Current is Component c && c.Owner.Visible, Foco(app));
    }

    [Fact]
    public void A_button_pressed_by_a_screen_reader_leads_the_focus_into_what_it_opened()
    {
        var app = new AppHeadless(450, 800, runUntil: 4);
        app.Tap("botonDos");
        app.Host.Type("pizza");
        app.Host.Frames(2);
        var buscar = (IAccessible)app.Find("buscarbtn").GetComponent<Button>()!;
        app.Scene.Input.ActAsKey(() => buscar.DoAction());
        app.Host.Frames(3);
        Assert.True(app.Scene.Focus.Current is Component c && c.Owner.Visible, Foco(app));
        Assert.NotEqual("campoBusqueda", Foco(app));
    }

    [Theory]
    [InlineData(450, 800)]
    [InlineData(1366, 768)]
    public void The_comment_dialogs_cross_comes_first_in_Tab_order_as_a_dialogs_header_and_Tab_from_the_field_wraps_to_it(int ancho, int alto)
    {
        // a mail account, so that the send button becomes operable
        var app = new AppHeadless(ancho, alto, new Velmora.App.AjustesApp
        {
            Correo = new Velmora.App.AjustesCorreo { Direccion = "guia@velmora.example", Servidor = "127.0.0.1", Puerto = 9, Contrasena = "clave" },
        }, runUntil: 4);
        TabHasta(app, "botonMas");
        Tecla(app, Key.Enter);
        TabHasta(app, "botoncomentario");
        Tecla(app, Key.Enter);
        Assert.Equal("comentariofield", Foco(app));
        app.Host.Type("Falta la farmacia");
        app.Host.Frames(2);
        var orden = app.Scene.Focus.Order().Select(f => ((Component)f).Owner.Name).ToList();
        Assert.Equal(new[] { "cerrarformulariocomentario", "comentariofield", "enviarcomentarioboton" }, orden);
        Tecla(app, Key.Tab);
        Assert.Equal("enviarcomentarioboton", Foco(app));
        Tecla(app, Key.Tab);
        Assert.Equal("cerrarformulariocomentario", Foco(app));
    }
}
