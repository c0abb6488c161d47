// Longer than our files usually are: the real window's tests share the runs of the program, its scripts and the
// comparison of its pictures.
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Velmora.Tests.Support;

namespace Velmora.Tests.Window;

/// <summary>The real program in a real window (under Xvfb), driven by scripts and by real X input.</summary>
public class WindowTests
{
    /// <summary>
    /// Exit code 0 is the verdict on the whole walk: a step that fails ends the run with 1, as the
    /// next test shows. The last expect is there to fail if the app were still alive, so passing
    /// also proves that the second Escape at home quit it.
    /// </summary>
    [NeedsWindow]
    [Fact]
    public void A_script_opens_a_category_and_a_business_and_back_presses_walk_out_quitting_at_a_second_press_at_home()
    {
        var shot = AppProcess.TempFile(".png");
        var r = AppProcess.RunScript($"""
            wait 4
            expect RESTAURANTES
            tap categoria1
            expect Asadero El Fogón de Doña Rosa
            tap contenedor/0
            expect Cll 5 # 4-23
            shot {shot}
            key Escape
            expect Asadero El Fogón de Doña Rosa
            key Escape
            expect HELADERÍAS
            key Escape
            expect Pulsa Escape otra vez para salir
            key Escape
            wait 2
            # the app has quit by now: a step after this point would fail
            expect this text is nowhere
            """);
        Assert.True(r.ExitCode == 0, r.ToString());
        // FileInfo.Length throws when the file does not exist, so this line covers a screenshot
        // that was never written as well as one too small to hold a real screen.
        Assert.True(new FileInfo(shot).Length > 10_000, "the screenshot is written and not blank");
        File.Delete(shot);
    }

    [NeedsWindow]
    [Fact]
    public void A_failing_step_names_its_line_and_a_malformed_script_runs_nothing()
    {
        var r = AppProcess.RunScript("wait 0.5\ntap noSuchButton\n");
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("line 2", r.Stderr);
        Assert.Contains("noSuchButton", r.Stderr);

        // a script that is not one is a command-line failure
        var m = AppProcess.RunScript("wait 0.2\nfly away\n");
        // Exit code 2 sets a script that cannot be read apart from a step that fails while
        // running, which gives 1 above.
        Assert.Equal(2, m.ExitCode);
        Assert.Contains("line 2", m.Stderr);
    }
}

public class WindowFaultTests
{
    [NeedsWindow]
    [Fact]
    public void Random_use_of_the_real_window_keeps_every_invariant()
    {
        var r = AppProcess.Run(new[] { "--monkey", "2026", "120" });
        Assert.True(r.ExitCode == 0, r.ToString());
        // The sentence is asked for besides the exit code, so a run that ends with 0 without
        // reporting on its invariants does not pass.
        Assert.Contains("every invariant held", r.Stderr);
    }

    [NeedsWindow]
    [Fact]
    public void The_window_survives_resizing_minimising_and_odd_text()
    {
        var small = AppProcess.TempFile(".png");
        // The typed line holds an emoji outside the basic plane (two UTF-16 units), Hebrew, an
        // invisible right-to-left override just before "abc" and a titlecase letter that is one
        // character. An editor may hide or reorder these, so check that they are still there after
        // touching the line.
        var r = AppProcess.RunScript($"""
            wait 4
            resize 200x200
            shot {small}
            resize 2000x2000
            tap botonDos
            tap campoBusqueda
            type 😀 שלום ‮abc — ✓ ǅ
            resize 450x800
            minimize
            restore
            tap botonUno
            expect RESTAURANTES
            quit
            """);
        Assert.True(r.ExitCode == 0, r.ToString());
        // The floor is lower than the 10 000 bytes asked of the first test's picture because this
        // one is only 200x200.
        Assert.True(new FileInfo(small).Length > 1000);
        File.Delete(small);
    }

