using Tmds.DBus.Protocol;
using Velmora.Engine.Ui;

namespace Velmora.Accessibility;

/// <summary>org.a11y.atspi.Cache: the whole tree at once, as libatspi reads it first.</summary>
internal sealed partial class AtspiServer
{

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
}
