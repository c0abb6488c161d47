using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;

namespace Velmora.App.Mail;

/// <summary>
/// The mail client on MailKit: STARTTLS on the submission port before the login, the server's certificate validated
/// the standard way (the system's trust store, its name, its validity period and revocation), login with the mailbox
/// address, one plain-text message from the mailbox to the mailbox.
/// </summary>
/// <remarks>
/// Every network operation (the connection included) gives up after <see cref="Espera"/>, and the whole attempt
/// after <see cref="Plazo"/>, so a server that never answers, or answers one byte at a time, ends in a failure
/// instead of holding the app. No protocol log is kept: it would hold the login.
/// <para>
/// A test may pass the one certificate authority it issued its server's certificate from. Then the chain must lead
/// to that authority alone (a custom root trust that holds nothing else, not the system's store); the name, the
/// validity period, the server-authentication purpose and revocation are checked as always. Nothing here ever
/// accepts a certificate that fails those checks.
/// </para>
/// </remarks>
public sealed class ClienteCorreoMailKit : IClienteCorreo
{
    public static readonly TimeSpan EsperaPorDefecto = TimeSpan.FromSeconds(4);
    public static readonly TimeSpan PlazoPorDefecto = TimeSpan.FromSeconds(6);

    /// <summary>How long after the deadline a client that ignores its cancellation is cut off.</summary>
    private static readonly TimeSpan Margen = TimeSpan.FromSeconds(2);

    private const string AutenticacionDeServidor = "1.3.6.1.5.5.7.3.1";

    private readonly X509Certificate2? autoridad;

    /// <summary>Looks up a host's addresses (the system's resolver by default).</summary>
    public delegate Task<System.Net.IPAddress[]> Resolutor(string servidor, CancellationToken token);

    private readonly Resolutor resolver;

    public ClienteCorreoMailKit(X509Certificate2? autoridadDePrueba = null, TimeSpan? espera = null, TimeSpan? plazo = null, Resolutor? resolutor = null)
    {
        resolver = resolutor ?? System.Net.Dns.GetHostAddressesAsync;
        if (autoridadDePrueba != null && !EsAutoridad(autoridadDePrueba))
            throw new ArgumentException("The trust anchor must be a certificate authority.", nameof(autoridadDePrueba));
        autoridad = autoridadDePrueba;
        Espera = espera ?? EsperaPorDefecto;
        Plazo = plazo ?? PlazoPorDefecto;
        if (Espera <= TimeSpan.Zero || Plazo <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(plazo));
    }

    /// <summary>Time limit of each network operation, the connection included.</summary>
    public TimeSpan Espera { get; }
    /// <summary>Time limit of a whole attempt, from the connection to the server's acceptance of the message.</summary>
    public TimeSpan Plazo { get; }
    /// <summary>Whether a test's certificate authority replaces the system's trust store.</summary>
    public bool ConAutoridadDePrueba => autoridad != null;

    public void Enviar(string servidor, int puerto, string direccion, string contrasena, string asunto, string cuerpo)
    {
        ArgumentNullException.ThrowIfNull(servidor);
        ArgumentNullException.ThrowIfNull(contrasena);
        var mensaje = Mensaje(direccion, asunto, cuerpo);

        using var cancelar = new CancellationTokenSource(Plazo);
        var cliente = new ClienteSmtp(autoridad) { Timeout = (int)Math.Ceiling(Espera.TotalMilliseconds), CheckCertificateRevocation = true };
        var estado = new Estado();
        var tarea = EnviarAsync(cliente, servidor, puerto, direccion, contrasena, mensaje, estado, resolver, cancelar.Token);
        bool terminada;
        try
        {
            terminada = tarea.Wait(Plazo + Margen);
        }
        catch (AggregateException e)
        {
            cliente.Dispose();
            throw new ErrorCorreo(Clasificar(e.InnerException ?? e, estado.Fase, cancelar.IsCancellationRequested));
        }
        if (!terminada)
        {
            // the client did not stop at its deadline: closing it ends whatever it still waits for
            cliente.Dispose();
            tarea.ContinueWith(t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously);
            throw new ErrorCorreo(TipoFalloCorreo.TiempoAgotado);
        }
        cliente.Dispose();
    }

