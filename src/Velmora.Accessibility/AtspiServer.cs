/*
 * Turns incoming D-Bus method calls into replies and sends event signals the other way.
 * HandleMethodAsync chooses the thread, then Answer takes one tree from the bridge, finds the node
 * by its object path and passes it to the method for the requested interface. That method reads
 * the arguments and writes the reply in the order of the D-Bus signature; nothing else ties the
 * two together, so a signature string and its writes must change together. The bridge supplies the
 * tree and carries out actions, focus, scrolling and editing, while this class holds the
 * connection, Socket and ApplicationId. WriteItem, Send and SendRemoved build the messages that
 * announce changes.
 */
using System.Text;
using Tmds.DBus.Protocol;

namespace Velmora.Accessibility;

/// <summary>
/// Answers the AT-SPI2 calls for every object of the application on one bus connection. Questions are answered on
/// the connection's thread from the last tree; what changes the scene (actions, focus, editing) and questions asked
/// while the tree is out of date go to the UI thread and are answered from there.
/// </summary>
internal sealed class AtspiServer : IPathMethodHandler
{
    private readonly AccessibilityBridge bridge;
    private readonly DBusConnection connection;

    public AtspiServer(AccessibilityBridge bridge, DBusConnection connection)
    {
        this.bridge = bridge;
        this.connection = connection;
    }

    /// <summary>
    /// With child paths handled too, this one handler receives calls for the cache path and for
    /// accessible objects, which lie below this prefix. Answer tells them apart by the full path.
    /// </summary>
    public string Path => "/org/a11y/atspi";
    public bool HandlesChildPaths => true;

    /// <summary>The registry's root, the application's parent (set by the embedding).</summary>
    public (string Name, string Path) Socket { get; set; } = ("", Atspi.NullPath);
    /// <summary>
    /// Written by a client through Properties.Set on the application object and read back as the
    /// "Id" property.
    /// </summary>
    public int ApplicationId { get; set; }
    /// <summary>
    /// The connection's own bus name, written into object references so that clients know whom to
    /// call. It is empty while the connection has no unique name.
    /// </summary>
    private string Me => connection.UniqueName ?? "";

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

