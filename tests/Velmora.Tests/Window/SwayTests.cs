using System.Diagnostics;
using System.Text.Json;
using Velmora.Tests.Support;

namespace Velmora.Tests.Window;

/// <summary>A test that needs sway with Xwayland, wtype and Python 3 (the Debian packages sway, xwayland, wtype and
/// python3, which ./run-tests installs); under CI it runs and fails without them.</summary>
public sealed class FactNeedingSwayAttribute : FactAttribute
{
    public static readonly string[] Programs = { "/usr/bin/sway", "/usr/bin/Xwayland", "/usr/bin/wtype", "/usr/bin/python3", "/usr/bin/setpriv", "/usr/bin/xdotool" };

    public FactNeedingSwayAttribute()
    {
        if (Programs.Any(p => !File.Exists(p)) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
            Skip = "needs sway, Xwayland, wtype, python3, setpriv and xdotool (the Debian packages sway, xwayland, wtype, python3, util-linux and xdotool)";
    }
}

/// <summary>
/// A wlroots desktop with real input: sway's headless backend, run as an ordinary user (sway refuses root; under
/// root the test runs it, and everything on it, as nobody), starts Xwayland for the app. Keys come from wtype (the
/// virtual keyboard protocol) and the pointer from a small client of the virtual pointer protocol
/// (wayland_pointer.py), both through the compositor's seat as a person's devices would.
/// </summary>
public sealed class SwayXwayland : IDisposable
{
    public const int Width = 1280, Height = 1024;
    private readonly Process sway;
    private readonly DirectoryInfo runtime;
    private readonly string[] asUser;

    public SwayXwayland()
    {
        runtime = Directory.CreateTempSubdirectory("velmora-sway-");
        bool root = Environment.UserName == "root";
        asUser = root ? new[] { "/usr/bin/setpriv", "--reuid=nobody", "--regid=nogroup", "--clear-groups" } : Array.Empty<string>();
        var display = Path.Combine(runtime.FullName, "display");
        File.WriteAllText(Path.Combine(runtime.FullName, "config"),
            $"xwayland enable\n" +
            // a tiling layout would fit the window to the output: it keeps the size it asks for
            "for_window [class=\".*\"] floating enable\n" +
            $"output HEADLESS-1 resolution {Width}x{Height} position 0 0 scale 1\n" +
            $"exec printenv DISPLAY > {display}\n");
        if (root) Chown(runtime.FullName);
        var psi = Start("/usr/bin/sway", "-c", Path.Combine(runtime.FullName, "config"));
        psi.Environment["WLR_BACKENDS"] = "headless";
        psi.Environment["WLR_LIBINPUT_NO_DEVICES"] = "1";
        psi.Environment["WLR_RENDERER"] = "pixman";
        sway = Process.Start(psi)!;
        var said = sway.StandardError.ReadToEndAsync();
        sway.StandardOutput.ReadToEndAsync();
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(20))
        {
            if (File.Exists(display) && File.ReadAllText(display).Trim() is { Length: > 0 } d && Directory.GetFiles(runtime.FullName, "wayland-*").FirstOrDefault(f => !f.EndsWith(".lock")) is { } socket)
            {
                Display = d;
                Socket = Path.GetFileName(socket);
                return;
            }
            if (sway.HasExited) break;
            Thread.Sleep(100);
        }
        Dispose();
        throw new Xunit.Sdk.XunitException($"sway did not start with Xwayland:\n{(said.IsCompleted ? said.Result : "(still running)")}");
    }

