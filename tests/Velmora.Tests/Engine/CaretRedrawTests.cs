using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Ui;

namespace Velmora.Tests.Engine;

/// <summary>
/// A renderer that keeps its last picture gets, for a caret's blink, a frame that draws only the caret's rectangle
/// again: every drawing call is clipped to it and nothing away from it is drawn. A renderer that keeps nothing, and
/// any other change, get the whole frame.
/// </summary>
public class CaretRedrawTests
{
    /// <summary>Records every drawing call of a frame with the clip in force, and whether the frame was partial.</summary>
    private sealed class KeepingRenderer : IRenderer
    {
        private RectF clip;
        public bool Keeps = true;
        public RectF? Part;
        public int Frames, Parts;
        public List<(string what, RectF clip)> Calls { get; } = new();
        public bool KeepsPicture => Keeps && Frames > 0;
        public void Begin() { Calls.Clear(); Part = null; clip = RectF.Infinite; }
        public void BeginPart(RectF damage) { Calls.Clear(); Part = damage; clip = RectF.Infinite; Parts++; }
        public void End() => Frames++;
        public void Clear(Color color) => Calls.Add(("clear", clip));
        public void SetClip(RectF c) => clip = c;
        public void FillRect(RectF rect, Color color, float radius = 0) => Calls.Add(($"fill {color}", clip.Intersect(rect)));
        public void StrokeRect(RectF rect, Color color, float thickness, float radius = 0) => Calls.Add(("stroke", clip));
        public void DrawPicture(Picture picture, RectF dest, Color tint) => Calls.Add(("picture", clip));
        public void DrawText(ReadOnlySpan<char> text, Vector2 position, float sizePx, Color color, bool bold) => Calls.Add(("text " + text.ToString(), clip));
        public void FillCircle(Vector2 center, float radius, Color color) => Calls.Add(("circle", clip));
    }

    private static readonly Color Caret = Color.Hex("#0F6E73");

    private static (HeadlessHost h, KeepingRenderer r, SceneObject field) Scene()
    {
        var r = new KeepingRenderer();
        var h = new HeadlessHost(400, 400) { Renderer = r };
        var root = h.Scene.Root;
        root.AddComponent(new Canvas(400, 400) { Background = Color.White });
        root.Add(new SceneObject("fondo")).Stretch().AddComponent(new Panel { Color = Color.Hex("#F0F0F0") });
        var o = root.Add(new SceneObject("campo")).Place(new(0, 0), new(0, 0), new(20, 20), new(300, 40));
        var label = o.Add(new SceneObject("texto")).Stretch(10, 10, 10, 10).AddComponent(new Label { Text = "", FontSize = 16, Wrap = false });
        o.AddComponent(new InputField { TextComponent = label, FocusBorder = Caret });
        root.Add(new SceneObject("lejos")).Place(new(0, 0), new(0, 0), new(20, 300), new(300, 40)).AddComponent(new Label { Text = "lejos" });
        h.Frame();
        h.Tap(o);
        h.Type("hola");
        return (h, r, o);
    }

    [Fact]
    public void A_blink_redraws_the_caret_rectangle_and_nothing_else()
    {
        var (h, r, field) = Scene();
        int parts = r.Parts;
        // the caret, 2 px wide after "hola" (16 px text, 8 px a character: x = 30 + 32), 16 px tall from y = 32 on the
        // 20 px line that begins at y = 30, with a pixel around it
        var expected = new RectF(61, 31, 4, 18);
        var seen = new List<(bool on, RectF damage)>();
        for (int i = 0; i < 200 && seen.Count < 4; i++)
        {
            h.Frame();
            if (!h.Scene.LastFrameDrawn) continue;
            Assert.NotNull(r.Part);
            Assert.Equal(r.Part, h.Scene.LastDamage);
            var damage = r.Part!.Value;
            seen.Add((r.Calls.Any(c => c.what == $"fill {Caret}"), damage));
            Assert.All(r.Calls, c => Assert.True(c.clip.IsEmpty || damage.Intersect(c.clip) == c.clip, $"{c.what} drawn outside {damage}: {c.clip}"));
            Assert.DoesNotContain(r.Calls, c => c.what == "text lejos");
            // what lies under the caret is drawn again in order: the background, the field, its text
            Assert.Equal("clear", r.Calls[0].what);
            Assert.Contains(r.Calls, c => c.what == "text hola");
        }
        Assert.Equal(new[] { false, true, false, true }, seen.Select(s => s.on));
        Assert.All(seen, s => Assert.Equal(expected, s.damage));
        Assert.Equal(parts + 4, r.Parts);

        // typing draws the whole frame
        h.Type("s");
        Assert.True(h.Scene.LastFrameDrawn);
        Assert.Null(r.Part);
        Assert.Contains(r.Calls, c => c.what == "text lejos");
        _ = field;
    }

    [Fact]
    public void Without_a_kept_picture_a_blink_draws_the_whole_frame()
    {
        var (h, r, _) = Scene();
        r.Keeps = false;
        int frames = r.Frames, parts = r.Parts;
        h.RunFor(2);
        Assert.InRange(r.Frames - frames, 3, 5);
        Assert.Equal(parts, r.Parts);
        Assert.Contains(r.Calls, c => c.what == "text lejos");
    }
}
