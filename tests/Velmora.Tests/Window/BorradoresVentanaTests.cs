/*
 * Starts the real app in a private X display, lets a script type a name and a comment into its
 * forms, then ends the app in one of five ways and checks that the text was kept. Each case runs
 * the app twice with the same state directory: the first run is ended from outside, the drafts
 * file is read from disk, and a second run on a fresh display must show the same text in its
 * fields. Pantalla owns the display and, when asked, the window manager, and must outlive the app
 * started on it.
 */
using System.Diagnostics;
using System.Text.Json;
using Velmora.App.Mail;
using Velmora.Tests.Support;

namespace Velmora.Tests.Window;

/// <summary>
/// What a person typed in the forms survives every way the program can end, on a display of the test's own with a
/// real window manager (openbox), and comes back at the next start.
/// </summary>
public class BorradoresVentanaTests
{
    /// <summary>A display of the test's own with openbox managing it; disposed, the window manager and the server go.</summary>
    private sealed class Pantalla : IDisposable
    {
        public readonly string Display;
        public readonly XvfbPropio Xvfb;
        private readonly Process? wm;

        public Pantalla(bool conGestor = true)
        {
            // Display numbers are tried from a random start between 300 and 499, so the highest
            // possible is 698.
            Xvfb = new XvfbPropio(300, "-screen", "0", "1280x1024x24", "-nolisten", "tcp");
            Display = Xvfb.Display;
            // Without a window manager wm stays null, and Dispose has only the server to end.
            if (!conGestor) return;
            // The wait below sleeps at most 100 times 50 ms, about 5 seconds, and then goes on
            // without failing.
            var psi = new ProcessStartInfo("openbox") { RedirectStandardError = true, RedirectStandardOutput = true };
            psi.Environment["DISPLAY"] = Display;
            wm = Process.Start(psi)!;
            // openbox has taken the screen once it announces itself on the root window
            for (int i = 0; i < 100 && !Comando("xprop", "-root", "_NET_SUPPORTING_WM_CHECK").Contains("window id"); i++) Thread.Sleep(50);
        }

        /// <summary>
        /// Returns standard output followed by standard error and drops the exit code, so callers
        /// judge success by the text alone.
        /// </summary>
        public string Comando(string programa, params string[] args)
        {
            var psi = new ProcessStartInfo(programa) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = Display;
            using var p = Process.Start(psi)!;
            var o = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            return o;
        }

        /// <summary>
        /// Polls until xdotool finds the process's visible window, since the app needs time to map
        /// it.
        /// </summary>
        public string Ventana(int pid)
        {
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(30))
            {
                var o = Comando("xdotool", "search", "--all", "--onlyvisible", "--pid", pid.ToString(), "--name", "^Velmora App$").Trim();
                // The last line is taken: "123\n456" gives "456". An error message there is not
                // all digits and means another try; the length check matters because All is true
                // for an empty string.
                if (o.Length > 0 && o.Split('\n')[^1].All(char.IsDigit)) return o.Split('\n')[^1];
                Thread.Sleep(200);
            }
            throw new Xunit.Sdk.XunitException("the window did not appear");
        }

