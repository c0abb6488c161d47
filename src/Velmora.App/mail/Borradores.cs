using System.Text;
using Velmora.App.Escena;
using Velmora.Engine;
using Velmora.Engine.Platform;
using Velmora.Engine.Ui;

namespace Velmora.App.Mail;

/// <summary>What the person has written in the two forms and not sent: the suggestion's fields and switches and the
/// comment.</summary>
public sealed record Borrador(
    string Nombre, string Categoria, string Direccion, string Numero, string Descripcion, string Web,
    bool Domicilios, bool Whatsapp, string Comentario)
{
    private static readonly string[] Claves = { "nombre", "categoria", "direccion", "numero", "descripcion", "web", "domicilios", "whatsapp", "comentario" };
    private const string Cabecera = "# Velmora App: mensajes sin enviar";

    /// <summary>Whether no field holds text (the switches alone are no draft).</summary>
    public bool Vacio => new[] { Nombre, Categoria, Direccion, Numero, Descripcion, Web, Comentario }.All(ControlAgregar.EnBlanco);

    private string[] Valores => new[]
    {
        Nombre, Categoria, Direccion, Numero, Descripcion, Web, Domicilios ? "1" : "0", Whatsapp ? "1" : "0", Comentario,
    };

    /// <summary>One <c>key=value</c> line per field, the line breaks and backslashes of a value escaped.</summary>
    public string Escribir()
    {
        var sb = new StringBuilder(Cabecera).Append('\n');
        var valores = Valores;
        for (int i = 0; i < Claves.Length; i++)
            sb.Append(Claves[i]).Append('=').Append(valores[i].Replace("\\", "\\\\").Replace("\r", "\\r").Replace("\n", "\\n")).Append('\n');
        return sb.ToString();
    }

    /// <summary>A draft as <see cref="Escribir"/> writes it; null when a line is not one of its own. A key left out is empty.</summary>
    public static Borrador? Leer(string texto)
    {
        var v = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var linea in texto.Split('\n'))
        {
            if (linea.Length == 0 || linea[0] == '#') continue;
            int igual = linea.IndexOf('=');
            if (igual <= 0) return null;
            var clave = linea[..igual];
            if (Array.IndexOf(Claves, clave) < 0 || v.ContainsKey(clave)) return null;
            if (Desescapar(linea[(igual + 1)..]) is not { } valor) return null;
            v[clave] = valor;
        }
        string S(string k) => v.GetValueOrDefault(k, "");
        return new Borrador(S("nombre"), S("categoria"), S("direccion"), S("numero"), S("descripcion"), S("web"),
            S("domicilios") == "1", S("whatsapp") == "1", S("comentario"));
    }

    private static string? Desescapar(string s)
    {
        if (!s.Contains('\\')) return s;
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] != '\\') { sb.Append(s[i]); continue; }
            if (++i == s.Length) return null;
            switch (s[i])
            {
                case '\\': sb.Append('\\'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                default: return null;
            }
        }
        return sb.ToString();
    }
}

/// <summary>
/// Where the drafts are kept between runs: one file, for the user alone (mode 0600), written whole and moved into
/// place, present only while a field holds text.
/// </summary>
public sealed class AlmacenBorradores
{
    /// <summary>The most a drafts file may hold; a larger draft is not kept (one log line says so).</summary>
    public const int MaximoBytes = 1 << 20;

    public AlmacenBorradores(string ruta) => Ruta = ruta;

    public string Ruta { get; }

    /// <summary>The kept draft; null when there is none. A file that is not a small regular file of drafts is left
    /// unread, with a log line.</summary>
    public Borrador? Cargar(ILogSink log)
    {
        var (texto, refusal) = BoundedFile.ReadText(Ruta, MaximoBytes);
        if (texto == null)
        {
            if (refusal != BoundedFile.Refusal.Missing) log.Write($"Borradores: no se leyó {Ruta}: {BoundedFile.Describe(refusal, MaximoBytes)}");
            return null;
        }
        var b = Borrador.Leer(texto);
        if (b == null) log.Write($"Borradores: {Ruta} no es un archivo de borradores; no se leyó");
        return b is { Vacio: false } ? b : null;
    }

