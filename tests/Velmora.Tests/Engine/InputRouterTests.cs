// Longer than our files usually are: the router's rules as tables over one fixture scene, and the desktop's
// rules over another; a rule's table is read beside the fixture it runs on.
using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Ui;

namespace Velmora.Tests.Engine;

/// <summary>
/// The input router, fed sequences of raw events within one frame. The scene: pads a (0,0) and b (200,0), each
/// 100×100, at the top; a drag area s over the lower half (0,200 400×200) holding pad c (0,200 100×100).
/// Every pad takes the pointer and the focus; Enter and Space are the only keys a pad uses.
/// </summary>
public class InputRouterTests
{
    private sealed class Pad : Component, IRaycastTarget, IPointerHandler, IFocusable
    {
        public List<string> Log = null!;
        public string Id = "";
        public Action? OnTap;
        public bool BlocksRaycast => true;
        public bool AcceptsPointer => true;
        public bool CanFocus => Owner.Visible;
        public void PointerPressed(Vector2 screen) => Log.Add($"{Id}.press");
        public void PointerReleased() => Log.Add($"{Id}.release");
        public void Click(Vector2 screen) { Log.Add($"{Id}.tap"); OnTap?.Invoke(); }
        public bool KeyPressed(Key key, KeyMods mods)
        {
            if (key is not (Key.Enter or Key.Space)) return false;
            Log.Add($"{Id}.key {key}");
            return true;
        }
        public void TextTyped(string text) => Log.Add($"{Id}.text {text}");
        public void FocusChanged(bool focused) => Log.Add($"{Id}.focus{(focused ? "+" : "-")}");
    }

    private sealed class DragArea : Component, IRaycastTarget, IDragHandler
    {
        public List<string> Log = null!;
        public bool BlocksRaycast => true;
        public void BeginDrag(Vector2 screen) => Log.Add($"s.begin {screen.X:0},{screen.Y:0}");
        public void Drag(Vector2 screen, Vector2 delta) => Log.Add($"s.drag {delta.X:0},{delta.Y:0}");
        public void EndDrag(Vector2 screen) => Log.Add($"s.end {screen.X:0},{screen.Y:0}");
        public void WheelScroll(float notches) => Log.Add($"s.wheel {notches}");
    }

    private sealed class Started : Component
    {
        public List<string> Log = null!;
        protected override void Start() => Log.Add("n.start");
    }

