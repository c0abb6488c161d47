using System.Diagnostics;
using System.Text.Json;
using Velmora.Tests.Support;

namespace Velmora.Tests.Accessibility;

/// <summary>
/// A test that needs the accessibility stack of the system (a session bus, the accessibility bus and registry, the
/// AT-SPI library for Python and a display); skipped, naming what is missing, where it is not there.
/// </summary>
[Xunit.Sdk.TraitDiscoverer("Velmora.Tests.Support.NeedsWindowDiscoverer", "Velmora.Tests")]
public sealed class NeedsAtspiFactAttribute : FactAttribute, Xunit.Sdk.ITraitAttribute
{
    public NeedsAtspiFactAttribute()
    {
        if (Missing() is { } why) Skip = why;
    }

    /// <summary>What of the accessibility stack is missing here, or null.</summary>
    internal static string? Missing()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "no display (./run-tests provides one)";
        foreach (var f in new[] { "/usr/bin/python3", "/usr/bin/dbus-run-session", "/usr/libexec/at-spi-bus-launcher", "/usr/libexec/at-spi2-registryd" })
            if (!File.Exists(f)) return $"{f} is missing (Debian packages at-spi2-core, dbus, dbus-x11; ./run-tests installs them)";
        bool typelib = Directory.Exists("/usr/lib") && Directory.EnumerateDirectories("/usr/lib")
            .Any(d => File.Exists(Path.Combine(d, "girepository-1.0", "Atspi-2.0.typelib")));
        if (!typelib || !Directory.Exists("/usr/lib/python3/dist-packages/gi"))
            return "the AT-SPI library for Python is missing (Debian packages gir1.2-atspi-2.0 and python3-gi)";
        return null;
    }
}

