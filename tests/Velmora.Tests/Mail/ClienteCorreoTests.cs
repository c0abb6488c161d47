/*
 * Sends mail with the MailKit client to servers on loopback and checks both ends: the error the
 * client raises, and the logins and messages the server recorded. Cliente builds a client that
 * trusts the test authority, and the failure theory changes one condition at a time from a send
 * that would work. ServidorRaro stands in for servers that stall, to test the time limits. The
 * last theory goes through the desktop's factory instead, to see which authority files it accepts.
 */
using System.Diagnostics;
using System.Security.Cryptography.X509Certificates;
using MimeKit;
using Velmora.App.Mail;
using Velmora.Engine.Platform;

namespace Velmora.Tests.Mail;

/// <summary>The MailKit client against a real mail server on loopback.</summary>
public class ClienteCorreoTests
{
    private static CertificadosPrueba Cert => CertificadosPrueba.Instancia;
    private const string Clave = "clave-del-buzon-7Qx";

    /// <summary>
    /// espera limits each read and plazo the whole attempt; a null espera is passed on as it is,
    /// while a null plazo becomes 8 seconds.
    /// </summary>
    private static ClienteCorreoMailKit Cliente(TimeSpan? espera = null, TimeSpan? plazo = null) =>
        new(Cert.Autoridad, espera, plazo ?? TimeSpan.FromSeconds(8));

    [Fact]
    public void A_message_goes_over_TLS_with_the_mailbox_login_from_the_mailbox_to_the_mailbox_only()
    {
        using var servidor = new ServidorSmtpPrueba(null, Clave);
        Cliente().Enviar("127.0.0.1", servidor.Puerto, ServidorSmtpPrueba.Buzon, Clave, "Asunto de prueba", "Cuerpo con eñe y tildes: ¿qué tal? áéíóú");

        var sesion = Assert.Single(servidor.Sesiones);
        // Exactly one login in one session: the client neither retries nor reconnects when the
        // first password is accepted.
        var acceso = Assert.Single(sesion.Accesos);
        Assert.Equal((ServidorSmtpPrueba.Buzon, Clave, true), acceso);
        var m = Assert.Single(sesion.Mensajes);
        Assert.Equal(ServidorSmtpPrueba.Buzon, Assert.IsType<MailboxAddress>(Assert.Single(m.From)).Address);
        Assert.Equal(ServidorSmtpPrueba.Buzon, Assert.IsType<MailboxAddress>(Assert.Single(m.To)).Address);
        Assert.Empty(m.Cc);
        Assert.Empty(m.Bcc);
        Assert.Empty(m.ReplyTo);
        Assert.Equal("Asunto de prueba", m.Subject);
        var parte = Assert.IsType<TextPart>(m.Body);
        Assert.True(parte.IsPlain);
        Assert.Empty(m.Attachments);
        Assert.Equal("Cuerpo con eñe y tildes: ¿qué tal? áéíóú", parte.Text);
        // the revocation list of the test authority was consulted on the way
        Assert.True(Cert.DescargasDeLista > 0);
    }

    /// <summary>
    /// What is wrong in each row of the failure theory. The test turns the value into a
    /// certificate, port, client, password or address and leaves the other inputs valid.
    /// </summary>
    public enum Caso
    {
        ContrasenaRechazada,
        AutoridadNoConfiable,
        OtroNombre,
        CertificadoVencido,
        CertificadoRevocado,
        SinAutoridadDePrueba,
        PuertoCerrado,
        DireccionNoValida,
    }

