namespace Velmora.Engine;

/// <summary>
/// Where the keyboard's focus lands once a key opened or closed a screen, and the way back: a key that hides the
/// focused control by opening a screen (Enter on a tile or a row) lands the focus, once laid out, on the first
/// control of what it showed, and the control that opened it is kept with that screen; when a screen closes with
/// the focus in it, the focus goes back to the control that opened it, if that shows again. A key that hides the
/// focused control and shows nothing hands the focus to the control that followed it in reading order (else the
/// one before it). A tap forgets every way back.
/// </summary>
internal sealed class FocusWayBack
{
    private readonly FocusNavigator focus;

    internal FocusWayBack(FocusNavigator focus) => this.focus = focus;

    // what a key showed when it hid the focused control: the focus lands in it once it is laid out
    private Dictionary<SceneObject, bool>? landing;
    private IFocusable? landingFrom;
    // the controls around the one a key hid, in the order the focus goes to them when the key showed nothing
    private List<IFocusable>? following;
    // the controls that opened a screen from the keyboard and the screen each opened, the latest last: when a screen
    // closes with the focus in it, the focus goes back to the control that opened it
    private readonly List<(IFocusable opener, Func<IFocusable?> find, SceneObject screen)> openers = new();
    private const int MostOpeners = 16;
    // what the app asked the focus to go into, and the way back from it
    private (SceneObject screen, IFocusable? from)? into;
    // the focused control, hidden while the keyboard was in use
    private SceneObject? hiddenFocus;

    /// <summary>The keyboard's way in is left (a press): closing what it opened no longer leads back along it.</summary>
    internal void Forget() => openers.Clear();

    /// <summary>The focus is to go into <paramref name="screen"/> once laid out (see <see cref="FocusNavigator.Into"/>).</summary>
    internal void Into(SceneObject screen, IFocusable? from) => into = (screen, from);

    /// <summary>The focused control's object was hidden while the keyboard was in use.</summary>
    internal void Hid(SceneObject owner) => hiddenFocus = owner;

    /// <summary>A key hid the focused control <paramref name="had"/>: <paramref name="shown"/> holds the objects it
    /// showed or hid (with the state they had), <paramref name="order"/> the reading order before it, when known.</summary>
    internal void KeyHid(IFocusable? had, Dictionary<SceneObject, bool> shown, List<IFocusable>? order)
    {
        if (shown.Count > 0) (landing, landingFrom) = (shown, had);
        if (had != null && order != null && order.IndexOf(had) is var i and >= 0)
        {
            // those after it, then those before it, nearest first
            following = order.GetRange(i + 1, order.Count - i - 1);
            for (int j = i - 1; j >= 0; j--) following.Add(order[j]);
        }
    }

    /// <summary>Runs after the frame's layout pass. When a screen opened from the keyboard closed with the focus in
    /// it, the focus goes back to the control that opened it, if that shows again (the row of the business whose
    /// detail closed, the category tile of a list). Otherwise it lands on the first control, in reading order, of
    /// what a key opened (the new screen's controls have their places only now), or, when the key showed nothing,
    /// on the control that followed the one it hid.</summary>
    internal void AfterLayout()
    {
        Land();
        DialogTakesFocus();
        NeverNowhere();
    }

    private void Land()
    {
        if (into is var (target, wayBack))
        {
            into = null;
            foreach (var f in focus.Order())
                if (f is Component c && Within(c.Owner, target))
                {
                    (hiddenFocus, landing, landingFrom, following) = (null, null, null, null);
                    focus.Show(f);
                    if (wayBack != null) Remember(wayBack, target);
                    return;
                }
        }
        var lost = hiddenFocus;
        var (before, from, next) = (landing, landingFrom, following);
        (hiddenFocus, landing, landingFrom, following) = (null, null, null, null);
        if (focus.Current != null) return;
        if (lost != null && Reopened(lost) is { } back) { focus.Show(back); return; }
        if (before == null && next == null) return;
        var order = focus.Order();
        if (before != null)
            foreach (var f in order)
                if (f is Component c && NewlyShown(c.Owner, before) is { } screen)
                {
                    focus.Show(f);
                    if (from != null) Remember(from, screen);
                    return;
                }
        if (next == null) return;
        var reachable = new HashSet<IFocusable>(order);
        foreach (var f in next)
            if (reachable.Contains(f)) { focus.Show(f); return; }
    }

