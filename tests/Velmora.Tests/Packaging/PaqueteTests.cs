/*
 * Runs packaging/publish with a settings file that points at a loopback SMTP server, then takes
 * the resulting .deb through inspection, installation, one scripted run and removal. Outside
 * programs go through Correr, which returns the exit code and merged output as a Salida, so a
 * failed assertion can print both. The steps share one temporary directory and depend on their
 * order: the settings need the server's port, the checks need the published output, and the mail
 * assertions need the installed program to have run. The finally block uninstalls the package if
 * it is still there and deletes the directory.
 */
using System.Diagnostics;
using Velmora.Tests.Mail;

namespace Velmora.Tests.Packaging;

/// <summary>A test that installs a Debian package: it needs dpkg and root, and is skipped, saying so, without them.</summary>
public sealed class PaqueteFactAttribute : FactAttribute
{
    public PaqueteFactAttribute()
    {
        // The missing tools are tested before the missing root, so a machine lacking both is told
        // about dpkg first. A non-null Skip keeps the test body from starting.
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
    /// The accent, the spaces and the equals sign are deliberate content: a settings reader that
    /// split at the last "=" or stopped at a space would build in another password, and the login
    /// check at the end would fail.
    /// </summary>
    private const string Clave = "clave del buzón = con espacios-Ns7";

    /// <summary>The command the package puts on the PATH, by its full name: a bare "velmora" would start the
    /// development build beside the test host.</summary>
    private const string Comando = "/usr/bin/velmora";

    /// <summary>
    /// As a record it compares by value, so one assertion can check exit code and text together.
    /// </summary>
    private sealed record Salida(int Codigo, string Texto)
    {
        public override string ToString() => $"exit {Codigo}\n{Texto}";
    }

    /// <summary>
    /// Runs a program to its end and returns standard output followed by standard error, not
    /// interleaved as they were written. Arguments go through ArgumentList, so paths and values
    /// with spaces need no quoting.
    /// </summary>
    private static Salida Correr(string programa, IEnumerable<string> args, IDictionary<string, string?>? env = null, int segundos = 120, string? dir = null)
    {
        var psi = new ProcessStartInfo(programa) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (dir != null) psi.WorkingDirectory = dir;
        foreach (var a in args) psi.ArgumentList.Add(a);
        // a person's environment, not the test run's (no VELMORA_… variable, no .NET test host or MSBuild variables):
        // the installed program gets its mail settings from what was built in, and nothing else
        var persona = new[] { "PATH", "HOME", "USER", "LANG", "DISPLAY", "XAUTHORITY", "TERM" };
        // ToList copies the names first, so the loop does not walk the collection it is removing
        // from.
        foreach (var k in psi.Environment.Keys.Where(k => !persona.Contains(k)).ToList()) psi.Environment.Remove(k);
        // Applied after the filter, so names outside the list, such as TMPDIR, still reach the
        // program.
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both pipes are read while the program runs. Waiting for the exit first could hang,
        // because a child that fills a pipe blocks until someone reads it.
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        // On a timeout the whole process tree is killed, so that no child keeps the pipes open and
        // the two reads can finish. The code -1 then fails any check for 0.
        if (!p.WaitForExit(segundos * 1000)) { p.Kill(true); return new Salida(-1, o.Result + e.Result + "\n(timed out)"); }
        return new Salida(p.ExitCode, o.Result + e.Result);
    }

    /// <summary>
    /// Climbs from the test's output directory to the first parent that holds packaging/publish, so
    /// the result does not depend on the working directory.
    /// </summary>
    private static string Raiz()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "packaging", "publish"))) return d.FullName;
        throw new Xunit.Sdk.XunitException("packaging/publish not found above the test's directory");
    }

    /// <summary>
    /// Goes by the status text, not the exit code: a package that was removed but left
    /// configuration files reads "config-files" there and counts as not installed.
    /// </summary>
    private static bool Instalado() =>
        Correr("dpkg-query", new[] { "-W", "-f=${Status}", "velmora" }).Texto.Contains("install ok installed");

    [PaqueteFact]
    public void The_published_package_validates_installs_runs_with_the_built_in_settings_and_removes()
    {
        // Stands outside the try block, so a package that was there beforehand stops the test
        // without the cleanup removing it.
        Assert.False(Instalado(), "a velmora package is already installed on this machine");
        // Started before the settings are written, because they carry its port.
        using var servidor = new ServidorSmtpPrueba(null, Clave);
        var tmp = Directory.CreateTempSubdirectory("velmora-paquete-");
        try
        {
            var ajustes = Path.Combine(tmp.FullName, "ajustes.env");
            File.WriteAllText(ajustes, $"""
                # the makers' settings, as they keep them
                VELMORA_MAIL_ADDRESS={ServidorSmtpPrueba.Buzon}
                VELMORA_MAIL_HOST=127.0.0.1
                VELMORA_MAIL_PORT={servidor.Puerto}
                VELMORA_MAIL_PASSWORD={Clave}
                """);
            var salida = Path.Combine(tmp.FullName, "out");
            var pub = Correr("bash", new[] { Path.Combine(Raiz(), "packaging", "publish"), "--settings", ajustes, "--out", salida }, segundos: 400);
            Assert.True(pub.Codigo == 0, pub.ToString());
            Assert.DoesNotContain(Clave, pub.Texto);
            // Looks for a fragment too, which catches a password printed only from its "="
            // onwards.
            Assert.DoesNotContain("con espacios", pub.Texto);

            // the tarball keeps its installer and gains an uninstaller
            Assert.True(File.Exists(Path.Combine(salida, "velmora-linux-x64.tar.gz")));
            // Split into lines so that the checks compare whole paths; "install.sh.bak" would not
            // pass for "install.sh".
            var lista = Correr("tar", new[] { "-tzf", Path.Combine(salida, "velmora-linux-x64.tar.gz") }).Texto.Split('\n');
            Assert.Contains("velmora-linux-x64/install.sh", lista);
            Assert.Contains("velmora-linux-x64/uninstall.sh", lista);

            // the package's files
            var deb = Path.Combine(salida, "velmora_1.0_amd64.deb");
            Assert.True(File.Exists(deb), "no .deb in the output");
            var contenido = Correr("dpkg-deb", new[] { "-c", deb }).Texto;
            var esperados = new[]
            {
                "./opt/velmora/velmora", "./opt/velmora/assets/fonts/DejaVuSans.ttf", "./opt/velmora/assets/images/icono_app.png",
                "./usr/bin/velmora", "./usr/share/applications/io.velmora.Velmora.desktop", "./usr/share/metainfo/io.velmora.Velmora.metainfo.xml",
                "./usr/share/doc/velmora/copyright", "./usr/share/doc/velmora/changelog.gz",
            }.Concat(new[] { 48, 64, 128, 256, 512 }.Select(n => $"./usr/share/icons/hicolor/{n}x{n}/apps/io.velmora.Velmora.png"));
            // The listing ends each line with the path, or with "path -> target" for a symbolic
            // link. Turning the arrow into a line break lets a link match like a file, and the
            // space before and the break after demand the whole path.
            foreach (var f in esperados) Assert.Contains(" " + f + "\n", contenido.Replace(" -> ", "\n"));

            var extraido = Path.Combine(tmp.FullName, "extraido");
            // Unpacks without installing, so the validators run before the system is changed.
            Assert.Equal(0, Correr("dpkg-deb", new[] { "-x", deb, extraido }).Codigo);
            var escritorio = Correr("desktop-file-validate", new[] { Path.Combine(extraido, "usr/share/applications/io.velmora.Velmora.desktop") });
            // The validator can print warnings and still exit with 0, so the output must be empty
            // as well.
            Assert.True(escritorio.Codigo == 0 && escritorio.Texto.Trim() == "", escritorio.ToString());
            var meta = Path.Combine(extraido, "usr/share/metainfo/io.velmora.Velmora.metainfo.xml");
            // With --no-net the screenshot links are not fetched; the test checks the written
            // image itself further down.
            var appstream = Correr("appstreamcli", new[] { "validate", "--no-net", meta });
            Assert.True(appstream.Codigo == 0, appstream.ToString());
            var xml = File.ReadAllText(meta);
            // These literals belong to one release and its catalog, as do the .deb's name and the
            // --version text, so they change together.
            Assert.Contains("<release version=\"1.0\" date=\"2026-12-22\">", xml);
            Assert.Contains("<p>Catálogo del 22/12/2026.</p>", xml);
            Assert.Contains("<content_rating type=\"oars-1.1\" />", xml);
            Assert.Contains("<summary>Guía de los negocios y servicios de Velmora</summary>", xml);
            Assert.Contains("/inicio-1080x1920.png</image>", xml);
            Assert.True(File.Exists(Path.Combine(salida, "capturas", "inicio-1080x1920.png")), "the screenshots the metadata links to were not written");
            var lintian = Correr("lintian", new[] { deb }, segundos: 300);
            // Checked before the exit code so that a failure points at the "E: " line itself.
            Assert.DoesNotContain(lintian.Texto.Split('\n'), l => l.StartsWith("E: "));
            Assert.True(lintian.Codigo == 0, lintian.ToString());

            // installed with dpkg: the command on the PATH, without a window for --version
            var instalar = Correr("dpkg", new[] { "-i", deb }, segundos: 120);
            Assert.True(instalar.Codigo == 0, instalar.ToString());
            // Comparing the whole Salida also rules out extra output on either stream. The null
            // leaves DISPLAY unset.
            Assert.Equal(new Salida(0, "Velmora App 1.0 (catálogo del 22/12/2026)\n"), Correr(Comando, new[] { "--version" }, new Dictionary<string, string?> { ["DISPLAY"] = null }));

            // the installed program sends with the settings built into it; nothing is left in the temporary directory
            var temporal = Directory.CreateDirectory(Path.Combine(tmp.FullName, "tmp"));
            var guion = Path.Combine(tmp.FullName, "guion.txt");
            // The name and category typed here come back in the mail body asserted below, so the
            // two must be changed together.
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
            // With a display the command runs directly and its arguments start at --size. Without
            // one xvfb-run is the program, and its own options and then the command's path come
            // first.
            bool pantalla = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
            var args = new List<string>();
            if (!pantalla) args.AddRange(new[] { "-a", "-s", "-screen 0 1280x1024x24", Comando });
            args.AddRange(new[] { "--size", "450x800", "--script", guion });
            // TMPDIR points at an empty directory so leftovers can be seen. The CA file is passed
            // at run time, while address, host, port and password still come only from the build.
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
            // Single returns the element it checks, so this demands one session with one login,
            // and the password unchanged after settings file, build and sending.
            Assert.Equal(Clave, Assert.Single(Assert.Single(servidor.Sesiones).Accesos).Contrasena);
            // xvfb-run keeps its own directory under TMPDIR, so names with its prefix do not count
            // as leftovers.
            Assert.DoesNotContain(temporal.EnumerateFileSystemInfos(), f => !f.Name.StartsWith("xvfb-run."));

            // removed with dpkg: nothing of it stays
            var quitar = Correr("dpkg", new[] { "-r", "velmora" }, segundos: 120);
            Assert.True(quitar.Codigo == 0, quitar.ToString());
            // dpkg leaves a directory that still holds files it does not own, so this also fails
            // if the run wrote anything there.
            Assert.False(Directory.Exists("/opt/velmora"));
            Assert.False(File.Exists("/usr/bin/velmora"));
            Assert.False(File.Exists("/usr/share/applications/io.velmora.Velmora.desktop"));
        }
        finally
        {
            // Needed when an assertion failed between installing and removing. The result is not
            // asserted, so the first failure stays the one reported.
            if (Instalado()) Correr("dpkg", new[] { "-r", "velmora" });
            tmp.Delete(true);
        }
    }
}
