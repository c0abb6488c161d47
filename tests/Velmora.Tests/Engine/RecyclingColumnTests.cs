using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Ui;

namespace Velmora.Tests.Engine;

/// <summary>
/// A list in a scroll view that builds rows only for the items in view: a 200-unit viewport over items 50 units
/// apart, so four are in view, and two more are built beyond each edge.
/// </summary>
public class RecyclingColumnTests
{
    private const int Spacing = 50;

    /// <summary>A row: a button over the whole row and a label that shows the item's name.</summary>
    private sealed class Fila : Component
    {
        public Label? nombre;
        public string item = "";
        public Registro? taps;
        public void Tocar() => taps!.Items.Add(item);
    }

    /// <summary>Where the rows' taps go (a plain object, shared by the copies of the template).</summary>
    private sealed class Registro { public List<string> Items { get; } = new(); }

    private sealed class Lista
    {
        public Lista(int items, string? before = null)
        {
            Host = new HeadlessHost(300, 400) { Renderer = Renderer };
            var root = Host.Scene.Root;
            if (before != null) root.Add(new SceneObject(before)).Place(Vector2.Zero, Vector2.Zero, new Vector2(0, 10), new Vector2(100, 40)).AddComponent(new Button());
            var viewport = root.Add(new SceneObject("viewport")).Place(Vector2.Zero, Vector2.Zero, new Vector2(0, 100), new Vector2(300, 200));
            View = viewport.AddComponent(new ScrollView { WheelStep = Spacing, Movement = MovementType.Clamped });
            Content = viewport.Add(new SceneObject("content"));
            Content.AnchorMin = Vector2.Zero; Content.AnchorMax = new Vector2(1, 0); Content.Pivot = Vector2.Zero;
            View.Content = Content;
            root.Add(new SceneObject("after")).Place(Vector2.Zero, Vector2.Zero, new Vector2(0, 340), new Vector2(100, 40)).AddComponent(new Button());

            var template = new SceneObject("row");
            var button = template.AddComponent(new Button());
            var label = template.Add(new SceneObject("name")).Stretch(4, 4, 4, 4).AddComponent(new Label { FontSize = 12, MaxLines = 1 });
            var fila = template.AddComponent(new Fila { nombre = label, taps = Registro });
            button.OnClick.Add(fila.Tocar);
            Column = Content.AddComponent(new RecyclingColumn
            {
                Template = template,
                Bind = (row, item) =>
                {
                    var f = row.GetComponent<Fila>()!;
                    f.item = (string)item;
                    f.nombre!.Text = (string)item;
                    Binds++;
                },
            });
            Fill(items);
        }

        public HeadlessHost Host { get; }
        public CountingRenderer Renderer { get; } = new();
        public ScrollView View { get; }
        public SceneObject Content { get; }
        public RecyclingColumn Column { get; }
        public Registro Registro { get; } = new();
        public List<string> Taps => Registro.Items;
        public int Binds;

        public void Fill(int items, string prefix = "item")
        {
            for (int i = 0; i < items; i++)
            {
                Column.Add($"{prefix}{i}");
                Content.SizeOffset = new Vector2(0, Content.SizeOffset.Y + Spacing);
            }
            Host.Frame();
        }

        public void ScrollTo(float units)
        {
            View.ScrollPosition = units;
            Host.Frame();
        }

        /// <summary>The built rows in child order: the name each shows and its top, relative to the viewport's.</summary>
        public List<(string name, float top)> Rows() => Content.Children.Where(c => c.InLayout)
            .Select(c => (c.GetComponent<Fila>()!.nombre!.Text, c.ScreenRect.Y - View.Owner.ScreenRect.Y)).ToList();

        public string FocusedItem => (Host.Scene.Focus.Current as Component)?.Owner.GetComponent<Fila>()?.item ?? "-";
    }

