using Velmora.Engine;
using Velmora.Engine.Ui;
using Velmora.Tests.Support;

namespace Velmora.Tests.Look;

public class KeyboardTests
{
    private static List<SceneObject> TabThrough(AppHeadless app, int presses, KeyMods mods = KeyMods.None, List<bool>? inSight = null)
    {
        var seen = new List<SceneObject>();
        for (int i = 0; i < presses; i++)
        {
            app.Host.Key(Key.Tab, mods);
            app.Host.Frame();
            var o = ((Component)app.Scene.Focused!).Owner;
            seen.Add(o);
            inSight?.Add(o.ClipRect.Contains(o.ScreenRect.Center));
        }
        return seen;
    }

    [Fact]
    public void Tab_visits_every_control_of_the_search_screen_in_reading_order_and_Space_ticks()
    {
        var app = new AppHeadless(450, 800, runUntil: 4);
        app.Tap("botonDos");
        app.Scene.SetFocus(null);
        var inSight = new List<bool>();
        var seen = TabThrough(app, 40, inSight: inSight);
        var names = seen.Select(o => o.Name).ToList();
        int campo = names.IndexOf("campoBusqueda"), todos = names.IndexOf("toggletodos"), primero = names.IndexOf("toggletipo1"), ultimo = names.IndexOf("toggletipo24");
        Assert.True(campo >= 0 && todos > campo && primero > todos && ultimo > primero, string.Join(", ", names));
        // every control was scrolled into sight when the focus reached it
        Assert.All(inSight, Assert.True);
        var chip = app.Scene.FindByName("toggletipo24")!;
        // and Shift+Tab walks back
        app.Scene.SetFocus(chip.GetComponent<Toggle>());
        Assert.Equal("toggletipo23", TabThrough(app, 1, KeyMods.Shift)[0].Name);
        app.Host.Key(Key.Space);
        Assert.True(app.Scene.FindByName("toggletipo23")!.GetComponent<Toggle>()!.IsOn);
        Assert.False(app.Scene.FindByName("toggletodos")!.GetComponent<Toggle>()!.IsOn);
    }

    [Fact]
    public void Enter_on_a_focused_category_opens_it()
    {
        var app = new AppHeadless(450, 800, runUntil: 4);
        var seen = TabThrough(app, 12);
        Assert.Contains(seen, o => o.Name == "categoria1");
        app.Scene.SetFocus(app.Scene.FindByName("categoria2")!.GetComponent<Button>());
        app.Host.Key(Key.Enter);
        Assert.Equal(1, app.Escena.Botones.estado);
        Assert.Equal("COMIDAS RÁPIDAS", app.Escena.Lista.inicio!.claseElegida!.nombre);
    }
    private static bool Inside(SceneObject o, string screen)
    {
        for (var a = o; a != null; a = a.Parent) if (a.Name == screen) return true;
        return false;
    }

    [Fact]
    public void A_screen_opened_from_the_keyboard_takes_the_focus_and_the_keyboard_goes_on_from_there()
    {
        var app = new AppHeadless(450, 800, runUntil: 4);
        var seen = TabThrough(app, 12);
        while (((Component)app.Scene.Focused!).Owner.Name != "categoria1") TabThrough(app, 1);

        // Enter on a tile: the list opens and its first control has the focus, shown
        app.Host.Key(Key.Enter);
        app.Host.Frame();
        Assert.Equal(1, app.Escena.Botones.estado);
        var foco = ((Component)app.Scene.Focused!).Owner;
        Assert.True(Inside(foco, "panellistainicio"), foco.Name);
        Assert.True(app.Scene.FocusVisible);

        // Tab reaches a row of the list; Enter opens the business and the focus moves into its detail
        var filas = app.Escena.Lista.contenedor;
        bool EnFila() { for (var a = ((Component)app.Scene.Focused!).Owner.Parent; a != null; a = a.Parent) if (a == filas) return true; return false; }
        for (int i = 0; i < 10 && !EnFila(); i++) TabThrough(app, 1);
        Assert.True(EnFila());
        app.Host.Key(Key.Enter);
        app.Host.Frame();
        Assert.Equal(2, app.Escena.Botones.estado);
        Assert.True(Inside(((Component)app.Scene.Focused!).Owner, "panelInfo"), ((Component)app.Scene.Focused!).Owner.Name);

        // a click opens screens as before, with the focus where the click left it
        app.Scene.SetFocus(null);
        app.Tap("botonDos");
        Assert.False(app.Scene.FocusVisible);
    }
}
