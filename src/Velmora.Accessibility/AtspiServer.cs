using System.Text;
using Tmds.DBus.Protocol;

namespace Velmora.Accessibility;

/// <summary>
/// Answers the AT-SPI2 calls for every object of the application on one bus connection. Questions are answered on
/// the connection's thread from the last tree; what changes the scene (actions, focus, editing) and questions asked
/// while the tree is out of date go to the UI thread and are answered from there.
/// </summary>
internal sealed partial class AtspiServer : IPathMethodHandler
{
    private readonly AccessibilityBridge bridge;
    private readonly DBusConnection connection;
    // the server of the bus connection, for one that serves a peer-to-peer connection (null: this is it)
    private readonly AtspiServer? main;
    private readonly object peerGate = new();
    private PeerServer? peer;
    private bool peerTried;

    public AtspiServer(AccessibilityBridge bridge, DBusConnection connection, AtspiServer? main = null)
    {
        this.bridge = bridge;
        this.connection = connection;
        this.main = main;
    }

    /// <summary>
    /// With child paths handled too, this one handler receives calls for the cache path and for
    /// accessible objects, which lie below this prefix. Answer tells them apart by the full path.
    /// </summary>
    public string Path => "/org/a11y/atspi";
    public bool HandlesChildPaths => true;

    /// <summary>The registry's root, the application's parent (set by the embedding).</summary>
    public (string Name, string Path) Socket
    {
        get => main?.Socket ?? socket;
        set { if (main != null) main.Socket = value; else socket = value; }
    }
    private (string Name, string Path) socket = ("", Atspi.NullPath);
    public int ApplicationId
    {
        get => main?.ApplicationId ?? applicationId;
        set { if (main != null) main.ApplicationId = value; else applicationId = value; }
    }
    private volatile int applicationId;
    // objects are named by the application's name on the bus, on whichever connection they are asked for
    private string Me => main?.Me ?? connection.UniqueName ?? "";

    /// <summary>
    /// The peer-to-peer server's address, started at the first question for it; "" when there can be none here (no
    /// private runtime directory): clients then go on asking through the bus.
    /// </summary>
    private string PeerAddress()
    {
        if (main != null) return main.PeerAddress();
        lock (peerGate)
        {
            if (!peerTried)
            {
                peerTried = true;
                peer = PeerServer.Start(bridge.RuntimeDirectory, Me, c => new AtspiServer(bridge, c, this));
            }
            return peer?.Address ?? "";
        }
    }

    /// <summary>The peer-to-peer server while one runs (for tests).</summary>
    internal PeerServer? Peer { get { lock (peerGate) return peer; } }

    /// <summary>Ends the peer-to-peer server and its connections, with the bus connection.</summary>
    public void StopPeers()
    {
        lock (peerGate)
        {
            peer?.Dispose();
            peer = null;
            peerTried = true;
        }
    }

