using Velmora.App;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Ui;
using Velmora.Tests.Support;

namespace Velmora.Tests.Look;

/// <summary>Narrow windows, measured with the app's own fonts: text wraps at spaces and shrinks before a word is split.</summary>
public class NarrowWindowTests
{
    // opened at 450 x 800 and resized to the size given (0 x 0: opened at the second size)
    public static TheoryData<int, int, int, int> Sizes => new()
    {
        { 300, 667, 0, 0 },
        { 300, 800, 0, 0 },
        { 360, 800, 0, 0 },
        { 0, 0, 300, 533 },
        { 0, 0, 250, 600 },
    };

    [NeedsWindow]
    [Theory]
    [MemberData(nameof(Sizes))]
    public void No_visible_text_splits_a_word_in_a_narrow_window(int resizedW, int resizedH, int openW, int openH)
    {
        var split = new List<string>();
        foreach (var (name, go) in LookTests.Screens)
        {
            using var text = new Velmora.Host.RaylibText(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"));
            var host = resizedW > 0 ? new HeadlessHost(450, 800, measurer: text) : new HeadlessHost(openW, openH, measurer: text);
            var app = new AppHeadless(host, new AjustesApp());
            if (resizedW > 0) { host.Frame(); host.Scene.Resize(resizedW, resizedH); }
            host.RunUntil(4);
            go(app);
            host.Frames(2);
            foreach (var o in host.Scene.VisibleObjects())
                if (o.GetComponent<Label>() is { } l && SplitWord(l) is { } word) split.Add($"{name}: {o.Name} \"{word}\"");
        }
        Assert.True(split.Count == 0, string.Join("\n", split));
    }

    /// <summary>The first word that a line break falls inside, or null.</summary>
    private static string? SplitWord(Label l)
    {
        var lines = l.Lines;
        for (int i = 0; i + 1 < lines.Count; i++)
        {
            var (a, b) = (lines[i], lines[i + 1]);
            if (a.Length <= 0 || b.Length < 0) continue;
            int end = a.Start + a.Length;
            if (b.Start != end || end >= l.Text.Length) continue;
            if (!char.IsWhiteSpace(l.Text[end - 1]) && !char.IsWhiteSpace(l.Text[end]))
                return $"{l.LineText(a)}|{l.LineText(b)}";
        }
        return null;
    }
}
