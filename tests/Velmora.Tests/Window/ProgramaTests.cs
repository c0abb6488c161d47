/*
 * Starts the built program as a separate process and checks what a shell or session manager would
 * see: output, exit codes and leftovers. `SinPantalla` covers the options that only print, with
 * the display variables removed. The signal theory needs a display: it waits for the window, sends
 * the signal through libc and then inspects a private temporary directory.
 */
using System.Diagnostics;
using Velmora.Tests.Support;

namespace Velmora.Tests.Window;

/// <summary>The program as a desktop citizen: its informative options open no window, signals end it cleanly, and no
/// run leaves anything in the temporary directory.</summary>
public class ProgramaTests
{
    /// <summary>Runs the program without any display: an option that tried to open a window would fail.</summary>
    private static (int code, string stdout, string stderr) SinPantalla(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(AppProcess.Program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Only the child's copy of the environment loses the variable; the tests running beside
        // this one keep their display.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the program runs, because a child that fills an unread pipe
        // blocks and would never exit.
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
        Assert.StartsWith("velmora [OPTION]...\n", h.stdout);
        // The line break and two spaces tie each option to the start of its own help line, so a
        // mention inside another description does not count.
        foreach (var opcion in new[] { "--size WxH", "--script FILE", "--monkey SEED N", "--shots DIR", "--offscreen", "--demo-mail", "--catalog-report", "--catalog-lint", "--version", "--help" })
            Assert.Contains("\n  " + opcion, h.stdout);

        var mal = SinPantalla("--no-such-option");
        Assert.Equal(2, mal.code);
        Assert.StartsWith("velmora: unknown argument '--no-such-option'", mal.stderr);
    }

    [Theory]
    [InlineData("SIGTERM", 15)]
    [InlineData("SIGINT", 2)]
    public async Task A_signal_ends_the_app_with_exit_0_and_leaves_the_temporary_directory_empty(string nombre, int senal)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return; // needs the test run's display (the test command provides one)
        var tmp = Directory.CreateTempSubdirectory("velmora-tmp-");
        try
        {
            using var app = AppProcess.Start(Array.Empty<string>(), new Dictionary<string, string?> { ["TMPDIR"] = tmp.FullName });
            var stderr = app.StandardError.ReadToEndAsync();
            RealInputTests.WaitForWindow(app.Id);
            Thread.Sleep(500);
            Assert.Equal(0, Kill(app.Id, senal));
            Assert.True(app.WaitForExit(10_000), $"{nombre} did not end the app");
            string error = await stderr;
            // A process killed by the signal's default action would report 128 plus its number,
            // 143 or 130, so 0 shows that the app handled it.
            Assert.True(app.ExitCode == 0, $"{nombre}: exit {app.ExitCode}: {error}");
            Assert.Empty(tmp.EnumerateFileSystemInfos());
        }
        finally { tmp.Delete(true); }
    }

    /// <summary>
    /// `Process.Kill` sends SIGKILL, which a program cannot handle, so SIGTERM and SIGINT go
    /// through libc.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int sig);
}
