using Velmora.Engine;

namespace Velmora.Host;

/// <summary>
/// Where two frames' lists of drawing calls differ: the rectangle around every call of either list that the other does
/// not make at the same place in its order. The calls the two share, matched in order, draw every pixel outside that
/// rectangle the same way, in the same order, so those pixels need not be drawn again; a call that moved in the order
/// counts as changed, as its overlaps with others may now blend the other way round.
/// </summary>
public static class DrawListDiff
{
    /// <summary>How far ahead a call is looked for in the other list before it counts as changed.</summary>
    public const int Lookahead = 48;

    /// <summary>The changed rectangle (empty when the lists are the same); <paramref name="reach"/> gives the pixels a call can touch.</summary>
    public static RectF Changed<T>(IReadOnlyList<T> before, IReadOnlyList<T> now, Func<T, RectF> reach) where T : IEquatable<T>
    {
        var changed = default(RectF);
        Changed(before, now, reach, static (a, b) => a.Equals(b), r => changed = changed.IsEmpty ? r : changed.Union(r));
        return changed;
    }

    /// <summary>Gives <paramref name="mark"/> the pixels of every call that changed, one call at a time (none when the
    /// lists are the same); <paramref name="same"/> tells whether two calls draw the same pixels, and a call is looked
    /// for up to <paramref name="lookahead"/> calls ahead.</summary>
    public static void Changed<T>(IReadOnlyList<T> before, IReadOnlyList<T> now, Func<T, RectF> reach, Func<T, T, bool> same, Action<RectF> mark,
        int lookahead = Lookahead)
    {
        void Mark(T call)
        {
            var r = reach(call);
            if (!r.IsEmpty) mark(r);
        }
        int i = 0, j = 0;
        while (i < before.Count && j < now.Count)
        {
            if (same(before[i], now[j])) { i++; j++; continue; }
            // the nearest place where the two lists meet again: the calls skipped on either side changed
            int skipBefore = Find(before, i, now[j], same, lookahead), skipNow = Find(now, j, before[i], same, lookahead);
            if (skipNow >= 0 && (skipBefore < 0 || skipNow <= skipBefore)) { for (int k = j; k < j + skipNow; k++) Mark(now[k]); j += skipNow; }
            else if (skipBefore >= 0) { for (int k = i; k < i + skipBefore; k++) Mark(before[k]); i += skipBefore; }
            else { Mark(before[i]); Mark(now[j]); i++; j++; }
        }
        for (; i < before.Count; i++) Mark(before[i]);
        for (; j < now.Count; j++) Mark(now[j]);
    }

    private static int Find<T>(IReadOnlyList<T> list, int from, T call, Func<T, T, bool> same, int lookahead)
    {
        int end = Math.Min(list.Count, from + lookahead);
        for (int k = from; k < end; k++) if (same(list[k], call)) return k - from;
        return -1;
    }
}
