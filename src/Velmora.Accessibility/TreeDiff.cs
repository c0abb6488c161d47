namespace Velmora.Accessibility;

/// <summary>
/// The events between two trees of the same scene: what a client that read the first must hear to know the second.
/// Objects are matched by id; the focus is told last, after what it lands on has appeared.
/// </summary>
public static class TreeDiff
{
    /// <summary>The states whose changes are told (every one the bridge sets, but the focus, told on its own).</summary>
    private static readonly int[] Told =
    {
        Atspi.State.Active, Atspi.State.Checked, Atspi.State.Enabled, Atspi.State.Sensitive, Atspi.State.Visible,
        Atspi.State.Showing, Atspi.State.Focusable, Atspi.State.Editable, Atspi.State.Selected, Atspi.State.Expanded,
    };

    public static List<AtspiEvent> Changes(AccessibleTree before, AccessibleTree after)
    {
        var events = new List<AtspiEvent>();
        foreach (var n in after.All())
        {
            if (n.Id == 0 || !before.ById.TryGetValue(n.Id, out var o)) continue;
            if (n.Name != o.Name) events.Add(Obj(n, "PropertyChange", "accessible-name", 0, 0, n.Name));
            if (n.Description != o.Description) events.Add(Obj(n, "PropertyChange", "accessible-description", 0, 0, n.Description));
            if (n.PositionInSet != o.PositionInSet || n.SetSize != o.SetSize) events.Add(Obj(n, "AttributesChanged", "", 0, 0, 0));
            ulong changed = n.States ^ o.States;
            if (changed != 0)
                foreach (var s in Told)
                    if ((changed & (1UL << s)) != 0) events.Add(Obj(n, "StateChanged", Atspi.State.NameOf(s), n.Has(s) ? 1 : 0, 0, 0));
            if (n.Role == Atspi.Role.Frame && (changed & (1UL << Atspi.State.Active)) != 0)
                events.Add(new AtspiEvent(n.Path, AtspiEvent.WindowInterface, n.Has(Atspi.State.Active) ? "Activate" : "Deactivate", "", 0, 0, n.Name));
            if (n.Role == Atspi.Role.Notification && n.Has(Atspi.State.Showing) && n.Name.Length > 0
                && (!o.Has(Atspi.State.Showing) || n.Name != o.Name)) Announce(events, n, (changed & (1UL << Atspi.State.Showing)) != 0);
            if (n.Text != null && o.Text != null && n.Text != o.Text) TextChanges(events, n, o.Text, n.Text);
            if (n.Role == Atspi.Role.Entry && n.Caret != o.Caret) events.Add(Obj(n, "TextCaretMoved", "", n.Caret, 0, 0));
            if (n.Text != null && n.Selection != o.Selection) events.Add(Obj(n, "TextSelectionChanged", "", 0, 0, 0));
            ChildChanges(events, o, n);
        }
        PopupChoice(events, before, after);
        var was = before.Focused;
        var now = after.Focused;
        if (was?.Id != now?.Id)
        {
            if (was != null && after.ById.ContainsKey(was.Id)) events.Add(Obj(was, "StateChanged", "focused", 0, 0, 0));
            if (now != null) events.Add(Obj(now, "StateChanged", "focused", 1, 0, 0));
        }
        return events;
    }

    /// <summary>
    /// A field with a list of its own (completions: the combo box pattern) keeps the focus while Up and Down choose in
    /// the list: the chosen entry is told as the field's active descendant, as a web combo box's is, which screen
    /// readers speak; when none is chosen any more, the field itself is, so that they follow the field again.
    /// </summary>
    private static void PopupChoice(List<AtspiEvent> events, AccessibleTree before, AccessibleTree after)
    {
        var field = after.Focused;
        if (field is not { Role: Atspi.Role.Entry } || !field.Has(Atspi.State.HasPopup)) return;
        if (before.Focused?.Id != field.Id) return;
        AccessibleNode? chosen = null, was = null;
        foreach (var n in after.All())
            if (n.Role == Atspi.Role.ListItem && n.Has(Atspi.State.Selected) && n.Has(Atspi.State.Showing)) { chosen = n; break; }
        foreach (var n in before.All())
            if (n.Role == Atspi.Role.ListItem && n.Has(Atspi.State.Selected) && n.Has(Atspi.State.Showing)) { was = n; break; }
        if (chosen?.Id == was?.Id) return;
        if (chosen != null) events.Add(Obj(field, "ActiveDescendantChanged", "", 0, 0, chosen));
        else events.Add(Obj(field, "ActiveDescendantChanged", "", 0, 0, field));
    }

    /// <summary>A notice that shows, or shows another text: "showing" again (what screen readers speak a notification
    /// on) and the announcement of its text, assertive or polite.</summary>
    private static void Announce(List<AtspiEvent> events, AccessibleNode n, bool showingTold)
    {
        if (!showingTold) events.Add(Obj(n, "StateChanged", "showing", 1, 0, 0));
        events.Add(Obj(n, "Announcement", "", n.Live == "polite" ? 1 : 2, 0, n.Name));
    }

    private static void ChildChanges(List<AtspiEvent> events, AccessibleNode before, AccessibleNode after)
    {
        var a = before.Children;
        var b = after.Children;
        bool same = a.Count == b.Count;
        for (int i = 0; same && i < a.Count; i++) same = a[i].Id == b[i].Id;
        if (same) return;
        var kept = new HashSet<int>();
        foreach (var c in b) kept.Add(c.Id);
        // removals from the end, so that each index is right when it is told
        for (int i = a.Count - 1; i >= 0; i--)
            if (!kept.Contains(a[i].Id)) events.Add(Obj(after, "ChildrenChanged", "remove", i, 0, a[i]));
        var had = new HashSet<int>();
        foreach (var c in a) had.Add(c.Id);
        for (int i = 0; i < b.Count; i++)
            if (!had.Contains(b[i].Id)) events.Add(Obj(after, "ChildrenChanged", "add", i, 0, b[i]));
    }

    /// <summary>A changed text as one deletion and one insertion around the common start and end (code point offsets).</summary>
    private static void TextChanges(List<AtspiEvent> events, AccessibleNode n, string before, string after)
    {
        int start = 0;
        int max = Math.Min(before.Length, after.Length);
        while (start < max && before[start] == after[start]) start++;
        // never split a surrogate pair
        if (start > 0 && char.IsHighSurrogate(before[start - 1])) start--;
        int end = 0;
        while (end < max - start && before[before.Length - 1 - end] == after[after.Length - 1 - end]) end++;
        if (end > 0 && char.IsLowSurrogate(before[before.Length - end])) end--;
        var removed = before.Substring(start, before.Length - end - start);
        var added = after.Substring(start, after.Length - end - start);
        int at = CodePoints.Before(before, start);
        if (removed.Length > 0) events.Add(Obj(n, "TextChanged", "delete", at, CodePoints.Count(removed), removed));
        if (added.Length > 0) events.Add(Obj(n, "TextChanged", "insert", at, CodePoints.Count(added), added));
    }

    private static AtspiEvent Obj(AccessibleNode n, string member, string detail, int d1, int d2, object? any) =>
        new(n.Path, AtspiEvent.ObjectInterface, member, detail, d1, d2, any);
}
