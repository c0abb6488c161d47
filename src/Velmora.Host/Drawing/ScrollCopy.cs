using Velmora.Engine;

namespace Velmora.Host;

/// <summary>A scroll view's content as a frame drew it: where it shows (screen pixels), where its top stood, and its
/// calls, from <see cref="First"/> up to <see cref="End"/> in the frame's list.</summary>
public readonly record struct ScrolledRun(RectF Viewport, float ContentTop, int First, int End);

/// <summary>How <see cref="ScrollCopy"/> reads a frame's calls: the pixels a call can touch, whether two calls draw
/// the same pixels, a call moved down by some pixels inside a viewport (null when nothing of it shows there), and
/// whether a call paints all of a rectangle with one opaque colour.</summary>
public sealed record CallShape<T>(Func<T, RectF> Reach, Func<T, T, bool> Same, Func<T, int, RectF, T?> Moved, Func<T, RectF, bool> PaintsAll)
    where T : struct;

/// <summary>A frame drawn by moving the pixels of <see cref="From"/> to <see cref="To"/> (whole pixels, of one size),
/// then drawing <see cref="Drawn"/> again.</summary>
public sealed record ScrollPlan(RectF From, RectF To, IReadOnlyList<RectF> Drawn);

/// <summary>
/// A frame in which a scroll view's content moved by whole pixels, and little else changed, is drawn by moving the
/// last picture's pixels of the content and drawing again only the strip that came into view, what was drawn over the
/// content (a scroll bar), and whatever else changed, as <see cref="DrawListDiff"/> finds it against the last frame's
/// calls moved as the content moved.
/// </summary>
/// <remarks>
/// The pixels moved hold the content over what lies under it: that must be one opaque colour over the whole viewport,
/// the same in both frames (a call that paints all of it), or the frame is drawn as any other; what else is drawn
/// over that colour, under or over the content, is drawn again where it was and where its pixels moved to. A content moved by a part of a pixel is, too: its pixels would not be the ones drawn.
/// </remarks>
public static class ScrollCopy
{
    /// <summary>How far ahead a call is looked for in the other frame's list (a list's rows are built in any order).</summary>
    public const int Lookahead = 512;

    public static ScrollPlan? Plan<T>(IReadOnlyList<T> before, IReadOnlyList<ScrolledRun> beforeRuns,
        IReadOnlyList<T> now, IReadOnlyList<ScrolledRun> nowRuns, RectF frame, RectF since, CallShape<T> shape) where T : struct
    {
        if (before.Count == 0 || beforeRuns.Count != nowRuns.Count) return null;
        int which = -1;
        for (int k = 0; k < nowRuns.Count; k++)
        {
            if (beforeRuns[k].Viewport != nowRuns[k].Viewport) return null;
            if (beforeRuns[k].ContentTop == nowRuns[k].ContentTop) continue;
            if (which >= 0) return null;
            which = k;
        }
        if (which < 0) return null;
        var (b, n) = (beforeRuns[which], nowRuns[which]);
        float moved = n.ContentTop - b.ContentTop;
        int dy = (int)MathF.Round(moved);
        if (dy == 0 || MathF.Abs(moved - dy) > 1 / 64f) return null;
        var outer = n.Viewport.ToWholePixels().Intersect(frame);
        var inner = Inward(n.Viewport).Intersect(frame);
        var to = inner.Intersect(Down(inner, dy));
        if (to.IsEmpty) return null;
        // (the viewport's edge pixels, drawn again anyway, may lie outside what the background paints)
        int under = Under(before, b.First, inner, shape), underNow = Under(now, n.First, inner, shape);
        if (under < 0 || underNow < 0 || !shape.Same(before[under], now[underNow])) return null;

        var damage = new DamageRects();
        // the strip that came into view, and the viewport's edges of part pixels
        foreach (var r in Around(outer, to)) damage.Add(r);
        // what was drawn over that colour (a border reaching in) or over the content (a scroll bar) moved with the
        // content; where it is drawn now is drawn again
        for (int k = under + 1; k < before.Count; k++)
            if (k < b.First || k >= b.End) damage.Add(Down(shape.Reach(before[k]), dy).Intersect(to));
        for (int k = underNow + 1; k < now.Count; k++)
            if (k < n.First || k >= n.End) damage.Add(shape.Reach(now[k]).Intersect(to));
        // what frames drawn in part changed since the last whole frame, where it was and where it moved
        if (!since.IsEmpty) { damage.Add(since); damage.Add(Down(since, dy).Intersect(to)); }
        // the rest, as any frame: the last frame's calls, the content's moved, against this frame's
        var last = new List<T>(before.Count);
        for (int k = 0; k < before.Count; k++)
        {
            if (k < b.First || k >= b.End) last.Add(before[k]);
            else if (shape.Moved(before[k], dy, n.Viewport) is { } m) last.Add(m);
        }
        // (the rows that came into view may be drawn before those that moved: the calls are looked for further ahead)
        DrawListDiff.Changed(last, now, shape.Reach, shape.Same, r => damage.Add(r.Intersect(frame)), Lookahead);
        if (damage.Area > frame.Width * frame.Height / 2) return null;
        return new ScrollPlan(Down(to, -dy), to, damage.Rects);
    }

