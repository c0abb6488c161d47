using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Ui;

namespace Velmora.Tests.Engine;

/// <summary>The scene's timers, its tag look-ups and its redraw schedule, at their edges.</summary>
public class SchedulingTests
{
    // timers as name:delay, scheduled in that order at time 0; the frames' lengths; what ran in each frame
    [Theory]
    [InlineData("a:0.5 b:0.25 c:0.5 d:0.25", "0.5", "b d a c")]            // due order, ties in scheduling order
    [InlineData("a:0.25", "0.25", "a")]                                      // due exactly at the frame's time: runs in it
    [InlineData("a:0.5 b:0.25", "0.25 0.125 0.125", "b | - | a")]
    [InlineData("a:0 b:0 c:0", "0.125", "a b c")]
    [InlineData("a:0.75 b:0.5 c:0.25", "1", "c b a")]
    public void Timers_run_in_due_order_in_the_first_frame_that_reaches_them(string timers, string frames, string expected)
    {
        var h = new HeadlessHost(100, 100);
        var ran = new List<string>();
        foreach (var t in timers.Split(' '))
        {
            var (name, delay) = (t.Split(':')[0], float.Parse(t.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture));
            h.Scene.Timers.Schedule(() => ran.Add(name), delay);
        }
        var each = new List<string>();
        foreach (var f in frames.Split(' '))
        {
            ran.Clear();
            h.Scene.Frame(double.Parse(f, System.Globalization.CultureInfo.InvariantCulture));
            each.Add(ran.Count == 0 ? "-" : string.Join(' ', ran));
        }
        Assert.Equal(expected, string.Join(" | ", each));
        Assert.Equal(0, h.Scene.Timers.Count);
    }

    [Fact]
    public void A_timer_scheduled_by_a_running_timer_waits_for_the_next_frame_even_when_due()
    {
        var h = new HeadlessHost(100, 100);
        var ran = new List<string>();
        h.Scene.Timers.Schedule(() => { ran.Add("a"); h.Scene.Timers.Schedule(() => ran.Add("b"), 0); }, 0);
        h.Scene.Frame(0.1);
        Assert.Equal(new[] { "a" }, ran);
        h.Scene.Frame(0.1);
        Assert.Equal(new[] { "a", "b" }, ran);
    }

    /// <summary>A root with three children (x, y, z), each holding one child (x1, y1, z1).</summary>
    private static (HeadlessHost h, Dictionary<string, SceneObject> o) Tree()
    {
        var h = new HeadlessHost(100, 100);
        var o = new Dictionary<string, SceneObject>();
        foreach (var n in new[] { "x", "y", "z" })
        {
            o[n] = h.Scene.Root.Add(new SceneObject(n));
            o[n + "1"] = o[n].Add(new SceneObject(n + "1"));
        }
        return (h, o);
    }

    // tags given as object=tag in that order, then one change; the object found for the tag "t" afterwards
    [Theory]
    [InlineData("y1=t x1=t", "", "x1")]                    // several active: the first in tree order, not the first tagged
    [InlineData("z=t y1=t x1=t", "", "x1")]
    [InlineData("x1=t y1=t", "inactive x", "y1")]           // an inactive ancestor hides a tagged object
    [InlineData("x1=t y1=t z1=t", "inactive x", "y1")]
    [InlineData("x1=t", "inactive x", "-")]
    [InlineData("x1=t y1=t", "retag x1", "y1")]             // a changed tag leaves the old one's list
    [InlineData("x1=t", "retag x1", "-")]
    [InlineData("x1=t y1=t", "remove x1", "y1")]            // an object taken out of the tree is not found
    [InlineData("x1=t", "remove x1", "-")]
    [InlineData("x1=t y1=t z1=t", "destroy y", "x1")]
    [InlineData("y1=t", "destroy y", "-")]
    [InlineData("x1=t y1=t", "destroy x", "y1")]
    public void The_tag_index_finds_the_first_shown_object_of_a_tag_in_tree_order(string tags, string change, string expected)
    {
        var (h, o) = Tree();
        foreach (var p in tags.Split(' ')) o[p.Split('=')[0]].Tag = p.Split('=')[1];
        Assert.NotNull(h.Scene.FindWithTag("t"));
        var parts = change.Split(' ');
        switch (parts[0])
        {
            case "inactive": o[parts[1]].SetActive(false); break;
            case "retag": o[parts[1]].Tag = "u"; break;
            case "remove": new SceneObject("fuera").Add(o[parts[1]]); break;
            case "destroy": h.Scene.Lifecycle.Destroy(o[parts[1]]); h.Frame(); break;
        }
        Assert.Equal(expected, h.Scene.FindWithTag("t")?.Name ?? "-");
        // asked again, the answer stands (what the first look-up dropped stays dropped)
        Assert.Equal(expected, h.Scene.FindWithTag("t")?.Name ?? "-");
        if (parts[0] == "retag") Assert.Equal(parts[1], h.Scene.FindWithTag("u")?.Name);
    }

