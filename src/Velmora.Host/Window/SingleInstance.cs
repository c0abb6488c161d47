using System.Collections.Concurrent;
using Tmds.DBus.Protocol;

namespace Velmora.Host;

/// <summary>
/// One window per person's session: the first start owns the app's id as a name on the session bus and answers
/// <c>org.freedesktop.Application.Activate</c> and the app's own <c>Arguments</c> call; a later start finds the name
/// owned, hands its arguments to the owner (which takes what the app reads from them, <see cref="HostedApp.HandedArguments"/>,
/// and raises its window) and ends. Without a session bus, or when the bus
/// does not answer in time, each start is its own. Calls arrive on the bus's thread and wait in <see cref="Take"/>
/// for the window's loop, which the <see cref="Wake"/> handler brings round.
/// </summary>
public sealed class SingleInstance : IDisposable, IPathMethodHandler, IActivations
{
    /// <summary>How long a start waits for the bus at each step (connect, ask for the name, hand over).</summary>
    public static readonly TimeSpan StepLimit = TimeSpan.FromSeconds(3);
    public const string Interface = "io.velmora.Velmora";

    private readonly DBusConnection connection;
    private readonly ConcurrentQueue<string[]> requests = new();

    private SingleInstance(DBusConnection connection, string path)
    {
        this.connection = connection;
        Path = path;
    }

    /// <summary>What the start found: it is the first (<see cref="First"/> set, keeping the name for as long as it
    /// runs), it handed its arguments to the first (<see cref="HandedOver"/>), or there is no bus to ask (neither).</summary>
    public readonly record struct Claim(SingleInstance? First, bool HandedOver, string? Problem);

    /// <summary>The object path of an app id: "/" and its dots as slashes.</summary>
    public static string PathOf(string appId) => "/" + appId.Replace('.', '/');

    public string Path { get; }
    public bool HandlesChildPaths => false;

    /// <summary>Runs on the window's thread when a request waits (set by the host).</summary>
    public Action? Wake { get; set; }

    public static Claim Try(string appId, IReadOnlyList<string> args, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        var address = env("DBUS_SESSION_BUS_ADDRESS");
        if (string.IsNullOrEmpty(address)) return new Claim(null, false, null);
        var connection = new DBusConnection(address);
        try
        {
            connection.ConnectAsync().AsTask().WaitAsync(StepLimit).GetAwaiter().GetResult();
            var me = new SingleInstance(connection, PathOf(appId));
            // the handler is in place before the name is ours: a second start may call at once
            connection.AddMethodHandler(me);
            if (connection.TryRequestNameAsync(appId, RequestNameOptions.None).WaitAsync(StepLimit).GetAwaiter().GetResult())
                return new Claim(me, false, null);
            HandOver(connection, appId, args);
            connection.Dispose();
            return new Claim(null, true, null);
        }
        // whatever keeps the bus from answering leaves this start on its own
        catch (Exception e)
        {
            connection.Dispose();
            return new Claim(null, false, e.GetType().Name);
        }
    }

    private static void HandOver(DBusConnection connection, string appId, IReadOnlyList<string> args)
    {
        var w = connection.GetMessageWriter();
        w.WriteMethodCallHeader(appId, PathOf(appId), Interface, "Arguments", "as", MessageFlags.None);
        var array = w.WriteArrayStart(DBusType.String);
        foreach (var a in args) w.WriteString(a);
        w.WriteArrayEnd(array);
        var call = connection.CallMethodAsync(w.CreateMessage());
        w.Dispose();
        call.WaitAsync(StepLimit).GetAwaiter().GetResult();
    }

    /// <summary>The next request that a later start (or the desktop) made, oldest first: the arguments it was given
    /// (empty for a plain activation).</summary>
    public bool Take(out string[] args) => requests.TryDequeue(out args!);

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.MessageType != MessageType.MethodCall) return default;
        if (context.IsDBusIntrospectRequest)
        {
            context.ReplyIntrospectXml(new ReadOnlyMemory<byte>[] { IntrospectXml }, Array.Empty<string>());
            return default;
        }
        var iface = request.InterfaceAsString;
        var member = request.MemberAsString;
        string[]? args = null;
        if (iface == Interface && member == "Arguments" && request.SignatureAsString == "as")
        {
            var list = new List<string>();
            var r = request.GetBodyReader();
            var end = r.ReadArrayStart(DBusType.String);
            while (r.HasNext(end) && list.Count < 64) list.Add(r.ReadString());
            args = list.ToArray();
        }
        else if (iface == "org.freedesktop.Application" && member is "Activate" or "Open" or "ActivateAction") args = Array.Empty<string>();
        if (args == null)
        {
            if (!context.NoReplyExpected) context.ReplyError("org.freedesktop.DBus.Error.UnknownMethod", $"no method {member} of {iface}");
            return default;
        }
        requests.Enqueue(args);
        Wake?.Invoke();
        if (!context.NoReplyExpected)
        {
            using var w = context.CreateReplyWriter(null);
            context.Reply(w.CreateMessage());
        }
        return default;
    }

    private static readonly ReadOnlyMemory<byte> IntrospectXml = """
        <interface name="io.velmora.Velmora">
          <method name="Arguments"><arg name="arguments" type="as" direction="in"/></method>
        </interface>
        <interface name="org.freedesktop.Application">
          <method name="Activate"><arg name="platform_data" type="a{sv}" direction="in"/></method>
          <method name="Open"><arg name="uris" type="as" direction="in"/><arg name="platform_data" type="a{sv}" direction="in"/></method>
          <method name="ActivateAction"><arg name="action_name" type="s" direction="in"/><arg name="parameter" type="av" direction="in"/><arg name="platform_data" type="a{sv}" direction="in"/></method>
        </interface>
        """u8.ToArray();

    public void Dispose() => connection.Dispose();
}
