using System.Buffers;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using MimeKit;
using SmtpServer;
using SmtpServer.Authentication;
using SmtpServer.ComponentModel;
using SmtpServer.Net;
using SmtpServer.Protocol;
using SmtpServer.Storage;
using Servidor = SmtpServer.SmtpServer;

namespace Velmora.Tests.Mail;

/// <summary>
/// A real mail-submission server on 127.0.0.1 for the tests: STARTTLS with a certificate of the test authority, a
/// login required (after TLS only) that accepts one user with the given passwords, and a store that keeps every
/// message. Each connection is one session, in the order the connections came.
/// </summary>
public sealed class ServidorSmtpPrueba : IDisposable
{
    public const string Buzon = "buzon@velmora.test";

    private readonly CancellationTokenSource parar = new();
    private readonly Servidor servidor;
    private readonly Task ejecucion;
    private readonly object cerrojo = new();
    private readonly List<Sesion> sesiones = new();
    private readonly Dictionary<ISessionContext, Sesion> porContexto = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> aceptadas;

    public sealed class Sesion
    {
        /// <summary>Every login the client tried in this session (MailKit tries a second mechanism after a refusal).</summary>
        public List<(string Usuario, string Contrasena, bool Cifrada)> Accesos { get; } = new();
        public List<MimeMessage> Mensajes { get; } = new();
        /// <summary>The password of the session's first login, or null when it never got that far.</summary>
        public string? Contrasena => Accesos.Count == 0 ? null : Accesos[0].Contrasena;
    }

    public ServidorSmtpPrueba(X509Certificate2? certificado = null, params string[] contrasenasAceptadas)
        : this(certificado ?? CertificadosPrueba.Instancia.Servidor, contrasenasAceptadas, ofreceTls: true) { }

    /// <summary>A server that offers no STARTTLS (it has no certificate), and so no login either.</summary>
    public static ServidorSmtpPrueba SinStartTls() => new(null, Array.Empty<string>(), ofreceTls: false);

    private ServidorSmtpPrueba(X509Certificate2? certificado, string[] contrasenasAceptadas, bool ofreceTls)
    {
        if (ofreceTls != (certificado != null)) throw new ArgumentException("TLS is offered exactly when there is a certificate");
        aceptadas = new HashSet<string>(contrasenasAceptadas);
        var opciones = new SmtpServerOptionsBuilder()
            .ServerName("localhost")
            .Endpoint(b =>
            {
                b.Endpoint(new IPEndPoint(IPAddress.Loopback, 0))
                    .AuthenticationRequired(true)
                    .AllowUnsecureAuthentication(false)
                    .SessionTimeout(TimeSpan.FromSeconds(20));
                // without a certificate the server offers no STARTTLS
                if (certificado != null) b.Certificate(certificado);
            })
            .Build();
        var escuchas = new EndpointListenerFactory();
        var listo = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        escuchas.EndpointStarted += (_, e) => listo.TrySetResult(((IPEndPoint)e.LocalEndPoint).Port);
        var servicios = new ServiceProvider();
        servicios.Add(escuchas);
        servicios.Add(new Autenticador(this));
        servicios.Add(new Almacen(this));
        servicios.Add(new Filtro(this));
        servidor = new Servidor(opciones, servicios);
        servidor.SessionCreated += (_, e) =>
        {
            lock (cerrojo)
            {
                var s = new Sesion();
                sesiones.Add(s);
                porContexto[e.Context] = s;
            }
        };
        ejecucion = servidor.StartAsync(parar.Token);
        if (!listo.Task.Wait(TimeSpan.FromSeconds(10))) throw new TimeoutException("the test mail server did not start");
        Puerto = listo.Task.Result;
    }

    public int Puerto { get; }

    /// <summary>Changes which passwords the server accepts from now on.</summary>
    public void Aceptar(params string[] contrasenas)
    {
        lock (cerrojo) { aceptadas.Clear(); aceptadas.UnionWith(contrasenas); }
    }

    public IReadOnlyList<Sesion> Sesiones { get { lock (cerrojo) return sesiones.ToList(); } }

    /// <summary>Whether the server refuses every recipient (RCPT TO) from now on; the sender is always accepted.</summary>
    public bool RechazarDestinatarios { get => Volatile.Read(ref rechazar); set => Volatile.Write(ref rechazar, value); }
    private bool rechazar;

    /// <summary>How many recipients the server refused.</summary>
    public int DestinatariosRechazados => Volatile.Read(ref rechazados);
    private int rechazados;

