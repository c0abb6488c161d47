using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// The one place where raw input events (pointer down, move and up, wheel notches, keys, typed text) become what the
/// controls receive: presses, taps, drags, scrolls, key presses and focus moves. The scene owns it and hands it the
/// queued events in arrival order from <see cref="Scene.Frame"/>.
/// </summary>
/// <remarks>
/// Pointer: a press goes to the nearest pointer handler above the topmost hit object (and focuses it when it can
/// take the focus, or clears the focus otherwise); a release over that same handler, without a drag in between, is
/// a tap. Moving further than <see cref="DragThreshold"/> pixels from the press turns it into a drag of the nearest
/// drag handler (the press is released, no tap follows). The wheel scrolls the drag handler under the pointer.
/// The second press of a double-click (within <see cref="DoubleClickSeconds"/> and <see cref="DoubleClickPoints"/> of
/// a press whose tap changed what is shown: opened or closed a screen or a dialog) is dropped: it does not act on the
/// new screen. A press elsewhere is a new click and acts.
/// Keys: the back key (Escape) first releases the focus of a text field that the person clicked or typed in (one
/// that the app focused lets the key through); else it closes the topmost open dialog (a
/// locked one swallows it); else it is offered to <see cref="BackInterceptors"/>, then raises
/// <see cref="BackKeyDown"/> for the frame. <see cref="Shortcuts"/> see Ctrl and Alt keys first; other keys go to the
/// focused control, and what it leaves is used here: Tab / Shift+Tab move the focus through <see cref="FocusOrder"/>,
/// Enter presses the screen's default action, the reading keys scroll the focused or the main scroll view.
/// Typed text goes to the focused control.
/// </remarks>
public sealed class InputRouter
{
    /// <summary>Pixels the pointer may move from its press before the press becomes a drag.</summary>
    public const float DragThreshold = 8f;

    /// <summary>Seconds after a press that opened or closed a screen during which a further press is dropped.</summary>
    public const double DoubleClickSeconds = 0.4;

    /// <summary>How far (in points) from the first press the second press of a double-click may land.</summary>
    public const float DoubleClickPoints = 6f;

    private readonly Scene scene;
    private readonly Queue<InputEvent> queue = new();
    private PointerState pointer;
    // presses before this scene time are dropped (the press that opened a screen was at this time less the double-click time)
    private double dropPressesUntil = double.NegativeInfinity;
    // where that press was
    private Vector2 dropPressesAt;
    // whether the person clicked or typed in the focused text field (one the app focused lets the back key through)
    private bool entryEngaged;
    // while a tap runs: the objects whose shown state changed, with the state they had before it
    private Dictionary<SceneObject, bool>? shownBefore;

    internal InputRouter(Scene scene) { this.scene = scene; }

    private struct PointerState
    {
        public bool Down;
        public Vector2 DownAt;
        public Vector2 Last;
        public IPointerHandler? Pressed;
        public IDragHandler? DragTarget;
        public bool Dragging;
        public double At;
    }

    public IFocusable? Focused { get; private set; }

    /// <summary>Whether the focus is shown: after the keyboard moved it, not after a tap.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>True during the frame in which the back key went down (and no interceptor handled it).</summary>
    public bool BackKeyDown { get; private set; }

    /// <summary>Asked in turn when the back key goes down; one that returns true has handled it.</summary>
    public List<Func<bool>> BackInterceptors { get; } = new();

    /// <summary>Asked in turn for a key pressed with Ctrl or Alt, before the focused control; true: handled.</summary>
    public List<Func<Key, KeyMods, bool>> Shortcuts { get; } = new();

    public bool HasPending => queue.Count > 0;

    /// <summary>Presses before this scene time are dropped: the double-click time after a press that opened a screen.</summary>
    public double PressesDroppedUntil => dropPressesUntil;

    internal void Enqueue(InputEvent e) => queue.Enqueue(e);

    internal bool TryTake(out InputEvent e) => queue.TryDequeue(out e!);

    internal void BeginFrame() => BackKeyDown = false;

    /// <summary>How many events other than pointer moves were routed: a step that waits for a second key (the quit
    /// warning's second Escape) sees from it whether anything else came in between.</summary>
    public long EventsRouted { get; private set; }

    /// <summary>Routes one raw event.</summary>
    public void Dispatch(InputEvent e)
    {
        if (e is not PointerMove) EventsRouted++;
        switch (e)
        {
            case PointerDown d: Press(d.Position, d.Mods); break;
            case PointerMove m: Move(m.Position); break;
            case PointerUp u: Release(u.Position); break;
            case Wheel w: Bubble<IDragHandler>(HitTest(w.Position))?.WheelScroll(w.Notches); break;
            case KeyDown k: KeyOpening(k.Key, k.Mods); break;
            case TextInput t:
                if (Focused is ITextEntry) entryEngaged = true;
                Focused?.TextTyped(t.Text);
                break;
        }
    }

