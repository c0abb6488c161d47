using Tmds.DBus.Protocol;
using Velmora.Engine.Ui;

namespace Velmora.Accessibility;

/// <summary>org.a11y.atspi.Text and org.a11y.atspi.EditableText.</summary>
internal sealed partial class AtspiServer
{

    private void Text(MethodContext context, string member, AccessibleNode node, AccessibleTree tree)
    {
        var reader = context.Request.GetBodyReader();
        var text = node.Text!;
        int length = CodePoints.Count(text);
        switch (member)
        {
            case "GetText":
            {
                int start = reader.ReadInt32(), end = reader.ReadInt32();
                if (end < 0 || end > length) end = length;
                start = Math.Clamp(start, 0, end);
                Str(context, TextSegments.Slice(text, start, end));
                break;
            }
            case "GetCharacterAtOffset":
            {
                int o = reader.ReadInt32();
                Int(context, o < 0 || o >= length ? 0 : char.ConvertToUtf32(text, CodePoints.Utf16Index(text, o)));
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
                int which = member == "GetTextBeforeOffset" ? -1 : member == "GetTextAfterOffset" ? 1 : 0;
                var (s, e) = TextSegments.AtBoundary(text, o, boundary, which);
                Range(context, TextSegments.Slice(text, s, e), s, e);
                break;
            }
            case "SetCaretOffset": Bool(context, bridge.Actions.SetCaret(node, reader.ReadInt32())); break;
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
                if (member == "GetRangeExtents") reader.ReadInt32();
                reader.ReadInt32();
                var (x, y, wd, h) = Extents(node, tree, reader.ReadUInt32());
                var w = context.CreateReplyWriter("iiii");
                w.WriteInt32(x); w.WriteInt32(y); w.WriteInt32(wd); w.WriteInt32(h);
                context.Reply(w.CreateMessage());
                w.Dispose();
                break;
            }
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
                int length = reader.ReadInt32();
                Bool(context, bridge.Actions.Edit(node, EditKind.Insert, at, length, s));
                break;
            }
            case "DeleteText" or "CutText" or "CopyText":
            {
                int s = reader.ReadInt32(), e = reader.ReadInt32();
                var kind = member == "DeleteText" ? EditKind.Delete : member == "CutText" ? EditKind.Cut : EditKind.Copy;
                bool done = bridge.Actions.Edit(node, kind, s, e, null);
                if (member == "CopyText") Empty(context); else Bool(context, done);
                break;
            }
            case "PasteText": Bool(context, bridge.Actions.Edit(node, EditKind.Paste, reader.ReadInt32(), 0, null)); break;
            default: context.ReplyUnknownMethodError(); break;
        }
    }
}
