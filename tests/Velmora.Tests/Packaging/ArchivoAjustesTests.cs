/*
 * Checks how settings text becomes a dictionary of values plus a list of problems, and how those
 * values become the app's settings. Text goes straight to Leer with a name used only to label
 * problems, while LeerArchivo is tried with real paths for what must be refused before or during
 * reading. The problem messages are compared in full, so rewording one in the parser means
 * changing it here too. The last step, from values to app settings, is fed by lookup functions
 * over dictionaries, so the tests never alter the process's own environment.
 */
using Velmora.App;

namespace Velmora.Tests.Packaging;

/// <summary>
/// The makers' settings file, as packaging/publish checks it and the program reads it back: every setting in its
/// form, one problem per bad line named by file and line and never with its value.
/// </summary>
public class ArchivoAjustesTests
{
    /// <summary>
    /// Each odd line holds a rule of the format: comments and blank lines are skipped, spaces
    /// around the key and the equals sign are dropped, only the first equals sign separates, quotes
    /// keep outer spaces and the # sign, and a leading "export" is allowed. The two extra spaces
    /// before VELMORA_DOWNLOAD_PAGE survive, since the raw string strips only the indentation of
    /// its closing quotes.
    /// </summary>
    private const string Bueno = """
        # the makers' settings
        VELMORA_CONTACT_NUMBER=3125550148
        VELMORA_MAKERS_PAGE=https://www.facebook.com/velmoraapp

          VELMORA_DOWNLOAD_PAGE = https://velmora.app/descargar
        VELMORA_MAIL_ADDRESS=buzon@velmora.example
        VELMORA_MAIL_HOST=smtp.velmora.example
        VELMORA_MAIL_PORT=587
        VELMORA_MAIL_PASSWORD=abcd efgh ijkl mnop
        VELMORA_MAIL_FALLBACK_PASSWORD_1=a=b==c
        VELMORA_MAIL_FALLBACK_PASSWORD_2="  con espacios y # almohadilla  "
        export VELMORA_MAIL_FALLBACK_PASSWORD_3=tres
        VELMORA_AD_APP_ID=ca-app-pub-4817263950184726~3905718264
        VELMORA_AD_BANNER_ID=ca-app-pub-4817263950184726/6027391845
        """;

    [Fact]
    public void A_good_file_gives_every_setting_with_its_exact_value()
    {
        // With Windows line ends, a parser that split on the line feed alone would leave a
        // carriage return at the end of each value.
        var l = ArchivoAjustes.Leer(Bueno.Replace("\n", "\r\n"), "ajustes.env");
        Assert.Empty(l.Problemas);
        Assert.Equal(new Dictionary<string, string>
        {
            ["VELMORA_CONTACT_NUMBER"] = "3125550148",
            ["VELMORA_MAKERS_PAGE"] = "https://www.facebook.com/velmoraapp",
            ["VELMORA_DOWNLOAD_PAGE"] = "https://velmora.app/descargar",
            ["VELMORA_MAIL_ADDRESS"] = "buzon@velmora.example",
            ["VELMORA_MAIL_HOST"] = "smtp.velmora.example",
            ["VELMORA_MAIL_PORT"] = "587",
            ["VELMORA_MAIL_PASSWORD"] = "abcd efgh ijkl mnop",
            ["VELMORA_MAIL_FALLBACK_PASSWORD_1"] = "a=b==c",
            ["VELMORA_MAIL_FALLBACK_PASSWORD_2"] = "  con espacios y # almohadilla  ",
            ["VELMORA_MAIL_FALLBACK_PASSWORD_3"] = "tres",
            ["VELMORA_AD_APP_ID"] = "ca-app-pub-4817263950184726~3905718264",
            ["VELMORA_AD_BANNER_ID"] = "ca-app-pub-4817263950184726/6027391845",
        }, l.Valores);
    }

    [Fact]
    public void What_the_program_carries_reads_back_to_the_same_settings_and_the_app_settings_follow_it()
    {
        var valores = ArchivoAjustes.Leer(Bueno, "ajustes.env").Valores;
        // Writing must quote where needed: the second fallback password, with its outer spaces and
        // #, would come back changed if it were written bare.
        var llevado = ArchivoAjustes.Leer(ArchivoAjustes.Escribir(valores), AjustesApp.RecursoAjustes);
        Assert.Empty(llevado.Problemas);
        Assert.Equal(valores, llevado.Valores);

        // An absent key gives null here, just as an unset environment variable would.
        var a = AjustesApp.DesdeEntorno(n => llevado.Valores.GetValueOrDefault(n));
        Assert.Equal(("buzon@velmora.example", "smtp.velmora.example", 587, "abcd efgh ijkl mnop", "a=b==c", "  con espacios y # almohadilla  ", "tres"),
            (a.Correo.Direccion, a.Correo.Servidor, a.Correo.Puerto, a.Correo.Contrasena, a.Correo.Respaldo1, a.Correo.Respaldo2, a.Correo.Respaldo3));
        Assert.True(a.Correo.Configurado);
        // Looks for just the first group of the password, so a partly masked one would fail too.
        Assert.DoesNotContain("abcd", a.ToString());
    }