    private void Press(Vector2 at, KeyMods mods)
    {
        // the second click of a double-click that opened a screen: the new screen does not see it
        if (scene.Time < dropPressesUntil && Vector2.Distance(at, dropPressesAt) <= DoubleClickPoints * Math.Max(1f, scene.UiScale))
        {
            pointer = default;
            return;
        }
        var hit = HitTest(at);
        var drag = Bubble<IDragHandler>(hit);
        if (drag != null && drag.CapturesPress(at))
        {
            // a scroll bar: dragged from the first moment, the focus left where it was
            pointer = new PointerState { Down = true, DownAt = at, Last = at, DragTarget = drag, Dragging = true, At = scene.Time };
            drag.BeginDrag(at);
            return;
        }
        var handler = Bubble<IPointerHandler>(hit);
        if (handler is { AcceptsPointer: false }) handler = null;
        pointer = new PointerState { Down = true, DownAt = at, Last = at, Pressed = handler, DragTarget = drag, At = scene.Time };
        FocusVisible = false;
        // the keyboard's way in is left: closing what it opened no longer leads back along it
        openers.Clear();
        if (handler is IFocusable f && f.CanFocus) { SetFocus(f); entryEngaged = true; }
        else if (handler == null || handler is not IFocusable) SetFocus(null);
        handler?.PointerPressed(at, mods);
    }

    private void Move(Vector2 at)
    {
        if (pointer.Down && pointer.DragTarget != null)
        {
            if (!pointer.Dragging && Vector2.Distance(at, pointer.DownAt) > DragThreshold)
            {
                pointer.Dragging = true;
                pointer.Pressed?.PointerReleased();
                pointer.Pressed = null;
                pointer.DragTarget.BeginDrag(pointer.DownAt);
            }
            if (pointer.Dragging) pointer.DragTarget.Drag(at, at - pointer.Last);
        }
        pointer.Last = at;
    }

    private void Release(Vector2 at)
    {
        if (!pointer.Down) return;
        pointer.Pressed?.PointerReleased();
        if (pointer.Dragging) pointer.DragTarget?.EndDrag(at);
        else if (pointer.Pressed != null)
        {
            var handler = Bubble<IPointerHandler>(HitTest(at));
            if (ReferenceEquals(handler, pointer.Pressed) && handler.AcceptsPointer) Tap(handler, at, pointer.At);
        }
        pointer = default;
    }

    /// <summary>A tap; when it changed what is shown, the presses of the next <see cref="DoubleClickSeconds"/> after
    /// its own press are dropped.</summary>
    private void Tap(IPointerHandler handler, Vector2 at, double pressedAt)
    {
        var before = shownBefore = new Dictionary<SceneObject, bool>();
        try { handler.Click(at); }
        finally { shownBefore = null; }
        foreach (var (o, was) in before)
            if (o.ShownSelf != was && CatchesPointer(o)) { dropPressesUntil = pressedAt + DoubleClickSeconds; dropPressesAt = pointer.DownAt; break; }
    }

    /// <summary>Whether the object or something inside it takes part in hit-testing (a screen or a dialog, not a
    /// notice or a placeholder text).</summary>
    private static bool CatchesPointer(SceneObject o)
    {
        foreach (var c in o.ComponentList)
            if (c is IRaycastTarget { BlocksRaycast: true }) return true;
        foreach (var child in o.ChildList)
            if (CatchesPointer(child)) return true;
        return false;
    }

    /// <summary>
    /// A key pressed on the focused control. When it opened a screen or a dialog and so hid the control (Enter on a
    /// category tile, a row, a bottom-bar button), the focus lands on the first control of what it showed, so that
    /// a keyboard user, and a screen reader following the focus, go on from there instead of from nowhere. When it
    /// only hid the control (Enter on a notice's close button), the focus goes to the control that followed it.
    /// </summary>
    private void KeyOpening(Key key, KeyMods mods)
    {
        var had = Focused;
        bool keyboard = FocusVisible;
        // the keys that press the focused control: what follows it is known only before it goes
        var order = had != null && keyboard && key is Engine.Key.Enter or Engine.Key.Space ? FocusOrder() : null;
        var before = shownBefore = new Dictionary<SceneObject, bool>();
        try { Key(key, mods); }
        finally { shownBefore = null; }
        if (had == null || Focused != null || !keyboard) return;
        if (before.Count > 0) (landing, landingFrom) = (before, had);
        if (order != null && order.IndexOf(had) is var i and >= 0)
        {
            // those after it, then those before it, nearest first
            following = order.GetRange(i + 1, order.Count - i - 1);
            for (int j = i - 1; j >= 0; j--) following.Add(order[j]);
        }
    }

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

