using Tmds.DBus.Protocol;

namespace Velmora.Host;

/// <summary>
/// A value of the desktop's settings as the settings portal gives it: a number, a string, a truth value, or a list
/// (an array or a structure, e.g. an accent colour's three numbers).
/// </summary>
public sealed record PortalValue(object Value)
{
    /// <summary>The value as a number when it is one (a double or any integer type).</summary>
    public double? AsDouble() => Value switch
    {
        double d => d,
        long l => l,
        ulong u => u,
        _ => null,
    };

    /// <summary>The value as an unsigned 32-bit number when it is an integer that fits one (e.g. <c>color-scheme</c>).</summary>
    public uint? AsUInt32() => Value switch
    {
        long l when l >= 0 && l <= uint.MaxValue => (uint)l,
        ulong u when u <= uint.MaxValue => (uint)u,
        _ => null,
    };

    public string? AsString() => Value as string;
    public bool? AsBool() => Value is bool b ? b : null;
    public IReadOnlyList<PortalValue>? Items => Value as PortalValue[];

    public override string ToString() => Value is PortalValue[] a ? "(" + string.Join(", ", a.Select(i => i.ToString())) + ")" : Convert.ToString(Value, System.Globalization.CultureInfo.InvariantCulture) ?? "";

    /// <summary>The portal's variant as a value; null for types a setting does not use (handles, dictionaries).</summary>
    internal static PortalValue? From(VariantValue v)
    {
        switch (v.Type)
        {
            case VariantValueType.Variant: return From(v.GetVariantValue());
            case VariantValueType.Double: return new(v.GetDouble());
            case VariantValueType.Bool: return new(v.GetBool());
            case VariantValueType.String: return new(v.GetString());
            case VariantValueType.Byte: return new((long)v.GetByte());
            case VariantValueType.Int16: return new((long)v.GetInt16());
            case VariantValueType.UInt16: return new((long)v.GetUInt16());
            case VariantValueType.Int32: return new((long)v.GetInt32());
            case VariantValueType.UInt32: return new((long)v.GetUInt32());
            case VariantValueType.Int64: return new(v.GetInt64());
            case VariantValueType.UInt64: return new(v.GetUInt64());
            case VariantValueType.Array:
            case VariantValueType.Struct:
                if (v.Count > 64) return null;
                var items = new PortalValue[v.Count];
                for (int i = 0; i < items.Length; i++)
                    if (From(v.GetItem(i)) is { } item) items[i] = item;
                    else return null;
                return new(items);
            default: return null;
        }
    }
}

/// <summary>
/// The desktop's settings through the XDG settings portal (<c>org.freedesktop.portal.Settings</c> on the session
/// bus): read a namespace's key (<see cref="ReadAsync"/>) and hear of its changes (<see cref="Subscribe"/>, from the
/// portal's <c>SettingChanged</c> signal). Everything runs off the caller's thread and within
/// <see cref="StepLimit"/>: without a session bus, without a portal, for a key the portal does not have or a portal
/// that does not answer in time, a read gives null and no change ever comes. Nothing here blocks; change handlers
/// run on the bus connection's thread, so a window posts what it does with them to its own thread.
/// </summary>
/// <remarks>
/// Keys are read with <c>ReadOne</c>, and with the older <c>Read</c> (whose value comes wrapped in one more variant)
/// from a portal that does not know <c>ReadOne</c>. The connection is made once, by the first use, and kept.
/// </remarks>
public sealed class SettingsPortal : IDisposable
{
    public const string Service = "org.freedesktop.portal.Desktop";
    public const string ObjectPath = "/org/freedesktop/portal/desktop";
    public const string Interface = "org.freedesktop.portal.Settings";

    /// <summary>Time allowed to connect to the bus, to subscribe and for each read.</summary>
    public TimeSpan StepLimit { get; }

    private readonly string? address;
    private readonly CancellationTokenSource stop = new();
    private readonly object gate = new();
    private readonly List<(string Namespace, string Key, Action<PortalValue> Changed)> subscribers = new();
    private Task<DBusConnection?>? connecting;
    private volatile bool oldPortal;

    /// <param name="address">the session bus's address; null or empty means there is none (every read gives null)</param>
    public SettingsPortal(string? address, TimeSpan? stepLimit = null)
    {
        this.address = string.IsNullOrWhiteSpace(address) ? null : address;
        StepLimit = stepLimit ?? TimeSpan.FromSeconds(2);
    }

    /// <summary>The portal of the session bus that <c>DBUS_SESSION_BUS_ADDRESS</c> names.</summary>
    public static SettingsPortal ForSession(Func<string, string?>? env = null) =>
        new((env ?? Environment.GetEnvironmentVariable)("DBUS_SESSION_BUS_ADDRESS"));

