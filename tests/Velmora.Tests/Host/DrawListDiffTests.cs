using Velmora.Host;
using Velmora.Engine;

namespace Velmora.Tests.Host;

/// <summary>What a frame must draw again when its drawing calls are compared with the last frame's.</summary>
public class DrawListDiffTests
{
    private readonly record struct Call(string What, RectF Reach);

    private static readonly Dictionary<char, RectF> At = new()
    {
        ['a'] = new(0, 0, 10, 10),
        ['b'] = new(20, 0, 10, 10),
        ['c'] = new(40, 0, 10, 10),
        ['d'] = new(0, 40, 10, 10),
        ['e'] = new(20, 40, 10, 10),
        ['x'] = new(100, 100, 5, 5),
    };

    // each letter a call at its place; a capital the same place drawn differently (another colour, say)
    private static List<Call> Calls(string s) =>
        s.Select(ch => new Call(char.IsUpper(ch) ? "changed" : "same", At[char.ToLowerInvariant(ch)])).ToList();

    public static TheoryData<string, string, RectF> Cases => new()
    {
        { "abcde", "abcde", default },
        { "abcde", "abCde", new(40, 0, 10, 10) },
        { "abcde", "abxcde", new(100, 100, 5, 5) },
        { "abcde", "abde", new(40, 0, 10, 10) },
        // b and c drawn the other way round: c moved, and wherever the two could overlap lies within it
        { "abcde", "acbde", new(40, 0, 10, 10) },
        { "abcde", "Abcde", new(0, 0, 10, 10) },
        { "abcde", "abcdE", new(20, 40, 10, 10) },
        { "abcde", "aBcdE", new(20, 0, 10, 50) },
        { "", "ab", new(0, 0, 30, 10) },
        { "ab", "", new(0, 0, 30, 10) },
        { "abcde", "ABCDE", new(0, 0, 50, 50) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_what_changed_is_drawn_again(string before, string now, RectF expected)
    {
        Assert.Equal(expected, DrawListDiff.Changed(Calls(before), Calls(now), c => c.Reach));
    }

    [Fact]
    public void A_call_far_beyond_the_lookahead_counts_as_changed_rather_than_being_searched_for()
    {
        // a long run of new calls before the old ones: the old ones past the lookahead are drawn again, never missed
        var before = Calls("ab");
        var now = Enumerable.Repeat(new Call("new", At['x']), DrawListDiff.Lookahead + 5).Concat(Calls("ab")).ToList();
        Assert.Equal(new RectF(0, 0, 105, 105), DrawListDiff.Changed(before, now, c => c.Reach));
    }
}
