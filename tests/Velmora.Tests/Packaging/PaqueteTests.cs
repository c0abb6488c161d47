/*
 * Builds the release with the packaging/publish script and checks what comes out by running the
 * system's own tools on it as child processes. The attribute decides beforehand whether the test
 * can run; Correr starts the outside commands in a trimmed environment and returns exit code and
 * text for the asserts to read. One test holds the whole chain because later stages use what
 * earlier ones left: the publish output, the unpacked files, the installed package, the message
 * sent. The mail server starts before the build, since its port is written into the settings that
 * the build takes in. The finally block undoes the installation even when an assert stops the test
 * halfway.
 */
using System.Diagnostics;
using Velmora.Tests.Mail;

namespace Velmora.Tests.Packaging;

/// <summary>A test that installs a Debian package: it needs dpkg and root, and is skipped, saying so, without them.</summary>
[Xunit.Sdk.TraitDiscoverer("Velmora.Tests.Support.NeedsWindowDiscoverer", "Velmora.Tests")]
public sealed class PaqueteFactAttribute : FactAttribute, Xunit.Sdk.ITraitAttribute
{
    /// <summary>
    /// xunit reports the test as skipped when Skip is set and runs it when Skip stays null. The
    /// tools are looked for before the privilege, so a machine that lacks both is told about the
    /// tools.
    /// </summary>
    public PaqueteFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/dpkg") || !File.Exists("/usr/bin/dpkg-deb"))
            Skip = "installing the Debian package needs dpkg and dpkg-deb";
        else if (!Environment.IsPrivilegedProcess)
            Skip = "installing the Debian package needs root (./run-tests as root)";
    }
}

/// <summary>
/// What packaging/publish ships, published once with a makers' settings file: the tarball with install.sh and
/// uninstall.sh, and a .deb whose files pass desktop-file-validate, appstreamcli and lintian, that dpkg installs and
/// removes, and whose installed program sends a suggestion to a loopback mail server with no VELMORA_MAIL_* variable.
/// </summary>
public class PaqueteTests
{
    /// <summary>
    /// The spaces, the "=" and the accented letter are there on purpose: a settings reader that
    /// cuts at the last "=", trims at a space or mangles the encoding yields another password, and
    /// the comparison with the server's login at the end of the test fails.
    /// </summary>
    private const string Clave = "clave del buzón = con espacios-Ns7";

    /// <summary>The command the package puts on the PATH, by its full name: a bare "velmora" would start the
    /// development build beside the test host.</summary>
    private const string Comando = "/usr/bin/velmora";

    /// <summary>
    /// Being a record, it compares by value, so one Assert.Equal checks exit code and text
    /// together. ToString puts the whole output into the failure message.
    /// </summary>
    private sealed record Salida(int Codigo, string Texto)
    {
        public override string ToString() => $"exit {Codigo}\n{Texto}";
    }

    /// <summary>
    /// Runs a program to its end and returns its exit code, or -1 after the time limit. Entries in
    /// env are applied after the inherited environment has been trimmed, so a variable outside the
    /// short list reaches the program only through env.
    /// </summary>
    private static Salida Correr(string programa, IEnumerable<string> args, IDictionary<string, string?>? env = null, int segundos = 120, string? dir = null)
    {
        // Without the shell, output can be redirected and the environment changed. ArgumentList
        // hands each argument over whole, so a path with a space needs no quoting.
        var psi = new ProcessStartInfo(programa) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (dir != null) psi.WorkingDirectory = dir;
        foreach (var a in args) psi.ArgumentList.Add(a);
        // a person's environment, not the test run's (no VELMORA_… variable, no .NET test host or MSBuild variables):
        // the installed program gets its mail settings from what was built in, and nothing else
        var persona = new[] { "PATH", "HOME", "USER", "LANG", "DISPLAY", "XAUTHORITY", "TERM" };
        // ToList copies the names first, so that removing variables does not disturb the
        // collection being walked.
        foreach (var k in psi.Environment.Keys.Where(k => !persona.Contains(k)).ToList()) psi.Environment.Remove(k);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the program runs. Reading one after the other could block
        // for good: the child would stop on a full error pipe while the test waited for the end of
        // its standard output.
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        // The limit is in milliseconds, so 120 seconds becomes 120,000. The whole process tree is
        // killed, because a surviving child could hold the pipes open and the Result calls would
        // go on waiting.
        if (!p.WaitForExit(segundos * 1000)) { p.Kill(true); return new Salida(-1, o.Result + e.Result + "\n(timed out)"); }
        // Standard error is added after standard output, not interleaved. A check for an exact
        // text therefore also demands that the program wrote nothing to standard error.
        return new Salida(p.ExitCode, o.Result + e.Result);
    }

