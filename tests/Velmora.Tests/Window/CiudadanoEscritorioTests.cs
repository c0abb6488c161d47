using System.Diagnostics;
using Velmora.Tests.Support;

namespace Velmora.Tests.Window;

/// <summary>The window as the desktop sees it: its class and icon match its launcher, and a second start on the same
/// session bus hands over to the first and leaves one window.</summary>
public class CiudadanoEscritorioTests
{
    private static string Raiz()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "packaging", "publish"))) return d.FullName;
        throw new Xunit.Sdk.XunitException("packaging/publish not found above the test's directory");
    }

    private static (int code, string output) Correr(string programa, params string[] args)
    {
        var psi = new ProcessStartInfo(programa) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        return (p.ExitCode, o.Result + e.Result);
    }

    [FactNeedingDisplay]
    public void The_window_maps_with_the_class_and_the_icon_its_desktop_entry_names()
    {
        var entrada = File.ReadAllLines(Path.Combine(Raiz(), "packaging", "io.velmora.Velmora.desktop"));
        Assert.Contains("StartupWMClass=io.velmora.Velmora", entrada);
        Assert.Contains("Icon=io.velmora.Velmora", entrada);

        using var app = AppProcess.Start(new[] { "--size", "500x600" }, new Dictionary<string, string?> { ["NO_AT_BRIDGE"] = "1" });
        try
        {
            var w = RealInputTests.WaitForWindow(app.Id);
            // the first moment the window shows, its class and icon are there already
            Assert.Equal((0, "WM_CLASS(STRING) = \"io.velmora.Velmora\", \"io.velmora.Velmora\"\n"), Correr("xprop", "-id", w, "WM_CLASS"));
            var (code, icon) = Correr("xprop", "-len", "12", "-id", w, "_NET_WM_ICON");
            Assert.Equal(0, code);
            Assert.StartsWith("_NET_WM_ICON(CARDINAL) = \tIcon (256 x 256):", icon);
        }
        finally { app.Kill(); app.WaitForExit(); }
    }

    /// <summary>The window's size in pixels, as the X server has it, once it is <paramref name="esperado"/> (or the
    /// last one read after a while).</summary>
    private static string Tamano(string w, string esperado)
    {
        string ultimo = "";
        for (int i = 0; i < 50; i++)
        {
            var (_, geo) = RealInputTests.XdotoolOut("getwindowgeometry", w);
            ultimo = geo.Split('\n').FirstOrDefault(l => l.TrimStart().StartsWith("Geometry:"))?.Trim()["Geometry:".Length..].Trim() ?? geo;
            if (ultimo == esperado) break;
            Thread.Sleep(100);
        }
        return ultimo;
    }

    [FactNeedingDisplay]
    public void A_second_start_on_the_session_bus_hands_its_size_to_the_first_leaves_the_developers_options_and_ends_with_exit_0()
    {
        if (!File.Exists("/usr/bin/dbus-daemon")) throw new InvalidOperationException("needs dbus-daemon (the dbus package, which ./run-tests installs)");
        var psi = new ProcessStartInfo("/usr/bin/dbus-daemon") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--session", "--nofork", "--print-address=1" }) psi.ArgumentList.Add(a);
        using var bus = Process.Start(psi)!;
        Process? first = null;
        var errores = new System.Collections.Concurrent.ConcurrentQueue<string>();
        try
        {
            var address = bus.StandardOutput.ReadLine();
            Assert.False(string.IsNullOrEmpty(address), "the private session bus gave no address");
            var env = new Dictionary<string, string?> { ["DBUS_SESSION_BUS_ADDRESS"] = address, ["NO_AT_BRIDGE"] = "1" };
            first = AppProcess.Start(new[] { "--size", "500x600" }, env);
            first.ErrorDataReceived += (_, e) => { if (e.Data != null) errores.Enqueue(e.Data); };
            first.OutputDataReceived += (_, _) => { };
            first.BeginErrorReadLine();
            first.BeginOutputReadLine();
            var w = RealInputTests.WaitForWindow(first.Id);
            Assert.Equal("500x600", Tamano(w, "500x600"));

            // a person's option: the window takes the size; a developer's: one line, and nothing changes for it
            var second = AppProcess.Run(new[] { "--size", "700x500", "--log" }, env, timeoutSeconds: 30);
            Assert.True(second.ExitCode == 0, second.ToString());
            Assert.Equal("Velmora App ya está abierta: se muestra su ventana.\n", second.Stdout);
            Assert.Equal("velmora: --log es una opción para desarrollo: la ventana abierta no la toma\n", second.Stderr);
            Assert.Equal("700x500", Tamano(w, "700x500"));
            Assert.False(first.HasExited, "the first window closed");
            // other tests' windows may share the display: the first's are counted
            var (_, windows) = RealInputTests.XdotoolOut("search", "--all", "--onlyvisible", "--pid", first.Id.ToString(), "--name", "^Velmora App$");
            Assert.Equal(new[] { w }, windows.Trim().Split('\n'));

            // a plain start only raises it, at the size it has
            var third = AppProcess.Run(Array.Empty<string>(), env, timeoutSeconds: 30);
            Assert.True(third.ExitCode == 0, third.ToString());
            Assert.Equal("", third.Stderr);
            Thread.Sleep(300);
            Assert.Equal("700x500", Tamano(w, "700x500"));
            Assert.Equal(new[] { "velmora: otro inicio pidió --log, una opción para desarrollo: esta ventana no cambia por ella" },
                errores.Where(l => l.Contains("otro inicio")).ToArray());
        }
        finally
        {
            if (first != null) { first.Kill(); first.WaitForExit(); first.Dispose(); }
            bus.Kill();
            bus.WaitForExit();
        }
    }
}

