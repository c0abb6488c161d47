/*
 * Drives the comment form through the whole app and checks its opening, its send button, the mail
 * it produces and the way it moves through four passwords. The tests open the form, type into
 * comentariofield, tap enviarcomentarioboton and call Esperar before reading what the server or
 * the recording client saw. AppCorreo.Contrasenas holds the passwords by slot, the primary at
 * index 0 and the fallbacks at 1 to 3, and the app remembers its slot between presses, so the
 * order of presses within a test matters. A second class looks at scrolling, using a renderer that
 * records what is drawn.
 */
using MimeKit;
using Velmora.App;
using Velmora.App.Mail;
using Velmora.Engine;
using Velmora.Engine.Hosting;

namespace Velmora.Tests.Mail;

/// <summary>The comment form and its password fallback, in the whole app, against a real mail server on loopback.</summary>
public class FormularioComentarioTests
{
    /// <summary>
    /// Fails on anything but a single text part, and turns the CRLF of mail into the "\n" used in
    /// the typed comments.
    /// </summary>
    private static string Cuerpo(MimeMessage m) => Assert.IsType<TextPart>(m.Body).Text!.Replace("\r\n", "\n");

    /// <summary>
    /// Only a space separates the comment from the version, whatever the comment ends with. The
    /// device part is fixed text that the test app reports.
    /// </summary>
    private static string CuerpoEsperado(string comentario) =>
        comentario + " Versión: " + AppCorreo.Version + ". Dispositivo: Equipo de pruebas - Modelo de pruebas";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_comment_form_opens_from_the_more_panel_or_from_the_suggestion_form(bool desdeAgregar)
    {
        var app = new AppCorreo(AppCorreo.SinRed, new ClienteQueAnota());
        if (desdeAgregar)
        {
            app.AbrirAgregar();
            app.Tocar("botoncomentarioAgregar");
        }
        else app.AbrirComentario();

        Assert.True(app.Visible("formularioComentario"));
        Assert.False(app.Visible("panelmas"));
        // Opening the form gives the field the keyboard, so the user can type without tapping it
        // first.
        Assert.Same(app.Campo("comentariofield"), app.Scene.Focus.Current);
        Assert.True(app.Campo("comentariofield").MultiLine);
        Assert.False(app.Boton("enviarcomentarioboton").Interactable);
        Assert.False(app.Objeto("panelcomentario").ActiveSelf);

        app.Tocar("cerrarformulariocomentario");
        Assert.False(app.Visible("formularioComentario"));
        Assert.Empty(app.Scene.Errors);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData(" \n  \n ", false)]
    [InlineData("Hola", true)]
    [InlineData("\n  ¿Y el horario?", true)]
    public void The_send_button_is_pressable_exactly_when_the_comment_is_not_blank(string comentario, bool pulsable)
    {
        var app = new AppCorreo(AppCorreo.SinRed, new ClienteQueAnota());
        app.AbrirComentario();
        // Typing and erasing one letter makes the field change and become empty again, so the
        // empty row tests the reaction to an edit and not just the state at opening.
        app.Escribir("comentariofield", "x");
        app.Host.Key(Key.Backspace);
        if (comentario.Length > 0) app.Escribir("comentariofield", comentario);
        Assert.Equal(comentario, app.Campo("comentariofield").Text);
        // Only a comment made entirely of white space is refused. The last row begins with a line
        // break and spaces and is still pressable, and the text check above shows that those are
        // kept as typed.
        Assert.Equal(pulsable, app.Boton("enviarcomentarioboton").Interactable);
    }