    /// <summary>
    /// Runs on the connection's thread and returns a completed task on each path, even when the
    /// answer is still waiting on the UI thread.
    /// </summary>
    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.MessageType != MessageType.MethodCall) return default;
        // Introspection is answered before any tree lookup, with no interfaces and no child names,
        // so it works without a tree and for paths that match no node.
        if (context.IsDBusIntrospectRequest)
        {
            context.ReplyIntrospectXml(ReadOnlySpan<ReadOnlyMemory<byte>>.Empty, Array.Empty<string>());
            return default;
        }
        var member = request.MemberAsString ?? "";
        var iface = request.InterfaceAsString ?? "";
        // A plain question also takes the UI route when the tree is stale, since only there does
        // Answer refresh it. A question such as GetRole on a current tree is answered at once,
        // without waiting for the UI thread.
        if (ChangesScene(iface, member) || bridge.Stale)
        {
            // answered on the UI thread, after the tree is brought up to date
            context.DisposesAsynchronously = true;
            // The handler has returned by the time this runs, so the callback owns the context.
            // The catch keeps a failure from escaping into the UI thread's queue and still gives
            // the caller an error, and the finally releases the context whether or not a reply was
            // sent.
            bridge.Post(() =>
            {
                try { Answer(context, iface, member, onUiThread: true); }
                catch (Exception e) { TryError(context, e); }
                finally { context.Dispose(); }
            });
            return default;
        }
        // Here the context is not disposed by hand, because DisposesAsynchronously was left unset
        // on this route.
        try { Answer(context, iface, member, onUiThread: false); }
        catch (Exception e) { TryError(context, e); }
        return default;
    }

    /// <summary>
    /// Sends an error only if the call is still open: a failure after the reply went out, or on a
    /// call that wants no reply, is dropped. The error text is the exception's type name, not its
    /// message.
    /// </summary>
    private static void TryError(MethodContext context, Exception e)
    {
        if (context.ReplySent || context.NoReplyExpected) return;
        context.ReplyError("org.freedesktop.DBus.Error.Failed", e.GetType().Name);
    }

    private static bool ChangesScene(string iface, string member) => iface switch
    {
        "org.a11y.atspi.Action" => member == "DoAction",
        "org.a11y.atspi.Component" => member is "GrabFocus" or "ScrollTo" or "ScrollToPoint",
        "org.a11y.atspi.EditableText" => true,
        // the selection changes the scene; a character's place is measured on the UI thread, from the last layout
        "org.a11y.atspi.Text" => member is "SetCaretOffset" or "SetSelection" or "AddSelection" or "RemoveSelection"
            or "GetCharacterExtents" or "GetRangeExtents" or "GetOffsetAtPoint",
        _ => false,
    };

    private void Answer(MethodContext context, string iface, string member, bool onUiThread)
    {
        // The refresh must come before Current is read, or the answer would be built from the old
        // tree.
        if (onUiThread) bridge.RefreshIfStale();
        // Read once and passed on, so that the node and everything written about it come from the
        // same tree even if the bridge replaces it meanwhile.
        var tree = bridge.Current;
        var request = context.Request;
        var path = request.PathAsString ?? "";
        // The cache is not a node, so it is handled before the lookup, which would report it as
        // gone. It also accepts a null tree, whereas the object paths below need one.
        if (path == Atspi.CachePath)
        {
            if (iface == "org.a11y.atspi.Cache" && member == "GetItems") GetItems(context, tree);
            else if (iface == "org.freedesktop.DBus.Properties") Properties(context, null, tree);
            else context.ReplyUnknownMethodError();
            return;
        }
        // Clients may keep a path after its object has disappeared. Such a path, or any path
        // before the first tree exists, gets UnknownObject.
        var node = tree?.Find(path);
        if (tree == null || node == null)
        {
            context.ReplyError("org.freedesktop.DBus.Error.UnknownObject", "The object is gone.");
            return;
        }
        switch (iface)
        {
            case "org.freedesktop.DBus.Properties": Properties(context, node, tree); break;
            case "org.a11y.atspi.Accessible": Accessible(context, member, node, tree); break;
            case "org.a11y.atspi.Application": Application(context, member); break;
            case "org.a11y.atspi.Component": Component(context, member, node, tree); break;
            case "org.a11y.atspi.Action": Action(context, member, node); break;
            // The guard lets the Text method use node.Text without a null check. A node without
            // text falls through to the unknown-method error, as does EditableText on anything but
            // an entry.
            case "org.a11y.atspi.Text" when node.Text != null: Text(context, member, node, tree); break;
            case "org.a11y.atspi.EditableText" when node.Role == Atspi.Role.Entry: Editable(context, member, node); break;
            case "org.a11y.atspi.Socket" when member == "Embedded": Empty(context); break;
            default: context.ReplyUnknownMethodError(); break;
        }
    }

    // ---------------------------------------------------------------- events

    /// <summary>Sends one event signal: body (detail, detail1, detail2, any_data, properties).</summary>
    public void Send(AtspiEvent e)
    {
        var w = connection.GetMessageWriter();
        // The null destination makes this a broadcast signal, which reaches the clients that
        // subscribed to it.
        w.WriteSignalHeader(null, e.Path, e.Interface, e.Member, "siiva{sv}");
        w.WriteString(e.Detail);
        w.WriteInt32(e.Detail1);
        w.WriteInt32(e.Detail2);
        // The fourth field must be a variant whatever the event carries. A node is sent as an
        // object reference, with its signature written by hand, and null or any unlisted type
        // becomes the integer 0.
        switch (e.Any)
        {
            case string s: w.WriteVariantString(s); break;
            case AccessibleNode n:
                w.WriteSignature("(so)");
                WriteRef(ref w, n);
                break;
            case int i: w.WriteVariantInt32(i); break;
            default: w.WriteVariantInt32(0); break;
        }
        // The signature ends in a{sv}, so the dictionary has to be present even though it is
        // empty.
        w.WriteDictionaryEnd(w.WriteDictionaryStart());
        // The result is ignored, so an event that cannot be sent is dropped without an exception
        // or a retry.
        connection.TrySendMessage(w.CreateMessage());
        w.Dispose();
    }

    /// <summary>
    /// Tells clients to drop an object from their cache. Only the reference is sent, so nothing but
    /// the node's Path is read.
    /// </summary>
    public void SendRemoved(AccessibleNode n)
    {
        var w = connection.GetMessageWriter();
        w.WriteSignalHeader(null, Atspi.CachePath, "org.a11y.atspi.Cache", "RemoveAccessible", "(so)");
        WriteRef(ref w, n);
        connection.TrySendMessage(w.CreateMessage());
        w.Dispose();
    }

    // ---------------------------------------------------------------- helpers

    private void WriteRef(ref MessageWriter w, AccessibleNode n)
    {
        w.WriteStructureStart();
        w.WriteString(Me);
        w.WriteObjectPath(n.Path);
    }

    private void WriteParent(ref MessageWriter w, AccessibleNode n)
    {
        // A node without a parent is the top of this tree, and its parent lives in another
        // process: Socket's name and path are written instead of this connection's name.
        if (n.Parent != null) { WriteRef(ref w, n.Parent); return; }
        w.WriteStructureStart();
        w.WriteString(Socket.Name);
        w.WriteObjectPath(Socket.Path);
    }

    /// <summary>
    /// The counterpart of WriteRef for "no object". Both write the same type, so either can fill an
    /// (so) reply.
    /// </summary>
    private static void WriteNull(ref MessageWriter w)
    {
        w.WriteStructureStart();
        w.WriteString("");
        w.WriteObjectPath(Atspi.NullPath);
    }

    /// <summary>
    /// Returns a piece of text with its start and end offsets, which lets the client continue from
    /// either edge.
    /// </summary>
    private static void Range(MethodContext context, string s, int start, int end)
    {
        var w = context.CreateReplyWriter("sii");
        w.WriteString(s); w.WriteInt32(start); w.WriteInt32(end);
        context.Reply(w.CreateMessage());
        w.Dispose();
    }

    /// <summary>
    /// Like Range and the helpers below, this sends the complete reply, so a branch that calls it
    /// must not reply again.
    /// </summary>
    private static void Str(MethodContext context, string s)
    {
        var w = context.CreateReplyWriter("s");
        w.WriteString(s);
        context.Reply(w.CreateMessage());
        w.Dispose();
    }

    private static void Int(MethodContext context, int i)
    {
        var w = context.CreateReplyWriter("i");
        w.WriteInt32(i);
        context.Reply(w.CreateMessage());
        w.Dispose();
    }

    private static void UInt(MethodContext context, uint u)
    {
        var w = context.CreateReplyWriter("u");
        w.WriteUInt32(u);
        context.Reply(w.CreateMessage());
        w.Dispose();
    }

    private static void Bool(MethodContext context, bool b)
    {
        var w = context.CreateReplyWriter("b");
        w.WriteBool(b);
        context.Reply(w.CreateMessage());
        w.Dispose();
    }

    private static void Empty(MethodContext context)
    {
        // The null signature gives a reply without a body, which tells the caller that the call is
        // done.
        var w = context.CreateReplyWriter(null!);
        context.Reply(w.CreateMessage());
        w.Dispose();
    }
}