    public IReadOnlyList<MimeMessage> Mensajes { get { lock (cerrojo) return sesiones.SelectMany(s => s.Mensajes).ToList(); } }

    /// <summary>The first password of each session, in order (null for a session that never logged in).</summary>
    public IReadOnlyList<string?> ContrasenasPorSesion => Sesiones.Select(s => s.Contrasena).ToList();

    private Sesion De(ISessionContext c)
    {
        lock (cerrojo)
        {
            if (!porContexto.TryGetValue(c, out var s)) { s = new Sesion(); sesiones.Add(s); porContexto[c] = s; }
            return s;
        }
    }

    private sealed class Autenticador(ServidorSmtpPrueba dueno) : IUserAuthenticator
    {
        public Task<bool> AuthenticateAsync(ISessionContext context, string user, string password, CancellationToken cancellationToken)
        {
            var s = dueno.De(context);
            bool aceptada;
            lock (dueno.cerrojo)
            {
                s.Accesos.Add((user, password, context.Pipe.IsSecure));
                aceptada = user == Buzon && dueno.aceptadas.Contains(password);
            }
            return Task.FromResult(aceptada);
        }
    }

    private sealed class Filtro(ServidorSmtpPrueba dueno) : IMailboxFilter
    {
        public Task<bool> CanAcceptFromAsync(ISessionContext context, SmtpServer.Mail.IMailbox from, int size, CancellationToken cancellationToken) =>
            Task.FromResult(true);

        public Task<bool> CanDeliverToAsync(ISessionContext context, SmtpServer.Mail.IMailbox to, SmtpServer.Mail.IMailbox from, CancellationToken cancellationToken)
        {
            if (!dueno.RechazarDestinatarios) return Task.FromResult(true);
            Interlocked.Increment(ref dueno.rechazados);
            return Task.FromResult(false);
        }
    }

    private sealed class Almacen(ServidorSmtpPrueba dueno) : MessageStore
    {
        public override Task<SmtpResponse> SaveAsync(ISessionContext context, IMessageTransaction transaction, ReadOnlySequence<byte> buffer, CancellationToken cancellationToken)
        {
            using var flujo = new MemoryStream(buffer.ToArray());
            var m = MimeMessage.Load(flujo, cancellationToken);
            var s = dueno.De(context);
            lock (dueno.cerrojo) s.Mensajes.Add(m);
            return Task.FromResult(SmtpResponse.Ok);
        }
    }

    public void Dispose()
    {
        parar.Cancel();
        servidor.Shutdown();
        try { ejecucion.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        parar.Dispose();
    }
}

/// <summary>Servers that are not mail servers: a closed port, one that never says a word, one that trickles.</summary>
public sealed class ServidorRaro : IDisposable
{
    private readonly TcpListener escucha = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource parar = new();
    private readonly List<TcpClient> clientes = new();
    private int conexiones;

    public enum Tipo { Mudo, Goteo }

    public ServidorRaro(Tipo tipo)
    {
        escucha.Start();
        Puerto = ((IPEndPoint)escucha.LocalEndpoint).Port;
        _ = Task.Run(() => Atender(tipo));
    }

    public int Puerto { get; }
    public int Conexiones => Volatile.Read(ref conexiones);

    /// <summary>A loopback port on which nothing listens: connections are refused at once.</summary>
    public static int PuertoCerrado()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int p = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return p;
    }

    private async Task Atender(Tipo tipo)
    {
        while (!parar.IsCancellationRequested)
        {
            TcpClient c;
            try { c = await escucha.AcceptTcpClientAsync(parar.Token); }
            catch (Exception) { return; }
            Interlocked.Increment(ref conexiones);
            lock (clientes) clientes.Add(c);
            if (tipo == Tipo.Goteo) _ = Task.Run(() => Gotear(c));
        }
    }

    /// <summary>A greeting that never ends: one byte of a continuation line every 100 ms.</summary>
    private async Task Gotear(TcpClient c)
    {
        try
        {
            var flujo = c.GetStream();
            var linea = "220-localhost hola\r\n"u8.ToArray();
            while (!parar.IsCancellationRequested)
                foreach (var b in linea)
                {
                    await flujo.WriteAsync(new[] { b }, parar.Token);
                    await Task.Delay(100, parar.Token);
                }
        }
        catch (Exception) { }
    }

    public void Dispose()
    {
        parar.Cancel();
        escucha.Stop();
        lock (clientes) foreach (var c in clientes) c.Dispose();
        parar.Dispose();
    }
}