    /// <summary>What the connection last did, for logs and tests ("no session bus", "connected", "failed: …").</summary>
    public string Status { get; private set; } = "not connected";

    /// <summary>Reads <paramref name="key"/> of <paramref name="ns"/> (e.g. <c>org.freedesktop.appearance</c>,
    /// <c>color-scheme</c>); null when there is no such setting or no portal answered in time. Never throws.</summary>
    public async Task<PortalValue?> ReadAsync(string ns, string key, CancellationToken ct = default)
    {
        try
        {
            using var both = CancellationTokenSource.CreateLinkedTokenSource(ct, stop.Token);
            var c = await Connection().WaitAsync(StepLimit, both.Token).ConfigureAwait(false);
            if (c is null) return null;
            if (!oldPortal)
            {
                try { return await Call(c, "ReadOne", ns, key, both.Token).ConfigureAwait(false); }
                catch (DBusErrorReplyException e) when (e.ErrorName == "org.freedesktop.DBus.Error.UnknownMethod") { oldPortal = true; }
            }
            return await Call(c, "Read", ns, key, both.Token).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // an error reply, a time-out, a lost connection or a reply of the wrong shape: no value
            return null;
        }
    }

    private async Task<PortalValue?> Call(DBusConnection c, string method, string ns, string key, CancellationToken ct)
    {
        var w = c.GetMessageWriter();
        w.WriteMethodCallHeader(Service, ObjectPath, Interface, method, "ss", MessageFlags.None);
        w.WriteString(ns);
        w.WriteString(key);
        // ReadOne's value is the setting; Read's is the setting wrapped once more, which From unwraps too
        var call = c.CallMethodAsync(w.CreateMessage(), static (m, _) => PortalValue.From(m.GetBodyReader().ReadVariantValue()), null);
        w.Dispose();
        return await call.WaitAsync(StepLimit, ct).ConfigureAwait(false);
    }

    /// <summary>Calls <paramref name="changed"/> (on the bus's thread) each time the portal says that
    /// <paramref name="key"/> of <paramref name="ns"/> changed; disposing the result ends it. Connects when needed.</summary>
    public IDisposable Subscribe(string ns, string key, Action<PortalValue> changed)
    {
        var entry = (ns, key, changed);
        lock (gate) subscribers.Add(entry);
        _ = Connection();
        return new Unsubscriber(this, entry);
    }

    /// <summary>Completes when the connection and its subscription are in place (true) or cannot be had (false).</summary>
    public async Task<bool> ConnectedAsync()
    {
        try { return await Connection().ConfigureAwait(false) is not null; }
        catch (Exception) { return false; }
    }

    private Task<DBusConnection?> Connection()
    {
        lock (gate) return connecting ??= Task.Run(ConnectAsync);
    }

    private async Task<DBusConnection?> ConnectAsync()
    {
        if (address is null) { Status = "no session bus"; return null; }
        var c = new DBusConnection(address);
        try
        {
            await c.ConnectAsync().AsTask().WaitAsync(StepLimit, stop.Token).ConfigureAwait(false);
            await c.WatchSignalAsync(null, ObjectPath, Interface, "SettingChanged",
                static (m, _) =>
                {
                    var r = m.GetBodyReader();
                    return (r.ReadString(), r.ReadString(), PortalValue.From(r.ReadVariantValue()));
                },
                n => { if (n.HasValue && n.Value.Item3 is { } v) Tell(n.Value.Item1, n.Value.Item2, v); },
                (SynchronizationContext?)null, ObserverFlags.None, null).AsTask().WaitAsync(StepLimit, stop.Token).ConfigureAwait(false);
            Status = "connected";
            return c;
        }
        catch (Exception e)
        {
            Status = "failed: " + e.GetType().Name;
            c.Dispose();
            return null;
        }
    }

    private void Tell(string ns, string key, PortalValue value)
    {
        Action<PortalValue>[] those;
        lock (gate) those = subscribers.Where(s => s.Namespace == ns && s.Key == key).Select(s => s.Changed).ToArray();
        foreach (var a in those)
        {
            try { a(value); }
            catch (Exception e) { Status = "a change handler failed: " + e.GetType().Name; }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        Task<DBusConnection?>? c;
        lock (gate) { c = connecting; subscribers.Clear(); }
        if (c is { IsCompletedSuccessfully: true, Result: { } connection }) connection.Dispose();
        else c?.ContinueWith(static t => { if (t.IsCompletedSuccessfully) t.Result?.Dispose(); }, TaskScheduler.Default);
    }

    private sealed class Unsubscriber(SettingsPortal portal, (string, string, Action<PortalValue>) entry) : IDisposable
    {
        public void Dispose()
        {
            lock (portal.gate) portal.subscribers.Remove(entry);
        }
    }
}