    /// <summary>Keeps the draft, or removes the file when the draft is empty. A failure is logged and changes nothing.</summary>
    public void Guardar(Borrador b, ILogSink log)
    {
        try
        {
            if (b.Vacio) { File.Delete(Ruta); return; }
            var bytes = Encoding.UTF8.GetBytes(b.Escribir());
            if (bytes.Length > MaximoBytes) { log.Write($"Borradores: el mensaje sin enviar pasa de {MaximoBytes} bytes; no se guarda"); return; }
            BoundedFile.WriteAtomic(Ruta, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Borradores: no se pudo guardar el mensaje sin enviar ({e.GetType().Name})");
        }
    }
}

/// <summary>
/// Keeps what the person writes in the forms as they write it, so that it survives however the program ends (the
/// close button, Ctrl+Q, a signal, a lost display), and puts it back at the next start with a short notice, once the
/// start-up cover has gone. A sent suggestion is emptied from its form and a sent comment no longer counts, so a
/// successful send leaves nothing kept. Closing never asks a question. Without a store (<see cref="AlmacenBorradores"/>
/// among the platform's services) it does nothing.
/// </summary>
public sealed class GuardaBorradores : Component
{
    public const string AvisoRecuperado = "Recuperamos el mensaje que no llegaste a enviar.";

    public ControlAgregar? formulario;
    public InputField? comentario;
    /// <summary>The comment unless it is the one whose success the comment's status shows.</summary>
    public Func<string>? comentarioSinEnviar;
    public Aviso? aviso;
    public Func<bool>? portadaVisible;

    private AlmacenBorradores? almacen;
    private string? guardado;
    private bool cambiado, avisoPendiente;

    protected override void Start()
    {
        almacen = Scene.Platform.TryGet<AlmacenBorradores>();
        if (almacen == null) return;
        var f = formulario!;
        if (almacen.Cargar(Scene.Platform.Log) is { } b)
        {
            f.nombretF!.Text = b.Nombre;
            f.categoriatF!.Text = b.Categoria;
            f.direcciontF!.Text = b.Direccion;
            f.numerotF!.Text = b.Numero;
            f.descripciontF!.Text = b.Descripcion;
            f.webtF!.Text = b.Web;
            f.domiciliost!.IsOn = b.Domicilios;
            f.whatsappt!.IsOn = b.Whatsapp;
            comentario!.Text = b.Comentario;
            // what comes next is written after what came back
            foreach (var campo in new[] { f.nombretF, f.categoriatF, f.direcciontF, f.numerotF, f.descripciontF, f.webtF, comentario })
                campo.Select(campo.Text.Length, campo.Text.Length);
            avisoPendiente = true;
        }
        guardado = Actual().Escribir();
        foreach (var campo in new[] { f.nombretF!, f.categoriatF!, f.direcciontF!, f.numerotF!, f.descripciontF!, f.webtF!, comentario! })
            campo.OnValueChanged.Add(Cambio);
        f.domiciliost!.OnValueChanged.Add(Cambio);
        f.whatsappt!.OnValueChanged.Add(Cambio);
        cambiado = false;
    }

    private void Cambio() => cambiado = true;

    private Borrador Actual()
    {
        var f = formulario!;
        return new Borrador(f.nombretF!.Text, f.categoriatF!.Text, f.direcciontF!.Text, f.numerotF!.Text, f.descripciontF!.Text,
            f.webtF!.Text, f.domiciliost!.IsOn, f.whatsappt!.IsOn, comentarioSinEnviar?.Invoke() ?? comentario!.Text);
    }

    /// <summary>Writes what changed in this frame (at most once a frame), and the notice once the cover is gone.</summary>
    protected override void Update()
    {
        if (almacen == null) return;
        if (avisoPendiente && portadaVisible?.Invoke() != true)
        {
            avisoPendiente = false;
            aviso?.Mostrar(AvisoRecuperado);
        }
        // a comment's success makes it sent without changing its text
        bool enviado = comentarioSinEnviar != null && comentario!.Text.Length > 0 && comentarioSinEnviar().Length == 0;
        if (!cambiado && enviado == ultimoEnviado) return;
        ultimoEnviado = enviado;
        cambiado = false;
        var b = Actual();
        var texto = b.Escribir();
        if (texto == guardado) return;
        guardado = texto;
        almacen.Guardar(b, Scene.Platform.Log);
    }

    private bool ultimoEnviado;
}
