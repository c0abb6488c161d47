using System.Numerics;
using Velmora.Engine.Platform;
using Velmora.Engine.Ui;

namespace Velmora.Engine;

/// <summary>
/// The scene: the object tree, its clock, timers and the frame. <see cref="Frame"/> is the only place where the
/// order of a frame is written down.
/// </summary>
public sealed class Scene
{
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> updatable = new();
    private readonly List<SceneObject> pendingDestroy = new();
    private readonly Queue<InputEvent> input = new();
    private bool inputPhaseBack;
    private PointerState pointer;

    public Scene(PlatformServices platform, ITextMeasurer measurer, int screenWidth, int screenHeight)
    {
        Platform = platform;
        Measurer = measurer;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        Timers = new TimerQueue(() => Time, Guard);
        Root = new SceneObject("Root");
        Root.SetSceneRecursive(this);
        Root.AnchorMin = Vector2.Zero;
        Root.AnchorMax = Vector2.Zero;
        Root.Pivot = Vector2.Zero;
    }

    public SceneObject Root { get; }
    public PlatformServices Platform { get; }
    public ITextMeasurer Measurer { get; }
    public TimerQueue Timers { get; }

    /// <summary>Seconds since the scene began, advanced by <see cref="Frame"/> only.</summary>
    public double Time { get; private set; }
    public long FrameCount { get; private set; }
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    /// <summary>The frame-rate target that the host paces to; the engine's default until the app sets it.</summary>
    public int TargetFrameRate { get; set; } = 60;
    public bool QuitRequested { get; private set; }

    /// <summary>True during the frame in which the back key went down (Escape on the desktop).</summary>
    public bool BackKeyDown => inputPhaseBack;

    public IFocusable? Focused { get; private set; }

    /// <summary>Asked in turn when the back key goes down; one that returns true has handled it, and the frame's
    /// <see cref="BackKeyDown"/> stays false.</summary>
    public List<Func<bool>> BackInterceptors { get; } = new();

    /// <summary>Whether the focus is shown: after the keyboard moved it, not after a tap.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>Set by anything that changes what is on screen; the host clears it after drawing.</summary>
    public bool NeedsRedraw { get; set; } = true;

    /// <summary>True while something animates by itself (a scroll view springing back, a caret blinking).</summary>
    public bool Animating { get; set; }

    public void Quit() => QuitRequested = true;

    private double redrawAt = double.PositiveInfinity;

    /// <summary>Asks for a frame to be drawn once the clock reaches <paramref name="time"/> (a caret's next blink).</summary>
    public void RedrawAt(double time) { if (time < redrawAt) redrawAt = time; }

    /// <summary>Errors raised by component code. Each ended its own operation; the frame went on (see <see cref="Guard"/>).</summary>
    public List<Exception> Errors { get; } = new();

    /// <summary>
    /// Runs one operation of component code. An exception ends that operation only: what it did before stays, the
    /// error is kept in <see cref="Errors"/> and reported on standard error, and the frame goes on.
    /// </summary>
    public void Guard(Action operation, string what)
    {
        try { operation(); }
        catch (Exception e) { Failed(e, what); }
    }

    private void Failed(Exception e, string what)
    {
        Errors.Add(e);
        Console.Error.WriteLine($"velmora: {what} failed: {e.GetType().Name}");
    }
    public void Log(string line) => Platform.Log.Write(line);
    public void Invalidate() => NeedsRedraw = true;

    public void Resize(int width, int height)
    {
        if (width == ScreenWidth && height == ScreenHeight) return;
        ScreenWidth = width;
        ScreenHeight = height;
        Invalidate();
    }

    public void Enqueue(InputEvent e)
    {
        input.Enqueue(e);
        Invalidate();
    }

    public bool HasPendingInput => input.Count > 0;

    /// <summary>While this returns true, input events are taken from the queue and dropped unread (the app waits for
    /// work that runs off the main thread, and nothing else of it may act meanwhile).</summary>
    public Func<bool>? InputHeld { get; set; }

    // ---------------------------------------------------------------- frame

