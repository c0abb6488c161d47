/*
 * Checks desktop behaviour by running the app on a timed script while xdotool sends real mouse and
 * key events to its window. Drive writes the script, starts the process, focuses the window and
 * hands a callback three things: the window id, a function that blocks until dump i exists, and
 * the process. The dumps are the meeting points: the callback waits for one, sends input during
 * the script's next wait, then reads the following dump. Input sent too late would miss the dump
 * meant to show it, so the pauses in a script and in its callback must be changed together. Tests
 * about quitting watch the process itself.
 */
using System.Diagnostics;
using System.Text.Json;
using Velmora.Tests.Support;
using static Velmora.Tests.Window.RealInputTests;

namespace Velmora.Tests.Window;

/// <summary>
/// The engine's desktop rules in the real window, with real X input (xdotool through the X server): a double-click
/// on a tile, Escape from a text field and at home, Tab through the suggestion form.
/// </summary>
[Collection("Entrada real")]
public class DesktopRulesWindowTests
{
    /// <summary>Runs the app on <paramref name="script"/>, whose dumps go to the files named D0, D1… in it;
    /// <paramref name="act"/> gets the window, a way to wait for dump i, and the process.</summary>
    private static void Drive(string script, int dumps, Action<string, Func<int, string>, Process> act, Dictionary<string, string?>? extra = null)
    {
        // a mailbox that nothing is sent to here (the form's send button is pressable only with mail settings)
        var env = new Dictionary<string, string?>
        {
            ["VELMORA_MAIL_ADDRESS"] = "pruebas@velmora.invalid", ["VELMORA_MAIL_HOST"] = "velmora.invalid", ["VELMORA_MAIL_PASSWORD"] = "sin uso",
        };
        // Written last, so a caller's value replaces a default of the same name; a null extra adds
        // nothing.
        foreach (var (k, v) in extra ?? new()) env[k] = v;
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs the X display that ./run-tests provides");
        var files = Enumerable.Range(0, dumps).Select(_ => AppProcess.TempFile(".json")).ToArray();
        // The newline is part of the match, so D1 is not found inside D10. A dump line must
        // therefore end right after its number, and the number must be below the dumps argument,
        // or the name stays unreplaced.
        for (int i = 0; i < dumps; i++) script = script.Replace($"D{i}\n", files[i] + "\n");
        var path = AppProcess.TempFile(".txt");
        File.WriteAllText(path, script);
        using var app = AppProcess.Start(new[] { "--script", path, "--size", "450x800" }, env);
        // Both outputs are drained in the background, since an app writing to a full pipe would
        // stop. The error text is kept for the exit code message.
        var stderr = app.StandardError.ReadToEndAsync();
        _ = app.StandardOutput.ReadToEndAsync();
        try
        {
            var window = WaitForWindow(app.Id);
            // Keys sent by xdotool without a window go to whatever has the focus, so the window
            // must have it before the callback runs.
            Xdotool("windowfocus", "--sync", window);
            act(window, i => { WaitForFile(files[i]); return files[i]; }, app);
            // These 30 seconds start when the callback returns. A test that already waited for the
            // exit passes straight through, but its exit code must still be 0.
            Assert.True(app.WaitForExit(30_000), "the app did not end");
            Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}: {stderr.Result}");
        }
        finally
        {
            // Reached with the app still running when an assertion or a wait failed. The whole
            // process tree is ended before the files it uses are deleted.
            if (!app.HasExited) app.Kill(true);
            foreach (var f in files.Append(path)) File.Delete(f);
        }
    }

    private static JsonElement Node(string dump, string name)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        // The clone outlives the document, which is disposed on return. A name absent from the
        // dump throws here instead of giving an empty element.
        return Find(doc.RootElement, name)!.Value.Clone();
    }

    private static void Press(int holdMs)
    {
        // Presses wherever the pointer already is, so the caller moves it first.
        Xdotool("mousedown", "1");
        Thread.Sleep(holdMs);
        Xdotool("mouseup", "1");
    }

    [FactNeedingDisplay]
    public void A_double_click_on_a_tile_opens_its_list_and_nothing_more()
    {
        // The two presses take about 150 ms (30 down, 90 up, 30 down), well inside the 3 seconds
        // before D1, so that dump shows the state after both.
        Drive("wait 4.5\ndump D0\nwait 3\ndump D1\nquit\n", 2, (window, dump, _) =>
        {
            var (x, y) = Centre(dump(0), "categoria1");
            Xdotool("mousemove", "--window", window, x.ToString(), y.ToString());
            Press(30);
            Thread.Sleep(90);
            Press(30);
            var after = dump(1);
            Assert.True(Visible(after, "panellistainicio"), "the first click opened the category's list");
            Assert.False(Visible(after, "panelInfo"), "the second click opened a business of the list");
        });
    }

    [FactNeedingDisplay]
    public void Escape_leaves_a_text_field_keeping_its_text_and_at_home_quits_only_when_pressed_again()
    {
        // The wait of 30 seconds keeps the script's own quit out of the way: an exit within 5
        // seconds of the last Escape can only come from the keys.
        Drive("wait 4.5\ntap botonDos\ntap campoBusqueda\ndump D0\nwait 4\ndump D1\nwait 30\nquit\n", 2, (window, dump, app) =>
        {
            dump(0);
            Xdotool("type", "--delay", "40", "pizza");
            // the word is in before Escape comes (their order within one poll is the window's own matter)
            Thread.Sleep(300);
            // the first Escape closes the completions of the word, the second leaves the field
            Xdotool("key", "Escape");
            Xdotool("key", "Escape");
            var d1 = dump(1);
            // D1 is written 4 seconds after D0, so both Escapes have had time to act, and a wrong
            // quit would show here.
            Assert.False(app.HasExited, "Escape in the text field closed the app");
            Assert.Equal("pizza", Node(d1, "campoBusqueda").GetProperty("input").GetString());
            Assert.False(Node(d1, "campoBusqueda").GetProperty("focused").GetBoolean(), "the field kept the focus");
            // the first press at home warns, the second quits
            Xdotool("key", "Escape");
            // Long enough for a wrong quit to be seen, yet short enough for the next Escape to
            // fall within the two seconds named below.
            Thread.Sleep(1000);
            Assert.False(app.HasExited, "one Escape at home closed the app");
            Xdotool("key", "Escape");
            Assert.True(app.WaitForExit(5000), "a second Escape within two seconds did not quit");
        });
    }

    /// <summary>An opener that notes each link it is given in <paramref name="notes"/>, then exits with
    /// <paramref name="exit"/> after <paramref name="seconds"/>.</summary>
    private static string Opener(string notes, int exit, int seconds)
    {
        var path = AppProcess.TempFile(".sh");
        // The link is noted before the sleep, so a call is on record even while the opener hangs.
        // Appending gives one line per call, which lets the tests count calls. The notes path sits
        // in single quotes and must not contain one.
        File.WriteAllText(path, $"#!/bin/sh\nprintf '%s\\n' \"$1\" >> '{notes}'\nsleep {seconds}\nexit {exit}\n");
        // The file is started as a program, so on Unix it needs the execute bit.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    private static void DoubleClick(string window, (int x, int y) at)
    {
        // One move serves both presses, which keeps them on the same point.
        Xdotool("mousemove", "--window", window, at.x.ToString(), at.y.ToString());
        Press(30);
        Thread.Sleep(90);
        Press(30);
    }

    [FactNeedingDisplay]
    public void A_double_click_on_Llamar_calls_once_and_an_opener_that_hangs_leaves_the_window_answering()
    {
        var notes = AppProcess.TempFile(".txt");
        var opener = Opener(notes, 0, 5);
        try
        {
            Drive("wait 4.5\ntap categoria1\nwait 0.6\ntap contenedor/0\nwait 0.6\ndump D0\nwait 0.4\ndump D1\nwait 1\nquit\n", 2, (window, dump, _) =>
            {
                var d0 = dump(0);
                // D1 is due 0.4 seconds after D0 and the opener sleeps 5. Had the window waited
                // for even one opener, D1 would come after about 5 seconds, twice the 2.5 allowed.
                var reloj = Stopwatch.StartNew();
                DoubleClick(window, Centre(d0, "telefonoboton"));
                dump(1);
                // the window went on with its script while the opener hung: it did not wait for it, once or twice
                Assert.InRange(reloj.Elapsed.TotalSeconds, 0, 2.5);
            }, new() { ["VELMORA_URL_OPENER"] = opener });
            // Comparing the whole file checks the link and the count together: a second call would
            // add a second line.
            Assert.Equal(new[] { "tel: // 3124567810" }, File.ReadAllLines(notes));
        }
        finally { File.Delete(notes); File.Delete(opener); }
    }

    [FactNeedingDisplay]
    public void An_opener_that_exits_3_gives_the_copy_notice_on_the_map_link()
    {
        var notes = AppProcess.TempFile(".txt");
        var opener = Opener(notes, 3, 0);
        try
        {
            // The opener fails without sleeping, so the 1.5 seconds before D1 are there for the
            // click, the exit code 3 and the notice.
            Drive("wait 4.5\ntap categoria1\nwait 0.6\ntap contenedor/0\nwait 0.6\ndump D0\nwait 1.5\ndump D1\nquit\n", 2, (window, dump, _) =>
            {
                var (x, y) = Centre(dump(0), "ubicacionboton");
                Xdotool("mousemove", "--window", window, x.ToString(), y.ToString());
                Press(30);
                var d1 = dump(1);
                Assert.True(Visible(d1, "aviso"), "no notice");
                Assert.Equal("No se pudo abrir el enlace. Se copió: https://www.google.com/maps/place/Asadero+El+Fogon/@5.0712,-75.5178,17z",
                    Node(d1, "avisoTexto").GetProperty("text").GetString());
            }, new() { ["VELMORA_URL_OPENER"] = opener });
            // One line means the failed link was tried once and not retried.
            Assert.Single(File.ReadAllLines(notes));
        }
        finally { File.Delete(notes); File.Delete(opener); }
    }

    [FactNeedingDisplay]
    public void A_tap_on_Buscar_a_tenth_of_a_second_after_a_tap_on_Inicio_opens_the_search()
    {
        // Starts from botonCinco, so panelBusqueda in D1 has to come from the taps sent here.
        Drive("wait 4.5\ntap botonCinco\nwait 0.6\ndump D0\nwait 1.5\ndump D1\nquit\n", 2, (window, dump, _) =>
        {
            var d0 = dump(0);
            var (ix, iy) = Centre(d0, "botonUno");
            var (bx, by) = Centre(d0, "botonDos");
            Xdotool("mousemove", "--window", window, ix.ToString(), iy.ToString());
            Press(30);
            // With the 30 ms press before it, the second tap starts about 100 ms after the first,
            // plus the time xdotool takes.
            Thread.Sleep(70);
            Xdotool("mousemove", "--window", window, bx.ToString(), by.ToString());
            Press(30);
            Assert.True(Visible(dump(1), "panelBusqueda"), "the tap on Buscar was dropped");
        });
    }

    [FactNeedingDisplay]
    public void The_quit_warning_is_cancelled_by_a_click_and_a_field_the_app_focused_lets_Escape_through()
    {
        // One dump is enough, as it gives the positions and the starting focus; the rest is judged
        // by whether the process lives. The waits here add up to far less than the script's 30
        // seconds.
        Drive("wait 4.5\ntap botonDos\nwait 0.6\ndump D0\nwait 30\nquit\n", 1, (window, dump, app) =>
        {
            var d0 = dump(0);
            // the search focused its word field by itself: the first Escape already warns, the second would quit
            Assert.True(Node(d0, "campoBusqueda").GetProperty("focused").GetBoolean());
            Xdotool("key", "Escape");
            Thread.Sleep(300);
            // a click on Inicio in between: the next Escape only warns again
            var (x, y) = Centre(d0, "botonUno");
            Xdotool("mousemove", "--window", window, x.ToString(), y.ToString());
            Press(30);
            Thread.Sleep(300);
            Xdotool("key", "Escape");
            // If the click had not cancelled the first warning, this Escape would have been the
            // second and the app would be gone by now.
            Thread.Sleep(1000);
            Assert.False(app.HasExited, "an Escape after a click quit the app");
            Xdotool("key", "Escape");
            Assert.True(app.WaitForExit(5000), "two Escapes in a row did not quit");
        });
    }

    [FactNeedingDisplay]
    public void Tab_goes_through_the_suggestion_form_in_reading_order()
    {
        // The fields expected after nombretF, which is left out because the focus starts there:
        // the first Tab must reach order[0], seen in D1.
        string[] order = { "categoriatF", "direcciontF", "numerotF", "descripciontF", "webtF", "domiciliost", "whatsappt", "agregarbtn" };
        // Fills in some fields, then taps nombretF again to bring the focus back to the start.
        // Eight stops give D1 to D8 after D0, hence order.Length + 1 dumps.
        var script = "wait 4.5\ntap botonCuatro\ntap nombretF\ntype La Espiga\ntap categoriatF\ntype Panadería\ntap numerotF\ntype 3125550148\n"
            + "tap descripciontF\ntype Pan de yuca\ntap nombretF\ndump D0\n"
            + string.Concat(order.Select((_, i) => $"wait 1.2\ndump D{i + 1}\n")) + "quit\n";
        Drive(script, order.Length + 1, (window, dump, _) =>
        {
            Assert.True(Node(dump(0), "nombretF").GetProperty("focused").GetBoolean());
            var seen = new List<string>();
            for (int i = 0; i < order.Length; i++)
            {
                Xdotool("key", "Tab");
                // Waiting for the dump after each Tab ties one key to one dump; the next Tab then
                // has 1.2 seconds to arrive before its own.
                var d = dump(i + 1);
                // When none of the listed fields has the focus, a marker is added instead, so the
                // final comparison shows at which Tab the order broke.
                seen.Add(order.FirstOrDefault(n => Node(d, n).GetProperty("focused").GetBoolean()) ?? "(elsewhere)");
            }
            Assert.Equal(order, seen);
        });
    }

    [FactNeedingDisplay]
    public void Ctrl_Q_quits_at_once_even_with_a_message_unsent()
    {
        Drive("wait 4.5\ntap botonCuatro\ntap nombretF\ntype La Espiga\ndump D0\nwait 30\nquit\n", 1, (window, dump, app) =>
        {
            dump(0);
            // Ctrl goes down and up in calls of its own, with 60 ms on either side of q, so the
            // key arrives while Ctrl is held, as from a hand.
            Xdotool("keydown", "ctrl");
            Thread.Sleep(60);
            Xdotool("key", "q");
            Thread.Sleep(60);
            Xdotool("keyup", "ctrl");
            // The script would wait 30 seconds before its own quit, so an exit within 5 is the
            // shortcut's doing, with the typed name still in the form.
            Assert.True(app.WaitForExit(5000), "Ctrl+Q did not quit");
        });
    }
}