/// <summary>The text field's selection and menu with the real window and real X input, and another X program reading
/// and setting the PRIMARY selection (xclip).</summary>
[Collection("Entrada real")]
public class SeleccionPrimariaTests
{
    private static (int code, string output) Xclip(params string[] args)
    {
        var psi = new ProcessStartInfo("xclip") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(10_000)) { p.Kill(); return (-1, "xclip timed out"); }
        return (p.ExitCode, o.Result + e.Result);
    }

    /// <summary>Another program takes PRIMARY with <paramref name="text"/>: xclip stays behind to serve it until
    /// someone else takes it (so its output is not read: it would never end).</summary>
    private static void Seleccionar(string text)
    {
        var file = AppProcess.TempFile(".txt");
        File.WriteAllText(file, text);
        var psi = new ProcessStartInfo("xclip") { UseShellExecute = false };
        foreach (var a in new[] { "-selection", "primary", "-loops", "1", file }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        Assert.True(p.WaitForExit(10_000), "xclip did not take the selection");
        Thread.Sleep(200);
        File.Delete(file);
    }

    /// <summary>What PRIMARY holds, asked again for a while (the app offers it once the key's frame ran).</summary>
    private static string Primaria(string esperado)
    {
        string ultimo = "";
        for (int i = 0; i < 50; i++)
        {
            var (code, output) = Xclip("-o", "-selection", "primary");
            if (code == 0) ultimo = output;
            if (ultimo == esperado) break;
            Thread.Sleep(100);
        }
        return ultimo;
    }

    [FactNeedingDisplay]
    public void A_selection_fills_PRIMARY_a_middle_click_pastes_it_and_the_Menu_key_opens_the_context_menu()
    {
        if (!File.Exists("/usr/bin/xclip")) throw new InvalidOperationException("needs xclip (./run-tests installs it)");
        var campo = AppProcess.TempFile(".json");
        var script = AppProcess.TempFile(".txt");
        File.WriteAllText(script, $"wait 4.5\ntap botonDos\nwait 0.5\ndump {campo}\nwait 60\nquit\n");
        using var app = AppProcess.Start(new[] { "--size", "600x800", "--script", script }, new Dictionary<string, string?> { ["NO_AT_BRIDGE"] = "1" });
        try
        {
            var w = RealInputTests.WaitForWindow(app.Id);
            RealInputTests.WaitForFile(campo);
            // the search's word field has the focus once the search opens
            RealInputTests.Xdotool("type", "--window", w, "--delay", "40", "pizza grande");
            RealInputTests.Xdotool("key", "--window", w, "ctrl+shift+Left");
            Assert.Equal("grande", Primaria("grande"));

            // another program's selection, pasted by a middle click at the field's start
            Seleccionar("queso ");
            var (_, y) = RealInputTests.Centre(campo, "campoBusqueda");
            var rect = Rect(campo, "campoBusqueda");
            RealInputTests.Xdotool("mousemove", "--window", w, (rect.x + 14).ToString(), y.ToString());
            RealInputTests.Xdotool("click", "--window", w, "2");
            Thread.Sleep(300);

            // the Menu key opens the field's menu; its last item selects everything, which fills PRIMARY again
            RealInputTests.Xdotool("key", "--window", w, "Menu");
            Thread.Sleep(300);
            RealInputTests.Xdotool("key", "--window", w, "Up");
            RealInputTests.Xdotool("key", "--window", w, "Return");
            Assert.Equal("queso pizza grande", Primaria("queso pizza grande"));
        }
        finally
        {
            if (!app.HasExited) app.Kill(true);
            File.Delete(campo);
            File.Delete(script);
        }
    }

    private static (int x, int y, int w, int h) Rect(string dump, string name)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump));
        var r = RealInputTests.Find(doc.RootElement, name)!.Value.GetProperty("rect").EnumerateArray().Select(v => (int)v.GetDouble()).ToArray();
        return (r[0], r[1], r[2], r[3]);
    }
}
