/*
 * Drives the suggestion form through the whole app, finding scene objects by name, and compares
 * what the user sees with what a loopback mail server or a recording client received. Each test
 * builds its own app; those that deliver start the server first, because its port goes into the
 * settings the app is built with. The usual path is AbrirAgregar, Llenar, Tocar on agregarbtn and
 * then Esperar. The press alone only shows the sending state, so messages, outcome indicators and
 * log lines of a submission are read after Esperar. Tests that submit finish with
 * SinContrasenasALaVista on the same app.
 */
using System.Diagnostics;
using MimeKit;
using Velmora.App;
using Velmora.App.Mail;
using Velmora.Engine.Hosting;

namespace Velmora.Tests.Mail;

/// <summary>The business suggestion form, in the whole app, sending to a real mail server on loopback.</summary>
public class FormularioAgregarTests
{
    /// <summary>
    /// The order is that of the text arguments of Llenar: name, category, address, number,
    /// description, web page. The refused login test compares the labels with an expected array
    /// position by position, so reordering these names breaks it.
    /// </summary>
    private static readonly string[] Etiquetas = { "nombret", "categoriat", "direcciont", "numerot", "descripciont", "webt" };
    /// <summary>
    /// Each name is the label's name plus "F". The first test builds field names that way from
    /// Etiquetas, so a rename has to be made in both arrays.
    /// </summary>
    private static readonly string[] Campos = { "nombretF", "categoriatF", "direcciontF", "numerotF", "descripciontF", "webtF" };

    /// <summary>
    /// IsType accepts exactly TextPart, so a multipart message fails here before any text is
    /// compared. Line ends are reduced to "\n" because mail text uses CRLF while the expected
    /// bodies are written with "\n".
    /// </summary>
    private static string Cuerpo(MimeMessage m) => Assert.IsType<TextPart>(m.Body).Text!.Replace("\r\n", "\n");

    [Fact]
    public void The_form_opens_from_the_bottom_bar_with_its_fields_labels_toggles_and_a_send_button_not_yet_pressable()
    {
        var app = new AppCorreo(AppCorreo.SinRed, new ClienteQueAnota());
        // Checked before opening, so the checks that follow prove that the bottom bar brought the
        // form up.
        Assert.False(app.Visible("panelAgregar"));
        app.AbrirAgregar();

        Assert.True(SceneQueries.ShowsText(app.Scene, "Agrega un negocio"));
        foreach (var c in Campos) Assert.True(app.Objeto(c).ActiveInHierarchy, c);
        // Same compares references: the label is the very object the field shows its text through.
        // Later tests rely on this when they read typed text from the label instead of the field.
        foreach (var e in Etiquetas) Assert.Same(app.Etiqueta(e), app.Campo(e + "F").TextComponent);
        Assert.True(app.Campo("descripciontF").MultiLine);
        Assert.False(app.Campo("nombretF").MultiLine);
        Assert.Equal("Hace domicilios", app.Etiqueta("domiciliostTexto").Text);
        Assert.Equal("Tiene WhatsApp", app.Etiqueta("whatsapptTexto").Text);
        Assert.False(app.Boton("agregarbtn").Interactable);
        // The status panel's own flag is read, so it has to be switched off itself and not merely
        // hidden by a parent.
        Assert.False(app.Objeto("panel").ActiveSelf);
        // the screen-aspect sizing works on the scroll content, which the form fills
        Assert.Same(app.Objeto("panelAgregarContenido"), app.Escena.Escala.panelAgregar);
        Assert.Empty(app.Scene.Errors);
    }

    [Theory]
    [InlineData("Panadería La Espiga", "Panadería", "Calle 5", "3125550148", "Pan de yuca", "espiga.co", true)]
    [InlineData("Panadería La Espiga", "Panadería", "", "3125550148", "Pan de yuca", "", true)]
    [InlineData("   ", "Panadería", "Calle 5", "3125550148", "Pan de yuca", "espiga.co", false)]
    [InlineData("Panadería La Espiga", "", "Calle 5", "3125550148", "Pan de yuca", "espiga.co", false)]
    [InlineData("Panadería La Espiga", "Panadería", "Calle 5", " ", "Pan de yuca", "espiga.co", false)]
    [InlineData("Panadería La Espiga", "Panadería", "Calle 5", "3125550148", " \n  \n ", "espiga.co", false)]
    [InlineData("Panadería La Espiga", "Panadería", "Calle 5", "3125550148", "", "espiga.co", false)]
    public void The_send_button_needs_name_category_number_and_description(string nombre, string categoria, string direccion,
        string numero, string descripcion, string web, bool pulsable)
    {
        var app = new AppCorreo(AppCorreo.SinRed, new ClienteQueAnota());
        app.AbrirAgregar();
        app.Llenar(nombre, categoria, direccion, numero, descripcion, web);
        // Address and web page are optional: the second row leaves both empty and stays pressable.
        // Blank counts as empty, so three spaces as name, one space as number or " \n  \n " as
        // description each keep the button off although the other required fields are filled.
        Assert.Equal(pulsable, app.Boton("agregarbtn").Interactable);
        Assert.Empty(app.Scene.Errors);
    }

