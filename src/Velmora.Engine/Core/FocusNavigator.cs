namespace Velmora.Engine;

/// <summary>
/// The keyboard's focus: the control that has it, whether it is shown, the reading order of what can be reached,
/// and moving through it (Tab and Shift+Tab, a long list's next item). The scene owns it (<see cref="Scene.Focus"/>);
/// the input router moves it on presses and keys, and the way back (<see cref="FocusWayBack"/>) lands it after a key
/// opened or closed a screen.
/// </summary>
public sealed class FocusNavigator
{
    private readonly Scene scene;

    internal FocusNavigator(Scene scene)
    {
        this.scene = scene;
        WayBack = new FocusWayBack(this);
    }

    internal Scene Scene => scene;

    /// <summary>Where the focus goes when a key opens or closes a screen, and back.</summary>
    internal FocusWayBack WayBack { get; }

    /// <summary>The control that has the focus, or null.</summary>
    public IFocusable? Current { get; private set; }

    /// <summary>Whether the focus is shown: after the keyboard moved it, not after a tap.</summary>
    public bool Visible { get; internal set; }

    /// <summary>Whether the person clicked or typed in the focused text field: one that the app focused lets the back
    /// key through to the screens. Cleared whenever the focus moves.</summary>
    internal bool EntryEngaged { get; set; }

    public void Set(IFocusable? f)
    {
        if (ReferenceEquals(Current, f)) return;
        var old = Current;
        if (f == null && old != null && Visible) WayBack.Dropped(old);
        else if (f != null) WayBack.Placed();
        Current = f;
        // until the person clicks or types in it
        EntryEngaged = false;
        old?.FocusChanged(false);
        f?.FocusChanged(true);
        scene.Invalidate();
    }

    /// <summary>Moves the focus to <paramref name="f"/> as the keyboard does: shown, and scrolled into view.</summary>
    public void Show(IFocusable f)
    {
        Visible = true;
        Set(f);
        if (f is Component c) BringIntoView(c.Owner);
    }

    /// <summary>
    /// Lets the focus, when the keyboard is in use, go into <paramref name="screen"/> once the frame is laid out: to
    /// its first control in reading order, as when a key opens a screen (a business's detail shown beside its list);
    /// when that screen later closes with the focus in it, the focus goes back to <paramref name="from"/>.
    /// </summary>
    public void Into(SceneObject screen, IFocusable? from)
    {
        if (Visible) WayBack.Into(screen, from);
    }

    /// <summary>After an object was hidden or shown: a focused control that can no longer be seen loses the focus.</summary>
    internal void ShownChanged()
    {
        if (Current is Component fc && !fc.Owner.Visible)
        {
            Set(null);
            // with the keyboard in use, or from a dialog that took the focus, the focus finds its way back
            if (Visible || WayBack.HasOpeners) WayBack.Hid(fc.Owner);
        }
    }

    /// <summary>After an object was destroyed: forgets the focus when it was on it, without telling the control.</summary>
    internal void Destroyed(SceneObject o)
    {
        if (Current is not Component fc || fc.Owner != o) return;
        if (Visible) WayBack.Dropped(Current);
        Current = null;
        // the next frame lays out, and the focus lands somewhere
        scene.Invalidate();
    }

    private static bool IsBlock(SceneObject o) => o.GetComponent<IScrollContainer>() != null || o.GetComponent<IReadingBlock>() != null;

    /// <summary>
    /// The focusable controls that can be reached now, in reading order (top to bottom, then left to right). A scroll
    /// view is read as one block where it stands, its controls in their own order, those scrolled out of sight
    /// included: the controls of a long form come one after another, before what lies below the view. So is an
    /// object with an <see cref="IReadingBlock"/> (a pane beside another).
    /// </summary>
    public List<IFocusable> Order()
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
        foreach (var o in scene.VisibleObjects())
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
    internal bool Reachable(SceneObject o)
    {
        var shown = o.ScreenRect.Intersect(o.ClipRect);
        if (shown.Width >= 1 && shown.Height >= 1)
            return HitTesting.Bubble<IPointerHandler>(scene.HitTest(shown.Center)) is Component reached && reached.Owner == o;
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            if (p.GetComponent<IScrollContainer>() == null) continue;
            var view = p.ScreenRect.Intersect(p.ClipRect);
            if (view.Width < 1 || view.Height < 1) return false;
            for (var hit = scene.HitTest(view.Center); hit != null; hit = hit.Parent)
                if (hit == p) return true;
            return false;
        }
        return false;
    }

    /// <summary>Moves the focus to the next (+1) or previous (-1) reachable control, wrapping, and shows it.</summary>
    public void Move(int direction)
    {
        // within a list that builds only the rows in view, the next item's row (built now if needed)
        var from = SequenceOf(Current);
        if (from != null && from.Step(Current!, direction) is { } step) { Show(step); return; }
        var order = Order();
        if (order.Count == 0) return;
        int i = Current == null ? -1 : order.IndexOf(Current);
        int next = i < 0 ? (direction > 0 ? 0 : order.Count - 1) : (i + direction + order.Count) % order.Count;
        var target = order[next];
        // coming into such a list: its first item (going back, its last), wherever it is scrolled
        if (SequenceOf(target) is { } into && into != from && into.Enter(direction) is { } edge) target = edge;
        Show(target);
    }

    /// <summary>The long list (<see cref="IFocusSequence"/>) that holds the control, or null.</summary>
    internal static IFocusSequence? SequenceOf(IFocusable? f)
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
