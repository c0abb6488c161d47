using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Ui;

namespace Velmora.Tests.Engine;

/// <summary>Records what is drawn: each text with the clip in force when it was drawn.</summary>
internal sealed class CountingRenderer : IRenderer
{
    private RectF clip;
    public List<(string text, RectF clip)> Texts { get; } = new();
    public List<(RectF rect, Color color)> Fills { get; } = new();
    public int Pictures { get; private set; }
    public void Begin() { Texts.Clear(); Fills.Clear(); Pictures = 0; }
    public void Clear(Color color) { }
    public void SetClip(RectF c) => clip = c;
    public void FillRect(RectF rect, Color color, float radius = 0) => Fills.Add((rect, color));
    public void StrokeRect(RectF rect, Color color, float thickness, float radius = 0) { }
    public void DrawPicture(Picture picture, RectF dest, Color tint) => Pictures++;
    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float sizePx, Color color, bool bold) => Texts.Add((text.ToString(), clip));
    public void FillCircle(Vector2 center, float radius, Color color) { }
}

/// <summary>
/// A long list in a scroll view, whose rows out of view are laid out inside only when needed: everything that can be
/// read of the layout is what a full layout gives, rows far away can be scrolled to and tapped, and nothing of a
/// row out of view is drawn or hit.
/// </summary>
public class LongListTests
{
    private const int Rows = 120, RowHeight = 50;

    private sealed class Lista
    {
        public Lista(bool layOutAll)
        {
            Host = new HeadlessHost(300, 400) { Renderer = Renderer };
            var viewport = Host.Scene.Root.Add(new SceneObject("viewport")).Place(Vector2.Zero, Vector2.Zero, new Vector2(0, 100), new Vector2(300, 200));
            View = viewport.AddComponent(new ScrollView { WheelStep = RowHeight });
            var content = viewport.Add(new SceneObject("content"));
            content.AnchorMin = Vector2.Zero; content.AnchorMax = new Vector2(1, 0); content.Pivot = Vector2.Zero;
            content.SizeOffset = new Vector2(0, Rows * RowHeight);
            content.AddComponent(new EvenColumn { PaddingX = 10, Gap = 4, LayOutRowsOutOfView = layOutAll });
            View.Content = content;
            for (int i = 0; i < Rows; i++)
            {
                var row = content.Add(new SceneObject($"row{i}"));
                int n = i;
                row.AddComponent(new Button()).OnClick.Add(() => Clicked.Add($"row{n}"));
                // a button inside the row's top half, and a label with the row's name in its lower half
                var inner = row.Add(new SceneObject($"inner{i}")).Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-4, 2), new Vector2(40, 20));
                inner.AddComponent(new Button()).OnClick.Add(() => Clicked.Add($"inner{n}"));
                var label = row.Add(new SceneObject($"label{i}")).Stretch(8, 24, 60, 2);
                label.AddComponent(new Label { Text = $"Fila número {i}", FontSize = 12, MaxLines = 1 });
                row.Add(new SceneObject($"picture{i}")).Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(2, 0), new Vector2(4, 4))
                    .AddComponent(new ImageView { Picture = new Picture("p", 8, 8) });
            }
            Content = content;
            Host.Frame();
        }

        public HeadlessHost Host { get; }
        public CountingRenderer Renderer { get; } = new();
        public ScrollView View { get; }
        public SceneObject Content { get; }
        public List<string> Clicked { get; } = new();

        public void ScrollTo(float units)
        {
            View.ScrollPosition = units;
            Host.Frame();
        }

        /// <summary>Every object's rectangle, clip, world position and label lines, in tree order.</summary>
        public List<string> Everything() => Host.Scene.Root.SelfAndDescendants().Select(o =>
        {
            var l = o.GetComponent<Label>();
            return $"{o.Name} {o.ScreenRect} {o.ClipRect} {o.WorldPosition} {(l == null ? "" : string.Join("|", l.Lines.Select(x => l.LineText(x).ToString())))}";
        }).ToList();

        public List<int> RowsInView()
        {
            var view = View.Owner.ScreenRect;
            return Enumerable.Range(0, Rows).Where(i => Content.GetChild(i).ScreenRect.Overlaps(view)).ToList();
        }
    }

    public static TheoryData<float> ScrollPositions => new() { 0, 1234, 3000, Rows * RowHeight - 200 };

    [Theory]
    [MemberData(nameof(ScrollPositions))]
    public void Rectangles_clips_world_positions_and_lines_read_as_a_full_layout_gives_them(float scroll)
    {
        var full = new Lista(layOutAll: true);
        var lazy = new Lista(layOutAll: false);
        full.ScrollTo(scroll);
        lazy.ScrollTo(scroll);
        Assert.Equal(full.Everything(), lazy.Everything());
        Assert.Empty(lazy.Host.Scene.Errors);
    }

    [Fact]
    public void Only_the_rows_in_view_are_drawn()
    {
        var l = new Lista(layOutAll: false);
        foreach (var scroll in new float[] { 0, 2500, Rows * RowHeight - 200 })
        {
            l.ScrollTo(scroll);
            var shown = l.RowsInView();
            Assert.InRange(shown.Count, 4, 6);
            Assert.Equal(shown.Select(i => $"Fila número {i}"), l.Renderer.Texts.Select(t => t.text));
            Assert.Equal(shown.Count, l.Renderer.Pictures);
        }
    }

    [Fact]
    public void A_row_far_out_of_view_can_be_scrolled_to_by_its_label_and_tapped()
    {
        var l = new Lista(layOutAll: false);
        var label = l.Host.Scene.FindByName("label97")!;
        // the label's rectangle is where a full layout puts it, far below the view
        Assert.Equal(100 + 97 * RowHeight + 2 + 24, label.ScreenRect.Y, 3);
        ScrollView.BringIntoView(label);
        l.Host.Frame();
        Assert.Contains(97, l.RowsInView());
        Assert.Contains("Fila número 97", l.Renderer.Texts.Select(t => t.text));
        l.Host.Tap(label);
        l.Host.Tap(l.Host.Scene.FindByName("inner97")!);
        Assert.Equal(new[] { "row97", "inner97" }, l.Clicked);
    }

    [Fact]
    public void Nothing_inside_a_row_out_of_view_is_hit_where_it_once_was()
    {
        var l = new Lista(layOutAll: false);
        l.ScrollTo(Rows * RowHeight - 200);
        var last = l.Host.Scene.FindByName($"inner{Rows - 1}")!.ScreenRect.Center;
        // back to the top: the last rows are far out of view and the first ones now lie where they were
        l.ScrollTo(0);
        int under = l.RowsInView().Single(i => l.Content.GetChild(i).ScreenRect.Contains(last));
        l.Host.Tap(last);
        // the button of the row now shown there, not the stale one of the last row
        Assert.Equal(new[] { $"inner{under}" }, l.Clicked);
    }
}

