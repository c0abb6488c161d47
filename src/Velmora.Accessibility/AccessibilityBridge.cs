using System.Collections.Concurrent;
using System.Numerics;
using Tmds.DBus.Protocol;
using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.Accessibility;

/// <summary>
/// Puts the scene on the AT-SPI2 accessibility bus, for screen readers. The host starts it once the scene is built,
/// runs <see cref="RunQueued"/> before each frame and <see cref="AfterFrame"/> after it. Finding the bus, connecting
/// and registering happen on a background task with time limits, so start-up never waits; without a session bus or
/// an accessibility bus nothing happens at all, and a bus or registry that goes away is found again.
/// </summary>
/// <remarks>
/// Threads: the bus's reader thread answers questions from the last <see cref="AccessibleTree"/>, which is never
/// changed once built; anything that touches the scene is queued and runs on the UI thread, in
/// <see cref="RunQueued"/>. The tree is rebuilt at the end of a frame that changed something, and only while a client
/// listens to events; otherwise it is marked out of date and rebuilt when a question comes.
/// </remarks>
public sealed class AccessibilityBridge : IDisposable
{
    private readonly Scene scene;
    private readonly TreeBuilder builder;
    private readonly Func<Vector2> windowOrigin;
    private readonly Func<bool> windowActive;
    private readonly Func<string, string?> env;
    private readonly ConcurrentQueue<Action> queue = new();
    private readonly CancellationTokenSource stop = new();
    private readonly Dictionary<(string bus, string ev), int> listeners = new();
    private volatile AccessibleTree? current;
    private volatile bool stale = true;
    private volatile AtspiServer? server;
    private volatile bool listening;
    private volatile bool welcome;
    private bool directGone;
    private readonly RegistryKeys keys;

    /// <summary>Time allowed to find the accessibility bus, to connect to it and to register, unless the start says otherwise.</summary>
    public static readonly TimeSpan DefaultStepLimit = TimeSpan.FromSeconds(3);

    /// <summary>Time allowed to find the accessibility bus, to connect to it and to register.</summary>
    public TimeSpan StepLimit { get; }

    private AccessibilityBridge(Scene scene, string name, Func<Vector2>? windowOrigin, Func<bool>? windowActive, Func<string, string?>? env,
        TimeSpan? stepLimit)
    {
        this.scene = scene;
        StepLimit = stepLimit ?? DefaultStepLimit;
        builder = new TreeBuilder(name, name);
        this.windowOrigin = windowOrigin ?? (() => Vector2.Zero);
        this.windowActive = windowActive ?? (() => true);
        this.env = env ?? Environment.GetEnvironmentVariable;
        Actions = new SceneActions(scene);
        keys = new RegistryKeys(scene, Post);
    }

    /// <summary>Starts the bridge for <paramref name="scene"/> and returns at once; the bus is looked for in the background.</summary>
    public static AccessibilityBridge Start(Scene scene, string name, Func<Vector2>? windowOrigin = null, Func<bool>? windowActive = null,
        Func<string, string?>? env = null, TimeSpan? stepLimit = null)
    {
        var b = new AccessibilityBridge(scene, name, windowOrigin, windowActive, env, stepLimit);
        if (b.env("NO_AT_BRIDGE") == "1") return b;
        scene.Input.Gate = b.keys;
        b.Task = System.Threading.Tasks.Task.Run(() => b.RunAsync(b.stop.Token));
        return b;
    }

    /// <summary>The background work (finished when there is no bus to look for, or after <see cref="Dispose"/>).</summary>
    public Task Task { get; private set; } = Task.CompletedTask;

