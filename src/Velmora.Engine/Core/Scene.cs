using System.Numerics;
using Velmora.Engine.Platform;

namespace Velmora.Engine;

/// <summary>
/// The scene: the object tree, its clock and the frame. <see cref="Frame"/> is the only place where the order of a
/// frame is written down. The work of each step lives in a part the scene owns: the <see cref="Lifecycle"/> (start
/// steps, per-frame steps, destruction), the <see cref="InputRouter"/> (raw events into taps, drags, scrolls and
/// keys), the <see cref="FocusNavigator"/> (the focus, the reading order and the way back), the timers, the
/// <see cref="Engine.LayoutPass"/>, the <see cref="RedrawSchedule"/> (whether and what to draw) and the
/// <see cref="DrawPass"/>.
/// </summary>
public sealed class Scene
{
    private readonly DrawPass drawPass;

    public Scene(PlatformServices platform, ITextMeasurer measurer, int screenWidth, int screenHeight)
    {
        Platform = platform;
        Measurer = measurer;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        Timers = new TimerQueue(() => Time, Guard);
        Lifecycle = new Lifecycle(this);
        Input = new InputRouter(this);
        Focus = new FocusNavigator(this);
        LayoutPass = new LayoutPass(this);
        drawPass = new DrawPass(this);
        Tags = new TagIndex(this);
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
    /// <summary>Registration, start steps, per-frame steps and destruction of the tree's components.</summary>
    public Lifecycle Lifecycle { get; }
    /// <summary>Where the input events go: pointer, keys, text and wheel.</summary>
    public InputRouter Input { get; }
    /// <summary>The keyboard's focus and the reading order.</summary>
    public FocusNavigator Focus { get; }
    /// <summary>Whether and what the next frames draw.</summary>
    public RedrawSchedule Redraw { get; } = new();
    internal LayoutPass LayoutPass { get; }
    internal TagIndex Tags { get; }

    /// <summary>Seconds since the scene began, advanced by <see cref="Frame"/> only.</summary>
    public double Time { get; private set; }
    public long FrameCount { get; private set; }
    /// <summary>
    /// Pixels per logical pixel of the monitor the window is on (1 on a 96 dpi screen, 2 on a 192 dpi one), set by the
    /// host before the scene is built, and again when the window moves to a monitor of another scale (the scene is
    /// laid out anew).
    /// </summary>
    public float UiScale
    {
        get => uiScale;
        set { if (uiScale != value) { uiScale = value; Invalidate(); } }
    }

    /// <summary>The person's text size over the normal one (1.5 for text half as large again), set as
    /// <see cref="UiScale"/> is; a change lays the scene out anew.</summary>
    public float TextScale
    {
        get => textScale;
        set { if (textScale != value) { textScale = value; Invalidate(); } }
    }

    private float uiScale = 1f, textScale = 1f;

    /// <summary>The desktop's colour preference and contrast, as the host reads them (the settings portal); set it,
    /// on the scene's thread, to tell the app, which follows it live.</summary>
    public Appearance Appearance
    {
        get => appearance;
        set
        {
            if (value == appearance) return;
            appearance = value;
            foreach (var a in AppearanceChanged.ToArray()) a(value);
            Invalidate();
        }
    }
    private Appearance appearance;

    /// <summary>Called when <see cref="Appearance"/> changes.</summary>
    public List<Action<Appearance>> AppearanceChanged { get; } = new();
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    /// <summary>The frame-rate target that the host paces to; the engine's default until the app sets it.</summary>
    public int TargetFrameRate { get; set; } = 60;
    public bool QuitRequested { get; private set; }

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
            double due = Math.Min(Timers.NextDue ?? double.PositiveInfinity, Redraw.NextDue);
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
            Lifecycle.RunPendingStarts();
        }
        return any;
    }

    /// <summary>Whether <see cref="Wake"/> was called since the last frame began.</summary>
    public bool WakeRequested => Volatile.Read(ref wakeRequested) != 0;

    /// <summary>The rectangle that the last frame drew again, when it drew only part of the picture (else null).</summary>
    public RectF? LastDamage { get; private set; }

    /// <summary>Whether the last <see cref="Frame"/> drew (and presented) a picture.</summary>
    public bool LastFrameDrawn { get; private set; }

    /// <summary>Errors raised by component code. Each ended its own operation; the frame went on (see <see cref="Guard"/>).</summary>
    public List<Exception> Errors { get; } = new();

    /// <summary>
    /// Runs one operation of component code. An exception ends that operation only: what it did before stays, the
    /// error is kept in <see cref="Errors"/> and reported on standard error, and the frame goes on.
    /// </summary>
    public void Guard(Action operation, string what)
    {
        try { operation(); }
        catch (Exception e) { Report(e, what); }
    }

    internal void Report(Exception e, string what)
    {
        Errors.Add(e);
        Console.Error.WriteLine($"velmora: {what} failed: {e.GetType().Name}");
    }

    public void Log(string line) => Platform.Log.Write(line);

    /// <summary>Something that is laid out or drawn changed: the next frame lays out and draws.</summary>
    public void Invalidate()
    {
        Redraw.Needed = true;
        layoutDue = true;
    }

    // whether the next frame lays out: set by whatever changes an input of layout (sizes, positions, texts, activation,
    // scale, children, scroll, the screen) through Invalidate, and by every frame that draws
    private bool layoutDue = true;

    /// <summary>Whether the next frame draws and lays out, kept across changes that the running layout pass lays out
    /// and draws itself (a recycling column binding rows as they come into view).</summary>
    internal (bool redraw, bool layout) InvalidationState
    {
        get => (Redraw.Needed, layoutDue);
        set => (Redraw.Needed, layoutDue) = value;
    }

    /// <summary>How many layout passes have run (a frame with nothing to lay out runs none).</summary>
    public long LayoutCount { get; private set; }

    public void Resize(int width, int height)
    {
        if (width == ScreenWidth && height == ScreenHeight) return;
        ScreenWidth = width;
        ScreenHeight = height;
        Invalidate();
    }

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
        Redraw.BeginFrame(Time);

        busy |= Lifecycle.RunPendingStarts();
        while (Input.TryTake(out var e))
        {
            busy = true;
            if (InputHeld?.Invoke() == true && PassesHeldInput?.Invoke(e) != true) continue;
            Guard(() => Input.Dispatch(e), "input");
            Lifecycle.RunPendingStarts();
        }
        busy |= Lifecycle.RunPendingStarts();

        busy |= RunPosted();
        Lifecycle.RunUpdates();
        busy |= Lifecycle.RunPendingStarts();

        busy |= Timers.RunDue() > 0;
        busy |= Lifecycle.RunPendingStarts();

        var screen = new RectF(0, 0, ScreenWidth, ScreenHeight);
        var (whole, part) = Redraw.Plan(renderer, layoutDue, screen);
        // nothing that layout reads changed: the rectangles of the last pass stand
        if (layoutDue || whole)
        {
            busy = true;
            layoutDue = false;
            LayoutPass.Run();
            LayoutCount++;
            Focus.WayBack.AfterLayout();
        }
        LastFrameDrawn = false;
        LastDamage = null;
        if (whole || part)
        {
            var area = Redraw.TakeDamage(whole, screen);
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
        busy |= Lifecycle.DestroyPending();
        Settled = !busy && Redraw.Quiet && !layoutDue && !Input.HasPending && !QuitRequested && !WakeRequested;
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
        Invalidate();
    }

    // ---------------------------------------------------------------- the tree

    /// <summary>Copies a template under a parent (as its last child). Components are new instances with the
    /// template's field values; references into the template are remapped to the copy.</summary>
    public SceneObject Instantiate(SceneObject template, SceneObject parent)
    {
        var copy = Cloner.Clone(template);
        // a template kept outside the scene holds the default (light) colours: its copy takes the palette shown
        if (template.Scene != this && Root.GetComponent<IColorScheme>() is { } scheme)
            foreach (var o in copy.SelfAndDescendants())
                foreach (var c in o.Components)
                    if (c is IRecolorable r) r.Recolor(scheme.Map);
        parent.Add(copy);
        return copy;
    }

    /// <summary>The first active object with the tag, in tree order; null when none.</summary>
    public SceneObject? FindWithTag(string tag) => Tags.Find(tag);

    public SceneObject? FindByName(string name) => Root.Name == name ? Root : Root.Find(name);

    /// <summary>The topmost shown object at a screen point that takes part in hit-testing, or null.</summary>
    public SceneObject? HitTest(Vector2 p) => HitTesting.Hit(Root, p);

    /// <summary>Every shown object in drawing order (back to front).</summary>
    public IEnumerable<SceneObject> VisibleObjects() => HitTesting.Shown(Root);
}