    public static IEnumerable<object[]> Desplazamientos() => new[]
    {
        // scrolled by: the rows built, in order, with their tops (the row's own 50 units, no gap)
        new object[] { 0f, new[] { ("item0", 0f), ("item1", 50f), ("item2", 100f), ("item3", 150f), ("item4", 200f), ("item5", 250f) } },
        new object[] { 125f, new[] { ("item0", -125f), ("item1", -75f), ("item2", -25f), ("item3", 25f), ("item4", 75f), ("item5", 125f), ("item6", 175f), ("item7", 225f), ("item8", 275f) } },
        new object[] { 500f, new[] { ("item8", -100f), ("item9", -50f), ("item10", 0f), ("item11", 50f), ("item12", 100f), ("item13", 150f), ("item14", 200f), ("item15", 250f) } },
        // the end: 20 items, 1000 units, 800 scrolled
        new object[] { 800f, new[] { ("item14", -100f), ("item15", -50f), ("item16", 0f), ("item17", 50f), ("item18", 100f), ("item19", 150f) } },
    };

    [Theory]
    [MemberData(nameof(Desplazamientos))]
    public void After_scrolling_the_built_rows_show_the_right_items_at_their_places(float scroll, (string, float)[] expected)
    {
        var l = new Lista(20);
        // from the far end back, so that every row has shown other items before
        l.ScrollTo(800);
        l.ScrollTo(0);
        l.ScrollTo(scroll);
        Assert.Equal(expected, l.Rows());
        Assert.Equal(20, l.Column.Count);
        Assert.Empty(l.Host.Scene.Errors);
    }

    [Fact]
    public void Only_the_rows_in_view_are_drawn_and_scrolling_binds_only_the_items_that_came_within_reach()
    {
        var l = new Lista(20);
        l.ScrollTo(0);
        var before = l.Content.Children.ToList();
        Assert.Equal(new[] { "item0", "item1", "item2", "item3" }, l.Renderer.Texts.Select(t => t.text));
        int binds = l.Binds;
        l.ScrollTo(Spacing);
        // item0 stays within the margin; item6 came within reach
        Assert.Equal(new[] { "item1", "item2", "item3", "item4" }, l.Renderer.Texts.Select(t => t.text));
        Assert.Equal(binds + 1, l.Binds);
        // item0 leaves the margin, item7 and item8 come within it: item0's row shows one of them
        l.ScrollTo(3 * Spacing);
        Assert.Equal(binds + 3, l.Binds);
        // the rows are the same objects, given other items
        Assert.Subset(l.Content.Children.Where(c => c.InLayout).ToHashSet(), before.ToHashSet());
    }

    [Fact]
    public void A_tap_on_a_recycled_row_gives_the_item_it_shows()
    {
        var l = new Lista(20);
        l.ScrollTo(600);
        var row = l.Content.Children.First(c => c.GetComponent<Fila>()!.item == "item13");
        l.Host.Tap(row);
        l.ScrollTo(0);
        l.Host.Tap(l.Content.Children.First(c => c.GetComponent<Fila>()!.item == "item2"));
        Assert.Equal(new[] { "item13", "item2" }, l.Taps);
    }

    [Fact]
    public void Clearing_and_refilling_in_one_frame_shows_only_the_new_items()
    {
        var l = new Lista(20);
        l.ScrollTo(400);
        l.Column.Clear();
        l.Content.SizeOffset = Vector2.Zero;
        l.View.ScrollPosition = 0;
        l.Fill(3, "nuevo");
        Assert.Equal(new[] { ("nuevo0", 0f), ("nuevo1", 50f), ("nuevo2", 100f) }, l.Rows());
        Assert.Equal(new[] { "nuevo0", "nuevo1", "nuevo2" }, l.Renderer.Texts.Select(t => t.text));
        // the old rows are gone by the end of the frame
        Assert.Equal(3, l.Content.ChildCount);
        l.Column.Clear();
        l.Host.Frame();
        Assert.Equal(0, l.Content.ChildCount);
    }

    [Theory]
    [InlineData(20)]
    [InlineData(21600)]
    public void The_rows_built_stay_bounded_whatever_the_number_of_items(int items)
    {
        var l = new Lista(items);
        var max = 0;
        foreach (var f in new[] { 0f, 0.37f, 0.5f, 1f })
        {
            l.ScrollTo(l.View.MaxScroll * f);
            max = Math.Max(max, l.Content.ChildCount);
            // the last item's row at the end, 50 units above the viewport's bottom
            if (f == 1f) Assert.Equal(($"item{items - 1}", 150f), l.Rows()[^1]);
        }
        Assert.InRange(max, 6, 9);
        Assert.Equal(items, l.Column.Count);
    }

