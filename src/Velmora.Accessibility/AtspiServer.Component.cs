/*
 * Answers where an object lies, which object lies under a point, and requests to focus or scroll
 * to it. Node rectangles are kept in window pixels; Extents turns them into the coordinates the
 * client names, and Contains and the hit test At both build on it. Focus and scrolling go through
 * bridge.Actions and run on the UI thread, while the geometry is read from the current tree.
 */
using Tmds.DBus.Protocol;
using Velmora.Engine.Ui;

namespace Velmora.Accessibility;

/// <summary>org.a11y.atspi.Component: where an object is and what lies at a point.</summary>
internal sealed partial class AtspiServer
{

    private void Component(MethodContext context, string member, AccessibleNode node, AccessibleTree tree)
    {
        var reader = context.Request.GetBodyReader();
        switch (member)
        {
            case "GetExtents":
            {
                var (x, y, wd, h) = Extents(node, tree, reader.ReadUInt32());
                // The extents go out as one structure, (iiii), whereas GetPosition and GetSize
                // send two separate integers. Clients check the signature, so the two forms cannot
                // be swapped.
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
                // Width and height are the same in screen, window and parent coordinates, so no
                // coordinate type is read.
                var w = context.CreateReplyWriter("ii");
                w.WriteInt32(node.Rect.W); w.WriteInt32(node.Rect.H);
                context.Reply(w.CreateMessage());
                w.Dispose();
                break;
            }
            case "Contains":
            {
                int x = reader.ReadInt32(), y = reader.ReadInt32();
                // The coordinate type follows x and y in the body, so it has to be read after
                // them.
                var (ex, ey, ew, eh) = Extents(node, tree, reader.ReadUInt32());
                // The right and bottom edges are outside: a node at x 10 with width 5 holds 10 to
                // 14, but not 15.
                Bool(context, x >= ex && y >= ey && x < ex + ew && y < ey + eh);
                break;
            }
            case "GetAccessibleAtPoint":
            {
                int x = reader.ReadInt32(), y = reader.ReadInt32();
                uint coord = reader.ReadUInt32();
                var hit = At(node, tree, x, y, coord);
                var w = context.CreateReplyWriter("(so)");
                // At searches below the node only, so a point that no showing child holds gives
                // the null reference, even if the node itself holds it.
                if (hit != null) WriteRef(ref w, hit); else WriteNull(ref w);
                context.Reply(w.CreateMessage());
                w.Dispose();
                break;
            }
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
            case "GrabFocus": Bool(context, bridge.Actions.Focus(node)); break;
            case "ScrollTo" or "ScrollToPoint": Bool(context, bridge.Actions.ScrollTo(node)); break;
            // Clients cannot move or resize objects; they get a plain false instead of an
            // unknown-method error.
            case "SetExtents" or "SetPosition" or "SetSize": Bool(context, false); break;
            default: context.ReplyUnknownMethodError(); break;
        }
    }

    /// <summary>The node's rectangle in the asked coordinates: the screen's (with the window's place), the window's, the parent's.</summary>
    internal static (int X, int Y, int W, int H) Extents(AccessibleNode node, AccessibleTree tree, uint coord)
    {
        var r = node.Rect;
        // The application object stands for no area on the screen, so it has an empty rectangle in
        // all coordinates.
        if (node.Role == Atspi.Role.Application) return (0, 0, 0, 0);
        if (coord == Atspi.Coord.Screen) return (r.X + tree.WindowOrigin.X, r.Y + tree.WindowOrigin.Y, r.W, r.H);
        // With a node at x 120 in a parent at x 100, the result is 20. A node directly under the
        // application, or without a parent, falls through to window coordinates.
        if (coord == Atspi.Coord.Parent && node.Parent is { Role: not Atspi.Role.Application } p) return (r.X - p.Rect.X, r.Y - p.Rect.Y, r.W, r.H);
        return r;
    }

    private static AccessibleNode? At(AccessibleNode node, AccessibleTree tree, int x, int y, uint coord)
    {
        // the deepest showing child that holds the point, topmost (last drawn) first
        for (int i = node.Children.Count - 1; i >= 0; i--)
        {
            var c = node.Children[i];
            // A child that is not showing is skipped with its whole subtree.
            if (!c.Has(Atspi.State.Showing)) continue;
            var (ex, ey, ew, eh) = Extents(c, tree, coord == Atspi.Coord.Parent ? Atspi.Coord.Window : coord);
            if (coord == Atspi.Coord.Parent) { ex -= node.Rect.X; ey -= node.Rect.Y; }
            // The first child that holds the point decides: its own children are searched, and it
            // is the answer itself when none of them matches. Siblings drawn beneath it are not
            // tried.
            if (x >= ex && y >= ey && x < ex + ew && y < ey + eh) return At(c, tree, x, y, coord) ?? c;
        }
        return null;
    }
}
