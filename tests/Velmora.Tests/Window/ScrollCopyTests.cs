using Velmora.Host;
using Velmora.Engine;

namespace Velmora.Tests.Window;

/// <summary>
/// A frame whose scroll view's content moved: which pixels of the last picture move where, and what is drawn again.
/// The window is 1000 x 1000; the list's viewport is (0, 200, 1000, 600) over a background that paints the whole
/// window, with rows 100 pixels tall.
/// </summary>
public class ScrollCopyTests
{
    private readonly record struct Call(string What, RectF Clip, RectF Rect)
    {
        public RectF Reach => Rect.Intersect(Clip);
    }

    private static readonly RectF Frame = new(0, 0, 1000, 1000), Viewport = new(0, 200, 1000, 600);

    private static readonly CallShape<Call> Shape = new(
        c => c.Reach,
        (a, b) => a == b,
        (c, dy, viewport) =>
        {
            var clip = c.Clip == viewport ? viewport : (c.Clip with { Y = c.Clip.Y + dy }).Intersect(viewport);
            var moved = new Call(c.What, clip, c.Rect with { Y = c.Rect.Y + dy });
            return moved.Reach.IsEmpty ? null : moved;
        },
        (c, area) => c.What.StartsWith("bg") && c.Reach.Intersect(area) == area);

    /// <summary>A frame: the background, a header, the rows in view with the content's top at <paramref name="top"/>
    /// (row i at top + 100 i, named by its item), then what is drawn over the list.</summary>
    private static (List<Call> calls, List<ScrolledRun> runs) FrameAt(float top, string background = "bg",
        Func<int, string>? row = null, RectF? viewport = null, params Call[] over)
    {
        var view = viewport ?? Viewport;
        // the background paints the whole window, or the screen under the header down to the viewport's bottom
        var under = background == "bg" ? Frame : background == "bg screen" ? new RectF(0, 0, 1000, view.Bottom) : new RectF(0, 0, 1000, 500);
        var calls = new List<Call> { new(background, Frame, under) };
        calls.Add(new Call("header", Frame, new RectF(0, 0, 1000, 200)));
        int first = calls.Count;
        for (int i = 0; i < 40; i++)
        {
            var rect = new RectF(0, top + 100 * i, 1000, 100);
            if (rect.Intersect(view).IsEmpty) continue;
            calls.Add(new Call(row?.Invoke(i) ?? $"row{i}", view, rect));
        }
        var runs = new List<ScrolledRun> { new(view, top, first, calls.Count) };
        calls.AddRange(over);
        return (calls, runs);
    }

    private static ScrollPlan? Plan((List<Call> calls, List<ScrolledRun> runs) before, (List<Call> calls, List<ScrolledRun> runs) now, RectF since = default) =>
        ScrollCopy.Plan(before.calls, before.runs, now.calls, now.runs, Frame, since, Shape);

    [Fact]
    public void Moved_pixels_land_where_the_content_went_and_only_the_strip_that_came_into_view_is_drawn()
    {
        // (content's top before, after) -> pixels from, to, and the rectangles drawn
        var cases = new (float before, float now, RectF from, RectF to, RectF[] drawn)[]
        {
            // scrolled down two rows: the rows move up, the strip at the bottom is new
            (200, 0, new(0, 400, 1000, 400), new(0, 200, 1000, 400), new RectF[] { new(0, 600, 1000, 200) }),
            // scrolled back up
            (0, 200, new(0, 200, 1000, 400), new(0, 400, 1000, 400), new RectF[] { new(0, 200, 1000, 200) }),
            // by less than a row
            (-1000, -1056, new(0, 256, 1000, 544), new(0, 200, 1000, 544), new RectF[] { new(0, 744, 1000, 56) }),
        };
        foreach (var (before, now, from, to, drawn) in cases)
        {
            var plan = Plan(FrameAt(before), FrameAt(now));
            Assert.NotNull(plan);
            Assert.Equal((from, to), (plan!.From, plan.To));
            Assert.Equal(drawn, plan.Drawn);
        }
    }

    [Fact]
    public void A_viewport_ending_within_a_pixel_moves_its_whole_pixels_and_draws_its_last_part_pixel_again()
    {
        // the viewport and the screen's background both end at 800.5 (a layout at a fractional scale)
        var view = Viewport with { Height = 600.5f };
        var plan = Plan(FrameAt(200, "bg screen", viewport: view), FrameAt(0, "bg screen", viewport: view))!;
        Assert.Equal((new RectF(0, 400, 1000, 400), new RectF(0, 200, 1000, 400)), (plan.From, plan.To));
        Assert.Equal(new RectF[] { new(0, 600, 1000, 201) }, plan.Drawn);
    }

