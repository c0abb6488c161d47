using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using Velmora.Accessibility;
using Velmora.Tests.Support;

namespace Velmora.Tests.Accessibility;

/// <summary>
/// A fact that needs dbus-daemon, the accessibility registry and GDBus for Python (Debian's dbus, at-spi2-core and
/// python3-gi, which ./run-tests installs); skipped with the reason without them, failing under CI.
/// </summary>
public sealed class FactNeedingRegistryAttribute : FactAttribute
{
    internal const string Registry = "/usr/libexec/at-spi2-registryd";

    public FactNeedingRegistryAttribute()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"))) return;
        if (BusSesionPrivado.Daemon is null) Skip = "needs dbus-daemon (the dbus package; ./run-tests installs it)";
        else if (!File.Exists(Registry)) Skip = "needs at-spi2-registryd (the at-spi2-core package; ./run-tests installs it)";
        else if (!Directory.Exists("/usr/lib/python3/dist-packages/gi")) Skip = "needs GDBus for Python (the python3-gi package; ./run-tests installs it)";
    }
}

/// <summary>
/// The application's private connection for screen readers: the registry's clients ask GetApplicationBusAddress and
/// then talk to the app directly, on a socket only its user can reach, and hear the same tree as through the bus.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class PeerConnectionTests
{
    private sealed class Stack : IDisposable
    {
        public readonly BusSesionPrivado Bus = new();
        public readonly Process RegistryProcess;
        public readonly string Runtime;
        public readonly AppHeadless App = new(450, 800, runUntil: 4);
        public readonly AccessibilityBridge Bridge;

        public Stack()
        {
            Runtime = Directory.CreateTempSubdirectory("velmora-run-").FullName;
            var start = new ProcessStartInfo(FactNeedingRegistryAttribute.Registry) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            start.Environment["AT_SPI_BUS_ADDRESS"] = Bus.Address;
            start.Environment["DBUS_SESSION_BUS_ADDRESS"] = Bus.Address;
            RegistryProcess = Process.Start(start)!;
            var env = new Dictionary<string, string> { ["AT_SPI_BUS_ADDRESS"] = Bus.Address, ["XDG_RUNTIME_DIR"] = Runtime };
            Bridge = AccessibilityBridge.Start(App.Scene, "Velmora App", env: v => env.GetValueOrDefault(v));
            Until(() => Bridge.Registered && Bridge.BusName != null, "the bridge registered: " + Bridge.Status);
        }

        /// <summary>Runs the UI thread's part (what the bus asks of the scene) until <paramref name="done"/>.</summary>
        public void Until(Func<bool> done, string what, int seconds = 20)
        {
            var end = DateTime.UtcNow.AddSeconds(seconds);
            while (!done())
            {
                Assert.True(DateTime.UtcNow < end, "not in time: " + what);
                Bridge.RunQueued();
                Thread.Sleep(10);
            }
        }

        /// <summary>A call by a GDBus client (dbus_call.py: a destination of "-" for a peer), its reply as gdbus prints
        /// it; the UI thread runs meanwhile.</summary>
        public string Call(params string[] args)
        {
            var psi = new ProcessStartInfo("/usr/bin/python3") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Accessibility", "dbus_call.py"));
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            Until(() => p.HasExited, "the call " + string.Join(' ', args));
            return (output.Result + error.Result).Trim();
        }

        public void Dispose()
        {
            Bridge.Dispose();
            try { RegistryProcess.Kill(); RegistryProcess.WaitForExit(5000); } catch (InvalidOperationException) { }
            RegistryProcess.Dispose();
            Bus.Dispose();
            try { Directory.Delete(Runtime, true); } catch (IOException) { }
        }
    }

    private static string OwnUid()
    {
        var psi = new ProcessStartInfo("id", "-u") { UseShellExecute = false, RedirectStandardOutput = true };
        using var p = Process.Start(psi)!;
        return p.StandardOutput.ReadToEnd().Trim();
    }

    private static string Hex(string s) => Convert.ToHexString(Encoding.ASCII.GetBytes(s)).ToLowerInvariant();

    [FactNeedingRegistry]
    public void A_client_gets_a_private_socket_of_its_user_hears_the_same_tree_there_and_the_socket_goes_with_the_app()
    {
        string runtime;
        using (var s = new Stack())
        {
            runtime = s.Runtime;
            var name = s.Bridge.BusName!;
            const string Root = "/org/a11y/atspi/accessible/root";
            var address = s.Call(s.Bus.Address, name, Root, "org.a11y.atspi.Application.GetApplicationBusAddress");
            var dir = Directory.GetDirectories(runtime).Single();
            Assert.Equal($"('unix:path={dir}/socket',)", address);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dir));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dir, "socket")));
            // asked again, the same server
            Assert.Equal(address, s.Call(s.Bus.Address, name, Root, "org.a11y.atspi.Application.GetApplicationBusAddress"));

            var peer = $"unix:path={dir}/socket";
            // the same answers on both connections; objects are named by the app's name on the bus on both
            var calls = new (string Path, string Method, string Args, string Expected)[]
            {
                (Root, "org.a11y.atspi.Accessible.GetChildAtIndex", "(0,)", $"(('{name}', objectpath '/org/a11y/atspi/accessible/1'),)"),
                (Root, "org.a11y.atspi.Accessible.GetRole", "()", "(uint32 75,)"),
                ("/org/a11y/atspi/accessible/1", "org.a11y.atspi.Accessible.GetRole", "()", "(uint32 23,)"),
                ("/org/a11y/atspi/accessible/1", "org.freedesktop.DBus.Properties.Get", "('org.a11y.atspi.Accessible', 'Name')", "(<'Velmora App'>,)"),
                (Root, "org.freedesktop.DBus.Properties.Get", "('org.a11y.atspi.Application', 'ToolkitName')", "(<'Velmora'>,)"),
                // the home screen's title, a heading of level 1
                ("/org/a11y/atspi/accessible/2", "org.a11y.atspi.Accessible.GetAttributes", "()", "({'toolkit': 'Velmora', 'level': '1'},)"),
                ("/org/a11y/atspi/accessible/999999", "org.a11y.atspi.Accessible.GetRole", "()", "error: GDBus.Error:org.freedesktop.DBus.Error.UnknownObject: The object is gone."),
            };
            foreach (var (path, method, args, expected) in calls)
                foreach (var (through, dest) in new[] { (peer, "-"), (s.Bus.Address, name) })
                {
                    var got = s.Call(through, dest, path, method, args);
                    Assert.True(expected == got, $"{method} on {path} through {(dest == "-" ? "the private socket" : "the bus")}: {got}");
                }
            // the app's id, set through the bus (as a registry sets it), is read through the private socket too
            Assert.Equal("()", s.Call(s.Bus.Address, name, Root, "org.freedesktop.DBus.Properties.Set", "('org.a11y.atspi.Application', 'Id', <7>)"));
            Assert.Equal("(<7>,)", s.Call(peer, "-", Root, "org.freedesktop.DBus.Properties.Get", "('org.a11y.atspi.Application', 'Id')"));
            s.Until(() => s.Bridge.PeerConnections == 0, "the clients' connections closed");
        }
        // the bridge's end removes the socket and its directory
        Assert.False(Directory.Exists(runtime) && Directory.EnumerateFileSystemEntries(runtime).Any());
    }

    [FactNeedingRegistry]
    public async Task The_socket_takes_only_its_users_EXTERNAL_authentication_and_refuses_the_rest()
    {
        using var s = new Stack();
        s.Call(s.Bus.Address, s.Bridge.BusName!, "/org/a11y/atspi/accessible/root", "org.a11y.atspi.Application.GetApplicationBusAddress");
        var socket = Path.Combine(Directory.GetDirectories(s.Runtime).Single(), "socket");
        var me = Hex(OwnUid());
        var other = Hex(OwnUid() == "0" ? "1000" : "0");
        // what the client sends, line by line, and what the server answers each ("" for a closed connection)
        var cases = new (string Why, string[] Lines, string[] Answers)[]
        {
            ("its uid", new[] { $"\0AUTH EXTERNAL {me}", "NEGOTIATE_UNIX_FD", "BEGIN" }, new[] { "OK *", "ERROR *", null! }),
            ("its uid given as data", new[] { "\0AUTH EXTERNAL", $"DATA {me}" }, new[] { "DATA", "OK *" }),
            ("another uid", new[] { $"\0AUTH EXTERNAL {other}", $"AUTH EXTERNAL {me}" }, new[] { "REJECTED EXTERNAL", "OK *" }),
            ("another mechanism", new[] { "\0AUTH ANONYMOUS", "AUTH DBUS_COOKIE_SHA1 30" }, new[] { "REJECTED EXTERNAL", "REJECTED EXTERNAL" }),
            ("an unknown command", new[] { "\0HELLO THERE" }, new[] { "ERROR" }),
            ("BEGIN before authenticating", new[] { "\0BEGIN" }, new[] { "" }),
            ("no nul first", new[] { $"AUTH EXTERNAL {me}" }, new[] { "" }),
            ("a line without end", new[] { "\0AUTH EXTERNAL " + new string('3', 4000) }, new[] { "" }),
        };
        foreach (var (why, lines, answers) in cases)
        {
            using var c = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            await c.ConnectAsync(new UnixDomainSocketEndPoint(socket));
            using var stream = new NetworkStream(c);
            using var reader = new StreamReader(stream, Encoding.ASCII);
            for (int i = 0; i < lines.Length; i++)
            {
                await stream.WriteAsync(Encoding.ASCII.GetBytes(lines[i] + "\r\n"));
                if (answers[i] == null) break;
                var read = Line(reader);
                Assert.True(await Task.WhenAny(read, Task.Delay(10_000)) == read, $"{why}: no answer to {lines[i]}");
                var got = read.Result;
                if (answers[i].EndsWith('*')) Assert.True(got.StartsWith(answers[i][..^1], StringComparison.Ordinal), $"{why}: {lines[i]} -> {got}");
                else Assert.True(answers[i] == got, $"{why}: {lines[i]} -> '{got}'");
            }
        }
        // a client that authenticated and began is served; the others were let go
        s.Until(() => s.Bridge.PeerConnections == 0, "the connections closed");

        // a line, or "" once the server closed the connection
        static async Task<string> Line(StreamReader r)
        {
            try { return await r.ReadLineAsync() ?? ""; }
            catch (IOException) { return ""; }
        }
    }
}