    [NeedsWindow]
    [Fact]
    public void A_missing_font_or_picture_is_reported_on_standard_error_and_the_app_still_runs()
    {
        // The test damages its own copy, under a fresh name, because the assets beside the test
        // binaries are shared with the other runs. VELMORA_ASSETS points this one process at the
        // copy.
        var assets = Path.Combine(Path.GetTempPath(), $"velmora-assets-{Guid.NewGuid():N}");
        CopyDirectory(Path.Combine(AppContext.BaseDirectory, "assets"), assets);
        File.Delete(Path.Combine(assets, "fonts", "DejaVuSans.ttf"));
        File.Delete(Path.Combine(assets, "images", "item3.png"));
        try
        {
            var script = AppProcess.TempFile(".txt");
            File.WriteAllText(script, "wait 4\nexpect HELADERÍAS\ntap categoria3\nquit\n");
            var r = AppProcess.Run(new[] { "--script", script }, new Dictionary<string, string?> { ["VELMORA_ASSETS"] = assets });
            File.Delete(script);
            // Exit code 0 carries the "still runs" half of the test: the script found its text and
            // tapped a category with both files gone. The two checks after it cover the reporting
            // half.
            Assert.True(r.ExitCode == 0, r.ToString());
            Assert.Contains("font file not found", r.Stderr);
            Assert.Contains("item3.png", r.Stderr);
        }
        finally { Directory.Delete(assets, true); }
    }

    /// <summary>
    /// Each row gives the font file to spoil, the way to spoil it and the words the report must use
    /// for what happens instead. The regular font falls back to a built-in one, the bold font to
    /// the regular.
    /// </summary>
    [NeedsWindow]
    [Theory]
    [InlineData("DejaVuSans.ttf", "random", "using the built-in font instead")]
    [InlineData("DejaVuSans.ttf", "truncated", "using the built-in font instead")]
    [InlineData("DejaVuSans-Bold.ttf", "truncated", "bold text uses the regular font")]
    [InlineData("DejaVuSans-Bold.ttf", "flipped", "bold text uses the regular font")]
    public void A_damaged_font_file_is_reported_once_and_the_app_runs_with_a_fallback(string font, string damage, string fallback)
    {
        var assets = Path.Combine(Path.GetTempPath(), $"velmora-assets-{Guid.NewGuid():N}");
        CopyDirectory(Path.Combine(AppContext.BaseDirectory, "assets"), assets);
        var path = Path.Combine(assets, "fonts", font);
        var bytes = File.ReadAllBytes(path);
        // "flipped" has no case of its own and takes the default branch. XOR with 0x5A changes
        // whichever byte it meets (0x00 becomes 0x5A, 0x5A becomes 0x00), so all 64 bytes are sure
        // to differ. The fixed seed makes the "random" file the same on every run, and "truncated"
        // keeps the first third.
        switch (damage)
        {
            case "random": new Random(16).NextBytes(bytes); break;
            case "truncated": bytes = bytes[..(bytes.Length / 3)]; break;
            // a few bytes in the middle of the glyph outlines, the file's size unchanged
            default: for (int i = 0; i < 64; i++) bytes[bytes.Length / 2 + i] ^= 0x5A; break;
        }
        File.WriteAllBytes(path, bytes);
        try
        {
            var script = AppProcess.TempFile(".txt");
            File.WriteAllText(script, "wait 3\nexpect HELADERÍAS\ntap categoria1\nexpect RESTAURANTES\nquit\n");
            var r = AppProcess.Run(new[] { "--script", script }, new Dictionary<string, string?> { ["VELMORA_ASSETS"] = assets });
            File.Delete(script);
            Assert.True(r.ExitCode == 0, r.ToString());
            // Exactly one matching line is the "once" of the test's name. That same line must name
            // both the font and its fallback, so two half-reports would not pass.
            var lines = r.Stderr.Split('\n').Where(l => l.Contains("font file damaged")).ToArray();
            Assert.True(lines.Length == 1, r.Stderr);
            Assert.Contains(font, lines[0]);
            Assert.Contains(fallback, lines[0]);
        }
        finally { Directory.Delete(assets, true); }
    }

    /// <summary>
    /// Each target path is the source path with the root swapped: with from /a/assets and to
    /// /tmp/x, /a/assets/fonts/f.ttf goes to /tmp/x/fonts/f.ttf. Folders are made first because
    /// File.Copy does not create them. It does not overwrite either, so the target must be new.
    /// </summary>
    private static void CopyDirectory(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to));
        // Needed when the source has no subfolders; otherwise the loop has already made this
        // folder as a parent, and creating it again does nothing.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to));
    }
}