    /// <summary>Runs after the frame's layout pass. When a screen opened from the keyboard closed with the focus in
    /// it, the focus goes back to the control that opened it, if that shows again (the row of the business whose
    /// detail closed, the category tile of a list). Otherwise it lands on the first control, in reading order, of
    /// what a key opened (the new screen's controls have their places only now), or, when the key showed nothing,
    /// on the control that followed the one it hid.</summary>
    internal void AfterLayout()
    {
        if (into is var (target, wayBack))
        {
            into = null;
            foreach (var f in FocusOrder())
                if (f is Component c && Within(c.Owner, target))
                {
                    (hiddenFocus, landing, landingFrom, following) = (null, null, null, null);
                    FocusOn(f);
                    if (wayBack != null) Remember(wayBack, target);
                    return;
                }
        }
        var lost = hiddenFocus;
        var (before, from, next) = (landing, landingFrom, following);
        (hiddenFocus, landing, landingFrom, following) = (null, null, null, null);
        if (Focused != null) return;
        if (lost != null && Reopened(lost) is { } back) { FocusOn(back); return; }
        if (before == null && next == null) return;
        var order = FocusOrder();
        if (before != null)
            foreach (var f in order)
                if (f is Component c && NewlyShown(c.Owner, before) is { } screen)
                {
                    FocusOn(f);
                    if (from != null) Remember(from, screen);
                    return;
                }
        if (next == null) return;
        var reachable = new HashSet<IFocusable>(order);
        foreach (var f in next)
            if (reachable.Contains(f)) { FocusOn(f); return; }
    }

    /// <summary>Keeps <paramref name="opener"/> as the way back from <paramref name="screen"/>, its only one: in a
    /// long list, the row of the same item, whatever row shows it by then.</summary>
    private void Remember(IFocusable opener, SceneObject screen)
    {
        openers.RemoveAll(o => ReferenceEquals(o.opener, opener) || o.screen == screen);
        if (openers.Count == MostOpeners) openers.RemoveAt(0);
        var find = SequenceOf(opener)?.Remember(opener)
            ?? (() => opener is Component { Owner.IsAlive: true } ? opener : null);
        openers.Add((opener, find, screen));
    }