    [Fact]
    public void An_object_that_comes_back_to_the_tree_or_to_its_tag_is_found_again()
    {
        var (h, o) = Tree();
        o["y1"].Tag = "t";
        var fuera = new SceneObject("fuera");
        fuera.Add(o["y1"]);
        Assert.Null(h.Scene.FindWithTag("t"));
        o["z"].Add(o["y1"]);
        Assert.Equal("y1", h.Scene.FindWithTag("t")?.Name);
        o["y1"].Tag = "u";
        Assert.Null(h.Scene.FindWithTag("t"));
        o["y1"].Tag = "t";
        Assert.Equal("y1", h.Scene.FindWithTag("t")?.Name);
    }

    /// <summary>Keeps its picture after the first frame and notes how each frame began.</summary>
    private sealed class Renderer : IRenderer
    {
        public bool KeepsPicture => Frames > 0;
        public int Frames;
        public List<string> Began { get; } = new();
        public void Begin() => Began.Add("whole");
        public void BeginPart(RectF damage) => Began.Add($"part {damage.X},{damage.Y},{damage.Width},{damage.Height}");
        public void End() => Frames++;
        public void Clear(Color color) { }
        public void SetClip(RectF clip) { }
        public void FillRect(RectF rect, Color color, float radius = 0) { }
        public void StrokeRect(RectF rect, Color color, float thickness, float radius = 0) { }
        public void DrawPicture(Picture picture, RectF dest, Color tint) { }
        public void DrawText(ReadOnlySpan<char> text, Vector2 position, float sizePx, Color color, bool bold) { }
        public void FillCircle(Vector2 center, float radius, Color color) { }
    }

    /// <summary>A 200 x 200 scene with a panel, drawn once and settled.</summary>
    private static (HeadlessHost h, Renderer r) Drawn()
    {
        var r = new Renderer();
        var h = new HeadlessHost(200, 200, frameSeconds: 0.125) { Renderer = r };
        h.Scene.Root.AddComponent(new Canvas(200, 200) { Background = Color.White });
        h.Scene.Root.Add(new SceneObject("fondo")).Stretch().AddComponent(new Panel { Color = Color.Hex("#F0F0F0") });
        h.Frames(3);
        Assert.True(h.Scene.Settled);
        r.Began.Clear();
        return (h, r);
    }

    // what is asked at time 0.375 (after three frames of 0.125 s): whole redraws as "at", rectangles as "at x,y,w,h";
    // how each of the next frames began
    [Theory]
    [InlineData("0.5", "whole - - -")]                                             // due exactly at a frame's time: drawn in it
    [InlineData("0.625", "- whole - -")]
    [InlineData("0.75 0.625", "- whole - -")]                                      // the earliest asked for wins
    [InlineData("0.625 0.75", "- whole - -")]
    [InlineData("0.5@10,10,5,5", "part 10,10,5,5 - - -")]
    [InlineData("0.625@10,10,5,5", "- part 10,10,5,5 - -")]
    [InlineData("0.625@10,10,5,5 0.75@40,20,5,10", "- part 10,10,35,20 - -")]      // several rectangles: the one around them, at the first
    [InlineData("0.5@10,10,0,0", "- - - -")]                                       // an empty rectangle asks for nothing
    [InlineData("0.5@300,300,10,10", "- - - -")]                                   // wholly off the screen: nothing drawn
    [InlineData("0.5@190,190,20,20", "part 190,190,10,10 - - -")]                  // cut at the screen's edge
    [InlineData("0.5 0.5@10,10,5,5", "whole - - -")]                               // a whole redraw covers the rectangle
    [InlineData("0.625 0.5@10,10,5,5", "part 10,10,5,5 whole - -")]
    public void Redraws_asked_for_a_time_draw_the_frame_that_reaches_it_whole_or_in_part(string asked, string expected)
    {
        var (h, r) = Drawn();
        foreach (var a in asked.Split(' '))
        {
            var p = a.Split('@');
            double at = double.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture);
            if (p.Length == 1) h.Scene.Redraw.At(at);
            else
            {
                var n = p[1].Split(',').Select(float.Parse).ToArray();
                h.Scene.Redraw.At(at, new RectF(n[0], n[1], n[2], n[3]));
            }
        }
        var began = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            r.Began.Clear();
            h.Frame();
            began.Add(r.Began.Count == 0 ? "-" : string.Join("+", r.Began));
        }
        Assert.Equal(expected, string.Join(' ', began));
        Assert.True(h.Scene.Settled);
    }

    // what is set on the schedule of a settled scene → whether the next frame draws and the scene stays settled
    [Theory]
    [InlineData("nothing", false, true)]
    [InlineData("needed", true, false)]
    [InlineData("animating", true, false)]
    [InlineData("force", true, false)]
    public void A_settled_scene_stays_settled_only_while_nothing_asks_for_a_frame(string set, bool draws, bool settled)
    {
        var (h, r) = Drawn();
        switch (set)
        {
            case "needed": h.Scene.Redraw.Needed = true; break;
            case "animating": h.Scene.Redraw.Animating = true; break;
            case "force": h.Scene.Redraw.ForceWhole = true; break;
        }
        h.Frame();
        Assert.Equal(draws, r.Began.Count > 0);
        Assert.Equal(settled, h.Scene.Settled);
        // nothing asks again: settled from the frame after on
        h.Frames(2);
        Assert.True(h.Scene.Settled);
        Assert.False(h.Scene.Redraw.ForceWhole);
    }
}
