namespace Velmora.App.Mail;

/// <summary>
/// Sends one plain-text e-mail from the makers' mailbox to the same mailbox through an authenticated mail-submission
/// server. The desktop registers the MailKit client as a platform service; tests may register another.
/// </summary>
public interface IClienteCorreo
{
    /// <summary>
    /// Connects to <paramref name="servidor"/>:<paramref name="puerto"/>, switches to TLS before the login, logs in
    /// with the mailbox address and <paramref name="contrasena"/>, submits the message and returns once the server
    /// has accepted it. Blocks the caller for at most the client's own time limit.
    /// </summary>
    /// <exception cref="ErrorCorreo">Any failure: the message was not accepted.</exception>
    void Enviar(string servidor, int puerto, string direccion, string contrasena, string asunto, string cuerpo);
}

/// <summary>What kind of failure ended an attempt. Only the kind is ever written down, never the details.</summary>
public enum TipoFalloCorreo
{
    DireccionNoValida,
    SinConexion,
    SinTls,
    Certificado,
    AccesoRechazado,
    MensajeRechazado,
    TiempoAgotado,
    ConexionPerdida,
    Otro,
}

/// <summary>
/// A failed submission. Its message is a fixed text for its kind: nothing that the server sent and nothing of the
/// settings (the password above all) ever ends up in it, and it carries no inner exception that could.
/// </summary>
public sealed class ErrorCorreo : Exception
{
    public ErrorCorreo(TipoFalloCorreo tipo) : base(Describir(tipo)) => Tipo = tipo;

    public TipoFalloCorreo Tipo { get; }

    /// <summary>The kind of failure in words, for the log.</summary>
    public static string Describir(TipoFalloCorreo tipo) => tipo switch
    {
        TipoFalloCorreo.DireccionNoValida => "la dirección del buzón no es válida",
        TipoFalloCorreo.SinConexion => "no se pudo conectar con el servidor",
        TipoFalloCorreo.SinTls => "el servidor no ofrece una conexión cifrada o no permite iniciar sesión",
        TipoFalloCorreo.Certificado => "el certificado del servidor no es válido",
        TipoFalloCorreo.AccesoRechazado => "el servidor rechazó el acceso",
        TipoFalloCorreo.MensajeRechazado => "el servidor rechazó el mensaje",
        TipoFalloCorreo.TiempoAgotado => "el servidor no respondió a tiempo",
        TipoFalloCorreo.ConexionPerdida => "se perdió la conexión con el servidor",
        _ => "falló el envío",
    };
}