    [Theory]
    [InlineData(Caso.ContrasenaRechazada, TipoFalloCorreo.AccesoRechazado)]
    [InlineData(Caso.AutoridadNoConfiable, TipoFalloCorreo.Certificado)]
    [InlineData(Caso.OtroNombre, TipoFalloCorreo.Certificado)]
    [InlineData(Caso.CertificadoVencido, TipoFalloCorreo.Certificado)]
    [InlineData(Caso.CertificadoRevocado, TipoFalloCorreo.Certificado)]
    [InlineData(Caso.SinAutoridadDePrueba, TipoFalloCorreo.Certificado)]
    [InlineData(Caso.PuertoCerrado, TipoFalloCorreo.SinConexion)]
    [InlineData(Caso.DireccionNoValida, TipoFalloCorreo.DireccionNoValida)]
    public void Every_failure_is_an_error_of_its_kind_and_no_message_arrives(Caso caso, TipoFalloCorreo esperado)
    {
        // Cases that are not about the server's certificate fall to the valid one, so the
        // certificate itself cannot be what fails them.
        X509Certificate2 certificado = caso switch
        {
            Caso.AutoridadNoConfiable => Cert.DeOtraAutoridad,
            Caso.OtroNombre => Cert.OtroNombre,
            Caso.CertificadoVencido => Cert.Vencido,
            Caso.CertificadoRevocado => Cert.Revocado,
            _ => Cert.Servidor,
        };
        // Started even for PuertoCerrado, where the client is pointed at another port, so that the
        // check for no messages has a server to ask.
        using var servidor = new ServidorSmtpPrueba(certificado, Clave);
        int puerto = caso == Caso.PuertoCerrado ? ServidorRaro.PuertoCerrado() : servidor.Puerto;
        // Same deadline as Cliente(), but no test authority: the server's good certificate must
        // then be refused.
        var cliente = caso == Caso.SinAutoridadDePrueba ? new ClienteCorreoMailKit(plazo: TimeSpan.FromSeconds(8)) : Cliente();
        string clave = caso == Caso.ContrasenaRechazada ? "otra-clave" : Clave;
        string direccion = caso == Caso.DireccionNoValida ? "buzon sin arroba" : ServidorSmtpPrueba.Buzon;

        var e = Assert.Throws<ErrorCorreo>(() => cliente.Enviar("127.0.0.1", puerto, direccion, clave, "Asunto", "Cuerpo"));

        Assert.Equal(esperado, e.Tipo);
        Assert.Empty(servidor.Mensajes);
        Assert.DoesNotContain(clave, e.ToString());
        // Limited to certificate failures, since a rejected password does reach the server.
        // Assert.All also passes when the failed handshake left no session at all.
        if (esperado == TipoFalloCorreo.Certificado)
            Assert.All(servidor.Sesiones, s => Assert.Empty(s.Accesos)); // no password left the client
    }

    [Theory]
    [InlineData(ServidorRaro.Tipo.Mudo)]
    [InlineData(ServidorRaro.Tipo.Goteo)]
    public void A_server_that_never_answers_or_trickles_fails_at_the_deadline(ServidorRaro.Tipo tipo)
    {
        using var raro = new ServidorRaro(tipo);
        // each read is allowed far longer than the whole attempt: only the deadline can end a trickle
        var cliente = Cliente(espera: TimeSpan.FromSeconds(30), plazo: TimeSpan.FromSeconds(1.5));
        var reloj = Stopwatch.StartNew();

        var e = Assert.Throws<ErrorCorreo>(() => cliente.Enviar("127.0.0.1", raro.Puerto, ServidorSmtpPrueba.Buzon, Clave, "Asunto", "Cuerpo"));

        Assert.Equal(TipoFalloCorreo.TiempoAgotado, e.Tipo);
        // One connection: running out of time does not make the client try again.
        Assert.Equal(1, raro.Conexiones);
        // The deadline is 1.5 seconds. At least 1.2 shows that the client really waited, with some
        // slack for the timer; at most 4.5 is far below the 30 seconds allowed to a read, so the
        // read limit cannot have ended the attempt.
        Assert.InRange(reloj.Elapsed.TotalSeconds, 1.2, 4.5);
    }

