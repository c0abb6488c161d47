using Velmora.App;
using Velmora.App.Escena;
using Velmora.App.Mail;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Ui;

namespace Velmora.Tests.Mail;

/// <summary>
/// The whole app, headless, with its mail settings pointing at a loopback server (or at nothing), and the helpers
/// a person's actions need: open a form, type into a field, press a button.
/// </summary>
public sealed class AppCorreo
{
    public const string Version = "2.4 - 03/02/2027";
    public const string Principal = "clave-principal-Pq1";
    public static readonly string[] Respaldos = { "respaldo-uno-Rt2", "respaldo-dos-Sv3", "respaldo-tres-Tw4" };
    public static string[] Contrasenas => new[] { Principal }.Concat(Respaldos).ToArray();

    public AppCorreo(AjustesCorreo correo, IClienteCorreo? cliente, int ancho = 720, int alto = 1280, ITextMeasurer? medidor = null,
        AlmacenBorradores? borradores = null)
    {
        Host = new HeadlessHost(ancho, alto, measurer: medidor);
        if (cliente != null) Host.Platform.With(cliente);
        if (borradores != null) Host.Platform.With(borradores);
        Ajustes = new AjustesApp { FechaActualizacion = Version, Correo = correo };
        Escena = VelmoraApp.Construir(Host.Scene, Ajustes);
        Host.RunUntil(4);
    }

    /// <summary>Every setting given: the loopback port, the primary password and the three fallbacks.</summary>
    public static AjustesCorreo Completo(int puerto, string servidor = "127.0.0.1") => new()
    {
        Direccion = ServidorSmtpPrueba.Buzon,
        Servidor = servidor,
        Puerto = puerto,
        Contrasena = Principal,
        Respaldo1 = Respaldos[0],
        Respaldo2 = Respaldos[1],
        Respaldo3 = Respaldos[2],
    };

    /// <summary>Every setting given, for a client that never reaches a network (<see cref="ClienteQueAnota"/>).</summary>
    public static AjustesCorreo SinRed => Completo(1);

    /// <summary>The real MailKit client, trusting the test authority, with a short deadline.</summary>
    public static ClienteCorreoMailKit MailKit(double plazo = 8) =>
        new(CertificadosPrueba.Instancia.Autoridad, plazo: TimeSpan.FromSeconds(plazo));

    public HeadlessHost Host { get; }
    public AjustesApp Ajustes { get; }
    public EscenaContexto Escena { get; }
    public Scene Scene => Host.Scene;

