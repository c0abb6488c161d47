using Velmora.App.Mail;
using Velmora.Tests.Support;

namespace Velmora.Tests.Mail;

/// <summary>The real program in its window, sending a suggestion to the loopback mail server as a person would.</summary>
public class VentanaCorreoTests
{
    private const string Clave = "clave-de-la-ventana-Zk8";

    [Fact]
    public void A_person_fills_the_suggestion_form_sends_it_and_sees_the_thanks()
    {
        using var servidor = new ServidorSmtpPrueba(null, Clave);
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
            r = AppProcess.Run(new[] { "--size", "450x800", "--script", archivo }, new Dictionary<string, string?>
            {
                ["VELMORA_MAIL_ADDRESS"] = ServidorSmtpPrueba.Buzon,
                ["VELMORA_MAIL_HOST"] = "127.0.0.1",
                ["VELMORA_MAIL_PORT"] = servidor.Puerto.ToString(),
                ["VELMORA_MAIL_PASSWORD"] = Clave,
                ["VELMORA_MAIL_TRUST_CA_FILE"] = CertificadosPrueba.Instancia.ArchivoAutoridad,
                ["VELMORA_VERSION_TEXT"] = "9.9 - prueba",
            });
        }
        finally { File.Delete(archivo); }

        Assert.True(r.ExitCode == 0, r.ToString());
        var m = Assert.Single(servidor.Mensajes);
        Assert.Equal(mono_gmail.AsuntoAgregar, m.Subject);
        Assert.Equal(
            "Nombre: Heladería Doña Ñata. Categoría: Heladerías. Dirección: . Número: 3157778899. Descripción: Helados de paila y salpicón.\nAbre todos los días.. Web: . Domicilios: True. Whatsapp: False.  Versión: 9.9 - prueba",
            m.TextBody!.Replace("\r\n", "\n"));
        Assert.DoesNotContain(Clave, r.Stdout);
        Assert.DoesNotContain(Clave, r.Stderr);
    }
}
