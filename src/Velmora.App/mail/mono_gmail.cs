using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.App.Mail;

/// <summary>
/// The mail sender of both forms. It turns the suggestion form (<see cref="ControlAgregar"/>) or the comment field
/// into a plain-text e-mail from the makers' mailbox to the same mailbox, while a status panel shows the sending
/// indicator and then the success or the failure indicator. The comment path tries up to three fallback passwords
/// after a failure and remembers across presses which password it used last.
/// </summary>
/// <remarks>
/// The attempts of a press run off the main thread, one after another, so the window keeps drawing and answers its
/// close button; until the result, every input event is dropped (the screen shows only what the press showed, and
/// nothing else of the app acts), and the result is applied on the main thread within one frame. The mail client's
/// own time limits bound each attempt. Passwords are settings of this component only: they go to the mail client and
/// nowhere else; the log says which setting is missing or what kind of failure ended an attempt, never more. Without
/// a mailbox, its server and the primary password, the forms say that sending is not available and no attempt is
/// made.
/// </remarks>
public sealed class mono_gmail : Component
{
    public const string AsuntoAgregar = "Agregar Negocio Velmora app";
    public const string AsuntoComentario = "Comentario o error";

    // ---- suggestion path (set by the scene)
    /// <summary>The app's version text; ends the body of every mail.</summary>
    public string fechaActualizacion = "";
    public ControlAgregar? controlagregar;
    public SceneObject? panel;
    public Button? cerrar;
    public Button? cerrar2;
    public SceneObject? t1;
    public SceneObject? t2;
    public SceneObject? t3;

    // ---- comment path (set by the scene)
    public InputField? comentariofield;
    public Button? enviarcomentarioboton;
    public SceneObject? panelcomentario;
    public Button? cerrarcomentario;
    public Button? cerrar2comentario;
    public SceneObject? t1c;
    public SceneObject? t2c;
    public SceneObject? t3c;

    // ---- mail settings
    private readonly string? direccion;
    private readonly string? servidor;
    private readonly int puerto;
    private readonly string?[] contrasenas;

    /// <summary>Body of the last suggestion built; kept until the next one replaces it.</summary>
    private string cuerpoDeTexto = "";
    /// <summary>The password that the next comment attempt logs in with.</summary>
    private string? constraseña;
    /// <summary>Fallback counter of the comment path, 0 to 3.</summary>
    private int contraseñacontador;
    /// <summary>Which setting <see cref="constraseña"/> came from (0: the primary password, 1 to 3: a fallback), for the log.</summary>
    private int origenContrasena;

    /// <summary>The attempts under way off the main thread, and what the main thread does with their result.</summary>
    private Task<Resultado>? envio;
    private Action<Resultado>? alTerminar;

    private IClienteCorreo? clientePorDefecto;

    public mono_gmail(AjustesCorreo correo)
    {
        direccion = correo.Direccion;
        servidor = correo.Servidor;
        puerto = correo.Puerto;
        contrasenas = new[] { correo.Contrasena, correo.Respaldo1, correo.Respaldo2, correo.Respaldo3 };
        constraseña = contrasenas[0];
        contraseñacontador = 0;
        origenContrasena = 0;
        Disponible = correo.Configurado;
    }

    /// <summary>Names of the settings, as the log mentions them.</summary>
    public static readonly string[] NombresContrasenas =
    {
        "VELMORA_MAIL_PASSWORD", "VELMORA_MAIL_FALLBACK_PASSWORD_1", "VELMORA_MAIL_FALLBACK_PASSWORD_2", "VELMORA_MAIL_FALLBACK_PASSWORD_3",
    };
    public const string NombreDireccion = "VELMORA_MAIL_ADDRESS";
    public const string NombreServidor = "VELMORA_MAIL_HOST";

    /// <summary>Whether this build can send at all (a mailbox, its server and the primary password are set).</summary>
    public bool Disponible { get; }

    /// <summary>Whether the attempts of a press are under way (input is held until their result).</summary>
    public bool Enviando => envio != null;

