using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Text;

namespace Velmora.Tests.Mail;

/// <summary>
/// A mail-submission server that loses the connection in the middle of a message, which a real server does not do
/// on request. It speaks just enough of the protocol: a greeting, STARTTLS with the test authority's certificate,
/// a login that it accepts whatever the password (noting it), one envelope; then it closes the socket at the chosen
/// point of the message, without a reply.
/// </summary>
public sealed class ServidorQueCorta : IDisposable
{
    public enum Corte
    {
        /// <summary>As soon as the DATA command arrives, before the go-ahead.</summary>
        TrasData,
        /// <summary>After the go-ahead and the first bytes of the message, long before its end.</summary>
        AMitadDelCuerpo,
        /// <summary>After the whole message, its final dot included, instead of the acceptance.</summary>
        TrasElCuerpo,
    }

    /// <summary>How much of the message a mid-body cut reads before it closes.</summary>
    public const int LeidoAntesDelCorte = 1024;

    private readonly TcpListener escucha = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource parar = new();
    private readonly Corte corte;
    private readonly object cerrojo = new();
    private readonly List<string?> contrasenas = new();
    private readonly List<string> errores = new();
    private int cortes;

    public ServidorQueCorta(Corte corte)
    {
        this.corte = corte;
        escucha.Start();
        Puerto = ((IPEndPoint)escucha.LocalEndpoint).Port;
        _ = Task.Run(Atender);
    }

    public int Puerto { get; }

    /// <summary>The password of each connection's login, in order (null for a connection that never logged in).</summary>
    public IReadOnlyList<string?> ContrasenasPorSesion { get { lock (cerrojo) return contrasenas.ToList(); } }

    /// <summary>Connections closed at the chosen point (a mid-body cut counts only if the message's end had not arrived).</summary>
    public int Cortes => Volatile.Read(ref cortes);

    /// <summary>What went wrong on the server's side, for a test's message (a client that gave up early is not listed).</summary>
    public IReadOnlyList<string> Errores { get { lock (cerrojo) return errores.ToList(); } }