    [Fact]
    public void Emptying_a_required_field_again_makes_the_button_not_pressable()
    {
        var app = new AppCorreo(AppCorreo.SinRed, new ClienteQueAnota());
        app.AbrirAgregar();
        // Null leaves out the two optional fields. The button must be pressable first, otherwise
        // the final check would pass without the erasing having any effect.
        app.Llenar("La Espiga", "Panadería", null, "3125550148", "Pan", null);
        Assert.True(app.Boton("agregarbtn").Interactable);
        // The tap moves the keyboard back to the number field, since the key presses below go to
        // whatever has the focus.
        app.Tocar("numerotF");
        // Ten presses for the ten digits of 3125550148; a longer number here needs a higher count.
        for (int i = 0; i < 10; i++) app.Host.Key(Velmora.Engine.Key.Backspace);
        Assert.Equal("", app.Campo("numerotF").Text);
        Assert.False(app.Boton("agregarbtn").Interactable);
    }

    /// <summary>
    /// Each row holds the six texts, the two toggles and the expected body. The bodies are written
    /// out in full so that any change of format shows. Every value is followed by ". " even when
    /// empty, giving "Dirección: . ", and a description ending in "p. m." gives "p. m.. Web: ".
    /// Toggles print as True or False, and two spaces stand before "Versión".
    /// </summary>
    public static TheoryData<string, string, string, string, string, string, bool, bool, string> Cuerpos => new()
    {
        // address and web page empty: the labels follow one another directly
        {
            "Panadería La Espiga", "Cafetería y panadería", "", "3125550148", "Pan de yuca y almojábanas", "", true, false,
            "Nombre: Panadería La Espiga. Categoría: Cafetería y panadería. Dirección: . Número: 3125550148. Descripción: Pan de yuca y almojábanas. Web: . Domicilios: True. Whatsapp: False.  Versión: " + AppCorreo.Version
        },
        // every field, a description of two lines, both toggles on
        {
            "Ñame y Café Doña Begoña", "Productos del campo", "Vereda El Año, km 2", "3009876543",
            "Ñame, yuca y café de la finca.\n¿Pedidos? Llame antes de las 5 p. m.", "https://ñame.example/tienda?x=1&y=2", true, true,
            "Nombre: Ñame y Café Doña Begoña. Categoría: Productos del campo. Dirección: Vereda El Año, km 2. Número: 3009876543. Descripción: Ñame, yuca y café de la finca.\n¿Pedidos? Llame antes de las 5 p. m.. Web: https://ñame.example/tienda?x=1&y=2. Domicilios: True. Whatsapp: True.  Versión: " + AppCorreo.Version
        },
        // both toggles off
        {
            "Taller El Pistón", "Talleres", "Cra 3", "3112223344", "Motos", "", false, false,
            "Nombre: Taller El Pistón. Categoría: Talleres. Dirección: Cra 3. Número: 3112223344. Descripción: Motos. Web: . Domicilios: False. Whatsapp: False.  Versión: " + AppCorreo.Version
        },
    };

