using System.Diagnostics;
using System.Text.Json;
using Velmora.Host;
using Velmora.Tests.Support;
using Rect = Velmora.Host.WindowGeometryStore.Rect;

namespace Velmora.Tests.Window;

/// <summary>Where the window opens, and its size and place kept between runs.</summary>
public class WindowGeometryTests
{
    public static TheoryData<string, Rect?> Stored => new()
    {
        { "x=10\ny=20\nwidth=450\nheight=800\n", new Rect(10, 20, 450, 800) },
        { "height=600\nwidth = 500\n\nx=-1920\ny=0", new Rect(-1920, 0, 500, 600) },
        { "", null },
        { "x=10\ny=20\nwidth=450\n", null },                          // a value missing
        { "x=10\ny=20\nwidth=450\nheight=800\nheight=900\n", null },  // repeated
        { "x=10\ny=20\nwidth=cuatro\nheight=800\n", null },
        { "x=10\ny=20\nwidth=450\nheight=800\ncolor=7\n", null },     // not ours
        { "x=10\ny=20\nwidth=100\nheight=800\n", null },              // smaller than the window may be
        { "x=10\ny=20\nwidth=450\nheight=90000\n", null },
        { "\0\0\0garbage", null },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void A_stored_geometry_is_read_back_or_refused_whole(string text, Rect? expected)
    {
        Assert.Equal(expected, WindowGeometryStore.Parse(text));
        if (expected is { } r) Assert.Equal(r, WindowGeometryStore.Parse(WindowGeometryStore.Format(r)));
    }

    private static readonly Rect Laptop = new(0, 0, 1366, 768);
    private static readonly Rect Desktop = new(1366, 0, 1920, 1080);

    public static TheoryData<Rect?, Rect[], Rect> Placements => new()
    {
        // 450 x 800 is too tall for a laptop screen: 90% of 768 high, the same shape, centred
        { null, new[] { Laptop }, new Rect(489, 38, 388, 691) },
        // it fits a full HD screen as it is
        { null, new[] { Desktop, Laptop }, new Rect(2101, 140, 450, 800) },
        // a stored geometry that lies on one of the monitors is used as it is
        { new Rect(1500, 100, 900, 900), new[] { Laptop, Desktop }, new Rect(1500, 100, 900, 900) },
        // one that no longer fits any monitor (the second one was unplugged, or it is larger) is ignored
        { new Rect(1500, 100, 900, 900), new[] { Laptop }, new Rect(489, 38, 388, 691) },
        { new Rect(0, 0, 1366, 800), new[] { Laptop }, new Rect(489, 38, 388, 691) },
        // no monitor known: the asked size, placed by the window manager
        { null, Array.Empty<Rect>(), new Rect(-1, -1, 450, 800) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_window_opens_where_it_was_or_fitted_into_the_monitor(Rect? stored, Rect[] monitors, Rect expected)
    {
        Assert.Equal(expected, WindowGeometryStore.Place(450, 800, stored, monitors));
    }

    [Fact]
    public void Each_monitor_takes_its_part_of_the_work_area()
    {
        // a top panel of 27 pixels across both monitors and a dock of 60 at the right of the second
        var area = new Rect(0, 27, 3286 - 60, 1053);
        Assert.Equal(new[] { new Rect(0, 27, 1366, 741), new Rect(1366, 27, 1860, 1053) }, WindowGeometryStore.WorkAreas(new[] { Laptop, Desktop }, area));
        // unknown, or leaving nothing of a monitor: the whole monitor
        Assert.Equal(new[] { Laptop, Desktop }, WindowGeometryStore.WorkAreas(new[] { Laptop, Desktop }, null));
        Assert.Equal(new[] { Laptop }, WindowGeometryStore.WorkAreas(new[] { Laptop }, new Rect(1366, 0, 1920, 1080)));
        // the laptop's work area: 90% of 741 high, centred in it
        Assert.Equal(new Rect(495, 64, 375, 666), WindowGeometryStore.Place(450, 800, null, WindowGeometryStore.WorkAreas(new[] { Laptop }, area)));
    }

    [Theory]
    [InlineData("/tmp/estado", "/home/ana", "/tmp/estado/velmora/window")]
    [InlineData(null, "/home/ana", "/home/ana/.local/state/velmora/window")]
    [InlineData("", "/home/ana", "/home/ana/.local/state/velmora/window")]
    [InlineData("estado", "/home/ana", "/home/ana/.local/state/velmora/window")]   // a relative one is ignored
    [InlineData(null, null, null)]
    public void The_geometry_is_kept_in_the_users_state_directory(string? stateHome, string? home, string? expected)
    {
        var store = WindowGeometryStore.ForUser("velmora", k => k == "XDG_STATE_HOME" ? stateHome : k == "HOME" ? home : null);
        Assert.Equal(expected, store?.Path);
    }

    [NeedsWindow]
    [Fact]
    public void On_a_laptop_screen_the_window_opens_fitted_and_then_as_it_was_left()
    {
        var state = Path.Combine(Path.GetTempPath(), $"velmora-state-{Guid.NewGuid():N}");
        var file = Path.Combine(state, "velmora", "window");
        var env = new Dictionary<string, string?> { ["XDG_STATE_HOME"] = state };
        try
        {
            // first run: nothing stored, 450 x 800 shrunk into the 1366 x 768 screen
            Assert.Equal((388, 691), Opened(env));
            Assert.Equal(new Rect(489, 38, 388, 691), WindowGeometryStore.Parse(File.ReadAllText(file)));

            // resized by the user: the next run opens at that size and place
            Assert.Equal((388, 691), Opened(env, "resize 500x600\nwait 0.5\n"));
            Assert.Equal((500, 600), Opened(env));

            // a geometry from another monitor that is gone: fitted again
            File.WriteAllText(file, WindowGeometryStore.Format(new Rect(2000, 100, 900, 900)));
            Assert.Equal((388, 691), Opened(env));

            // a size on the command line wins
            Assert.Equal((450, 800), Opened(env, "", "--size", "450x800"));
        }
        finally { if (Directory.Exists(state)) Directory.Delete(state, true); }
    }

    [NeedsWindow]
    [Fact]
    public void A_geometry_file_that_is_not_a_small_regular_file_is_ignored_unread_and_no_link_is_written_through()
    {
        var state = Path.Combine(Path.GetTempPath(), $"velmora-state-{Guid.NewGuid():N}");
        var dir = Path.Combine(state, "velmora");
        var file = Path.Combine(dir, "window");
        var env = new Dictionary<string, string?> { ["XDG_STATE_HOME"] = state };
        var target = AppProcess.TempFile(".txt");
        try
        {
            foreach (var (make, why) in new (Action, string)[]
            {
                // a FIFO would hang a reader until someone writes to it
                (() => Assert.Equal(0, Posix.MkFifo(file)), "not a regular file"),
                // /dev/zero never ends
                (() => File.CreateSymbolicLink(file, "/dev/zero"), "not a regular file"),
                (() => { using var f = File.Create(file); f.SetLength(100L << 20); }, "larger than 4096 bytes"),
            })
            {
                Directory.CreateDirectory(dir);
                make();
                var (size, stderr) = OpenedWithLog(env);
                Assert.Equal((388, 691), size);
                Assert.Equal(1, stderr.Split('\n').Count(l => l.Contains("the stored window size is ignored", StringComparison.Ordinal) && l.EndsWith(why, StringComparison.Ordinal)));
                Directory.Delete(dir, true);
            }

            // a temporary file left as a link to another file: the link is not written through
            Directory.CreateDirectory(dir);
            File.WriteAllText(target, "not the window's\n");
            File.CreateSymbolicLink(file + ".tmp", target);
            Assert.Equal((388, 691), OpenedWithLog(env).size);
            Assert.Equal("not the window's\n", File.ReadAllText(target));
            Assert.Equal(new Rect(489, 38, 388, 691), WindowGeometryStore.Parse(File.ReadAllText(file)));
        }
        finally
        {
            if (Directory.Exists(state)) Directory.Delete(state, true);
            File.Delete(target);
        }
    }

    [NeedsWindow]
    [Fact]
    public void The_window_opens_within_the_work_area_that_the_window_manager_announces()
    {
        // a display of this test's own, kept as it is between clients, with a top panel of 27 pixels announced on it
        using var xvfb = new XvfbPropio(700, "-screen", "0", "1366x768x24", "-noreset", "-nolisten", "tcp");
        int n = xvfb.Numero;
        var state = Path.Combine(Path.GetTempPath(), $"velmora-state-{Guid.NewGuid():N}");
        var script = AppProcess.TempFile(".txt");
        try
        {
            var xprop = new ProcessStartInfo("xprop") { ArgumentList = { "-root", "-f", "_NET_WORKAREA", "32c", "-set", "_NET_WORKAREA", "0, 27, 1366, 741" } };
            xprop.Environment["DISPLAY"] = $":{n}";
            using (var p = Process.Start(xprop)!) { p.WaitForExit(); Assert.Equal(0, p.ExitCode); }

            File.WriteAllText(script, "wait 0.3\nquit\n");
            var r = AppProcess.Run(new[] { "--script", script }, new Dictionary<string, string?> { ["DISPLAY"] = $":{n}", ["XDG_STATE_HOME"] = state });
            Assert.True(r.ExitCode == 0, r.ToString());
            // 90% of the 741 pixels below the panel, the same shape, centred below the panel
            Assert.Equal(new Rect(495, 64, 375, 666), WindowGeometryStore.Parse(File.ReadAllText(Path.Combine(state, "velmora", "window"))));
        }
        finally
        {
            File.Delete(script);
            if (Directory.Exists(state)) Directory.Delete(state, true);
        }
    }

    /// <summary>Runs the program on a 1366 x 768 screen and returns the size its scene was built at.</summary>
    private static (int w, int h) Opened(Dictionary<string, string?> env, string steps = "", params string[] args) => OpenedWithLog(env, steps, args).size;

    private static ((int w, int h) size, string stderr) OpenedWithLog(Dictionary<string, string?> env, string steps = "", params string[] args)
    {
        var dump = AppProcess.TempFile(".json");
        var script = AppProcess.TempFile(".txt");
        File.WriteAllText(script, $"wait 0.3\ndump {dump}\n{steps}quit\n");
        try
        {
            // a start that hangs shows as a time-out long before the run's own
            var r = AppProcess.Run(args.Concat(new[] { "--script", script }), env, timeoutSeconds: 30, screen: "1366x768");
            Assert.True(r.ExitCode == 0, r.ToString());
            using var doc = JsonDocument.Parse(File.ReadAllText(dump));
            var rect = doc.RootElement.GetProperty("rect");
            return (((int)rect[2].GetDouble(), (int)rect[3].GetDouble()), r.Stderr);
        }
        finally { File.Delete(script); File.Delete(dump); }
    }
}