    [Fact]
    public void The_comment_arrives_with_the_version_and_the_device_then_stays_in_the_field_ready_to_send_again()
    {
        using var servidor = new ServidorSmtpPrueba(null, AppCorreo.Principal);
        var app = new AppCorreo(AppCorreo.Completo(servidor.Puerto), AppCorreo.MailKit());
        const string comentario = "El teléfono de la droguería San José cambió.\nAhora es el 3125550199. ¡Gracias, señores!";
        app.AbrirComentario();
        app.Escribir("comentariofield", comentario);
        app.Tocar("enviarcomentarioboton");

        Assert.True(app.Visible("panelcomentario"));
        Assert.True(app.Visible("t1c"));
        Assert.False(app.Visible("t2c"));
        Assert.False(app.Visible("t3c"));
        Assert.False(app.Boton("cerrarcomentario").Interactable);
        Assert.False(app.Boton("cerrar2comentario").Interactable);
        // The press has only shown the sending state; delivery takes place during Esperar.
        Assert.Empty(servidor.Mensajes);

        app.Esperar();
        var m = Assert.Single(servidor.Mensajes);
        Assert.Equal("Comentario o error", m.Subject);
        Assert.Equal(CuerpoEsperado(comentario), Cuerpo(m));
        Assert.False(app.Visible("t1c"));
        Assert.False(app.Visible("t2c"));
        Assert.True(app.Visible("t3c"));
        Assert.True(app.Boton("cerrarcomentario").Interactable);
        Assert.True(app.Boton("cerrar2comentario").Interactable);
        // Unlike the suggestion form, a success leaves the text in place and the button on, which
        // is what makes the second press below possible without typing.
        Assert.Equal(comentario, app.Campo("comentariofield").Text);
        Assert.True(app.Boton("enviarcomentarioboton").Interactable);

        app.Tocar("cerrarcomentario");
        Assert.False(app.Visible("panelcomentario"));
        // The own flag is read because the panel is closed, so Visible would be false whatever the
        // indicator's state.
        Assert.True(app.Objeto("t3c").ActiveSelf);
        app.Tocar("enviarcomentarioboton");
        app.Esperar();
        Assert.Equal(2, servidor.Mensajes.Count);
        Assert.Equal(CuerpoEsperado(comentario), Cuerpo(servidor.Mensajes[1]));
        app.Tocar("cerrar2comentario");
        Assert.False(app.Visible("panelcomentario"));
        app.SinContrasenasALaVista();
    }

    [Fact]
    public void A_long_comment_arrives_whole()
    {
        using var servidor = new ServidorSmtpPrueba(null, AppCorreo.Principal);
        var app = new AppCorreo(AppCorreo.Completo(servidor.Puerto), AppCorreo.MailKit());
        // Sixty lines with accents and «» quotes, compared as a whole body, so a lost line or a
        // wrongly encoded character fails the test.
        var comentario = string.Join("\n", Enumerable.Range(1, 60).Select(i => $"Renglón {i}: la búsqueda de «panadería» no muestra la de la esquina del parque, ¿podrían añadirla?"));
        app.AbrirComentario();
        app.Escribir("comentariofield", comentario);
        app.Tocar("enviarcomentarioboton");
        app.Esperar();
        Assert.Equal(CuerpoEsperado(comentario), Cuerpo(Assert.Single(servidor.Mensajes)));
        app.SinContrasenasALaVista();
    }

    /// <summary>
    /// With the server accepting only the password of one slot (0 primary, 1 to 3 fallbacks): the first press tries the
    /// slots up to it and succeeds; the next press starts with it. When the server then refuses everything, a press
    /// tries that slot up to fallback 3 and fails; the press after that starts over at fallback 3, then 1, 2, 3.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_fallback_passwords_carry_over_from_press_to_press(int aceptada)
    {
        var c = AppCorreo.Contrasenas;
        // The server accepts one slot only, so the position of the working password decides how
        // many logins a press needs.
        using var servidor = new ServidorSmtpPrueba(null, c[aceptada]);
        var app = new AppCorreo(AppCorreo.Completo(servidor.Puerto), AppCorreo.MailKit());
        app.AbrirComentario();
        app.Escribir("comentariofield", "Un comentario");

        // Presses send once, checks that exactly the expected outcome is shown, closes the panel
        // so that the next press can be made, and returns the passwords tried by this press alone.
        string?[] Pulsar(bool exito)
        {
            // The server keeps its sessions across presses, so the count before the press marks
            // where the new ones begin.
            int antes = servidor.Sesiones.Count;
            app.Tocar("enviarcomentarioboton");
            app.Esperar();
            Assert.Equal(exito, app.Visible("t3c"));
            Assert.Equal(!exito, app.Visible("t2c"));
            Assert.False(app.Visible("t1c"));
            Assert.True(app.Boton("cerrar2comentario").Interactable);
            app.Tocar("cerrar2comentario");
            return servidor.ContrasenasPorSesion.Skip(antes).ToArray();
        }

        // With aceptada 2 the first press tries slots 0, 1, 2 and the second only 2. After the
        // server stops accepting, the third tries 2, 3 and the fourth 3, 1, 2, 3.
        Assert.Equal(c.Take(aceptada + 1), Pulsar(exito: true));
        Assert.Equal(new[] { c[aceptada] }, Pulsar(exito: true));
        Assert.Equal(2, servidor.Mensajes.Count);

        // Called without passwords, it leaves none that the login accepts, while the same server
        // and port stay in use.
        servidor.Aceptar();
        Assert.Equal(c.Skip(aceptada), Pulsar(exito: false));
        // The same sequence for every starting slot: once all have failed, the primary password is
        // not tried again, and fallback 3 comes both first and last.
        Assert.Equal(new[] { c[3], c[1], c[2], c[3] }, Pulsar(exito: false));
        Assert.Equal(2, servidor.Mensajes.Count);
        app.SinContrasenasALaVista();
    }