    [Theory]
    [MemberData(nameof(Cuerpos))]
    public void The_suggestion_arrives_with_its_exact_body_and_subject(string nombre, string categoria, string direccion,
        string numero, string descripcion, string web, bool domicilios, bool whatsapp, string cuerpo)
    {
        // The first argument is the server's certificate, null here in contrast to the foreign one
        // used further down; the passwords after it are the ones its login accepts.
        using var servidor = new ServidorSmtpPrueba(null, AppCorreo.Principal);
        var app = new AppCorreo(AppCorreo.Completo(servidor.Puerto), AppCorreo.MailKit());
        app.AbrirAgregar();
        app.Llenar(nombre, categoria, direccion, numero, descripcion, web, domicilios, whatsapp);
        app.Tocar("agregarbtn");
        app.Esperar();

        // Single fails on a duplicate as well as on a missing message, so one press has to mean
        // one mail.
        var m = Assert.Single(servidor.Mensajes);
        Assert.Equal("Agregar Negocio Velmora app", m.Subject);
        Assert.Equal(cuerpo, Cuerpo(m));
        // One entry per session: the app connected once and used the primary password.
        Assert.Equal(new[] { AppCorreo.Principal }, servidor.ContrasenasPorSesion);
        app.SinContrasenasALaVista();
    }

    [Fact]
    public void A_long_suggestion_arrives_whole()
    {
        using var servidor = new ServidorSmtpPrueba(null, AppCorreo.Principal);
        var app = new AppCorreo(AppCorreo.Completo(servidor.Puerto), AppCorreo.MailKit());
        // Twelve times 27 characters, less the trailing space that Trim removes, makes 323. Ending
        // in a letter lets the check below expect the full stop directly after the name.
        var nombre = string.Concat(Enumerable.Repeat("Distribuidora Agropecuaria ", 12)).Trim();
        // Forty lines of 97 or 98 characters with accents, so a limit on length or lines, or
        // damage from encoding the mail, would show in the comparison.
        var descripcion = string.Join("\n", Enumerable.Range(1, 40).Select(i => $"Línea {i}: concentrados, semillas, herramientas y abonos para la finca; atención de lunes a sábado."));
        app.AbrirAgregar();
        app.Llenar(nombre, "Granja y mascotas", null, "3201112233", descripcion, null);
        // Checked before sending, so text lost while typing is told apart from text lost in the
        // mail.
        Assert.Equal(descripcion, app.Campo("descripciontF").Text);
        app.Tocar("agregarbtn");
        app.Esperar();

        var cuerpo = Cuerpo(Assert.Single(servidor.Mensajes));
        // The labels on both sides are part of the match: a name cut short or followed by
        // something else would not be found.
        Assert.Contains("Nombre: " + nombre + ". Categoría: ", cuerpo);
        Assert.Contains(". Descripción: " + descripcion + ". Web: ", cuerpo);
        app.SinContrasenasALaVista();
    }

    [Theory]
    [InlineData("nombretF", false)]
    [InlineData("webtF", false)]
    [InlineData("descripciontF", true)]
    public void While_typing_a_long_text_the_caret_stays_inside_the_field(string campo, bool multiLinea)
    {
        var app = new AppCorreo(AppCorreo.SinRed, new ClienteQueAnota(), 450, 800);
        app.AbrirAgregar();
        // The two texts overflow in different directions: 25 short lines run out of the bottom of
        // the field, while 283 characters on one line run out of its side.
        var texto = multiLinea
            ? string.Join("\n", Enumerable.Range(1, 25).Select(i => $"Renglón {i} de la descripción"))
            : string.Concat(Enumerable.Repeat("Almacén Ñandú ", 20)) + "fin";
        app.Escribir(campo, texto);
        app.Host.Frames(2);

        var f = app.Campo(campo);
        var etiqueta = f.TextComponent!;
        // The label moves inside its parent, so the parent's rectangle is the part of the text
        // that can be seen.
        var area = etiqueta.Owner.Parent!.ScreenRect;
        var cursor = etiqueta.CaretPosition(app.Scene.Measurer, f.Caret);
        // The caret stands after the last character, the position furthest from where an
        // unscrolled field begins.
        Assert.Equal(texto.Length, f.Caret);
        Assert.InRange(cursor.X, area.X, area.Right);
        // Adding the line height gives the lower edge of the caret's line, so the whole line has
        // to fit; half a pixel is allowed at the bottom for rounding.
        Assert.InRange(cursor.Y + etiqueta.LinePixels, area.Y, area.Bottom + 0.5f);

        // out of focus the field shows the beginning of its text again
        app.Tocar("tituloAgregar");
        app.Host.Frames(2);
        // Confirms that tapping the title took the focus away; otherwise the position below would
        // be that of a field still being edited.
        Assert.Null(app.Scene.Focus.Current);
        Assert.Equal(System.Numerics.Vector2.Zero, etiqueta.Owner.AnchoredPosition);
        Assert.Equal(texto, f.Text);
        Assert.Empty(app.Scene.Errors);
    }

