using System.Diagnostics;
using System.Text.Json;
using Velmora.Host;
using Velmora.Tests.Support;
using Rect = Velmora.Host.WindowGeometryStore.Rect;

namespace Velmora.Tests.Window;

/// <summary>Where the window opens, and its size and place kept between runs.</summary>
public class WindowGeometryTests
{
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
