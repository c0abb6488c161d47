using System.Text;

namespace Velmora.Accessibility;

/// <summary>
/// Characters, words, sentences and lines of a text for the Text interface. Offsets count code points (a character
/// outside the basic plane is one), as AT-SPI's do, never UTF-16 units.
/// </summary>
public static class TextSegments
{
    /// <summary>The code points [start, end) of <paramref name="text"/>.</summary>
    public static string Slice(string text, int start, int end)
    {
        int a = CodePoints.Utf16Index(text, start), b = CodePoints.Utf16Index(text, end);
        return b > a ? text[a..b] : "";
    }

    /// <summary>The segment at <paramref name="offset"/> for a granularity (GetStringAtOffset).</summary>
    /// <remarks>Lines are those drawn when <paramref name="lineStarts"/> (code points) is given, else those the text's
    /// line breaks make; a paragraph is always one of the latter.</remarks>
    public static (int Start, int End) AtGranularity(string text, int offset, uint granularity, int[]? lineStarts = null) => granularity switch
    {
        Atspi.Text.GranularityChar => Find(Segments(text, Kind.Char), offset, 0, Length(text)),
        Atspi.Text.GranularityWord => Find(Segments(text, Kind.Word), offset, 0, Length(text)),
        Atspi.Text.GranularitySentence => Find(Segments(text, Kind.SentenceStart), offset, 0, Length(text)),
        Atspi.Text.GranularityLine => Find(Segments(text, Kind.LineStart, lineStarts), offset, 0, Length(text)),
        _ => Find(Segments(text, Kind.LineStart), offset, 0, Length(text)),
    };

    /// <summary>The segment at, before (<paramref name="which"/> −1) or after (+1) an offset, for a boundary type.</summary>
    public static (int Start, int End) AtBoundary(string text, int offset, uint boundary, int which, int[]? lineStarts = null)
    {
        var kind = boundary switch
        {
            Atspi.Text.BoundaryChar => Kind.Char,
            Atspi.Text.BoundaryWordStart => Kind.WordStart,
            Atspi.Text.BoundaryWordEnd => Kind.WordEnd,
            Atspi.Text.BoundarySentenceStart => Kind.SentenceStart,
            Atspi.Text.BoundarySentenceEnd => Kind.SentenceEnd,
            Atspi.Text.BoundaryLineEnd => Kind.LineEnd,
            _ => Kind.LineStart,
        };
        return Find(Segments(text, kind, lineStarts), offset, which, Length(text));
    }

    /// <summary>
    /// Word and LineEnd leave gaps (separators, newlines) that Find has to resolve; the other kinds
    /// cover the text without holes.
    /// </summary>
    private enum Kind { Char, Word, WordStart, WordEnd, SentenceStart, SentenceEnd, LineStart, LineEnd }

    private static int Length(string text) => CodePoints.Count(text);

    private static (int, int) Find(List<(int s, int e)> segments, int offset, int which, int length)
    {
        if (segments.Count == 0) return (0, 0);
        offset = Math.Clamp(offset, 0, length);
        int at = segments.FindIndex(g => offset >= g.s && offset < g.e);
        // The offset is in a gap or at the end of the text: past the last start the last segment
        // answers, otherwise the next one. With words (0,2) and (3,6) of "hi you", offset 2 gives
        // (3,6) and offset 6 gives (3,6).
        if (at < 0) at = offset >= segments[^1].s ? segments.Count - 1 : segments.FindIndex(g => g.s > offset);
        if (at < 0) return (0, 0);
        int i = at + which;
        // Stepping before the first or past the last segment gives the empty range (0, 0).
        return i >= 0 && i < segments.Count ? segments[i] : (0, 0);
    }

    private static List<(int, int)> Segments(string text, Kind kind, int[]? lineStarts = null)
    {
        var cps = new List<int>(text.Length);
        foreach (var r in text.EnumerateRunes()) cps.Add(r.Value);
        var list = new List<(int, int)>();
        int n = cps.Count;
        bool Word(int i) => i >= 0 && i < n && Rune.IsLetterOrDigit(new Rune(cps[i]));
        bool Ends(int i) => cps[i] is '.' or '!' or '?' or '…';
        switch (kind)
        {
            case Kind.Char:
                for (int i = 0; i < n; i++) list.Add((i, i + 1));
                break;
            case Kind.Word:
                for (int i = 0; i < n;)
                {
                    if (!Word(i)) { i++; continue; }
                    int s = i;
                    while (Word(i)) i++;
                    list.Add((s, i));
                }
                break;
            case Kind.WordStart:
            case Kind.WordEnd:
            {
                // cuts at word starts (a word and the spaces after it) or at word ends (spaces before and the word)
                var cuts = new List<int> { 0 };
                for (int i = 1; i < n; i++)
                    if (kind == Kind.WordStart ? Word(i) && !Word(i - 1) : !Word(i) && Word(i - 1)) cuts.Add(i);
                cuts.Add(n);
                for (int i = 0; i + 1 < cuts.Count; i++) if (cuts[i + 1] > cuts[i]) list.Add((cuts[i], cuts[i + 1]));
                break;
            }
            case Kind.SentenceStart:
            case Kind.SentenceEnd:
            {
                var cuts = new List<int> { 0 };
                for (int i = 0; i < n; i++)
                {
                    if (!Ends(i)) continue;
                    int j = i + 1;
                    while (j < n && Ends(j)) j++;
                    if (kind == Kind.SentenceStart) while (j < n && char.IsWhiteSpace((char)Math.Min(cps[j], 0xFFFF))) j++;
                    if (j < n) cuts.Add(j);
                    i = j - 1;
                }
                cuts.Add(n);
                for (int i = 0; i + 1 < cuts.Count; i++) if (cuts[i + 1] > cuts[i]) list.Add((cuts[i], cuts[i + 1]));
                break;
            }
            case Kind.LineStart or Kind.LineEnd when lineStarts is { Length: > 1 }:
            {
                // the lines as drawn: each from its start to the next line's (its end without the break it ends in)
                for (int i = 0; i < lineStarts.Length; i++)
                {
                    int s = Math.Clamp(lineStarts[i], 0, n), e = i + 1 < lineStarts.Length ? Math.Clamp(lineStarts[i + 1], s, n) : n;
                    if (kind == Kind.LineEnd && e > s && cps[e - 1] == '\n') e--;
                    list.Add((s, e));
                }
                break;
            }
            default:
            {
                int s = 0;
                for (int i = 0; i < n; i++)
                    if (cps[i] == '\n')
                    {
                        list.Add(kind == Kind.LineStart ? (s, i + 1) : (s, i));
                        s = i + 1;
                    }
                list.Add((s, n));
                break;
            }
        }
        return list;
    }
}
