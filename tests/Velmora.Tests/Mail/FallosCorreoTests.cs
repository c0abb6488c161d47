using System.Diagnostics;
using Velmora.App.Mail;
using Velmora.Engine.Hosting;

namespace Velmora.Tests.Mail;

/// <summary>
/// Mail faults on both paths, against servers on loopback. Each fault makes failed attempts (the comment path goes
/// through its fallback passwords, press after press), shows the failure indicator, frees both close buttons, leaves
/// the form as the person left it and the app answering, and lets no password out.
/// </summary>
public class FallosCorreoTests
{
    public enum Camino { Propuesta, Comentario }

    public enum Falla
    {
        ConexionRechazada,
        AccesoRechazado,
        CertificadoNoConfiable,
        ServidorMudo,
        CorteTrasData,
        CorteAMitadDelCuerpo,
        CorteTrasElCuerpo,
        DestinatarioRechazado,
        SinStartTls,
        Otra,
    }

    /// <summary>Deadline of an attempt against the server that never answers; the others fail on their own, well within theirs.</summary>
    private const double PlazoMudo = 0.2;
    private const double Plazo = 3;

    /// <summary>A server that fails in one way, and what it saw of each connection: the password of its login, or null.</summary>
    private sealed class Montaje : IDisposable
    {
        private readonly IDisposable? servidor;
        private readonly Func<IReadOnlyList<string?>> vistas;
        private readonly Action<int> comprobar;

        private Montaje(int puerto, IDisposable? servidor, Func<IReadOnlyList<string?>> vistas, Action<int> comprobar)
        {
            Puerto = puerto;
            this.servidor = servidor;
            this.vistas = vistas;
            this.comprobar = comprobar;
        }

        public int Puerto { get; }
        public IReadOnlyList<string?> Vistas => vistas();
        /// <summary>Checks the server's own account of the given number of attempts.</summary>
        public void Comprobar(int intentos) => comprobar(intentos);
        public void Dispose() => servidor?.Dispose();

        public static Montaje De(Falla falla)
        {
            switch (falla)
            {
                case Falla.ConexionRechazada:
                    return new Montaje(ServidorRaro.PuertoCerrado(), null, () => Array.Empty<string?>(), _ => { });
                case Falla.ServidorMudo:
                {
                    var s = new ServidorRaro(ServidorRaro.Tipo.Mudo);
                    return new Montaje(s.Puerto, s, () => Enumerable.Repeat<string?>(null, s.Conexiones).ToList(), _ => { });
                }
                case Falla.CorteTrasData:
                case Falla.CorteAMitadDelCuerpo:
                case Falla.CorteTrasElCuerpo:
                {
                    var corte = falla switch
                    {
                        Falla.CorteTrasData => ServidorQueCorta.Corte.TrasData,
                        Falla.CorteAMitadDelCuerpo => ServidorQueCorta.Corte.AMitadDelCuerpo,
                        _ => ServidorQueCorta.Corte.TrasElCuerpo,
                    };
                    var s = new ServidorQueCorta(corte);
                    return new Montaje(s.Puerto, s, () => s.ContrasenasPorSesion, n =>
                    {
                        Assert.Empty(s.Errores);
                        Assert.Equal(n, s.Cortes);
                    });
                }
                case Falla.SinStartTls:
                {
                    var s = ServidorSmtpPrueba.SinStartTls();
                    return new Montaje(s.Puerto, s, () => s.ContrasenasPorSesion, _ => Assert.Empty(s.Mensajes));
                }
                case Falla.Otra:
                    // no server: the client itself fails in a way it has no kind for
                    return new Montaje(ServidorRaro.PuertoCerrado(), null, () => Array.Empty<string?>(), _ => { });
                default:
                {
                    var s = falla switch
                    {
                        Falla.AccesoRechazado => new ServidorSmtpPrueba(null, "una-clave-que-nadie-tiene"),
                        Falla.CertificadoNoConfiable => new ServidorSmtpPrueba(CertificadosPrueba.Instancia.DeOtraAutoridad, AppCorreo.Contrasenas),
                        _ => new ServidorSmtpPrueba(null, AppCorreo.Contrasenas) { RechazarDestinatarios = true },
                    };
                    return new Montaje(s.Puerto, s, () => s.ContrasenasPorSesion, n =>
                    {
                        Assert.Empty(s.Mensajes);
                        if (falla == Falla.DestinatarioRechazado) Assert.Equal(n, s.DestinatariosRechazados);
                    });
                }
            }
        }
    }

