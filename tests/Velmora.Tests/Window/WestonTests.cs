using System.Diagnostics;
using System.Text.RegularExpressions;
using Velmora.Tests.Support;

namespace Velmora.Tests.Window;

/// <summary>A test that needs weston with Xwayland (Debian's weston and xwayland, which ./run-tests installs); under
/// CI it runs and fails without them.</summary>
[Xunit.Sdk.TraitDiscoverer("Velmora.Tests.Support.NeedsWindowDiscoverer", "Velmora.Tests")]
public sealed class FactNeedingWestonAttribute : FactAttribute, Xunit.Sdk.ITraitAttribute
{
    public FactNeedingWestonAttribute()
    {
        if ((!File.Exists("/usr/bin/weston") || !File.Exists("/usr/bin/Xwayland")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
            Skip = "needs weston and Xwayland (the Debian packages weston and xwayland)";
    }
}

/// <summary>
/// The app on a Wayland desktop, through Xwayland: weston's headless backend starts Xwayland on a display of its own,
/// and the app opens there, runs a flow, names itself to the desktop and follows the monitor's scale. Real X input
/// cannot be sent there: XTEST into this Xwayland crashes the server, and weston 10 offers no virtual keyboard or
/// pointer protocol, so taps come from the app's own script (real input on a Wayland desktop: <see cref="SwayTests"/>).
/// </summary>
public sealed class WestonXwayland : IDisposable
{
    private readonly Process weston;
    private readonly DirectoryInfo runtime;

    public WestonXwayland()
    {
        runtime = Directory.CreateTempSubdirectory("velmora-weston-");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(runtime.FullName, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var log = Path.Combine(runtime.FullName, "weston.log");
        Socket = "velmora-" + Guid.NewGuid().ToString("N")[..8];
        var psi = new ProcessStartInfo("weston") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--backend=headless-backend.so", "--xwayland", $"--socket={Socket}", $"--log={log}", "--width=1280", "--height=1024" })
            psi.ArgumentList.Add(a);
        psi.Environment["XDG_RUNTIME_DIR"] = runtime.FullName;
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        weston = Process.Start(psi)!;
        weston.StandardOutput.ReadToEndAsync();
        weston.StandardError.ReadToEndAsync();
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(20))
        {
            if (File.Exists(log) && Regex.Match(File.ReadAllText(log), @"xserver listening on display (:\d+)") is { Success: true } m)
            {
                Display = m.Groups[1].Value;
                return;
            }
            if (weston.HasExited) break;
            Thread.Sleep(100);
        }
        var said = File.Exists(log) ? File.ReadAllText(log) : "(no log)";
        Dispose();
        throw new Xunit.Sdk.XunitException($"weston did not start Xwayland:\n{said}");
    }

    public string Display { get; } = "";
    public string Socket { get; }

    /// <summary>The environment of a program on this desktop: Xwayland's display, weston's socket.</summary>
    public Dictionary<string, string?> Entorno(params (string k, string? v)[] mas)
    {
        var env = new Dictionary<string, string?>
        {
            ["DISPLAY"] = Display, ["WAYLAND_DISPLAY"] = Socket, ["XDG_RUNTIME_DIR"] = runtime.FullName, ["NO_AT_BRIDGE"] = "1",
            ["GDK_SCALE"] = null, ["QT_SCALE_FACTOR"] = null,
        };
        foreach (var (k, v) in mas) env[k] = v;
        return env;
    }

    public void Dispose()
    {
        try { if (!weston.HasExited) { weston.Kill(true); weston.WaitForExit(5000); } } catch (InvalidOperationException) { }
        weston.Dispose();
        try { runtime.Delete(true); } catch (IOException) { }
    }
}

[Collection("Entrada real")]
public class WestonTests
{
    private static (int code, string output) Correr(string programa, IDictionary<string, string?> env, params string[] args)
    {
        var psi = new ProcessStartInfo(programa) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) { if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v; }
        using var p = Process.Start(psi)!;
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        return (p.ExitCode, o.Result + e.Result);
    }

    /// <summary>The header's height in pixels in a dump.</summary>
    private static double AltoEncabezado(string dump)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump));
        return RealInputTests.Find(doc.RootElement, "encabezado")!.Value.GetProperty("rect")[3].GetDouble();
    }

    [FactNeedingWeston]
    public void Under_weston_the_window_opens_runs_a_flow_names_itself_and_follows_the_monitors_scale()
    {
        using var escritorio = new WestonXwayland();
        var dumps = new[] { AppProcess.TempFile(".json"), AppProcess.TempFile(".json") };
        var script = AppProcess.TempFile(".txt");
        try
        {
            // a flow: a category opens its list
            File.WriteAllText(script, $"wait 4.5\ntap categoria1\nwait 0.5\nexpect RESTAURANTES\ndump {dumps[0]}\nquit\n");
            var flujo = AppProcess.Run(new[] { "--size", "1200x900", "--script", script }, escritorio.Entorno(), timeoutSeconds: 60);
            Assert.True(flujo.ExitCode == 0, flujo.ToString());
            Assert.True(RealInputTests.Visible(dumps[0], "panellistainicio"), "the category's list shows");

            // the monitor's scale: the same window at GDK_SCALE=2 draws its points twice as large
            File.WriteAllText(script, $"wait 1\ndump {dumps[1]}\nquit\n");
            var doble = AppProcess.Run(new[] { "--size", "1200x900", "--script", script }, escritorio.Entorno(("GDK_SCALE", "2")), timeoutSeconds: 60);
            Assert.True(doble.ExitCode == 0, doble.ToString());
            Assert.Equal(2 * AltoEncabezado(dumps[0]), AltoEncabezado(dumps[1]), 1);

            // the window maps with its class under Xwayland too
            using var app = AppProcess.Start(new[] { "--size", "600x700" }, escritorio.Entorno());
            try
            {
                string? w = null;
                var sw = Stopwatch.StartNew();
                while (w == null && sw.Elapsed < TimeSpan.FromSeconds(30))
                {
                    var (code, output) = Correr("xdotool", escritorio.Entorno(), "search", "--onlyvisible", "--pid", app.Id.ToString(), "--name", "^Velmora App$");
                    if (code == 0 && output.Trim().Length > 0) w = output.Trim().Split('\n')[^1];
                    else Thread.Sleep(200);
                }
                Assert.NotNull(w);
                Assert.Equal((0, "WM_CLASS(STRING) = \"io.velmora.Velmora\", \"io.velmora.Velmora\"\n"), Correr("xprop", escritorio.Entorno(), "-id", w!, "WM_CLASS"));
            }
            finally { if (!app.HasExited) app.Kill(true); }
        }
        finally
        {
            foreach (var f in dumps.Append(script)) File.Delete(f);
        }
    }
}