    [Theory]
    [InlineData("VELMORA_CONTACT_NUMBER=312555014", "ajustes.env:1: VELMORA_CONTACT_NUMBER must be ten digits")]
    [InlineData("VELMORA_CONTACT_NUMBER=312 555 0148", "ajustes.env:1: VELMORA_CONTACT_NUMBER must be ten digits")]
    [InlineData("VELMORA_MAKERS_PAGE=facebook.com/velmoraapp", "ajustes.env:1: VELMORA_MAKERS_PAGE is not a web page (https://…)")]
    [InlineData("VELMORA_DOWNLOAD_PAGE=ftp://tienda.example/app", "ajustes.env:1: VELMORA_DOWNLOAD_PAGE is not a web page (https://…)")]
    [InlineData("VELMORA_MAIL_ADDRESS=buzon.velmora.example", "ajustes.env:1: VELMORA_MAIL_ADDRESS is not a mail address (name@domain)")]
    [InlineData("VELMORA_MAIL_ADDRESS=buzon@localhost", "ajustes.env:1: VELMORA_MAIL_ADDRESS is not a mail address (name@domain)")]
    [InlineData("VELMORA_MAIL_HOST=smtp velmora.example", "ajustes.env:1: VELMORA_MAIL_HOST is not a host name or address")]
    [InlineData("VELMORA_MAIL_HOST=smtp.example:587", "ajustes.env:1: VELMORA_MAIL_HOST is not a host name or address")]
    [InlineData("VELMORA_MAIL_PORT=0", "ajustes.env:1: VELMORA_MAIL_PORT is not a port number (1 to 65535)")]
    [InlineData("VELMORA_MAIL_PORT=65536", "ajustes.env:1: VELMORA_MAIL_PORT is not a port number (1 to 65535)")]
    [InlineData("VELMORA_MAIL_PORT=+587", "ajustes.env:1: VELMORA_MAIL_PORT is not a port number (1 to 65535)")]
    [InlineData("VELMORA_MAIL_PASSWORD=", "ajustes.env:1: VELMORA_MAIL_PASSWORD is empty")]
    [InlineData("VELMORA_MAIL_PASSWORD=\"\"", "ajustes.env:1: VELMORA_MAIL_PASSWORD is empty")]
    [InlineData("VELMORA_MAIL_PASSWORD=se\u0007creta", "ajustes.env:1: VELMORA_MAIL_PASSWORD holds a control character")]
    [InlineData("VELMORA_AD_APP_ID=ca-app-pub-4817263950184726/3905718264", "ajustes.env:1: VELMORA_AD_APP_ID is not an application identifier (ca-app-pub-<16 digits>~<10 digits>)")]
    [InlineData("VELMORA_AD_BANNER_ID=ca-app-pub-481726395018472/6027391845", "ajustes.env:1: VELMORA_AD_BANNER_ID is not a banner unit identifier (ca-app-pub-<16 digits>/<10 digits>)")]
    [InlineData("VELMORA_MAIL_PASWORD=secreta-Hk2", "ajustes.env:1: unknown setting VELMORA_MAIL_PASWORD")]
    [InlineData("secreta-Hk2", "ajustes.env:1: not a KEY=VALUE line")]
    [InlineData("secreta Hk2=x", "ajustes.env:1: not a setting name")]
    [InlineData("VELMORA_MAIL_PASSWORD secreta-Hk2", "ajustes.env:1: not a KEY=VALUE line")]
    public void A_bad_line_is_named_by_file_line_and_setting_without_its_value(string linea, string problema)
    {
        var l = ArchivoAjustes.Leer(linea, "ajustes.env");
        // Comparing the whole list also proves that one bad line yields one problem, not a chain
        // of them.
        Assert.Equal(new[] { problema }, l.Problemas);
        Assert.Empty(l.Valores);
        Assert.False(l.Valida);
        // Inspects the expected text, which the comparison above has already shown equal to the
        // real message. The row with a control character inside "secreta" does not contain the
        // plain word and so skips this check.
        if (linea.Contains("secreta")) Assert.DoesNotContain("secreta", problema);
    }

