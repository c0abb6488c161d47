using System.Text.Json;
using System.Text.RegularExpressions;
using Velmora.Tests.Support;
using static Velmora.Tests.Window.RealInputTests;

namespace Velmora.Tests.Window;

/// <summary>
/// The window's input as a person gives it, through the X server (xdotool): quick clicks, the mouse's back
/// button, fast typing through a Spanish keyboard layout, instant shortcuts.
/// </summary>
[Collection("Entrada real")]
[NeedsWindow]
public class DesktopInputTests
{
    private static readonly Dictionary<string, string?> Trace = new() { ["VELMORA_TRACE_INPUT"] = "1" };

    private static void RequireDisplay() =>
        Assert.True(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "these tests send real X input and need a display: run them through ./run-tests");

    /// <summary>Runs the app on a script of timed dumps; <paramref name="act"/> gets the window and each dump as it appears.</summary>
    internal static (string stderr, string[] dumps) Drive(string[] steps, Action<string, Func<int, string>> act, IDictionary<string, string?>? env = null,
        IReadOnlyList<string>? wrapper = null)
    {
        RequireDisplay();
        var dumps = steps.Select(_ => AppProcess.TempFile(".json")).ToArray();
        var script = AppProcess.TempFile(".txt");
        File.WriteAllText(script, string.Concat(steps.Select((s, i) => $"{s}\ndump {dumps[i]}\n")) + "quit\n");
        using var app = AppProcess.Start(new[] { "--script", script }, env ?? Trace, wrapper: wrapper);
        var stdout = app.StandardOutput.ReadToEndAsync();
        var stderr = app.StandardError.ReadToEndAsync();
        try
        {
            var window = WaitForWindow(app.Id);
            act(window, i => { WaitForFile(dumps[i]); return dumps[i]; });
            Assert.True(app.WaitForExit(60_000), "the app did not finish its script");
            Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}: {stderr.Result}");
            return (stderr.Result, dumps.Select(File.ReadAllText).ToArray());
        }
        finally
        {
            if (!app.HasExited) app.Kill(true);
            foreach (var f in dumps.Append(script)) File.Delete(f);
        }
    }

    private static void Click(string window, int x, int y, int holdMs)
    {
        Xdotool("mousemove", "--window", window, x.ToString(), y.ToString());
        if (holdMs == 0) Xdotool("click", "1");
        else Xdotool("mousedown", "1", "sleep", (holdMs / 1000.0).ToString(System.Globalization.CultureInfo.InvariantCulture), "mouseup", "1");
    }

    internal static bool Shown(string json, string name)
    {
        var f = AppProcess.TempFile(".json");
        File.WriteAllText(f, json);
        try { return Visible(f, name); } finally { File.Delete(f); }
    }

    [Fact]
    public void Clicks_of_any_length_are_one_tap_each_and_the_back_button_and_Alt_Left_go_back()
    {
        int[] holds = { 0, 5, 20, 80 };
        var (stderr, dumps) = Drive(new[] { "wait 4.5", "wait 12", "wait 2", "wait 2", "wait 2" }, (window, dump) =>
        {
            var home = dump(0);
            var (_, y) = Centre(home, "botonUno");
            // ten clicks of each length on "Inicio", each length at its own place along the button
            for (int g = 0; g < holds.Length; g++)
                for (int i = 0; i < 10; i++) { Click(window, 14 + 24 * g, y, holds[g]); Thread.Sleep(120); }
            var (tx, ty) = Centre(home, "categoria1");
            Click(window, tx, ty, 0);
            dump(1);
            Xdotool("click", "8");
            dump(2);
            Click(window, tx, ty, 0);
            dump(3);
            Xdotool("key", "alt+Left");
        });
        var events = Regex.Matches(stderr, @"input Pointer(Down|Up) \{ Position = <(\d+), (\d+)>(?:, Mods = \w+)? \}")
            .Select(m => (down: m.Groups[1].Value == "Down", x: int.Parse(m.Groups[2].Value))).ToList();
        for (int g = 0; g < holds.Length; g++)
        {
            var mine = events.Where(e => e.x == 14 + 24 * g).Select(e => e.down ? "D" : "U");
            Assert.Equal(string.Concat(Enumerable.Repeat("DU", 10)), string.Concat(mine));
        }
        Assert.True(Shown(dumps[1], "panellistainicio"), "a click of no length on a tile opens its list");
        Assert.False(Shown(dumps[2], "panellistainicio"), "the mouse's back button goes back");
        Assert.True(Shown(dumps[3], "panellistainicio"));
        Assert.False(Shown(dumps[4], "panellistainicio"), "Alt+Left goes back");
        Assert.True(Shown(dumps[4], "panelbotones"), "Alt+Left at the list goes back home and no further");
    }

    [Fact]
    public void Fast_typing_through_a_Spanish_layout_and_instant_shortcuts_arrive_whole()
    {
        const string typed = "¿Dónde? ¡Sí! Ñandú pingüino 😀";
        var shot = AppProcess.TempFile(".png");
        var (_, dumps) = Drive(new[] { "wait 4.5\ntap botonDos\nwait 0.5\ntap campoBusqueda", $"wait 8\nshot {shot}" }, (window, dump) =>
        {
            dump(0);
            Setxkbmap("es");
            try
            {
                Xdotool("windowfocus", "--sync", window);
                // keys as a Spanish keyboard gives them, 30 ms apart: the accents through the dead keys, every key
                // on the layout (xdotool would otherwise bind a missing letter to a spare key for a few milliseconds
                // and undo it, a keymap change no keyboard makes)
                Xdotool(new[] { "key", "--delay", "30" }.Concat(SpanishKeys).ToArray());
                // the emoji from a key of its own, as an emoji key on the layout gives it (xdotool's type would bind it
                // to a spare key for a few milliseconds and undo it: a key still unread by then is lost in any program)
                BindSpareKey("U1F600");
                Xdotool("key", "U1F600");
                // each shortcut goes down and up within a few milliseconds
                Xdotool("key", "ctrl+a", "ctrl+c");
                Xdotool("type", "x");
                Xdotool("key", "ctrl+v");
            }
            finally { Setxkbmap("us"); }
            dump(1);
        });
        Assert.Equal("x" + typed, Text(dumps[1], "textoBusqueda"));
        // the emoji is drawn in colour: yellow inside the field, where nothing else is yellow
        var f = AppProcess.TempFile(".json");
        File.WriteAllText(f, dumps[1]);
        var (cx, cy) = Centre(f, "campoBusqueda");
        File.Delete(f);
        using var picture = SkiaSharp.SKBitmap.Decode(shot);
        File.Delete(shot);
        int yellow = 0;
        for (int y = cy - 20; y <= cy + 20; y++)
            for (int x = 0; x < picture.Width; x++)
            {
                var c = picture.GetPixel(x, y);
                if (c.Red > 200 && c.Green > 150 && c.Blue < 100) yellow++;
            }
        Assert.True(yellow > 40, $"{yellow} yellow pixels in the field");
    }

    /// <summary>
    /// Accents as a Spanish keyboard types them: the dead acute or diaeresis key, then the letter. They compose in the
    /// window also when the desktop's input method (XMODIFIERS) is not running: without one, Xlib composes.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("@im=ibus")]     // the desktop's setting, with no ibus running on the display
    public void Dead_keys_of_a_Spanish_layout_compose_accented_letters(string? modifiers)
    {
        var env = new Dictionary<string, string?>(Trace) { ["XMODIFIERS"] = modifiers };
        var (_, dumps) = Drive(new[] { "wait 4.5\ntap botonDos\nwait 0.5\ntap campoBusqueda", "wait 4" }, (window, dump) =>
        {
            dump(0);
            Setxkbmap("es");
            try
            {
                Xdotool("windowfocus", "--sync", window);
                // each key is on the layout: nothing is typed through a changed keymap
                Xdotool("key", "--delay", "30", "dead_acute", "o", "dead_diaeresis", "u", "dead_acute", "E", "ntilde", "space", "dead_acute", "a");
            }
            finally { Setxkbmap("us"); }
            dump(1);
        }, env);
        Assert.Equal("óüÉñ á", Text(dumps[1], "textoBusqueda"));
    }

    /// <summary>
    /// A person's start (never root): Xlib keeps the parsed compose table in the app's cache, written by the first start
    /// and read by the next, and dead keys compose both times.
    /// </summary>
    [FactAsUnprivilegedUser]
    public void A_user_s_first_start_keeps_the_compose_table_and_the_next_composes_from_it()
    {
        var home = Path.Combine(Path.GetTempPath(), $"velmora-home-{Guid.NewGuid():N}");
        Directory.CreateDirectory(home);
        var env = new Dictionary<string, string?>(Trace) { ["HOME"] = home, ["XDG_CACHE_HOME"] = Path.Combine(home, "cache"), ["XCOMPOSECACHE"] = null };
        var wrapper = UnprivilegedUser.Wrapper;
        try
        {
            if (wrapper != null)
            {
                // the user's own copy of the display's key, and a home of its own
                var auth = Environment.GetEnvironmentVariable("XAUTHORITY");
                if (!string.IsNullOrEmpty(auth))
                {
                    File.Copy(auth, Path.Combine(home, "Xauthority"));
                    env["XAUTHORITY"] = Path.Combine(home, "Xauthority");
                }
                Tool("chown", "-R", $"{UnprivilegedUser.Name}:{UnprivilegedUser.Group}", home);
            }
            var cache = Path.Combine(home, "cache", "velmora", "compose");
            DateTime written = default;
            foreach (var start in new[] { "first", "next" })
            {
                var (_, dumps) = Drive(new[] { "wait 4.5\ntap botonDos\nwait 0.5\ntap campoBusqueda", "wait 4" }, (window, dump) =>
                {
                    dump(0);
                    Setxkbmap("es");
                    try
                    {
                        Xdotool("windowfocus", "--sync", window);
                        Xdotool("key", "--delay", "30", "dead_acute", "o", "dead_diaeresis", "u", "ntilde");
                    }
                    finally { Setxkbmap("us"); }
                    dump(1);
                }, env, wrapper);
                Assert.Equal("óüñ", Text(dumps[1], "textoBusqueda"));
                var files = Directory.Exists(cache) ? Directory.GetFiles(cache) : [];
                Assert.True(files.Length == 1, $"after the {start} start the cache holds {files.Length} files");
                Assert.True(new FileInfo(files[0]).Length > 10_000, "the cached table is nearly empty");
                // the next start reads the table: it writes it again only when it found it unusable
                if (start == "first") written = File.GetLastWriteTimeUtc(files[0]);
                else Assert.Equal(written, File.GetLastWriteTimeUtc(files[0]));
            }
        }
        finally { Directory.Delete(home, true); }
    }

    [Fact]
    public void Shift_click_in_the_search_field_selects_from_the_caret_to_the_click()
    {
        var (_, dumps) = Drive(new[] { "wait 4.5\ntap botonDos\nwait 0.5", "wait 4" }, (window, dump) =>
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(dump(0)));
            var r = Find(doc.RootElement, "campoBusqueda")!.Value.GetProperty("rect").EnumerateArray().Select(v => v.GetDouble()).ToArray();
            Xdotool("windowfocus", "--sync", window);
            Xdotool("type", "--delay", "20", "uno dos tres");
            Xdotool("key", "Home");
            // past the end of the text, with Shift held: the selection runs from the caret at the start to the end
            Xdotool("mousemove", "--window", window, ((int)(r[0] + r[2] - 12)).ToString(), ((int)(r[1] + r[3] / 2)).ToString());
            Xdotool("keydown", "shift", "click", "1", "keyup", "shift");
            Xdotool("type", "x");
            dump(1);
        });
        Assert.Equal("x", Text(dumps[1], "textoBusqueda"));
    }

    /// <summary>"¿Dónde? ¡Sí! Ñandú pingüino " key by key on a Spanish layout.</summary>
    private static readonly string[] SpanishKeys =
    {
        "questiondown", "D", "dead_acute", "o", "n", "d", "e", "question", "space",
        "exclamdown", "S", "dead_acute", "i", "exclam", "space",
        "Ntilde", "a", "n", "d", "dead_acute", "u", "space",
        "p", "i", "n", "g", "dead_diaeresis", "u", "i", "n", "o", "space",
    };

    private static void Setxkbmap(string layout) => Tool("setxkbmap", layout);

    /// <summary>Gives <paramref name="keysym"/> to a key the layout leaves empty, until the layout is set again.</summary>
    private static void BindSpareKey(string keysym)
    {
        var spare = Tool("xmodmap", "-pke").Split('\n')
            .Select(l => Regex.Match(l, @"^keycode\s+(\d+) =\s*$")).Where(m => m.Success)
            .Select(m => m.Groups[1].Value).LastOrDefault();
        Assert.True(spare != null, "the layout leaves no key empty");
        Tool("xmodmap", "-e", $"keycode {spare} = {keysym}");
        Assert.Matches(new Regex($@"^keycode\s+{spare} = \S", RegexOptions.Multiline), Tool("xmodmap", "-pke"));
    }

    private static string Tool(string name, params string[] args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{name} {string.Join(' ', args)}: {err.Result}");
        return output;
    }

    internal static string? Text(string json, string name)
    {
        using var doc = JsonDocument.Parse(json);
        return Find(doc.RootElement, name)?.GetProperty("text").GetString();
    }
}
