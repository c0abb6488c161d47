/*
 * Runs the built program as a child process and judges it from outside, by its exit code, its
 * exact output and what it leaves on disk. Most tests go through SinPantalla, which takes the
 * display variables away and returns the exit code with both output streams. The signal test needs
 * a window instead: it starts the app through AppProcess, waits until the window is there, sends
 * the signal with libc's kill and then inspects the temporary and state directories.
 */
using System.Diagnostics;
using Velmora.Desktop;
using Velmora.Host;
using Velmora.Tests.Support;

namespace Velmora.Tests.Window;

/// <summary>The program as a desktop citizen: its informative options open no window, signals end it cleanly, and no
/// run leaves anything in the temporary directory.</summary>
[NeedsWindow]
public class ProgramaTests
{
    /// <summary>Runs the program without any display: an option that tried to open a window would fail.</summary>
    private static (int code, string stdout, string stderr) SinPantalla(params string[] args) => SinPantalla(new Dictionary<string, string>(), args);

    private static (int code, string stdout, string stderr) SinPantalla(Dictionary<string, string> env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(AppProcess.Program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        // Applied after the two removals, so a caller can put a display back, as the test with
        // DISPLAY=":987" does.
        foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both streams are read while the program runs: if it filled a pipe that nobody empties,
        // it would block on the write and never exit.
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(30_000));
        return (p.ExitCode, o.Result, e.Result);
    }

    [Fact]
    public void Version_and_help_print_without_a_window()
    {
        var v = SinPantalla("--version");
        Assert.Equal((0, "Velmora App 1.0 (catálogo del 22/12/2026)\n", ""), v);

        var h = SinPantalla("--help");
        Assert.Equal(0, h.code);
        Assert.Equal("", h.stderr);
        Assert.StartsWith("Uso: velmora [OPCIÓN]...\n", h.stdout);
        // the person's options come first; the developers' stand apart, under their own heading
        var partes = h.stdout.Split("\nOpciones para desarrollo:\n");
        // Two parts mean that the developers' heading occurs exactly once.
        Assert.Equal(2, partes.Length);
        foreach (var opcion in new[] { "--size AxB", "--scale N", "--version", "--help, -h" })
            Assert.Contains("\n  " + opcion + " ", partes[0]);
        foreach (var opcion in new[] { "--script ARCHIVO", "--monkey SEMILLA N", "--shots DIR", "--offscreen", "--demo-mail", "--catalog-report", "--catalog-lint" })
        {
            Assert.DoesNotContain("  " + opcion, partes[0]);
            // The split consumed the line break before the first developer option, so one is put
            // back for it to match like the others. The space after the name requires the option
            // to end there.
            Assert.Contains("\n  " + opcion + " ", "\n" + partes[1]);
        }
        Assert.DoesNotContain(" the ", h.stdout);

        var mal = SinPantalla("--no-such-option");
        Assert.Equal(2, mal.code);
        Assert.Equal("velmora: opción desconocida: '--no-such-option'\nLas opciones: velmora --help\n", mal.stderr);
    }

    [Fact]
    public void Every_command_line_failure_is_a_message_and_exit_2()
    {
        var dir = Directory.CreateTempSubdirectory("velmora-args-");
        try
        {
            // Opening a pipe that has no writer blocks, and /dev/zero never ends, so the program
            // must refuse both by their type before reading; otherwise the run would hit
            // SinPantalla's 30-second limit.
            var fifo = Path.Combine(dir.FullName, "guion.fifo");
            Assert.Equal(0, Posix.MkFifo(fifo));
            var malo = Path.Combine(dir.FullName, "malo.txt");
            // This one is a regular file and gets past that check, so it is the unknown command
            // inside that must fail. Only the start of the message is compared.
            File.WriteAllText(malo, "salta 3\n");
            // a file where a directory should be: not even root can write under it
            var archivo = Path.Combine(dir.FullName, "archivo");
            File.WriteAllText(archivo, "");
            foreach (var (args, mensaje) in new (string[], string)[]
            {
                (new[] { "--script", dir.FullName }, $"velmora: script {dir.FullName}: not a regular file\n"),
                (new[] { "--script", "/dev/zero" }, "velmora: script /dev/zero: not a regular file\n"),
                (new[] { "--script", fifo }, $"velmora: script {fifo}: not a regular file\n"),
                (new[] { "--script", Path.Combine(dir.FullName, "no-existe") }, $"velmora: script {Path.Combine(dir.FullName, "no-existe")}: no such file\n"),
                (new[] { "--shots", Path.Combine(archivo, "capturas") }, $"velmora: --shots {Path.Combine(archivo, "capturas")}: cannot write there (a part of the path is missing or not a directory)\n"),
            })
            {
                var r = SinPantalla(args);
                Assert.Equal((2, "", mensaje), r);
            }
            var m = SinPantalla("--script", malo);
            Assert.Equal(2, m.code);
            Assert.StartsWith($"velmora: script {malo}: ", m.stderr);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Without_a_display_or_with_one_that_refuses_the_app_says_so_and_exits_1()
    {
        var sin = SinPantalla();
        Assert.Equal((1, "", "velmora: No se puede abrir la ventana: no hay pantalla (DISPLAY no está definida)\n"), sin);
        // Here DISPLAY is set but names a screen that cannot be reached, which must give a
        // different message from the one for a missing variable.
        var ajena = SinPantalla(new Dictionary<string, string> { ["DISPLAY"] = ":987" });
        Assert.Equal((1, "", "velmora: No se puede abrir la ventana: la pantalla :987 no existe o no permite la conexión\n"), ajena);
    }

    /// <summary>
    /// The number is what gets sent; the name only labels failure messages.
    /// </summary>
    [TheoryNeedingDisplay]
    [InlineData("SIGTERM", 15)]
    [InlineData("SIGHUP", 1)]
    [InlineData("SIGINT", 2)]
    [InlineData("SIGQUIT", 3)]
    public async Task A_signal_ends_the_app_with_exit_0_and_leaves_the_temporary_directory_empty(string nombre, int senal)
    {
        var tmp = Directory.CreateTempSubdirectory("velmora-tmp-");
        try
        {
            // The state directory is a sibling of the temporary one, not a child, so the geometry
            // saved on exit does not count as a leftover in the emptiness check below.
            var state = Path.Combine(tmp.FullName, "..", $"{tmp.Name}-state");
            using var app = AppProcess.Start(Array.Empty<string>(), new Dictionary<string, string?> { ["TMPDIR"] = tmp.FullName, ["XDG_STATE_HOME"] = state });
            var stderr = app.StandardError.ReadToEndAsync();
            RealInputTests.WaitForWindow(app.Id);
            Thread.Sleep(500);
            // kill returns 0 when the signal could be sent and -1 otherwise, so a failure here is
            // not mistaken for an app that ignored the signal.
            Assert.Equal(0, Kill(app.Id, senal));
            Assert.True(app.WaitForExit(10_000), $"{nombre} did not end the app");
            string error = await stderr;
            Assert.True(app.ExitCode == 0, $"{nombre}: exit {app.ExitCode}: {error}");
            Assert.Empty(tmp.EnumerateFileSystemInfos());
            // the window's size and place were kept, as the close button keeps them
            Assert.NotNull(new WindowGeometryStore(Path.Combine(state, "velmora", "window")).Load());
            Directory.Delete(state, true);
        }
        finally { tmp.Delete(true); }
    }

    /// <summary>
    /// Process.Kill sends SIGKILL on Unix, which a program cannot handle; a clean exit can only be
    /// tested by choosing the signal through libc.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int sig);
}
