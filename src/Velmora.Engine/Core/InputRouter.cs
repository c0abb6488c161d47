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
/// focused control, and what it leaves is used here: Tab / Shift+Tab move the focus through <see cref="FocusNavigator.Order"/>,
/// Enter presses the screen's default action, the reading keys scroll the focused or the main scroll view.
/// Typed text goes to the focused control. The focus itself, the reading order and the way back after a key opened
/// or closed a screen are the <see cref="FocusNavigator"/>'s.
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

    /// <summary>True during the frame in which the back key went down (and no interceptor handled it).</summary>
    public bool BackKeyDown { get; private set; }

    /// <summary>Asked in turn when the back key goes down; one that returns true has handled it.</summary>
    public List<Func<bool>> BackInterceptors { get; } = new();

    /// <summary>Asked in turn for a key pressed with Ctrl or Alt, before the focused control; true: handled.</summary>
    public List<Func<Key, KeyMods, bool>> Shortcuts { get; } = new();

    public bool HasPending => queue.Count > 0;

    /// <summary>Presses before this scene time are dropped: the double-click time after a press that opened a screen.</summary>
    public double PressesDroppedUntil => dropPressesUntil;

    /// <summary>Queues an event for the next frame, which it makes run (and lay out and draw).</summary>
    public void Enqueue(InputEvent e)
    {
        if (Gate is { } gate && gate.Holds(e)) return;
        Admit(e);
    }

    /// <summary>Queues an event that the <see cref="Gate"/> held and lets through now.</summary>
    public void Admit(InputEvent e)
    {
        queue.Enqueue(e);
        scene.Invalidate();
    }

    /// <summary>Sees each event a host queues before the scene does (a screen reader's bridge, which lets the reader
    /// hear keys first and keep those it uses).</summary>
    public IInputGate? Gate { get; set; }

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
            case Wheel w: HitTesting.Bubble<IDragHandler>(scene.HitTest(w.Position))?.WheelScroll(w.Notches); break;
            case KeyDown k: KeyOpening(k.Key, k.Mods); break;
            case TextInput t:
                if (scene.Focus.Current is ITextEntry) scene.Focus.EntryEngaged = true;
                scene.Focus.Current?.TextTyped(t.Text);
                break;
            case OtherButtonDown b: OtherPress(b.Position, b.Button); break;
        }
    }

    /// <summary>A middle or secondary press goes to the nearest handler under it, which takes the focus first.</summary>
    private void OtherPress(Vector2 at, PointerButton button)
    {
        if (pointer.Down) return;
        var handler = HitTesting.Bubble<IOtherButtonHandler>(scene.HitTest(at));
        if (handler == null) return;
        var focus = scene.Focus;
        if (handler is IFocusable { CanFocus: true } f && !ReferenceEquals(focus.Current, f))
        {
            focus.Visible = false;
            focus.WayBack.Forget();
            focus.Set(f);
        }
        if (handler.OtherButtonPressed(at, button) && handler is ITextEntry) focus.EntryEngaged = true;
    }

    private void Press(Vector2 at, KeyMods mods)
    {
        // the second click of a double-click that opened a screen: the new screen does not see it
        if (scene.Time < dropPressesUntil && Vector2.Distance(at, dropPressesAt) <= DoubleClickPoints * Math.Max(1f, scene.UiScale))
        {
            pointer = default;
            return;
        }
        var hit = scene.HitTest(at);
        var drag = HitTesting.Bubble<IDragHandler>(hit);
        if (drag != null && drag.CapturesPress(at))
        {
            // a scroll bar: dragged from the first moment, the focus left where it was
            pointer = new PointerState { Down = true, DownAt = at, Last = at, DragTarget = drag, Dragging = true, At = scene.Time };
            drag.BeginDrag(at);
            return;
        }
        var handler = HitTesting.Bubble<IPointerHandler>(hit);
        if (handler is { AcceptsPointer: false }) handler = null;
        pointer = new PointerState { Down = true, DownAt = at, Last = at, Pressed = handler, DragTarget = drag, At = scene.Time };
        var focus = scene.Focus;
        focus.Visible = false;
        focus.WayBack.Forget();
        if (handler is IFocusable f && f.CanFocus) { focus.Set(f); focus.EntryEngaged = true; }
        else if (handler == null || handler is not IFocusable) focus.Set(null);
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
            var handler = HitTesting.Bubble<IPointerHandler>(scene.HitTest(at));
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
    private void KeyOpening(Key key, KeyMods mods) =>
        Opening(() => Key(key, mods), key is Engine.Key.Enter or Engine.Key.Space, fromNowhere: false);

    /// <summary>A screen reader's action on a control (pressing a button through its Action interface), taken as the
    /// keyboard's: the focus lands in what it opened, and goes back when that closes, as for Enter.</summary>
    public void ActAsKey(Action act)
    {
        scene.Focus.Visible = true;
        Opening(act, pressing: true, fromNowhere: true);
    }

    private void Opening(Action act, bool pressing, bool fromNowhere)
    {
        var focus = scene.Focus;
        var had = focus.Current;
        bool keyboard = focus.Visible;
        // the keys that press the focused control: what follows it is known only before it goes
        var order = had != null && keyboard && pressing ? focus.Order() : null;
        var before = shownBefore = new Dictionary<SceneObject, bool>();
        try { act(); }
        finally { shownBefore = null; }
        if (had == null && !fromNowhere || focus.Current != null || !keyboard) return;
        focus.WayBack.KeyHid(had, before, order);
    }

    private void Key(Key key, KeyMods mods)
    {
        if (key == Engine.Key.Escape) { Back(); return; }
        // Ctrl and Alt keys and F1 are the app's before they are the focused control's
        if ((mods & (KeyMods.Control | KeyMods.Alt)) != 0 || key == Engine.Key.F1)
            foreach (var shortcut in Shortcuts.ToArray())
                if (shortcut(key, mods)) return;
        if (scene.Focus.Current is { } focused && focused.KeyPressed(key, mods))
        {
            if (focused is ITextEntry) scene.Focus.EntryEngaged = true;
            return;
        }
        switch (key)
        {
            case Engine.Key.Tab: scene.Focus.Move((mods & KeyMods.Shift) != 0 ? -1 : 1); break;
            case Engine.Key.Enter: if (DefaultAction() is { Pressable: true } d) d.PressDefault(); break;
            case Engine.Key.Up or Engine.Key.Down when OpenDialog() is { IsMenu: true }: scene.Focus.Move(key == Engine.Key.Up ? -1 : 1); break;
            default: if (!StepInList(key)) ScrollByKey(key, mods); break;
        }
    }

    /// <summary>Up and Down move from a list's row to the next or the one before it, Home and End to its first and
    /// last, each built if need be and scrolled into view; at either end Up or Down does nothing.</summary>
    private bool StepInList(Key key)
    {
        if (key is not (Engine.Key.Up or Engine.Key.Down or Engine.Key.Home or Engine.Key.End)) return false;
        if (scene.Focus.Current is not { } f || FocusNavigator.SequenceOf(f) is not { } list) return false;
        var to = key switch
        {
            Engine.Key.Down => list.Step(f, 1),
            Engine.Key.Up => list.Step(f, -1),
            Engine.Key.Home => list.Enter(1),
            _ => list.Enter(-1),
        };
        if (to != null && !ReferenceEquals(to, f)) scene.Focus.Show(to);
        return true;
    }

    /// <summary>
    /// The back key, in this order: a text field with the focus only loses it (the text stays); the topmost open
    /// dialog closes, or swallows the key while it is locked; the interceptors; then the screens, through
    /// <see cref="BackKeyDown"/>.
    /// </summary>
    private void Back()
    {
        if (scene.Focus.Current is ITextEntry entry)
        {
            // what the field shows over the screen (its completions) closes first
            if (entry.TakeBack()) return;
            // a field the app focused lets the key through to the screens
            if (scene.Focus.EntryEngaged) { scene.Focus.Set(null); return; }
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
        foreach (var o in scene.VisibleObjects())
            foreach (var c in o.ComponentList)
                if (c is IDialog d) top = d;
        return top;
    }

    /// <summary>The default action that a tap could reach now (not one under a dialog), or null.</summary>
    private IDefaultAction? DefaultAction()
    {
        foreach (var o in scene.VisibleObjects())
            foreach (var c in o.ComponentList)
                if (c is IDefaultAction d && scene.Focus.Reachable(o)) return d;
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
        if (scene.Focus.Current is Component fc)
            for (var p = fc.Owner.Parent; p != null; p = p.Parent)
            {
                var around = p.GetComponent<IScrollContainer>();
                if (around != null && around.ScrollByKey(key, mods)) return;
            }
        IScrollContainer? main = null;
        float area = 0;
        foreach (var o in scene.VisibleObjects())
        {
            var sc = o.GetComponent<IScrollContainer>();
            if (sc == null) continue;
            var view = o.ScreenRect.Intersect(o.ClipRect);
            if (view.Width < 1 || view.Height < 1 || view.Width * view.Height <= area) continue;
            bool reached = false;
            for (var hit = scene.HitTest(view.Center); hit != null && !reached; hit = hit.Parent) reached = hit == o;
            if (!reached) continue;
            main = sc;
            area = view.Width * view.Height;
        }
        main?.ScrollByKey(key, mods);
    }

    /// <summary>After an object was hidden or shown: noted while a tap or a key runs, to learn what it showed.</summary>
    internal void ShownChanged(SceneObject o, bool wasShown) => shownBefore?.TryAdd(o, wasShown);
}