    /// <summary>
    /// Decides which calls must run on the UI thread even when the tree is current. A new member
    /// that reaches bridge.Act, Focus, ScrollTo, SetCaret or Edit has to be listed here, or it
    /// would run on the connection's thread. EditableText is listed whole, so CopyText goes there
    /// as well.
    /// </summary>
    private static bool ChangesScene(string iface, string member) => iface switch
    {
        "org.a11y.atspi.Action" => member == "DoAction",
        "org.a11y.atspi.Component" => member is "GrabFocus" or "ScrollTo" or "ScrollToPoint",
        "org.a11y.atspi.EditableText" => true,
        "org.a11y.atspi.Text" => member is "SetCaretOffset",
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

    // ---------------------------------------------------------------- properties

    private void Properties(MethodContext context, AccessibleNode? node, AccessibleTree? tree)
    {
        var request = context.Request;
        var reader = request.GetBodyReader();
        var member = request.MemberAsString;
        if (member == "Get")
        {
            var iface = reader.ReadString();
            var name = reader.ReadString();
            var w = context.CreateReplyWriter("v");
            // WriteProperty writes nothing when it returns false, so the started reply can be
            // abandoned and an error sent in its place.
            if (!WriteProperty(ref w, iface, name, node, tree))
            {
                context.ReplyError("org.freedesktop.DBus.Error.UnknownProperty", name);
                return;
            }
            context.Reply(w.CreateMessage());
        w.Dispose();
        }
        else if (member == "GetAll")
        {
            var iface = reader.ReadString();
            var w = context.CreateReplyWriter("a{sv}");
            var dict = w.WriteDictionaryStart();
            // The key is written before the value and the result of WriteProperty is ignored here,
            // so a listed name that it refuses would leave a key without a value.
            foreach (var name in PropertyNames(iface, node))
            {
                w.WriteDictionaryEntryStart();
                w.WriteString(name);
                WriteProperty(ref w, iface, name, node, tree);
            }
            w.WriteDictionaryEnd(dict);
            context.Reply(w.CreateMessage());
        w.Dispose();
        }
        else if (member == "Set")
        {
            var iface = reader.ReadString();
            var name = reader.ReadString();
            var value = reader.ReadVariantValue();
            // The application's Id is the one property that can be set. Any other name, known or
            // not, is answered as read-only.
            if (iface == "org.a11y.atspi.Application" && name == "Id" && node?.Role == Atspi.Role.Application)
            {
                ApplicationId = value.GetInt32();
                Empty(context);
            }
            else context.ReplyError("org.freedesktop.DBus.Error.PropertyReadOnly", name);
        }
        else context.ReplyUnknownMethodError();
    }

    /// <summary>
    /// Lists what GetAll returns for an interface. A name added here needs a matching case in
    /// WriteProperty, under the same condition, such as the node having text.
    /// </summary>
    private static IEnumerable<string> PropertyNames(string iface, AccessibleNode? node) => iface switch
    {
        "org.a11y.atspi.Accessible" => new[] { "Name", "Description", "Parent", "ChildCount", "Locale", "AccessibleId", "HelpText", "version" },
        "org.a11y.atspi.Application" => new[] { "ToolkitName", "Version", "ToolkitVersion", "AtspiVersion", "InterfaceVersion", "Id" },
        "org.a11y.atspi.Action" => new[] { "NActions", "version" },
        "org.a11y.atspi.Text" when node?.Text != null => new[] { "CharacterCount", "CaretOffset", "version" },
        "org.a11y.atspi.Cache" or "org.a11y.atspi.Component" or "org.a11y.atspi.EditableText" => new[] { "version" },
        _ => Array.Empty<string>(),
    };

    /// <summary>
    /// Writes one property as a variant, meaning its type signature followed by its value, and
    /// returns true; it returns false with nothing written when the name does not apply.
    /// </summary>
    private bool WriteProperty(ref MessageWriter w, string iface, string name, AccessibleNode? node, AccessibleTree? tree)
    {
        // Tested before the interface, so "version" gives 1 whatever interface was asked for.
        if (name == "version") { w.WriteVariantUInt32(1); return true; }
        switch (iface)
        {
            case "org.a11y.atspi.Accessible" when node != null:
                switch (name)
                {
                    case "Name": w.WriteVariantString(node.Name); return true;
                    case "Description": w.WriteVariantString(node.Description); return true;
                    case "Parent":
                        // A variant holding a struct is written by hand: first the signature, then
                        // the struct that WriteParent produces.
                        w.WriteSignature("(so)");
                        WriteParent(ref w, node);
                        return true;
                    case "ChildCount": w.WriteVariantInt32(node.Children.Count); return true;
                    case "Locale": w.WriteVariantString("es_CO.UTF-8"); return true;
                    case "AccessibleId": w.WriteVariantString(node.Object?.Name ?? ""); return true;
                    case "HelpText": w.WriteVariantString(""); return true;
                }
                return false;
            case "org.a11y.atspi.Application":
                switch (name)
                {
                    case "ToolkitName": w.WriteVariantString("Velmora"); return true;
                    case "Version" or "ToolkitVersion": w.WriteVariantString("1.0"); return true;
                    case "AtspiVersion": w.WriteVariantString("2.1"); return true;
                    case "InterfaceVersion": w.WriteVariantUInt32(1); return true;
                    case "Id": w.WriteVariantInt32(ApplicationId); return true;
                }
                return false;
            case "org.a11y.atspi.Action" when node != null && name == "NActions":
                // A node has at most one action, so the count is 0 or 1, in agreement with the
                // Action method.
                w.WriteVariantInt32(node.Action == NodeAction.None ? 0 : 1);
                return true;
            case "org.a11y.atspi.Text" when node?.Text != null:
                // Lengths are counted in code points, not UTF-16 units, to match the offsets used
                // by the Text interface. A character stored as a surrogate pair counts as 1,
                // though string.Length counts it as 2.
                if (name == "CharacterCount") { w.WriteVariantInt32(TreeBuilder.CodePointCount(node.Text)); return true; }
                // Only an entry has a caret of its own; other nodes with text report 0.
                if (name == "CaretOffset") { w.WriteVariantInt32(node.Role == Atspi.Role.Entry ? node.Caret : 0); return true; }
                return false;
        }
        return false;
    }

    // ---------------------------------------------------------------- Accessible

    private void Accessible(MethodContext context, string member, AccessibleNode node, AccessibleTree tree)
    {
        var reader = context.Request.GetBodyReader();
        switch (member)
        {
            case "GetChildAtIndex":
            {
                int i = reader.ReadInt32();
                var w = context.CreateReplyWriter("(so)");
                // An index outside the children gives the null reference rather than an error.
                // With three children, 0 to 2 return a child, while -1 and 3 return null.
                if (i >= 0 && i < node.Children.Count) WriteRef(ref w, node.Children[i]); else WriteNull(ref w);
                context.Reply(w.CreateMessage());
        w.Dispose();
                break;
            }
            case "GetChildren":
            {
                var w = context.CreateReplyWriter("a(so)");
                var a = w.WriteArrayStart(DBusType.Struct);
                foreach (var c in node.Children) WriteRef(ref w, c);
                w.WriteArrayEnd(a);
                context.Reply(w.CreateMessage());
        w.Dispose();
                break;
            }
            case "GetIndexInParent": Int(context, node.IndexInParent); break;
            case "GetRelationSet":
            {
                var w = context.CreateReplyWriter("a(ua(so))");
                var a = w.WriteArrayStart(DBusType.Struct);
                // A node can have one label but may itself label several nodes, so the single
                // target is wrapped in an array to share the same writer. With neither relation
                // the reply is an empty array.
                if (node.LabelledBy != null) Relation(ref w, Atspi.Relation.LabelledBy, new[] { node.LabelledBy });
                if (node.LabelFor != null) Relation(ref w, Atspi.Relation.LabelFor, node.LabelFor);
                w.WriteArrayEnd(a);
                context.Reply(w.CreateMessage());
        w.Dispose();
                break;
            }
            case "GetRole": UInt(context, node.Role); break;
            case "GetRoleName" or "GetLocalizedRoleName": Str(context, Atspi.Role.NameOf(node.Role)); break;
            case "GetState":
            {
                var w = context.CreateReplyWriter("au");
                WriteStates(ref w, node.States);
                context.Reply(w.CreateMessage());
        w.Dispose();
                break;
            }
            case "GetAttributes":
            {
                var w = context.CreateReplyWriter("a{ss}");
                WriteAttributes(ref w, node);
                context.Reply(w.CreateMessage());
        w.Dispose();
                break;
            }
            case "GetApplication":
            {
                var w = context.CreateReplyWriter("(so)");
                // The tree's application node is returned whichever node was asked.
                WriteRef(ref w, tree.Application);
                context.Reply(w.CreateMessage());
        w.Dispose();
                break;
            }
            case "GetInterfaces":
            {
                var w = context.CreateReplyWriter("as");
                w.WriteArray(node.Interfaces);
                context.Reply(w.CreateMessage());
        w.Dispose();
                break;
            }
            default: context.ReplyUnknownMethodError(); break;
        }

        // Writes one (ua(so)) entry: the relation type, then the references of its targets. It
        // must be called between the start and end of the outer array.
        void Relation(ref MessageWriter w, uint type, IEnumerable<AccessibleNode> targets)
        {
            w.WriteStructureStart();
            w.WriteUInt32(type);
            var t = w.WriteArrayStart(DBusType.Struct);
            foreach (var n in targets) WriteRef(ref w, n);
            w.WriteArrayEnd(t);
        }
    }

    /// <summary>
    /// Splits the 64-bit state set into the two 32-bit words that AT-SPI expects, low word first.
    /// Showing, 25, stays in the first word; Checkable, 41, becomes bit 41 - 32 = 9 of the second.
    /// </summary>
    private static void WriteStates(ref MessageWriter w, ulong states)
    {
        var a = w.WriteArrayStart(DBusType.UInt32);
        w.WriteUInt32((uint)states);
        w.WriteUInt32((uint)(states >> 32));
        w.WriteArrayEnd(a);
    }

    private static void WriteAttributes(ref MessageWriter w, AccessibleNode node)
    {
        var d = w.WriteDictionaryStart();
        Pair(ref w, "toolkit", "Velmora");
        // Positions count from 1, so 0 means that the node is in no set and both attributes are
        // left out.
        if (node.PositionInSet > 0)
        {
            Pair(ref w, "posinset", node.PositionInSet.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Pair(ref w, "setsize", node.SetSize.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        // Each node with a Live value reports it as "container-live", but only the root of the
        // live region adds "live" and "container-atomic".
        if (node.Live != null)
        {
            Pair(ref w, "container-live", node.Live);
            if (node.LiveRoot) { Pair(ref w, "live", node.Live); Pair(ref w, "container-atomic", "true"); }
        }
        w.WriteDictionaryEnd(d);

        static void Pair(ref MessageWriter w, string k, string v)
        {
            w.WriteDictionaryEntryStart();
            w.WriteString(k);
            w.WriteString(v);
        }
    }

    // ---------------------------------------------------------------- Application

    private void Application(MethodContext context, string member)
    {
        switch (member)
        {
            case "GetLocale": Str(context, "es_CO.UTF-8"); break;
            case "GetApplicationBusAddress": Str(context, ""); break;
            default: context.ReplyUnknownMethodError(); break;
        }
    }

    // ---------------------------------------------------------------- Component

    private void Component(MethodContext context, string member, AccessibleNode node, AccessibleTree tree)
    {
        var reader = context.Request.GetBodyReader();
        switch (member)
        {
            case "GetExtents":
            {
                // The argument is the coordinate type. The result is a single struct, so
                // WriteStructureStart is needed here, unlike in GetPosition, whose "ii" is two
                // separate integers.
                var (x, y, wd, h) = Extents(node, tree, reader.ReadUInt32());
                var w = context.CreateReplyWriter("(iiii)");
                w.WriteStructureStart();
                w.WriteInt32(x); w.WriteInt32(y); w.WriteInt32(wd); w.WriteInt32(h);
                context.Reply(w.CreateMessage());
        w.Dispose();
                break;
            }
            case "GetPosition":
            {
                var (x, y, _, _) = Extents(node, tree, reader.ReadUInt32());
                var w = context.CreateReplyWriter("ii");
                w.WriteInt32(x); w.WriteInt32(y);
                context.Reply(w.CreateMessage());
        w.Dispose();
                break;
            }
            case "GetSize":
            {
                var w = context.CreateReplyWriter("ii");
                w.WriteInt32(node.Rect.W); w.WriteInt32(node.Rect.H);
                context.Reply(w.CreateMessage());
        w.Dispose();
                break;
            }
            case "Contains":
            {
                int x = reader.ReadInt32(), y = reader.ReadInt32();
                var (ex, ey, ew, eh) = Extents(node, tree, reader.ReadUInt32());
                // The left and top edges are inside and the right and bottom ones outside, so
                // touching rectangles never share a point. With x 10 and width 80, 10 to 89 are
                // inside and 90 is not.
                Bool(context, x >= ex && y >= ey && x < ex + ew && y < ey + eh);
                break;
            }
            case "GetAccessibleAtPoint":
            {
                int x = reader.ReadInt32(), y = reader.ReadInt32();
                uint coord = reader.ReadUInt32();
                var hit = At(node, tree, x, y, coord);
                var w = context.CreateReplyWriter("(so)");
                if (hit != null) WriteRef(ref w, hit); else WriteNull(ref w);
                context.Reply(w.CreateMessage());
        w.Dispose();
                break;
            }
            // Only frames are reported on the window layer; every other role is on the widget
            // layer.
            case "GetLayer": UInt(context, node.Role == Atspi.Role.Frame ? Atspi.LayerWindow : Atspi.LayerWidget); break;
            case "GetMDIZOrder":
            {
                var w = context.CreateReplyWriter("n");
                w.WriteInt16(0);
                context.Reply(w.CreateMessage());
        w.Dispose();
                break;
            }
            case "GetAlpha":
            {
                var w = context.CreateReplyWriter("d");
                w.WriteDouble(1);
                context.Reply(w.CreateMessage());
        w.Dispose();
                break;
            }
            case "GrabFocus": Bool(context, bridge.Focus(node)); break;
            case "ScrollTo" or "ScrollToPoint": Bool(context, bridge.ScrollTo(node)); break;
            // Clients cannot move or resize anything, so these answer false instead of an
            // unknown-method error.
            case "SetExtents" or "SetPosition" or "SetSize": Bool(context, false); break;
            default: context.ReplyUnknownMethodError(); break;
        }
    }

    /// <summary>The node's rectangle in the asked coordinates: the screen's (with the window's place), the window's, the parent's.</summary>
    internal static (int X, int Y, int W, int H) Extents(AccessibleNode node, AccessibleTree tree, uint coord)
    {
        // Rect is in window coordinates. With the window at (100, 50) and Rect at (10, 20), Screen
        // gives (110, 70); with a parent at (4, 5), Parent gives (6, 15). The size stays the same.
        var r = node.Rect;
        if (node.Role == Atspi.Role.Application) return (0, 0, 0, 0);
        if (coord == Atspi.Coord.Screen) return (r.X + tree.WindowOrigin.X, r.Y + tree.WindowOrigin.Y, r.W, r.H);
        // A child of the application has no parent rectangle to measure from, so it falls through
        // to window coordinates, as does an unknown coordinate type.
        if (coord == Atspi.Coord.Parent && node.Parent is { Role: not Atspi.Role.Application } p) return (r.X - p.Rect.X, r.Y - p.Rect.Y, r.W, r.H);
        return r;
    }

    /// <summary>
    /// Searches below the node and never returns the node itself: null means that no showing child
    /// holds the point.
    /// </summary>
    private static AccessibleNode? At(AccessibleNode node, AccessibleTree tree, int x, int y, uint coord)
    {
        // the deepest showing child that holds the point, topmost (last drawn) first
        for (int i = node.Children.Count - 1; i >= 0; i--)
        {
            var c = node.Children[i];
            // Skipping a child that is not showing skips its whole subtree.
            if (!c.Has(Atspi.State.Showing)) continue;
            var (ex, ey, ew, eh) = Extents(c, tree, coord == Atspi.Coord.Parent ? Atspi.Coord.Window : coord);
            if (coord == Atspi.Coord.Parent) { ex -= node.Rect.X; ey -= node.Rect.Y; }
            // The first child that holds the point settles the search, and siblings drawn beneath
            // it are not tried. If nothing deeper matches, the recursive call returns null and the
            // child itself is the answer.
            if (x >= ex && y >= ey && x < ex + ew && y < ey + eh) return At(c, tree, x, y, coord) ?? c;
        }
        return null;
    }

    // ---------------------------------------------------------------- Action

    private void Action(MethodContext context, string member, AccessibleNode node)
    {
        var reader = context.Request.GetBodyReader();
        int count = node.Action == NodeAction.None ? 0 : 1;
        // The first name is a fixed key for programs; the second is the text shown to users. Every
        // action other than Toggle is presented as a press.
        var (name, localized) = node.Action == NodeAction.Toggle ? ("toggle", "Cambiar") : ("press", "Pulsar");
        switch (member)
        {
            case "GetName": Str(context, reader.ReadInt32() < count ? name : ""); break;
            case "GetLocalizedName" or "GetDescription": Str(context, reader.ReadInt32() < count ? localized : ""); break;
            case "GetKeyBinding": Str(context, ""); break;
            case "GetActions":
            {
                var w = context.CreateReplyWriter("a(sss)");
                var a = w.WriteArrayStart(DBusType.Struct);
                if (count > 0)
                {
                    w.WriteStructureStart();
                    // The three strings are the name, the description and the key binding. The
                    // same localized text serves for the first two, and the binding is empty as in
                    // GetKeyBinding.
                    w.WriteString(localized); w.WriteString(localized); w.WriteString("");
                }
                w.WriteArrayEnd(a);
                context.Reply(w.CreateMessage());
        w.Dispose();
                break;
            }
            // Index 0 is the only action there is. With any other index the bridge is not called
            // and the reply is false.
            case "DoAction": Bool(context, reader.ReadInt32() == 0 && bridge.Act(node)); break;
            default: context.ReplyUnknownMethodError(); break;
        }
    }

    // ---------------------------------------------------------------- Text

    private void Text(MethodContext context, string member, AccessibleNode node, AccessibleTree tree)
    {
        var reader = context.Request.GetBodyReader();
        var text = node.Text!;
        int length = TreeBuilder.CodePointCount(text);
        switch (member)
        {
            case "GetText":
            {
                int start = reader.ReadInt32(), end = reader.ReadInt32();
                // A negative end means the end of the text. The end is settled first because it is
                // the upper limit for start: for length 5, (3, -1) becomes 3 to 5, and (4, 2)
                // becomes the empty range 2 to 2.
                if (end < 0 || end > length) end = length;
                start = Math.Clamp(start, 0, end);
                Str(context, TextSegments.Slice(text, start, end));
                break;
            }
            case "GetCharacterAtOffset":
            {
                int o = reader.ReadInt32();
                // An offset outside the text gives 0. Otherwise it is converted to a UTF-16 index
                // first: if the first character is a surrogate pair, offset 1 is index 2.
                Int(context, o < 0 || o >= length ? 0 : char.ConvertToUtf32(text, TreeBuilder.Utf16Index(text, o)));
                break;
            }
            case "GetStringAtOffset":
            {
                int o = reader.ReadInt32();
                var (s, e) = TextSegments.AtGranularity(text, o, reader.ReadUInt32());
                Range(context, TextSegments.Slice(text, s, e), s, e);
                break;
            }
            case "GetTextAtOffset" or "GetTextBeforeOffset" or "GetTextAfterOffset":
            {
                int o = reader.ReadInt32();
                uint boundary = reader.ReadUInt32();
                // One path serves three members: -1 selects the segment before the offset, 0 the
                // one at it and 1 the one after it.
                int which = member == "GetTextBeforeOffset" ? -1 : member == "GetTextAfterOffset" ? 1 : 0;
                var (s, e) = TextSegments.AtBoundary(text, o, boundary, which);
                Range(context, TextSegments.Slice(text, s, e), s, e);
                break;
            }
            case "SetCaretOffset": Bool(context, bridge.SetCaret(node, reader.ReadInt32())); break;
            // No selection is exposed: the count is 0, GetSelection gives an empty range and the
            // calls that change a selection answer false.
            case "GetNSelections": Int(context, 0); break;
            case "GetSelection":
            {
                var w = context.CreateReplyWriter("ii");
                w.WriteInt32(0); w.WriteInt32(0);
                context.Reply(w.CreateMessage());
        w.Dispose();
                break;
            }
            case "AddSelection" or "RemoveSelection" or "SetSelection" or "ScrollSubstringTo" or "ScrollSubstringToPoint": Bool(context, false); break;
            case "GetAttributes" or "GetAttributeRun":
            {
                var w = context.CreateReplyWriter("a{ss}ii");
                // Starting and ending the dictionary at once writes an empty one. The range 0 to
                // length then says that this lack of attributes holds for the whole text, so a
                // client has no further runs to ask for.
                w.WriteDictionaryEnd(w.WriteDictionaryStart());
                w.WriteInt32(0); w.WriteInt32(length);
                context.Reply(w.CreateMessage());
        w.Dispose();
                break;
            }
            case "GetDefaultAttributes" or "GetDefaultAttributeSet":
            {
                var w = context.CreateReplyWriter("a{ss}");
                w.WriteDictionaryEnd(w.WriteDictionaryStart());
                context.Reply(w.CreateMessage());
        w.Dispose();
                break;
            }
            case "GetAttributeValue": Str(context, ""); break;
            case "GetCharacterExtents" or "GetRangeExtents":
            {
                // GetRangeExtents carries two offsets and GetCharacterExtents one. They are read
                // only to reach the coordinate type behind them, since the reply is the rectangle
                // of the whole node, not of the characters.
                if (member == "GetRangeExtents") reader.ReadInt32();
                reader.ReadInt32();
                var (x, y, wd, h) = Extents(node, tree, reader.ReadUInt32());
                var w = context.CreateReplyWriter("iiii");
                w.WriteInt32(x); w.WriteInt32(y); w.WriteInt32(wd); w.WriteInt32(h);
                context.Reply(w.CreateMessage());
        w.Dispose();
                break;
            }
            // Points are not mapped to characters, so the answer is -1, meaning no offset.
            case "GetOffsetAtPoint": Int(context, -1); break;
            case "GetBoundedRanges":
            {
                var w = context.CreateReplyWriter("a(iisv)");
                w.WriteArrayEnd(w.WriteArrayStart(DBusType.Struct));
                context.Reply(w.CreateMessage());
        w.Dispose();
                break;
            }
            default: context.ReplyUnknownMethodError(); break;
        }
    }

    /// <summary>
    /// Reads the arguments and leaves the edit to the bridge, whose result becomes the reply.
    /// HandleMethodAsync sends this whole interface to the UI thread. Offsets are passed on as
    /// received, without being clamped here.
    /// </summary>
    private void Editable(MethodContext context, string member, AccessibleNode node)
    {
        var reader = context.Request.GetBodyReader();
        switch (member)
        {
            case "SetTextContents": Bool(context, bridge.Edit(node, EditKind.Set, 0, 0, reader.ReadString())); break;
            case "InsertText":
            {
                int at = reader.ReadInt32();
                var s = reader.ReadString();
                int length = reader.ReadInt32();
                // For an insertion, the second number is the length the client gave, while for
                // delete, cut and copy it is the end offset.
                Bool(context, bridge.Edit(node, EditKind.Insert, at, length, s));
                break;
            }
            case "DeleteText" or "CutText" or "CopyText":
            {
                int s = reader.ReadInt32(), e = reader.ReadInt32();
                var kind = member == "DeleteText" ? EditKind.Delete : member == "CutText" ? EditKind.Cut : EditKind.Copy;
                bool done = bridge.Edit(node, kind, s, e, null);
                // CopyText has no return value in AT-SPI, so its result is dropped and an empty
                // reply is sent.
                if (member == "CopyText") Empty(context); else Bool(context, done);
                break;
            }
            case "PasteText": Bool(context, bridge.Edit(node, EditKind.Paste, reader.ReadInt32(), 0, null)); break;
            default: context.ReplyUnknownMethodError(); break;
        }
    }

    // ---------------------------------------------------------------- Cache

    private void GetItems(MethodContext context, AccessibleTree? tree)
    {
        var w = context.CreateReplyWriter("a((so)(so)(so)iiassusau)");
        var a = w.WriteArrayStart(DBusType.Struct);
        if (tree != null)
            foreach (var n in tree.All()) WriteItem(ref w, n, tree);
        w.WriteArrayEnd(a);
        context.Reply(w.CreateMessage());
        w.Dispose();
    }

    /// <summary>The cache's record of one object, as GetItems and AddAccessible carry it.</summary>
    internal void WriteItem(ref MessageWriter w, AccessibleNode n, AccessibleTree tree)
    {
        // The fields follow the element type in GetItems, ((so)(so)(so)iiassusau): the object, its
        // application, its parent, index, child count, interfaces, name, role, description and
        // states. Reordering or adding a write here without changing that signature makes the
        // message unreadable.
        w.WriteStructureStart();
        WriteRef(ref w, n);
        WriteRef(ref w, tree.Application);
        WriteParent(ref w, n);
        w.WriteInt32(n.IndexInParent);
        w.WriteInt32(n.Children.Count);
        w.WriteArray(n.Interfaces);
        w.WriteString(n.Name);
        w.WriteUInt32(n.Role);
        w.WriteString(n.Description);
        WriteStates(ref w, n.States);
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
