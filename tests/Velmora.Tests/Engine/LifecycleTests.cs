/*
 * Exercises the engine's frame order (start steps, updates, timers, destruction at the end), the
 * copying of object trees by Scene.Instantiate, and Toggle's change handlers. The frame tests
 * advance a HeadlessHost by hand and compare a list of strings with the exact sequence expected.
 * Probe writes entries such as "a.start@1", with the frame number last, then calls a hook through
 * which a test acts in mid-step. The copying tests build a template outside the scene, instantiate
 * it, and use object identity and counters to tell whether a reference leads into the copy, the
 * template or something outside. Frames count from 1, so an extra Frame call shifts the numbers
 * expected after it.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Ui;

namespace Velmora.Tests.Engine;

/// <summary>Records what the engine runs, in order.</summary>
internal sealed class Probe : Component
{
    /// <summary>Kept as an object of its own: an instantiated copy writes into the same journal.</summary>
    public IList<string> Journal = null!;
    public string Id = "";
    /// <summary>
    /// Both hooks may stay null. They receive the probe itself, so a callback can reach its scene
    /// and owner without capturing them.
    /// </summary>
    public Action<Probe>? OnStart;
    public Action<Probe>? OnUpdate;
    /// <summary>
    /// The entry is written before the hook runs, so whatever the hook logs, or an exception it
    /// throws, comes after it. Journal has to be set before the first frame, as nothing here checks
    /// it for null.
    /// </summary>
    protected override void Start() { Journal.Add($"{Id}.start@{Scene.FrameCount}"); OnStart?.Invoke(this); }
    protected override void Update() { Journal.Add($"{Id}.update@{Scene.FrameCount}"); OnUpdate?.Invoke(this); }
}

internal static class JournalExtensions
{
    /// <summary>A view of the list that the cloner does not copy (it copies lists, not other collections).</summary>
    public static IList<string> AsReadOnlyJournal(this List<string> list) => new Forward(list);

    /// <summary>
    /// Collection&lt;string&gt; wraps the list it is given instead of copying it, so an Add through
    /// this view lands in the caller's list.
    /// </summary>
    private sealed class Forward(List<string> inner) : System.Collections.ObjectModel.Collection<string>(inner);
}

public class LifecycleTests
{
    /// <summary>
    /// Frames last 0.1 s, so a timer of 0.05 s set during one frame is due by the next. Tests that
    /// need no journal discard the second value.
    /// </summary>
    private static (HeadlessHost h, List<string> j) NewHost()
    {
        var h = new HeadlessHost(400, 400, frameSeconds: 0.1);
        return (h, new List<string>());
    }

    [Fact]
    public void Start_runs_once_before_the_first_update_and_timers_after_updates()
    {
        var (h, j) = NewHost();
        var o = h.Scene.Root.Add(new SceneObject("a"));
        // The timer is set in frame 1 for 0.05 s later. Frame 2 moves the clock on by 0.1 s and
        // passes that time, but the timer still runs after the update, hence "timer@2" behind
        // "a.update@2".
        o.AddComponent(new Probe { Journal = j, Id = "a", OnStart = p => p.Invoke(() => j.Add($"timer@{p.Scene.FrameCount}"), 0.05f) });
        h.Frames(3);
        Assert.Equal(new[] { "a.start@1", "a.update@1", "a.update@2", "timer@2", "a.update@3" }, j);
    }

    [Fact]
    public void Timers_run_in_due_order_and_one_scheduled_by_a_timer_waits_for_the_next_frame()
    {
        var (h, j) = NewHost();
        var o = h.Scene.Root.Add(new SceneObject("a"));
        // This probe only serves to schedule timers. Its own start and update entries go to a
        // separate list, so that j holds nothing but what the timers add.
        var p = o.AddComponent(new Probe { Journal = new List<string>() });
        h.Frame();
        p.Invoke(() => j.Add("late"), 0.05f);
        p.Invoke(() => j.Add("first"), 0.01f);
        // Due at the same time as "late" but scheduled after it, so it comes second: ties keep the
        // order of scheduling. The nested timer has a delay of 0 and is due at once, yet it must
        // not run in the pass that created it.
        p.Invoke(() => { j.Add("tie1"); p.Invoke(() => j.Add($"nested@{h.Scene.FrameCount}"), 0); }, 0.05f);
        long frame = h.Scene.FrameCount;
        h.Frame();
        Assert.Equal(new[] { "first", "late", "tie1" }, j);
        h.Frame();
        // The count was read before two more frames: the three timers ran in frame + 1, the nested
        // one in frame + 2.
        Assert.Equal($"nested@{frame + 2}", j[^1]);
    }

    [Fact]
    public void A_timer_fires_on_the_first_frame_whose_clock_reaches_its_due_time()
    {
        var h = new HeadlessHost(100, 100, frameSeconds: 1.0 / 30);
        var p = h.Scene.Root.Add(new SceneObject("a")).AddComponent(new Probe { Journal = new List<string>() });
        h.Frame();
        // A timer that never fires leaves -1, which lies outside the range asserted below.
        double fired = -1;
        p.Invoke(() => fired = h.Scene.Time, 1f);
        // No frame runs between scheduling and this line, so both use the same clock reading.
        double due = h.Scene.Time + 1;
        h.RunFor(2);
        // Thirty steps of 1/30 s may add up to slightly less than 1 s, which puts the timer off by
        // one frame. The range therefore allows one whole frame, plus a hair for rounding.
        Assert.InRange(fired, due, due + 1.0 / 30 + 1e-9);
    }

    [Fact]
    public void Per_frame_steps_follow_activation_changed_by_an_earlier_step_of_the_same_frame()
    {
        var (h, j) = NewHost();
        // The order of creation matters: a comes first, so what it changes in its update is seen
        // by b, c and d later in the same frame.
        var a = h.Scene.Root.Add(new SceneObject("a"));
        var b = h.Scene.Root.Add(new SceneObject("b"));
        var c = h.Scene.Root.Add(new SceneObject("c"));
        var panel = h.Scene.Root.Add(new SceneObject("panel"));
        var d = panel.Add(new SceneObject("d"));
        int frame = 0;
        // frame 3: a hides b and shows the panel, whose d comes after it in order; frame 5: a shows b and hides the panel
        a.AddComponent(new Probe
        {
            Journal = j, Id = "a",
            OnUpdate = _ =>
            {
                // Counts a's own updates. As a is active from frame 1 on, this equals the scene's
                // frame number.
                frame++;
                if (frame == 3) { b.SetActive(false); panel.SetActive(true); }
                if (frame == 5) { b.SetActive(true); panel.SetActive(false); }
            },
        });
        b.AddComponent(new Probe { Journal = j, Id = "b" });
        c.AddComponent(new Probe { Journal = j, Id = "c" });
        d.AddComponent(new Probe { Journal = j, Id = "d" });
        // Everything is visible in this frame, so all start steps are over before the panel is
        // hidden. The journal is cleared after frame 2, which leaves only updates to compare in
        // frames 3 to 6.
        h.Frame();
        panel.SetActive(false);
        h.Frame();
        j.Clear();
        h.Frames(4);
        Assert.Equal(new[]
        {
            "a.update@3", "c.update@3", "d.update@3",
            "a.update@4", "c.update@4", "d.update@4",
            "a.update@5", "b.update@5", "c.update@5",
            "a.update@6", "b.update@6", "c.update@6",
        }, j);
    }

    [Fact]
    public void An_object_kept_hidden_starts_only_when_first_shown()
    {
        var (h, j) = NewHost();
        var o = h.Scene.Root.Add(new SceneObject("hidden"));
        o.SetActive(false);
        o.AddComponent(new Probe { Journal = j, Id = "h" });
        h.Frames(3);
        Assert.Empty(j);
        o.SetActive(true);
        h.Frame();
        Assert.Equal(new[] { "h.start@4", "h.update@4" }, j);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_so_removal_by_index_reaches_every_child()
    {
        var (h, _) = NewHost();
        var parent = h.Scene.Root.Add(new SceneObject("list"));
        for (int i = 0; i < 5; i++) parent.Add(new SceneObject($"row{i}"));
        h.Frame();
        int n = parent.ChildCount;
        // Going upwards by index works only because the children stay in place until the frame
        // ends. If they left at once, the rest would move down, every second row would be skipped
        // and GetChild would run past the end.
        for (int i = 0; i < n; i++) h.Scene.Lifecycle.Destroy(parent.GetChild(i));
        Assert.Equal(5, parent.ChildCount);
        var fresh = parent.Add(new SceneObject("new"));
        Assert.Equal(6, parent.ChildCount);
        h.Frame();
        Assert.Equal(new[] { "new" }, parent.Children.Select(c => c.Name));
        Assert.True(fresh.IsAlive);
    }

    // children destroyed in one frame (by index; "p" also destroys a child of child 1) → the names left, in order
    [Theory]
    [InlineData("0,2,4", "r1,r3,r5")]
    [InlineData("5", "r0,r1,r2,r3,r4")]
    [InlineData("1,p", "r0,r2,r3,r4,r5")]
    [InlineData("3,3", "r0,r1,r2,r4,r5")]
    [InlineData("0,1,2,3,4,5", "")]
    public void Destroyed_children_leave_at_the_end_of_the_frame_and_the_others_keep_their_order(string destroyed, string left)
    {
        var (h, _) = NewHost();
        var parent = h.Scene.Root.Add(new SceneObject("list"));
        for (int i = 0; i < 6; i++) parent.Add(new SceneObject($"r{i}"));
        var grandchild = parent.GetChild(1).Add(new SceneObject("inner"));
        // Row 4 holds the focus, so the cases that destroy it also show that the focus is let go
        // with its object.
        var field = parent.GetChild(4).AddComponent(new InputField());
        h.Frame();
        h.Scene.Focus.Set(field);
        // A copy of the list, since the destroyed children are no longer in parent.Children when
        // they are checked below.
        var all = parent.Children.ToList();
        foreach (var d in destroyed.Split(','))
            h.Scene.Lifecycle.Destroy(d == "p" ? grandchild : parent.GetChild(int.Parse(d)));
        Assert.Equal(6, parent.ChildCount);
        h.Frame();
        Assert.Equal(left, string.Join(",", parent.Children.Select(c => c.Name)));
        foreach (var c in all)
        {
            bool gone = !parent.Children.Contains(c);
            Assert.Equal(gone, c.IsDestroyed);
            Assert.Equal(gone ? null : parent, c.Parent);
        }
        // The inner object goes either with its parent r1 or by its own "p". The case "1,p" does
        // both, and "3,3" destroys one child twice: neither may remove anything more.
        Assert.Equal(grandchild.IsDestroyed, !left.Contains("r1") || destroyed.Contains('p'));
        Assert.Equal(all[4].IsDestroyed ? null : field, h.Scene.Focus.Current);
    }

    [Fact]
    public void Start_steps_run_in_the_order_the_components_came_and_hidden_ones_wait_in_that_order()
    {
        var (h, j) = NewHost();
        var hidden = new List<SceneObject>();
        for (int i = 0; i < 6; i++)
        {
            // The probe is added while its object is still active, and o1, o3 and o5 are hidden
            // afterwards. Their place in the start order thus dates from before they were hidden.
            var o = h.Scene.Root.Add(new SceneObject($"o{i}"));
            o.AddComponent(new Probe { Journal = j, Id = $"o{i}" });
            if (i % 2 == 1) { o.SetActive(false); hidden.Add(o); }
        }
        // the first start shows the last hidden object: it starts in the same frame, in its place in the order
        h.Scene.Root.GetChild(0).GetComponent<Probe>()!.OnStart = _ => hidden[2].SetActive(true);
        h.Frame();
        Assert.Equal(new[] { "o0.start@1", "o2.start@1", "o4.start@1", "o5.start@1" }, j.Where(e => e.Contains("start")));
        j.Clear();
        // Shown in reverse, o3 before o1, yet o1 is expected to start first: the order in which
        // components were added counts, not the order of activation.
        hidden[1].SetActive(true);
        hidden[0].SetActive(true);
        h.Frame();
        Assert.Equal(new[] { "o1.start@2", "o3.start@2" }, j.Where(e => e.Contains("start")));
    }

    [Fact]
    public void An_object_instantiated_during_a_start_step_starts_in_the_same_frame()
    {
        var (h, j) = NewHost();
        var template = new SceneObject("t");
        // The template is never added to the scene, so only its copy runs. With the plain list as
        // journal, the copy would write into a list of its own and j would show nothing of it.
        template.AddComponent(new Probe { Journal = j.AsReadOnlyJournal(), Id = "copy" });
        var o = h.Scene.Root.Add(new SceneObject("spawner"));
        o.AddComponent(new Probe { Journal = j, Id = "spawner", OnStart = p => p.Scene.Instantiate(template, p.Owner) });
        h.Frame();
        Assert.Contains("copy.start@1", j);
        Assert.Contains("copy.update@1", j);
    }

    [Fact]
    public void An_exception_in_component_code_ends_that_operation_only()
    {
        var (h, j) = NewHost();
        var o = h.Scene.Root.Add(new SceneObject("a"));
        o.AddComponent(new Probe { Journal = j, Id = "bad", OnUpdate = _ => throw new InvalidOperationException("boom") });
        o.AddComponent(new Probe { Journal = j, Id = "good" });
        h.Frames(2);
        Assert.Contains("good.update@2", j);
        // One error for each of the two frames: a component that throws is not switched off, and
        // its neighbour on the same object still gets its update.
        Assert.Equal(2, h.Scene.Errors.Count);
    }
}

public class InstantiateTests
{
    /// <summary>
    /// Holds references into the template (inner, label, the list's element) and one to an object
    /// outside it (outer). Copying has to redirect the first kind and leave the second alone.
    /// </summary>
    private sealed class Holder : Component
    {
        public SceneObject? inner;
        public Label? label;
        public SceneObject? outer;
        public List<SceneObject> list = new();
        public int clicks;
        public void Click() => clicks++;
    }

    [Fact]
    public void A_copy_gets_new_components_with_references_into_the_template_remapped()
    {
        var h = new HeadlessHost(200, 200);
        var outside = h.Scene.Root.Add(new SceneObject("outside"));
        var t = new SceneObject("row");
        var child = t.Add(new SceneObject("name"));
        var label = child.AddComponent(new Label { Text = "plantilla" });
        var holder = t.AddComponent(new Holder { inner = child, label = label, outer = outside });
        holder.list.Add(child);
        var button = t.AddComponent(new Button());
        // The handler is bound to this holder. In a copy it must be bound to the copy's holder,
        // which the click counts below prove: pressing a's button gives (1, 0, 0).
        button.OnClick.Add(holder.Click);

        var parent = h.Scene.Root.Add(new SceneObject("list"));
        var a = h.Scene.Instantiate(t, parent);
        var b = h.Scene.Instantiate(t, parent);
        var ha = a.GetComponent<Holder>()!;
        var hb = b.GetComponent<Holder>()!;

        Assert.Same(a.GetChild(0), ha.inner);
        Assert.Same(a.GetChild(0).GetComponent<Label>(), ha.label);
        Assert.Same(outside, ha.outer);
        Assert.Same(a.GetChild(0), ha.list[0]);
        Assert.NotSame(ha.list, hb.list);
        ha.label!.Text = "uno";
        Assert.Equal("plantilla", label.Text);
        Assert.Equal("plantilla", hb.label!.Text);
        a.GetComponent<Button>()!.Press();
        Assert.Equal((1, 0, 0), (ha.clicks, hb.clicks, holder.clicks));
        Assert.Same(parent.GetChild(1), b);
    }
}

public class InstantiateClosureTests
{
    private sealed class Counter : Component { public int taps; }

    [Fact]
    public void A_lambda_bound_in_a_template_acts_on_the_copy_it_was_copied_into()
    {
        var h = new HeadlessHost(200, 200);
        var outside = new List<string>();
        var t = new SceneObject("row").Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 40));
        var counter = t.AddComponent(new Counter());
        var name = t.Add(new SceneObject("name")).AddComponent(new Label { Text = "plantilla" });
        var button = t.AddComponent(new Button());
        // a lambda that captured a component and a label of the template, and a list outside it
        button.OnClick.Add(() => { counter.taps++; outside.Add(name.Text); });
        // a second lambda over the same captured variables, and one that calls a captured lambda
        button.OnClick.Add(() => name.Text += "!");
        Action<int> add = n => counter.taps += n;
        // Calls a lambda through a captured variable, so redirecting the outer one is not enough:
        // if add still led to the template, the 10 would be counted there.
        button.OnClick.Add(() => add(10));

        var a = h.Scene.Instantiate(t, h.Scene.Root);
        a.GetChild(0).GetComponent<Label>()!.Text = "copia";
        // Gives the new copy its layout before the tap, which needs a rectangle to hit.
        h.Frame();
        h.Tap(a);

        var copyCounter = a.GetComponent<Counter>()!;
        // One tap runs the handlers in the order they were added: 1 from the first and 10 from the
        // third make 11. The first reads "copia" before the second appends "!". The captured list
        // stays shared with the copy, unlike a List held in a component's field.
        Assert.Equal((11, 0), (copyCounter.taps, counter.taps));
        Assert.Equal(new[] { "copia" }, outside);
        Assert.Equal(("copia!", "plantilla"), (a.GetChild(0).GetComponent<Label>()!.Text, name.Text));
        // the template's own lambdas still act on the template
        button.Press();
        Assert.Equal((11, 11), (copyCounter.taps, counter.taps));
    }
}

public class InstantiateFieldTests
{
    private sealed class Target : Component
    {
        public int hits;
        public void Hit() => hits++;
    }

    /// <summary>One field of each kind that a component may hold.</summary>
    private sealed class Kinds : Component
    {
        public object? boxedComponent;
        public IList<SceneObject>? listBehindInterface;
        public SceneObject[] objects = Array.Empty<SceneObject>();
        public Component?[] components = Array.Empty<Component>();
        public string[] names = Array.Empty<string>();
        public List<int> numbers = new();
        public Picture? picture;
        public Action? single;
        public Action? multicast;
        /// <summary>
        /// A dictionary is shared as it stands, keys and values, so the copy's byName still leads
        /// to the template's child.
        /// </summary>
        public Dictionary<string, SceneObject> byName = new();
        public (int, string) pair;
    }

    [Fact]
    public void Each_kind_of_field_is_remapped_copied_or_shared_as_it_should()
    {
        var h = new HeadlessHost(100, 100);
        var outside = h.Scene.Root.Add(new SceneObject("outside"));
        var outsideTarget = outside.AddComponent(new Target());
        var t = new SceneObject("t");
        var child = t.Add(new SceneObject("child"));
        var inner = child.AddComponent(new Target());
        var k = t.AddComponent(new Kinds
        {
            boxedComponent = inner,
            listBehindInterface = new List<SceneObject> { child, outside },
            objects = new[] { child, outside },
            components = new Component?[] { inner, null, outsideTarget },
            names = new[] { "a" },
            numbers = new List<int> { 1, 2 },
            picture = new Picture("p", 1, 1),
            single = inner.Hit,
            byName = new Dictionary<string, SceneObject> { ["child"] = child },
            pair = (7, "siete"),
        });
        k.multicast = inner.Hit;
        k.multicast += outsideTarget.Hit;

        var copy = h.Scene.Instantiate(t, h.Scene.Root);
        var c = copy.GetComponent<Kinds>()!;
        var copyChild = copy.GetChild(0);
        var copyInner = copyChild.GetComponent<Target>()!;

        // The field is declared as object, so the redirection has to go by the value it holds, not
        // by the declared type.
        Assert.Same(copyInner, c.boxedComponent);
        Assert.NotSame(k.listBehindInterface, c.listBehindInterface);
        Assert.Equal(new[] { copyChild, outside }, c.listBehindInterface);
        Assert.NotSame(k.objects, c.objects);
        Assert.Equal(new[] { copyChild, outside }, c.objects);
        Assert.Equal(new Component?[] { copyInner, null, outsideTarget }, c.components);
        // An array of strings is shared while an array of objects or components is copied: writing
        // to an element of names in a copy would change the template too.
        Assert.Same(k.names, c.names);
        Assert.NotSame(k.numbers, c.numbers);
        Assert.Equal(new[] { 1, 2 }, c.numbers);
        Assert.Same(k.picture, c.picture);
        Assert.Same(k.byName, c.byName);
        Assert.Equal((7, "siete"), c.pair);
        c.single!();
        c.multicast!();
        // The copy's inner target is hit twice, by single and by multicast, and the outside one
        // once by multicast. Each target of a combined delegate is therefore redirected or kept on
        // its own.
        Assert.Equal((2, 0, 1), (copyInner.hits, inner.hits, outsideTarget.hits));
        // the template is left as it was
        Assert.Equal(new[] { child, outside }, k.objects);
        Assert.Same(inner, k.boxedComponent);
    }
}

public class ToggleTests
{
    [Fact]
    public void Setting_a_toggle_runs_its_handler_before_the_setter_returns_and_only_on_a_change()
    {
        var a = new Toggle();
        var b = new Toggle();
        var log = new List<string>();
        a.OnValueChanged.Add(() => { log.Add($"a={a.IsOn}"); b.IsOn = a.IsOn; log.Add("a done"); });
        // Pushes a back on whenever b goes off, so that turning a off re-enters a's setter while
        // its handler is still running. No scene or frame is needed: the handlers run inside the
        // setter.
        b.OnValueChanged.Add(() => { log.Add($"b={b.IsOn}"); if (!b.IsOn) a.IsOn = true; });
        a.IsOn = true;
        Assert.Equal(new[] { "a=True", "b=True", "a done" }, log);
        log.Clear();
        a.IsOn = true;
        Assert.Empty(log);
        // re-entrance: turning a off turns b off, whose handler turns a back on (nested), which sets b on again
        a.IsOn = false;
        // The last two entries come from different calls: the nested handler of a finishes first,
        // then the outer one, which was waiting in its assignment to b.
        Assert.Equal(new[] { "a=False", "b=False", "a=True", "b=True", "a done", "a done" }, log);
        Assert.True(a.IsOn);
        Assert.True(b.IsOn);
    }
}
