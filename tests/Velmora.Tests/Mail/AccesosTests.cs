/*
 * Drives the app through its forms, or asks the client for its choice of mechanism, and reads the
 * result from the loopback server's record of sessions. The order matters: start the server, build
 * the app on its port, send, wait with Esperar, then assert, because the record is complete only
 * once the submission has ended.
 */
namespace Velmora.Tests.Mail;

/// <summary>
/// Mail providers lock an account after a few failed logins: each attempt logs in exactly once, with one mechanism,
/// also when the server refuses the password (MailKit on its own would try the next mechanism the server offers).
/// </summary>
public class AccesosTests
{
    /// <summary>
    /// The server's password matches none in the settings, so all attempts are refused. The
    /// suggestion form stops after the primary password (1 session), while the comment form goes on
    /// through the fallbacks in order (1 + 3 = 4).
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 4)]
    public void A_refused_password_is_one_login_per_attempt_on_both_forms(bool comentario, int intentos)
    {
        using var servidor = new ServidorSmtpPrueba(null, "una-clave-que-nadie-tiene");
        var app = new AppCorreo(AppCorreo.Completo(servidor.Puerto), AppCorreo.MailKit());
        app.EnviarUno(comentario);
        app.Esperar();

        Assert.True(app.Visible(comentario ? "t2c" : "t2"));
        var sesiones = servidor.Sesiones;
        Assert.Equal(intentos, sesiones.Count);
        Assert.All(sesiones, s => Assert.Single(s.Accesos));
        Assert.All(sesiones, s => Assert.True(s.Accesos[0].Cifrada));
        Assert.Equal(AppCorreo.Contrasenas.Take(intentos), sesiones.Select(s => s.Accesos[0].Contrasena));
        app.SinContrasenasALaVista();
    }

    [Fact]
    public void An_accepted_comment_is_one_login_and_one_message()
    {
        using var servidor = new ServidorSmtpPrueba(null, AppCorreo.Principal);
        var app = new AppCorreo(AppCorreo.Completo(servidor.Puerto), AppCorreo.MailKit());
        app.AbrirComentario();
        app.Escribir("comentariofield", "Hola");
        app.Tocar("enviarcomentarioboton");
        app.Esperar();

        var s = Assert.Single(servidor.Sesiones);
        Assert.Single(s.Accesos);
        Assert.Single(s.Mensajes);
    }

    /// <summary>
    /// SCRAM-SHA-256 wins although it is offered last, the match ignores case ("plain" gives
    /// "PLAIN"), and null means that nothing usable was offered.
    /// </summary>
    [Theory]
    [InlineData(new[] { "LOGIN", "PLAIN" }, "PLAIN")]
    [InlineData(new[] { "LOGIN" }, "LOGIN")]
    [InlineData(new[] { "PLAIN", "LOGIN", "SCRAM-SHA-1", "SCRAM-SHA-256" }, "SCRAM-SHA-256")]
    [InlineData(new[] { "plain", "XOAUTH2" }, "PLAIN")]
    [InlineData(new[] { "XOAUTH2", "OAUTHBEARER" }, null)]
    [InlineData(new string[0], null)]
    public void The_strongest_offered_mechanism_is_chosen(string[] ofrecidos, string? elegido) =>
        Assert.Equal(elegido, Velmora.App.Mail.ClienteCorreoMailKit.ElegirMecanismo(ofrecidos));
}
