using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Ui;

namespace Velmora.Tests.Engine;

/// <summary>
/// A scroll view's content is drawn between the renderer's scroll marks, which tell its viewport and where its top
/// stands, so that a renderer keeping its picture can move the content's pixels; what the scroll view draws over its
/// content (the scroll bar) comes after the marks.
/// </summary>
public class ScrolledDrawingTests
{
    /// <summary>Writes down the marks and what is drawn between them, in order.</summary>
    private sealed class MarkingRenderer : IRenderer
    {
        public List<string> Log { get; } = new();
        public void Begin() => Log.Clear();
        public void Clear(Color color) { }
        public void SetClip(RectF clip) { }
        public void FillRect(RectF rect, Color color, float radius = 0) => Log.Add($"fill {rect.X},{rect.Y} {rect.Width}x{rect.Height}");
        public void StrokeRect(RectF rect, Color color, float thickness, float radius = 0) { }
        public void DrawPicture(Picture picture, RectF dest, Color tint) { }
        public void DrawText(ReadOnlySpan<char> text, Vector2 position, float sizePx, Color color, bool bold) => Log.Add($"text {text}");
        public void FillCircle(Vector2 center, float radius, Color color) { }
        public void BeginScrolled(RectF viewport, float contentTop) =>
            Log.Add($"begin {viewport.X},{viewport.Y} {viewport.Width}x{viewport.Height} top {contentTop}");
        public void EndScrolled() => Log.Add("end");
    }

    [Fact]
    public void A_scroll_views_content_and_one_inside_it_are_marked_with_their_viewports_and_tops()
    {
        var renderer = new MarkingRenderer();
        var host = new HeadlessHost(300, 400) { Renderer = renderer };
        // a viewport 300 x 200 at y 100 with five rows of 100; the second row holds a small scroll view of its own
        var viewport = host.Scene.Root.Add(new SceneObject("viewport")).Place(Vector2.Zero, Vector2.Zero, new Vector2(0, 100), new Vector2(300, 200));
        var view = viewport.AddComponent(new ScrollView { WheelStep = 50, Movement = MovementType.Clamped, BarColor = new Color(0, 0, 0, 70) });
        var content = viewport.Add(new SceneObject("content")).Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(300, 500));
        view.Content = content;
        for (int i = 0; i < 5; i++)
        {
            var row = content.Add(new SceneObject($"row{i}")).Place(Vector2.Zero, Vector2.Zero, new Vector2(0, 100 * i), new Vector2(300, 100));
            row.AddComponent(new Label { Text = $"fila {i}", FontSize = 12, MaxLines = 1 });
        }
        var inner = content.GetChild(1).Add(new SceneObject("inner")).Place(Vector2.Zero, Vector2.Zero, new Vector2(200, 10), new Vector2(80, 80));
        var innerView = inner.AddComponent(new ScrollView { Movement = MovementType.Clamped });
        var innerContent = inner.Add(new SceneObject("innerContent")).Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(80, 300));
        innerView.Content = innerContent;
        innerContent.AddComponent(new Label { Text = "dentro", FontSize = 12, MaxLines = 1 });
        host.Frame();
        Assert.Equal(new[]
        {
            "begin 0,100 300x200 top 100",
            "text fila 0", "text fila 1",
            "begin 200,210 80x80 top 210", "text dentro", "end",
            // the inner view's bar, over its own content and inside the outer one's
            "fill 274,210 4x24",
            "end",
            "fill 294,100 4x80",
        }, renderer.Log);

        // a notch down: the content's top and the inner view are 50 higher (the first row's line is out of view)
        host.Scroll(viewport, 1);
        Assert.Equal(new[]
        {
            "begin 0,100 300x200 top 50",
            "text fila 1",
            "begin 200,160 80x80 top 160", "text dentro", "end",
            "fill 274,160 4x24",
            "text fila 2",
            "end",
            "fill 294,120 4x80",
        }, renderer.Log);
    }
}