/// <summary>Real X input needs a quiet display: this runs alone, after the tests that may run side by side.</summary>
[CollectionDefinition("Entrada real", DisableParallelization = true)]
public class EntradaReal { }

/// <summary>
/// The name must match the collection definition's letter for letter. Tests of one collection run
/// one after another, which matters here because xdotool moves the display's one pointer.
/// </summary>
[Collection("Entrada real")]
public class RealInputTests
{
    /// <summary>
    /// The app's script and the test keep step through the dump files: when home appears the test
    /// clicks, when before appears it presses Escape. The script's waits of 5 s and 4 s are the
    /// time the test has for each input to arrive and take effect before the next dump.
    /// </summary>
    [FactNeedingDisplay]
    public async Task Real_X_input_reaches_the_app_a_click_opens_a_category_and_Escape_goes_back()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no X display to send real input to");
        var home = AppProcess.TempFile(".json");
        var before = AppProcess.TempFile(".json");
        var after = AppProcess.TempFile(".json");
        var script = AppProcess.TempFile(".txt");
        File.WriteAllText(script, $"wait 4.5\ndump {home}\nwait 5\ndump {before}\nwait 4\ndump {after}\nquit\n");
        using var app = AppProcess.Start(new[] { "--script", script });
        // Both redirected streams are read from the start, since the app would block on writing
        // once a pipe's buffer was full.
        var stdout = app.StandardOutput.ReadToEndAsync();
        var stderr = app.StandardError.ReadToEndAsync();
        try
        {
            // this process's own window: other tests may have windows open on the same display
            string window = WaitForWindow(app.Id);
            WaitForFile(home);
            // The dump's rectangles are measured in the window, and so are the coordinates xdotool
            // takes after --window, so the centre needs no shift by the window's place on the
            // screen.
            var (x, y) = Centre(home, "categoria1");
            Xdotool("mousemove", "--window", window, x.ToString(), y.ToString());
            Xdotool("mousedown", "--window", window, "1");
            Thread.Sleep(40);
            Xdotool("mouseup", "--window", window, "1");
            WaitForFile(before);
            Xdotool("key", "--window", window, "Escape");
            // The exit is awaited before the exit code is read, as ExitCode throws while the
            // process runs. It also means that the last dump is finished before it is looked at.
            Assert.True(app.WaitForExit(30_000), "the app did not finish its script");
            // The message is built even when the check passes, so stderr is awaited each time;
            // that ends because the process has gone.
            Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}: {await stderr}");
            Assert.True(Visible(before, "panellistainicio"), "the click opened the category's list");
            Assert.False(Visible(after, "panellistainicio"), "Escape closed the list");
            Assert.True(Visible(after, "panelbotones"));
        }
        finally
        {
            // A test that failed midway leaves the app running its script, so it is killed
            // together with its children. File.Delete does not mind a dump that was never written.
            if (!app.HasExited) app.Kill(true);
            foreach (var f in new[] { home, before, after, script }) File.Delete(f);
        }
    }

    /// <summary>
    /// The script opens the category itself, so only the row clicks and Escape are real input. The
    /// four dumps are the states between them: list alone, first row's detail, second row's detail,
    /// list alone again.
    /// </summary>
    [FactNeedingDisplay]
    public async Task In_a_wide_window_a_clicked_row_opens_beside_its_list_another_row_replaces_it_and_Escape_closes_it()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no X display to send real input to");
        // ToArray fixes the four names. Left lazy, the sequence would call TempFile again at every
        // use, and script and test would speak of different files.
        var dumps = Enumerable.Range(0, 4).Select(_ => AppProcess.TempFile(".json")).ToArray();
        var script = AppProcess.TempFile(".txt");
        File.WriteAllText(script, $"wait 4.5\ntap categoria1\nwait 0.5\ndump {dumps[0]}\nwait 4\ndump {dumps[1]}\nwait 4\ndump {dumps[2]}\nwait 4\ndump {dumps[3]}\nquit\n");
        using var app = AppProcess.Start(new[] { "--size", "1280x720", "--script", script });
        var stderr = app.StandardError.ReadToEndAsync();
        try
        {
            string window = WaitForWindow(app.Id);
            WaitForFile(dumps[0]);
            // The coordinates come from the newest dump each time, because opening the detail may
            // change the place and width of the list's rows.
            Click(window, Row(dumps[0], 0));
            WaitForFile(dumps[1]);
            Click(window, Row(dumps[1], 1));
            WaitForFile(dumps[2]);
            Xdotool("key", "--window", window, "Escape");
            Assert.True(app.WaitForExit(30_000), "the app did not finish its script");
            Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}: {await stderr}");

            // (list shown, detail shown, the detail's name)
            Assert.Equal((true, false), (Visible(dumps[0], "panellistainicio"), Visible(dumps[0], "panelInfo")));
            // The name is compared as well as the two panels: after the second click the panels
            // look the same as before it, and only the name shows that the row was replaced.
            Assert.Equal((true, true, "Asadero El Fogón de Doña Rosa"), (Visible(dumps[1], "panellistainicio"), Visible(dumps[1], "panelInfo"), DetailName(dumps[1])));
            Assert.Equal((true, true, "Restaurante La Cazuela"), (Visible(dumps[2], "panellistainicio"), Visible(dumps[2], "panelInfo"), DetailName(dumps[2])));
            // In the wide layout Escape closes the detail and leaves the list, unlike the test
            // above, where it closed the list itself.
            Assert.Equal((true, false), (Visible(dumps[3], "panellistainicio"), Visible(dumps[3], "panelInfo")));
            // side by side: the detail starts where the list ends
            using var doc = JsonDocument.Parse(File.ReadAllText(dumps[2]));
            // A rectangle is x, y, width, height, so x plus width is the list's right edge. The
            // comparison with the detail's left edge is made to one decimal place.
            var lista = Rect(Find(doc.RootElement, "panellistainicio")!.Value);
            var detalle = Rect(Find(doc.RootElement, "panelInfo")!.Value);
            Assert.Equal(lista[0] + lista[2], detalle[0], 1);
        }
        finally
        {
            if (!app.HasExited) app.Kill(true);
            foreach (var f in dumps.Append(script)) File.Delete(f);
        }
    }

    private static double[] Rect(JsonElement n) => n.GetProperty("rect").EnumerateArray().Select(v => v.GetDouble()).ToArray();

    /// <summary>The centre of the result list's row <paramref name="i"/>.</summary>
    private static (int x, int y) Row(string dump, int i)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        // The search goes through the list's panel first, so a node called contenedor elsewhere in
        // the tree cannot be picked up.
        var contenedor = Find(Find(doc.RootElement, "panellistainicio")!.Value, "contenedor")!.Value;
        // ElementAt throws when the list has i rows or fewer, which fails the test before a click
        // lands on nothing.
        var r = Rect(contenedor.GetProperty("children").EnumerateArray().ElementAt(i));
        return ((int)(r[0] + r[2] / 2), (int)(r[1] + r[3] / 2));
    }

    /// <summary>
    /// Looks for nombre only below cabeceraDetalle, since rows or other panels may use that name
    /// too. It throws when the header is not in the tree, so call it on dumps where the detail is
    /// expected.
    /// </summary>
    private static string? DetailName(string dump)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        return Find(Find(doc.RootElement, "cabeceraDetalle")!.Value, "nombre")!.Value.GetProperty("text").GetString();
    }

    private static void Click(string window, (int x, int y) p)
    {
        Xdotool("mousemove", "--window", window, p.x.ToString(), p.y.ToString());
        Xdotool("mousedown", "--window", window, "1");
        Thread.Sleep(40);
        Xdotool("mouseup", "--window", window, "1");
    }

    [NeedsWindow]
    [Fact]
    public void A_resize_by_the_window_manager_is_drawn_at_once_as_a_later_redraw_draws_it()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs the X display that ./run-tests provides");
        var home = AppProcess.TempFile(".json");
        var script = AppProcess.TempFile(".txt");
        // The 30 s wait only keeps the window open while its pictures are taken. The test does not
        // wait for the quit; the finally block kills the app.
        File.WriteAllText(script, $"wait 4.5\ndump {home}\nwait 30\nquit\n");
        using var app = AppProcess.Start(new[] { "--script", script });
        try
        {
            string window = WaitForWindow(app.Id);
            WaitForFile(home);
            // the pointer away from where the window will be, so that no hovered control differs between the pictures
            Xdotool("mousemove", "1270", "1010");
            // wholly on the screen, so that what it shows can be read back
            Xdotool("windowmove", "--sync", window, "0", "0");
            Xdotool("windowsize", "--sync", window, "700", "900");
            // --sync returns once the window has its new size, not once the app has drawn it,
            // hence the pause before the picture is read.
            Thread.Sleep(1000);
            var resized = XCaptura.Leer(window);
            Assert.Equal((700, 900), (resized.width, resized.height));
            // the pointer moving over the window draws it again, from the same layout
            Xdotool("mousemove", "--window", window, "3", "3");
            Thread.Sleep(700);
            var redrawn = XCaptura.Leer(window);
            int differ = 0;
            // Differing bytes are counted instead of comparing the arrays in one assertion, so a
            // failure says how much differs.
            for (int i = 0; i < resized.pixels.Length; i++) if (resized.pixels[i] != redrawn.pixels[i]) differ++;
            Assert.True(differ == 0, $"{differ} bytes of the first picture after the resize differ from a later one");
        }
        finally
        {
            if (!app.HasExited) app.Kill(true);
            foreach (var f in new[] { home, script }) File.Delete(f);
        }
    }

    /// <summary>
    /// Runs the app (<paramref name="args"/> before its script) on a script whose screenshot, 5 s after the steps of
    /// <paramref name="opening"/> (run once the cover is gone), draws a whole frame. <paramref name="act"/> gets the
    /// process and the window, placed at the screen's corner with the pointer away, and returns the picture to compare;
    /// then the window's picture after the screenshot must be the same, byte for byte.
    /// </summary>
    private static void SameAsAWholeFrame(string[] args, IDictionary<string, string?>? env, string what,
        Func<Process, string, (int width, int height, byte[] pixels)> act, string opening = "")
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs the X display that ./run-tests provides");
        var home = AppProcess.TempFile(".json");
        var shot = AppProcess.TempFile(".png");
        var script = AppProcess.TempFile(".txt");
        // The opening is put straight in front of the dump step, so it must be empty or end with a
        // newline. The home dump tells the test that the opening is done.
        File.WriteAllText(script, $"wait 4.5\n{opening}dump {home}\nwait 5\nshot {shot}\nwait 30\nquit\n");
        using var app = AppProcess.Start(args.Concat(new[] { "--script", script }), env);
        try
        {
            string window = WaitForWindow(app.Id);
            WaitForFile(home);
            Xdotool("mousemove", "1270", "1010");
            Xdotool("windowmove", "--sync", window, "0", "0");
            // The act has to return within the 5 s between the home dump and the screenshot. Later
            // than that, the picture it returns could already be the whole frame, and the
            // comparison would prove nothing.
            var before = act(app, window);
            WaitForFile(shot);
            Thread.Sleep(300);
            var whole = XCaptura.Leer(window);
            // Sizes are compared first, because the loop below uses one index for both arrays.
            Assert.Equal((before.width, before.height), (whole.width, whole.height));
            int differ = 0;
            for (int i = 0; i < before.pixels.Length; i++) if (before.pixels[i] != whole.pixels[i]) differ++;
            Assert.True(differ == 0, $"{differ} bytes of the picture {what} differ from the whole frame drawn later");
        }
        finally
        {
            if (!app.HasExited) app.Kill(true);
            foreach (var f in new[] { home, shot, script }) File.Delete(f);
        }
    }

    [NeedsWindow]
    [Fact]
    public void A_window_made_smaller_after_frames_presented_by_copying_shows_the_picture_a_whole_frame_draws()
    {
        // a large window, wider than the screen: its frames are presented by copying until it shrinks
        SameAsAWholeFrame(new[] { "--size", "1920x1080" }, null, "after the window shrank", (_, window) =>
        {
            // The second at the large size lets frames be presented there before the window
            // shrinks; without them the change of presentation would not be tested.
            Thread.Sleep(1000);
            Xdotool("windowsize", "--sync", window, "700", "900");
            Thread.Sleep(1200);
            var shrunk = XCaptura.Leer(window);
            Assert.Equal((700, 900), (shrunk.width, shrunk.height));
            return shrunk;
        });
    }

    [NeedsWindow]
    [Fact]
    public void A_frame_that_changes_a_little_draws_only_its_rectangle_and_the_picture_is_a_whole_frames()
    {
        var stderr = new System.Text.StringBuilder();
        SameAsAWholeFrame(Array.Empty<string>(), new Dictionary<string, string?> { ["VELMORA_TRACE_INPUT"] = "1" }, "drawn in parts", (app, window) =>
        {
            // The handler is attached before reading starts so that no line is missed. It runs on
            // another thread than the test, hence the lock around the StringBuilder here and
            // below.
            app.ErrorDataReceived += (_, e) => { lock (stderr) stderr.AppendLine(e.Data); };
            app.BeginErrorReadLine();
            Thread.Sleep(500);
            int mark;
            // The mark is the length of the trace so far; only what comes after it is examined,
            // which leaves out the frames drawn while the app was starting.
            lock (stderr) mark = stderr.Length;
            // the focus ring moves from tile to tile, and back to the second
            foreach (var key in new[] { "Tab", "Tab", "Tab", "Tab", "shift+Tab" }) { Xdotool("key", key); Thread.Sleep(250); }
            string drawn;
            lock (stderr) drawn = stderr.ToString(mark, stderr.Length - mark);
            // Groups 3 and 4 are the width and height of each traced rectangle, multiplied into
            // its area. The pattern follows the trace's wording, so a change there must be made
            // here too. Invariant culture keeps the decimal point valid under a Spanish locale.
            var areas = Regex.Matches(drawn, @"drew RectF \{ X = ([\d.]+), Y = ([\d.]+), Width = ([\d.]+), Height = ([\d.]+)")
                .Select(m => float.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture) * float.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture)).ToList();
            Assert.True(areas.Count >= 5, $"frames drawn after the keys: {drawn}");
            // The limit is a quarter of a 450x800 window, 90 000 square units. Five keys ask for
            // five frames at least, and four small ones are enough, so one larger frame is
            // tolerated.
            Assert.True(areas.Count(a => a < 450 * 800 / 4) >= 4, $"a focus move draws a tile's rectangle or so, not the window: {drawn}");
            return XCaptura.Leer(window);
        });
    }

    [NeedsWindow]
    [Fact]
    public void Fast_wheel_scrolling_moves_the_lists_pixels_and_the_picture_is_a_whole_frames()
    {
        var stderr = new System.Text.StringBuilder();
        SameAsAWholeFrame(Array.Empty<string>(), new Dictionary<string, string?> { ["VELMORA_TRACE_INPUT"] = "1" }, "scrolled by the wheel", (app, window) =>
        {
            app.ErrorDataReceived += (_, e) => { lock (stderr) stderr.AppendLine(e.Data); };
            app.BeginErrorReadLine();
            // over the list of the 162 businesses that deliver
            Xdotool("mousemove", "225", "420");
            // The pointer was placed in screen coordinates, which serve for the window as well
            // because SameAsAWholeFrame has moved it to 0, 0.
            Thread.Sleep(500);
            int mark;
            lock (stderr) mark = stderr.Length;
            // bursts of notches faster than the frames, down and back up, and single notches
            Xdotool("click", "--repeat", "30", "--delay", "8", "5");
            // Button 5 is a notch of the wheel downwards and 4 one upwards. The first burst sends
            // 30 notches 8 ms apart, about a quarter of a second; the last sends three, 150 ms
            // apart.
            Xdotool("click", "--repeat", "9", "--delay", "8", "4");
            Xdotool("click", "--repeat", "3", "--delay", "150", "5");
            Thread.Sleep(800);
            string drawn;
            lock (stderr) drawn = stderr.ToString(mark, stderr.Length - mark);
            Assert.True(Regex.Matches(drawn, "moving pixels").Count >= 4, $"frames drawn while scrolling: {drawn}");
            return XCaptura.Leer(window);
        }, opening: "tap botonDos\nwait 1\ntap toggledomicilios\ntap buscarbtn\nwait 1\n");
    }

    /// <summary>
    /// Polls every 100 ms until the file exists and has content, and fails after 30 s. The last 200
    /// ms are for the writer, since a file with some bytes in it may not be finished yet.
    /// </summary>
    internal static void WaitForFile(string path)
    {
        var sw = Stopwatch.StartNew();
        while (!File.Exists(path) || new FileInfo(path).Length == 0)
        {
            if (sw.Elapsed > TimeSpan.FromSeconds(30)) throw new Xunit.Sdk.XunitException($"the app did not write {path}");
            Thread.Sleep(100);
        }
        Thread.Sleep(200);
    }

    /// <summary>
    /// The result is cut to whole pixels: a rect of 20, 100, 200, 60 gives (120, 130), and a centre
    /// at 22.5 gives 22. It throws when the name is not in the dump.
    /// </summary>
    internal static (int x, int y) Centre(string dump, string name)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var r = Find(doc.RootElement, name)!.Value.GetProperty("rect").EnumerateArray().Select(v => v.GetDouble()).ToArray();
        return ((int)(r[0] + r[2] / 2), (int)(r[1] + r[3] / 2));
    }

    /// <summary>
    /// Depth first, a node before its children, so the first match in that order wins; null means
    /// that the name is nowhere. The element returned reads from its JsonDocument, so callers take
    /// its values before they dispose of the document.
    /// </summary>
    internal static JsonElement? Find(JsonElement n, string name)
    {
        if (n.GetProperty("name").GetString() == name) return n;
        foreach (var c in n.GetProperty("children").EnumerateArray())
            if (Find(c, name) is { } f) return f;
        return null;
    }

    /// <summary>
    /// Gives the node's own visible flag without looking at its ancestors. A name that is not in
    /// the dump counts as not visible.
    /// </summary>
    internal static bool Visible(string dump, string name)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        return Find(doc.RootElement, name)?.GetProperty("visible").GetBoolean() ?? false;
    }

    /// <summary>
    /// With --all a window must match both the process and the title. Until one does, xdotool's
    /// exit code or its empty output keeps the loop going, every 200 ms for up to 30 s. When
    /// several match, the last id listed is taken.
    /// </summary>
    internal static string WaitForWindow(int pid)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(30))
        {
            var (code, output) = XdotoolOut("search", "--all", "--onlyvisible", "--pid", pid.ToString(), "--name", "^Velmora App$");
            if (code == 0 && output.Trim().Length > 0) return output.Trim().Split('\n')[^1];
            Thread.Sleep(200);
        }
        throw new Xunit.Sdk.XunitException("the window did not appear");
    }

    /// <summary>
    /// For commands that must work: a non-zero exit fails the test with the command and its output.
    /// WaitForWindow uses XdotoolOut directly because there a failure only means "not yet".
    /// </summary>
    internal static void Xdotool(params string[] args)
    {
        var (code, output) = XdotoolOut(args);
        Assert.True(code == 0, $"xdotool {string.Join(' ', args)}: {output}");
    }

    /// <summary>
    /// ArgumentList hands over each argument as it is, with no shell or quoting in between, so the
    /// ^ and $ and the space in the title pattern arrive intact. Output is read before waiting for
    /// the exit, as xdotool could not end with its pipe full.
    /// </summary>
    internal static (int, string) XdotoolOut(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var o = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, o);
    }
}