    private static (HeadlessHost h, List<string> log, Pad a) Build()
    {
        var h = new HeadlessHost(400, 400);
        var log = new List<string>();
        SceneObject Box(SceneObject parent, string name, float x, float y, float w, float hgt)
            => parent.Add(new SceneObject(name)).Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, hgt));
        var a = Box(h.Scene.Root, "a", 0, 0, 100, 100).AddComponent(new Pad { Log = log, Id = "a" });
        Box(h.Scene.Root, "b", 200, 0, 100, 100).AddComponent(new Pad { Log = log, Id = "b" });
        var s = Box(h.Scene.Root, "s", 0, 200, 400, 200);
        s.AddComponent(new DragArea { Log = log });
        Box(s, "c", 0, 0, 100, 100).AddComponent(new Pad { Log = log, Id = "c" });
        h.Frame();
        return (h, log, a);
    }

    /// <summary>"down x,y; move x,y; up x,y; wheel x,y n; key Tab[+Shift]; text t", all handled in one frame.</summary>
    private static void Feed(HeadlessHost h, string events)
    {
        foreach (var part in events.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var w = part.Split(' ');
            Vector2 At(string xy) { var p = xy.Split(','); return new Vector2(float.Parse(p[0], CultureInfo.InvariantCulture), float.Parse(p[1], CultureInfo.InvariantCulture)); }
            h.Scene.Input.Enqueue(w[0] switch
            {
                "down" => new PointerDown(At(w[1])),
                "move" => new PointerMove(At(w[1])),
                "up" => new PointerUp(At(w[1])),
                "wheel" => new Wheel(At(w[1]), float.Parse(w[2], CultureInfo.InvariantCulture)),
                "key" => w[1].EndsWith("+Shift") ? new KeyDown(Enum.Parse<Key>(w[1][..^6]), KeyMods.Shift) : new KeyDown(Enum.Parse<Key>(w[1])),
                "text" => new TextInput(w[1]),
                _ => throw new ArgumentException(part),
            });
        }
        h.Frame();
    }

    [Theory]
    // press and release over the same pad: a tap
    [InlineData("down 50,50; up 50,50", "a.focus+ a.press a.release a.tap")]
    // released over another pad, or over nothing: the press ends, no tap
    [InlineData("down 50,50; up 250,50", "a.focus+ a.press a.release")]
    [InlineData("down 50,50; up 50,150", "a.focus+ a.press a.release")]
    // pressed elsewhere, released over the pad: no tap either
    [InlineData("down 250,50; up 50,50", "b.focus+ b.press b.release")]
    // a release without a press does nothing
    [InlineData("up 50,50", "")]
    // outside a drag area, moving does not turn a press into a drag
    [InlineData("down 50,50; move 90,90; up 90,90", "a.focus+ a.press a.release a.tap")]
    // over a drag area: up to the threshold (8 px) still a tap, beyond it a drag with no tap
    [InlineData("down 50,250; move 50,258; up 50,258", "c.focus+ c.press c.release c.tap")]
    [InlineData("down 50,250; move 50,260; move 50,270; up 50,270", "c.focus+ c.press c.release s.begin 50,250 s.drag 0,10 s.drag 0,10 s.end 50,270")]
    [InlineData("down 300,300; move 300,280; up 300,280", "s.begin 300,300 s.drag 0,-20 s.end 300,280")]
    // a press where no pad is takes the focus away
    [InlineData("down 50,50; up 50,50; down 300,300; up 300,300", "a.focus+ a.press a.release a.tap a.focus-")]
    // the wheel scrolls the drag area under the pointer, through a pad inside it, and nothing elsewhere
    [InlineData("wheel 300,300 2", "s.wheel 2")]
    [InlineData("wheel 50,250 -1", "s.wheel -1")]
    [InlineData("wheel 50,50 1", "")]
    // Tab goes through the pads in reading order and wraps; Shift+Tab goes back, from nothing to the last
    [InlineData("key Tab", "a.focus+")]
    [InlineData("key Tab; key Tab; key Tab; key Tab", "a.focus+ a.focus- b.focus+ b.focus- c.focus+ c.focus- a.focus+")]
    [InlineData("key Tab+Shift", "c.focus+")]
    [InlineData("key Tab; key Tab+Shift", "a.focus+ a.focus- c.focus+")]
    // keys and text go to the focused pad, and to nothing without a focus
    [InlineData("key Tab; key Enter; key Space", "a.focus+ a.key Enter a.key Space")]
    [InlineData("key Enter; text hola", "")]
    [InlineData("key Tab; text hola", "a.focus+ a.text hola")]
    // a tap focuses; the tapped pad keeps the focus across a second tap
    [InlineData("down 50,50; up 50,50; down 50,50; up 50,50", "a.focus+ a.press a.release a.tap a.press a.release a.tap")]
    public void Event_sequences_become_taps_drags_scrolls_keys_and_focus_moves(string events, string expected)
    {
        var (h, log, _) = Build();
        Feed(h, events);
        Assert.Equal(expected, string.Join(' ', log));
    }

    [Theory]
    [InlineData("key Tab", true)]
    [InlineData("down 50,50; up 50,50", false)]
    [InlineData("key Tab; key Tab", true)]
    [InlineData("key Tab; down 250,50; up 250,50", false)]
    public void The_focus_is_shown_after_the_keyboard_moved_it_and_not_after_a_tap(string events, bool shown)
    {
        var (h, _, _) = Build();
        Feed(h, events);
        Assert.Equal(shown, h.Scene.Focus.Visible);
    }

    [Theory]
    [InlineData("down 50,50; up 50,50", 1)]
    [InlineData("down 50,50; up 150,50", 0)]   // released beside the button
    [InlineData("down 50,50; up 250,50", 0)]   // released over another button
    [InlineData("down 250,50; up 50,50", 0)]   // pressed on the other one
    public void A_button_runs_its_handlers_only_for_a_press_and_a_release_on_it(string events, int clicks)
    {
        var h = new HeadlessHost(400, 400);
        int ran = 0, other = 0;
        SceneObject Box(string name, float x) => h.Scene.Root.Add(new SceneObject(name)).Place(Vector2.Zero, Vector2.Zero, new Vector2(x, 0), new Vector2(100, 100));
        Box("b1", 0).AddComponent(new Button()).OnClick.Add(() => ran++);
        Box("b2", 200).AddComponent(new Button()).OnClick.Add(() => other++);
        h.Frame();
        Feed(h, events);
        Assert.Equal((clicks, 0), (ran, other));
    }

    [Fact]
    public void An_object_waiting_for_its_destruction_is_no_longer_shown_nor_reachable()
    {
        var (h, log, a) = Build();
        h.Scene.Lifecycle.Destroy(a.Owner);
        Assert.False(a.Owner.Visible);
        Assert.Null(h.Scene.HitTest(new Vector2(50, 50)));
        Assert.DoesNotContain(a, h.Scene.Focus.Order());
        Assert.Empty(log);
    }

    [Fact]
    public void Start_steps_of_an_object_made_by_one_event_run_before_the_next_event_of_the_same_frame()
    {
        var (h, log, a) = Build();
        a.OnTap = () => h.Scene.Root.Add(new SceneObject("n")).AddComponent(new Started { Log = log });
        Feed(h, "down 50,50; up 50,50; key Tab");
        Assert.Equal("a.focus+ a.press a.release a.tap n.start a.focus- b.focus+", string.Join(' ', log));
    }

    [Theory]
    [InlineData(new bool[0], true)]
    [InlineData(new[] { false }, true)]
    [InlineData(new[] { false, true }, false)]
    public void The_back_key_goes_to_the_interceptors_first_and_then_to_the_screens(bool[] intercepted, bool backKeyDown)
    {
        var (h, _, _) = Build();
        var asked = new List<int>();
        for (int i = 0; i < intercepted.Length; i++)
        {
            int n = i;
            h.Scene.Input.BackInterceptors.Add(() => { asked.Add(n); return intercepted[n]; });
        }
        Feed(h, "key Escape");
        Assert.Equal(Enumerable.Range(0, intercepted.Length), asked);
        Assert.Equal(backKeyDown, h.Scene.Input.BackKeyDown);
        h.Frame();
        Assert.False(h.Scene.Input.BackKeyDown);
    }
}

