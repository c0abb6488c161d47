/*
 * Tests how a headless scene idles, by counting layouts and renderer frames and by reading its
 * settled and due-time state. The tests share a small fixture scene, built anew for each test and
 * run until its start-up work is done. Change tests go through AfterIdle, which proves a stretch
 * of frames did nothing, applies one change and demands exactly one layout and one drawn frame.
 * The remaining tests step frames themselves, with small helper components that count starts, wake
 * the scene or alter a text, to check when a frame counts as settled and what is due next.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Ui;

namespace Velmora.Tests.Engine;

/// <summary>
/// A frame with nothing to do neither lays out nor draws; a change that comes after a long idle stretch is laid out
/// and drawn in the frame that follows it, whatever it changed.
/// </summary>
public class IdleFrameTests
{
    /// <summary>
    /// The scene is 400 x 400 on a canvas of the same size, so one unit is one pixel until a test
    /// resizes the screen or sets the canvas factor; the expected rectangles rely on that.
    /// </summary>
    private sealed class Fixture
    {
        public readonly NullRenderer Renderer = new();
        public readonly HeadlessHost Host;
        public readonly Canvas Canvas;
        public readonly SceneObject Box, Hidden, Viewport, Content;
        public readonly Label Text, Late;
        public readonly ScrollView Scroll;

        public Fixture()
        {
            Host = new HeadlessHost(400, 400) { Renderer = Renderer };
            var root = Host.Scene.Root;
            Canvas = root.AddComponent(new Canvas(400, 400));
            Box = root.Add(new SceneObject("caja")).Place(new(0, 0), new(0, 0), new(10, 10), new(100, 40));
            Text = Box.Add(new SceneObject("texto")).Stretch().AddComponent(new Label { Text = "uno", FontSize = 10 });
            Hidden = root.Add(new SceneObject("oculto")).Place(new(0, 0), new(0, 0), new(10, 100), new(200, 40));
            Late = Hidden.Add(new SceneObject("tarde")).Stretch().AddComponent(new Label { Text = "tarde", FontSize = 10 });
            // Hidden before the first frame runs, so its label has had no layout when the
            // activation case shows it.
            Hidden.SetActive(false);
            Viewport = root.Add(new SceneObject("vista")).Place(new(0, 0), new(0, 0), new(0, 200), new(400, 100));
            Content = Viewport.Add(new SceneObject("contenido")).Band(0, 1000);
            Scroll = Viewport.AddComponent(new ScrollView { Content = Content, Movement = MovementType.Clamped });
            // Lets the work of building the scene finish, so that a test starts from an idle
            // scene.
            Host.Frames(3);
        }

        /// <summary>Runs idle frames, checks that none laid out or drew, then runs <paramref name="change"/> and one frame.</summary>
        public void AfterIdle(Action<Fixture> change)
        {
            // Absorbs work still pending from the caller or from an earlier AfterIdle call;
            // without these frames it would be counted against the idle stretch.
            Host.Frames(2);
            long layouts = Host.Scene.LayoutCount;
            int drawn = Renderer.Frames;
            Host.Frames(120);
            Assert.Equal(layouts, Host.Scene.LayoutCount);
            Assert.Equal(drawn, Renderer.Frames);
            change(this);
            Host.Frame();
            Assert.True(Host.Scene.LastFrameDrawn, "the change is drawn in its frame");
            // The idle stretch left the count at its baseline, so the change must cost one layout:
            // none means it was missed, two means it was laid out twice. A change passed here must
            // therefore need both a layout and a draw.
            Assert.Equal(layouts + 1, Host.Scene.LayoutCount);
        }
    }

    // each change, and what the frame after it must show (read from the last layout, not laid out on demand)
    public static TheoryData<string> Changes => new()
    {
        "text", "size", "position", "anchors", "pivot", "activation", "scale", "child", "scroll", "screen", "canvas scale",
    };

    /// <summary>
    /// Each name appears in two switches, one making the change and one checking its result, so a
    /// new name needs a case in both: with no case in the first, AfterIdle fails because nothing is
    /// drawn; with none in the second, the result goes unchecked.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_after_an_idle_stretch_is_laid_out_and_drawn_in_its_frame(string what)
    {
        var f = new Fixture();
        SceneObject? added = null;
        f.AfterIdle(x =>
        {
            switch (what)
            {
                case "text": x.Text.Text = "uno dos tres cuatro cinco seis siete ocho"; break;
                case "size": x.Box.SizeOffset = new(300, 40); break;
                case "position": x.Box.AnchoredPosition = new(50, 10); break;
                case "anchors": x.Box.AnchorMin = x.Box.AnchorMax = new(1, 0); break;
                case "pivot": x.Box.Pivot = new(1, 0); break;
                case "activation": x.Hidden.SetActive(true); break;
                case "scale": x.Box.LocalScale = new(2, 2, 1); break;
                case "child": added = x.Box.Add(new SceneObject("nuevo")).Stretch(5, 5, 5, 5); break;
                case "scroll": x.Scroll.ScrollPosition = 300; break;
                case "screen": x.Host.Scene.Resize(800, 800); break;
                case "canvas scale": x.Canvas.FollowScreen = false; x.Canvas.ScaleFactor = 2; break;
            }
        });
        var box = f.Box.ScreenRect;
        switch (what)
        {
            case "text": Assert.True(f.Text.Lines.Count > 1, "the longer text wraps in the 100-unit box"); break;
            case "size": Assert.Equal(300, box.Width); break;
            case "position": Assert.Equal(new Vector2(50, 10), new Vector2(box.X, box.Y)); break;
            // Anchored to the right edge of the 400-pixel root, the box keeps its offset of 10:
            // 400 + 10 = 410.
            case "anchors": Assert.Equal(410, box.X); break;
            // With the pivot on the box's right side, that side sits at x = 10 and the left one at
            // 10 - 100 = -90.
            case "pivot": Assert.Equal(-90, box.X); break;
            case "activation":
                Assert.Equal(200, f.Late.Owner.ScreenRect.Width);
                Assert.True(f.Late.Lines.Count > 0, "the label shown after the idle stretch is laid out");
                break;
            case "scale": Assert.Equal(200, box.Width); break;
            case "child": Assert.Equal(new RectF(15, 15, 90, 30), added!.ScreenRect); break;
            // The view's top is at 200 and scrolling by 300 lifts the content to -100. The clamped
            // range reaches 1000 - 100 = 900, so 300 is not cut.
            case "scroll": Assert.Equal(200 - 300, f.Content.ScreenRect.Y); break;
            // An 800-pixel screen over a 400-unit canvas gives a factor of 2, so the 100-unit box
            // is 200 pixels wide.
            case "screen": Assert.Equal(200, box.Width); break;
            case "canvas scale": Assert.Equal(new RectF(20, 20, 200, 80), box); break;
        }
    }

    [Fact]
    public void A_component_added_to_an_inactive_object_starts_in_the_frame_its_object_is_shown_after_an_idle_stretch()
    {
        var f = new Fixture();
        var starts = new StartCounter();
        f.Hidden.Add(new SceneObject("espera")).AddComponent(starts);
        f.Host.Frames(60);
        Assert.Equal(0, starts.Started);
        f.AfterIdle(x => x.Hidden.SetActive(true));
        Assert.Equal(1, starts.Started);
        // an object kept out of the tree and added later starts in that frame too
        var later = new StartCounter();
        // The component is attached while its object has no scene, so only joining the active box
        // can start it.
        var outside = new SceneObject("fuera");
        outside.AddComponent(later);
        f.AfterIdle(x => x.Box.Add(outside));
        Assert.Equal(1, later.Started);
    }

    /// <summary>Asks for a frame from its per-frame step when armed, as work finishing on another thread does
    /// during a frame; or, when <see cref="Restless"/>, changes a text every frame.</summary>
    private sealed class Stepper : Component
    {
        public bool Armed, Restless;
        public Label? Text;
        protected override void Update()
        {
            // Disarms before waking, so a single frame makes the request and the next can settle.
            if (Armed) { Armed = false; Scene.Wake(); }
            if (Restless && Text != null) Text.Text = Text.Text == "a" ? "b" : "a";
        }
    }

    // what happens between two frames, and how many frames after it are not settled
    public static TheoryData<string, int> Unsettling => new()
    {
        { "nothing", 0 },
        { "wake between frames", 0 },
        { "pointer move", 1 },
        { "key", 1 },
        { "text", 1 },
        { "activation", 1 },
        { "timer due", 1 },
        { "destroy", 1 },
        { "wake during a frame", 1 },
        { "forced draw", 1 },
    };

    [Theory]
    [MemberData(nameof(Unsettling))]
    public void A_frame_is_settled_once_it_finds_nothing_to_do(string what, int unsettled)
    {
        var f = new Fixture();
        var stepper = f.Box.AddComponent(new Stepper());
        f.Host.Frames(3);
        Assert.True(f.Host.Scene.Settled, "an idle scene is settled");
        var scene = f.Host.Scene;
        switch (what)
        {
            case "wake between frames": scene.Wake(); break;
            case "pointer move": scene.Input.Enqueue(new PointerMove(new Vector2(30, 30))); break;
            case "key": scene.Input.Enqueue(new KeyDown(Key.Down)); break;
            case "text": f.Text.Text = "dos"; break;
            case "activation": f.Hidden.SetActive(true); break;
            // A delay of zero makes the timer due in the next frame.
            case "timer due": stepper.Invoke(() => { }, 0); break;
            case "destroy": scene.Lifecycle.Destroy(f.Hidden); break;
            case "wake during a frame": stepper.Armed = true; break;
            case "forced draw": scene.Redraw.ForceWhole = true; break;
        }
        // Checked before a frame runs: the armed stepper has not yet woken the scene, so only the
        // direct Wake call shows here.
        Assert.True(scene.WakeRequested == (what == "wake between frames"));
        var seen = new List<bool>();
        for (int i = 0; i < 4; i++) { f.Host.Frame(); seen.Add(scene.Settled); }
        // With one unsettled frame the expected list is false, true, true, true; with zero it is
        // true four times.
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i >= unsettled), seen);
        Assert.False(scene.WakeRequested);
    }

    [Fact]
    public void A_scroll_springing_back_or_a_step_that_changes_every_frame_keeps_the_scene_unsettled()
    {
        var f = new Fixture();
        f.Scroll.Movement = MovementType.Elastic;
        f.Host.Frames(2);
        // Outside the range, whose lower end is 0, so the elastic movement has to bring it back
        // over several frames.
        f.Scroll.ScrollPosition = -50;
        int frames = 0;
        // The limit of 200 ends the loop if the scene does not settle.
        do { f.Host.Frame(); frames++; } while (!f.Host.Scene.Settled && frames < 200);
        Assert.True(frames > 5, $"the spring settled after {frames} frames");
        Assert.Equal(0, f.Scroll.ScrollPosition);

        var restless = f.Box.AddComponent(new Stepper { Restless = true, Text = f.Text });
        for (int i = 0; i < 30; i++) { f.Host.Frame(); Assert.False(f.Host.Scene.Settled); }
        restless.Restless = false;
        f.Host.Frames(2);
        Assert.True(f.Host.Scene.Settled);
    }

    [Fact]
    public void What_is_due_next_is_the_earliest_timer_or_redraw_and_a_caret_blinks_between_settled_frames()
    {
        var f = new Fixture();
        var scene = f.Host.Scene;
        Assert.Null(scene.SecondsUntilDue);
        f.Box.AddComponent(new Stepper()).Invoke(() => { }, 0.75f);
        Assert.Equal(0.75, scene.SecondsUntilDue!.Value, 6);
        // Earlier than the 0.75 timer, so it takes over as the next thing due.
        scene.Redraw.At(scene.Time + 0.3);
        Assert.Equal(0.3, scene.SecondsUntilDue!.Value, 6);
        // One second passes both due times, leaving nothing scheduled.
        f.Host.RunFor(1);
        Assert.Null(scene.SecondsUntilDue);

        // a focused field's caret asks for its next blink at the next half second
        var o = scene.Root.Add(new SceneObject("campo")).Place(new(0, 0), new(0, 0), new(20, 300), new(300, 40));
        var label = o.Add(new SceneObject("texto")).Stretch(10, 10, 10, 10).AddComponent(new Label { Text = "", FontSize = 16, Wrap = false });
        o.AddComponent(new InputField { TextComponent = label });
        f.Host.Frame();
        f.Host.Tap(o);
        int drawn = 0, settled = 0;
        for (int i = 0; i < 120; i++)
        {
            f.Host.Frame();
            // A frame that draws a blink did work, so it must not count as settled; the due time
            // is examined only in the settled frames between blinks.
            if (scene.LastFrameDrawn) { drawn++; Assert.False(scene.Settled); }
            if (!scene.Settled) continue;
            settled++;
            // the next blink: within half a second, on a half second of the clock
            double wait = scene.SecondsUntilDue!.Value;
            Assert.InRange(wait, 0, 0.5);
            // Doubling turns half seconds into whole numbers: at time 3.2 with a wait of 0.3, (3.2
            // + 0.3) * 2 = 7.
            double at = (scene.Time + wait) * 2;
            Assert.Equal(Math.Round(at), at, 6);
        }
        Assert.InRange(drawn, 3, 5);
        Assert.True(settled > 100, $"{settled} of 120 frames settled");
    }

    /// <summary>
    /// Counts starts instead of flagging them, so a component started twice fails the tests as well
    /// as one not started.
    /// </summary>
    private sealed class StartCounter : Component
    {
        public int Started;
        protected override void Start() => Started++;
    }
}