    public SceneObject Objeto(string nombre) => Scene.FindByName(nombre) ?? throw new Xunit.Sdk.XunitException($"no object named {nombre}");
    public T Componente<T>(string nombre) where T : class =>
        Objeto(nombre).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"{nombre} has no {typeof(T).Name}");
    public InputField Campo(string nombre) => Componente<InputField>(nombre);
    public Button Boton(string nombre) => Componente<Button>(nombre);
    public Toggle Casilla(string nombre) => Componente<Toggle>(nombre);
    public Label Etiqueta(string nombre) => Componente<Label>(nombre);
    public bool Visible(string nombre) => Objeto(nombre).Visible;

    /// <summary>A tap on something a person can see: scrolled into view first, then tapped where it is drawn.</summary>
    public void Tocar(string nombre)
    {
        var o = Objeto(nombre);
        ScrollView.BringIntoView(o);
        Host.Frame();
        var visto = SceneQueries.FindTarget(Scene, nombre);
        Assert.True(visto == o, $"{nombre} is not where a person could tap it");
        Host.Tap(o);
    }

    /// <summary>Taps a field and types into it; line breaks are typed with the Enter key.</summary>
    public void Escribir(string campo, string texto)
    {
        Tocar(campo);
        Assert.Same(Campo(campo), Scene.Focus.Current);
        var partes = texto.Split('\n');
        for (int i = 0; i < partes.Length; i++)
        {
            if (i > 0) Host.Key(Key.Enter);
            if (partes[i].Length > 0) Host.Type(partes[i]);
        }
    }

    public void AbrirAgregar() => Host.Tap(Objeto("botonCuatro"));

    public void AbrirComentario()
    {
        Host.Tap(Objeto("botonMas"));
        Tocar("botoncomentario");
    }

    /// <summary>Sends "Hola" from the comment form, or a small suggestion (La Espiga) from the suggestion form.</summary>
    public void EnviarUno(bool comentario)
    {
        if (comentario)
        {
            AbrirComentario();
            Escribir("comentariofield", "Hola");
            Tocar("enviarcomentarioboton");
        }
        else
        {
            AbrirAgregar();
            Llenar("La Espiga", "Panadería", null, "3125550148", "Pan", null);
            Tocar("agregarbtn");
        }
    }

    /// <summary>Fills the suggestion form the way a person does; null leaves a field alone.</summary>
    public void Llenar(string? nombre, string? categoria, string? direccion, string? numero, string? descripcion, string? web,
        bool domicilios = false, bool whatsapp = false)
    {
        if (nombre != null) Escribir("nombretF", nombre);
        if (categoria != null) Escribir("categoriatF", categoria);
        if (direccion != null) Escribir("direcciontF", direccion);
        if (numero != null) Escribir("numerotF", numero);
        if (descripcion != null) Escribir("descripciontF", descripcion);
        if (web != null) Escribir("webtF", web);
        if (Casilla("domiciliost").IsOn != domicilios) Tocar("domiciliost");
        if (Casilla("whatsappt").IsOn != whatsapp) Tocar("whatsappt");
    }

    public mono_gmail Correo => Componente<mono_gmail>("codigocorreo");

    /// <summary>Lets the 0.2-second timer start the submission, then runs frames on the host's clock until its result
    /// has been applied (the attempts run off the main thread, against a real server). Like the desktop's loop, it
    /// runs no frame while the scene is settled until something wakes it: the end of the attempts must.</summary>
    public void Esperar()
    {
        Host.RunFor(0.25);
        var reloj = System.Diagnostics.Stopwatch.StartNew();
        while (Correo.Enviando)
        {
            if (reloj.Elapsed > TimeSpan.FromSeconds(90))
                throw new Xunit.Sdk.XunitException(Scene.Settled ? "the end of the submission never woke the scene" : "the submission never ended");
            Thread.Sleep(2);
            if (Scene.Settled && !Scene.WakeRequested) continue;
            Host.Frame();
        }
    }

    /// <summary>No password of the settings anywhere in the log, in an error kept by the scene, or on screen.</summary>
    public void SinContrasenasALaVista()
    {
        Assert.Empty(Scene.Errors);
        var textos = Scene.Root.SelfAndDescendants().Select(o => o.GetComponent<Label>()?.Text).Where(t => t != null).ToList();
        foreach (var clave in Contrasenas)
        {
            Assert.DoesNotContain(Host.Log.Lines, l => l.Contains(clave));
            Assert.DoesNotContain(textos, t => t!.Contains(clave));
            Assert.DoesNotContain(clave, Ajustes.ToString());
        }
    }
}

/// <summary>A mail client that notes every call and passes it on (or fails it, without any network).</summary>
public sealed class ClienteQueAnota : IClienteCorreo
{
    private readonly IClienteCorreo? siguiente;
    public ClienteQueAnota(IClienteCorreo? siguiente = null) => this.siguiente = siguiente;

    public sealed record Llamada(string Servidor, int Puerto, string Direccion, string Contrasena, string Asunto, string Cuerpo);
    public List<Llamada> Llamadas { get; } = new();
    public IEnumerable<string> ContrasenasUsadas => Llamadas.Select(l => l.Contrasena);
    /// <summary>Every error that a call ended with, as the app received it.</summary>
    public List<Exception> Errores { get; } = new();

    public void Enviar(string servidor, int puerto, string direccion, string contrasena, string asunto, string cuerpo)
    {
        Llamadas.Add(new Llamada(servidor, puerto, direccion, contrasena, asunto, cuerpo));
        try
        {
            if (siguiente == null) throw new ErrorCorreo(TipoFalloCorreo.SinConexion);
            siguiente.Enviar(servidor, puerto, direccion, contrasena, asunto, cuerpo);
        }
        catch (Exception e)
        {
            Errores.Add(e);
            throw;
        }
    }
}
