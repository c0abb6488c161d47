using System.Numerics;
using Velmora.Engine.Platform;

namespace Velmora.Engine;

/// <summary>
/// The scene: the object tree, its clock, timers and the frame. <see cref="Frame"/> is the only place where the
/// order of a frame is written down. The scene keeps the lifecycle (start steps, per-frame steps, destruction) and
/// the tag index itself, and owns three parts that the frame calls: the <see cref="InputRouter"/> (raw events into
/// taps, drags, scrolls, keys and focus moves), the <see cref="Engine.LayoutPass"/> and the <see cref="DrawPass"/>.
/// </summary>
public sealed class Scene
{
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> updatable = new();
    private readonly List<SceneObject> pendingDestroy = new();
    private readonly DrawPass drawPass;
    private readonly TagIndex tags;

    public Scene(PlatformServices platform, ITextMeasurer measurer, int screenWidth, int screenHeight)
    {
        Platform = platform;
        Measurer = measurer;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        Timers = new TimerQueue(() => Time, Guard);
        Input = new InputRouter(this);
        LayoutPass = new LayoutPass(this);
        drawPass = new DrawPass(this);
        tags = new TagIndex(this);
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
    /// <summary>Where the input events go: pointer, keys, text, wheel and the focus.</summary>
    public InputRouter Input { get; }
    internal LayoutPass LayoutPass { get; }

    /// <summary>Seconds since the scene began, advanced by <see cref="Frame"/> only.</summary>
    public double Time { get; private set; }
    public long FrameCount { get; private set; }
    /// <summary>
    /// Pixels per logical pixel of the monitor the window is on (1 on a 96 dpi screen, 2 on a 192 dpi one), set by the
    /// host before the scene is built.
    /// </summary>
    public float UiScale { get; set; } = 1f;
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    /// <summary>The frame-rate target that the host paces to; the engine's default until the app sets it.</summary>
    public int TargetFrameRate { get; set; } = 60;
    public bool QuitRequested { get; private set; }

    /// <summary>True during the frame in which the back key went down (Escape on the desktop).</summary>
    public bool BackKeyDown => Input.BackKeyDown;

    public IFocusable? Focused => Input.Focused;

    /// <summary>Asked in turn when the back key goes down; one that returns true has handled it, and the frame's
    /// <see cref="BackKeyDown"/> stays false.</summary>
    public List<Func<bool>> BackInterceptors => Input.BackInterceptors;

    /// <summary>Whether the focus is shown: after the keyboard moved it, not after a tap.</summary>
    public bool FocusVisible => Input.FocusVisible;

    /// <summary>Set by anything that changes what is on screen; the host clears it after drawing.</summary>
    public bool NeedsRedraw { get; set; } = true;

    /// <summary>True while something animates by itself (a scroll view springing back, a caret blinking).</summary>
    public bool Animating { get; set; }

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Whether the last <see cref="Frame"/> found nothing to do: it handled no input, started no component, ran no
    /// timer, laid nothing out, drew nothing, destroyed nothing, and nothing asks for the next frame (a redraw, an
    /// animation, input waiting, a <see cref="Wake"/>). The frames after it do the same until input arrives, a timer or
    /// a redraw falls due (<see cref="SecondsUntilDue"/>) or something calls <see cref="Wake"/>: a host may sleep until
    /// then. The per-frame steps that ran in it changed nothing, and they read only the scene.
    /// </summary>
    public bool Settled { get; private set; }

    /// <summary>Scene seconds until the earliest timer or requested redraw is due (0 when one is already due), or
    /// null when none is pending.</summary>
    public double? SecondsUntilDue
    {
        get
        {
            double due = Math.Min(Timers.NextDue ?? double.PositiveInfinity, Math.Min(redrawAt, damageAt));
            return double.IsPositiveInfinity(due) ? null : Math.Max(0, due - Time);
        }
    }

    private int wakeRequested;

    /// <summary>Called, on the thread that calls <see cref="Wake"/>, after each wake request: a host that sleeps sets it
    /// to end its sleep.</summary>
    public Action? WakeHandler { get; set; }

    /// <summary>
    /// Asks for a frame to run soon, from any thread: work that ended elsewhere (a message sent, a screen reader's
    /// request queued) and is picked up by a per-frame step or before a frame. A frame that is running when it is
    /// called is not <see cref="Settled"/>.
    /// </summary>
    public void Wake()
    {
        Volatile.Write(ref wakeRequested, 1);
        WakeHandler?.Invoke();
    }

    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> posted = new();

    /// <summary>Runs <paramref name="work"/> on the main thread with the next frame, before the per-frame steps; may be
    /// called from any thread (an opener that failed elsewhere tells the app so). Wakes the scene.</summary>
    public void Post(Action work)
    {
        posted.Enqueue(work);
        Wake();
    }

    private bool RunPosted()
    {
        bool any = false;
        while (posted.TryDequeue(out var work))
        {
            any = true;
            Guard(work, "posted work");
            RunPendingStarts();
        }
        return any;
    }

    /// <summary>Whether <see cref="Wake"/> was called since the last frame began.</summary>
    public bool WakeRequested => Volatile.Read(ref wakeRequested) != 0;

    private double redrawAt = double.PositiveInfinity;

    /// <summary>Asks for a frame to be drawn once the clock reaches <paramref name="time"/>.</summary>
    public void RedrawAt(double time) { if (time < redrawAt) redrawAt = time; }

    private double damageAt = double.PositiveInfinity;
    private RectF damage;
    private bool damageDue;

    /// <summary>
    /// Asks for the screen rectangle <paramref name="area"/> (in pixels) to be drawn again once the clock reaches
    /// <paramref name="time"/>, when nothing else changed by then: a caret's next blink. A renderer that keeps the last
    /// frame's picture (<see cref="IRenderer.KeepsPicture"/>) then redraws only that rectangle (several such requests,
    /// the rectangle around them all); any other renderer, or any other change, draws the whole frame.
    /// </summary>
    public void RedrawAt(double time, RectF area)
    {
        if (area.IsEmpty) return;
        if (time < damageAt) damageAt = time;
        damage = damage.IsEmpty ? area : damage.Union(area);
    }

    /// <summary>The rectangle that the last frame drew again, when it drew only part of the picture (else null).</summary>
    public RectF? LastDamage { get; private set; }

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

    internal void Report(Exception e, string what) => Failed(e, what);

    private void Failed(Exception e, string what)
    {
        Errors.Add(e);
        Console.Error.WriteLine($"velmora: {what} failed: {e.GetType().Name}");
    }
    public void Log(string line) => Platform.Log.Write(line);

    /// <summary>Something that is laid out or drawn changed: the next frame lays out and draws.</summary>
    public void Invalidate()
    {
        NeedsRedraw = true;
        layoutDue = true;
    }

    // whether the next frame lays out: set by whatever changes an input of layout (sizes, positions, texts, activation,
    // scale, children, scroll, the screen) through Invalidate, and by every frame that draws
    private bool layoutDue = true;

    /// <summary>Whether the next frame draws and lays out, kept across changes that the running layout pass lays out
    /// and draws itself (a recycling column binding rows as they come into view).</summary>
    internal (bool redraw, bool layout) InvalidationState
    {
        get => (NeedsRedraw, layoutDue);
        set => (NeedsRedraw, layoutDue) = value;
    }
    // whether a pending start step may have become ready: set when components are registered, objects move in the tree
    // or activation changes; while it is clear the frame does not scan the components waiting in inactive objects
    private bool startsDue;

    /// <summary>How many layout passes have run (a frame with nothing to lay out runs none).</summary>
    public long LayoutCount { get; private set; }

    public void Resize(int width, int height)
    {
        if (width == ScreenWidth && height == ScreenHeight) return;
        ScreenWidth = width;
        ScreenHeight = height;
        Invalidate();
    }

    public void Enqueue(InputEvent e)
    {
        Input.Enqueue(e);
        Invalidate();
    }

    public bool HasPendingInput => Input.HasPending;

    /// <summary>While this returns true, input events are taken from the queue and dropped unread (the app waits for
    /// work that runs off the main thread, and nothing else of it may act meanwhile).</summary>
    public Func<bool>? InputHeld { get; set; }

    /// <summary>While input is held, the events for which this returns true are still routed (the app's quit key:
    /// quitting never waits for the work).</summary>
    public Func<InputEvent, bool>? PassesHeldInput { get; set; }

    // ---------------------------------------------------------------- frame

    /// <summary>
    /// One frame, in this order: (1) the clock advances by <paramref name="deltaSeconds"/>; (2) start steps of
    /// components that have become active; (3) input events, in arrival order (start steps of objects created by an
    /// event run before the next event is handled); (4) start steps again, for objects created by input; (5) work
    /// posted from other threads (<see cref="Post"/>), then the per-frame steps; (6) due timers; (7) layout, where labels lay out their text and compute best-fit sizes, and then the
    /// focus lands in what a key opened; (8) drawing, when a renderer is given; (9) destruction asked for during the frame.
    /// </summary>
    public void Frame(double deltaSeconds, IRenderer? renderer = null)
    {
        Time += deltaSeconds;
        FrameCount++;
        Volatile.Write(ref wakeRequested, 0);
        // whether this frame does anything: a frame that does nothing is settled
        bool busy = false;
        Input.BeginFrame();
        bool wasAnimating = Animating;
        Animating = false;
        if (Time >= redrawAt) { redrawAt = double.PositiveInfinity; NeedsRedraw = true; }
        if (Time >= damageAt) { damageAt = double.PositiveInfinity; damageDue = true; }

        busy |= RunPendingStarts();
        while (Input.TryTake(out var e))
        {
            busy = true;
            if (InputHeld?.Invoke() == true && PassesHeldInput?.Invoke(e) != true) continue;
            Guard(() => Input.Dispatch(e), "input");
            RunPendingStarts();
        }
        busy |= RunPendingStarts();

        busy |= RunPosted();
        RunUpdates();
        busy |= RunPendingStarts();

        busy |= Timers.RunDue() > 0;
        busy |= RunPendingStarts();

        // what changes during layout (a list growing to fit) asks for the next frame to be drawn too
        bool draw = renderer != null && (NeedsRedraw || Animating || wasAnimating || ForceDraw);
        // only a rectangle is due (a blink) and the renderer still holds the last picture: only that rectangle is drawn
        bool part = renderer != null && !draw && damageDue && !layoutDue && renderer.KeepsPicture;
        if (renderer != null && damageDue && !part) draw = true;
        // a rectangle wholly off the screen needs nothing drawn
        if (part && damage.ToWholePixels().Intersect(new RectF(0, 0, ScreenWidth, ScreenHeight)).IsEmpty)
        {
            part = false;
            damageDue = false;
            damage = default;
        }
        if (draw) NeedsRedraw = false;
        // nothing that layout reads changed: the rectangles of the last pass stand
        if (layoutDue || draw)
        {
            busy = true;
            layoutDue = false;
            LayoutPass.Run();
            LayoutCount++;
            Input.AfterLayout();
        }
        LastFrameDrawn = false;
        LastDamage = null;
        if (draw || part)
        {
            // what is drawn now asks again for its next rectangle (the caret for its next blink)
            var area = damage.ToWholePixels().Intersect(new RectF(0, 0, ScreenWidth, ScreenHeight));
            damageDue = false;
            damage = default;
            if (draw) damageAt = double.PositiveInfinity;
            ForceDraw = false;
            if (part)
            {
                renderer!.BeginPart(area);
                drawPass.Run(renderer, area);
                LastDamage = area;
            }
            else
            {
                renderer!.Begin();
                drawPass.Run(renderer, null);
            }
            renderer.End();
            LastFrameDrawn = true;
        }
        busy |= DestroyPending();
        Settled = !busy && !wasAnimating && !Animating && !NeedsRedraw && !layoutDue && !damageDue && !ForceDraw
            && !Input.HasPending && !QuitRequested && !WakeRequested;
    }

    /// <summary>
    /// Lays the scene out and draws it into <paramref name="renderer"/> without running a frame: the clock, start
    /// steps, input, per-frame steps and timers stay as they were, nothing is presented, and the next
    /// <see cref="Frame"/> lays out and draws as it would have. A host calls it, before the first frame and on one
    /// thread only, to learn what that frame will draw (which pictures at what size, which text sizes) and prepare it.
    /// </summary>
    public void Rehearse(IRenderer renderer)
    {
        LayoutPass.Run();
        drawPass.Run(renderer, null);
        layoutDue = true;
        NeedsRedraw = true;
    }

    // the indices (in updatable) of the components whose objects are active in the hierarchy, in the same order: the
    // per-frame steps of inactive objects are not looked at, frame after frame, until activation or the tree changes
    private readonly List<int> activeUpdatable = new();
    private bool activeUpdatableDue = true;

    /// <summary>The per-frame steps, in registration order, of the started components of active objects.</summary>
    private void RunUpdates()
    {
        if (activeUpdatableDue)
        {
            activeUpdatableDue = false;
            activeUpdatable.Clear();
            for (int i = 0; i < updatable.Count; i++)
                if (updatable[i].Owner.ActiveInHierarchy) activeUpdatable.Add(i);
        }
        for (int j = 0; j < activeUpdatable.Count; j++)
        {
            int i = activeUpdatable[j];
            var c = updatable[i];
            if (!c.Started || !c.IsAlive) continue;
            RunUpdate(c);
            if (!activeUpdatableDue) continue;
            // a step changed activation or the tree: the rest of the frame looks at every component, as it stands now
            for (int k = i + 1; k < updatable.Count; k++)
            {
                var d = updatable[k];
                if (d.Started && d.IsAlive && d.Owner.ActiveInHierarchy) RunUpdate(d);
            }
            break;
        }
    }

    private void RunUpdate(Component c)
    {
        // as Guard does, without making a delegate and a name for every step of every frame
        try { c.Update(); }
        catch (Exception e) { Failed(e, $"{c.GetType().Name}.Update"); }
    }

    /// <summary>Whether the last <see cref="Frame"/> drew (and presented) a picture.</summary>
    public bool LastFrameDrawn { get; private set; }
    /// <summary>Draw the next frame even if nothing changed (screenshots).</summary>
    public bool ForceDraw { get; set; }

    // ---------------------------------------------------------------- lifecycle

    internal void Attach(SceneObject obj)
    {
        startsDue = true;
        activeUpdatableDue = true;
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
        if (!c.Started) { pendingStart.Add(c); startsDue = true; }
        if (HasOwnUpdate(c.GetType())) { updatable.Add(c); activeUpdatableDue = true; }
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> ownUpdate = new();

    /// <summary>Whether the component's class overrides <see cref="Component.Update"/> (looked up once per class).</summary>
    private static bool HasOwnUpdate([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.All)] Type t)
    {
        if (ownUpdate.TryGetValue(t, out var own)) return own;
        var update = t.GetMethod("Update", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        return ownUpdate[t] = update != null && update.DeclaringType != typeof(Component);
    }

    internal void ActivationChanged(SceneObject obj, bool wasShown)
    {
        startsDue = true;
        activeUpdatableDue = true;
        Input.ShownChanged(obj, wasShown);
    }

    /// <summary>Runs the start steps that are ready; true when any ran.</summary>
    private bool RunPendingStarts()
    {
        if (!startsDue) return false;
        startsDue = false;
        if (pendingStart.Count == 0) return false;
        bool ran = false;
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
            ran = true;
        }
        return ran;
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

    /// <summary>Removes the objects whose destruction was asked for; true when there were any.</summary>
    private bool DestroyPending()
    {
        if (pendingDestroy.Count == 0) return false;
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
        if (updatable.RemoveAll(c => !c.IsAlive) > 0) activeUpdatableDue = true;
        pendingStart.RemoveAll(c => !c.IsAlive);
        return true;
    }

    private void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        Input.Destroyed(o);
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

    /// <summary>The first active object with the tag, in tree order; null when none.</summary>
    public SceneObject? FindWithTag(string tag) => tags.Find(tag);

    internal void IndexTag(SceneObject o) => tags.Add(o);

    public SceneObject? FindByName(string name) => Root.Name == name ? Root : Root.Find(name);

    // ---------------------------------------------------------------- queries (the input router answers them)

    /// <summary>The topmost shown object at a screen point that takes part in hit-testing, or null.</summary>
    public SceneObject? HitTest(Vector2 p) => Input.HitTest(p);

    /// <summary>Every shown object in drawing order (back to front).</summary>
    public IEnumerable<SceneObject> VisibleObjects() => Input.ShownObjects();

    public void SetFocus(IFocusable? f) => Input.SetFocus(f);

    /// <summary>The focusable controls that can be reached now, in reading order (top to bottom, then left to right).</summary>
    public List<IFocusable> FocusOrder() => Input.FocusOrder();

    public void MoveFocus(int direction) => Input.MoveFocus(direction);
}