    private IClienteCorreo Cliente => Scene.Platform.TryGet<IClienteCorreo>() ?? (clientePorDefecto ??= new ClienteCorreoMailKit());

    protected override void Start()
    {
        Scene.InputHeld ??= () => Enviando;
        if (Disponible) return;
        var faltan = new List<string>();
        if (string.IsNullOrWhiteSpace(direccion)) faltan.Add(NombreDireccion);
        if (string.IsNullOrWhiteSpace(servidor)) faltan.Add(NombreServidor);
        if (string.IsNullOrEmpty(contrasenas[0])) faltan.Add(NombresContrasenas[0]);
        InformarFaltantes(faltan);
    }

    /// <summary>Applies the result of the attempts once they have ended: on the main thread, in one frame.</summary>
    protected override void Update()
    {
        if (envio is not { IsCompleted: true } hecho) return;
        var aplicar = alTerminar!;
        envio = null;
        alTerminar = null;
        var r = hecho.IsCompletedSuccessfully ? hecho.Result : new Resultado(false, TipoFalloCorreo.Otro, Array.Empty<string>(), Array.Empty<string>(), 0, 0);
        foreach (var linea in r.Lineas) Scene.Log(linea);
        InformarFaltantes(r.Faltan);
        aplicar(r);
        Scene.Invalidate();
    }

    // ================================================================ suggestion

    /// <summary>The send button of the suggestion form: shows the sending state, submits 0.2 seconds later.</summary>
    public void metodoboton()
    {
        panel!.SetActive(true);
        cerrar!.Interactable = false;
        cerrar2!.Interactable = false;
        t1!.SetActive(true);
        t2!.SetActive(false);
        t3!.SetActive(false);
        Invoke(Metodo, 0.2f);
    }

    /// <summary>Builds the suggestion's body and submits it with the primary password: one attempt.</summary>
    public void Metodo()
    {
        var f = controlagregar!;
        cuerpoDeTexto = string.Concat(new[]
        {
            "Nombre: ", f.nombretF!.Text,
            ". Categoría: ", f.categoriatF!.Text,
            ". Dirección: ", f.direcciontF!.Text,
            ". Número: ", f.numerotF!.Text,
            ". Descripción: ", f.descripciontF!.Text,
            ". Web: ", f.webtF!.Text,
            ". Domicilios: ", f.domiciliost!.IsOn.ToString(),
            ". Whatsapp: ", f.whatsappt!.IsOn.ToString(),
            ".  Versión: ", fechaActualizacion,
        });
        string cuerpo = cuerpoDeTexto;
        var datos = Datos();
        Empezar(() =>
        {
            var r = new Registro();
            bool aceptado = Intentar(datos, AsuntoAgregar, cuerpo, datos.Contrasenas[0], 0, r);
            return r.Fin(aceptado, 0, 0);
        }, r =>
        {
            if (r.Aceptado)
            {
                t1!.SetActive(false);
                t3!.SetActive(true);
                t2!.SetActive(false);
                cerrar!.Interactable = true;
                cerrar2!.Interactable = true;
                // what the form shows is what a further press would send: the fields are emptied with their labels
                // (the placeholders come back), and the send button waits for the required fields again
                f.nombret!.Text = "";
                f.categoriat!.Text = "";
                f.direcciont!.Text = "";
                f.numerot!.Text = "";
                f.descripciont!.Text = "";
                f.webt!.Text = "";
                f.domiciliost.IsOn = false;
                foreach (var campo in new[] { f.nombretF, f.categoriatF, f.direcciontF, f.numerotF, f.descripciontF, f.webtF }) campo.Text = "";
                f.textoCambio();
            }
            else
            {
                t1!.SetActive(false);
                t3!.SetActive(false);
                MostrarFallo(t2!, r.Fallo);
                cerrar!.Interactable = true;
                cerrar2!.Interactable = true;
            }
        });
    }

    /// <summary>Hides the suggestion's status panel; the indicators keep their state until the next press.</summary>
    public void cerrarmetodo() => panel!.SetActive(false);

    // ================================================================ comment