    /// <summary>
    /// One frame, in this order: (1) the clock advances by <paramref name="deltaSeconds"/>; (2) start steps of
    /// components that have become active; (3) input events, in arrival order (start steps of objects created by an
    /// event run before the next event is handled); (4) start steps again, for objects created by input; (5) the
    /// per-frame steps; (6) due timers; (7) layout, where labels lay out their text and compute best-fit sizes;
    /// (8) drawing, when a renderer is given; (9) destruction asked for during the frame.
    /// </summary>
    public void Frame(double deltaSeconds, IRenderer? renderer = null)
    {
        Time += deltaSeconds;
        FrameCount++;
        inputPhaseBack = false;
        bool wasAnimating = Animating;
        Animating = false;
        if (Time >= redrawAt) { redrawAt = double.PositiveInfinity; NeedsRedraw = true; }

        RunPendingStarts();
        while (input.Count > 0)
        {
            var e = input.Dequeue();
            if (InputHeld?.Invoke() == true) continue;
            Guard(() => Dispatch(e), "input");
            RunPendingStarts();
        }
        RunPendingStarts();

        for (int i = 0; i < updatable.Count; i++)
        {
            var c = updatable[i];
            if (!c.Started || !c.IsAlive || !c.Owner.ActiveInHierarchy) continue;
            // as Guard does, without making a delegate and a name for every step of every frame
            try { c.Update(); }
            catch (Exception e) { Failed(e, $"{c.GetType().Name}.Update"); }
        }
        RunPendingStarts();

        Timers.RunDue();
        RunPendingStarts();

        // what changes during layout (a list growing to fit) asks for the next frame to be drawn too
        bool draw = renderer != null && (NeedsRedraw || Animating || wasAnimating || ForceDraw);
        if (draw) NeedsRedraw = false;
        LayoutPass();
        LastFrameDrawn = false;
        if (draw)
        {
            ForceDraw = false;
            renderer.Begin();
            DrawPass(renderer);
            renderer.End();
            LastFrameDrawn = true;
        }
        DestroyPending();
    }

    /// <summary>Whether the last <see cref="Frame"/> drew (and presented) a picture.</summary>
    public bool LastFrameDrawn { get; private set; }
    /// <summary>Draw the next frame even if nothing changed (screenshots).</summary>
    public bool ForceDraw { get; set; }

    // ---------------------------------------------------------------- lifecycle

    internal void Attach(SceneObject obj)
    {
        obj.SetSceneRecursive(this);
        AttachTree(obj);
    }

    private void AttachTree(SceneObject o)
    {
        if (o.Tag != null) IndexTag(o);
        foreach (var c in o.ComponentList) Register(c);
        foreach (var child in o.ChildList) AttachTree(child);
    }

    internal void Register(Component c)
    {
        if (c.Registered) return;
        c.Registered = true;
        if (!c.Started) pendingStart.Add(c);
        if (HasOwnUpdate(c.GetType())) updatable.Add(c);
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> ownUpdate = new();

    /// <summary>Whether the component's class overrides <see cref="Component.Update"/> (looked up once per class).</summary>
    private static bool HasOwnUpdate(Type t) => ownUpdate.GetOrAdd(t, static t =>
    {
        var update = t.GetMethod("Update", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        return update != null && update.DeclaringType != typeof(Component);
    });

    internal void ActivationChanged(SceneObject obj)
    {
        if (Focused is Component fc && !fc.Owner.Visible) SetFocus(null);
    }

    private void RunPendingStarts()
    {
        if (pendingStart.Count == 0) return;
        // Starting can create objects (and so more pending starts): loop until none is ready.
        for (int guard = 0; guard < 64; guard++)
        {
            bool any = false;
            // the ones that still wait are moved down over the ones that went, in one pass; components registered by
            // a start step are appended at the end and reached by this same pass
            int kept = 0;
            for (int i = 0; i < pendingStart.Count; i++)
            {
                var c = pendingStart[i];
                if (!c.IsAlive) continue;
                if (!c.Owner.ActiveInHierarchy) { pendingStart[kept++] = c; continue; }
                c.Started = true;
                try { c.Start(); }
                catch (Exception e) { Failed(e, $"{c.GetType().Name}.Start"); }
                any = true;
            }
            pendingStart.RemoveRange(kept, pendingStart.Count - kept);
            if (!any) break;
        }
    }

    /// <summary>Asks for the object to be removed at the end of this frame; until then it stays a child.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyPending || obj.IsDestroyed) return;
        obj.IsDestroyPending = true;
        pendingDestroy.Add(obj);
        Invalidate();
    }

    private readonly List<SceneObject> losingChildren = new();

    private void DestroyPending()
    {
        if (pendingDestroy.Count == 0) return;
        // every parent drops its destroyed children in one pass (removing them one by one would be quadratic)
        foreach (var obj in pendingDestroy)
        {
            var parent = obj.Parent;
            if (parent == null || obj.RemovalDue) continue;
            obj.RemovalDue = true;
            if (!parent.LosingChildren) { parent.LosingChildren = true; losingChildren.Add(parent); }
        }
        foreach (var parent in losingChildren)
        {
            parent.LosingChildren = false;
            parent.ChildList.RemoveAll(static c =>
            {
                if (!c.RemovalDue) return false;
                c.RemovalDue = false;
                c.DetachFromParent();
                return true;
            });
        }
        losingChildren.Clear();
        foreach (var obj in pendingDestroy) MarkDestroyed(obj);
        pendingDestroy.Clear();
        updatable.RemoveAll(c => !c.IsAlive);
        pendingStart.RemoveAll(c => !c.IsAlive);
    }

    private void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        if (Focused is Component fc && fc.Owner == o) Focused = null;
        foreach (var child in o.ChildList) MarkDestroyed(child);
    }

