using System.Numerics;

namespace Velmora.Engine.Ui;

public enum TextAlign { Start, Center, End }

/// <summary>
/// A text label. Text is laid out in the layout pass, and only when something it depends on changed (text, size,
/// font size, rectangle, scale). <see cref="FontSizeUsedForBestFit"/> is the size chosen by the LAST layout:
/// right after the text changes it still reports the size of the previous text.
/// </summary>
public sealed class Label : Component, IDrawable, ILayoutClient, ILayoutElement, IAccessible, IAccessibleText, IRecolorable
{
    public void Recolor(Func<Color, Color> map) => Color = map(Color);

    private string text = "";
    private int fontSize = 16;
    private bool dirty = true;
    private float laidWidth = -1, laidHeight = -1, laidScale = -1;
    // no list of its own until first laid out (a row out of view may never be)
    private List<Line>? laidLines;
    private List<Line> lines => laidLines ?? NoLines;
    private static readonly List<Line> NoLines = new(0);
    private float linePx;

    public readonly record struct Line(int Start, int Length, float Width);

    public string Text
    {
        get => text;
        set { value ??= ""; if (text != value) { text = value; Changed(); } }
    }

    /// <summary>Font size in canvas units (ignored while <see cref="BestFit"/> is on).</summary>
    public int FontSize
    {
        get => fontSize;
        set { if (fontSize != value) { fontSize = value; Changed(); } }
    }

    public Color Color { get; set; } = Color.Black;
    public bool Bold { get; set { field = value; Changed(); } }
    public TextAlign Align { get; set; } = TextAlign.Start;
    public TextAlign VerticalAlign { get; set; } = TextAlign.Start;
    public bool Wrap { get; set { field = value; Changed(); } } = true;
    /// <summary>At most this many lines; the last shown line ends with "…" when text was cut (0: no limit).</summary>
    public int MaxLines { get; set { field = value; Changed(); } }
    public bool BestFit { get; set { field = value; Changed(); } }
    public int MinSize { get; set { field = value; Changed(); } } = 10;
    public int MaxSize { get; set { field = value; Changed(); } } = 40;
    public float LineSpacing { get; set { field = value; Changed(); } } = 1f;
    /// <summary>
    /// A wrapped text with a word wider than its line shrinks, down to this fraction of its font size, before the word
    /// is broken; it is broken only when it does not fit even then (1: never shrink, as for text being edited).
    /// </summary>
    public float ShrinkLimit { get; set { field = value; Changed(); } } = 0.7f;

    /// <summary>The font size in pixels that the last layout used (the fitted one under best fit).</summary>
    public int FontSizeUsedForBestFit { get; private set; }
    public IReadOnlyList<Line> Lines => lines;
    public float LinePixels => linePx;
    public int LayoutCount { get; private set; }

    private void Changed()
    {
        dirty = true;
        Owner?.Scene?.Invalidate();
    }

    protected internal override void OnCloned()
    {
        dirty = true;
        laidWidth = -1;
    }

    public void AfterLayout(LayoutContext ctx)
    {
        var size = Owner.Layout.Size;
        if (!dirty && size.X == laidWidth && ctx.Scale == laidScale && (!BestFit && MaxLines == 0 || size.Y == laidHeight)) return;
        laidWidth = size.X; laidHeight = size.Y; laidScale = ctx.Scale;
        dirty = false;
        LayoutText(ctx.Scene.Measurer, size.X * ctx.Scale, size.Y * ctx.Scale, ctx.Scale);
        LayoutCount++;
    }

    private void LayoutText(ITextMeasurer m, float widthPx, float heightPx, float scale)
    {
        int px;
        if (BestFit)
        {
            int lo = Math.Max(1, (int)MathF.Floor(MinSize * scale)), hi = Math.Max(lo, (int)MathF.Floor(MaxSize * scale));
            px = lo;
            // Largest size whose wrapped text fits the box; sizes are tried from the top by halving.
            int a = lo, b = hi;
            while (a <= b)
            {
                int mid = (a + b) / 2;
                if (Fits(m, mid, widthPx, heightPx)) { px = mid; a = mid + 1; }
                else b = mid - 1;
            }
        }
        else px = Math.Max(1, (int)MathF.Round(fontSize * scale));
        laidLines ??= new List<Line>();
        if (!Break(m, px, widthPx, laidLines) && !BestFit && Wrap) px = Shrunk(m, px, widthPx);
        FontSizeUsedForBestFit = px;
        linePx = m.LineHeight(px) * LineSpacing;
        if (MaxLines > 0 && lines.Count > MaxLines) Truncate(m, px, widthPx);
    }