    [Theory]
    [InlineData("cerrar")]
    [InlineData("cerrar2")]
    [InlineData("Enter")]
    public void Sending_then_success_then_close(string boton)
    {
        using var servidor = new ServidorSmtpPrueba(null, AppCorreo.Principal);
        var app = new AppCorreo(AppCorreo.Completo(servidor.Puerto), AppCorreo.MailKit());
        app.AbrirAgregar();
        app.Llenar("La Espiga", "Panadería", "Calle 5", "3125550148", "Pan", "espiga.co", domicilios: true, whatsapp: true);
        app.Tocar("agregarbtn");

        // the press shows the sending state; nothing is sent until the timer runs
        Assert.True(app.Visible("panel"));
        // The three indicators exclude one another: t1 shows while the message is under way, t2
        // after a failure and t3 after a success.
        Assert.True(app.Visible("t1"));
        Assert.False(app.Visible("t2"));
        Assert.False(app.Visible("t3"));
        Assert.True(SceneQueries.ShowsText(app.Scene, "Enviando…"));
        // Both close buttons stay off until the outcome is known, so the panel cannot be dismissed
        // in the middle of a submission.
        Assert.False(app.Boton("cerrar").Interactable);
        Assert.False(app.Boton("cerrar2").Interactable);
        Assert.Empty(servidor.Mensajes);

        app.Esperar();
        Assert.Single(servidor.Mensajes);
        Assert.False(app.Visible("t1"));
        Assert.False(app.Visible("t2"));
        Assert.True(app.Visible("t3"));
        Assert.True(SceneQueries.ShowsText(app.Scene, "¡Gracias! Recibimos tu propuesta."));
        Assert.True(app.Boton("cerrar").Interactable);
        Assert.True(app.Boton("cerrar2").Interactable);

        if (boton == "Enter") app.Host.Key(Velmora.Engine.Key.Enter); // the keyboard is on the status panel, not on send
        else app.Tocar(boton);
        Assert.False(app.Visible("panel"));
        // Still one message: closing the panel, above all with Enter, must not press the send
        // button behind it.
        Assert.Single(servidor.Mensajes);
        // the indicators keep their state until the next press
        Assert.True(app.Objeto("t3").ActiveSelf);
        Assert.False(app.Objeto("t1").ActiveSelf);
        app.SinContrasenasALaVista();
    }

    [Fact]
    public void After_a_success_the_form_is_empty_as_it_looks_and_sends_only_what_is_typed_again()
    {
        using var servidor = new ServidorSmtpPrueba(null, AppCorreo.Principal);
        var app = new AppCorreo(AppCorreo.Completo(servidor.Puerto), AppCorreo.MailKit());
        app.AbrirAgregar();
        app.Llenar("La Espiga", "Panadería", "Calle 5", "3125550148", "Pan", "espiga.co", domicilios: true, whatsapp: true);
        app.Tocar("agregarbtn");
        app.Esperar();

        // fields and labels empty, the placeholders back, delivery off, WhatsApp as it was, send not pressable
        foreach (var e in Etiquetas) Assert.Equal("", app.Etiqueta(e).Text);
        foreach (var c in Campos)
        {
            Assert.Equal("", app.Campo(c).Text);
            Assert.True(app.Campo(c).PlaceholderComponent!.Owner.ActiveSelf, c);
        }
        Assert.False(app.Casilla("domiciliost").IsOn);
        // This toggle survives the clearing while domiciliost does not, so the next suggestion
        // starts with WhatsApp already on.
        Assert.True(app.Casilla("whatsappt").IsOn);
        Assert.False(app.Boton("agregarbtn").Interactable);

        // a second business, typed from scratch, goes alone: nothing of the first one stays behind
        app.Tocar("cerrar2");
        // WhatsApp is on already and the body below still says True, so the argument of Llenar is
        // the wanted state, not a press that would turn it off.
        app.Llenar("X", "Cafés", null, "3001112233", "Tinto", null, whatsapp: true);
        Assert.Equal("X", app.Etiqueta("nombret").Text);
        Assert.True(app.Boton("agregarbtn").Interactable);
        app.Tocar("agregarbtn");
        app.Esperar();
        var dos = servidor.Mensajes;
        Assert.Equal(2, dos.Count);
        // Delivery was on for the first business and address and web page were filled; False and
        // the two empty values show that none of it was carried over.
        Assert.Equal("Nombre: X. Categoría: Cafés. Dirección: . Número: 3001112233. Descripción: Tinto. Web: . Domicilios: False. Whatsapp: True.  Versión: " + AppCorreo.Version,
            Cuerpo(dos[1]));
        app.SinContrasenasALaVista();
    }