    [Fact]
    public void Tab_goes_through_every_item_building_and_showing_each_then_leaves_the_list()
    {
        var l = new Lista(12, before: "before");
        l.Host.Key(Key.Tab);
        Assert.Equal("before", (l.Host.Scene.Focus.Current as Component)!.Owner.Name);
        var seen = new List<string>();
        for (int i = 0; i < 12; i++)
        {
            l.Host.Key(Key.Tab);
            seen.Add(l.FocusedItem);
            var focused = ((Component)l.Host.Scene.Focus.Current!).Owner;
            Assert.True(l.View.Owner.ScreenRect.Contains(focused.ScreenRect.Center), $"{l.FocusedItem} is in view");
        }
        Assert.Equal(Enumerable.Range(0, 12).Select(i => $"item{i}"), seen);
        l.Host.Key(Key.Tab);
        Assert.Equal("after", (l.Host.Scene.Focus.Current as Component)!.Owner.Name);
        // and back: Shift+Tab comes into the list at its last item, then goes up
        l.Host.Key(Key.Tab, KeyMods.Shift);
        l.Host.Key(Key.Tab, KeyMods.Shift);
        Assert.Equal("item10", l.FocusedItem);
        Assert.InRange(l.Content.ChildCount, 6, 9);
    }

    [Fact]
    public void The_focus_stays_on_its_item_when_it_scrolls_out_and_back()
    {
        var l = new Lista(30);
        l.Host.Key(Key.Tab);
        l.Host.Key(Key.Tab);
        Assert.Equal("item1", l.FocusedItem);
        l.ScrollTo(1000);
        Assert.Equal("item1", l.FocusedItem);
        Assert.DoesNotContain("item1", l.Renderer.Texts.Select(t => t.text));
        l.ScrollTo(0);
        Assert.Equal("item1", l.FocusedItem);
        Assert.Equal(new[] { "item0", "item1", "item2", "item3" }, l.Renderer.Texts.Select(t => t.text));
        // the next Tab goes on from it
        l.Host.Key(Key.Tab);
        Assert.Equal("item2", l.FocusedItem);
    }

    [Fact]
    public void Objects_of_their_own_take_their_place_among_the_items()
    {
        var l = new Lista(2);
        var notice = l.Content.Add(new SceneObject("notice"));
        l.Column.AddRow(notice);
        l.Content.SizeOffset += new Vector2(0, Spacing);
        l.Fill(1, "last");
        Assert.Equal(new[] { "item0", "item1", "notice", "last0" }, l.Content.Children.Select(c => c.GetComponent<Fila>()?.item ?? c.Name));
        Assert.Equal(new[] { 0f, 50f, 100f, 150f }, l.Content.Children.Select(c => c.ScreenRect.Y - l.View.Owner.ScreenRect.Y));
        // hidden, it takes no place
        notice.SetActive(false);
        l.Host.Frame();
        Assert.Equal(("last0", 2 * 200f / 3), l.Rows()[^1]);
    }

    [Fact]
    public void A_built_row_knows_its_item_s_place_among_all_the_items_whatever_rows_were_built()
    {
        // three items, a notice of its own, then 17 more: 20 items
        var l = new Lista(3);
        var notice = l.Content.Add(new SceneObject("notice"));
        l.Column.AddRow(notice);
        l.Content.SizeOffset += new Vector2(0, Spacing);
        l.Fill(17, "more");
        Assert.Equal(20, l.Column.ItemCount);
        List<(string, int)> Places() => l.Content.Children.Where(c => c.InLayout)
            .Select(c => (c.GetComponent<Fila>()?.item ?? c.Name, l.Column.ItemPlaceOf(c))).ToList();
        Assert.Equal(new[] { ("item0", 0), ("item1", 1), ("item2", 2), ("notice", -1), ("more0", 3), ("more1", 4) }, Places());
        // scrolled to the end (entries 17 to 20 in view, two more above) the rows built show the last items and know
        // where they stand; the notice, an object of its own, stays
        l.ScrollTo(850);
        Assert.Equal(new[] { ("notice", -1), ("more11", 14), ("more12", 15), ("more13", 16), ("more14", 17), ("more15", 18), ("more16", 19) }, Places());
        Assert.Equal(-1, l.Column.ItemPlaceOf(l.Column.Template!));
        l.Column.Clear();
        l.Host.Frame();
        Assert.Equal(0, l.Column.ItemCount);
    }
}
