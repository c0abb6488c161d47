using Velmora.App.Mail;
using Velmora.Engine.Platform;

namespace Velmora.Desktop;

/// <summary>The mail client the program gives the app: MailKit, or with <c>--demo-mail</c> one that sends nothing.</summary>
public static class CorreoEscritorio
{
    public static IClienteCorreo Elegir(bool demostracion, ILogSink log) => demostracion ? new CorreoDemostracion() : Crear(log);

    /// <summary>
    /// The mail client of the desktop: MailKit, validating the server's certificate against the system's trust store.
    /// </summary>
    /// <remarks>
    /// Testing aid: <c>VELMORA_TRUST_CA_FILE</c> may name the certificate (PEM or DER) of a test certificate
    /// authority, such as the one a test issues its loopback mail server's certificate from. The client then trusts
    /// that one authority instead of the system's store, and still checks the server's name, the validity dates, the
    /// purpose and revocation. It never switches validation off: a file that cannot be read or holds no authority is
    /// ignored, with one log line, and the system's store is used.
    /// </remarks>
    public static IClienteCorreo Crear(ILogSink log, Func<string, string?>? leer = null)
    {
        leer ??= Environment.GetEnvironmentVariable;
        var ruta = leer("VELMORA_TRUST_CA_FILE");
        if (string.IsNullOrEmpty(ruta)) return new ClienteCorreoMailKit();
        try
        {
            var autoridad = ClienteCorreoMailKit.CargarAutoridad(ruta);
            log.Write("Correo: solo se confía en la autoridad de pruebas de VELMORA_TRUST_CA_FILE");
            return new ClienteCorreoMailKit(autoridad);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException or ArgumentException)
        {
            log.Write("Correo: VELMORA_TRUST_CA_FILE no contiene un certificado de autoridad legible; se usa la validación del sistema");
            return new ClienteCorreoMailKit();
        }
    }
}

/// <summary>
/// The mail client of the screenshots: it sends nothing; it accepts the first message and refuses the next, so
/// that both the success and the failure screens can be shot.
/// </summary>
public sealed class CorreoDemostracion : IClienteCorreo
{
    private int enviados;

    public void Enviar(string servidor, int puerto, string direccion, string contrasena, string asunto, string cuerpo)
    {
        if (enviados++ % 2 == 1) throw new ErrorCorreo(TipoFalloCorreo.SinConexion);
    }
}
