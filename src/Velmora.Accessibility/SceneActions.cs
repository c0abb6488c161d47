using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.Accessibility;

internal enum EditKind { Set, Insert, Delete, Cut, Copy, Paste }

/// <summary>
/// What a client asks of the scene (an action, the focus, scrolling, the caret, the selection, editing), carried out
/// on the UI thread through what each control tells of itself. Offsets come in code points, as AT-SPI counts them.
/// </summary>
public sealed class SceneActions
{
    private readonly Scene scene;

    public SceneActions(Scene scene) => this.scene = scene;

    /// <summary>The node's control; for an item of a long list whose row is not built, the row's, built now.</summary>
    private static IAccessible? ControlOf(AccessibleNode n) => n.Control ?? n.Resolve?.Invoke() as IAccessible;

    public bool Act(AccessibleNode n)
    {
        if (n.Control == null && n.Resolve != null)
        {
            // a row built just now is started by the next frame, and pressed then
            if (n.Resolve() is not IAccessible built) return false;
            scene.Timers.Schedule(() => Do(built), 0);
            return true;
        }
        return n.Control is { } c && Do(c);
    }

    /// <summary>Someone who acts through a screen reader goes on from the keyboard: the focus lands in what the action
    /// opens and goes back when it closes, as for Enter.</summary>
    private bool Do(IAccessible control)
    {
        bool done = false;
        scene.Input.ActAsKey(() => done = control.DoAction());
        return done;
    }

    public bool Focus(AccessibleNode n)
    {
        if (ControlOf(n) is not IFocusable { CanFocus: true } f || f is not Component { IsAlive: true } c) return false;
        scene.Focus.Set(f);
        AccessibleScene.BringIntoView(c.Owner);
        return true;
    }

    public bool ScrollTo(AccessibleNode n)
    {
        if ((n.Object ?? (ControlOf(n) as Component)?.Owner) is not { IsAlive: true } o || !o.Visible) return false;
        AccessibleScene.BringIntoView(o);
        return true;
    }

    public bool SetCaret(AccessibleNode n, int offset) =>
        n.Control?.Text is { } t && t.SetCaret(CodePoints.Utf16Index(t.Text, offset));

    public bool SetSelection(AccessibleNode n, int start, int end)
    {
        if (n.Control?.Text is not { } t) return false;
        var text = t.Text;
        if (end < 0) end = int.MaxValue;
        return t.SetSelection(CodePoints.Utf16Index(text, start), CodePoints.Utf16Index(text, end));
    }

    internal bool Edit(AccessibleNode n, EditKind kind, int a, int b, string? s)
    {
        if (n.Control?.Text is not IAccessibleEditable e) return false;
        var text = e.Text;
        // a position, or a range [a, b) with b = -1 for the end
        int ia = CodePoints.Utf16Index(text, a);
        int ib = CodePoints.Utf16Index(text, b < 0 ? int.MaxValue : b);
        switch (kind)
        {
            case EditKind.Set: return e.SetTextContents(s ?? "");
            case EditKind.Insert:
            {
                var add = s ?? "";
                if (b >= 0 && b < CodePoints.Count(add)) add = TextSegments.Slice(add, 0, b);
                return e.InsertText(ia, add);
            }
            case EditKind.Copy: return e.CopyText(ia, ib);
            case EditKind.Cut: return e.CutText(ia, ib);
            case EditKind.Delete: return e.DeleteText(ia, ib);
            case EditKind.Paste: return e.PasteText(ia);
        }
        return false;
    }

    /// <summary>The rectangle, in window pixels, of the characters [from, to) as drawn (code points); zero when the
    /// node has no text now.</summary>
    public (int X, int Y, int W, int H) CharacterRect(AccessibleNode n, int from, int to)
    {
        if (n.Control?.Text is not { } t || from < 0) return default;
        var text = t.Text;
        int a = CodePoints.Utf16Index(text, from), b = CodePoints.Utf16Index(text, Math.Max(to, from + 1));
        // past the end: where the caret would stand after the last character
        var all = t.CharacterRect(a);
        for (int i = a + (a < text.Length && char.IsHighSurrogate(text[a]) ? 2 : 1); i < b; i++)
            if (!char.IsLowSurrogate(text[i])) all = Union(all, t.CharacterRect(i));
        return ((int)MathF.Floor(all.X), (int)MathF.Floor(all.Y), (int)MathF.Ceiling(all.Width), (int)MathF.Ceiling(all.Height));

        static RectF Union(RectF p, RectF q)
        {
            float x = Math.Min(p.X, q.X), y = Math.Min(p.Y, q.Y);
            return new RectF(x, y, Math.Max(p.Right, q.Right) - x, Math.Max(p.Bottom, q.Bottom) - y);
        }
    }

    /// <summary>The code point under a window point, or -1.</summary>
    public int OffsetAt(AccessibleNode n, int x, int y)
    {
        if (n.Control?.Text is not { } t) return -1;
        int i = t.IndexAt(new System.Numerics.Vector2(x + 0.5f, y + 0.5f));
        return i < 0 ? -1 : CodePoints.Before(t.Text, i);
    }
}