    [Fact]
    public void What_changed_in_the_moved_content_and_what_is_drawn_over_it_are_drawn_again_in_their_pixels_alone()
    {
        // row 3 changed (the pointer now over it); the scroll bar moved from (990, 250) to (990, 300), over the content
        var before = FrameAt(200, over: new Call("bar", Viewport, new RectF(990, 250, 10, 100)));
        var now = FrameAt(0, row: i => i == 3 ? "row3 hovered" : $"row{i}", over: new Call("bar", Viewport, new RectF(990, 300, 10, 100)));
        var plan = Plan(before, now)!;
        Assert.Equal(new RectF(0, 200, 1000, 400), plan.To);
        // the strip; row 3, now at 300, and in it the bar where it is now; where the bar was, above row 3 (its old
        // pixels moved above the viewport, where nothing is copied); no pixel twice
        Assert.Equal(new RectF[] { new(990, 250, 10, 50), new(0, 300, 1000, 100), new(0, 600, 1000, 200) }, Sorted(plan.Drawn));

        // what frames drawn in part changed meanwhile (a caret at 450) is drawn where it was and where its pixels
        // moved (250): the two, near, as one
        var caret = Plan(FrameAt(200), FrameAt(0), since: new RectF(100, 450, 2, 20))!;
        Assert.Equal(new RectF[] { new(100, 250, 2, 220), new(0, 600, 1000, 200) }, Sorted(caret.Drawn));
    }

    [Fact]
    public void A_frame_whose_pixels_cannot_be_moved_is_left_to_the_whole_comparison()
    {
        var moved = FrameAt(0);
        var cases = new (string why, (List<Call>, List<ScrolledRun>) before, (List<Call>, List<ScrolledRun>) now)[]
        {
            ("nothing moved", FrameAt(200), FrameAt(200)),
            ("moved by part of a pixel", FrameAt(200), FrameAt(199.5f)),
            ("moved by the whole viewport or more", FrameAt(0), FrameAt(-600)),
            ("the background does not paint the whole viewport", FrameAt(200, background: "bg half"), FrameAt(0, background: "bg half")),
            ("the background changed", FrameAt(200), (moved.calls.Select((c, i) => i == 0 ? c with { What = "bg dark" } : c).ToList(), moved.runs)),
            ("the viewport moved", FrameAt(200), (moved.calls, new List<ScrolledRun> { moved.runs[0] with { Viewport = Viewport with { Y = 210 } } })),
            ("a second list moved too", Twice(FrameAt(200)), Twice(FrameAt(0))),
            ("no last frame", (new List<Call>(), new List<ScrolledRun>()), FrameAt(0)),
        };
        foreach (var (why, before, now) in cases)
            Assert.True(Plan(before, now) == null, why);
    }

    private static RectF[] Sorted(IEnumerable<RectF> rects) => rects.OrderBy(r => r.Y).ThenBy(r => r.X).ToArray();

    /// <summary>The same frame with its list's run counted twice, as two lists side by side would be.</summary>
    private static (List<Call>, List<ScrolledRun>) Twice((List<Call> calls, List<ScrolledRun> runs) f) => (f.calls, f.runs.Concat(f.runs).ToList());

    [Fact]
    public void When_much_changes_besides_the_move_the_whole_window_is_drawn()
    {
        // every row drawn differently: more than half the window to draw again
        Assert.Null(Plan(FrameAt(200), FrameAt(0, row: i => $"other{i}")));
    }
}

/// <summary>The rectangles a frame draws again: none overlapping, near ones merged, never too many.</summary>
public class DamageRectsTests
{
    public static TheoryData<RectF[], RectF[]> Cases => new()
    {
        { new RectF[] { new(0, 0, 100, 100) }, new RectF[] { new(0, 0, 100, 100) } },
        // whole pixels around a rectangle of parts of pixels
        { new RectF[] { new(0.5f, 0.5f, 10, 10) }, new RectF[] { new(0, 0, 11, 11) } },
        // inside one already there: nothing more
        { new RectF[] { new(0, 0, 500, 500), new(100, 100, 10, 10) }, new RectF[] { new(0, 0, 500, 500) } },
        // around one already there: the two become one
        { new RectF[] { new(100, 100, 10, 10), new(0, 0, 500, 500) }, new RectF[] { new(0, 0, 500, 500) } },
        // near, with little between them: one rectangle around both
        { new RectF[] { new(0, 0, 100, 100), new(0, 110, 100, 100) }, new RectF[] { new(0, 0, 100, 210) } },
        // far apart: two
        { new RectF[] { new(0, 0, 100, 100), new(500, 500, 100, 100) }, new RectF[] { new(0, 0, 100, 100), new(500, 500, 100, 100) } },
        // a wide strip and a tall column that cross: the column adds only its parts above and below the strip
        {
            new RectF[] { new(0, 400, 1000, 200), new(900, 0, 60, 1000) },
            new RectF[] { new(0, 400, 1000, 200), new(900, 0, 60, 400), new(900, 600, 60, 400) }
        },
        // overlapping at a corner, too far apart to merge: the second less the first
        {
            new RectF[] { new(0, 0, 300, 300), new(200, 200, 300, 300) },
            new RectF[] { new(0, 0, 300, 300), new(200, 300, 300, 200), new(300, 200, 200, 100) }
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rectangles_are_kept_apart_or_merged(RectF[] added, RectF[] expected)
    {
        var d = new DamageRects();
        foreach (var r in added) d.Add(r);
        Assert.Equal(expected, d.Rects);
    }

    [Fact]
    public void Too_many_far_apart_become_the_rectangle_around_them_all()
    {
        var d = new DamageRects();
        for (int i = 0; i < 16; i++) d.Add(new RectF(i * 200, i * 200, 10, 10));
        Assert.Equal(16, d.Rects.Count);
        d.Add(new RectF(3200, 3200, 10, 10));
        Assert.Equal(new RectF[] { new(0, 0, 3210, 3210) }, d.Rects);
        Assert.Equal(3210 * 3210, d.Area);
    }
}
