using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace Velmora.Tests.Support;

/// <summary>
/// A fact that needs <c>dbus-daemon</c> (Debian's dbus package, which ./run-tests installs). Without it, it is reported
/// as skipped with the reason; under CI it runs and fails instead.
/// </summary>
public sealed class FactNeedingDbusAttribute : FactAttribute
{
    public FactNeedingDbusAttribute()
    {
        if (BusSesionPrivado.Daemon is null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
            Skip = "needs dbus-daemon (the dbus package; ./run-tests installs it)";
    }
}

/// <summary>
/// A session bus of the test's own: a dbus-daemon with a configuration that starts no services, so that no real
/// desktop service answers in place of the test's own.
/// </summary>
public sealed class BusSesionPrivado : IDisposable
{
    public static string? Daemon => new[] { "/usr/bin/dbus-daemon", "/bin/dbus-daemon" }.FirstOrDefault(File.Exists);

    private readonly Process daemon;
    private readonly string dir;

    public BusSesionPrivado()
    {
        dir = Directory.CreateTempSubdirectory("velmora-session-").FullName;
        var config = Path.Combine(dir, "session.conf");
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN"
             "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:dir={dir}</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        var start = new ProcessStartInfo(Daemon ?? "dbus-daemon") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "--config-file=" + config, "--print-address=1", "--nofork", "--nopidfile" }) start.ArgumentList.Add(a);
        daemon = Process.Start(start)!;
        var line = daemon.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrEmpty(line.Result))
        {
            Dispose();
            throw new InvalidOperationException("dbus-daemon gave no address");
        }
        Address = line.Result.Trim();
    }

    public string Address { get; }

    /// <summary>A connection of the test's own to the bus.</summary>
    public async Task<DBusConnection> ConnectAsync()
    {
        var c = new DBusConnection(Address);
        await c.ConnectAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(10));
        return c;
    }

    public void Dispose()
    {
        try { if (!daemon.HasExited) { daemon.Kill(); daemon.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
        daemon.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

/// <summary>
/// A settings portal for tests: owns <c>org.freedesktop.portal.Desktop</c> on a private bus and answers
/// <c>org.freedesktop.portal.Settings</c> from a table of values, as the desktop's portal does (<c>ReadOne</c>, and
/// <c>Read</c> with the value wrapped once more; an unknown key is the portal's NotFound error). <c>old</c> makes it a
/// portal that knows only <c>Read</c>; <c>mute</c> one that never answers.
/// </summary>
public sealed class PortalAjustesFalso : IPathMethodHandler, IDisposable
{
    private readonly Dictionary<(string, string), VariantValue> values;
    private readonly bool old, mute;
    private DBusConnection? connection;

    private PortalAjustesFalso(Dictionary<(string, string), VariantValue> values, bool old, bool mute)
    {
        this.values = values;
        this.old = old;
        this.mute = mute;
    }

    public static async Task<PortalAjustesFalso> StartAsync(BusSesionPrivado bus, Dictionary<(string, string), VariantValue> values,
        bool old = false, bool mute = false)
    {
        var p = new PortalAjustesFalso(values, old, mute);
        p.connection = await bus.ConnectAsync();
        p.connection.AddMethodHandler(p);
        await p.connection.RequestNameAsync("org.freedesktop.portal.Desktop");
        return p;
    }

    /// <summary>How many calls the portal was asked, by method name.</summary>
    public Dictionary<string, int> Calls { get; } = new();

    public string Path => "/org/freedesktop/portal/desktop";
    public bool HandlesChildPaths => false;

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        var member = request.MemberAsString ?? "";
        lock (Calls) Calls[member] = Calls.GetValueOrDefault(member) + 1;
        if (request.InterfaceAsString != "org.freedesktop.portal.Settings" || (member != "ReadOne" && member != "Read") || (old && member == "ReadOne"))
        {
            context.ReplyUnknownMethodError();
            return default;
        }
        if (mute)
        {
            context.DisposesAsynchronously = true;
            return default;
        }
        var r = request.GetBodyReader();
        var key = (r.ReadString(), r.ReadString());
        if (!values.TryGetValue(key, out var v))
        {
            context.ReplyError("org.freedesktop.portal.Error.NotFound", "Requested setting not found");
            return default;
        }
        var w = context.CreateReplyWriter("v");
        if (member == "Read") w.WriteVariant(VariantValue.Variant(v));
        else w.WriteVariant(v);
        context.Reply(w.CreateMessage());
        w.Dispose();
        return default;
    }

    /// <summary>Changes a value and says so with the portal's SettingChanged signal.</summary>
    public void Change(string ns, string key, VariantValue value)
    {
        values[(ns, key)] = value;
        var w = connection!.GetMessageWriter();
        w.WriteSignalHeader(null, Path, "org.freedesktop.portal.Settings", "SettingChanged", "ssv");
        w.WriteString(ns);
        w.WriteString(key);
        w.WriteVariant(value);
        connection.TrySendMessage(w.CreateMessage());
        w.Dispose();
    }

    public void Dispose() => connection?.Dispose();
}
