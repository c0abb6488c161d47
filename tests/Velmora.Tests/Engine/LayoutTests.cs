using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Ui;

namespace Velmora.Tests.Engine;

public class LayoutTests
{
    // anchorMin, anchorMax, pivot, sizeOffset, anchoredPosition → rect in a 400 x 300 parent at (0,0)
    public static TheoryData<float[], float[]> Rects => new()
    {
        // centred fixed box
        { new float[] { .5f, .5f, .5f, .5f, .5f, .5f, 100, 50, 0, 0 }, new float[] { 150, 125, 100, 50 } },
        // full stretch with a -20 offset on both axes
        { new float[] { 0, 0, 1, 1, .5f, .5f, -20, -20, 0, 0 }, new float[] { 10, 10, 380, 280 } },
        // top band: stretch horizontally, 40 tall, 10 down
        { new float[] { 0, 0, 1, 0, .5f, 0, 0, 40, 0, 10 }, new float[] { 0, 10, 400, 40 } },
        // bottom-right corner box, pivot at its own bottom-right
        { new float[] { 1, 1, 1, 1, 1, 1, 60, 30, -5, -5 }, new float[] { 335, 265, 60, 30 } },
        // content anchored to the top with a height from its size offset (a list container)
        { new float[] { 0, 0, 1, 0, .5f, 0, 0, 960, 0, 0 }, new float[] { 0, 0, 400, 960 } },
    };

    [Theory]
    [MemberData(nameof(Rects))]
    public void Anchors_pivot_and_size_offset_give_the_rectangle(float[] a, float[] expected)
    {
        var h = new HeadlessHost(400, 300);
        var o = h.Scene.Root.Add(new SceneObject("o"));
        o.AnchorMin = new Vector2(a[0], a[1]);
        o.AnchorMax = new Vector2(a[2], a[3]);
        o.Pivot = new Vector2(a[4], a[5]);
        o.SizeOffset = new Vector2(a[6], a[7]);
        o.AnchoredPosition = new Vector2(a[8], a[9]);
        h.Frame();
        var r = o.ScreenRect;
        Assert.Equal(expected, new[] { r.X, r.Y, r.Width, r.Height });
    }