    /// <summary>The bridge's unique name on the accessibility bus while connected.</summary>
    public string? BusName { get; private set; }
    /// <summary>True while registered with the accessibility registry.</summary>
    public bool Registered { get; private set; }
    /// <summary>What the background work last did (for logs and tests).</summary>
    public string Status { get; private set; } = "starting";
    public AccessibleTree? Current => current;
    /// <summary>
    /// Where the peer-to-peer server's socket goes: $XDG_RUNTIME_DIR, or without one the user's cache directory, as
    /// GLib's runtime directory falls back; null: nowhere, clients ask through the bus.
    /// </summary>
    internal string? RuntimeDirectory
    {
        get
        {
            if (env("XDG_RUNTIME_DIR") is { Length: > 0 } run) return run;
            if (env("XDG_CACHE_HOME") is { Length: > 0 } cache) return cache;
            return env("HOME") is { Length: > 0 } home ? Path.Combine(home, ".cache") : null;
        }
    }
    /// <summary>The peer-to-peer server's address once a client asked for it, else null (for tests).</summary>
    public string? PeerAddress => server?.Peer?.Address;
    /// <summary>How many clients talk to the app over the peer-to-peer server now (for tests).</summary>
    public int PeerConnections => server?.Peer?.Connected ?? 0;
    internal bool Stale => stale;
    /// <summary>What clients ask of the scene; on the UI thread only.</summary>
    public SceneActions Actions { get; }
    /// <summary>How many keys a screen reader consumed, which the scene never saw.</summary>
    public int KeysConsumed => keys.Consumed;
    /// <summary>True while some client listens to events.</summary>
    public bool Listening => listening;

    /// <summary>Queues <paramref name="a"/> for the UI thread and wakes it: the loop may sleep while the scene is settled.</summary>
    internal void Post(Action a)
    {
        queue.Enqueue(a);
        scene.Wake();
    }

    // ---------------------------------------------------------------- on the UI thread

    /// <summary>Runs what the bus asked of the scene since the last frame. Call on the UI thread before each frame.</summary>
    public void RunQueued()
    {
        if (queue.IsEmpty) return;
        while (queue.TryDequeue(out var a)) scene.Guard(a, "accessibility");
    }

    /// <summary>Call on the UI thread after each frame, telling whether it changed anything on screen.</summary>
    public void AfterFrame(bool changed)
    {
        var s = server;
        if (s == null) return;
        if (welcome) { welcome = false; Rebuild(s); Announce(s); return; }
        // the window gaining or losing the keyboard is a change of the frame's state, drawn or not
        if (current is { } tree && windowActive() != tree.Frame.Has(Atspi.State.Active)) changed = true;
        if (!changed) return;
        if (listening) Rebuild(s);
        else stale = true;
    }

    internal void RefreshIfStale()
    {
        if (!stale && current != null) return;
        if (server is { } s) Rebuild(s);
        else Rebuild(null);
    }

    private void Rebuild(AtspiServer? s)
    {
        var before = current;
        var after = builder.Build(scene, windowOrigin(), windowActive());
        current = after;
        stale = false;
        if (s == null || before == null || !listening) return;
        foreach (var e in TreeDiff.Changes(before, after)) s.Send(e);
        foreach (var (id, n) in before.ById)
            if (!after.ById.ContainsKey(id)) s.SendRemoved(n);
    }

    private void Announce(AtspiServer s)
    {
        if (current is not { } tree || !tree.Frame.Has(Atspi.State.Active)) return;
        s.Send(new AtspiEvent(tree.Frame.Path, AtspiEvent.WindowInterface, "Activate", "", 0, 0, tree.Frame.Name));
        if (tree.Focused is { } f) s.Send(new AtspiEvent(f.Path, AtspiEvent.ObjectInterface, "StateChanged", "focused", 1, 0, 0));
    }

    // ---------------------------------------------------------------- on the background task

    private async Task RunAsync(CancellationToken ct)
    {
        var wait = TimeSpan.FromSeconds(1);
        while (!ct.IsCancellationRequested)
        {
            string? address;
            try { address = await FindBusAsync(ct); }
            catch (OperationCanceledException) when (ct.IsCancellationRequested) { return; }
            if (address == null) { Status = "no session bus"; return; }
            if (address.Length > 0)
            {
                if (await ServeAsync(address, ct)) wait = TimeSpan.FromSeconds(1);
                // the bus named by the environment went away (or never answered): ask the session bus from now on
                if (address == env("AT_SPI_BUS_ADDRESS")) directGone = true;
            }
            if (ct.IsCancellationRequested) return;
            try { await System.Threading.Tasks.Task.Delay(wait, ct); }
            catch (OperationCanceledException) { return; }
            // a bus that is not there yet is asked for again, less and less often
            wait = TimeSpan.FromSeconds(Math.Min(30, wait.TotalSeconds * 2));
        }
    }