    /// <summary>
    /// Lets the focus, when the keyboard is in use, go into <paramref name="screen"/> once the frame is laid out: to
    /// its first control in reading order, as when a key opens a screen (a business's detail shown beside its list);
    /// when that screen later closes with the focus in it, the focus goes back to <paramref name="from"/>.
    /// </summary>
    public void FocusInto(SceneObject screen, IFocusable? from)
    {
        if (FocusVisible) into = (screen, from);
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

    private void Key(Key key, KeyMods mods)
    {
        if (key == Engine.Key.Escape) { Back(); return; }
        if ((mods & (KeyMods.Control | KeyMods.Alt)) != 0)
            foreach (var shortcut in Shortcuts.ToArray())
                if (shortcut(key, mods)) return;
        if (Focused != null && Focused.KeyPressed(key, mods))
        {
            if (Focused is ITextEntry) entryEngaged = true;
            return;
        }
        switch (key)
        {
            case Engine.Key.Tab: MoveFocus((mods & KeyMods.Shift) != 0 ? -1 : 1); break;
            case Engine.Key.Enter: if (DefaultAction() is { Pressable: true } d) d.PressDefault(); break;
            default: ScrollByKey(key, mods); break;
        }
    }

    /// <summary>
    /// The back key, in this order: a text field with the focus only loses it (the text stays); the topmost open
    /// dialog closes, or swallows the key while it is locked; the interceptors; then the screens, through
    /// <see cref="BackKeyDown"/>.
    /// </summary>
    private void Back()
    {
        if (Focused is ITextEntry entry)
        {
            // what the field shows over the screen (its completions) closes first
            if (entry.TakeBack()) return;
            // a field the app focused lets the key through to the screens
            if (entryEngaged) { SetFocus(null); return; }
        }
        if (OpenDialog() is { } dialog)
        {
            if (!dialog.Locked) dialog.Close();
            return;
        }
        // the app's own overlays may close on the back key before the screens see it
        foreach (var intercept in BackInterceptors.ToArray())
            if (intercept()) return;
        BackKeyDown = true;
    }

    /// <summary>The topmost shown dialog, or null.</summary>
    public IDialog? OpenDialog()
    {
        IDialog? top = null;
        foreach (var o in ShownObjects())
            foreach (var c in o.ComponentList)
                if (c is IDialog d) top = d;
        return top;
    }

    /// <summary>The default action that a tap could reach now (not one under a dialog), or null.</summary>
    private IDefaultAction? DefaultAction()
    {
        foreach (var o in ShownObjects())
            foreach (var c in o.ComponentList)
                if (c is IDefaultAction d && Reachable(o)) return d;
        return null;
    }

    /// <summary>
    /// A reading key that the focused control left: scrolls the scroll view around the focused control, or else
    /// the main one (the largest that a tap could reach).
    /// </summary>
    private void ScrollByKey(Key key, KeyMods mods)
    {
        if (key is not (Engine.Key.PageUp or Engine.Key.PageDown or Engine.Key.Space or Engine.Key.Up or Engine.Key.Down
            or Engine.Key.Home or Engine.Key.End)) return;
        if (Focused is Component fc)
            for (var p = fc.Owner.Parent; p != null; p = p.Parent)
                if (p.GetComponent<IScrollContainer>() is { } sc && sc.ScrollByKey(key, mods)) return;
        IScrollContainer? main = null;
        float area = 0;
        foreach (var o in ShownObjects())
        {
            if (o.GetComponent<IScrollContainer>() is not { } sc) continue;
            var view = o.ScreenRect.Intersect(o.ClipRect);
            if (view.Width < 1 || view.Height < 1 || view.Width * view.Height <= area) continue;
            bool reached = false;
            for (var hit = HitTest(view.Center); hit != null && !reached; hit = hit.Parent) reached = hit == o;
            if (!reached) continue;
            main = sc;
            area = view.Width * view.Height;
        }
        main?.ScrollByKey(key, mods);
    }

    // ---------------------------------------------------------------- hit testing

    /// <summary>The topmost shown object at a screen point that takes part in hit-testing, or null.</summary>
    public SceneObject? HitTest(Vector2 p)
    {
        SceneObject? hit = null;
        HitTest(scene.Root, p, ref hit);
        return hit;
    }

    private static void HitTest(SceneObject o, Vector2 p, ref SceneObject? hit)
    {
        if (!o.ShownSelf) return;
        if (!o.Layout.Clip.Contains(p)) return;
        if ((o.Kinds & ComponentKinds.RaycastTarget) != 0 && o.Layout.ScreenRect.Contains(p))
            foreach (var c in o.ComponentList)
                if (c is IRaycastTarget { BlocksRaycast: true }) { hit = o; break; }
        // a row out of view whose inside waits is not drawn, and nothing inside it is hit (as for drawing, what
        // lies inside an object is taken to lie within its rectangle)
        if (o.Layout.Waiting != null) return;
        foreach (var child in o.ChildList) HitTest(child, p, ref hit);
    }

    /// <summary>Every shown object in drawing order (back to front).</summary>
    public List<SceneObject> ShownObjects()
    {
        var list = new List<SceneObject>();
        Collect(scene.Root, list);
        return list;

        static void Collect(SceneObject o, List<SceneObject> list)
        {
            if (!o.ShownSelf) return;
            list.Add(o);
            foreach (var c in o.ChildList) Collect(c, list);
        }
    }

    private static T? Bubble<T>(SceneObject? o) where T : class
    {
        for (; o != null; o = o.Parent)
            foreach (var c in o.ComponentList)
                if (c is T t) return t;
        return null;
    }

    // ---------------------------------------------------------------- focus

    public void SetFocus(IFocusable? f)
    {
        if (ReferenceEquals(Focused, f)) return;
        var old = Focused;
        Focused = f;
        // until the person clicks or types in it
        entryEngaged = false;
        old?.FocusChanged(false);
        f?.FocusChanged(true);
        scene.Invalidate();
    }

    /// <summary>After an object was hidden or shown: a focused control that can no longer be seen loses the focus.</summary>
    internal void ShownChanged(SceneObject o, bool wasShown)
    {
        shownBefore?.TryAdd(o, wasShown);
        if (Focused is Component fc && !fc.Owner.Visible)
        {
            SetFocus(null);
            if (FocusVisible) hiddenFocus = fc.Owner;
        }
    }

    /// <summary>After an object was destroyed: forgets the focus when it was on it, without telling the control.</summary>
    internal void Destroyed(SceneObject o)
    {
        if (Focused is Component fc && fc.Owner == o) Focused = null;
    }

    private static bool IsBlock(SceneObject o) => o.GetComponent<IScrollContainer>() != null || o.GetComponent<IReadingBlock>() != null;

    /// <summary>
    /// The focusable controls that can be reached now, in reading order (top to bottom, then left to right). A scroll
    /// view is read as one block where it stands, its controls in their own order, those scrolled out of sight
    /// included: the controls of a long form come one after another, before what lies below the view. So is an
    /// object with an <see cref="IReadingBlock"/> (a pane beside another).
    /// </summary>
    public List<IFocusable> FocusOrder()
    {
        var blocks = new Dictionary<SceneObject, List<(IFocusable? f, SceneObject? block, RectF r, int order)>>();
        List<(IFocusable? f, SceneObject? block, RectF r, int order)> BlockOf(SceneObject o)
        {
            var p = o.Parent;
            while (p != null && !IsBlock(p)) p = p.Parent;
            p ??= scene.Root;
            if (!blocks.TryGetValue(p, out var list)) blocks[p] = list = new();
            return list;
        }
        int n = 0;
        foreach (var o in ShownObjects())
        {
            if (o != scene.Root && IsBlock(o)) BlockOf(o).Add((null, o, o.ScreenRect, n++));
            foreach (var c in o.ComponentList)
                if (c is IFocusable { CanFocus: true } f && Reachable(o)) BlockOf(o).Add((f, null, o.ScreenRect, n++));
        }
        var order = new List<IFocusable>();
        void Read(SceneObject block)
        {
            if (!blocks.TryGetValue(block, out var list)) return;
            list.Sort((a, b) =>
            {
                float ay = MathF.Round(a.r.Y / 4), by = MathF.Round(b.r.Y / 4);
                if (ay != by) return ay.CompareTo(by);
                if (a.r.X != b.r.X) return a.r.X.CompareTo(b.r.X);
                return a.order.CompareTo(b.order);
            });
            foreach (var e in list)
                if (e.f != null) order.Add(e.f);
                else Read(e.block!);
        }
        Read(scene.Root);
        return order;
    }

    /// <summary>
    /// Whether a tap could reach the object's control: what the pointer hits at its centre leads to it. A control scrolled out
    /// of its view counts when its scroll container can be reached. Controls under a modal panel cannot be reached.
    /// </summary>
    private bool Reachable(SceneObject o)
    {
        var shown = o.ScreenRect.Intersect(o.ClipRect);
        if (shown.Width >= 1 && shown.Height >= 1)
            return Bubble<IPointerHandler>(HitTest(shown.Center)) is Component reached && reached.Owner == o;
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            if (p.GetComponent<IScrollContainer>() == null) continue;
            var view = p.ScreenRect.Intersect(p.ClipRect);
            if (view.Width < 1 || view.Height < 1) return false;
            for (var hit = HitTest(view.Center); hit != null; hit = hit.Parent)
                if (hit == p) return true;
            return false;
        }
        return false;
    }

