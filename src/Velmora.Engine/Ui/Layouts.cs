using System.Numerics;

namespace Velmora.Engine.Ui;

/// <summary>
/// Arranges the active children one below another in child order, each taking an equal share of this object's
/// height (a list whose height grows by one spacing per row gives each row one spacing).
/// </summary>
/// <remarks>
/// A long list inside a scroll view shows only a few of its rows. Every row gets its rectangle in every layout pass,
/// but unless <see cref="LayOutRowsOutOfView"/> is set, what lies inside a row wholly outside the view (its texts and
/// pictures) is laid out only once the row comes into view, or as soon as something asks for a rectangle or a world
/// position inside it. Such a row is not drawn, as before, and nothing inside it is hit.
/// </remarks>
public sealed class EvenColumn : Component, IDeferringLayoutGroup
{
    public float PaddingX { get; set; }
    public float Gap { get; set; }
    /// <summary>Lay out the inside of every row in every pass, in view or not.</summary>
    public bool LayOutRowsOutOfView { get; set; }
    public bool DefersRowsOutOfView => !LayOutRowsOutOfView;

    public void Arrange(Vector2 size)
    {
        int n = 0;
        foreach (var c in Owner.ChildList) if (c.InLayout) n++;
        if (n == 0) return;
        float h = size.Y / n;
        int i = 0;
        foreach (var c in Owner.ChildList)
        {
            if (!c.InLayout) continue;
            c.SetArrangedRect(new RectF(PaddingX, i * h + Gap / 2, size.X - 2 * PaddingX, Math.Max(0, h - Gap)));
            i++;
        }
    }
}

/// <summary>
/// Stacks the active children from the top with a gap: a child's height is its preferred height when it has one
/// (labels) and otherwise its own vertical size offset. With <see cref="GrowToFit"/> the object is laid out at least
/// as tall as the stack (its own size offset stays as set), so nothing is ever out of a scroll view's reach.
/// </summary>
public sealed class Stack : Component, ILayoutGroup, ILayoutClient
{
    private LayoutContext? ctx;
    public float Gap { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }
    public float PaddingX { get; set; }
    public bool GrowToFit { get; set; }

    public void AfterLayout(LayoutContext c) => ctx = c;

    public void Arrange(Vector2 size)
    {
        if (ctx == null) return;
        float y = PaddingTop;
        float w = size.X - 2 * PaddingX;
        bool first = true;
        foreach (var c in Owner.ChildList)
        {
            if (!c.InLayout) continue;
            if (!first) y += Gap;
            first = false;
            var el = c.GetComponent<ILayoutElement>();
            float h = el != null ? el.PreferredHeight(w, ctx) : Math.Max(0, c.SizeOffset.Y);
            c.SetArrangedRect(new RectF(PaddingX, y, w, h));
            y += h;
        }
        y += PaddingBottom;
        if (GrowToFit && y > size.Y) Owner.GrowLaidOutHeight(y);
    }
}

/// <summary>
/// Arranges the active children in a grid of <see cref="Columns"/> columns. With <see cref="Fill"/> the rows share
/// the object's height, never below <see cref="CellHeight"/>; the object is laid out taller when the rows need it,
/// and with <see cref="FitRows"/> exactly as tall as its rows (its own size offset stays as set).
/// </summary>
public sealed class Grid : Component, ILayoutGroup
{
    public int Columns { get; set; } = 3;
    public float CellHeight { get; set; } = 120;
    public float Gap { get; set; } = 8;
    public float Padding { get; set; } = 8;
    public bool Fill { get; set; }
    public bool FitRows { get; set; }
    /// <summary>A child placed across the top at its own height (its size offset's), above the cells, while it is
    /// laid out; the cells follow it after one gap.</summary>
    public SceneObject? Header { get; set; }

    public void Arrange(Vector2 size)
    {
        var header = Header is { InLayout: true } h && h.Parent == Owner ? h : null;
        float top = Padding;
        if (header != null)
        {
            header.SetArrangedRect(new RectF(Padding, Padding, size.X - 2 * Padding, header.SizeOffset.Y));
            top += header.SizeOffset.Y + Gap;
        }
        int n = 0;
        foreach (var c in Owner.ChildList) if (c.InLayout && c != header) n++;
        int rows = (n + Columns - 1) / Columns;
        float w = (size.X - 2 * Padding - (Columns - 1) * Gap) / Columns;
        float cell = CellHeight;
        if (Fill && rows > 0) cell = Math.Max(CellHeight, (size.Y - top - Padding - (rows - 1) * Gap) / rows);
        int i = 0;
        foreach (var c in Owner.ChildList)
        {
            if (!c.InLayout || c == header) continue;
            int row = i / Columns, col = i % Columns;
            c.SetArrangedRect(new RectF(Padding + col * (w + Gap), top + row * (cell + Gap), w, cell));
            i++;
        }
        float total = top + Padding + rows * cell + Math.Max(0, rows - 1) * Gap;
        if (total > size.Y || FitRows) Owner.GrowLaidOutHeight(total);
    }
}

/// <summary>
/// Arranges the active children side by side in equal widths (hidden ones leave no gap), over at most
/// <see cref="MaxWidth"/> of the object's width, centred.
/// </summary>
public sealed class EvenRow : Component, ILayoutGroup
{
    public float Gap { get; set; }
    public float MaxWidth { get; set; } = float.PositiveInfinity;
    /// <summary>One above the other from the top instead, each at most <see cref="MaxItemHeight"/> high (a navigation rail).</summary>
    public bool Vertical { get; set; }
    public float MaxItemHeight { get; set; } = float.PositiveInfinity;

    public void Arrange(Vector2 size)
    {
        int n = 0;
        foreach (var c in Owner.ChildList) if (c.InLayout) n++;
        if (n == 0) return;
        if (Vertical)
        {
            float h = Math.Min(MaxItemHeight, (size.Y - (n - 1) * Gap) / n);
            int k = 0;
            foreach (var c in Owner.ChildList)
            {
                if (!c.InLayout) continue;
                c.SetArrangedRect(new RectF(0, k * (h + Gap), size.X, h));
                k++;
            }
            return;
        }
        float span = Math.Min(size.X, MaxWidth);
        float x0 = (size.X - span) / 2;
        float w = (span - (n - 1) * Gap) / n;
        int i = 0;
        foreach (var c in Owner.ChildList)
        {
            if (!c.InLayout) continue;
            c.SetArrangedRect(new RectF(x0 + i * (w + Gap), 0, w, size.Y));
            i++;
        }
    }
}
