/*
 * Counts the frames that reach a NullRenderer to check that the engine draws on change alone; a
 * few frames settle the scene first, and each check compares with a stored count, not an absolute
 * one.
 */
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Ui;

namespace Velmora.Tests.Engine;

public class RedrawTests
{
    [Fact]
    public void Nothing_is_drawn_while_nothing_changes_and_a_change_or_a_blink_draws_one_frame()
    {
        var renderer = new NullRenderer();
        var h = new HeadlessHost(400, 400) { Renderer = renderer };
        var o = h.Scene.Root.Add(new SceneObject("campo")).Place(new(0.5f, 0.5f), new(0.5f, 0.5f), default, new(200, 40));
        var label = o.Add(new SceneObject("texto")).Stretch().AddComponent(new Label());
        var field = o.AddComponent(new InputField { TextComponent = label });
        h.Frames(3);
        int drawn = renderer.Frames;
        h.Frames(60);
        Assert.Equal(drawn, renderer.Frames);

        label.Text = "cambio";
        h.Frame();
        Assert.Equal(drawn + 1, renderer.Frames);

        h.Tap(o);
        // Taken after the tap, so what the tap itself draws stays out of the count.
        drawn = renderer.Frames;
        h.RunFor(2);
        // a focused field draws only when its caret blinks: twice a second
        Assert.InRange(renderer.Frames - drawn, 3, 5);
        _ = field;
    }
}