    /// <summary>The accessibility bus's address; "" when it cannot be had now; null when there is no session bus to ask.</summary>
    private async Task<string?> FindBusAsync(CancellationToken ct)
    {
        var direct = env("AT_SPI_BUS_ADDRESS");
        var session = env("DBUS_SESSION_BUS_ADDRESS");
        if (!string.IsNullOrEmpty(direct) && (!directGone || string.IsNullOrEmpty(session))) return direct;
        if (string.IsNullOrEmpty(session)) return null;
        using var bus = new DBusConnection(session);
        try
        {
            await bus.ConnectAsync().AsTask().WaitAsync(StepLimit, ct);
            var w = bus.GetMessageWriter();
            w.WriteMethodCallHeader("org.a11y.Bus", "/org/a11y/bus", "org.a11y.Bus", "GetAddress", null, MessageFlags.None);
            var call = bus.CallMethodAsync(w.CreateMessage(), static (m, _) => m.GetBodyReader().ReadString(), null);
            w.Dispose();
            return await call.WaitAsync(StepLimit, ct);
        }
        catch (Exception e) when (e is not OperationCanceledException || !ct.IsCancellationRequested)
        {
            Status = "no accessibility bus: " + e.GetType().Name;
            return "";
        }
    }

    /// <summary>Connects, registers and serves until the connection ends; true when it got as far as registering.</summary>
    private async Task<bool> ServeAsync(string address, CancellationToken ct)
    {
        var connection = new DBusConnection(address);
        AtspiServer? served = null;
        bool registered = false;
        try
        {
            await connection.ConnectAsync().AsTask().WaitAsync(StepLimit, ct);
            var s = served = new AtspiServer(this, connection);
            // the handlers are in place before the registry hears of us: it calls back before it answers
            connection.AddMethodHandler(s);
            stale = true;
            await WatchRegistryAsync(connection, s, ct);
            await EmbedAsync(connection, s, ct);
            registered = true;
            Registered = true;
            Status = "registered";
            server = s;
            keys.Connection = connection;
            BusName = connection.UniqueName;
            welcome = true;
            scene.Wake();
            var ended = await connection.DisconnectedAsync().WaitAsync(ct);
            Status = "disconnected: " + (ended?.GetType().Name ?? "closed");
        }
        catch (Exception e) when (e is not OperationCanceledException || !ct.IsCancellationRequested)
        {
            Status = "failed: " + e.GetType().Name;
        }
        catch (OperationCanceledException) { }
        finally
        {
            keys.Connection = null;
            server = null;
            served?.StopPeers();
            BusName = null;
            Registered = false;
            listening = false;
            lock (listeners) listeners.Clear();
            connection.Dispose();
        }
        return registered;
    }

    // one registration at a time, and the registry it was made with: a registry started by our own registration
    // announces itself as a new owner of its name, and must not be registered with twice
    private readonly SemaphoreSlim embedding = new(1, 1);
    private volatile string? registryOwner;

    private async Task EmbedAsync(DBusConnection connection, AtspiServer s, CancellationToken ct)
    {
        await embedding.WaitAsync(ct);
        try { await EmbedOnceAsync(connection, s, ct); }
        finally { embedding.Release(); }
    }

    /// <summary>Registers again with a registry that took the name, unless that is the one registered with.</summary>
    private async Task EmbedWithAsync(string owner, DBusConnection connection, AtspiServer s, CancellationToken ct)
    {
        await embedding.WaitAsync(ct);
        try
        {
            if (owner == registryOwner) return;
            // what the old registry knew of listeners is gone with it
            lock (listeners) listeners.Clear();
            listening = false;
            await EmbedOnceAsync(connection, s, ct);
            Registered = true;
            Status = "registered again";
            welcome = true;
            scene.Wake();
        }
        finally { embedding.Release(); }
    }

    private async Task EmbedOnceAsync(DBusConnection connection, AtspiServer s, CancellationToken ct)
    {
        var w = connection.GetMessageWriter();
        w.WriteMethodCallHeader(Atspi.RegistryName, Atspi.RootPath, "org.a11y.atspi.Socket", "Embed", "(so)", MessageFlags.None);
        w.WriteStructureStart();
        w.WriteString(connection.UniqueName ?? "");
        w.WriteObjectPath(Atspi.RootPath);
        var call = connection.CallMethodAsync(w.CreateMessage(), static (m, _) =>
        {
            var r = m.GetBodyReader();
            r.AlignStruct();
            return (m.SenderAsString, r.ReadString(), r.ReadObjectPathAsString());
        }, null);
        w.Dispose();
        var (sender, name, path) = await call.WaitAsync(StepLimit, ct);
        registryOwner = sender;
        s.Socket = (name, path);
        await ReadListenersAsync(connection, ct);
    }

