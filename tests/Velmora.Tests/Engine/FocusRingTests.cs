using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Ui;

namespace Velmora.Tests.Engine;

/// <summary>
/// The keyboard's focus ring stands just outside its control, and is whole where that would put it past the window's
/// edge or out of a clipping view: it then runs along the cut edge, on the control.
/// </summary>
public class FocusRingTests
{
    private sealed class Rings : IRenderer
    {
        public List<RectF> Strokes { get; } = new();
        public void Begin() => Strokes.Clear();
        public void Clear(Color color) { }
        public void SetClip(RectF clip) { }
        public void FillRect(RectF rect, Color color, float radius = 0) { }
        public void StrokeRect(RectF rect, Color color, float thickness, float radius = 0)
        {
            if (color == FocusRing.Color) Strokes.Add(rect);
        }
        public void DrawPicture(Picture picture, RectF dest, Color tint) { }
        public void DrawText(ReadOnlySpan<char> text, Vector2 position, float sizePx, Color color, bool bold) { }
        public void FillCircle(Vector2 center, float radius, Color color) { }
    }

    private sealed class Clip : Component, IClipper { }

    /// <summary>A 400 x 400 window with one button, inside a clipping view at (0, 200, 400 x 100) when asked; the ring
    /// drawn once Tab has focused it.</summary>
    private static RectF RingOf(float x, float y, float w, float h, bool inView, bool toggle = false)
    {
        var r = new Rings();
        var host = new HeadlessHost(400, 400) { Renderer = r };
        var root = host.Scene.Root;
        root.AddComponent(new Canvas(400, 400) { Background = Color.White });
        var parent = root;
        if (inView)
        {
            parent = root.Add(new SceneObject("vista")).Place(new(0, 0), new(0, 0), new(0, 200), new(400, 100));
            parent.AddComponent(new Clip());
            y -= 200;
        }
        var o = parent.Add(new SceneObject("control")).Place(new(0, 0), new(0, 0), new(x, y), new(w, h));
        if (toggle) o.AddComponent(new Toggle());
        else o.AddComponent(new Button());
        host.Frame();
        host.Key(Key.Tab);
        Assert.True(host.Scene.Focus.Visible);
        return Assert.Single(r.Strokes);
    }

    [Theory]
    // control (x, y, w, h), in the clipping view, ring (x, y, w, h)
    [InlineData(100, 100, 80, 40, false, 97, 97, 86, 46)]      // room all round: 3 px outside on every side
    [InlineData(360, 0, 40, 40, false, 357, 0, 43, 43)]        // the window's top right corner: along both edges
    [InlineData(0, 380, 120, 20, false, 0, 377, 123, 23)]      // the bottom left corner
    [InlineData(100, 190, 80, 40, true, 97, 200, 86, 33)]      // partly scrolled out of the view's top
    [InlineData(100, 280, 80, 40, true, 97, 277, 86, 23)]      // partly out of its bottom
    [InlineData(100, 230, 80, 40, true, 97, 227, 86, 46)]      // inside the view
    [InlineData(100, 298, 80, 40, true, 97, 295, 86, 46)]      // barely in view: no room inside, the ring as it was
    public void The_ring_stays_whole_where_its_control_meets_an_edge(float x, float y, float w, float h, bool inView,
        float rx, float ry, float rw, float rh)
    {
        Assert.Equal(new RectF(rx, ry, rw, rh), RingOf(x, y, w, h, inView));
    }

    [Fact]
    public void A_switch_s_ring_keeps_to_the_window_too()
    {
        Assert.Equal(new RectF(347, 0, 53, 33), RingOf(350, 0, 50, 30, false, toggle: true));
    }
}