    private async Task Atender()
    {
        while (!parar.IsCancellationRequested)
        {
            TcpClient c;
            try { c = await escucha.AcceptTcpClientAsync(parar.Token); }
            catch (Exception) { return; }
            int sesion;
            lock (cerrojo) { contrasenas.Add(null); sesion = contrasenas.Count - 1; }
            _ = Task.Run(async () =>
            {
                using (c)
                {
                    try { await Sesion(c, sesion); }
                    catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException) { }
                    catch (Exception e) { lock (cerrojo) errores.Add(e.ToString()); }
                }
            });
        }
    }

    private async Task Sesion(TcpClient c, int sesion)
    {
        using var tiempo = CancellationTokenSource.CreateLinkedTokenSource(parar.Token);
        tiempo.CancelAfter(TimeSpan.FromSeconds(20));
        var token = tiempo.Token;
        Stream flujo = c.GetStream();
        var lector = new Lineas(flujo);
        await Decir(flujo, "220 localhost ESMTP listo", token);
        bool cifrada = false;
        while (true)
        {
            var linea = await lector.Linea(token);
            if (linea == null) return;
            var orden = linea.Split(' ', 2)[0].ToUpperInvariant();
            var resto = linea.Length > orden.Length ? linea[(orden.Length + 1)..] : "";
            switch (orden)
            {
                case "EHLO":
                    await Decir(flujo, cifrada ? "250-localhost\r\n250 AUTH PLAIN LOGIN" : "250-localhost\r\n250 STARTTLS", token);
                    break;
                case "STARTTLS" when !cifrada:
                    await Decir(flujo, "220 2.0.0 adelante", token);
                    var tls = new SslStream(flujo, leaveInnerStreamOpen: false);
                    await tls.AuthenticateAsServerAsync(new SslServerAuthenticationOptions
                    {
                        ServerCertificate = CertificadosPrueba.Instancia.Servidor,
                    }, token);
                    flujo = tls;
                    lector = new Lineas(flujo);
                    cifrada = true;
                    break;
                case "AUTH" when cifrada:
                    var clave = await Acceso(flujo, lector, resto, token);
                    if (clave == null) return;
                    lock (cerrojo) contrasenas[sesion] = clave;
                    await Decir(flujo, "235 2.7.0 adentro", token);
                    break;
                case "MAIL":
                case "RCPT":
                    await Decir(flujo, "250 2.1.0 bien", token);
                    break;
                case "DATA":
                    if (corte == Corte.TrasData) { Interlocked.Increment(ref cortes); return; }
                    await Decir(flujo, "354 el mensaje, terminado en un punto", token);
                    if (corte == Corte.AMitadDelCuerpo)
                    {
                        var leido = await lector.Bytes(LeidoAntesDelCorte, token);
                        if (!Encoding.ASCII.GetString(leido).Contains("\r\n.\r\n")) Interlocked.Increment(ref cortes);
                        return;
                    }
                    if (await lector.HastaElPunto(token)) Interlocked.Increment(ref cortes);
                    return;
                case "RSET":
                case "NOOP":
                    await Decir(flujo, "250 2.0.0 bien", token);
                    break;
                case "QUIT":
                    await Decir(flujo, "221 2.0.0 adiós", token);
                    return;
                default:
                    await Decir(flujo, "502 5.5.2 no entiendo", token);
                    break;
            }
        }
    }

    /// <summary>The password of an AUTH PLAIN or AUTH LOGIN exchange, or null when the client broke it off.</summary>
    private static async Task<string?> Acceso(Stream flujo, Lineas lector, string resto, CancellationToken token)
    {
        var partes = resto.Split(' ', 2);
        var mecanismo = partes[0].ToUpperInvariant();
        string? inicial = partes.Length > 1 ? partes[1] : null;
        if (mecanismo == "PLAIN")
        {
            if (inicial == null)
            {
                await Decir(flujo, "334 ", token);
                inicial = await lector.Linea(token);
                if (inicial == null) return null;
            }
            // authorisation identity NUL user NUL password
            var campos = Encoding.UTF8.GetString(Convert.FromBase64String(inicial)).Split('\0');
            return campos[^1];
        }
        if (mecanismo == "LOGIN")
        {
            if (inicial == null)
            {
                await Decir(flujo, "334 VXNlcm5hbWU6", token);
                if (await lector.Linea(token) == null) return null;
            }
            await Decir(flujo, "334 UGFzc3dvcmQ6", token);
            var clave = await lector.Linea(token);
            return clave == null ? null : Encoding.UTF8.GetString(Convert.FromBase64String(clave));
        }
        await Decir(flujo, "504 5.5.4 mecanismo desconocido", token);
        return null;
    }

    private static async Task Decir(Stream flujo, string respuesta, CancellationToken token)
    {
        await flujo.WriteAsync(Encoding.ASCII.GetBytes(respuesta + "\r\n"), token);
        await flujo.FlushAsync(token);
    }

    /// <summary>Reads lines and raw bytes from a stream, never more than it needs beyond what it was asked for.</summary>
    private sealed class Lineas(Stream flujo)
    {
        private readonly byte[] buf = new byte[8192];
        private readonly List<byte> pendiente = new();

        private async Task<bool> Llenar(CancellationToken token)
        {
            int n = await flujo.ReadAsync(buf, token);
            if (n == 0) return false;
            pendiente.AddRange(buf.AsSpan(0, n).ToArray());
            return true;
        }

        public async Task<string?> Linea(CancellationToken token)
        {
            while (true)
            {
                for (int i = 1; i < pendiente.Count; i++)
                    if (pendiente[i - 1] == '\r' && pendiente[i] == '\n')
                    {
                        var linea = Encoding.ASCII.GetString(pendiente.GetRange(0, i - 1).ToArray());
                        pendiente.RemoveRange(0, i + 1);
                        return linea;
                    }
                if (pendiente.Count > 65536 || !await Llenar(token)) return null;
            }
        }

        /// <summary>At most <paramref name="cuantos"/> bytes: what is already here, or what one read brings.</summary>
        public async Task<byte[]> Bytes(int cuantos, CancellationToken token)
        {
            if (pendiente.Count == 0 && !await Llenar(token)) return Array.Empty<byte>();
            var r = pendiente.GetRange(0, Math.Min(cuantos, pendiente.Count)).ToArray();
            pendiente.RemoveRange(0, r.Length);
            return r;
        }

        /// <summary>Reads up to the line that holds a single dot; false when the connection ended first.</summary>
        public async Task<bool> HastaElPunto(CancellationToken token)
        {
            while (true)
            {
                var linea = await Linea(token);
                if (linea == null) return false;
                if (linea == ".") return true;
            }
        }
    }

    public void Dispose()
    {
        parar.Cancel();
        escucha.Stop();
        parar.Dispose();
    }
}