    [Fact]
    public void Without_network_a_press_makes_four_attempts_and_the_next_press_begins_with_fallback_3()
    {
        // No server exists to note the passwords, so the recorder around the real client does it.
        var cliente = new ClienteQueAnota(AppCorreo.MailKit());
        var app = new AppCorreo(AppCorreo.Completo(ServidorRaro.PuertoCerrado()), cliente);
        var c = AppCorreo.Contrasenas;
        app.AbrirComentario();
        app.Escribir("comentariofield", "Sin red");
        app.Tocar("enviarcomentarioboton");
        Assert.True(app.Visible("t1c"));
        app.Esperar();

        // All four slots in order: a failed connection moves on to the next password just as a
        // refused login does.
        Assert.Equal(c, cliente.ContrasenasUsadas);
        Assert.True(app.Visible("t2c"));
        Assert.False(app.Visible("t3c"));
        Assert.True(app.Boton("cerrarcomentario").Interactable);
        Assert.Equal(new[]
        {
            "Correo no enviado (contraseña principal): no se pudo conectar con el servidor",
            "Correo no enviado (contraseña de respaldo 1): no se pudo conectar con el servidor",
            "Correo no enviado (contraseña de respaldo 2): no se pudo conectar con el servidor",
            "Correo no enviado (contraseña de respaldo 3): no se pudo conectar con el servidor",
        }, app.Host.Log.Lines);

        // Emptied so that the passwords read below belong to the second press only.
        cliente.Llamadas.Clear();
        app.Tocar("cerrar2comentario");
        app.Tocar("enviarcomentarioboton");
        app.Esperar();
        Assert.Equal(new[] { c[3], c[1], c[2], c[3] }, cliente.ContrasenasUsadas);
        Assert.True(app.Visible("t2c"));
        app.SinContrasenasALaVista();
    }

    [Fact]
    public void A_server_whose_certificate_is_not_trusted_never_sees_a_password()
    {
        // Every password would be accepted, so only the refused certificate can explain that no
        // login was tried.
        using var servidor = new ServidorSmtpPrueba(CertificadosPrueba.Instancia.DeOtraAutoridad, AppCorreo.Contrasenas);
        var app = new AppCorreo(AppCorreo.Completo(servidor.Puerto), AppCorreo.MailKit());
        app.AbrirComentario();
        app.Escribir("comentariofield", "Hola");
        app.Tocar("enviarcomentarioboton");
        app.Esperar();

        // Each of the four attempts opens its own connection, and the certificate is refused anew
        // in each.
        Assert.Equal(4, servidor.Sesiones.Count);
        Assert.All(servidor.Sesiones, s => Assert.Empty(s.Accesos));
        Assert.True(app.Visible("t2c"));
        // Only the end of the line is compared because its beginning names the slot and differs
        // from attempt to attempt.
        Assert.Equal(4, app.Host.Log.Lines.Count(l => l.EndsWith("el certificado del servidor no es válido")));
        app.SinContrasenasALaVista();
    }

    [Fact]
    public void A_missing_fallback_password_is_a_failed_attempt_without_a_connection()
    {
        var c = AppCorreo.Contrasenas;
        // Only the last slot works, so the press has to pass through all the others, including the
        // missing one.
        using var servidor = new ServidorSmtpPrueba(null, c[3]);
        var ajustes = AppCorreo.Completo(servidor.Puerto);
        // Takes over the complete settings except fallback 1, which is left null.
        ajustes = new AjustesCorreo
        {
            Direccion = ajustes.Direccion, Servidor = ajustes.Servidor, Puerto = ajustes.Puerto,
            Contrasena = c[0], Respaldo1 = null, Respaldo2 = c[2], Respaldo3 = c[3],
        };
        var app = new AppCorreo(ajustes, AppCorreo.MailKit());
        app.AbrirComentario();
        app.Escribir("comentariofield", "Hola");
        app.Tocar("enviarcomentarioboton");
        app.Esperar();

        // Three sessions for four slots: the missing password uses up its turn without a
        // connection, and the sequence goes on to fallback 2.
        Assert.Equal(new[] { c[0], c[2], c[3] }, servidor.ContrasenasPorSesion);
        Assert.True(app.Visible("t3c"));
        Assert.Contains("Correo no configurado: falta VELMORA_MAIL_FALLBACK_PASSWORD_1", app.Host.Log.Lines);
        app.SinContrasenasALaVista();
    }
}

