/*
 * Checks Scene.Rehearse through a renderer of its own: the visible text and picture must reach it,
 * while the scene's clock, its frame count and the host's renderer stay at zero. The Starts
 * component is the probe for component code: its count must be 0 after the rehearsal and 1 after
 * the first real frame. A second frame, with nothing changed, must not draw.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Ui;

namespace Velmora.Tests.Engine;

/// <summary>A rehearsal (what a host prepares before the first frame) sees what that frame draws and runs no part of it.</summary>
public class RehearseTests
{
    private sealed class Starts : Component
    {
        public int Count;
        protected override void Start() => Count++;
    }

    [Fact]
    public void A_rehearsal_draws_what_the_first_frame_draws_and_leaves_the_frame_to_run_as_it_would()
    {
        var renderer = new NullRenderer();
        var h = new HeadlessHost(400, 400) { Renderer = renderer };
        var portada = h.Scene.Root.Add(new SceneObject("portada")).Stretch();
        var starts = portada.AddComponent(new Starts());
        portada.Add(new SceneObject("titulo")).Place(new(0.5f, 0.2f), new(0.5f, 0.2f), default, new(300, 40))
            .AddComponent(new Label { Text = "Velmora App" });
        portada.Add(new SceneObject("logo")).Place(new(0.5f, 0.5f), new(0.5f, 0.5f), default, new(170, 170))
            .AddComponent(new ImageView { Picture = new Picture("logo", 512, 512) });
        // out of view: neither drawn nor prepared
        h.Scene.Root.Add(new SceneObject("fuera")).Place(Vector2.Zero, Vector2.Zero, new(0, 900), new(100, 40))
            .AddComponent(new Label { Text = "fuera de la pantalla" });

        var rehearsal = new CountingRenderer();
        h.Scene.Rehearse(rehearsal);
        // Two labels exist but one text is expected: an offset of 900 puts "fuera" outside the 400
        // by 400 window.
        Assert.Equal(new[] { "Velmora App" }, rehearsal.Texts.Select(t => t.text));
        Assert.Equal(1, rehearsal.Pictures);
        Assert.Equal((0.0, 0L, 0, 0), (h.Scene.Time, h.Scene.FrameCount, starts.Count, renderer.Frames));

        h.Frame();
        Assert.True(h.Scene.LastFrameDrawn);
        Assert.Equal((1L, 1, 1), (h.Scene.FrameCount, starts.Count, renderer.Frames));
        h.Frame();
        Assert.False(h.Scene.LastFrameDrawn);
    }
}