    /// <summary>Follows who listens to events, and embeds again when the registry restarts.</summary>
    private async Task WatchRegistryAsync(DBusConnection connection, AtspiServer s, CancellationToken ct)
    {
        await connection.WatchSignalAsync(Atspi.RegistryName, "/org/a11y/atspi/registry", "org.a11y.atspi.Registry", "EventListenerRegistered",
            static (m, _) => { var r = m.GetBodyReader(); return (r.ReadString(), r.ReadString()); },
            n => { if (n.HasValue) Listener(n.Value.Item1, n.Value.Item2, +1); }, ObserverFlags.None, false, null).AsTask().WaitAsync(StepLimit, ct);
        await connection.WatchSignalAsync(Atspi.RegistryName, "/org/a11y/atspi/registry", "org.a11y.atspi.Registry", "EventListenerDeregistered",
            static (m, _) => { var r = m.GetBodyReader(); return (r.ReadString(), r.ReadString()); },
            n => { if (n.HasValue) Listener(n.Value.Item1, n.Value.Item2, -1); }, ObserverFlags.None, false, null).AsTask().WaitAsync(StepLimit, ct);
        await connection.WatchSignalAsync("org.freedesktop.DBus", "/org/freedesktop/DBus", "org.freedesktop.DBus", "NameOwnerChanged",
            static (m, _) => { var r = m.GetBodyReader(); return (r.ReadString(), r.ReadString(), r.ReadString()); },
            n =>
            {
                if (!n.HasValue || n.Value.Item1 != Atspi.RegistryName) return;
                var v = n.Value;
                if (v.Item3.Length == 0)
                {
                    lock (listeners) listeners.Clear();
                    listening = false;
                    Registered = false;
                    registryOwner = null;
                    Status = "registry gone";
                    return;
                }
                // a new registry: register with it again (not when it is the one our registration started)
                var owner = v.Item3;
                _ = System.Threading.Tasks.Task.Run(async () =>
                {
                    try { await EmbedWithAsync(owner, connection, s, ct); }
                    catch (Exception ex) { Status = "embedding again failed: " + ex.GetType().Name; }
                });
            }, ObserverFlags.None, false, null).AsTask().WaitAsync(StepLimit, ct);
    }

    private async Task ReadListenersAsync(DBusConnection connection, CancellationToken ct)
    {
        var w = connection.GetMessageWriter();
        w.WriteMethodCallHeader(Atspi.RegistryName, "/org/a11y/atspi/registry", "org.a11y.atspi.Registry", "GetRegisteredEvents", null, MessageFlags.None);
        var call = connection.CallMethodAsync(w.CreateMessage(), static (m, _) =>
        {
            var list = new List<(string, string)>();
            var r = m.GetBodyReader();
            var end = r.ReadArrayStart(DBusType.Struct);
            while (r.HasNext(end))
            {
                r.AlignStruct();
                list.Add((r.ReadString(), r.ReadString()));
            }
            return list;
        }, null);
        w.Dispose();
        try
        {
            var list = await call.WaitAsync(StepLimit, ct);
            lock (listeners)
            {
                listeners.Clear();
                foreach (var (bus, ev) in list) Listener(bus, ev, +1);
            }
        }
        catch (DBusErrorReplyException)
        {
            // an older registry: take it that someone listens
            listening = true;
        }
    }

    private void Listener(string bus, string ev, int delta)
    {
        lock (listeners)
        {
            var key = (bus, ev);
            listeners.TryGetValue(key, out var n);
            n += delta;
            if (n > 0) listeners[key] = n; else listeners.Remove(key);
            bool now = listeners.Count > 0;
            if (now && !listening) stale = true;
            listening = now;
        }
    }

    public void Dispose()
    {
        if (stop.IsCancellationRequested) return;
        stop.Cancel();
        if (scene.Input.Gate == keys) scene.Input.Gate = null;
        // a short goodbye to the bus: the program ends within moments of its window
        try { Task.Wait(TimeSpan.FromMilliseconds(200)); }
        catch (AggregateException) { }
        stop.Dispose();
    }
}
