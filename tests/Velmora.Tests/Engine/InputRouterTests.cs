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
            h.Scene.Enqueue(w[0] switch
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
        Assert.Equal(shown, h.Scene.FocusVisible);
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
        h.Scene.Destroy(a.Owner);
        Assert.False(a.Owner.Visible);
        Assert.Null(h.Scene.HitTest(new Vector2(50, 50)));
        Assert.DoesNotContain(a, h.Scene.FocusOrder());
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
            h.Scene.BackInterceptors.Add(() => { asked.Add(n); return intercepted[n]; });
        }
        Feed(h, "key Escape");
        Assert.Equal(Enumerable.Range(0, intercepted.Length), asked);
        Assert.Equal(backKeyDown, h.Scene.BackKeyDown);
        h.Frame();
        Assert.False(h.Scene.BackKeyDown);
    }
}