    [Fact]
    public void A_refused_login_is_one_attempt_shown_as_a_failure_and_the_form_stays_as_it_was()
    {
        // The server accepts only a password the app does not have, so the connection works and
        // the login is what fails.
        using var servidor = new ServidorSmtpPrueba(null, "otra-clave-que-no-es");
        var app = new AppCorreo(AppCorreo.Completo(servidor.Puerto), AppCorreo.MailKit());
        app.AbrirAgregar();
        app.Llenar("La Espiga", "Panadería", "Calle 5", "3125550148", "Pan", "espiga.co", domicilios: true);
        app.Tocar("agregarbtn");
        app.Esperar();

        // A single session: this form does not go on to the fallback passwords, unlike the comment
        // form, which tries up to four.
        Assert.Equal(new[] { AppCorreo.Principal }, servidor.ContrasenasPorSesion);
        Assert.Empty(servidor.Mensajes);
        Assert.False(app.Visible("t1"));
        Assert.True(app.Visible("t2"));
        Assert.False(app.Visible("t3"));
        Assert.True(SceneQueries.ShowsText(app.Scene, "El servidor de correo rechazó el acceso de la app."));
        Assert.True(app.Boton("cerrar").Interactable);
        Assert.True(app.Boton("cerrar2").Interactable);
        Assert.Equal(new[] { "La Espiga", "Panadería", "Calle 5", "3125550148", "Pan", "espiga.co" }, Etiquetas.Select(e => app.Etiqueta(e).Text));
        Assert.True(app.Casilla("domiciliost").IsOn);
        // The line names which password was used by its role, not by its value.
        Assert.Contains("Correo no enviado (contraseña principal): el servidor rechazó el acceso", app.Host.Log.Lines);

        // the next press starts from the sending state again
        app.Tocar("cerrar");
        app.Tocar("agregarbtn");
        // The failure indicator was still set from the last press, so this proves that a new press
        // resets it.
        Assert.True(app.Visible("t1"));
        Assert.False(app.Visible("t2"));
        Assert.False(app.Boton("cerrar2").Interactable);
        app.Esperar();
        Assert.True(app.Visible("t2"));
        app.SinContrasenasALaVista();
    }

    /// <summary>
    /// Three ways to fail before a login: a certificate from another authority, a port where
    /// nothing listens, and a server that never answers.
    /// </summary>
    public enum Servidor { CertificadoAjeno, PuertoCerrado, Mudo }

    [Theory]
    [InlineData(Servidor.CertificadoAjeno, "el certificado del servidor no es válido")]
    [InlineData(Servidor.PuertoCerrado, "no se pudo conectar con el servidor")]
    [InlineData(Servidor.Mudo, "el servidor no respondió a tiempo")]
    public void A_server_that_cannot_be_trusted_reached_or_heard_is_a_failure(Servidor tipo, string linea)
    {
        // Both servers run in every row and the switch only picks the port. This one would accept
        // the primary password, so an absence of logins cannot be put down to a wrong password.
        using var ajeno = new ServidorSmtpPrueba(CertificadosPrueba.Instancia.DeOtraAutoridad, AppCorreo.Principal);
        using var mudo = new ServidorRaro(ServidorRaro.Tipo.Mudo);
        int puerto = tipo switch
        {
            Servidor.CertificadoAjeno => ajeno.Puerto,
            Servidor.PuertoCerrado => ServidorRaro.PuertoCerrado(),
            _ => mudo.Puerto,
        };
        // only the silent server needs the deadline to fail; the others fail on their own, and a short deadline on a
        // loaded machine would end a slow handshake before the certificate is refused
        double plazo = tipo == Servidor.Mudo ? 1.5 : 8;
        var app = new AppCorreo(AppCorreo.Completo(puerto), AppCorreo.MailKit(plazo));
        app.AbrirAgregar();
        app.Llenar("La Espiga", "Panadería", null, "3125550148", "Pan", null);
        app.Tocar("agregarbtn");
        var reloj = Stopwatch.StartNew();
        app.Esperar();

        // The margin covers the work around the deadline: the silent server has to be given up
        // within 5 seconds (1.5 + 3.5), the other two within 11.5.
        Assert.True(reloj.Elapsed.TotalSeconds < plazo + 3.5, "the submission is bounded by the client's deadline");
        Assert.True(app.Visible("t2"));
        Assert.False(app.Visible("t3"));
        Assert.True(app.Boton("cerrar").Interactable);
        // Exactly one line starting with "Correo" means one attempt, with the reason that belongs
        // to this kind of server.
        Assert.Equal(new[] { "Correo no enviado (contraseña principal): " + linea }, app.Host.Log.Lines.Where(l => l.StartsWith("Correo")));
        Assert.Empty(ajeno.Mensajes);
        // Holds trivially when there are no sessions; with the foreign certificate a session may
        // exist, but no login may have been tried in it.
        Assert.All(ajeno.Sesiones, s => Assert.Empty(s.Accesos));
        app.SinContrasenasALaVista();
    }

