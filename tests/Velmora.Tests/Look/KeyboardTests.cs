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
            var o = ((Component)app.Scene.Focus.Current!).Owner;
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
        app.Scene.Focus.Set(null);
        var inSight = new List<bool>();
        var seen = TabThrough(app, 40, inSight: inSight);
        var names = seen.Select(o => o.Name).ToList();
        int campo = names.IndexOf("campoBusqueda"), todos = names.IndexOf("toggletodos"), primero = names.IndexOf("toggletipo1"), ultimo = names.IndexOf("toggletipo24");
        Assert.True(campo >= 0 && todos > campo && primero > todos && ultimo > primero, string.Join(", ", names));
        // every control was scrolled into sight when the focus reached it
        Assert.All(inSight, Assert.True);
        var chip = app.Scene.FindByName("toggletipo24")!;
        // and Shift+Tab walks back
        app.Scene.Focus.Set(chip.GetComponent<Toggle>());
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
        app.Scene.Focus.Set(app.Scene.FindByName("categoria2")!.GetComponent<Button>());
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
        while (((Component)app.Scene.Focus.Current!).Owner.Name != "categoria1") TabThrough(app, 1);

        // Enter on a tile: the list opens and its first control has the focus, shown
        app.Host.Key(Key.Enter);
        app.Host.Frame();
        Assert.Equal(1, app.Escena.Botones.estado);
        var foco = ((Component)app.Scene.Focus.Current!).Owner;
        Assert.True(Inside(foco, "panellistainicio"), foco.Name);
        Assert.True(app.Scene.Focus.Visible);

        // Tab reaches a row of the list; Enter opens the business and the focus moves into its detail
        var filas = app.Escena.Lista.contenedor;
        bool EnFila() { for (var a = ((Component)app.Scene.Focus.Current!).Owner.Parent; a != null; a = a.Parent) if (a == filas) return true; return false; }
        for (int i = 0; i < 10 && !EnFila(); i++) TabThrough(app, 1);
        Assert.True(EnFila());
        app.Host.Key(Key.Enter);
        app.Host.Frame();
        Assert.Equal(2, app.Escena.Botones.estado);
        Assert.True(Inside(((Component)app.Scene.Focus.Current!).Owner, "panelInfo"), ((Component)app.Scene.Focus.Current!).Owner.Name);

        // a click opens screens as before, with the focus where the click left it
        app.Scene.Focus.Set(null);
        app.Tap("botonDos");
        Assert.False(app.Scene.Focus.Visible);
    }

    /// <summary>The business a focused row of the list shows (its first text), or null when the focus is elsewhere.</summary>
    private static string? FocusedBusiness(AppHeadless app)
    {
        if (app.Scene.Focus.Current is not Component c) return null;
        for (var a = c.Owner; a != null; a = a.Parent)
            if (a.Parent == app.Escena.Lista.contenedor)
                return a.SelfAndDescendants().Select(o => o.GetComponent<Label>()).First(l => l != null)!.Text;
        return null;
    }

    private static string FocusedName(AppHeadless app) => ((Component)app.Scene.Focus.Current!).Owner.Name;

    private static void TabTo(AppHeadless app, string control)
    {
        while (app.Scene.Focus.Current is not Component c || c.Owner.Name != control) TabThrough(app, 1);
    }

    /// <summary>The app with the restaurants opened from their tile with the keyboard.</summary>
    private static AppHeadless RestaurantsFromTheKeyboard(int width = 450, int height = 800)
    {
        var app = new AppHeadless(width, height, runUntil: 4);
        TabTo(app, "categoria1");
        app.Host.Key(Key.Enter);
        app.Host.Frame();
        return app;
    }

    /// <summary>Tabs to the row of a business of the open list and opens it with Enter.</summary>
    private static void OpenFromTheKeyboard(AppHeadless app, string business)
    {
        while (FocusedBusiness(app) != business) TabThrough(app, 1);
        app.Host.Key(Key.Enter);
        app.Host.Frame();
    }

    [Theory]
    // how the detail is closed: the back key, or Enter on its back arrow
    [InlineData(false)]
    [InlineData(true)]
    public void Closing_a_screen_from_the_keyboard_gives_the_focus_back_to_what_opened_it(bool backArrow)
    {
        var app = RestaurantsFromTheKeyboard();
        // the sixth restaurant, below the first screenful's middle
        OpenFromTheKeyboard(app, "Pizzería Don Vito");
        Assert.Equal(2, app.Escena.Botones.estado);
        Assert.True(Inside(((Component)app.Scene.Focus.Current!).Owner, "panelInfo"), FocusedName(app));
        // in the detail the keyboard moves on, then the detail closes
        TabThrough(app, 2);
        if (backArrow)
        {
            app.Scene.Focus.Set(app.Find("atrasDetalle").GetComponent<Button>());
            app.Host.Key(Key.Enter);
        }
        else app.Host.Key(Key.Escape);
        app.Host.Frame();
        Assert.Equal(1, app.Escena.Botones.estado);
        Assert.Equal("Pizzería Don Vito", FocusedBusiness(app));
        Assert.True(app.Scene.Focus.Visible);
        // Tab goes on from that row, and the list closes back to its category's tile
        TabThrough(app, 1);
        Assert.Equal("Restaurante Mi Ranchito", FocusedBusiness(app));
        app.Host.Key(Key.Escape);
        app.Host.Frame();
        Assert.Equal(0, app.Escena.Botones.estado);
        Assert.Equal("categoria1", FocusedName(app));
    }

    [Fact]
    public void A_click_on_the_way_leaves_no_way_back_to_what_the_keyboard_opened_before()
    {
        // the restaurants opened from their tile with the keyboard, closed with a click on the back arrow
        var app = RestaurantsFromTheKeyboard();
        app.Tap("atrasLista");
        Assert.Equal(0, app.Escena.Botones.estado);
        // the ice-cream shops opened with a click, then the keyboard in the list, then the back key
        app.Tap("categoria3");
        while (FocusedBusiness(app) == null) TabThrough(app, 1);
        app.Host.Key(Key.Escape);
        app.Host.Frame();
        Assert.Equal(0, app.Escena.Botones.estado);
        // the click left no way back: the keyboard's focus goes on from where the row stood (the first tile), never
        // nowhere
        Assert.Equal("categoria1", FocusedName(app));
    }

    [Fact]
    public void A_control_that_a_key_hides_without_opening_anything_hands_the_focus_to_the_next()
    {
        // Enter on the tip's close button: the tip goes, and the first category follows it
        var app = new AppHeadless(450, 800, runUntil: 4);
        TabTo(app, "cerrarConsejo");
        app.Host.Key(Key.Enter);
        app.Host.Frame();
        Assert.False(app.Scene.FindByName("adesaparecer")?.Visible ?? false);
        Assert.Equal("categoria1", FocusedName(app));
        Assert.True(app.Scene.Focus.Visible);
    }

    [Fact]
    public void In_a_wide_window_a_business_opened_from_the_keyboard_takes_the_focus_beside_its_list_and_gives_it_back()
    {
        var app = RestaurantsFromTheKeyboard(1280, 800);
        OpenFromTheKeyboard(app, "Pizzería Don Vito");
        // the detail stands beside the list, and the focus is in it: its controls come one after another
        Assert.Equal(2, app.Escena.Botones.estado);
        Assert.True(app.Find("panellistainicio").Visible);
        Assert.Equal(new[] { "atrasDetalle", "telefonoboton" }, new[] { FocusedName(app), TabThrough(app, 1)[0].Name });
        // back out of the detail the keyboard reaches the list's last business, which scrolls the list: its rows now
        // show other businesses
        TabThrough(app, 2, KeyMods.Shift);
        var restaurantes = app.Escena.Almacen.listaClases[0].elementos;
        Assert.Equal(restaurantes[^1].nombre, FocusedBusiness(app));
        Assert.DoesNotContain(app.Escena.Lista.Construidas(), f => f.Nombre() == "Pizzería Don Vito");
        // and Tab from there goes into the detail again
        Assert.Equal("atrasDetalle", TabThrough(app, 1)[0].Name);
        // the back key closes the detail, and the focus is on the business it showed, brought into view
        app.Host.Key(Key.Escape);
        app.Host.Frame();
        Assert.Equal(1, app.Escena.Botones.estado);
        Assert.Equal("Pizzería Don Vito", FocusedBusiness(app));
        var fila = ((Component)app.Scene.Focus.Current!).Owner;
        Assert.True(app.Scene.FindByName("desplazableLista")!.ScreenRect.Contains(fila.ScreenRect.Center));
    }

    [Fact]
    public void A_detail_opened_from_one_row_after_another_leads_back_to_the_last()
    {
        // in a wide window: the sixth restaurant, back into the list, the seventh, then the back key
        var app = RestaurantsFromTheKeyboard(1280, 800);
        OpenFromTheKeyboard(app, "Pizzería Don Vito");
        TabThrough(app, 2, KeyMods.Shift);
        OpenFromTheKeyboard(app, "Restaurante Mi Ranchito");
        app.Host.Key(Key.Escape);
        app.Host.Frame();
        Assert.Equal("Restaurante Mi Ranchito", FocusedBusiness(app));
        // the detail opened again from there, and closed from its back arrow: the same row
        OpenFromTheKeyboard(app, "Restaurante Mi Ranchito");
        app.Host.Key(Key.Enter);
        app.Host.Frame();
        Assert.Equal(1, app.Escena.Botones.estado);
        Assert.Equal("Restaurante Mi Ranchito", FocusedBusiness(app));
    }
}