    /// <summary>Bound to every change of the comment field: the send button is pressable exactly when it is not blank
    /// (and never in a build that cannot send).</summary>
    public void cambiocomentario() => enviarcomentarioboton!.Interactable = Disponible && !ControlAgregar.EnBlanco(comentariofield!.Text);

    /// <summary>The send button of the comment form: shows the sending state, submits 0.2 seconds later.</summary>
    public void metodoboton2()
    {
        panelcomentario!.SetActive(true);
        cerrarcomentario!.Interactable = false;
        cerrar2comentario!.Interactable = false;
        t1c!.SetActive(true);
        t2c!.SetActive(false);
        t3c!.SetActive(false);
        Invoke(enviarcomentario, 0.2f);
    }

    /// <summary>
    /// Submits the comment with the current password; after each failed attempt moves on to the next fallback
    /// password, until one is accepted or the attempt with the counter at 3 has failed too (then the counter goes
    /// back to 0 and the current password stays fallback 3).
    /// </summary>
    /// <remarks>The body is read once for all the attempts of the press: input is held until their result, so the
    /// comment and the device cannot change between two attempts.</remarks>
    public void enviarcomentario()
    {
        var device = Scene.Platform.Device;
        string cuerpo = string.Concat(new[]
        {
            comentariofield!.Text, " Versión: ", fechaActualizacion, ". Dispositivo: ", device.Name, " - ", device.Model,
        });
        var datos = Datos();
        int contador = contraseñacontador, origen = origenContrasena;
        string? actual = constraseña;
        Empezar(() =>
        {
            var r = new Registro();
            while (true)
            {
                if (Intentar(datos, AsuntoComentario, cuerpo, actual, origen, r)) return r.Fin(true, contador, origen);
                if (contador < 3)
                {
                    contador++;
                    actual = datos.Contrasenas[contador];
                    origen = contador;
                    continue;
                }
                return r.Fin(false, 0, origen);
            }
        }, r =>
        {
            contraseñacontador = r.Contador;
            origenContrasena = r.Origen;
            constraseña = contrasenas[r.Origen];
            t1c!.SetActive(false);
            if (r.Aceptado)
            {
                t3c!.SetActive(true);
                t2c!.SetActive(false);
            }
            else
            {
                t3c!.SetActive(false);
                MostrarFallo(t2c!, r.Fallo);
            }
            cerrarcomentario!.Interactable = true;
            cerrar2comentario!.Interactable = true;
        });
    }

    /// <summary>Hides the comment's status panel; the indicators keep their state until the next press.</summary>
    public void cerrarmetodo2() => panelcomentario!.SetActive(false);

    // ================================================================ shared

    /// <summary>What the attempts need, read on the main thread before they start.</summary>
    private sealed record DatosEnvio(IClienteCorreo Cliente, string? Direccion, string? Servidor, int Puerto, string?[] Contrasenas);

    private DatosEnvio Datos() => new(Cliente, direccion, servidor, puerto, contrasenas);

    /// <summary>The end of a press's attempts: accepted or not, the kind of the last failure that reached the mail
    /// client (null when no attempt could be made), the log lines and missing settings to report, and the comment
    /// path's password state after the press.</summary>
    private sealed record Resultado(bool Aceptado, TipoFalloCorreo? Fallo, IReadOnlyList<string> Lineas, IReadOnlyList<string> Faltan, int Contador, int Origen);

    /// <summary>What the attempts of one press noted, off the main thread; handed over whole with the result.</summary>
    private sealed class Registro
    {
        public readonly List<string> Lineas = new();
        public readonly List<string> Faltan = new();
        public TipoFalloCorreo? Fallo;
        public Resultado Fin(bool aceptado, int contador, int origen) => new(aceptado, aceptado ? null : Fallo, Lineas, Faltan, contador, origen);
    }