        public void Dispose()
        {
            if (wm != null)
            {
                try { if (!wm.HasExited) wm.Kill(); wm.WaitForExit(5000); } catch (InvalidOperationException) { }
                wm.Dispose();
            }
            // Also valid after Matar: the server's own Dispose copes with an ended process and
            // removes the lock and socket it left.
            Xvfb.Dispose();
        }
    }

    public enum Fin { CtrlQ, BotonCerrar, Sigterm, Sighup, ServidorX }

    private const string Nombre = "Heladería Doña Ñata";
    private const string Comentario = "La farmacia cambió de número";

    [NeedsWindow]
    [Theory]
    [InlineData(Fin.CtrlQ)]
    [InlineData(Fin.BotonCerrar)]
    [InlineData(Fin.Sigterm)]
    [InlineData(Fin.Sighup)]
    [InlineData(Fin.ServidorX)]
    public async Task A_typed_suggestion_and_comment_survive_the_end_and_come_back_at_the_next_start(Fin fin)
    {
        // A new directory per case, so no earlier draft can make the test pass.
        var state = Path.Combine(Path.GetTempPath(), $"velmora-state-{Guid.NewGuid():N}");
        var guion = AppProcess.TempFile(".txt");
        var listo = AppProcess.TempFile(".json");
        var despues = AppProcess.TempFile(".json");
        var env = new Dictionary<string, string?> { ["XDG_STATE_HOME"] = state };
        try
        {
            using (var pantalla = new Pantalla())
            {
                env["DISPLAY"] = pantalla.Display;
                // The dump tells the test that typing is done. The 120-second wait then keeps the
                // script's own quit from ending the app within the 20 seconds allowed below.
                File.WriteAllText(guion, $"wait 4\ntap botonCuatro\ntap nombretF\ntype {Nombre}\ntap botonMas\ntap botoncomentario\ntype {Comentario}\ndump {listo}\nwait 120\nquit\n");
                using var app = AppProcess.Start(new[] { "--script", guion }, env);
                // Both streams are drained from the start, so a full pipe cannot block the app;
                // stderr is kept for the failure message.
                var stderr = app.StandardError.ReadToEndAsync();
                _ = app.StandardOutput.ReadToEndAsync();
                try
                {
                    var ventana = pantalla.Ventana(app.Id);
                    RealInputTests.WaitForFile(listo);
                    switch (fin)
                    {
                        case Fin.CtrlQ: pantalla.Comando("xdotool", "key", "--window", ventana, "ctrl+q"); break;
                        // the window manager's close: it sends the window WM_DELETE_WINDOW
                        case Fin.BotonCerrar: pantalla.Comando("wmctrl", "-i", "-c", ventana); break;
                        // A result of 0 proves that the signal was sent, so a later timeout points
                        // to the app.
                        case Fin.Sigterm: Assert.Equal(0, Posix.Kill(app.Id, 15)); break;
                        case Fin.Sighup: Assert.Equal(0, Posix.Kill(app.Id, 1)); break;
                        case Fin.ServidorX: pantalla.Xvfb.Matar(); break;
                    }
                    Assert.True(app.WaitForExit(20_000), $"{fin} did not end the app");
                    // every end but the lost display is a clean one
                    if (fin != Fin.ServidorX) Assert.True(app.ExitCode == 0, $"{fin}: exit {app.ExitCode}: {await stderr}");
                }
                finally { if (!app.HasExited) app.Kill(true); }
            }

            // Read before the second start, which separates a draft that was never saved from one
            // that was not restored. A null draft fails the comparison.
            var kept = Borrador.Leer(File.ReadAllText(Path.Combine(state, "velmora", "borradores")));
            Assert.Equal((Nombre, Comentario), (kept?.Nombre, kept?.Comentario));

            // the next start puts them back into the forms, and says so
            using (var pantalla = new Pantalla(conGestor: false))
            {
                // Only DISPLAY changes; XDG_STATE_HOME still names the first run's directory,
                // which is how the drafts are found.
                env["DISPLAY"] = pantalla.Display;
                File.WriteAllText(guion, $"wait 4\nexpect {GuardaBorradores.AvisoRecuperado}\ntap botonCuatro\ndump {despues}\nquit\n");
                var r = AppProcess.Run(new[] { "--script", guion }, env);
                Assert.True(r.ExitCode == 0, r.ToString());
                using var doc = JsonDocument.Parse(File.ReadAllText(despues));
                // A field missing from the dump gives null, so the comparison fails and shows
                // which text is absent.
                string? Texto(string n) => RealInputTests.Find(doc.RootElement, n)?.GetProperty("text").GetString();
                Assert.Equal((Nombre, Comentario), (Texto("nombret"), Texto("comentariotexto")));
            }
        }
        finally
        {
            foreach (var f in new[] { guion, listo, despues }) File.Delete(f);
            if (Directory.Exists(state)) Directory.Delete(state, true);
        }
    }
}