public class ShotsTests
{
    [NeedsWindow]
    [Fact]
    public void The_shots_command_writes_every_screen_at_the_store_sizes_and_the_desktop_sizes_at_two_scales()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"velmora-shots-{Guid.NewGuid():N}");
        try
        {
            // The one command draws every screen at all eleven sizes, hence a time limit of eight
            // minutes.
            var r = AppProcess.Run(new[] { "--shots", dir }, timeoutSeconds: 480);
            Assert.True(r.ExitCode == 0, r.ToString());
            // Bare file names in a set, to be looked up as screen-size.png. Files beyond the
            // expected ones do not fail the test, but a screen added to Pantallas is asked for at
            // every size.
            var files = Directory.GetFiles(dir, "*.png").Select(Path.GetFileName).ToHashSet();
            foreach (var size in new[]
            {
                "720x1280", "1080x1920", "1080x2160", "450x800", "1200x400", "1366x768", "1920x1080", "2560x1440",
                "1366x768-x2", "1920x1080-x2", "2560x1440-x2",
            })
                foreach (var screen in Velmora.Desktop.Capturas.Pantallas)
                {
                    var name = $"{screen}-{size}.png";
                    Assert.Contains(name, files);
                    // a blank picture packs into a few kilobytes; every screen has pictures and text
                    Assert.True(new FileInfo(Path.Combine(dir, name)).Length > 30_000, $"{name} looks blank");
                }
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}