/// <summary>
/// The desktop rules of the router: the double-click guard, the back key's order (text field, dialogs, screens),
/// Enter's default action, the reading keys, a scroll view read as one block by Tab, the scroll bar.
/// </summary>
public class DesktopInputRulesTests
{
    private sealed class Pad : Component, IRaycastTarget, IPointerHandler, IFocusable
    {
        public List<string> Log = null!;
        public string Id = "";
        public Action? OnTap;
        public bool BlocksRaycast => true;
        public bool AcceptsPointer => true;
        public bool CanFocus => Owner.Visible;
        public void PointerPressed(Vector2 screen) { }
        public void Click(Vector2 screen) { Log.Add($"{Id}.tap"); OnTap?.Invoke(); }
        public bool KeyPressed(Key key, KeyMods mods) => false;
    }

    private static SceneObject Box(SceneObject parent, string name, float x, float y, float w, float h)
        => parent.Add(new SceneObject(name)).Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));

    private static void Click(HeadlessHost h, float x, float y)
    {
        h.Scene.Input.Enqueue(new PointerDown(new Vector2(x, y)));
        h.Scene.Input.Enqueue(new PointerUp(new Vector2(x, y)));
        h.Frame();
    }

    // the first click taps a (or d, over it, when the screen is shown), which does what the first column says; the
    // second click comes after the given seconds, at the same place (a few pixels off, on d of the screen the tap may
    // have opened, else on a) or elsewhere (on b, which nothing covers)
    [Theory]
    [InlineData("opens", 0.0, "same", "a.tap")]
    [InlineData("opens", 0.2, "same", "a.tap")]
    [InlineData("opens", 0.38, "same", "a.tap")]
    [InlineData("opens", 0.45, "same", "a.tap d.tap")]
    // a click elsewhere is no double-click: it acts, however soon
    [InlineData("opens", 0.0, "elsewhere", "a.tap b.tap")]
    [InlineData("opens", 0.1, "elsewhere", "a.tap b.tap")]
    // a screen closed by the tap guards too: the second click would land on what lay under it
    [InlineData("closes", 0.2, "same", "d.tap")]
    [InlineData("closes", 0.45, "same", "d.tap a.tap")]
    [InlineData("closes", 0.1, "elsewhere", "d.tap b.tap")]
    // nothing shown changed (or it changed and changed back, or only a notice that takes no taps came): no guard
    [InlineData("nothing", 0.0, "same", "a.tap a.tap")]
    [InlineData("reopens", 0.1, "same", "d.tap d.tap")]
    [InlineData("notice", 0.1, "same", "a.tap a.tap")]
    public void Only_the_second_click_of_a_double_click_after_a_tap_that_changed_the_shown_screens_is_dropped(string first, double after, string where, string expected)
    {
        var h = new HeadlessHost(400, 400);
        var log = new List<string>();
        var a = Box(h.Scene.Root, "a", 200, 0, 100, 100).AddComponent(new Pad { Log = log, Id = "a" });
        Box(h.Scene.Root, "b", 0, 0, 100, 100).AddComponent(new Pad { Log = log, Id = "b" });
        var screen = Box(h.Scene.Root, "screen", 200, 0, 200, 200);
        screen.AddComponent(new Panel());
        var d = Box(screen, "d", 0, 0, 100, 100).AddComponent(new Pad { Log = log, Id = "d" });
        var notice = Box(h.Scene.Root, "notice", 0, 300, 400, 50);
        notice.AddComponent(new Panel { BlocksRaycast = false });
        Box(notice, "noticeText", 0, 0, 400, 50).AddComponent(new Label { Text = "Copiado" });
        screen.SetActive(first is "closes" or "reopens");
        notice.SetActive(false);
        Action? act = first switch
        {
            "opens" => () => screen.SetActive(true),
            "closes" => () => screen.SetActive(false),
            "reopens" => () => { screen.SetActive(false); screen.SetActive(true); },
            "notice" => () => notice.SetActive(true),
            _ => null,
        };
        a.OnTap = act;
        d.OnTap = act;
        h.Frame();

        h.Scene.Input.Enqueue(new PointerDown(new Vector2(250, 50)));
        h.Scene.Input.Enqueue(new PointerUp(new Vector2(250, 50)));
        if (after > 0) { h.Frame(); h.RunFor(after - h.FrameSeconds); }
        if (where == "same") Click(h, 253, 48);
        else Click(h, 50, 50);
        Assert.Equal(expected, string.Join(' ', log));
    }

    [Fact]
    public void A_dropped_press_neither_focuses_nor_taps_on_its_release()
    {
        var h = new HeadlessHost(400, 400);
        var log = new List<string>();
        var screen = Box(h.Scene.Root, "screen", 0, 0, 400, 400);
        screen.AddComponent(new Panel());
        var d = Box(screen, "d", 0, 0, 100, 100).AddComponent(new Pad { Log = log, Id = "d" });
        screen.SetActive(false);
        Box(h.Scene.Root, "a", 0, 0, 100, 100).AddComponent(new Pad { Log = log, Id = "a", OnTap = () => screen.SetActive(true) });
        h.Frame();
        Click(h, 50, 50);
        h.Scene.Input.Enqueue(new PointerDown(new Vector2(50, 50)));
        h.Frame();
        h.RunFor(0.5);
        h.Scene.Input.Enqueue(new PointerUp(new Vector2(50, 50)));
        h.Frame();
        Assert.Equal("a.tap", string.Join(' ', log));
        Assert.NotSame(d, h.Scene.Focus.Current);
    }

    private sealed record Escena(HeadlessHost H, InputField Field, Pad Pad, SceneObject Dialog, SceneObject Upper, List<string> Log);

    /// <summary>A text field and a pad on the screen; two dialogs (a veil with a card), the upper one lockable.</summary>
    private static Escena WithDialogs(bool locked)
    {
        var h = new HeadlessHost(400, 400);
        var log = new List<string>();
        var field = Box(h.Scene.Root, "field", 0, 0, 200, 40).AddComponent(new InputField());
        var label = Box(field.Owner, "text", 0, 0, 200, 40).AddComponent(new Label());
        field.TextComponent = label;
        var pad = Box(h.Scene.Root, "pad", 0, 100, 100, 100).AddComponent(new Pad { Log = log, Id = "pad" });
        SceneObject Dialog(string name, Func<bool> isLocked)
        {
            var veil = Box(h.Scene.Root, name, 0, 0, 400, 400);
            veil.AddComponent(new Panel { Color = new Color(0, 0, 0, 100) });
            var card = Box(veil, name + "Card", 100, 100, 200, 200);
            card.AddComponent(new Panel());
            veil.AddComponent(new Dialog { Card = card, OnClose = () => { log.Add($"{name}.close"); veil.SetActive(false); }, IsLocked = isLocked });
            veil.SetActive(false);
            return veil;
        }
        var lower = Dialog("lower", () => false);
        var upper = Dialog("upper", () => locked);
        h.Frame();
        return new Escena(h, field, pad, lower, upper, log);
    }

    // the back key: focus (a text field the person used, one the app focused, a pad, none), dialogs open (none,
    // lower, both), the upper one locked -> what the key did, where the focus is, which dialogs are open, whether the
    // screens saw the key
    [Theory]
    [InlineData("field", "", false, "", "none", "", false)]
    [InlineData("field", "lower", false, "", "none", "lower", false)]
    [InlineData("field by app", "", false, "", "field", "", true)]
    [InlineData("field by app", "lower", false, "lower.close", "field", "", false)]
    [InlineData("pad", "", false, "", "pad", "", true)]
    [InlineData("none", "", false, "", "none", "", true)]
    [InlineData("pad", "lower", false, "lower.close", "pad", "", false)]
    [InlineData("none", "lower upper", false, "upper.close", "none", "lower", false)]
    [InlineData("none", "lower upper", true, "", "none", "lower upper", false)]
    [InlineData("none", "upper", true, "", "none", "upper", false)]
    public void The_back_key_releases_a_text_field_then_closes_the_topmost_dialog_then_reaches_the_screens(
        string focus, string open, bool locked, string done, string focusAfter, string openAfter, bool screens)
    {
        var s = WithDialogs(locked);
        s.Field.Text = "pizzería";
        if (open.Contains("lower")) s.Dialog.SetActive(true);
        if (open.Contains("upper")) s.Upper.SetActive(true);
        s.H.Frame();
        s.H.Scene.Focus.Set(focus switch { "field" or "field by app" => s.Field, "pad" => s.Pad, _ => null });
        // the person moves the caret: the field is theirs now
        if (focus == "field") s.H.Scene.Input.Enqueue(new KeyDown(Key.End));
        s.H.Scene.Input.Enqueue(new KeyDown(Key.Escape));
        s.H.Frame();
        var focused = s.H.Scene.Focus.Current switch { InputField => "field", Pad => "pad", _ => "none" };
        var stillOpen = string.Join(' ', new[] { s.Dialog, s.Upper }.Where(d => d.ActiveSelf).Select(d => d.Name));
        Assert.Equal((done, focusAfter, openAfter, screens), (string.Join(' ', s.Log), focused, stillOpen, s.H.Scene.Input.BackKeyDown));
        Assert.Equal("pizzería", s.Field.Text);
    }

    [Theory]
    [InlineData(20, 20, false, "lower.close")]     // on the veil, outside the card
    [InlineData(200, 200, false, "")]              // on the card
    [InlineData(20, 20, true, "")]                 // locked
    public void A_click_outside_a_dialog_closes_it_unless_it_is_locked(float x, float y, bool locked, string expected)
    {
        var s = WithDialogs(locked);
        (locked ? s.Upper : s.Dialog).SetActive(true);
        s.H.Frame();
        Click(s.H, x, y);
        Assert.Equal(expected, string.Join(' ', s.Log));
    }

    /// <summary>A header pad, a scroll view (0,50 400×200) whose content holds five pads 100 apart (two in sight), a
    /// bar pad below the view: the content's pads come one after the other, then the bar.</summary>
    [Fact]
    public void Tab_reads_a_scroll_view_as_one_block_and_scrolls_each_control_into_sight()
    {
        var h = new HeadlessHost(400, 400);
        var log = new List<string>();
        Box(h.Scene.Root, "header", 0, 0, 100, 40).AddComponent(new Pad { Log = log, Id = "header" });
        var view = Box(h.Scene.Root, "view", 0, 50, 400, 200);
        var content = view.Add(new SceneObject("content"));
        content.AnchorMin = content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 1);
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = new Vector2(0, 1);
        content.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(400, 500));
        var sv = view.AddComponent(new ScrollView { Content = content, Movement = MovementType.Clamped });
        for (int i = 0; i < 5; i++) Box(content, $"row{i}", 0, i * 100, 300, 80).AddComponent(new Pad { Log = log, Id = $"row{i}" });
        Box(h.Scene.Root, "bar", 0, 300, 100, 50).AddComponent(new Pad { Log = log, Id = "bar" });
        h.Frame();
        var seen = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            h.Scene.Input.Enqueue(new KeyDown(Key.Tab));
            h.Frame();
            var o = ((Component)h.Scene.Focus.Current!).Owner;
            seen.Add(o.Name + (o.ClipRect.Contains(o.ScreenRect.Center) ? "" : " (out of sight)"));
        }
        Assert.Equal(new[] { "header", "row0", "row1", "row2", "row3", "row4", "bar", "header" }, seen);
        Assert.True(sv.ScrollPosition > 0);
    }

    private static (HeadlessHost h, ScrollView sv, SceneObject view) LongView()
    {
        var h = new HeadlessHost(400, 400);
        var view = Box(h.Scene.Root, "view", 0, 0, 400, 200);
        view.AddComponent(new Panel());
        var content = view.Add(new SceneObject("content"));
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = new Vector2(0, 1);
        content.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(400, 1000));
        var sv = view.AddComponent(new ScrollView { Content = content, Movement = MovementType.Clamped, WheelStep = 40 });
        h.Frame();
        return (h, sv, view);
    }

    // keys pressed from the top, with nothing focused: where the view is scrolled to (viewport 200, content 1000,
    // step 40: a page is 160)
    [Theory]
    [InlineData("PageDown", 160)]
    [InlineData("PageDown PageDown PageUp", 160)]
    [InlineData("Space Space", 320)]
    [InlineData("Space Space Space+Shift", 160)]
    [InlineData("Down Down Up", 40)]
    [InlineData("End", 800)]
    [InlineData("End PageDown", 800)]
    [InlineData("End Home", 0)]
    [InlineData("Up PageUp", 0)]
    public void The_reading_keys_scroll_the_main_scroll_view(string keys, float position)
    {
        var (h, sv, _) = LongView();
        foreach (var k in keys.Split(' '))
        {
            var shift = k.EndsWith("+Shift");
            h.Scene.Input.Enqueue(new KeyDown(Enum.Parse<Key>(shift ? k[..^6] : k), shift ? KeyMods.Shift : KeyMods.None));
            h.Frame();
        }
        Assert.Equal(position, sv.ScrollPosition, 2);
    }

    [Fact]
    public void Space_in_a_text_field_types_a_space_and_does_not_scroll_the_view_around_it()
    {
        var (h, sv, view) = LongView();
        var box = Box(view.Find("content")!, "field", 0, 0, 400, 40);
        var label = box.Add(new SceneObject("text")).Stretch().AddComponent(new Label { FontSize = 20 });
        var field = box.AddComponent(new InputField { TextComponent = label });
        h.Frame();
        h.Scene.Focus.Set(field);
        h.Scene.Input.Enqueue(new KeyDown(Key.Space));
        h.Scene.Input.Enqueue(new TextInput(" "));
        h.Frame();
        Assert.Equal((" ", 0f), (field.Text, sv.ScrollPosition));
        // the same key with the focus on no field pages the view
        h.Scene.Focus.Set(null);
        h.Key(Key.Space);
        Assert.Equal(160, sv.ScrollPosition, 2);
    }

    // the scroll bar at the view's right edge (the thumb is 40 high at the top): dragged, it moves the content the
    // same way; a press on its track pages towards the press
    [Theory]
    [InlineData(395, 20, 395, 60, 200)]      // thumb dragged down by 40 of the 160 it can travel: a quarter of 800
    [InlineData(395, 20, 395, 300, 800)]     // beyond the end: the end
    [InlineData(395, 150, 395, 150, 160)]    // the track below the thumb: one page
    [InlineData(200, 150, 200, 110, 40)]     // the content itself, dragged up by 40: follows the pointer
    public void The_scroll_bar_drags_the_content_its_own_way_and_its_track_pages(float x0, float y0, float x1, float y1, float position)
    {
        var (h, sv, _) = LongView();
        h.Scene.Input.Enqueue(new PointerDown(new Vector2(x0, y0)));
        for (int i = 1; i <= 4; i++) h.Scene.Input.Enqueue(new PointerMove(Vector2.Lerp(new(x0, y0), new(x1, y1), i / 4f)));
        h.Scene.Input.Enqueue(new PointerUp(new Vector2(x1, y1)));
        h.Frame();
        Assert.Equal(position, sv.ScrollPosition, 1);
    }

    // Enter with the focus on: a toggle, a button, nothing; the default button pressable or not
    [Theory]
    [InlineData("toggle", true, "default", false)]
    [InlineData("none", true, "default", false)]
    [InlineData("button", true, "other", false)]
    [InlineData("toggle", false, "", false)]
    public void Enter_presses_the_default_button_unless_another_button_has_the_focus(string focus, bool pressable, string pressed, bool toggleOn)
    {
        var h = new HeadlessHost(400, 400);
        var log = new List<string>();
        var def = Box(h.Scene.Root, "default", 0, 0, 100, 50).AddComponent(new Button { Interactable = pressable });
        def.OnClick.Add(() => log.Add("default"));
        def.Owner.AddComponent(new DefaultButton());
        var other = Box(h.Scene.Root, "other", 0, 100, 100, 50).AddComponent(new Button());
        other.OnClick.Add(() => log.Add("other"));
        var toggle = Box(h.Scene.Root, "toggle", 0, 200, 100, 50).AddComponent(new Toggle());
        h.Frame();
        h.Scene.Focus.Set(focus switch { "toggle" => toggle, "button" => other, _ => null });
        h.Scene.Input.Enqueue(new KeyDown(Key.Enter));
        h.Frame();
        Assert.Equal((pressed, toggleOn), (string.Join(' ', log), toggle.IsOn));
        h.Scene.Focus.Set(toggle);
        h.Scene.Input.Enqueue(new KeyDown(Key.Space));
        h.Frame();
        Assert.True(toggle.IsOn);
    }
}
