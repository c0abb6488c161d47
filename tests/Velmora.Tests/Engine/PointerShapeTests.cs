/*
 * Lays out small scenes on a headless host and checks how controls react to where the pointer is.
 * One test asks PointerShapes.At for the cursor at a point; the other moves a PointerHover through
 * a sequence of places and counts hover-coloured fills in the CountingRenderer. Both run a frame
 * before the first pointer query, so that the controls have been laid out.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Ui;

namespace Velmora.Tests.Engine;

public class PointerShapeTests
{
    [Theory]
    [InlineData(30, 30, PointerShape.Hand)]     // a button
    [InlineData(30, 35, PointerShape.Hand)]     // the button's label, inside it
    [InlineData(30, 130, PointerShape.Text)]    // a text field
    [InlineData(30, 230, PointerShape.Arrow)]   // a button that cannot be pressed now
    [InlineData(300, 300, PointerShape.Arrow)]  // plain text
    [InlineData(390, 390, PointerShape.Arrow)]  // nothing
    public void The_pointer_is_a_hand_over_what_can_be_pressed_and_a_text_cursor_over_fields(float x, float y, PointerShape expected)
    {
        var h = new HeadlessHost(400, 400);
        // A box covers x from left to left + 80 and y from top to top + 40: "campo" spans 10 to 90
        // by 110 to 150, so (30, 130) falls in it.
        SceneObject Box(string name, float top, float left = 10) =>
            h.Scene.Root.Add(new SceneObject(name)).Place(Vector2.Zero, Vector2.Zero, new(left, top), new(80, 40));
        var boton = Box("boton", 10);
        boton.AddComponent(new Button());
        boton.Add(new SceneObject("texto")).Stretch().AddComponent(new Label { Text = "Ir" });
        var campo = Box("campo", 110);
        campo.AddComponent(new InputField());
        Box("apagado", 210).AddComponent(new Button { Interactable = false });
        Box("texto", 280, 260).AddComponent(new Label { Text = "Hola" });
        h.Frame();
        Assert.Equal(expected, PointerShapes.At(h.Scene, new Vector2(x, y)));
    }
}

public class HoverTests
{
    [Fact]
    public void A_control_under_the_resting_pointer_shows_its_hover_colour_and_only_a_change_of_control_asks_for_a_frame()
    {
        var h = new HeadlessHost(400, 400);
        var rec = new CountingRenderer();
        h.Renderer = rec;
        // Differs from the style's white and black, so a fill of this colour can be told from the
        // others.
        var hover = new Color(1, 2, 3);
        SceneObject Boton(string name, float top)
        {
            var o = h.Scene.Root.Add(new SceneObject(name)).Place(Vector2.Zero, Vector2.Zero, new(10, top), new(80, 40));
            o.AddComponent(new Button { Style = new ControlStyle(Color.White, Color.Black, Color.White, Hover: hover) });
            return o;
        }
        Boton("uno", 10);
        Boton("dos", 60);
        h.Frame();
        // One tracker serves all the steps, so their order matters: (30, 25) asks for no frame
        // because (20, 20) was already on "uno", which spans y 10 to 50.
        var tracker = new PointerHover();
        // (place, a frame asked for, hover fills drawn)
        var steps = new (Vector2? at, bool redraw, int fills)[]
        {
            (new(20, 20), true, 1),    // onto "uno"
            (new(30, 25), false, 0),   // resting on it: nothing to draw
            (new(30, 70), true, 1),    // onto "dos"
            (new(300, 300), true, 0),  // off every control
            (new(310, 300), false, 0),
            (null, false, 0),          // out of the window
        };
        foreach (var (at, redraw, fills) in steps)
        {
            tracker.Move(h.Scene, at);
            // Read before the frame below, which settles the request; otherwise a step could see
            // the one left by the step before.
            Assert.Equal(redraw, h.Scene.Redraw.Needed);
            h.Frame();
            // Steps that ask for no frame don't have their fill count compared.
            if (redraw) Assert.Equal(fills, rec.Fills.Count(f => f.color == hover));
        }
    }
}
