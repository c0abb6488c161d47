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
    private static void Drive(string script, int dumps, Action<string, Func<int, string>, Process> act)
    {
        // a mailbox that nothing is sent to here (the form's send button is pressable only with mail settings)
        var env = new Dictionary<string, string?>
        {
            ["VELMORA_MAIL_ADDRESS"] = "pruebas@velmora.invalid", ["VELMORA_MAIL_HOST"] = "velmora.invalid", ["VELMORA_MAIL_PASSWORD"] = "sin uso",
        };
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs the X display that ./run-tests provides");
        var files = Enumerable.Range(0, dumps).Select(_ => AppProcess.TempFile(".json")).ToArray();
        for (int i = 0; i < dumps; i++) script = script.Replace($"D{i}\n", files[i] + "\n");
        var path = AppProcess.TempFile(".txt");
        File.WriteAllText(path, script);
        using var app = AppProcess.Start(new[] { "--script", path, "--size", "450x800" }, env);
        var stderr = app.StandardError.ReadToEndAsync();
        _ = app.StandardOutput.ReadToEndAsync();
        try
        {
            var window = WaitForWindow(app.Id);
            Xdotool("windowfocus", "--sync", window);
            act(window, i => { WaitForFile(files[i]); return files[i]; }, app);
            Assert.True(app.WaitForExit(30_000), "the app did not end");
            Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}: {stderr.Result}");
        }
        finally
        {
            if (!app.HasExited) app.Kill(true);
            foreach (var f in files.Append(path)) File.Delete(f);
        }
    }

    private static JsonElement Node(string dump, string name)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        return Find(doc.RootElement, name)!.Value.Clone();
    }

    private static void Press(int holdMs)
    {
        Xdotool("mousedown", "1");
        Thread.Sleep(holdMs);
        Xdotool("mouseup", "1");
    }

    [FactNeedingDisplay]
    public void A_double_click_on_a_tile_opens_its_list_and_nothing_more()
    {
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
            Assert.False(app.HasExited, "Escape in the text field closed the app");
            Assert.Equal("pizza", Node(d1, "campoBusqueda").GetProperty("input").GetString());
            Assert.False(Node(d1, "campoBusqueda").GetProperty("focused").GetBoolean(), "the field kept the focus");
            // the first press at home warns, the second quits
            Xdotool("key", "Escape");
            Thread.Sleep(1000);
            Assert.False(app.HasExited, "one Escape at home closed the app");
            Xdotool("key", "Escape");
            Assert.True(app.WaitForExit(5000), "a second Escape within two seconds did not quit");
        });
    }

    [FactNeedingDisplay]
    public void Tab_goes_through_the_suggestion_form_in_reading_order()
    {
        string[] order = { "categoriatF", "direcciontF", "numerotF", "descripciontF", "webtF", "domiciliost", "whatsappt", "agregarbtn" };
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
                var d = dump(i + 1);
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
            Xdotool("keydown", "ctrl");
            Thread.Sleep(60);
            Xdotool("key", "q");
            Thread.Sleep(60);
            Xdotool("keyup", "ctrl");
            Assert.True(app.WaitForExit(5000), "Ctrl+Q did not quit");
        });
    }
}