    /// <summary>Runs <paramref name="intentos"/> on a thread of their own (they block it while the mail client
    /// waits, so they take no thread from the pool that the client's own work runs on); <see cref="Update"/> applies
    /// the result in the frame that their end wakes.</summary>
    private void Empezar(Func<Resultado> intentos, Action<Resultado> aplicar)
    {
        if (envio != null) return;
        alTerminar = aplicar;
        var escena = Scene;
        envio = Task.Factory.StartNew(intentos, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        // once it has ended (not before: the frame it wakes must find it completed)
        envio.ContinueWith(_ => escena.Wake(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>The failure indicator with the text of the failure's kind.</summary>
    private static void MostrarFallo(SceneObject indicador, TipoFalloCorreo? fallo)
    {
        if (indicador.Find(indicador.Name + "Texto")?.GetComponent<Label>() is { } texto) texto.Text = TextoFallo(fallo);
        indicador.SetActive(true);
    }

    /// <summary>What the person reads when a press failed, for the kind of the last failure (null: no attempt could
    /// be made, the build has no mail settings).</summary>
    public static string TextoFallo(TipoFalloCorreo? fallo) => fallo switch
    {
        null => EscenaCorreo.TextoNoDisponible,
        TipoFalloCorreo.SinConexion => "Sin conexión con el servidor de correo. Revisa tu internet.",
        TipoFalloCorreo.TiempoAgotado => "El servidor de correo no respondió a tiempo.",
        TipoFalloCorreo.AccesoRechazado => "El servidor de correo rechazó el acceso de la app.",
        TipoFalloCorreo.Certificado => "El certificado del servidor de correo no es válido.",
        TipoFalloCorreo.SinTls => "El servidor de correo no ofrece una conexión segura.",
        TipoFalloCorreo.ConexionPerdida => "Se cortó la conexión con el servidor de correo.",
        TipoFalloCorreo.MensajeRechazado => "El servidor de correo rechazó el mensaje.",
        _ => "No se pudo enviar el mensaje. Inténtalo más tarde.",
    };

    /// <summary>
    /// One submission, off the main thread. A setting that is missing makes the attempt fail without any connection
    /// (it is noted for the log); any error of the mail client makes it fail too, with one log line of its kind.
    /// </summary>
    private static bool Intentar(DatosEnvio d, string asunto, string cuerpo, string? contrasena, int origen, Registro r)
    {
        bool completo = true;
        if (string.IsNullOrWhiteSpace(d.Direccion)) completo = Anotar(r.Faltan, NombreDireccion);
        if (string.IsNullOrWhiteSpace(d.Servidor)) completo = Anotar(r.Faltan, NombreServidor);
        if (string.IsNullOrEmpty(contrasena)) completo = Anotar(r.Faltan, NombresContrasenas[origen]);
        if (!completo) return false;
        try
        {
            d.Cliente.Enviar(d.Servidor!, d.Puerto, d.Direccion!, contrasena!, asunto, cuerpo);
            return true;
        }
        catch (ErrorCorreo e)
        {
            r.Fallo = e.Tipo;
            r.Lineas.Add($"Correo no enviado ({NombreContrasena(origen)}): {ErrorCorreo.Describir(e.Tipo)}");
        }
        catch (Exception e)
        {
            // another client's error: its type says enough, its message may hold anything
            r.Fallo = TipoFalloCorreo.Otro;
            r.Lineas.Add($"Correo no enviado ({NombreContrasena(origen)}): {ErrorCorreo.Describir(TipoFalloCorreo.Otro)} ({e.GetType().Name})");
        }
        return false;
    }

    /// <summary>Notes a missing setting once; always false (the attempt cannot be made).</summary>
    private static bool Anotar(List<string> faltan, string nombre)
    {
        if (!faltan.Contains(nombre)) faltan.Add(nombre);
        return false;
    }

    private static string NombreContrasena(int origen) => origen == 0 ? "contraseña principal" : $"contraseña de respaldo {origen}";

    /// <summary>One line per press for the settings that were missing, in the order they were found.</summary>
    private void InformarFaltantes(IReadOnlyList<string> faltan)
    {
        if (faltan.Count == 0) return;
        string lista = faltan.Count == 1 ? faltan[0] : string.Join(", ", faltan.Take(faltan.Count - 1)) + " y " + faltan[^1];
        Scene.Log($"Correo no configurado: {(faltan.Count == 1 ? "falta" : "faltan")} {lista}");
    }
}