    [Fact]
    public void The_default_limits_are_a_few_seconds()
    {
        var c = new ClienteCorreoMailKit();
        Assert.InRange(c.Espera.TotalSeconds, 2, 10);
        // The whole attempt may not be shorter than one read: with an Espera of 5 seconds, Plazo
        // must lie between 5 and 20.
        Assert.InRange(c.Plazo.TotalSeconds, c.Espera.TotalSeconds, 20);
        Assert.False(c.ConAutoridadDePrueba);
    }

    public enum Archivo { Ninguno, Autoridad, Hoja, Basura, Inexistente, Infinito, Fifo, Grande }

    /// <summary>
    /// A null linea means nothing may be logged; otherwise exactly one line must contain it.
    /// </summary>
    [Theory]
    [InlineData(Archivo.Ninguno, false, null)]
    [InlineData(Archivo.Autoridad, true, "solo se confía en la autoridad de pruebas")]
    [InlineData(Archivo.Hoja, false, "se usa la validación del sistema")]
    [InlineData(Archivo.Basura, false, "se usa la validación del sistema")]
    [InlineData(Archivo.Inexistente, false, "se usa la validación del sistema")]
    [InlineData(Archivo.Infinito, false, "se usa la validación del sistema")]
    [InlineData(Archivo.Fifo, false, "se usa la validación del sistema")]
    [InlineData(Archivo.Grande, false, "se usa la validación del sistema")]
    public void The_desktop_trusts_a_test_authority_only_from_a_readable_authority_file(Archivo archivo, bool conAncla, string? linea)
    {
        // The last arm names a new temporary file for Hoja, Basura, Fifo and Grande, created below
        // and deleted at the end.
        string? ruta = archivo switch
        {
            Archivo.Ninguno => null,
            Archivo.Autoridad => Cert.ArchivoAutoridad,
            Archivo.Inexistente => Path.Combine(Path.GetTempPath(), $"velmora-no-existe-{Guid.NewGuid():N}.pem"),
            Archivo.Infinito => "/dev/zero",
            _ => Path.Combine(Path.GetTempPath(), $"velmora-cert-{Guid.NewGuid():N}.pem"),
        };
        // A well-formed certificate, but the server's own and not an authority's, so parsing alone
        // is not enough to be trusted.
        if (archivo == Archivo.Hoja) File.WriteAllText(ruta!, Cert.Servidor.ExportCertificatePem());
        if (archivo == Archivo.Basura) File.WriteAllText(ruta!, "esto no es un certificado");
        // a reader would wait for a writer forever
        if (archivo == Archivo.Fifo) Assert.Equal(0, Velmora.Tests.Support.Posix.MkFifo(ruta!));
        // the authority's PEM text, then 50 MB more of it
        if (archivo == Archivo.Grande)
        {
            File.WriteAllText(ruta!, Cert.Autoridad.ExportCertificatePem());
            using var f = new FileStream(ruta!, FileMode.Append);
            // Lengthens the file by 52,428,800 bytes without writing them. The valid certificate
            // stays at the front, so a reader that stopped there would wrongly trust it. The
            // stream closes with this block, before the factory opens the file.
            f.SetLength(f.Length + (50L << 20));
        }
        var log = new RecordingLog();
        try
        {
            // The lookup function takes the place of the process environment, so rows cannot
            // affect other tests running at the same time.
            var cliente = Velmora.Desktop.CorreoEscritorio.Crear(log, n => n == "VELMORA_TRUST_CA_FILE" ? ruta : null);
            Assert.Equal(conAncla, Assert.IsType<ClienteCorreoMailKit>(cliente).ConAutoridadDePrueba);
            if (linea == null) Assert.Empty(log.Lines);
            else Assert.Contains(linea, Assert.Single(log.Lines));
        }
        finally
        {
            // Only files made by this test. The authority's file belongs to the shared
            // certificates and /dev/zero to the system, so a new Archivo value that creates a file
            // must be added here.
            if (archivo is Archivo.Hoja or Archivo.Basura or Archivo.Fifo or Archivo.Grande) File.Delete(ruta!);
        }
    }
}