    /// <summary>
    /// Climbs from the test's build directory until a parent contains packaging/publish, so the
    /// depth of the build output does not matter. Above the root Parent is null, the loop ends and
    /// the test fails with a clear message.
    /// </summary>
    private static string Raiz()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "packaging", "publish"))) return d.FullName;
        throw new Xunit.Sdk.XunitException("packaging/publish not found above the test's directory");
    }

    /// <summary>
    /// Goes by the text, not the exit code. A package removed with its configuration left behind
    /// reads "deinstall ok config-files" and one dpkg does not know gives an error message, so both
    /// count as not installed.
    /// </summary>
    private static bool Instalado() =>
        Correr("dpkg-query", new[] { "-W", "-f=${Status}", "velmora" }).Texto.Contains("install ok installed");

    [PaqueteFact]
    public void The_published_package_validates_installs_runs_with_the_built_in_settings_and_removes()
    {
        // This stands before the try on purpose: were it inside, the finally block would remove a
        // package that was on the machine before the test.
        Assert.False(Instalado(), "a velmora package is already installed on this machine");
        using var servidor = new ServidorSmtpPrueba(null, Clave);
        var tmp = Directory.CreateTempSubdirectory("velmora-paquete-");
        try
        {
            var ajustes = Path.Combine(tmp.FullName, "ajustes.env");
            // The raw string drops the common indentation, so each setting starts at the beginning
            // of its line. The "&" in the contact page is there to be found escaped in the
            // metadata XML later.
            File.WriteAllText(ajustes, $"""
                # the makers' settings, as they keep them
                VELMORA_MAIL_ADDRESS={ServidorSmtpPrueba.Buzon}
                VELMORA_MAIL_HOST=127.0.0.1
                VELMORA_MAIL_PORT={servidor.Puerto}
                VELMORA_MAIL_PASSWORD={Clave}
                VELMORA_BUGTRACKER_PAGE=https://velmora.app/errores
                VELMORA_VCS_PAGE=https://codigo.velmora.app/guia
                VELMORA_CONTACT_PAGE=https://velmora.app/contacto?de=app&x=1
                """);
            var salida = Path.Combine(tmp.FullName, "out");
            var pub = Correr("bash", new[] { Path.Combine(Raiz(), "packaging", "publish"), "--settings", ajustes, "--out", salida }, segundos: 400);
            Assert.True(pub.Codigo == 0, pub.ToString());
            Assert.DoesNotContain(Clave, pub.Texto);
            // A piece of the password is looked for as well: if it were cut at its "=", the
            // remainder " con espacios-Ns7" would get past the check for the whole.
            Assert.DoesNotContain("con espacios", pub.Texto);

            // the tarball keeps its installer and gains an uninstaller
            Assert.True(File.Exists(Path.Combine(salida, "velmora-linux-x64.tar.gz")));
            // Split into lines, the listing is searched for entries equal to the full path, so a
            // longer path that merely contains the name does not satisfy the check.
            var lista = Correr("tar", new[] { "-tzf", Path.Combine(salida, "velmora-linux-x64.tar.gz") }).Texto.Split('\n');
            foreach (var f in new[] { "install.sh", "uninstall.sh", "io.velmora.Velmora.desktop", "copyright", "assets/fonts/DejaVuSans.ttf", "assets/fonts/NotoColorEmoji.ttf" })
                Assert.Contains("velmora-linux-x64/" + f, lista);

            // install.sh for a user whose home has a space in it and whose PATH lacks ~/.local/bin
            var casa = Directory.CreateDirectory(Path.Combine(tmp.FullName, "casa de Ana")).FullName;
            var desempacado = Directory.CreateDirectory(Path.Combine(tmp.FullName, "tar")).FullName;
            Assert.Equal(0, Correr("tar", new[] { "-xzf", Path.Combine(salida, "velmora-linux-x64.tar.gz"), "-C", desempacado }).Codigo);
            var entorno = new Dictionary<string, string?> { ["HOME"] = casa, ["PATH"] = "/usr/bin:/bin" };
            var instalado = Correr("bash", new[] { Path.Combine(desempacado, "velmora-linux-x64", "install.sh") }, entorno);
            Assert.True(instalado.Codigo == 0, instalado.ToString());
            Assert.Contains($"{casa}/.local/bin no está en tu PATH", instalado.Texto);
            var entrada = Path.Combine(casa, ".local/share/applications/io.velmora.Velmora.desktop");
            // The path must be quoted, because an unquoted space in Exec would split it into a
            // program and an argument. The line breaks on both sides pin the whole line.
            Assert.Contains($"\nExec=\"{casa}/.local/bin/velmora\"\n", File.ReadAllText(entrada));
            var valida = Correr("desktop-file-validate", new[] { entrada });
            // The validator can print warnings or hints and still exit with 0, so its output must
            // be empty too.
            Assert.True(valida.Codigo == 0 && valida.Texto.Trim() == "", valida.ToString());
            foreach (var icono in new[] { "16x16/apps/io.velmora.Velmora.png", "512x512/apps/io.velmora.Velmora.png", "scalable/apps/io.velmora.Velmora.svg", "symbolic/apps/io.velmora.Velmora-symbolic.svg" })
                Assert.True(File.Exists(Path.Combine(casa, ".local/share/icons/hicolor", icono)), icono);
            // With no display given, this also shows that --version answers without opening a
            // window.
            Assert.Equal(new Salida(0, "Velmora App 1.0 (catálogo del 22/12/2026)\n"),
                Correr(Path.Combine(casa, ".local/bin/velmora"), new[] { "--version" }, new Dictionary<string, string?> { ["HOME"] = casa, ["DISPLAY"] = null }));
            // Made by hand to stand for what a used program leaves behind. The uninstaller must
            // name this directory in its message and leave it in place.
            var estado = Directory.CreateDirectory(Path.Combine(casa, ".local/state/velmora")).FullName;
            var quitado = Correr("bash", new[] { Path.Combine(casa, ".local/lib/velmora/uninstall.sh") }, entorno);
            Assert.True(quitado.Codigo == 0, quitado.ToString());
            Assert.Contains($"Queda lo tuyo: el tamaño y el lugar de la ventana en {estado}", quitado.Texto);
            Assert.False(File.Exists(entrada));
            Assert.False(File.Exists(Path.Combine(casa, ".local/bin/velmora")));
            Assert.False(Directory.Exists(Path.Combine(casa, ".local/lib/velmora")));
            // EnumerateFiles throws on a missing directory, so this needs the icons directory
            // itself to outlive the uninstaller, with only the program's own icons gone.
            Assert.Empty(Directory.EnumerateFiles(Path.Combine(casa, ".local/share/icons"), "io.velmora.Velmora*", SearchOption.AllDirectories));
            Assert.True(Directory.Exists(estado));

            // the package's files
            var deb = Path.Combine(salida, "velmora_1.0_amd64.deb");
            Assert.True(File.Exists(deb), "no .deb in the output");
            var contenido = Correr("dpkg-deb", new[] { "-c", deb }).Texto;
            // The sizes expand to one path each: 16 gives
            // ./usr/share/icons/hicolor/16x16/apps/io.velmora.Velmora.png.
            var esperados = new[]
            {
                "./opt/velmora/velmora", "./opt/velmora/assets/images/icono_app.png",
                "./usr/bin/velmora", "./usr/share/applications/io.velmora.Velmora.desktop", "./usr/share/metainfo/io.velmora.Velmora.metainfo.xml",
                "./usr/share/doc/velmora/copyright", "./usr/share/doc/velmora/changelog.gz",
                "./usr/share/icons/hicolor/scalable/apps/io.velmora.Velmora.svg",
                "./usr/share/icons/hicolor/symbolic/apps/io.velmora.Velmora-symbolic.svg",
            }.Concat(new[] { 16, 22, 24, 32, 48, 64, 128, 256, 512 }.Select(n => $"./usr/share/icons/hicolor/{n}x{n}/apps/io.velmora.Velmora.png"));
            // In this listing the path ends the line, except that a link goes on with " -> " and
            // its target. Turning the arrow into a line break lets links and plain files pass the
            // same test, and the space before the path keeps it from matching the tail of a longer
            // one.
            foreach (var f in esperados) Assert.Contains(" " + f + "\n", contenido.Replace(" -> ", "\n"));
            // the fonts are Debian's, through Depends: the package carries links, no copies
            foreach (var (enlace, destino) in new[]
            {
                ("DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"),
                ("DejaVuSans-Bold.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"),
                ("NotoColorEmoji.ttf", "/usr/share/fonts/truetype/noto/NotoColorEmoji.ttf"),
            })
                Assert.Contains($" ./opt/velmora/assets/fonts/{enlace} -> {destino}\n", contenido);
            // The entries are compared whole, so each of these must stand in Depends by its bare
            // name; one with a version condition or an alternative would not match.
            var control = Correr("dpkg-deb", new[] { "-f", deb, "Depends" }).Texto.Trim().Split(", ");
            foreach (var d in new[] { "xdg-utils", "fonts-dejavu-core", "fonts-noto-color-emoji" }) Assert.Contains(d, control);

            var extraido = Path.Combine(tmp.FullName, "extraido");
            // Extraction only unpacks the files; it runs no package scripts and records nothing
            // with dpkg, so the contents are checked before the system is touched.
            Assert.Equal(0, Correr("dpkg-deb", new[] { "-x", deb, extraido }).Codigo);
            var escritorio = Correr("desktop-file-validate", new[] { Path.Combine(extraido, "usr/share/applications/io.velmora.Velmora.desktop") });
            Assert.True(escritorio.Codigo == 0 && escritorio.Texto.Trim() == "", escritorio.ToString());
            Assert.Contains("StartupWMClass=io.velmora.Velmora\n", File.ReadAllText(Path.Combine(extraido, "usr/share/applications/io.velmora.Velmora.desktop")));
            var meta = Path.Combine(extraido, "usr/share/metainfo/io.velmora.Velmora.metainfo.xml");
            // at its strictest: no error and no warning (its pedantic note on the id's capital stays: the id is the app's)
            var appstream = Correr("appstreamcli", new[] { "validate", "--pedantic", "--no-net", meta });
            Assert.True(appstream.Codigo == 0, appstream.ToString());
            Assert.DoesNotContain(appstream.Texto.Split('\n'), l => l.StartsWith("W: ") || l.StartsWith("E: "));
            var xml = File.ReadAllText(meta);
            Assert.Contains("<release version=\"1.0\" date=\"2026-12-22\">", xml);
            Assert.Contains("<p>Catálogo del 22/12/2026.</p>", xml);
            Assert.Contains("<content_attribute id=\"social-info\">moderate</content_attribute>", xml);
            Assert.Contains("<summary>Guía de los negocios y servicios de Velmora</summary>", xml);
            Assert.Contains("<url type=\"bugtracker\">https://velmora.app/errores</url>", xml);
            Assert.Contains("<url type=\"vcs-browser\">https://codigo.velmora.app/guia</url>", xml);
            // The same address as in the settings file, with "&" now written "&amp;"; left as it
            // was, the XML would not be well formed.
            Assert.Contains("<url type=\"contact\">https://velmora.app/contacto?de=app&amp;x=1</url>", xml);
            Assert.Contains("/inicio-1920x1080.png</image>", xml);
            Assert.DoesNotContain("1080x1920", xml);
            Assert.True(File.Exists(Path.Combine(salida, "capturas", "inicio-1920x1080.png")), "the screenshots the metadata links to were not written");

            // the copyright file in the machine-readable format names every component and licence, with the texts
            var copyright = File.ReadAllText(Path.Combine(extraido, "usr/share/doc/velmora/copyright"));
            Assert.StartsWith("Format: https://www.debian.org/doc/packaging-manuals/copyright-format/1.0/\n", copyright);
            foreach (var nombre in new[] { "MailKit", "MimeKit", "BouncyCastle", "Tmds.DBus.Protocol", "SkiaSharp", "Raylib-cs", "raylib", ".NET", "Noto Color Emoji", "DejaVu", "libpng", "libjpeg", "FreeType" })
                Assert.Contains(nombre, copyright);
            // The line break and space after the name require an indented text below it. A License
            // field that only names the licence, with no text following, does not match.
            foreach (var licencia in new[] { "MIT", "Zlib", "BSD-3-Clause", "Libpng", "IJG", "FTL", "GPL-2+", "Bitstream-Vera", "OFL-1.1", "LicenseRef-proprietary" })
                Assert.Contains($"\nLicense: {licencia}\n ", copyright);
            Assert.DoesNotContain("opt/velmora", File.ReadAllText(Path.Combine(salida, "velmora-linux-x64", "copyright")));

            var lintian = Correr("lintian", new[] { "--pedantic", deb }, segundos: 300);
            // Checked before the exit code, so that a failure shows the offending lines.
            Assert.DoesNotContain(lintian.Texto.Split('\n'), l => l.StartsWith("E: ") || l.StartsWith("W: "));
            Assert.True(lintian.Codigo == 0, lintian.ToString());

            // installed with dpkg: the command on the PATH, without a window for --version
            var instalar = Correr("dpkg", new[] { "-i", deb }, segundos: 120);
            Assert.True(instalar.Codigo == 0, instalar.ToString());
            Assert.Equal(new Salida(0, "Velmora App 1.0 (catálogo del 22/12/2026)\n"), Correr(Comando, new[] { "--version" }, new Dictionary<string, string?> { ["DISPLAY"] = null }));

            // the installed program sends with the settings built into it; nothing is left in the temporary directory
            var temporal = Directory.CreateDirectory(Path.Combine(tmp.FullName, "tmp"));
            var guion = Path.Combine(tmp.FullName, "guion.txt");
            // Fills in the suggestion form as a person would, accents and "ñ" included, and waits
            // after the send button so the reply can arrive before the thanks are expected. The
            // same words are looked for in the received message.
            File.WriteAllText(guion, """
                wait 4
                tap botonCuatro
                tap nombretF
                type Heladería Doña Ñata
                tap categoriatF
                type Heladerías
                tap numerotF
                type 3157778899
                tap descripciontF
                type Helados de paila.
                scroll desplazableAgregar 20
                wait 0.5
                tap agregarbtn
                wait 3
                expect ¡Gracias! Recibimos tu propuesta.
                quit
                """);
            bool pantalla = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
            var args = new List<string>();
            // Without a display, xvfb-run supplies a virtual one: -a picks a free display number,
            // -s passes on the screen size, and the program's full name follows. The options added
            // next then reach the program in both cases.
            if (!pantalla) args.AddRange(new[] { "-a", "-s", "-screen 0 1280x1024x24", Comando });
            args.AddRange(new[] { "--size", "450x800", "--script", guion });
            var corrida = Correr(pantalla ? Comando : "xvfb-run", args, new Dictionary<string, string?>
            {
                ["TMPDIR"] = temporal.FullName,
                ["LP_NUM_THREADS"] = "0",
                ["VELMORA_TRUST_CA_FILE"] = CertificadosPrueba.Instancia.ArchivoAutoridad,
            }, dir: tmp.FullName);
            Assert.True(corrida.Codigo == 0, corrida.ToString());
            Assert.DoesNotContain(Clave, corrida.Texto);
            var m = Assert.Single(servidor.Mensajes);
            Assert.Equal("Agregar Negocio Velmora app", m.Subject);
            Assert.StartsWith("Nombre: Heladería Doña Ñata. Categoría: Heladerías.", m.TextBody);
            // Exactly one session with one login, and the password arrived as it was written in
            // the settings file, having passed through the build, the package and the program.
            Assert.Equal(Clave, Assert.Single(Assert.Single(servidor.Sesiones).Accesos).Contrasena);
            // Entries named xvfb-run.* belong to that wrapper, not to the program, and are left
            // out.
            Assert.DoesNotContain(temporal.EnumerateFileSystemInfos(), f => !f.Name.StartsWith("xvfb-run."));

            // removed with dpkg: nothing of it stays
            var quitar = Correr("dpkg", new[] { "-r", "velmora" }, segundos: 120);
            Assert.True(quitar.Codigo == 0, quitar.ToString());
            Assert.False(Directory.Exists("/opt/velmora"));
            Assert.False(File.Exists("/usr/bin/velmora"));
            Assert.False(File.Exists("/usr/share/applications/io.velmora.Velmora.desktop"));
        }
        finally
        {
            // Does nothing if the test already removed the package or never got to install it. The
            // result is not asserted, so a failed removal does not hide the failure that led here.
            if (Instalado()) Correr("dpkg", new[] { "-r", "velmora" });
            tmp.Delete(true);
        }
    }
}