/// <summary>
/// What a blind person's screen reader meets: the real app under a private session bus, with the accessibility bus
/// and registry of the system, read and driven by a client on the real AT-SPI library (the script beside this file).
/// </summary>
public class ScreenReaderTests
{
    /// <summary>Runs the client (with <paramref name="extra"/> before the app's command line) and returns its steps.</summary>
    /// <remarks>With <paramref name="ownDisplay"/> the client and the app get a virtual display of their own, so that
    /// what the accessibility stack grabs of the keyboard (Orca's keys) reaches no other test's window.</remarks>
    private static List<JsonElement> Cliente(bool ownDisplay, params string[] extra)
    {
        // every per-user folder inside the test's own directory
        var dir = Path.Combine(Path.GetTempPath(), $"velmora-atspi-{Guid.NewGuid():N}");
        var home = Directory.CreateDirectory(Path.Combine(dir, "home")).FullName;
        var runtime = Directory.CreateDirectory(Path.Combine(dir, "run")).FullName;
        if (OperatingSystem.IsLinux()) File.SetUnixFileMode(runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        try
        {
            var psi = new ProcessStartInfo(ownDisplay ? "xvfb-run" : "/usr/bin/dbus-run-session")
            {
                UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dir,
            };
            if (ownDisplay)
                foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "/usr/bin/dbus-run-session" }) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add("--");
            psi.ArgumentList.Add("/usr/bin/python3");
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Accessibility", "atspi_client.py"));
            foreach (var a in extra) psi.ArgumentList.Add(a.Replace("{dir}", dir));
            foreach (var a in new[] { "--", "dotnet", AppProcess.Program, "--size", "450x800" }) psi.ArgumentList.Add(a);
            psi.Environment["HOME"] = home;
            psi.Environment["XDG_RUNTIME_DIR"] = runtime;
            psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, ".config");
            psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, ".local", "share");
            psi.Environment["XDG_CACHE_HOME"] = Path.Combine(home, ".cache");
            psi.Environment["XDG_STATE_HOME"] = Path.Combine(home, ".local", "state");
            psi.Environment.Remove("AT_SPI_BUS_ADDRESS");
            psi.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
            psi.Environment["LP_NUM_THREADS"] = "0";
            psi.Environment["LANG"] = "C.UTF-8";
            psi.Environment["VELMORA_URL_OPENER"] = "true";
            // a mail account, so that the forms can be filled and sent (nothing listens on the discard port)
            psi.Environment["VELMORA_MAIL_ADDRESS"] = "guia@velmora.example";
            psi.Environment["VELMORA_MAIL_HOST"] = "127.0.0.1";
            psi.Environment["VELMORA_MAIL_PORT"] = "9";
            psi.Environment["VELMORA_MAIL_PASSWORD"] = "clave-de-prueba";
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(120_000)) { p.Kill(true); Assert.Fail("the client did not finish: " + stdout.Result); }

            var pasos = stdout.Result.Split('\n').Where(l => l.StartsWith('{'))
                .Select(l => JsonDocument.Parse(l).RootElement).ToList();
            string Todo() => stdout.Result + "\n" + stderr.Result;
            var fin = pasos.LastOrDefault(e => e.GetProperty("paso").GetString() == "fin");
            Assert.True(fin.ValueKind == JsonValueKind.Object, "the client ended early:\n" + Todo());
            Assert.True(fin.GetProperty("fallos").GetArrayLength() == 0, "what the screen reader found wrong:\n" + Todo());
            return pasos;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static JsonElement Paso(List<JsonElement> pasos, string nombre) => pasos.First(e => e.GetProperty("paso").GetString() == nombre);

    [NeedsAtspiFact]
    public void A_screen_reader_finds_the_app_reads_every_screen_drives_it_by_action_text_and_focus_and_finds_it_again_after_a_restart()
    {
        // a display of its own: the focus a screen reader reads is the window's only while the window is active, and
        // the windows of other tests on a shared display take the keyboard's focus from it
        var pasos = Cliente(ownDisplay: true);
        var restaurantes = Paso(pasos, "restaurantes");
        Assert.Contains("Asadero El Fogón de Doña Rosa", restaurantes.GetProperty("filas").EnumerateArray().Select(f => f.GetString()));
        // the rows below the window's edge are in the list but not showing
        Assert.InRange(restaurantes.GetProperty("mostradas").GetInt32(), 1, restaurantes.GetProperty("filas").GetArrayLength() - 1);
        var negocio = Paso(pasos, "negocio");
        Assert.Equal("Pizzería Don Vito", negocio.GetProperty("nombre").GetString());
        Assert.Equal("3006135472", negocio.GetProperty("telefono").GetString());
        // the detail opened by an action has the focus on its back arrow; Tab walks it in reading order: the actions,
        // then the phone, the address and the delivery, each a read-only text
        var foco = Paso(pasos, "foco").GetProperty("recorrido").EnumerateArray()
            .Select(x => $"{x[0].GetString()}: {x[1].GetString()}").ToArray();
        Assert.Equal(new[] { "push button: Llamar", "push button: WhatsApp", "push button: Ubicación", "push button: Facebook" }, foco[..4]);
        var textos = foco.Where(f => f.StartsWith("label: ", StringComparison.Ordinal)).ToArray();
        Assert.True(textos.Length >= 2, string.Join(", ", foco));
        Assert.Equal("label: 3006135472", textos[0]);
        // once each time: never listed twice, also when its own registration started the registry
        foreach (var paso in new[] { "registro", "bus" })
        {
            Assert.True(Paso(pasos, paso).GetProperty("vuelve").GetBoolean(), $"{paso}: the app registered again");
            Assert.Equal(1, Paso(pasos, paso).GetProperty("veces").GetInt32());
        }
    }

    /// <remarks>Its conditions are checked as it runs (another Orca may start or end between the finding of the
    /// tests and their run): without them it is skipped with the reason, and under CI it fails. Only one Orca per
    /// user can run: it holds <see cref="OrcaLock"/> while its Orca does.</remarks>
    [FactCheckedWhenRun, NeedsWindow]
    public void Orca_hears_the_apps_keys_and_speaks_each_control_a_screens_title_a_business_and_its_number_the_quit_warning_and_a_mail_failure()
    {
        RunCondition.Require(NeedsAtspiFactAttribute.Missing()
            ?? (File.Exists("/usr/bin/orca") ? null : "Orca is not installed (Debian package orca; ./run-tests installs it)"));
        using var cerrojo = OrcaLock.Take(TimeSpan.FromMinutes(10));
        RunCondition.Require(cerrojo == null ? $"another Orca test held {OrcaLock.Path} for ten minutes" : null);
        // Orca refuses to start beside another of the same user, and replacing it would end someone's screen reader
        RunCondition.Require(Process.GetProcessesByName("orca").Length > 0 ? "another Orca is running for this user" : null);
        var pasos = Cliente(ownDisplay: true, "--orca", "{dir}/orca.log");
        var dichos = Paso(pasos, "orca").GetProperty("dichos").EnumerateArray().Select(d => d.GetString()!).ToList();
        string todo = string.Join("\n", dichos);
        void Dijo(Func<string, bool> que, string como) => Assert.True(dichos.Any(que), $"Orca did not say {como}:\n{todo}");
        // Orca's debug log, as it would speak (role names in the client's language: English here, under C.UTF-8)
        foreach (var frase in new[] { "Velmora App frame.", "Información push button.", "Más opciones push button.", "Categorías.", "list.", "RESTAURANTES push button." })
            Dijo(d => d == frase, $"\"{frase}\"");
        // the keys reach Orca before the app: it echoes them
        var teclas = Paso(pasos, "teclas");
        Assert.True(teclas.GetProperty("pulsadas").GetInt32() >= 10, $"Orca heard {teclas.GetProperty("pulsadas")} key presses");
        Dijo(d => d == "tab ", "the Tab key");
        // Enter on a category: the list's title; Enter on a row: the business's name; Tab reaches its number
        Dijo(d => d == "RESTAURANTES panel.", "the list's title");
        var negocio = teclas.GetProperty("negocio").GetString()!;
        var numero = teclas.GetProperty("numero").GetString()!;
        Assert.Matches("^[0-9]{10}$", numero);
        Dijo(d => d == $"{negocio} panel.", $"the business's name \"{negocio}\"");
        Dijo(d => d.Contains(numero), $"the number {numero}");
        // notices are spoken wherever the focus is
        Dijo(d => d.Contains("Pulsa Escape otra vez para salir"), "the quit warning");
        Dijo(d => d.Contains("Sin conexión con el servidor de correo"), "the mail failure");
    }
}