    [Theory]
    [InlineData(null, null, null, "Correo no configurado: faltan VELMORA_MAIL_ADDRESS, VELMORA_MAIL_HOST y VELMORA_MAIL_PASSWORD")]
    [InlineData("buzon@velmora.test", "127.0.0.1", null, "Correo no configurado: falta VELMORA_MAIL_PASSWORD")]
    [InlineData("buzon@velmora.test", null, "clave", "Correo no configurado: falta VELMORA_MAIL_HOST")]
    [InlineData(null, "127.0.0.1", "clave", "Correo no configurado: falta VELMORA_MAIL_ADDRESS")]
    public void A_build_without_the_mail_settings_says_so_on_both_forms_and_never_connects(
        string? direccion, string? servidor, string? clave, string linea)
    {
        // A working server that accepts both the main password and the fallback given below, so an
        // attempt made in spite of the missing setting would leave a session here.
        using var buzon = new ServidorSmtpPrueba(null, "clave", "r1");
        // The recorder wraps the real client, so an unwanted call is noted and would also reach
        // the server.
        var cliente = new ClienteQueAnota(AppCorreo.MailKit());
        var app = new AppCorreo(new AjustesCorreo { Direccion = direccion, Servidor = servidor, Puerto = buzon.Puerto, Contrasena = clave, Respaldo1 = "r1" }, cliente);
        // The line is there before a form is opened. The second and third fallback passwords are
        // unset too, and the exact match shows that they are not reported at this point.
        Assert.Equal(new[] { linea }, app.Host.Log.Lines);

        app.AbrirAgregar();
        Assert.True(SceneQueries.ShowsText(app.Scene, "El envío de mensajes no está disponible en esta versión."));
        app.Llenar("La Espiga", "Panadería", null, "3125550148", "Pan", null);
        Assert.False(app.Boton("agregarbtn").Interactable);
        // Pressing the disabled button must have no effect; the status panel staying hidden proves
        // it.
        app.Tocar("agregarbtn");
        app.Esperar();
        Assert.False(app.Visible("panel"));

        app.AbrirComentario();
        Assert.True(SceneQueries.ShowsText(app.Scene, "El envío de mensajes no está disponible en esta versión."));
        app.Escribir("comentariofield", "Hola");
        Assert.False(app.Boton("enviarcomentarioboton").Interactable);
        app.Tocar("enviarcomentarioboton");
        app.Esperar();
        Assert.False(app.Visible("panelcomentario"));

        Assert.Empty(cliente.Llamadas);
        Assert.Empty(buzon.Sesiones);
        // Still the single line from the start: neither opening the forms nor pressing their
        // buttons repeats it.
        Assert.Equal(new[] { linea }, app.Host.Log.Lines);
        Assert.Empty(app.Scene.Errors);
    }

    [Fact]
    public void Without_a_registered_client_the_app_sends_with_MailKit()
    {
        // With no client passed in, the app has to supply its own. The closed port is enough to
        // recognise it, because the failure is logged with the same words as with the MailKit
        // client.
        var app = new AppCorreo(AppCorreo.Completo(ServidorRaro.PuertoCerrado()), cliente: null);
        app.AbrirAgregar();
        app.Llenar("La Espiga", "Panadería", null, "3125550148", "Pan", null);
        app.Tocar("agregarbtn");
        app.Esperar();
        Assert.True(app.Visible("t2"));
        Assert.Equal(new[] { "Correo no enviado (contraseña principal): no se pudo conectar con el servidor" }, app.Host.Log.Lines);
        app.SinContrasenasALaVista();
    }
}