    [Fact]
    public void World_position_has_its_origin_at_the_bottom_left_and_setting_it_moves_the_object()
    {
        var h = new HeadlessHost(400, 300);
        var parent = h.Scene.Root.Add(new SceneObject("p")).Stretch(0, 100, 0, 0);
        var o = parent.Add(new SceneObject("o")).Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(30, 20), new Vector2(10, 10));
        h.Frame();
        Assert.Equal(new Vector3(30, 300 - 120, 0), o.WorldPosition);
        o.WorldPosition = new Vector3(30, 0, 0);
        h.Frame();
        Assert.Equal(300, o.ScreenRect.Y);
        Assert.Equal(new Vector3(30, 0, 0), o.WorldPosition);
    }

    [Fact]
    public void World_position_is_in_canvas_units_when_the_canvas_is_scaled_and_centred()
    {
        var h = new HeadlessHost(400, 300);
        h.Scene.Root.AddComponent(new Canvas(400, 300));
        var o = h.Scene.Root.Add(new SceneObject("o")).Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(30, 120), new Vector2(10, 10));
        // wider than the canvas may grow: 400 x 300 units at scale 2, 100 px from the left
        h.Scene.Resize(1000, 600);
        h.Frame();
        Assert.Equal(new RectF(160, 240, 20, 20), o.ScreenRect);
        Assert.Equal(new Vector3(30, 180, 0), o.WorldPosition);
        o.WorldPosition = new Vector3(30, 0, 0);
        h.Frame();
        Assert.Equal(new RectF(160, 600, 20, 20), o.ScreenRect);
        Assert.Equal(new Vector3(30, 0, 0), o.WorldPosition);
    }

    // window size → canvas size in units and pixels per unit, under a rule of one pixel per unit up to 400 px high, h / 400 above
    [Theory]
    [InlineData(400, 300, 400f, 300f, 1f)]
    [InlineData(1000, 300, 1000f, 300f, 1f)]
    [InlineData(1000, 600, 666.667f, 400f, 1.5f)]
    [InlineData(200, 900, 88.889f, 400f, 2.25f)]
    public void A_canvas_with_a_scale_rule_spans_the_window_at_the_rule_s_scale(int w, int h, float units, float unitsHigh, float scale)
    {
        var host = new HeadlessHost(400, 300);
        var canvas = host.Scene.Root.AddComponent(new Canvas(400, 300) { Scale = (sw, sh) => Math.Max(1, sh / 400f) });
        var o = host.Scene.Root.Add(new SceneObject("o")).Stretch();
        host.Scene.Resize(w, h);
        host.Frame();
        Assert.Equal((units, unitsHigh, scale), (MathF.Round(canvas.ReferenceWidth, 3), MathF.Round(canvas.ReferenceHeight, 3), canvas.ScaleFactor));
        Assert.Equal(new RectF(0, 0, w, h), o.ScreenRect);
    }

    // fit its rows?, the object's own height → the height it is laid out at (3 rows of 50 with gaps of 10, padding 5)
    [Theory]
    [InlineData(false, 600, 600)]
    [InlineData(true, 600, 180)]
    [InlineData(false, 100, 180)]
    [InlineData(true, 100, 180)]
    public void A_grid_that_fits_its_rows_is_laid_out_as_tall_as_they_are(bool fit, float height, float laidOut)
    {
        var h = new HeadlessHost(400, 800);
        var o = h.Scene.Root.Add(new SceneObject("rejilla")).Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(400, height));
        o.Pivot = Vector2.Zero;
        o.AddComponent(new Grid { Columns = 2, CellHeight = 50, Gap = 10, Padding = 5, FitRows = fit });
        for (int i = 0; i < 5; i++) o.Add(new SceneObject($"c{i}"));
        h.Frame();
        Assert.Equal(laidOut, o.ScreenRect.Height);
        Assert.Equal(125, o.Children[4].ScreenRect.Y);
    }

    // row width, widest span, gap → where the three children start and how wide each is
    [Theory]
    [InlineData(900, float.PositiveInfinity, 0, new float[] { 0, 300, 600 }, 300)]
    [InlineData(900, 300, 0, new float[] { 300, 400, 500 }, 100)]
    [InlineData(900, 320, 10, new float[] { 290, 400, 510 }, 100)]
    [InlineData(240, 300, 0, new float[] { 0, 80, 160 }, 80)]
    public void An_even_row_shares_at_most_its_widest_span_centred(float width, float maxWidth, float gap, float[] xs, float w)
    {
        var h = new HeadlessHost(1000, 200);
        var row = h.Scene.Root.Add(new SceneObject("fila")).Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(width, 50));
        row.Pivot = Vector2.Zero;
        row.AddComponent(new EvenRow { MaxWidth = maxWidth, Gap = gap });
        for (int i = 0; i < 3; i++) row.Add(new SceneObject($"b{i}"));
        h.Frame();
        Assert.Equal(xs, row.Children.Select(c => c.ScreenRect.X));
        Assert.All(row.Children, c => Assert.Equal(w, c.ScreenRect.Width, 3));
    }

    [Fact]
    public void An_even_column_gives_each_child_one_share_of_the_height()
    {
        var h = new HeadlessHost(400, 800);
        var c = h.Scene.Root.Add(new SceneObject("c"));
        c.AnchorMin = Vector2.Zero; c.AnchorMax = new Vector2(1, 0); c.Pivot = Vector2.Zero;
        c.AddComponent(new EvenColumn());
        for (int i = 0; i < 3; i++) c.Add(new SceneObject($"r{i}"));
        c.SizeOffset = new Vector2(0, 3 * 96);
        h.Frame();
        Assert.Equal(new float[] { 0, 96, 192 }, c.Children.Select(r => r.ScreenRect.Y));
        Assert.All(c.Children, r => Assert.Equal(96, r.ScreenRect.Height));
    }
}

