/*
 * Answers the questions a client asks to walk the object tree: an object's children, relations,
 * role, states, attributes and interfaces, and the locale and peer address of the application.
 * Answer finds the node by its path first and then calls in here with the member name. A case
 * creates a reply writer for a D-Bus signature, writes values in just that order, sends the
 * message and disposes the writer. WriteStates also serves the cache records, so both places
 * report states in the same layout.
 */
using Tmds.DBus.Protocol;
using Velmora.Engine.Ui;

namespace Velmora.Accessibility;

/// <summary>org.a11y.atspi.Accessible and org.a11y.atspi.Application.</summary>
internal sealed partial class AtspiServer
{

    private void Accessible(MethodContext context, string member, AccessibleNode node, AccessibleTree tree)
    {
        var reader = context.Request.GetBodyReader();
        switch (member)
        {
            case "GetChildAtIndex":
            {
                int i = reader.ReadInt32();
                var w = context.CreateReplyWriter("(so)");
                // An index outside the list gets the null reference, not an error: with 3
                // children, both -1 and 3 lead to WriteNull.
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
                // The single label is wrapped in an array because Relation takes a sequence, which
                // LabelFor already is. With neither set, the reply is an empty array.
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
                // The reference comes from the tree, so the answer is the same for whichever node
                // was asked.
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

        // Writes one (ua(so)) element: the relation's type, then its targets. The writer is a
        // struct and goes by ref, since writes through a copy would not advance the caller's
        // position.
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
    /// Splits the 64 state bits into two 32-bit words, low word first. State 33 alone gives 0 and
    /// then 2, because bit 33 is bit 1 of the high word.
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
        // A position of 0 or less means the node is in no set, and then both keys are left out
        // together. Numbers travel as strings here, so the invariant culture keeps regional
        // settings out of them.
        if (node.PositionInSet > 0)
        {
            Pair(ref w, "posinset", node.PositionInSet.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Pair(ref w, "setsize", node.SetSize.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        if (node.Level > 0) Pair(ref w, "level", node.Level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (node.Live != null)
        {
            Pair(ref w, "container-live", node.Live);
            // A node inside a live region carries only container-live; the region's root adds live
            // and container-atomic.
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


    /// <summary>
    /// Takes neither node nor tree, so the answers do not depend on the object asked.
    /// </summary>
    private void Application(MethodContext context, string member)
    {
        switch (member)
        {
            case "GetLocale": Str(context, "es_CO.UTF-8"); break;
            case "GetApplicationBusAddress": Str(context, PeerAddress()); break;
            default: context.ReplyUnknownMethodError(); break;
        }
    }
}