    /// <summary>The message: the mailbox as its only sender and only recipient, the subject, a plain-text body.</summary>
    public static MimeMessage Mensaje(string direccion, string asunto, string cuerpo)
    {
        if (string.IsNullOrWhiteSpace(direccion) || !MailboxAddress.TryParse(direccion, out var buzon)
            || string.IsNullOrEmpty(buzon.LocalPart) || string.IsNullOrEmpty(buzon.Domain))
            throw new ErrorCorreo(TipoFalloCorreo.DireccionNoValida);
        var m = new MimeMessage();
        m.From.Add(new MailboxAddress("", buzon.Address));
        m.To.Add(new MailboxAddress("", buzon.Address));
        m.Subject = asunto;
        m.Body = new TextPart("plain") { Text = cuerpo };
        return m;
    }

    private enum Fase { Conexion, Acceso, Envio, Cierre }

    private sealed class Estado { public volatile int Valor; public Fase Fase => (Fase)Valor; }

    /// <summary>The login mechanisms used, strongest first. One attempt logs in once, with the first of these that the
    /// server offers: after a refused password no other mechanism is tried (each would count as one more failed login
    /// against the account).</summary>
    public static readonly string[] Mecanismos = { "SCRAM-SHA-512", "SCRAM-SHA-256", "SCRAM-SHA-1", "PLAIN", "LOGIN" };

    /// <summary>The one mechanism an attempt logs in with, or null when the server offers none of <see cref="Mecanismos"/>.</summary>
    public static string? ElegirMecanismo(IEnumerable<string> ofrecidos)
    {
        var o = new HashSet<string>(ofrecidos, StringComparer.OrdinalIgnoreCase);
        return Mecanismos.FirstOrDefault(o.Contains);
    }

