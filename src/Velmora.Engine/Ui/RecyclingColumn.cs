using System.Numerics;

namespace Velmora.Engine.Ui;

/// <summary>
/// A column of items, each taking an equal share of this object's height (a list whose height grows by one spacing
/// per item gives each item one spacing), that builds rows only for the items in view. Rows are copies of
/// <see cref="Template"/>, filled by <see cref="Bind"/>; as the column scrolls, a row that leaves the view (and a
/// margin of <see cref="Margin"/> rows around it) is bound to an item that comes into view. A row that holds the
/// focus keeps its item wherever it is. Objects of their own (<see cref="AddRow"/>, or any child not built here)
/// take their place among the items in the order they were added. The built rows stand in the object's children
/// in item order.
/// </summary>
public sealed class RecyclingColumn : Component, IDeferringLayoutGroup, IFocusSequence, IAccessibleList
{
    public float PaddingX { get; set; }
    public float Gap { get; set; }
    /// <summary>The row template (outside the scene).</summary>
    public SceneObject? Template { get; set; }
    /// <summary>Fills a built row for an item; called whenever a row is given another item.</summary>
    public Action<SceneObject, object>? Bind { get; set; }
    /// <summary>What a screen reader calls an item whose row is not built (the text its row would show first).</summary>
    public Func<object, string>? Describe { get; set; }
    /// <summary>Rows built beyond each edge of the view.</summary>
    public int Margin { get; set; } = 2;
    /// <summary>The most rows built at once, whatever the sizes say (a column laid out with no height).</summary>
    public int MaxRows { get; set; } = 200;
    public bool DefersRowsOutOfView => true;

    // an item, or an object of its own (Row set)
    private readonly record struct Entry(object? Item, SceneObject? Row);

    private readonly List<Entry> entries = new();
    private readonly HashSet<SceneObject> ownRows = new();
    // the entries that are objects of their own, in order
    private readonly List<int> ownEntries = new();
    private readonly Dictionary<int, SceneObject> built = new();
    private readonly Dictionary<SceneObject, int> shown = new();
    // the entries that take a place, in order, while some own row is out of layout
    private readonly List<int> places = new();
    private readonly Stack<SceneObject> free = new();
    private bool placesAll = true;

    /// <summary>How many entries the column holds (items and objects of their own).</summary>
    public int Count => entries.Count;

    /// <summary>The item at an entry, or null for an object of its own.</summary>
    public object? ItemAt(int index) => entries[index].Item;

    /// <summary>The object of its own at an entry, or null for an item.</summary>
    public SceneObject? RowAt(int index) => entries[index].Row;

    /// <summary>How many of the entries are items.</summary>
    public int ItemCount => entries.Count - ownEntries.Count;

    /// <summary>Where a built row's item stands among the items (0 for the first; objects of their own not counted),
    /// or -1 for anything but a built row.</summary>
    public int ItemPlaceOf(SceneObject row)
    {
        if (!shown.TryGetValue(row, out int index)) return -1;
        int own = ownEntries.BinarySearch(index);
        return index - (own >= 0 ? own : ~own);
    }

    /// <summary>The rows built now, in item order, with the entry each shows.</summary>
    public IEnumerable<(int index, SceneObject row)> BuiltRows =>
        built.Where(p => p.Value.InLayout).OrderBy(p => p.Key).Select(p => (p.Key, p.Value));

    public void Add(object item)
    {
        ArgumentNullException.ThrowIfNull(item);
        entries.Add(new Entry(item, null));
        Owner.Scene?.Invalidate();
    }

    /// <summary>Takes a child of this object (a notice, a filler) as the next entry.</summary>
    public void AddRow(SceneObject row)
    {
        if (!ownRows.Add(row)) return;
        ownEntries.Add(entries.Count);
        entries.Add(new Entry(null, row));
        Owner.Scene?.Invalidate();
    }

    /// <summary>Drops every entry: the built rows and the objects of their own are destroyed at the end of the frame.</summary>
    public void Clear()
    {
        foreach (var row in built.Values) Scene.Lifecycle.Destroy(row);
        foreach (var row in ownRows) Scene.Lifecycle.Destroy(row);
        built.Clear();
        shown.Clear();
        ownRows.Clear();
        ownEntries.Clear();
        entries.Clear();
        Scene.Invalidate();
    }

