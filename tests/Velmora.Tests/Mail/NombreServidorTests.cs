using System.Diagnostics;
using System.Net;
using Velmora.App.Mail;

namespace Velmora.Tests.Mail;

/// <summary>
/// The server's name is resolved inside the attempt's deadline. A resolver that never answers stands in for a DNS
/// server that never answers (the system's resolver cannot be pointed at one here); the name found is the name the
/// certificate is checked against.
/// </summary>
public class NombreServidorTests
{
    private const string Clave = "clave-del-nombre-Lp3";

    [Fact]
    public void A_resolver_that_never_answers_ends_the_attempt_at_its_deadline()
    {
        var nunca = new TaskCompletionSource<IPAddress[]>();
        var cliente = new ClienteCorreoMailKit(CertificadosPrueba.Instancia.Autoridad, plazo: TimeSpan.FromSeconds(0.5),
            resolutor: (_, _) => nunca.Task);
        var reloj = Stopwatch.StartNew();
        var e = Assert.Throws<ErrorCorreo>(() => cliente.Enviar("smtp.velmora.example", 587, ServidorSmtpPrueba.Buzon, Clave, "Asunto", "Cuerpo"));
        Assert.Equal(TipoFalloCorreo.TiempoAgotado, e.Tipo);
        Assert.InRange(reloj.Elapsed.TotalSeconds, 0.4, 2);
    }

    [Theory]
    [InlineData("localhost", true, null)]
    [InlineData("buzon.velmora.example", true, TipoFalloCorreo.Certificado)]
    [InlineData("nadie.velmora.example", false, TipoFalloCorreo.SinConexion)]
    public void The_name_found_is_connected_to_and_is_the_name_the_certificate_must_carry(string nombre, bool resuelve, TipoFalloCorreo? fallo)
    {
        using var servidor = new ServidorSmtpPrueba(null, Clave);
        var cliente = new ClienteCorreoMailKit(CertificadosPrueba.Instancia.Autoridad, plazo: TimeSpan.FromSeconds(8),
            resolutor: (_, _) => !resuelve
                ? Task.FromException<IPAddress[]>(new System.Net.Sockets.SocketException((int)System.Net.Sockets.SocketError.HostNotFound))
                : Task.FromResult(new[] { IPAddress.Loopback }));
        var e = Record.Exception(() => cliente.Enviar(nombre, servidor.Puerto, ServidorSmtpPrueba.Buzon, Clave, "Asunto", "Cuerpo"));
        Assert.Equal(fallo, (e as ErrorCorreo)?.Tipo);
        if (fallo == null) Assert.Null(e);
        Assert.Equal(fallo == null ? 1 : 0, servidor.Mensajes.Count);
    }
}