    private static TipoFalloCorreo Tipo(Falla f) => f switch
    {
        Falla.ConexionRechazada => TipoFalloCorreo.SinConexion,
        Falla.AccesoRechazado => TipoFalloCorreo.AccesoRechazado,
        Falla.CertificadoNoConfiable => TipoFalloCorreo.Certificado,
        Falla.ServidorMudo => TipoFalloCorreo.TiempoAgotado,
        Falla.DestinatarioRechazado => TipoFalloCorreo.MensajeRechazado,
        Falla.SinStartTls => TipoFalloCorreo.SinTls,
        Falla.Otra => TipoFalloCorreo.Otro,
        _ => TipoFalloCorreo.ConexionPerdida,
    };

    /// <summary>What the failure indicator says for each fault, in the person's words.</summary>
    private static string TextoVisto(Falla f) => f switch
    {
        Falla.ConexionRechazada => "Sin conexión con el servidor de correo. Revisa tu internet.",
        Falla.AccesoRechazado => "El servidor de correo rechazó el acceso de la app.",
        Falla.CertificadoNoConfiable => "El certificado del servidor de correo no es válido.",
        Falla.ServidorMudo => "El servidor de correo no respondió a tiempo.",
        Falla.DestinatarioRechazado => "El servidor de correo rechazó el mensaje.",
        Falla.SinStartTls => "El servidor de correo no ofrece una conexión segura.",
        Falla.Otra => "No se pudo enviar el mensaje. Inténtalo más tarde.",
        _ => "Se cortó la conexión con el servidor de correo.",
    };

    /// <summary>What the server sees of the given attempts: nothing without a connection, connections without a
    /// login when the certificate is refused or the server never speaks, and each attempt's password otherwise.</summary>
    private static IEnumerable<string?> VistasEsperadas(Falla f, IEnumerable<string> intentos) => f switch
    {
        Falla.ConexionRechazada or Falla.Otra => Array.Empty<string?>(),
        Falla.CertificadoNoConfiable or Falla.ServidorMudo or Falla.SinStartTls => intentos.Select(_ => (string?)null),
        _ => intentos,
    };

    private static readonly string[] Campos = { "nombretF", "categoriatF", "direcciontF", "numerotF", "descripciontF", "webtF" };
    private static readonly string[] Etiquetas = { "nombret", "categoriat", "direcciont", "numerot", "descripciont", "webt" };

    /// <summary>A cut in the middle of the message needs a message longer than what the server reads before it.</summary>
    private static string Texto(Falla f) => f == Falla.CorteAMitadDelCuerpo
        ? string.Join("\n", Enumerable.Range(1, 3000).Select(i => $"Renglón {i}: pan de bono, almojábanas y café de la finca"))
        : "Pan de bono y almojábanas.\nAbre a las 6 a. m.";

    private static void Pegar(AppCorreo app, string campo, string texto)
    {
        app.Tocar(campo);
        app.Host.Clipboard.Text = texto;
        app.Host.Key(Velmora.Engine.Key.V, Velmora.Engine.KeyMods.Control);
        Assert.Equal(texto, app.Campo(campo).Text);
    }

    public static TheoryData<Camino, Falla> Casos()
    {
        var d = new TheoryData<Camino, Falla>();
        foreach (var c in Enum.GetValues<Camino>())
            foreach (var f in Enum.GetValues<Falla>())
                d.Add(c, f);
        return d;
    }

