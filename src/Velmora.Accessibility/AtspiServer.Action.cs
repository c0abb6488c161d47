/*
 * Offers a control's action, if it has one, under index 0: its names, its listing and its
 * execution. Answer passes in the node; DoAction arrives on the UI thread because ChangesScene
 * names it.
 */
using Tmds.DBus.Protocol;
using Velmora.Engine.Ui;

namespace Velmora.Accessibility;

/// <summary>org.a11y.atspi.Action: the one action of a control.</summary>
internal sealed partial class AtspiServer
{

    private void Action(MethodContext context, string member, AccessibleNode node)
    {
        var reader = context.Request.GetBodyReader();
        // Without an action the count is 0, so index 0 yields empty names and GetActions an empty
        // array, whatever names the next line picks.
        int count = node.Action == AccessibleAction.None ? 0 : 1;
        var (name, localized) = node.Action == AccessibleAction.Toggle ? ("toggle", "Cambiar") : ("press", "Pulsar");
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
                    w.WriteString(localized); w.WriteString(localized); w.WriteString("");
                }
                w.WriteArrayEnd(a);
                context.Reply(w.CreateMessage());
                w.Dispose();
                break;
            }
            // The && stops at an index other than 0: the client gets false and Act is not called.
            case "DoAction": Bool(context, reader.ReadInt32() == 0 && bridge.Actions.Act(node)); break;
            default: context.ReplyUnknownMethodError(); break;
        }
    }
}