    /// <summary>Copies a template under a parent (as its last child). Components are new instances with the
    /// template's field values; references into the template are remapped to the copy.</summary>
    public SceneObject Instantiate(SceneObject template, SceneObject parent)
    {
        var copy = Cloner.Clone(template);
        parent.Add(copy);
        return copy;
    }

    // ---------------------------------------------------------------- lookups

    // objects of the tree by tag, so that a look-up does not walk the whole tree (rows look up panels as they start)
    private readonly Dictionary<string, List<SceneObject>> tagged = new(StringComparer.Ordinal);

    internal void IndexTag(SceneObject o)
    {
        if (o.Tag == null || o.IndexedTag == o.Tag) return;
        o.IndexedTag = o.Tag;
        if (!tagged.TryGetValue(o.Tag, out var list)) tagged[o.Tag] = list = new List<SceneObject>();
        list.Add(o);
    }

    /// <summary>The first active object with the tag, in tree order; null when none.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (!tagged.TryGetValue(tag, out var list)) return null;
        SceneObject? found = null;
        int active = 0, kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (o.Tag != tag || o.IsDestroyed || !InTree(o))
            {
                // it left the tree or changed its tag: dropped here (attaching it again indexes it again)
                if (o.IndexedTag == tag) o.IndexedTag = null;
                continue;
            }
            list[kept++] = o;
            if (o.ActiveInHierarchy) { found = o; active++; }
        }
        list.RemoveRange(kept, list.Count - kept);
        if (active <= 1) return found;
        // several are active: the first in tree order
        return FirstWithTag(Root, tag);
    }

    private bool InTree(SceneObject o)
    {
        var top = o;
        while (top.Parent != null) top = top.Parent;
        return top == Root;
    }

    private static SceneObject? FirstWithTag(SceneObject o, string tag)
    {
        // an inactive object hides its whole subtree, so nothing below it can be the answer
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        if (o.Tag == tag) return o;
        foreach (var child in o.ChildList)
        {
            var found = FirstWithTag(child, tag);
            if (found != null) return found;
        }
        return null;
    }

    public SceneObject? FindByName(string name) => Root.Name == name ? Root : Root.Find(name);

    // ---------------------------------------------------------------- layout

    public Canvas? Canvas => Root.GetComponent<Canvas>();

    private void LayoutPass()
    {
        var canvas = Canvas;
        var ctx = new LayoutContext(this, canvas?.ScaleFactor ?? 1f);
        Vector2 rootSize;
        Transform2 rootT;
        if (canvas != null)
        {
            canvas.Fit(ScreenWidth, ScreenHeight);
            rootSize = new Vector2(canvas.ReferenceWidth, canvas.ReferenceHeight);
            rootT = new Transform2(canvas.Offset, new Vector2(canvas.ScaleFactor));
        }
        else
        {
            rootSize = new Vector2(ScreenWidth, ScreenHeight);
            rootT = Transform2.Identity;
        }
        Root.Layout.Size = rootSize;
        Root.Layout.Transform = rootT;
        Root.Layout.ScreenRect = rootT.Apply(new RectF(0, 0, rootSize.X, rootSize.Y));
        Root.Layout.Clip = new RectF(0, 0, ScreenWidth, ScreenHeight);
        LayoutChildren(Root, ctx);
    }

    private void LayoutChildren(SceneObject parent, LayoutContext ctx)
    {
        var size = parent.Layout.Size;
        var children = parent.ChildList;
        foreach (var child in children) child.Layout.HasArranged = false;
        bool rowsOutOfViewWait = false;
        if ((parent.Kinds & ComponentKinds.LayoutGroup) != 0)
            foreach (var c in parent.ComponentList)
                if (c is ILayoutGroup g)
                {
                    g.Arrange(size);
                    if (g is EvenColumn { LayOutRowsOutOfView: false }) rowsOutOfViewWait = true;
                }

        var clip = parent.Layout.Clip;
        if ((parent.Kinds & ComponentKinds.Clipper) != 0) clip = clip.Intersect(parent.Layout.ScreenRect);
        // as drawing culls, only inside a scroll view's (or another clipper's) viewport
        rowsOutOfViewWait &= clip != new RectF(0, 0, ScreenWidth, ScreenHeight);

        var pt = parent.Layout.Transform;
        foreach (var child in children)
        {
            if (!child.ActiveSelf || child.IsDestroyPending) continue;
            var csize = LayoutMath.Size(child, size);
            var pivotPos = LayoutMath.PivotPosition(child, size);
            var s = new Vector2(child.LocalScale.X, child.LocalScale.Y);
            var pivotLocal = csize * child.Pivot;
            var t = new Transform2(pt.Apply(pivotPos - s * pivotLocal), pt.Scale * s);
            child.Layout.Size = csize;
            child.Layout.Transform = t;
            child.Layout.ScreenRect = t.Apply(new RectF(0, 0, csize.X, csize.Y));
            child.Layout.Clip = clip;
            if ((child.Kinds & ComponentKinds.LayoutClient) != 0)
                foreach (var c in child.ComponentList)
                    if (c is ILayoutClient lc) lc.AfterLayout(ctx);
            bool arranges = (child.Kinds & ComponentKinds.LayoutGroup) != 0;
            // a row wholly out of view keeps its rectangle; what lies inside it waits until it is in view again or
            // something asks for a rectangle inside it (rows that arrange their own children, and may grow, never wait)
            if (rowsOutOfViewWait && !arranges && !child.Layout.ScreenRect.Overlaps(clip))
            {
                child.Layout.Waiting = ctx;
                DeferredLayout = true;
                continue;
            }
            child.Layout.Waiting = null;
            LayoutInside(child, ctx);
        }
    }

    /// <summary>Lays out what lies inside an object whose own rectangle is known.</summary>
    private void LayoutInside(SceneObject o, LayoutContext ctx)
    {
        LayoutChildren(o, ctx);
        if ((o.Kinds & ComponentKinds.LayoutGroup) != 0)
            foreach (var c in o.ComponentList)
                if (c is ILayoutGroup g) g.AfterChildrenLaidOut(ctx);
    }

    /// <summary>True once a layout pass has left the inside of a row for later (see <see cref="EvenColumn"/>).</summary>
    internal bool DeferredLayout { get; private set; }

    /// <summary>
    /// Before a rectangle inside a row that the last layout pass left for later is read: lays out the inside of that
    /// row (the outermost such row above <paramref name="o"/>, then again for any inside it) as that pass would have.
    /// </summary>
    internal void CatchUpLayout(SceneObject o)
    {
        while (true)
        {
            SceneObject? waiting = null;
            for (var p = o.Parent; p != null; p = p.Parent)
                if (p.Layout.Waiting != null) waiting = p;
            if (waiting == null) return;
            var ctx = waiting.Layout.Waiting!;
            waiting.Layout.Waiting = null;
            LayoutInside(waiting, ctx);
        }
    }

    // ---------------------------------------------------------------- drawing

    private void DrawPass(IRenderer r)
    {
        var canvas = Canvas;
        r.Clear(canvas?.Background ?? Color.Black);
        var ctx = new DrawContext(r, this, canvas?.ScaleFactor ?? 1f);
        DrawObject(Root, ctx, new RectF(0, 0, ScreenWidth, ScreenHeight));
    }

    private static void DrawObject(SceneObject o, DrawContext ctx, RectF clip)
    {
        if (!o.ActiveSelf || o.IsDestroyPending || o.LocalScale.X == 0 || o.LocalScale.Y == 0) return;
        var rect = o.Layout.ScreenRect;
        bool clipped = clip != new RectF(0, 0, ctx.Scene.ScreenWidth, ctx.Scene.ScreenHeight);
        if (clipped && !rect.Overlaps(clip)) return;
        ctx.Renderer.SetClip(clip);
        if ((o.Kinds & ComponentKinds.Drawable) != 0)
            foreach (var c in o.ComponentList)
                if (c is IDrawable d)
                {
                    try { d.Draw(ctx, rect); }
                    catch (Exception e) { ctx.Scene.DrawFailed(c, e); }
                }
        var childClip = clip;
        if ((o.Kinds & ComponentKinds.Clipper) != 0) childClip = clip.Intersect(rect);
        // children hidden behind a later opaque sibling that covers the whole clip are not drawn
        var children = o.ChildList;
        int first = 0;
        for (int i = children.Count - 1; i > 0; i--)
            if (CoversOpaque(children[i], childClip)) { first = i; break; }
        for (int i = first; i < children.Count; i++)
            DrawObject(children[i], ctx, childClip);
        ctx.Renderer.SetClip(clip);
        if ((o.Kinds & ComponentKinds.Overlay) != 0)
            foreach (var c in o.ComponentList)
                if (c is IOverlayDrawable d) d.DrawOverlay(ctx, rect);
    }

    private static bool CoversOpaque(SceneObject o, RectF clip)
    {
        if ((o.Kinds & ComponentKinds.Panel) == 0) return false;
        if (!o.ActiveSelf || o.IsDestroyPending || o.LocalScale.X == 0 || o.LocalScale.Y == 0) return false;
        var p = o.GetComponent<Ui.Panel>();
        if (p == null || p.Color.A != 255 || p.Radius > 0) return false;
        var r = o.Layout.ScreenRect;
        return r.X <= clip.X && r.Y <= clip.Y && r.Right >= clip.Right && r.Bottom >= clip.Bottom;
    }

    // ---------------------------------------------------------------- hit testing and input

    /// <summary>The topmost visible object at a screen point that takes part in hit-testing, or null.</summary>
    public SceneObject? HitTest(Vector2 p)
    {
        SceneObject? hit = null;
        HitTest(Root, p, ref hit);
        return hit;
    }

    private static void HitTest(SceneObject o, Vector2 p, ref SceneObject? hit)
    {
        if (!o.ActiveSelf || o.IsDestroyPending || o.LocalScale.X == 0 || o.LocalScale.Y == 0) return;
        if (!o.Layout.Clip.Contains(p)) return;
        if ((o.Kinds & ComponentKinds.RaycastTarget) != 0 && o.Layout.ScreenRect.Contains(p))
            foreach (var c in o.ComponentList)
                if (c is IRaycastTarget { BlocksRaycast: true }) { hit = o; break; }
        // a row out of view whose inside waits is not drawn, and nothing inside it is hit (as for drawing, what
        // lies inside an object is taken to lie within its rectangle)
        if (o.Layout.Waiting != null) return;
        foreach (var child in o.ChildList) HitTest(child, p, ref hit);
    }

    private readonly HashSet<Component> drawFailures = new();

    internal void DrawFailed(Component c, Exception e)
    {
        if (drawFailures.Add(c)) { Errors.Add(e); Console.Error.WriteLine($"velmora: drawing {c.Owner.Name} failed: {e.GetType().Name}"); }
    }

    /// <summary>Every visible object in drawing order (back to front).</summary>
    public IEnumerable<SceneObject> VisibleObjects()
    {
        var list = new List<SceneObject>();
        Collect(Root, list);
        return list;

        static void Collect(SceneObject o, List<SceneObject> list)
        {
            if (!o.ActiveSelf || o.IsDestroyPending || o.LocalScale.X == 0 || o.LocalScale.Y == 0) return;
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

    private struct PointerState
    {
        public bool Down;
        public Vector2 DownAt;
        public Vector2 Last;
        public IPointerHandler? Pressed;
        public IDragHandler? DragTarget;
        public bool Dragging;
    }

    private const float DragThreshold = 8f;

    private void Dispatch(InputEvent e)
    {
        switch (e)
        {
            case PointerDown d:
            {
                var hit = HitTest(d.Position);
                var handler = Bubble<IPointerHandler>(hit);
                if (handler is { AcceptsPointer: false }) handler = null;
                pointer = new PointerState { Down = true, DownAt = d.Position, Last = d.Position, Pressed = handler, DragTarget = Bubble<IDragHandler>(hit) };
                FocusVisible = false;
                if (handler is IFocusable f && f.CanFocus) SetFocus(f);
                else if (handler == null || handler is not IFocusable) SetFocus(null);
                handler?.PointerPressed(d.Position);
                break;
            }
            case PointerMove m:
            {
                if (pointer.Down && pointer.DragTarget != null)
                {
                    if (!pointer.Dragging && Vector2.Distance(m.Position, pointer.DownAt) > DragThreshold)
                    {
                        pointer.Dragging = true;
                        pointer.Pressed?.PointerReleased();
                        pointer.Pressed = null;
                        pointer.DragTarget.BeginDrag(pointer.DownAt);
                    }
                    if (pointer.Dragging) pointer.DragTarget.Drag(m.Position, m.Position - pointer.Last);
                }
                pointer.Last = m.Position;
                break;
            }
            case PointerUp u:
            {
                if (!pointer.Down) break;
                pointer.Pressed?.PointerReleased();
                if (pointer.Dragging) pointer.DragTarget?.EndDrag(u.Position);
                else if (pointer.Pressed != null)
                {
                    var handler = Bubble<IPointerHandler>(HitTest(u.Position));
                    if (ReferenceEquals(handler, pointer.Pressed) && handler.AcceptsPointer) handler.Click(u.Position);
                }
                pointer = default;
                break;
            }
            case Wheel w:
                Bubble<IDragHandler>(HitTest(w.Position))?.WheelScroll(w.Notches);
                break;
            case KeyDown k:
                if (k.Key == Key.Escape)
                {
                    // the app's own overlays may close on the back key before the screens see it
                    foreach (var intercept in BackInterceptors.ToArray())
                        if (intercept()) return;
                    inputPhaseBack = true;
                    break;
                }
                if (Focused != null && Focused.KeyPressed(k.Key, k.Mods)) break;
                if (k.Key == Key.Tab) MoveFocus((k.Mods & KeyMods.Shift) != 0 ? -1 : 1);
                break;
            case TextInput t:
                Focused?.TextTyped(t.Text);
                break;
        }
    }

    public void SetFocus(IFocusable? f)
    {
        if (ReferenceEquals(Focused, f)) return;
        var old = Focused;
        Focused = f;
        old?.FocusChanged(false);
        f?.FocusChanged(true);
        Invalidate();
    }

    /// <summary>The focusable controls that can be reached now, in reading order (top to bottom, then left to right).</summary>
    public List<IFocusable> FocusOrder()
    {
        var list = new List<(IFocusable f, RectF r, int order)>();
        int n = 0;
        foreach (var o in VisibleObjects())
        {
            foreach (var c in o.ComponentList)
                if (c is IFocusable { CanFocus: true } f && Reachable(o, c)) list.Add((f, o.ScreenRect, n++));
        }
        list.Sort((a, b) =>
        {
            float ay = MathF.Round(a.r.Y / 4), by = MathF.Round(b.r.Y / 4);
            if (ay != by) return ay.CompareTo(by);
            if (a.r.X != b.r.X) return a.r.X.CompareTo(b.r.X);
            return a.order.CompareTo(b.order);
        });
        return list.Select(x => x.f).ToList();
    }

    /// <summary>
    /// Whether a tap could reach the control: what the pointer hits at its centre leads to it. A control scrolled out
    /// of its view counts when its scroll view can be reached. Controls under a modal panel cannot be reached.
    /// </summary>
    private bool Reachable(SceneObject o, Component control)
    {
        var shown = o.ScreenRect.Intersect(o.ClipRect);
        if (shown.Width >= 1 && shown.Height >= 1)
            return ReferenceEquals(Bubble<IPointerHandler>(HitTest(shown.Center)), control);
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            if (p.GetComponent<ScrollView>() == null) continue;
            var view = p.ScreenRect.Intersect(p.ClipRect);
            if (view.Width < 1 || view.Height < 1) return false;
            for (var hit = HitTest(view.Center); hit != null; hit = hit.Parent)
                if (hit == p) return true;
            return false;
        }
        return false;
    }

    public void MoveFocus(int direction)
    {
        var order = FocusOrder();
        if (order.Count == 0) return;
        int i = Focused == null ? -1 : order.IndexOf(Focused);
        int next = i < 0 ? (direction > 0 ? 0 : order.Count - 1) : (i + direction + order.Count) % order.Count;
        FocusVisible = true;
        SetFocus(order[next]);
        if (order[next] is Component c) ScrollView.BringIntoView(c.Owner);
    }
}
