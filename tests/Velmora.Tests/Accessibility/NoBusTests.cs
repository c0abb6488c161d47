/*
 * Checks how the accessibility bridge and the whole app behave when no bus can be reached. One
 * helper listens on a Unix socket in its own temporary directory and leaves every client waiting.
 * The in-process tests pass the bridge a lookup function in place of the real environment, then
 * read its status, its registration and whether its background task has ended. The last test
 * launches the app as a separate process and judges it by its exit code.
 */
using System.Diagnostics;
using System.Net.Sockets;
using Velmora.Accessibility;
using Velmora.Tests.Support;

namespace Velmora.Tests.Accessibility;

/// <summary>A socket that takes connections and never says a word: a bus that hangs.</summary>
internal sealed class SilentBus : IDisposable
{
    private readonly Socket listener;
    private readonly List<Socket> taken = new();
    private readonly string dir;

    public SilentBus()
    {
        dir = Directory.CreateTempSubdirectory("velmora-bus-").FullName;
        Path = System.IO.Path.Combine(dir, "bus");
        listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        listener.Bind(new UnixDomainSocketEndPoint(Path));
        listener.Listen(8);
        // Accepted sockets go into the list so that they stay open: a client then waits for a
        // reply instead of seeing a disconnect, which would end the wait early. The loop has no
        // exit of its own; disposing the listener makes the pending accept throw, and the filter
        // swallows that.
        _ = Task.Run(async () =>
        {
            try { while (true) { var s = await listener.AcceptAsync(); lock (taken) taken.Add(s); } }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        });
    }

    public string Path { get; }
    public string Address => "unix:path=" + Path;

    public void Dispose()
    {
        listener.Dispose();
        // The lock is shared with the accept loop, which may still be adding a socket from another
        // thread.
        lock (taken) foreach (var s in taken) s.Dispose();
        Directory.Delete(dir, true);
    }
}

/// <summary>Without a session bus, or with an accessibility bus that hangs, the app starts and runs as ever.</summary>
public class NoBusTests
{
    [Fact]
    public async Task Without_a_session_bus_the_bridge_gives_up_at_once_and_a_frame_costs_it_nothing()
    {
        var app = new AppHeadless(450, 800, runUntil: 0);
        using var bridge = AccessibilityBridge.Start(app.Scene, "Velmora App", env: _ => null);
        Assert.True(await Task.WhenAny(bridge.Task, Task.Delay(TimeSpan.FromSeconds(5))) == bridge.Task, bridge.Status);
        Assert.Equal("no session bus", bridge.Status);
        bridge.RunQueued();
        bridge.AfterFrame(changed: true);
        Assert.Null(bridge.Current);
        Assert.False(bridge.Registered);
    }

    [Theory]
    [InlineData("AT_SPI_BUS_ADDRESS")]
    [InlineData("DBUS_SESSION_BUS_ADDRESS")]
    public void A_bus_that_never_answers_is_given_up_within_the_time_limit_and_tried_again_in_the_background(string variable)
    {
        using var mudo = new SilentBus();
        var app = new AppHeadless(450, 800, runUntil: 0);
        var limit = TimeSpan.FromSeconds(0.3);
        var sw = Stopwatch.StartNew();
        // Only the variable under test resolves, so each case hangs at a different lookup while
        // the other address reads as unset.
        using var bridge = AccessibilityBridge.Start(app.Scene, "Velmora App", env: v => v == variable ? mudo.Address : null, stepLimit: limit);
        // the start returns at once: the host's first frame does not wait for the bus
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(1), $"the start took {sw.Elapsed}");
        // The deadline is 10.3 seconds, the 0.3 second limit plus slack for a slow machine;
        // passing it ends the loop and leaves the asserts below to report.
        var until = DateTime.UtcNow + limit + TimeSpan.FromSeconds(10);
        while (!bridge.Status.StartsWith("failed") && !bridge.Status.StartsWith("no accessibility bus") && DateTime.UtcNow < until)
            Thread.Sleep(50);
        Assert.False(bridge.Registered);
        Assert.Contains("Timeout", bridge.Status);
        Assert.False(bridge.Task.IsCompleted, "it keeps looking for the bus");
    }

    [NeedsWindow]
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_window_runs_its_script_without_a_session_bus_and_with_a_hanging_accessibility_bus(bool hanging)
    {
        // Made in both cases, but its address is handed over only when hanging is true.
        using var mudo = new SilentBus();
        var script = AppProcess.TempFile(".txt");
        File.WriteAllText(script, "wait 4\ntap categoria1\nwait 0.5\nexpect RESTAURANTES\nquit\n");
        try
        {
            var env = new Dictionary<string, string?>
            {
                ["DBUS_SESSION_BUS_ADDRESS"] = null,
                ["AT_SPI_BUS_ADDRESS"] = hanging ? mudo.Address : null,
            };
            var r = AppProcess.Run(new[] { "--script", script }, env, timeoutSeconds: 60);
            Assert.True(r.ExitCode == 0, r.ToString());
        }
        finally { File.Delete(script); }
    }
}