    /// <summary>The last call before <paramref name="first"/> that paints all of <paramref name="area"/>, under the
    /// content; -1 when there is none.</summary>
    private static int Under<T>(IReadOnlyList<T> list, int first, RectF area, CallShape<T> shape) where T : struct
    {
        for (int k = Math.Min(first, list.Count) - 1; k >= 0; k--)
            if (shape.PaintsAll(list[k], area)) return k;
        return -1;
    }

    private static RectF Down(RectF r, int dy) => r.IsEmpty ? r : r with { Y = r.Y + dy };

    /// <summary>The whole pixels inside <paramref name="r"/>.</summary>
    private static RectF Inward(RectF r)
    {
        float x = MathF.Ceiling(r.X), y = MathF.Ceiling(r.Y);
        return new RectF(x, y, Math.Max(0, MathF.Floor(r.Right) - x), Math.Max(0, MathF.Floor(r.Bottom) - y));
    }

    /// <summary><paramref name="outer"/> less <paramref name="inside"/> (which lies within it): up to four rectangles.</summary>
    private static IEnumerable<RectF> Around(RectF outer, RectF inside)
    {
        yield return new RectF(outer.X, outer.Y, outer.Width, inside.Y - outer.Y);
        yield return new RectF(outer.X, inside.Bottom, outer.Width, outer.Bottom - inside.Bottom);
        yield return new RectF(outer.X, inside.Y, inside.X - outer.X, inside.Height);
        yield return new RectF(inside.Right, inside.Y, outer.Right - inside.Right, inside.Height);
    }
}

/// <summary>
/// The rectangles a frame draws again, in whole pixels and none overlapping another, so that no pixel is drawn twice:
/// one that touches or lies near another becomes the rectangle around both when that adds little area, and one that
/// overlaps another otherwise adds only its parts outside it.
/// </summary>
public sealed class DamageRects
{
    /// <summary>Area a merge may add (pixels): drawing it costs less than a rectangle more.</summary>
    private const float Slack = 64 * 64;
    private const int Most = 16;
    private readonly List<RectF> rects = new();

    public IReadOnlyList<RectF> Rects => rects;

    public float Area { get { float a = 0; foreach (var r in rects) a += AreaOf(r); return a; } }

    public void Add(RectF r)
    {
        if (r.IsEmpty) return;
        r = r.ToWholePixels();
        // merged with every rectangle that would add little to it (each merge may bring others near)
        for (int k = 0; k < rects.Count; k++)
        {
            if (!Merges(rects[k], r)) continue;
            r = r.Union(rects[k]);
            rects.RemoveAt(k);
            k = -1;
        }
        // then only its parts outside the others
        var pieces = new List<RectF> { r };
        foreach (var e in rects)
        {
            for (int i = pieces.Count - 1; i >= 0; i--)
            {
                if (!pieces[i].Overlaps(e)) continue;
                var p = pieces[i];
                pieces.RemoveAt(i);
                pieces.AddRange(Outside(p, e));
            }
        }
        rects.AddRange(pieces);
        if (rects.Count <= Most) return;
        // too many to draw one by one: the rectangle around them all
        var all = rects[0];
        foreach (var e in rects) all = all.Union(e);
        rects.Clear();
        rects.Add(all);
    }

    private static float AreaOf(RectF r) => r.Width * r.Height;

    private static bool Merges(RectF a, RectF b) =>
        AreaOf(a.Union(b)) <= AreaOf(a) + AreaOf(b) - AreaOf(a.Intersect(b)) + Slack;

    /// <summary>The parts of <paramref name="r"/> outside <paramref name="e"/>, which it overlaps: up to four.</summary>
    private static IEnumerable<RectF> Outside(RectF r, RectF e)
    {
        if (r.Y < e.Y) yield return new RectF(r.X, r.Y, r.Width, e.Y - r.Y);
        if (r.Bottom > e.Bottom) yield return new RectF(r.X, e.Bottom, r.Width, r.Bottom - e.Bottom);
        float top = Math.Max(r.Y, e.Y), bottom = Math.Min(r.Bottom, e.Bottom);
        if (r.X < e.X) yield return new RectF(r.X, top, e.X - r.X, bottom - top);
        if (r.Right > e.Right) yield return new RectF(e.Right, top, r.Right - e.Right, bottom - top);
    }
}