public class TextFitTests
{
    // fixed-width measurer: every character is half its size wide, lines are 1.25 × size
    [Theory]
    [InlineData("Sí", 200, 30, 10, 40, 24)]          // limited by the height: 30 / 1.25
    [InlineData("No aplica", 90, 100, 10, 40, 20)]    // 9 characters × 0.5 × 20 = 90
    [InlineData("No aplica", 30, 100, 10, 40, 10)]    // never below the minimum
    [InlineData("", 100, 100, 10, 40, 40)]            // empty text fits at the maximum
    public void Best_fit_picks_the_largest_size_that_fits(string text, float w, float h, int min, int max, int expected)
    {
        var host = new HeadlessHost(400, 400);
        var o = host.Scene.Root.Add(new SceneObject("l")).Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(w, h));
        var l = o.AddComponent(new Label { Text = text, BestFit = true, MinSize = min, MaxSize = max, Wrap = false });
        host.Frame();
        Assert.Equal(expected, l.FontSizeUsedForBestFit);
    }

    [Fact]
    public void Best_fit_reports_the_size_of_the_last_layout_until_the_next_one()
    {
        var host = new HeadlessHost(400, 400);
        var o = host.Scene.Root.Add(new SceneObject("l")).Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        var l = o.AddComponent(new Label { Text = "corto", BestFit = true, MinSize = 5, MaxSize = 40, Wrap = false });
        host.Frame();
        Assert.Equal(40, l.FontSizeUsedForBestFit);
        l.Text = "un texto bastante más largo";
        Assert.Equal(40, l.FontSizeUsedForBestFit);
        host.Frame();
        Assert.Equal(7, l.FontSizeUsedForBestFit);
    }

    // "uno dos tres" in a box 60 wide and 100 high, sizes 5 to 40: every character is half its size wide
    [Theory]
    [InlineData(0, 26, new[] { "uno", "dos", "tres" })]   // three lines of 32.5 fit the height up to 26
    [InlineData(2, 17, new[] { "uno dos", "tres" })]      // "uno dos" is 7 × 8.5 = 59.5 wide
    [InlineData(1, 10, new[] { "uno dos tres" })]         // one line of 12 × 5 = 60
    public void Best_fit_honours_the_maximum_line_count(int maxLines, int expected, string[] lines)
    {
        var host = new HeadlessHost(400, 400);
        var o = host.Scene.Root.Add(new SceneObject("l")).Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(60, 100));
        var l = o.AddComponent(new Label { Text = "uno dos tres", BestFit = true, MinSize = 5, MaxSize = 40, MaxLines = maxLines });
        host.Frame();
        Assert.Equal(expected, l.FontSizeUsedForBestFit);
        Assert.Equal(lines, l.Lines.Select(x => l.LineText(x).ToString()));
    }

    private sealed class Clip : Component, IClipper { }

    [Fact]
    public void A_line_that_starts_left_of_its_clip_is_cut_anew_when_the_same_line_gets_shorter()
    {
        // a label starting 100 px left of its clip: what lies wholly left of the clip is not handed to the renderer
        var renderer = new CountingRenderer();
        var host = new HeadlessHost(400, 200) { Renderer = renderer };
        var clip = host.Scene.Root.Add(new SceneObject("clip")).Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 0), new Vector2(300, 200));
        clip.AddComponent(new Clip());
        var o = clip.Add(new SceneObject("l")).Place(Vector2.Zero, Vector2.Zero, new Vector2(-100, 0), new Vector2(200, 100));
        o.AddComponent(new Label { Text = "aaaaaaaaaaaaaaa bbbbbbbbbbbbbbb", FontSize = 10 });
        host.Frame();
        // one line of 31 characters, 5 px each: the first 17 are left of the clip (less one character of margin)
        Assert.Equal(new[] { "bbbbbbbbbbbbbb" }, renderer.Texts.Select(t => t.text));

        // narrower: the same first line, now 15 characters, and the second: both wholly left of the clip
        o.SizeOffset = new Vector2(110, 100);
        host.Frame();
        Assert.Empty(host.Scene.Errors);
        Assert.Equal(new[] { "", "" }, renderer.Texts.Select(t => t.text));
    }

    // fixed-width measurer: text, box width, font size, shrink limit → the size used and the lines
    [Theory]
    // never shrinking: a word wider than the line is split
    [InlineData("uno dos\nabcdefghijkl", 50, 10, 1f, 10, "uno dos|abcdefghij|kl")]
    // 13 characters × 0.5 × 11 = 71.5 is too wide for 70: the largest size that keeps the word whole is 10
    [InlineData("SUPERMERCADOS", 70, 12, 0.7f, 10, "SUPERMERCADOS")]
    [InlineData("uno dos\nabcdefghijkl", 50, 10, 0.7f, 8, "uno dos|abcdefghijkl")]
    // words that fit wrap at spaces at the label's own size
    [InlineData("EXPENDIO DE CARNES", 70, 12, 0.7f, 12, "EXPENDIO DE|CARNES")]
    // not even at the limit (ceiling of 12 × 0.7 = 9): the smallest size, and only then the word is split
    [InlineData("EMPRENDIMIENTO", 40, 12, 0.7f, 9, "EMPRENDI|MIENTO")]
    // the limit never grows the text
    [InlineData("abcdefghijkl", 40, 10, 1.5f, 10, "abcdefgh|ijkl")]
    public void Wrapping_breaks_at_spaces_and_shrinks_a_word_wider_than_the_line_before_splitting_it(string text, float w, int size, float limit, int used, string lines)
    {
        var host = new HeadlessHost(400, 400);
        var o = host.Scene.Root.Add(new SceneObject("l")).Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(w, 400));
        var l = o.AddComponent(new Label { Text = text, FontSize = size, ShrinkLimit = limit });
        host.Frame();
        Assert.Equal(used, l.FontSizeUsedForBestFit);
        Assert.Equal(lines, string.Join("|", l.Lines.Select(x => l.LineText(x).ToString())));
    }

    [Fact]
    public void A_text_that_is_not_wrapped_keeps_its_size()
    {
        var host = new HeadlessHost(400, 400);
        var o = host.Scene.Root.Add(new SceneObject("l")).Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(40, 400));
        var l = o.AddComponent(new Label { Text = "SUPERMERCADOS", FontSize = 12, Wrap = false });
        host.Frame();
        Assert.Equal(12, l.FontSizeUsedForBestFit);
        Assert.Equal(new[] { "SUPERMERCADOS" }, l.Lines.Select(x => l.LineText(x).ToString()));
    }
}