    /// <summary>
    /// Some word was broken at <paramref name="px"/>: the largest smaller size, down to the shrink limit, at which every
    /// word fits its line (the smallest one when none does), with the lines broken at it.
    /// </summary>
    private int Shrunk(ITextMeasurer m, int px, float widthPx)
    {
        int lo = Math.Min(px, Math.Max(1, (int)MathF.Ceiling(px * ShrinkLimit)));
        if (lo == px) return px;
        int best = lo;
        // a smaller size only makes words narrower, so the sizes that keep every word whole are the ones up to some size
        int a = lo, b = px - 1;
        var tmp = new List<Line>();
        while (a <= b)
        {
            int mid = (a + b) / 2;
            if (Break(m, mid, widthPx, tmp)) { best = mid; a = mid + 1; }
            else b = mid - 1;
        }
        Break(m, best, widthPx, lines);
        return best;
    }

    private bool Fits(ITextMeasurer m, int px, float widthPx, float heightPx)
    {
        var tmp = new List<Line>();
        if (!Break(m, px, widthPx, tmp)) return false;
        foreach (var l in tmp) if (l.Width > widthPx + 0.5f) return false;
        int count = MaxLines > 0 ? Math.Min(MaxLines, tmp.Count) : tmp.Count;
        if (MaxLines > 0 && tmp.Count > MaxLines) return false;
        return count * m.LineHeight(px) * LineSpacing <= heightPx + 0.5f;
    }

    /// <summary>Greedy word wrap. Returns false when a single word is wider than the box (it is then split).</summary>
    private bool Break(ITextMeasurer m, int px, float widthPx, List<Line> output)
    {
        output.Clear();
        bool allWordsFit = true;
        var s = text.AsSpan();
        int paraStart = 0;
        for (int i = 0; i <= s.Length; i++)
        {
            if (i < s.Length && s[i] != '\n') continue;
            int paraEnd = i;
            if (!Wrap) output.Add(new Line(paraStart, paraEnd - paraStart, m.Width(s[paraStart..paraEnd], px, Bold)));
            else allWordsFit &= WrapParagraph(m, px, widthPx, paraStart, paraEnd, output);
            paraStart = i + 1;
        }
        return allWordsFit;
    }

    private bool WrapParagraph(ITextMeasurer m, int px, float widthPx, int start, int end, List<Line> output)
    {
        var s = text.AsSpan();
        bool ok = true;
        int lineStart = start;
        float lineWidth = 0;
        int i = start;
        if (start == end) { output.Add(new Line(start, 0, 0)); return true; }
        while (i < end)
        {
            int wordEnd = i;
            while (wordEnd < end && s[wordEnd] == ' ') wordEnd++;
            while (wordEnd < end && s[wordEnd] != ' ') wordEnd++;
            float w = m.Width(s[i..wordEnd], px, Bold);
            if (lineWidth + w <= widthPx || lineStart == i && w <= widthPx)
            {
                lineWidth += w;
                i = wordEnd;
                continue;
            }
            if (lineStart < i)
            {
                output.Add(new Line(lineStart, i - lineStart, lineWidth));
                // a line break eats the spaces that follow it
                while (i < end && s[i] == ' ') i++;
                lineStart = i;
                lineWidth = 0;
                continue;
            }
            // the word alone is wider than the line: split it by characters, line after line, until what is left
            // of it fits on a line (it then begins the next line); the word is not measured again for each piece,
            // so that a very long word costs its length once
            ok = false;
            while (true)
            {
                int j = i;
                float cw = 0;
                while (j < wordEnd)
                {
                    int step = char.IsHighSurrogate(s[j]) && j + 1 < wordEnd ? 2 : 1;
                    float ch = m.Width(s.Slice(j, step), px, Bold);
                    if (cw + ch > widthPx && j > i) break;
                    cw += ch;
                    j += step;
                }
                if (j >= wordEnd && cw <= widthPx && j > i)
                {
                    lineStart = i;
                    lineWidth = m.Width(s[i..wordEnd], px, Bold);
                    i = wordEnd;
                    break;
                }
                output.Add(new Line(i, j - i, cw));
                i = j;
                lineStart = i;
                lineWidth = 0;
                if (i >= wordEnd) break;
            }
        }
        if (lineStart < end || output.Count == 0) output.Add(new Line(lineStart, end - lineStart, lineWidth));
        return ok;
    }

