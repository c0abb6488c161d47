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
/// A submission runs on the main thread and holds it until the mail client returns: the client's own time limits
/// bound that wait. Passwords are settings of this component only: they go to the mail client and nowhere else;
/// the log says which setting is missing or what kind of failure ended an attempt, never more.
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
    }

    /// <summary>Names of the settings, as the log mentions them.</summary>
    public static readonly string[] NombresContrasenas =
    {
        "VELMORA_MAIL_PASSWORD", "VELMORA_MAIL_FALLBACK_PASSWORD_1", "VELMORA_MAIL_FALLBACK_PASSWORD_2", "VELMORA_MAIL_FALLBACK_PASSWORD_3",
    };
    public const string NombreDireccion = "VELMORA_MAIL_ADDRESS";
    public const string NombreServidor = "VELMORA_MAIL_HOST";

    private IClienteCorreo Cliente => Scene.Platform.TryGet<IClienteCorreo>() ?? (clientePorDefecto ??= new ClienteCorreoMailKit());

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
        var faltan = new List<string>();
        bool aceptado = Intentar(AsuntoAgregar, cuerpoDeTexto, contrasenas[0], 0, faltan);
        InformarFaltantes(faltan);
        if (aceptado)
        {
            t1!.SetActive(false);
            t3!.SetActive(true);
            t2!.SetActive(false);
            cerrar!.Interactable = true;
            cerrar2!.Interactable = true;
            f.nombret!.Text = "";
            f.categoriat!.Text = "";
            f.direcciont!.Text = "";
            f.numerot!.Text = "";
            f.descripciont!.Text = "";
            f.webt!.Text = "";
            f.domiciliost.IsOn = false;
        }
        else
        {
            t1!.SetActive(false);
            t3!.SetActive(false);
            t2!.SetActive(true);
            cerrar!.Interactable = true;
            cerrar2!.Interactable = true;
        }
    }

    /// <summary>Hides the suggestion's status panel; the indicators keep their state until the next press.</summary>
    public void cerrarmetodo() => panel!.SetActive(false);

    // ================================================================ comment

    /// <summary>Bound to every change of the comment field: the send button is pressable exactly when it is not blank.</summary>
    public void cambiocomentario() => enviarcomentarioboton!.Interactable = !ControlAgregar.EnBlanco(comentariofield!.Text);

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
    public void enviarcomentario()
    {
        var faltan = new List<string>();
        try
        {
            while (true)
            {
                var device = Scene.Platform.Device;
                string cuerpo = string.Concat(new[]
                {
                    comentariofield!.Text, " Versión: ", fechaActualizacion, ". Dispositivo: ", device.Name, " - ", device.Model,
                });
                if (Intentar(AsuntoComentario, cuerpo, constraseña, origenContrasena, faltan))
                {
                    t1c!.SetActive(false);
                    t3c!.SetActive(true);
                    t2c!.SetActive(false);
                    cerrarcomentario!.Interactable = true;
                    cerrar2comentario!.Interactable = true;
                    return;
                }
                switch (contraseñacontador)
                {
                    case 0:
                    case 1:
                    case 2:
                        contraseñacontador++;
                        constraseña = contrasenas[contraseñacontador];
                        origenContrasena = contraseñacontador;
                        break;
                    default:
                        t1c!.SetActive(false);
                        t3c!.SetActive(false);
                        t2c!.SetActive(true);
                        cerrarcomentario!.Interactable = true;
                        cerrar2comentario!.Interactable = true;
                        contraseñacontador = 0;
                        return;
                }
            }
        }
        finally
        {
            InformarFaltantes(faltan);
        }
    }

    /// <summary>Hides the comment's status panel; the indicators keep their state until the next press.</summary>
    public void cerrarmetodo2() => panelcomentario!.SetActive(false);

    // ================================================================ shared

    /// <summary>
    /// One submission. A setting that is missing makes the attempt fail without any connection (it is added to
    /// <paramref name="faltan"/>); any error of the mail client makes it fail too, with one log line of its kind.
    /// </summary>
    private bool Intentar(string asunto, string cuerpo, string? contrasena, int origen, List<string> faltan)
    {
        bool completo = true;
        if (string.IsNullOrWhiteSpace(direccion)) completo = Anotar(faltan, NombreDireccion);
        if (string.IsNullOrWhiteSpace(servidor)) completo = Anotar(faltan, NombreServidor);
        if (string.IsNullOrEmpty(contrasena)) completo = Anotar(faltan, NombresContrasenas[origen]);
        if (!completo) return false;
        try
        {
            Cliente.Enviar(servidor!, puerto, direccion!, contrasena!, asunto, cuerpo);
            return true;
        }
        catch (ErrorCorreo e)
        {
            Scene.Log($"Correo no enviado ({NombreContrasena(origen)}): {ErrorCorreo.Describir(e.Tipo)}");
        }
        catch (Exception e)
        {
            // another client's error: its type says enough, its message may hold anything
            Scene.Log($"Correo no enviado ({NombreContrasena(origen)}): {ErrorCorreo.Describir(TipoFalloCorreo.Otro)} ({e.GetType().Name})");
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
    private void InformarFaltantes(List<string> faltan)
    {
        if (faltan.Count == 0) return;
        string lista = faltan.Count == 1 ? faltan[0] : string.Join(", ", faltan.Take(faltan.Count - 1)) + " y " + faltan[^1];
        Scene.Log($"Correo no configurado: {(faltan.Count == 1 ? "falta" : "faltan")} {lista}");
    }
}