public class FindWithTagTests
{
    [Fact]
    public void The_first_active_object_in_tree_order_is_found_as_objects_come_go_and_change_their_tag()
    {
        var h = new HeadlessHost(100, 100);
        var s = h.Scene;
        var first = s.Root.Add(new SceneObject("first"));
        var second = s.Root.Add(new SceneObject("second"));
        // added to the tree in the opposite of their tree order
        var b = second.Add(new SceneObject("b", "panel"));
        var a = first.Add(new SceneObject("a", "panel"));
        Assert.Same(a, s.FindWithTag("panel"));

        first.SetActive(false);
        Assert.Same(b, s.FindWithTag("panel"));
        first.SetActive(true);

        a.Tag = "other";
        Assert.Same(b, s.FindWithTag("panel"));
        Assert.Same(a, s.FindWithTag("other"));
        a.Tag = "panel";
        Assert.Same(a, s.FindWithTag("panel"));

        // out of the tree (under an object of no scene) and back
        var outside = new SceneObject("outside");
        outside.Add(a);
        Assert.Same(b, s.FindWithTag("panel"));
        first.Add(a);
        Assert.Same(a, s.FindWithTag("panel"));

        // a destroyed object stays until the end of the frame
        s.Lifecycle.Destroy(a);
        Assert.Same(a, s.FindWithTag("panel"));
        h.Frame();
        Assert.Same(b, s.FindWithTag("panel"));

        // a template outside the tree is not found; its copy is
        var template = new SceneObject("t", "fila");
        Assert.Null(s.FindWithTag("fila"));
        var copy = s.Instantiate(template, second);
        Assert.Same(copy, s.FindWithTag("fila"));
        Assert.Null(s.FindWithTag("nothing"));
    }
}