    /// <summary>A dialog that opened while a control had the focus, or the keyboard was in use, takes the focus: its
    /// first control in reading order. The control that had it is the way back once the dialog closes.</summary>
    private void DialogTakesFocus()
    {
        if (!focus.Visible && focus.Current == null) return;
        if (focus.Scene.Input.OpenDialog() is not Component { Owner: var dialog }) return;
        if (focus.Current is Component fc && Within(fc.Owner, dialog)) return;
        foreach (var f in focus.Order())
            if (f is Component c && Within(c.Owner, dialog))
            {
                var was = focus.Current;
                dropped = null;
                focus.Set(f);
                FocusNavigator.BringIntoView(c.Owner);
                if (was != null) Remember(was, dialog);
                return;
            }
    }

    /// <summary>Whether a dialog that took the focus keeps the way back to the control that had it.</summary>
    internal bool HasOpeners => openers.Count > 0;

    /// <summary>The focus is never nowhere while the keyboard is in use: when the focused control went (Escape left a
    /// field, what it stood in closed or was rebuilt) and no rule above placed the focus, it goes to the control that
    /// followed it, else to the one that now stands where it stood or after that place.</summary>
    private void NeverNowhere()
    {
        if (dropped is not var (lost, at, next)) return;
        dropped = null;
        if (focus.Current != null) return;
        var order = focus.Order();
        if (order.Count == 0) return;
        var reachable = new HashSet<IFocusable>(order);
        foreach (var f in next)
            if (!ReferenceEquals(f, lost) && reachable.Contains(f)) { focus.Show(f); return; }
        foreach (var f in order)
            if (f is Component c && c.Owner.ScreenRect.Y >= at.Y - 1) { focus.Show(f); return; }
        focus.Show(order[^1]);
    }

    // the control that lost the focus while the keyboard was in use, where it stood and the controls after it
    private (IFocusable control, RectF at, List<IFocusable> next)? dropped;

    /// <summary>The focused control lost the focus while the keyboard was in use.</summary>
    internal void Dropped(IFocusable lost)
    {
        var at = lost is Component c ? c.Owner.ScreenRect : default;
        var order = focus.Order();
        int i = order.IndexOf(lost);
        dropped = (lost, at, i >= 0 ? order.GetRange(i + 1, order.Count - i - 1) : new List<IFocusable>());
    }

    /// <summary>The focus was placed: nothing to hand on.</summary>
    internal void Placed() => dropped = null;

    /// <summary>Keeps <paramref name="opener"/> as the way back from <paramref name="screen"/>, its only one: in a
    /// long list, the row of the same item, whatever row shows it by then.</summary>
    private void Remember(IFocusable opener, SceneObject screen)
    {
        openers.RemoveAll(o => ReferenceEquals(o.opener, opener) || o.screen == screen);
        if (openers.Count == MostOpeners) openers.RemoveAt(0);
        var find = FocusNavigator.SequenceOf(opener)?.Remember(opener)
            ?? (() => opener is Component { Owner.IsAlive: true } ? opener : null);
        openers.Add((opener, find, screen));
    }

    /// <summary>The control that opened the screen <paramref name="lost"/> lay in, when that screen closed and the
    /// control shows again and can take the focus (not when a screen further in took the place of that screen); it
    /// and what was opened after it are then forgotten. Openers whose screen is gone are forgotten too.</summary>
    private IFocusable? Reopened(SceneObject lost)
    {
        openers.RemoveAll(o => !o.screen.IsAlive);
        for (int i = openers.Count - 1; i >= 0; i--)
        {
            var (_, find, screen) = openers[i];
            if (!Within(lost, screen)) continue;
            // the screen is still open (what hid the focus was inside it)
            if (screen.Visible) return null;
            var f = find();
            // another screen opened in its place
            if (f is not Component c || !c.Owner.Visible || !f.CanFocus) return null;
            openers.RemoveRange(i, openers.Count - i);
            return f;
        }
        return null;
    }

    private static bool Within(SceneObject o, SceneObject ancestor)
    {
        for (var a = o; a != null; a = a.Parent) if (a == ancestor) return true;
        return false;
    }

    /// <summary>What a key showed that <paramref name="o"/> lies in, or null.</summary>
    private static SceneObject? NewlyShown(SceneObject o, Dictionary<SceneObject, bool> before)
    {
        for (var a = o; a != null; a = a.Parent)
            if (before.TryGetValue(a, out var was) && !was && a.ShownSelf) return a;
        return null;
    }
}
