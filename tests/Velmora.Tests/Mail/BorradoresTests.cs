/*
 * Drives the headless app with a draft store on a temporary path, and checks the file on disk
 * after each step. Most tests act on the forms through AppCorreo, run a frame, then read the file
 * back through Guardado. Nothing but the file links one store to another, as each use of Almacen
 * builds a new one. xUnit creates the class afresh for each test case, so cases share no
 * directory, and Dispose removes it.
 */
using Velmora.App.Mail;

namespace Velmora.Tests.Mail;

/// <summary>What a person writes in the forms is kept as they write it, comes back at the next start, and goes once
/// it is sent or emptied.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class BorradoresTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("velmora-borradores-");
    /// <summary>
    /// The velmora directory does not exist when a test begins: the app's store has to create it,
    /// and a test that plants a file creates it first.
    /// </summary>
    private string Ruta => Path.Combine(dir.FullName, "velmora", "borradores");
    private AlmacenBorradores Almacen => new(Ruta);

    public void Dispose() => dir.Delete(true);

    /// <summary>
    /// Null when there is no file; otherwise the text goes through Borrador.Leer, so a comparison
    /// covers the file's format too.
    /// </summary>
    private Borrador? Guardado() => File.Exists(Ruta) ? Borrador.Leer(File.ReadAllText(Ruta)) : null;

    [Fact]
    public void A_draft_is_kept_while_a_field_holds_text_for_the_user_alone_and_goes_when_the_fields_are_emptied()
    {
        var app = new AppCorreo(AppCorreo.SinRed, new ClienteQueAnota(), borradores: Almacen);
        app.AbrirAgregar();
        // the switches alone are no draft
        app.Tocar("domiciliost");
        app.Host.Frame();
        Assert.False(File.Exists(Ruta));

        app.Escribir("nombretF", "Heladería \\Doña\\ Ñata");
        app.Escribir("descripciontF", "Helados de paila.\nAbre los domingos.");
        app.AbrirComentario();
        app.Escribir("comentariofield", "La farmacia\ncambió de número");
        app.Host.Frame();
        // The switch turned on earlier is saved now that there is text to go with it. The
        // backslashes and line breaks must survive the round trip through the file's one-line
        // entries.
        Assert.Equal(new Borrador("Heladería \\Doña\\ Ñata", "", "", "", "Helados de paila.\nAbre los domingos.", "", true, false, "La farmacia\ncambió de número"), Guardado());
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Ruta));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(Ruta)!));
        // written whole and moved into place: nothing else is left beside it
        Assert.Equal(new[] { "borradores" }, Directory.GetFiles(Path.GetDirectoryName(Ruta)!).Select(Path.GetFileName));

        app.Campo("comentariofield").Text = "";
        app.Campo("nombretF").Text = "";
        app.Host.Frame();
        Assert.True(File.Exists(Ruta));
        // The description was the last field with text, and two spaces in it count as empty, so
        // the file goes.
        app.Campo("descripciontF").Text = "  ";
        app.Host.Frame();
        Assert.False(File.Exists(Ruta));
    }

    [Fact]
    public void A_kept_draft_comes_back_into_both_forms_at_the_next_start_with_a_notice()
    {
        var b = new Borrador("La Espiga", "Panadería", "Calle 5 # 3-20", "3125550148", "Pan de yuca", "", false, true, "Falta el horario");
        Directory.CreateDirectory(Path.GetDirectoryName(Ruta)!);
        // Planted before the app is built, because the AppCorreo constructor already runs the
        // start-up frames.
        File.WriteAllText(Ruta, b.Escribir());

        var app = new AppCorreo(AppCorreo.SinRed, new ClienteQueAnota(), borradores: Almacen);
        var f = app.Escena.Scene.FindByName("controlagregar")!.GetComponent<ControlAgregar>()!;
        Assert.Equal(
            new[] { "La Espiga", "Panadería", "Calle 5 # 3-20", "3125550148", "Pan de yuca", "" },
            new[] { f.nombret!.Text, f.categoriat!.Text, f.direcciont!.Text, f.numerot!.Text, f.descripciont!.Text, f.webt!.Text });
        Assert.Equal((false, true), (f.domiciliost!.IsOn, f.whatsappt!.IsOn));
        Assert.Equal("Falta el horario", app.Campo("comentariofield").Text);
        // what is typed next goes after what came back
        Assert.Equal("Falta el horario".Length, app.Campo("comentariofield").Caret);
        // the forms are as typed: their send buttons can be pressed
        Assert.True(f.agregarbtn!.Interactable);
        Assert.True(app.Boton("enviarcomentarioboton").Interactable);
        // said once the start-up cover has gone
        Assert.True(app.Escena.Aviso.Owner.Visible);
        Assert.Equal(GuardaBorradores.AvisoRecuperado, app.Escena.Aviso.texto!.Text);
        // Bringing the draft back neither consumes nor alters the file.
        Assert.Equal(b, Guardado());
    }

    [Fact]
    public void A_successful_send_leaves_no_draft_and_a_failed_one_keeps_it()
    {
        using var servidor = new ServidorSmtpPrueba(null, AppCorreo.Principal);
        var app = new AppCorreo(AppCorreo.Completo(servidor.Puerto), AppCorreo.MailKit(), borradores: Almacen);

        app.EnviarUno(comentario: true);
        app.Esperar();
        Assert.True(app.Visible("t3c"));
        app.Host.Frame();
        // the comment stays in its field, sent: nothing is kept
        Assert.Equal("Hola", app.Campo("comentariofield").Text);
        Assert.False(File.Exists(Ruta));
        // written again, it is a new message
        app.Campo("comentariofield").Text = "Hola otra vez";
        app.Host.Frame();
        Assert.Equal("Hola otra vez", Guardado()?.Comentario);
        app.Campo("comentariofield").Text = "";
        app.Host.Frame();

        app.Tocar("cerrar2comentario");
        app.Tocar("cerrarformulariocomentario");
        // None of the four configured passwords matches this one, so the primary and the fallbacks
        // are refused and the submission fails.
        servidor.Aceptar("otra-clave");
        app.EnviarUno(comentario: false);
        app.Host.Frame();
        // Looked at before Esperar: pressing send does not drop the draft, only a successful
        // result does.
        Assert.Equal("La Espiga", Guardado()?.Nombre);
        app.Esperar();
        app.Host.Frame();
        // refused: the suggestion is still there, and kept
        Assert.Equal("La Espiga", Guardado()?.Nombre);
        servidor.Aceptar(AppCorreo.Principal);
        app.Tocar("cerrar2");
        app.Tocar("agregarbtn");
        app.Esperar();
        app.Host.Frame();
        Assert.False(File.Exists(Ruta));
    }

    /// <summary>
    /// The rows hold an empty file, a heading with nombre given twice, a backslash followed by q, a
    /// key called color, and a value ending in a lone backslash. Each must make Cargar return null,
    /// not a partly filled draft.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("# Velmora App: mensajes sin enviar\nnombre=x\nnombre=y\n")]
    [InlineData("nombre=a\\qb\n")]
    [InlineData("color=azul\n")]
    [InlineData("nombre=termina en \\\n")]
    public void A_file_that_is_not_a_draft_is_left_unread(string texto)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Ruta)!);
        File.WriteAllText(Ruta, texto);
        var log = new Velmora.Engine.Platform.RecordingLog();
        Assert.Null(Almacen.Cargar(log));
        // An empty file is only required to give null; any other row must also log exactly one
        // line, naming the path.
        if (texto.Length > 0) Assert.Equal($"Borradores: {Ruta} no es un archivo de borradores; no se leyó", Assert.Single(log.Lines));
    }
}