    [Fact]
    public void Every_bad_line_is_reported_with_its_own_line_number_and_the_good_ones_are_kept()
    {
        var texto = "# comentario\nVELMORA_MAIL_HOST=smtp.velmora.example\nVELMORA_MAIL_PORT=siete\n\nVELMORA_MAIL_HOST=otro.example\nVELMORA_MAIL_PASSWORD=ok-Jq4\n";
        var l = ArchivoAjustes.Leer(texto, "/ruta/ajustes.env");
        Assert.Equal(new[]
        {
            "/ruta/ajustes.env:3: VELMORA_MAIL_PORT is not a port number (1 to 65535)",
            "/ruta/ajustes.env:5: VELMORA_MAIL_HOST is given twice",
        }, l.Problemas);
        // For a repeated key the first value stays and the later one is only reported.
        Assert.Equal(new Dictionary<string, string> { ["VELMORA_MAIL_HOST"] = "smtp.velmora.example", ["VELMORA_MAIL_PASSWORD"] = "ok-Jq4" }, l.Valores);
    }

    [Fact]
    public void A_missing_file_is_one_problem_and_no_settings()
    {
        var ruta = Path.Combine(Path.GetTempPath(), $"velmora-no-existe-{Guid.NewGuid():N}.env");
        var l = ArchivoAjustes.LeerArchivo(ruta);
        Assert.Equal(new[] { $"{ruta}: cannot be read (no such file)" }, l.Problemas);
        Assert.Empty(l.Valores);
    }

    [Fact]
    public void A_file_that_is_not_utf8_is_refused_naming_each_bad_line()
    {
        var ruta = Path.Combine(Path.GetTempPath(), $"velmora-latin1-{Guid.NewGuid():N}.env");
        // "contraseña" and "año" saved as Latin-1: a lone 0xF1 byte is no UTF-8
        var latin1 = System.Text.Encoding.Latin1.GetBytes("# ajustes\nVELMORA_MAIL_HOST=smtp.velmora.example\nVELMORA_MAIL_PASSWORD=contraseña\n# año\n");
        File.WriteAllBytes(ruta, latin1);
        try
        {
            var l = ArchivoAjustes.LeerArchivo(ruta);
            Assert.Equal(new[] { $"{ruta}:3: not UTF-8 text (save the file as UTF-8)", $"{ruta}:4: not UTF-8 text (save the file as UTF-8)" }, l.Problemas);
            Assert.Empty(l.Valores);
            // the same text as UTF-8 is good
            File.WriteAllText(ruta, "VELMORA_MAIL_PASSWORD=contraseña\n");
            // WriteAllText writes UTF-8 unless told otherwise, so only the encoding differs from
            // the password line refused above.
            Assert.Equal("contraseña", ArchivoAjustes.LeerArchivo(ruta).Valores["VELMORA_MAIL_PASSWORD"]);
        }
        finally { File.Delete(ruta); }
    }

    [Fact]
    public void What_is_not_a_regular_file_of_a_few_kilobytes_is_refused_unread()
    {
        var dir = Directory.CreateTempSubdirectory("velmora-ajustes-");
        try
        {
            // Opening a pipe that has no writer blocks, so the kind of file must be settled before
            // any read; otherwise this test would hang rather than fail.
            var fifo = Path.Combine(dir.FullName, "fifo.env");
            Assert.Equal(0, Support.Posix.MkFifo(fifo));
            var grande = Path.Combine(dir.FullName, "grande.env");
            // One byte over the limit, the smallest size that must be refused.
            File.WriteAllBytes(grande, new byte[ArchivoAjustes.MaximoBytes + 1]);
            // /dev/zero never reaches an end and reports no useful length, so a size check alone
            // would not stop it.
            foreach (var (ruta, porque) in new[]
            {
                (fifo, "not a regular file"),
                ("/dev/zero", "not a regular file"),
                (dir.FullName, "not a regular file"),
                (grande, "larger than 65536 bytes"),
            })
                Assert.Equal(new[] { $"{ruta}: cannot be read ({porque})" }, ArchivoAjustes.LeerArchivo(ruta).Problemas);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Environment_variables_override_what_was_built_in()
    {
        // The two variables show both outcomes: a filled one replaces the built-in host, while an
        // empty one counts as not given and leaves the built-in password in force.
        var construidos = new Dictionary<string, string> { ["VELMORA_MAIL_HOST"] = "smtp.construido.example", ["VELMORA_MAIL_PASSWORD"] = "construida" };
        var entorno = new Dictionary<string, string?> { ["VELMORA_MAIL_HOST"] = "127.0.0.1", ["VELMORA_MAIL_PASSWORD"] = "" };
        var a = AjustesApp.Cargar(n => entorno.GetValueOrDefault(n), construidos);
        Assert.Equal("127.0.0.1", a.Correo.Servidor);
        Assert.Equal("construida", a.Correo.Contrasena);
        // a development build carries none
        Assert.Empty(AjustesApp.Construidos());
    }
}