/// <summary>A comment longer than its box: the wheel scrolls it, a bar shows where it stands, typing brings the
/// caret back into sight.</summary>
public class ComentarioLargoTests
{
    /// <summary>Records each text with where it was drawn, and each filled rectangle.</summary>
    private sealed class Registro : IRenderer
    {
        public List<(string text, System.Numerics.Vector2 at)> Texts { get; } = new();
        public List<(RectF rect, Color color)> Fills { get; } = new();
        /// <summary>
        /// Emptying both lists at the start of a frame means they describe the last drawn frame
        /// only.
        /// </summary>
        public void Begin() { Texts.Clear(); Fills.Clear(); }
        public void Clear(Color color) { }
        public void SetClip(RectF c) { }
        public void FillRect(RectF rect, Color color, float radius = 0) => Fills.Add((rect, color));
        public void StrokeRect(RectF rect, Color color, float thickness, float radius = 0) { }
        public void DrawPicture(Picture picture, RectF dest, Color tint) { }
        /// <summary>
        /// The text comes as a span, which cannot be kept in a list, so it is copied into a string.
        /// </summary>
        public void DrawText(ReadOnlySpan<char> text, System.Numerics.Vector2 position, float sizePx, Color color, bool bold) => Texts.Add((text.ToString(), position));
        public void FillCircle(System.Numerics.Vector2 center, float radius, Color color) { }
    }

    [Fact]
    public void A_long_comment_scrolls_with_the_wheel_shows_a_bar_and_keeps_the_caret_in_sight_when_typing()
    {
        var renderer = new Registro();
        var app = new AppCorreo(AppCorreo.SinRed, new ClienteQueAnota());
        app.Host.Renderer = renderer;
        app.AbrirComentario();
        var lineas = Enumerable.Range(1, 30).Select(i => $"Línea {i} del comentario").ToArray();
        app.Escribir("comentariofield", string.Join('\n', lineas));
        app.Host.Frames(3);
        var campo = app.Objeto("comentariofield");
        var caja = campo.ScreenRect;
        // The wheel acts on what lies under the pointer, so the event below needs a point inside
        // the box.
        var centro = new System.Numerics.Vector2(caja.X + caja.Width / 2, caja.Y + caja.Height / 2);
        var etiqueta = app.Objeto("comentariotexto");
        // Vistas uses this rectangle to pick the lines in sight: a line counts when its top is at
        // most 1 pixel above the area and more than 10 pixels from its bottom. It returns their
        // numbers in drawing order, such as "1,2,3".
        var area = app.Objeto("comentariofieldArea").ScreenRect;

        // the lines drawn wholly within the box's text area
        string Vistas() => string.Join(",", renderer.Texts.Where(t => t.text.StartsWith("Línea ") && t.at.Y >= area.Y - 1 && t.at.Y < area.Bottom - 10)
            .Select(t => t.text.Split(' ')[1]).Distinct());
        // The bar is recognised by its place: a fill that starts within the last 12 pixels of the
        // box's width and is taller than 10. The box's own background starts further left and is
        // left out. The cast to a nullable makes "no bar" come back as null instead of an empty
        // rectangle.
        RectF? Barra() => renderer.Fills.Where(f => f.rect.X > caja.Right - 12 && f.rect.Right <= caja.Right && f.rect.Height > 10).Select(f => (RectF?)f.rect).LastOrDefault();

        // typed to the end: the last line is in sight, the first is not, the bar stands at the bottom
        app.Host.Scene.Redraw.ForceWhole = true;
        app.Host.Frame();
        Assert.Contains("30", Vistas().Split(','));
        // The list is split so that "1" is compared with whole numbers; searched as plain text it
        // would be found in "10" or "21".
        Assert.DoesNotContain("1", Vistas().Split(','));
        // Kept for comparison, since the lists are cleared when the next frame begins.
        var abajo = Barra();
        Assert.NotNull(abajo);

        // the wheel up, over the box: back to the start, the bar at the top
        app.Scene.Input.Enqueue(new Wheel(centro, -40));
        app.Host.Frames(2);
        Assert.Equal(0, etiqueta.SizeOffset.Y);
        app.Host.Scene.Redraw.ForceWhole = true;
        app.Host.Frame();
        Assert.StartsWith("1,2,3", Vistas());
        Assert.True(Barra()!.Value.Y < abajo!.Value.Y);
        // the field keeps the focus and its text
        Assert.Same(app.Campo("comentariofield"), app.Scene.Focus.Current);

        // a word typed at the end: the caret comes back into sight
        app.Host.Type(" fin");
        app.Host.Frames(2);
        app.Host.Scene.Redraw.ForceWhole = true;
        app.Host.Frame();
        Assert.Contains("30", Vistas().Split(','));
    }
}