    /// <summary>Moves the focus to the next (+1) or previous (-1) reachable control, wrapping, and shows it.</summary>
    public void MoveFocus(int direction)
    {
        // within a list that builds only the rows in view, the next item's row (built now if needed)
        var from = SequenceOf(Focused);
        if (from != null && from.Step(Focused!, direction) is { } step) { FocusOn(step); return; }
        var order = FocusOrder();
        if (order.Count == 0) return;
        int i = Focused == null ? -1 : order.IndexOf(Focused);
        int next = i < 0 ? (direction > 0 ? 0 : order.Count - 1) : (i + direction + order.Count) % order.Count;
        var target = order[next];
        // coming into such a list: its first item (going back, its last), wherever it is scrolled
        if (SequenceOf(target) is { } into && into != from && into.Enter(direction) is { } edge) target = edge;
        FocusOn(target);
    }

    private void FocusOn(IFocusable f)
    {
        FocusVisible = true;
        SetFocus(f);
        if (f is Component c) BringIntoView(c.Owner);
    }

    private static IFocusSequence? SequenceOf(IFocusable? f)
    {
        if (f is not Component c) return null;
        for (var o = c.Owner.Parent; o != null; o = o.Parent)
            if (o.GetComponent<IFocusSequence>() is { } s) return s;
        return null;
    }

    /// <summary>Scrolls the nearest scroll container around <paramref name="target"/> so that it is inside the viewport.</summary>
    public static void BringIntoView(SceneObject target)
    {
        for (var p = target.Parent; p != null; p = p.Parent)
            if (p.GetComponent<IScrollContainer>() is { } sc && sc.ScrollToShow(target)) return;
    }
}
