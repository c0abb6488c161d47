/*
 * Reads text, selection and character positions for nodes that have text, and edits the text of
 * entries. Offsets count code points, so they pass through CodePoints or TextSegments before they
 * touch the UTF-16 string. Changes go through bridge.Actions, whose boolean result mostly becomes
 * the reply. Those calls and the ones that measure characters run on the UI thread, as
 * ChangesScene decides. Rect and ToWindow convert between window pixels and the client's
 * coordinates, in opposite directions.
 */
using Tmds.DBus.Protocol;
using Velmora.Engine.Ui;

namespace Velmora.Accessibility;

/// <summary>org.a11y.atspi.Text and org.a11y.atspi.EditableText.</summary>
internal sealed partial class AtspiServer
{

    private void Text(MethodContext context, string member, AccessibleNode node, AccessibleTree tree)
    {
        var reader = context.Request.GetBodyReader();
        // Answer only comes here when the node's Text is not null, which is what the ! relies on.
        var text = node.Text!;
        int length = CodePoints.Count(text);
        switch (member)
        {
            case "GetText":
            {
                int start = reader.ReadInt32(), end = reader.ReadInt32();
                // A negative end means the end of the text: for "hola", 1 and -1 give "ola".
                if (end < 0 || end > length) end = length;
                // The end has to be settled first, since Math.Clamp throws if its upper bound is
                // below 0. A start past the end moves back to it: 3 and 2 give an empty string.
                start = Math.Clamp(start, 0, end);
                Str(context, TextSegments.Slice(text, start, end));
                break;
            }
            case "GetCharacterAtOffset":
            {
                int o = reader.ReadInt32();
                // Outside the text the answer is 0. Inside, the code point offset becomes a UTF-16
                // index, and ConvertToUtf32 joins a surrogate pair into one number.
                Int(context, o < 0 || o >= length ? 0 : char.ConvertToUtf32(text, CodePoints.Utf16Index(text, o)));
                break;
            }
            case "GetStringAtOffset":
            {
                int o = reader.ReadInt32();
                var (s, e) = TextSegments.AtGranularity(text, o, reader.ReadUInt32(), node.LineStarts);
                // The bounds go back with the segment, so the client learns where it lies and can
                // step on from there.
                Range(context, TextSegments.Slice(text, s, e), s, e);
                break;
            }
            case "GetTextAtOffset" or "GetTextBeforeOffset" or "GetTextAfterOffset":
            {
                int o = reader.ReadInt32();
                uint boundary = reader.ReadUInt32();
                // One case serves three members: -1 asks for the segment before the offset, 0 for
                // the one at it, 1 for the one after.
                int which = member == "GetTextBeforeOffset" ? -1 : member == "GetTextAfterOffset" ? 1 : 0;
                var (s, e) = TextSegments.AtBoundary(text, o, boundary, which, node.LineStarts);
                Range(context, TextSegments.Slice(text, s, e), s, e);
                break;
            }
            case "SetCaretOffset": Bool(context, bridge.Actions.SetCaret(node, reader.ReadInt32())); break;
            // There is at most one selection, and an empty one, with End equal to Start, counts as
            // none.
            case "GetNSelections": Int(context, node.Selection.End > node.Selection.Start ? 1 : 0); break;
            case "GetSelection":
            {
                // A number other than 0, or no selection, gives the empty range 0 to 0 and not an
                // error.
                var (ss, se) = reader.ReadInt32() == 0 && node.Selection.End > node.Selection.Start ? node.Selection : (0, 0);
                var w = context.CreateReplyWriter("ii");
                w.WriteInt32(ss); w.WriteInt32(se);
                context.Reply(w.CreateMessage());
                w.Dispose();
                break;
            }
            case "SetSelection":
            {
                // one selection only: number 0
                int i = reader.ReadInt32(), ss = reader.ReadInt32(), se = reader.ReadInt32();
                Bool(context, i == 0 && bridge.Actions.SetSelection(node, ss, se));
                break;
            }
            case "AddSelection":
            {
                int ss = reader.ReadInt32(), se = reader.ReadInt32();
                // Adding works only while nothing is selected, because a second selection cannot
                // be held; otherwise the existing one stays and the client gets false.
                Bool(context, node.Selection.End <= node.Selection.Start && bridge.Actions.SetSelection(node, ss, se));
                break;
            }
            case "RemoveSelection":
                // The selection is dropped by setting the caret to where it already is, so the
                // caret does not move.
                Bool(context, reader.ReadInt32() == 0 && node.Selection.End > node.Selection.Start && bridge.Actions.SetCaret(node, node.Caret));
                break;
            case "ScrollSubstringTo" or "ScrollSubstringToPoint": Bool(context, false); break;
            case "GetAttributes" or "GetAttributeRun":
            {
                var w = context.CreateReplyWriter("a{ss}ii");
                // Start and end are called back to back, which writes an empty dictionary. The run
                // after it spans 0 to the full length: the whole text is one run without
                // attributes.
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
            case "GetCharacterExtents":
            {
                int o = reader.ReadInt32();
                // A single character is asked for as the range from o to o + 1. The rectangle
                // comes in window pixels, and Rect converts it using the coordinate type, which is
                // last in the body.
                var r = bridge.Actions.CharacterRect(node, o, o + 1);
                Rect(context, r, node, tree, reader.ReadUInt32());
                break;
            }
            case "GetRangeExtents":
            {
                int from = reader.ReadInt32(), to = reader.ReadInt32();
                var r = bridge.Actions.CharacterRect(node, from, to);
                Rect(context, r, node, tree, reader.ReadUInt32());
                break;
            }
            case "GetOffsetAtPoint":
            {
                int x = reader.ReadInt32(), y = reader.ReadInt32();
                // The point is brought to window pixels before the lookup: with the window at 200,
                // 100 on the screen, the screen point 250, 130 becomes 50, 30.
                var (wx, wy) = ToWindow(x, y, node, tree, reader.ReadUInt32());
                Int(context, bridge.Actions.OffsetAt(node, wx, wy));
                break;
            }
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
    /// Reached only for entries, and on the UI thread, since ChangesScene covers the whole
    /// interface.
    /// </summary>
    private void Editable(MethodContext context, string member, AccessibleNode node)
    {
        var reader = context.Request.GetBodyReader();
        switch (member)
        {
            case "SetTextContents": Bool(context, bridge.Actions.Edit(node, EditKind.Set, 0, 0, reader.ReadString())); break;
            case "InsertText":
            {
                int at = reader.ReadInt32();
                var s = reader.ReadString();
                // The body holds position, text, length, and must be read in that order, although
                // Edit takes the length before the text.
                int length = reader.ReadInt32();
                Bool(context, bridge.Actions.Edit(node, EditKind.Insert, at, length, s));
                break;
            }
            case "DeleteText" or "CutText" or "CopyText":
            {
                int s = reader.ReadInt32(), e = reader.ReadInt32();
                var kind = member == "DeleteText" ? EditKind.Delete : member == "CutText" ? EditKind.Cut : EditKind.Copy;
                bool done = bridge.Actions.Edit(node, kind, s, e, null);
                // The reply to CopyText has no body, so its result is not sent; deleting and
                // cutting report theirs.
                if (member == "CopyText") Empty(context); else Bool(context, done);
                break;
            }
            // Only a position comes from the client, so Edit gets a length of 0 and no text.
            case "PasteText": Bool(context, bridge.Actions.Edit(node, EditKind.Paste, reader.ReadInt32(), 0, null)); break;
            default: context.ReplyUnknownMethodError(); break;
        }
    }

    /// <summary>A rectangle in window pixels, as the client asked for it: on the screen, in the window, in the parent.</summary>
    private static void Rect(MethodContext context, (int X, int Y, int W, int H) r, AccessibleNode node, AccessibleTree tree, uint coord)
    {
        // The rectangle starts in window pixels, so the window's origin is added for the screen.
        // Size stays as it is, and window coordinates need no change.
        if (coord == Atspi.Coord.Screen) r = (r.X + tree.WindowOrigin.X, r.Y + tree.WindowOrigin.Y, r.W, r.H);
        else if (coord == Atspi.Coord.Parent) r = (r.X - node.Rect.X, r.Y - node.Rect.Y, r.W, r.H);
        // Four separate integers, unlike the single structure that GetExtents of Component sends.
        var w = context.CreateReplyWriter("iiii");
        w.WriteInt32(r.X); w.WriteInt32(r.Y); w.WriteInt32(r.W); w.WriteInt32(r.H);
        context.Reply(w.CreateMessage());
        w.Dispose();
    }

    /// <summary>A point in the client's coordinates, in window pixels.</summary>
    private static (int X, int Y) ToWindow(int x, int y, AccessibleNode node, AccessibleTree tree, uint coord) => coord switch
    {
        Atspi.Coord.Screen => (x - tree.WindowOrigin.X, y - tree.WindowOrigin.Y),
        Atspi.Coord.Parent => (x + node.Rect.X, y + node.Rect.Y),
        _ => (x, y),
    };
}