    [Theory]
    [MemberData(nameof(Casos))]
    public void A_mail_fault_is_a_failure_that_keeps_the_form_the_app_and_the_passwords_safe(Camino camino, Falla falla)
    {
        using var montaje = Montaje.De(falla);
        double plazo = falla == Falla.ServidorMudo ? PlazoMudo : Plazo;
        var cliente = new ClienteQueAnota(falla == Falla.Otra ? new ClienteQueFallaSinTipo() : AppCorreo.MailKit(plazo));
        var app = new AppCorreo(AppCorreo.Completo(montaje.Puerto), cliente);
        var c = AppCorreo.Contrasenas;
        var texto = Texto(falla);
        bool comentario = camino == Camino.Comentario;
        string sufijo = comentario ? "c" : "";
        string cerrar = comentario ? "cerrarcomentario" : "cerrar", cerrar2 = comentario ? "cerrar2comentario" : "cerrar2";
        string enviar = comentario ? "enviarcomentarioboton" : "agregarbtn";
        string panel = comentario ? "panelcomentario" : "panel";

        string[] escritos = { "Panadería La Espiga", "Panadería", "Calle 5 # 3-21", "3125550148", texto, "espiga.co" };
        // the long text is pasted: typed line by line it would be laid out again at every key
        if (comentario)
        {
            app.AbrirComentario();
            Pegar(app, "comentariofield", texto);
        }
        else
        {
            app.AbrirAgregar();
            app.Llenar(escritos[0], escritos[1], escritos[2], escritos[3], null, escritos[5], domicilios: true, whatsapp: true);
            Pegar(app, "descripciontF", texto);
        }
        Assert.True(app.Boton(enviar).Interactable);

        void FormularioIntacto()
        {
            if (comentario)
            {
                Assert.Equal(texto, app.Campo("comentariofield").Text);
                Assert.Equal(texto, app.Etiqueta("comentariotexto").Text);
                Assert.True(app.Visible("formularioComentario"));
            }
            else
            {
                Assert.Equal(escritos, Campos.Select(n => app.Campo(n).Text));
                Assert.Equal(escritos, Etiquetas.Select(n => app.Etiqueta(n).Text));
                Assert.True(app.Casilla("domiciliost").IsOn);
                Assert.True(app.Casilla("whatsappt").IsOn);
            }
            Assert.True(app.Boton(enviar).Interactable);
        }

        // one press, closed with the given button; returns the passwords the app handed to the mail client
        string[] Pulsar(string cierre)
        {
            int antes = cliente.Llamadas.Count;
            app.Tocar(enviar);
            Assert.True(app.Visible("t1" + sufijo));
            Assert.False(app.Visible("t2" + sufijo));
            Assert.False(app.Visible("t3" + sufijo));
            Assert.False(app.Boton(cerrar).Interactable);
            Assert.False(app.Boton(cerrar2).Interactable);

            var reloj = Stopwatch.StartNew();
            app.Esperar();
            var intentos = cliente.Llamadas.Skip(antes).Select(l => l.Contrasena).ToArray();
            // a fault that is not silence ends each attempt by itself, long before the deadline
            Assert.InRange(reloj.Elapsed.TotalSeconds, 0, falla == Falla.ServidorMudo ? intentos.Length * plazo + 1.5 : plazo);

            Assert.False(app.Visible("t1" + sufijo));
            Assert.True(app.Visible("t2" + sufijo));
            Assert.False(app.Visible("t3" + sufijo));
            Assert.Equal(TextoVisto(falla), app.Etiqueta("t2" + sufijo + "Texto").Text);
            Assert.True(SceneQueries.ShowsText(app.Scene, TextoVisto(falla)));
            Assert.True(app.Boton(cerrar).Interactable);
            Assert.True(app.Boton(cerrar2).Interactable);
            FormularioIntacto();
            app.Tocar(cierre);
            Assert.False(app.Visible(panel));
            FormularioIntacto();
            return intentos;
        }

        // the comment path: every password in turn, and the next press begins again at fallback 3
        string[][] esperados = comentario
            ? new[] { c, new[] { c[3], c[1], c[2], c[3] } }
            : new[] { new[] { c[0] }, new[] { c[0] } };
        Assert.Equal(esperados[0], Pulsar(cerrar));
        Assert.Equal(esperados[1], Pulsar(cerrar2));

        var todos = esperados.SelectMany(e => e).ToArray();
        Assert.Equal(VistasEsperadas(falla, todos), montaje.Vistas);
        montaje.Comprobar(todos.Length);
        var linea = ErrorCorreo.Describir(Tipo(falla));
        string Origen(string clave)
        {
            int i = Array.IndexOf(c, clave);
            return i == 0 ? "contraseña principal" : $"contraseña de respaldo {i}";
        }
        // a failure of no kind names the error's type, and nothing of its message
        var tipo = falla == Falla.Otra ? " (InvalidOperationException)" : "";
        Assert.Equal(todos.Select(k => $"Correo no enviado ({Origen(k)}): {linea}{tipo}"), app.Host.Log.Lines);

        // what the app got back from the client: only errors of their kind, with nothing inside
        Assert.Equal(todos.Length, cliente.Errores.Count);
        Assert.All(cliente.Errores, e =>
        {
            if (falla != Falla.Otra) Assert.Equal(Tipo(falla), Assert.IsType<ErrorCorreo>(e).Tipo);
            Assert.Null(e.InnerException);
            foreach (var clave in c) Assert.DoesNotContain(clave, e.ToString());
        });
        app.SinContrasenasALaVista();

        // and the app answers: the form closes, the bottom bar changes screens, a field takes typing
        if (comentario)
        {
            app.Tocar("cerrarformulariocomentario");
            Assert.False(app.Visible("formularioComentario"));
        }
        app.Tocar("botonDos");
        Assert.True(app.Visible("panelBusqueda"));
        Assert.False(app.Visible("panelAgregar"));
        app.Escribir("campoBusqueda", "pan");
        Assert.True(app.Boton("buscarbtn").Interactable);
        app.Host.Frames(3);
        Assert.Empty(app.Scene.Errors);
    }
}

/// <summary>A mail client that fails in a way no kind of failure describes (a fault of its own).</summary>
public sealed class ClienteQueFallaSinTipo : IClienteCorreo
{
    public void Enviar(string servidor, int puerto, string direccion, string contrasena, string asunto, string cuerpo) =>
        throw new InvalidOperationException("an error of the client's own");
}
