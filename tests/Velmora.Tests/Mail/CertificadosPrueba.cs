/*
 * Builds the certificates with in-memory ECDSA keys when Instancia is first read, and shares them
 * with the tests that ask. Construction has a strict order: the list server must listen before a
 * leaf is made, since its address is written into the leaf, and the revoked leaf must exist before
 * the list that names it can be signed. From then on a background loop hands out that list and
 * counts the requests, so a test can prove that a client asked for it. An exit handler removes the
 * files left on disk.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Velmora.Tests.Mail;

/// <summary>
/// A certificate authority made for this test run, its revocation list served over HTTP on loopback, and the
/// server certificates the tests need: a good one for 127.0.0.1 and localhost, a revoked one, one for another
/// name, an expired one, and one from a second authority that nobody trusts. Made once per test process.
/// </summary>
public sealed class CertificadosPrueba
{
    /// <summary>
    /// Lazy runs the constructor once even when test classes ask for it in parallel, and a
    /// constructor that throws gives the same exception to later readers.
    /// </summary>
    private static readonly Lazy<CertificadosPrueba> instancia = new(() => new CertificadosPrueba());
    public static CertificadosPrueba Instancia => instancia.Value;

    private readonly ServidorLista lista;

    private CertificadosPrueba()
    {
        var ahora = DateTimeOffset.UtcNow;
        // Comes before any call to Hoja, which reads lista.Url. The content stays empty until the
        // list is signed further down.
        lista = new ServidorLista();
        // Twelve random hex digits keep the PEM file and the authority names of parallel runs
        // apart.
        var etiqueta = Guid.NewGuid().ToString("N")[..12];

        using var claveAutoridad = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var autoridadConClave = NuevaAutoridad($"CN=Velmora Test CA {etiqueta}, O=Velmora Tests", claveAutoridad, ahora);
        // Exporting as Cert drops the private key, so the public property cannot sign;
        // autoridadConClave stays local for the signing below.
        Autoridad = X509CertificateLoader.LoadCertificate(autoridadConClave.Export(X509ContentType.Cert));
        ArchivoAutoridad = Path.Combine(Path.GetTempPath(), $"velmora-test-ca-{etiqueta}.pem");
        File.WriteAllText(ArchivoAutoridad, Autoridad.ExportCertificatePem());

        Servidor = Hoja(autoridadConClave, "127.0.0.1", ahora.AddDays(-1), ahora.AddDays(2), 10);
        Revocado = Hoja(autoridadConClave, "127.0.0.1", ahora.AddDays(-1), ahora.AddDays(2), 11);
        OtroNombre = Hoja(autoridadConClave, "correo.otro.example", ahora.AddDays(-1), ahora.AddDays(2), 12);
        // Expired two days ago, yet still inside the authority's own span of seven days either
        // way: Create refuses a leaf whose dates fall outside its issuer's.
        Vencido = Hoja(autoridadConClave, "127.0.0.1", ahora.AddDays(-5), ahora.AddDays(-2), 13);

        // Revocation goes by serial number, so the entry for serial 11 leaves the other leaves
        // valid. The list lasts three days, one more than the longest-lived leaf, and so does not
        // go stale before them.
        var revocaciones = new CertificateRevocationListBuilder();
        revocaciones.AddEntry(Revocado, ahora.AddHours(-1), X509RevocationReason.KeyCompromise);
        lista.Contenido = revocaciones.Build(autoridadConClave, 1, ahora.AddDays(3), HashAlgorithmName.SHA256);

        AppDomain.CurrentDomain.ProcessExit += (_, _) => Limpiar();

        using var claveAjena = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var ajena = NuevaAutoridad($"CN=Velmora Untrusted CA {etiqueta}", claveAjena, ahora);
        // Names and dates match those of Servidor, so the issuer is what makes a client refuse it.
        DeOtraAutoridad = Hoja(ajena, "127.0.0.1", ahora.AddDays(-1), ahora.AddDays(2), 20);
    }

    /// <summary>The test authority's certificate, without its key: what a client trusts.</summary>
    public X509Certificate2 Autoridad { get; }
    /// <summary>The authority's certificate as a PEM file, for the real program.</summary>
    public string ArchivoAutoridad { get; }
    public X509Certificate2 Servidor { get; }
    public X509Certificate2 Revocado { get; }
    public X509Certificate2 OtroNombre { get; }
    public X509Certificate2 Vencido { get; }
    public X509Certificate2 DeOtraAutoridad { get; }
    /// <summary>How often the revocation list was fetched.</summary>
    public int DescargasDeLista => lista.Descargas;

    /// <summary>
    /// Removes what this run left on disk: the authority's file, and the copy of its revocation list that the
    /// platform's certificate code keeps in its cache (recognised by its content).
    /// </summary>
    private void Limpiar()
    {
        try { File.Delete(ArchivoAutoridad); } catch (IOException) { }
        var cache = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".dotnet", "corefx", "cryptography", "crls");
        if (!Directory.Exists(cache)) return;
        foreach (var f in Directory.EnumerateFiles(cache, "*.crl"))
        {
            try
            {
                var texto = File.ReadAllText(f);
                // A cached list may be PEM text or raw DER. Both are brought to DER bytes, and
                // only an exact match with this run's list is deleted, which spares the lists of
                // other programs and runs.
                byte[] der = PemEncoding.TryFind(texto, out var pem)
                    ? Convert.FromBase64String(texto[pem.Base64Data])
                    : File.ReadAllBytes(f);
                if (der.AsSpan().SequenceEqual(lista.Contenido)) File.Delete(f);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        }
    }

    private static X509Certificate2 NuevaAutoridad(string nombre, ECDsa clave, DateTimeOffset ahora)
    {
        var req = new CertificateRequest(nombre, clave, HashAlgorithmName.SHA256);
        // Marks a certificate authority with path length 0: it may sign leaves but no further
        // authorities. The key usages below allow signing both certificates and the revocation
        // list.
        req.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, true, 0, true));
        req.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        // Hoja and the list builder take the authority's key identifier from this extension, and
        // both fail without it.
        req.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(req.PublicKey, false));
        return req.CreateSelfSigned(ahora.AddDays(-7), ahora.AddDays(7));
    }

    /// <summary>
    /// Signs a server certificate for one name with a fresh key. The serie must differ among leaves
    /// of the same authority, or revoking one would revoke its twin.
    /// </summary>
    private X509Certificate2 Hoja(X509Certificate2 autoridad, string nombre, DateTimeOffset desde, DateTimeOffset hasta, byte serie)
    {
        using var clave = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var req = new CertificateRequest($"CN={nombre}", clave, HashAlgorithmName.SHA256);
        req.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        req.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, true));
        req.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension(new OidCollection { new Oid("1.3.6.1.5.5.7.3.1") }, false));
        var san = new SubjectAlternativeNameBuilder();
        if (IPAddress.TryParse(nombre, out var ip)) { san.AddIpAddress(ip); san.AddDnsName("localhost"); }
        else san.AddDnsName(nombre);
        req.CertificateExtensions.Add(san.Build());
        req.CertificateExtensions.Add(X509AuthorityKeyIdentifierExtension.CreateFromCertificate(autoridad, true, false));
        req.CertificateExtensions.Add(CertificateRevocationListBuilder.BuildCrlDistributionPointExtension(new[] { lista.Url }));
        // Create returns a certificate without its private key, so the key is attached in the next
        // step. Serial bytes 0x01 and 10 make 0x010A, or 266.
        using var publica = req.Create(autoridad, desde, hasta, new byte[] { 0x01, serie });
        using var conClave = publica.CopyWithPrivateKey(clave);
        // through PKCS#12 so that the TLS server gets a key it can use
        return X509CertificateLoader.LoadPkcs12(conClave.Export(X509ContentType.Pkcs12), null);
    }

    /// <summary>Serves the revocation list to any GET on loopback, for as long as the test process runs.</summary>
    private sealed class ServidorLista
    {
        private readonly TcpListener escucha = new(IPAddress.Loopback, 0);
        private int descargas;

        public ServidorLista()
        {
            // Port 0 lets the system pick a free port, which is known only after Start; hence Url
            // is built afterwards.
            escucha.Start();
            Url = $"http://127.0.0.1:{((IPEndPoint)escucha.LocalEndpoint).Port}/velmora-test.crl";
            _ = Task.Run(Atender);
        }

        public string Url { get; }
        public byte[] Contenido { get; set; } = Array.Empty<byte>();
        public int Descargas => Volatile.Read(ref descargas);

        private async Task Atender()
        {
            while (true)
            {
                TcpClient cliente;
                try { cliente = await escucha.AcceptTcpClientAsync(); }
                catch (Exception) { return; }
                // Not awaited, so a slow client does not hold up the next connection.
                _ = Task.Run(async () =>
                {
                    using (cliente)
                    {
                        try
                        {
                            var flujo = cliente.GetStream();
                            flujo.ReadTimeout = 5000;
                            var pedido = new StringBuilder();
                            var buf = new byte[1024];
                            // Headers may arrive in pieces, so reading goes on until the blank
                            // line. A client that closes early or sends over 16384 characters gets
                            // no answer and is not counted.
                            while (!pedido.ToString().Contains("\r\n\r\n"))
                            {
                                int n = await flujo.ReadAsync(buf);
                                if (n == 0) return;
                                pedido.Append(Encoding.ASCII.GetString(buf, 0, n));
                                if (pedido.Length > 16384) return;
                            }
                            Interlocked.Increment(ref descargas);
                            // One reference serves both the length and the body, so they agree
                            // even if Contenido is replaced meanwhile.
                            var cuerpo = Contenido;
                            var cabecera = Encoding.ASCII.GetBytes(
                                $"HTTP/1.1 200 OK\r\nContent-Type: application/pkix-crl\r\nContent-Length: {cuerpo.Length}\r\nConnection: close\r\n\r\n");
                            await flujo.WriteAsync(cabecera);
                            await flujo.WriteAsync(cuerpo);
                        }
                        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException) { }
                    }
                });
            }
        }
    }
}