    private static void Chown(string path)
    {
        var psi = new ProcessStartInfo("/usr/bin/chown") { UseShellExecute = false };
        foreach (var a in new[] { "-R", "nobody:nogroup", path }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    public string Display { get; } = "";
    public string Socket { get; } = "";
    /// <summary>A directory of this desktop's user, for what the app writes (its state, dumps).</summary>
    public string Carpeta => runtime.FullName;
    /// <summary>What runs a program as this desktop's user (nothing when the test is not root).</summary>
    public IReadOnlyList<string> AsUser => asUser;

    /// <summary>The environment of a program on this desktop.</summary>
    public Dictionary<string, string?> Entorno() => new()
    {
        ["DISPLAY"] = Display, ["WAYLAND_DISPLAY"] = Socket, ["XDG_RUNTIME_DIR"] = runtime.FullName, ["HOME"] = runtime.FullName,
        ["XDG_STATE_HOME"] = Path.Combine(runtime.FullName, "state"), ["XDG_DATA_HOME"] = Path.Combine(runtime.FullName, "data"),
        ["XDG_CACHE_HOME"] = Path.Combine(runtime.FullName, "cache"), ["NO_AT_BRIDGE"] = "1", ["DBUS_SESSION_BUS_ADDRESS"] = null,
        ["GDK_SCALE"] = null, ["QT_SCALE_FACTOR"] = null, ["DOTNET_CLI_HOME"] = runtime.FullName,
    };

    private ProcessStartInfo Start(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(asUser.Length > 0 ? asUser[0] : program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in asUser.Skip(1)) psi.ArgumentList.Add(a);
        if (asUser.Length > 0) psi.ArgumentList.Add(program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["XDG_RUNTIME_DIR"] = runtime.FullName;
        psi.Environment["HOME"] = runtime.FullName;
        return psi;
    }

    /// <summary>Runs a program on this desktop as its user; its exit status and what it wrote.</summary>
    public (int code, string output) Run(string program, params string[] args)
    {
        var r = Run(20, null, program, args);
        return (r.Code, r.Stdout + r.Stderr);
    }

    /// <summary>Runs a program on this desktop as its user, with more of the environment, for at most
    /// <paramref name="seconds"/>; its exit status, standard output and standard error.</summary>
    public (int Code, string Stdout, string Stderr) Run(int seconds, IDictionary<string, string?>? more, string program, params string[] args)
    {
        var psi = Start(program, args);
        foreach (var (k, v) in Entorno()) { if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v; }
        if (more != null) foreach (var (k, v) in more) { if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v; }
        using var p = Process.Start(psi)!;
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(seconds * 1000)) { p.Kill(true); p.WaitForExit(); return (-1, o.Result, e.Result + $"{program} did not finish"); }
        return (p.ExitCode, o.Result, e.Result);
    }

    /// <summary>A click of the virtual pointer at a point of the output.</summary>
    public void Click(int x, int y)
    {
        var (code, output) = Run("/usr/bin/python3", Path.Combine(AppContext.BaseDirectory, "Window", "wayland_pointer.py"), x.ToString(), y.ToString(), Width.ToString(), Height.ToString(), "click");
        Assert.True(code == 0, $"the virtual pointer: {output}");
    }

    /// <summary>Text typed on the virtual keyboard. Each run of wtype is a new keyboard with a keymap of its own,
    /// and Xwayland drops a key pressed before it took the keymap (xev sees the first release without its press):
    /// the keys start a little after the keyboard.</summary>
    public void Type(string text)
    {
        var (code, output) = Run("/usr/bin/wtype", "-s", "400", text);
        Assert.True(code == 0, $"wtype: {output}");
    }

    public void Dispose()
    {
        try { if (!sway.HasExited) { sway.Kill(true); sway.WaitForExit(5000); } } catch (InvalidOperationException) { }
        sway.Dispose();
        try { runtime.Delete(true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

[Collection("Entrada real")]
[NeedsWindow]
public class SwayTests
{
    /// <summary>The window's place on the output, as Xwayland has it.</summary>
    private static (int x, int y) Lugar(SwayXwayland escritorio, string window)
    {
        var (code, output) = escritorio.Run("/usr/bin/xdotool", "getwindowgeometry", window);
        Assert.True(code == 0, output);
        var linea = output.Split('\n').First(l => l.TrimStart().StartsWith("Position:")).Trim()["Position:".Length..].Trim();
        var xy = linea.Split(' ')[0].Split(',');
        return (int.Parse(xy[0]), int.Parse(xy[1]));
    }

    private static (double x, double y, double w, double h) Rect(string dump, string name)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var r = RealInputTests.Find(doc.RootElement, name)!.Value.GetProperty("rect").EnumerateArray().Select(v => v.GetDouble()).ToArray();
        return (r[0], r[1], r[2], r[3]);
    }

    private static string? Texto(string dump, string name)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        return RealInputTests.Find(doc.RootElement, name)?.GetProperty("text").GetString();
    }

    [FactNeedingSway]
    public void Under_sway_a_click_of_a_real_pointer_opens_a_category_and_real_keys_reach_the_search_field()
    {
        using var escritorio = new SwayXwayland();
        var dir = escritorio.Carpeta;
        var dumps = Enumerable.Range(0, 4).Select(i => Path.Combine(dir, $"d{i}.json")).ToArray();
        var script = Path.Combine(dir, "flujo.txt");
        File.WriteAllText(script, $"wait 4.5\ndump {dumps[0]}\nwait 6\ndump {dumps[1]}\ntap botonDos\nwait 0.5\ndump {dumps[2]}\nwait 8\ndump {dumps[3]}\nquit\n");
        // the desktop's user runs the program from the tests' own directory
        var (legible, porque) = escritorio.Run("/usr/bin/test", "-r", AppProcess.Program);
        Assert.True(legible == 0, $"the desktop's user cannot read {AppProcess.Program} (a directory above it is closed to other users) {porque}");
        using var app = AppProcess.Start(new[] { "--size", "900x700", "--script", script }, escritorio.Entorno(), wrapper: escritorio.AsUser.Count > 0 ? escritorio.AsUser : null);
        var stderr = app.StandardError.ReadToEndAsync();
        app.StandardOutput.ReadToEndAsync();
        try
        {
            string? w = null;
            var sw = Stopwatch.StartNew();
            while (w == null && sw.Elapsed < TimeSpan.FromSeconds(30) && !app.HasExited)
            {
                var (code, output) = escritorio.Run("/usr/bin/xdotool", "search", "--onlyvisible", "--pid", app.Id.ToString(), "--name", "^Velmora App$");
                if (code == 0 && output.Trim().Length > 0) w = output.Trim().Split('\n')[^1];
                else Thread.Sleep(200);
            }
            Assert.True(w != null, $"the window did not appear: {(app.HasExited ? stderr.Result : "")}");

            // a click on the first category, through the compositor's seat
            RealInputTests.WaitForFile(dumps[0]);
            var (wx, wy) = Lugar(escritorio, w!);
            var c = Rect(dumps[0], "categoria1");
            escritorio.Click(wx + (int)(c.x + c.w / 2), wy + (int)(c.y + c.h / 2));
            RealInputTests.WaitForFile(dumps[1]);
            Assert.True(RealInputTests.Visible(dumps[1], "panellistainicio"), "the click opened the category's list");

            // a click in the search's word field, then keys typed on the virtual keyboard
            RealInputTests.WaitForFile(dumps[2]);
            var f = Rect(dumps[2], "campoBusqueda");
            escritorio.Click(wx + (int)(f.x + f.w / 2), wy + (int)(f.y + f.h / 2));
            Thread.Sleep(300);
            escritorio.Type("pan");
            RealInputTests.WaitForFile(dumps[3]);
            Assert.True(app.WaitForExit(30_000), "the app did not finish its script");
            Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}: {stderr.Result}");
            Assert.Equal("pan", Texto(dumps[3], "textoBusqueda"));
        }
        finally
        {
            if (!app.HasExited) app.Kill(true);
        }
    }

    /// <summary>The screen reader's client (the accessibility tests' own, on the real AT-SPI library) on the sway
    /// desktop: it finds the app, reads and drives every screen, follows the focus of the active window and finds the
    /// app again after a restart, as under X11. (Under weston's headless backend the same walk stops where it needs
    /// the active window: no window there ever has the keyboard's focus.)</summary>
    [FactNeedingSway]
    public void Under_sway_a_screen_reader_finds_the_app_reads_and_drives_every_screen_and_follows_its_focus()
    {
        if (Velmora.Tests.Accessibility.NeedsAtspiFactAttribute.Missing() is { } falta) throw new InvalidOperationException($"needs the accessibility stack: {falta}");
        using var escritorio = new SwayXwayland();
        var mas = new Dictionary<string, string?>
        {
            // the app's bridge on, the session's own buses only
            ["NO_AT_BRIDGE"] = null, ["AT_SPI_BUS_ADDRESS"] = null,
            ["XDG_CONFIG_HOME"] = Path.Combine(escritorio.Carpeta, "config"), ["LANG"] = "C.UTF-8", ["LP_NUM_THREADS"] = "0",
            ["VELMORA_URL_OPENER"] = "true", ["VELMORA_MAIL_ADDRESS"] = "guia@velmora.example", ["VELMORA_MAIL_HOST"] = "127.0.0.1",
            ["VELMORA_MAIL_PORT"] = "9", ["VELMORA_MAIL_PASSWORD"] = "clave-de-prueba",
        };
        var (code, stdout, stderr) = escritorio.Run(150, mas, "/usr/bin/dbus-run-session", "--", "/usr/bin/python3",
            Path.Combine(AppContext.BaseDirectory, "Accessibility", "atspi_client.py"), "--", "/usr/bin/dotnet", AppProcess.Program, "--size", "450x800");
        var pasos = stdout.Split('\n').Where(l => l.StartsWith('{')).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var fin = pasos.LastOrDefault(e => e.GetProperty("paso").GetString() == "fin");
        Assert.True(code == 0 && fin.ValueKind == JsonValueKind.Object, $"the client ended early (exit {code}):\n{stdout}\n{stderr}");
        Assert.True(fin.GetProperty("fallos").GetArrayLength() == 0, $"what the screen reader found wrong:\n{stdout}\n{stderr}");
        var restaurantes = pasos.First(e => e.GetProperty("paso").GetString() == "restaurantes");
        Assert.Contains("Asadero El Fogón de Doña Rosa", restaurantes.GetProperty("filas").EnumerateArray().Select(f => f.GetString()));
        var negocio = pasos.First(e => e.GetProperty("paso").GetString() == "negocio");
        Assert.Equal(("Pizzería Don Vito", "3006135472"), (negocio.GetProperty("nombre").GetString(), negocio.GetProperty("telefono").GetString()));
    }
}