    public void Arrange(Vector2 size)
    {
        // what binding changes (texts, pictures, new rows) this same pass lays out and draws: no further frame for it
        var quiet = Scene.InvalidationState;
        AdoptStrangers();
        Places();
        ForgetGone();
        int n = placesAll ? entries.Count : places.Count;
        if (n == 0)
        {
            foreach (var row in built.Values) Scene.Lifecycle.Destroy(row);
            built.Clear();
            shown.Clear();
            Scene.InvalidationState = quiet;
            return;
        }
        float h = size.Y / n;
        var (first, last) = InView(n, h);
        var focusedRow = FocusedRow();

        // rows whose item left the view are free for the items that came into it
        free.Clear();
        foreach (var (index, row) in built)
        {
            int place = PlaceOf(index);
            if (place >= first && place <= last || row == focusedRow) continue;
            free.Push(row);
        }
        foreach (var row in free) { built.Remove(shown[row]); shown.Remove(row); }
        for (int p = first; p <= last; p++)
        {
            int index = placesAll ? p : places[p];
            var item = entries[index].Item;
            if (item == null || built.ContainsKey(index)) continue;
            var row = free.Count > 0 ? free.Pop() : Scene.Instantiate(Template!, Owner);
            BindRow(row, index, item);
        }
        foreach (var row in free) Scene.Lifecycle.Destroy(row);
        free.Clear();

        foreach (var (index, row) in built) row.SetArrangedRect(Slot(PlaceOf(index), h, size.X));
        if (ownRows.Count > 0)
            for (int p = 0; p < n; p++)
            {
                int index = placesAll ? p : places[p];
                var own = entries[index].Row;
                if (own != null) own.SetArrangedRect(Slot(p, h, size.X));
            }
        KeepInOrder();
        Scene.InvalidationState = quiet;
    }

    private RectF Slot(int place, float h, float width) =>
        new(PaddingX, place * h + Gap / 2, width - 2 * PaddingX, Math.Max(0, h - Gap));

    /// <summary>The places in view, with the margin, from this object's place and clip in this layout pass.</summary>
    private (int first, int last) InView(int n, float h)
    {
        var t = Owner.Layout.Transform;
        var clip = Owner.Layout.Clip;
        int first = 0, last = n - 1;
        if (h > 0 && t.Scale.Y > 0 && clip.Height > 0)
        {
            float top = (clip.Y - t.Offset.Y) / t.Scale.Y, bottom = (clip.Bottom - t.Offset.Y) / t.Scale.Y;
            first = Math.Max(0, (int)MathF.Floor(top / h) - Margin);
            last = Math.Min(n - 1, (int)MathF.Ceiling(bottom / h) - 1 + Margin);
        }
        if (last - first + 1 > MaxRows) last = first + MaxRows - 1;
        return (first, last);
    }

    private void BindRow(SceneObject row, int index, object item)
    {
        built[index] = row;
        shown[row] = index;
        row.LocalScale = Vector3.One;
        row.LocalPosition = Vector3.Zero;
        Bind?.Invoke(row, item);
    }

    /// <summary>Rows that other code hid or destroyed are no longer this column's.</summary>
    private void ForgetGone()
    {
        List<SceneObject>? gone = null;
        foreach (var row in shown.Keys)
            if (!row.InLayout) (gone ??= new()).Add(row);
        if (gone == null) return;
        foreach (var row in gone) { built.Remove(shown[row]); shown.Remove(row); }
    }

    /// <summary>A child placed here by other code than this column's is an object of its own, after the entries.</summary>
    private void AdoptStrangers()
    {
        foreach (var c in Owner.ChildList)
            if (c.InLayout && !shown.ContainsKey(c) && !ownRows.Contains(c))
            {
                ownRows.Add(c);
                ownEntries.Add(entries.Count);
                entries.Add(new Entry(null, c));
            }
    }

    /// <summary>Which entries take a place: all, unless an object of its own is out of layout (hidden or going).</summary>
    private void Places()
    {
        placesAll = true;
        if (ownRows.Count == 0) return;
        foreach (var row in ownRows) if (!row.InLayout) { placesAll = false; break; }
        if (placesAll) return;
        places.Clear();
        for (int i = 0; i < entries.Count; i++)
        {
            var own = entries[i].Row;
            if (own == null || own.InLayout) places.Add(i);
        }
    }

    private int PlaceOf(int index)
    {
        if (placesAll) return index;
        int p = places.BinarySearch(index);
        return p >= 0 ? p : -1;
    }

    /// <summary>The built row that holds the focused control, if any.</summary>
    private SceneObject? FocusedRow()
    {
        if (Scene.Focus.Current is not Component f) return null;
        for (var o = f.Owner; o != null; o = o.Parent)
            if (o.Parent == Owner) return shown.ContainsKey(o) ? o : null;
        return null;
    }