    private static async Task EnviarAsync(SmtpClient cliente, string servidor, int puerto, string direccion, string contrasena,
        MimeMessage mensaje, Estado estado, Resolutor resolver, CancellationToken token)
    {
        estado.Valor = (int)Fase.Conexion;
        // the name is resolved here, under the attempt's deadline (the system's resolver may wait far longer)
        var socket = await Conectar(servidor, puerto, resolver, token).ConfigureAwait(false);
        await cliente.ConnectAsync(socket, servidor, puerto, SecureSocketOptions.StartTls, token).ConfigureAwait(false);
        estado.Valor = (int)Fase.Acceso;
        var credencial = new System.Net.NetworkCredential(direccion, contrasena);
        var mecanismo = ElegirMecanismo(cliente.AuthenticationMechanisms) is { } nombre
            ? SaslMechanism.Create(nombre, credencial)
            : null;
        if (mecanismo == null) throw new NotSupportedException("no login mechanism in common");
        await cliente.AuthenticateAsync(mecanismo, token).ConfigureAwait(false);
        estado.Valor = (int)Fase.Envio;
        await cliente.SendAsync(mensaje, token).ConfigureAwait(false);
        estado.Valor = (int)Fase.Cierre;
        // the server has accepted the message: a failure to say goodbye does not undo that
        try { await cliente.DisconnectAsync(true, token).ConfigureAwait(false); }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or SmtpProtocolException or SmtpCommandException or TimeoutException) { }
    }

    /// <summary>Resolves the server's name and connects to its first address that answers, all under
    /// <paramref name="token"/>.</summary>
    private static async Task<Socket> Conectar(string servidor, int puerto, Resolutor resolver, CancellationToken token)
    {
        var direcciones = System.Net.IPAddress.TryParse(servidor, out var ip)
            ? new[] { ip }
            : await resolver(servidor, token).WaitAsync(token).ConfigureAwait(false);
        SocketException? ultimo = null;
        foreach (var d in direcciones)
        {
            var s = new Socket(d.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                await s.ConnectAsync(d, puerto, token).ConfigureAwait(false);
                return s;
            }
            catch (SocketException e) { s.Dispose(); ultimo = e; }
            catch { s.Dispose(); throw; }
        }
        throw ultimo ?? new SocketException((int)SocketError.HostNotFound);
    }

    private static TipoFalloCorreo Clasificar(Exception e, Fase fase, bool vencido)
    {
        if (vencido || e is OperationCanceledException or TimeoutException) return TipoFalloCorreo.TiempoAgotado;
        if (e is IOException { InnerException: SocketException { SocketErrorCode: SocketError.TimedOut } }) return TipoFalloCorreo.TiempoAgotado;
        return e switch
        {
            SslHandshakeException => TipoFalloCorreo.Certificado,
            AuthenticationException => TipoFalloCorreo.AccesoRechazado,
            SmtpCommandException when fase == Fase.Acceso => TipoFalloCorreo.AccesoRechazado,
            SmtpCommandException when fase == Fase.Envio => TipoFalloCorreo.MensajeRechazado,
            SmtpCommandException => TipoFalloCorreo.SinConexion,
            NotSupportedException => TipoFalloCorreo.SinTls,
            SocketException when fase == Fase.Conexion => TipoFalloCorreo.SinConexion,
            SocketException => TipoFalloCorreo.ConexionPerdida,
            SmtpProtocolException or IOException => TipoFalloCorreo.ConexionPerdida,
            _ => TipoFalloCorreo.Otro,
        };
    }

    /// <summary>
    /// Reads a certificate authority's certificate (PEM or DER) for <see cref="ClienteCorreoMailKit(X509Certificate2?, TimeSpan?, TimeSpan?)"/>.
    /// Throws when the file cannot be read, is not a regular file of at most <see cref="MaximoAutoridad"/> bytes or holds
    /// no authority.
    /// </summary>
    public static X509Certificate2 CargarAutoridad(string ruta)
    {
        var leido = Velmora.Engine.Platform.BoundedFile.Read(ruta, MaximoAutoridad);
        if (leido.Bytes is not { } bytes) throw new IOException($"{ruta}: {Velmora.Engine.Platform.BoundedFile.Describe(leido.Refusal, MaximoAutoridad)}");
        X509Certificate2 c;
        try { c = X509CertificateLoader.LoadCertificate(bytes); }
        catch (CryptographicException) { c = X509Certificate2.CreateFromPem(System.Text.Encoding.UTF8.GetString(bytes)); }
        if (!EsAutoridad(c)) { c.Dispose(); throw new CryptographicException("The certificate is not a certificate authority."); }
        return c;
    }

    /// <summary>The most that a certificate file may hold (a certificate with a long chain of PEM text is a few kilobytes).</summary>
    public const int MaximoAutoridad = 64 * 1024;

    private static bool EsAutoridad(X509Certificate2 c) =>
        c.Extensions.OfType<X509BasicConstraintsExtension>().Any(b => b.CertificateAuthority);

    private static X509ChainPolicy PoliticaDePrueba(X509Certificate2 autoridad)
    {
        var p = new X509ChainPolicy
        {
            TrustMode = X509ChainTrustMode.CustomRootTrust,
            RevocationMode = X509RevocationMode.Online,
            RevocationFlag = X509RevocationFlag.ExcludeRoot,
            VerificationFlags = X509VerificationFlags.NoFlag,
        };
        p.CustomTrustStore.Add(autoridad);
        p.ApplicationPolicy.Add(new Oid(AutenticacionDeServidor));
        return p;
    }

    /// <summary>MailKit's client; with a test's authority, the TLS handshake builds its chain under that one root.</summary>
    private sealed class ClienteSmtp : SmtpClient
    {
        private readonly X509Certificate2? autoridad;

        public ClienteSmtp(X509Certificate2? autoridad) => this.autoridad = autoridad;

        protected override SslClientAuthenticationOptions GetSslClientAuthenticationOptions(string host, RemoteCertificateValidationCallback remoteCertificateValidationCallback)
        {
            var o = base.GetSslClientAuthenticationOptions(host, remoteCertificateValidationCallback);
            if (autoridad != null) o.CertificateChainPolicy = PoliticaDePrueba(autoridad);
            return o;
        }
    }
}
