/*
 * Starts the program as a separate process, steers it with a script file of taps and typed text,
 * and points it through environment variables at a server on the loopback. One test lets the
 * script run to its end and then compares the mail the server stored with what was typed. The
 * other keeps the process running against a server that accepts and stays silent, and uses the
 * script's dump file as the signal that the send is under way before it closes the window from
 * outside. Both also search the process's output for the mail password.
 */
using Velmora.App.Mail;
using Velmora.Tests.Support;

namespace Velmora.Tests.Mail;

/// <summary>The real program in its window, sending a suggestion to the loopback mail server as a person would.</summary>
public class VentanaCorreoTests
{
    private const string Clave = "clave-de-la-ventana-Zk8";

    [NeedsWindow]
    [Fact]
    public void A_person_fills_the_suggestion_form_sends_it_and_sees_the_thanks()
    {
        using var servidor = new ServidorSmtpPrueba(null, Clave);
        // The Enter key between the two typed texts puts a line break inside the description. No
        // step touches the address, web or WhatsApp fields, so the body must show those as empty
        // or False.
        var script = """
            wait 4
            tap botonCuatro
            tap nombretF
            type Heladería Doña Ñata
            tap categoriatF
            type Heladerías
            tap numerotF
            type 3157778899
            tap descripciontF
            type Helados de paila y salpicón.
            key Enter
            type Abre todos los días.
            scroll desplazableAgregar 20
            wait 0.5
            tap domiciliost
            tap agregarbtn
            wait 3
            expect ¡Gracias! Recibimos tu propuesta.
            tap cerrar2
            quit
            """;
        var archivo = AppProcess.TempFile(".txt");
        File.WriteAllText(archivo, script);
        AppProcess.Result r;
        try
        {
            // The port is chosen by the system when the server starts, so it can only reach the
            // program at launch. The authority's file lets the program accept the test server's
            // certificate.
            r = AppProcess.Run(new[] { "--size", "450x800", "--script", archivo }, new Dictionary<string, string?>
            {
                ["VELMORA_MAIL_ADDRESS"] = ServidorSmtpPrueba.Buzon,
                ["VELMORA_MAIL_HOST"] = "127.0.0.1",
                ["VELMORA_MAIL_PORT"] = servidor.Puerto.ToString(),
                ["VELMORA_MAIL_PASSWORD"] = Clave,
                ["VELMORA_TRUST_CA_FILE"] = CertificadosPrueba.Instancia.ArchivoAutoridad,
                ["VELMORA_VERSION_TEXT"] = "9.9 - prueba",
            });
        }
        finally { File.Delete(archivo); }

        Assert.True(r.ExitCode == 0, r.ToString());
        // Counts messages over all sessions, so a suggestion sent twice fails here as well as one
        // never sent.
        var m = Assert.Single(servidor.Mensajes);
        Assert.Equal(mono_gmail.AsuntoAgregar, m.Subject);
        // The doubled dot after "días" is the typed one followed by the template's own. Line ends
        // are normalised first because mail text may carry CRLF.
        Assert.Equal(
            "Nombre: Heladería Doña Ñata. Categoría: Heladerías. Dirección: . Número: 3157778899. Descripción: Helados de paila y salpicón.\nAbre todos los días.. Web: . Domicilios: True. Whatsapp: False.  Versión: 9.9 - prueba",
            m.TextBody!.Replace("\r\n", "\n"));
        Assert.DoesNotContain(Clave, r.Stdout);
        Assert.DoesNotContain(Clave, r.Stderr);
    }

    [FactNeedingDisplay]
    public async Task While_a_silent_server_holds_a_comment_the_window_redraws_and_its_close_button_ends_the_app()
    {
        using var mudo = new ServidorRaro(ServidorRaro.Tipo.Mudo);
        var enviando = AppProcess.TempFile(".json");
        var foto = AppProcess.TempFile(".png");
        var script = AppProcess.TempFile(".txt");
        // four attempts against silence last far longer than the script waits for the close
        File.WriteAllText(script, $"""
            wait 4
            tap botonMas
            tap botoncomentario
            tap comentariofield
            type Hola
            tap enviarcomentarioboton
            wait 1
            resize 500x860
            wait 0.3
            shot {foto}
            dump {enviando}
            wait 120
            quit
            """);
        using var app = AppProcess.Start(new[] { "--size", "450x800", "--script", script }, new Dictionary<string, string?>
        {
            ["VELMORA_MAIL_ADDRESS"] = ServidorSmtpPrueba.Buzon,
            ["VELMORA_MAIL_HOST"] = "127.0.0.1",
            ["VELMORA_MAIL_PORT"] = mudo.Puerto.ToString(),
            ["VELMORA_MAIL_PASSWORD"] = "clave-muda-Qz1",
        });
        // Both pipes are drained from the start; a child that fills an unread pipe would block and
        // never exit.
        var stdout = app.StandardOutput.ReadToEndAsync();
        var stderr = app.StandardError.ReadToEndAsync();
        try
        {
            string ventana = Velmora.Tests.Window.RealInputTests.WaitForWindow(app.Id);
            // The script writes the dump after the screenshot, so this one wait covers both files.
            Velmora.Tests.Window.RealInputTests.WaitForFile(enviando);
            Assert.True(Velmora.Tests.Window.RealInputTests.Visible(enviando, "t1c"), "the sending indicator shows during the attempts");
            // Still one connection: the first attempt is being held, with no retry begun yet.
            Assert.Equal(1, mudo.Conexiones);
            // drawn during the send at the new size
            using (var png = File.OpenRead(foto))
            {
                // A PNG opens with an 8-byte signature, then the header chunk's length and type (4
                // bytes each), so width sits at byte 16 and height at 20, both big-endian.
                var cabecera = new byte[24];
                Assert.Equal(24, png.Read(cabecera, 0, 24));
                Assert.Equal(500, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(cabecera.AsSpan(16)));
                Assert.Equal(860, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(cabecera.AsSpan(20)));
            }
            // The script is still in its 120-second wait, so an exit within 3 seconds can only
            // come from the close request.
            var reloj = System.Diagnostics.Stopwatch.StartNew();
            CierreX11.Cerrar(ulong.Parse(ventana));
            Assert.True(app.WaitForExit(5_000), "the close button did not end the app during the send");
            Assert.InRange(reloj.Elapsed.TotalSeconds, 0, 3);
            string error = await stderr;
            Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}: {error}");
            Assert.DoesNotContain("clave-muda-Qz1", await stdout + error);
        }
        finally
        {
            // Reached with the process alive only when something above failed; the whole process
            // tree is killed so that no window outlives the test.
            if (!app.HasExited) app.Kill(true);
            foreach (var f in new[] { enviando, foto, script }) File.Delete(f);
        }
    }
}
