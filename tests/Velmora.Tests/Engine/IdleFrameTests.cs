using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Ui;

namespace Velmora.Tests.Engine;

/// <summary>
/// A frame with nothing to do neither lays out nor draws; a change that comes after a long idle stretch is laid out
/// and drawn in the frame that follows it, whatever it changed.
/// </summary>
public class IdleFrameTests
{
    private sealed class Fixture
    {
        public readonly NullRenderer Renderer = new();
        public readonly HeadlessHost Host;
        public readonly Canvas Canvas;
        public readonly SceneObject Box, Hidden, Viewport, Content;
        public readonly Label Text, Late;
        public readonly ScrollView Scroll;

        public Fixture()
        {
            Host = new HeadlessHost(400, 400) { Renderer = Renderer };
            var root = Host.Scene.Root;
            Canvas = root.AddComponent(new Canvas(400, 400));
            Box = root.Add(new SceneObject("caja")).Place(new(0, 0), new(0, 0), new(10, 10), new(100, 40));
            Text = Box.Add(new SceneObject("texto")).Stretch().AddComponent(new Label { Text = "uno", FontSize = 10 });
            Hidden = root.Add(new SceneObject("oculto")).Place(new(0, 0), new(0, 0), new(10, 100), new(200, 40));
            Late = Hidden.Add(new SceneObject("tarde")).Stretch().AddComponent(new Label { Text = "tarde", FontSize = 10 });
            Hidden.SetActive(false);
            Viewport = root.Add(new SceneObject("vista")).Place(new(0, 0), new(0, 0), new(0, 200), new(400, 100));
            Content = Viewport.Add(new SceneObject("contenido")).Band(0, 1000);
            Scroll = Viewport.AddComponent(new ScrollView { Content = Content, Movement = MovementType.Clamped });
            Host.Frames(3);
        }

        /// <summary>Runs idle frames, checks that none laid out or drew, then runs <paramref name="change"/> and one frame.</summary>
        public void AfterIdle(Action<Fixture> change)
        {
            Host.Frames(2);
            long layouts = Host.Scene.LayoutCount;
            int drawn = Renderer.Frames;
            Host.Frames(120);
            Assert.Equal(layouts, Host.Scene.LayoutCount);
            Assert.Equal(drawn, Renderer.Frames);
            change(this);
            Host.Frame();
            Assert.True(Host.Scene.LastFrameDrawn, "the change is drawn in its frame");
            Assert.Equal(layouts + 1, Host.Scene.LayoutCount);
        }
    }

    // each change, and what the frame after it must show (read from the last layout, not laid out on demand)
    public static TheoryData<string> Changes => new()
    {
        "text", "size", "position", "anchors", "pivot", "activation", "scale", "child", "scroll", "screen", "canvas scale",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_after_an_idle_stretch_is_laid_out_and_drawn_in_its_frame(string what)
    {
        var f = new Fixture();
        SceneObject? added = null;
        f.AfterIdle(x =>
        {
            switch (what)
            {
                case "text": x.Text.Text = "uno dos tres cuatro cinco seis siete ocho"; break;
                case "size": x.Box.SizeOffset = new(300, 40); break;
                case "position": x.Box.AnchoredPosition = new(50, 10); break;
                case "anchors": x.Box.AnchorMin = x.Box.AnchorMax = new(1, 0); break;
                case "pivot": x.Box.Pivot = new(1, 0); break;
                case "activation": x.Hidden.SetActive(true); break;
                case "scale": x.Box.LocalScale = new(2, 2, 1); break;
                case "child": added = x.Box.Add(new SceneObject("nuevo")).Stretch(5, 5, 5, 5); break;
                case "scroll": x.Scroll.ScrollPosition = 300; break;
                case "screen": x.Host.Scene.Resize(800, 800); break;
                case "canvas scale": x.Canvas.FollowScreen = false; x.Canvas.ScaleFactor = 2; break;
            }
        });
        var box = f.Box.ScreenRect;
        switch (what)
        {
            case "text": Assert.True(f.Text.Lines.Count > 1, "the longer text wraps in the 100-unit box"); break;
            case "size": Assert.Equal(300, box.Width); break;
            case "position": Assert.Equal(new Vector2(50, 10), new Vector2(box.X, box.Y)); break;
            case "anchors": Assert.Equal(410, box.X); break;
            case "pivot": Assert.Equal(-90, box.X); break;
            case "activation":
                Assert.Equal(200, f.Late.Owner.ScreenRect.Width);
                Assert.True(f.Late.Lines.Count > 0, "the label shown after the idle stretch is laid out");
                break;
            case "scale": Assert.Equal(200, box.Width); break;
            case "child": Assert.Equal(new RectF(15, 15, 90, 30), added!.ScreenRect); break;
            case "scroll": Assert.Equal(200 - 300, f.Content.ScreenRect.Y); break;
            case "screen": Assert.Equal(200, box.Width); break;
            case "canvas scale": Assert.Equal(new RectF(20, 20, 200, 80), box); break;
        }
    }

    [Fact]
    public void A_component_added_to_an_inactive_object_starts_in_the_frame_its_object_is_shown_after_an_idle_stretch()
    {
        var f = new Fixture();
        var starts = new StartCounter();
        f.Hidden.Add(new SceneObject("espera")).AddComponent(starts);
        f.Host.Frames(60);
        Assert.Equal(0, starts.Started);
        f.AfterIdle(x => x.Hidden.SetActive(true));
        Assert.Equal(1, starts.Started);
        // an object kept out of the tree and added later starts in that frame too
        var later = new StartCounter();
        var outside = new SceneObject("fuera");
        outside.AddComponent(later);
        f.AfterIdle(x => x.Box.Add(outside));
        Assert.Equal(1, later.Started);
    }

    private sealed class StartCounter : Component
    {
        public int Started;
        protected override void Start() => Started++;
    }
}