public class HitTestTests
{
    [Fact]
    public void Taps_go_to_the_topmost_visible_target_and_skip_hidden_ones()
    {
        var h = new HeadlessHost(400, 400);
        var clicks = new List<string>();
        SceneObject Btn(string name)
        {
            var o = h.Scene.Root.Add(new SceneObject(name)).Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
            o.AddComponent(new Button()).OnClick.Add(() => clicks.Add(name));
            return o;
        }
        Btn("below");
        var inactive = Btn("inactive");
        var zero = Btn("zero");
        inactive.SetActive(false);
        zero.LocalScale = Vector3.Zero;
        h.Frame();
        h.Tap(new Vector2(50, 50));
        zero.LocalScale = Vector3.One;
        h.Frame();
        h.Tap(new Vector2(50, 50));
        Assert.Equal(new[] { "below", "zero" }, clicks);
    }

    [Fact]
    public void A_press_that_turns_into_a_drag_scrolls_instead_of_clicking()
    {
        var h = new HeadlessHost(400, 400);
        var view = h.Scene.Root.Add(new SceneObject("view")).Stretch();
        var sv = view.AddComponent(new ScrollView { Movement = MovementType.Clamped });
        var content = view.Add(new SceneObject("content"));
        content.AnchorMin = Vector2.Zero; content.AnchorMax = new Vector2(1, 0); content.Pivot = Vector2.Zero;
        content.SizeOffset = new Vector2(0, 1000);
        sv.Content = content;
        int clicks = 0;
        var b = content.Add(new SceneObject("b")).Stretch();
        b.AddComponent(new Button()).OnClick.Add(() => clicks++);
        h.Frame();
        h.Drag(new Vector2(200, 300), new Vector2(200, 100));
        Assert.Equal(0, clicks);
        Assert.Equal(200, sv.ScrollPosition, 1);
        h.Tap(new Vector2(200, 200));
        Assert.Equal(1, clicks);
        h.Scroll(view, 100);
        Assert.Equal(600, sv.ScrollPosition, 1);
    }

    [Fact]
    public void Content_beyond_its_bounds_springs_back_when_elastic_jumps_back_when_far_and_clamps_when_clamped()
    {
        var h = new HeadlessHost(400, 400);
        var view = h.Scene.Root.Add(new SceneObject("view")).Stretch();
        var sv = view.AddComponent(new ScrollView { Movement = MovementType.Elastic });
        var content = view.Add(new SceneObject("content"));
        content.AnchorMin = Vector2.Zero; content.AnchorMax = new Vector2(1, 0); content.Pivot = Vector2.Zero;
        content.SizeOffset = new Vector2(0, 1000);
        sv.Content = content;
        h.Frame();
        sv.ScrollPosition = -120;
        h.Frame();
        Assert.InRange(sv.ScrollPosition, -119, -1);
        h.Frames(60);
        Assert.Equal(0, sv.ScrollPosition);

        content.WorldPosition = new Vector3(0, -600, 0);
        h.Frame();
        Assert.Equal(0, sv.ScrollPosition);

        sv.Movement = MovementType.Clamped;
        sv.ScrollPosition = 5000;
        h.Frame();
        Assert.Equal(600, sv.ScrollPosition);
    }
}