    private string? truncatedLast;

    private void Truncate(ITextMeasurer m, int px, float widthPx)
    {
        lines.RemoveRange(MaxLines, lines.Count - MaxLines);
        var last = lines[^1];
        var s = text.AsSpan(last.Start, last.Length).TrimEnd(' ');
        const string ell = "…";
        float ew = m.Width(ell, px, Bold);
        int n = s.Length;
        while (n > 0 && m.Width(s[..n], px, Bold) + ew > widthPx) n--;
        truncatedLast = s[..n].ToString().TrimEnd() + ell;
        lines[^1] = new Line(last.Start, -1, m.Width(truncatedLast, px, Bold));
    }

    public ReadOnlySpan<char> LineText(Line l) =>
        l.Length < 0 ? truncatedLast.AsSpan() : text.AsSpan(l.Start, l.Length);

    /// <summary>Top-left of the first line, in screen pixels, for the given rectangle.</summary>
    private Vector2 Origin(RectF r, int index) => new(r.X + Offset(r.Width, lines[index].Width, Align),
        r.Y + Offset(r.Height, lines.Count * linePx, VerticalAlign) + index * linePx);

    private static float Offset(float box, float content, TextAlign a) => a switch
    {
        TextAlign.Center => (box - content) / 2,
        TextAlign.End => box - content,
        _ => 0,
    };

    public void Draw(DrawContext ctx, RectF r)
    {
        if (lines.Count == 0 || text.Length == 0) return;
        var clip = Owner.Layout.Clip;
        int first = 0;
        float top = r.Y + Offset(r.Height, lines.Count * linePx, VerticalAlign);
        if (top < clip.Y) first = Math.Max(0, (int)((clip.Y - top) / linePx) - 1);
        for (int i = first; i < lines.Count; i++)
        {
            var pos = Origin(r, i);
            if (pos.Y > clip.Bottom) break;
            var span = LineText(lines[i]);
            if (span.Length == 0) continue;
            int skip = HiddenStart(ctx.Scene.Measurer, lines[i], span, clip.X - pos.X, out float skipped);
            ctx.Renderer.DrawText(span[skip..], new Vector2(pos.X + skipped, pos.Y), FontSizeUsedForBestFit, Color, Bold);
        }
    }

    private (string?, int, int, int, bool, float) hiddenKey;
    private int hiddenCount;
    private float hiddenWidth;

    /// <summary>
    /// How many characters at the start of a line lie wholly left of the clip (a long line slid sideways, as in an
    /// input field), and their width: they are not handed to the renderer. Kept while the text and the offset stay
    /// the same, so that a long line costs its measuring once, not every frame.
    /// </summary>
    private int HiddenStart(ITextMeasurer m, Line line, ReadOnlySpan<char> span, float offset, out float width)
    {
        int px = FontSizeUsedForBestFit;
        width = 0;
        // one character's worth of margin for glyphs that reach past their advance
        if (line.Length < 0 || offset <= px) return 0;
        var key = (text, line.Start, span.Length, px, Bold, offset);
        if (key != hiddenKey)
        {
            int k = 0;
            float w = 0;
            while (k < span.Length)
            {
                int step = char.IsHighSurrogate(span[k]) && k + 1 < span.Length && char.IsLowSurrogate(span[k + 1]) ? 2 : 1;
                float cw = m.Width(span.Slice(k, step), px, Bold);
                if (w + cw >= offset - px) break;
                w += cw;
                k += step;
            }
            hiddenKey = key;
            hiddenCount = k;
            hiddenWidth = w;
        }
        width = hiddenWidth;
        return hiddenCount;
    }

