/*
 * Serves Get, GetAll and Set for the accessibility interfaces. Get and GetAll share WriteProperty,
 * which writes one value as a variant; GetAll first asks PropertyNames which keys the interface
 * has. Set accepts the application's Id and nothing else. For the cache path Answer passes a null
 * node, so node-bound properties are guarded by null checks.
 */
using Tmds.DBus.Protocol;
using Velmora.Engine.Ui;

namespace Velmora.Accessibility;

/// <summary>Properties of every interface (org.freedesktop.DBus.Properties).</summary>
internal sealed partial class AtspiServer
{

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
            // WriteProperty returns false before it has written anything, so an unknown name can
            // still be answered with an error in place of the value.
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
            // A name added to PropertyNames needs a case in WriteProperty too: the result is not
            // looked at here, and a key without its value would spoil the message body.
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
            // Only the Id of the application object can be written. Other names, unknown ones
            // included, are refused as read-only.
            if (iface == "org.a11y.atspi.Application" && name == "Id" && node?.Role == Atspi.Role.Application)
            {
                // The setter hands the number on to the main server when this one serves a peer
                // connection, so all connections report the same Id. A value that is not an int32
                // makes GetInt32 throw, which the caller turns into an error reply.
                ApplicationId = value.GetInt32();
                Empty(context);
            }
            else context.ReplyError("org.freedesktop.DBus.Error.PropertyReadOnly", name);
        }
        else context.ReplyUnknownMethodError();
    }

    /// <summary>
    /// An interface that is not listed, or Text on a node without text, has no names, so GetAll
    /// answers with an empty dictionary and not with an error.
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

    private bool WriteProperty(ref MessageWriter w, string iface, string name, AccessibleNode? node, AccessibleTree? tree)
    {
        // Answered before the interface is looked at, so Get returns 1 for the version of whatever
        // interface is named.
        if (name == "version") { w.WriteVariantUInt32(1); return true; }
        switch (iface)
        {
            case "org.a11y.atspi.Accessible" when node != null:
                switch (name)
                {
                    case "Name": w.WriteVariantString(node.Name); return true;
                    case "Description": w.WriteVariantString(node.Description); return true;
                    case "Parent":
                        // A variant is its signature followed by its value. The structure is
                        // written by hand because WriteParent writes only the value; for a node
                        // without a parent that is the Socket reference.
                        w.WriteSignature("(so)");
                        WriteParent(ref w, node);
                        return true;
                    case "ChildCount": w.WriteVariantInt32(node.Children.Count); return true;
                    case "Locale": w.WriteVariantString("es_CO.UTF-8"); return true;
                    // Nodes with no scene object behind them have an empty id.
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
                // Follows the same rule as the count in Action, so the number agrees with what
                // GetActions lists.
                w.WriteVariantInt32(node.Action == AccessibleAction.None ? 0 : 1);
                return true;
            case "org.a11y.atspi.Text" when node?.Text != null:
                // Counts code points, not UTF-16 units: a character stored as a surrogate pair
                // counts once, though it adds 2 to the string's Length.
                if (name == "CharacterCount") { w.WriteVariantInt32(CodePoints.Count(node.Text)); return true; }
                // Only an entry has a caret to report; other text answers 0.
                if (name == "CaretOffset") { w.WriteVariantInt32(node.Role == Atspi.Role.Entry ? node.Caret : 0); return true; }
                return false;
        }
        return false;
    }
}