    /// <summary>The children in the order of their entries (those going away first, as they were).</summary>
    private void KeepInOrder()
    {
        var list = Owner.ChildList;
        int Key(SceneObject c) => !c.InLayout ? -1 : shown.TryGetValue(c, out var i) ? i : OwnIndex(c);
        bool sorted = true;
        for (int i = 1; i < list.Count && sorted; i++) sorted = Key(list[i - 1]) <= Key(list[i]);
        if (sorted) return;
        var keyed = list.Select((c, i) => (c, k: Key(c), i)).OrderBy(x => x.k).ThenBy(x => x.i).Select(x => x.c).ToList();
        list.Clear();
        list.AddRange(keyed);
    }

    private int OwnIndex(SceneObject row)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
            if (entries[i].Row == row) return i;
        return int.MaxValue;
    }

    // ---------------------------------------------------------------- focus through every item

    /// <summary>Builds (when needed) the row of an entry outside a layout pass, placed where the next pass puts it,
    /// so that it can take the focus and be scrolled into view.</summary>
    public SceneObject? BuildNow(int index)
    {
        if (index < 0 || index >= entries.Count) return null;
        if (entries[index].Row is { } own) return own;
        if (built.TryGetValue(index, out var row) && row.InLayout) return row;
        row = Scene.Instantiate(Template!, Owner);
        BindRow(row, index, entries[index].Item!);
        Places();
        int n = placesAll ? entries.Count : places.Count;
        var (t, size) = Owner.CurrentFrame();
        if (Owner.Layout.Size.Y > size.Y) size = Owner.Layout.Size;
        var r = Slot(PlaceOf(index), n == 0 ? 0 : size.Y / n, size.X);
        row.SetArrangedRect(r);
        row.Layout.Size = new Vector2(r.Width, r.Height);
        row.Layout.Transform = new Transform2(t.Apply(new Vector2(r.X, r.Y)), t.Scale);
        row.Layout.ScreenRect = t.Apply(r);
        row.Layout.Clip = Owner.Layout.Clip;
        KeepInOrder();
        return row;
    }

    public IFocusable? Step(IFocusable from, int direction)
    {
        var row = RowHolding(from);
        // inside an object of its own (a notice with several buttons) the reading order goes on as everywhere
        if (row == null || !shown.TryGetValue(row, out var index)) return null;
        for (int j = index + direction; j >= 0 && j < entries.Count; j += direction)
            if (FocusableIn(j) is { } f) return f;
        return null;
    }

    public Func<IFocusable?>? Remember(IFocusable control)
    {
        var row = RowHolding(control);
        if (row == null || !shown.TryGetValue(row, out var index) || entries[index].Item is not { } item) return null;
        return () => ControlOf(item, index);
    }

    /// <summary>The control of an item's row, built when needed (as Tab builds it); null when the column no longer
    /// holds the item. <paramref name="near"/> is where it was last seen.</summary>
    public IFocusable? ControlOf(object item, int near = -1)
    {
        // the entry may have moved or gone when the column was filled again
        int at = near >= 0 && near < entries.Count && ReferenceEquals(entries[near].Item, item) ? near
            : entries.FindIndex(e => ReferenceEquals(e.Item, item));
        return at >= 0 ? FocusableIn(at) : null;
    }

    /// <summary>The entry a child of the column stands for (a built row or an object of its own), or -1.</summary>
    public int EntryOf(SceneObject child)
    {
        if (shown.TryGetValue(child, out var index)) return index;
        if (!ownRows.Contains(child)) return -1;
        foreach (var i in ownEntries) if (entries[i].Row == child) return i;
        return -1;
    }

    private SceneObject? RowHolding(IFocusable control)
    {
        if (control is not Component c) return null;
        for (var o = c.Owner; o != null; o = o.Parent)
            if (o.Parent == Owner) return o;
        return null;
    }

    public IFocusable? Enter(int direction)
    {
        for (int j = direction > 0 ? 0 : entries.Count - 1; j >= 0 && j < entries.Count; j += direction)
        {
            // an object of its own at that end is read in the reading order of its controls
            if (entries[j].Row is { InLayout: true }) return null;
            if (FocusableIn(j) is { } f) return f;
        }
        return null;
    }

    private IFocusable? FocusableIn(int index)
    {
        if (entries[index].Row is { } own && !own.InLayout) return null;
        var row = BuildNow(index);
        if (row == null) return null;
        foreach (var o in row.SelfAndDescendants())
            foreach (var comp in o.ComponentList)
                if (comp is IFocusable { CanFocus: true } f) return f;
        return null;
    }
}