    /// <summary>Screen position (top of the line) of the caret before character <paramref name="index"/>.</summary>
    public Vector2 CaretPosition(ITextMeasurer m, int index)
    {
        var r = Owner.ScreenRect;
        if (lines.Count == 0) return new Vector2(r.X + Offset(r.Width, 0, Align), r.Y + Offset(r.Height, linePx, VerticalAlign));
        int li = lines.Count - 1;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            int len = l.Length < 0 ? text.Length - l.Start : l.Length;
            bool next = i + 1 < lines.Count && lines[i + 1].Start <= index;
            if (index >= l.Start && (index <= l.Start + len) && !next) { li = i; break; }
        }
        var line = lines[li];
        var o = Origin(r, li);
        int upto = Math.Clamp(index - line.Start, 0, line.Length < 0 ? 0 : line.Length);
        var clave = (m, text, line.Start, upto, FontSizeUsedForBestFit, Bold);
        // a blinking caret asks for the same position every frame: a long line is measured once, not per frame
        if (clave != caretKey)
        {
            caretKey = clave;
            caretWidth = m.Width(text.AsSpan(line.Start, upto), FontSizeUsedForBestFit, Bold);
        }
        return new Vector2(o.X + caretWidth, o.Y);
    }

    private (ITextMeasurer?, string?, int, int, int, bool) caretKey;
    private float caretWidth;

    AccessibleRole IAccessible.Role => AccessibleRole.Label;
    string? IAccessible.Name => text;
    string? IAccessible.Description => null;
    AccessibleStates IAccessible.States => AccessibleStates.None;
    AccessibleAction IAccessible.Action => AccessibleAction.None;
    bool IAccessible.DoAction() => false;
    IAccessibleText? IAccessible.Text => this;

    string IAccessibleText.Text => text;
    int IAccessibleText.Caret => -1;
    (int Start, int End) IAccessibleText.Selection => (0, 0);
    bool IAccessibleText.SetCaret(int index) => false;
    bool IAccessibleText.SetSelection(int start, int end) => false;

    IReadOnlyList<int> IAccessibleText.LineStarts => LineStarts();

    /// <summary>Where each line as drawn starts (the first at 0).</summary>
    public int[] LineStarts()
    {
        if (lines.Count == 0) return [0];
        var starts = new int[lines.Count];
        for (int i = 0; i < lines.Count; i++) starts[i] = lines[i].Start;
        starts[0] = 0;
        return starts;
    }

    RectF IAccessibleText.CharacterRect(int index) => Owner?.Scene is { } scene ? CharacterRect(scene.Measurer, index) : default;
    int IAccessibleText.IndexAt(Vector2 screen) => Owner?.Scene is { } scene ? CharacterAt(scene.Measurer, screen) : -1;

    private int Step(int i) => char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;

    /// <summary>The rectangle of character <paramref name="index"/> as the last layout drew it (zero wide at the end).</summary>
    public RectF CharacterRect(ITextMeasurer m, int index)
    {
        index = Math.Clamp(index, 0, text.Length);
        var at = CaretPosition(m, index);
        float w = index < text.Length && text[index] != '\n' ? m.Width(text.AsSpan(index, Step(index)), FontSizeUsedForBestFit, Bold) : 0;
        float h = linePx > 0 ? linePx : FontSizeUsedForBestFit * 1.2f;
        return new RectF(at.X, at.Y, w, h);
    }

    /// <summary>The index of the character drawn under a screen point, or -1 when the point is on none.</summary>
    public int CharacterAt(ITextMeasurer m, Vector2 point)
    {
        if (lines.Count == 0 || linePx <= 0) return -1;
        var r = Owner.ScreenRect;
        for (int i = 0; i < lines.Count; i++)
        {
            var o = Origin(r, i);
            if (point.Y < o.Y || point.Y >= o.Y + linePx) continue;
            var l = lines[i];
            int end = l.Length < 0 ? (i + 1 < lines.Count ? lines[i + 1].Start : text.Length) : l.Start + l.Length;
            float x = o.X;
            if (point.X < x) return -1;
            for (int k = l.Start; k < end; k += Step(k))
            {
                float w = m.Width(text.AsSpan(k, Step(k)), FontSizeUsedForBestFit, Bold);
                if (point.X < x + w) return k;
                x += w;
            }
            return -1;
        }
        return -1;
    }

    /// <summary>The height that the text needs at the given width, in canvas units.</summary>
    public float PreferredHeight(float widthUnits, LayoutContext ctx)
    {
        if (dirty || laidWidth != widthUnits || laidScale != ctx.Scale)
        {
            laidWidth = widthUnits; laidScale = ctx.Scale; laidHeight = Owner.Layout.Size.Y;
            dirty = false;
            LayoutText(ctx.Scene.Measurer, widthUnits * ctx.Scale, float.MaxValue, ctx.Scale);
            LayoutCount++;
        }
        return lines.Count * linePx / ctx.Scale;
    }
}

/// <summary>An object whose height a stacking layout can ask for.</summary>
public interface ILayoutElement
{
    float PreferredHeight(float widthUnits, LayoutContext ctx);
}
